namespace Tarvex.Manager.Gui;

/// <summary>Builds screens from the registry's templates and keeps the ones marked to survive closing.</summary>
public class GuiFactory
{
    private readonly Dictionary<Type, GameObject> _cachedObjects = new();

    public IReadOnlyDictionary<Type, GameObject> CachedObjects => _cachedObjects;

    public virtual GameObject? CreateGuiObject<T>()
        where T : GuiControllerBase => CreateObject(typeof(T));

    public virtual GameObject? CreateGuiObject(Type guiType) => CreateObject(guiType);

    /// <summary>Records an existing screen as the kept instance of its type, if it is to be kept and none is recorded.</summary>
    public void ForceAddCachedGUI(Type guiType, GuiControllerBase controller)
    {
        if (!HasLiveEntry(guiType) && controller._dontDestroyOnClose)
        {
            _cachedObjects[guiType] = controller.gameObject;
        }
    }

    private GameObject CreateObject(Type guiType)
    {
        if (_cachedObjects.TryGetValue(guiType, out var cached) && cached)
        {
            cached.SetActive(true);
            return cached;
        }

        var go = GuiManager.Instance.GetTemplate(guiType).Build();
        var controller = go.GetComponent<GuiControllerBase>();
        if (!HasLiveEntry(guiType) && controller is not null && controller._dontDestroyOnClose)
        {
            _cachedObjects[guiType] = go;
        }

        return go;
    }

    // A kept screen destroyed with its scene no longer counts: the next fetch builds a new one.
    private bool HasLiveEntry(Type guiType) => _cachedObjects.TryGetValue(guiType, out var go) && go;
}
