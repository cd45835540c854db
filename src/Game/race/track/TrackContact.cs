using VehicleBehaviour;

/// <summary>
/// Who touched a track trigger. A car's colliders may sit on child objects, so the car is
/// looked for on the collider's object and then on the body the collider moves with.
/// </summary>
internal static class TrackContact
{
    public const string PlayerTag = "Player";
    public const string ObstacleTag = "Obstacle";
    public const string FinishTag = "Finish";
    public const string CoinTag = "Coin";
    public const string CarTag = "Car";

    public static Smash? SmashOf(Collider other) => Find<Smash>(other);

    public static WheelVehicle? VehicleOf(Collider other) => Find<WheelVehicle>(other);

    /// <summary>The collider's object, or the body it belongs to, carries <paramref name="tag"/>.</summary>
    public static bool Tagged(Collider other, string tag)
    {
        if (other.CompareTag(tag))
        {
            return true;
        }

        var body = other.attachedRigidbody;
        return body is not null && !ReferenceEquals(body.gameObject, other.gameObject) && body.CompareTag(tag);
    }

    /// <summary>The object a contact counts for: the body the collider moves with, else the collider's own object.</summary>
    public static Object OwnerOf(Collider other) => (Object?)other.attachedRigidbody?.gameObject ?? other.gameObject;

    private static T? Find<T>(Collider other)
        where T : Component
    {
        var own = other.GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        var body = other.attachedRigidbody;
        return body is null || ReferenceEquals(body.gameObject, other.gameObject) ? null : body.GetComponent<T>();
    }
}
