namespace VehicleBehaviour;

/// <summary>
/// A curve through keys (time, value), straight between neighbouring keys and flat past the
/// ends. Used for the motor torque by speed and the steering response; evaluating allocates nothing.
/// </summary>
[Serializable]
public sealed class Curve
{
    public List<CurveKey> keys = new();

    public Curve()
    {
    }

    public Curve(params CurveKey[] keys)
    {
        this.keys = new List<CurveKey>(keys);
        Sort();
    }

    /// <summary>A straight line from (<paramref name="timeStart"/>, <paramref name="valueStart"/>) to (<paramref name="timeEnd"/>, <paramref name="valueEnd"/>).</summary>
    public static Curve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new CurveKey(timeStart, valueStart), new CurveKey(timeEnd, valueEnd));

    public int length => keys.Count;

    public void AddKey(float time, float value)
    {
        keys.Add(new CurveKey(time, value));
        Sort();
    }

    public float Evaluate(float time)
    {
        var count = keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        if (count == 1 || time <= keys[0].time)
        {
            return keys[0].value;
        }

        var last = keys[count - 1];
        if (time >= last.time)
        {
            return last.value;
        }

        for (var i = 1; i < count; i++)
        {
            var b = keys[i];
            if (time <= b.time)
            {
                var a = keys[i - 1];
                var span = b.time - a.time;
                return span <= 0f ? b.value : a.value + (b.value - a.value) * ((time - a.time) / span);
            }
        }

        return last.value;
    }

    private void Sort() => keys.Sort(static (a, b) => a.time.CompareTo(b.time));
}

/// <summary>One key of a <see cref="Curve"/>.</summary>
[Serializable]
public struct CurveKey
{
    public float time;
    public float value;

    public CurveKey(float time, float value)
    {
        this.time = time;
        this.value = value;
    }
}
