namespace SmashHeat.Engine.Raylib;

/// <summary>Where a window start keeps what it can make again but would rather not: the user's cache folder, not the player's data.</summary>
public static class CacheFolder
{
    /// <summary>
    /// "$XDG_CACHE_HOME/smashheat" or "~/.cache/smashheat" on Linux and BSD, the local
    /// application data's "SmashHeat/Cache" elsewhere; null without a home folder.
    /// </summary>
    public static string? Default()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, "smashheat");
            }

            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "smashheat");
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "SmashHeat", "Cache");
    }
}
