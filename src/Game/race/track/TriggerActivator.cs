/// <summary>Switches an object on when a car reaches it (a scripted scene along the track).</summary>
public class TriggerActivator : Behaviour
{
    internal GameObject? _objectForActivation;

    public GameObject? ObjectForActivation
    {
        get => _objectForActivation;
        set => _objectForActivation = value;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_objectForActivation is not null && !_objectForActivation.IsDestroyed && TrackContact.SmashOf(other) is not null)
        {
            _objectForActivation.SetActive(true);
        }
    }
}
