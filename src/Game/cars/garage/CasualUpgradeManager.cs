using Tarvex.Manager;
using Tarvex.Manager.Currency;

/// <summary>
/// The three casual upgrade tracks (speed, money, drag), each at a level from 1 to 50 kept
/// in the preference store. Becomes ready once the car registry is complete, which is also
/// when the player's car reads its driving multipliers.
/// </summary>
public sealed class CasualUpgradeManager : Manager<CasualUpgradeManager>
{
    public const string BaseUpgrade_Key = "CasualUpgradeWrapper:";
    public const string SpeedUpgrade_Key = "Speed";
    public const string MoneyUpgrade_Key = "Money";
    public const string DragUpgrade_Key = "Drag";
    public const int MaxUpgradeLevel = 50;
    public const int BaseDeltaUpgradeCost = 2000;

    private static readonly CasualUpgradeType[] Types = { CasualUpgradeType.Speed, CasualUpgradeType.Money, CasualUpgradeType.Drag };

    /// <summary>The widget; scene data.</summary>
    public ICasualUpgradeWidget? GuiWrapper;

    [NonSerialized] private Action? _initialize;

    static CasualUpgradeManager() => StaticState.Register(static () =>
    {
        PrefKeys = new Dictionary<CasualUpgradeType, string>();
        StatLevels = new Dictionary<CasualUpgradeType, int>();
    });

    /// <summary>Preference-store key of each track.</summary>
    public static Dictionary<CasualUpgradeType, string> PrefKeys { get; private set; } = new();

    /// <summary>Current level of each track.</summary>
    public static Dictionary<CasualUpgradeType, int> StatLevels { get; private set; } = new();

    /// <summary>Waits for the car registry, then loads the levels and announces the manager as ready.</summary>
    public override void Init()
    {
        if (CarConfig.Initialized)
        {
            Initialize();
        }
        else
        {
            _initialize ??= Initialize;
            CarConfig.OnInitialized += _initialize;
        }
    }

    /// <summary>Loads every track's stored level (1 when absent) and completes the initialization; may run again.</summary>
    public void Initialize()
    {
        PrefKeys = new Dictionary<CasualUpgradeType, string>
        {
            [CasualUpgradeType.Speed] = BaseUpgrade_Key + SpeedUpgrade_Key,
            [CasualUpgradeType.Money] = BaseUpgrade_Key + MoneyUpgrade_Key,
            [CasualUpgradeType.Drag] = BaseUpgrade_Key + DragUpgrade_Key,
        };
        var levels = new Dictionary<CasualUpgradeType, int>();
        foreach (var type in Types)
        {
            levels[type] = PlayerPrefs.GetInt(PrefKeys[type], 1);
        }

        StatLevels = levels;
        base.Init();
    }

    /// <summary>The track's level; 1 before the levels are loaded.</summary>
    public int GetUpgradeLevel(CasualUpgradeType type) => StatLevels.TryGetValue(type, out var level) ? level : 1;

    public float GetUpgradeLevel01(CasualUpgradeType type) => GetUpgradeLevel(type) / (float)MaxUpgradeLevel;

    public int GetUpgradeCost(CasualUpgradeType type) => GetUpgradeLevel(type) * BaseDeltaUpgradeCost;

    /// <summary>One level up, for money or free; nothing happens without enough money or at the top level.</summary>
    public void TryUpgrade(CasualUpgradeType type, bool free)
    {
        var cost = free ? 0 : GetUpgradeCost(type);
        var level = GetUpgradeLevel(type);
        if (level >= MaxUpgradeLevel || !CurrencyManager.TrySpendMoney(cost))
        {
            return;
        }

        level++;
        StatLevels[type] = level;
        PlayerPrefs.SetInt(PrefKeys.TryGetValue(type, out var key) ? key : BaseUpgrade_Key + type, level);
        Log.Error(type + " level: " + level);
    }

    public void SetRewardedVideoUpgradeButton(CasualUpgradeType type) => GuiWrapper?.SetRewardedVideoButton(type);
}
