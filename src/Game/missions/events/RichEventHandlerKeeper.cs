namespace Tarvex.Utils.RichEvents;

/// <summary>Holds the scene's configured handlers.</summary>
public sealed class RichEventHandlerKeeper : Behaviour
{
    public bool ShowHandlers;
    public List<RichEventHandler> Handlers = new();
}
