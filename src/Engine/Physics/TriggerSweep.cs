using Jitter2.LinearMath;

namespace SmashHeat.Engine;

/// <summary>
/// The triggers' boxes of one step, sorted along z (the way tracks run), so a shape finds the
/// triggers its box may touch without testing every one. It hands them back in the triggers'
/// own order, so what follows happens in the same order as testing them all would give.
/// </summary>
internal sealed class TriggerSweep
{
    // Slack on the reach back along z, far above the rounding of a box's length.
    private const float Slack = 1f;

    private JBoundingBox[] _boxes = new JBoundingBox[64];
    private int[] _order = new int[64];
    private float[] _minZ = new float[64];
    private int _count;
    private float _longest;
    private bool _finite;

    public ref readonly JBoundingBox this[int index] => ref _boxes[index];

    /// <summary>Takes the boxes of <paramref name="triggers"/> as they are now.</summary>
    public void Refresh(List<ColliderShape> triggers)
    {
        var count = triggers.Count;
        if (_boxes.Length < count)
        {
            var size = Math.Max(count, _boxes.Length * 2);
            _boxes = new JBoundingBox[size];
            _order = new int[size];
            _minZ = new float[size];
        }

        if (count != _count)
        {
            for (var k = 0; k < count; k++)
            {
                _order[k] = k;
            }
        }

        _count = count;
        _longest = 0f;
        _finite = true;
        for (var k = 0; k < count; k++)
        {
            var box = triggers[k].WorldBoundingBox;
            _boxes[k] = box;
            _longest = MathF.Max(_longest, box.Max.Z - box.Min.Z);
            _finite &= float.IsFinite(box.Min.Z) && float.IsFinite(box.Max.Z);
        }

        // Insertion sort: from one step to the next the order barely changes.
        for (var i = 1; i < count; i++)
        {
            var k = _order[i];
            var z = _boxes[k].Min.Z;
            var j = i - 1;
            while (j >= 0 && _boxes[_order[j]].Min.Z > z)
            {
                _order[j + 1] = _order[j];
                j--;
            }

            _order[j + 1] = k;
        }

        for (var i = 0; i < count; i++)
        {
            _minZ[i] = _boxes[_order[i]].Min.Z;
        }
    }

    /// <summary>
    /// The triggers whose boxes overlap <paramref name="box"/> along z, in ascending index order;
    /// every trigger whose box touches <paramref name="box"/> is among them.
    /// </summary>
    public void Near(in JBoundingBox box, List<int> found)
    {
        found.Clear();
        if (!_finite || !float.IsFinite(box.Min.Z) || !float.IsFinite(box.Max.Z))
        {
            for (var k = 0; k < _count; k++)
            {
                found.Add(k);
            }

            return;
        }

        var end = UpperBound(box.Max.Z);
        var start = LowerBound(box.Min.Z - _longest - Slack);
        for (var i = start; i < end; i++)
        {
            var k = _order[i];
            if (_boxes[k].Max.Z >= box.Min.Z)
            {
                Insert(found, k);
            }
        }
    }

    private static void Insert(List<int> found, int k)
    {
        var at = found.Count;
        found.Add(k);
        while (at > 0 && found[at - 1] > k)
        {
            found[at] = found[at - 1];
            at--;
        }

        found[at] = k;
    }

    /// <summary>The first sorted place whose minimum z is above <paramref name="z"/>.</summary>
    private int UpperBound(float z)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_minZ[mid] > z)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }

    /// <summary>The first sorted place whose minimum z is at or above <paramref name="z"/>.</summary>
    private int LowerBound(float z)
    {
        int lo = 0, hi = _count;
        while (lo < hi)
        {
            var mid = (lo + hi) >> 1;
            if (_minZ[mid] >= z)
            {
                hi = mid;
            }
            else
            {
                lo = mid + 1;
            }
        }

        return lo;
    }
}
