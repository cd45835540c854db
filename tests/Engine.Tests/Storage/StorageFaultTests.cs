/*
 * Provokes storage failures and checks that the game carries on and reports them. It covers log
 * files that fill up or rotate, saves that wait for a retry, leftover temporary files, unreadable
 * preference values, paths that are too long and the lock on a data directory. Obstacles are real
 * ones on disk, such as a folder standing where a file belongs or a row edited through a separate
 * SQLite connection. A failed save stays pending and raises StorageAlarm until RetryPending or the
 * engine loop gets it written.
 */
using Microsoft.Data.Sqlite;

namespace SmashHeat.Engine.Tests.Storage;

/// <summary>Writes that fail (a full disk, a file that cannot be replaced) and values that cannot be read.</summary>
[Collection("Engine")]
public sealed class StorageFaultTests : StorageTest
{
    /// <summary>
    /// On Linux, writes to this device fail with "no space left". Where it is missing, the test
    /// returns early and passes without checking anything.
    /// </summary>
    private static bool HasDevFull => File.Exists("/dev/full");

    [Fact]
    public void A_log_on_a_full_disk_never_throws_and_is_reported_once()
    {
        if (!HasDevFull)
        {
            return;
        }

        var path = Path.Combine(Directory, "SmashHeat.log");
        // The sink opens an ordinary path while its writes land on the full device.
        File.CreateSymbolicLink(path, "/dev/full");
        var changes = 0;
        StorageAlarm.Changed += () => changes++;
        var sink = new FileLogSink(path);
        Log.AddSink(sink);

        for (var i = 0; i < 200; i++)
        {
            Log.Info("lap " + i);
        }

        Assert.True(sink.IsFailing);
        Assert.True(StorageAlarm.IsRaised);
        Assert.True(StorageAlarm.IsDiskFullNow);
        Assert.Contains("The disk is full", StorageAlarm.Message);
        // Up to 200 writes can fail, but the alarm changes state once.
        Assert.Equal(1, changes);
        // The memory sink holds the 200 laps and nothing more, so the failing sink neither blocked
        // it nor logged its own trouble.
        Assert.Equal(200, Logged.Entries.Count);
    }

    [Fact]
    public void The_log_is_rotated_keeping_the_last_few_files()
    {
        var path = Path.Combine(Directory, "SmashHeat.log");
        // Each message is 49 characters, so 200 lines exceed 9,800 bytes, while the current file
        // and three kept ones hold at most 4,000; the oldest lines have to be dropped. Disposing
        // the sink closes the file before it is measured.
        using (var sink = new FileLogSink(path, maxBytes: 1000, keptFiles: 3))
        {
            for (var i = 0; i < 200; i++)
            {
                sink.Write(new LogEntry(LogSeverity.Information, $"line {i:000} " + new string('x', 40)));
            }
        }

        var files = System.IO.Directory.GetFiles(Directory, "SmashHeat.log*").Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(new[] { "SmashHeat.log", "SmashHeat.log.1", "SmashHeat.log.2", "SmashHeat.log.3" }, files);
        Assert.All(files, f => Assert.InRange(new FileInfo(Path.Combine(Directory, f!)).Length, 1, 1000));
        Assert.EndsWith("line 199 " + new string('x', 40), File.ReadAllLines(path)[^1]);
        Assert.Contains("line 1", File.ReadAllText(path + ".1"));
    }

    [Fact]
    public void A_log_already_over_the_size_is_rotated_when_opened()
    {
        var path = Path.Combine(Directory, "SmashHeat.log");
        File.WriteAllText(path, new string('o', 2000));

        using (var sink = new FileLogSink(path, maxBytes: 1000, keptFiles: 2))
        {
            sink.Write(new LogEntry(LogSeverity.Warning, "fresh"));
        }

        // The oversized file moves over whole, neither cut nor split, and the new entry starts an
        // empty log.
        Assert.Equal(2000, new FileInfo(path + ".1").Length);
        Assert.Single(File.ReadAllLines(path));
    }

    [Fact]
    public void A_failed_save_waits_and_is_written_when_writing_works_again()
    {
        // A directory where the file belongs makes every write fail, whoever runs the test.
        var target = Path.Combine(Directory, "Car.json");
        System.IO.Directory.CreateDirectory(target);

        Assert.False(PersistentData.Save("Car.json", "{ \"Level\": 3 }"));
        // A newer save of the same name replaces the waiting one, so the count stays at 1 and
        // level 4 is what finally reaches the file.
        Assert.False(PersistentData.Save("Car.json", "{ \"Level\": 4 }"));
        Assert.Equal(1, PersistentData.PendingCount);
        Assert.True(StorageAlarm.IsRaised);
        Assert.False(StorageAlarm.IsDiskFullNow);

        PersistentData.RetryPending();
        // A retry that fails again must keep the text waiting, not lose it.
        Assert.Equal(1, PersistentData.PendingCount);

        System.IO.Directory.Delete(target);
        PersistentData.RetryPending();

        Assert.Equal(0, PersistentData.PendingCount);
        Assert.Equal("{ \"Level\": 4 }", File.ReadAllText(target));
        Assert.False(StorageAlarm.IsRaised);
        Assert.Empty(System.IO.Directory.GetFiles(Directory, ".*.tmp"));
    }

    [Fact]
    public void A_waiting_save_is_retried_by_the_engine_loop()
    {
        var target = Path.Combine(Directory, "Car.json");
        System.IO.Directory.CreateDirectory(target);
        PersistentData.Save("Car.json", "later");
        System.IO.Directory.Delete(target);

        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The loop is given real time to retry, 20 ms between frames; the ten-second limit turns a
        // retry that never comes into a failed read below instead of a hang.
        while (PersistentData.PendingCount > 0 && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Runner.Step();
            Thread.Sleep(20);
        }

        Assert.Equal("later", File.ReadAllText(target));
    }

    [Fact]
    public void Only_the_games_own_unfinished_temporary_files_are_removed()
    {
        // A removable name has a leading dot, the target's name, 32 hex digits and a lower-case
        // ".tmp".
        var ours = new[] { $".MiniCooper.json.{Guid.NewGuid():N}.tmp", $".prefs-note.txt.{Guid.NewGuid():N}.tmp" };
        // Near misses, in order: no hex part, no leading dot, an upper-case suffix, too few
        // digits, and an ordinary file.
        var others = new[] { ".notes.tmp", $"MiniCooper.json.{Guid.NewGuid():N}.tmp", $".x.{Guid.NewGuid():N}.TMP", ".a.0123.tmp", "Golf.json" };
        foreach (var name in ours.Concat(others))
        {
            File.WriteAllText(Path.Combine(Directory, name), "x");
        }

        Assert.Equal(2, PersistentData.RemoveStaleTemporaryFiles());

        Assert.All(ours, n => Assert.False(File.Exists(Path.Combine(Directory, n))));
        Assert.All(others, n => Assert.True(File.Exists(Path.Combine(Directory, n))));
    }

    [Fact]
    public void A_damaged_file_is_moved_aside_with_a_time_stamp()
    {
        File.WriteAllText(Path.Combine(Directory, "Car.json"), "first");
        var aside = PersistentData.MoveAside("Car.json");
        File.WriteAllText(Path.Combine(Directory, "Car.json"), "second");
        var again = PersistentData.MoveAside("Car.json");

        Assert.Matches(@"^Car\.json\.damaged-\d{8}-\d{6}$", aside);
        // Both moves normally fall within the same second, so the stamp alone cannot keep the
        // names apart.
        Assert.NotEqual(aside, again);
        Assert.Equal("first", File.ReadAllText(Path.Combine(Directory, aside)));
        Assert.Equal("second", File.ReadAllText(Path.Combine(Directory, again)));
        Assert.False(File.Exists(Path.Combine(Directory, "Car.json")));
    }

    /// <summary>
    /// Kind 0 is an int and 1 a float, while 7 matches no known type. 99999999999 fits SQLite's
    /// 64-bit integer but exceeds int.MaxValue, 2147483647.
    /// </summary>
    public static TheoryData<string, long, string> BadValues => new()
    {
        { "text in an int", 0, "'lots'" },
        { "an int too large", 0, "99999999999" },
        { "a blob in a float", 1, "x'00ff'" },
        { "an unknown type", 7, "1" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_stored_value_is_dropped_alone_with_a_log_line(string what, long kind, string sqlValue)
    {
        PlayerPrefs.SetInt("Currency:Money", 5000);
        PlayerPrefs.SetString("GarageMenu_ChosenCarName", "Golf");
        PlayerPrefs.SetInt("bad", 1);
        // Closing puts the rows on disk before they are edited and makes the next launch read the
        // edited file. Pooling is off below so that the extra connection really lets go of it.
        PlayerPrefs.Close();
        using (var connection = new SqliteConnection($"Data Source={PrefsPath};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = $"UPDATE prefs SET kind = {kind}, value = {sqlValue} WHERE key = 'bad';";
            // One changed row proves the bad value is in place; an update that matched nothing
            // would make the test meaningless.
            Assert.Equal(1, command.ExecuteNonQuery());
        }

        Relaunch();

        Assert.False(PlayerPrefs.HasKey("bad"), what);
        Assert.Equal(5000, PlayerPrefs.GetInt("Currency:Money"));
        Assert.Equal("Golf", PlayerPrefs.GetString("GarageMenu_ChosenCarName"));
        Assert.True(Logged.Contains("the value of \"bad\" is dropped", LogSeverity.Error));
        // One unreadable value must not count as damage to the whole file, which would cost the
        // player the good values too.
        Assert.Empty(System.IO.Directory.GetFiles(Directory, "prefs.db.damaged-*"));
        PlayerPrefs.Save();
        // Null means the row is gone, since a row holding a NULL value would still give a pair;
        // dropping the key therefore reaches the disk with Save.
        Assert.Null(ReadFromDisk("bad"));
    }

    [Fact]
    public void A_data_directory_too_long_for_the_store_says_so()
    {
        // Five names of 100 characters plus four separators add 504 characters; each name is short
        // enough by itself, so the total length is what fails.
        var deep = Path.Combine(Directory, string.Join('/', Enumerable.Repeat(new string('d', 100), 5)));

        PlayerPrefs.Open(deep);

        Assert.False(PlayerPrefs.IsPersistent);
        Assert.Contains("too long for the preference store", PlayerPrefs.OpenFailure);
    }

    [Fact]
    public void One_game_at_a_time_holds_a_data_directory()
    {
        using (var first = DataDirectoryLock.TryAcquire(Directory))
        {
            Assert.NotNull(first);
            // The lock refuses a second holder even within the same process.
            Assert.Null(DataDirectoryLock.TryAcquire(Directory));
        }

        // Leaving the using block released the first lock, so the folder can be taken again.
        using var again = DataDirectoryLock.TryAcquire(Directory);
        Assert.NotNull(again);
    }
}
