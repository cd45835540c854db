using Jitter2.Collision;
using Jitter2.LinearMath;

namespace SmashHeat.Engine;

/// <summary>
/// Finds after each step which trigger colliders overlap which other colliders: a trigger carried
/// by a moving body is tested against what its box touches, a solid shape of a moving body
/// against the triggers only, so static triggers see bodies enter, triggers carried by bodies see
/// what they pass, and each overlap gives one enter and one exit.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly PhysicsSystem _system;
    private readonly Dictionary<ulong, TriggerPair> _byKey = new(64);
    private readonly List<TriggerPair> _pairs = new(64);
    private readonly List<TriggerPair> _ended = new(16);
    private readonly Stack<TriggerPair> _pool = new(16);
    private readonly List<IDynamicTreeProxy> _candidates = new(32);
    private readonly TriggerSweep _sweep = new();
    private readonly List<int> _near = new(16);
    private int _step;

    public TriggerTracker(PhysicsSystem system) => _system = system;

    public int Count => _pairs.Count;

    public void Update()
    {
        _step++;
        var tree = _system.World.DynamicTree;
        var bodies = _system.Bodies;
        var triggers = _system.TriggerShapes;

        _sweep.Refresh(triggers);
        for (var i = 0; i < bodies.Count; i++)
        {
            var link = bodies[i];
            var shapes = link.Shapes;
            for (var s = 0; s < shapes.Count; s++)
            {
                var shapeA = shapes[s];
                var box = shapeA.WorldBoundingBox;
                if (shapeA.Collider.isTrigger)
                {
                    // A moving trigger can meet anything: ask the world's tree.
                    _candidates.Clear();
                    tree.Query(_candidates, in box);
                    ProxyOrder.Sort(_candidates);
                    for (var k = 0; k < _candidates.Count; k++)
                    {
                        if (_candidates[k] is ColliderShape shapeB)
                        {
                            Consider(link, shapeA, shapeB);
                        }
                    }

                    continue;
                }

                // A solid shape meets only triggers, far fewer than the shapes in the tree.
                _sweep.Near(in box, _near);
                for (var n = 0; n < _near.Count; n++)
                {
                    var k = _near[n];
                    if (!JBoundingBox.Disjoint(in box, in _sweep[k]))
                    {
                        Consider(link, shapeA, triggers[k]);
                    }
                }
            }
        }

        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            if (_pairs[i].Seen != _step)
            {
                End(i);
            }
        }
    }

    private void Consider(PhysicsBody link, ColliderShape shapeA, ColliderShape shapeB)
    {
        var other = shapeB.Host;
        if (other == link || other.Removed)
        {
            return;
        }

        var a = shapeA.Collider;
        var b = shapeB.Collider;
        if (!a.isTrigger && !b.isTrigger)
        {
            return;
        }

        // Two moving bodies meet in both their loops; the one created first handles it.
        if (!other.IsStatic && other.Id < link.Id)
        {
            return;
        }

        if (PhysicsSystem.Ignores(a, b) || !TriggerOverlap.Test(shapeA, shapeB))
        {
            return;
        }

        Touch(a, b);
    }

    /// <summary>Ends every overlap of <paramref name="c"/>, with exit events.</summary>
    public void EndAll(Collider c)
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            if (i < _pairs.Count && (ReferenceEquals(_pairs[i].A, c) || ReferenceEquals(_pairs[i].B, c)))
            {
                End(i);
            }
        }
    }

    /// <summary>Ends the overlap of these two, if any (they were told to ignore each other).</summary>
    public void EndPair(Collider a, Collider b)
    {
        if (_byKey.TryGetValue(Key(a, b), out var pair))
        {
            End(_pairs.IndexOf(pair));
        }
    }

    /// <summary>Ends overlaps between colliders that no longer may meet (layer rules changed).</summary>
    public void EndIgnored()
    {
        for (var i = _pairs.Count - 1; i >= 0; i--)
        {
            if (i < _pairs.Count && PhysicsSystem.Ignores(_pairs[i].A, _pairs[i].B))
            {
                End(i);
            }
        }
    }

    /// <summary>Returns pairs whose exit has been delivered to the pool.</summary>
    public void RecycleEnded()
    {
        for (var i = 0; i < _ended.Count; i++)
        {
            _ended[i].Clear();
            _pool.Push(_ended[i]);
        }

        _ended.Clear();
    }

    public void Clear()
    {
        _byKey.Clear();
        _pairs.Clear();
        _ended.Clear();
    }

    private static ulong Key(Collider a, Collider b)
    {
        var x = (uint)a.GetInstanceID();
        var y = (uint)b.GetInstanceID();
        return x < y ? ((ulong)x << 32) | y : ((ulong)y << 32) | x;
    }

    private void Touch(Collider a, Collider b)
    {
        var key = Key(a, b);
        if (_byKey.TryGetValue(key, out var pair))
        {
            pair.Seen = _step;
            return;
        }

        if (a.GetInstanceID() > b.GetInstanceID())
        {
            (a, b) = (b, a);
        }

        pair = _pool.Count > 0 ? _pool.Pop() : new TriggerPair();
        pair.A = a;
        pair.B = b;
        pair.BodyA = a._host?.Component?.gameObject;
        pair.BodyB = b._host?.Component?.gameObject;
        pair.Key = key;
        pair.Seen = _step;
        _byKey.Add(key, pair);
        _pairs.Add(pair);
        _system.Queue(PhysicsEvent.Trigger(PhysicsEventKind.TriggerEnter, pair));
    }

    private void End(int index)
    {
        if (index < 0)
        {
            return;
        }

        var pair = _pairs[index];
        var last = _pairs.Count - 1;
        _pairs[index] = _pairs[last];
        _pairs.RemoveAt(last);
        _byKey.Remove(pair.Key);
        pair.Ended = true;
        _ended.Add(pair);
        _system.Queue(PhysicsEvent.Trigger(PhysicsEventKind.TriggerExit, pair));
    }
}
