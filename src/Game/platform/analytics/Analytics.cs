using System.Globalization;

/// <summary>
/// The analytics service's front: progression events (a stage of play started, completed or
/// failed, named by up to three progression names), recorded as "progression" lines in the
/// analytics record.
/// </summary>
public static class Analytics
{
    public const string ProgressionEvent = "progression";
    public const string DeathProgression = "death";

    /// <summary>Sends one progression event; the second and third names are optional.</summary>
    public static void NewProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null)
    {
        ArgumentNullException.ThrowIfNull(progression01);
        AnalyticsLog.Append(ProgressionEvent, w =>
        {
            w.WriteString("status", StatusName(status));
            w.WriteString("progression01", progression01);
            if (progression02 is not null)
            {
                w.WriteString("progression02", progression02);
            }

            if (progression03 is not null)
            {
                w.WriteString("progression03", progression03);
            }
        });
    }

    /// <summary>A level number as a progression name: five digits with leading zeros (7 → "00007").</summary>
    public static string LevelName(int level) => level.ToString("00000", CultureInfo.InvariantCulture);

    /// <summary>The crash of the player's car on a level: status fail, "death", the level's five-digit name.</summary>
    public static void SendCrashEvent(int level) =>
        NewProgressionEvent(ProgressionStatus.Fail, DeathProgression, LevelName(level));

    public static string StatusName(ProgressionStatus status) => status switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };
}
