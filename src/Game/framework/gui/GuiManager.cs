namespace Tarvex.Manager.Gui;

/// <summary>Maps screen types to the templates they are built from.</summary>
public interface IGuiMap
{
    Prefab GetTemplate<T>();

    Prefab GetTemplate(Type guiType);
}

/// <summary>
/// The GUI registry: <see cref="GuiTypes"/>[i] is built from <see cref="GuiTemplates"/>[i];
/// its factory builds screens on demand and keeps one instance of each screen marked to survive closing.
/// </summary>
public class GuiManager : Manager<GuiManager>, IGuiMap
{
    public bool ShowMapInEditor;
    public List<SerializableType> GuiTypes = new();
    public List<Prefab> GuiTemplates = new();

    [NonSerialized] private GuiFactory? _factory;

    public GuiFactory? Factory => _factory;

    public override void Init()
    {
        _factory = new GuiFactory();
        base.Init();
    }

    /// <summary>The screen of type <typeparamref name="T"/>: the kept instance (shown again) or a new one.</summary>
    public T Get<T>()
        where T : GuiControllerBase
    {
        var go = FactoryOrFail().CreateGuiObject<T>();
        if (go is null)
        {
            throw new InvalidOperationException("Object does not exist");
        }

        return go.GetComponent<T>() ?? throw new InvalidOperationException($"The template of {typeof(T).Name} has no {typeof(T).Name} component.");
    }

    public Prefab GetTemplate<T>() => GetTemplate(typeof(T));

    public Prefab GetTemplate(Type guiType)
    {
        if (GuiTypes.Count != GuiTemplates.Count)
        {
            throw new InvalidOperationException("GuiTypes.Count not match GuiTemplates.Count");
        }

        for (var i = 0; i < GuiTypes.Count; i++)
        {
            if (GuiTypes[i]?.type == guiType)
            {
                return GuiTemplates[i];
            }
        }

        throw new KeyNotFoundException("Given name could not be found.");
    }

    /// <summary>Whether a template is registered for <paramref name="guiType"/>.</summary>
    public bool Has(Type guiType)
    {
        foreach (var type in GuiTypes)
        {
            if (type?.type == guiType)
            {
                return true;
            }
        }

        return false;
    }

    public void ForceAddCachedGUI(Type guiType, GuiControllerBase controller) => FactoryOrFail().ForceAddCachedGUI(guiType, controller);

    private GuiFactory FactoryOrFail() =>
        _factory ?? throw new InvalidOperationException("GuiManager is not initialized yet; fetch screens inside GuiManager.ExecuteAfterInitialization.");
}
