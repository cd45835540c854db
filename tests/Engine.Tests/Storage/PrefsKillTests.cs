using System.Globalization;
using static SmashHeat.Tests.Shared.ProbeProcess;

namespace SmashHeat.Engine.Tests.Storage;

/// <summary>A child process writes preferences and dies by SIGKILL (or exits); what it committed must be on disk.</summary>
[Collection("Engine")]
public sealed class PrefsKillTests : StorageTest
{
    [Theory]
    [InlineData("frame", true)]
    [InlineData("save", true)]
    [InlineData("exit", false)]
    public void AValueWrittenBeforeTheProcessDiesIsOnDisk(string mode, bool kill)
    {
        using var child = Start(mode, Directory, "ChosenNick", "Ace of Spades");
        if (kill)
        {
            Assert.Equal("written", ReadLine(child));
            child.Kill();
        }

        Assert.True(child.WaitForExit(Patience), "the probe did not end");
        if (!kill)
        {
            Assert.Equal(0, child.ExitCode);
        }

        Assert.Equal("Ace of Spades", PlayerPrefs.GetString("ChosenNick"));
        Assert.Empty(Logged.Entries);
    }

    [Fact]
    public void AKillInTheMiddleOfWritingEveryFrameLosesAtMostTheFrameInProgress()
    {
        using var child = Start("loop", Directory);
        var committed = 0;
        while (committed < 300)
        {
            committed = int.Parse(ReadLine(child), CultureInfo.InvariantCulture);
        }

        child.Kill();
        Assert.True(child.WaitForExit(Patience), "the probe did not end");

        // The child keeps committing frames until the kill lands, so only the lower bound is fixed.
        var counter = PlayerPrefs.GetInt("counter");
        Assert.True(counter >= committed, $"counter {counter} is below the {committed} frames reported as committed");
        // Both keys of a frame arrive in the same transaction.
        Assert.Equal(counter.ToString(CultureInfo.InvariantCulture), PlayerPrefs.GetString("counterText"));
        Assert.Empty(Logged.Entries);
    }
}
