/*
 * Measures two costs in a real window: drawing a full scene, and sending one changed mesh to the
 * GPU again. Each class makes its own runner in its set-up, after the static state is reset, and
 * disposes of it before resetting that state again. The frame benchmark builds its scene once and
 * then steps it. The upload benchmark builds no scene and calls the runner's renderer directly.
 */
using BenchmarkDotNet.Attributes;
using SmashHeat.Engine.Raylib;

namespace SmashHeat.Bench;

/// <summary>
/// One drawn frame of 500 lit meshes (three 3,458-vertex car bodies among boxes, cylinders and
/// spheres, 24 materials, fog and sky, a blob shadow under each car) in a 720x1280 window,
/// from input to buffer swap. Needs a display: run under
/// <c>xvfb-run -a -s "-screen 0 1440x1440x24"</c>.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 10, iterationCount: 25)]
public class RenderFrameBenchmarks
{
    /// <summary>
    /// Counts the road, the ground and the three cars as well as the small shapes.
    /// </summary>
    private const int MeshCount = 500;

    private RaylibRunner _runner = null!;

    /// <summary>4x multisampling, as the game window uses.</summary>
    [Params(true, false)]
    public bool Msaa { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        _runner = new RaylibRunner(new RaylibWindowOptions { width = 720, height = 1280, resizable = false, msaa = Msaa ? MsaaMode.On : MsaaMode.Off, title = "Render benchmark" });
        // Lifts the frame-rate cap, so that waiting for the next frame is not counted as drawing.
        Time.targetFrameRate = -1;
        BuildScene();
        _runner.Step(1f / 60f); // uploads every mesh once
        _runner.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// The fixed step advances the scene by the same time each call, however long the frame really
    /// takes.
    /// </summary>
    [Benchmark(Description = "Render: 500 lit meshes at 720x1280")]
    public void Frame() => _runner.Step(1f / 60f);

    /// <summary>A road scene with everything in front of the camera, so nearly all of it is drawn.</summary>
    public static void BuildScene()
    {
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 220f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.transform.rotation = Quaternion.Euler(50f, 30f, 0f);

        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.transform.SetPositionAndRotation(new Vector3(0f, 4f, -12f), Quaternion.Euler(12f, 0f, 0f));
        camera.farClipPlane = 400f;

        var materials = new Material[24];
        for (var i = 0; i < materials.Length; i++)
        {
            // The remainders run from 0 to 69, which keeps each channel below 1. For i = 2 they
            // are 4, 36 and 2, giving the colour (0.34, 0.61, 0.22) with glossiness 0.4.
            materials[i] = new Material(new Color(0.3f + (i * 37 % 70) / 100f, 0.25f + (i * 53 % 70) / 100f, 0.2f + (i * 71 % 70) / 100f)) { glossiness = (i % 5) / 5f };
        }

        var road = MeshBuilder.RoadStrip(new[] { new Vector3(0f, 0f, -20f), new Vector3(0f, 0f, 300f) }, 10f, 4);
        Add(road, materials[0], Vector3.Zero, false);
        var ground = MeshBuilder.Plane(600f, 600f, 4, 4);
        Add(ground, materials[1], new Vector3(0f, -0.02f, 150f), false);

        // One mesh serves all three cars. With the road, the ground and three shapes, the 500
        // objects share six meshes.
        var car = MeshBuilder.CarBody();
        for (var i = 0; i < 3; i++)
        {
            Add(car, materials[2 + i], new Vector3(-3f + i * 3f, 0f, 4f + i * 9f), true);
        }

        var shapes = new[] { MeshBuilder.Box(new Vector3(1.2f, 1f, 1.6f), 2), MeshBuilder.Cylinder(0.4f, 2.5f, 16), MeshBuilder.Sphere(1f, 16, 12) };
        // Leaves 495 after the road, the ground and three cars. Change the 5 if any of those are
        // added or removed, or the total drifts from MeshCount.
        var rest = MeshCount - 5;
        for (var i = 0; i < rest; i++)
        {
            var row = i / 10;
            var column = i % 10;
            // Ten columns centred on the road, from x = -10.8 to 10.8. The last row, 49, is half
            // full at z = 230.5, well inside the camera's far plane.
            var x = (column - 4.5f) * 2.4f;
            var z = 10f + row * 4.5f;
            // Materials 5 to 23 go to the shapes, as the first five are taken by the road, the
            // ground and the cars. The 19 must shrink or grow with the materials array.
            Add(shapes[i % shapes.Length], materials[5 + i % 19], new Vector3(x, 0.6f, z), false);
        }
    }

    private static void Add(Mesh mesh, Material material, Vector3 position, bool shadow)
    {
        var go = new GameObject(mesh.name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castBlobShadow = shadow;
    }
}

/// <summary>Re-sending a dented 5,000-vertex dynamic mesh (positions, normals and UVs) to the GPU.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 5, iterationCount: 20)]
public class MeshReuploadBenchmarks
{
    private RaylibRunner _runner = null!;
    private Mesh _mesh = null!;
    private Vector3[] _vertices = null!;
    private int _tick;

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        _runner = new RaylibRunner(new RaylibWindowOptions { width = 64, height = 64, resizable = false, hidden = true, msaa = MsaaMode.Off, title = "Upload benchmark" });
        // 99 by 49 cells have 100 by 50 corners, hence the 5,000 vertices.
        _mesh = MeshBuilder.Plane(4f, 2f, 99, 49);
        _mesh.MarkDynamic();
        _vertices = _mesh.vertices;
        // The first upload happens here, so the benchmark times only the sending of a mesh the GPU
        // already holds.
        _runner.Renderer.Upload(_mesh);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _runner.Dispose();
        StaticState.ResetAll();
    }

    [Benchmark(Description = "Re-upload: 5,000 dynamic vertices")]
    public void Reupload()
    {
        // Lifts one vertex by 0.001 per call, moving on to the next and wrapping after the last,
        // so the data differs each time while the shape changes little.
        _vertices[_tick++ % _vertices.Length].Y += 0.001f;
        _mesh.SetVertices(_vertices);
        _runner.Renderer.ForceVertexUpload(_mesh);
    }
}
