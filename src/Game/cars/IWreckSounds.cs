/// <summary>
/// Where wrecks take their hit and crash sounds from. The game's audio manager implements
/// it; a wreck looks it up in the scene when it needs a sound and stays silent without one.
/// </summary>
public interface IWreckSounds
{
    AudioClip? CrashSound { get; }

    IReadOnlyList<AudioClip>? HitSoundList { get; }
}
