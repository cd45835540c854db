using System.Globalization;
using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency.CoinEmitter;
using Tarvex.Manager.Gui;

/// <summary>
/// The coins paid out between heats: the heat's money counts up from zero while the coins
/// are on the screen, a ring of coins spins around the big one, and a stream of coins flies
/// from the big coin into the wallet.
/// </summary>
public sealed class CoinsDisplay : Behaviour
{
    /// <summary>Seconds the amount takes to count up.</summary>
    public const float CountSeconds = 0.8f;

    /// <summary>Most coins in one stream, whatever the amount.</summary>
    public const int MaxFlyingCoins = 16;

    /// <summary>Money one flying coin stands for.</summary>
    public const int MoneyPerCoin = 20;

    public Text? Amount;
    public Transform? Spinner;

    /// <summary>Where the flying coins start (the big coin) and land (the wallet).</summary>
    public RectTransform? Source;
    public RectTransform? Wallet;

    [NonSerialized] private int _target;
    [NonSerialized] private int _shown = -1;
    [NonSerialized] private float _elapsed;

    /// <summary>Shows while the director pays a heat's money, hides when the player moves on.</summary>
    public void Bind(LevelManager director)
    {
        director.Coins = this;
        director.Rounds.CoinsPaid += Appear;
        director.Rounds.ResultClosed += Disappear;
    }

    private void Appear() => gameObject.SetActive(true);

    private void Disappear() => gameObject.SetActive(false);

    protected override void OnEnable()
    {
        var director = LevelManager.Instance;
        _target = director is null ? 0 : director.TotalMoney + (int)director.BonusMoney;
        _elapsed = 0f;
        _shown = -1;
        Show(0);
        FlyToWallet(FlyingCoins(_target));
    }

    /// <summary>Coins in the stream for an amount: one per <see cref="MoneyPerCoin"/>, at least three, at most <see cref="MaxFlyingCoins"/>.</summary>
    public static int FlyingCoins(int amount) => amount <= 0 ? 0 : Math.Clamp(amount / MoneyPerCoin, 3, MaxFlyingCoins);

    protected override void Update()
    {
        _elapsed += Time.unscaledDeltaTime;
        var t = Mathf.Clamp01(_elapsed / CountSeconds);
        Show((int)MathF.Round(_target * t * (2f - t)));
        if (Spinner is not null)
        {
            Spinner.localRotation = Quaternion.Euler(0f, 0f, -_elapsed * 90f);
        }
    }

    private void FlyToWallet(int coins)
    {
        if (coins == 0 || Source is null || Wallet is null || !GuiManager.Initialized)
        {
            return;
        }

        var emitter = UiCoinEmitter.Get();
        emitter.From = Source;
        emitter.To = Wallet;
        emitter.Emit(coins);
    }

    private void Show(int value)
    {
        if (value == _shown || Amount is null)
        {
            return;
        }

        // Runs for a second or two between heats, not in the race.
        _shown = value;
        Amount.text = "+" + value.ToString(CultureInfo.InvariantCulture);
    }
}
