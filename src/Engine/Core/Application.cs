namespace SmashHeat.Engine;

/// <summary>Process-level facts and requests: quitting, the data directory, headless or not.</summary>
public static class Application
{
    static Application() => StaticState.Register(() => isQuitRequested = false);

    public static bool isQuitRequested { get; private set; }

    /// <summary>True when no window draws the frames.</summary>
    public static bool isHeadless { get; set; } = true;

    /// <summary>Where saves, preferences and logs live.</summary>
    public static string persistentDataPath => DataDirectory.Path;

    public static void Quit() => isQuitRequested = true;
}
