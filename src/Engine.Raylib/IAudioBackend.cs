namespace SmashHeat.Engine.Raylib;

/// <summary>
/// Sound output driven by <see cref="RaylibRunner"/>: <see cref="Init"/> as the window starts
/// to open (the device may open on a worker meanwhile), <see cref="Update"/> after every
/// frame, <see cref="Shutdown"/> before the window closes. Without an audio device an
/// implementation stays silent instead of failing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>True from <see cref="Init"/> until the device is open, or known to be missing.</summary>
    bool opening { get; }

    void Init();

    void Update();

    void Shutdown();
}
