/// <summary>A perfect-pass gate: the player's car through it gets a tap and the "perfect" pop-up.</summary>
public class Pass : Behaviour
{
    [NonSerialized] private readonly OverlapCounter _inside = new();

    protected override void OnTriggerEnter(Collider other)
    {
        var vehicle = TrackContact.VehicleOf(other);
        // Enter is tested last, so other cars are never counted, and it is true just for the car's
        // first collider: body and crash volume together announce one pass.
        if (vehicle is null || !vehicle.isPlayer || !_inside.Enter(vehicle))
        {
            return;
        }

        VibroManager.Instance?.Vibrate(0);
        LevelManager.Instance?.PlayPerfectAnimation();
        RaceEvents.Instance?.AnnouncePerfectPass();
        Log.Info("PASS");
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (TrackContact.VehicleOf(other) is { } vehicle)
        {
            _inside.Exit(vehicle);
        }
    }

    /// <summary>
    /// Forgets a car still inside, so its next entry after re-enabling counts as a first.
    /// </summary>
    protected override void OnDisable() => _inside.Clear();
}
