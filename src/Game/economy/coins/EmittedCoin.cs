using System.Collections;
using System.Globalization;
using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Currency.CoinEmitter;

/// <summary>
/// One coin picture in flight: it starts near the start point (scattered inside a disc),
/// speeds up along a straight line and lands on the target, then raises
/// <see cref="Finished"/>. The flight runs on the currency manager, so it goes on while the
/// emitter's layer is hidden.
/// </summary>
public sealed class EmittedCoin
{
    /// <summary>Squared distance at which the coin counts as arrived.</summary>
    public const float ArrivedSqr = 0.03f;

    private readonly RectTransform _rt;
    private readonly Vector3 _from;
    private readonly Vector3 _to;
    private readonly Vector3 _normDist;
    private readonly float _acceleration;
    private float _speed;

    /// <summary>Places the coin at <paramref name="from"/> (scattered by up to <paramref name="noizeRadius"/>) and starts its flight to <paramref name="to"/>.</summary>
    public EmittedCoin(RectTransform rectTransform, Vector3 from, Vector3 to, float noizeRadius, float floatingTime)
    {
        _rt = rectTransform;
        var scatter = Random.insideUnitCircle * noizeRadius;
        _from = from + new Vector3(scatter.X, scatter.Y, 0f);
        _to = to;
        _speed = 0f;

        // Covered distance grows with t² / floatingTime: the coin lands after about √floatingTime seconds.
        _acceleration = 2f * Vector3.Distance(_to, _from) / floatingTime;
        // A rectangle never laid out would put itself back at its anchors and drop this move.
        _rt.anchoredPosition = _rt.anchoredPosition;
        _rt.transform.position = _from;
        var delta = _to - _from;
        _normDist = delta.LengthSquared() > 0f ? Vector3.Normalize(delta) : Vector3.Zero;
        _rt.gameObject.name = DebugName();
        CurrencyManager.Instance.StartCoroutine(Fly());
    }

    /// <summary>Raised once, when the coin has reached its target.</summary>
    public event Action? Finished;

    public Vector3 From => _from;

    public Vector3 To => _to;

    private IEnumerator Fly()
    {
        var t = _rt.transform;
        while (true)
        {
            var position = t.position;
            var remaining = _to - position;
            if (remaining.LengthSquared() <= 0.01f)
            {
                yield return null;
                yield break;
            }

            var dt = Time.unscaledDeltaTime;
            _speed += _acceleration * dt * dt;

            // A step that would reach or pass the target lands on it, from whichever side the coin comes.
            var step = _normDist * _speed;
            if (step.LengthSquared() >= remaining.LengthSquared())
            {
                step = remaining;
            }

            t.position = position + step;
            if ((_to - t.position).LengthSquared() < ArrivedSqr)
            {
                Finished?.Invoke();
                yield break;
            }

            yield return null;
        }
    }

    private string DebugName()
    {
        var parent = _rt.transform.parent;
        var origin = parent is null ? Vector3.Zero : parent.position;
        return "From: (" + Whole(_from.X - origin.X) + ", " + Whole(_from.Y - origin.Y) + "); To: ("
            + Whole(_to.X - origin.X) + ", " + Whole(_to.Y - origin.Y) + " ); Dir: "
            + _normDist.Y.ToString(CultureInfo.InvariantCulture) + ", " + _normDist.X.ToString(CultureInfo.InvariantCulture) + ")";
    }

    private static string Whole(float value) => ((int)value).ToString(CultureInfo.InvariantCulture);
}
