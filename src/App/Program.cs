using SmashHeat.Engine.Raylib;
using SmashHeat.Engine.Raylib.Ui;
using SmashHeat.Engine.UI;

namespace SmashHeat.App;

/// <summary>The executable: reads the command line, sets up data directory, log and scenes, then runs in a window or headless.</summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public const string NoDisplayMessage = """
        Smash Heat needs a display for its window, and none was found (DISPLAY and WAYLAND_DISPLAY are not set).
        Run it under a virtual display:
          xvfb-run -a dotnet run --project src/App
        or without a window:
          dotnet run --project src/App -- --headless
        """;

    /// <summary>The options this process was started with; the script player and the game read the rest.</summary>
    public static CommandLineOptions Options { get; private set; } = new();

    public static int Main(string[] args)
    {
        StartPhases.Mark("runtime");
        CommandLineOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }

        if (options.help)
        {
            Console.WriteLine(CommandLine.Usage);
            return ExitOk;
        }

        Options = options;
        if (options.windowed)
        {
            RecordJitProfile();
        }

        if (options.windowed && !RaylibWindow.HasDisplay())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return ExitFailure;
        }

        if (options.dataDir is { } dir)
        {
            DataDirectory.Path = dir;
        }
        else if (options.simulate is not null)
        {
            DataDirectory.Path = SimulationCommand.TemporaryDirectory();
        }

        // The publisher services' stand-in offers no advertisement at all with --no-ads.
        Saffrix.AdsAvailable = !options.noAds;

        if (options.seed is { } seed)
        {
            SmashHeat.Engine.Random.DefaultSeed = seed;
            SmashHeat.Engine.Random.InitState(seed);
        }

        SceneCatalog.RegisterAll();
        var scene = options.scene ?? SceneCatalog.DefaultScene;
        if (!SceneManager.Exists(scene))
        {
            Console.Error.WriteLine($"Unknown scene \"{scene}\". Scenes: {string.Join(", ", SceneCatalog.SortedNames())}.");
            return ExitUsage;
        }

        UiScript? script = null;
        if (options.script is { } scriptFile)
        {
            try
            {
                script = UiScript.Load(scriptFile);
            }
            catch (FormatException e)
            {
                Console.Error.WriteLine(e.Message);
                return ExitUsage;
            }
        }

        if (StartupChecks.OutputFailure(options) is { } output)
        {
            Console.Error.WriteLine(output);
            return ExitUsage;
        }

        // A simulation's own temporary folder is never shared, so it needs no lock.
        var ownsTemporaryDirectory = options.simulate is not null && options.dataDir is null;
        DataDirectoryLock? dataLock = null;
        FileLogSink? logFile;
        try
        {
            DataDirectory.Ensure();
            if (!ownsTemporaryDirectory)
            {
                dataLock = DataDirectoryLock.TryAcquire(DataDirectory.Path);
                if (dataLock is null)
                {
                    Console.Error.WriteLine($"Smash Heat is already running with this data directory (\"{DataDirectory.Path}\").");
                    return ExitUsage;
                }
            }

            logFile = new FileLogSink(LogFiles.DefaultPath);
            Log.AddSink(logFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            dataLock?.Dispose();
            Console.Error.WriteLine($"The data directory \"{DataDirectory.Path}\" cannot be used: {e.Message}");
            return ExitFailure;
        }

        if (options.timeServer is { } timeServer)
        {
            TimeChecker.Server = timeServer;
        }

        try
        {
            return Start(options, scene, script, logFile);
        }
        finally
        {
            dataLock?.Dispose();
        }
    }

    /// <summary>
    /// While the content is still being read, the GL thread does what the first frame would
    /// otherwise do itself: step by step, only while the content is not in yet; no step waits.
    /// </summary>
    private static void WorkAheadWhileReading(Task content, UiOverlayPass ui, RaylibRenderer renderer)
    {
        if (content.IsCompleted)
        {
            return;
        }

        ui.UploadIfReady(GeneratedSprites.atlas);
        if (content.IsCompleted)
        {
            return;
        }

        ui.CompileAhead();
        if (content.IsCompleted)
        {
            return;
        }

        renderer.CompileAhead();
    }

    /// <summary>
    /// A window start compiles thousands of methods on the main thread, one after the other. The
    /// runtime notes which ones in a profile in the user's cache folder, and the next start
    /// compiles them ahead on a worker, in the order the last one needed them. A precompiled
    /// (native) package has nothing to compile and ignores this.
    /// </summary>
    private static void RecordJitProfile()
    {
        if (CacheFolder.Default() is not { } folder)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile("window-start.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without the folder every start compiles as it goes, as without a profile.
        }
    }

    /// <summary>The one information line a start shows on the console even without --verbose.</summary>
    private static void StartLine(CommandLineOptions options, string line)
    {
        Log.Info(line);
        if (!options.verbose)
        {
            Console.WriteLine(ConsoleLogSink.Format(new LogEntry(LogSeverity.Information, line)));
        }
    }

    /// <summary>Cleans up after an earlier run, checks what the run needs, then runs it; a fatal error is one line on stderr.</summary>
    private static int Start(CommandLineOptions options, string scene, UiScript? script, FileLogSink logFile)
    {
        try
        {
            // In a window the content is read on a worker from here on, the longest part of the
            // start: it needs neither the preference store nor the window, which open meanwhile.
            var needsContent = options.simulate is not null || StartupChecks.NeedsContent(scene);
            var content = !options.windowed ? null : needsContent ? Task.Run(StartupChecks.ContentFailure) : Task.FromResult<(string, Exception)?>(null);
            if (options.windowed)
            {
                PreparedMips.PrepareInBackground(static () => GeneratedSprites.atlas, GeneratedSprites.build);
            }

            StartupChecks.CleanUp();
            if (StartupChecks.PreferencesFailure() is { } preferences)
            {
                return Fatal(preferences, null, logFile);
            }

            if (content is not null)
            {
                return RunWindowed(options, scene, script, content, logFile);
            }

            if (needsContent && StartupChecks.ContentFailure() is { } failure)
            {
                return Fatal(failure.Message, failure.Exception, logFile);
            }

            if (options.simulate is null)
            {
                AddConsoleLog(options);
            }

            return options.simulate is { } heats ? SimulationCommand.Run(heats, deleteDataDirectory: options.dataDir is null, Console.Out, SimulatedPlayer.Create(options.player ?? SimulatedPlayer.CarefulName, options.seed ?? 0)) : RunHeadless(options, scene, script);
        }
        catch (Exception e)
        {
            return Fatal($"Smash Heat stopped: {e.GetType().Name}: {e.Message}", e, logFile);
        }
    }

    /// <summary>
    /// After the start checks, whose failures are one line of their own. The console shows
    /// the start line and errors, the failures a player must know about; warnings (content
    /// and debug chatter, a day check without network) and information lines go to the log
    /// file, and with --verbose to the console too.
    /// </summary>
    private static void AddConsoleLog(CommandLineOptions options) =>
        Log.AddSink(new ConsoleLogSink(options.verbose ? LogSeverity.Information : LogSeverity.Error));

    /// <summary>One line on stderr; the details only in the log file.</summary>
    private static int Fatal(string message, Exception? e, FileLogSink logFile)
    {
        logFile.Write(new LogEntry(LogSeverity.Error, e is null ? message : $"{message}\n{e}"));
        var line = message.ReplaceLineEndings(" ");
        Console.Error.WriteLine(e is null ? line : $"{line} (details in \"{logFile.FilePath}\")");
        return ExitFailure;
    }

    private static int RunHeadless(CommandLineOptions options, string scene, UiScript? script)
    {
        Application.isHeadless = true;
        StartLine(options, $"Smash Heat headless: scene \"{scene}\", data in \"{DataDirectory.Path}\".");
        SceneManager.LoadSceneNow(scene);
        if (script is not null)
        {
            UiScriptPlayer.Play(script);
        }
        var runner = new HeadlessRunner();
        if (options.frames is { } frames)
        {
            for (var i = 0; i < frames && !Application.isQuitRequested; i++)
            {
                runner.Step();
            }
        }
        else
        {
            while (!Application.isQuitRequested)
            {
                runner.Step();
            }
        }

        return UiScriptPlayer.current?.failed == true ? ExitFailure : ExitOk;
    }

    /// <summary>The command line wins; else the stored setting can ask for smooth edges everywhere.</summary>
    public static MsaaMode WindowMsaa(MsaaMode commandLine, bool storedOn) =>
        commandLine == MsaaMode.Auto && storedOn ? MsaaMode.On : commandLine;

    private static int RunWindowed(CommandLineOptions options, string scene, UiScript? script, Task<(string Message, Exception Exception)?> content, FileLogSink logFile)
    {
        var window = new RaylibWindowOptions { title = "Smash Heat", msaa = WindowMsaa(options.msaa, DesktopSettings.Msaa) };
        if (options.width is { } width && options.height is { } height)
        {
            window.width = width;
            window.height = height;
        }

        StartPhases.Mark("set-up");
        using var runner = new RaylibRunner(window, new RaylibAudioBackend());
        runner.MinFrameTime = 1f / options.fastForwardRate;
        var ui = Overlays.RegisterAll(runner.Renderer);
        StartPhases.Mark("window");

        WorkAheadWhileReading(content, ui, runner.Renderer);
        StartPhases.Mark("GL ahead");

        if (content.GetAwaiter().GetResult() is { } failure)
        {
            return Fatal(failure.Message, failure.Exception, logFile);
        }

        StartPhases.Mark("content");
        AddConsoleLog(options);
        StartLine(options, $"Smash Heat: scene \"{scene}\", data in \"{DataDirectory.Path}\".");
        SceneManager.LoadSceneNow(scene);
        StartPhases.Mark("scene");
        StartMemoryTrim.Install();
        if (script is not null)
        {
            UiScriptPlayer.Play(script);
        }
        var times = options.frameTimes is { } timesFile ? FrameTimeRecorder.Install(timesFile) : null;
        var saved = runner.Run(options.frames ?? 0, options.screenshot);
        times?.Write();
        return saved && UiScriptPlayer.current?.failed != true ? ExitOk : ExitFailure;
    }
}
