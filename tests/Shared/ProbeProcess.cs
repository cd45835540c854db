/*
 * Launches the storage probe with the dotnet host and hands its output to a test line by line,
 * with a time limit on each read. The caller owns the process that Start returns.
 */
using System.Diagnostics;

namespace SmashHeat.Tests.Shared;

/// <summary>Starts the storage probe (tests/StorageProbe) as a child process and reads what it reports.</summary>
public static class ProbeProcess
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public static Process Start(params string[] args)
    {
        var info = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The host expects the assembly path first; what follows is passed on to the probe.
        info.ArgumentList.Add(ProbePath());
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        return Process.Start(info) ?? throw new InvalidOperationException("the probe did not start");
    }

    public static string ReadLine(Process child)
    {
        var line = child.StandardOutput.ReadLineAsync();
        // A null line means the output has ended, so it is treated like a timeout.
        if (!line.Wait(Patience) || line.Result is null)
        {
            // Reading the error stream to its end would block while the child still runs, so it is
            // read only after exit.
            var error = child.HasExited ? child.StandardError.ReadToEnd() : "(still running)";
            throw new InvalidOperationException("the probe stopped reporting: " + error);
        }

        return line.Result;
    }

    private static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>The probe's build output next to the test assembly's: tests/StorageProbe/bin/&lt;configuration&gt;/&lt;framework&gt;.</summary>
    private static string ProbePath()
    {
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = output.Name;
        var configuration = output.Parent!.Name;
        // Climbs from the framework folder past configuration, bin and project to the tests
        // folder.
        var tests = output.Parent.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "StorageProbe", "bin", configuration, framework, "SmashHeat.StorageProbe.dll");
        Assert.True(File.Exists(path), $"the storage probe is not built at {path}");
        return path;
    }
}
