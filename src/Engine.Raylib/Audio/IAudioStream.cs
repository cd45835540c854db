namespace SmashHeat.Engine.Raylib;

/// <summary>An open sound output: takes the mix in buffers of stereo 32-bit floats, as the device plays them out.</summary>
public interface IAudioStream : IDisposable
{
    /// <summary>Frames (left and right pairs) in one buffer.</summary>
    int framesPerBuffer { get; }

    /// <summary>True while the device has a played-out buffer to refill.</summary>
    bool needsSamples { get; }

    /// <summary>Queues one buffer of <see cref="framesPerBuffer"/> frames.</summary>
    void Write(ReadOnlySpan<float> interleavedStereo);

    void Play();
}
