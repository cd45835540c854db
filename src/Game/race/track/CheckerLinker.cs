using VehicleBehaviour;

/// <summary>Hands the free-space zone of the lane ahead to every car that drives through it.</summary>
public class CheckerLinker : Behaviour
{
    internal FreespaceChecker? _freespaceChecker;

    public FreespaceChecker? FreespaceChecker
    {
        get => _freespaceChecker;
        set => _freespaceChecker = value;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (TrackContact.VehicleOf(other) is { } vehicle)
        {
            vehicle.Checker = _freespaceChecker;
        }
    }
}
