namespace SmashHeat.Engine;

/// <summary>
/// A random sequence of its own (xoshiro128**, like <see cref="Random"/>), seeded from the run's
/// seed and a purpose name. Draws that must repeat for a seed (names, cohorts, bots) take one,
/// so draws made once a frame elsewhere, whose number depends on the frame rate, cannot move them.
/// </summary>
public sealed class RandomStream
{
    private uint _s0, _s1, _s2, _s3;

    public RandomStream(string purpose, int seed)
    {
        Purpose = purpose;
        Reseed(seed);
    }

    public string Purpose { get; }

    /// <summary>Starts the sequence again for <paramref name="seed"/> (mixed with the purpose).</summary>
    public void Reseed(int seed)
    {
        var x = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL + Hash(Purpose);
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (uint)(max - min);
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>Uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    private uint NextUInt()
    {
        var result = BitRotate(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitRotate(_s3, 11);
        return result;
    }

    private static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>FNV-1a of the name: the same on every machine and run, unlike string hash codes.</summary>
    private static ulong Hash(string text)
    {
        if (text.Length == 0)
        {
            return 0;
        }

        var h = 14695981039346656037UL;
        foreach (var c in text)
        {
            h = (h ^ c) * 1099511628211UL;
        }

        return h;
    }
}
