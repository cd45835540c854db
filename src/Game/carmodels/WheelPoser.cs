/// <summary>
/// Puts each wheel's visible hub where its wheel collider says the wheel is: down the
/// suspension, steered and spun. A car standing still on a kinematic body (the garage's
/// turntable) shows its wheels at the resting suspension length instead of hanging.
/// </summary>
public sealed class WheelPoser : Behaviour
{
    public WheelCollider[] wheels = Array.Empty<WheelCollider>();

    public Transform[] hubs = Array.Empty<Transform>();

    /// <summary>Whether each hub belongs to a left wheel, whose rim faces the other way.</summary>
    public bool[] left = Array.Empty<bool>();

    /// <summary>Suspension length of the resting car.</summary>
    public float restLength;

    [NonSerialized] private Rigidbody? _body;

    private static readonly Quaternion Mirror = Quaternion.Euler(0f, 180f, 0f);

    protected override void Awake() => _body = GetComponentInParent<Rigidbody>(true);

    protected override void LateUpdate()
    {
        // The hubs only show the wheels; without a window nothing would see them move.
        if (Application.isHeadless)
        {
            return;
        }

        var resting = _body is null || _body.isKinematic;
        var count = Math.Min(wheels.Length, hubs.Length);
        for (var i = 0; i < count; i++)
        {
            var wheel = wheels[i];
            var hub = hubs[i];
            if (wheel is null || hub is null || wheel.IsDestroyed || hub.IsDestroyed)
            {
                continue;
            }

            wheel.GetWorldPose(out var position, out var rotation);
            if (resting && !wheel.isGrounded)
            {
                var t = wheel.transform;
                position = t.TransformPoint(wheel.center) - t.up * restLength;
            }

            hub.SetPositionAndRotation(position, i < left.Length && left[i] ? rotation * Mirror : rotation);
        }
    }
}
