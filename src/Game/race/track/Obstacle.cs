/// <summary>A hazard: a car that runs into it sheds its loose parts, which fly on and vanish after the respawn delay.</summary>
public class Obstacle : Behaviour
{
    /// <summary>Impulse per second of frame on each loose part, along the car's heading.</summary>
    public const float PartPush = 400f;

    private static readonly List<Rigidbody> Bodies = new(8);
    private static readonly List<ParticleSystem> Effects = new(4);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!TrackContact.Tagged(other, TrackContact.CarTag))
        {
            return;
        }

        var own = other.attachedRigidbody;
        var push = other.transform.forward * (PartPush * Time.deltaTime);
        var lifetime = LevelManager.Instance?.RespawnDelay ?? 0f;
        other.GetComponentsInChildren(false, Bodies);
        for (var i = 0; i < Bodies.Count; i++)
        {
            var part = Bodies[i];
            if (ReferenceEquals(part, own))
            {
                continue;
            }

            part.transform.SetParent(null, true);
            part.isKinematic = false;
            part.AddForce(push, ForceMode.Impulse);
            Destroy(part.gameObject, lifetime);
        }

        Bodies.Clear();
        other.GetComponentsInChildren(false, Effects);
        for (var i = 0; i < Effects.Count; i++)
        {
            Effects[i].Play();
        }

        Effects.Clear();
    }
}
