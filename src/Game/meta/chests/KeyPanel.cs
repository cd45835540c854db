using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;

namespace Tarvex.Manager.ChestLottery;

/// <summary>Shows the chest keys held as a row of key icons (and the count, for more keys than icons).</summary>
public sealed class KeyPanel : Behaviour
{
    public GameObject[] KeyElements = Array.Empty<GameObject>();
    public Text? CountText;

    [NonSerialized] private CurrencyItem? _keys;

    public void Init()
    {
        _keys = CurrencyManager.Find(ChestLotteryManager.BonusCurrencyName);
        if (_keys is null)
        {
            Log.Error("KeyPanel: there is no currency named \"" + ChestLotteryManager.BonusCurrencyName + "\".");
            return;
        }

        CurrencyManager.CurrencyChanged += OnCurrencyChanged;
        Setup(_keys.Value);
    }

    /// <summary>Key icon i shows exactly when i is below <paramref name="keys"/>.</summary>
    public void Setup(int keys)
    {
        for (var i = 0; i < KeyElements.Length; i++)
        {
            KeyElements[i]?.SetActive(i < keys);
        }

        if (CountText is not null)
        {
            CountText.text = "x" + Math.Max(keys, 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    protected override void Awake() => CurrencyManager.ExecuteAfterInitialization(Init);

    protected override void OnDestroy() => CurrencyManager.CurrencyChanged -= OnCurrencyChanged;

    private void OnCurrencyChanged(CurrencyItem currency, int value, int delta)
    {
        Log.Info("Currency amount changed: " + value);
        if (ReferenceEquals(currency, _keys))
        {
            Setup(value);
        }
    }
}
