using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SmashHeat.App;

/// <summary>
/// Measures frames for <c>--frame-times</c>: the time from the end of one frame to the end
/// of the next, with the frame rate unlimited, each tagged with the game state it ended in.
/// The file gets one "milliseconds state" line per frame and a summary of the racing frames
/// and of the time from the process start to the end of the first frame.
/// </summary>
public sealed class FrameTimeRecorder : EngineSystem
{
    private readonly string _path;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<(double Ms, GameState State)> _frames = new(1 << 16);
    private double _last = -1;
    private double _firstFrameMs = -1;
    private bool _firstUpdateMarked;

    private FrameTimeRecorder(string path) => _path = path;

    public override int Order => int.MaxValue;

    public static FrameTimeRecorder Install(string path)
    {
        var recorder = new FrameTimeRecorder(path);
        EngineLoop.AddSystem(recorder);
        return recorder;
    }

    /// <summary>The first frame's game work (starts, steps, updates, layout) ends where its drawing begins.</summary>
    public override void PreRender()
    {
        if (_firstFrameMs < 0 && !_firstUpdateMarked)
        {
            _firstUpdateMarked = true;
            StartPhases.Mark("first update");
        }
    }

    public override void EndOfFrame()
    {
        // Measured frames must not wait for a frame-rate cap.
        Time.targetFrameRate = 0;
        var now = _clock.Elapsed.TotalMilliseconds;
        if (_firstFrameMs < 0)
        {
            _firstFrameMs = StartPhases.Now;
        }

        if (_last >= 0)
        {
            _frames.Add((now - _last, GameStateManager.State));
        }

        _last = now;
    }

    /// <summary>The recorded frames, and the 50th, 95th and 99th percentiles of the racing ones.</summary>
    public void Write()
    {
        var text = new StringBuilder();
        var racing = new List<double>();
        foreach (var (ms, state) in _frames)
        {
            text.Append(ms.ToString("0.000", CultureInfo.InvariantCulture)).Append(' ').Append(state).Append('\n');
            if (state == GameState.GameProcess)
            {
                racing.Add(ms);
            }
        }

        racing.Sort();
        var summary = racing.Count == 0
            ? "racing frames: 0"
            : string.Create(CultureInfo.InvariantCulture, $"racing frames: {racing.Count}, p50 {Percentile(racing, 0.50):0.00} ms, p95 {Percentile(racing, 0.95):0.00} ms, p99 {Percentile(racing, 0.99):0.00} ms, max {racing[^1]:0.00} ms");
        summary += string.Create(CultureInfo.InvariantCulture, $"; first frame {_firstFrameMs:0} ms after the process started ({StartPhases.Describe(_firstFrameMs)})");
        text.Append("# ").Append(summary).Append('\n');
        File.WriteAllText(_path, text.ToString());
        Log.Info("Frame times: " + summary);
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
