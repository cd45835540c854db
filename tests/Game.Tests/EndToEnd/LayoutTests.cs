/*
 * Steps one game through menu, hints, settings, garage, countdown, race and result at a given
 * window size, and measures the screen rectangles of named elements on the way. Check returns the
 * rectangles it measured, and the helpers for the car, the garage hint and the podium compare
 * those with what else must stay visible. Layout problems are added to a shared list that is
 * asserted at the very end, so one run reports them together, while a game that fails to reach a
 * state stops the test at once. The screens follow one another in the same fixture, so each step
 * must leave the game ready for the next.
 */
using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// Each main screen of the game at each window size the game is played in: the named elements
/// a player reads or presses lie inside the window and do not cover one another; a closed
/// panel is not on the screen.
/// </summary>
[Collection("Engine")]
public sealed class LayoutTests
{
    /// <summary>
    /// Turns seconds into simulation steps: a limit of 5 seconds becomes about 300 steps.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Two portrait sizes, two landscape sizes and a small square one, each run as its own case.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 540, 960 }, { 720, 1280 }, { 1280, 720 }, { 1920, 1080 }, { 400, 400 } };

    /// <summary>
    /// Check compares each pair in a list, so no entry may contain another one; that is why the
    /// start control is represented by its Call text. A leading "?" marks an entry that may be
    /// absent.
    /// </summary>
    private static readonly string[] Menu =
    {
        "GameUI/MainUI/Title", "GameUI/MainUI/StartButton/Call", "GameUI/MainUI/BoostButton", "GameUI/MainUI/GarageButton",
        "GameUI/TopBar/Wallet", "GameUI/TopBar/SettingsButton", "GameUI/RoundUI/TextRound", "?GameUI/RoundUI/Heats/FirstRound", "GameUI/RoundUI/Heats/SecondRound", "GameUI/RoundUI/Heats/Level", "GameUI/Hud/LevelProgressUI",
        "GameUI/MainUI/MissionsButton", "GameUI/MainUI/ChestsButton", "GameUI/MainUI/DailyBonusButton", "?GameUI/MainUI/HoldHint",
    };

    private const string MenuHint = "GameOverlays/Tutorials/TutorialWrapper/TutorialMenu";

    private const string GarageHint = "GameOverlays/Tutorials/TutorialWrapper/TutorialGarage";

    /// <summary>What the menu draws over the waiting car: the car must stay in sight between them.</summary>
    private static readonly string[] OverCar = { "GameUI/MainUI/StartButton/Call", MenuHint };

    private static readonly string[] Race =
    {
        "GameUI/Hud/RaceHud/PlaceText", "GameUI/Hud/RaceHud/Speedometer", "GameUI/Hud/RaceHud/Pedal", "GameUI/Hud/LevelProgressUI",
    };

    private static readonly string[] Result =
    {
        "GameUI/ResultScreen/Details/Money", "GameUI/ResultScreen/Details/Claim",
        "GameUI/ResultScreen/Details/Continue", "?GameUI/RoundUI/Heats/FirstRound", "GameUI/RoundUI/Heats/SecondRound", "GameUI/RoundUI/Heats/Level", "GameUI/TopBar/Wallet", "GameUI/TopBar/SettingsButton",
    };

    /// <summary>
    /// Just one of these may be shown after a heat; the test picks it with Single, which throws on
    /// none or on several.
    /// </summary>
    private static readonly string[] Verdicts = { "GameUI/ResultScreen/WinText", "GameUI/ResultScreen/SecondPlaceText", "GameUI/ResultScreen/DefeatText" };

    private static readonly string[] Garage =
    {
        "GarageMenu/GarageScreen/TopBar/Nick", "GarageMenu/GarageScreen/TopBar/Wallet", "GarageMenu/GarageScreen/TopBar/Close",
        "GarageMenu/GarageScreen/Title/CarName", "GarageMenu/GarageScreen/PreviousCar", "GarageMenu/GarageScreen/NextCar",
        "GarageMenu/GarageScreen/Sheet", "GarageMenu/GarageScreen/Tabs",
    };

    private static readonly string[] Settings =
    {
        "SettingsCanvas/SettingsPanel/Card",
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_main_screen_keeps_its_elements_inside_the_window_and_apart(int width, int height)
    {
        using var fx = new GameFixture();
        Screen.SetSize(width, height);
        bool RunUntil(Func<bool> done, float seconds) => fx.Runner.RunUntil(done, (int)(seconds / Frame));
        var faults = new List<string>();
        // The director creates the car only after some steps, and the menu checks below need it.
        Assert.True(RunUntil(() => fx.Director.PlayerCar is not null, 5f));
        fx.Runner.Step(30);

        var menuRects = Check("menu", Menu, faults);
        CarIsClear("menu", fx.Director.PlayerCar!, menuRects, faults);
        ClosedPanelIsOff("SettingsCanvas/SettingsPanel/Card", faults);

        // The garage hint a player meets back in the menu after a lost heat.
        fx.Director.Levels.CheckMenuTutorial(wasFirstHeat: false, playerLost: true);
        fx.Runner.Step(5);
        // The hint joins the whole menu list, so it is also checked against each menu element, not
        // only against the car.
        var hintRects = Check("menu hint", Menu.Append(MenuHint).ToArray(), faults);
        CarIsClear("menu hint", fx.Director.PlayerCar!, hintRects, faults);
        // The hint's action leads into the garage, where the garage's own hint is expected next.
        UiScriptPlayer.Play($"click {MenuHint}/Action", "test");
        fx.Runner.Step(10);
        var garageHintRects = Check("garage hint", Garage.Append(GarageHint).ToArray(), faults);
        BelowTheTurntable(garageHintRects, faults);
        UiScriptPlayer.Play($"click {GarageHint}/Action", "test");
        // Closes the garage again, since the next click needs the menu's settings button.
        GarageMenu.Instance.SetActive(false);
        fx.Runner.Step(10);

        UiScriptPlayer.Play("click GameUI/TopBar/SettingsButton", "test");
        fx.Runner.Step(40);
        Check("settings", Settings, faults);
        UiScriptPlayer.Play("click SettingsCanvas/SettingsPanel/Card/Close", "test");
        fx.Runner.Step(40);
        ClosedPanelIsOff("SettingsCanvas/SettingsPanel/Card", faults);

        MenuScreen.OpenGarage();
        fx.Runner.Step(10);
        // Checked a second time because the garage now stands without its hint, opened through the
        // menu's own method.
        Check("garage", Garage, faults);
        GarageMenu.Instance.SetActive(false);
        fx.Runner.Step(10);

        // The bunched starts are measured in the countdown, before the race state is reached, so
        // the bots can be moved without putting them back.
        fx.Director.SetCountdown();
        fx.Runner.Step(5);
        foreach (var (name, left, right) in Bunched)
        {
            LabelsOfBunchedCars(name, fx.Director, left, right, faults, Array.Empty<string>());
        }

        // Holding the trigger before the race state begins would not test the racing HUD, so the
        // state is awaited first.
        Assert.True(RunUntil(() => GameStateManager.State == GameState.GameProcess, 10f));
        Input.SetAxis(RaceSimulation.TriggerAxis, 1f);
        fx.Runner.Step(60);
        Check("race", Race, faults);
        // Bots just behind the player while racing, then back where they were so the heat runs on as it would.
        var behind = Bunched.Single(b => b.Name == "just behind");
        var bots = new[] { fx.Director.BotOneSmash!.transform, fx.Director.BotTwoSmash!.transform };
        // ToArray reads the positions now; a lazy query would be evaluated only after the bots
        // were moved and would restore the wrong places.
        var before = bots.Select(b => b.position).ToArray();
        LabelsOfBunchedCars("race, " + behind.Name, fx.Director, behind.Left, behind.Right, faults, BottomRow);
        for (var i = 0; i < bots.Length; i++)
        {
            bots[i].position = before[i];
        }

        var driver = new ScriptedDriver();
        // The condition also drives: on each evaluation it sets the trigger from the driver's
        // decision, until the director has coins to show or about 10800 steps have passed.
        Assert.True(RunUntil(() =>
        {
            Input.SetAxis(RaceSimulation.TriggerAxis, driver.Hold(fx.Director) ? 1f : 0f);
            return fx.Director.NeedToShowCoins;
        }, 180f));
        Input.SetAxis(RaceSimulation.TriggerAxis, 0f);
        // About 240 steps give the result screen and the podium time to settle before they are
        // measured.
        fx.Runner.Step((int)(4f / Frame));
        var verdict = Verdicts.Single(p => UiAutomation.Find(p) is { } v && UiAutomation.IsShown(v));
        var resultRects = Check("result", Result.Append(verdict).ToArray(), faults);
        PodiumIsSeen(fx.Director, resultRects, faults);

        // The window size heads the message, followed by one line for each fault found on the way.
        Assert.True(faults.Count == 0, $"{width}x{height}:\n" + string.Join("\n", faults));
    }

    /// <summary>Where the two bots stand, from the player's car, in the bunched starts whose name labels are checked.</summary>
    private static readonly (string Name, Vector3 Left, Vector3 Right)[] Bunched =
    {
        ("side by side", new Vector3(-1.1f, 0f, 2.2f), new Vector3(1.1f, 0f, 2.6f)),
        ("nose to tail", new Vector3(0.3f, 0f, 3f), new Vector3(-0.2f, 0f, 4.5f)),
        ("at the edges", new Vector3(-4.6f, 0f, 0.5f), new Vector3(4.6f, 0f, 1f)),
        ("just behind", new Vector3(0.4f, 0f, -9f), new Vector3(-1.2f, 0f, -7f)),
        ("one far wide", new Vector3(-9f, 0f, 0f), new Vector3(7f, 0f, 14f)),
    };

    /// <summary>The race HUD's controls along the bottom edge.</summary>
    private static readonly string[] BottomRow = { "GameUI/Hud/RaceHud/Speedometer", "GameUI/Hud/RaceHud/Pedal" };

    /// <summary>
    /// The bots put around the player's car: their name labels show, inside the window, clear of
    /// each other, of the ad banner and of the elements named in <paramref name="clearOf"/>.
    /// </summary>
    private static void LabelsOfBunchedCars(string name, LevelManager director, Vector3 left, Vector3 right, List<string> faults, string[] clearOf)
    {
        var player = director.PlayerCar!.transform;
        var bots = new[] { director.BotOneSmash!, director.BotTwoSmash! };
        // Places are seen from the player: X to the right, Z ahead. So (-1.1, 0, 2.2) means 1.1 to
        // the left and 2.2 in front, and becomes the world offset (1.1, 0, -2.2).
        var places = new[] { left, right };
        for (var i = 0; i < bots.Length; i++)
        {
            // The race heads towards −z, so the player's left is +x.
            bots[i].transform.position = player.position + new Vector3(-places[i].X, places[i].Y, -places[i].Z);
        }

        // Only the interface is refreshed, with no game step, so the labels are measured while the
        // bots still stand where they were put.
        UiSystem.instance.Refresh();
        var labels = new List<(string Path, Rect Rect)>();
        for (var i = 0; i < bots.Length; i++)
        {
            var bot = bots[i];
            var text = bot.NicknameText!;
            // A hidden label is a fault in itself and is left out of the list, so the later
            // comparisons work with the labels that remain.
            if (!UiAutomation.IsShown(text.gameObject, out var why))
            {
                faults.Add($"bunched {name}: bot {i + 1}'s name label is not shown ({why})");
                continue;
            }

            // The name is one line that may run out of its rectangle on the right.
            var r = text.rectTransform.GetScreenRect();
            // The preferred width is in canvas units and needs this scale to become pixels: with a
            // left edge at 100, a width of 80 and a scale of 1.5, the label reaches at least to
            // 220.
            var scale = text.canvas!.scaleFactor * text.canvas.worldScale;
            r = Rect.MinMaxRect(r.xMin, r.yMin, MathF.Max(r.xMax, r.xMin + text.preferredWidth * scale), r.yMax);
            var flag = text.transform.parent!.Find("Flag");
            // A visible flag belongs to the label, so the rectangle grows to the outermost edges
            // of both.
            if (flag is not null && flag.gameObject.activeInHierarchy)
            {
                var f = flag.GetComponent<RectTransform>()!.GetScreenRect();
                r = Rect.MinMaxRect(MathF.Min(r.xMin, f.xMin), MathF.Min(r.yMin, f.yMin), MathF.Max(r.xMax, f.xMax), MathF.Max(r.yMax, f.yMax));
            }

            labels.Add(($"bot {i + 1}'s label \"{text.text}\"", r));
        }

        var window = new Rect(0f, 0f, Screen.width, Screen.height);
        Assert.True(Saffrix.IsBannerShown, "the race shows the ad banner");
        // The banner strip is compared in each case, and the caller's paths come on top of it; all
        // of them must exist, as their rectangles are read without a null check.
        var covers = clearOf.Prepend("SaffrixBanner/Strip").Select(p => (Path: p, Rect: UiAutomation.Find(p)!.GetComponent<RectTransform>()!.GetScreenRect())).ToList();
        foreach (var (path, r) in labels)
        {
            // Stricter than Check: a label has to stay half a pixel inside the window, where Check
            // lets an element reach half a pixel outside.
            if (r.xMin < 0.5f || r.yMin < 0.5f || r.xMax > window.xMax - 0.5f || r.yMax > window.yMax - 0.5f)
            {
                faults.Add($"bunched {name}: {path} leaves the window ({Describe(r)})");
            }

            foreach (var cover in covers.Where(c => Overlap(r, c.Rect)))
            {
                faults.Add($"bunched {name}: {path} ({Describe(r)}) lies under {cover.Path} ({Describe(cover.Rect)})");
            }
        }

        // With one label hidden there is no pair to compare, and the missing one has already been
        // reported.
        if (labels.Count == 2 && Overlap(labels[0].Rect, labels[1].Rect))
        {
            faults.Add($"bunched {name}: {labels[0].Path} ({Describe(labels[0].Rect)}) overlaps {labels[1].Path} ({Describe(labels[1].Rect)})");
        }
    }

    /// <summary>Each car on the podium is in the picture and no element of the result covers it.</summary>
    private static void PodiumIsSeen(LevelManager director, List<(string Path, Rect Rect)> covers, List<string> faults)
    {
        var window = new Rect(0f, 0f, Screen.width, Screen.height);
        foreach (var car in new[] { director.CurrentFirst, director.CurrentSecond, director.CurrentThird })
        {
            // Places without an active car are skipped, not reported, so a podium with fewer than
            // three cars can pass.
            if (car is null || !car || !car.activeInHierarchy)
            {
                continue;
            }

            var rect = ScreenRectOf(car);
            if (rect.xMin < window.xMin || rect.yMin < window.yMin || rect.xMax > window.xMax || rect.yMax > window.yMax)
            {
                faults.Add($"podium: {car.name} leaves the picture ({Describe(rect)})");
            }

            foreach (var (path, cover) in covers)
            {
                if (Overlap(cover, rect))
                {
                    faults.Add($"podium: {path} ({Describe(cover)}) covers {car.name} ({Describe(rect)})");
                }
            }
        }
    }

    /// <summary>Where a car is drawn: the screen rectangle around its renderers' boxes.</summary>
    private static Rect ScreenRectOf(GameObject car)
    {
        var camera = Camera.main!;
        // Starting from the opposite extremes makes the first projected corner replace both
        // values.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var renderer in car.GetComponentsInChildren<Renderer>())
        {
            var b = renderer.bounds;
            // The three low bits of the counter choose minimum or maximum on X, Y and Z. Corner 5,
            // binary 101, takes the maximum X, the minimum Y and the maximum Z.
            for (var corner = 0; corner < 8; corner++)
            {
                var world = new Vector3((corner & 1) == 0 ? b.min.X : b.max.X, (corner & 2) == 0 ? b.min.Y : b.max.Y, (corner & 4) == 0 ? b.min.Z : b.max.Z);
                var p = camera.WorldToScreenPoint(world);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
        }

        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The menu's call and hint leave the waiting car in sight: neither covers its picture on the screen.</summary>
    private static void CarIsClear(string screen, GameObject car, List<(string Path, Rect Rect)> rects, List<string> faults)
    {
        // Other menu elements may overlap the car; only the paths in OverCar are held against it.
        var carRect = ScreenRectOf(car);
        foreach (var (path, rect) in rects.Where(r => OverCar.Contains(r.Path)))
        {
            if (Overlap(rect, carRect))
            {
                faults.Add($"{screen}: {path} ({Describe(rect)}) covers the car ({Describe(carRect)})");
            }
        }
    }

    /// <summary>The garage's car turns between its previous and next arrows: the hint stays below them.</summary>
    private static void BelowTheTurntable(List<(string Path, Rect Rect)> rects, List<string> faults)
    {
        var arrows = rects.Where(r => r.Path.EndsWith("/PreviousCar") || r.Path.EndsWith("/NextCar")).ToList();
        foreach (var (path, rect) in rects.Where(r => r.Path == GarageHint))
        {
            // Screen y grows downwards here, so the hint's top must not lie above an arrow's
            // bottom by more than half a pixel. With an arrow ending at 500, a hint starting at
            // 499.5 passes and one at 499 is reported.
            foreach (var arrow in arrows.Where(a => rect.yMin < a.Rect.yMax - 0.5f))
            {
                faults.Add($"garage hint: {path} ({Describe(rect)}) reaches up to the car, beside {arrow.Path} ({Describe(arrow.Rect)})");
            }
        }
    }

    /// <summary>
    /// Returns only the elements that are shown, including any that leave the window, so callers
    /// can go on comparing after a fault was noted.
    /// </summary>
    private static List<(string Path, Rect Rect)> Check(string screen, string[] paths, List<string> faults)
    {
        UiSystem.instance.Refresh();
        var window = new Rect(0f, 0f, Screen.width, Screen.height);
        var rects = new List<(string Path, Rect Rect)>();
        foreach (var entry in paths)
        {
            // "?" marks an element only some situations show (the first heat disc of a two-heat level).
            var optional = entry.StartsWith('?');
            var path = optional ? entry[1..] : entry;
            var go = UiAutomation.Find(path);
            if (go is null || !UiAutomation.IsShown(go, out var why))
            {
                if (!optional)
                {
                    faults.Add($"{screen}: {path} is not shown");
                }

                continue;
            }

            var r = go.GetComponent<RectTransform>()!.GetScreenRect();
            // Half a pixel of overhang is allowed, so rounding in the layout does not count as a
            // fault.
            if (r.xMin < window.xMin - 0.5f || r.yMin < window.yMin - 0.5f || r.xMax > window.xMax + 0.5f || r.yMax > window.yMax + 0.5f)
            {
                faults.Add($"{screen}: {path} leaves the window ({Describe(r)})");
            }

            rects.Add((path, r));
        }

        for (var i = 0; i < rects.Count; i++)
        {
            // Starting after i compares each pair once and never an element with itself.
            for (var j = i + 1; j < rects.Count; j++)
            {
                if (Overlap(rects[i].Rect, rects[j].Rect))
                {
                    faults.Add($"{screen}: {rects[i].Path} ({Describe(rects[i].Rect)}) overlaps {rects[j].Path} ({Describe(rects[j].Rect)})");
                }
            }
        }

        return rects;
    }

    private static void ClosedPanelIsOff(string path, List<string> faults)
    {
        // Inactive elements are searched too, since a panel may be closed either by hiding it or
        // by moving it out of the window; both are accepted. A panel starting at x 720 in a window
        // 720 wide counts as off.
        var go = UiAutomation.Find(path, includeInactive: true);
        if (go is null || !UiAutomation.IsShown(go))
        {
            return;
        }

        var r = go.GetComponent<RectTransform>()!.GetScreenRect();
        if (r.xMax > 0f && r.yMax > 0f && r.xMin < Screen.width && r.yMin < Screen.height)
        {
            faults.Add($"closed: {path} is on the screen ({Describe(r)})");
        }
    }

    /// <summary>
    /// Rectangles must intrude by more than half a pixel on both axes. Ranges 0 to 100 and 100 to
    /// 200 only touch and do not overlap, but a second range starting at 99 does.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.xMin < b.xMax - 0.5f && b.xMin < a.xMax - 0.5f && a.yMin < b.yMax - 0.5f && b.yMin < a.yMax - 0.5f;

    /// <summary>
    /// Gives the left and top edge, then width by height, in rounded pixels.
    /// </summary>
    private static string Describe(Rect r) => $"{r.xMin:0},{r.yMin:0} {r.width:0}x{r.height:0}";
}
