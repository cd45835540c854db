/*
 * Sets up a drive without physics: the code here adds no collider or rigid body, and the car gets
 * a TestCarDriver holding its wheel pivots and the z range 0 to 300. Build lays the ground and
 * roadside first, then makes the car, because the follow rig and the rear-view camera both need
 * it. The rear view works through one shared RenderTexture, which a second camera on the car fills
 * and an overlay picture shows.
 */
using static SmashHeat.App.Scenes.SceneDressing;

namespace SmashHeat.App.Scenes;

/// <summary>
/// The "engine-test" scene: a lit car on a foggy road, seen by a follow camera from behind,
/// with a rear-view picture-in-picture and a text line, all drawn through the engine.
/// </summary>
public static class EngineTestScene
{
    private const float RoadWidth = 9f;
    /// <summary>
    /// With RoadEnd this centres the road on z = 200, the literal used for the ground plane. The
    /// car's range of 0 to 300 lies well inside both ends.
    /// </summary>
    private const float RoadStart = -60f;
    private const float RoadEnd = 460f;

    public static void Build()
    {
        Atmosphere(
            35f,
            230f,
            fog: new Engine.Color(0.74f, 0.80f, 0.88f),
            horizon: new Engine.Color(0.76f, 0.82f, 0.90f),
            top: new Engine.Color(0.22f, 0.42f, 0.78f),
            ambientSky: new Engine.Color(0.50f, 0.56f, 0.66f),
            ambientGround: new Engine.Color(0.30f, 0.27f, 0.24f));
        Sun(1.05f, Quaternion.Euler(50f, 30f, 0f));

        BuildGround();
        // At x = 1.8 the left wheels run at 0.94, while the obstacle ends at x = -1.4. Nothing
        // here would stop the car, so that clearance is what keeps it from driving through the
        // box.
        var car = BuildCar(new Vector3(1.8f, 0f, 0f));
        BuildRig(car);
        BuildRearView(car.transform);
        BuildTexts();
    }

    private static void BuildGround()
    {
        var grass = new Material(new Engine.Color(0.36f, 0.55f, 0.28f)) { name = "Grass", glossiness = 0.05f };
        var asphalt = new Material(new Engine.Color(0.22f, 0.23f, 0.25f)) { name = "Asphalt", glossiness = 0.15f };
        var paint = new Material(new Engine.Color(0.95f, 0.95f, 0.92f)) { name = "Lane paint", glossiness = 0.1f };
        var kerb = new Material(new Engine.Color(0.85f, 0.18f, 0.15f)) { name = "Kerb" };
        var trunk = new Material(new Engine.Color(0.38f, 0.26f, 0.16f)) { name = "Trunk", glossiness = 0.05f };
        var leaves = new Material(new Engine.Color(0.20f, 0.45f, 0.22f)) { name = "Leaves", glossiness = 0.1f };
        var crate = new Material(new Engine.Color(1f, 0.55f, 0.08f)) { name = "Obstacle", glossiness = 0.4f };

        Solid("Ground", MeshBuilder.Plane(700f, 700f, 4, 4), grass, new Vector3(0f, -0.02f, 200f));
        Road(27, RoadStart, RoadEnd, RoadWidth, asphalt);

        var dash = MeshBuilder.Box(new Vector3(0.18f, 0.02f, 3f));
        var kerbMesh = MeshBuilder.Box(new Vector3(0.4f, 0.08f, 2f));
        LaneDashes(dash, paint, RoadStart, RoadEnd, 10f);
        // Half the road width plus half the 0.4 kerb gives 4.7, so the kerb's inner face meets the
        // road edge at 4.5; 0.04 is half its height.
        Kerbs(kerbMesh, kerb, paint, RoadStart, RoadEnd, RoadWidth * 0.5f + 0.2f, 0.04f);

        var trunkMesh = MeshBuilder.Cylinder(0.22f, 2.4f, 10);
        var crownMesh = MeshBuilder.Sphere(1.6f, 14, 10);
        var side = 1f;
        for (var z = RoadStart + 10f; z < RoadEnd; z += 16f)
        {
            // Flipped before use, so the first tree stands on the left and the sides alternate
            // from there.
            side = -side;
            // C# gives a remainder the sign of its left operand, so trees beyond z = 0 move
            // outwards by up to 4 and those before it inwards. At z = 14 it is 3 and x = -12; at z
            // = -34 it is -3 and x = 6.
            var x = side * (RoadWidth * 0.5f + 4.5f + (((int)z * 37) % 5));
            Solid("Tree trunk", trunkMesh, trunk, new Vector3(x, 1.2f, z));
            Solid("Tree crown", crownMesh, leaves, new Vector3(x, 3.3f, z)).transform.localScale = new Vector3(1f, 1.25f, 1f);
        }

        // A gate with a see-through banner, and coins drawn without objects of their own.
        var post = MeshBuilder.Box(new Vector3(0.3f, 5f, 0.3f));
        var postPaint = new Material(new Engine.Color(0.95f, 0.95f, 0.97f)) { name = "Gate post", glossiness = 0.5f };
        Solid("Gate post", post, postPaint, new Vector3(-RoadWidth * 0.5f - 0.6f, 2.5f, 90f));
        Solid("Gate post", post, postPaint, new Vector3(RoadWidth * 0.5f + 0.6f, 2.5f, 90f));
        var banner = new Material(new Engine.Color(0.15f, 0.55f, 1f, 0.55f)) { name = "Gate banner", doubleSided = true, emissionColor = new Engine.Color(0.05f, 0.15f, 0.3f) };
        // The width matches the distance between the post centres at x = -5.1 and 5.1, so change
        // the post offset and this sum together.
        Solid("Gate banner", MeshBuilder.Box(new Vector3(RoadWidth + 1.2f, 1.1f, 0.08f)), banner, new Vector3(0f, 4.4f, 90f));

        var coins = new GameObject("Coins");
        // Mirrors the car's lane across the centre line, so the car drives past the coins and not
        // through them.
        coins.transform.position = new Vector3(-1.8f, 1.2f, 30f);
        var spinner = coins.AddComponent<SpinningCoins>();
        spinner.coin = MeshBuilder.Cylinder(0.45f, 0.1f, 20);
        spinner.material = new Material(new Engine.Color(1f, 0.78f, 0.15f)) { name = "Coin", glossiness = 0.9f, emissionColor = new Engine.Color(0.25f, 0.17f, 0f) };

        // Obstacle in the left lane: the car passes it on the right.
        Solid("Obstacle", MeshBuilder.Box(new Vector3(1.6f, 1.2f, 1.6f), 2), crate, new Vector3(-2.2f, 0.6f, 60f));
    }

    private static GameObject BuildCar(Vector3 start)
    {
        var car = new GameObject("Test car");
        car.transform.position = start;

        var paint = new Material(new Engine.Color(0.86f, 0.10f, 0.12f)) { name = "Car paint", glossiness = 0.75f };
        var glass = new Material(new Engine.Color(0.10f, 0.13f, 0.18f)) { name = "Car glass", glossiness = 0.95f };
        var shape = new CarBodyShape();
        CarBody(car.transform, shape, paint, glass, 0.6f);

        var tail = new Material(new Engine.Color(0.5f, 0.02f, 0.02f)) { name = "Tail light", emissionColor = new Engine.Color(0.9f, 0.05f, 0.04f) };
        var head = new Material(new Engine.Color(0.9f, 0.9f, 0.8f)) { name = "Head light", emissionColor = new Engine.Color(0.6f, 0.6f, 0.5f) };
        CarLamps(car.transform, shape, tail, head);

        var tyre = new Material(new Engine.Color(0.08f, 0.08f, 0.09f)) { name = "Tyre", glossiness = 0.2f };
        var rim = new Material(new Engine.Color(0.75f, 0.76f, 0.78f)) { name = "Rim", glossiness = 0.85f };
        var tyreMesh = MeshBuilder.Cylinder(0.36f, 0.28f, 20);
        var rimMesh = MeshBuilder.Cylinder(0.22f, 0.3f, 14);
        var wheels = new Transform[4];
        var i = 0;
        foreach (var z in new[] { 1.35f, -1.3f })
        {
            foreach (var x in new[] { -0.86f, 0.86f })
            {
                var pivot = Wheel(car.transform, tyreMesh, tyre, rimMesh, rim);
                // There is no suspension here, so the height must equal the tyre mesh's 0.36
                // radius for the tyre to touch y = 0. The order is front left, front right, rear
                // left, rear right.
                pivot.localPosition = new Vector3(x, 0.36f, z);
                wheels[i++] = pivot;
            }
        }

        // Exhaust: soft grey puffs left behind in the world as the car drives on.
        var puffs = Emitter(car.transform, "Exhaust", new Vector3(-0.5f, shape.groundClearance + 0.05f, -shape.length * 0.5f - 0.05f));
        puffs.emissionRateOverTime = 30f;
        puffs.startLifetime = new MinMaxFloat(0.6f, 1.1f);
        puffs.startSpeed = new MinMaxFloat(0.8f, 1.6f);
        puffs.startSize = new MinMaxFloat(0.18f, 0.3f);
        puffs.endSizeMultiplier = 2.4f;
        puffs.startColor = new Engine.Color(0.82f, 0.82f, 0.85f, 0.45f);
        puffs.gravityModifier = -0.04f;
        puffs.shapeAngle = 12f;

        var driver = car.AddComponent<TestCarDriver>();
        driver.wheels = wheels;
        // Repeats the z that Build passes in as the car's start; keep the two equal so the car
        // begins where its range does.
        driver.startZ = 0f;
        driver.endZ = 300f;
        return car;
    }

    private static void BuildRig(GameObject car)
    {
        MainCamera(58f);
        // The ! only silences the compiler. BuildCar must have added the driver first, or this
        // assignment throws a NullReferenceException.
        car.GetComponent<TestCarDriver>()!.rig = FollowRig(
            car.transform,
            followOffset: new Vector3(0f, 2.7f, -7.2f),
            trackedObjectOffset: new Vector3(0f, 0.9f, 2.5f),
            positionDamping: new Vector3(0.25f, 0.4f, 0.3f),
            rotationDamping: 0.15f,
            fieldOfView: 58f);
    }

    private static void BuildRearView(Transform car)
    {
        var texture = new RenderTexture(320, 160) { name = "Rear view" };
        var mirror = new GameObject("Rear view camera");
        mirror.transform.SetParent(car, false);
        // Local to the car, so the view moves with it: behind its middle, turned by 180 degrees to
        // look back and tilted 6 degrees down.
        mirror.transform.localPosition = new Vector3(0f, 1.5f, -2.4f);
        mirror.transform.localRotation = Quaternion.Euler(6f, 180f, 0f);
        var camera = mirror.AddComponent<Camera>();
        camera.targetTexture = texture;
        camera.fieldOfView = 50f;
        camera.farClipPlane = 300f;
        // Cameras are drawn in rising order of depth, so a low value gets the texture filled
        // before a camera of higher depth shows it.
        camera.depth = -5f;

        var picture = new GameObject("Rear view picture").AddComponent<OverlayPicture>();
        picture.texture = texture;
        picture.position = new Vector2(0.62f, 0.035f);
        picture.width = 0.34f;
    }

    private static void BuildTexts()
    {
        Text("Title", "Smash Heat - engine test", new Vector2(0.5f, 0.9f), 0.034f);

        var fps = Text("Frame rate", "lit meshes, fog, blob shadow, rear view", new Vector2(0.5f, 0.945f), 0.022f);
        fps.color = new Engine.Color(1f, 1f, 1f, 0.85f);
        // Sits on the text's own object, not a new one. The prefix is a separate string from the
        // initial text, so edit both when the wording changes.
        fps.gameObject.AddComponent<FrameRateText>().prefix = "lit meshes, fog, blob shadow  |  ";
    }
}
