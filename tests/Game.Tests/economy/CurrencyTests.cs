/*
 * Tests the currency manager and what depends on it: the stored amounts, the change events, the
 * panels and the debug grants. Amounts live in PlayerPrefs under one key per currency, which lets
 * tests plant a value before the manager is built or read back what an assignment wrote. Most
 * tests build the manager, step one frame, then assign an amount and compare the property, the
 * event and the store. Currencies are addressed by their position in the list, so the order money,
 * gems, chest keys underlies the indexes used throughout.
 */
using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.Currency;

namespace SmashHeat.Game.Tests.Economy;

[Collection("Engine")]
public sealed class CurrencyTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Outside a build scope, stored amounts can be read as soon as this returns; tests that go on
    /// to change amounts step a frame first.
    /// </summary>
    private static CurrencyManager BuildManager() => new GameObject("Currencies").AddComponent<CurrencyManager>();

    /// <summary>
    /// Hears changes from the moment it is called, so call it after the preparing assignments. The
    /// list it returns keeps filling as later changes happen.
    /// </summary>
    private List<(string Name, int Value, int Delta)> RecordChanges()
    {
        var changes = new List<(string, int, int)>();
        CurrencyManager.CurrencyChanged += (c, v, d) => changes.Add((c.Name, v, d));
        return changes;
    }

    [Fact]
    public void The_content_lists_money_then_the_bonus_currency_and_the_chest_keys()
    {
        var manager = BuildManager();

        Assert.Equal(new[] { "Money", "Gems", "ChestKeys" }, manager.Elements.Select(e => e.Name));
        Assert.Equal(new[] { "Currency:Money", "Currency:Gems", "Currency:ChestKeys" }, manager.Elements.Select(e => e.PrefKey));
        Assert.Same(manager.Elements[2], CurrencyManager.ChestKeys);
        Assert.All(manager.Elements, e => Assert.NotNull(e.SmallIcon));
        Assert.NotNull(manager.AdSprite);
    }

    [Fact]
    public void First_launch_has_every_amount_at_zero_and_panels_show_zero()
    {
        var canvas = UiBuilder.CreateCanvas("Hud");
        // The panels exist before the manager does, so they have to pick up their amounts when it
        // initializes.
        var panels = Enumerable.Range(0, 3).Select(i => CurrencyPanel.Create(canvas.transform, i)).ToList();
        BuildManager();
        _f.Runner.Step();

        Assert.True(CurrencyManager.Initialized);
        Assert.All(CurrencyManager.Instance.Elements, e => Assert.Equal(0, e.Value));
        Assert.All(panels, p => Assert.Equal("0", p.Text!.text));
        Assert.True(_f.Logged("total elements: 3"));
        Assert.True(_f.Logged("Money: 0"));
        Assert.True(_f.Logged("CurrencyManager initialized"));
    }

    [Fact]
    public void Amounts_survive_a_restart()
    {
        BuildManager();
        _f.Runner.Step();
        CurrencyManager.Money = 1234;
        CurrencyManager.ChestKeys!.Value = 3;

        // Only what was stored can come back: the manager is built anew after the restart, and
        // both amounts are read from it without being assigned again.
        _f.Restart();
        BuildManager();
        Assert.Equal(1234, CurrencyManager.Money);
        Assert.Equal(3, CurrencyManager.ChestKeys!.Value);
        Assert.True(_f.Logged("ChestKeys: 3"));
    }

    /// <summary>
    /// Negative amounts are clamped to zero before the delta is taken: from 20 to -20 the delta is
    /// 0 - 20 = -20, not -40. From int.MaxValue to int.MinValue it is 0 - 2147483647, which is
    /// int.MinValue + 1 and still fits in an int.
    /// </summary>
    [Theory]
    [InlineData(1000, 700, 700, -300)]
    [InlineData(500, 500, 500, 0)]
    [InlineData(20, -20, 0, -20)]
    [InlineData(int.MaxValue, int.MinValue, 0, int.MinValue + 1)]
    public void Every_assignment_announces_the_new_value_and_delta_and_is_stored_first(int start, int assigned, int end, int delta)
    {
        BuildManager();
        _f.Runner.Step();
        // Assigned before the handlers are attached, so they count only the assignment under test.
        CurrencyManager.Money = start;
        var seen = new List<(int Value, int Delta, int InHandler, int Stored)>();
        // Reads the property and the store from inside the handler: both must already hold the new
        // value when the event is raised, so listeners never see an old amount.
        CurrencyManager.CurrencyChanged += (c, v, d) => seen.Add((v, d, CurrencyManager.Money, PlayerPrefs.GetInt("Currency:Money")));
        var itemEvents = 0;
        CurrencyManager.Instance.Elements[0].ValueChanged += (_, _, _) => itemEvents++;

        CurrencyManager.Money = assigned;

        // Comparing with a one-element list also proves the event came exactly once, including the
        // 500 to 500 case, where the delta is 0.
        Assert.Equal(new[] { (end, delta, end, end) }, seen);
        Assert.Equal(1, itemEvents);
    }

    /// <summary>
    /// Sums are held between 0 and int.MaxValue: int.MaxValue - 100 plus 500 would overflow by 400
    /// and stays at the maximum, while 300 - 500 = -200 ends at 0.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100, 500, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(300, -500, 0)]
    [InlineData(0, int.MinValue, 0)]
    [InlineData(1000, 250, 1250)]
    public void Adding_money_saturates_instead_of_wrapping(int start, int amount, int end)
    {
        BuildManager();
        _f.Runner.Step();
        CurrencyManager.Money = start;

        CurrencyManager.AddMoney(amount);

        Assert.Equal(end, CurrencyManager.Money);
        Assert.Equal(end, PlayerPrefs.GetInt("Currency:Money"));
    }

    [Fact]
    public void A_stored_amount_below_zero_counts_as_zero()
    {
        // Stored before the manager is built, so the negative amount is met while loading and not
        // through an assignment.
        PlayerPrefs.SetInt("Currency:Money", -2147483000);

        BuildManager();

        Assert.Equal(0, CurrencyManager.Money);
        Assert.True(_f.Logged("below zero"));
    }

    [Fact]
    public void Assigning_the_same_amount_again_rewrites_the_store()
    {
        BuildManager();
        _f.Runner.Step();
        CurrencyManager.Money = 40;
        _f.Runner.Step();
        // Removes the key without telling the manager, which still holds 40. The key can only
        // return if assigning an unchanged amount writes it again.
        PlayerPrefs.DeleteKey("Currency:Money");
        var changes = RecordChanges();

        CurrencyManager.Money = 40;

        Assert.Equal(new[] { ("Money", 40, 0) }, changes);
        // The default of -1 tells a missing key apart from any stored amount.
        Assert.Equal(40, PlayerPrefs.GetInt("Currency:Money", -1));
    }

    [Fact]
    public void A_panel_follows_only_its_own_currency()
    {
        var canvas = UiBuilder.CreateCanvas("Hud");
        var gems = CurrencyPanel.Create(canvas.transform, 1, useBigIcon: true);
        BuildManager();
        _f.Runner.Step();

        CurrencyManager.Money = 900;
        // Money has just changed to 900, so a panel that reacted to every currency would no longer
        // show 0.
        Assert.Equal("0", gems.Text!.text);
        CurrencyManager.Instance.Elements[1].Value = 5;
        Assert.Equal("5", gems.Text.text);
        Assert.Same(CurrencyManager.Instance.Elements[1].BigIcon, gems.Icon!.sprite);
    }

    [Fact]
    public void A_panel_made_before_the_manager_initializes_shows_the_loaded_amount()
    {
        PlayerPrefs.SetInt("Currency:Money", 250000);
        var canvas = UiBuilder.CreateCanvas("Hud");
        // Inside the scope, start-up is held back until both objects exist, so the panel is really
        // there before the manager loads its amounts.
        using (BuildScope.Open())
        {
            CurrencyPanel.Create(canvas.transform, 0);
            BuildManager();
        }

        var panel = Object.FindObjectOfType<CurrencyPanel>()!;
        _f.Runner.Step();
        Assert.Equal("250000", panel.Text!.text);
    }

    [Fact]
    public void ToInt_is_the_position_in_the_list_or_minus_one()
    {
        var manager = BuildManager();
        // Shares its name with the first currency but is not in the list, so a lookup by name
        // would return 0 where -1 is expected.
        var stranger = ScriptableObject.CreateInstance<CurrencyItem>();
        stranger.Name = "Money";

        Assert.Equal(new[] { 0, 1, 2 }, manager.Elements.Select(e => e.ToInt()));
        Assert.Equal(-1, stranger.ToInt());
    }

    [Fact]
    public void Currency_names_keep_the_names_of_their_first_use()
    {
        var manager = BuildManager();
        // This first read fixes the names. The rename and the removal that follow must not show,
        // and later reads must return the very same object.
        var names = CurrencyManager.CurrencyNames;
        manager.Elements[0].Name = "Renamed";
        manager.Elements.RemoveAt(2);

        Assert.Same(names, CurrencyManager.CurrencyNames);
        Assert.Equal(new[] { "Money", "Gems", "ChestKeys" }, CurrencyManager.CurrencyNames);
    }

    [Fact]
    public void The_daily_bonus_adds_money_and_says_so()
    {
        var manager = BuildManager();
        _f.Runner.Step();
        CurrencyManager.Money = 100;

        manager.GetDailyBonusMoney(50);

        Assert.Equal(150, CurrencyManager.Money);
        // Counts the message, so announcing the bonus twice would fail even with the right amount.
        Assert.Equal(1, _f.CountLogged("Got 50 money!"));
    }

    [Fact]
    public void Debug_grants_check_the_list()
    {
        var manager = BuildManager();
        _f.Runner.Step();

        // Index 2 is the chest keys, so the two grants land on different currencies and cannot
        // hide each other.
        manager.DEBUG_GetCurrency(2, 5);
        manager.DEBUG_GetMoney(7);
        Assert.Equal(5, CurrencyManager.ChestKeys!.Value);
        Assert.Equal(7, CurrencyManager.Money);

        // An empty slot and then a missing list must each end in a warning, not an exception. The
        // slot goes first because it needs the list to be there.
        manager.Elements[1] = null!;
        manager.DEBUG_GetCurrency(1, 5);
        Assert.True(_f.Logged("CurrencyManager.Elements[1] is NULL", LogSeverity.Warning));

        manager.Elements = null!;
        manager.DEBUG_GetMoney(5);
        Assert.True(_f.Logged("CurrencyManager.Elements is NULL", LogSeverity.Warning));
    }

    [Fact]
    public void A_manager_without_a_list_loads_nothing()
    {
        using (BuildScope.Open())
        {
            var manager = new GameObject("Currencies").AddComponent<CurrencyManager>();
            // The list is cleared before the scope closes, so start-up already finds it null.
            manager.Elements = null!;
        }

        // The text has to match the logged message letter for letter. The absence of the element
        // count shows that loading stopped before it.
        Assert.True(_f.Logged("Elemenys is NULL"));
        Assert.False(_f.Logged("total elements:"));
    }

    [Fact]
    public void The_debug_widget_grants_9999_of_the_chosen_currency()
    {
        var canvas = UiBuilder.CreateCanvas("Debug");
        CurrencyDebug widget;
        // The dropdown and the button are assigned within the scope, so the widget has them when
        // it starts and can replace the placeholder entry with the currency names.
        using (BuildScope.Open())
        {
            widget = new GameObject("CurrencyDebug").AddComponent<CurrencyDebug>();
            widget.transform.SetParent(canvas.transform, false);
            widget.Dropdown = UiBuilder.CreateDropdown("Dropdown", canvas.transform, new[] { "placeholder" });
            widget.Button = UiBuilder.CreateButton("Grant", canvas.transform, "+9999");
            BuildManager();
        }

        _f.Runner.Step();
        Assert.Equal(new[] { "Money", "Gems", "ChestKeys" }, widget.Dropdown.options.Select(o => o.text));
        Assert.Same(CurrencyManager.Instance.Elements[0], widget.Chosen);

        // Setting the value has to reach the widget as a change of choice; the money check proves
        // the grant did not go to the first entry, chosen at start.
        widget.Dropdown.value = 2;
        widget.Button.onClick.Invoke();
        Assert.Equal(9999, CurrencyManager.ChestKeys!.Value);
        Assert.Equal(0, CurrencyManager.Money);

        // Only the label is changed, and index 1 still exists in the currency list. The exception
        // therefore shows that OnChange finds the currency by the option's text, not by its
        // position.
        widget.Dropdown.options[1].text = "Nothing";
        var error = Assert.Throws<InvalidOperationException>(() => widget.OnChange(1));
        Assert.Equal("Currency not found", error.Message);
    }
}
