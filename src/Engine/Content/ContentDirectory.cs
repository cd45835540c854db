namespace SmashHeat.Engine;

/// <summary>
/// Where the content data lives: the "assets" folder copied beside the executable, or, when
/// running from the source tree (tests, tools), the "assets" folder next to SmashHeat.sln.
/// Paths given to it are relative to that folder and may not leave it.
/// </summary>
public static class ContentDirectory
{
    public const string FolderName = "assets";
    public const string SolutionFile = "SmashHeat.sln";

    private static string? _path;

    static ContentDirectory() => StaticState.Register(static () => _path = null);

    /// <summary>The content folder; found on first use, or set by the App or a test.</summary>
    public static string Path
    {
        get => _path ??= Find();
        set => _path = System.IO.Path.GetFullPath(value);
    }

    /// <summary>Full path of <paramref name="relativePath"/> inside the content folder.</summary>
    /// <exception cref="ArgumentException">The path is empty, rooted or leads outside the folder.</exception>
    public static string Combine(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        if (relativePath.Trim().Length == 0 || System.IO.Path.IsPathRooted(relativePath) || relativePath.Contains('\0'))
        {
            throw new ArgumentException($"The content path \"{relativePath}\" must be a plain path relative to the content folder.", nameof(relativePath));
        }

        var root = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(Path));
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, relativePath));
        if (!full.StartsWith(root + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"The content path \"{relativePath}\" leads outside the content folder \"{root}\".", nameof(relativePath));
        }

        return full;
    }

    public static bool Exists(string relativePath) => File.Exists(Combine(relativePath));

    /// <exception cref="FileNotFoundException">There is no such content file.</exception>
    public static string ReadAllText(string relativePath) => File.ReadAllText(Combine(relativePath));

    /// <summary>The file's text, or false when it is missing or cannot be read.</summary>
    public static bool TryReadAllText(string relativePath, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        text = null;
        var path = Combine(relativePath);
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            text = File.ReadAllText(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Find()
    {
        var beside = System.IO.Path.Combine(AppContext.BaseDirectory, FolderName);
        if (Directory.Exists(beside))
        {
            return System.IO.Path.GetFullPath(beside);
        }

        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = System.IO.Path.Combine(dir.FullName, FolderName);
                if (File.Exists(System.IO.Path.Combine(dir.FullName, SolutionFile)) && Directory.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return System.IO.Path.GetFullPath(beside);
    }
}
