/*
 * Assembles the playable race scene in one pass and hands back its pieces. BuildParts applies the
 * settings and loads content, then opens a build scope in which the managers come first, then
 * camera and garage, then the director, and last the screens, most of which take the director as
 * an argument. RaceCars wraps the car templates for the garage, and BuildManagers puts one child
 * object per manager under a common root. Later steps use the locals of earlier ones, so moving a
 * step means checking what it reads. Build keeps the result in Current, while calling BuildParts
 * directly leaves Current untouched.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.ChestLottery;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Currency.CoinEmitter;
using Tarvex.Manager.DailyBonus;
using Tarvex.Manager.Gui;
using Tarvex.Manager.Settings;
using Tarvex.Manager.Shop;
using Tarvex.Manager.MissionManager;

/// <summary>
/// The "game" scene: the race director with every screen it drives, the managers the start-up
/// chains need (cohorts, then the garage, then the player's car and the session; currencies;
/// the GUI registry), the race camera, the garage and the settings. Everything is created in
/// one build scope and wired by fields only; the order things start in comes from the
/// managers' own initialization callbacks.
/// </summary>
public static class GameScene
{
    public const string SceneName = "game";
    public const string DirectorName = "LevelManager";
    public const string ScreensName = "GameUI";
    public const string OverlaysName = "GameOverlays";

    /// <summary>
    /// Screens draw above the cars' name labels (order 0) and below the garage (20) and the
    /// settings (100); tutorials and the coins above the garage.
    /// </summary>
    public const int ScreensOrder = 1;

    public const int OverlaysOrder = 30;

    /// <summary>Developer keys for the next build of the scene: cars onto the finish line (I, O, P), a crate ahead (K).</summary>
    public static bool DeveloperKeys
    {
        // The global:: prefix is needed because this property hides the class of the same name.
        // BuildParts reads the flag while it builds, so a later change neither adds nor removes
        // the developer components of a scene that already stands.
        get => global::DeveloperKeys.Enabled;
        set => global::DeveloperKeys.Enabled = value;
    }

    /// <summary>The objects of the scene built last, for tools and tests.</summary>
    public static GameSceneParts? Current { get; private set; }

    /// <summary>
    /// An explicit static constructor runs before the first use of the class, so the reset is
    /// registered before Current can be set. Without it, Current would go on pointing at the
    /// objects of an earlier scene after a reset.
    /// </summary>
    static GameScene() => StaticState.Register(static () => Current = null);

    /// <summary>Builds the scene (registered under <see cref="SceneName"/>).</summary>
    public static void Build() => Current = BuildParts();

    public static GameSceneParts BuildParts()
    {
        // The language first: every text below is made in it.
        DesktopSettings.ApplyAtStart();

        // The game's collision handlers read their report during the call only: the reports can be reused.
        Physics.reuseCollisionCallbacks = true;
        // Car content is loaded on each build, while the levels are registered only if the
        // tutorial level cannot be found. That one path answers for the whole set, so a second
        // build skips RegisterAll.
        CarContent.Load();
        if (!Resources.Exists(LevelManager.TutorialLevelPath))
        {
            LevelContent.RegisterAll();
        }

        // The return statement sits inside this block, so the scope closes only after all the
        // fields below are assigned and the parts object is filled.
        using (BuildScope.Open())
        {
            SceneLook.Apply();
            var managers = BuildManagers();
            var sun = new GameObject("Lights");
            var light = sun.AddComponent<Light>();
            light.intensity = 1.05f;
            sun.transform.rotation = Quaternion.Euler(50f, 30f, 0f);

            // The rig has to exist before the director's stage, the settings and the testing
            // panel, which take its follow script, animator, listener and cameras.
            var rig = RaceCameraRig.Build();
            var garage = GarageBuilder.Build(RaceCars());
            // The upgrade manager was created before the garage, so the two can be joined only
            // here. The argument true includes inactive objects in the search, which finds the
            // wrapper even if the garage starts hidden.
            managers.GetComponentInChildren<CasualUpgradeManager>()!.GuiWrapper = garage.GetComponentInChildren<CasualUpgradeWrapper>(true);

            var host = new GameObject(DirectorName);
            var director = host.AddComponent<LevelManager>();
            var raceEvents = host.AddComponent<RaceEvents>();
            // ScoreManager.Instance is looked up when a heat is scored, not while the scene is
            // built. Each heat overwrites LastScore; nothing is added up.
            raceEvents.HeatScored += score => ScoreManager.Instance.LastScore = score;
            director.DeveloperKeysEnabled = DeveloperKeys;
            if (DeveloperKeys)
            {
                host.AddComponent<DeveloperObstacle>();
            }

            director.TimeChanger = host.AddComponent<TimeTemporaryChanger>();
            director.Stage = new RaceStage
            {
                Lights = sun,
                CameraFollow = rig.Follow,
                CameraAnimator = rig.Animator,
                BoostGhost = new GameObject("BoostGhost").transform,
                BoostTemplate = BoostFlash.Template(),
                BackgroundHolder = new GameObject("BackgroundHolder").transform,
            };
            director._botTemplateList.AddRange(CarContent.BotTemplates);
            // Tuning goes onto the director before any screen is built from it, so a screen that
            // reads the director while being built sees tuned values.
            RaceTuning.Load().ApplyTo(director);

            var screens = UiBuilder.CreateCanvas(ScreensName, ScreensOrder);
            host.AddComponent<GarageCurtain>().Screens = screens;
            var hud = HudScreen.Build(screens.transform, director);
            var popups = PopupScreens.Build(screens.transform, director);
            var menu = MenuScreen.Build(screens.transform, director);
            MetaButtons.Build(menu);
            var heats = HeatDisplay.Build(screens.transform, director);
            var result = ResultScreen.Build(screens.transform, director);
            // The result screen must have a direct child named "Details". The exclamation mark
            // only quiets the compiler, so renaming that child would pass null to ScoreLabels.
            ScoreLabels.Build(result.transform.Find("Details")!);
            CountdownScreen.Build(screens.transform, director);
            var topBar = TopBar.Build(screens.transform);

            var overlays = UiBuilder.CreateCanvas(OverlaysName, OverlaysOrder);
            var coins = CoinsScreen.Build(overlays.transform, director);
            // The top bar must be built first, since the coins land on its wallet icon. If a link
            // of this chain is missing, Wallet stays null and CoinsDisplay.FlyToWallet returns
            // early: the amount still counts up, but no coins fly.
            coins.GetComponent<CoinsDisplay>()!.Wallet = topBar.transform.Find(TopBar.WalletName)?.gameObject.GetComponentInChildren<CurrencyPanel>()?.Icon?.rectTransform;
            var tutorials = TutorialOverlays.Build(overlays.transform, director);
            StorageNotice.Build(overlays.transform);

            var settings = SettingsPanelBuilder.Build(null, director._roundUI);
            settings.Manager.listeners = new[] { rig.Listener };
            ConsentButton.Attach(settings.ConsentButton.gameObject, director);
            var gear = SettingsPanelBuilder.BuildOpenButton(topBar, settings.Manager);
            gear.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-40f, -285f), new Vector2(130f, 130f));
            // The two states are joined as flags, so the gear is tied to the main menu and the
            // finished game, not to the race itself.
            gear.gameObject.AddComponent<UIVisibilityListener>().ActiveAt = GameState.MainMenu | GameState.GameFinished;

            var more = UiBuilder.CreateButton("MoreSettings", settings.Card, Localization.Get("Settings.More"), UiBuilder.Accent);
            more.rectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 240f), new Vector2(560f, 130f));
            more.onClick.AddListener(SettingsScreen.Open);

            var pause = PauseMenuScreen.Build();
            pause.OpenSettings = SettingsScreen.Open;
            // Closes at most one overlay per call and returns true if it did; false means none of
            // the three was open. The order matters because the settings screen is opened from a
            // button on the settings card: with both open, the first call closes the screen and
            // the second the card.
            pause.CloseOverlay = () =>
            {
                // CloseIfOpen does the test and the closing in one call, unlike the two cases
                // below, which test first.
                if (SettingsScreen.CloseIfOpen())
                {
                    return true;
                }

                if (TestingPanel.IsOpen)
                {
                    TestingPanel.Close();
                    return true;
                }

                // The dimmed backdrop serves as the sign that the settings card is open.
                if (!settings.Dim.activeSelf)
                {
                    return false;
                }

                settings.Manager.CloseSettings();
                return true;
            };

            if (DeveloperKeys)
            {
                // Installed last because its targets come from nearly every step above. The
                // settings root must have a parent, whose object is listed as an interface layer;
                // with the root at the top of the scene this would throw.
                TestingPanel.Install(managers.GetComponentInChildren<GuiManager>()!, managers, menu, new TestingPanelBuilder.Targets
                {
                    InterfaceLayers = new List<GameObject> { screens.gameObject, overlays.gameObject, settings.Root.transform.parent!.gameObject },
                    BackgroundHolder = director.Stage.BackgroundHolder!.gameObject,
                    MainCamera = rig.Camera,
                    RaceCamera = rig.Race,
                    CameraAnimator = rig.Animator,
                });
            }

            return new GameSceneParts
            {
                Director = director,
                Garage = garage,
                Camera = rig,
                Settings = settings,
                Pause = pause,
                Screens = screens,
                Overlays = overlays,
                Hud = hud,
                Popups = popups,
                Menu = menu,
                Heats = heats,
                Result = result,
                Coins = coins,
                Tutorials = tutorials,
                Managers = managers,
            };
        }
    }

    /// <summary>
    /// The content's race cars, facing the way races run: the race director builds the
    /// player's car at its template's own rotation.
    /// </summary>
    public static Prefab[] RaceCars()
    {
        var cars = CarContent.CarTemplates;
        // Half a turn about the vertical axis: a car whose forward is (0, 0, 1) then faces (0, 0,
        // -1).
        var heading = Quaternion.Euler(0f, -180f, 0f);
        var turned = new Prefab[cars.Length];
        for (var i = 0; i < cars.Length; i++)
        {
            // Declared inside the loop so that each callback captures its own template. Using
            // cars[i] in the callback would read i after the loop, when it equals cars.Length and
            // is out of range.
            var template = cars[i];
            // The wrapper keeps the template's name and turns the car that template.Build()
            // returns; the entries of CarContent.CarTemplates are not replaced.
            turned[i] = new Prefab(template.name, () =>
            {
                var car = template.Build();
                car.transform.localRotation = heading;
                return car;
            });
        }

        return turned;
    }

    /// <summary>
    /// Creates the managers and returns their root, through which BuildParts later finds the
    /// upgrade manager and the GUI manager.
    /// </summary>
    private static GameObject BuildManagers()
    {
        var root = new GameObject("Managers");
        Child<GameStateManager>(root, "GameStateManager");
        Child<CohortManager>(root, "CohortManager");
        Child<AnalyticsManager>(root, "AnalyticsManager");
        Child<AnalyticsController>(root, "AnalyticsController");
        Child<CurrencyManager>(root, "CurrencyManager");
        Child<NicknameManager>(root, "NicknameManager");
        Child<CasualUpgradeManager>(root, "CasualUpgradeManager");
        var shop = Child<ShopManager>(root, "ShopManager");
        foreach (var type in ShopManager.DefaultHandlerTypes)
        {
            shop.PurchaseHandlerTypes.Add(new SerializableType(type));
        }

        // Runs after the purchase handler types are listed, so Configure receives a shop that
        // already has them.
        ShopScreen.Configure(shop);
        var gui = Child<GuiManager>(root, "GuiManager");
        // GuiTypes and GuiTemplates grow in step: each type is followed by its template, so both
        // have the same position in their lists. Add new screens in such pairs, or the later
        // entries no longer line up.
        gui.GuiTypes.Add(new SerializableType(typeof(GuiLocker)));
        gui.GuiTemplates.Add(GuiLocker.CreateTemplate());
        gui.GuiTypes.Add(new SerializableType(typeof(UiCoinEmitter)));
        gui.GuiTemplates.Add(UiCoinEmitter.CreateTemplate());
        gui.GuiTypes.Add(new SerializableType(typeof(SettingsGUI)));
        gui.GuiTemplates.Add(SettingsScreenBuilder.Template());
        Child<SettingsManager>(root, "SettingsManager");
        Child<DisplaySettings>(root, "DisplaySettings");
        Child<ScoreManager>(root, "ScoreManager");
        Child<ValueListenerManager>(root, "ValueListenerManager");
        Child<MissionManager>(root, "MissionManager");
        gui.GuiTypes.Add(new SerializableType(typeof(MissionGui)));
        gui.GuiTemplates.Add(MissionScreen.CreateTemplate());
        // The single chest is handed to the lottery manager, while the screen that holds the
        // chests is registered with the GUI manager below.
        Child<ChestLotteryManager>(root, "ChestLotteryManager").ChestViewTemplate = ChestScreen.CreateChestTemplate();
        gui.GuiTypes.Add(new SerializableType(typeof(ChestLotteryGUI)));
        gui.GuiTemplates.Add(ChestScreen.CreateTemplate());
        var daily = Child<DailyBonusManager>(root, "DailyBonusManager");
        DailyBonusContent.Configure(daily);
        // The reward manager shares the daily bonus manager's handler keeper, so the daily bonus
        // has to be created and configured before this line.
        Child<Tarvex.Manager.RewardManager.RewardManager>(root, "RewardManager").HandlerKeeper = daily.HandlerKeeper;
        gui.GuiTypes.Add(new SerializableType(typeof(DailyBonusGui)));
        gui.GuiTemplates.Add(DailyBonusScreen.CreateTemplate());
        gui.GuiTypes.Add(new SerializableType(typeof(ShopGUI)));
        gui.GuiTemplates.Add(ShopScreen.Template());
        var audio = Child<AudioManager>(root, "AudioManager");
        audio.Source = audio.gameObject.AddComponent<AudioSource>();
        return root;
    }

    /// <summary>
    /// Parents the new object before adding the component, so the component is already below the
    /// root when it is created. Passing false keeps the local position, rotation and scale.
    /// </summary>
    private static T Child<T>(GameObject root, string name)
        where T : Component, new()
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        return go.AddComponent<T>();
    }
}
