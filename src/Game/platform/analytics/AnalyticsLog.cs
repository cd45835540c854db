using System.Globalization;
using System.Text;
using System.Text.Json;

/// <summary>
/// The local record of what the publisher's services and the analytics service would send:
/// one JSON object per line in "analytics.jsonl" in the data directory. Each line has the
/// time ("time", UTC, ISO 8601) and the event name ("event"), then the event's own fields.
/// A line that cannot be written is dropped and the game goes on; the first of a run of such
/// failures is reported in the log and to the storage alarm (a full disk is shown once).
/// </summary>
public static class AnalyticsLog
{
    public const string FileName = "analytics.jsonl";

    private static readonly JsonWriterOptions WriterOptions = new() { Indented = false };

    private static bool _failing;

    static AnalyticsLog() => StaticState.Register(static () =>
    {
        LinesWritten = 0;
        _failing = false;
    });

    /// <summary>Lines appended since launch.</summary>
    public static int LinesWritten { get; private set; }

    /// <summary>Full path of the record file.</summary>
    public static string FilePath => PersistentData.GetPath(FileName);

    /// <summary>Appends one event; <paramref name="fields"/> writes its own members into the open object.</summary>
    public static bool Append(string eventName, Action<Utf8JsonWriter>? fields = null)
    {
        string line;
        using (var buffer = new MemoryStream())
        {
            using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
            {
                writer.WriteStartObject();
                writer.WriteString("time", DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
                writer.WriteString("event", eventName);
                fields?.Invoke(writer);
                writer.WriteEndObject();
            }

            line = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        }

        string path;
        try
        {
            path = FilePath;
        }
        catch (ArgumentException e)
        {
            Log.Error($"Analytics event \"{eventName}\" could not be recorded: {e.Message}");
            return false;
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n", new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            LinesWritten++;
            if (_failing)
            {
                _failing = false;
                StorageAlarm.Resolve(path);
            }

            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            if (!_failing)
            {
                _failing = true;
                Log.Error($"Analytics event \"{eventName}\" could not be recorded in \"{path}\": {e.Message}");
                StorageAlarm.Report(path, e);
            }

            return false;
        }
    }
}
