using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SmashHeat.Engine.Raylib;

/// <summary>
/// The raylib sound device and one stream on it (stereo, 32-bit float). <see cref="Open"/>
/// touches only raylib's audio half, so it may run on a worker while the window opens; the
/// stream is then fed from the main thread.
/// </summary>
public sealed unsafe class RaylibAudioStream : IAudioStream
{
    public const int SampleRate = 44100;

    /// <summary>Frames per stream buffer: about 46 ms, two of them queued, enough for frame rates down to ~22 per second.</summary>
    public const int FramesPerBuffer = 2048;

    private AudioStream _stream;
    private bool _disposed;

    private RaylibAudioStream(AudioStream stream) => _stream = stream;

    public int framesPerBuffer => FramesPerBuffer;

    public bool needsSamples => !_disposed && Rl.IsAudioStreamProcessed(_stream);

    /// <summary>
    /// Opens the device and the stream. A missing device is expected (virtual displays): the
    /// caller logs the one line; the library's own warnings would only look like failures, so
    /// its log level is left at errors by whoever starts this.
    /// </summary>
    public static AudioOpening Open()
    {
        try
        {
            AlsaErrorSilencer.Install();
            Rl.InitAudioDevice();
            if (!Rl.IsAudioDeviceReady())
            {
                return AudioOpening.Silent(LogSeverity.Information, "Audio: no sound device; playing silently.");
            }

            Rl.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
            var stream = Rl.LoadAudioStream(SampleRate, 32, 2);
            if (!Rl.IsAudioStreamValid(stream))
            {
                Rl.CloseAudioDevice();
                return AudioOpening.Silent(LogSeverity.Warning, "Audio: the output stream did not open; playing silently.");
            }

            return AudioOpening.Opened(new RaylibAudioStream(stream));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return AudioOpening.Silent(LogSeverity.Warning, $"Audio: {e.Message}; playing silently.");
        }
    }

    public void Write(ReadOnlySpan<float> interleavedStereo)
    {
        fixed (float* samples = interleavedStereo)
        {
            Rl.UpdateAudioStream(_stream, samples, interleavedStereo.Length / 2);
        }
    }

    public void Play() => Rl.PlayAudioStream(_stream);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Rl.StopAudioStream(_stream);
        Rl.UnloadAudioStream(_stream);
        Rl.CloseAudioDevice();
    }
}
