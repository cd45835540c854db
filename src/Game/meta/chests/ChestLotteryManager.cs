using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Currency.CoinEmitter;
using Tarvex.Manager.Gui;

namespace Tarvex.Manager.ChestLottery;

/// <summary>
/// The chest lottery: once the currencies and the GUI registry are ready it deals a grid of
/// closed chests, each paying 30 to 49 money for one chest key. Keys come from missions, from
/// won levels and from a rewarded video when none is left.
/// </summary>
public sealed class ChestLotteryManager : Manager<ChestLotteryManager>
{
    public const string BonusCurrencyName = CurrencyManager.ChestKeysName;
    public const int ChestViewsInRow = 3;
    public const int MinReward = 30;
    public const int MaxReward = 49;

    public Prefab? ChestViewTemplate;
    public Sprite? ChestLocked;
    public Sprite? ChestUnlocked;

    /// <summary>Keys paid for every level won.</summary>
    public int KeysPerLevelWon = 1;

    [NonSerialized] private ChestLotteryGUI? _gui;
    [NonSerialized] private UiCoinEmitter? _coinEmitter;
    [NonSerialized] private readonly List<ChestModel> _models = new();

    public CurrencyItem? ChestKeyCurrency;

    public IReadOnlyList<ChestModel> Models => _models;

    public ChestLotteryGUI? Gui => _gui;

    public override void Init()
    {
        CurrencyManager.ExecuteAfterInitialization(() => GuiManager.ExecuteAfterInitialization(CreateUi));
        if (RaceEvents.Instance is { } race)
        {
            race.LevelWon += OnLevelWon;
        }

        base.Init();
    }

    /// <summary>Builds the grid on the lottery screen, deals the rewards and follows the key count.</summary>
    public void CreateUi()
    {
        if (!GuiManager.Instance.Has(typeof(ChestLotteryGUI)))
        {
            Log.Warning("Chest lottery: no lottery screen is registered.");
            return;
        }

        ChestKeyCurrency = CurrencyManager.Find(BonusCurrencyName);
        if (ChestKeyCurrency is null)
        {
            Log.Error("Chest lottery: there is no currency named \"" + BonusCurrencyName + "\"; the lottery cannot run.");
            return;
        }

        _gui = ChestLotteryGUI.Get();
        _coinEmitter = GuiManager.Instance.Has(typeof(UiCoinEmitter)) ? UiCoinEmitter.Get() : null;
        foreach (var row in _gui.Rows)
        {
            for (var column = 0; column < ChestViewsInRow; column++)
            {
                var model = new ChestModel();
                model.CreateController(row);
                _models.Add(model);
            }
        }

        // The key panel or the video button from the start, not both until the first key changes.
        ShowKeyState(ChestKeyCurrency.Value);
        CurrencyManager.CurrencyChanged += OnCurrencyChanged;
        SetupAndShowShop(Rewards(), null);
        _gui.Close();
    }

    /// <summary>The main menu's chest button: the lottery, with a fresh grid once every chest of the last one is open.</summary>
    public void ShowLottery()
    {
        if (_gui is null)
        {
            return;
        }

        if (_models.Count > 0 && _models.TrueForAll(static m => m.IsOpened))
        {
            Log.Info("Chest lottery: every chest is open; a new grid is dealt");
            SetupAndShowShop(Rewards(), null);
            return;
        }

        _gui.Show();
    }

    /// <summary>Deals reward i to chest i (a chest beyond the rewards reports that it has none) and shows the screen.</summary>
    public void SetupAndShowShop(List<Action> onClickChestRewards, Sprite? bestReward)
    {
        Log.Info("Total rewards: " + onClickChestRewards.Count);
        while (onClickChestRewards.Count < _models.Count)
        {
            onClickChestRewards.Add(static () => Log.Error("REWARD WASNT SET"));
        }

        for (var i = 0; i < _models.Count; i++)
        {
            _models[i].Setup(onClickChestRewards[i]);
        }

        _gui?.Show();
    }

    /// <summary>Adds chest keys (a daily bonus or a won level pays them).</summary>
    public void GrantKeys(int amount)
    {
        if (CurrencyManager.Find(BonusCurrencyName) is { } keys && amount > 0)
        {
            keys.Add(amount);
            Log.Info("Got " + amount + " chest keys!");
        }
    }

    /// <summary>The button shown without keys: a rewarded video watched to the end pays one key.</summary>
    public void WatchVideoForKey()
    {
        if (Saffrix.IsRewardedVideoAvailable)
        {
            Saffrix.ShowRewardedVideo(static completed =>
            {
                if (completed)
                {
                    Instance.GrantKeys(1);
                }
            }, "chest_key");
        }
    }

    protected override void Update()
    {
        // Developers fill their key ring with Space while the lottery is open.
        if (DeveloperKeys.Enabled && _gui is not null && _gui.gameObject.activeInHierarchy && Input.GetKeyDown(KeyCode.Space))
        {
            GrantKeys(1);
        }
    }

    protected override void OnDestroy()
    {
        CurrencyManager.CurrencyChanged -= OnCurrencyChanged;
        if (RaceEvents.Instance is { } race)
        {
            race.LevelWon -= OnLevelWon;
        }
    }

    private List<Action> Rewards()
    {
        var rewards = new List<Action>();
        for (var i = 0; i < ChestViewsInRow * ChestViewsInRow; i++)
        {
            var index = i;
            rewards.Add(() => Reward(index));
        }

        return rewards;
    }

    private void Reward(int index)
    {
        Log.Info("Getting reward!");
        var amount = Random.Range(MinReward, MaxReward + 1);
        CurrencyManager.AddMoney(amount);
        Log.Info("Chest " + index + " paid " + amount + " money");
        if (_coinEmitter is null || _gui?.CurrencyPanel is null || index >= _models.Count)
        {
            return;
        }

        // Decoration only: the money is already paid.
        _coinEmitter.To = _gui.CurrencyPanel;
        Log.Info("i: " + index);
        _coinEmitter.From = _models[index].Controller?.View?.GetComponent<RectTransform>();
        _coinEmitter.Emit(amount / 4);
    }

    private void OnCurrencyChanged(CurrencyItem currency, int value, int delta)
    {
        if (ReferenceEquals(currency, ChestKeyCurrency))
        {
            ShowKeyState(value);
        }
    }

    private void ShowKeyState(int keys)
    {
        _gui?.AdButtonPanel?.SetActive(keys == 0);
        _gui?.KeyPanel?.SetActive(keys != 0);
    }

    private void OnLevelWon() => GrantKeys(KeysPerLevelWon);
}
