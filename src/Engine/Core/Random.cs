namespace SmashHeat.Engine;

/// <summary>The engine's seeded random numbers (xoshiro128**), the same sequence on every machine for a seed.</summary>
public static class Random
{
    /// <summary>The shared sequence (the empty purpose, so its draws are those of the plain seed).</summary>
    private static readonly RandomStream Main = new("", DefaultSeed);
    private static readonly Dictionary<string, RandomStream> Streams = new(StringComparer.Ordinal);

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

    /// <summary>The stream for <paramref name="purpose"/>, created on first use and reseeded with every <see cref="InitState"/>.</summary>
    public static RandomStream Stream(string purpose)
    {
        lock (Streams)
        {
            if (!Streams.TryGetValue(purpose, out var stream))
            {
                stream = new RandomStream(purpose, seed);
                Streams.Add(purpose, stream);
            }

            return stream;
        }
    }

    public static void InitState(int newSeed)
    {
        seed = newSeed;
        Main.Reseed(newSeed);
        lock (Streams)
        {
            foreach (var stream in Streams.Values)
            {
                stream.Reseed(newSeed);
            }
        }
    }

    /// <summary>Uniform in [0, 1].</summary>
    public static float value => Main.value;

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => Main.Range(min, max);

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
}
