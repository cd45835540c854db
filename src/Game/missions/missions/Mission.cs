using Tarvex.Utils.RichEvents;

namespace Tarvex.Manager.MissionManager;

/// <summary>
/// A goal: reach <see cref="TargetAmount"/> counting the triggers of one rich event listener.
/// Completion is announced once; a completed mission ignores further triggers.
/// </summary>
[Serializable]
public sealed class Mission
{
    public bool ShowInEditor;
    public int Id;

    /// <summary>The display text in English, also used in log lines.</summary>
    public string Name = "";

    /// <summary>As configured, a record naming the keeper's listener to follow; once attached, that listener.</summary>
    public RichEventListener Listener = new();

    public int MoneyReward;

    /// <summary>Chest keys paid with the money when the mission is claimed.</summary>
    public int KeyReward;

    public int TargetAmount;
    public MissionProgressType ProgressType;

    private int _currentAmount;
    private bool _complete;

    /// <summary>Raised once, when the amount first reaches the target.</summary>
    public event Action<Mission>? OnComplete;

    /// <summary>Raised on every assignment of the amount.</summary>
    public event Action<Mission>? OnChanged;

    public bool Active { get; set; }

    public bool Claimed { get; set; }

    public bool Complete => _complete;

    public int CurrentAmount
    {
        get => _currentAmount;
        set
        {
            _currentAmount = value;
            Log.Info("Mission [" + Id + ":" + Name + "] changed!");
            OnChanged?.Invoke(this);
            if (value >= TargetAmount && !_complete)
            {
                Log.Info("Mission [" + Id + ":" + Name + "] complete!");
                OnComplete?.Invoke(this);
                _complete = true;
            }
        }
    }

    /// <summary>Restores saved progress; a mission saved at its target comes back complete without announcing it again.</summary>
    public void SetDataFromPrefs(int currentAmount, bool claimed)
    {
        _complete = currentAmount >= TargetAmount;
        CurrentAmount = currentAmount;
        Active = true;
        Claimed = claimed;
    }

    /// <summary>Follows the keeper's listener of the configured name, or else the configured record (which never fires).</summary>
    public void Init(RichEventListenerKeeper? keeper)
    {
        if (keeper is not null)
        {
            foreach (var listener in keeper.Listeners)
            {
                if (listener.Name == Listener.Name)
                {
                    Listener = listener;
                    break;
                }
            }
        }

        Listener.Trigger += OnTrigger;
    }

    /// <summary>Stops following the listener and forgets the progress, so the mission can be drawn again later.</summary>
    public void Retire()
    {
        Listener.Trigger -= OnTrigger;
        _currentAmount = 0;
        _complete = false;
        Active = false;
        Claimed = false;
    }

    public void OnTrigger(int value)
    {
        Log.Info("Mission [" + Name + "] Triggered -> " + value);
        if (_complete)
        {
            return;
        }

        switch (ProgressType)
        {
            case MissionProgressType.Add:
                CurrentAmount = unchecked(CurrentAmount + value);
                break;
            case MissionProgressType.AddPositive when value >= 1:
                CurrentAmount = unchecked(CurrentAmount + value);
                break;
            case MissionProgressType.AddNegative when value <= -1:
                CurrentAmount = unchecked(CurrentAmount + value);
                break;
            case MissionProgressType.Raw:
                CurrentAmount = value;
                break;
        }
    }
}
