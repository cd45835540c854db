using Tarvex.Manager;

/// <summary>
/// The crash and hit sounds the wrecks play, and a source for one-shot sounds. Without
/// configured clips it uses the synthesised ones.
/// </summary>
public sealed class AudioManager : Manager<AudioManager>, IWreckSounds
{
    public AudioSource? Source;

    private AudioClip? _crashSound;
    private List<AudioClip>? _hitSoundList;

    public AudioClip? CrashSound
    {
        get => _crashSound;
        set => _crashSound = value;
    }

    public List<AudioClip>? HitSoundList
    {
        get => _hitSoundList;
        set => _hitSoundList = value;
    }

    IReadOnlyList<AudioClip>? IWreckSounds.HitSoundList => _hitSoundList;

    /// <summary>Plays <paramref name="clip"/> once on <see cref="Source"/>, over whatever plays.</summary>
    public void PlaySound(AudioClip? clip)
    {
        if (clip is null || Source is null)
        {
            return;
        }

        Source.PlayOneShot(clip);
    }

    protected override void Awake()
    {
        Source ??= GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        _crashSound ??= SoundSynth.Crash();
        _hitSoundList ??= new List<AudioClip>(SoundSynth.Hits());
    }
}
