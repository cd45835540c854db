/*
 * Builds the scenes that the physics tests share and records the callbacks their objects receive.
 * A test calls Start first, then the builders, then steps the returned runner and reads the
 * recorders or the bodies. The Car record keeps the body and its wheels together so that a test
 * can drive and brake them, and it depends on the wheel order set by the builder.
 */
namespace SmashHeat.Engine.Tests.PhysicsTests;

/// <summary>Hears every contact callback of its object, in order.</summary>
internal sealed class ContactRecorder : Behaviour
{
    public List<Collider> Enters { get; } = new();

    public List<Collider> Exits { get; } = new();

    /// <summary>
    /// Holds the report objects themselves, not copies; with Physics.reuseCollisionCallbacks on,
    /// several entries can be the same object.
    /// </summary>
    public List<Collision> Collisions { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Enters.Add(other);

    protected internal override void OnTriggerExit(Collider other) => Exits.Add(other);

    protected internal override void OnCollisionEnter(Collision collision) => Collisions.Add(collision);
}

/// <summary>Small scenes for the physics tests: ground, walls, boxes and a four-wheeled car.</summary>
internal static class PhysicsFixture
{
    public const float CarMass = 1200f;

    /// <summary>
    /// Must come before any object is created, because it resets the engine's statics. A frame
    /// lasts 1/60 s, so 60 steps make one second.
    /// </summary>
    public static HeadlessRunner Start()
    {
        StaticState.ResetAll();
        return new HeadlessRunner(1f / 60f);
    }

    /// <summary>
    /// Static because it gets no Rigidbody. The position is the box's centre and the size its full
    /// edge lengths, so a 1 m high box at y = -0.5 has its top at 0.
    /// </summary>
    public static GameObject StaticBox(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return go;
    }

    /// <summary>A flat road whose top is at y = 0, long along z.</summary>
    public static GameObject Road(float length = 2000f, float width = 40f) =>
        StaticBox("Road", new Vector3(0f, -0.5f, 0f), new Vector3(width, 1f, length));

    /// <summary>
    /// Returns the body, not the object; tests reach the rest through gameObject and transform.
    /// </summary>
    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3 size, float mass = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        go.AddComponent<BoxCollider>().size = size;
        return body;
    }

    /// <summary>
    /// A car facing +z: a 1.8 × 0.6 × 4 m box body above four wheels of radius 0.35 m, the rear
    /// pair driving. The centre of mass sits low, as cars' do.
    /// </summary>
    public static Car Car(Vector3 position, Quaternion? rotation = null)
    {
        var go = new GameObject("Car");
        go.transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        var body = go.AddComponent<Rigidbody>();
        body.mass = CarMass;
        var box = go.AddComponent<BoxCollider>();
        // Puts the box from 0.45 to 1.05 m above the car's origin, clear of the road.
        box.center = new Vector3(0f, 0.75f, 0f);
        box.size = new Vector3(1.8f, 0.6f, 4f);
        body.centerOfMass = new Vector3(0f, 0.3f, 0f);
        var wheels = new WheelCollider[4];
        // The order matters: 0 and 1 are the front pair at z = 1.3, which tests steer, and 2 and 3
        // the rear pair, which Motor drives.
        var spots = new[] { new Vector3(-0.8f, 0.6f, 1.3f), new Vector3(0.8f, 0.6f, 1.3f), new Vector3(-0.8f, 0.6f, -1.3f), new Vector3(0.8f, 0.6f, -1.3f) };
        for (var i = 0; i < 4; i++)
        {
            var wheelObject = new GameObject("Wheel" + i);
            wheelObject.transform.SetParent(go.transform, false);
            wheelObject.transform.localPosition = spots[i];
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.radius = 0.35f;
            wheel.suspensionDistance = 0.3f;
            wheel.spring = 40000f;
            wheel.damper = 4000f;
            wheel.targetPosition = 0.5f;
            wheels[i] = wheel;
        }

        return new Car(body, wheels);
    }
}

internal sealed record Car(Rigidbody Body, WheelCollider[] Wheels)
{
    public Transform Transform => Body.transform;

    /// <summary>Speed along the car's own forward axis, m/s.</summary>
    public float ForwardSpeed => Vector3.Dot(Body.velocity, Transform.forward);

    /// <summary>
    /// Each rear wheel gets the full amount, so 900 means 1800 in all.
    /// </summary>
    public void Motor(float torquePerDrivenWheel)
    {
        Wheels[2].motorTorque = torquePerDrivenWheel;
        Wheels[3].motorTorque = torquePerDrivenWheel;
    }

    /// <summary>
    /// Each of the four wheels gets the full amount; pass 0 to release them.
    /// </summary>
    public void Brake(float torque)
    {
        foreach (var w in Wheels)
        {
            w.brakeTorque = torque;
        }
    }
}
