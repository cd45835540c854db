/*
 * Checks how bodies answer to forces, constraints, code that moves transforms, and changes in the
 * object hierarchy. Most tests start a runner, let the scene run, make one change, step again and
 * compare the transform with the body or the collider with its carrier. A collider or wheel
 * belongs to the nearest body at or above it in the hierarchy, and several tests change that
 * hierarchy between steps. Changes made there are checked only after further frames have run.
 */
namespace SmashHeat.Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class RigidbodyTests
{
    [Fact]
    public void Constraint_mask_98_holds_x_and_the_y_and_z_turns_under_sideways_pushes()
    {
        var runner = PhysicsFixture.Start();
        // Ties the number to its three flags, so renumbering the enum fails here and not in the
        // motion checks below.
        Assert.Equal((RigidbodyConstraints)98, RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ);
        var body = PhysicsFixture.DynamicBox("Car", new Vector3(2f, 5f, 0f), new Vector3(1f, 1f, 2f), mass: 100f);
        body.useGravity = false;
        body.constraints = (RigidbodyConstraints)98;

        // Each round pushes along the held x and the free z and twists about all three axes. The
        // off-centre push adds a turn as well: the arm (0, 1, 1) with 400 along x gives (0, 400,
        // -400), which is only about the held axes.
        for (var i = 0; i < 30; i++)
        {
            body.AddForce(new Vector3(500f, 0f, 200f), ForceMode.Impulse);
            body.AddTorque(new Vector3(300f, 400f, 500f), ForceMode.Impulse);
            body.AddForceAtPosition(new Vector3(400f, 0f, 0f), body.transform.position + new Vector3(0f, 1f, 1f), ForceMode.Impulse);
            runner.Step();
        }

        var euler = body.transform.rotation.eulerAngles;
        Assert.Equal(2f, body.transform.position.X, 4);
        Assert.Equal(0f, body.velocity.X, 4);
        Assert.True(body.transform.position.Z > 10f, "z stays free");
        Assert.True(MathF.Abs(body.angularVelocity.X) > 0.1f, "rotation about x stays free");
        Assert.Equal(0f, body.angularVelocity.Y, 4);
        Assert.Equal(0f, body.angularVelocity.Z, 4);
        // A turn about x alone keeps both of these vectors in the y-z plane. This catches turning
        // built up over the frames, which the angular velocity at the end would not show.
        var up = body.transform.up;
        var forward = body.transform.forward;
        Assert.Equal(0f, up.X, 3);
        Assert.Equal(0f, forward.X, 3);
        // Guards against a body that passes the checks above by not turning at all.
        Assert.NotEqual(0f, euler.X);
    }

    [Theory]
    [InlineData(ForceMode.Force, 100f, 0.5f)]
    [InlineData(ForceMode.Acceleration, 50f, 0.5f)]
    [InlineData(ForceMode.Impulse, 100f, 50f)]
    [InlineData(ForceMode.VelocityChange, 2f, 2f)]
    public void Force_modes_change_velocity_by_their_own_rule_within_one_step(ForceMode mode, float amount, float expectedSpeed)
    {
        PhysicsFixture.Start();
        var body = PhysicsFixture.DynamicBox("Box", Vector3.Zero, Vector3.One, mass: 2f);
        // Gravity and drag are switched off so that the force alone sets the speed.
        body.useGravity = false;
        body.drag = 0f;
        body.AddForce(new Vector3(amount, 0f, 0f), mode);
        // Advances physics directly by 0.01 s, not by a runner frame of 1/60 s, because the
        // expected speeds are worked out for exactly one such step.
        Physics.Simulate(0.01f);

        // Force: 100 N × 0.01 s / 2 kg; acceleration 50 m/s² × 0.01 s; impulse 100 N·s / 2 kg; velocity change 2 m/s.
        Assert.Equal(expectedSpeed, body.velocity.X, 3);
    }

    [Fact]
    public void Moving_a_transform_by_code_teleports_its_body_and_kinematic_bodies_follow_their_transform()
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.Road();
        var car = PhysicsFixture.DynamicBox("Car", new Vector3(0f, 0.5f, 0f), Vector3.One, mass: 10f);
        car.velocity = new Vector3(0f, 0f, 10f);
        runner.RunSeconds(0.5f);
        Assert.True(car.transform.position.Z > 3f);

        // Respawn: back to the checkpoint, standing still.
        car.transform.SetPositionAndRotation(new Vector3(5f, 0.5f, -20f), Quaternion.Euler(0f, 180f, 0f));
        // The checks below expect the car to stay at the checkpoint for half a second, so no
        // earlier motion may remain.
        car.velocity = Vector3.Zero;
        car.angularVelocity = Vector3.Zero;
        runner.RunSeconds(0.5f);
        Assert.Equal(5f, car.transform.position.X, 2);
        Assert.Equal(-20f, car.transform.position.Z, 2);
        // The transform was moved by code, so this asks the body itself whether it went along.
        Assert.Equal(5f, car.position.X, 2);
        // A half turn about y points forward from +z to -z.
        Assert.True(Vector3.Dot(car.transform.forward, -Vector3.UnitZ) > 0.999f);

        var pusher = PhysicsFixture.DynamicBox("Pusher", new Vector3(20f, 0.5f, 0f), Vector3.One);
        pusher.isKinematic = true;
        for (var i = 0; i < 30; i++)
        {
            // Thirty moves of 0.1 m add up to the 3 m checked at the end, and the body must have
            // caught up after each frame.
            pusher.transform.position += new Vector3(0f, 0f, 0.1f);
            runner.Step();
            Assert.Equal(pusher.transform.position.Z, pusher.position.Z, 4);
        }

        Assert.Equal(3f, pusher.transform.position.Z, 3);
    }

    [Fact]
    public void A_kinematic_body_moved_with_MovePosition_pushes_a_dynamic_one()
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.Road();
        var wall = PhysicsFixture.DynamicBox("Plough", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 0.5f));
        wall.isKinematic = true;
        var crate = PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 0.5f, 2f), Vector3.One, mass: 5f);
        // The target is summed up apart from the body's position, so any lag of the plough shows
        // in the final comparison: 120 moves of 5/60 m make 10 m.
        var target = wall.position;
        for (var i = 0; i < 120; i++)
        {
            target += new Vector3(0f, 0f, 5f / 60f);
            wall.MovePosition(target);
            runner.Step();
        }

        Assert.Equal(target.Z, wall.transform.position.Z, 3);
        // Face to face, the centres are 0.25 + 0.5 = 0.75 m apart; the check asks for more than
        // 0.5.
        Assert.True(crate.transform.position.Z > target.Z + 0.5f, "the crate is pushed ahead of the plough");
    }

    [Fact]
    public void Colliders_without_a_body_are_static_and_join_a_body_added_later()
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.Road();
        var go = new GameObject("Crate");
        go.transform.position = new Vector3(0f, 3f, 0f);
        var box = go.AddComponent<BoxCollider>();
        // With no body the box must hang where it was put, which the exact comparison of y below
        // confirms.
        runner.RunSeconds(0.5f);
        Assert.Null(box.attachedRigidbody);
        Assert.Equal(3f, go.transform.position.Y);

        // The collider already exists, so the new body has to take it over. The 2.5 m fall lasts
        // about 0.7 s of the 1.5 s.
        var body = go.AddComponent<Rigidbody>();
        runner.RunSeconds(1.5f);
        Assert.Same(body, box.attachedRigidbody);
        Assert.InRange(go.transform.position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void An_instantiated_template_brings_its_own_body_colliders_and_wheels()
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.Road();
        var template = PhysicsFixture.Car(new Vector3(0f, 0.3f, 0f));
        // A child with its own collider, so the copy has to cover the hierarchy and not just the
        // root object.
        var volume = new GameObject("TriggerVolume");
        volume.transform.SetParent(template.Transform, false);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.size = new Vector3(2f, 1f, 4.5f);
        trigger.isTrigger = true;

        // Placed 5 m aside, so the two cars, each about 2 m wide, do not touch.
        var copy = Object.Instantiate(template.Body.gameObject, new Vector3(5f, 0.3f, 0f), Quaternion.Identity);
        runner.RunSeconds(1.5f);

        var body = copy.GetComponent<Rigidbody>()!;
        Assert.NotSame(template.Body, body);
        Assert.Equal(PhysicsFixture.CarMass, body.mass);
        Assert.Equal(new Vector3(0f, 0.3f, 0f), body.centerOfMass);
        var copiedTrigger = copy.transform.Find("TriggerVolume")!.GetComponent<BoxCollider>()!;
        Assert.True(copiedTrigger.isTrigger);
        Assert.Equal(new Vector3(2f, 1f, 4.5f), copiedTrigger.size);
        // The copied collider must be carried by the copy's body, not the template's.
        Assert.Same(body, copiedTrigger.attachedRigidbody);
        Assert.All(copy.GetComponentsInChildren<WheelCollider>(), w => Assert.True(w.isGrounded));
        Assert.Equal(5f, copy.transform.position.X, 3);
        // Both cars start at the same height with the same mass and springs, so they must settle
        // alike.
        Assert.Equal(template.Transform.position.Y, copy.transform.position.Y, 3);
    }

    [Fact]
    public void The_centre_of_mass_comes_from_the_solid_colliders_unless_set_and_moving_it_keeps_contacts()
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.Road();
        var go = new GameObject("Body");
        go.transform.position = new Vector3(0f, 2f, 0f);
        var body = go.AddComponent<Rigidbody>();
        var ears = go.AddComponent<ContactRecorder>();
        var low = go.AddComponent<BoxCollider>();
        low.center = new Vector3(0f, 0.5f, 1f);
        // A large trigger 50 m away: if it counted by volume, it would pull the centre of mass
        // almost all the way to it.
        var zone = go.AddComponent<BoxCollider>();
        zone.center = new Vector3(0f, 0f, 50f);
        zone.size = new Vector3(10f, 10f, 10f);
        zone.isTrigger = true;

        // Read before any step, so the value must already take in the colliders just added.
        Assert.Equal(0.5f, body.centerOfMass.Y, 4);
        Assert.Equal(1f, body.centerOfMass.Z, 4);
        Assert.Equal(new Vector3(0f, 2.5f, 1f), body.worldCenterOfMass);
        runner.RunSeconds(1.5f);
        // The solid box's underside is level with the object's origin, so the origin rests at
        // about y = 0.
        Assert.InRange(go.transform.position.Y, -0.03f, 0.02f);
        Assert.Single(ears.Collisions);

        // Lowering the centre of mass (and changing the mass) leaves the body where it rests,
        // still in the same contact with the road.
        body.centerOfMass = new Vector3(0f, -0.2f, 1f);
        body.mass = 50f;
        runner.RunSeconds(0.5f);
        Assert.Equal(new Vector3(0f, -0.2f, 1f), body.centerOfMass);
        Assert.InRange(go.transform.position.Y, -0.03f, 0.02f);
        Assert.InRange(go.transform.position.Z, -0.01f, 0.01f);
        // Still the one report from the landing: a contact dropped and made again would have added
        // a second.
        Assert.Single(ears.Collisions);
    }

    /// <summary>
    /// The ways in which the nearest body above a collider can change: a new parent, a body put in,
    /// a body taken out, or no body left.
    /// </summary>
    public enum CarrierChange
    {
        MovedUnderAnotherBody,
        BodyAddedInBetween,
        BodyInBetweenRemoved,
        MovedOutOfEveryBody,
    }

    [Theory]
    [InlineData(CarrierChange.MovedUnderAnotherBody)]
    [InlineData(CarrierChange.BodyAddedInBetween)]
    [InlineData(CarrierChange.BodyInBetweenRemoved)]
    [InlineData(CarrierChange.MovedOutOfEveryBody)]
    public void Colliders_and_wheels_follow_a_change_of_the_body_that_carries_them_after_steps_without_one(CarrierChange change)
    {
        var runner = PhysicsFixture.Start();
        var first = PhysicsFixture.DynamicBox("First", new Vector3(0f, 5f, 0f), Vector3.One);
        var second = PhysicsFixture.DynamicBox("Second", new Vector3(10f, 5f, 0f), Vector3.One);
        first.useGravity = false;
        second.useGravity = false;
        // Carries the collider and the wheel as children, so a change made here has to reach
        // objects that were not themselves touched.
        var holder = new GameObject("Holder");
        holder.transform.SetParent(first.transform, false);
        Rigidbody? between = null;
        // Only this case begins with a body on the holder, which is then the nearest one above the
        // parts.
        if (change == CarrierChange.BodyInBetweenRemoved)
        {
            between = holder.AddComponent<Rigidbody>();
            between.useGravity = false;
        }

        var part = new GameObject("Part");
        part.transform.SetParent(holder.transform, false);
        part.transform.localPosition = new Vector3(0f, 0f, 2f);
        var box = part.AddComponent<BoxCollider>();
        var wheelObject = new GameObject("Wheel");
        wheelObject.transform.SetParent(holder.transform, false);
        var wheel = wheelObject.AddComponent<WheelCollider>();

        // Steps in which nothing changes, so the carrier is known before the change.
        runner.RunSeconds(0.2f);
        Assert.Same(between ?? first, box.attachedRigidbody);
        Assert.Same(between ?? first, wheel.attachedRigidbody);

        Rigidbody? expected;
        switch (change)
        {
            case CarrierChange.MovedUnderAnotherBody:
                // The second argument keeps the holder's place in the world, so only its parent
                // changes.
                holder.transform.SetParent(second.transform, true);
                expected = second;
                break;
            case CarrierChange.BodyAddedInBetween:
                expected = holder.AddComponent<Rigidbody>();
                expected.useGravity = false;
                break;
            case CarrierChange.BodyInBetweenRemoved:
                // With the nearer body gone, the parts fall back to the next one up.
                Object.Destroy(between!);
                expected = first;
                break;
            default:
                // With no parent there is no body above the parts, so they must report none.
                holder.transform.SetParent(null, true);
                expected = null;
                break;
        }

        runner.RunSeconds(0.1f);
        Assert.Same(expected, box.attachedRigidbody);
        Assert.Same(expected, wheel.attachedRigidbody);
    }

    [Fact]
    public void A_body_moved_under_another_moving_body_keeps_its_transform_on_its_own_body()
    {
        var runner = PhysicsFixture.Start();

        // Made first, so it is written back first until it becomes the child.
        var child = PhysicsFixture.DynamicBox("Child", new Vector3(0f, 10f, 3f), Vector3.One);
        var parent = PhysicsFixture.DynamicBox("Parent", new Vector3(0f, 10f, 0f), Vector3.One);
        child.useGravity = false;
        parent.useGravity = false;
        parent.velocity = new Vector3(0f, 0f, 6f);
        runner.RunSeconds(0.2f);

        // The child keeps its world pose but now hangs under a moving parent. Writing the child's
        // transform before the parent's would let the parent drag it along by up to 6 / 60 = 0.1 m
        // a frame, far above the tolerance of 0.0001 m.
        child.transform.SetParent(parent.transform, true);
        // Moves only along x, so any motion taken over from the parent would show along z.
        child.velocity = new Vector3(4f, 0f, 0f);
        for (var frame = 0; frame < 30; frame++)
        {
            runner.Step();
            Assert.True(Vector3.Distance(child.position, child.transform.position) < 1e-4f, $"frame {frame}: the child's transform at {child.transform.position}, its body at {child.position}");
        }

        // Half a second at 4 m/s is about 2 m.
        Assert.True(child.transform.position.X > 1.5f, "the child moves on its own");
        Assert.True(parent.transform.position.Z > 2.5f, "the parent moves on its own");
    }

    /// <summary>
    /// Where the change is made: on the collider's own object, or on the holder between it and the
    /// body.
    /// </summary>
    public enum MoveInsideBody
    {
        PartMoved,
        HolderMoved,
        HolderTurned,
        HolderScaled,
    }

    /// <summary>
    /// The numbers are the expected centre and edge length of the bounds, starting from (0, 0, 2)
    /// and 1. Turning the holder 90 degrees about y takes (0, 0, 2) to (2, 0, 0); scaling it by 2
    /// doubles both the offset, to 4, and the edge, to 2.
    /// </summary>
    [Theory]
    [InlineData(MoveInsideBody.PartMoved, 1f, 0f, 3f, 1f)]
    [InlineData(MoveInsideBody.HolderMoved, 0f, 2f, 2f, 1f)]
    [InlineData(MoveInsideBody.HolderTurned, 2f, 0f, 0f, 1f)]
    [InlineData(MoveInsideBody.HolderScaled, 0f, 0f, 4f, 2f)]
    public void A_collider_moved_inside_a_body_at_rest_takes_its_new_place(MoveInsideBody move, float x, float y, float z, float size)
    {
        var runner = PhysicsFixture.Start();
        var body = new GameObject("Parked");
        // Kinematic, so the body stays put and only the transform change can move the collider.
        body.AddComponent<Rigidbody>().isKinematic = true;
        var holder = new GameObject("Holder");
        holder.transform.SetParent(body.transform, false);
        var part = new GameObject("Part");
        part.transform.SetParent(holder.transform, false);
        part.transform.localPosition = new Vector3(0f, 0f, 2f);
        var box = part.AddComponent<BoxCollider>();
        // Lets the body and collider be simulated in their first place, so that the later change
        // has to be noticed.
        runner.Step(5);
        Assert.Equal(new Vector3(0f, 0f, 2f), Round(box.bounds.center));

        switch (move)
        {
            case MoveInsideBody.PartMoved:
                part.transform.localPosition = new Vector3(1f, 0f, 3f);
                break;
            case MoveInsideBody.HolderMoved:
                holder.transform.localPosition = new Vector3(0f, 2f, 0f);
                break;
            case MoveInsideBody.HolderTurned:
                holder.transform.localRotation = Quaternion.Euler(0f, 90f, 0f);
                break;
            default:
                holder.transform.localScale = new Vector3(2f, 2f, 2f);
                break;
        }

        runner.Step(2);
        Assert.Equal(new Vector3(x, y, z), Round(box.bounds.center));
        Assert.Equal(new Vector3(size, size, size), Round(box.bounds.size));
    }

    /// <summary>
    /// Rounds to millimetres so that vectors can be compared exactly in spite of the small errors
    /// that a rotation leaves.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));
}
