namespace SmashHeat.Engine;

/// <summary>
/// The game's sounds made in code, so the repository carries no recordings. Loops contain a
/// whole number of every period they use, so they repeat without a click. Noise comes from
/// a fixed internal sequence: the same sound every time, and the engine's seeded random
/// numbers are left alone.
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>Low, steady engine rumble; one second, for looping.</summary>
    public static AudioClip EngineIdle() =>
        EngineLoop("EngineIdle", fundamental: 32, harmonics: 8, brightness: 0.55f, lopeHz: 16, lopeDepth: 0.35f, noise: 0.12f, noiseCutoff: 500f);

    /// <summary>Busier engine note under load; one second, for looping with pitch following speed.</summary>
    public static AudioClip EngineRolling() =>
        EngineLoop("EngineRolling", fundamental: 48, harmonics: 14, brightness: 0.78f, lopeHz: 24, lopeDepth: 0.15f, noise: 0.18f, noiseCutoff: 1400f);

    /// <summary>High tyre and brake squeal with a wobble; one second, for looping while braking hard.</summary>
    public static AudioClip BrakeSqueal()
    {
        var n = SampleRate;
        var data = new float[n];
        var noise = LoopedNoise(n, 4000f, seed: 3);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var phase = 2 * Math.PI * 2200 * t + 3.0 * Math.Sin(2 * Math.PI * 7 * t);
            var tone = Math.Sin(phase) + 0.3 * Math.Sin(2 * phase) + 0.12 * Math.Sin(3 * phase);
            var swell = 0.8 + 0.2 * Math.Sin(2 * Math.PI * 3 * t);
            data[i] = (float)(tone * swell * 0.6 + noise[i] * 0.35);
        }

        return Finish("BrakeSqueal", data, 0.7f, fadeIn: 0, fadeOut: 0);
    }

    /// <summary>A car smashing: a thump, a burst of noise, ringing metal and falling debris.</summary>
    public static AudioClip Crash()
    {
        var n = (int)(SampleRate * 1.4f);
        var data = new float[n];
        var rng = new Noise(11);
        double lowNoise = 0;
        double[] partials = { 523, 871, 1307, 2113, 2970 };
        double[] partialAmps = { 0.35, 0.3, 0.22, 0.15, 0.1 };
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var white = rng.Next();
            lowNoise += (white - lowNoise) * 0.25;
            var burst = (0.55 * white + 0.75 * lowNoise) * Math.Exp(-t / 0.22);
            var thump = Math.Sin(2 * Math.PI * (55 + 60 * Math.Exp(-t / 0.05)) * t) * Math.Exp(-t / 0.12) * 0.9;
            double metal = 0;
            for (var p = 0; p < partials.Length; p++)
            {
                metal += partialAmps[p] * Math.Sin(2 * Math.PI * partials[p] * t + p) * Math.Exp(-t / (0.25 + 0.1 * p));
            }

            data[i] = (float)(burst + thump + metal * 0.6);
        }

        // Debris: a few short rattles after the impact.
        var debris = new Noise(12);
        for (var k = 0; k < 7; k++)
        {
            var start = (int)(SampleRate * (0.18 + 0.12 * k + 0.05 * debris.Next()));
            var pitchHz = 900 + 500 * debris.Next();
            var len = SampleRate / 14;
            for (var j = 0; j < len && start + j < n; j++)
            {
                var tt = (double)j / SampleRate;
                data[start + j] += (float)((0.5 * debris.Next() + 0.5 * Math.Sin(2 * Math.PI * pitchHz * tt)) * Math.Exp(-tt / 0.018) * (0.45 - 0.04 * k));
            }
        }

        return Finish("Crash", data, 0.9f, fadeIn: 0.002f, fadeOut: 0.1f);
    }

    /// <summary>A short knock of bodywork; <paramref name="variant"/> 0 to 3 changes its pitch and weight.</summary>
    public static AudioClip Hit(int variant)
    {
        variant = ((variant % 4) + 4) % 4;
        var duration = 0.18f + 0.04f * variant;
        var n = (int)(SampleRate * duration);
        var data = new float[n];
        var rng = new Noise(21 + variant);
        var startHz = 180.0 - 25 * variant;
        var ring = 700.0 + 260 * variant;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var sweep = startHz * (0.45 + 0.55 * Math.Exp(-t / 0.03));
            var body = Math.Sin(2 * Math.PI * sweep * t) * Math.Exp(-t / (0.05 + 0.01 * variant));
            var crack = rng.Next() * Math.Exp(-t / 0.012);
            var tone = Math.Sin(2 * Math.PI * ring * t) * Math.Exp(-t / 0.07) * 0.3;
            data[i] = (float)(body + crack * 0.6 + tone);
        }

        return Finish("Hit" + (variant + 1), data, 0.85f, fadeIn: 0.001f, fadeOut: 0.02f);
    }

    /// <summary>The four hit variants.</summary>
    public static AudioClip[] Hits() => new[] { Hit(0), Hit(1), Hit(2), Hit(3) };

    /// <summary>A bright two-note chime for a coin.</summary>
    public static AudioClip Coin()
    {
        var n = (int)(SampleRate * 0.42f);
        var data = new float[n];
        const double first = 0.075;
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            var hz = t < first ? 987.77 : 1318.51;
            var local = t < first ? t : t - first;
            var env = t < first ? 1.0 : Math.Exp(-local / 0.11);
            var wave = Math.Sin(2 * Math.PI * hz * t) + 0.25 * Math.Sin(2 * Math.PI * 3 * hz * t);
            data[i] = (float)(wave * env);
        }

        return Finish("Coin", data, 0.6f, fadeIn: 0.002f, fadeOut: 0.03f);
    }

    /// <summary>A short tick for buttons.</summary>
    public static AudioClip Click()
    {
        var n = (int)(SampleRate * 0.03f);
        var data = new float[n];
        var rng = new Noise(31);
        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            data[i] = (float)((Math.Sin(2 * Math.PI * 2000 * t) * 0.8 + rng.Next() * 0.3) * Math.Exp(-t / 0.004));
        }

        return Finish("Click", data, 0.5f, fadeIn: 0.0005f, fadeOut: 0.005f);
    }

    private static AudioClip EngineLoop(string name, int fundamental, int harmonics, float brightness, int lopeHz, float lopeDepth, float noise, float noiseCutoff)
    {
        var n = SampleRate;
        var data = new float[n];
        var hiss = LoopedNoise(n, noiseCutoff, seed: fundamental);
        var phases = new double[harmonics + 1];
        var rng = new Noise(fundamental * 7);
        for (var h = 1; h <= harmonics; h++)
        {
            phases[h] = (rng.Next() + 1) * Math.PI;
        }

        for (var i = 0; i < n; i++)
        {
            var t = (double)i / SampleRate;
            double tone = 0;
            var amp = 1.0;
            for (var h = 1; h <= harmonics; h++)
            {
                tone += amp * Math.Sin(2 * Math.PI * fundamental * h * t + phases[h]);
                amp *= brightness;
            }

            var lope = 1 + lopeDepth * Math.Sin(2 * Math.PI * lopeHz * t);
            data[i] = (float)(tone * lope + hiss[i] * noise * 6);
        }

        return Finish(name, data, 0.75f, fadeIn: 0, fadeOut: 0);
    }

    /// <summary>Low-passed noise whose end runs straight into its start.</summary>
    private static float[] LoopedNoise(int length, float cutoffHz, int seed)
    {
        var rng = new Noise(seed);
        var white = new float[length];
        for (var i = 0; i < length; i++)
        {
            white[i] = (float)rng.Next();
        }

        var a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        var y = 0f;
        for (var i = 0; i < length; i++)
        {
            // First pass only settles the filter, so the second starts where it will end.
            y += (white[i] - y) * a;
        }

        var result = new float[length];
        for (var i = 0; i < length; i++)
        {
            y += (white[i] - y) * a;
            result[i] = y;
        }

        return result;
    }

    private static AudioClip Finish(string name, float[] data, float peak, float fadeIn, float fadeOut)
    {
        var max = 0f;
        foreach (var v in data)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        var scale = max > 0f ? peak / max : 0f;
        var inLen = (int)(fadeIn * SampleRate);
        var outLen = (int)(fadeOut * SampleRate);
        for (var i = 0; i < data.Length; i++)
        {
            var g = scale;
            if (i < inLen)
            {
                g *= (float)i / inLen;
            }

            var fromEnd = data.Length - 1 - i;
            if (fromEnd < outLen)
            {
                g *= (float)fromEnd / outLen;
            }

            data[i] *= g;
        }

        return AudioClip.Create(name, data, 1, SampleRate);
    }

    /// <summary>A small fixed noise source (xorshift), giving values in [-1, 1).</summary>
    private struct Noise
    {
        private uint _state;

        public Noise(int seed) => _state = (uint)seed * 2654435761u | 1u;

        public double Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / 2147483648.0 - 1.0;
        }
    }
}
