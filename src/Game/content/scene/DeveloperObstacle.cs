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

        var t = car.transform;
        var crate = new GameObject(CrateName) { tag = TrackContact.ObstacleTag };
        crate.transform.SetPositionAndRotation(t.position + t.forward * Ahead + new Vector3(0f, 0.8f, 0f), t.rotation);
        crate.AddComponent<BoxCollider>().size = new Vector3(2.4f, 1.6f, 1.6f);
        crate.AddComponent<MeshFilter>().sharedMesh = _mesh ??= MeshBuilder.Box(new Vector3(2.4f, 1.6f, 1.6f));
        crate.AddComponent<MeshRenderer>().sharedMaterials = new Material?[] { _material ??= new Material(new Color(1f, 0.55f, 0.08f)) { name = "Developer crate", glossiness = 0.4f } };
        Log.Info("Developer crate dropped ahead of the player's car");
        Destroy(crate, Lifetime);
    }
}
