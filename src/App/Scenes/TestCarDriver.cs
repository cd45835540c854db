/*
 * Moves the car along its own forward direction each frame and rolls the wheels to match the
 * distance covered.
 */
namespace SmashHeat.App.Scenes;

/// <summary>Drives the test car down the road with turning wheels, and starts over at the road's end.</summary>
public sealed class TestCarDriver : Behaviour
{
    public float speed { get; set; } = 14f;

    public float wheelRadius { get; set; } = 0.36f;

    public float startZ { get; set; }

    public float endZ { get; set; } = 300f;

    public Transform[] wheels { get; set; } = Array.Empty<Transform>();

    public VirtualCamera? rig { get; set; }

    private float _spin;

    protected override void Update()
    {
        var t = transform;
        var p = t.position + t.forward * (speed * Time.deltaTime);
        if (p.Z > endZ)
        {
            p.Z = startZ;
            t.position = p;
            // Makes the camera jump along with the car instead of gliding back down the whole
            // road.
            rig?.SnapToTarget();
        }
        else
        {
            t.position = p;
        }

        // Distance over radius is the angle in radians: 14 a second on a 0.36 wheel is about 2228
        // degrees a second. The remainder keeps the angle small.
        _spin = (_spin + speed * Time.deltaTime / wheelRadius * Mathf.Rad2Deg) % 360f;
        for (var i = 0; i < wheels.Length; i++)
        {
            wheels[i].localRotation = Quaternion.Euler(_spin, 0f, 0f);
        }
    }
}
