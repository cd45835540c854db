/// <summary>Turns every child (the coins of a row) about the vertical axis; coins that are collected simply leave the row.</summary>
public sealed class CoinSpinner : Behaviour
{
    /// <summary>Degrees per second.</summary>
    public float _speed = 180f;

    [NonSerialized] private float _angle;

    protected override void Update()
    {
        _angle = (_angle + _speed * Time.deltaTime) % 360f;
        var rotation = Quaternion.Euler(0f, _angle, 0f);
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var coin = t.GetChild(i);
            if (coin.childCount > 0)
            {
                coin.GetChild(0).localRotation = rotation;
            }
        }
    }
}
