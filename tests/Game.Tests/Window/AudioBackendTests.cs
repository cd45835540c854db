/*
 * These tests drive RaylibAudioBackend through the opener delegate it is given, which Init sets
 * running and which returns either an open stream or a reason for silence. Most openers wait on a
 * shared gate, so the test decides when the device arrives. Each Frame steps the engine and then
 * updates the backend, and RecordingStream keeps every buffer the backend writes for the asserts
 * to read.
 */
using SmashHeat.Engine.Raylib;

namespace SmashHeat.Game.Tests.Window;

/// <summary>
/// The sound device opens on a worker while the game starts. The device here is a stand-in
/// that records what it is sent (the real one is the sound server's); the engine, its sources
/// and the mixer are the real ones.
/// </summary>
[Collection("Engine")]
public sealed class AudioBackendTests : IDisposable
{
    /// <summary>
    /// One constant sample value makes the clip's part of a recorded buffer easy to tell from the
    /// silence after it.
    /// </summary>
    private const float Level = 0.5f;

    private readonly HeadlessRunner _runner = new();
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// Starts closed, so an opener that waits on it holds its worker until a test calls Set; after
    /// that it stays open.
    /// </summary>
    private readonly ManualResetEventSlim _gate = new();
    private readonly RecordingStream _device = new();

    public AudioBackendTests()
    {
        // The reset comes before the listener is created, since a reset afterwards could clear the
        // scene the test needs.
        StaticState.ResetAll();
        Log.AddSink(_log);
        new GameObject("Ears").AddComponent<AudioListener>();
    }

    public void Dispose()
    {
        // Opening the gate first lets an opener still waiting after a failed assert finish instead
        // of holding its thread.
        _gate.Set();
        Log.RemoveSink(_log);
        StaticState.ResetAll();
    }

    [Fact]
    public void Frames_run_while_the_device_opens_and_a_sound_started_meanwhile_is_heard_from_its_start()
    {
        var source = Source();
        var backend = new RaylibAudioBackend(() =>
        {
            _gate.Wait();
            return AudioOpening.Opened(_device);
        });
        backend.Init();
        // The gate is still closed and nothing has been scheduled to open it, so an Init or Update
        // that waited here would hang the test.
        for (var i = 0; i < 5; i++)
        {
            Frame(backend);
        }

        Assert.True(backend.opening);
        Assert.False(backend.isActive);
        Assert.Empty(_device.buffers);

        // A 20 ms sound while the device is still opening: the frame waits for the device.
        var clip = Steady(0.02f);
        source.PlayOneShot(clip);
        // The opening must come from another thread and be scheduled first, because the Frame
        // below blocks this one until the device is there.
        _ = Task.Delay(50).ContinueWith(_ => _gate.Set());
        Frame(backend);

        Assert.True(backend.isActive);
        Assert.True(_device.playing);
        var first = _device.buffers[0];
        // A mono clip sample becomes two equal floats in the interleaved output, hence the
        // doubling. At a rate of 48000, 0.02 s would be 960 samples and so the first 1920 floats.
        // Starting the slice at zero proves that nothing was cut from the sound's beginning.
        Assert.All(first[..(clip.samples * 2)], s => Assert.Equal(Level, s, 4));
        Assert.All(first[(clip.samples * 2)..], s => Assert.Equal(0f, s));

        // The stream begins with two free buffers and a single Frame fills both. PlayOut frees
        // one, so the next Frame may write just one more, making three.
        Assert.Equal(2, _device.buffers.Count);
        _device.PlayOut();
        Frame(backend);
        Assert.Equal(3, _device.buffers.Count);
        backend.Shutdown();
        Assert.True(_device.disposed);
    }

    [Fact]
    public void A_quiet_start_does_not_wait_for_the_device()
    {
        var backend = new RaylibAudioBackend(() =>
        {
            _gate.Wait();
            return AudioOpening.Opened(_device);
        });
        backend.Init();
        Frame(backend);
        Assert.True(backend.opening);

        _gate.Set();
        // Nothing is playing, so frames do not wait and the worker may finish at any moment; the
        // test keeps running frames until the backend turns active, for ten seconds at most.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            Frame(backend);
            return backend.isActive;
        }, TimeSpan.FromSeconds(10)));
        Assert.True(_device.playing);
        backend.Shutdown();
    }

    /// <summary>
    /// Each row holds the opener's behaviour, then the expected severity and log line. For "throws"
    /// the backend itself builds the line from the exception's type and message.
    /// </summary>
    public static TheoryData<string, LogSeverity, string> Failures => new()
    {
        { "no device", LogSeverity.Information, "Audio: no sound device; playing silently." },
        { "no stream", LogSeverity.Warning, "Audio: the output stream did not open; playing silently." },
        { "throws", LogSeverity.Warning, "Audio: the device did not open (InvalidOperationException: driver gone); playing silently." },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_device_that_does_not_open_leaves_the_game_playing_silently(string kind, LogSeverity severity, string line)
    {
        var backend = new RaylibAudioBackend(() => kind switch
        {
            "throws" => throw new InvalidOperationException("driver gone"),
            "no device" => AudioOpening.Silent(LogSeverity.Information, "Audio: no sound device; playing silently."),
            _ => AudioOpening.Silent(LogSeverity.Warning, "Audio: the output stream did not open; playing silently."),
        });
        var source = Source();
        source.clip = Steady(0.5f);
        // Looping keeps the half-second clip from ending by itself, so isPlaying still holds after
        // 30 frames.
        source.loop = true;
        source.Play();
        backend.Init();

        for (var i = 0; i < 30; i++)
        {
            Frame(backend);
        }

        Assert.False(backend.opening);
        Assert.False(backend.isActive);
        Assert.True(source.isPlaying);
        Assert.Equal(30, Time.frameCount);
        // Assert.Single demands exactly one matching entry, so a failure logged again on later
        // frames would break the test.
        var said = Assert.Single(_log.Entries, e => e.Message.StartsWith("Audio:", StringComparison.Ordinal));
        Assert.Equal((severity, line), (said.Severity, said.Message));
        backend.Shutdown();
    }

    [Fact]
    public void Closing_while_the_device_opens_waits_for_it_and_closes_it()
    {
        var backend = new RaylibAudioBackend(() =>
        {
            _gate.Wait();
            return AudioOpening.Opened(_device);
        });
        backend.Init();
        // Scheduled before Shutdown, which blocks this thread until the opener has returned its
        // stream.
        _ = Task.Delay(50).ContinueWith(_ => _gate.Set());

        backend.Shutdown();

        Assert.True(_device.disposed);
        // The recording stream never sets playing back to false, so this proves that Play was not
        // called at all.
        Assert.False(_device.playing);
        Assert.False(backend.isActive);
    }

    /// <summary>
    /// The engine steps first, so the backend's update sees the sources as this frame left them.
    /// </summary>
    private void Frame(RaylibAudioBackend backend)
    {
        _runner.Step();
        backend.Update();
    }

    private static AudioSource Source()
    {
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        // A source is heard only when the test starts it, which keeps the quiet start quiet.
        source.playOnAwake = false;
        return source;
    }

    /// <summary>A mono clip holding one level for <paramref name="seconds"/>, at the mix's own rate.</summary>
    private static AudioClip Steady(float seconds)
    {
        // Sharing the mix's rate gives one clip sample per output frame, so recorded floats can be
        // compared without resampling.
        var samples = new float[(int)(seconds * RaylibAudioBackend.SampleRate)];
        Array.Fill(samples, Level);
        return AudioClip.Create("Steady", samples, 1, RaylibAudioBackend.SampleRate);
    }

    /// <summary>Takes two buffers at the start, then one each time the test plays one out.</summary>
    private sealed class RecordingStream : IAudioStream
    {
        /// <summary>
        /// Counts the buffers the device could take now: Write lowers it, PlayOut raises it, and
        /// needsSamples is true while it is above zero.
        /// </summary>
        private int _free = 2;

        public List<float[]> buffers { get; } = new();

        public bool playing { get; private set; }

        public bool disposed { get; private set; }

        public int framesPerBuffer => 2048;

        public bool needsSamples => _free > 0;

        public void PlayOut() => _free++;

        public void Write(ReadOnlySpan<float> interleavedStereo)
        {
            _free--;
            // The span is valid only during the call, so its samples are copied to be checked
            // later.
            buffers.Add(interleavedStereo.ToArray());
        }

        public void Play() => playing = true;

        public void Dispose() => disposed = true;
    }
}
