using SmashHeat.Engine.UI;

/// <summary>
/// The platform's haptics. A desktop has no vibration motor, so each request is logged and
/// shown as a short flash around the screen's edge, stronger for stronger requests.
/// </summary>
public static class Haptics
{
    // Built once, so a request (brakes pulse ten times a second) allocates nothing.
    private static readonly string[] ImpactLines = { "Haptic impact: light", "Haptic impact: medium", "Haptic impact: heavy" };
    private static readonly string[] NotificationLines = { "Haptic notification: success", "Haptic notification: warning", "Haptic notification: error" };

    private static HapticPulse? _pulse;

    static Haptics() => StaticState.Register(static () =>
    {
        _pulse = null;
        RequestCount = 0;
        LastRequest = null;
        Requested = null;
        ShowPulse = true;
        LogRequests = true;
    });

    /// <summary>Requests made since launch.</summary>
    public static int RequestCount { get; private set; }

    /// <summary>The log line of the latest request, or null.</summary>
    public static string? LastRequest { get; private set; }

    /// <summary>Raised with the log line of every request.</summary>
    public static event Action<string>? Requested;

    /// <summary>Whether requests flash the screen.</summary>
    public static bool ShowPulse { get; set; } = true;

    /// <summary>Whether requests are written to the log (off for frame-allocation measurements: log sinks format lines).</summary>
    public static bool LogRequests { get; set; } = true;

    public static void Impact(HapticImpact strength) => Impact((int)strength);

    /// <summary>An impact of level 0 (light), 1 (medium) or 2 (heavy); other levels are taken as the nearest.</summary>
    public static void Impact(int level)
    {
        level = Math.Clamp(level, 0, 2);
        Request(ImpactLines[level], 0.25f + 0.2f * level);
    }

    public static void Notification(HapticNotification kind) => Notification((int)kind);

    /// <summary>A notification of kind 0 (success), 1 (warning) or 2 (error); other kinds are taken as the nearest.</summary>
    public static void Notification(int kind)
    {
        kind = Math.Clamp(kind, 0, 2);
        Request(NotificationLines[kind], 0.45f + 0.15f * kind);
    }

    private static void Request(string line, float strength)
    {
        RequestCount++;
        LastRequest = line;
        if (LogRequests)
        {
            Log.Info(line);
        }

        Requested?.Invoke(line);
        if (ShowPulse)
        {
            Pulse().Play(strength);
        }
    }

    private static HapticPulse Pulse()
    {
        if (_pulse is null || _pulse.IsDestroyed)
        {
            var canvas = PlatformCanvas.Create("HapticPulse", PlatformCanvas.PulseOrder);
            var frame = UiBuilder.CreateImage("Flash", canvas.transform, GeneratedSprites.Get("panel_outline"), new Color(1f, 1f, 1f, 0f));
            frame.type = ImageType.Sliced;
            frame.raycastTarget = false;
            frame.rectTransform.Stretch(-6f, -6f, -6f, -6f);
            _pulse = canvas.gameObject.AddComponent<HapticPulse>();
            _pulse.Flash = frame;
        }

        return _pulse;
    }
}
