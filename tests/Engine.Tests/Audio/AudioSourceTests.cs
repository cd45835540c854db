/*
 * Checks when an AudioSource counts as playing and how far its clip has moved, by stepping a
 * headless engine loop and reading isPlaying, time and oneShotCount. Source supplies a fresh
 * speaker, Tone a constant clip of known length, and the runner is then stepped by whole frames,
 * so each expected value is a frame count divided by 64. Pause, time scale and log sinks are
 * global, which is why the constructor resets static state before each test.
 */
namespace SmashHeat.Engine.Tests.Audio;

/// <summary>
/// xUnit doesn't run tests of one collection in parallel, which matters because they share the
/// engine's static state.
/// </summary>
[Collection("Engine")]
public sealed class AudioSourceTests
{
    // Exact in binary, so clip ends fall on frame boundaries.
    private const float Frame = 1f / 64f;
    /// <summary>
    /// 1024 samples per second make 16 samples per frame of 1/64 s, so a 0.25 s clip is 256 samples
    /// and lasts 16 frames.
    /// </summary>
    private const int Rate = 1024;
    private readonly HeadlessRunner _runner = new(Frame);

    public AudioSourceTests() => StaticState.ResetAll();

    /// <summary>
    /// 0.25 s is 16 frames and 0.5 s is 32, so each length is checked one frame before its end and
    /// on the frame that reaches it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 15, true)]
    [InlineData(0.25f, 16, false)]
    [InlineData(0.5f, 31, true)]
    [InlineData(0.5f, 32, false)]
    public void One_shot_ends_after_its_length(float seconds, int frames, bool expectedPlaying)
    {
        var source = Source();

        source.PlayOneShot(Tone(seconds));
        _runner.Step(frames);

        Assert.Equal(expectedPlaying, source.isPlaying);
    }

    [Fact]
    public void One_shots_overlap_and_the_oldest_gives_way_when_all_slots_sound()
    {
        var source = Source();
        source.PlayOneShot(Tone(0.25f));
        _runner.Step(8);
        source.PlayOneShot(Tone(0.25f));
        Assert.Equal(2, source.oneShotCount);

        // The first tone has now had its 16 frames and is gone; the second began 8 frames later
        // and has 8 left.
        _runner.Step(8);
        Assert.Equal(1, source.oneShotCount);
        _runner.Step(8);
        Assert.False(source.isPlaying);

        // No frame runs inside this loop, so no tone can end by itself and the count can only be
        // held down by the slot limit.
        for (var i = 0; i < AudioSource.MaxOneShots + 3; i++)
        {
            source.PlayOneShot(Tone(1f));
        }

        Assert.Equal(AudioSource.MaxOneShots, source.oneShotCount);
    }

    /// <summary>
    /// Playing time is the clip length divided by the pitch: 0.5 s at pitch 2 ends after 16 frames,
    /// at pitch 0.5 after 64. The looping case runs 200 frames, past six ends of the clip.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 31, true)]
    [InlineData(false, 1f, 32, false)]
    [InlineData(false, 2f, 15, true)]
    [InlineData(false, 2f, 16, false)]
    [InlineData(false, 0.5f, 63, true)]
    [InlineData(true, 1f, 200, true)]
    public void Clip_plays_at_its_pitch_and_loops_or_ends(bool loop, float pitch, int frames, bool expectedPlaying)
    {
        var source = Source();
        source.clip = Tone(0.5f);
        source.loop = loop;
        source.pitch = pitch;

        source.Play();
        _runner.Step(frames);

        Assert.Equal(expectedPlaying, source.isPlaying);
    }

    [Fact]
    public void Looping_clip_time_wraps()
    {
        var source = Source();
        source.clip = Tone(0.5f);
        source.loop = true;
        source.Play();

        _runner.Step(40);

        // 40 frames are 0.625 s, one full pass of 0.5 s and 0.125 s into the next.
        Assert.Equal(40 * Frame - 0.5f, source.time, 5);
    }

    [Fact]
    public void Global_pause_stops_time_and_resuming_carries_on()
    {
        var source = Source();
        source.PlayOneShot(Tone(0.25f));
        _runner.Step(10);

        // 10 of the 16 frames are used up. The 100 paused frames must not count, and isPlaying
        // stays true meanwhile, unlike after Pause on the source itself.
        AudioListener.pause = true;
        _runner.Step(100);
        Assert.True(source.isPlaying);

        AudioListener.pause = false;
        _runner.Step(5);
        Assert.True(source.isPlaying);
        _runner.Step(1);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Pausing_a_source_holds_its_place()
    {
        var source = Source();
        source.clip = Tone(0.5f);
        source.Play();
        _runner.Step(16);

        source.Pause();
        _runner.Step(50);
        Assert.False(source.isPlaying);
        Assert.Equal(0.25f, source.time, 5);

        source.UnPause();
        Assert.True(source.isPlaying);
        _runner.Step(16);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Playback_follows_real_time_not_slow_motion()
    {
        var source = Source();
        source.PlayOneShot(Tone(0.25f));
        // If playback used scaled time, 16 frames would move it on by only 0.025 s and the tone
        // would still sound.
        Time.timeScale = 0.1f;

        _runner.Step(16);

        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Deactivating_stops_and_reactivating_plays_on_awake_again()
    {
        var source = Source();
        source.clip = Tone(0.5f);
        source.playOnAwake = true;
        // The source is already active and playOnAwake was set only now, so switching the object
        // off and on is what starts the clip.
        source.gameObject.SetActive(false);
        source.gameObject.SetActive(true);
        _runner.Step(8);
        Assert.True(source.isPlaying);

        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.gameObject.SetActive(true);
        _runner.Step(24);

        // 24 frames from the start give 0.375 s. Had the clip resumed after its earlier 8 frames,
        // it would have reached 32 and ended.
        Assert.True(source.isPlaying);
        Assert.Equal(0.375f, source.time, 5);
    }

    [Fact]
    public void Playing_an_inactive_source_warns_and_does_nothing()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        var source = Source();
        source.gameObject.SetActive(false);

        source.clip = Tone(0.5f);
        source.Play();
        source.PlayOneShot(Tone(0.5f));

        Assert.False(source.isPlaying);
        // Play and PlayOneShot are both refused, yet the pair must leave exactly one warning.
        Assert.Single(log.Entries, e => e.Severity == LogSeverity.Warning);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one()
    {
        var source = Source();
        source.clip = Tone(0.5f);
        source.loop = true;
        source.Play();

        // An equal tone, but a new instance, so this counts as a change. The old clip loops and
        // would not have stopped by itself.
        source.clip = Tone(0.5f);

        Assert.False(source.isPlaying);
        source.Play();
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Copies_keep_settings_but_not_playback()
    {
        var source = Source();
        source.clip = Tone(0.5f);
        // With playOnAwake off, a playing copy could only mean that playback state was copied
        // along with the settings.
        source.playOnAwake = false;
        source.volume = 0.3f;
        source.pitch = 1.5f;
        source.Play();

        var copy = Object.Instantiate(source.gameObject).GetComponent<AudioSource>()!;

        Assert.Same(source.clip, copy.clip);
        Assert.Equal(0.3f, copy.volume);
        Assert.Equal(1.5f, copy.pitch);
        Assert.False(copy.isPlaying);
    }

    private static AudioSource Source()
    {
        var go = new GameObject("Speaker");
        var source = go.AddComponent<AudioSource>();
        // Leaves playback to the calls and settings of the test itself.
        source.playOnAwake = false;
        return source;
    }

    /// <summary>A constant tone of exactly <paramref name="seconds"/> at a rate that makes the length exact.</summary>
    internal static AudioClip Tone(float seconds, float level = 0.5f)
    {
        // The cast drops a fraction of a sample, so lengths should be multiples of 1/1024 s to
        // stay exact.
        var data = new float[(int)(seconds * Rate)];
        Array.Fill(data, level);
        return AudioClip.Create("Tone", data, 1, Rate);
    }
}
