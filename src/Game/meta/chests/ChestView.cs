using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Gui;

namespace Tarvex.Manager.ChestLottery;

/// <summary>A chest on the lottery screen: pressing it spends one key and opens it, under the input lock.</summary>
public sealed class ChestView : View<ChestController>
{
    private static CurrencyItem? _chestKeyCurrency;

    public Button? Button;
    public GameObject? ChestLockedImage;
    public GameObject? ChestUnlockedImage;

    static ChestView() => StaticState.Register(static () => _chestKeyCurrency = null);

    /// <summary>The number of chest keys held.</summary>
    public static int BonusCurrencyValue => KeyCurrency?.Value ?? 0;

    private static CurrencyItem? KeyCurrency
    {
        get
        {
            if (_chestKeyCurrency is null || _chestKeyCurrency.IsDestroyed)
            {
                _chestKeyCurrency = CurrencyManager.Find(ChestLotteryManager.BonusCurrencyName);
            }

            return _chestKeyCurrency;
        }
    }

    public override void BindGuiElements() => Button?.onClick.AddListener(OnClick);

    /// <summary>Spends a key and opens a closed chest; without a key, or on an opened chest, nothing happens.</summary>
    public void OnClick()
    {
        Log.Info("CLICK");
        if (Controller?.Model is not { } model || model.IsOpened || BonusCurrencyValue <= 0 || KeyCurrency is not { } keys || !CurrencyManager.TrySpend(keys.ToInt(), 1))
        {
            return;
        }

        StartCoroutine(OpenChest());
    }

    public System.Collections.IEnumerator OpenChest()
    {
        var locker = GuiManager.Instance.Has(typeof(GuiLocker)) ? GuiLocker.Get() : null;
        locker?.Show();
        try
        {
            Controller?.GetReward();
        }
        finally
        {
            locker?.Close();
        }

        yield return null;
    }

    public override void OnModelChanged()
    {
        var opened = Controller?.Model?.IsOpened ?? false;
        ChestLockedImage?.SetActive(!opened);
        ChestUnlockedImage?.SetActive(opened);
    }
}
