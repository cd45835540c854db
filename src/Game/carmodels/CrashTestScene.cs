/*
 * Lays out a crash track in code, then leaves the running to CrashTestBench. Build sets the light,
 * loads the car content, makes ground and title, and for each entry of Lanes puts up a target and
 * hands the bench that lane's x, target z and speed. The bench's timer starts at zero, so its
 * first Update fires a round at once from those lists and the loaded models; both must be filled
 * by then. CrashTestRun then flies each wreck to the target z set here.
 */
using SmashHeat.Engine.UI;

/// <summary>
/// The "crash-test" scene: every car's wreck, in turn, is fired into a wall and into a post
/// at 50 km/h and at 150 km/h, side by side, so the dents, the flying parts and the sounds
/// of each model can be seen and heard. The bench moves on to the next model every few seconds.
/// </summary>
public static class CrashTestScene
{
    public const string SceneName = "crash-test";

    /// <summary>The four lanes: target and speed in km/h.</summary>
    public static readonly (bool Wall, float Kmh)[] Lanes = { (true, 50f), (true, 150f), (false, 50f), (false, 150f) };

    /// <summary>Lanes lie side by side along x; their targets step along z, so none hides another from the camera at the side.</summary>
    public const float LaneSpacing = 5.5f;

    /// <summary>
    /// Metres each target stands further along +z than the one before: lanes 0 to 3 have theirs at
    /// z = 0, 3, 6 and 9.
    /// </summary>
    public const float TargetStep = 3f;

    public static void Build()
    {
        ShowroomLight.Set();
        CarContent.Load();
        new GameObject("AudioManager").AddComponent<AudioManager>();

        var concrete = new Material(new Color(0.62f, 0.62f, 0.6f)) { name = "Concrete", glossiness = 0.1f };
        var asphalt = new Material(new Color(0.2f, 0.21f, 0.23f)) { name = "Asphalt", glossiness = 0.2f };
        var paint = new Material(new Color(0.95f, 0.95f, 0.92f)) { name = "Lane paint" };
        var hazard = new Material(new Color(0.98f, 0.78f, 0.08f)) { name = "Hazard", glossiness = 0.5f };
        var black = new Material(new Color(0.08f, 0.08f, 0.09f)) { name = "Hazard black" };

        var ground = Solid(null, "Ground", MeshBuilder.Plane(160f, 160f, 4, 4), asphalt, new Vector3(0f, 0f, -20f));
        // The box is 1 m thick and centred 0.5 m down, so its top lies at y = 0, level with the
        // visible plane.
        var groundBox = ground.AddComponent<BoxCollider>();
        groundBox.center = new Vector3(0f, -0.5f, 0f);
        groundBox.size = new Vector3(160f, 1f, 160f);

        var canvas = UiBuilder.CreateCanvas("CrashTestUI");
        var title = UiBuilder.CreateText("Title", canvas.transform, "Crash test", 58, Color.white);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(1000f, 90f));
        title.fontStyle = FontStyle.Bold;
        title.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.7f);

        var bench = new GameObject("CrashTest").AddComponent<CrashTestBench>();
        bench.Title = title;
        for (var i = 0; i < Lanes.Length; i++)
        {
            var (wall, kmh) = Lanes[i];
            // Centres the row on x = 0 and runs it towards -x: 8.25, 2.75, -2.75, -8.25. Lane 0,
            // with the nearest target z, is thus closest to the camera at x = 16.5.
            var x = ((Lanes.Length - 1) * 0.5f - i) * LaneSpacing;
            var targetZ = i * TargetStep;
            // The bench matches its three lists by index and counts lanes by LaneX, so every lane
            // must add one entry to each.
            bench.LaneX.Add(x);
            bench.LaneTargetZ.Add(targetZ);
            // From km/h to metres per second: 50 becomes about 13.9 and 150 about 41.7.
            bench.LaneSpeed.Add(kmh / 3.6f);
            // Eight dashes, from 30 m to 2 m before the target.
            for (var z = targetZ - 30f; z < targetZ - 1f; z += 4f)
            {
                Solid(null, "Lane mark", MeshBuilder.Box(new Vector3(0.15f, 0.01f, 1.6f)), paint, new Vector3(x - LaneSpacing * 0.5f, 0.005f, z));
            }

            if (wall)
            {
                // Half the 1 m depth is added to z so that the near face, not the centre, lies at
                // targetZ, where CrashTestRun expects the nose to hit.
                var block = Solid(null, "Wall", MeshBuilder.Box(new Vector3(4.2f, 1f, 1f), 2), concrete, new Vector3(x, 0.5f, targetZ + 0.5f));
                block.AddComponent<BoxCollider>().size = new Vector3(4.2f, 1f, 1f);
                block.tag = "Obstacle";
                // Slightly larger than the block, so the stripe stands 1 cm proud of its faces
                // instead of coinciding with them.
                Solid(block.transform, "Stripe", MeshBuilder.Box(new Vector3(4.22f, 0.16f, 1.02f)), hazard, new Vector3(0f, 0.3f, 0f));
            }
            else
            {
                // Shifted by its radius, so the post's nearest point is at targetZ, as the wall's
                // face is.
                var post = Solid(null, "Post", MeshBuilder.Cylinder(0.3f, 2.4f, 20), hazard, new Vector3(x, 1.2f, targetZ + 0.3f));
                var capsule = post.AddComponent<CapsuleCollider>();
                capsule.radius = 0.3f;
                capsule.height = 2.4f;
                post.tag = "Obstacle";
                for (var k = 0; k < 3; k++)
                {
                    // Local heights -0.8, -0.1 and 0.6 on a post centred at 1.2 m put the bands
                    // 0.4, 1.1 and 1.8 m above the ground.
                    Solid(post.transform, "Band", MeshBuilder.Cylinder(0.31f, 0.2f, 20), black, new Vector3(0f, -0.8f + k * 0.7f, 0f));
                }
            }

            LaneLabel(new Vector3(x + 2.6f, 1.5f, targetZ - 0.8f), (wall ? "Wall" : "Post") + " \u00b7 " + kmh.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " km/h");
        }

        var cameraObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = new Vector3(16.5f, 8.8f, -5.2f);
        cameraObject.transform.LookAt(new Vector3(0.3f, -0.4f, 4.2f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 300f;
        cameraObject.AddComponent<AudioListener>();
    }

    private static void LaneLabel(Vector3 at, string text)
    {
        var label = UiBuilder.CreateCanvas("Lane label");
        label.renderMode = RenderMode.WorldSpace;
        label.transform.position = at;
        var t = UiBuilder.CreateText("Text", label.transform, text, 34, Color.white);
        t.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(320f, 50f));
        t.fontStyle = FontStyle.Bold;
        t.gameObject.AddComponent<Outline>().effectColor = new Color(0f, 0f, 0f, 0.8f);
    }

    /// <summary>
    /// Makes a drawn object only; whatever must stop a wreck gets its collider from the caller. The
    /// position is local to the parent, or in world space when there is none.
    /// </summary>
    private static GameObject Solid(Transform? parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
            go.transform.localPosition = position;
        }
        else
        {
            go.transform.position = position;
        }

        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
