using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace SmashHeat.App;

/// <summary>
/// Where the time to the first frame goes: the runtime's own start (process start to
/// <c>Main</c>), then each phase the executable marks as it ends (set-up, window, GL work
/// done ahead, content, scene, the first frame's update), and the first frame's drawing. Read
/// by <c>--frame-times</c>.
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

    /// <summary>"runtime 50, set-up 60, window 230, GL ahead 90, content 30, scene 150, first update 250, first draw 60" (milliseconds), up to <paramref name="firstFrameEndMs"/>.</summary>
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

        Append(text, "first draw", firstFrameEndMs - last);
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
