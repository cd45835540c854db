namespace SmashHeat.Engine;

/// <summary>
/// What the game asks of its window: fullscreen, a size, vertical sync. The window backend
/// applies each change at the start of the next frame; headless runs keep only the values.
/// </summary>
public static class WindowSettings
{
    static WindowSettings() => StaticState.Register(static () =>
    {
        fullScreen = false;
        vSync = false;
        requestedWidth = 0;
        requestedHeight = 0;
        revision = 0;
    });

    /// <summary>The window covers the whole monitor without borders.</summary>
    public static bool fullScreen { get; private set; }

    public static bool vSync { get; private set; }

    /// <summary>The windowed size asked for; 0 keeps the size the window was opened with.</summary>
    public static int requestedWidth { get; private set; }

    public static int requestedHeight { get; private set; }

    /// <summary>Counts the changes, so a backend can tell cheaply that something is new.</summary>
    public static int revision { get; private set; }

    public static void SetFullScreen(bool on)
    {
        if (fullScreen != on)
        {
            fullScreen = on;
            revision++;
        }
    }

    public static void SetVSync(bool on)
    {
        if (vSync != on)
        {
            vSync = on;
            revision++;
        }
    }

    /// <summary>Asks for a windowed size; values below 200 pixels are ignored.</summary>
    public static void SetWindowSize(int width, int height)
    {
        if (width < 200 || height < 200 || (width == requestedWidth && height == requestedHeight))
        {
            return;
        }

        requestedWidth = width;
        requestedHeight = height;
        revision++;
    }
}
