namespace SmashHeat.Engine;

/// <summary>One key of a track: a time in seconds and up to four channels.</summary>
public readonly record struct AnimationKeyframe(float time, Vector4 value);

/// <summary>
/// Keys for one property of one object under the animator, found by its child path
/// ("" for the animator's own object, "Body/Wheel" for a grandchild).
/// </summary>
public sealed class AnimationTrack
{
    private readonly List<AnimationKeyframe> _keys = new();

    internal AnimationTrack(string path, AnimatedProperty property, string propertyName)
    {
        this.path = path;
        this.property = property;
        this.propertyName = propertyName;
        interpolation = property == AnimatedProperty.Active ? AnimationInterpolation.Constant : AnimationInterpolation.Linear;
    }

    public string path { get; }

    public AnimatedProperty property { get; }

    /// <summary>The float's name for <see cref="AnimatedProperty.Float"/> tracks; empty otherwise.</summary>
    public string propertyName { get; }

    public AnimationInterpolation interpolation { get; set; }

    public IReadOnlyList<AnimationKeyframe> keys => _keys;

    public int keyCount => _keys.Count;

    /// <summary>Time of the last key, 0 when there is none.</summary>
    public float endTime => _keys.Count == 0 ? 0f : _keys[^1].time;

    /// <summary>Adds a key, keeping keys in time order; a key at an existing time replaces it.</summary>
    public AnimationTrack AddKey(float time, Vector4 value)
    {
        if (!float.IsFinite(time) || time < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "A key's time must be a finite number of seconds, 0 or more.");
        }

        var key = new AnimationKeyframe(time, value);
        var i = _keys.Count;
        while (i > 0 && _keys[i - 1].time > time)
        {
            i--;
        }

        if (i > 0 && _keys[i - 1].time == time)
        {
            _keys[i - 1] = key;
        }
        else
        {
            _keys.Insert(i, key);
        }

        return this;
    }

    public AnimationTrack AddKey(float time, Vector3 value) => AddKey(time, new Vector4(value, 0f));

    public AnimationTrack AddKey(float time, float value) => AddKey(time, new Vector4(value, 0f, 0f, 0f));

    /// <summary>The track's value at <paramref name="time"/>; before the first key and after the last the end keys hold.</summary>
    public Vector4 Evaluate(float time)
    {
        var count = _keys.Count;
        if (count == 0)
        {
            return Vector4.Zero;
        }

        if (count == 1 || time <= _keys[0].time)
        {
            return _keys[0].value;
        }

        if (time >= _keys[count - 1].time)
        {
            return _keys[count - 1].value;
        }

        // The last key at or before the time.
        int lo = 0, hi = count - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_keys[mid].time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var a = _keys[lo];
        var b = _keys[hi];
        if (interpolation == AnimationInterpolation.Constant)
        {
            return a.value;
        }

        var t = (time - a.time) / (b.time - a.time);
        if (interpolation == AnimationInterpolation.Smooth)
        {
            t = t * t * (3f - 2f * t);
        }

        return Vector4.Lerp(a.value, b.value, t);
    }
}
