/// <summary>
/// "--simulate N" of the executable: races N heats headless and prints the report. Without a
/// data directory of its own it plays a fresh install in a temporary folder
/// (<see cref="TemporaryDirectory"/>), so the player's saves stay untouched. Only errors of
/// the game's log reach the console; its warnings are the start's usual chatter.
/// </summary>
public static class SimulationCommand
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;

    /// <summary>A new, empty folder for a run that should leave no saves behind.</summary>
    public static string TemporaryDirectory()
    {
        var path = Path.Combine(Path.GetTempPath(), "smashheat-simulation-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        return path;
    }

    /// <summary>Races <paramref name="heats"/> heats in the current data directory, deleting it afterwards when asked.</summary>
    public static int Run(int heats, bool deleteDataDirectory, TextWriter output, SimulatedPlayer? player = null)
    {
        var temporary = deleteDataDirectory ? DataDirectory.Path : null;

        var console = new ConsoleLogSink(LogSeverity.Error);
        Log.AddSink(console);
        try
        {
            var result = RaceSimulation.Run(heats, output, player: player, releaseMemory: true);
            RewardSummary.Write(output);
            var timedOut = result.Heats.Count > 0 && result.Heats[^1].TimedOut;
            return timedOut || result.Heats.Count < heats ? ExitFailure : ExitOk;
        }
        finally
        {
            Log.RemoveSink(console);
            if (temporary is not null)
            {
                PlayerPrefs.Close();
                try
                {
                    Directory.Delete(temporary, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
    }
}
