/*
 * Puts a car with `WheelCollider` suspension on a flat road, or in the air, and compares its
 * motion with figures worked out by hand. The tests that drive first run for a second so that the
 * car settles on its springs, then set motor, brake or steering and run on for a fixed time. The
 * ranges leave room for losses in the simulation but are narrow enough to reject a car that
 * slides, tips or fails to respond.
 */
namespace SmashHeat.Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class WheelColliderTests
{
    [Fact]
    public void A_car_settles_on_its_suspension_with_all_wheels_grounded()
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.Road();
        var car = PhysicsFixture.Car(new Vector3(0f, 0.3f, 0f));

        runner.RunSeconds(2f);

        Assert.All(car.Wheels, w => Assert.True(w.isGrounded));
        Assert.InRange(car.Body.velocity.Length(), 0f, 0.05f);

        // Spring 40 kN/m from a rest point half way down 0.3 m of travel carries a quarter of
        // 1200 kg: the axle sits 0.6 - (0.3 - 0.15 - 0.074) = 0.53 m below the mounts' height.
        car.Wheels[0].GetWorldPose(out var pose, out var turn);
        Assert.True(car.Wheels[0].GetGroundHit(out var hit));
        // On a road at height 0 the axle stands one wheel radius, 0.35 m, above the ground.
        Assert.InRange(pose.Y, 0.34f, 0.36f);
        // A quarter of the weight: 1200 × 9.81 / 4 = 2943 N, give or take a tenth.
        Assert.InRange(hit.force, 0.9f * 2943f, 1.1f * 2943f);
        Assert.Equal(0f, hit.point.Y, 2);
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitY, turn), Vector3.UnitY) > 0.999f);
        Assert.True(car.Transform.up.Y > 0.999f);
    }

    [Fact]
    public void Motor_torque_drives_the_car_forward_and_brake_torque_stops_it_on_a_straight_line()
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.Road();
        var car = PhysicsFixture.Car(new Vector3(0f, 0.3f, -500f));
        runner.RunSeconds(1f);

        car.Motor(600f);
        runner.RunSeconds(4f);

        // 2 × 600 N·m over 0.35 m wheels push 3430 N: about 2.9 m/s² on 1200 kg.
        var fast = car.ForwardSpeed;
        // Four seconds at 2.86 m/s² would give 11.4 m/s without losses.
        Assert.InRange(fast, 9f, 12.5f);
        // 200 rpm on a 0.35 m wheel is 7.3 m/s, below the slowest speed allowed above, so a wheel
        // rolling without slip passes.
        Assert.True(car.Wheels[2].rpm > 200f, "the driven wheels spin with the road speed");
        Assert.InRange(car.Transform.position.X, -0.05f, 0.05f);

        // The motor goes off first, so the stopping distance measures the brakes alone.
        car.Motor(0f);
        car.Brake(1500f);
        var brakeStart = car.Transform.position.Z;
        runner.RunSeconds(3f);

        Assert.InRange(car.Body.velocity.Length(), 0f, 0.1f);
        // From 11.4 m/s, stopping within 12 m takes at least 5.4 m/s². The lower limit rejects a
        // car halted almost on the spot.
        Assert.InRange(car.Transform.position.Z - brakeStart, 3f, 12f);
        Assert.InRange(car.Transform.position.X, -0.05f, 0.05f);
        Assert.True(car.Transform.up.Y > 0.99f, "the car stays on its wheels");
        Assert.All(car.Wheels, w => Assert.True(w.isGrounded));
    }

    [Fact]
    public void Sideways_grip_keeps_a_car_on_a_straight_road()
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.Road(width: 10f);
        var car = PhysicsFixture.Car(new Vector3(0f, 0.3f, -900f));
        runner.RunSeconds(1f);
        car.Motor(900f);
        runner.RunSeconds(10f);

        // Unsteered, it runs dead straight.
        Assert.True(car.ForwardSpeed > 20f);
        Assert.InRange(car.Transform.position.X, -0.02f, 0.02f);
        Assert.InRange(car.Transform.forward.X, -0.001f, 0.001f);

        // A sideways shove: the tyres take the slide out within a moment instead of letting it drift off.
        car.Body.AddForce(new Vector3(4f, 0f, 0f), ForceMode.VelocityChange);
        runner.RunSeconds(1f);
        // Measured along the car's own right, so forward speed does not count as slide even if the
        // shove has turned the car a little.
        var slide = Vector3.Dot(car.Body.velocity, car.Transform.right);
        Assert.InRange(slide, -0.1f, 0.1f);
        // The 4 m/s shove, left unchecked for this second, would carry the car about 4 m.
        Assert.InRange(car.Transform.position.X, -4f, 4f);
        Assert.InRange(car.Transform.forward.X, -0.1f, 0.1f);
        Assert.True(car.Transform.up.Y > 0.99f);
        Assert.All(car.Wheels, w => Assert.True(w.isGrounded));
    }

    [Fact]
    public void Steering_turns_the_car_towards_the_steered_side()
    {
        var runner = PhysicsFixture.Start();
        // Wide enough that the curve stays on the road.
        PhysicsFixture.Road(width: 400f);
        var car = PhysicsFixture.Car(new Vector3(0f, 0.3f, -500f));
        runner.RunSeconds(1f);
        car.Motor(400f);
        car.Wheels[0].steerAngle = 15f;
        car.Wheels[1].steerAngle = 15f;
        runner.RunSeconds(3f);

        // Positive steer turns right (+x) while driving along +z.
        Assert.True(car.Transform.position.X > 1f);
        // The x part of the forward vector is the sine of the heading, so 0.2 means a turn of
        // about 11.5 degrees.
        Assert.True(car.Transform.forward.X > 0.2f);
        car.Wheels[0].GetWorldPose(out _, out var wheelTurn);
        // Turning right swings the local x axis towards -z. The front wheel is turned further than
        // the car, so its z is lower. Rolling happens about that same axis and does not disturb
        // the comparison.
        Assert.True(Vector3.Transform(Vector3.UnitX, wheelTurn).Z < Vector3.Transform(Vector3.UnitX, car.Transform.rotation).Z, "the wheel mesh is steered");
    }

    [Fact]
    public void A_wheel_in_the_air_is_not_grounded_and_hangs_at_full_travel()
    {
        var runner = PhysicsFixture.Start();
        var car = PhysicsFixture.Car(new Vector3(0f, 50f, 0f));
        // Without gravity the car keeps its height, which lets the pose be checked to three
        // decimals.
        car.Body.useGravity = false;
        runner.Step(2);

        Assert.All(car.Wheels, w => Assert.False(w.isGrounded));
        Assert.False(car.Wheels[0].GetGroundHit(out _));
        car.Wheels[0].GetWorldPose(out var pose, out _);
        // The mount is 0.6 above the car's origin and the wheel hangs the full 0.3 of travel below
        // it: 50.3.
        Assert.Equal(50f + 0.6f - 0.3f, pose.Y, 3);
    }
}
