using Tarvex.Utils.RichEvents;

namespace Tarvex.Manager.RewardManager;

/// <summary>Holds the scene's reward handlers (what the daily bonus can pay with), for wiring by name.</summary>
public sealed class RewardManager : Manager<RewardManager>
{
    public RichEventHandlerKeeper? HandlerKeeper;
}
