using System.Diagnostics;

namespace SmashHeat.Game.Tests.Window;

/// <summary>Runs the built game executable (SmashHeat.dll) as a child process and collects what it printed.</summary>
public static class AppProcess
{
    public sealed record Result(int exitCode, string output, string error);

    /// <summary>
    /// The scripted window runs' <c>--fast-forward</c> rate: frames uncapped, each at least a
    /// twentieth of a second of game time, so a scripted heat takes what the machine needs to
    /// draw it at twenty frames a second, and no longer than the heat lasts where drawing is
    /// slower. Drawing in software is nearly all of a window test's work; twenty frames a
    /// second are a third of sixty, as a slow machine draws them.
    /// </summary>
    public const string FastForwardRate = "20";

    private const string RendererThreads = "LP_NUM_THREADS";

    /// <summary>The built SmashHeat.dll: beside the tests (the test project references the App), else in src/App/bin.</summary>
    public static string AppDll
    {
        get
        {
            var here = Path.Combine(AppContext.BaseDirectory, "SmashHeat.dll");
            if (File.Exists(here) && File.Exists(Path.Combine(AppContext.BaseDirectory, "SmashHeat.runtimeconfig.json")))
            {
                return here;
            }

            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "SmashHeat.sln")))
                {
#if DEBUG
                    const string configuration = "Debug";
#else
                    const string configuration = "Release";
#endif
                    var built = Path.Combine(dir.FullName, "src", "App", "bin", configuration, "net10.0", "SmashHeat.dll");
                    if (File.Exists(built))
                    {
                        return built;
                    }
                }
            }

            throw new FileNotFoundException("SmashHeat.dll was not built; build src/App first.");
        }
    }

    /// <summary>Runs <c>dotnet SmashHeat.dll args</c> (or another copy of the game), optionally under <c>xvfb-run</c>, and waits for it.</summary>
    public static Result Run(IEnumerable<string> args, bool underXvfb = false, Action<IDictionary<string, string?>>? environment = null, int timeoutSeconds = 120, string? appDll = null)
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The X authority file in a folder of ours: xvfb-run then makes and removes no folder of
        // its own, a removal that now and then fails when several run at once and turns the
        // game's exit code into xvfb-run's 5.
        using var auth = underXvfb ? new TempDirectory() : null;
        if (auth is not null)
        {
            start.FileName = XvfbRun ?? throw new InvalidOperationException("xvfb-run is not installed: the window tests need it (apt-get install -y xvfb xauth).");
            foreach (var a in new[] { "-a", "-f", auth.Combine("Xauthority"), "-s", "-screen 0 1280x1024x24", DotnetHost })
            {
                start.ArgumentList.Add(a);
            }

            // Mesa's software renderer draws with a thread per core by default; with several
            // windows at once those threads crowd each other out, and a few each draw more.
            if (Environment.GetEnvironmentVariable(RendererThreads) is null)
            {
                start.Environment[RendererThreads] = Math.Clamp(Environment.ProcessorCount / 4, 1, 3).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        else
        {
            start.FileName = DotnetHost;
        }

        start.ArgumentList.Add(appDll ?? AppDll);
        var given = args.ToList();
        if (!given.Contains("--time-server"))
        {
            // First, so a test's own malformed tail of flags stays the tail.
            start.ArgumentList.Add("--time-server");
            start.ArgumentList.Add(QuietTimeServer.Address);
        }

        foreach (var a in given)
        {
            start.ArgumentList.Add(a);
        }

        environment?.Invoke(start.Environment);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not exit within {timeoutSeconds} s.");
        }

        return new Result(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>The path of xvfb-run, or null when it is not installed.</summary>
    public static string? XvfbRun => FindOnPath("xvfb-run");

    private static string DotnetHost =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : FindOnPath("dotnet") ?? "dotnet";

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
