using System.Globalization;
using Tarvex.Manager;

/// <summary>
/// The game's analytics front and its once-per-start day check: the current time from a time
/// server's daytime service, compared with the last checked day in the preference store.
/// The query runs on a worker thread with a time-out, so no frame waits for the network;
/// its answer is applied on the main thread when it arrives, and only then does the manager
/// count as initialized. A successful check records the day for the next start; a refused
/// connection, a silent server or a reply that cannot be read is logged and changes nothing.
/// </summary>
public sealed class AnalyticsManager : Manager<AnalyticsManager>
{
    public const string AppStartEvent_Key = "AppStartEvent";
    public const string LastCheckedDay_Key = "LastCheckedDay";
    public const string DesignedEvent = "designed";
    public const int ReplyDateOffset = 7;
    public const string ReplyDateFormat = "yy-MM-dd HH:mm:ss";

    private static string? _lastCheckedDay;
    private static bool _todayIsTheNextDay;

    /// <summary>The daytime port; the service's own unless a scene names another.</summary>
    public int DaytimePort = DaytimeClient.DaytimePort;

    [NonSerialized] private Task<DaytimeClient.Answer>? _query;

    static AnalyticsManager() => StaticState.Register(static () =>
    {
        _lastCheckedDay = null;
        _todayIsTheNextDay = false;
    });

    /// <summary>The last checked day: decimal text of a 64-bit serialized date-time.</summary>
    public static string? LastCheckedDay => _lastCheckedDay;

    /// <summary>True when the time server's time is past the end of the last checked day.</summary>
    public static bool TodayIsTheNextDay => _todayIsTheNextDay;

    /// <summary>Records the start of the application and sends the day check off; it initializes when the answer is in.</summary>
    public override void Init()
    {
        SendDesignedEvent(AppStartEvent_Key);
        _query = DaytimeClient.QueryAsync(DesktopSettings.DaytimeServer, DaytimePort, DaytimeClient.DefaultTimeout);
    }

    public static void MixTrack(string eventName)
    {
    }

    public static void MixTrack(string eventName, IReadOnlyDictionary<string, object>? args) => Log.Info("Track data: " + eventName);

    /// <summary>A designed event: logged and recorded as a "designed" line of the analytics record.</summary>
    public static void SendDesignedEvent(string eventId, float? data = null)
    {
        Log.Info(data is { } value ? $"Designed event: {eventId} = {value.ToString(CultureInfo.InvariantCulture)}" : "Designed event: " + eventId);
        AnalyticsLog.Append(DesignedEvent, w =>
        {
            w.WriteString("eventId", eventId);
            if (data is { } v)
            {
                w.WriteNumber("value", v);
            }
        });
    }

    /// <summary>
    /// The time in a daytime reply as local time: the 17 characters from position 7, read as
    /// "yy-MM-dd HH:mm:ss" in UTC. A reply that is too short or not in that form is logged
    /// with its error and gives null.
    /// </summary>
    public static DateTime? ParseReply(string reply)
    {
        try
        {
            var stamp = reply.Substring(ReplyDateOffset, ReplyDateFormat.Length);
            var utc = DateTime.ParseExact(stamp, ReplyDateFormat, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
            Log.Info("Response: " + reply);
            return utc.ToLocalTime();
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or FormatException)
        {
            Log.Warning("Exception: " + e.Message + "\nStackTrace: " + e.StackTrace);
            return null;
        }
    }

    /// <summary>
    /// The day check for a known current time: compares with the stored day, logs "Day passed"
    /// or "Still today" and records <paramref name="now"/> as the day checked last.
    /// </summary>
    public static void CheckDay(DateTime now)
    {
        var stored = PlayerPrefs.GetString(LastCheckedDay_Key, "");
        var last = now;
        if (stored.Length > 0)
        {
            if (long.TryParse(stored, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary) && TryRestore(binary, out var restored))
            {
                last = restored;
            }
            else
            {
                Log.Warning($"\"{LastCheckedDay_Key}\" holds \"{stored}\", not a stored day; this start counts as the first.");
            }
        }

        _todayIsTheNextDay = last.Date.AddDays(1) < now;
        Log.Info(_todayIsTheNextDay ? "Day passed" : "Still today");
        _lastCheckedDay = now.ToBinary().ToString(CultureInfo.InvariantCulture);
        PlayerPrefs.SetString(LastCheckedDay_Key, _lastCheckedDay);
    }

    protected override void Update()
    {
        if (_query is not { IsCompleted: true } query)
        {
            return;
        }

        _query = null;
        var answer = query.Result;
        var now = answer.Reply is { } reply ? ParseReply(reply) : null;
        if (now is { } time)
        {
            CheckDay(time);
        }
        else
        {
            Log.Warning("Day check failed: " + (answer.Failure ?? "the reply could not be read") + "; nothing changed");
        }

        base.Init();
    }

    private static bool TryRestore(long binary, out DateTime day)
    {
        try
        {
            day = DateTime.FromBinary(binary).ToLocalTime();
            return true;
        }
        catch (ArgumentException)
        {
            day = default;
            return false;
        }
    }
}
