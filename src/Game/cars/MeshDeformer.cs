using System.Runtime.InteropServices;

/// <summary>
/// Dents a wreck's mesh where collisions hit it. The vertices are sorted into chunks once
/// per car, so a hit only visits the vertices near it; changes reach the mesh once a frame.
/// Optional worker threads build the chunks and run the dents; one lock guards the working
/// vertices during a dent and during the upload copy.
/// </summary>
public sealed class MeshDeformer : Behaviour
{
    public const string NoMeshFilterMessage = "MeshDeformer has no MeshFilter so will not perform deformations.";

    public bool UsePreCalulatedThreading;

    public bool UseRuntimeThreading;

    public List<GameObject> ignoreObjects = new();

    public int minChunksCubed = 2;

    public int maxVertsPerChunk = 100;

    // A new wreck starts without chunks: its owner sets it up or hands over the last wreck's.
    [NonSerialized] public List<DeformChunk> deformChunks = new();

    [NonSerialized] public Mesh? baseMesh;

    [NonSerialized] public Mesh? deformingMesh;

    [NonSerialized] public List<Vector3> currentVertices = new();

    public Vector2 minMaxCollisionVelocity = new(15f, 50f);

    public Vector2 minMaxDeformationRange = new(0f, 5f);

    public float deformationClampValue = float.MaxValue;

    [NonSerialized] public volatile bool changedMesh;

    public bool limitDeformationToChunks;

    public float startTimer = 0.1f;

    [NonSerialized] public Thread? preThread;

    [NonSerialized] public Thread? thread;

    public MeshFilter? overrideMeshFilter;

    [NonSerialized] public Bounds bounds;

    public List<MG_GizmoCube> gizmoCubes = new();

    public List<Vector3> gizmoSpheres = new();

    public int specificChunk = -1;

    [NonSerialized] private readonly object _sync = new();

    [NonSerialized] private readonly List<int> _hitChunks = new();

    // Per wreck: flat copies of the chunk corners for a quick search, and a box around each
    // chunk's current vertices. A chunk whose vertices all lie outside the reach of a hit is
    // skipped without visiting them; the box only grows as vertices move, so it stays exact.
    [NonSerialized] private Vector3[] _chunkMin = Array.Empty<Vector3>();
    [NonSerialized] private Vector3[] _chunkMax = Array.Empty<Vector3>();
    [NonSerialized] private Vector3[] _reachMin = Array.Empty<Vector3>();
    [NonSerialized] private Vector3[] _reachMax = Array.Empty<Vector3>();
    [NonSerialized] private DeformChunk[] _indexed = Array.Empty<DeformChunk>();
    [NonSerialized] private List<DeformChunk>? _indexedList;
    [NonSerialized] private int _indexedCount = -1;

    [NonSerialized] private volatile bool _chunksReady;

    [NonSerialized] private AudioSource? _audioSource;

    /// <summary>
    /// The chunk list, for handing over to the car's next wreck. Waits for a set-up still
    /// running on its worker, so a copy never catches a half-built or empty list.
    /// </summary>
    public List<DeformChunk> DeformChunks
    {
        get
        {
            var worker = preThread;
            if (worker is not null && worker != Thread.CurrentThread)
            {
                worker.Join();
            }

            return deformChunks;
        }
    }

    /// <summary>True once a set-up has finished; until then hits do nothing.</summary>
    public bool ChunksReady => _chunksReady;

    public AudioSource? AudioSource => _audioSource;

    public static float RemapFloat(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) * (to2 - from2) / (to1 - from1) + from2;

    /// <summary>Keeps the direction of <paramref name="value"/> and maps its length from one range onto another.</summary>
    public static Vector3 RemapVector3(Vector3 value, float fromMagnitude1, float toMagnitude1, float fromMagnitude2, float toMagnitude2)
    {
        var n = value.normalized;
        var t = (value - n * fromMagnitude1) / (n * toMagnitude1 - n * fromMagnitude1);
        if (float.IsNaN(t.X))
        {
            t.X = 0f;
        }

        if (float.IsNaN(t.Y))
        {
            t.Y = 0f;
        }

        if (float.IsNaN(t.Z))
        {
            t.Z = 0f;
        }

        return n * fromMagnitude2 + (n * toMagnitude2 - n * fromMagnitude2) * t;
    }

    protected override void Awake() => _audioSource = GetComponentInParent<AudioSource>(true);

    /// <summary>Full set-up: the mesh copy, the chunks (on a worker when asked) and the clamp in deformation units.</summary>
    public void SetupDeformChunks()
    {
        Log.Info("SETUP DEFORM");
        if (!BindMesh())
        {
            return;
        }

        var vertices = CollectionsMarshal.AsSpan(currentVertices).ToArray();
        var box = bounds;
        var cells = minChunksCubed;
        var limit = maxVertsPerChunk;
        _chunksReady = false;
        if (UsePreCalulatedThreading)
        {
            var worker = new Thread(() => BuildChunks(vertices, box, cells, limit)) { IsBackground = true, Name = "Deform set-up" };
            preThread = worker;
            worker.Start();
        }
        else
        {
            BuildChunks(vertices, box, cells, limit);
        }

        ConvertClamp();
    }

    /// <summary>Set-up that takes the chunks of the car's previous wreck instead of computing them.</summary>
    public void CopyDeformChunks(List<DeformChunk> chunks)
    {
        Log.Info("COPY DEFORM");
        if (!BindMesh())
        {
            return;
        }

        lock (_sync)
        {
            deformChunks.AddRange(chunks);
            InvalidateIndex();
        }

        _chunksReady = true;
        ConvertClamp();
    }

    public void ClearChunks()
    {
        lock (_sync)
        {
            deformChunks.Clear();
            InvalidateIndex();
        }
    }

    /// <summary>One impact at a world-space point with a world-space relative velocity.</summary>
    public void DeformMesh(Vector3 point, Vector3 relativeVelocity)
    {
        if (!_chunksReady)
        {
            return;
        }

        var v = relativeVelocity;
        var length = v.Length();
        if (length > minMaxCollisionVelocity.Y)
        {
            v = v / length * minMaxCollisionVelocity.Y;
        }

        v = RemapVector3(v, minMaxCollisionVelocity.X, minMaxCollisionVelocity.Y, minMaxDeformationRange.X, minMaxDeformationRange.Y);
        var space = overrideMeshFilter is not null ? overrideMeshFilter.transform : transform;
        var worldToLocal = space.worldToLocalMatrix;
        var localVelocity = Vector3.TransformNormal(v, worldToLocal);
        var localPoint = Vector3.Transform(point, worldToLocal);
        var radius = localVelocity.Length();

        EnsureIndex();
        DeformImpact.FindChunks(_chunkMin, _chunkMax, localPoint, radius, minChunksCubed <= 1, _hitChunks);
        if (_hitChunks.Count == 0)
        {
            return;
        }

        var index = new ChunkIndex(_indexed, _reachMin, _reachMax);
        if (UseRuntimeThreading)
        {
            var hits = _hitChunks.ToArray();
            var previous = thread;
            var clamp = deformationClampValue;
            var limit = limitDeformationToChunks;
            var worker = new Thread(() =>
            {
                // Dents are not commutative: each worker waits for the one before it, so
                // the mesh ends as it would on the main thread.
                previous?.Join();
                try
                {
                    Displace(index, hits, localPoint, localVelocity, clamp, limit);
                }
                catch (Exception e)
                {
                    Log.Error("Deformation failed: " + e.Message);
                }
            })
            {
                IsBackground = true,
                Name = "Deform hit",
            };
            thread = worker;
            worker.Start();
        }
        else
        {
            Displace(index, CollectionsMarshal.AsSpan(_hitChunks), localPoint, localVelocity, deformationClampValue, limitDeformationToChunks);
        }
    }

    /// <summary>Waits for every set-up and dent still running on a worker.</summary>
    public void WaitForWorkers()
    {
        preThread?.Join();
        thread?.Join();
    }

    /// <summary>Puts back an undented mesh. The chunks are dropped too, so hits do nothing until a new set-up.</summary>
    public void resetDeformation()
    {
        if (baseMesh is null)
        {
            return;
        }

        WaitForWorkers();
        var mesh = new Mesh(baseMesh.name);
        mesh.vertices = baseMesh.vertices;
        mesh.subMeshCount = baseMesh.subMeshCount;
        for (var i = 0; i < baseMesh.subMeshCount; i++)
        {
            mesh.SetTriangles(baseMesh.GetTriangles(i), i);
        }

        mesh.RecalculateNormals();
        mesh.MarkDynamic();
        var filter = GetComponent<MeshFilter>() ?? overrideMeshFilter;
        lock (_sync)
        {
            deformChunks.Clear();
            InvalidateIndex();
            _chunksReady = false;
            if (filter is not null)
            {
                filter.mesh = mesh;
                deformingMesh = filter.mesh;
            }
            else
            {
                deformingMesh = mesh;
            }

            currentVertices = new List<Vector3>(deformingMesh.vertices);
            changedMesh = false;
        }
    }

    public void PlayCrashSound()
    {
        var clip = FindSounds()?.CrashSound;
        if (clip is not null && _audioSource is not null)
        {
            _audioSource.PlayOneShot(clip);
        }
    }

    protected override void Update()
    {
        if (startTimer > 0f)
        {
            startTimer -= Time.deltaTime;
            return;
        }

        var mesh = deformingMesh;
        if (mesh is null || mesh.IsDestroyed || !changedMesh)
        {
            return;
        }

        lock (_sync)
        {
            mesh.SetVertices(CollectionsMarshal.AsSpan(currentVertices));
            changedMesh = false;
        }

        mesh.RecalculateNormals();
    }

    protected override void OnDestroy()
    {
        // Workers only touch this component's own lists; let them finish before the mesh goes.
        WaitForWorkers();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var other = collision.rigidbody is { } body ? body.gameObject : collision.gameObject;
        Collide(other, collision.contacts, collision.relativeVelocity);
    }

    /// <summary>
    /// The collision step: grace period, speed gate, ignore list, one dent per contact with
    /// the collision's velocity, then one hit sound.
    /// </summary>
    internal void Collide(GameObject? other, ReadOnlySpan<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        if (startTimer > 0f)
        {
            PlayHitSound();
            return;
        }

        if (relativeVelocity.Length() < minMaxCollisionVelocity.X)
        {
            return;
        }

        if (!_chunksReady || deformChunks.Count == 0)
        {
            return;
        }

        if (other is not null && other == gameObject)
        {
            return;
        }

        foreach (var ignored in ignoreObjects)
        {
            if (ignored is null)
            {
                continue;
            }

            if (other is not null && other == ignored)
            {
                return;
            }

            foreach (var contact in contacts)
            {
                if (contact.thisCollider is { } own && own.gameObject == ignored)
                {
                    return;
                }
            }
        }

        foreach (var contact in contacts)
        {
            DeformMesh(contact.point, relativeVelocity);
        }

        PlayHitSound();
    }

    private bool BindMesh()
    {
        if (overrideMeshFilter is null || overrideMeshFilter.IsDestroyed)
        {
            overrideMeshFilter = GetComponent<MeshFilter>();
        }

        var filter = overrideMeshFilter;
        if (filter is null || filter.sharedMesh is null)
        {
            Log.Error(NoMeshFilterMessage);
            Destroy(this);
            return false;
        }

        baseMesh = filter.sharedMesh;
        var own = filter.mesh;
        own.MarkDynamic();
        var vertices = baseMesh.VertexSpan;
        bounds = vertices.Length == 0 ? default : BoundsOf(vertices);
        WaitForWorkers();
        lock (_sync)
        {
            deformingMesh = own;
            currentVertices = new List<Vector3>(own.vertices);
            changedMesh = false;
            InvalidateIndex();
        }

        return true;
    }

    private static Bounds BoundsOf(ReadOnlySpan<Vector3> vertices)
    {
        var lo = vertices[0];
        var hi = vertices[0];
        foreach (var v in vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }

        return Bounds.FromMinMax(lo, hi);
    }

    private void BuildChunks(Vector3[] vertices, Bounds box, int cells, int limit)
    {
        try
        {
            var built = DeformChunking.Build(vertices, box, cells, limit);
            lock (_sync)
            {
                deformChunks.AddRange(built);
                InvalidateIndex();
            }

            _chunksReady = true;
        }
        catch (Exception e)
        {
            Log.Error("Deform set-up failed: " + e.Message);
        }
    }

    private void ConvertClamp()
    {
        var speed = minMaxCollisionVelocity;
        var clamped = Mathf.Clamp(deformationClampValue, speed.X, speed.Y);
        deformationClampValue = RemapFloat(clamped, speed.X, speed.Y, minMaxDeformationRange.X, minMaxDeformationRange.Y);
    }

    private void Displace(ChunkIndex index, ReadOnlySpan<int> hits, Vector3 localPoint, Vector3 v, float clamp, bool limit)
    {
        var r = v.Length();
        var reachLo = localPoint - new Vector3(r);
        var reachHi = localPoint + new Vector3(r);
        lock (_sync)
        {
            var vertices = CollectionsMarshal.AsSpan(currentVertices);
            foreach (var k in hits)
            {
                ref var min = ref index.ReachMin[k];
                ref var max = ref index.ReachMax[k];
                if (DeformImpact.Overlaps(reachLo, reachHi, min, max))
                {
                    DeformImpact.DisplaceChunk(index.Chunks[k], vertices, localPoint, v, clamp, limit, ref min, ref max);
                }

                changedMesh = true;
            }
        }
    }

    /// <summary>Rebuilds the search copies when the chunk list is new or has changed size.</summary>
    private void EnsureIndex()
    {
        if (_indexedCount == deformChunks.Count && ReferenceEquals(_indexedList, deformChunks))
        {
            return;
        }

        // Dents still queued write into the old reach boxes; let them land first.
        thread?.Join();
        lock (_sync)
        {
            var count = deformChunks.Count;
            _indexed = deformChunks.ToArray();
            _chunkMin = new Vector3[count];
            _chunkMax = new Vector3[count];
            _reachMin = new Vector3[count];
            _reachMax = new Vector3[count];
            var vertices = CollectionsMarshal.AsSpan(currentVertices);
            for (var k = 0; k < count; k++)
            {
                var chunk = _indexed[k];
                _chunkMin[k] = chunk.min;
                _chunkMax[k] = chunk.max;
                DeformImpact.Reach(chunk, vertices, out _reachMin[k], out _reachMax[k]);
            }

            _indexedList = deformChunks;
            _indexedCount = count;
        }
    }

    private void InvalidateIndex() => _indexedCount = -1;

    /// <summary>What one dent needs of the chunk index, held apart so a worker keeps the arrays it started with.</summary>
    private readonly struct ChunkIndex
    {
        public readonly DeformChunk[] Chunks;
        public readonly Vector3[] ReachMin;
        public readonly Vector3[] ReachMax;

        public ChunkIndex(DeformChunk[] chunks, Vector3[] reachMin, Vector3[] reachMax)
        {
            Chunks = chunks;
            ReachMin = reachMin;
            ReachMax = reachMax;
        }
    }

    private void PlayHitSound()
    {
        var list = FindSounds()?.HitSoundList;
        if (list is null || list.Count == 0 || _audioSource is null)
        {
            return;
        }

        var clip = list[Random.Range(0, list.Count)];
        if (clip is not null)
        {
            _audioSource.PlayOneShot(clip);
        }
    }

    private static IWreckSounds? FindSounds() => Object.FindObjectOfType<IWreckSounds>(true);
}
