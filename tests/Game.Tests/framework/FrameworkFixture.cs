namespace SmashHeat.Game.Tests.Framework;

/// <summary>A fresh launch state for each test: statics reset, log captured, a headless runner.</summary>
public abstract class FrameworkFixture
{
    protected FrameworkFixture()
    {
        StaticState.ResetAll();
        Log.AddSink(LogLines);
    }

    protected MemoryLogSink LogLines { get; } = new();

    protected HeadlessRunner Runner { get; } = new();

    protected int CountLog(string message)
    {
        var count = 0;
        foreach (var entry in LogLines.Entries)
        {
            if (entry.Message == message)
            {
                count++;
            }
        }

        return count;
    }
}
