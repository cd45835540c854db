/// <summary>
/// One wreck on the crash-test bench: it flies level at its launch speed until its nose
/// reaches the target, then, as a crash in the race does, plays the crash sound, lets go of
/// its loose parts and their effects, and falls to the ground.
/// </summary>
public sealed class CrashTestRun : Behaviour
{
    /// <summary>z of the target's face; the wreck travels towards +z.</summary>
    public float targetZ;

    /// <summary>How far the nose is ahead of the wreck's origin.</summary>
    public float nose;

    /// <summary>Launch speed, metres per second.</summary>
    public float speed;

    [NonSerialized] private Rigidbody? _body;
    [NonSerialized] private MeshDeformer? _deformer;
    [NonSerialized] private bool _released;
    [NonSerialized] private readonly List<Rigidbody> _loose = new();

    public bool Released => _released;

    /// <summary>The parts that came off, for clearing the bench.</summary>
    public IReadOnlyList<Rigidbody> LooseParts => _loose;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _deformer = GetComponent<MeshDeformer>();
        if (_body is null)
        {
            return;
        }

        _body.useGravity = false;
        _body.isKinematic = false;
        _body.velocity = new Vector3(0f, 0f, speed);
    }

    protected override void FixedUpdate()
    {
        if (_released || _body is null)
        {
            return;
        }

        if (transform.position.Z + nose >= targetZ - 0.05f - speed * Time.fixedDeltaTime)
        {
            Release();
        }
        else
        {
            _body.velocity = new Vector3(0f, 0f, speed);
        }
    }

    /// <summary>The moment of the crash: sound, loose parts and effects.</summary>
    public void Release()
    {
        if (_released || _body is null)
        {
            return;
        }

        _released = true;
        _body.useGravity = true;
        _deformer?.PlayCrashSound();
        var loose = transform.Find(WreckParts.LooseRootName);
        if (loose is null)
        {
            return;
        }

        var velocity = _body.velocity;
        foreach (var part in loose.gameObject.GetComponentsInChildren<Rigidbody>(true))
        {
            part.transform.SetParent(null, true);
            part.isKinematic = false;
            var spread = new Vector3(Random.Range(-3f, 3f), Random.Range(1.5f, 4f), Random.Range(-1f, 1f)) * (speed / 20f);
            part.velocity = velocity * 0.35f + spread;
            part.angularVelocity = new Vector3(Random.Range(-8f, 8f), Random.Range(-8f, 8f), Random.Range(-8f, 8f));
            _loose.Add(part);
        }

        foreach (var effect in loose.gameObject.GetComponentsInChildren<ParticleSystem>(true))
        {
            effect.Play();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var part in _loose)
        {
            if (part)
            {
                Destroy(part.gameObject);
            }
        }
    }
}
