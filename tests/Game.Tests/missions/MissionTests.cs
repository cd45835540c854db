/*
 * Follows missions from raised events to progress, saved text, claims and the panels that show
 * them. Launch builds a TestScriptWithActions, a listener keeper and a MissionManager, then steps
 * once so that the manager restores or draws its missions. A test raises events on _script and
 * reads the result from the manager and from the text under ActiveMissions_Key, where entries of
 * the form id:progress:claimed are joined by semicolons. Restart, optionally with a prepared text,
 * followed by another Launch stands for the next start of the game. Other tests use Mission,
 * MissionPrefData, MissionGui or MissionContent without a manager.
 */
using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Gui;
using Tarvex.Manager.MissionManager;
using Tarvex.Utils.RichEvents;

namespace SmashHeat.Game.Tests.Missions;

/// <summary>Missions counting the events of a test component, with the real preference store across restarts.</summary>
[Collection("Engine")]
public sealed class MissionTests : IDisposable
{
    private readonly PlatformFixture _f = new();
    private TestScriptWithActions _script = null!;

    public void Dispose() => _f.Dispose();

    /// <summary>A small catalogue: ids 1-4 count "Tick" (one per raise) or "Int" (the raised value).</summary>
    private static List<Mission> Catalogue(int count = 4)
    {
        // New objects on each call, so after a restart any progress must come from the saved text
        // and not from a mission kept in memory.
        var all = new List<Mission>
        {
            new() { Id = 1, Name = "Tick 3", Listener = new RichEventListener { Name = "Tick" }, TargetAmount = 3, MoneyReward = 100 },
            new() { Id = 2, Name = "Sum 10", Listener = new RichEventListener { Name = "Int" }, TargetAmount = 10, MoneyReward = 200, KeyReward = 2 },
            new() { Id = 3, Name = "Tick 5", Listener = new RichEventListener { Name = "Tick" }, TargetAmount = 5, MoneyReward = 300 },
            new() { Id = 4, Name = "Raw 50", Listener = new RichEventListener { Name = "Int" }, TargetAmount = 50, ProgressType = MissionProgressType.Raw, MoneyReward = 400 },
        };
        // Takes missions from the front, so Catalogue(3) lacks id 4. A count above 4 throws.
        return all.GetRange(0, count);
    }

    /// <summary>
    /// Builds the scene and returns a manager that has started. Call it after Restart when a test
    /// needs a given saved text, since the text is read during the step. It also replaces _script,
    /// so events must be raised on the newest one.
    /// </summary>
    private MissionManager Launch(int max = 3, List<Mission>? missions = null, bool withCurrencies = false)
    {
        MissionManager manager;
        using (BuildScope.Open())
        {
            _script = new GameObject("Actions").AddComponent<TestScriptWithActions>();
            if (withCurrencies)
            {
                new GameObject("Currencies").AddComponent<CurrencyManager>();
            }

            var go = new GameObject("Missions");
            var keeper = go.AddComponent<RichEventListenerKeeper>();
            // Missions find their event by listener name: "Tick" and "Int" here must match the
            // names used in Catalogue.
            keeper.Listeners.Add(new RichEventListener { Name = "Tick", Script = _script, EventName = nameof(TestScriptWithActions.ParameterlessAction) });
            keeper.Listeners.Add(new RichEventListener { Name = "Int", Script = _script, EventName = nameof(TestScriptWithActions.IntAction) });
            manager = go.AddComponent<MissionManager>();
            manager.ListenerKeeper = keeper;
            manager.Missions = missions ?? Catalogue();
            manager.MaxActiveMissions = max;
        }

        _f.Runner.Step();
        Assert.True(MissionManager.Initialized);
        return manager;
    }

    /// <summary>
    /// The text is stored after the fixture's restart, so it is what the next Launch finds. Without
    /// an argument, the text of the previous run stays in place.
    /// </summary>
    private void Restart(string? savedText = null)
    {
        _f.Restart();
        if (savedText is not null)
        {
            PlayerPrefs.SetString(MissionManager.ActiveMissions_Key, savedText);
        }
    }

    /// <summary>
    /// Single throws when the id is missing or active twice, so each use also checks that the
    /// mission is active exactly once.
    /// </summary>
    private static Mission Active(MissionManager manager, int id) => manager.ActiveMissions.Single(m => m.Id == id);

    /// <summary>
    /// Only the flag "1" means claimed; "0" and "2" both give false. A fourth field is ignored, and
    /// signs and surrounding spaces in the numbers are accepted.
    /// </summary>
    [Theory]
    [InlineData("4:12:1", 4, 12, true)]
    [InlineData("4:12:1:9", 4, 12, true)]
    [InlineData("4:12:0", 4, 12, false)]
    [InlineData("4:12:2", 4, 12, false)]
    [InlineData("-3:0:0", -3, 0, false)]
    [InlineData(" 5 : +7 :0", 5, 7, false)]
    [InlineData("7:-20:0", 7, -20, false)]
    public void An_entry_parses_to_id_progress_and_claimed(string text, int id, int progress, bool claimed)
    {
        var data = MissionPrefData.MissionDataFromString(text)!;

        Assert.Equal((id, progress, claimed), (data.Id, data.Progress, data.Claimed));
    }

    /// <summary>
    /// Covers too few fields, empty or non-numeric fields, wrong separators, a fraction and a
    /// number beyond the int range. All give the same FormatException, so a caller has one failure
    /// to handle.
    /// </summary>
    [Theory]
    [InlineData("4:12")]
    [InlineData("4:x:0")]
    [InlineData("4:12:")]
    [InlineData("::")]
    [InlineData("4")]
    [InlineData("99999999999:0:0")]
    [InlineData("4;12;0")]
    [InlineData("1.5:2:0")]
    public void A_damaged_entry_fails_with_wrong_mission_string(string text)
    {
        var e = Assert.Throws<FormatException>(() => MissionPrefData.MissionDataFromString(text));
        Assert.Equal("Wrong mission string", e.Message);
    }

    /// <summary>
    /// An empty entry gives null and not an exception. Writing uses the current amount, not the
    /// target of 100, and keeps negative numbers.
    /// </summary>
    [Fact]
    public void An_empty_entry_is_nothing_and_a_mission_writes_id_amount_and_flag()
    {
        Assert.Null(MissionPrefData.MissionDataFromString(""));
        var mission = new Mission { Id = -3, TargetAmount = 100 };
        mission.SetDataFromPrefs(-12, claimed: true);

        Assert.Equal("-3:-12:1", MissionPrefData.MissionToString(mission));
    }

    /// <summary>
    /// From 4, Add takes any sign (4 - 3 = 1), AddPositive and AddNegative ignore values of the
    /// other sign and zero, and Raw replaces the amount (9 gives 9). An ignored value must not
    /// raise OnChanged either. The target of 100 keeps completion out of the way.
    /// </summary>
    [Theory]
    [InlineData(MissionProgressType.Add, 4, 3, 7, 1)]
    [InlineData(MissionProgressType.Add, 4, -3, 1, 1)]
    [InlineData(MissionProgressType.AddPositive, 4, 0, 4, 0)]
    [InlineData(MissionProgressType.AddPositive, 4, 2, 6, 1)]
    [InlineData(MissionProgressType.AddPositive, 4, -2, 4, 0)]
    [InlineData(MissionProgressType.AddNegative, 4, -2, 2, 1)]
    [InlineData(MissionProgressType.AddNegative, 4, 2, 4, 0)]
    [InlineData(MissionProgressType.AddNegative, 4, 0, 4, 0)]
    [InlineData(MissionProgressType.Raw, 4, 9, 9, 1)]
    [InlineData(MissionProgressType.Raw, 4, 1, 1, 1)]
    public void Each_progress_type_changes_the_amount_its_own_way(MissionProgressType type, int start, int value, int expected, int changes)
    {
        var mission = new Mission { Id = 1, Name = "m", TargetAmount = 100, ProgressType = type };
        mission.SetDataFromPrefs(start, false);
        var changed = 0;
        mission.OnChanged += _ => changed++;

        mission.OnTrigger(value);

        Assert.Equal(expected, mission.CurrentAmount);
        Assert.Equal(changes, changed);
    }

    [Fact]
    public void Reaching_the_target_announces_the_change_then_completion_once_and_later_triggers_are_ignored()
    {
        var mission = new Mission { Id = 4, Name = "Raw 50", TargetAmount = 50, ProgressType = MissionProgressType.Raw };
        var events = new List<string>();
        mission.OnChanged += m => events.Add("changed " + m.CurrentAmount);
        mission.OnComplete += m => events.Add("complete " + m.CurrentAmount);

        // The raw 60 passes the target of 50 and completes the mission. Setting 70 directly still
        // announces a change but no second completion, and the trigger of 10 is dropped because
        // the mission is complete.
        mission.OnTrigger(60);
        mission.CurrentAmount = 70;
        mission.OnTrigger(10);

        Assert.Equal(new[] { "changed 60", "complete 60", "changed 70" }, events);
        Assert.Equal(70, mission.CurrentAmount);
        Assert.True(mission.Complete);
    }

    /// <summary>
    /// Loading must not raise OnComplete, or a mission finished earlier would be announced again at
    /// each start. It stays active because it has not been claimed.
    /// </summary>
    [Fact]
    public void A_mission_restored_at_its_target_is_complete_without_announcing_it()
    {
        var mission = new Mission { Id = 1, TargetAmount = 3 };
        var completed = 0;
        mission.OnComplete += _ => completed++;

        mission.SetDataFromPrefs(3, claimed: false);

        Assert.True(mission.Complete);
        Assert.True(mission.Active);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void A_first_start_draws_the_missions_saves_them_and_the_next_start_restores_their_progress()
    {
        var manager = Launch();

        Assert.True(_f.Logged("Data is NULL", LogSeverity.Warning));
        Assert.True(_f.Logged("Missions found: 0, generating new..."));
        Assert.Equal(3, manager.ActiveMissions.Count);
        Assert.Equal(3, manager.ActiveMissions.Select(m => m.Id).Distinct().Count());
        var saved = PlayerPrefs.GetString(MissionManager.ActiveMissions_Key);
        Assert.Equal(string.Join(";", manager.ActiveMissions.Select(m => m.Id + ":0:0")), saved);

        // Any three of the four missions include at least one "Tick" and one "Int" mission, so
        // some progress is certain whichever were drawn.
        _script.Raise_ParameterlessAction();
        _script.Raise_IntAction(4);
        var progress = manager.ActiveMissions.ToDictionary(m => m.Id, m => m.CurrentAmount);
        Assert.Contains(progress.Values, v => v > 0);
        var order = manager.ActiveMissions.Select(m => m.Id).ToList();

        Restart();
        var again = Launch();

        // Order matters as well as progress: the restored list must keep the places from before.
        // Nothing saves explicitly here, so the triggers themselves must have updated the stored
        // text.
        Assert.Equal(order, again.ActiveMissions.Select(m => m.Id));
        Assert.Equal(progress, again.ActiveMissions.ToDictionary(m => m.Id, m => m.CurrentAmount));
        Assert.Equal(PlayerPrefs.GetString(MissionManager.ActiveMissions_Key), MissionManager.ActiveMissionsString);
    }

    /// <summary>
    /// With three missions for three places there is nothing to spare, and the draw must still end.
    /// The ids are sorted because the draw order is not fixed.
    /// </summary>
    [Fact]
    public void A_catalogue_of_exactly_the_active_count_makes_every_mission_active()
    {
        var manager = Launch(max: 3, missions: Catalogue(3));

        Assert.Equal(new[] { 1, 2, 3 }, manager.ActiveMissions.Select(m => m.Id).Order());
    }

    [Fact]
    public void Two_missions_following_the_same_listener_both_count_every_trigger()
    {
        // Missions 1 and 3 share "Tick", so two raises bring both to 2 while the "Int" mission
        // stays at 0. The saved order 1, 3, 2 survives the update.
        Restart("1:0:0;3:0:0;2:0:0");
        var manager = Launch();

        _script.Raise_ParameterlessAction();
        _script.Raise_ParameterlessAction();

        Assert.Equal(2, Active(manager, 1).CurrentAmount);
        Assert.Equal(2, Active(manager, 3).CurrentAmount);
        Assert.Equal(0, Active(manager, 2).CurrentAmount);
        Assert.Equal("1:2:0;3:2:0;2:0:0", PlayerPrefs.GetString(MissionManager.ActiveMissions_Key));
    }

    /// <summary>
    /// Each row holds a saved text, a message that must be logged, and the ids that survive. A
    /// trailing semicolon counts as an empty entry, a repeated id is kept once, and a claimed entry
    /// is dropped even though it parses.
    /// </summary>
    public static TheoryData<string, string, int[]> DamagedTexts => new()
    {
        { "4:12", "Wrong mission string [4:12]", System.Array.Empty<int>() },
        { "2:3:0;4:x:0", "Wrong mission string [4:x:0]", new[] { 2 } },
        { "garbage;;\u0000:1:1", "Wrong mission string [garbage]", System.Array.Empty<int>() },
        { "2:3:0;", "Data is NULL", new[] { 2 } },
        { "9:5:0;2:3:0", "Mission with ID [9] not found", new[] { 2 } },
        { "2:3:0;2:8:0", "Mission with ID [2] is saved twice", new[] { 2 } },
        { "1:3:1;2:3:0", "Mission with ID [1] was claimed", new[] { 2 } },
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void A_damaged_saved_text_is_logged_and_its_bad_entries_are_replaced_by_fresh_missions(string text, string logged, int[] kept)
    {
        Restart(text);
        var manager = Launch();

        Assert.True(_f.Logged(logged));
        Assert.True(MissionManager.Initialized);
        Assert.Equal(3, manager.ActiveMissions.Count);
        // Survivors come first, in saved order, and fresh missions fill the places up to three. In
        // "9:5:0;2:3:0", mission 2 therefore moves to the front.
        Assert.Equal(kept, manager.ActiveMissions.Take(kept.Length).Select(m => m.Id));
        Assert.Equal(3, manager.ActiveMissions.Select(m => m.Id).Distinct().Count());
        Assert.Equal(3, MissionManager.ActiveMissionsString.Split(';').Length);
        // The text is rewritten after the repair, so each entry must parse again and the damage
        // does not return at the next start.
        foreach (var entry in MissionManager.ActiveMissionsString.Split(';'))
        {
            Assert.NotNull(MissionPrefData.MissionDataFromString(entry));
        }
    }

    [Fact]
    public void A_claim_pays_money_and_keys_once_and_a_new_mission_takes_the_place()
    {
        // With 2, 1 and 3 active, mission 4 is the only one left to draw, which makes the
        // replacement predictable.
        Restart("2:0:0;1:0:0;3:0:0");
        var manager = Launch(withCurrencies: true);
        CurrencyManager.Money = 50;
        var sum = Active(manager, 2);

        // Claim refuses a mission below its target. The raised 12 passes the target of 10, so the
        // next call pays, and a repeat is refused: money goes 50 + 200 = 250 once.
        Assert.False(manager.Claim(sum));
        _script.Raise_IntAction(12);
        Assert.True(manager.Claim(sum));
        Assert.False(manager.Claim(sum));

        Assert.Equal(250, CurrencyManager.Money);
        Assert.Equal(2, CurrencyManager.ChestKeys!.Value);
        // The replacement takes the claimed mission's own place, not the end of the list.
        Assert.Equal(new[] { 4, 1, 3 }, manager.ActiveMissions.Select(m => m.Id));
        Assert.False(sum.Active);
        Assert.Equal("4:0:0;1:0:0;3:0:0", PlayerPrefs.GetString(MissionManager.ActiveMissions_Key));

        // The claimed mission no longer counts; its replacement does.
        _script.Raise_IntAction(7);
        Assert.Equal(0, sum.CurrentAmount);
        Assert.Equal(7, Active(manager, 4).CurrentAmount);
    }

    [Fact]
    public void A_claim_without_a_replacement_keeps_the_mission_claimed_and_the_next_start_frees_its_place()
    {
        // All three missions are active, so no replacement exists. Three ticks complete mission 1
        // (3 of 3) and bring mission 3 to 3 of 5.
        Restart("1:0:0;2:0:0;3:0:0");
        var manager = Launch(missions: Catalogue(3), withCurrencies: true);
        _script.Raise_ParameterlessAction();
        _script.Raise_ParameterlessAction();
        _script.Raise_ParameterlessAction();

        Assert.True(manager.Claim(Active(manager, 1)));

        // The claimed mission stays in its place with flag 1. On the next start that entry is
        // dropped and the place is drawn anew from a catalogue of four, while the money stays at
        // 100, so nothing is paid twice.
        Assert.Equal("1:3:1;2:0:0;3:3:0", PlayerPrefs.GetString(MissionManager.ActiveMissions_Key));
        Restart();
        var again = Launch(missions: Catalogue(4), withCurrencies: true);
        Assert.Equal(100, CurrencyManager.Money);
        // Mission 1 may be drawn again as a fresh one, so only a claimed copy is ruled out.
        Assert.DoesNotContain(again.ActiveMissions, m => m.Id == 1 && m.Claimed);
        Assert.Equal(3, again.ActiveMissions.Count);
    }

    [Fact]
    public void A_listener_that_cannot_bind_is_logged_and_the_others_still_count()
    {
        MissionManager manager;
        using (BuildScope.Open())
        {
            _script = new GameObject("Actions").AddComponent<TestScriptWithActions>();
            var go = new GameObject("Missions");
            var keeper = go.AddComponent<RichEventListenerKeeper>();
            // Names a type that listeners may not follow, so binding fails with an error. Launch
            // is not used because it binds "Tick" properly.
            keeper.Listeners.Add(new RichEventListener { Name = "Tick", ScriptType = "Process", EventName = "Exited" });
            keeper.Listeners.Add(new RichEventListener { Name = "Int", Script = _script, EventName = nameof(TestScriptWithActions.IntAction) });
            manager = go.AddComponent<MissionManager>();
            manager.ListenerKeeper = keeper;
            manager.Missions = Catalogue();
            // Four places for four missions make ids 1 and 2 both active, whatever the draw order.
            manager.MaxActiveMissions = 4;
        }

        _f.Runner.Step();
        _script.Raise_IntAction(5);

        Assert.True(MissionManager.Initialized);
        Assert.True(_f.Logged("\"Process\" is not a component listeners may follow", LogSeverity.Error));
        Assert.Equal(5, Active(manager, 2).CurrentAmount);
        Assert.Equal(0, Active(manager, 1).CurrentAmount);
    }

    [Fact]
    public void The_screen_fills_only_with_as_many_panels_as_missions_and_its_bars_follow_progress()
    {
        var gui = new GameObject("Gui").AddComponent<MissionGui>();
        // ToList matters: without it, each pass over the sequence would create new panels, and the
        // checks would look at other objects than the GUI holds.
        var panels = Enumerable.Range(0, 3).Select(i =>
        {
            var panel = new GameObject("Panel" + i).AddComponent<MissionPanel>();
            panel.ProgressBar = new GameObject("Bar" + i).AddComponent<SmashHeat.Engine.UI.Image>();
            return panel;
        }).ToList();
        gui.Panels.AddRange(panels);
        var missions = Catalogue(2);

        // Three panels for two missions is refused as a whole: an error is logged and not even the
        // first two panels are filled.
        gui.FillMissions(missions);
        Assert.True(_f.Logged("Panels: 3\nActive Missions: 2", LogSeverity.Error));
        Assert.All(panels, p => Assert.Null(p.Mission));

        gui.Panels.RemoveAt(2);
        // Mission 2 has a target of 10, so 5 gives a bar of 0.5. The later 15 moves the bar
        // without another fill and stops at 1.
        missions[1].CurrentAmount = 5;
        gui.FillMissions(missions);
        Assert.Equal(0.5f, panels[1].ProgressBar!.fillAmount, 3);
        missions[1].CurrentAmount = 15;
        Assert.Equal(1f, panels[1].ProgressBar!.fillAmount, 3);
    }

    /// <summary>
    /// Runs on the real content files. Each mission must name a listed listener, and each
    /// listener's type and event must resolve in RichEventCatalog.Game, so a misspelt name in the
    /// content fails here.
    /// </summary>
    [Fact]
    public void The_content_catalogue_has_at_least_fifteen_missions_over_listed_events_with_money_and_some_keys()
    {
        var (listeners, missions, max) = MissionContent.Load();

        Assert.True(missions.Count >= 15, missions.Count + " missions");
        Assert.Equal(MissionManager.DefaultMaxMissions, max);
        Assert.Equal(missions.Count, missions.Select(m => m.Id).Distinct().Count());
        Assert.All(missions, m => Assert.True(m.MoneyReward > 0 && m.TargetAmount > 0, m.Name));
        Assert.Contains(missions, m => m.KeyReward > 0);
        Assert.All(missions, m => Assert.Contains(listeners, l => l.Name == m.Listener.Name));
        Assert.All(listeners, l =>
        {
            var type = RichEventCatalog.Game.ComponentType(l.ScriptType);
            Assert.True(type is not null && RichEventCatalog.Game.FindEvent(type, l.EventName) is not null, l.Name);
        });
    }
}
