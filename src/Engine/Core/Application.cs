namespace SmashHeat.Engine;

/// <summary>Process-level facts and requests: quitting, the data directory, headless or not.</summary>
public static class Application
{
    static Application() => StaticState.Register(static () =>
    {
        isQuitRequested = false;
        isFocused = true;
        focusChanged = null;
    });

    public static bool isQuitRequested { get; private set; }

    /// <summary>True while the window has the keyboard focus; headless runs are always focused.</summary>
    public static bool isFocused { get; private set; } = true;

    /// <summary>Raised with the new state each time the window gains or loses the focus.</summary>
    public static event Action<bool>? focusChanged;

    /// <summary>True when no window draws the frames.</summary>
    public static bool isHeadless { get; set; } = true;

    /// <summary>Where saves, preferences and logs live.</summary>
    public static string persistentDataPath => DataDirectory.Path;

    public static void Quit() => isQuitRequested = true;

    /// <summary>The window backend tells whether the window has the focus; a change raises <see cref="focusChanged"/>.</summary>
    public static void ReportFocus(bool focused)
    {
        if (focused == isFocused)
        {
            return;
        }

        isFocused = focused;
        focusChanged?.Invoke(focused);
    }
}
