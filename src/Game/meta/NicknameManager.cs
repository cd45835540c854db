using System.Reflection;
using SmashHeat.Engine.UI;

/// <summary>
/// Deals the cars' names from a pool filled from the built-in list of player-style
/// nicknames, taking each dealt name out until its car gives it back, and hands out random
/// flag pictures.
/// </summary>
public sealed class NicknameManager : Behaviour
{
    public const string Separator = "* ";
    public const string ResourceName = "SmashHeat.Game.nicknames.txt";

    private static NicknameManager? _instance;
    private static string? _nicknames;
    private static List<string>? _allNicks;
    private static List<string>? _availableNicks;

    /// <summary>The flag pictures; the generated flags when the scene configures none.</summary>
    public List<Sprite> _flagSpritesList = new();

    static NicknameManager() => StaticState.Register(static () =>
    {
        _instance = null;
        _allNicks = null;
        _availableNicks = null;
    });

    /// <summary>The scene's manager, found in the scene when not yet known; null when there is none.</summary>
    public static NicknameManager? Instance
    {
        get
        {
            if (_instance is null || _instance.IsDestroyed)
            {
                _instance = FindObjectOfType<NicknameManager>(true);
            }

            return _instance;
        }
    }

    /// <summary>The built-in list: 467 names, each followed by "* ".</summary>
    public static string Nicknames => _nicknames ??= ReadBuiltInList();

    /// <summary>The built-in list split at every "* ", empty pieces kept (468 entries, the last one empty).</summary>
    public static List<string> AllNicks => _allNicks ??= new List<string>(Nicknames.Split(Separator));

    /// <summary>Names in the pool now, not on any car.</summary>
    public static int AvailableCount => _availableNicks?.Count ?? 0;

    /// <summary>The pool's names, in pool order.</summary>
    public static IReadOnlyList<string> AvailableNicks => _availableNicks ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Fills the pool afresh with every entry of <see cref="AllNicks"/>, in order.</summary>
    public static void InitNicknamePool() => _availableNicks = new List<string>(AllNicks);

    /// <summary>Takes a uniformly random name out of the pool.</summary>
    /// <exception cref="InvalidOperationException">The pool is empty.</exception>
    public static string GetRandomNick()
    {
        // A scene without a manager still deals names from a full pool.
        if (_availableNicks is null)
        {
            InitNicknamePool();
        }

        var pool = _availableNicks!;
        if (pool.Count == 0)
        {
            throw new InvalidOperationException("The nickname pool is empty: every name is on a car.");
        }

        var nick = pool[RandomStreams.Names.Range(0, pool.Count)];
        pool.Remove(nick);
        return nick;
    }

    /// <summary>Puts a name into the pool, whatever it is.</summary>
    public static void ReturnNick(string nick)
    {
        if (_availableNicks is null)
        {
            InitNicknamePool();
        }

        _availableNicks!.Add(nick);
    }

    /// <summary>A uniformly random flag picture; flags repeat.</summary>
    /// <exception cref="InvalidOperationException">No flags are configured.</exception>
    public Sprite GetRandomFlag()
    {
        if (_flagSpritesList.Count == 0)
        {
            throw new InvalidOperationException("The nickname manager has no flag pictures.");
        }

        return _flagSpritesList[RandomStreams.Names.Range(0, _flagSpritesList.Count)];
    }

    protected override void Awake()
    {
        if (_flagSpritesList.Count == 0)
        {
            _flagSpritesList.AddRange(GeneratedSprites.flags);
        }

        InitNicknamePool();
    }

    private static string ReadBuiltInList()
    {
        using var stream = typeof(NicknameManager).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"The built-in nickname list \"{ResourceName}\" is missing from {typeof(NicknameManager).Assembly.GetName().Name}.");
        using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
