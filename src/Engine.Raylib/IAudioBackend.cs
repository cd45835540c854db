namespace SmashHeat.Engine.Raylib;

/// <summary>
/// Sound output driven by <see cref="RaylibRunner"/>: <see cref="Init"/> once the window is
/// open, <see cref="Update"/> after every frame, <see cref="Shutdown"/> before the window
/// closes. Without an audio device an implementation stays silent instead of failing.
/// </summary>
public interface IAudioBackend
{
    void Init();

    void Update();

    void Shutdown();
}
