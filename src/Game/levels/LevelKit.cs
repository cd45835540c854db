/// <summary>
/// The meshes, materials, animations and small templates the level builder shares between
/// every level it builds: unit shapes scaled by their objects, one material per colour, so
/// the renderer can draw the many equal roadside pieces in a few batches and rebuilding a
/// level for the next heat makes no new assets.
/// </summary>
public sealed class LevelKit
{
    public const string FigureChild = "Figure";
    public const string IdleState = "Idle";

    private readonly Dictionary<string, Material> _materials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Mesh> _meshes = new(StringComparer.Ordinal);
    private readonly Dictionary<(LevelLayout Layout, string Name), Mesh> _layoutMeshes = new();
    private readonly Dictionary<(LevelLayout Layout, string Name), object> _layoutData = new();
    private AnimatorController? _figureController;
    private AnimatorController? _celebrationController;
    private Prefab? _anvil;
    private Prefab? _coinBurst;

    /// <summary>A unit cube (1 × 1 × 1), centred.</summary>
    public Mesh Cube => MeshNamed("cube", static () => MeshBuilder.Box(Vector3.One));

    /// <summary>A unit cylinder (radius 0.5, height 1) around y, centred.</summary>
    public Mesh Cylinder => MeshNamed("cylinder", static () => MeshBuilder.Cylinder(0.5f, 1f, 14));

    /// <summary>A unit sphere (radius 0.5).</summary>
    public Mesh Sphere => MeshNamed("sphere", static () => MeshBuilder.Sphere(0.5f, 14, 10));

    /// <summary>A flat unit square on the ground, facing up.</summary>
    public Mesh Quad => MeshNamed("quad", static () => MeshBuilder.Plane(1f, 1f));

    /// <summary>A coin: a short cylinder standing on its edge (axis along x).</summary>
    public Mesh Coin => MeshNamed("coin", static () => MeshBuilder.Transformed(MeshBuilder.Cylinder(0.45f, 0.12f, 18), Matrix4x4.CreateRotationZ(MathF.PI / 2f)));

    /// <summary>A car body of the crossing traffic, 4.4 m long.</summary>
    public Mesh TrafficCar => MeshNamed("traffic car", static () => MeshBuilder.CarBody(new CarBodyShape { length = 4.4f, width = 1.9f, subdivisions = 8 }));

    public Mesh MeshNamed(string key, Func<Mesh> make)
    {
        if (!_meshes.TryGetValue(key, out var mesh) || mesh.IsDestroyed)
        {
            mesh = make();
            mesh.name = key;
            _meshes[key] = mesh;
        }

        return mesh;
    }

    /// <summary>
    /// A mesh made for one level's track (its road strips, lane dashes, canals), made once and
    /// reused each time the level is built again for the next heat.
    /// </summary>
    public Mesh TrackMesh(LevelLayout layout, string name, Func<Mesh> make)
    {
        if (!_layoutMeshes.TryGetValue((layout, name), out var mesh) || mesh.IsDestroyed)
        {
            mesh = make();
            mesh.name = layout.Description.Name + " " + name;
            _layoutMeshes[(layout, name)] = mesh;
        }

        return mesh;
    }

    /// <summary>Something worked out once from a level's layout (where its rails run), kept for the next builds.</summary>
    public T LayoutData<T>(LevelLayout layout, string name, Func<T> make)
        where T : class
    {
        if (!_layoutData.TryGetValue((layout, name), out var data))
        {
            data = make();
            _layoutData[(layout, name)] = data;
        }

        return (T)data;
    }

    /// <summary>The shared material of <paramref name="color"/>.</summary>
    public Material Paint(Color color, float glossiness = 0.1f, Color? emission = null)
    {
        var e = emission ?? Color.black;
        var key = $"{color.r:0.###},{color.g:0.###},{color.b:0.###},{color.a:0.###}/{glossiness:0.##}/{e.r:0.##},{e.g:0.##},{e.b:0.##}";
        if (!_materials.TryGetValue(key, out var material) || material.IsDestroyed)
        {
            material = new Material(color) { name = "Level " + key, glossiness = glossiness };
            if (emission is not null)
            {
                material.emissionColor = e;
            }

            _materials[key] = material;
        }

        return material;
    }

    /// <summary>Podium figures: "Idle", and the celebrations "1" (jumps), "2" (claps) and "3" (hangs its head).</summary>
    public AnimatorController FigureController => _figureController ??= MakeFigureController();

    /// <summary>The podium camera's moves, one state per celebration name.</summary>
    public AnimatorController CelebrationController => _celebrationController ??= MakeCelebrationController();

    /// <summary>The anvil that drops on a beaten car.</summary>
    public Prefab Anvil => _anvil ??= new Prefab("Anvil", BuildAnvil);

    /// <summary>The sparkle left where a coin was taken.</summary>
    public Prefab CoinBurst => _coinBurst ??= new Prefab("CoinBurst", BuildCoinBurst);

    /// <summary>An object showing <paramref name="mesh"/> in <paramref name="material"/>, placed in its parent's space.</summary>
    public GameObject Piece(string name, Transform? parent, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale, Quaternion? localRotation = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.transform.SetParent(parent, false);
        }

        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation ?? Quaternion.Identity;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    private GameObject BuildAnvil()
    {
        var root = new GameObject("Anvil");
        var iron = Paint(new Color(0.16f, 0.16f, 0.18f), 0.6f);
        var mesh = MeshNamed("anvil", () => MeshBuilder.Combine(new[]
        {
            new CombineInstance(Cube, Matrix4x4.CreateScale(1.1f, 0.35f, 0.7f) * Matrix4x4.CreateTranslation(0f, 0.175f, 0f)),
            new CombineInstance(Cube, Matrix4x4.CreateScale(0.55f, 0.4f, 0.45f) * Matrix4x4.CreateTranslation(0f, 0.55f, 0f)),
            new CombineInstance(Cube, Matrix4x4.CreateScale(1.5f, 0.4f, 0.7f) * Matrix4x4.CreateTranslation(0.1f, 0.95f, 0f)),
            new CombineInstance(Cube, Matrix4x4.CreateScale(0.6f, 0.22f, 0.36f) * Matrix4x4.CreateTranslation(-0.95f, 1.02f, 0f)),
        }));
        var body = Piece("Iron", root.transform, mesh, iron, Vector3.Zero, Vector3.One);
        body.GetComponent<MeshRenderer>()!.castBlobShadow = true;
        root.AddComponent<AnvilDrop>()._drop = LevelBuilder.AnvilDrop;
        return root;
    }

    private static GameObject BuildCoinBurst()
    {
        var root = new GameObject("CoinBurst");
        var sparks = root.AddBurstEmitter(14, 0.3f, playOnAwake: true);
        sparks.startLifetime = new MinMaxFloat(0.3f, 0.6f);
        sparks.startSpeed = new MinMaxFloat(2f, 4.5f);
        sparks.startSize = new MinMaxFloat(0.12f, 0.22f);
        sparks.startColor = new Color(1f, 0.85f, 0.2f, 0.9f);
        sparks.gravityModifier = 0.6f;
        sparks.shapeAngle = 70f;
        return root;
    }

    private static AnimatorController MakeFigureController()
    {
        var c = new AnimatorController("Podium figure");
        c.AddState(IdleState, new AnimationClip(IdleState) { loop = true, length = 1f });

        var jump = new AnimationClip("1") { loop = true };
        jump.AddPositionKey(FigureChild, 0f, Vector3.Zero).AddPositionKey(FigureChild, 0.25f, new Vector3(0f, 0.55f, 0f)).AddPositionKey(FigureChild, 0.5f, Vector3.Zero);
        jump.AddRotationKey(FigureChild + "/ArmL", 0f, new Vector3(0f, 0f, 150f)).AddRotationKey(FigureChild + "/ArmL", 0.5f, new Vector3(0f, 0f, 150f));
        jump.AddRotationKey(FigureChild + "/ArmR", 0f, new Vector3(0f, 0f, -150f)).AddRotationKey(FigureChild + "/ArmR", 0.5f, new Vector3(0f, 0f, -150f));
        c.AddState("1", jump);

        var clap = new AnimationClip("2") { loop = true };
        clap.AddRotationKey(FigureChild + "/ArmL", 0f, new Vector3(-80f, 0f, 20f)).AddRotationKey(FigureChild + "/ArmL", 0.2f, new Vector3(-80f, 0f, -10f)).AddRotationKey(FigureChild + "/ArmL", 0.4f, new Vector3(-80f, 0f, 20f));
        clap.AddRotationKey(FigureChild + "/ArmR", 0f, new Vector3(-80f, 0f, -20f)).AddRotationKey(FigureChild + "/ArmR", 0.2f, new Vector3(-80f, 0f, 10f)).AddRotationKey(FigureChild + "/ArmR", 0.4f, new Vector3(-80f, 0f, -20f));
        c.AddState("2", clap);

        var sad = new AnimationClip("3") { loop = false };
        sad.AddRotationKey(FigureChild, 0f, Vector3.Zero).AddRotationKey(FigureChild, 0.6f, new Vector3(18f, 0f, 0f));
        sad.AddRotationKey(FigureChild + "/Head", 0f, Vector3.Zero).AddRotationKey(FigureChild + "/Head", 0.6f, new Vector3(25f, 0f, 0f));
        c.AddState("3", sad);
        return c;
    }

    private static AnimatorController MakeCelebrationController()
    {
        var c = new AnimatorController("Podium camera");
        c.AddState(IdleState, new AnimationClip(IdleState) { loop = true, length = 1f });
        var path = LevelBuilder.CelebrationCameraName;
        foreach (var (state, from, to) in LevelCelebration.Moves)
        {
            var clip = new AnimationClip(state) { loop = false };
            clip.AddPositionKey(path, 0f, from).AddPositionKey(path, 3.5f, to);
            c.AddState(state, clip);
        }

        return c;
    }
}
