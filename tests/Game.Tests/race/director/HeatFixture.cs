/*
 * Sets up a director that can run complete heats and gives tests short calls to move through one.
 * The constructor stores preferences, creates the currency and switch managers, builds the
 * director through Tune, hands it a player car and steps one frame. A test then usually calls
 * StartHeat, places cars with Cross or Crash, waits with ToResult and moves on with Continue. The
 * constants at the top feed the tuning, the level geometry and these waits alike, so a changed
 * value carries through to them together.
 */
using System.Text.Json;
using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;
using VehicleBehaviour;

namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>
/// A race director ready for whole heats: the launch of <see cref="DirectorFixture"/>, the
/// real currencies, the result screen, a race camera with a slow-motion changer, and levels
/// dressed with a checkpoint, a finish line and a podium. Cars carry a body, a trigger
/// volume, a name label and a wreck with two loose parts under "Anyway". Nothing drives the
/// cars: tests put them where they want them, and the engine's triggers do the rest.
/// </summary>
public sealed class HeatFixture : IDisposable
{
    public const float CheckpointZ = -150f;
    public const float FinishZ = -500f;
    public const float PodiumZ = -530f;
    public const float CountDown = 1f;
    public const float EndgameDelay = 0.5f;
    public const float CoinTime = 0.5f;
    public const float RespawnDelay = 1f;
    public const int FirstReward = 100;
    public const int SecondReward = 60;
    public const int ThirdReward = 30;
    public const int WinReward = 200;
    public const int Multiplier = 3;
    public const float BotZDistance = 50f;
    public const int OneRoundCount = 2;

    public static readonly Vector3 CurvedCheckpointPosition = new(20f, 0.5f, CheckpointZ);
    /// <summary>
    /// A yaw of −150° is 30° off the cars' −180° heading, so a test can tell a pose taken from the
    /// checkpoint from the ordinary heading.
    /// </summary>
    public static readonly Quaternion CurvedCheckpointRotation = Quaternion.Euler(0f, -150f, 0f);
    public static readonly Quaternion Heading = Quaternion.Euler(0f, -180f, 0f);
    /// <summary>
    /// The same names fill the director's animation list in Tune and the states of the level's
    /// celebration animator in Dress, so a name taken from the list has a state to play.
    /// </summary>
    public static readonly string[] Celebrations = { "CelebrateFirstHeat", "CelebrateSecond", "CelebrateLost", "CelebrateFinal" };

    public HeatFixture(bool bonus = false, bool curved = false, int winsCount = 5, string cohort = "Control", Action<LevelManager>? configure = null)
    {
        // Fx is a property initializer, so it has run before this body: statics are reset and the
        // preferences are already open on the temporary directory. Creating it later would lose
        // this value.
        PlayerPrefs.SetString(Saffrix.ForcedCohort_Key, cohort);
        Curved = curved;
        // Dress runs inside the template's factory, when a level is instantiated, and after
        // AddLevel has set the bonus flag and distance.
        Fx.AddLevels(ordinary: 11, bonus: 1, configure: level => Dress(level, curved));
        // These must be stored before the managers and the director are created, so that they
        // start from them.
        Fx.Store(
            (LevelManager.TutorialLevelPassed_Key, 1),
            (LevelManager.LevelIndex_Key, 1),
            (LevelManager.LevelIndexUI_Key, 6),
            (LevelManager.BonusLevelIndex_Key, 1),
            (LevelManager.BonusLevelCounter_Key, bonus ? 5 : 0),
            (LevelManager.WinsCount_Key, winsCount));
        Currencies = new GameObject("Currencies").AddComponent<CurrencyManager>();
        Switches = new GameObject("Switches").AddComponent<VibroManager>();
        // The caller's configure runs after Tune and can override its values; both run before the
        // screens are built.
        Director = Fx.CreateDirector(d =>
        {
            Tune(d);
            configure?.Invoke(d);
        });
        // Stands in the place of the garage's handover, which this fixture does without.
        Director.ReplacePlayerCar(Car("Player", Color.green, bot: false));
        Runner.Step();
    }

    public DirectorFixture Fx { get; } = new();

    public HeadlessRunner Runner => Fx.Runner;

    public LevelManager Director { get; }

    public CurrencyManager Currencies { get; }

    public VibroManager Switches { get; }

    public bool Curved { get; }

    /// <summary>
    /// Read from the director on each access, so it follows a replaced car; keep the result in a
    /// local to compare the old car with the new one.
    /// </summary>
    public GameObject Player => Director._playerCar!;

    /// <summary>
    /// The index follows the director's respawn list and throws when it is out of range, for
    /// example before bots have been spawned.
    /// </summary>
    public GameObject Bot(int index) => Director._botRespawnDataList[index].BotObject;

    public Smash SmashOf(GameObject car) => car.GetComponent<Smash>()!;

    public Finish Podium => Director.CurrentPodium!;

    /// <summary>A car: a floating body (no gravity, nothing pushes it), a trigger volume, paint, a name label and its wreck.</summary>
    public static Prefab Car(string name, Color color, bool bot, bool withWreck = true) => new(name, () =>
    {
        var root = new GameObject(name) { tag = bot ? "Car" : "Untagged" };
        // Turned to face −z, down the track, with the centre at the 0.5 height that Cross also
        // uses.
        root.transform.SetPositionAndRotation(new Vector3(0f, 0.5f, 0f), Heading);
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.mass = 1000f;
        root.AddComponent<BoxCollider>().size = new Vector3(1.6f, 1f, 4f);
        var volume = root.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        // Larger than the solid box by 0.1 on each side and 0.2 at front and back, so the trigger
        // overlaps a neighbour before the solid bodies touch.
        volume.size = new Vector3(1.8f, 1.2f, 4.4f);

        var config = root.AddComponent<CarConfig>();
        config.Name = name;
        // Two separate calls give two separate objects, so an upgrade to one set leaves the other
        // as it was.
        config.CharacteristicsControl = Characteristics();
        config.CharacteristicsAB = Characteristics();
        config.ColorConfig = new ColorSchemeConfig
        {
            ColorSchemes = { new ColorScheme { Name = "Body", Variants = { new ColorSchemeParameters { Unlocked = true, Color = color } } } },
        };

        var labelCanvas = new GameObject("NameCanvas");
        labelCanvas.transform.SetParent(root.transform, false);
        labelCanvas.AddComponent<Canvas>();
        DirectorFixture.AddText(labelCanvas.transform, "Name");
        DirectorFixture.AddImage(labelCanvas.transform, "Flag");

        root.AddComponent<WheelVehicle>().isPlayer = !bot;
        var smash = root.AddComponent<Smash>();
        // Without a wreck the template is null, and such a car is no use to LooseParts.
        smash._deformMeshTemplate = withWreck ? Wreck(name) : null;
        smash._deathLayerIndex = 1;
        smash._deathLayerSwitchStep = 4f;
        return root;
    });

    /// <summary>A wreck: a dentable box on a body, with two loose parts and a spark effect under "Anyway".</summary>
    public static Prefab Wreck(string name) => new("Wreck" + name, () =>
    {
        var root = new GameObject("Wreck" + name);
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        root.AddComponent<BoxCollider>().size = new Vector3(1.6f, 1f, 4f);
        root.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(new Vector3(1.6f, 1f, 4f), 4);
        root.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white);
        root.AddComponent<MeshDeformer>();
        var loose = new GameObject(Smash.LooseChildName);
        loose.transform.SetParent(root.transform, false);
        for (var i = 0; i < 2; i++)
        {
            var part = new GameObject("Part" + i);
            part.transform.SetParent(loose.transform, false);
            // Part0 sits at x −0.6 and Part1 at x 0.6, both above the wreck's centre.
            part.transform.localPosition = new Vector3(i == 0 ? -0.6f : 0.6f, 0.6f, 0f);
            var partBody = part.AddComponent<Rigidbody>();
            // Kinematic bodies stay where they are put until something releases them, so a test
            // can tell whether the parts have come loose.
            partBody.isKinematic = true;
            partBody.useGravity = false;
        }

        var sparks = new GameObject("Sparks");
        sparks.transform.SetParent(loose.transform, false);
        sparks.AddComponent<ParticleSystem>();
        return root;
    });

    /// <summary>
    /// Builds a new object per call. Speed and acceleration are zero, in keeping with cars that
    /// tests move by hand.
    /// </summary>
    public static CarCharacteristics Characteristics() => new()
    {
        Level = 1,
        Price = 0,
        UpgradeCost = { 100 },
        Characteristics =
        {
            new Characteristic(CarCharacteristic.Speed, 0f, 0f),
            new Characteristic(CarCharacteristic.Acceleration, 0f, 0f),
            new Characteristic(CarCharacteristic.BreakForce, 1f, 0f),
        },
    };

    /// <summary>A static obstacle volume at <paramref name="position"/>, heading −z.</summary>
    public static GameObject Obstacle(string name, Vector3 position)
    {
        var go = new GameObject(name) { tag = "Obstacle" };
        go.transform.SetPositionAndRotation(position, Heading);
        var box = go.AddComponent<BoxCollider>();
        // A trigger reports the overlap without pushing the car away.
        box.isTrigger = true;
        box.size = new Vector3(1.5f, 1.5f, 1.5f);
        return go;
    }

    /// <summary>Runs the countdown into the race.</summary>
    public void StartHeat()
    {
        Director.SetCountdown();
        // Runs 1.1 seconds for a countdown of 1, so frame rounding cannot leave the race just
        // short of starting; the assert stops the test here if it has not.
        Runner.RunSeconds(CountDown + 0.1f);
        Assert.Equal(GameState.GameProcess, GameStateManager.State);
    }

    /// <summary>Puts the car on the finish line and lets the trigger see it.</summary>
    public void Cross(GameObject car)
    {
        var p = car.transform.position;
        // Keeps x, so cars in different lanes stay apart. The line is 60 wide, so x must lie
        // within about 30 of the centre. Finishing order is the order of the calls.
        car.transform.position = new Vector3(p.X, 0.5f, FinishZ);
        Runner.Step(2);
    }

    /// <summary>Puts the car into an obstacle and lets it crash.</summary>
    public void Crash(GameObject car, string obstacleName = "Truck")
    {
        // Placed at the car's own position, so the two volumes overlap at once and no driving is
        // needed.
        var obstacle = Obstacle(obstacleName, car.transform.position);
        Runner.Step(2);
        // Switching it off takes it out of play right away, whenever the destruction itself takes
        // effect, so it cannot catch another car.
        obstacle.SetActive(false);
        Object.Destroy(obstacle);
    }

    /// <summary>The loose parts of a car's prepared wreck.</summary>
    public static GameObject[] LooseParts(Smash car)
    {
        // Needs a car whose wreck is already prepared; the names must match those that Wreck
        // gives. The sparks share the same parent but are left out.
        var loose = car.CurrentDeformMesh!.transform.Find(Smash.LooseChildName)!;
        return new[] { loose.Find("Part0")!.gameObject, loose.Find("Part1")!.gameObject };
    }

    /// <summary>
    /// Reads the director's own timer when called, so call it once the heat has ended and the timer
    /// is set.
    /// </summary>
    public void ToResult() => Runner.RunSeconds(Director.EndgameTimer + 0.1f);

    /// <summary>Continue without an interstitial, through the coins, to the next heat's set-up.</summary>
    public void Continue()
    {
        Director.NextRound();
        // Waits for the tuned coin time of 0.5 seconds plus a margin of 0.1.
        Runner.RunSeconds(CoinTime + 0.1f);
    }

    /// <summary>The analytics record's lines for one event.</summary>
    public List<JsonElement> Analytics(string eventName)
    {
        var lines = new List<JsonElement>();
        // No file means nothing has been recorded, which gives an empty list, so a test can count
        // zero events.
        if (!File.Exists(AnalyticsLog.FilePath))
        {
            return lines;
        }

        foreach (var line in File.ReadAllLines(AnalyticsLog.FilePath))
        {
            // The clone does not depend on the parsed document's memory, so it can be returned. A
            // line that is not valid JSON throws and fails the test.
            var element = JsonDocument.Parse(line).RootElement.Clone();
            if (element.TryGetProperty("event", out var name) && name.GetString() == eventName)
            {
                lines.Add(element);
            }
        }

        return lines;
    }

    public static string? StatePlayed(Animator? animator) => animator?.GetCurrentStateName();

    public void Dispose() => Fx.Dispose();

    private static void Tune(LevelManager d)
    {
        var canvas = new GameObject("ResultCanvas");
        canvas.AddComponent<Canvas>();
        var t = canvas.transform;
        d._botTemplateList.Add(Car("BotRed", Color.red, bot: true));
        d._botTemplateList.Add(Car("BotBlue", Color.blue, bot: true));
        // The copy keeps what CreateDirector set beforehand, such as the difficulty range of 0.8
        // to 1.2.
        d.Tuning = d.Tuning with
        {
            CarPhysicsEnabled = true,
            BotZShift = 2f,
            CountDownDelay = CountDown,
            EndgameDelay = EndgameDelay,
            NextRoundTimerValue = CoinTime,
            RespawnDelay = RespawnDelay,
            ThrottleDelay = 0.3f,
            NearMissDelay = 0.2f,
            NearMissReward = 25,
            FirstPlaceReward = FirstReward,
            SecondPlaceReward = SecondReward,
            ThirdPlaceReward = ThirdReward,
            WinReward = WinReward,
            RewardMultiplier = Multiplier,
            CoinValue = 5,
            BotZDistance = BotZDistance,
            OneRoundCount = OneRoundCount,
            StupidProbability = -1f,
            BotSuicideProbability = -1f,
            AcnhoredPositionMax = 800,
        };
        d._animationNameList.AddRange(Celebrations);

        CoinsScreen.Build(t, d);
        ConsentButton.Attach(DirectorFixture.Inactive("GdprButton"), d);

        // The race camera: a rig, its animator with a crash layer, and the slow motion of a crash.
        var cameraObject = new GameObject("RaceCamera");
        var cameraAnimator = DirectorFixture.AddAnimator("CameraAnimator", CameraFollow.DefaultState);
        // The crash layer starts at weight 0, so it adds nothing to the pose until its weight is
        // raised.
        cameraAnimator.AddLayer("Crash", 0f);
        var follow = cameraObject.AddComponent<CameraFollow>();
        follow.RaceCamera = new GameObject("RaceVirtualCamera").AddComponent<VirtualCamera>();
        follow.CameraAnimator = cameraAnimator;
        // Keeps the background holder from CreateDirector. The stage's start animator and the
        // rig's animator are separate objects, so their states can be read apart.
        d.Stage = d.Stage with
        {
            CameraAnimator = DirectorFixture.AddAnimator("StartCameraAnimator", LevelManager.PressStartState),
            Lights = new GameObject("Lights"),
            CameraFollow = follow,
        };
        var changer = new GameObject("TimeChanger").AddComponent<TimeTemporaryChanger>();
        changer.TimeScale = 0.25f;
        changer.TimeChangeDelay = 0.5f;
        d.TimeChanger = changer;
    }

    /// <summary>
    /// Applies to the tutorial, ordinary and bonus levels alike. Everything hangs under the level's
    /// root in local coordinates, so the z constants match world positions while that root is at
    /// the origin.
    /// </summary>
    private static void Dress(Level level, bool curved)
    {
        level._isCurved = curved;
        var root = level.transform;

        var checkpoint = new GameObject("Checkpoint");
        checkpoint.transform.SetParent(root, false);
        if (curved)
        {
            // Turned by −150° around x 20, the 40-wide box spans roughly x 2 to 38, so a car in
            // the middle lane at x 0 misses it. The straight checkpoint is centred on x 0 and
            // spans −20 to 20.
            checkpoint.transform.SetLocalPositionAndRotation(CurvedCheckpointPosition, CurvedCheckpointRotation);
        }
        else
        {
            checkpoint.transform.SetLocalPositionAndRotation(new Vector3(0f, 0.5f, CheckpointZ), Quaternion.Identity);
        }

        var checkpointBox = checkpoint.AddComponent<BoxCollider>();
        checkpointBox.isTrigger = true;
        checkpointBox.size = new Vector3(40f, 6f, 2f);
        checkpoint.AddComponent<Checkpoint>();

        var line = new GameObject("FinishLine") { tag = "Finish" };
        line.transform.SetParent(root, false);
        line.transform.localPosition = new Vector3(0f, 0.5f, FinishZ);
        var lineBox = line.AddComponent<BoxCollider>();
        lineBox.isTrigger = true;
        lineBox.size = new Vector3(60f, 6f, 2f);

        // First place stands in the middle, half a unit above the other two.
        level._firstPlaceTransform = Spot(root, "FirstPlace", new Vector3(0f, 1f, PodiumZ));
        level._secondPlaceTransform = Spot(root, "SecondPlace", new Vector3(-4f, 0.5f, PodiumZ));
        level._thirdPlaceTransform = Spot(root, "ThirdPlace", new Vector3(4f, 0.5f, PodiumZ));

        var celebration = DirectorFixture.AddAnimator("Celebration", Celebrations);
        celebration.transform.SetParent(root, false);
        // Starts hidden; the level holds the object itself, so it can be switched on for the
        // celebration.
        celebration.gameObject.SetActive(false);
        level._animatorWrapper = celebration.gameObject;

        // The podium's +z points back up the track, towards the start.
        var podiumObject = new GameObject("Podium");
        podiumObject.transform.SetParent(root, false);
        podiumObject.transform.localPosition = new Vector3(0f, 0f, FinishZ);
        var podium = podiumObject.AddComponent<Finish>();
        podium._firstMan = Figure(podiumObject.transform, "FirstMan");
        podium._secondMan = Figure(podiumObject.transform, "SecondMan");
        podium._thirdMan = Figure(podiumObject.transform, "ThirdMan");
        podium._anvilTemplate = new Prefab("Anvil", () => new GameObject("Anvil"));
        // Local to the podium at z −500, so −30 gives −530: straight above the first place and 4
        // units higher. The second anvil hangs over the second place in the same way.
        podium._firstAnvil = Spot(podiumObject.transform, "FirstAnvil", new Vector3(0f, 5f, -30f));
        podium._secondAnvil = Spot(podiumObject.transform, "SecondAnvil", new Vector3(-4f, 5f, -30f));
    }

    private static Transform Spot(Transform parent, string name, Vector3 position)
    {
        var spot = new GameObject(name);
        spot.transform.SetParent(parent, false);
        spot.transform.localPosition = position;
        return spot.transform;
    }

    private static GameObject Figure(Transform parent, string name)
    {
        // AddAnimator puts "Idle" first, so a figure rests there until one of the place states is
        // played.
        var animator = DirectorFixture.AddAnimator(name, Finish.FirstState, Finish.SecondState, Finish.ThirdState);
        animator.transform.SetParent(parent, false);
        var body = new GameObject(name + "Body");
        body.transform.SetParent(animator.transform, false);
        body.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(Vector3.One, 1);
        body.AddComponent<MeshRenderer>().sharedMaterial = new Material(Color.white);
        // Returns the animator's object; the visible mesh is on its child, so switching this
        // object off hides both.
        return animator.gameObject;
    }
}
