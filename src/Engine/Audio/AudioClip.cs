namespace SmashHeat.Engine;

/// <summary>
/// Sound as float PCM samples in [-1, 1], channels interleaved. Loaded from a WAV file or
/// made in code (<see cref="SoundSynth"/>). An asset: many sources may play one clip.
/// </summary>
public sealed class AudioClip : Object
{
    public const int MaxChannels = 8;
    public const int MaxFrequency = 384_000;

    private readonly float[] _data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        _data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    /// <summary>Samples per second of each channel.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>Length in samples of one channel (sample frames).</summary>
    public int samples => _data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    internal float[] RawData => _data;

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
    {
        Validate(lengthSamples, channels, frequency);
        return new AudioClip(name, new float[checked(lengthSamples * channels)], channels, frequency);
    }

    /// <summary>A clip holding a copy of <paramref name="interleaved"/> (whole frames only).</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> interleaved, int channels, int frequency)
    {
        Validate(interleaved.Length / Math.Max(1, channels), channels, frequency);
        var frames = interleaved.Length / channels;
        var data = interleaved[..(frames * channels)].ToArray();
        for (var i = 0; i < data.Length; i++)
        {
            data[i] = float.IsFinite(data[i]) ? Math.Clamp(data[i], -1f, 1f) : 0f;
        }

        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>Reads a WAV file: integer PCM of 8, 16, 24 or 32 bits or float PCM of 32 or 64 bits.</summary>
    public static AudioClip LoadWav(string path) =>
        FromWav(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Decodes WAV bytes; malformed or unsupported data raises <see cref="InvalidDataException"/>.</summary>
    public static AudioClip FromWav(ReadOnlySpan<byte> wav, string name = "Clip")
    {
        var (data, channels, frequency) = WavCodec.Decode(wav, name);
        return new AudioClip(name, data, channels, frequency);
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav() => WavCodec.Encode16(_data, channels, frequency);

    /// <summary>Copies samples (interleaved) starting at frame <paramref name="offsetSamples"/> into <paramref name="destination"/>.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        var start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length)
        {
            return false;
        }

        var count = (int)Math.Min(destination.Length, _data.Length - start);
        _data.AsSpan((int)start, count).CopyTo(destination);
        return true;
    }

    /// <summary>Overwrites samples (interleaved) starting at frame <paramref name="offsetSamples"/>; what would not fit is dropped.</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        var start = (long)offsetSamples * channels;
        if (offsetSamples < 0 || start > _data.Length)
        {
            return false;
        }

        var count = (int)Math.Min(source.Length, _data.Length - start);
        for (var i = 0; i < count; i++)
        {
            var v = source[i];
            _data[start + i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }

        return true;
    }

    private static void Validate(int lengthSamples, int channels, int frequency)
    {
        if (channels < 1 || channels > MaxChannels)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"A clip has 1 to {MaxChannels} channels.");
        }

        if (frequency < 1 || frequency > MaxFrequency)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"A clip's frequency is 1 to {MaxFrequency} Hz.");
        }

        if (lengthSamples < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(lengthSamples), lengthSamples, "A clip's length cannot be negative.");
        }
    }
}
