using Tarvex.Utils.RichEvents;

namespace Tarvex.Manager.DailyBonus;

/// <summary>One daily reward: a rich event handler and the integer it is called with.</summary>
[Serializable]
public sealed class DailyBonusReward
{
    public bool ShowInEditor;
    public RichEventHandler? DailyBonusHandler;
    public int Arg;

    public void GetReward()
    {
        Log.Info("Getting reward");
        if (DailyBonusHandler is null)
        {
            Log.Error("Handler is not set");
            return;
        }

        DailyBonusHandler.Invoke(Arg);
    }
}
