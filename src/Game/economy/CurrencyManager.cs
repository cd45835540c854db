using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Currency;

/// <summary>
/// Every currency, in a fixed order (0 money, 1 the bonus currency, one named "ChestKeys"),
/// and the one place where the game reads and changes money. Amounts are loaded from the
/// preference store when the manager is created, before anyone's first frame; every
/// currency's change is forwarded to <see cref="CurrencyChanged"/>.
/// </summary>
public sealed class CurrencyManager : AssetManager<CurrencyItem, CurrencyManager>
{
    public const string ChestKeysName = "ChestKeys";
    public const int MoneyIndex = 0;
    public const int BonusCurrencyIndex = 1;

    private static string[]? _currencyNames;

    /// <summary>Icon of purchase buttons that pay by watching a rewarded video.</summary>
    public Sprite? AdSprite;

    static CurrencyManager() => StaticState.Register(static () =>
    {
        _currencyNames = null;
        CurrencyChanged = null;
    });

    /// <summary>Raised with (currency, new value, delta) after any currency's amount is assigned.</summary>
    public static event Action<CurrencyItem, int, int>? CurrencyChanged;

    /// <summary>Adds <paramref name="amount"/> to money, saturating (see <see cref="CurrencyItem.Add"/>).</summary>
    public static void AddMoney(int amount) => Instance.Elements[MoneyIndex].Add(amount);

    /// <summary>The money amount (the first currency), read and written whole.</summary>
    public static int Money
    {
        get => Instance.Elements[MoneyIndex].Value;
        set => Instance.Elements[MoneyIndex].Value = value;
    }

    /// <summary>
    /// The one way to spend: takes <paramref name="cost"/> from the currency at position
    /// <paramref name="index"/> when the amount covers it (true), else changes nothing (false).
    /// A negative cost is refused, so spending can never add or drive an amount below zero.
    /// </summary>
    public static bool TrySpend(int index, int cost)
    {
        var currency = Instance.Elements[index];
        if (cost < 0 || currency.Value < cost)
        {
            return false;
        }

        currency.Value = currency.Value - cost;
        return true;
    }

    /// <summary>Takes <paramref name="cost"/> from money when there is enough (true); see <see cref="TrySpend"/>.</summary>
    public static bool TrySpendMoney(int cost) => TrySpend(MoneyIndex, cost);

    /// <summary>The currencies' names in list order, as they were at first use.</summary>
    public static string[] CurrencyNames => _currencyNames ??= UpdateCurrencyNames();

    /// <summary>The first currency with the given name, or null.</summary>
    public static CurrencyItem? Find(string name)
    {
        var elements = Instance.Elements;
        if (elements is null)
        {
            return null;
        }

        foreach (var element in elements)
        {
            if (element is not null && element.Name == name)
            {
                return element;
            }
        }

        return null;
    }

    /// <summary>The chest keys currency (found by name), or null.</summary>
    public static CurrencyItem? ChestKeys => Find(ChestKeysName);

    /// <summary>The daily bonus' reward: adds <paramref name="amount"/> to money.</summary>
    public void GetDailyBonusMoney(int amount)
    {
        AddMoney(amount);
        Log.Info("Got " + amount + " money!");
    }

    /// <summary>Debug: adds <paramref name="amount"/> to the currency at position <paramref name="id"/>.</summary>
    public void DEBUG_GetCurrency(int id, int amount)
    {
        if (Elements is null)
        {
            Log.Warning("CurrencyManager.Elements is NULL");
            return;
        }

        var currency = Elements[id];
        if (currency is null || currency.IsDestroyed)
        {
            Log.Warning("CurrencyManager.Elements[" + id + "] is NULL");
            return;
        }

        currency.Add(amount);
    }

    public void DEBUG_GetMoney(int amount) => DEBUG_GetCurrency(MoneyIndex, amount);

    protected override void Awake()
    {
        // A manager the scene did not configure (or one made on demand) holds the content's currencies.
        if (Elements is { Count: 0 })
        {
            CurrencyContent.Configure(this);
        }

        if (Elements is null)
        {
            Log.Error("Elemenys is NULL");
            return;
        }

        Log.Info("total elements: " + Elements.Count);
        foreach (var element in Elements)
        {
            if (element is null)
            {
                continue;
            }

            element.Load();
            Log.Info(element.Name + ": " + element.Value);
            element.ValueChanged += OnAnyCurrencyChanged;
        }
    }

    private static string[] UpdateCurrencyNames()
    {
        var elements = Instance.Elements;
        var names = new string[elements?.Count ?? 0];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = elements![i].Name;
        }

        return names;
    }

    private static void OnAnyCurrencyChanged(CurrencyItem currency, int value, int delta) =>
        CurrencyChanged?.Invoke(currency, value, delta);
}
