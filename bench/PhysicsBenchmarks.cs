using BenchmarkDotNet.Attributes;

namespace SmashHeat.Bench;

/// <summary>
/// One physics step of a race: three cars on four wheel colliders each, with a trigger volume
/// carried by every car, driving down a road lined with 200 static obstacles through 60
/// trigger volumes. A car that reaches the end of the road goes back to the start, as after a respawn.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int ObstacleCount = 200;
    private const int TriggerCount = 60;
    private const float Step = 0.01f;
    private const float TrackLength = 500f;

    private readonly Rigidbody[] _cars = new Rigidbody[3];
    private readonly List<TriggerCounter> _triggers = new();

    /// <summary>Swept (the default) or discrete collision detection for the cars.</summary>
    [Params(CollisionDetectionMode.ContinuousSpeculative, CollisionDetectionMode.Discrete)]
    public CollisionDetectionMode Sweep { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        StaticState.ResetAll();
        var road = new GameObject("Road");
        road.transform.position = new Vector3(0f, -0.5f, TrackLength * 0.5f);
        road.AddComponent<BoxCollider>().size = new Vector3(20f, 1f, TrackLength + 200f);

        // Traffic and hazards along both edges of the road, outside the cars' lanes.
        for (var i = 0; i < ObstacleCount; i++)
        {
            var side = i % 2 == 0 ? -6f : 6f;
            var obstacle = new GameObject("Obstacle " + i) { tag = "Obstacle" };
            obstacle.transform.position = new Vector3(side + (i % 3) * 0.5f, 0.75f, 10f + i * (TrackLength / ObstacleCount));
            obstacle.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.5f, 4f);
        }

        // Checkpoints, near-miss gates and free-space zones across the road.
        for (var i = 0; i < TriggerCount; i++)
        {
            var zone = new GameObject("Trigger " + i);
            zone.transform.position = new Vector3(i % 3 == 0 ? 0f : (i % 3 == 1 ? -3f : 3f), 1f, 15f + i * (TrackLength / TriggerCount));
            var box = zone.AddComponent<BoxCollider>();
            box.size = i % 3 == 0 ? new Vector3(20f, 3f, 1f) : new Vector3(3f, 2f, 6f);
            box.isTrigger = true;
            _triggers.Add(zone.AddComponent<TriggerCounter>());
        }

        for (var i = 0; i < _cars.Length; i++)
        {
            _cars[i] = BuildCar(new Vector3(-2f + 2f * i, 0.3f, 0f));
            _cars[i].collisionDetectionMode = Sweep;
        }

        // Settle on the suspension and get up to speed, past the first growth of every list.
        for (var i = 0; i < 500; i++)
        {
            Physics.Simulate(Step);
        }

        // The scene must be what it claims: cars rolling on their wheels through the gates.
        var entered = 0;
        foreach (var t in _triggers)
        {
            entered += t.Entered;
        }

        foreach (var car in _cars)
        {
            if (car.transform.position.Z < 20f || car.transform.up.Y < 0.99f || !car.GetComponentInChildren<WheelCollider>()!.isGrounded)
            {
                throw new InvalidOperationException($"A car is not driving: at {car.transform.position}, up {car.transform.up}.");
            }
        }

        if (entered == 0)
        {
            throw new InvalidOperationException("No trigger saw a car.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => StaticState.ResetAll();

    [Benchmark(Description = "Physics step: 3 wheeled cars, 200 obstacles, 60 triggers")]
    public void PhysicsStep()
    {
        for (var i = 0; i < _cars.Length; i++)
        {
            var t = _cars[i].transform;
            if (t.position.Z > TrackLength - 20f)
            {
                var p = t.position;
                t.position = new Vector3(p.X, p.Y, 0f);
            }
        }

        Physics.Simulate(Step);
    }

    private static Rigidbody BuildCar(Vector3 position)
    {
        var go = new GameObject("Car") { tag = "Car" };
        go.transform.position = position;
        var body = go.AddComponent<Rigidbody>();
        body.mass = 1200f;
        body.drag = 0.1f;
        var box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.75f, 0f);
        box.size = new Vector3(1.8f, 0.6f, 4f);
        body.centerOfMass = new Vector3(0f, 0.3f, 0f);

        var volume = new GameObject("TriggerVolume");
        volume.transform.SetParent(go.transform, false);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.center = new Vector3(0f, 0.75f, 0f);
        trigger.size = new Vector3(2f, 1f, 4.4f);
        trigger.isTrigger = true;

        var spots = new[] { new Vector3(-0.8f, 0.6f, 1.3f), new Vector3(0.8f, 0.6f, 1.3f), new Vector3(-0.8f, 0.6f, -1.3f), new Vector3(0.8f, 0.6f, -1.3f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var wheelObject = new GameObject("Wheel " + i);
            wheelObject.transform.SetParent(go.transform, false);
            wheelObject.transform.localPosition = spots[i];
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.radius = 0.35f;
            wheel.spring = 40000f;
            wheel.damper = 4000f;
            wheel.motorTorque = i >= 2 ? 600f : 0f;
        }

        return body;
    }

    /// <summary>Stands in for the track's trigger components: it only counts.</summary>
    private sealed class TriggerCounter : Behaviour
    {
        public int Entered { get; private set; }

        public int Inside { get; private set; }

        protected override void OnTriggerEnter(Collider other)
        {
            Entered++;
            Inside++;
        }

        protected override void OnTriggerExit(Collider other) => Inside--;
    }
}
