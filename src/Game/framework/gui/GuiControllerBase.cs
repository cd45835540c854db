using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Gui;

/// <summary>
/// One screen or overlay of the game, fetched by its type from the GUI registry, shown and
/// closed (closing hides it, it is never destroyed). When created it registers itself with
/// the registry as the kept instance of its type and wires its close buttons, once the
/// registry is ready; screens with their own creation step replace that.
/// </summary>
public abstract class GuiControllerBase : Behaviour, IDisposable
{
    /// <summary>Anchored position that parks a screen out of sight.</summary>
    public static readonly Vector2 HiddenPosition = new(-9999f, -9999f);

    /// <summary>Each of these closes the screen.</summary>
    public Button[] CloseButtons = Array.Empty<Button>();

    /// <summary>Set on the template: the factory keeps the first instance and hands it out again.</summary>
    internal bool _dontDestroyOnClose;

    [NonSerialized] private DisplayMode _displayMode = DisplayMode.Persistent;
    [NonSerialized] protected Canvas? _canvas;

    public bool DontDestroyOnClose => _dontDestroyOnClose;

    /// <summary>The last value given to <see cref="SetActive"/>.</summary>
    public bool Active { get; private set; }

    public virtual bool HasOwnCanvas => _displayMode is DisplayMode.Dialog or DisplayMode.DialogAndCloseOthers;

    public DisplayMode DisplayMode => _displayMode;

    public virtual void Setup(DisplayMode displayMode)
    {
        _displayMode = displayMode;
        if (HasOwnCanvas)
        {
            _canvas = GetComponent<Canvas>() ?? gameObject.AddComponent<Canvas>();
        }
    }

    public abstract void Dispose();

    public virtual void Show() => gameObject.SetActive(true);

    /// <summary>Hides the screen, then calls <paramref name="callBack"/> if there is one.</summary>
    public virtual void Close(Action? callBack = null)
    {
        gameObject.SetActive(false);
        callBack?.Invoke();
    }

    public virtual void LinkUiElements()
    {
        foreach (var button in CloseButtons)
        {
            button?.onClick.AddListener(() => Close());
        }
    }

    /// <summary>Keeps the screen alive while hiding it: its own canvas is switched off, or it is parked off-screen.</summary>
    public virtual void SetActive(bool active)
    {
        Active = active;
        if (HasOwnCanvas && _canvas is not null)
        {
            _canvas.enabled = active;
            return;
        }

        var rt = GetComponent<RectTransform>();
        if (rt is not null)
        {
            rt.anchoredPosition = active ? Vector2.Zero : HiddenPosition;
        }
    }

    protected override void Awake()
    {
        GuiManager.ExecuteAfterInitialization(() =>
        {
            GuiManager.Instance.ForceAddCachedGUI(GetType(), this);
            LinkUiElements();
        });
    }
}

/// <summary>A screen of type <typeparamref name="T"/> that can be fetched with <see cref="Get"/>.</summary>
public abstract class GuiControllerBase<T> : GuiControllerBase
    where T : GuiControllerBase
{
    /// <summary>The screen, built or re-shown by the registry; valid once <see cref="GuiManager"/> is initialized.</summary>
    public static T Get() => GuiManager.Instance.Get<T>();
}
