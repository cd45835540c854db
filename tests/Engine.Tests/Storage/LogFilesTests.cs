/*
 * Covers the default log file: it is created in the data directory, a repeated attach returns the
 * same sink, and Detach stops the writing. If the directory cannot be made, the caller gets null
 * and an error entry.
 */
namespace SmashHeat.Engine.Tests.Storage;

[Collection("Engine")]
public sealed class LogFilesTests : StorageTest
{
    [Fact]
    public void TheDefaultLogFileIsAttachedOnceInTheDataDirectory()
    {
        var sink = LogFiles.AttachDefault();
        Assert.NotNull(sink);
        Assert.Same(sink, LogFiles.AttachDefault());
        Log.Warning("brakes are warm");

        var lines = File.ReadAllLines(Path.Combine(Directory, "SmashHeat.log"));
        // A sink added twice would have written the warning twice.
        Assert.Single(lines);
        Assert.EndsWith("[warning] brakes are warm", lines[0], StringComparison.Ordinal);

        LogFiles.Detach();
        Log.Info("not in the file");
        Assert.Single(File.ReadAllLines(Path.Combine(Directory, "SmashHeat.log")));
    }

    [Fact]
    public void AnUnwritableDataDirectoryGivesNoLogFileAndAnError()
    {
        // A plain file used as a parent folder blocks creation whatever rights the user has.
        File.WriteAllText(Path.Combine(Directory, "a-file"), "");
        DataDirectory.Path = Path.Combine(Directory, "a-file", "SmashHeat");

        Assert.Null(LogFiles.AttachDefault());
        Assert.True(Logged.Contains("cannot be written", LogSeverity.Error));
    }
}
