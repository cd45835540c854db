namespace SmashHeat.Engine;

/// <summary>
/// The ears of the scene. Sound is heard only while at least one listener is active and
/// enabled; <see cref="pause"/> holds every source (except those that ignore it) and
/// <see cref="volume"/> scales everything heard.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly LiveList<AudioListener> Live = new();
    private static bool _pause;
    private static bool _suspended;
    private static float _volume = 1f;
    private static readonly float[] ChannelVolumes = { 1f, 1f };

    static AudioListener() => StaticState.Register(static () =>
    {
        Live.Clear();
        _pause = false;
        _suspended = false;
        _volume = 1f;
        Array.Fill(ChannelVolumes, 1f);
    });

    /// <summary>Global pause: sources stop advancing and fall silent until it is cleared.</summary>
    public static bool pause
    {
        get => _pause;
        set => _pause = value;
    }

    /// <summary>
    /// A second hold beside <see cref="pause"/>, for a paused game: the player's sound switch
    /// keeps <see cref="pause"/> to itself, and clearing one never releases the other.
    /// </summary>
    public static bool suspended
    {
        get => _suspended;
        set => _suspended = value;
    }

    /// <summary>Master volume, 0 to 1.</summary>
    public static float volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Mathf.Clamp01(value) : 1f;
    }

    /// <summary>The level of one volume group, 0 to 1, applied on top of <see cref="volume"/>.</summary>
    public static float GetChannelVolume(AudioChannel channel) => (uint)channel < (uint)ChannelVolumes.Length ? ChannelVolumes[(int)channel] : 1f;

    public static void SetChannelVolume(AudioChannel channel, float level)
    {
        if ((uint)channel < (uint)ChannelVolumes.Length)
        {
            ChannelVolumes[(int)channel] = float.IsFinite(level) ? Mathf.Clamp01(level) : 1f;
        }
    }

    /// <summary>True while some listener is active and enabled.</summary>
    public static bool anyListening => Live.Count > 0;

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            Live.Add(this);
        }
        else
        {
            Live.Remove(this);
        }
    }
}
