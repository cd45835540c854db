namespace SmashHeat.Engine;

/// <summary>
/// Mixes every live source into interleaved stereo floats, for an audio backend to send
/// to the device. Silent while no listener is active; paused sources add nothing. Runs on
/// the main thread, between frames.
/// </summary>
public static class AudioMixer
{
    /// <summary>True while a listener is active and a live source plays: the next mix may be heard.</summary>
    public static bool anyPlaying
    {
        get
        {
            if (!AudioListener.anyListening || EngineLoop.FindSystem<AudioSystem>() is not { } system)
            {
                return false;
            }

            var sources = system.Sources;
            for (var i = 0; i < sources.Count; i++)
            {
                if (sources[i] is { isPlaying: true })
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Fills <paramref name="interleavedStereo"/> (left, right, left, …) with the next stretch of sound at <paramref name="sampleRate"/>.</summary>
    public static void Mix(Span<float> interleavedStereo, int sampleRate)
    {
        interleavedStereo.Clear();
        if (sampleRate <= 0 || !AudioListener.anyListening || EngineLoop.FindSystem<AudioSystem>() is not { } system)
        {
            return;
        }

        var master = AudioListener.volume;
        var sources = system.Sources;
        sources.BeginWalk();
        try
        {
            for (var i = 0; i < sources.Count; i++)
            {
                sources[i]?.MixInto(interleavedStereo, sampleRate, master);
            }
        }
        finally
        {
            sources.EndWalk();
        }

        for (var i = 0; i < interleavedStereo.Length; i++)
        {
            interleavedStereo[i] = Math.Clamp(interleavedStereo[i], -1f, 1f);
        }
    }
}
