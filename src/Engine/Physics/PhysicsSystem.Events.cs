using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SmashHeat.Engine;

/// <summary>Collision and trigger callbacks: gathered during and after the step, delivered after it.</summary>
internal sealed partial class PhysicsSystem
{
    // Closer than this, or pushed by the solver, a contact is touching rather than only foreseen.
    private const float TouchingSeparation = 0.005f;

    // A swept body can be stopped by a foreseen contact that Jitter drops again before the shapes
    // touch; the speed they came together with is kept for the contact that follows.
    private const int ApproachMemorySteps = 5;

    private static readonly Comparison<WatchedContact> ByKey = static (a, b) =>
        a.Key.Key1 != b.Key.Key1 ? a.Key.Key1.CompareTo(b.Key.Key1) : a.Key.Key2.CompareTo(b.Key.Key2);

    private readonly CollisionPool _collisions = new();
    private readonly List<WatchedContact> _watched = new(16);
    private readonly HashSet<ArbiterKey> _watchedKeys = new();
    // A pair that was reported stays in contact while Jitter keeps (or soon remakes) an arbiter
    // for it, so one landing is one report even when a foreseen contact hands over to a real one.
    private const int ContactGraceSteps = 5;

    private readonly List<Touch> _touching = new(16);
    private readonly Dictionary<ArbiterKey, Approach> _approaches = new();
    private readonly List<ArbiterKey> _staleApproaches = new();
    private int _stepIndex;

    public void Queue(in PhysicsEvent e) => _events.Add(e);

    /// <summary>
    /// A contact pair began. With swept bodies it may only be foreseen (the shapes have not met
    /// yet), so it is watched until the shapes actually touch and only then reported.
    /// </summary>
    private void OnBeginCollide(Arbiter arbiter)
    {
        var key = arbiter.Handle.Data.Key;
        if ((!_approaches.TryGetValue(key, out var seen) || _stepIndex - seen.Step > ApproachMemorySteps)
            && ShapeById(key.Key1) is { } first && ShapeById(key.Key2) is { } second)
        {
            _approaches[key] = new Approach(PreStepVelocity(second.Host) - PreStepVelocity(first.Host), _stepIndex);
        }

        if (IsTouching(key))
        {
            return;
        }

        if (!_watchedKeys.Add(key))
        {
            for (var i = 0; i < _watched.Count; i++)
            {
                if (_watched[i].Key.Equals(key))
                {
                    _watched[i] = new WatchedContact(arbiter, key);
                }
            }

            return;
        }

        _watched.Add(new WatchedContact(arbiter, key));
    }

    private bool IsTouching(ArbiterKey key)
    {
        for (var i = 0; i < _touching.Count; i++)
        {
            if (_touching[i].Key.Equals(key))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Forgets reported pairs that have had no arbiter for a while: their next meeting is a new collision.</summary>
    private void RefreshTouching()
    {
        var write = 0;
        for (var i = 0; i < _touching.Count; i++)
        {
            var t = _touching[i];
            if (_world.GetArbiter(t.Key.Key1, t.Key.Key2, out _))
            {
                t = new Touch(t.Key, _stepIndex);
            }
            else if (_stepIndex - t.LastStep > ContactGraceSteps || ShapeById(t.Key.Key1) is null || ShapeById(t.Key.Key2) is null)
            {
                continue;
            }

            _touching[write++] = t;
        }

        _touching.RemoveRange(write, _touching.Count - write);
    }

    private void CollectCollisions()
    {
        RefreshTouching();

        // Jitter begins contacts in an order that differs from run to run; reports go out by pair.
        _watched.Sort(ByKey);
        var write = 0;
        for (var i = 0; i < _watched.Count; i++)
        {
            var w = _watched[i];
            if (!_world.GetArbiter(w.Key.Key1, w.Key.Key2, out var arbiter) || !ReferenceEquals(arbiter, w.Arbiter)
                || ShapeById(w.Key.Key1) is not { } first || ShapeById(w.Key.Key2) is not { } second)
            {
                _watchedKeys.Remove(w.Key);
                continue;
            }

            ref var data = ref arbiter.Handle.Data;
            if (!Touching(arbiter, ref data))
            {
                _watched[write++] = w;
                continue;
            }

            _watchedKeys.Remove(w.Key);
            _touching.Add(new Touch(w.Key, _stepIndex));

            // How fast the second shape of the key came at the first, from when they first met.
            var closing = PreStepVelocity(second.Host) - PreStepVelocity(first.Host);
            if (_approaches.Remove(w.Key, out var approach) && _stepIndex - approach.Step <= ApproachMemorySteps)
            {
                closing = approach.RelativeVelocity;
            }

            var onFirst = ReferenceEquals(first.Host.Body, arbiter.Body1);
            QueueCollision(arbiter, ref data, onFirst ? first : second, onFirst ? second : first, onFirst ? closing : -closing);
        }

        _watched.RemoveRange(write, _watched.Count - write);
        ForgetStaleApproaches();
    }

    private static Vector3 PreStepVelocity(PhysicsBody host) => host.IsStatic ? Vector3.Zero : host.PreStepVelocity;

    private void ForgetStaleApproaches()
    {
        if (_approaches.Count < 32)
        {
            return;
        }

        foreach (var (key, approach) in _approaches)
        {
            if (_stepIndex - approach.Step > ApproachMemorySteps)
            {
                _staleApproaches.Add(key);
            }
        }

        foreach (var key in _staleApproaches)
        {
            _approaches.Remove(key);
        }

        _staleApproaches.Clear();
    }

    // Bits 0-3 of the usage mask mark contacts valid now, bits 4-7 those the last solve used: a
    // foreseen contact that stopped a swept body may be gone again, but it did its work.
    private static bool Valid(ref ContactData data, int slot) => (data.UsageMask & (1u << slot)) != 0;

    private static bool Solved(ref ContactData data, int slot) => (data.UsageMask & (1u << (slot + 4))) != 0;

    private static bool Touching(Arbiter arbiter, ref ContactData data)
    {
        for (var i = 0; i < 4; i++)
        {
            ref var c = ref ContactAt(ref data, i);
            if ((Solved(ref data, i) && c.Impulse > 1e-6f) || (Valid(ref data, i) && Separation(arbiter, ref c) < TouchingSeparation))
            {
                return true;
            }
        }

        return false;
    }

    private static ref ContactData.Contact ContactAt(ref ContactData data, int index)
    {
        switch (index)
        {
            case 0:
                return ref data.Contact0;
            case 1:
                return ref data.Contact1;
            case 2:
                return ref data.Contact2;
            default:
                return ref data.Contact3;
        }
    }

    private static float Separation(Arbiter arbiter, ref ContactData.Contact c)
    {
        JVector p1 = arbiter.Body1.Position + c.RelativePosition1;
        JVector p2 = arbiter.Body2.Position + c.RelativePosition2;
        return JVector.Dot(p2 - p1, c.Normal);
    }

    /// <summary>Reads the contacts once, for both sides, before any callback can change the world.</summary>
    private void QueueCollision(Arbiter arbiter, ref ContactData data, ColliderShape shape1, ColliderShape shape2, Vector3 secondRelativeToFirst)
    {
        var count = 0;
        for (var i = 0; i < 4; i++)
        {
            if (Valid(ref data, i) || Solved(ref data, i))
            {
                count++;
            }
        }

        var c1 = shape1.Collider;
        var c2 = shape2.Collider;
        var contacts1 = _collisions.TakeContacts(count);
        var contacts2 = _collisions.TakeContacts(count);
        var impulse = Vector3.Zero;
        var k = 0;
        for (var i = 0; i < 4; i++)
        {
            if (!Valid(ref data, i) && !Solved(ref data, i))
            {
                continue;
            }

            ref var c = ref ContactAt(ref data, i);
            Vector3 p1 = arbiter.Body1.Position + c.RelativePosition1;
            Vector3 p2 = arbiter.Body2.Position + c.RelativePosition2;
            Vector3 normal = c.Normal;
            var point = (p1 + p2) * 0.5f;
            var separation = Vector3.Dot(p2 - p1, normal);

            // Jitter's normal points towards the second body; each side gets the one pointing at itself.
            contacts1[k] = new ContactPoint(point, -normal, c1, c2, separation);
            contacts2[k] = new ContactPoint(point, normal, c2, c1, separation);
            impulse += normal * c.Impulse;
            k++;
        }

        var host1 = shape1.Host;
        var host2 = shape2.Host;
        var for1 = _collisions.Take();
        for1.collider = c2;
        for1.rigidbody = host2.Component;
        for1.relativeVelocity = secondRelativeToFirst;
        for1.impulse = -impulse;
        for1.contacts = contacts1;
        var for2 = _collisions.Take();
        for2.collider = c1;
        for2.rigidbody = host1.Component;
        for2.relativeVelocity = -secondRelativeToFirst;
        for2.impulse = impulse;
        for2.contacts = contacts2;
        Queue(PhysicsEvent.Contact(c1, for1, host1.Component?.gameObject, c2, for2, host2.Component?.gameObject));
    }

    private void Dispatch()
    {
        if (_dispatching || _disposed)
        {
            return;
        }

        _dispatching = true;
        try
        {
            // Callbacks may add events (an object switched off ends its overlaps); they run in this pass too.
            for (var i = 0; i < _events.Count; i++)
            {
                Deliver(_events[i]);
            }
        }
        finally
        {
            _events.Clear();
            _triggers.RecycleEnded();
            _collisions.ReturnAll();
            _dispatching = false;
        }
    }

    private static void Deliver(in PhysicsEvent e)
    {
        switch (e.Kind)
        {
            case PhysicsEventKind.TriggerEnter:
            {
                var pair = e.Pair!;
                if (pair.Ended || !pair.A.IsLiveCollider || !pair.B.IsLiveCollider)
                {
                    return;
                }

                pair.EnterDelivered = true;
                SendTrigger(pair.A, pair.BodyA, pair.B, enter: true);
                SendTrigger(pair.B, pair.BodyB, pair.A, enter: true);
                break;
            }

            case PhysicsEventKind.TriggerExit:
            {
                var pair = e.Pair!;
                if (!pair.EnterDelivered)
                {
                    return;
                }

                pair.EnterDelivered = false;
                SendTrigger(pair.A, pair.BodyA, pair.B, enter: false);
                SendTrigger(pair.B, pair.BodyB, pair.A, enter: false);
                break;
            }

            default:
                if (e.A!.IsLiveCollider)
                {
                    SendCollision(e.A.gameObject, e.ForA!);
                    if (e.BodyA is { } bodyA && !ReferenceEquals(bodyA, e.A.gameObject))
                    {
                        SendCollision(bodyA, e.ForA!);
                    }
                }

                if (e.B!.IsLiveCollider)
                {
                    SendCollision(e.B.gameObject, e.ForB!);
                    if (e.BodyB is { } bodyB && !ReferenceEquals(bodyB, e.B.gameObject))
                    {
                        SendCollision(bodyB, e.ForB!);
                    }
                }

                break;
        }
    }

    private static void SendTrigger(Collider self, GameObject? body, Collider other, bool enter)
    {
        SendTrigger(self.gameObject, other, enter);
        if (body is not null && !ReferenceEquals(body, self.gameObject))
        {
            SendTrigger(body, other, enter);
        }
    }

    private static void SendTrigger(GameObject target, Collider other, bool enter) =>
        SendContact(target, enter ? ContactMessage.TriggerEnter : ContactMessage.TriggerExit, other, null);

    private static void SendCollision(GameObject target, Collision collision) =>
        SendContact(target, ContactMessage.CollisionEnter, null, collision);

    private enum ContactMessage
    {
        TriggerEnter,
        TriggerExit,
        CollisionEnter,
    }

    // Like the familiar engine, behaviours that are switched off still hear contacts (so they can
    // switch themselves on); objects that are inactive do not.
    private static void SendContact(GameObject target, ContactMessage message, Collider? other, Collision? collision)
    {
        if (!target.activeInHierarchy)
        {
            return;
        }

        var components = target._components;
        var count = components.Count;
        for (var i = 0; i < count && i < components.Count; i++)
        {
            if (components[i] is not Behaviour { _awoken: true, _destroyed: false } b)
            {
                continue;
            }

            try
            {
                switch (message)
                {
                    case ContactMessage.TriggerEnter:
                        b.OnTriggerEnter(other!);
                        break;
                    case ContactMessage.TriggerExit:
                        b.OnTriggerExit(other!);
                        break;
                    default:
                        b.OnCollisionEnter(collision!);
                        break;
                }
            }
            catch (Exception ex)
            {
                Runtime.ReportException(b, message switch
                {
                    ContactMessage.TriggerEnter => "OnTriggerEnter",
                    ContactMessage.TriggerExit => "OnTriggerExit",
                    _ => "OnCollisionEnter",
                }, ex);
            }
        }
    }

    /// <summary>Two colliders must ignore each other from now on: drop their contact and overlap.</summary>
    public void PairIgnoreChanged(Collider a, Collider b)
    {
        if (_disposed)
        {
            return;
        }

        if (a._shape is { } sa && b._shape is { } sb)
        {
            var x = Math.Min(sa.ShapeId, sb.ShapeId);
            var y = Math.Max(sa.ShapeId, sb.ShapeId);
            if (_world.GetArbiter(x, y, out var arbiter))
            {
                _world.Remove(arbiter);
            }
        }

        if (Physics.PairIgnored(a, b))
        {
            _triggers.EndPair(a, b);
        }
    }

    /// <summary>Layer rules changed: drop contacts and overlaps the new rules forbid.</summary>
    public void LayerIgnoreChanged()
    {
        if (_disposed)
        {
            return;
        }

        var doomed = new List<Arbiter>();
        for (var i = 0; i < _bodies.Count; i++)
        {
            foreach (var arbiter in _bodies[i].Body.Contacts)
            {
                var key = arbiter.Handle.Data.Key;
                if (ShapeById(key.Key1) is { } a && ShapeById(key.Key2) is { } b && Ignores(a.Collider, b.Collider) && !doomed.Contains(arbiter))
                {
                    doomed.Add(arbiter);
                }
            }
        }

        foreach (var arbiter in doomed)
        {
            _world.Remove(arbiter);
        }

        _triggers.EndIgnored();
    }

    private readonly record struct Approach(Vector3 RelativeVelocity, int Step);

    private readonly record struct Touch(ArbiterKey Key, int LastStep);

    private readonly struct WatchedContact
    {
        public WatchedContact(Arbiter arbiter, ArbiterKey key)
        {
            Arbiter = arbiter;
            Key = key;
        }

        public Arbiter Arbiter { get; }

        public ArbiterKey Key { get; }
    }
}
