/*
 * Builds the whole demo in one call to Build, which makes the sky, light and road first, then the
 * gate, the crates, the car, its camera and the texts. The code places objects and sets values;
 * reacting to the gate and crates is left to the EngineDemoCar component that BuildCar adds. Build
 * ties the pieces together by storing the banner material, the crate bodies and the camera rig in
 * that component's fields, and BuildTexts adds two texts. The car must therefore exist before the
 * camera and the texts. Travel is towards +z, and the ground collider's top is y = 0.
 */
using static SmashHeat.App.Scenes.SceneDressing;

namespace SmashHeat.App.Scenes;

/// <summary>
/// The "engine-demo" scene, built from engine types only: a car on four wheel colliders
/// drives down a lit, foggy road through a trigger gate into a box obstacle, with exhaust
/// and tyre smoke, a follow camera and engine sound; after the hit it starts over.
/// </summary>
public static class EngineDemoScene
{
    public const string Name = "engine-demo";

    public const float GateZ = 48f;
    public const float ObstacleZ = 105f;
    /// <summary>
    /// Right of the centre line. The car's start and the middle of the crate stack both use it, so
    /// changing it keeps them in line with each other.
    /// </summary>
    public const float Lane = 1.8f;

    private const float RoadWidth = 10f;
    /// <summary>
    /// With RoadEnd this gives 600 m of road centred on z = 220. The grass plane uses a literal
    /// 220, so move that too when either end changes.
    /// </summary>
    private const float RoadStart = -80f;
    private const float RoadEnd = 520f;
    private const float WheelRadius = 0.36f;

    public static void Build()
    {
        Atmosphere(
            30f,
            210f,
            fog: new Engine.Color(0.80f, 0.78f, 0.80f),
            horizon: new Engine.Color(0.93f, 0.80f, 0.70f),
            top: new Engine.Color(0.25f, 0.40f, 0.72f),
            ambientSky: new Engine.Color(0.52f, 0.55f, 0.66f),
            ambientGround: new Engine.Color(0.32f, 0.28f, 0.24f));

        // A low afternoon sun from ahead and to the right, so the car's back and side catch light.
        Sun(1.1f, Quaternion.Euler(38f, -35f, 0f)).color = new Engine.Color(1f, 0.93f, 0.82f);

        BuildRoad();
        var banner = BuildGate();
        var obstacle = BuildObstacle();
        var car = BuildCar(new Vector3(Lane, 0.05f, 0f));
        car.gateBanner = banner;
        car.obstacles = obstacle;
        car.rig = BuildCamera(car.transform);
        BuildTexts(car);
    }

    private static void BuildRoad()
    {
        var grass = new Material(new Engine.Color(0.40f, 0.56f, 0.27f)) { name = "Grass", glossiness = 0.05f };
        var asphalt = new Material(new Engine.Color(0.24f, 0.25f, 0.27f)) { name = "Asphalt", glossiness = 0.2f };
        var paint = new Material(new Engine.Color(0.96f, 0.96f, 0.92f)) { name = "Lane paint", glossiness = 0.1f };
        var kerb = new Material(new Engine.Color(0.86f, 0.16f, 0.14f)) { name = "Kerb" };
        var trunk = new Material(new Engine.Color(0.38f, 0.26f, 0.16f)) { name = "Trunk", glossiness = 0.05f };
        var leaves = new Material(new Engine.Color(0.22f, 0.46f, 0.20f)) { name = "Leaves", glossiness = 0.1f };
        var leavesLight = new Material(new Engine.Color(0.42f, 0.58f, 0.22f)) { name = "Leaves (light)", glossiness = 0.1f };
        var pole = new Material(new Engine.Color(0.85f, 0.86f, 0.88f)) { name = "Pole", glossiness = 0.6f };
        var lamp = new Material(new Engine.Color(1f, 0.95f, 0.75f)) { name = "Lamp", emissionColor = new Engine.Color(0.9f, 0.8f, 0.45f) };

        // What the wheels stand on: one flat static box under road and grass, its top at y = 0.
        var ground = new GameObject("Ground collider");
        ground.transform.position = new Vector3(0f, -0.5f, (RoadStart + RoadEnd) * 0.5f);
        // The extra 40 carries the box 20 m past both road ends, from z = -100 to 540, so a car
        // near an end still has ground under it.
        ground.AddComponent<BoxCollider>().size = new Vector3(160f, 1f, RoadEnd - RoadStart + 40f);

        Solid("Grass", MeshBuilder.Plane(700f, 800f, 4, 4), grass, new Vector3(0f, -0.02f, 220f));
        Road(31, RoadStart, RoadEnd, RoadWidth, asphalt);

        var dash = MeshBuilder.Box(new Vector3(0.18f, 0.02f, 3f));
        var edge = MeshBuilder.Box(new Vector3(0.14f, 0.02f, RoadEnd - RoadStart));
        Solid("Edge line", edge, paint, new Vector3(-RoadWidth * 0.5f + 0.35f, 0.01f, (RoadStart + RoadEnd) * 0.5f));
        Solid("Edge line", edge, paint, new Vector3(RoadWidth * 0.5f - 0.35f, 0.01f, (RoadStart + RoadEnd) * 0.5f));
        LaneDashes(dash, paint, RoadStart, RoadEnd, 9f);

        var kerbMesh = MeshBuilder.Box(new Vector3(0.5f, 0.1f, 2f));
        Kerbs(kerbMesh, kerb, paint, RoadStart, RoadEnd, RoadWidth * 0.5f + 0.25f, 0.05f);

        // Trees on both sides, in two rows, staggered so the roadside does not repeat.
        var trunkMesh = MeshBuilder.Cylinder(0.22f, 2.4f, 10);
        var crownMesh = MeshBuilder.Sphere(1.7f, 14, 10);
        var n = 0;
        for (var z = RoadStart + 6f; z < RoadEnd; z += 11f)
        {
            n++;
            foreach (var side in new[] { -1f, 1f })
            {
                // Looks random but repeats on every build: a remainder of 0 to 6 adds up to 3.6 m.
                // For n = 1 the left gets 37 % 7 = 2 and x = -10.2, the right 48 % 7 = 6 and x =
                // 12.6.
                var jitter = ((n * 37 + (side > 0f ? 11 : 0)) % 7) * 0.6f;
                var x = side * (RoadWidth * 0.5f + 4f + jitter);
                var zz = z + (side > 0f ? 5.5f : 0f);
                // Addition binds tighter than &, so the whole sum is masked to 0 to 3 and the
                // scale runs from 0.85 to 1.21. For n = 1 the left has 8 & 3 = 0, so 0.85; the
                // right has 18 & 3 = 2, so 1.09.
                var scale = 0.85f + ((n * 13 + (int)(side * 5f)) & 3) * 0.12f;
                // The centre height scales along with the mesh: 1.2 is half the 2.4 trunk, so its
                // foot stays on the ground at any scale.
                Solid("Tree trunk", trunkMesh, trunk, new Vector3(x, 1.2f * scale, zz)).transform.localScale = new Vector3(scale);
                Solid("Tree crown", crownMesh, (n & 1) == 0 ? leaves : leavesLight, new Vector3(x, 3.3f * scale, zz)).transform.localScale = new Vector3(scale, 1.25f * scale, scale);
            }
        }

        // Street lamps on the right every 30 m, their heads glowing through the fog.
        var poleMesh = MeshBuilder.Cylinder(0.09f, 6f, 8);
        var armMesh = MeshBuilder.Box(new Vector3(1.6f, 0.1f, 0.1f));
        var headMesh = MeshBuilder.Box(new Vector3(0.6f, 0.12f, 0.3f));
        for (var z = RoadStart + 20f; z < RoadEnd; z += 30f)
        {
            var x = RoadWidth * 0.5f + 1.2f;
            Solid("Lamp pole", poleMesh, pole, new Vector3(x, 3f, z));
            Solid("Lamp arm", armMesh, pole, new Vector3(x - 0.75f, 5.95f, z));
            Solid("Lamp head", headMesh, lamp, new Vector3(x - 1.4f, 5.85f, z));
        }
    }

    /// <summary>Two posts and a see-through banner over a trigger across the road; returns the banner's material.</summary>
    private static Material BuildGate()
    {
        var gate = new GameObject("Gate") { tag = EngineDemoCar.GateTag };
        gate.transform.position = new Vector3(0f, 0f, GateZ);
        var trigger = gate.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.center = new Vector3(0f, 1.5f, 0f);
        // Reaches from the ground to y = 3, half a metre past both road edges, and from z = 47.5
        // to 48.5. A solid box here would stop the car.
        trigger.size = new Vector3(RoadWidth + 1f, 3f, 1f);

        var post = MeshBuilder.Box(new Vector3(0.35f, 5.2f, 0.35f), 2);
        var postPaint = new Material(new Engine.Color(0.95f, 0.95f, 0.97f)) { name = "Gate post", glossiness = 0.5f };
        var stripe = new Material(new Engine.Color(0.1f, 0.1f, 0.12f)) { name = "Gate stripe", glossiness = 0.4f };
        // Build stores this material in the car's gateBanner field. Keep it apart from the post
        // materials, or a change made through that field would show on them too.
        var banner = new Material(new Engine.Color(0.15f, 0.55f, 1f, 0.55f)) { name = "Gate banner", doubleSided = true, emissionColor = new Engine.Color(0.05f, 0.15f, 0.3f) };
        var stripeMesh = MeshBuilder.Box(new Vector3(0.38f, 0.4f, 0.38f));
        foreach (var side in new[] { -1f, 1f })
        {
            var x = side * (RoadWidth * 0.5f + 0.8f);
            Part(gate.transform, "Gate post", post, postPaint, new Vector3(x, 2.6f, 0f));
            // Gives four stripes, at y = 0.4, 1.6, 2.8 and 4.0. They are 0.03 wider than the post,
            // so their faces do not coincide with its own.
            for (var y = 0.4f; y < 5f; y += 1.2f)
            {
                Part(gate.transform, "Gate stripe", stripeMesh, stripe, new Vector3(x, y, 0f));
            }
        }

        Part(gate.transform, "Gate banner", MeshBuilder.Box(new Vector3(RoadWidth + 1.6f, 1.2f, 0.08f)), banner, new Vector3(0f, 4.6f, 0f));
        return banner;
    }

    /// <summary>A pyramid of crates in the car's lane: dynamic bodies the car knocks over and scatters.</summary>
    private static Rigidbody[] BuildObstacle()
    {
        var crate = new Material(new Engine.Color(1f, 0.55f, 0.08f)) { name = "Obstacle", glossiness = 0.4f };
        var band = new Material(new Engine.Color(0.15f, 0.15f, 0.17f)) { name = "Obstacle band", glossiness = 0.3f };
        const float size = 1.1f;
        const float gap = 0.04f;
        var crateMesh = MeshBuilder.Box(new Vector3(size), 2);
        var bandMesh = MeshBuilder.Box(new Vector3(size + 0.03f, 0.14f, size + 0.03f));
        var bodies = new List<Rigidbody>();
        for (var row = 0; row < 3; row++)
        {
            var count = 3 - row;
            for (var i = 0; i < count; i++)
            {
                // Centres the row on the lane at a pitch of 1.14. The bottom row lands at x =
                // 0.66, 1.8 and 2.94 and the next at 1.23 and 2.37, so an upper crate bridges the
                // gap between two lower ones.
                var x = Lane + (i - (count - 1) * 0.5f) * (size + gap);
                // Rows sit at y = 0.55, 1.652 and 2.754. The extra 0.002 keeps stacked colliders
                // from starting in overlap, which a physics solver would push apart.
                var y = size * 0.5f + row * (size + 0.002f);
                var obstacle = new GameObject("Obstacle") { tag = EngineDemoCar.ObstacleTag };
                obstacle.transform.position = new Vector3(x, y, ObstacleZ);
                obstacle.AddComponent<MeshFilter>().sharedMesh = crateMesh;
                var renderer = obstacle.AddComponent<MeshRenderer>();
                renderer.sharedMaterial = crate;
                // Limited to the bottom row so the shadows of stacked crates do not pile up on one
                // spot.
                renderer.castBlobShadow = row == 0;
                Part(obstacle.transform, "Obstacle band", bandMesh, band, new Vector3(0f, size * 0.28f, 0f));
                Part(obstacle.transform, "Obstacle band", bandMesh, band, new Vector3(0f, -size * 0.28f, 0f));
                obstacle.AddComponent<BoxCollider>().size = new Vector3(size);
                var body = obstacle.AddComponent<Rigidbody>();
                body.mass = 60f;
                bodies.Add(body);
            }
        }

        // Warning cones on the way in.
        var cone = new Material(new Engine.Color(1f, 0.35f, 0.05f)) { name = "Cone", emissionColor = new Engine.Color(0.15f, 0.04f, 0f) };
        var coneMesh = MeshBuilder.Cylinder(0.18f, 0.7f, 10);
        for (var i = 0; i < 3; i++)
        {
            // The cones close in on the lane: x goes 4.8, 4.55, 4.3 while z goes 93, 97, 101. The
            // height is half the mesh's 0.7.
            Solid("Cone", coneMesh, cone, new Vector3(Lane + 3f - i * 0.25f, 0.35f, ObstacleZ - 12f + i * 4f));
        }

        return bodies.ToArray();
    }

    private static EngineDemoCar BuildCar(Vector3 start)
    {
        var car = new GameObject("Demo car");
        car.transform.position = start;
        var shape = new CarBodyShape();

        var body = car.AddComponent<Rigidbody>();
        body.mass = 1200f;
        body.drag = 0.02f;
        body.centerOfMass = new Vector3(0f, 0.35f, 0f);
        var hull = car.AddComponent<BoxCollider>();
        // One box covers body and cabin. Adding half their joint height to the ground clearance
        // leaves its underside at that clearance, so the wheels carry the car, not the hull.
        hull.center = new Vector3(0f, shape.groundClearance + (shape.bodyHeight + shape.cabinHeight) * 0.5f, 0f);
        hull.size = new Vector3(shape.width, shape.bodyHeight + shape.cabinHeight, shape.length);

        var paint = new Material(new Engine.Color(0.86f, 0.10f, 0.12f)) { name = "Car paint", glossiness = 0.8f };
        var glass = new Material(new Engine.Color(0.10f, 0.13f, 0.18f)) { name = "Car glass", glossiness = 0.95f };
        CarBody(car.transform, shape, paint, glass, 0.65f);

        var tail = new Material(new Engine.Color(0.5f, 0.02f, 0.02f)) { name = "Tail light", emissionColor = new Engine.Color(0.95f, 0.06f, 0.04f) };
        var head = new Material(new Engine.Color(0.9f, 0.9f, 0.8f)) { name = "Head light", emissionColor = new Engine.Color(0.6f, 0.6f, 0.5f) };
        CarLamps(car.transform, shape, tail, head);

        var tyre = new Material(new Engine.Color(0.08f, 0.08f, 0.09f)) { name = "Tyre", glossiness = 0.2f };
        var rim = new Material(new Engine.Color(0.75f, 0.76f, 0.78f)) { name = "Rim", glossiness = 0.85f };
        var tyreMesh = MeshBuilder.Cylinder(WheelRadius, 0.28f, 20);
        var rimMesh = MeshBuilder.Cylinder(0.22f, 0.3f, 14);
        // At 0.31 across it stands out from both faces of the 0.3 rim. The cylinders are round, so
        // without the spoke a turning wheel would look still.
        var spokeMesh = MeshBuilder.Box(new Vector3(0.31f, 0.06f, 0.4f));
        var wheels = new WheelCollider[4];
        var hubs = new Transform[4];
        var i = 0;
        // Front axle first, left before right: index 0 is front left, 1 front right, 2 rear left,
        // 3 rear right. Both arrays are filled at the same index, so hubs[i] belongs to wheels[i].
        foreach (var z in new[] { 1.35f, -1.3f })
        {
            foreach (var x in new[] { -0.84f, 0.84f })
            {
                var mount = new GameObject("Wheel collider");
                mount.transform.SetParent(car.transform, false);
                // With the car starting at y = 0.05 the mount is 0.67 above the road. Less the
                // 0.36 radius that leaves 0.31, just over the 0.3 of suspension travel, so the
                // wheels do not start inside the ground.
                mount.transform.localPosition = new Vector3(x, 0.62f, z);
                var wheel = mount.AddComponent<WheelCollider>();
                wheel.radius = WheelRadius;
                wheel.suspensionDistance = 0.3f;
                // Tuned together with the body's mass. A wheel carries about 300 kg, for which
                // critical damping of a linear spring would be 2 * sqrt(40000 * 300), about 6930;
                // 4200 is some 0.6 of that, so the car settles after little bouncing. Changing one
                // value calls for checking the others.
                wheel.spring = 40000f;
                wheel.damper = 4200f;
                wheel.targetPosition = 0.5f;
                wheels[i] = wheel;

                // The hub follows the wheel's pose; the tyre inside it turns the cylinder onto the axle.
                var hub = Wheel(car.transform, tyreMesh, tyre, rimMesh, rim);
                Part(hub, "Spoke", spokeMesh, rim, Vector3.Zero);
                hubs[i++] = hub;
            }
        }

        var exhaust = Emitter(car.transform, "Exhaust", new Vector3(-0.5f, shape.groundClearance + 0.05f, -shape.length * 0.5f - 0.05f));
        exhaust.emissionRateOverTime = 36f;
        exhaust.startLifetime = new MinMaxFloat(0.6f, 1.1f);
        exhaust.startSpeed = new MinMaxFloat(0.8f, 1.8f);
        exhaust.startSize = new MinMaxFloat(0.14f, 0.24f);
        exhaust.endSizeMultiplier = 2.4f;
        exhaust.startColor = new Engine.Color(0.80f, 0.80f, 0.84f, 0.42f);
        exhaust.gravityModifier = -0.05f;
        exhaust.shapeAngle = 14f;

        var smoke = Emitter(car.transform, "Tyre smoke", new Vector3(0f, 0.15f, -1.4f));
        // With a zero rate the emitter gives off nothing by itself; the driver gets it as
        // tyreSmoke and has to turn it on.
        smoke.emissionRateOverTime = 0f;
        smoke.shapeRadius = 0.9f;
        smoke.shapeAngle = 40f;
        smoke.startLifetime = new MinMaxFloat(0.6f, 1.2f);
        smoke.startSpeed = new MinMaxFloat(0.5f, 1.5f);
        smoke.startSize = new MinMaxFloat(0.3f, 0.5f);
        smoke.endSizeMultiplier = 3f;
        smoke.startColor = new Engine.Color(0.92f, 0.92f, 0.94f, 0.35f);
        smoke.gravityModifier = -0.03f;

        var debrisObject = new GameObject("Debris");
        // Unlike the two emitters above, this object has no parent, so it does not ride along with
        // the car. The negative pitch aims the spray upwards. With autoplay, loop and rate all
        // off, it waits for the driver.
        debrisObject.transform.rotation = Quaternion.Euler(-35f, 0f, 0f);
        var debris = debrisObject.AddComponent<ParticleSystem>();
        debris.playOnAwake = false;
        debris.loop = false;
        debris.emissionRateOverTime = 0f;
        debris.renderMode = ParticleSystemRenderMode.Cube;
        debris.shapeAngle = 55f;
        debris.startLifetime = new MinMaxFloat(0.9f, 1.6f);
        debris.startSpeed = new MinMaxFloat(9f, 17f);
        debris.startSize = new MinMaxFloat(0.06f, 0.16f);
        debris.startColor = new Engine.Color(0.95f, 0.6f, 0.15f);
        debris.gravityModifier = 1f;
        debris.fadeOut = true;

        var sound = car.AddComponent<AudioSource>();
        sound.clip = SoundSynth.EngineRolling();
        sound.loop = true;
        sound.volume = 0.55f;
        sound.playOnAwake = false;

        // The fields are filled after AddComponent returns, and gateBanner, obstacles, rig and the
        // two texts later still, back in Build. The component must not count on them while it is
        // being added.
        var driver = car.AddComponent<EngineDemoCar>();
        driver.wheels = wheels;
        driver.hubs = hubs;
        driver.engineSound = sound;
        driver.crashSound = SoundSynth.Crash();
        driver.tailLights = tail;
        driver.exhaust = exhaust;
        driver.tyreSmoke = smoke;
        driver.debris = debris;
        return driver;
    }

    private static VirtualCamera BuildCamera(Transform car)
    {
        // The listener sits on the camera, so sound is heard from there and not from the car. The
        // rig below gets the same 60 degree view; change both together.
        MainCamera(60f).AddComponent<AudioListener>();
        return FollowRig(
            car,
            followOffset: new Vector3(0f, 3f, -8.2f),
            trackedObjectOffset: new Vector3(0f, 1f, 4f),
            positionDamping: new Vector3(0.25f, 0.35f, 0.2f),
            rotationDamping: 0.12f,
            fieldOfView: 60f);
    }

    private static void BuildTexts(EngineDemoCar car)
    {
        Text("Title", "Smash Heat - engine demo", new Vector2(0.5f, 0.05f), 0.032f);
        Text("Subtitle", "wheel colliders, trigger, collision, fog, particles, sound", new Vector2(0.5f, 0.088f), 0.019f).color = new Engine.Color(1f, 1f, 1f, 0.8f);
        // Starts empty, as does the speed text, because the wording comes from the car component
        // that receives the reference.
        car.reportText = Text("Report", "", new Vector2(0.5f, 0.3f), 0.042f);
        car.speedText = Text("Speed", "", new Vector2(0.5f, 0.93f), 0.05f);
    }
}
