/// <summary>A podium anvil: it falls from where it is made by <see cref="_drop"/> metres, bounces once and stays.</summary>
public sealed class AnvilDrop : Behaviour
{
    public float _drop = 6f;
    public float _gravity = 30f;

    [NonSerialized] private Vector3 _rest;
    [NonSerialized] private float _height;
    [NonSerialized] private float _speed;
    [NonSerialized] private bool _bounced;

    protected override void Start()
    {
        // The object starts at the top, so its resting place lies _drop below; _height is measured
        // from there.
        _rest = transform.position - new Vector3(0f, _drop, 0f);
        _height = _drop;
        _speed = 0f;
    }

    protected override void Update()
    {
        _speed -= _gravity * Time.deltaTime;
        _height += _speed * Time.deltaTime;
        if (_height <= 0f)
        {
            _height = 0f;
            if (_bounced)
            {
                // The second landing snaps to rest exactly and stops further updates.
                transform.position = _rest;
                enabled = false;
                return;
            }

            // The first landing keeps a quarter of the speed: 6 m at gravity 30 lands near 19 m/s,
            // leaves near 4.7 and rises about 0.37 m.
            _bounced = true;
            _speed = -_speed * 0.25f;
        }

        transform.position = _rest + new Vector3(0f, _height, 0f);
    }
}
