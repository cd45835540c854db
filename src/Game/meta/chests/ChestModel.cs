namespace Tarvex.Manager.ChestLottery;

/// <summary>One chest of the lottery: closed until opened once, then it has paid its reward.</summary>
[Serializable]
public sealed class ChestModel : Model<ChestController>
{
    public bool IsOpened;

    /// <summary>The reward the chest pays when it opens.</summary>
    [NonSerialized] public Action? OnOpen;

    /// <summary>Deals the chest a reward and closes it.</summary>
    public void Setup(Action getReward)
    {
        OnOpen = getReward;
        IsOpened = false;
        Raise_DataChanged();
    }

    /// <summary>Opens the chest (paying its reward the first time) and tells the view.</summary>
    public void GetReward()
    {
        Open();
        Raise_DataChanged();
    }

    /// <summary>Opens the chest and pays its reward, once; tells nobody.</summary>
    public void Open()
    {
        if (IsOpened)
        {
            return;
        }

        IsOpened = true;
        OnOpen?.Invoke();
    }
}
