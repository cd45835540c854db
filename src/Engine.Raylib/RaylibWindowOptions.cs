namespace SmashHeat.Engine.Raylib;

/// <summary>How <see cref="RaylibWindow.Open"/> makes the window.</summary>
public sealed class RaylibWindowOptions
{
    public int width { get; set; } = Screen.DefaultWidth;

    public int height { get; set; } = Screen.DefaultHeight;

    public string title { get; set; } = "Smash Heat";

    public bool resizable { get; set; } = true;

    /// <summary>Open without showing the window (benchmarks); drawing still happens.</summary>
    public bool hidden { get; set; }

    /// <summary>4x multisampling: smoother edges, four times the pixel work on a software renderer, so off there unless asked for.</summary>
    public MsaaMode msaa { get; set; } = MsaaMode.Auto;

    public bool vsync { get; set; }
}
