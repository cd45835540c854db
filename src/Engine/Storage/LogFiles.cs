namespace SmashHeat.Engine;

/// <summary>The game's log file in the data directory.</summary>
public static class LogFiles
{
    public const string FileName = "SmashHeat.log";

    private static FileLogSink? _attached;

    static LogFiles() => StaticState.Register(() => _attached = null);

    /// <summary>Full path of the log file.</summary>
    public static string DefaultPath => DataDirectory.Combine(FileName);

    /// <summary>
    /// Sends the log to "SmashHeat.log" in the data directory, once. Null when the file cannot
    /// be opened; the failure goes to the sinks already attached and the game goes on.
    /// </summary>
    public static FileLogSink? AttachDefault()
    {
        if (_attached is not null)
        {
            return _attached;
        }

        try
        {
            _attached = new FileLogSink(DefaultPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Error($"The log file \"{DefaultPath}\" cannot be written: {e.Message}");
            return null;
        }

        Log.AddSink(_attached);
        return _attached;
    }

    /// <summary>Stops writing the log file and closes it.</summary>
    public static void Detach()
    {
        if (_attached is { } sink)
        {
            _attached = null;
            Log.RemoveSink(sink);
        }
    }
}
