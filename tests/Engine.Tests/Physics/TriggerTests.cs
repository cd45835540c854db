/*
 * Runs the physics step by step and checks which trigger enters and exits reach the objects on
 * both sides of an overlap. Each test starts the fixture, builds boxes, puts a `ContactRecorder`
 * on the objects of interest before the first step, then moves, removes or leaves a body and
 * compares the recorded lists. A recorder lists the collider of the other side, so the gate's list
 * holds the car and the car's list holds the gate. The lists are compared whole, which makes a
 * repeated event fail as surely as a missing one.
 */
namespace SmashHeat.Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class TriggerTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_passing_a_static_trigger_enters_and_leaves_once(bool kinematic)
    {
        var runner = PhysicsFixture.Start();
        // The gate spans z 9.75 to 10.25 and the car reaches 1 m each way, so they overlap while
        // the car's centre is between 8.75 and 11.25. At a third of a metre per frame that lasts
        // several frames, long enough for a repeated enter to show.
        var gate = PhysicsFixture.StaticBox("Gate", new Vector3(0f, 1f, 10f), new Vector3(6f, 3f, 0.5f), trigger: true);
        var gateEars = gate.AddComponent<ContactRecorder>();
        var car = PhysicsFixture.DynamicBox("Car", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 2f));
        car.useGravity = false;
        car.isKinematic = kinematic;
        var carEars = car.gameObject.AddComponent<ContactRecorder>();
        var gateCollider = gate.GetComponent<BoxCollider>()!;
        var carCollider = car.GetComponent<BoxCollider>()!;

        for (var frame = 0; frame < 120; frame++)
        {
            // A kinematic body is carried by moving its transform. A dynamic one gets its velocity
            // anew each frame, so it holds its speed whatever the simulation does to it.
            if (kinematic)
            {
                car.transform.position += new Vector3(0f, 0f, 20f / 60f);
            }
            else
            {
                car.velocity = new Vector3(0f, 0f, 20f);
            }

            runner.Step();
        }

        Assert.True(car.transform.position.Z > 20f, "the car should have passed the gate");
        // Comparing with a one-element array checks both the collider and that there was exactly
        // one event.
        Assert.Equal(new[] { carCollider }, gateEars.Enters);
        Assert.Equal(new[] { carCollider }, gateEars.Exits);
        Assert.Equal(new[] { gateCollider }, carEars.Enters);
        Assert.Equal(new[] { gateCollider }, carEars.Exits);
    }

    [Fact]
    public void A_trigger_carried_by_a_body_reports_to_its_object_the_body_and_what_it_passes()
    {
        var runner = PhysicsFixture.Start();
        // The post is solid and spans x 2.75 to 3.25. The car's side is at 0.5 and passes clear of
        // it, while the zone carried by the car reaches out to 4 and sweeps over it.
        var post = PhysicsFixture.StaticBox("Post", new Vector3(3f, 1f, 10f), new Vector3(0.5f, 2f, 0.5f));
        var postEars = post.AddComponent<ContactRecorder>();
        var car = PhysicsFixture.DynamicBox("Car", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 2f));
        car.useGravity = false;
        var bodyEars = car.gameObject.AddComponent<ContactRecorder>();
        var zone = new GameObject("NearMissZone");
        // Keeping the local pose centres the zone on the car. The zone has no body of its own, so
        // its collider belongs to the car's, as asserted below.
        zone.transform.SetParent(car.transform, false);
        var zoneCollider = zone.AddComponent<BoxCollider>();
        zoneCollider.size = new Vector3(8f, 1f, 1f);
        zoneCollider.isTrigger = true;
        var zoneEars = zone.AddComponent<ContactRecorder>();
        var postCollider = post.GetComponent<BoxCollider>()!;

        for (var frame = 0; frame < 90; frame++)
        {
            car.velocity = new Vector3(0f, 0f, 20f);
            runner.Step();
        }

        Assert.Same(car, zoneCollider.attachedRigidbody);
        Assert.True(car.transform.position.Z > 20f);
        // The body's own box must not touch the post, so what `bodyEars` hears below can come from
        // the carried zone alone.
        Assert.Empty(bodyEars.Collisions);
        Assert.Equal(new[] { zoneCollider }, postEars.Enters);
        Assert.Equal(new[] { zoneCollider }, postEars.Exits);
        Assert.Equal(new[] { postCollider }, zoneEars.Enters);
        Assert.Equal(new[] { postCollider }, zoneEars.Exits);
        // The body hears the post as well as the zone's own object does, once each, although the
        // trigger sits on a child.
        Assert.Equal(new[] { postCollider }, bodyEars.Enters);
        Assert.Equal(new[] { postCollider }, bodyEars.Exits);
    }

    /// <summary>
    /// Ways to end an overlap without the two moving apart. `DeactivateTrigger` takes away the
    /// trigger's side; the others take away the car's.
    /// </summary>
    public enum Removal
    {
        DeactivateBody,
        DestroyBody,
        DisableCollider,
        DeactivateTrigger,
    }

    [Theory]
    [InlineData(Removal.DeactivateBody)]
    [InlineData(Removal.DestroyBody)]
    [InlineData(Removal.DisableCollider)]
    [InlineData(Removal.DeactivateTrigger)]
    public void Leaving_physics_while_inside_a_trigger_ends_the_overlap_with_one_exit(Removal removal)
    {
        var runner = PhysicsFixture.Start();
        var zone = PhysicsFixture.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(10f, 4f, 10f), trigger: true);
        var zoneEars = zone.AddComponent<ContactRecorder>();
        var car = PhysicsFixture.DynamicBox("Car", new Vector3(0f, 1f, 0f), Vector3.One);
        car.useGravity = false;
        var carEars = car.gameObject.AddComponent<ContactRecorder>();
        // The overlap has to be in force, and reported once, before the removal; otherwise the
        // single exit below would prove nothing.
        runner.Step(3);
        Assert.Single(zoneEars.Enters);
        Assert.Single(carEars.Enters);

        switch (removal)
        {
            case Removal.DeactivateBody:
                car.gameObject.SetActive(false);
                break;
            case Removal.DestroyBody:
                Object.Destroy(car.gameObject);
                break;
            case Removal.DisableCollider:
                car.GetComponent<BoxCollider>()!.enabled = false;
                break;
            // Stands for `DeactivateTrigger`. A new `Removal` value would also land here unless it
            // gets a case of its own.
            default:
                zone.SetActive(false);
                break;
        }

        // Ten steps rather than one, so that an exit repeated in later steps is caught too.
        runner.Step(10);

        // The recorder on the side that stays is the one checked: the car's when the trigger goes,
        // the zone's otherwise.
        var survivor = removal == Removal.DeactivateTrigger ? carEars : zoneEars;
        Assert.Single(survivor.Exits);
        Assert.Single(survivor.Enters);
        if (removal == Removal.DisableCollider)
        {
            // The object itself stays active, so it hears its own collider leave.
            Assert.Single(carEars.Exits);
        }
    }

    [Fact]
    public void A_body_resting_in_a_trigger_enters_it_again_after_coming_back()
    {
        var runner = PhysicsFixture.Start();
        var zone = PhysicsFixture.StaticBox("Checkpoint", new Vector3(0f, 1f, 0f), new Vector3(10f, 4f, 10f), trigger: true);
        var ears = zone.AddComponent<ContactRecorder>();
        var car = PhysicsFixture.DynamicBox("Car", new Vector3(0f, 1f, 0f), Vector3.One);
        car.useGravity = false;
        runner.Step(5);
        car.gameObject.SetActive(false);
        runner.Step(5);
        car.gameObject.SetActive(true);
        runner.Step(5);

        // The car does not travel. The two enters come from the first steps and from the
        // reactivation, and the one exit from the deactivation between them; the second overlap is
        // still open at the end.
        Assert.Equal(2, ears.Enters.Count);
        Assert.Single(ears.Exits);
    }

    [Fact]
    public void Static_colliders_do_not_report_each_other()
    {
        var runner = PhysicsFixture.Start();
        var zone = PhysicsFixture.StaticBox("Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var ears = zone.AddComponent<ContactRecorder>();
        // The rock lies wholly inside the zone, so silence here is not for want of an overlap:
        // neither side has a moving body.
        PhysicsFixture.StaticBox("Rock", Vector3.Zero, Vector3.One);
        runner.Step(5);

        Assert.Empty(ears.Enters);
    }

    [Fact]
    public void A_car_driving_down_a_row_of_gates_and_a_long_zone_enters_each_once_in_the_order_it_meets_them()
    {
        var runner = PhysicsFixture.Start();
        var car = PhysicsFixture.DynamicBox("Car", new Vector3(0f, 1f, 0f), new Vector3(1f, 1f, 2f));
        car.useGravity = false;
        var carEars = car.gameObject.AddComponent<ContactRecorder>();

        // Made out of order along the road, one of them far longer than the rest.
        var gates = new List<Collider>();
        // Made in an order that differs from the order along the road, so reporting by creation
        // order would fail the test.
        foreach (var z in new[] { 40f, 10f, 25f, 70f, 55f })
        {
            gates.Add(PhysicsFixture.StaticBox("Gate" + z, new Vector3(0f, 1f, z), new Vector3(6f, 3f, 0.5f), trigger: true).GetComponent<BoxCollider>()!);
        }

        // Spans z 20 to 70. Its near face comes after the gate at 10 and before the one at 25,
        // which makes it second in the expected list although its centre lies at 45.
        var zone = PhysicsFixture.StaticBox("Zone", new Vector3(0f, 1f, 45f), new Vector3(6f, 3f, 50f), trigger: true).GetComponent<BoxCollider>()!;
        // Runs alongside the road between x 17 and 23, out of reach of a car 1 m wide at x 0. It
        // shares much of the car's z range, so a check along z alone would wrongly report it.
        var aside = PhysicsFixture.StaticBox("Aside", new Vector3(20f, 1f, 30f), new Vector3(6f, 3f, 80f), trigger: true).GetComponent<BoxCollider>()!;

        for (var frame = 0; frame < 120; frame++)
        {
            car.velocity = new Vector3(0f, 0f, 45f);
            runner.Step();
        }

        var byDistance = gates.OrderBy(g => g.transform.position.Z).ToList();
        var expected = new List<Collider> { byDistance[0], zone, byDistance[1], byDistance[2], byDistance[3], byDistance[4] };
        Assert.Equal(expected, carEars.Enters);
        // Five gates and the long zone. For the last exit the car's centre has to get beyond
        // 71.25, the far face of the gate at 70 plus half the car's length.
        Assert.Equal(6, carEars.Exits.Count);
        Assert.DoesNotContain(aside, carEars.Enters);
    }

    [Fact]
    public void Triggers_met_in_one_step_are_entered_in_the_order_they_were_made()
    {
        var runner = PhysicsFixture.Start();
        // This one spans z 30 to 32 and the second 26 to 32. Ordering by near face would put the
        // second first, so the expected order can only be that of creation.
        var first = PhysicsFixture.StaticBox("MadeFirst", new Vector3(0f, 1f, 31f), new Vector3(6f, 3f, 2f), trigger: true).GetComponent<BoxCollider>()!;
        var second = PhysicsFixture.StaticBox("MadeSecond", new Vector3(0f, 1f, 29f), new Vector3(6f, 3f, 6f), trigger: true).GetComponent<BoxCollider>()!;
        var car = PhysicsFixture.DynamicBox("Car", new Vector3(0f, 1f, 0f), Vector3.One);
        car.useGravity = false;
        var ears = car.gameObject.AddComponent<ContactRecorder>();
        runner.Step(3);

        // Jumps from clear of both into both, so the two overlaps begin in the same step and
        // travel gives no order between them.
        car.transform.position = new Vector3(0f, 1f, 30.5f);
        runner.Step();

        Assert.Equal(new Collider[] { first, second }, ears.Enters);
    }
}
