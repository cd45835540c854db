using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace SmashHeat.Engine.Raylib;

/// <summary>
/// Plays the engine's mix through one Raylib audio stream (stereo, 32-bit float). The
/// stream is refilled from <see cref="AudioMixer"/> on the main thread after each frame.
/// When no device opens (a display server without sound), every call is a silent no-op.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    public const int SampleRate = 44100;

    /// <summary>Frames per stream buffer: about 46 ms, two of them queued, enough for frame rates down to ~22 per second.</summary>
    public const int FramesPerBuffer = 2048;

    private readonly float[] _buffer = new float[FramesPerBuffer * 2];
    private AudioStream _stream;
    private bool _deviceOpen;
    private bool _streamOpen;

    /// <summary>True once a device is open and sound is going out.</summary>
    public bool isActive => _streamOpen;

    public void Init()
    {
        if (_deviceOpen)
        {
            return;
        }

        try
        {
            // A missing sound device is expected (virtual displays): the one line below says so,
            // the library's own warnings would only look like failures.
            AlsaErrorSilencer.Install();
            Rl.SetTraceLogLevel(TraceLogLevel.Error);
            Rl.InitAudioDevice();
            Rl.SetTraceLogLevel(TraceLogLevel.Warning);
            if (!Rl.IsAudioDeviceReady())
            {
                Log.Info("Audio: no sound device; playing silently.");
                return;
            }

            _deviceOpen = true;
            Rl.SetAudioStreamBufferSizeDefault(FramesPerBuffer);
            _stream = Rl.LoadAudioStream(SampleRate, 32, 2);
            if (!Rl.IsAudioStreamValid(_stream))
            {
                Log.Warning("Audio: the output stream did not open; playing silently.");
                return;
            }

            _streamOpen = true;
            Fill();
            Rl.PlayAudioStream(_stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Warning($"Audio: {e.Message}; playing silently.");
            _deviceOpen = false;
        }
    }

    public void Update()
    {
        if (_streamOpen)
        {
            Fill();
        }
    }

    public void Shutdown()
    {
        if (_streamOpen)
        {
            Rl.StopAudioStream(_stream);
            Rl.UnloadAudioStream(_stream);
            _streamOpen = false;
        }

        if (_deviceOpen)
        {
            Rl.CloseAudioDevice();
            _deviceOpen = false;
        }
    }

    /// <summary>Tops up every stream buffer that has been played out.</summary>
    private unsafe void Fill()
    {
        for (var guard = 0; guard < 2 && Rl.IsAudioStreamProcessed(_stream); guard++)
        {
            AudioMixer.Mix(_buffer, SampleRate);
            fixed (float* samples = _buffer)
            {
                Rl.UpdateAudioStream(_stream, samples, FramesPerBuffer);
            }
        }
    }
}
