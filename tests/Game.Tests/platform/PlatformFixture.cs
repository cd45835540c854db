using SmashHeat.Engine.UI;

namespace SmashHeat.Game.Tests.Platform;

/// <summary>
/// A fresh launch for each test: every static reset, a temporary data directory with a real
/// preference store, the log captured, a headless runner; <see cref="Restart"/> starts the
/// next launch with the same files.
/// </summary>
public sealed class PlatformFixture : IDisposable
{
    public PlatformFixture()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "smashheat-platform-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Launch();
    }

    public string DataPath { get; }

    public MemoryLogSink Logs { get; } = new();

    public HeadlessRunner Runner { get; } = new();

    public string AnalyticsPath => Path.Combine(DataPath, AnalyticsLog.FileName);

    /// <summary>Ends this launch (the store commits and closes) and starts the next one on the same data.</summary>
    public void Restart()
    {
        Runner.Step();
        Launch();
    }

    public bool Logged(string text, LogSeverity? severity = null) => Logs.Contains(text, severity);

    public int CountLogged(string message)
    {
        var n = 0;
        foreach (var entry in Logs.Entries)
        {
            if (entry.Message == message)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The analytics record's lines, parsed.</summary>
    public List<System.Text.Json.JsonElement> AnalyticsLines()
    {
        var lines = new List<System.Text.Json.JsonElement>();
        if (!File.Exists(AnalyticsPath))
        {
            return lines;
        }

        foreach (var line in File.ReadAllLines(AnalyticsPath))
        {
            if (line.Length > 0)
            {
                lines.Add(System.Text.Json.JsonDocument.Parse(line).RootElement.Clone());
            }
        }

        return lines;
    }

    /// <summary>Presses and releases the real pointer over <paramref name="target"/>, one frame each.</summary>
    public void Click(GameObject target) => Click(Runner, target);

    /// <summary>Presses and releases the real pointer over <paramref name="target"/>, one frame each of <paramref name="runner"/>.</summary>
    public static void Click(HeadlessRunner runner, GameObject target)
    {
        runner.Step();
        Assert.True(UiAutomation.IsShown(target, out var why), $"\"{target.name}\" cannot be clicked: {why}.");
        Input.SetPointerPosition(UiAutomation.ScreenCenter(target));
        runner.Step();
        Input.SetMouseButton(0, true);
        runner.Step();
        Input.SetMouseButton(0, false);
        runner.Step();
    }

    public void Click(Component target) => Click(target.gameObject);

    public void Dispose()
    {
        StaticState.ResetAll();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void Launch()
    {
        StaticState.ResetAll();
        DataDirectory.Path = DataPath;
        Log.AddSink(Logs);
    }
}
