using System.Globalization;

/// <summary>
/// Says once per run whether a new day has begun since the day it last recorded, by the time
/// in a web server's "date" header rather than the device clock, and records the day when it
/// has. The request runs off the main thread: <see cref="Poll"/> on the main thread picks up
/// the answer. Without an answer nothing is recorded and the next check asks again.
/// </summary>
public static class TimeChecker
{
    public const string LastSavedDate_Key = "TimeChecker:LastSavedDay";

    /// <summary>The preference holding the time server's address.</summary>
    public const string Server_Key = "TimeChecker:Server";

    /// <summary>The public web server asked when none is set: any server's "date" header will do.</summary>
    public const string PublicServer = "http://www.google.com/";

    /// <summary>
    /// The time server asked when none is set. Test runs point it at a dead local port so a
    /// machine on the network pays no bonus in the middle of a test.
    /// </summary>
    public static string DefaultServer { get; set; } = PublicServer;

    public const int DateWasntBeenChecked = -1;
    public const string HeaderPattern = "ddd, dd MMM yyyy HH:mm:ss 'GMT'";

    /// <summary>How the recorded day is written: the same in every language.</summary>
    public const string DayPattern = "yyyy-MM-dd";

    private static DateTime _lastSavedDate = DateTime.MinValue;
    private static int _itsANewDay = DateWasntBeenChecked;
    private static Task<DateTime>? _request;

    static TimeChecker() => StaticState.Register(static () =>
    {
        _lastSavedDate = DateTime.MinValue;
        _itsANewDay = DateWasntBeenChecked;
        _request = null;
    });

    /// <summary>True once the check found a new day; false before an answer, after a failed one, or on the same day.</summary>
    public static bool ItsANewDay => _itsANewDay == 1;

    /// <summary>-1 not checked yet, 0 the same day, 1 a new day.</summary>
    public static int ItsANewDayState => _itsANewDay;

    /// <summary>Whether a request is out.</summary>
    public static bool Checking => _request is not null;

    /// <summary>The server asked: the stored setting, or the default.</summary>
    public static string Server
    {
        get => PlayerPrefs.GetString(Server_Key, DefaultServer);
        set => PlayerPrefs.SetString(Server_Key, value);
    }

    /// <summary>The recorded day; the minimum value when none (or an unreadable one) is recorded, so the first check finds a new day.</summary>
    public static DateTime LastSavedDate
    {
        get
        {
            if (_lastSavedDate != DateTime.MinValue)
            {
                return _lastSavedDate;
            }

            var text = PlayerPrefs.GetString(LastSavedDate_Key, "");
            if (text.Length > 0 && DateTime.TryParseExact(text, DayPattern, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                _lastSavedDate = day;
            }
            else if (text.Length > 0)
            {
                Log.Warning("TimeChecker: the recorded day \"" + text + "\" cannot be read; it counts as none.");
            }

            return _lastSavedDate;
        }
    }

    /// <summary>Sends the request unless one is out or the run already has its answer.</summary>
    public static void BeginCheck()
    {
        if (_request is not null || _itsANewDay != DateWasntBeenChecked)
        {
            return;
        }

        if (!Uri.TryCreate(Server, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
        {
            Log.Error("TimeChecker: \"" + Server + "\" is not a web address; the day cannot be checked.");
            return;
        }

        Log.Info("TimeChecker: asking " + server + " for the date");
        _request = Task.Run(() => GetNistTime(server));
    }

    /// <summary>
    /// On the main thread: takes the answer once it is in, decides whether a new day began and
    /// records it. The result is the check's state (-1 while waiting or after a failure).
    /// </summary>
    public static int Poll()
    {
        var request = _request;
        if (request is null || !request.IsCompleted)
        {
            return _itsANewDay;
        }

        _request = null;
        if (!request.IsCompletedSuccessfully)
        {
            var reason = request.Exception?.InnerException?.Message ?? "no answer in time";
            // Without network this is the usual outcome, and the game goes on without the bonus.
            Log.Warning("TimeChecker: the time server gave no usable date (" + reason + "); the day is checked again at the next start.");
            return _itsANewDay;
        }

        var now = request.Result;
        var last = LastSavedDate;
        if (IsNewDay(now, last))
        {
            _itsANewDay = 1;
            _lastSavedDate = now.Date;
            PlayerPrefs.SetString(LastSavedDate_Key, now.ToString(DayPattern, CultureInfo.InvariantCulture));
            Log.Info("TimeChecker: a new day: " + now.ToString(DayPattern, CultureInfo.InvariantCulture));
        }
        else
        {
            _itsANewDay = 0;
            Log.Info("TimeChecker: still " + last.ToString(DayPattern, CultureInfo.InvariantCulture));
        }

        return _itsANewDay;
    }

    /// <summary>A later calendar day than the recorded one (local dates).</summary>
    public static bool IsNewDay(DateTime now, DateTime last) => now.Date > last.Date;

    /// <summary>The server's time in local time; throws when there is no answer or no readable "date" header.</summary>
    public static async Task<DateTime> GetNistTime(Uri server)
    {
        var header = await WebDateClient.FetchDateHeader(server).ConfigureAwait(false) ?? throw new FormatException("the reply has no date header");
        return DateTimeFromString(header).ToLocalTime();
    }

    /// <summary>An HTTP date ("Thu, 17 Dec 2026 08:05:09 GMT") as a UTC time; a <see cref="FormatException"/> for anything else.</summary>
    public static DateTime DateTimeFromString(string text) =>
        DateTime.ParseExact(text.Trim(), HeaderPattern, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
}
