/*
 * Ties Rigidbody and Collider components to Jitter bodies through PhysicsBody links. A link with a
 * Rigidbody sits in _bodies and can carry many shapes; a collider with no body above it gets a
 * static link of its own in _statics. Joining, leaving and resizing only queue work or set flags,
 * and Flush later attaches colliders, builds shapes and recomputes mass, so it must run before a
 * step relies on them. Version numbers copied from transforms tell the sync methods what moved
 * since last time, and writes to a transform record the new version so they are not mistaken for
 * moves by code.
 */
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace SmashHeat.Engine;

/// <summary>
/// The physics world of the running engine, stepped after each round of <c>FixedUpdate</c>:
/// transforms moved by code are pushed into their bodies, wheels and gathered forces act,
/// Jitter steps, transforms follow the bodies, and collision and trigger callbacks run.
/// </summary>
internal sealed partial class PhysicsSystem : EngineSystem, IBroadPhaseFilter
{
    // A kinematic body moved by its transform travels there with a velocity (so it pushes
    // what it meets) unless the move is so large that it must be a teleport.
    private const float KinematicTeleportDistance = 5f;
    private const float KinematicTeleportAngle = 1f;

    // Relative moves of a child collider smaller than this are float noise, not a change.
    private const float PoseEpsilon = 1e-5f;

    /// <summary>
    /// Cached result of Instance. ResetCurrent, registered with StaticState by the static
    /// constructor, disposes it and sets it back to null.
    /// </summary>
    private static PhysicsSystem? _current;

    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new(16);
    /// <summary>
    /// One link per static collider: Detach relies on this and removes the whole body together with
    /// its collider.
    /// </summary>
    private readonly List<PhysicsBody> _statics = new(256);
    /// <summary>
    /// Colliders waiting for Flush. The flag on the collider decides, not its presence here: a
    /// collider removed and added again before a flush is listed twice, but the first entry clears
    /// the flag and the second is skipped.
    /// </summary>
    private readonly List<Collider> _pending = new(64);
    /// <summary>
    /// Registered shapes by Jitter's shape id, for ShapeById. RegisterShape and UnregisterShape
    /// keep it in step with each collider's _shape.
    /// </summary>
    private readonly Dictionary<ulong, ColliderShape> _shapes = new(512);
    private readonly List<ColliderShape> _triggerShapes = new(64);
    /// <summary>
    /// The links of _bodies sorted by depth in the transform tree, rebuilt by OrderWrites when its
    /// stamp no longer matches.
    /// </summary>
    private readonly List<PhysicsBody> _writeOrder = new(16);
    private readonly List<PhysicsEvent> _events = new(32);
    private readonly TriggerTracker _triggers;
    private readonly Action<Arbiter> _onBeginCollide;
    private int _nextId;
    /// <summary>
    /// Raised whenever a body joins or leaves. It forms the lower half of the stamps in
    /// CheckChildColliders and OrderWrites, so a new code path that changes _bodies must raise it
    /// too.
    /// </summary>
    private int _linkVersion;
    private long _writeOrderStamp = -1;
    private bool _disposed;
    /// <summary>
    /// True while Simulate works on the world. It turns away nested steps and SyncTransforms calls,
    /// and is cleared before Dispatch so that callbacks are not blocked by it.
    /// </summary>
    private bool _stepping;
    private bool _dispatching;

    static PhysicsSystem() => StaticState.Register(ResetCurrent);

    public PhysicsSystem()
    {
        _world = new World
        {
            Gravity = Physics.gravity,
            AllowDeactivation = false,

            // The broad phase finds new pairs in an order that differs from run to run; the
            // repeatable solver order keeps a seeded race the same every time.
            SolveMode = SolveMode.Deterministic,
        };
        // Jitter asks this object about each candidate pair through the Filter method below.
        _world.BroadPhaseFilter = this;
        _triggers = new TriggerTracker(this);
        // One delegate is kept for all bodies, so that subscribing in AddBody does not allocate a
        // new one each time.
        _onBeginCollide = OnBeginCollide;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>The running engine's physics, created and added to the loop on first use.</summary>
    public static PhysicsSystem Instance
    {
        get
        {
            // A disposed instance fails this pattern just as null does, so a stale cache leads to
            // a fresh lookup.
            if (_current is { _disposed: false })
            {
                return _current;
            }

            var found = EngineLoop.GetSystem<PhysicsSystem>();
            if (found._disposed)
            {
                // Only while statics are being reset: the old world is gone, the loop not yet cleared.
                found = new PhysicsSystem();
                EngineLoop.AddSystem(found);
            }

            _current = found;
            return found;
        }
    }

    public World World => _world;

    public List<PhysicsBody> Bodies => _bodies;

    /// <summary>Every trigger shape in the world, static or carried by a body.</summary>
    public List<ColliderShape> TriggerShapes => _triggerShapes;

    public int StaticCount => _statics.Count;

    public override void FixedStep(float deltaTime) => Simulate(deltaTime);

    /// <summary>One physics step of <paramref name="dt"/> seconds, then its callbacks.</summary>
    public void Simulate(float dt)
    {
        // A zero or negative step must not get further, because Drive divides by dt to obtain
        // velocities.
        if (_disposed || dt <= 0f)
        {
            return;
        }

        if (_stepping)
        {
            Log.Error("Physics: a step was requested while one is running; it is skipped.");
            return;
        }

        _stepping = true;
        try
        {
            // Newly added colliders and bodies are built first, so that the sync passes below see
            // them with their hosts.
            Flush();
            SyncStatics();
            SyncBodies(dt, teleportOnly: false);
            // The sync passes can detach and queue colliders again or mark shapes for rebuilding.
            // This second flush finishes that work, otherwise the step would run with those shapes
            // missing or out of place.
            Flush();
            // Wheels come before ApplyForces, so that anything they add to a link's accumulators
            // acts in this same step.
            ApplyWheels(dt);
            ApplyForces(dt);
            _world.Gravity = Physics.gravity;
            _stepIndex++;
            // The second argument turns off Jitter's multithreading, so the step runs on the
            // calling thread.
            _world.Step(dt, false);
            // Transforms are written before Dispatch runs, so callbacks see the poses that this
            // step produced.
            WriteBack();
            CollectCollisions();
            _triggers.Update();
        }
        finally
        {
            // Cleared in a finally block, because an exception during the step would otherwise
            // leave the flag set and block all later steps.
            _stepping = false;
        }

        Dispatch();
    }

    // FNV-1a over the bits: System.HashCode is seeded differently in every process.
    public int StateChecksum()
    {
        var hash = 2166136261u;
        // The hash depends on the order of _bodies as well as on the values. Orientation and
        // angular velocity are not part of it, so two states that differ only in those give the
        // same number.
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            hash = Mix(hash, body.Position);
            hash = Mix(hash, body.Velocity);
        }

        return unchecked((int)hash);
    }

    /// <summary>
    /// Takes in a whole 32-bit word per component instead of single bytes. Working on bits means
    /// that 0 and -0 hash differently although they compare equal.
    /// </summary>
    private static uint Mix(uint hash, JVector v)
    {
        hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(v.X)) * 16777619u;
        hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(v.Y)) * 16777619u;
        return (hash ^ (uint)BitConverter.SingleToInt32Bits(v.Z)) * 16777619u;
    }

    /// <summary>Pushes transforms moved by code into their bodies now, without stepping.</summary>
    public void SyncTransforms()
    {
        if (_disposed || _stepping)
        {
            return;
        }

        Flush();
        SyncStatics();
        // With teleportOnly set, kinematic bodies are placed at once instead of being given a
        // velocity, and waiting move targets stay for the next step. The time passed here is then
        // not used, since only Drive needs it.
        SyncBodies(Time.fixedDeltaTime, teleportOnly: true);
        Flush();
    }

    // ---- bodies and colliders joining and leaving -------------------------------------------

    public void AddBody(Rigidbody rb)
    {
        // A component that already has a link is left alone, so a repeated call cannot create a
        // second body for it.
        if (_disposed || rb._link is not null)
        {
            return;
        }

        var t = rb.transform;
        var body = _world.CreateRigidBody();
        var link = new PhysicsBody(this, ++_nextId, body, t, rb)
        {
            CenterOfMass = rb.CenterOfMassSet ? rb.ExplicitCenterOfMass : Vector3.Zero,
        };
        Quaternion rotation = Quaternion.Normalize(t.rotation);
        var position = t.position;
        body.Orientation = rotation;
        // Jitter's body origin is the centre of mass, not the transform's origin. With an
        // unrotated transform at (0, 1, 0) and a centre of mass of (0, -0.5, 0), the body is
        // placed at (0, 0.5, 0).
        body.Position = position + Vector3.Transform(link.CenterOfMass, rotation);
        body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.useGravity;
        body.AllowedMotion = Rigidbody.ToMotionAxes(rb.constraints);
        body.EnableCcd = SweepsContacts(rb);
        // Only a provisional value: MassDirty is set below, and the next Flush replaces it in
        // UpdateMass using the shapes.
        body.SetMassInertia(rb.mass);
        if (!rb.isKinematic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }

        body.Tag = link;
        body.BeginCollide += _onBeginCollide;
        // The version and pose are recorded as already in step, so the next SyncBodies does not
        // take the starting pose for a move.
        link.TransformVersion = t._version;
        link.SyncedPosition = body.Position;
        link.SyncedRotation = body.Orientation;
        link.MassDirty = true;
        rb._link = link;
        _linkVersion++;
        _bodies.Add(link);

        // Colliders below may have been static or part of a body further up; they move here.
        foreach (var c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.IsLiveCollider)
            {
                c._system = this;
                Enqueue(c);
            }
        }
    }

    /// <summary>
    /// Whether the body sweeps ahead for contacts. A kinematic body never does: what it could
    /// hit is either as unmovable as itself or a dynamic body that sweeps on its own.
    /// </summary>
    internal static bool SweepsContacts(Rigidbody rb) =>
        !rb.isKinematic && rb.collisionDetectionMode != CollisionDetectionMode.Discrete;

    public void RemoveBody(PhysicsBody link)
    {
        if (link.Removed)
        {
            return;
        }

        // Set before anything else: FindOwner and StillOwnedBy pass over removed links, so the
        // colliders queued below find a body further up or become static. It also makes a second
        // call do nothing.
        link.Removed = true;
        link.Component?.Unlink();
        _linkVersion++;
        if (_disposed)
        {
            return;
        }

        for (var i = link.Colliders.Count - 1; i >= 0; i--)
        {
            var c = link.Colliders[i];
            // The shapes are not taken off the body one by one, because removing the body from the
            // world below takes them along. Only the collider's own reference and the lookup
            // entries need clearing.
            UnregisterShape(c);
            c._host = null;
            if (c.IsLiveCollider)
            {
                Enqueue(c);
            }
        }

        for (var i = link.Wheels.Count - 1; i >= 0; i--)
        {
            var w = link.Wheels[i];
            w._host = null;
            w.ResetContact();
            if (w.IsLiveCollider)
            {
                Enqueue(w);
            }
        }

        link.Colliders.Clear();
        link.Wheels.Clear();
        link.Shapes.Clear();
        _world.Remove(link.Body);
        _bodies.Remove(link);
    }

    public void AddCollider(Collider c)
    {
        if (_disposed)
        {
            return;
        }

        c._system = this;
        Enqueue(c);
    }

    /// <summary>The collider left physics: its shape goes and its trigger overlaps end.</summary>
    public void RemoveCollider(Collider c)
    {
        // Cancels a waiting attach. The entry stays in the list, and Flush skips it because of the
        // cleared flag.
        c._pending = false;
        if (_disposed)
        {
            // After disposal the world and lists are already gone, so only the collider's own
            // references are dropped.
            c._host = null;
            c._shape = null;
            return;
        }

        Detach(c);
        _triggers.EndAll(c);
    }

    /// <summary>The collider's dimensions or trigger flag changed: rebuild its shape.</summary>
    public void InvalidateCollider(Collider c)
    {
        if (_disposed || !c.IsLiveCollider)
        {
            return;
        }

        // The old shape goes at once and its replacement comes with the next Flush, so in between
        // the collider has no shape in the world.
        Detach(c);
        Enqueue(c);
    }

    /// <summary>
    /// A change in either direction starts from rest: velocities, a drive in progress and gathered
    /// forces are dropped, so nothing built up in one mode acts in the other.
    /// </summary>
    public void SetKinematic(PhysicsBody link, bool kinematic)
    {
        if (link.Removed || _disposed)
        {
            return;
        }

        var body = link.Body;
        body.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.EnableCcd = SweepsContacts(link.Component!);
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        link.Driven = false;
        ClearAccumulators(link);
    }

    /// <summary>Puts the body where its transform is, at once (position and rotation setters).</summary>
    public void SyncFromTransform(PhysicsBody link)
    {
        if (link.Removed || _disposed)
        {
            return;
        }

        var t = link.Transform;
        Quaternion rotation = Quaternion.Normalize(t.rotation);
        var position = t.position + Vector3.Transform(link.CenterOfMass, rotation);
        Teleport(link, position, rotation);
        // Recorded so that the next SyncBodies does not see this same move as a new one, which for
        // a kinematic body would start a drive.
        link.TransformVersion = t._version;
    }

    private void Enqueue(Collider c)
    {
        if (!c._pending)
        {
            c._pending = true;
            _pending.Add(c);
        }
    }

    /// <summary>Attaches waiting colliders and rebuilds the shapes of bodies that changed.</summary>
    public void Flush()
    {
        if (_disposed)
        {
            return;
        }

        if (_pending.Count > 0)
        {
            for (var i = 0; i < _pending.Count; i++)
            {
                var c = _pending[i];
                if (!c._pending)
                {
                    continue;
                }

                c._pending = false;
                // The collider may have stopped being live while it waited, so this is checked now
                // and not only when it was queued.
                if (c.IsLiveCollider)
                {
                    Attach(c);
                }
            }

            _pending.Clear();
        }

        for (var i = 0; i < _bodies.Count; i++)
        {
            var link = _bodies[i];
            // Shapes are built before mass is computed, because BuildShapes sets MassDirty. A body
            // that gains several colliders thus gets one mass update, in this same pass.
            if (link.HasUnbuilt)
            {
                BuildShapes(link);
            }

            if (link.MassDirty)
            {
                UpdateMass(link);
            }
        }
    }

    /// <summary>
    /// Returns the nearest linked body at or above the transform. With bodies on both a car and its
    /// trailer child, a collider under the trailer gets the trailer. Null means that the collider
    /// is to be static.
    /// </summary>
    private static PhysicsBody? FindOwner(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
        {
            var rb = p.gameObject.GetComponent<Rigidbody>();
            if (rb?._link is { Removed: false } link)
            {
                return link;
            }
        }

        return null;
    }

    /// <summary>
    /// Gives the same answer as comparing FindOwner's result with the link, but can stop at the
    /// link's transform without looking up its component. False also covers a collider moved out
    /// from under the body.
    /// </summary>
    private static bool StillOwnedBy(Collider c, PhysicsBody link)
    {
        for (var p = c.transform; p is not null; p = p.parent)
        {
            if (p == link.Transform)
            {
                return true;
            }

            if (p.gameObject.GetComponent<Rigidbody>()?._link is { Removed: false })
            {
                return false;
            }
        }

        return false;
    }

    private void Attach(Collider c)
    {
        var owner = FindOwner(c.transform);
        // A collider can arrive here with a host because AddBody queues all live colliders below
        // the new body, including those that another body or a static link already carries.
        if (c._host is not null)
        {
            if (c._host == owner)
            {
                // Already carried by this body (a body above it came to life): keep its shape and contacts.
                return;
            }

            Detach(c);
        }

        // Wheels get no shape; they are handled by Probe and Drive in ApplyWheels. One without a
        // body stays unhosted until it is queued again, as AddBody does for colliders below a new
        // body.
        if (c is WheelCollider wheel)
        {
            if (owner is not null)
            {
                owner.Wheels.Add(wheel);
                wheel._host = owner;
            }

            return;
        }

        if (owner is not null)
        {
            owner.Colliders.Add(c);
            c._host = owner;
            // Building is left to Flush, which handles the body once after all waiting colliders
            // are attached.
            c._needsBuild = true;
            owner.HasUnbuilt = true;
            return;
        }

        CreateStaticHost(c);
    }

    /// <summary>
    /// Undoes Attach for the three kinds of host: a wheel leaves its list, a static collider takes
    /// its body with it, and a collider on a body loses only its shape. It does not queue the
    /// collider; callers that want it back call Enqueue.
    /// </summary>
    private void Detach(Collider c)
    {
        var host = c._host;
        if (host is null)
        {
            return;
        }

        c._host = null;
        if (c is WheelCollider wheel)
        {
            host.Wheels.Remove(wheel);
            wheel.ResetContact();
            return;
        }

        host.Colliders.Remove(c);
        if (host.IsStatic)
        {
            UnregisterShape(c);
            host.Shapes.Clear();
            host.Removed = true;
            _world.Remove(host.Body);
            _statics.Remove(host);
            return;
        }

        // The shape is null if the collider was attached but not yet built, or if building it
        // failed.
        if (c._shape is { } shape && !host.Removed)
        {
            // Preserve leaves the mass as it is for now. MassDirty, set below, has the next Flush
            // recompute it for the remaining shapes.
            host.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            host.Shapes.Remove(shape);
        }

        UnregisterShape(c);
        c._needsBuild = false;
        host.MassDirty = true;
    }

    private void RegisterShape(ColliderShape shape)
    {
        _shapes[shape.ShapeId] = shape;
        if (shape.Collider.isTrigger)
        {
            _triggerShapes.Add(shape);
        }
    }

    private void UnregisterShape(Collider c)
    {
        if (c._shape is { } shape)
        {
            _shapes.Remove(shape.ShapeId);

            // Unconditionally: the trigger flag may have changed since the shape was built.
            _triggerShapes.Remove(shape);

            c._shape = null;
        }
    }

    private void CreateStaticHost(Collider c)
    {
        // On failure the collider stays without a host, and it is not tried again until something
        // queues it.
        var inner = CreateInner(c, out var center, out var turn);
        if (inner is null)
        {
            return;
        }

        var t = c.transform;
        var scale = Abs(t.lossyScale);
        var body = _world.CreateRigidBody();
        var link = new PhysicsBody(this, ++_nextId, body, t, null);
        Quaternion rotation = Quaternion.Normalize(t.rotation);
        body.Position = t.position;
        body.Orientation = rotation;
        ColliderShape shape;
        try
        {
            // A static body has its origin at the transform, with no centre of mass offset, so the
            // relative pose is zero and only scale, centre and turn shape the primitive.
            shape = MakeShape(c, link, inner, center, turn, Vector3.Zero, Quaternion.Identity, scale, Vector3.Zero);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Physics: the collider on \"{c.name}\" could not be built ({e.Message}).");
            // The body is already in the world at this point and must be taken out again, or an
            // empty one would be left behind.
            _world.Remove(body);
            return;
        }

        body.MotionType = MotionType.Static;
        body.Tag = link;
        link.Colliders.Add(c);
        link.Shapes.Add(shape);
        // SyncStatics compares against this scale: a move can be applied to the body, but a new
        // size needs a new shape.
        link.SyncedScale = scale;
        link.TransformVersion = t._version;
        c._host = link;
        c._shape = shape;
        RegisterShape(shape);
        _statics.Add(link);
    }

    /// <summary>
    /// Turns a failure to build into a logged error and null, so that one bad collider does not
    /// stop the flush for the others. Callers must treat null as having no shape.
    /// </summary>
    private static RigidBodyShape? CreateInner(Collider c, out Vector3 center, out Quaternion turn)
    {
        try
        {
            return c.CreateShape(out center, out turn);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Physics: the collider on \"{c.name}\" could not be built ({e.Message}).");
            center = Vector3.Zero;
            turn = Quaternion.Identity;
            return null;
        }
    }

    /// <summary>Places the collider's primitive in the body frame: body origin at the centre of mass.</summary>
    private static ColliderShape MakeShape(Collider c, PhysicsBody link, RigidBodyShape inner, Vector3 center, Quaternion turn, Vector3 relPosition, Quaternion relRotation, Vector3 scale, Vector3 com)
    {
        // The centre is scaled and rotated with the collider, then measured from the centre of
        // mass. Scale (2, 1, 1), centre (0.5, 0, 0) and relative position (0, 1, 0), with no
        // rotation and a zero centre of mass, give (1, 1, 0).
        var translation = relPosition + Vector3.Transform(scale * center, relRotation) - com;
        JQuaternion r = relRotation;
        JQuaternion d = turn;
        var rotationMatrix = JMatrix.CreateFromQuaternion(r);
        var scaleMatrix = JMatrix.CreateScale(scale.X, scale.Y, scale.Z);
        var turnMatrix = JMatrix.CreateFromQuaternion(d);
        var rs = JMatrix.Multiply(rotationMatrix, scaleMatrix);
        // Applied to a point from right to left: the primitive is turned to its axis first, then
        // scaled along the collider's axes, then rotated into the body. Another order would
        // stretch a turned primitive along the wrong axis.
        var m = JMatrix.Multiply(rs, turnMatrix);
        return new ColliderShape(c, link, inner, translation, m);
    }

    /// <summary>Builds the shapes of colliders that joined the body or moved within it; the others keep theirs (and their contacts).</summary>
    private void BuildShapes(PhysicsBody link)
    {
        link.HasUnbuilt = false;
        var body = link.Body;
        var bodyTransform = link.Transform;
        var bodyPosition = bodyTransform.position;
        var inverse = Quaternion.Inverse(Quaternion.Normalize(bodyTransform.rotation));
        for (var i = 0; i < link.Colliders.Count; i++)
        {
            var c = link.Colliders[i];
            if (!c._needsBuild)
            {
                continue;
            }

            // Cleared before building, so a collider whose shape fails is not tried again on each
            // flush, only after it moves in the body or is queued again.
            c._needsBuild = false;
            if (c._shape is { } old)
            {
                body.RemoveShape(old, MassInertiaUpdateMode.Preserve);
                link.Shapes.Remove(old);
                UnregisterShape(c);
            }

            var inner = CreateInner(c, out var center, out var turn);
            if (inner is null)
            {
                continue;
            }

            RelativePose(c.transform, bodyTransform, bodyPosition, inverse, out var relPosition, out var relRotation);
            var scale = Abs(c.transform.lossyScale);
            try
            {
                var shape = MakeShape(c, link, inner, center, turn, relPosition, relRotation, scale, link.CenterOfMass);
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                c._shape = shape;
                // The pose used for this shape, which CheckChildColliders later compares with the
                // current one to decide on a rebuild.
                c._builtPosition = relPosition;
                c._builtRotation = relRotation;
                c._builtScale = scale;
                link.Shapes.Add(shape);
                RegisterShape(shape);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException)
            {
                Log.Error($"Physics: the collider on \"{c.name}\" could not be built ({e.Message}).");
            }
        }

        link.MassDirty = true;
    }

    /// <summary>
    /// Centre of mass (set on the body, or the volume centre of its solid shapes), inertia from
    /// the solid shapes scaled to the body's mass. Triggers weigh nothing. Moving the centre
    /// moves the body's origin, never the transform.
    /// </summary>
    private static void UpdateMass(PhysicsBody link)
    {
        link.MassDirty = false;
        var body = link.Body;
        var rb = link.Component!;
        Vector3 com;
        if (rb.CenterOfMassSet)
        {
            com = rb.ExplicitCenterOfMass;
        }
        else
        {
            var sum = Vector3.Zero;
            var total = 0f;
            for (var i = 0; i < link.Shapes.Count; i++)
            {
                var shape = link.Shapes[i];
                if (shape.Collider.isTrigger)
                {
                    continue;
                }

                shape.CalculateMassInertia(out _, out var shapeCom, out var shapeMass);
                // Shape masses serve as weights. Volumes of 1 at x = 0 and 3 at x = 4 give a sum
                // of 12 over a total of 4, so the centre lies at x = 3.
                sum += (Vector3)shapeCom * shapeMass;
                total += shapeMass;
            }

            // Shapes are placed relative to the present centre of mass, so their average is an
            // offset from it and the old centre is added. Without solid shapes the centre stays
            // where it is.
            com = link.CenterOfMass + (total > 1e-12f ? sum / total : Vector3.Zero);
        }

        var shift = com - link.CenterOfMass;
        if (shift.LengthSquared() > 1e-14f)
        {
            // Read before the centre changes, because the transform's position is derived from the
            // body and must come out the same afterwards.
            var transformPosition = link.TransformPositionFromBody();
            for (var i = 0; i < link.Shapes.Count; i++)
            {
                var shape = link.Shapes[i];
                // Shapes shift one way and the body origin the other, so nothing moves in the
                // world. If the centre goes from zero to (0, -0.5, 0), the shapes rise by 0.5
                // within the body while the body drops by 0.5.
                shape.Translation = (Vector3)shape.Translation - shift;
            }

            link.CenterOfMass = com;
            Quaternion rotation = body.Orientation;
            body.Position = transformPosition + Vector3.Transform(com, rotation);
            // Recorded as synced, so that WriteTransform does not take the moved origin for motion
            // of the body.
            link.SyncedPosition = body.Position;
        }

        var inertia = JSymmetricMatrix.Zero;
        var volume = 0f;
        // A second pass is needed because the shapes may just have been shifted, and their inertia
        // has to be taken at the new places.
        for (var i = 0; i < link.Shapes.Count; i++)
        {
            var shape = link.Shapes[i];
            if (shape.Collider.isTrigger)
            {
                continue;
            }

            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia += shapeInertia;
            volume += shapeMass;
        }

        var mass = rb.mass;
        if (volume > 1e-12f && inertia.Determinant() > 1e-30f)
        {
            // The shapes report mass as if at unit density, so this ratio brings the inertia to
            // the real mass. A volume of 4 and a mass of 1000 give a factor of 250.
            inertia *= mass / volume;
        }
        else
        {
            // Used when there are no solid shapes or they are too small or flat for a usable
            // tensor, so that the body still has a finite, invertible inertia.
            inertia = JSymmetricMatrix.Identity * mass;
        }

        try
        {
            body.SetMassInertia(in inertia, mass, false);
        }
        catch (ArgumentException)
        {
            body.SetMassInertia(mass);
        }
    }

    private static void RelativePose(Transform child, Transform bodyTransform, Vector3 bodyPosition, Quaternion inverseBodyRotation, out Vector3 position, out Quaternion rotation)
    {
        // Returning the exact identity avoids the rounding that the general formula would add for
        // a collider on the body's own object.
        if (child == bodyTransform)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            return;
        }

        position = Vector3.Transform(child.position - bodyPosition, inverseBodyRotation);
        rotation = Quaternion.Normalize(inverseBodyRotation * child.rotation);
    }

    /// <summary>
    /// A negative scale mirrors an object; for the shape only the size counts, so -2 is treated as
    /// 2.
    /// </summary>
    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    // ---- before the step ----------------------------------------------------------------------

    private void SyncStatics()
    {
        // Goes backwards because Detach removes the entry from _statics, which would make a
        // forward loop skip the next one.
        for (var i = _statics.Count - 1; i >= 0; i--)
        {
            if (i >= _statics.Count)
            {
                continue;
            }

            var link = _statics[i];
            var t = link.Transform;
            if (t._version == link.TransformVersion)
            {
                continue;
            }

            // A static link has exactly one collider, so index 0 is the one.
            var c = link.Colliders[0];
            var position = t.position;
            Quaternion rotation = Quaternion.Normalize(t.rotation);
            var scale = Abs(t.lossyScale);
            link.TransformVersion = t._version;
            if (FindOwner(t) is not null || Vector3.DistanceSquared(scale, link.SyncedScale) > PoseEpsilon * PoseEpsilon)
            {
                // Now under a body, or resized: build it again.
                Detach(c);
                Enqueue(c);
                continue;
            }

            // An unchanged size means that the shape can stay and the body is just placed anew,
            // without any velocity.
            link.Body.Position = position;
            link.Body.Orientation = rotation;
        }
    }

    private void SyncBodies(float dt, bool teleportOnly)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var link = _bodies[i];
            var t = link.Transform;
            var body = link.Body;
            if (t._version != link.TransformVersion)
            {
                Quaternion rotation = Quaternion.Normalize(t.rotation);
                var position = t.position + Vector3.Transform(link.CenterOfMass, rotation);
                link.TransformVersion = t._version;
                // Kinematic bodies are driven so that they push what they meet during the step. A
                // dynamic body is simply placed.
                if (link.IsKinematic && !teleportOnly)
                {
                    Drive(link, position, rotation, dt);
                }
                else
                {
                    Teleport(link, position, rotation);
                }
            }

            if (link.HasMoveTarget && !teleportOnly)
            {
                // A target may set only one half. The missing half is filled from the body's
                // present pose, so a rotation alone leaves the transform's position where it is.
                Quaternion rotation = link.MoveTargetHasRotation ? link.MoveRotation : body.Orientation;
                var transformPosition = link.MoveTargetHasPosition ? link.MovePosition : link.TransformPositionFromBody();
                var position = transformPosition + Vector3.Transform(link.CenterOfMass, rotation);
                link.HasMoveTarget = false;
                link.MoveTargetHasPosition = false;
                link.MoveTargetHasRotation = false;
                if (link.IsKinematic)
                {
                    Drive(link, position, rotation, dt);
                    // Here the transform has not moved yet, unlike in the case above where its
                    // move started the drive, so WriteBack must carry the reached pose over to it.
                    link.WriteBackAfterStep = true;
                }
                else
                {
                    Teleport(link, position, rotation);
                    WriteTransform(link);
                }
            }

            CheckChildColliders(link);
        }
    }

    private void CheckChildColliders(PhysicsBody link)
    {
        // Which body carries a collider changes only with a parent or a body coming or going.
        var stamp = ((long)Transform.HierarchyVersion << 32) | (uint)_linkVersion;
        var ownersKnown = link.OwnershipStamp == stamp;
        link.OwnershipStamp = stamp;
        var bodyTransform = link.Transform;
        Vector3 bodyPosition = default;
        Quaternion inverse = default;
        var havePose = false;
        for (var i = link.Colliders.Count - 1; i >= 0; i--)
        {
            var c = link.Colliders[i];
            var ct = c.transform;
            if (ct == bodyTransform)
            {
                continue;
            }

            if (!ownersKnown && !StillOwnedBy(c, link))
            {
                // The flush after the sync passes attaches it to its new body, or makes it static
                // if there is none.
                Detach(c);
                Enqueue(c);
                continue;
            }

            if (c._needsBuild)
            {
                continue;
            }

            // Nothing from the collider up to the root moved: its place in the body is as last checked.
            var poses = PoseCount(ct);
            // The sum alone is not enough: after a change of parent, counters 4 and 3 add up to
            // the same as 5 and 2. The hierarchy version rules out such a match.
            if (poses == c._checkedPoses && Transform.HierarchyVersion == c._checkedHierarchy)
            {
                continue;
            }

            c._checkedPoses = poses;
            c._checkedHierarchy = Transform.HierarchyVersion;
            if (!havePose)
            {
                bodyPosition = bodyTransform.position;
                inverse = Quaternion.Inverse(Quaternion.Normalize(bodyTransform.rotation));
                havePose = true;
            }

            RelativePose(ct, bodyTransform, bodyPosition, inverse, out var relPosition, out var relRotation);
            var scale = Abs(ct.lossyScale);
            // Compared with the pose the shape was built at, not the last one checked, so slow
            // drift adds up until it triggers a rebuild. The absolute value is needed because q
            // and -q are the same rotation. The limit on the dot product is reached at about 0.009
            // radians, or half a degree.
            if (Vector3.DistanceSquared(relPosition, c._builtPosition) > PoseEpsilon * PoseEpsilon
                || MathF.Abs(Quaternion.Dot(relRotation, c._builtRotation)) < 1f - PoseEpsilon
                || Vector3.DistanceSquared(scale, c._builtScale) > PoseEpsilon * PoseEpsilon)
            {
                c._needsBuild = true;
                link.HasUnbuilt = true;
            }
        }

        // Wheels have no shape to rebuild, so only a change of owner matters for them.
        if (ownersKnown)
        {
            return;
        }

        for (var i = link.Wheels.Count - 1; i >= 0; i--)
        {
            var w = link.Wheels[i];
            if (!StillOwnedBy(w, link))
            {
                Detach(w);
                Enqueue(w);
            }
        }
    }

    /// <summary>The pose counters of a transform and everything above it, added up: any move among them raises it.</summary>
    private static long PoseCount(Transform t)
    {
        long sum = 0;
        for (var p = t; p is not null; p = p.parent)
        {
            // The cast keeps a counter that has wrapped below zero from lowering the sum.
            sum += (uint)p._version;
        }

        return sum;
    }

    /// <summary>
    /// Position is that of the centre of mass, not the transform. A dynamic body keeps its
    /// velocity, while a kinematic one is stopped so that it does not carry on from an earlier
    /// drive. Recording the transform's version is left to the callers.
    /// </summary>
    private static void Teleport(PhysicsBody link, Vector3 position, Quaternion rotation)
    {
        var body = link.Body;
        body.Position = position;
        body.Orientation = rotation;
        link.SyncedPosition = position;
        link.SyncedRotation = rotation;
        link.Driven = false;
        if (link.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
    }

    /// <summary>Sets a kinematic body's velocities so that one step of <paramref name="dt"/> brings it to the target.</summary>
    private static void Drive(PhysicsBody link, Vector3 position, Quaternion rotation, float dt)
    {
        var body = link.Body;
        Vector3 current = body.Position;
        Quaternion currentRotation = body.Orientation;
        var delta = position - current;
        var turn = Quaternion.Normalize(rotation * Quaternion.Inverse(currentRotation));
        // A quaternion and its negative are the same rotation, but a negative W describes the long
        // way round. Flipping the sign keeps the angle at or below half a turn.
        if (turn.W < 0f)
        {
            turn = -turn;
        }

        // W is the cosine of half the angle, so 0.966 gives about 0.52 radians, or 30 degrees. The
        // clamp prevents NaN when rounding pushes W just above 1.
        var angle = 2f * MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        if (delta.Length() > KinematicTeleportDistance || angle > KinematicTeleportAngle)
        {
            Teleport(link, position, rotation);
            return;
        }

        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var axisLength = axis.Length();
        // With hardly any turn the axis has no usable length, so the spin is zero instead of the
        // result of dividing by almost nothing.
        var spin = axisLength > 1e-9f ? axis / axisLength * (angle / dt) : Vector3.Zero;
        // A move of 0.1 in a step of 0.02 seconds gives a speed of 5, which covers exactly that
        // distance in one step.
        body.Velocity = delta / dt;
        body.AngularVelocity = spin;
        link.Driven = true;
        // Kept for WriteBack, which puts the body exactly here if the step ended slightly off.
        link.DrivePosition = position;
        link.DriveRotation = rotation;
    }

    private void ApplyWheels(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var link = _bodies[i];
            if (link.Wheels.Count == 0)
            {
                continue;
            }

            var grounded = 0;
            // All wheels are probed before any is driven, because Drive needs the finished count:
            // with three of four wheels touching, each of the four calls is given 3.
            for (var w = 0; w < link.Wheels.Count; w++)
            {
                if (link.Wheels[w].Probe(this, link))
                {
                    grounded++;
                }
            }

            link.GroundedWheels = grounded;
            for (var w = 0; w < link.Wheels.Count; w++)
            {
                link.Wheels[w].Drive(link, grounded, dt);
            }
        }
    }

    private void ApplyForces(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var link = _bodies[i];
            var body = link.Body;
            if (link.IsKinematic)
            {
                // Forces do not act on a kinematic body. They are still cleared here, so that they
                // do not pile up and hit at once when it turns dynamic.
                ClearAccumulators(link);
                link.PreStepVelocity = link.Driven ? body.Velocity : JVector.Zero;
                continue;
            }

            var rb = link.Component!;
            // The damping factors depend only on these three values, so they are set again only
            // when one of them changes.
            if (rb.drag != link.AppliedLinearDrag || rb.angularDrag != link.AppliedAngularDrag || dt != link.AppliedStep)
            {
                link.AppliedLinearDrag = rb.drag;
                link.AppliedAngularDrag = rb.angularDrag;
                link.AppliedStep = dt;
                // The share of velocity lost per step. Drag 0.5 at 0.02 seconds gives 1 - 1 /
                // 1.01, about 0.0099. This form stays below 1 however large the drag is, and the
                // clamp below turns the negative result of a small negative drag into 0.
                var linear = 1f - 1f / (1f + rb.drag * dt);
                var angular = 1f - 1f / (1f + rb.angularDrag * dt);
                body.Damping = (Math.Clamp(linear, 0f, 1f), Math.Clamp(angular, 0f, 1f));
            }

            // A force acts over the whole step while an impulse counts in full: a force of 100
            // over 0.02 seconds adds an impulse of 2.
            JVector impulse = link.Impulse + link.Force * dt;
            var pushed = impulse.LengthSquared() > 0f;
            var angularImpulse = link.AngularImpulse + link.Torque * dt;
            // This part is already a velocity change and skips the inertia; the gathered torque is
            // added to it only after conversion.
            var change = link.AngularVelocityChange;
            if (angularImpulse.LengthSquared() > 0f)
            {
                // Through the inverse inertia in the body's own frame, turned back to the world.
                JQuaternion q = body.Orientation;
                JVector l = angularImpulse;
                var local = JVector.ConjugatedTransform(in l, in q);
                var inverseInertia = body.InverseInertia;
                var spinLocal = JVector.Transform(in local, in inverseInertia);
                change += (Vector3)JVector.Transform(in spinLocal, in q);
            }

            var turned = change.LengthSquared() > 0f;
            if (pushed)
            {
                Push(body, impulse, updateBroadPhase: !turned);
            }

            if (turned)
            {
                // Has to come after Push: when both happen, Push stores the linear velocity
                // without a refit, and the refit made by this setter then covers both.
                body.AngularVelocity = (Vector3)body.AngularVelocity + change;
            }

            ClearAccumulators(link);
            // The velocity after gathered impulses but before gravity and contacts act in the
            // step.
            link.PreStepVelocity = body.Velocity;
        }
    }

    /// <summary>
    /// The velocity change of an impulse at the centre of mass, as Jitter's ApplyImpulse makes
    /// it. Each velocity setter refits the body's boxes in the tree (swept bodies stretch them by
    /// their velocity), so a body that also turns this step is refitted once, by the turn.
    /// </summary>
    private static void Push(RigidBody body, JVector impulse, bool updateBroadPhase)
    {
        // A body at rest goes through Jitter's own call, whose second argument wakes it. The
        // direct write below would leave it asleep.
        if (!body.IsActive)
        {
            body.ApplyImpulse(in impulse, true);
            return;
        }

        // A reference into the body's own storage, so assigning to data.Velocity changes the body
        // without running the property setter.
        ref var data = ref body.Data;
        var velocity = data.Velocity + JVector.Multiply(impulse, data.InverseMassVector);
        if (updateBroadPhase)
        {
            body.Velocity = velocity;
        }
        else
        {
            data.Velocity = velocity;
        }
    }

    private static void ClearAccumulators(PhysicsBody link)
    {
        link.Force = Vector3.Zero;
        link.Impulse = Vector3.Zero;
        link.Torque = Vector3.Zero;
        link.AngularImpulse = Vector3.Zero;
        link.AngularVelocityChange = Vector3.Zero;
    }

    // ---- after the step -----------------------------------------------------------------------

    private void WriteBack()
    {
        OrderWrites();
        for (var i = 0; i < _writeOrder.Count; i++)
        {
            var link = _writeOrder[i];
            var body = link.Body;
            if (link.Driven)
            {
                link.Driven = false;
                // The drive velocity was meant for one step only. Left in place, it would carry
                // the body past its target in the next step.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                Vector3 reached = body.Position;
                Quaternion reachedRotation = body.Orientation;
                if (Vector3.DistanceSquared(reached, link.DrivePosition) > 1e-8f || MathF.Abs(Quaternion.Dot(reachedRotation, link.DriveRotation)) < 1f - 1e-7f)
                {
                    body.Position = link.DrivePosition;
                    body.Orientation = link.DriveRotation;
                }

                // The transform's own move caused this drive, so it already stands at the target
                // and only the synced pose is brought up to date.
                if (!link.WriteBackAfterStep)
                {
                    link.SyncedPosition = body.Position;
                    link.SyncedRotation = body.Orientation;
                    continue;
                }
            }
            else if (link.IsKinematic && !link.WriteBackAfterStep)
            {
                continue;
            }

            link.WriteBackAfterStep = false;
            WriteTransform(link);
        }
    }

    /// <summary>Parents before children, so a child's pose is not moved again by its parent's write; kept until a body or a parent changes.</summary>
    private void OrderWrites()
    {
        var stamp = ((long)Transform.HierarchyVersion << 32) | (uint)_linkVersion;
        // Safe to reuse as no body has joined or left and no parent has changed since the list was
        // made, so it holds no removed link. The initial stamp of -1 makes the first call build
        // it.
        if (stamp == _writeOrderStamp)
        {
            return;
        }

        _writeOrderStamp = stamp;
        _writeOrder.Clear();
        for (var i = 0; i < _bodies.Count; i++)
        {
            var link = _bodies[i];
            var depth = 0;
            for (var p = link.Transform.parent; p is not null; p = p.parent)
            {
                depth++;
            }

            link.Depth = depth;
            var at = _writeOrder.Count;
            // Insertion from the end keeps bodies of equal depth in their _bodies order: depths 2,
            // 0, 1, 0 end up as 0, 0, 1, 2.
            while (at > 0 && _writeOrder[at - 1].Depth > depth)
            {
                at--;
            }

            _writeOrder.Insert(at, link);
        }
    }

    private static void WriteTransform(PhysicsBody link)
    {
        var body = link.Body;
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        var t = link.Transform;
        // A body that did not move writes nothing, so its transform's version does not rise and
        // code watching that version sees no change.
        if (position == link.SyncedPosition && rotation == link.SyncedRotation && t._version == link.TransformVersion)
        {
            return;
        }

        // The reverse of the offset used when syncing: the rotated centre of mass is taken off to
        // get from the body's origin back to the transform's.
        t.SetPositionAndRotation(position - Vector3.Transform(link.CenterOfMass, rotation), rotation);
        if (t.parent is not null)
        {
            // Reading the pose settles the chain, so a later move of a parent is seen as a change.
            _ = t.localToWorldMatrix;
        }

        link.SyncedPosition = position;
        link.SyncedRotation = rotation;
        // Taken after the write, so that the next SyncBodies does not read the step's own result
        // as a move made by code.
        link.TransformVersion = t._version;
    }

    // ---- the broad phase filter: triggers, layers and ignored pairs ---------------------------

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // True lets a pair go on to the narrow phase. Proxies that are not collider shapes are not
        // judged here.
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return true;
        }

        // Two bodies that no contact can move (static or kinematic) need no contact: skipping
        // them spares the narrow phase the traffic sliding over the road every step.
        if (!a.Host.IsDynamic && !b.Host.IsDynamic)
        {
            return false;
        }

        var ca = a.Collider;
        var cb = b.Collider;
        // Pairs with a trigger produce no contacts; their overlaps are followed by the
        // TriggerTracker, which Simulate updates after the step.
        return !ca.isTrigger && !cb.isTrigger && !Ignores(ca, cb);
    }

    public static bool Ignores(Collider a, Collider b) =>
        Physics.LayersIgnore(a.gameObject.layer, b.gameObject.layer) || Physics.PairIgnored(a, b);

    /// <summary>
    /// Gives null once a shape has been unregistered, so a caller holding an old id must be ready
    /// for that.
    /// </summary>
    public ColliderShape? ShapeById(ulong id) => _shapes.TryGetValue(id, out var shape) ? shape : null;

    // ---- reset ----------------------------------------------------------------------------------

    private void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // Set before the links are told, so that calls coming back into this object return early
        // and _bodies is not changed while it is being walked.
        _disposed = true;
        foreach (var link in _bodies)
        {
            link.Removed = true;
            link.Component?.Unlink();
        }

        _bodies.Clear();
        _statics.Clear();
        _pending.Clear();
        _shapes.Clear();
        _triggerShapes.Clear();
        _events.Clear();
        _watched.Clear();
        _touching.Clear();
        _approaches.Clear();
        _triggers.Clear();
        _collisions.Clear();
        // Comes last, after the links and lists that refer to its bodies and shapes have been
        // dropped.
        _world.Dispose();
    }

    private static void ResetCurrent()
    {
        _current?.Dispose();
        _current = null;
    }
}
