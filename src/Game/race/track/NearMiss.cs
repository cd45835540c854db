/// <summary>A zone beside traffic: the player's car passing through it without crashing earns a near miss.</summary>
public class NearMiss : Behaviour
{
    [NonSerialized] private readonly OverlapCounter _inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var vehicle = TrackContact.VehicleOf(other);
        if (vehicle is null || !vehicle.isPlayer || !_inside.Enter(vehicle))
        {
            return;
        }

        // Pop-up timer, money and count.
        LevelManager.Instance?.RegisterNearMiss();
        RaceEvents.Instance?.AnnounceNearMiss();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (TrackContact.VehicleOf(other) is { } vehicle)
        {
            _inside.Exit(vehicle);
        }
    }

    protected override void OnDisable() => _inside.Clear();
}
