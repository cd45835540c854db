/*
 * Exercises the named text files kept under the data directory: reading, replacing, deleting, name
 * checks and failed writes. Most checks compare what PersistentData reports with what System.IO
 * finds in the same folder, so a wrong path or a leftover temporary file shows up. The concurrency
 * test runs a writer thread against a reading loop, using Version to build texts that describe
 * themselves and Check to verify them. The failure test compares a Snapshot from before the write
 * with one from after it.
 */
using System.Text;

namespace SmashHeat.Engine.Tests.Storage;

[Collection("Engine")]
public sealed class PersistentDataTests : StorageTest
{
    [Fact]
    public void TextIsWrittenReadReplacedAndDeletedInsideTheDataDirectory()
    {
        Assert.False(PersistentData.Exists("MiniCooper.json"));
        Assert.False(PersistentData.TryReadAllText("MiniCooper.json", out _));
        Assert.Throws<FileNotFoundException>(() => PersistentData.ReadAllText("MiniCooper.json"));

        PersistentData.WriteAllText("MiniCooper.json", "{ \"Name\": \"Мини ✓\" }");
        PersistentData.WriteAllText("MiniCooper.json", "{ \"Level\": 2 }");
        // The name resolves to garage/Beetle.json, whose folder does not exist yet and has to be
        // made by the write. The empty text must later read back as present, not as missing.
        PersistentData.WriteAllText("cars/../garage/Beetle.json", "");

        Assert.Equal("{ \"Level\": 2 }", File.ReadAllText(Path.Combine(Directory, "MiniCooper.json")));
        Assert.Equal("{ \"Level\": 2 }", PersistentData.ReadAllText("MiniCooper.json"));
        Assert.True(PersistentData.TryReadAllText("garage/Beetle.json", out var empty));
        Assert.Equal("", empty);
        // GetFiles does not descend into garage, so a second name here would be something left
        // over from replacing the file.
        Assert.Equal(new[] { "MiniCooper.json" }, System.IO.Directory.GetFiles(Directory).Select(Path.GetFileName));

        PersistentData.Delete("MiniCooper.json");
        // Deleting a file that is already gone must not throw.
        PersistentData.Delete("MiniCooper.json");
        Assert.False(PersistentData.Exists("MiniCooper.json"));
    }

    [Fact]
    public void WrittenTextIsUtf8WithoutAByteOrderMark()
    {
        PersistentData.WriteAllText("nick.txt", "Зоя");
        Assert.Equal(Encoding.UTF8.GetBytes("Зоя"), File.ReadAllBytes(Path.Combine(Directory, "nick.txt")));
    }

    /// <summary>
    /// Names that resolve to the data directory itself, such as "." and "cars/..", are refused
    /// along with those that climb out of it.
    /// </summary>
    [Theory]
    [InlineData("../outside.json")]
    [InlineData("../../etc/passwd")]
    [InlineData("cars/../../outside.json")]
    [InlineData("/tmp/outside.json")]
    [InlineData("")]
    [InlineData("  ")]
    [InlineData(".")]
    [InlineData("cars/..")]
    [InlineData("bad\0name")]
    public void NamesThatLeaveTheDataDirectoryAreRefused(string name)
    {
        // With the data directory one level down, "../outside.json" would land in the test's own
        // folder, where the check at the end can find it and Dispose removes it.
        var data = Path.Combine(Directory, "data");
        DataDirectory.Path = data;
        var operations = new Action[]
        {
            () => PersistentData.WriteAllText(name, "x"),
            () => PersistentData.ReadAllText(name),
            () => PersistentData.TryReadAllText(name, out _),
            () => PersistentData.Exists(name),
            () => PersistentData.Delete(name),
        };

        foreach (var operation in operations)
        {
            var error = Assert.Throws<ArgumentException>(operation);
            Assert.Contains("data", error.Message, StringComparison.Ordinal);
        }

        Assert.False(File.Exists(Path.Combine(Directory, "outside.json")));
        Assert.False(File.Exists("/tmp/outside.json"));
    }

    [Fact]
    public void AReaderNeverSeesAPartialFile()
    {
        const int versions = 150;
        // An exception escaping a thread would end the test process, so it is carried here and
        // asserted after Join.
        Exception? failure = null;
        var writer = new Thread(() =>
        {
            try
            {
                for (var v = 1; v <= versions; v++)
                {
                    PersistentData.WriteAllText("big.json", Version(v));
                }
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        writer.Start();

        var reads = 0;
        var seen = new HashSet<int>();
        while (writer.IsAlive)
        {
            if (!PersistentData.TryReadAllText("big.json", out var text))
            {
                Assert.False(PersistentData.Exists("big.json") && seen.Count > 0, "the file went missing while being replaced");
                continue;
            }

            reads++;
            var v = Check(text);
            seen.Add(v);
        }

        writer.Join();
        Assert.Null(failure);
        // The last write must win: the final file holds version 150.
        Assert.Equal(versions, Check(PersistentData.ReadAllText("big.json")));
        // Guards the test itself: with fewer than three distinct versions seen, the reader hardly
        // overlapped the writer and a pass would prove little.
        Assert.True(seen.Count > 2, $"the reader only overlapped {seen.Count} versions in {reads} reads");
        Assert.Empty(System.IO.Directory.GetFiles(Directory, "*.tmp"));
    }

    public static TheoryData<string, string> FailingWrites => new()
    {
        // The target is a folder with something in it: the rename over it fails.
        { "taken.json", "folder" },
        // A parent of the target is a file: no folder can be made for it.
        { "blocker/taken.json", "parent file" },
    };

    [Theory]
    [MemberData(nameof(FailingWrites))]
    public void AFailedWriteThrowsAnIOExceptionAndLeavesNoTemporaryFile(string name, string obstacle)
    {
        if (obstacle == "folder")
        {
            System.IO.Directory.CreateDirectory(Path.Combine(Directory, name, "inside"));
        }
        else
        {
            File.WriteAllText(Path.Combine(Directory, "blocker"), "old text");
        }

        PersistentData.WriteAllText("kept.json", "old");
        // Taken once the obstacle and kept.json are in place, so the failed write is the only
        // thing that could make the second snapshot differ.
        var before = Snapshot();

        var error = Assert.ThrowsAny<IOException>(() => PersistentData.WriteAllText(name, new string('x', 100_000)));

        Assert.Contains(name, error.Message, StringComparison.Ordinal);
        Assert.Equal(before, Snapshot());
        Assert.Equal("old", PersistentData.ReadAllText("kept.json"));
    }

    /// <summary>Every file and folder under the data directory with its content, to see nothing changed.</summary>
    private string Snapshot()
    {
        // Sorted because the file system promises no order; folders are listed with a trailing
        // slash, so a stray empty one shows too.
        var lines = System.IO.Directory.GetFileSystemEntries(Directory, "*", SearchOption.AllDirectories)
            .Order(StringComparer.Ordinal)
            .Select(p => File.Exists(p) ? $"{p}={File.ReadAllText(p)}" : p + "/");
        return string.Join("\n", lines);
    }

    // Versions differ in length and letter, so a torn read shows as a wrong length or a mixed body.
    private static string Version(int v)
    {
        // Version 1 has a body of 407,919 letters and version 150 one of 687,850. 7919 shares no
        // factor with 300,000, so no two of the 150 versions have the same length.
        var length = 400_000 + ((v * 7919) % 300_000);
        return $"{v}:{length}\n" + new string((char)('a' + (v % 26)), length);
    }

    /// <summary>
    /// Recomputes from the header what the body should be and returns the version number; a failed
    /// assertion means the read was torn.
    /// </summary>
    private static int Check(string text)
    {
        var newline = text.IndexOf('\n', StringComparison.Ordinal);
        // Also rejects an empty read, where IndexOf gives -1.
        Assert.True(newline > 0, $"no header in a read of {text.Length} characters");
        var header = text[..newline].Split(':');
        var v = int.Parse(header[0], System.Globalization.CultureInfo.InvariantCulture);
        var length = int.Parse(header[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(length, text.Length - newline - 1);
        var letter = (char)('a' + (v % 26));
        // IndexOfAnyExcept gives a negative index when the body holds nothing but the expected
        // letter.
        Assert.True(text.AsSpan(newline + 1).IndexOfAnyExcept(letter) < 0, $"version {v} has foreign characters");
        return v;
    }
}
