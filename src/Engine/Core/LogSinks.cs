namespace SmashHeat.Engine;

/// <summary>Writes log lines of at least <see cref="Minimum"/> severity to the console (information to stdout, the rest to stderr).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public ConsoleLogSink(LogSeverity minimum = LogSeverity.Information) => Minimum = minimum;

    /// <summary>Lines below this severity are left to the other sinks.</summary>
    public LogSeverity Minimum { get; }

    public void Write(in LogEntry entry)
    {
        if (entry.Severity < Minimum)
        {
            return;
        }

        var writer = entry.Severity == LogSeverity.Information ? Console.Out : Console.Error;
        writer.WriteLine(Format(entry));
    }

    /// <summary>The console form of one line: "[severity] message".</summary>
    public static string Format(in LogEntry entry) => $"[{Label(entry.Severity)}] {entry.Message}";

    internal static string Label(LogSeverity severity) => severity switch
    {
        LogSeverity.Warning => "warning",
        LogSeverity.Error => "error",
        _ => "info",
    };
}

/// <summary>Keeps log lines in memory so tests can assert on them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries)
            {
                return _entries.ToArray();
            }
        }
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries)
        {
            _entries.Add(entry);
        }
    }

    public bool Contains(string text, LogSeverity? severity = null)
    {
        foreach (var entry in Entries)
        {
            if ((severity is null || entry.Severity == severity) && entry.Message.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public void Clear()
    {
        lock (_entries)
        {
            _entries.Clear();
        }
    }
}
