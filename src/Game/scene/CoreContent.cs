using Tarvex.Manager.Currency;

/// <summary>
/// The content a game cannot run without: car models, levels (the tutorial among them), race
/// tuning, currencies and cohorts. Checked once before the scene loads, so a broken file stops
/// the start with its name instead of leaving the game running in a broken state.
/// </summary>
public static class CoreContent
{
    /// <summary>Reads every core content file; the first fault ends the check.</summary>
    /// <exception cref="InvalidDataException">A file is missing or broken; the message names it.</exception>
    public static void Check()
    {
        try
        {
            CarContent.Load();
        }
        catch (FormatException e)
        {
            throw new InvalidDataException(e.Message, e);
        }

        if (!Resources.Exists(LevelManager.TutorialLevelPath))
        {
            var levels = LevelContent.RegisterAll();
            if (levels.Faults.Count > 0)
            {
                throw new InvalidDataException(levels.Faults[0]);
            }

            if (!Resources.Exists(LevelManager.TutorialLevelPath))
            {
                throw new InvalidDataException($"Levels: the tutorial level (\"{LevelManager.TutorialLevelPath}\") is missing from \"{ContentDirectory.Combine(LevelContent.Folder)}\".");
            }
        }

        RaceTuning.Load();

        // These readers carry on with empty data after a fault, which the game scene must not do; their errors are the faults.
        var errors = new FirstError();
        Log.AddSink(errors);
        try
        {
            CurrencyContent.Load();
            CohortContent.Load();
            SaffrixSettings.LoadContent();
        }
        finally
        {
            Log.RemoveSink(errors);
        }

        if (errors.Message is { } message)
        {
            throw new InvalidDataException(message);
        }
    }

    /// <summary>The first error the checking thread logs; a window may be opening on another thread meanwhile, and its lines are not the content's.</summary>
    private sealed class FirstError : ILogSink
    {
        private readonly int _thread = Environment.CurrentManagedThreadId;

        public string? Message { get; private set; }

        public void Write(in LogEntry entry)
        {
            if (entry.Severity == LogSeverity.Error && Environment.CurrentManagedThreadId == _thread)
            {
                Message ??= entry.Message;
            }
        }
    }
}
