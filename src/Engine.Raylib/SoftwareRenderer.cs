namespace SmashHeat.Engine.Raylib;

/// <summary>
/// Tells, before a window exists, whether OpenGL will be drawn by the CPU: Mesa told to render in
/// software, or (on Linux) no graphics device to render with at all, as under Xvfb on a server.
/// Multisampling there costs about a third of every frame.
/// </summary>
public static class SoftwareRenderer
{
    private static readonly string[] SoftwareDrivers = { "llvmpipe", "softpipe", "swrast" };

    public static bool Likely() => Likely(Environment.GetEnvironmentVariable, Directory.Exists);

    /// <summary>The same, from the given environment and file system (for tests).</summary>
    public static bool Likely(Func<string, string?> environment, Func<string, bool> directoryExists)
    {
        if (environment("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0" && !forced.Equals("false", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        var driver = environment("GALLIUM_DRIVER");
        if (driver is not null && Array.IndexOf(SoftwareDrivers, driver.Trim().ToLowerInvariant()) >= 0)
        {
            return true;
        }

        return OperatingSystem.IsLinux() && !directoryExists("/dev/dri");
    }

    /// <summary>Whether a window opened with <paramref name="mode"/> multisamples.</summary>
    public static bool Multisamples(MsaaMode mode) => mode switch
    {
        MsaaMode.On => true,
        MsaaMode.Off => false,
        _ => !Likely(),
    };
}
