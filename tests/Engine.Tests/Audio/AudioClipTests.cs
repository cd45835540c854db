/*
 * Checks the synthesised sounds and the reading, writing and filling of AudioClip data. The sound
 * tests take names from SoundNames or LoopNames, turn them into clips with Make and read the
 * samples through Data. The WAV tests build files in memory: Wav writes a fixed 44-byte header
 * before the body, and Patch or Concat then damage it at known offsets. Those offsets hold only
 * while Wav keeps its layout.
 */
using System.Buffers.Binary;

namespace SmashHeat.Engine.Tests.Audio;

public sealed class AudioClipTests
{
    public static TheoryData<string> SoundNames => new() { "EngineIdle", "EngineRolling", "BrakeSqueal", "Crash", "Hit", "Coin", "Click" };

    public static TheoryData<string> LoopNames => new() { "EngineIdle", "EngineRolling", "BrakeSqueal" };

    /// <summary>
    /// The RMS limit rules out a clip that is valid but nearly silent. Making the sound a second
    /// time must give equal samples, so the synthesis may not depend on unseeded random numbers.
    /// </summary>
    [Theory]
    [MemberData(nameof(SoundNames))]
    public void Synthesised_sounds_are_audible_within_full_scale_and_the_same_every_time(string sound)
    {
        var clip = Make(sound);

        var data = Data(clip);
        Assert.InRange(clip.length, 0.02f, 2f);
        Assert.All(data, v => Assert.InRange(v, -1f, 1f));
        Assert.True(Rms(data) > 0.05f, $"{sound} is nearly silent");
        Assert.Equal(data, Data(Make(sound)));
    }

    /// <summary>
    /// A loop plays its last sample and then its first. That step may be no larger than the largest
    /// one inside the sound, or it would be heard as a click.
    /// </summary>
    [Theory]
    [MemberData(nameof(LoopNames))]
    public void Loops_join_their_end_to_their_start_without_a_jump(string sound)
    {
        var data = Data(Make(sound));

        var largestStep = 0f;
        for (var i = 1; i < data.Length; i++)
        {
            largestStep = MathF.Max(largestStep, MathF.Abs(data[i] - data[i - 1]));
        }

        Assert.True(MathF.Abs(data[0] - data[^1]) <= largestStep, $"{sound} clicks where it loops");
    }

    [Fact]
    public void Hit_variants_differ()
    {
        var hits = SoundSynth.Hits();

        Assert.Equal(4, hits.Length);
        // Here samples is the clip's length, so the four variants must differ in length, not only
        // in content.
        Assert.Equal(4, hits.Select(h => h.samples).Distinct().Count());
    }

    [Fact]
    public void Wav_round_trip_keeps_samples_to_16_bit_precision()
    {
        // Six values in two channels make three frames, which is why copy.samples is 3 below.
        var stereo = new float[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f };
        var clip = AudioClip.Create("Stereo", stereo, 2, 44100);

        var copy = AudioClip.FromWav(clip.ToWav(), "Copy");

        Assert.Equal(2, copy.channels);
        Assert.Equal(44100, copy.frequency);
        Assert.Equal(3, copy.samples);
        var data = new float[6];
        copy.GetData(data, 0);
        for (var i = 0; i < stereo.Length; i++)
        {
            // The tolerance is about two 16-bit steps of 1/32768. It is needed at full scale,
            // since the largest 16-bit value, 32767, stands for slightly less than 1.
            Assert.Equal(stereo[i], data[i], 1f / 16000f);
        }
    }

    /// <summary>
    /// The bodies are little-endian. 8-bit samples are unsigned around 128, so 255 gives (255 -
    /// 128) / 128; the other integer widths are signed, so the 24-bit bytes 00 00 C0 are -4194304 /
    /// 8388608 = -0.5.
    /// </summary>
    [Theory]
    [InlineData(1, 8, new byte[] { 0, 128, 255 }, new[] { -1f, 0f, 127f / 128f })]
    [InlineData(1, 16, new byte[] { 0x00, 0x80, 0xFF, 0x7F }, new[] { -1f, 32767f / 32768f })]
    [InlineData(1, 24, new byte[] { 0x00, 0x00, 0xC0, 0x00, 0x00, 0x40 }, new[] { -0.5f, 0.5f })]
    [InlineData(1, 32, new byte[] { 0x00, 0x00, 0x00, 0xC0 }, new[] { -0.5f })]
    [InlineData(3, 32, new byte[] { 0x00, 0x00, 0x00, 0x3F, 0x00, 0x00, 0x80, 0x7F }, new[] { 0.5f, 0f })] // float, the infinity becomes 0
    public void Wav_formats_decode(int format, int bits, byte[] body, float[] expected)
    {
        var clip = AudioClip.FromWav(Wav(format, 1, 8000, bits, body));

        var data = Data(clip);
        Assert.Equal(expected.Length, data.Length);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], data[i], 1e-6f);
        }
    }

    [Fact]
    public void Wav_with_a_data_size_past_the_end_keeps_the_whole_frames_that_are_there()
    {
        // Two channels of 16 bits make 4 bytes a frame, so 10 bytes hold two whole frames and a
        // rest of 2 bytes that is dropped.
        var wav = Wav(1, 2, 8000, 16, new byte[10]);
        // Offset 40 is the size field of the data chunk, after 12 bytes of RIFF header, 24 of
        // format chunk and the 4 letters "data".
        BinaryPrimitives.WriteUInt32LittleEndian(wav.AsSpan(40), 0xFFFFFFFF);

        var clip = AudioClip.FromWav(wav);

        Assert.Equal(2, clip.samples);
    }

    public static TheoryData<string, byte[]> BrokenWavs()
    {
        // A valid file that several cases damage in one place. Offset 16 holds the size of the
        // format chunk and offset 32 the block size, and the first 36 bytes end just before the
        // data chunk.
        var good = Wav(1, 1, 8000, 16, new byte[4]);
        var data = new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "not riff", Patch(good, 0, "RIFX"u8.ToArray()) },
            { "no format", Concat("RIFF"u8.ToArray(), new byte[4], "WAVE"u8.ToArray(), "data"u8.ToArray(), Le32(4), new byte[4]) },
            { "format chunk too long", Patch(good, 16, Le32(5000)) },
            { "odd chunk size past end", Concat("RIFF"u8.ToArray(), new byte[4], "WAVE"u8.ToArray(), "LIST"u8.ToArray(), Le32(0x7FFFFFF0)) },
            { "zero channels", Wav(1, 0, 8000, 16, new byte[4]) },
            { "too many channels", Wav(1, 40, 8000, 16, new byte[80]) },
            { "zero rate", Wav(1, 1, 0, 16, new byte[4]) },
            { "12 bits", Wav(1, 1, 8000, 12, new byte[4]) },
            { "compressed", Wav(2, 1, 8000, 16, new byte[4]) },
            { "block size mismatch", Patch(good, 32, new byte[] { 7, 0 }) },
            { "no data", good[..36] },
        };
        return data;
    }

    /// <summary>
    /// Damaged input must end in InvalidDataException with the clip's name in the message, not in
    /// an index or overflow error from the parser. The text in why only labels the case.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenWavs))]
    public void Broken_wav_is_rejected_with_a_clear_error(string why, byte[] wav)
    {
        var e = Assert.Throws<InvalidDataException>(() => AudioClip.FromWav(wav, "Broken"));
        Assert.Contains("\"Broken\"", e.Message);
        Assert.False(string.IsNullOrEmpty(why));
    }

    [Fact]
    public void Clip_data_is_limited_to_full_scale_and_out_of_range_offsets_are_refused()
    {
        var clip = AudioClip.Create("Blank", 4, 1, 8000);

        // Values are limited to -1..1 and NaN becomes 0. The clip has room for four samples, so
        // the fifth value is dropped and the call still succeeds.
        Assert.True(clip.SetData(new[] { 2f, float.NaN, -3f, 0.5f, 0.9f }, 0));
        // Offset 5 lies beyond the four samples, and -1 before them; both calls return false and
        // leave the data as it was.
        Assert.False(clip.SetData(new[] { 1f }, 5));
        Assert.False(clip.GetData(new float[1], -1));
        Assert.Equal(new[] { 1f, 0f, -1f, 0.5f }, Data(clip));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("Bad", 4, 0, 8000));
    }

    /// <summary>
    /// Names without an arm of their own give the click, so a sound added to SoundNames needs an
    /// arm here as well.
    /// </summary>
    private static AudioClip Make(string sound) => sound switch
    {
        "EngineIdle" => SoundSynth.EngineIdle(),
        "EngineRolling" => SoundSynth.EngineRolling(),
        "BrakeSqueal" => SoundSynth.BrakeSqueal(),
        "Crash" => SoundSynth.Crash(),
        "Hit" => SoundSynth.Hit(2),
        "Coin" => SoundSynth.Coin(),
        _ => SoundSynth.Click(),
    };

    private static float[] Data(AudioClip clip)
    {
        // The property samples counts frames, so the buffer needs that many values for each
        // channel.
        var data = new float[clip.samples * clip.channels];
        clip.GetData(data, 0);
        return data;
    }

    /// <summary>
    /// Square root of the mean square. For an empty array it is NaN, which fails the loudness check
    /// as it should.
    /// </summary>
    private static float Rms(float[] data) => MathF.Sqrt(data.Sum(v => v * v) / data.Length);

    /// <summary>
    /// The RIFF size counts what follows its own field: 4 bytes of "WAVE", 24 of format chunk and 8
    /// of data header make 36, plus the body. Nothing is validated, so callers can pass channel
    /// counts, rates or widths that a reader must refuse.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] body)
    {
        var block = channels * bits / 8;
        return Concat(
            "RIFF"u8.ToArray(), Le32(36 + body.Length), "WAVE"u8.ToArray(),
            "fmt "u8.ToArray(), Le32(16), Le16(format), Le16(channels), Le32(rate), Le32(rate * block), Le16(block), Le16(bits),
            "data"u8.ToArray(), Le32(body.Length), body);
    }

    private static byte[] Le16(int v) => BitConverter.GetBytes((ushort)v);

    private static byte[] Le32(int v) => BitConverter.GetBytes(v);

    private static byte[] Le32(uint v) => BitConverter.GetBytes(v);

    private static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>
    /// Works on a copy, so the cases that share one source array do not spoil it for each other.
    /// </summary>
    private static byte[] Patch(byte[] source, int at, byte[] bytes)
    {
        var copy = (byte[])source.Clone();
        bytes.CopyTo(copy, at);
        return copy;
    }
}
