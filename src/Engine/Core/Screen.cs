namespace SmashHeat.Engine;

/// <summary>The size of the window (or of the virtual screen when headless), in pixels.</summary>
public static class Screen
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    static Screen() => StaticState.Register(() => SetSize(DefaultWidth, DefaultHeight));

    public static int width { get; private set; } = DefaultWidth;

    public static int height { get; private set; } = DefaultHeight;

    public static float dpi { get; set; } = 96f;

    public static void SetSize(int newWidth, int newHeight)
    {
        width = Math.Max(1, newWidth);
        height = Math.Max(1, newHeight);
    }
}
