/*
 * Fires a car and small boxes at walls and checks that swept bodies stop at the near face, while a
 * body in Discrete mode ends up beyond it. Each test starts from PhysicsFixture.Start, sets a
 * speed or an impulse, runs on and compares the final z with the wall's face. The speed constant
 * is shared, so changing it shifts the distances and impulses throughout.
 */
namespace SmashHeat.Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class ContinuousCollisionTests
{
    /// <summary>
    /// In m/s: 300 / 3.6 is about 83.3.
    /// </summary>
    private const float ThreeHundredKmh = 300f / 3.6f;

    [Fact]
    public void A_car_at_300_kmh_hits_a_1_m_wall_instead_of_passing_through()
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.Road();
        var wall = PhysicsFixture.StaticBox("Wall", new Vector3(0f, 1.5f, 60f), new Vector3(20f, 3f, 1f));
        var car = PhysicsFixture.Car(new Vector3(0f, 0.3f, 0f));
        var ears = car.Body.gameObject.AddComponent<ContactRecorder>();
        // Gives the car time to settle on its suspension before it is launched.
        runner.RunSeconds(0.5f);
        car.Body.velocity = new Vector3(0f, 0f, ThreeHundredKmh);

        runner.RunSeconds(2f);

        // The filter leaves out contacts with other objects, such as the road; the wall must be
        // reported exactly once.
        var crash = Assert.Single(ears.Collisions, c => c.gameObject == wall);
        // The near face is at z = 59.5 and the box reaches 2 m ahead of the car's origin, so a
        // clean stop is at about 57.5; the limit is 57.6.
        Assert.True(car.Transform.position.Z < 59.5f - 1.9f, "the car stops in front of the wall");
        Assert.InRange(crash.relativeVelocity.Z, -ThreeHundredKmh - 1f, -ThreeHundredKmh + 3f);
    }

    [Theory]
    [InlineData(0.2f, CollisionDetectionMode.ContinuousSpeculative, true)]
    [InlineData(0.5f, CollisionDetectionMode.ContinuousSpeculative, true)]
    [InlineData(0.2f, CollisionDetectionMode.Discrete, false)]
    public void A_small_body_at_300_kmh_is_swept_against_a_1_m_wall_unless_sweeping_is_off(float size, CollisionDetectionMode mode, bool stops)
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.StaticBox("Wall", new Vector3(0f, 0f, 30f), new Vector3(20f, 20f, 1f));
        var shard = PhysicsFixture.DynamicBox("Shard", Vector3.Zero, new Vector3(size, size, size));
        shard.useGravity = false;
        shard.collisionDetectionMode = mode;
        shard.velocity = new Vector3(0f, 0f, ThreeHundredKmh);

        // Unhindered, the shard would fly about 83 m in this second, so the face at z = 29.5
        // clearly parts stopped from passed.
        runner.RunSeconds(1f);

        // At 0.83 m a step a debris-sized body jumps over the wall between two steps unless swept.
        Assert.Equal(stops, shard.transform.position.Z < 29.5f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_small_body_launched_by_an_impulse_is_swept_from_its_first_step_spinning_or_not(bool spin)
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.StaticBox("Wall", new Vector3(0f, 0f, 1.5f), new Vector3(20f, 20f, 0.2f));
        var shard = PhysicsFixture.DynamicBox("Shard", Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), mass: 2f);
        shard.useGravity = false;
        shard.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        // A step at rest comes first, so the speed is due to the impulse alone: 333 N·s on 2 kg
        // gives about 167 m/s. The wall's near face is at z = 1.4.
        runner.Step();

        // The impulse alone moves the box 1.7 m in the next step, past the wall unless swept.
        shard.AddForce(new Vector3(0f, 0f, 2f * ThreeHundredKmh * 2f), ForceMode.Impulse);
        if (spin)
        {
            shard.AddTorque(new Vector3(0f, 0.05f, 0f), ForceMode.Impulse);
        }

        runner.Step();

        Assert.True(shard.transform.position.Z < 1.4f, $"the shard stops at the wall (z = {shard.transform.position.Z})");
    }
}
