using Jitter2.Collision;

namespace SmashHeat.Engine;

/// <summary>
/// Global physics settings and queries: gravity, which layers and colliders ignore each
/// other, ray casts and overlap tests. Queries see the bodies as of the last physics step
/// (call <see cref="SyncTransforms"/> first to include transforms moved since).
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    private static readonly HashSet<ulong> IgnoredPairs = new();
    private static readonly int[] LayerCollisionMasks = new int[32];
    private static readonly List<RaycastHit> HitBuffer = new(16);
    private static readonly List<Collider> ColliderBuffer = new(16);
    private static Vector3 _gravity;

    static Physics()
    {
        Reset();
        StaticState.Register(Reset);
    }

    public static Vector3 gravity
    {
        get => _gravity;
        set => _gravity = value;
    }

    /// <summary>Whether queries report trigger colliders unless they say otherwise. On by default.</summary>
    public static bool queriesHitTriggers { get; set; }

    /// <summary>Whether every query first pushes transforms moved by code into their bodies. Off by default.</summary>
    public static bool autoSyncTransforms { get; set; }

    /// <summary>
    /// Whether the <see cref="Collision"/> a collision callback receives (and its contacts) is
    /// used again for later contacts, so contacts allocate nothing; it is then valid only during
    /// the callback. Off by default: each callback gets a report of its own to keep.
    /// </summary>
    public static bool reuseCollisionCallbacks { get; set; }

    /// <summary>Runs one physics step now, with its callbacks, as the frame does after <c>FixedUpdate</c>.</summary>
    public static void Simulate(float step) => PhysicsSystem.Instance.Simulate(step);

    /// <summary>
    /// A checksum of every moving body's exact position and velocity: two runs of the same seed
    /// that ever differ by a bit show different checksums.
    /// </summary>
    public static int BodyStateChecksum() => PhysicsSystem.Instance.StateChecksum();

    /// <summary>Pushes transforms moved by code into their bodies and static colliders now.</summary>
    public static void SyncTransforms() => PhysicsSystem.Instance.SyncTransforms();

    // ---- ignoring -------------------------------------------------------------------------------

    /// <summary>Lets two colliders pass through each other (and not report triggers) until undone or one is destroyed.</summary>
    public static void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(collider1);
        ArgumentNullException.ThrowIfNull(collider2);
        var key = PairKey(collider1, collider2);
        var changed = ignore ? IgnoredPairs.Add(key) : IgnoredPairs.Remove(key);
        if (changed && ignore)
        {
            PhysicsSystem.Instance.PairIgnoreChanged(collider1, collider2);
        }
    }

    public static bool GetIgnoreCollision(Collider collider1, Collider collider2) => PairIgnored(collider1, collider2);

    /// <summary>Lets every collider on one layer pass through those on the other.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        var before = LayerCollisionMasks[layer1];
        if (ignore)
        {
            LayerCollisionMasks[layer1] &= ~(1 << layer2);
            LayerCollisionMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            LayerCollisionMasks[layer1] |= 1 << layer2;
            LayerCollisionMasks[layer2] |= 1 << layer1;
        }

        if (ignore && before != LayerCollisionMasks[layer1])
        {
            PhysicsSystem.Instance.LayerIgnoreChanged();
        }
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2)
    {
        CheckLayer(layer1);
        CheckLayer(layer2);
        return LayersIgnore(layer1, layer2);
    }

    /// <summary>The layers colliders on <paramref name="layer"/> collide with.</summary>
    public static int CollisionMask(int layer) => LayerCollisionMasks[layer & 31];

    internal static bool LayersIgnore(int layer1, int layer2) => (LayerCollisionMasks[layer1 & 31] & (1 << (layer2 & 31))) == 0;

    internal static bool PairIgnored(Collider a, Collider b) => IgnoredPairs.Count > 0 && IgnoredPairs.Contains(PairKey(a, b));

    internal static void ForgetCollider(Collider c)
    {
        if (IgnoredPairs.Count == 0)
        {
            return;
        }

        var id = (uint)c.GetInstanceID();
        IgnoredPairs.RemoveWhere(key => (uint)(key >> 32) == id || (uint)key == id);
    }

    // ---- ray casts ------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>The nearest collider along the ray; colliders the ray starts inside are not reported.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var system = PrepareQuery();
        return system.Raycast(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), null, out hitInfo);
    }

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var system = PrepareQuery();
        system.RaycastAll(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), HitBuffer);
        var result = HitBuffer.ToArray();
        HitBuffer.Clear();
        return result;
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Like <see cref="RaycastAll(Vector3, Vector3, float, int, QueryTriggerInteraction)"/> into a buffer; returns how many were stored.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var system = PrepareQuery();
        system.RaycastAll(origin, direction, maxDistance, layerMask, HitsTriggers(queryTriggerInteraction), HitBuffer);
        var n = Math.Min(results.Length, HitBuffer.Count);
        HitBuffer.CopyTo(0, results, 0, n);
        HitBuffer.Clear();
        return n;
    }

    // ---- overlaps -------------------------------------------------------------------------------

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        FillSphere(position, radius, layerMask, queryTriggerInteraction);
        return TakeColliders();
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        FillSphere(position, radius, layerMask, queryTriggerInteraction);
        return CopyColliders(results);
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        FillSphere(position, radius, layerMask, queryTriggerInteraction);
        var any = ColliderBuffer.Count > 0;
        ColliderBuffer.Clear();
        return any;
    }

    /// <summary>Colliders overlapping a box of <paramref name="halfExtents"/> turned by <paramref name="orientation"/>.</summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        FillBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
        return TakeColliders();
    }

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        FillBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
        return CopyColliders(results);
    }

    public static bool CheckBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        FillBox(center, halfExtents, orientation, layerMask, queryTriggerInteraction);
        var any = ColliderBuffer.Count > 0;
        ColliderBuffer.Clear();
        return any;
    }

    private static void FillSphere(Vector3 position, float radius, int layerMask, QueryTriggerInteraction q)
    {
        var system = PrepareQuery();
        var r = MathF.Max(radius, 0f);
        var sphere = SupportPrimitives.CreateSphere(r);
        system.Overlap(ref sphere, Quaternion.Identity, position, new Vector3(r), layerMask, HitsTriggers(q), ColliderBuffer);
    }

    private static void FillBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask, QueryTriggerInteraction q)
    {
        var system = PrepareQuery();
        var half = Vector3.Abs(halfExtents);
        var box = SupportPrimitives.CreateBox(half);
        var rotation = Quaternion.Normalize(orientation);

        // The turned box's reach along each world axis.
        var x = Vector3.Abs(Vector3.Transform(new Vector3(half.X, 0f, 0f), rotation));
        var y = Vector3.Abs(Vector3.Transform(new Vector3(0f, half.Y, 0f), rotation));
        var z = Vector3.Abs(Vector3.Transform(new Vector3(0f, 0f, half.Z), rotation));
        system.Overlap(ref box, rotation, center, x + y + z, layerMask, HitsTriggers(q), ColliderBuffer);
    }

    private static Collider[] TakeColliders()
    {
        var result = ColliderBuffer.ToArray();
        ColliderBuffer.Clear();
        return result;
    }

    private static int CopyColliders(Collider[] results)
    {
        var n = Math.Min(results.Length, ColliderBuffer.Count);
        ColliderBuffer.CopyTo(0, results, 0, n);
        ColliderBuffer.Clear();
        return n;
    }

    private static PhysicsSystem PrepareQuery()
    {
        var system = PhysicsSystem.Instance;
        if (autoSyncTransforms)
        {
            system.SyncTransforms();
        }

        return system;
    }

    private static bool HitsTriggers(QueryTriggerInteraction q) => q switch
    {
        QueryTriggerInteraction.Ignore => false,
        QueryTriggerInteraction.Collide => true,
        _ => queriesHitTriggers,
    };

    private static ulong PairKey(Collider a, Collider b)
    {
        var x = (uint)a.GetInstanceID();
        var y = (uint)b.GetInstanceID();
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
        }
    }

    private static void Reset()
    {
        _gravity = DefaultGravity;
        queriesHitTriggers = true;
        autoSyncTransforms = false;
        reuseCollisionCallbacks = false;
        IgnoredPairs.Clear();
        Array.Fill(LayerCollisionMasks, AllLayers);
        HitBuffer.Clear();
        ColliderBuffer.Clear();
    }
}
