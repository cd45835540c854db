/// <summary>
/// Keeps a wreck's loose parts (the bumpers under "Anyway") from colliding with the body they
/// start inside, its wheels and each other, so they fall off instead of being blown out.
/// </summary>
public sealed class WreckParts : Behaviour
{
    public const string LooseRootName = "Anyway";

    /// <summary>The wheels that stay on the wreck.</summary>
    public const string WheelsName = "Wheels";

    protected override void Awake()
    {
        var loose = transform.Find(LooseRootName);
        if (loose is null)
        {
            return;
        }

        var own = new List<Collider>(GetComponents<Collider>());
        var wheels = transform.Find(WheelsName);
        if (wheels is not null)
        {
            own.AddRange(wheels.gameObject.GetComponentsInChildren<Collider>(true));
        }

        var parts = loose.gameObject.GetComponentsInChildren<Collider>(true);
        for (var i = 0; i < parts.Length; i++)
        {
            foreach (var body in own)
            {
                Physics.IgnoreCollision(body, parts[i]);
            }

            for (var j = i + 1; j < parts.Length; j++)
            {
                Physics.IgnoreCollision(parts[i], parts[j]);
            }
        }
    }
}
