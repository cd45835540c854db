/*
 * Runs the game as a child process under conditions that spoil its start, and checks the exit
 * code, stderr and the files left behind. Exit code 2 goes with a held data directory or a bad
 * script or output path, 1 with broken content or a data path that is too long, and 0 with faults
 * the game survives. MiniCooper.json serves as the sign that a save was written: it must be absent
 * after a refused start. GameWithContent builds the damaged copies of the game, and
 * OneLineWithoutStack checks the form of the message.
 */
namespace SmashHeat.Game.Tests.Window;

/// <summary>
/// Starts that cannot go well, run as a child process: each ends with one clear line on
/// stderr (no stack trace) before anything of the player's is touched, or runs on.
/// </summary>
public sealed class StartFaultTests
{
    [Fact]
    public void A_second_game_on_the_same_data_directory_exits_two()
    {
        using var dir = new TempDirectory();
        // The test process holds the lock itself, so the child meets a directory in use without a
        // second game having to be timed against it.
        using (var held = DataDirectoryLock.TryAcquire(dir.path))
        {
            Assert.NotNull(held);

            var r = AppProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", dir.path });

            Assert.Equal(2, r.exitCode);
            Assert.Contains("already running with this data directory", r.error);
            Assert.False(File.Exists(dir.Combine("MiniCooper.json")));
        }

        // The lock was released at the end of the block above; the same command now succeeds,
        // which shows that the lock caused the refusal.
        Assert.Equal(0, AppProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", dir.path }).exitCode);
    }

    [Theory]
    [InlineData("missing", "does not exist")]
    [InlineData("directory", "is a directory")]
    [InlineData("binary", "not text")]
    [InlineData("unknown", "unknown command \"fly\"")]
    public void A_bad_script_is_found_before_the_scene_loads(string kind, string message)
    {
        using var dir = new TempDirectory();
        var script = dir.Combine("script.txt");
        // "missing" has no case: the script is simply never created.
        switch (kind)
        {
            case "directory":
                Directory.CreateDirectory(script);
                break;
            case "binary":
                // The content includes the control bytes 0x00 and 0x1B, which the checks below
                // forbid on stderr, so the message must not echo them raw.
                File.WriteAllBytes(script, new byte[] { 0x77, 0x61, 0x69, 0x74, 0x20, 0x00, 0x01, 0xFF, 0xFE, 0x1B, 0x5B, 0x32, 0x4A });
                break;
            case "unknown":
                File.WriteAllText(script, "wait 1\nfly 2\n");
                break;
        }

        var r = AppProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", dir.Combine("data"), "--script", script });

        Assert.Equal(2, r.exitCode);
        Assert.Contains(message, r.error);
        OneLineWithoutStack(r.error);
        Assert.DoesNotContain('\u001b', r.error);
        Assert.DoesNotContain('\0', r.error);
        // The data directory is named on the command line but not made beforehand, so its absence
        // shows that the script was checked before anything was created.
        Assert.False(Directory.Exists(dir.Combine("data")));
    }

    [Theory]
    [InlineData("levels/Tutor.json", "{ \"Name\": ")]
    [InlineData("cohorts.json", "[ broken")]
    [InlineData("currencies.json", "{ \"Currencies\": 7 }")]
    [InlineData("cars/Golf.json", "{ \"Name\": \"Golf\" }")]
    public void Broken_core_content_stops_the_start_with_the_file_named(string file, string text)
    {
        using var dir = new TempDirectory();
        var app = GameWithContent(dir, file, text);

        foreach (var mode in new[] { new[] { "--headless", "--frames", "5" }, new[] { "--simulate", "1" } })
        {
            // Each mode gets a directory of its own, data-headless or data-simulate, so the log
            // and save checks cannot see what the other run left.
            var data = dir.Combine("data-" + mode[0].TrimStart('-'));
            var r = AppProcess.Run(mode.Concat(new[] { "--data-dir", data }), appDll: app);

            Assert.True(r.exitCode == 1, $"{string.Join(' ', mode)}: exit {r.exitCode}\n{r.error}");
            Assert.Contains(Path.GetFileName(file), r.error);
            OneLineWithoutStack(r.error);
            // The stack trace kept off stderr must still reach the log, where a maintainer can
            // find it.
            Assert.Contains("   at ", File.ReadAllText(Path.Combine(data, "SmashHeat.log")));
            Assert.False(File.Exists(Path.Combine(data, "MiniCooper.json")));
        }
    }

    [Fact]
    public void Broken_core_content_stops_a_windowed_start_though_the_window_opens_meanwhile()
    {
        using var dir = new TempDirectory();
        var app = GameWithContent(dir, "cars/Golf.json", "{ \"Name\": \"Golf\" }");
        var data = dir.Combine("data");

        // With a real window the content failure has to end the process with the same code and
        // single line as in the headless modes.
        var r = AppProcess.Run(new[] { "--frames", "5", "--data-dir", data }, underXvfb: true, appDll: app);

        Assert.True(r.exitCode == 1, $"exit {r.exitCode}\n{r.error}");
        Assert.Contains("Golf.json", r.error);
        OneLineWithoutStack(r.error);
        Assert.Contains("   at ", File.ReadAllText(Path.Combine(data, "SmashHeat.log")));
        Assert.False(File.Exists(Path.Combine(data, "MiniCooper.json")));
    }

    [Fact]
    public void A_data_directory_too_long_for_the_preference_store_stops_the_start()
    {
        using var dir = new TempDirectory();
        // Five names of 100 characters and four separators make 504 characters below the temporary
        // directory. Each name is short enough for common file systems, so it is the whole path
        // that is too long.
        var deep = Path.Combine(dir.path, string.Join('/', Enumerable.Repeat(new string('d', 100), 5)));

        var r = AppProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", deep });

        Assert.Equal(1, r.exitCode);
        Assert.Contains("too long for the preference store", r.error);
        OneLineWithoutStack(r.error);
        Assert.False(File.Exists(Path.Combine(deep, "MiniCooper.json")));
    }

    [Fact]
    public void A_full_disk_under_the_log_is_reported_once_and_the_game_runs_on()
    {
        // Linux offers this device, on which every write fails for lack of space. Where it does
        // not exist the test returns early and counts as passed.
        if (!File.Exists("/dev/full"))
        {
            return;
        }

        using var dir = new TempDirectory();
        // The log's name leads to the full device while the directory itself stays writable, so
        // saving can still succeed.
        File.CreateSymbolicLink(dir.Combine("SmashHeat.log"), "/dev/full");

        var r = AppProcess.Run(new[] { "--headless", "--frames", "120", "--data-dir", dir.path });

        Assert.True(r.exitCode == 0, r.error);
        // Many frames run after the first failed write, yet exactly one line may report it.
        Assert.Single(r.error.Split('\n'), line => line.Contains("The disk is full", StringComparison.Ordinal));
        Assert.DoesNotContain("IOException", r.error);
        Assert.True(File.Exists(dir.Combine("MiniCooper.json")));
    }

    [Fact]
    public void Files_left_by_a_killed_run_are_removed_at_start()
    {
        using var dir = new TempDirectory();
        // The leading dot, save name, 32-digit id and .tmp ending mark a save that was never
        // finished; .notes.tmp shares only the dot and the ending and must survive.
        var stale = dir.Combine($".MiniCooper.json.{Guid.NewGuid():N}.tmp");
        var unrelated = dir.Combine(".notes.tmp");
        File.WriteAllText(stale, "{ \"Lev");
        File.WriteAllText(unrelated, "mine");

        var r = AppProcess.Run(new[] { "--headless", "--frames", "5", "--data-dir", dir.path });

        Assert.True(r.exitCode == 0, r.error);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(unrelated));
        Assert.Contains("Removed 1 unfinished save file", File.ReadAllText(dir.Combine("SmashHeat.log")));
    }

    [Theory]
    [InlineData("--screenshot", "is a directory")]
    [InlineData("--frame-times", "cannot be written")]
    public void An_output_file_that_cannot_be_written_is_found_before_the_run(string flag, string message)
    {
        using var dir = new TempDirectory();
        File.WriteAllText(dir.Combine("a-file"), "");
        // The screenshot target is an existing directory; the frame-times target lies below a
        // regular file, so it can never be opened.
        var target = flag == "--screenshot" ? dir.path : dir.Combine("a-file/times.txt");

        // The fault is expected before the run, so the test also works without a virtual display
        // and uses one only if it is installed.
        var r = AppProcess.Run(new[] { "--frames", "5", "--data-dir", dir.Combine("data"), flag, target }, underXvfb: AppProcess.XvfbRun is not null);

        Assert.Equal(2, r.exitCode);
        Assert.Contains(flag + ": ", r.error);
        Assert.Contains(message, r.error);
        Assert.False(Directory.Exists(dir.Combine("data")));
    }

    [Fact]
    public void A_screenshot_left_half_written_is_removed_and_the_new_one_saved()
    {
        if (AppProcess.XvfbRun is null)
        {
            return;
        }

        using var dir = new TempDirectory();
        var shot = dir.Combine("shot.png");
        // Stands for the partial file of an interrupted run; the new run must neither fail on it
        // nor leave it behind.
        File.WriteAllText(shot + ".part.png", "half a picture");

        var r = AppProcess.Run(new[] { "--frames", "20", "--data-dir", dir.Combine("data"), "--screenshot", shot }, underXvfb: true);

        Assert.True(r.exitCode == 0, r.error);
        Assert.False(File.Exists(shot + ".part.png"));
        // The length only rules out an empty or stub file; the picture itself is not examined.
        Assert.True(new FileInfo(shot).Length > 1000);
    }

    private static void OneLineWithoutStack(string error)
    {
        // Empty and blank entries are dropped, so a trailing newline does not count as a second
        // line.
        var lines = error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length == 1, error);
        Assert.DoesNotContain("   at ", error);
    }

    /// <summary>A copy of the built game whose content has <paramref name="file"/> replaced: libraries are linked, the rest copied.</summary>
    private static string GameWithContent(TempDirectory dir, string file, string text)
    {
        var built = Path.GetDirectoryName(AppProcess.AppDll)!;
        var copy = dir.Combine("game");
        Directory.CreateDirectory(copy);
        foreach (var entry in Directory.EnumerateFileSystemEntries(built))
        {
            var name = Path.GetFileName(entry);
            if (name == ContentDirectory.FolderName)
            {
                // Content is left out here and copied file by file below. Through a linked folder,
                // replacing one file would overwrite the content of the built game.
                continue;
            }

            // The host finds the content beside the real path of SmashHeat.dll, so the game's own files are copied.
            var link = Path.Combine(copy, name);
            if (Directory.Exists(entry))
            {
                Directory.CreateSymbolicLink(link, entry);
            }
            else if (name.StartsWith("SmashHeat", StringComparison.Ordinal))
            {
                File.Copy(entry, link);
            }
            else
            {
                File.CreateSymbolicLink(link, entry);
            }
        }

        var assets = Path.Combine(built, ContentDirectory.FolderName);
        foreach (var source in Directory.EnumerateFiles(assets, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, ContentDirectory.FolderName, Path.GetRelativePath(assets, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }

        // Must come after the copying: File.Copy without an overwrite flag throws if the target
        // already exists.
        File.WriteAllText(Path.Combine(copy, ContentDirectory.FolderName, file), text);
        // The caller passes this path as appDll, so that the copy is started and not the built
        // game.
        return Path.Combine(copy, Path.GetFileName(AppProcess.AppDll));
    }
}
