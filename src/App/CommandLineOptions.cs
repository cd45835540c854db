using SmashHeat.Engine.Raylib;

namespace SmashHeat.App;

/// <summary>What the command line asked for.</summary>
public sealed class CommandLineOptions
{
    public bool headless { get; set; }

    /// <summary>Whether this run opens a window: neither headless nor a simulated career.</summary>
    public bool windowed => !headless && simulate is null;

    /// <summary>The window's frames uncapped and each at least 1/this s of game time; null follows the clock.</summary>
    public int? fastForwardRate { get; set; }

    /// <summary>Run this many frames, then exit with 0; null runs until the window closes or the game quits.</summary>
    public int? frames { get; set; }

    /// <summary>Save the last frame as a PNG here (needs the window).</summary>
    public string? screenshot { get; set; }

    public string? dataDir { get; set; }

    public int? seed { get; set; }

    /// <summary>The scene to start instead of the default.</summary>
    public string? scene { get; set; }

    public bool dev { get; set; }

    /// <summary>A file of scripted input to play.</summary>
    public string? script { get; set; }

    /// <summary>Race this many heats headless with a scripted player.</summary>
    public int? simulate { get; set; }

    public bool noAds { get; set; }

    /// <summary>Window size in pixels; null keeps the default.</summary>
    public int? width { get; set; }

    public int? height { get; set; }

    /// <summary>Write each frame's time here, with the frame rate unlimited.</summary>
    public string? frameTimes { get; set; }

    /// <summary>Multisampling of the window; automatic unless asked for.</summary>
    public MsaaMode msaa { get; set; } = MsaaMode.Auto;
    /// <summary>The daily bonus' time server, stored as the setting for this and later starts.</summary>
    public string? timeServer { get; set; }

    /// <summary>Every information line of the log on the console, not only the start line.</summary>
    public bool verbose { get; set; }

    /// <summary>The scripted player of <see cref="simulate"/>: "careful", "hold" or "random"; null = careful.</summary>
    public string? player { get; set; }

    public bool help { get; set; }
}
