/*
 * Mixes AudioSources into a buffer by calling AudioMixer.Mix directly, without an audio device,
 * and checks the resulting samples. The buffers are interleaved stereo, so frame i lies at 2 * i
 * (left) and 2 * i + 1 (right), and a buffer of 800 values holds 400 frames. Most tests create a
 * listener and a source as game objects, start the source and then mix. The mixer finds both
 * without being handed them, so objects left from another test would be heard too.
 */
namespace SmashHeat.Engine.Tests.Audio;

/// <summary>
/// Keeps the class from running in parallel with others of the collection. The listener's pause,
/// volume and channel settings are static, so another test could change them in the middle of a
/// mix.
/// </summary>
[Collection("Engine")]
public sealed class AudioMixerTests
{
    /// <summary>
    /// Clips made at this rate and mixed at it advance one sample per frame at pitch 1, which makes
    /// the expected frame counts easy to work out.
    /// </summary>
    private const int Rate = 1024;

    public AudioMixerTests() => StaticState.ResetAll();

    /// <summary>
    /// One way each to set up the scene for the audibility test. A value that needs more than the
    /// common setup has its own case in the switch there.
    /// </summary>
    public enum Condition
    {
        Playing,
        NoListener,
        ListenerDisabled,
        Muted,
        GlobalPause,
        GlobalPauseIgnored,
        SourcePaused,
        MasterVolumeZero,
        Suspended,
        SuspendedWhileIgnoringPause,
        OwnChannelZero,
        OtherChannelZero,
    }

    /// <summary>
    /// The source plays in all cases and one condition is changed afterwards. The pairs show the
    /// limits of a setting: ignoreListenerPause exempts a source from the global pause and from
    /// suspension, and a channel volume of 0 silences only sources on that channel.
    /// </summary>
    [Theory]
    [InlineData(Condition.Playing, true)]
    [InlineData(Condition.NoListener, false)]
    [InlineData(Condition.ListenerDisabled, false)]
    [InlineData(Condition.Muted, false)]
    [InlineData(Condition.GlobalPause, false)]
    [InlineData(Condition.GlobalPauseIgnored, true)]
    [InlineData(Condition.SourcePaused, false)]
    [InlineData(Condition.MasterVolumeZero, false)]
    [InlineData(Condition.Suspended, false)]
    [InlineData(Condition.SuspendedWhileIgnoringPause, true)]
    [InlineData(Condition.OwnChannelZero, false)]
    [InlineData(Condition.OtherChannelZero, true)]
    public void Mix_is_heard_only_when_a_listener_hears_an_unpaused_unmuted_source(Condition condition, bool audible)
    {
        // Stays null for NoListener alone, so the later use with "!" in the ListenerDisabled case
        // is valid.
        var listener = condition == Condition.NoListener ? null : new GameObject("Ears").AddComponent<AudioListener>();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = AudioSourceTests.Tone(1f);
        source.loop = true;
        source.Play();
        switch (condition)
        {
            case Condition.ListenerDisabled:
                listener!.enabled = false;
                break;
            case Condition.Muted:
                source.mute = true;
                break;
            case Condition.GlobalPause:
                AudioListener.pause = true;
                break;
            case Condition.GlobalPauseIgnored:
                AudioListener.pause = true;
                source.ignoreListenerPause = true;
                break;
            case Condition.SourcePaused:
                source.Pause();
                break;
            case Condition.MasterVolumeZero:
                AudioListener.volume = 0f;
                break;
            case Condition.Suspended:
                AudioListener.suspended = true;
                break;
            case Condition.SuspendedWhileIgnoringPause:
                AudioListener.suspended = true;
                source.ignoreListenerPause = true;
                break;
            case Condition.OwnChannelZero:
                source.channel = AudioChannel.Music;
                AudioListener.SetChannelVolume(AudioChannel.Music, 0f);
                break;
            case Condition.OtherChannelZero:
                source.channel = AudioChannel.Music;
                AudioListener.SetChannelVolume(AudioChannel.Effects, 0f);
                break;
        }

        var buffer = new float[256];
        AudioMixer.Mix(buffer, Rate);

        Assert.Equal(audible, buffer.Any(v => v != 0f));
    }

    [Fact]
    public void Mixing_with_no_sources_systems_or_device_is_silent_and_safe()
    {
        var buffer = new float[64];
        // Starts with ones so that the test notices a mixer that leaves the buffer alone or adds
        // to it; with nothing to play, Mix must still write zeros.
        Array.Fill(buffer, 1f);

        AudioMixer.Mix(buffer, Rate);
        // A rate of 0 and an empty buffer must be accepted without an exception, such as one from
        // a division by the rate.
        AudioMixer.Mix(buffer, 0);
        AudioMixer.Mix(Span<float>.Empty, Rate);

        Assert.All(buffer, v => Assert.Equal(0f, v));
    }

    /// <summary>
    /// The clip has 100 samples, and pitch is the number of samples passed per frame: 2 gives 100 /
    /// 2 = 50 sounding frames, 0.5 gives 200. A looping clip fills all 400 frames of the buffer.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 100)]
    [InlineData(2f, false, 50)]
    [InlineData(0.5f, false, 200)]
    [InlineData(1f, true, 400)]
    public void Pitch_resamples_and_a_clip_played_once_falls_silent_at_its_end(float pitch, bool loop, int expectedSoundingFrames)
    {
        new GameObject("Ears").AddComponent<AudioListener>();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        // A constant level makes interpolated samples equal to the stored ones, so each sounding
        // frame must be exactly 0.5 * volume 0.5 = 0.25. At pitch 0.5 this includes the last one,
        // at position 99.5, which may not fade towards silence.
        source.clip = AudioClip.Create("Hundred", Enumerable.Repeat(0.5f, 100).ToArray(), 1, Rate);
        source.pitch = pitch;
        source.loop = loop;
        source.volume = 0.5f;
        source.Play();

        var buffer = new float[800];
        AudioMixer.Mix(buffer, Rate);

        var sounding = 0;
        for (var i = 0; i < 400; i++)
        {
            if (buffer[i * 2] != 0f)
            {
                Assert.Equal(0.25f, buffer[i * 2], 4);
                Assert.Equal(buffer[i * 2], buffer[i * 2 + 1]);
                sounding++;
            }
        }

        Assert.Equal(expectedSoundingFrames, sounding);
    }

    [Fact]
    public void One_shots_add_up_pan_splits_and_the_sum_is_limited()
    {
        new GameObject("Ears").AddComponent<AudioListener>();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        // Full right: the left channel must be exactly 0 and the right one gets the undiminished
        // sum.
        source.panStereo = 1f;
        var loud = AudioSourceTests.Tone(1f, 0.8f);
        // One-shots need no clip on the source, and the second does not cut off the first.
        source.PlayOneShot(loud);
        source.PlayOneShot(loud, 0.5f);

        var buffer = new float[8];
        AudioMixer.Mix(buffer, Rate);

        Assert.Equal(0f, buffer[0]);
        Assert.Equal(1f, buffer[1]); // 0.8 + 0.4, limited to full scale
    }

    /// <summary>
    /// The ramp's value tells the position in the clip: sample i is i / 64. A mixer that lost or
    /// repeated a frame between two calls would show a wrong value at the join.
    /// </summary>
    [Fact]
    public void Successive_mixes_continue_where_the_last_one_stopped()
    {
        new GameObject("Ears").AddComponent<AudioListener>();
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.playOnAwake = false;
        var ramp = new float[64];
        for (var i = 0; i < ramp.Length; i++)
        {
            ramp[i] = i / 64f;
        }

        source.clip = AudioClip.Create("Ramp", ramp, 1, Rate);
        source.Play();

        var first = new float[40];
        var second = new float[40];
        AudioMixer.Mix(first, Rate);
        AudioMixer.Mix(second, Rate);

        // 40 values are 20 frames, so index 38 is the left sample of frame 19, the last of the
        // first buffer. The second buffer must begin with frame 20.
        Assert.Equal(19 / 64f, first[38], 5);
        Assert.Equal(20 / 64f, second[0], 5);
    }
}
