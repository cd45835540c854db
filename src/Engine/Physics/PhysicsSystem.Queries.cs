/*
 * Answers ray casts and overlap tests in two stages: the dynamic tree narrows down the shapes,
 * then Accepts and an exact shape test decide. Raycast hands its filters to the tree, while
 * RaycastAll and Overlap gather candidates and test them one by one. The mask, trigger choice and
 * excluded body pass through fields the filters read, so queries share that state and the
 * candidate list and must not nest or run on several threads.
 */
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace SmashHeat.Engine;

/// <summary>Ray casts and overlap tests against the current shapes.</summary>
internal sealed partial class PhysicsSystem
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private readonly List<IDynamicTreeProxy> _queryCandidates = new(64);
    private int _queryMask;
    private bool _queryTriggers;
    private PhysicsBody? _queryExclude;

    /// <summary>
    /// Masking the layer with 31 keeps the shift within the 32 bits of the mask: layer 3 tests bit
    /// value 8. A null exclusion rejects no shape.
    /// </summary>
    private bool Accepts(ColliderShape shape) =>
        (_queryMask & (1 << (shape.Collider.gameObject.layer & 31))) != 0
        && (_queryTriggers || !shape.Collider.isTrigger)
        && !ReferenceEquals(shape.Host, _queryExclude)
        && !shape.Host.Removed;

    private bool RayPreFilter(IDynamicTreeProxy proxy) => proxy is ColliderShape shape && Accepts(shape);

    // A ray that starts inside a collider does not report it.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Normal.LengthSquared() > 0f;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, leaving out one body's own shapes.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, PhysicsBody? exclude, out RaycastHit hit)
    {
        hit = default;
        if (_disposed)
        {
            return false;
        }

        // Wheels cast during the step, right after it flushed the colliders.
        if (!_stepping)
        {
            Flush();
        }

        var length = direction.Length();
        // The negated comparison also turns away a NaN distance, which a plain "<= 0" test would
        // let through.
        if (length < 1e-12f || !(maxDistance > 0f))
        {
            return false;
        }

        // With a unit direction, lambda is a distance in world units: direction (0, 0, 2) becomes
        // (0, 0, 1), so lambda 3 is a hit 3 units away, not 6.
        var unit = direction / length;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryExclude = exclude;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        var found = _world.DynamicTree.RayCast(origin, unit, limit, _rayPre, _rayPost, out var proxy, out var normal, out var lambda);
        // Cleared at once so that a finished query does not keep the body referenced.
        _queryExclude = null;
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit
        {
            point = origin + unit * lambda,
            normal = normal,
            distance = lambda,
            collider = shape.Collider,
        };
        return true;
    }

    /// <summary>Every hit along the ray within <paramref name="maxDistance"/>, nearest first.</summary>
    public void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit> results)
    {
        results.Clear();
        if (_disposed)
        {
            return;
        }

        Flush();
        var length = direction.Length();
        if (length < 1e-12f || !(maxDistance > 0f))
        {
            return;
        }

        JVector o = origin;
        JVector d = direction / length;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryExclude = null;
        _queryCandidates.Clear();
        // This query takes no length limit, so candidates may lie beyond maxDistance; the test on
        // lambda below drops them.
        _world.DynamicTree.Query(_queryCandidates, in o, in d);
        ProxyOrder.Sort(_queryCandidates);
        for (var i = 0; i < _queryCandidates.Count; i++)
        {
            if (_queryCandidates[i] is not ColliderShape shape || !Accepts(shape))
            {
                continue;
            }

            // A zero normal marks a ray that starts inside the shape, left out here by the same
            // rule as RayPostFilter.
            if (shape.RayCast(in o, in d, out var normal, out var lambda) && lambda <= maxDistance && normal.LengthSquared() > 0f)
            {
                results.Add(new RaycastHit
                {
                    point = (Vector3)o + (Vector3)d * lambda,
                    normal = normal,
                    distance = lambda,
                    collider = shape.Collider,
                });
            }
        }

        results.Sort(static (a, b) => a.distance.CompareTo(b.distance));
    }

    /// <summary>Colliders whose shapes overlap the query shape at the given pose.</summary>
    public void Overlap<T>(ref T query, Quaternion orientation, Vector3 position, Vector3 halfBox, int layerMask, bool hitTriggers, List<Collider> results)
        where T : ISupportMappable
    {
        results.Clear();
        if (_disposed)
        {
            return;
        }

        Flush();
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _queryExclude = null;
        // Shapes outside this axis-aligned box are never tested, so halfBox must enclose the query
        // after rotation: a cube of half size 1 turned 45 degrees about y needs about 1.414 in x
        // and z.
        var box = new JBoundingBox(position - halfBox, position + halfBox);
        _queryCandidates.Clear();
        _world.DynamicTree.Query(_queryCandidates, in box);
        // Hits are added in candidate order and not sorted again, so this order is the one the
        // caller sees.
        ProxyOrder.Sort(_queryCandidates);
        JQuaternion queryOrientation = orientation;
        JVector queryPosition = position;
        for (var i = 0; i < _queryCandidates.Count; i++)
        {
            if (_queryCandidates[i] is not ColliderShape shape || !Accepts(shape))
            {
                continue;
            }

            var body = shape.Host.Body;
            var shapeOrientation = body.Orientation;
            var shapePosition = body.Position;
            // The box only finds candidates; this test uses the real shapes and poses. The
            // Contains check lists a collider once even if several of its shapes overlap.
            if (NarrowPhase.Overlap(in query, in shape, in queryOrientation, in shapeOrientation, in queryPosition, in shapePosition)
                && !results.Contains(shape.Collider))
            {
                results.Add(shape.Collider);
            }
        }
    }
}
