/*
 * Pins down how preferences behave in memory and on disk: value types, defaults, deletes, the
 * moment of writing and the fallback without a usable folder. Setters take effect in memory at
 * once, while the file is updated at the end of a frame, by Save or when the store closes.
 * Runner.Step plays one frame, Relaunch drops the static state so values must come from disk, and
 * ReadFromDisk looks at the file while the store is open. Set and Get pick the typed call from the
 * runtime type of a boxed value.
 */
namespace SmashHeat.Engine.Tests.Storage;

[Collection("Engine")]
public sealed class PlayerPrefsTests : StorageTest
{
    public static TheoryData<string, object> StoredValues => new()
    {
        { "levelIndex", 7 },
        { "zero", 0 },
        { "min", int.MinValue },
        { "max", int.MaxValue },
        { "speed", 12.625f },
        { "tiny", float.Epsilon },
        { "huge", float.MaxValue },
        { "minusInfinity", float.NegativeInfinity },
        { "notANumber", float.NaN },
        { "ChosenNick", "Ace" },
        { "empty", "" },
        { "unicode", "Зоя 李 ✓ \"quoted\"\n" },
        { "sql", "x'); DROP TABLE prefs; --" },
        { "key with 'quotes'; DELETE FROM prefs; --", 3 },
    };

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void ValuesSurviveClosingAndReopening(string key, object value)
    {
        Set(key, value);
        // A second key shows that quotes or SQL text in the tested key or value do not disturb
        // other rows.
        PlayerPrefs.SetInt("neighbour", 1);
        Relaunch();

        Assert.True(PlayerPrefs.HasKey(key));
        Assert.Equal(value, Get(key, value));
        Assert.Equal(1, PlayerPrefs.GetInt("neighbour"));
        Assert.Empty(Logged.Entries);
    }

    /// <summary>
    /// The second argument serves as the default and also selects the getter: "sure" reads the
    /// stored int 5 as a string and must come back unchanged.
    /// </summary>
    [Theory]
    [InlineData(5, "sure")]
    [InlineData(2.5f, 9)]
    [InlineData("5", 1.5f)]
    public void ReadingAsAnotherTypeGivesTheDefaultAlsoAfterReopening(object stored, object otherTypeDefault)
    {
        Set("key", stored);
        // The first pass reads values still in memory, the second reads them as loaded from the
        // file.
        for (var launch = 0; launch < 2; launch++)
        {
            Assert.Equal(otherTypeDefault, Get("key", otherTypeDefault));
            Assert.Equal(stored, Get("key", stored));
            Relaunch();
        }

        Assert.Equal(0, PlayerPrefs.GetInt("absent"));
        Assert.Equal(0f, PlayerPrefs.GetFloat("absent"));
        Assert.Equal("", PlayerPrefs.GetString("absent"));
        Assert.Equal(-1, PlayerPrefs.GetInt("absent", -1));
    }

    [Fact]
    public void DeletesReachTheDiskInTheOrderTheyWereMade()
    {
        PlayerPrefs.SetInt("a", 1);
        PlayerPrefs.SetInt("b", 2);
        PlayerPrefs.SetInt("c", 3);
        // Puts the three rows on disk first, so the deletes below have something to remove there.
        Runner.Step();

        PlayerPrefs.DeleteKey("a");
        PlayerPrefs.DeleteKey("never-there");
        // The last call for a key decides: c is set to 30 and deleted, so it ends absent; d is
        // set, deleted and set again, so it ends at 40.
        PlayerPrefs.SetInt("c", 30);
        PlayerPrefs.DeleteKey("c");
        PlayerPrefs.SetInt("d", 4);
        PlayerPrefs.DeleteKey("d");
        PlayerPrefs.SetInt("d", 40);
        Assert.False(PlayerPrefs.HasKey("a"));
        Runner.Step();
        Relaunch();

        Assert.False(PlayerPrefs.HasKey("a"));
        Assert.Equal(2, PlayerPrefs.GetInt("b"));
        Assert.False(PlayerPrefs.HasKey("c"));
        Assert.Equal(40, PlayerPrefs.GetInt("d"));

        // A write after DeleteAll in the same frame survives it.
        PlayerPrefs.DeleteAll();
        PlayerPrefs.SetString("after", "kept");
        Assert.False(PlayerPrefs.HasKey("b"));
        Runner.Step();
        Relaunch();

        Assert.False(PlayerPrefs.HasKey("b"));
        Assert.False(PlayerPrefs.HasKey("d"));
        Assert.Equal("kept", PlayerPrefs.GetString("after"));
    }

    [Fact]
    public void WritesMadeDuringAFrameAreOnDiskWhenTheFrameEnds()
    {
        var writer = new GameObject("Writer").AddComponent<PrefsWriter>();
        Runner.Step();
        // The pair is (kind, value), with kind 0 for int, 1 for float and 2 for string. SQLite
        // hands integers back as long and reals as double, hence the long here and the double 0.5
        // below.
        Assert.Equal((0L, (object?)1L), ReadFromDisk("frame"));
        Assert.Equal((2L, (object?)"written in LateUpdate 1"), ReadFromDisk("late"));

        Runner.Step(3);
        Assert.Equal((0L, (object?)4L), ReadFromDisk("frame"));

        // Between frames (start-up code) a write waits for the end of the next frame or Save.
        writer.enabled = false;
        PlayerPrefs.SetFloat("between", 0.5f);
        Runner.Step();
        Assert.Equal((1L, (object?)0.5), ReadFromDisk("between"));

        PlayerPrefs.SetInt("saved", 9);
        PlayerPrefs.Save();
        // No Step comes between the write and this read, so Save alone must have reached the file.
        Assert.Equal((0L, (object?)9L), ReadFromDisk("saved"));
    }

    [Fact]
    public void ResetClosesTheStoreKeepingItsWritesAndForgetsItsValues()
    {
        PlayerPrefs.SetInt("old", 5);
        var first = Directory;

        // No frame has run since the write of "old", so the reset itself has to flush it; reading
        // 5 from the first folder below proves that.
        StaticState.ResetAll();
        Assert.False(PlayerPrefs.IsOpen);
        var second = Path.Combine(Directory, "second");
        DataDirectory.Path = second;
        Assert.False(PlayerPrefs.HasKey("old"));
        PlayerPrefs.SetInt("new", 6);
        Runner.Step();

        Assert.Equal(Path.Combine(second, PlayerPrefs.FileName), PlayerPrefs.FilePath);
        // Opening another folder replaces the store in use, so "new", written to the second
        // folder, is no longer visible.
        PlayerPrefs.Open(first);
        Assert.Equal(5, PlayerPrefs.GetInt("old"));
        Assert.False(PlayerPrefs.HasKey("new"));
    }

    [Fact]
    public void AnUnwritableDataDirectoryLeavesTheStoreWorkingInMemory()
    {
        var blocker = Path.Combine(Directory, "a-file");
        File.WriteAllText(blocker, "not a folder");
        DataDirectory.Path = Path.Combine(blocker, "SmashHeat");

        PlayerPrefs.SetInt("coins", 12);
        Runner.Step();
        PlayerPrefs.Save();

        Assert.Equal(12, PlayerPrefs.GetInt("coins"));
        Assert.False(PlayerPrefs.IsPersistent);
        Assert.True(Logged.Contains("kept in memory only", LogSeverity.Error));
        // The write, the frame, the Save and the read together leave a single error, not one per
        // attempt.
        Assert.Single(Logged.Entries);
    }

    private static void Set(string key, object value)
    {
        switch (value)
        {
            case int i:
                PlayerPrefs.SetInt(key, i);
                break;
            case float f:
                PlayerPrefs.SetFloat(key, f);
                break;
            default:
                // The cast throws for a type other than int, float or string, so a wrong test
                // value fails loudly.
                PlayerPrefs.SetString(key, (string)value);
                break;
        }
    }

    /// <summary>Reads <paramref name="key"/> as the type of <paramref name="defaultValue"/>.</summary>
    private static object Get(string key, object defaultValue) => defaultValue switch
    {
        int i => PlayerPrefs.GetInt(key, i),
        float f => PlayerPrefs.GetFloat(key, f),
        _ => PlayerPrefs.GetString(key, (string)defaultValue),
    };

    /// <summary>
    /// Writes one key in each of two frame phases, to show that the flush comes after LateUpdate.
    /// </summary>
    private sealed class PrefsWriter : Behaviour
    {
        private int _frames;

        /// <summary>
        /// Counts before storing, so the first frame writes 1 and LateUpdate of that frame uses the
        /// same number.
        /// </summary>
        protected override void Update() => PlayerPrefs.SetInt("frame", ++_frames);

        protected override void LateUpdate() => PlayerPrefs.SetString("late", "written in LateUpdate " + _frames);
    }
}
