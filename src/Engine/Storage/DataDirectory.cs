namespace SmashHeat.Engine;

/// <summary>
/// Where the game keeps preferences, car saves and logs: the <c>--data-dir</c> given on
/// the command line, else the user's data directory (XDG data home on Linux) + "SmashHeat".
/// </summary>
public static class DataDirectory
{
    public const string FolderName = "SmashHeat";

    private static string? _path;

    public static string Path
    {
        get => _path ??= Default();
        set => _path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Creates the directory if needed and returns it.</summary>
    public static string Ensure()
    {
        Directory.CreateDirectory(Path);
        return Path;
    }

    public static string Combine(string fileName) => System.IO.Path.Combine(Path, fileName);

    public static string Default()
    {
        string root;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }

        return System.IO.Path.Combine(root, FolderName);
    }
}
