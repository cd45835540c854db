using Microsoft.Data.Sqlite;

namespace SmashHeat.Engine.Tests.Storage;

/// <summary>Launch state, a fresh temporary data directory and a captured log for every storage test.</summary>
public abstract class StorageTest : IDisposable
{
    protected StorageTest()
    {
        StaticState.ResetAll();
        Directory = Path.Combine(Path.GetTempPath(), "smashheat-storage-" + Guid.NewGuid().ToString("N"));
        System.IO.Directory.CreateDirectory(Directory);
        DataDirectory.Path = Directory;
        Log.AddSink(Logged);
        Runner = new HeadlessRunner();
    }

    protected string Directory { get; }

    protected MemoryLogSink Logged { get; } = new();

    protected HeadlessRunner Runner { get; }

    protected string PrefsPath => Path.Combine(Directory, PlayerPrefs.FileName);

    /// <summary>A new launch on the same data directory: statics reset, store reopened from disk.</summary>
    protected void Relaunch()
    {
        StaticState.ResetAll();
        DataDirectory.Path = Directory;
        Log.AddSink(Logged);
    }

    /// <summary>What the file on disk holds for <paramref name="key"/>, read past the store's memory: (kind, value) or null.</summary>
    protected (long Kind, object? Value)? ReadFromDisk(string key)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = PrefsPath,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT kind, value FROM prefs WHERE key = $key;";
        command.Parameters.AddWithValue("$key", key);
        using var reader = command.ExecuteReader();
        if (!reader.Read())
        {
            return null;
        }

        return (reader.GetInt64(0), reader.IsDBNull(1) ? null : reader.GetValue(1));
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        try
        {
            System.IO.Directory.Delete(Directory, true);
        }
        catch (IOException)
        {
            // A child process may still be letting go of its files; the temp folder is cleaned by the system.
        }

        GC.SuppressFinalize(this);
    }
}
