using SmashHeat.Engine.Raylib;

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
        if (!options.headless && options.simulate is null && !RaylibWindow.HasDisplay())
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

        try
        {
            DataDirectory.Ensure();
            if (options.simulate is null) Log.AddSink(new ConsoleLogSink());
            Log.AddSink(new FileLogSink(DataDirectory.Combine("SmashHeat.log")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data directory \"{DataDirectory.Path}\" cannot be used: {e.Message}");
            return ExitFailure;
        }

        try
        {
            return options.simulate is { } heats ? SimulationCommand.Run(heats, deleteDataDirectory: options.dataDir is null, Console.Out) : options.headless ? RunHeadless(options, scene) : RunWindowed(options, scene);
        }
        catch (Exception e)
        {
            Log.Error($"Smash Heat stopped: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            return ExitFailure;
        }
    }

    private static int RunHeadless(CommandLineOptions options, string scene)
    {
        Application.isHeadless = true;
        Log.Info($"Smash Heat headless: scene \"{scene}\", data in \"{DataDirectory.Path}\".");
        SceneManager.LoadSceneNow(scene);
        if (options.script is { } script)
        {
            SmashHeat.Engine.UI.UiScriptPlayer.Play(SmashHeat.Engine.UI.UiScript.Load(script));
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

        return SmashHeat.Engine.UI.UiScriptPlayer.current?.failed == true ? ExitFailure : ExitOk;
    }

    private static int RunWindowed(CommandLineOptions options, string scene)
    {
        var window = new RaylibWindowOptions { title = "Smash Heat" };
        if (options.width is { } width && options.height is { } height)
        {
            window.width = width;
            window.height = height;
        }

        using var runner = new RaylibRunner(window);
        Overlays.RegisterAll(runner.Renderer);

        runner.Audio = new RaylibAudioBackend();
        Log.Info($"Smash Heat: scene \"{scene}\", data in \"{DataDirectory.Path}\".");
        SceneManager.LoadSceneNow(scene);
        if (options.script is { } script)
        {
            SmashHeat.Engine.UI.UiScriptPlayer.Play(SmashHeat.Engine.UI.UiScript.Load(script));
        }
        var times = options.frameTimes is { } timesFile ? FrameTimeRecorder.Install(timesFile) : null;
        var saved = runner.Run(options.frames ?? 0, options.screenshot);
        times?.Write();
        return saved && SmashHeat.Engine.UI.UiScriptPlayer.current?.failed != true ? ExitOk : ExitFailure;
    }
}
