/*
 * Checks that a preference file SQLite cannot use is renamed to a time-stamped copy beside it, and
 * that a fresh store which still persists takes its place. The theory writes a valid store, closes
 * it, damages the file on disk and lets the next PlayerPrefs call open it. The closing step
 * matters: damage has to hit a finished main file, not one still held open. The second test opens
 * two bad files in quick succession to provoke a clash of copy names.
 */
using System.Text;

namespace SmashHeat.Engine.Tests.Storage;

[Collection("Engine")]
public sealed class DamagedPrefsTests : StorageTest
{
    public enum Damage
    {
        NotADatabase,
        CorruptHeader,
        CorruptPage,
        FailingIntegrityCheck,
        NotADatabaseWithWal,
    }

    [Theory]
    [InlineData(Damage.NotADatabase)]
    [InlineData(Damage.CorruptHeader)]
    [InlineData(Damage.CorruptPage)]
    [InlineData(Damage.FailingIntegrityCheck)]
    [InlineData(Damage.NotADatabaseWithWal)]
    public void ADamagedFileIsMovedAsideAndAFreshStoreOpens(Damage damage)
    {
        WriteStore();
        var walBytes = Encoding.ASCII.GetBytes("a journal that belongs to the damaged file");
        switch (damage)
        {
            case Damage.NotADatabase:
                File.WriteAllText(PrefsPath, "{ \"this\": \"is json, not a database\" }");
                break;
            case Damage.NotADatabaseWithWal:
                File.WriteAllText(PrefsPath, "garbage");
                // The journal must travel with its database: left behind, it would sit beside the
                // fresh store under the name SQLite looks for.
                File.WriteAllBytes(PrefsPath + "-wal", walBytes);
                break;
            case Damage.CorruptHeader:
                Overwrite(0, Encoding.ASCII.GetBytes("Not SQLite here!"));
                break;
            case Damage.CorruptPage:
                // The third page belongs to the preferences table; this scribbles over its header.
                Overwrite(4096 * 2, Enumerable.Repeat((byte)0xA5, 64).ToArray());
                break;
            case Damage.FailingIntegrityCheck:
                // Inside the same page's cells: readable, but the check finds bad page numbers.
                Overwrite((4096 * 2) + 2000, Enumerable.Repeat((byte)0xA5, 64).ToArray());
                break;
        }

        // Read before the first PlayerPrefs call, because that call opens the store and moves this
        // file away.
        var damagedBytes = File.ReadAllBytes(PrefsPath);

        Assert.False(PlayerPrefs.HasKey("coins"));
        Assert.True(PlayerPrefs.IsPersistent);
        var error = Assert.Single(Logged.Entries, e => e.Severity == LogSeverity.Error);
        Assert.Contains("is damaged", error.Message, StringComparison.Ordinal);
        if (damage == Damage.FailingIntegrityCheck)
        {
            Assert.Contains("integrity check", error.Message, StringComparison.Ordinal);
        }

        // The pattern also matches journal files carried along with the copy, so they are filtered
        // out to leave the main file.
        var aside = Assert.Single(System.IO.Directory.GetFiles(Directory, PlayerPrefs.FileName + ".damaged-*"), f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Matches(@"prefs\.db\.damaged-\d{8}-\d{6}$", aside);
        Assert.Contains(aside, error.Message, StringComparison.Ordinal);
        Assert.Equal(damagedBytes, File.ReadAllBytes(aside));
        if (damage == Damage.NotADatabaseWithWal)
        {
            Assert.Equal(walBytes, File.ReadAllBytes(aside + "-wal"));
        }

        // The fresh store works and stays.
        PlayerPrefs.SetInt("coins", 3);
        Relaunch();
        Assert.Equal(3, PlayerPrefs.GetInt("coins"));
        // Logged keeps its entries across Relaunch, so a count still at one means the second
        // opening found no damage.
        Assert.Single(Logged.Entries, e => e.Severity == LogSeverity.Error);
    }

    [Fact]
    public void ASecondDamageTheSameSecondDoesNotOverwriteTheFirstCopy()
    {
        File.WriteAllText(PrefsPath, "first");
        PlayerPrefs.Open();
        PlayerPrefs.Close();
        File.WriteAllText(PrefsPath, "second");
        PlayerPrefs.Open();

        var copies = System.IO.Directory.GetFiles(Directory, PlayerPrefs.FileName + ".damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(new[] { "first", "second" }, copies);
    }

    /// <summary>A store with enough rows to fill several pages, closed so everything is in the main file.</summary>
    private void WriteStore()
    {
        // 100 values of 400 characters give at least 40,000 bytes, more than nine 4096-byte pages,
        // so the offsets 8192 and 10192 used above fall inside the file.
        for (var i = 0; i < 100; i++)
        {
            PlayerPrefs.SetString("text" + i, new string((char)('a' + (i % 26)), 400));
        }

        PlayerPrefs.SetInt("coins", 250);
        PlayerPrefs.Close();
        // Rows left in the journal would escape damage done to the main file.
        Assert.False(File.Exists(PrefsPath + "-wal") && new FileInfo(PrefsPath + "-wal").Length > 0);
    }

    private void Overwrite(long offset, byte[] bytes)
    {
        using var stream = new FileStream(PrefsPath, FileMode.Open, FileAccess.Write);
        // Keeps the patch inside the existing bytes, so the file is altered but never grows.
        Assert.True(stream.Length > offset + bytes.Length);
        stream.Position = offset;
        stream.Write(bytes);
    }
}
