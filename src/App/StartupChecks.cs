namespace SmashHeat.App;

/// <summary>What the executable does with its data directory before a run: clean-up and the preference store.</summary>
public static class StartupChecks
{
    /// <summary>The scenes that build the game's content (cars, levels, currencies).</summary>
    public static bool NeedsContent(string scene) =>
        scene is GameScene.SceneName or GarageDemoScene.SceneName or CrashTestScene.SceneName;

    /// <summary>Removes what killed runs left behind: half-written saves and the screenshot's part file.</summary>
    public static void CleanUp(string? screenshot)
    {
        var removed = PersistentData.RemoveStaleTemporaryFiles();
        if (removed > 0)
        {
            Log.Info($"Removed {removed} unfinished save file(s) left by an earlier run.");
        }

        if (screenshot is null)
        {
            return;
        }

        var part = Path.GetFullPath(screenshot) + ".part.png";
        try
        {
            if (File.Exists(part))
            {
                File.Delete(part);
                Log.Info($"Removed the unfinished screenshot \"{part}\".");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The unfinished screenshot \"{part}\" cannot be removed: {e.Message}");
        }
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
