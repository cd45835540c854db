/*
 * Plays the chest lottery through its real screens and checks keys, money, chest state and the
 * panels shown. Launch stores a number of keys, builds the managers and templates, and shows the
 * screen; Open then clicks a chest and steps the frames its effects need. Currency values are read
 * through CurrencyManager, whose key count also lands in PlayerPrefs. Later tests cover a fresh
 * grid, the key icons and a key earned by video.
 */
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.ChestLottery;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Currency.CoinEmitter;
using Tarvex.Manager.Gui;

namespace SmashHeat.Game.Tests.Meta;

/// <summary>The chest lottery with the real screen templates, currencies and preference store.</summary>
[Collection("Engine")]
public sealed class ChestLotteryTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ChestLotteryManager Launch(int keys)
    {
        // Stored before CurrencyManager is created, so the manager starts with this count.
        PlayerPrefs.SetInt("Currency:ChestKeys", keys);
        ChestLotteryManager manager;
        using (BuildScope.Open())
        {
            new GameObject("Currencies").AddComponent<CurrencyManager>();
            var gui = new GameObject("Gui").AddComponent<GuiManager>();
            // Each type is added together with its template, which keeps the two lists at matching
            // indexes. Add new screens in the same paired way.
            gui.GuiTypes.Add(new SerializableType(typeof(GuiLocker)));
            gui.GuiTemplates.Add(GuiLocker.CreateTemplate());
            gui.GuiTypes.Add(new SerializableType(typeof(ChestLotteryGUI)));
            gui.GuiTemplates.Add(ChestScreen.CreateTemplate());
            gui.GuiTypes.Add(new SerializableType(typeof(UiCoinEmitter)));
            gui.GuiTemplates.Add(UiCoinEmitter.CreateTemplate());
            manager = new GameObject("Chests").AddComponent<ChestLotteryManager>();
            // Set before the first frame, because the models and their chest views must be there
            // after the step below.
            manager.ChestViewTemplate = ChestScreen.CreateChestTemplate();
        }

        _f.Runner.Step();
        Assert.Equal(9, manager.Models.Count);
        manager.Gui!.Show();
        _f.Runner.Step();
        return manager;
    }

    /// <summary>
    /// The chain holds only once the screen has been shown, so call this after Launch.
    /// </summary>
    private static ChestView View(ChestLotteryManager manager, int index) => manager.Models[index].Controller!.View!;

    private static int Keys => CurrencyManager.ChestKeys!.Value;

    /// <summary>
    /// Clicks through the view's own handler and gives the result two frames to settle before a
    /// test reads it.
    /// </summary>
    private void Open(ChestLotteryManager manager, int index)
    {
        View(manager, index).OnClick();
        _f.Runner.Step();
        _f.Runner.Step();
    }

    [Fact]
    public void Without_a_key_a_click_changes_nothing()
    {
        var manager = Launch(keys: 0);

        Open(manager, 4);

        // Shows that the click reached its handler, so the unchanged values below come from the
        // missing key and not from a lost click.
        Assert.True(_f.Logged("CLICK"));
        Assert.Equal(0, Keys);
        Assert.Equal(0, CurrencyManager.Money);
        Assert.False(manager.Models[4].IsOpened);
        Assert.True(View(manager, 4).ChestLockedImage!.activeSelf);
    }

    [Fact]
    public void A_key_opens_one_chest_for_30_to_49_money_under_a_released_lock_and_an_opened_chest_costs_nothing()
    {
        var manager = Launch(keys: 2);

        // Goes through the fixture's click on the view, where Open calls the view's handler
        // directly.
        _f.Click(View(manager, 0));

        Assert.Equal(1, Keys);
        Assert.InRange(CurrencyManager.Money, ChestLotteryManager.MinReward, ChestLotteryManager.MaxReward);
        Assert.True(manager.Models[0].IsOpened);
        Assert.False(View(manager, 0).ChestLockedImage!.activeSelf);
        Assert.True(View(manager, 0).ChestUnlockedImage!.activeSelf);
        // The lock object stays cached after use, so it is checked for being inactive, not for
        // being gone.
        Assert.False(GuiManager.Instance.Factory!.CachedObjects[typeof(GuiLocker)].activeSelf, "the input lock is released");
        Assert.Equal(1, manager.Models.Count(m => m.IsOpened));

        // Coins fly from that chest to the money display: a quarter of the amount.
        var emitter = UiCoinEmitter.Get();
        // Coins leave over several frames, so the count is read only after 60 of them.
        for (var i = 0; i < 60; i++)
        {
            _f.Runner.Step();
        }

        Assert.Equal(CurrencyManager.Money / 4, emitter.Launched);
        // Integer division sets the bounds: 30 / 4 = 7 and 49 / 4 = 12.
        Assert.InRange(emitter.Launched, 7, 12);
        Assert.Same(manager.Gui!.CurrencyPanel, emitter.To);
        Assert.Same(View(manager, 0).GetComponent<SmashHeat.Engine.UI.RectTransform>(), emitter.From);

        var money = CurrencyManager.Money;
        // One key is still left here, so the chest being open already is what stops a second
        // payment.
        Open(manager, 0);
        Assert.Equal(1, Keys);
        Assert.Equal(money, CurrencyManager.Money);
    }

    [Fact]
    public void Keys_never_go_below_zero_and_nine_chests_pay_nine_amounts_in_range()
    {
        var manager = Launch(keys: 9);
        var paid = new List<int>();
        CurrencyManager.CurrencyChanged += (c, _, delta) =>
        {
            // Spending a key changes a currency too. The filter keeps only the money entry, so the
            // list gets one amount per paid chest.
            if (c == CurrencyManager.Instance.Elements[0])
            {
                paid.Add(delta);
            }
        };

        for (var i = 0; i < 9; i++)
        {
            Open(manager, i);
        }

        // A tenth click, on an open chest and with no key left, must neither pay nor take the
        // count below zero.
        Open(manager, 3);
        Assert.Equal(0, Keys);
        Assert.Equal(9, paid.Count);
        Assert.All(paid, p => Assert.InRange(p, 30, 49));
        Assert.True(paid.Distinct().Count() > 1, "independent amounts");
        Assert.Equal(paid.Sum(), CurrencyManager.Money);
        // The fallback of -1 tells a stored zero from a missing entry.
        Assert.Equal(0, PlayerPrefs.GetInt("Currency:ChestKeys", -1));

        // A grid with every chest open is dealt again when the lottery is next opened.
        manager.Gui!.Close();
        // The grid is reset on showing, so the chests are checked after this call and not after
        // Close.
        manager.ShowLottery();
        Assert.All(manager.Models, m => Assert.False(m.IsOpened));
        Assert.True(View(manager, 3).ChestLockedImage!.activeSelf);
        manager.GrantKeys(1);
        Open(manager, 3);
        // Nine amounts from the first grid and one from the new one: chest 3 pays again after the
        // deal.
        Assert.Equal(10, paid.Count);
    }

    [Fact]
    public void The_last_key_spent_shows_the_video_button_and_a_new_key_shows_the_key_panel()
    {
        var manager = Launch(keys: 1);
        var gui = manager.Gui!;
        Assert.True(gui.KeyPanel!.activeSelf);
        Assert.False(gui.AdButtonPanel!.activeSelf);

        Open(manager, 2);
        Assert.False(gui.KeyPanel.activeSelf);
        Assert.True(gui.AdButtonPanel.activeSelf);

        // The panels must swap back on the grant itself, as no frame is stepped before the checks.
        manager.GrantKeys(1);
        Assert.True(gui.KeyPanel.activeSelf);
        Assert.False(gui.AdButtonPanel.activeSelf);
    }

    /// <summary>
    /// Eight keys light five icons, since the icons run out, while the text still says "x8".
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(0, 0)]
    [InlineData(8, 5)]
    public void The_key_panel_shows_one_icon_per_key(int keys, int shown)
    {
        var manager = Launch(keys);
        var panel = manager.Gui!.KeyPanel!.GetComponent<KeyPanel>()!;

        Assert.Equal(ChestScreen.KeyIcons, panel.KeyElements.Length);
        Assert.Equal(shown, panel.KeyElements.Count(k => k.activeSelf));
        Assert.Equal("x" + keys, panel.CountText!.text);
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_one_key()
    {
        Saffrix.AutoCloseAds = true;
        var manager = Launch(keys: 0);

        manager.WatchVideoForKey();
        // Stops as soon as the key arrives and gives up after 600 frames, so an ad that never ends
        // fails the test instead of hanging it.
        for (var i = 0; i < 600 && Keys == 0; i++)
        {
            _f.Runner.Step();
        }

        Assert.Equal(1, Keys);
    }
}
