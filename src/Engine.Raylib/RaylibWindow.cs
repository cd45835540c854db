using Raylib_cs;

namespace SmashHeat.Engine.Raylib;

/// <summary>The one raylib window: opening, closing, size, and whether a display exists at all.</summary>
public static class RaylibWindow
{
    public static bool isOpen { get; private set; }

    /// <summary>
    /// False when no window can be shown: on Linux and BSD, neither DISPLAY nor
    /// WAYLAND_DISPLAY is set. Windows and macOS always have a desktop.
    /// </summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens the window and its GL context; the engine's <see cref="Screen"/> follows its size.</summary>
    public static void Open(RaylibWindowOptions? options = null)
    {
        if (isOpen)
        {
            return;
        }

        options ??= new RaylibWindowOptions();
        if (!HasDisplay())
        {
            throw new InvalidOperationException("No display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset). Run under xvfb-run, or headless.");
        }

        ConfigFlags flags = 0;
        if (options.resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        if (SoftwareRenderer.Multisamples(options.msaa))
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.vsync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.width, options.height, options.title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context).");
        }

        isOpen = true;

        // Escape belongs to the game (back buttons, pause), not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        if (options.resizable)
        {
            Raylib_cs.Raylib.SetWindowMinSize(180, 320);
        }

        Application.isHeadless = false;
        SyncScreenSize();
    }

    /// <summary>True once the user asked to close the window.</summary>
    public static bool shouldClose => isOpen && Raylib_cs.Raylib.WindowShouldClose();

    /// <summary>True while the window has the keyboard focus (always while closed).</summary>
    public static bool focused => !isOpen || Raylib_cs.Raylib.IsWindowFocused();

    /// <summary>Brings the window in line with <see cref="WindowSettings"/>: fullscreen, size and vertical sync.</summary>
    public static void Apply()
    {
        if (!isOpen)
        {
            return;
        }

        // Borderless fullscreen keeps the desktop's video mode: no flicker and a quick way back.
        if (WindowSettings.fullScreen != Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib_cs.Raylib.ToggleBorderlessWindowed();
        }

        if (!WindowSettings.fullScreen && WindowSettings.requestedWidth > 0
            && (Raylib_cs.Raylib.GetScreenWidth() != WindowSettings.requestedWidth || Raylib_cs.Raylib.GetScreenHeight() != WindowSettings.requestedHeight))
        {
            Raylib_cs.Raylib.SetWindowSize(WindowSettings.requestedWidth, WindowSettings.requestedHeight);
        }

        if (WindowSettings.vSync)
        {
            Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Copies the window's size into <see cref="Screen"/>.</summary>
    public static void SyncScreenSize()
    {
        if (isOpen)
        {
            Screen.SetSize(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        }
    }

    public static void Close()
    {
        if (!isOpen)
        {
            return;
        }

        Raylib_cs.Raylib.CloseWindow();
        isOpen = false;
        Application.isHeadless = true;
    }
}
