namespace SmashHeat.App;

/// <summary>What the executable checks and cleans up before a run: output files, the data directory, the preference store and the content.</summary>
public static class StartupChecks
{
    /// <summary>The scenes that build the game's content (cars, levels, currencies).</summary>
    public static bool NeedsContent(string scene) =>
        scene is GameScene.SceneName or GarageDemoScene.SceneName or CrashTestScene.SceneName;

    /// <summary>Removes the half-written saves that killed runs left behind.</summary>
    public static void CleanUp()
    {
        var removed = PersistentData.RemoveStaleTemporaryFiles();
        if (removed > 0)
        {
            Log.Info($"Removed {removed} unfinished save file(s) left by an earlier run.");
        }
    }

    /// <summary>
    /// Checks that the files the run writes at its end (<c>--screenshot</c>, <c>--frame-times</c>)
    /// can be written, so a bad path is found before the run rather than after it. The probe is
    /// the screenshot's own part file, so one left by a killed run goes too.
    /// </summary>
    public static string? OutputFailure(CommandLineOptions options)
    {
        foreach (var (flag, path) in new[] { ("--screenshot", options.screenshot), ("--frame-times", options.frameTimes) })
        {
            if (path is null)
            {
                continue;
            }

            var full = Path.GetFullPath(path);
            var probe = full + ".part.png";
            try
            {
                if (Directory.Exists(full))
                {
                    return $"{flag}: \"{full}\" is a directory, not a file.";
                }

                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
                {
                }

                File.Delete(probe);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return $"{flag}: \"{full}\" cannot be written: {e.Message}";
            }
        }

        return null;
    }

    /// <summary>Checks the core content; the fault, as one line, when a file is missing or broken.</summary>
    public static (string Message, Exception Exception)? ContentFailure()
    {
        try
        {
            CoreContent.Check();
            return null;
        }
        catch (InvalidDataException e)
        {
            return ("Smash Heat cannot start: " + e.Message, e);
        }
    }

    /// <summary>Opens the preference store; the reason, as one line, when it cannot keep anything on disk.</summary>
    public static string? PreferencesFailure()
    {
        PlayerPrefs.Open();
        return PlayerPrefs.IsPersistent ? null : $"Smash Heat cannot start: preferences cannot be kept in \"{DataDirectory.Path}\": {PlayerPrefs.OpenFailure}.";
    }
}
