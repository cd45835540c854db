/// <summary>The synthesised sounds every car shares, made once per run.</summary>
public static class CarSounds
{
    private static AudioClip? _idle;
    private static AudioClip? _rolling;
    private static AudioClip? _brakeSqueal;
    private static AudioClip? _crash;
    private static AudioClip[]? _hits;

    /// <summary>
    /// Registers a reset that drops the cached clips, so the next read synthesises them afresh. A
    /// new cached field must be cleared here as well, or it keeps its old clip.
    /// </summary>
    static CarSounds() => StaticState.Register(static () =>
    {
        _idle = null;
        _rolling = null;
        _brakeSqueal = null;
        _crash = null;
        _hits = null;
    });

    /// <summary>
    /// Synthesised on the first read, then the same clip is returned until the reset clears the
    /// field.
    /// </summary>
    public static AudioClip Idle => _idle ??= SoundSynth.EngineIdle();

    public static AudioClip Rolling => _rolling ??= SoundSynth.EngineRolling();

    public static AudioClip BrakeSqueal => _brakeSqueal ??= SoundSynth.BrakeSqueal();

    public static AudioClip Crash => _crash ??= SoundSynth.Crash();

    public static IReadOnlyList<AudioClip> Hits => _hits ??= SoundSynth.Hits();
}
