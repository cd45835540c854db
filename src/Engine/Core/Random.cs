namespace SmashHeat.Engine;

/// <summary>The engine's seeded random numbers (xoshiro128**), the same sequence on every machine for a seed.</summary>
public static class Random
{
    private static uint _s0, _s1, _s2, _s3;

    static Random()
    {
        InitState(DefaultSeed);
        StaticState.Register(static () => InitState(DefaultSeed));
    }

    /// <summary>
    /// The seed at launch and after a reset, so runs repeat; the App sets it (and calls
    /// <see cref="InitState"/>) from <c>--seed</c> or the clock.
    /// </summary>
    public static int DefaultSeed { get; set; } = 12345;

    public static int seed { get; private set; }

    public static void InitState(int newSeed)
    {
        seed = newSeed;
        var x = (ulong)(uint)newSeed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
    }

    /// <summary>Uniform in [0, 1].</summary>
    public static float value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        var span = (uint)(max - min);
        return min + (int)(((ulong)NextUInt() * span) >> 32);
    }

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    public static Vector2 insideUnitCircle
    {
        get
        {
            var angle = Range(0f, MathF.PI * 2f);
            var radius = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var angle = Range(0f, MathF.PI * 2f);
            var r = MathF.Sqrt(1f - z * z);
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    /// <summary>A uniformly random rotation.</summary>
    public static Quaternion rotation
    {
        get
        {
            float u1 = value, u2 = value * MathF.PI * 2f, u3 = value * MathF.PI * 2f;
            float a = MathF.Sqrt(1f - u1), b = MathF.Sqrt(u1);
            return new Quaternion(a * MathF.Sin(u2), a * MathF.Cos(u2), b * MathF.Sin(u3), b * MathF.Cos(u3));
        }
    }

    private static uint NextUInt()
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
}
