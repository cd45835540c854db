namespace SmashHeat.Engine.Raylib;

/// <summary>
/// Plays the engine's mix through an output stream. Opening a sound device can take a good
/// part of a second on a desktop's sound server, so <see cref="Init"/> opens it on a worker
/// while the window opens, and the main thread takes the stream over after the first frame
/// that finds the worker done, or that has a sound to play: that frame waits for the device,
/// so no sound runs on unheard. Without a device the game plays silently, with one line in
/// the log.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Func<AudioOpening> _open;
    private Task<AudioOpening>? _opening;
    private IAudioStream? _stream;
    private float[] _buffer = Array.Empty<float>();

    public RaylibAudioBackend()
        : this(RaylibAudioStream.Open)
    {
    }

    /// <summary>A backend whose device <paramref name="open"/> opens (run on a worker).</summary>
    public RaylibAudioBackend(Func<AudioOpening> open) => _open = open;

    /// <summary>True once a device is open and sound is going out.</summary>
    public bool isActive => _stream is not null;

    /// <summary>The sample rate the mix is made at.</summary>
    public const int SampleRate = RaylibAudioStream.SampleRate;

    public bool opening => _opening is not null;

    public void Init() => _opening ??= Task.Run(_open);

    public void Update()
    {
        if (_stream is not null)
        {
            Fill();
        }
        else if (_opening is { } opening && (opening.IsCompleted || AudioMixer.anyPlaying))
        {
            // Something is to be heard: wait for the device rather than let the sound run on unheard.
            TakeOver(play: true);
        }
    }

    public void Shutdown()
    {
        if (_opening is not null)
        {
            // A device must not be closed while it opens.
            TakeOver(play: false);
        }

        _stream?.Dispose();
        _stream = null;
    }

    /// <summary>The hand-over point: the worker's result becomes the main thread's (waiting for it if need be).</summary>
    private void TakeOver(bool play)
    {
        var opening = _opening!;
        _opening = null;
        AudioOpening result;
        try
        {
            result = opening.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            result = AudioOpening.Silent(LogSeverity.Warning, $"Audio: the device did not open ({e.GetType().Name}: {e.Message}); playing silently.");
        }

        if (result.stream is not { } stream)
        {
            Log.Write(result.severity, result.message);
            return;
        }

        _stream = stream;
        _buffer = new float[stream.framesPerBuffer * 2];
        if (play)
        {
            Fill();
            stream.Play();
        }
    }

    /// <summary>Tops up every stream buffer that has been played out.</summary>
    private void Fill()
    {
        var stream = _stream!;
        for (var guard = 0; guard < 2 && stream.needsSamples; guard++)
        {
            AudioMixer.Mix(_buffer, SampleRate);
            stream.Write(_buffer);
        }
    }
}
