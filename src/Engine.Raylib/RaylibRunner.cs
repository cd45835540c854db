using System.Diagnostics;

namespace SmashHeat.Engine.Raylib;

/// <summary>
/// Runs the engine in a window: each frame feeds input, steps <see cref="EngineLoop.Frame"/>
/// with the real time that passed (aiming at <see cref="Time.targetFrameRate"/>, 60 by
/// default) and draws through <see cref="RaylibRenderer"/>, until the window is closed or
/// the game calls <see cref="Application.Quit"/>. With <see cref="MinFrameTime"/> frames
/// follow each other as fast as they are drawn and each is at least that long in game time.
/// </summary>
public sealed class RaylibRunner : IDisposable
{
    private int _appliedFrameRate = int.MinValue;
    private int _appliedWindowRevision;
    private bool _quietWhileAudioOpens;
    private bool _disposed;

    /// <summary>
    /// Starts opening <paramref name="audio"/> (null runs silent), opens the window meanwhile
    /// and installs the renderer as the engine's.
    /// </summary>
    public RaylibRunner(RaylibWindowOptions? options = null, IAudioBackend? audio = null)
    {
        // A missing sound device is expected (virtual displays) and the backend says so in one
        // line; the library's own warnings about it would only look like failures.
        _quietWhileAudioOpens = audio is not null;
        Raylib_cs.Raylib.SetTraceLogLevel(_quietWhileAudioOpens ? Raylib_cs.TraceLogLevel.Error : Raylib_cs.TraceLogLevel.Warning);
        Audio = audio;
        audio?.Init();
        try
        {
            RaylibWindow.Open(options);
        }
        catch
        {
            audio?.Shutdown();
            throw;
        }

        Renderer = new RaylibRenderer();
        Renderer.Initialize();
        EngineLoop.Renderer = Renderer;
    }

    public RaylibRenderer Renderer { get; }

    /// <summary>Sound output, if any: updated after every frame, shut down on dispose.</summary>
    public IAudioBackend? Audio { get; }

    public int framesRun { get; private set; }

    /// <summary>
    /// Null paces frames by the clock. Set, no frame waits for the frame-rate cap and each
    /// advances the game by this many seconds, or by the real time it took when that is
    /// longer: a scripted run plays faster than real time where the machine draws quicker
    /// than that, and never slower than the clock where it does not.
    /// </summary>
    public float? MinFrameTime { get; set; }

    /// <summary>
    /// Runs frames until the window closes, the game quits, or <paramref name="maxFrames"/>
    /// frames ran (0 = no limit). With <paramref name="screenshotPath"/>, the last frame is
    /// saved there as a PNG. Returns false if the screenshot could not be written.
    /// </summary>
    public bool Run(int maxFrames = 0, string? screenshotPath = null)
    {
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var first = true;
        while (!RaylibWindow.shouldClose && !Application.isQuitRequested && (maxFrames <= 0 || framesRun < maxFrames))
        {
            var now = clock.Elapsed;
            var delta = first ? 1f / 60f : (float)(now - last).TotalSeconds;
            last = now;
            first = false;
            if (screenshotPath is not null && maxFrames > 0 && framesRun == maxFrames - 1)
            {
                Renderer.RequestScreenshot(screenshotPath);
            }

            Step(GameTime(delta));
        }

        if (screenshotPath is not null && (maxFrames <= 0 || framesRun < maxFrames))
        {
            // Closed or quit before the frame count: draw once more to have something to save.
            Renderer.RequestScreenshot(screenshotPath);
            Step(GameTime((float)(clock.Elapsed - last).TotalSeconds));
        }

        return screenshotPath is null || Renderer.lastScreenshotSaved;
    }

    private float GameTime(float realTime) => MinFrameTime is { } least ? MathF.Max(least, realTime) : realTime;

    /// <summary>One frame: window size, input, the engine frame (which draws), audio.</summary>
    public void Step(float deltaTime)
    {
        var frameRate = MinFrameTime is null ? Time.targetFrameRate : 0;
        if (_appliedFrameRate != frameRate)
        {
            _appliedFrameRate = frameRate;
            Raylib_cs.Raylib.SetTargetFPS(Math.Max(0, frameRate));
        }

        if (_appliedWindowRevision != WindowSettings.revision)
        {
            _appliedWindowRevision = WindowSettings.revision;
            RaylibWindow.Apply();
        }

        RaylibWindow.SyncScreenSize();
        Application.ReportFocus(RaylibWindow.focused);
        RaylibInput.Feed();
        EngineLoop.Frame(deltaTime);
        if (Audio is { } audio)
        {
            audio.Update();
            if (_quietWhileAudioOpens && !audio.opening)
            {
                _quietWhileAudioOpens = false;
                Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
            }
        }

        framesRun++;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Audio?.Shutdown();

        if (ReferenceEquals(EngineLoop.Renderer, Renderer))
        {
            EngineLoop.Renderer = null;
        }

        Renderer.Dispose();
        RaylibWindow.Close();
    }
}
