namespace Tarvex.Utils.RichEvents;

/// <summary>Holds the scene's configured listeners; destroying it detaches them, also from class-level events.</summary>
public sealed class RichEventListenerKeeper : Behaviour
{
    public bool ShowInEditor;
    public List<RichEventListener> Listeners = new();

    protected override void OnDestroy()
    {
        foreach (var listener in Listeners)
        {
            listener.Release();
        }
    }
}
