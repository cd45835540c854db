/// <summary>
/// A developer key (with <c>--dev</c>): K drops a crate tagged "Obstacle" in the lane a short
/// way ahead of the player's car, so a crash can be had on demand for demos and scripted runs.
/// The crate goes away by itself after a few seconds.
/// </summary>
public sealed class DeveloperObstacle : Behaviour
{
    public const KeyCode DropKey = KeyCode.K;
    public const string CrateName = "DeveloperCrate";

    /// <summary>Metres ahead of the car's nose where the crate lands.</summary>
    public float Ahead = 14f;

    /// <summary>Kilograms: a wooden crate, a few percent of a car.</summary>
    public const float CrateMass = 60f;

    /// <summary>Seconds the crate stays.</summary>
    public float Lifetime = 6f;

    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private Material? _material;

    protected override void Update()
    {
        if (!Input.GetKeyDown(DropKey))
        {
            return;
        }

        var car = LevelManager.Instance?.PlayerCar;
        if (car is null || !car.activeInHierarchy)
        {
            return;
        }

        var crate = Drop(car.transform, Ahead, ref _mesh, ref _material);
        Destroy(crate, Lifetime);
    }

    /// <summary>A crate in the lane <paramref name="ahead"/> metres in front of <paramref name="car"/>; the mesh and material are made once.</summary>
    public static GameObject Drop(Transform car, float ahead, ref Mesh? mesh, ref Material? material)
    {
        var crate = new GameObject(CrateName) { tag = TrackContact.ObstacleTag };
        crate.transform.SetPositionAndRotation(car.position + car.forward * ahead + new Vector3(0f, 0.8f, 0f), car.rotation);
        crate.AddComponent<BoxCollider>().size = new Vector3(2.4f, 1.6f, 1.6f);

        // A light crate: the wreck shoves it along instead of stopping dead against it.
        crate.AddComponent<Rigidbody>().mass = CrateMass;
        crate.AddComponent<MeshFilter>().sharedMesh = mesh ??= MeshBuilder.Box(new Vector3(2.4f, 1.6f, 1.6f));
        crate.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { material ??= new Material(new Color(1f, 0.55f, 0.08f)) { name = "Developer crate", glossiness = 0.4f } };
        Log.Info("Developer crate dropped ahead of the player's car");
        return crate;
    }
}
