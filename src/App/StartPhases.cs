using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SmashHeat.App;

/// <summary>
/// Where the time to the first frame goes: the runtime's own start (process start to
/// <c>Main</c>), then each phase the executable marks as it ends (set-up, window, scene), and
/// the first frame itself. Read by <c>--frame-times</c>.
/// </summary>
public static class StartPhases
{
    private static readonly DateTime ProcessStart = Process.GetCurrentProcess().StartTime;
    private static readonly List<(string Name, double EndMs)> Marks = new(8);

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => (DateTime.Now - ProcessStart).TotalMilliseconds;

    /// <summary>Ends the phase <paramref name="name"/> now; the first mark also ends the runtime's start.</summary>
    public static void Mark(string name)
    {
        lock (Marks)
        {
            Marks.Add((name, Now));
        }
    }

    /// <summary>"runtime 80, set-up 40, window 210, scene 420, first frame 150" (milliseconds), up to <paramref name="firstFrameEndMs"/>.</summary>
    public static string Describe(double firstFrameEndMs)
    {
        var text = new StringBuilder();
        var last = 0.0;
        lock (Marks)
        {
            foreach (var (name, end) in Marks)
            {
                Append(text, name, end - last);
                last = end;
            }
        }

        Append(text, "first frame", firstFrameEndMs - last);
        return text.ToString();
    }

    private static void Append(StringBuilder text, string name, double ms)
    {
        if (text.Length > 0)
        {
            text.Append(", ");
        }

        text.Append(name).Append(' ').Append(Math.Max(0.0, ms).ToString("0", CultureInfo.InvariantCulture));
    }
}
