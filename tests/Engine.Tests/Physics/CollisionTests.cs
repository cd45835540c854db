/*
 * Drops, launches and overlaps boxes in small scenes and checks which contact callbacks arrive and
 * what they carry. Each test calls PhysicsFixture.Start first, builds its scene, attaches a
 * recorder behaviour, runs the simulation and only then asserts on the recorded lists and final
 * poses. Recorders go on before the frames that bring the contact, since they hold only what was
 * called on them. LandingRecorder copies values out during the callback, which is needed where one
 * report object can be handed out twice.
 */
namespace SmashHeat.Engine.Tests.PhysicsTests;

/// <summary>
/// Keeps these tests from running in parallel with others that drive the engine, because they
/// change process-wide settings such as the ignore rules and Physics.reuseCollisionCallbacks.
/// </summary>
[Collection("Engine")]
public sealed class CollisionTests
{
    [Fact]
    public void A_falling_box_reports_its_landing_with_contacts_and_relative_velocity_on_both_sides()
    {
        var runner = PhysicsFixture.Start();
        var ground = PhysicsFixture.Road();
        var groundEars = ground.AddComponent<ContactRecorder>();
        var box = PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 5f, 0f), Vector3.One, mass: 10f);
        var boxEars = box.gameObject.AddComponent<ContactRecorder>();

        runner.RunSeconds(2f);

        // Exactly one report in two seconds: a second landing after a bounce, or a report repeated
        // while the box rests, fails here.
        var hit = Assert.Single(boxEars.Collisions);
        var felt = Assert.Single(groundEars.Collisions);

        // Dropped from 4.5 m above its resting height, it lands at about sqrt(2 g h) = 9.4 m/s.
        var impactSpeed = MathF.Sqrt(2f * 9.81f * 4.5f);
        Assert.Same(ground.GetComponent<BoxCollider>(), hit.collider);
        // The road has a collider but no Rigidbody, so the box's report can name it only by
        // collider and game object.
        Assert.Null(hit.rigidbody);
        Assert.Same(ground, hit.gameObject);
        // Relative velocity is the other side's minus one's own: 0 - (-9.4) gives about +9.4 for
        // the box. The accepted range is 8.8 to 9.7.
        Assert.InRange(hit.relativeVelocity.Y, impactSpeed - 0.6f, impactSpeed + 0.3f);
        Assert.InRange(MathF.Abs(hit.relativeVelocity.X) + MathF.Abs(hit.relativeVelocity.Z), 0f, 0.01f);
        Assert.InRange(hit.contactCount, 1, 4);
        foreach (var contact in hit.contacts)
        {
            // The road's top is at y = 0 and the box reaches 0.5 m to each side, so contact points
            // lie near that plane and inside that width.
            Assert.InRange(contact.point.Y, -0.05f, 0.05f);
            Assert.InRange(MathF.Abs(contact.point.X), 0f, 0.51f);
            Assert.True(Vector3.Dot(contact.normal, Vector3.UnitY) > 0.99f, "the normal points at the box");
            Assert.Same(box.GetComponent<BoxCollider>(), contact.thisCollider);
        }

        // The ground's report mirrors the box's: the box is now the other side, and velocity,
        // normal and impulse change sign.
        Assert.Same(box, felt.rigidbody);
        Assert.Same(box.GetComponent<BoxCollider>(), felt.collider);
        Assert.Equal(-hit.relativeVelocity, felt.relativeVelocity);
        Assert.True(Vector3.Dot(felt.GetContact(0).normal, Vector3.UnitY) < -0.99f, "the ground's normal points down at it");
        Assert.True(felt.impulse.Y < 0f && hit.impulse.Y > 0f, "the solver pushed the box up and the ground down");

        // It came to rest on the ground, its transform following the body.
        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void A_swept_body_stopped_just_short_of_a_wall_still_reports_the_hit()
    {
        var runner = PhysicsFixture.Start();
        // The wall is 2 m deep around z = 8, so its near face is at z = 7. The wreck is 4 m long,
        // so its centre stops near 7 - 2 = 5.
        var wall = PhysicsFixture.StaticBox("Wall", new Vector3(0f, 0f, 8f), new Vector3(10f, 10f, 2f));
        var wreck = PhysicsFixture.DynamicBox("Wreck", Vector3.Zero, new Vector3(2f, 1f, 4f));
        wreck.useGravity = false;
        var ears = wreck.gameObject.AddComponent<ContactRecorder>();
        runner.Step(2);
        wreck.velocity = new Vector3(0f, 0f, 40f);

        // Sixty frames make one second, while the 5 m gap closes in an eighth of a second at 40
        // m/s, so the rest of the run would show a repeated report.
        runner.Step(60);

        // Without gravity nothing presses it on afterwards: the sweep's stop is the whole crash.
        var hit = Assert.Single(ears.Collisions);
        Assert.Same(wall, hit.gameObject);
        // The wall stands still, so the value is 0 - 40: negative along the direction of travel.
        Assert.InRange(hit.relativeVelocity.Z, -40.5f, -38f);
        Assert.NotEmpty(hit.contacts);
        Assert.All(hit.contacts, c => Assert.InRange(c.point.Z, 6.9f, 7.05f));
        Assert.InRange(wreck.transform.position.Z, 4.9f, 5.01f);
    }

    [Fact]
    public void Colliders_of_a_compound_body_report_to_the_body_object()
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.Road();
        var car = PhysicsFixture.DynamicBox("Wreck", new Vector3(0f, 3f, 0f), new Vector3(1f, 0.5f, 1f), mass: 5f);
        var bodyEars = car.gameObject.AddComponent<ContactRecorder>();
        var part = new GameObject("Bumper");
        part.transform.SetParent(car.transform, false);
        // The bumper's underside is 0.5 + 0.15 = 0.65 m below the body's origin and the body's own
        // box ends at 0.25 m, so the bumper lands first and the car rests at about y = 0.65.
        part.transform.localPosition = new Vector3(0f, -0.5f, 0f);
        part.AddComponent<BoxCollider>().size = new Vector3(0.8f, 0.3f, 0.8f);
        var partEars = part.AddComponent<ContactRecorder>();

        runner.RunSeconds(1.5f);

        Assert.Same(car, part.GetComponent<BoxCollider>()!.attachedRigidbody);
        // One landing is heard once on the object that owns the collider and once on the object
        // that owns the body.
        Assert.Single(partEars.Collisions);
        Assert.Single(bodyEars.Collisions);
        Assert.InRange(car.transform.position.Y, 0.6f, 0.7f);
    }

    /// <summary>
    /// Selects how the ghost is told to ignore the floor and the zone; both ways must lead to the
    /// same outcome.
    /// </summary>
    public enum IgnoreRule
    {
        Pair,
        Layers,
    }

    [Theory]
    [InlineData(IgnoreRule.Pair)]
    [InlineData(IgnoreRule.Layers)]
    public void Colliders_told_to_ignore_each_other_pass_through_without_reports(IgnoreRule rule)
    {
        var runner = PhysicsFixture.Start();
        var ground = PhysicsFixture.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // The zone fills y = -3.5 to -2.5 under the floor, so the falling ghost crosses it and an
        // ignored trigger can be checked as well.
        var zone = PhysicsFixture.StaticBox("Zone", new Vector3(0f, -3f, 0f), new Vector3(10f, 1f, 10f), trigger: true);
        var groundEars = ground.AddComponent<ContactRecorder>();
        var zoneEars = zone.AddComponent<ContactRecorder>();
        var ghost = PhysicsFixture.DynamicBox("Ghost", new Vector3(0f, 2f, 0f), Vector3.One);
        var ghostCollider = ghost.GetComponent<BoxCollider>()!;
        // No rule names the bystander, so its landing proves that the floor still collides with
        // everything else.
        var bystander = PhysicsFixture.DynamicBox("Bystander", new Vector3(4f, 2f, 0f), Vector3.One);
        if (rule == IgnoreRule.Pair)
        {
            Physics.IgnoreCollision(ghostCollider, ground.GetComponent<BoxCollider>()!);
            Physics.IgnoreCollision(ghostCollider, zone.GetComponent<BoxCollider>()!);
        }
        else
        {
            // Floor and zone share layer 9, so a single layer pair covers both.
            ghost.gameObject.layer = 8;
            ground.layer = 9;
            zone.layer = 9;
            Physics.IgnoreLayerCollision(8, 9);
        }

        runner.RunSeconds(2f);

        // Two seconds of free fall cover about 19.6 m, far more than the 7 m needed here.
        Assert.True(ghost.transform.position.Y < -5f, "the ghost falls through the floor");
        Assert.InRange(bystander.transform.position.Y, 0.45f, 0.52f);
        Assert.Single(groundEars.Collisions);
        Assert.Same(bystander, groundEars.Collisions[0].rigidbody);
        Assert.Empty(zoneEars.Enters);
    }

    [Fact]
    public void Ignoring_a_resting_pair_drops_the_contact_and_undoing_it_restores_collisions()
    {
        var runner = PhysicsFixture.Start();
        var floor = PhysicsFixture.StaticBox("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // Its top is at y = -10, so a box with its centre 0.5 m higher comes to rest at -9.5.
        var lowerFloor = PhysicsFixture.StaticBox("LowerFloor", new Vector3(0f, -10.5f, 0f), new Vector3(10f, 1f, 10f));
        var box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 0.5f, 0f), Vector3.One);
        runner.RunSeconds(0.5f);
        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f);

        Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, floor.GetComponent<BoxCollider>()!);
        // The arguments are swapped against the call above, so the pair must be found in either
        // order.
        Assert.True(Physics.GetIgnoreCollision(floor.GetComponent<BoxCollider>()!, box.GetComponent<BoxCollider>()!));
        // The box must leave a floor it already rests on. The 10 m drop takes about 1.4 s, which
        // leaves time to settle.
        runner.RunSeconds(2f);
        Assert.InRange(box.transform.position.Y, -9.55f, -9.48f);

        // The rule is set and lifted with no step in between, so the box must stay on the lower
        // floor.
        Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, lowerFloor.GetComponent<BoxCollider>()!);
        Physics.IgnoreCollision(box.GetComponent<BoxCollider>()!, lowerFloor.GetComponent<BoxCollider>()!, false);
        runner.RunSeconds(0.5f);
        Assert.InRange(box.transform.position.Y, -9.55f, -9.48f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reused_collision_reports_carry_each_contact_during_its_callback_and_are_handed_out_again(bool reuse)
    {
        var runner = PhysicsFixture.Start();
        // Set after Start, which runs StaticState.ResetAll and could undo an earlier setting.
        Physics.reuseCollisionCallbacks = reuse;
        var ground = PhysicsFixture.Road();
        var ears = ground.AddComponent<LandingRecorder>();
        // Low falls 0.5 m and lands first at about 3.1 m/s; High falls 5.5 m and lands at about
        // 10.4 m/s. This fixes the order and the speed ranges checked below.
        var low = PhysicsFixture.DynamicBox("Low", new Vector3(-3f, 1f, 0f), Vector3.One, mass: 10f);
        var high = PhysicsFixture.DynamicBox("High", new Vector3(3f, 6f, 0f), Vector3.One, mass: 10f);

        runner.RunSeconds(2f);

        // Each report says, while it is delivered, which box landed and how fast.
        Assert.Equal(new[] { low, high }, ears.Bodies);
        Assert.InRange(ears.Speeds[0], 2f, 3.5f);
        Assert.InRange(ears.Speeds[1], 9f, 10.5f);
        Assert.All(ears.ContactCounts, n => Assert.InRange(n, 1, 4));
        // With reuse on, both entries are one object, so the list of reports serves only for this
        // identity check.
        Assert.Equal(reuse, ReferenceEquals(ears.Reports[0], ears.Reports[1]));
    }
}

/// <summary>Notes what each collision report says while it is delivered, and the report itself.</summary>
internal sealed class LandingRecorder : Behaviour
{
    /// <summary>
    /// The four lists grow together in OnCollisionEnter, so one index means the same callback in
    /// each of them.
    /// </summary>
    public List<Rigidbody?> Bodies { get; } = new();

    public List<float> Speeds { get; } = new();

    public List<int> ContactCounts { get; } = new();

    public List<Collision> Reports { get; } = new();

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Bodies.Add(collision.rigidbody);
        Speeds.Add(collision.relativeVelocity.Length());
        ContactCounts.Add(collision.contactCount);
        Reports.Add(collision);
    }
}
