/// <summary>
/// An effect spawner, such as a bonus level's coin: any car that touches it sets off the
/// effect (and may use it up); only the player's cars are paid for a coin.
/// </summary>
public class TriggerSpawn : Behaviour
{
    internal Prefab? _templateForSpawn;
    internal float _lifetime = 2f;
    internal bool _destroyAfter;
    internal bool _setScale;

    [NonSerialized] private readonly OverlapCounter _inside = new();
    [NonSerialized] private bool _spent;

    public Prefab? TemplateForSpawn
    {
        get => _templateForSpawn;
        set => _templateForSpawn = value;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Used up: another car, or another collider of the same one, in the same step finds nothing left.
        if (_spent)
        {
            return;
        }

        var smash = TrackContact.SmashOf(other);
        if (smash is null || !_inside.Enter(smash))
        {
            return;
        }

        if (TrackContact.Tagged(other, TrackContact.PlayerTag))
        {
            VibroManager.Instance?.Vibrate(0);
            if (CompareTag(TrackContact.CoinTag) && LevelManager.Instance is { } director)
            {
                director.BonusMoney += director.CoinValue;
                RaceEvents.Instance?.AnnounceCoin();
            }
        }

        var t = transform;
        if (_templateForSpawn is not null)
        {
            var effect = Instantiate(_templateForSpawn, t.position, t.rotation);
            if (_setScale)
            {
                effect.transform.localScale = t.lossyScale;
            }

            Destroy(effect, _lifetime);
        }

        if (_destroyAfter)
        {
            _spent = true;
            Destroy(gameObject);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (TrackContact.SmashOf(other) is { } smash)
        {
            _inside.Exit(smash);
        }
    }

    protected override void OnDisable() => _inside.Clear();
}
