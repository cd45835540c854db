using SmashHeat.Engine.UI;

/// <summary>
/// The field in which the player types a nickname of their own. The name is stored under
/// "ChosenNick" as soon as it changes and is put on the player's car.
/// </summary>
public sealed class UINickBox : Behaviour
{
    public const string NickPref_Key = "ChosenNick";
    public const string DefaultNick = "Player";

    private static UINickBox? _instance;
    private static string? _nick;

    public InputField? Input;

    static UINickBox() => StaticState.Register(static () =>
    {
        _instance = null;
        _nick = null;
    });

    /// <summary>The box created last, or null.</summary>
    public static UINickBox? Instance => _instance is not null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>The player's nickname ("Player" until one is chosen); writing it stores it at once. Any text is accepted.</summary>
    public static string Nick
    {
        get => _nick ??= PlayerPrefs.GetString(NickPref_Key, DefaultNick);
        set
        {
            _nick = value ?? "";
            PlayerPrefs.SetString(NickPref_Key, _nick);
        }
    }

    /// <summary>Builds a nickname field under <paramref name="parent"/>.</summary>
    public static UINickBox Create(Transform parent)
    {
        using (BuildScope.Open())
        {
            var field = UiBuilder.CreateInputField("NickBox", parent, Localization.Get("Nickname"), characterLimit: 15);
            var box = field.gameObject.AddComponent<UINickBox>();
            box.Input = field;
            return box;
        }
    }

    /// <summary>Takes the field's current text as the nickname.</summary>
    public void OnNickChanged()
    {
        if (Input is not null)
        {
            Nick = Input.text;
        }
    }

    protected override void Awake()
    {
        _instance = this;
        _nick = PlayerPrefs.GetString(NickPref_Key, DefaultNick);
        if (Input is not null)
        {
            Input.SetTextWithoutNotify(_nick);
            Input.onValueChanged.AddListener(_ => OnNickChanged());
        }
    }
}
