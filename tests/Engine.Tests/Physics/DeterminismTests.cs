/*
 * Plays one busy scene twice and requires identical final poses. Run rebuilds everything from
 * PhysicsFixture.Start, drives the car with inputs that depend only on the frame number, and
 * returns the poses in a fixed order for the test to compare by index.
 */
namespace SmashHeat.Engine.Tests.PhysicsTests;

[Collection("Engine")]
public sealed class DeterminismTests
{
    [Fact]
    public void The_same_scene_and_inputs_give_the_same_poses()
    {
        var first = Run();
        var second = Run();

        Assert.Equal(first.Count, second.Count);
        for (var i = 0; i < first.Count; i++)
        {
            // Compared without tolerance: the smallest drift between the runs fails.
            Assert.Equal(first[i], second[i]);
        }
    }

    private static List<(Vector3, Quaternion)> Run()
    {
        var runner = PhysicsFixture.Start();
        PhysicsFixture.Road();
        for (var i = 0; i < 10; i++)
        {
            PhysicsFixture.StaticBox("Obstacle" + i, new Vector3(i % 2 == 0 ? -2f : 2f, 0.5f, 20f + i * 8f), new Vector3(1f, 1f, 1f));
        }

        var crates = new List<Rigidbody>();
        for (var i = 0; i < 6; i++)
        {
            crates.Add(PhysicsFixture.DynamicBox("Crate" + i, new Vector3(0.3f * i, 2f + i, 40f + 0.1f * i), new Vector3(0.8f, 0.8f, 0.8f), mass: 20f));
        }

        var car = PhysicsFixture.Car(new Vector3(0f, 0.3f, 0f));
        var poses = new List<(Vector3, Quaternion)>();
        // Six seconds at 60 frames a second: 200 frames of drive, then 160 of braking, with the
        // front wheels weaving throughout.
        for (var frame = 0; frame < 360; frame++)
        {
            car.Motor(frame < 200 ? 900f : 0f);
            car.Wheels[0].steerAngle = car.Wheels[1].steerAngle = MathF.Sin(frame * 0.05f) * 10f;
            car.Brake(frame >= 200 ? 800f : 0f);
            runner.Step();
        }

        // Only the end state is kept, car first and then the crates as created.
        poses.Add((car.Transform.position, car.Transform.rotation));
        foreach (var crate in crates)
        {
            poses.Add((crate.transform.position, crate.transform.rotation));
        }

        return poses;
    }
}
