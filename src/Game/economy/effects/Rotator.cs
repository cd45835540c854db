using System.Collections;

namespace Tarvex;

/// <summary>
/// Swings its object back and forth: each configured component of the orientation
/// quaternion eases towards its max until within <see cref="range"/> of it, then towards its
/// min, and so on. Limits of (0, 0) leave a component alone.
/// </summary>
public sealed class Rotator : Behaviour
{
    public Vector2 xMinMax;
    public Vector2 yMinMax;
    public Vector2 zMinMax;
    public float speed = 1f;
    public float startDelay;
    public float range = 0.2f;

    [NonSerialized] public bool maxXReached;
    [NonSerialized] public bool maxYReached;
    [NonSerialized] public bool maxZReached;
    [NonSerialized] public bool canStart;

    /// <summary>One easing step of component <paramref name="c"/>; <paramref name="maxReached"/> says it is heading back to min.</summary>
    public static float Swing(float c, float min, float max, ref bool maxReached, float k, float range)
    {
        if (MathF.Abs(max - c) > range && !maxReached)
        {
            c += (max - c) * k;
        }
        else
        {
            maxReached = true;
        }

        if (maxReached && MathF.Abs(c - min) > range)
        {
            return c + (min - c) * k;
        }

        maxReached = false;
        return c;
    }

    protected override void Start() => StartCoroutine(WaitToStart());

    protected override void Update()
    {
        if (!canStart)
        {
            return;
        }

        var k = speed * Time.deltaTime;
        var q = transform.rotation;
        if (xMinMax != Vector2.Zero)
        {
            q.X = Swing(q.X, xMinMax.X, xMinMax.Y, ref maxXReached, k, range);
        }

        if (yMinMax != Vector2.Zero)
        {
            q.Y = Swing(q.Y, yMinMax.X, yMinMax.Y, ref maxYReached, k, range);
        }

        if (zMinMax != Vector2.Zero)
        {
            q.Z = Swing(q.Z, zMinMax.X, zMinMax.Y, ref maxZReached, k, range);
        }

        transform.rotation = q;
    }

    private IEnumerator WaitToStart()
    {
        yield return new WaitForSeconds(startDelay);
        canStart = true;
    }
}
