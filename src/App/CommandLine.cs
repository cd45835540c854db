/*
 * Turns the argument array into a CommandLineOptions, or throws a CommandLineException whose
 * message Program.Main prints above the usage text. Parse walks the arguments once; each case
 * takes its option through Flag (no value) or Value (one value, which may move the loop index on),
 * and Count adds a number check. Rules that join two options wait until the loop is over, so the
 * order of options does not matter. A repeated option overwrites the earlier one.
 */
using System.Globalization;
using SmashHeat.Engine.Raylib;

namespace SmashHeat.App;

/// <summary>Reads the executable's flags; <c>--name value</c> and <c>--name=value</c> both work.</summary>
public static class CommandLine
{
    public const string Usage = """
        Usage: SmashHeat [options]
          (from the source tree: dotnet run --project src/App -- [options];
         the game's options go after the --)

          --headless          run without a window (fixed time step)
          --fast-forward FPS  frames uncapped, each 1/FPS s of game time or the real
                              time it took if longer (scripted runs, tests)
          --frames N          run N frames, then exit with 0
          --screenshot FILE   save the last frame as a PNG (needs the window)
          --data-dir DIR      keep saves, preferences and the log in DIR
          --seed N            fix the random numbers
          --scene NAME        start a named scene instead of the game
          --script FILE       play scripted input
          --simulate N        race N heats headless with a scripted player
          --player KIND       the scripted player of --simulate: careful (default), hold or random
          --size WxH          open the window this many pixels wide and high (540x960)
          --frame-times FILE  write each frame's time to FILE (frame rate unlimited)
          --msaa on|off|auto  smooth edges by multisampling (auto: off when drawn in software)
          --time-server URL   the web server whose date decides the daily bonus (kept)
          --dev               developer keys and the testing panel
          --no-ads            no simulated advertisements are ever available
          --verbose           every information line of the log on the console
          --help              print this text

        Without a display (Linux without DISPLAY or WAYLAND_DISPLAY) run it under
        xvfb-run -a, or pass --headless.
        """;

    // A tenth of a second a frame at most: well inside the engine's largest step (1/3 s), so game time keeps up.
    private const int MinFastForwardRate = 10;
    /// <summary>
    /// RunWindowed turns the rate into a minimum frame time of 1/rate, so 1000 gives 0.001 s. Both
    /// limits are themselves accepted.
    /// </summary>
    private const int MaxFastForwardRate = 1000;

    /// <summary>Parses <paramref name="args"/>; throws <see cref="CommandLineException"/> for anything it cannot run.</summary>
    public static CommandLineOptions Parse(IReadOnlyList<string> args)
    {
        // Options not given keep null, false or MsaaMode.Auto, which Program reads as "not asked
        // for".
        var o = new CommandLineOptions();
        // Value also advances i when it takes the next argument, so a separate value is not read
        // again as an option.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                var eq = arg.IndexOf('=');
                // At least one character must stand between the dashes and the "=": "--seed=5" has
                // eq 6 and splits into "--seed" and "5", while "--=5" has eq 2, stays whole and
                // ends as an unknown option. Only the first "=" splits, so a value may contain
                // more of them.
                if (eq > 2)
                {
                    inline = arg[(eq + 1)..];
                    arg = arg[..eq];
                }
            }

            // The match is case-sensitive: "--Seed" falls through to default.
            switch (arg)
            {
                case "--headless":
                    Flag(arg, inline);
                    o.headless = true;
                    break;
                case "--fast-forward":
                {
                    var text = Value(args, ref i, arg, inline, "frames per second");
                    // NumberStyles.None takes digits only, so "-60", "+60" and "60.5" fail, as
                    // does a number too large for int.
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var rate) || rate < MinFastForwardRate || rate > MaxFastForwardRate)
                    {
                        throw new CommandLineException($"--fast-forward needs frames per second from {MinFastForwardRate} to {MaxFastForwardRate}, not \"{text}\".");
                    }

                    o.fastForwardRate = rate;
                    break;
                }

                case "--dev":
                    Flag(arg, inline);
                    o.dev = true;
                    break;
                case "--no-ads":
                    Flag(arg, inline);
                    o.noAds = true;
                    break;
                case "--verbose":
                    Flag(arg, inline);
                    o.verbose = true;
                    break;
                case "--player":
                {
                    var text = Value(args, ref i, arg, inline, "careful, hold or random");
                    // The message and Usage spell the names out by hand, so a new player in
                    // SimulatedPlayer has to be added to both.
                    if (!SimulatedPlayer.IsKnown(text))
                    {
                        throw new CommandLineException($"--player needs careful, hold or random, not \"{text}\".");
                    }

                    o.player = text;
                    break;
                }

                case "--help":
                case "-h":
                    Flag(arg, inline);
                    o.help = true;
                    break;
                case "--frames":
                    o.frames = Count(arg, Value(args, ref i, arg, inline, "a number of frames"));
                    break;
                case "--simulate":
                    o.simulate = Count(arg, Value(args, ref i, arg, inline, "a number of heats"));
                    break;
                case "--seed":
                {
                    var text = Value(args, ref i, arg, inline, "a whole number");
                    // A leading sign is allowed here, and Value lets "-5" through because it has a
                    // single dash. Seed 0 is valid and differs from null, which leaves the random
                    // numbers unseeded.
                    if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        throw new CommandLineException($"--seed needs a whole number, not \"{text}\".");
                    }

                    o.seed = seed;
                    break;
                }

                case "--screenshot":
                    o.screenshot = Value(args, ref i, arg, inline, "a file name");
                    break;
                case "--data-dir":
                    o.dataDir = Value(args, ref i, arg, inline, "a directory");
                    break;
                case "--scene":
                    // The name cannot be looked up yet because scenes are registered after
                    // parsing; Program.Main reports an unknown one.
                    o.scene = Value(args, ref i, arg, inline, "a scene name");
                    break;
                case "--script":
                    o.script = Value(args, ref i, arg, inline, "a file name");
                    break;
                case "--frame-times":
                    o.frameTimes = Value(args, ref i, arg, inline, "a file name");
                    break;
                case "--msaa":
                {
                    var text = Value(args, ref i, arg, inline, "on, off or auto");
                    o.msaa = text.ToLowerInvariant() switch
                    {
                        "on" => MsaaMode.On,
                        "off" => MsaaMode.Off,
                        "auto" => MsaaMode.Auto,
                        _ => throw new CommandLineException($"--msaa needs on, off or auto, not \"{text}\"."),
                    };
                    break;
                }

                case "--time-server":
                    var url = Value(args, ref i, arg, inline, "a web address");
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var server) || (server.Scheme != Uri.UriSchemeHttp && server.Scheme != Uri.UriSchemeHttps))
                    {
                        throw new CommandLineException($"--time-server needs an http:// or https:// address, not \"{url}\".");
                    }

                    o.timeServer = url;
                    break;
                case "--size":
                {
                    var text = Value(args, ref i, arg, inline, "a size such as 720x1280");
                    var x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
                    // "720x1280" gives x = 3, w = 720 and h = 1280. The test x <= 0 catches both a
                    // missing "x" (-1) and a missing width (0), and must come first because the
                    // slices depend on it.
                    if (x <= 0 || !int.TryParse(text[..x], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(text[(x + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 200 || h < 200 || w > 8192 || h > 8192)
                    {
                        throw new CommandLineException($"--size needs a width and a height from 200 to 8192 such as 720x1280, not \"{text}\".");
                    }

                    // Set as a pair, since RunWindowed uses the size only when both are present.
                    o.width = w;
                    o.height = h;
                    break;
                }
                default:
                    // A stray word lands here too, such as the "6" in "--seed 5 6".
                    throw new CommandLineException(arg.StartsWith('-') ? $"Unknown option \"{arg}\"." : $"Unexpected argument \"{arg}\".");
            }
        }

        // Tested after the loop so that "--player hold --simulate 3" works as well as the reverse.
        if (o.player is not null && o.simulate is null)
        {
            throw new CommandLineException("--player chooses the scripted player of --simulate; it needs --simulate N.");
        }

        if (o.headless && o.screenshot is not null)
        {
            throw new CommandLineException("--screenshot needs the window; it cannot be used with --headless.");
        }

        return o;
    }

    private static void Flag(string name, string? inline)
    {
        // "--dev=" is refused too, because its inline text is empty, not null.
        if (inline is not null)
        {
            throw new CommandLineException($"{name} takes no value.");
        }
    }

    /// <summary>
    /// Inline text wins over the next argument, and i moves only when that argument is consumed:
    /// for "--seed 5" at i = 0 it becomes 1, and the loop then steps to 2. The parameter what
    /// completes the message "--seed needs a whole number."
    /// </summary>
    private static string Value(IReadOnlyList<string> args, ref int i, string name, string? inline, string what)
    {
        var value = inline;
        if (value is null)
        {
            // A following option is not a value; "-5" is (a negative seed).
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new CommandLineException($"{name} needs {what}.");
            }

            value = args[++i];
        }

        // Catches "--data-dir=" and a quoted blank argument. Other values are returned untrimmed.
        if (string.IsNullOrWhiteSpace(value))
        {
            throw new CommandLineException($"{name} needs {what}.");
        }

        return value;
    }

    /// <summary>
    /// Zero must be refused for --frames, because RunWindowed passes 0 to the runner when no limit
    /// was given.
    /// </summary>
    private static int Count(string name, string text)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
        {
            throw new CommandLineException($"{name} needs a whole number of at least 1, not \"{text}\".");
        }

        return n;
    }
}
