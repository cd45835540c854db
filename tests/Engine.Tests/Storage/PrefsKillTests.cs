using System.Diagnostics;
using System.Globalization;

namespace SmashHeat.Engine.Tests.Storage;

/// <summary>A child process writes preferences and dies by SIGKILL (or exits); what it committed must be on disk.</summary>
[Collection("Engine")]
public sealed class PrefsKillTests : StorageTest
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    [Theory]
    [InlineData("frame", true)]
    [InlineData("save", true)]
    [InlineData("exit", false)]
    public void AValueWrittenBeforeTheProcessDiesIsOnDisk(string mode, bool kill)
    {
        using var child = StartProbe(mode, Directory, "ChosenNick", "Ace of Spades");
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
        using var child = StartProbe("loop", Directory);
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

    private static Process StartProbe(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ProbePath());
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("the probe did not start");
    }

    private static string ReadLine(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        if (!line.Wait(Patience) || line.Result is null)
        {
            var error = child.HasExited ? child.StandardError.ReadToEnd() : "(still running)";
            throw new InvalidOperationException("the probe stopped reporting: " + error);
        }

        return line.Result;
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>The probe's build output next to this test assembly's: tests/StorageProbe/bin/&lt;configuration&gt;/&lt;framework&gt;.</summary>
    private static string ProbePath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        var tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "StorageProbe", "bin", configuration, framework, "SmashHeat.StorageProbe.dll");
        Assert.True(File.Exists(path), $"the storage probe is not built at {path}");
        return path;
    }
}
