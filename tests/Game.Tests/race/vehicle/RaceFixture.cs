using SmashHeat.Game.Tests.Race.Director;
using VehicleBehaviour;

namespace SmashHeat.Game.Tests.Race.Vehicle;

/// <summary>
/// A small race scene for one test: the race director with tuning values, a test level (a
/// flat road and its centre line, straight or curved) loaded the director's own way, the
/// upgrade manager and the switches, and cars built like the game's: a body on four wheel
/// colliders, a crash volume, the controller, its engine sound, configuration and crash component.
/// </summary>
internal sealed class RaceFixture : IDisposable
{
    public const float RoadLength = 1500f;
    public const float RoadWidth = 40f;

    /// <summary>Cars travel towards decreasing z.</summary>
    public static readonly Quaternion Heading = Quaternion.Euler(0f, -180f, 0f);

    public RaceFixture(Action<LevelManager>? tune = null, bool curved = false, bool physics = true, string cohort = "Control")
    {
        StaticState.ResetAll();
        Directory = Path.Combine(Path.GetTempPath(), "smashheat-race-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        DataDirectory.Path = Directory;
        Log.AddSink(Logs);

        // The publisher's cohort is fixed, never drawn, so no test depends on the draw.
        PlayerPrefs.SetString(Saffrix.ForcedCohort_Key, cohort);
        CarConfigLinks.GarageTemplateCount = () => TemplateCount;
        Curved = curved;
        Resources.Register("Maps/Tutor", new Prefab("TestLevel", BuildLevel));

        using (BuildScope.Open())
        {
            Switches = new GameObject("Switches").AddComponent<VibroManager>();
            new GameObject("GameStateManager").AddComponent<GameStateManager>();
            new GameObject("CasualUpgradeManager").AddComponent<CasualUpgradeManager>();
            Director = DirectorBuilder.Create(
                RaceTuning.Zero with
                {
                    CarPhysicsEnabled = physics,
                    RespawnDelay = 1f,
                    DifficultyMultMin = 1f,
                    DifficultyMultMax = 2f,
                    DifficultyMultStep = 0.1f,
                    StupidProbability = -1f,
                    StupidDesicionDelay = 1f,
                    StupidDelay = 1f,
                    BotSuicideProbability = -1f,
                    BotSuicideDelay = 1f,
                    CoinValue = 5,
                    NearMissReward = 10,
                    NearMissDelay = 0.5f,
                },
                tune);
        }

        Runner.Step();
    }

    public HeadlessRunner Runner { get; } = new(1f / 60f);

    public MemoryLogSink Logs { get; } = new();

    public string Directory { get; }

    public int TemplateCount { get; set; } = 1;

    public bool Curved { get; }

    public LevelManager Director { get; }

    public VibroManager Switches { get; }

    public Level Level => Director.CurrentLevel ?? throw new InvalidOperationException("No level loaded.");

    public Spline Spline => Level.ThisSpline!;

    public int CountLog(string message)
    {
        var count = 0;
        foreach (var entry in Logs.Entries)
        {
            if (entry.Message == message)
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>A boost teleport that stays pending: its checkpoint is far off and the ghost crawls.</summary>
    public void PendTeleport()
    {
        Level._checkpointForTeleport = new GameObject("TeleportCheckpoint").transform;
        Level._checkpointForTeleport.position = new Vector3(0f, 0f, -500f);
        Director.Stage = Director.Stage with { BoostGhost = new GameObject("BoostGhost").transform };
        Director._boostGhostSpeed = 1f;
        Director.NeedToBlink = true;
    }

    public static void Race() => GameStateManager.SetState(GameState.GameProcess);

    public static void Menu() => GameStateManager.SetState(GameState.MainMenu);

    /// <summary>Holds or releases the screen (the mouse button).</summary>
    public static void Touch(bool held) => Input.SetMouseButton(0, held);

    /// <summary>
    /// A car on the road at <paramref name="position"/>, heading −z. Its characteristics: speed
    /// 1 + 0.5 per level, acceleration 2 + 0.25 per level, braking 1 + 0.2 per level, three
    /// upgrades (so levels run 1 to 4).
    /// </summary>
    public TestCar BuildCar(string name, bool player, Vector3 position, int level = 1, Action<GameObject>? configure = null)
    {
        using (BuildScope.Open())
        {
            var root = new GameObject(name) { tag = player ? "Player" : "Car" };
            root.transform.SetPositionAndRotation(position, Heading);
            var body = root.AddComponent<Rigidbody>();
            body.mass = 1200f;
            var box = root.AddComponent<BoxCollider>();
            box.center = new Vector3(0f, 0.75f, 0f);
            box.size = new Vector3(1.8f, 0.6f, 4f);
            var volume = root.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            volume.center = new Vector3(0f, 0.8f, 0f);
            volume.size = new Vector3(2f, 0.9f, 4.4f);
            body.centerOfMass = new Vector3(0f, 0.3f, 0f);

            var wheels = new WheelCollider[4];
            Vector3[] spots = { new(-0.8f, 0.6f, 1.3f), new(0.8f, 0.6f, 1.3f), new(-0.8f, 0.6f, -1.3f), new(0.8f, 0.6f, -1.3f) };
            string[] corners = { "Axle FL", "Axle FR", "Axle RL", "Axle RR" };
            for (var i = 0; i < 4; i++)
            {
                // Not "Wheel<n>": the garage reads objects named so as wheel tuning parts and hides all but one.
                var wheelObject = new GameObject(corners[i]);
                wheelObject.transform.SetParent(root.transform, false);
                wheelObject.transform.localPosition = spots[i];
                var wheel = wheelObject.AddComponent<WheelCollider>();
                wheel.radius = 0.35f;
                wheel.suspensionDistance = 0.3f;
                wheel.spring = 40000f;
                wheel.damper = 4000f;
                wheel.targetPosition = 0.5f;
                wheels[i] = wheel;
            }

            var backlight = new GameObject("Backlight");
            backlight.transform.SetParent(root.transform, false);
            backlight.SetActive(false);

            var config = root.AddComponent<CarConfig>();
            config.Name = name;
            config.CharacteristicsControl = Characteristics(level);
            config.CharacteristicsAB = Characteristics(level);

            var vehicle = root.AddComponent<WheelVehicle>();
            vehicle.isPlayer = player;
            vehicle.driveWheel = new[] { wheels[2], wheels[3] };
            vehicle.turnWheel = new[] { wheels[0], wheels[1] };
            vehicle._backlight = backlight;

            var engine = root.AddComponent<AudioSource>();
            var squeal = root.AddComponent<AudioSource>();
            squeal.playOnAwake = false;
            squeal.clip = SoundSynth.BrakeSqueal();
            squeal.loop = true;
            var sound = root.AddComponent<EngineSoundManager>();
            sound.idle = SoundSynth.EngineIdle();
            sound.rolling = SoundSynth.EngineRolling();
            sound._source = engine;
            sound._brakeSource = squeal;

            var smash = root.AddComponent<Smash>();
            smash._isPlayer = player;
            configure?.Invoke(root);
            return new TestCar(root, vehicle, smash, body, sound, config);
        }
    }

    /// <summary>A static box, solid or a trigger, tagged as asked.</summary>
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>A moving obstacle volume (kinematic body), tagged "Obstacle".</summary>
    public static GameObject MovingObstacle(string name, Vector3 position)
    {
        using (BuildScope.Open())
        {
            var go = Box(name, position, new Vector3(2f, 1.5f, 4f), trigger: false, tag: "Obstacle");
            go.AddComponent<Rigidbody>().isKinematic = true;
            return go;
        }
    }

    public static CarCharacteristics Characteristics(int level) => new()
    {
        Level = level,
        Price = 0,
        UpgradeCost = { 100, 200, 300 },
        Characteristics =
        {
            new Characteristic(CarCharacteristic.Speed, 1f, 0.5f),
            new Characteristic(CarCharacteristic.Acceleration, 2f, 0.25f),
            new Characteristic(CarCharacteristic.BreakForce, 1f, 0.2f),
        },
    };

    /// <summary>Runs frames until <paramref name="done"/> or the time runs out; false on time-out.</summary>
    public bool RunUntil(Func<bool> done, float seconds) => Runner.RunUntil(done, (int)MathF.Ceiling(seconds * 60f));

    private GameObject BuildLevel()
    {
        var root = new GameObject("TestLevel");
        var level = root.AddComponent<Level>();
        level._isCurved = Curved;
        level._levelDistance = RoadLength;

        var road = new GameObject("Road");
        road.transform.SetParent(root.transform, false);
        road.transform.localPosition = new Vector3(0f, -0.5f, -RoadLength / 2f + 50f);
        road.AddComponent<BoxCollider>().size = Curved ? new Vector3(3000f, 1f, 3000f) : new Vector3(RoadWidth, 1f, RoadLength + 200f);

        var line = new GameObject("CentreLine");
        line.transform.SetParent(root.transform, false);
        var spline = line.AddComponent<Spline>();
        spline.SetControlPoints(Curved ? CurvedLine() : new[] { Vector3.Zero, new Vector3(0f, 0f, -RoadLength) });
        level._thisSpline = spline;
        return root;
    }

    /// <summary>
    /// A road that runs 40 m straight, bends right by 40° on a 350 m radius, back left by 40°,
    /// and runs straight again for 200 m: about 730 m in all, heading −z at both ends.
    /// </summary>
    private static Vector3[] CurvedLine()
    {
        const float radius = 350f;
        const float step = 0.5f;
        var points = new List<Vector3> { Vector3.Zero };
        var position = Vector3.Zero;
        var yaw = 180f;
        var sinceLast = 0f;

        void Run(float length, float turnDegrees)
        {
            var steps = (int)MathF.Round(length / step);
            var turnPerStep = turnDegrees / steps;
            for (var i = 0; i < steps; i++)
            {
                yaw += turnPerStep;
                var heading = yaw * MathF.PI / 180f;
                position += new Vector3(MathF.Sin(heading), 0f, MathF.Cos(heading)) * step;
                sinceLast += step;
                if (sinceLast >= 20f - 1e-3f || i == steps - 1)
                {
                    points.Add(position);
                    sinceLast = 0f;
                }
            }
        }

        var arc = radius * 40f * MathF.PI / 180f;
        Run(40f, 0f);
        Run(arc, 40f);
        Run(arc, -40f);
        Run(200f, 0f);
        return points.ToArray();
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        try
        {
            System.IO.Directory.Delete(Directory, true);
        }
        catch (IOException)
        {
        }
    }
}

internal sealed record TestCar(GameObject Root, WheelVehicle Vehicle, Smash Smash, Rigidbody Body, EngineSoundManager Sound, CarConfig Config)
{
    public Transform Transform => Root.transform;

    /// <summary>Forward speed, km/h.</summary>
    public float Kmh => Vector3.Dot(Body.velocity, Transform.forward) * 3.6f;
}
