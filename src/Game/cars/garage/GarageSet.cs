/// <summary>
/// The garage's 3D set: a slowly turning turntable (the display cars' spawn point) on a dark
/// studio floor, a pool of soft light under a glowing ceiling panel, and the garage camera.
/// The garage menu moves it far from the race when it starts.
/// </summary>
public static class GarageSet
{
    public const string SetName = "GarageScene";
    public const string TurntableName = "Turntable";
    public const string SpawnPointName = "CarSpawner";
    public const string CameraName = "GarageCamera";
    public const string FocusName = "CameraFocus";

    /// <summary>
    /// The camera orbits a point below the car, so the car sits in the upper part of the
    /// picture, clear of the garage's controls at the bottom.
    /// </summary>
    public static readonly Vector3 FocusPoint = new(0f, -1.55f, 0f);

    /// <summary>Degrees per second of the turntable.</summary>
    public const float TurnSpeed = 14f;

    /// <summary>Draws over the race camera while the garage is shown.</summary>
    public const float CameraDepth = 10f;

    /// <summary>
    /// Builds the whole set as one object tree around the origin and returns its root. Nearly
    /// everything is placed in local coordinates under that root, so moving the root afterwards
    /// carries floor, lights, camera and spawn point along together. Each call makes a new set.
    /// </summary>
    public static GameObject Build(out Transform spawnPoint)
    {
        var set = new GameObject(SetName);

        var floor = new Material(new Color(0.16f, 0.17f, 0.2f)) { name = "Garage floor", glossiness = 0.55f };
        var wall = new Material(new Color(0.2f, 0.22f, 0.27f)) { name = "Garage backdrop", glossiness = 0.05f };
        var plate = new Material(new Color(0.3f, 0.31f, 0.34f)) { name = "Turntable", glossiness = 0.8f };
        var rim = new Material(new Color(0.9f, 0.92f, 0.95f)) { name = "Turntable rim", glossiness = 0.9f, emissionColor = new Color(0.35f, 0.55f, 0.9f) };
        var pool = new Material(new Color(1f, 0.97f, 0.9f, 0.16f)) { name = "Light pool", emissionColor = new Color(0.35f, 0.33f, 0.3f) };
        var panel = new Material(new Color(1f, 0.98f, 0.94f)) { name = "Ceiling light", emissionColor = new Color(1f, 0.97f, 0.9f), doubleSided = true };
        var stripe = new Material(new Color(0.95f, 0.6f, 0.15f)) { name = "Floor ring", emissionColor = new Color(0.35f, 0.2f, 0.04f) };

        // Floor radius 28 fits inside the backdrop sphere of radius 30, so the floor's edge stays
        // within the dome.
        Solid(set.transform, "Floor", MeshBuilder.Cylinder(28f, 0.1f, 64), floor, new Vector3(0f, -0.2f, 0f));
        var dome = Solid(set.transform, "Backdrop", MeshBuilder.Sphere(30f, 48, 24), wall, new Vector3(0f, -0.2f, 0f));
        // The camera stands inside the sphere, so its surface has to face inwards to serve as a
        // backdrop.
        dome.AddComponent<ReverseNormals>().inverted = true;
        // The flat discs sit at slightly different heights (floor -0.2, ring -0.145, inner floor
        // -0.136, pool -0.12) so that they don't share a plane and flicker; keep that order when
        // moving one.
        Solid(set.transform, "Light pool", MeshBuilder.Cylinder(4.6f, 0.01f, 64), pool, new Vector3(0f, -0.12f, 0f));
        Solid(set.transform, "Floor ring", MeshBuilder.Cylinder(5.2f, 0.01f, 72), stripe, new Vector3(0f, -0.145f, 0f));
        // A second floor-coloured disc covers the middle of the ring disc: radius 5.05 over 5.2
        // leaves a stripe 0.15 wide showing.
        Solid(set.transform, "Floor", MeshBuilder.Cylinder(5.05f, 0.012f, 72), floor, new Vector3(0f, -0.136f, 0f));

        var ceiling = Solid(set.transform, "Ceiling light", MeshBuilder.Box(new Vector3(5f, 0.08f, 3.2f)), panel, new Vector3(0f, 7.5f, 0f));
        ceiling.transform.localRotation = Quaternion.Euler(0f, 30f, 0f);

        var turntable = new GameObject(TurntableName);
        turntable.transform.SetParent(set.transform, false);
        var turn = turntable.AddComponent<Rotate>();
        // At 14 degrees per second a full turn takes about 25.7 seconds.
        turn.rotation = new Vector3(0f, TurnSpeed, 0f);
        Solid(turntable.transform, "Plate", MeshBuilder.Cylinder(3.2f, 0.16f, 72), plate, new Vector3(0f, -0.08f, 0f));
        Solid(turntable.transform, "Rim", MeshBuilder.Cylinder(3.28f, 0.06f, 72), rim, new Vector3(0f, -0.12f, 0f));
        // The spawn point hangs under the turntable, not the root, so whatever is parented to it
        // turns with the plate.
        var spawn = new GameObject(SpawnPointName);
        spawn.transform.SetParent(turntable.transform, false);
        spawnPoint = spawn.transform;

        var key = new GameObject("Key light");
        key.transform.SetParent(set.transform, false);
        key.transform.localRotation = Quaternion.Euler(58f, -35f, 0f);
        var light = key.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.9f);
        light.intensity = 0.85f;
        set.AddComponent<GarageLighting>().KeyLight = light;

        var focus = new GameObject(FocusName);
        focus.transform.SetParent(set.transform, false);
        focus.transform.localPosition = FocusPoint;

        var cameraObject = new GameObject(CameraName);
        cameraObject.transform.SetParent(set.transform, false);
        cameraObject.transform.localPosition = new Vector3(7.4f, 3.6f, 10.4f);
        // The aim is taken from world positions, so both the focus and the camera must already be
        // parented and placed here.
        cameraObject.transform.LookAt(focus.transform.position);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 46f;
        camera.nearClipPlane = 1f;
        camera.farClipPlane = 80f;
        camera.depth = CameraDepth;
        // Clearing to a solid colour keeps the race camera's picture, drawn earlier at a lower
        // depth, from showing behind the set.
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.12f, 0.13f, 0.16f);

        var orbit = set.AddComponent<GarageSceneController>();
        orbit.CameraTransform = cameraObject.transform;
        orbit.CarSpawner = spawnPoint;
        orbit.FocalPoint = focus.transform;
        // Both fields get the same Rotate: the controller switches it through SceneRotator when
        // the tab changes and through RotateComponent while the pointer is held.
        orbit.SceneRotator = turn;
        orbit.RotateComponent = turn;
        // Measured from the actual placement, about 13.76 here (offsets 7.4, 5.15 and 10.4), which
        // lies within the zoom limits of 6.5 to 16. With the field's default of 10 the camera
        // would ease inwards as soon as the garage opened.
        orbit.Distance = Vector3.Distance(cameraObject.transform.position, focus.transform.position);
        return set;
    }

    /// <summary>
    /// Makes a child object that draws the mesh; the position is local to the parent, so parts
    /// given the turntable as parent turn with it.
    /// </summary>
    private static GameObject Solid(Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
