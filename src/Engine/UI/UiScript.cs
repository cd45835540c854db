using System.Globalization;

namespace SmashHeat.Engine.UI;

public enum UiScriptOp
{
    Wait,
    WaitFrames,
    WaitFor,
    Press,
    Release,
    Move,
    Click,
    Drag,
    Swipe,
    Type,
    Key,
    Clipboard,
    Screenshot,
    AssertShown,
    AssertHidden,
    AssertText,
    Log,
    Quit,
}

/// <summary>Where a scripted pointer goes: an element by its path of names, or a window point.</summary>
public readonly struct UiScriptTarget
{
    private UiScriptTarget(string? path, Vector2 point, bool fraction)
    {
        this.path = path;
        this.point = point;
        this.fraction = fraction;
    }

    /// <summary>The element's path of object names, or null for a point.</summary>
    public string? path { get; }

    /// <summary>Window pixels from the top left, or fractions of the window when <see cref="fraction"/>.</summary>
    public Vector2 point { get; }

    public bool fraction { get; }

    public static UiScriptTarget Element(string path) => new(path, default, false);

    public static UiScriptTarget Point(Vector2 p, bool fraction = false) => new(null, p, fraction);

    public override string ToString() => path ?? (fraction ? $"{point.X * 100f}%,{point.Y * 100f}%" : $"{point.X},{point.Y}");
}

/// <summary>One line of a script.</summary>
public sealed record UiScriptCommand(int Line, UiScriptOp Op, UiScriptTarget Target = default, UiScriptTarget To = default, float Seconds = 0f, int Count = 0, string Text = "", Vector2 Direction = default, KeyCode[]? Keys = null);

/// <summary>
/// Scripted input for demos and end-to-end tests, one command a line (blank lines and lines
/// starting with # are skipped). Targets are element paths of object names
/// (<c>Gallery/Panel/OK</c>, quoted when they hold spaces) or window points
/// (<c>270,480</c> in pixels, <c>50%,25%</c> of the window).
/// <code>
/// wait 0.5                    seconds of real time
/// wait 3 frames
/// wait-for PATH [SECONDS]     until the element is shown (default time-out 5 s)
/// press TARGET                pointer there, button down
/// move TARGET [SECONDS]       pointer there (gliding over the time, button as it is)
/// release [TARGET]            button up (after moving there)
/// hold SECONDS                keep everything as it is (same as wait)
/// click TARGET                press and release on it
/// drag TARGET to TARGET [SECONDS]
/// swipe TARGET left|right|up|down [FRACTION] [SECONDS]   drag across the element (default 0.6 of its size)
/// type TEXT                   the rest of the line as typed characters (quotes optional)
/// key KEY[+KEY...]            e.g. key Return, key Ctrl+V, key Backspace
/// clipboard TEXT              what a paste inserts
/// screenshot FILE             the next drawn frame as a PNG
/// assert-shown PATH | assert-hidden PATH | assert-text PATH TEXT
/// log TEXT | quit
/// </code>
/// </summary>
public sealed class UiScript
{
    private UiScript(string name, List<UiScriptCommand> commands)
    {
        this.name = name;
        this.commands = commands;
    }

    public string name { get; }

    public IReadOnlyList<UiScriptCommand> commands { get; }

    /// <summary>Reads the script file; anything that keeps it from being a script fails with a <see cref="FormatException"/> saying what.</summary>
    public static UiScript Load(string path)
    {
        if (Directory.Exists(path))
        {
            throw new FormatException($"The script \"{path}\" is a directory, not a file.");
        }

        if (!File.Exists(path))
        {
            throw new FormatException($"The script \"{path}\" does not exist.");
        }

        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"The script \"{path}\" cannot be read: {e.Message}", e);
        }

        return Parse(text, Path.GetFileName(path));
    }

    /// <summary>Reads a script; a line it cannot read fails with a <see cref="FormatException"/> naming the line.</summary>
    public static UiScript Parse(string text, string name = "script")
    {
        var commands = new List<UiScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0 || line.StartsWith('#'))
            {
                continue;
            }

            if (HasBinary(line))
            {
                throw new FormatException($"{name} line {i + 1}: not text (a script is plain text, one command a line).");
            }

            try
            {
                commands.Add(ParseLine(i + 1, line));
            }
            catch (FormatException e)
            {
                throw new FormatException($"{name} line {i + 1}: {e.Message} (\"{Excerpt(line)}\")", e);
            }
        }

        return new UiScript(name, commands);
    }

    // Control characters other than tabs, or the replacement character of bytes that are not UTF-8.
    private static bool HasBinary(string line)
    {
        foreach (var c in line)
        {
            if ((char.IsControl(c) && c != '\t') || c == '\uFFFD')
            {
                return true;
            }
        }

        return false;
    }

    private static string Excerpt(string line) => line.Length <= 80 ? line : line[..77] + "...";

    private static UiScriptCommand ParseLine(int n, string line)
    {
        var space = line.IndexOf(' ');
        var verb = (space < 0 ? line : line[..space]).ToLowerInvariant();
        var rest = space < 0 ? "" : line[(space + 1)..].Trim();
        var words = Words(rest);
        switch (verb)
        {
            case "wait":
            case "hold":
                if (words.Count == 2 && words[1] is "frames" or "frame")
                {
                    return new UiScriptCommand(n, UiScriptOp.WaitFrames, Count: Int(words[0]));
                }

                Expect(words, 1, "a number of seconds, or a number and \"frames\"");
                return new UiScriptCommand(n, UiScriptOp.Wait, Seconds: Seconds(words[0]));
            case "wait-for":
                Expect(words, 1, 2, "an element path and an optional time-out");
                return new UiScriptCommand(n, UiScriptOp.WaitFor, UiScriptTarget.Element(words[0]), Seconds: words.Count > 1 ? Seconds(words[1]) : 5f);
            case "press":
                Expect(words, 1, "a target");
                return new UiScriptCommand(n, UiScriptOp.Press, Target(words[0]));
            case "release":
                Expect(words, 0, 1, "an optional target");
                return new UiScriptCommand(n, UiScriptOp.Release, words.Count > 0 ? Target(words[0]) : default, Count: words.Count);
            case "move":
                Expect(words, 1, 2, "a target and optional seconds");
                return new UiScriptCommand(n, UiScriptOp.Move, Target(words[0]), Seconds: words.Count > 1 ? Seconds(words[1]) : 0f);
            case "click":
                Expect(words, 1, "a target");
                return new UiScriptCommand(n, UiScriptOp.Click, Target(words[0]));
            case "drag":
                if (words.Count is < 3 or > 4 || words[1] != "to")
                {
                    throw new FormatException("expected: drag TARGET to TARGET [SECONDS]");
                }

                return new UiScriptCommand(n, UiScriptOp.Drag, Target(words[0]), Target(words[2]), Seconds: words.Count > 3 ? Seconds(words[3]) : 0.3f);
            case "swipe":
            {
                Expect(words, 2, 4, "a target, a direction, an optional fraction and seconds");
                var dir = words[1].ToLowerInvariant() switch
                {
                    "left" => new Vector2(-1f, 0f),
                    "right" => new Vector2(1f, 0f),
                    "up" => new Vector2(0f, -1f),
                    "down" => new Vector2(0f, 1f),
                    _ => throw new FormatException($"unknown direction \"{words[1]}\" (left, right, up or down)"),
                };
                var fraction = words.Count > 2 ? Number(words[2]) : 0.6f;
                var seconds = words.Count > 3 ? Seconds(words[3]) : 0.2f;
                return new UiScriptCommand(n, UiScriptOp.Swipe, Target(words[0]), Seconds: seconds, Direction: dir * fraction);
            }

            case "type":
                return new UiScriptCommand(n, UiScriptOp.Type, Text: Unquote(rest));
            case "key":
                Expect(words, 1, "a key such as Return or Ctrl+V");
                return new UiScriptCommand(n, UiScriptOp.Key, Keys: Keys(words[0]));
            case "clipboard":
                return new UiScriptCommand(n, UiScriptOp.Clipboard, Text: Unquote(rest));
            case "screenshot":
                Expect(words, 1, "a file name");
                return new UiScriptCommand(n, UiScriptOp.Screenshot, Text: words[0]);
            case "assert-shown":
                Expect(words, 1, "an element path");
                return new UiScriptCommand(n, UiScriptOp.AssertShown, UiScriptTarget.Element(words[0]));
            case "assert-hidden":
                Expect(words, 1, "an element path");
                return new UiScriptCommand(n, UiScriptOp.AssertHidden, UiScriptTarget.Element(words[0]));
            case "assert-text":
                if (words.Count < 2)
                {
                    throw new FormatException("expected: assert-text PATH TEXT");
                }

                return new UiScriptCommand(n, UiScriptOp.AssertText, UiScriptTarget.Element(words[0]), Text: Unquote(RestAfterFirstWord(rest)));
            case "log":
                return new UiScriptCommand(n, UiScriptOp.Log, Text: rest);
            case "quit":
                return new UiScriptCommand(n, UiScriptOp.Quit);
            default:
                throw new FormatException($"unknown command \"{verb}\"");
        }
    }

    /// <summary>Splits at spaces, keeping "quoted parts" together.</summary>
    private static List<string> Words(string s)
    {
        var words = new List<string>();
        var i = 0;
        while (i < s.Length)
        {
            while (i < s.Length && s[i] == ' ')
            {
                i++;
            }

            if (i >= s.Length)
            {
                break;
            }

            if (s[i] == '"')
            {
                var end = s.IndexOf('"', i + 1);
                if (end < 0)
                {
                    throw new FormatException("a quote is not closed");
                }

                words.Add(s[(i + 1)..end]);
                i = end + 1;
            }
            else
            {
                var end = s.IndexOf(' ', i);
                end = end < 0 ? s.Length : end;
                words.Add(s[i..end]);
                i = end;
            }
        }

        return words;
    }

    private static string RestAfterFirstWord(string s)
    {
        s = s.TrimStart();
        if (s.StartsWith('"'))
        {
            var end = s.IndexOf('"', 1);
            return end < 0 ? "" : s[(end + 1)..].Trim();
        }

        var space = s.IndexOf(' ');
        return space < 0 ? "" : s[(space + 1)..].Trim();
    }

    private static string Unquote(string s) => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    private static void Expect(List<string> words, int count, string what) => Expect(words, count, count, what);

    private static void Expect(List<string> words, int min, int max, string what)
    {
        if (words.Count < min || words.Count > max)
        {
            throw new FormatException($"expected {what}");
        }
    }

    private static UiScriptTarget Target(string word)
    {
        var comma = word.IndexOf(',');
        if (comma > 0 && !word.Contains('/'))
        {
            var xs = word[..comma];
            var ys = word[(comma + 1)..];
            var fraction = xs.EndsWith('%') && ys.EndsWith('%');
            if (fraction)
            {
                return UiScriptTarget.Point(new Vector2(Number(xs[..^1]) / 100f, Number(ys[..^1]) / 100f), fraction: true);
            }

            if (float.TryParse(xs, NumberStyles.Float, CultureInfo.InvariantCulture, out var x) &&
                float.TryParse(ys, NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
            {
                return UiScriptTarget.Point(new Vector2(x, y));
            }
        }

        return UiScriptTarget.Element(word);
    }

    private static float Number(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"\"{s}\" is not a number");

    private static float Seconds(string s)
    {
        var v = Number(s.EndsWith('s') ? s[..^1] : s);
        return v >= 0f ? v : throw new FormatException("a time cannot be negative");
    }

    private static int Int(string s) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v >= 0 ? v : throw new FormatException($"\"{s}\" is not a count");

    private static KeyCode[] Keys(string combo)
    {
        var parts = combo.Split('+');
        var keys = new KeyCode[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            keys[i] = p.ToLowerInvariant() switch
            {
                "ctrl" or "control" => KeyCode.LeftControl,
                "shift" => KeyCode.LeftShift,
                "alt" => KeyCode.LeftAlt,
                "enter" => KeyCode.Return,
                "esc" => KeyCode.Escape,
                "left" => KeyCode.LeftArrow,
                "right" => KeyCode.RightArrow,
                "up" => KeyCode.UpArrow,
                "down" => KeyCode.DownArrow,
                _ when p.Length == 1 && char.IsAsciiDigit(p[0]) => KeyCode.Alpha0 + (p[0] - '0'),
                _ => Enum.TryParse<KeyCode>(p, ignoreCase: true, out var k) && k != KeyCode.None ? k : throw new FormatException($"unknown key \"{p}\""),
            };
        }

        return keys;
    }
}
