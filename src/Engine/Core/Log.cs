/*
 * Passes each diagnostic message to the registered sinks, in the order they were added. Info,
 * Warning and Error all go through Write, which builds one entry and hands it to the sinks while
 * holding the lock that also guards the list. The class owns its sinks: removing or clearing them
 * disposes those that implement IDisposable.
 */
namespace SmashHeat.Engine;

public enum LogSeverity
{
    Information,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogSeverity Severity, string Message);

/// <summary>Receives every line written to <see cref="Log"/>.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>The engine's diagnostic log: three severities, any number of sinks.</summary>
public static class Log
{
    private static readonly List<ILogSink> Sinks = new();
    private static readonly object Gate = new();

    static Log() => StaticState.Register(ClearSinks);

    public static void Info(string message) => Write(LogSeverity.Information, message);

    public static void Warning(string message) => Write(LogSeverity.Warning, message);

    public static void Error(string message) => Write(LogSeverity.Error, message);

    public static void Write(LogSeverity severity, string message)
    {
        var entry = new LogEntry(severity, message);
        // The lock is held during the sink calls, so RemoveSink on another thread cannot dispose a
        // sink while it writes.
        lock (Gate)
        {
            for (var i = 0; i < Sinks.Count; i++)
            {
                Sinks[i].Write(entry);
            }
        }
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Add(sink);
        }
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
        {
            Sinks.Remove(sink);
            (sink as IDisposable)?.Dispose();
        }
    }

    private static void ClearSinks()
    {
        lock (Gate)
        {
            foreach (var sink in Sinks)
            {
                (sink as IDisposable)?.Dispose();
            }

            Sinks.Clear();
        }
    }
}
