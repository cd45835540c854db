using System.Globalization;
using System.Text;

namespace SmashHeat.Engine;

/// <summary>
/// Keeps a second game off a data directory that one game is using: "SmashHeat.lock" in the
/// directory is held open without sharing for as long as the game runs. The operating system
/// lets go of it when the process ends, however it ends, so a killed game leaves no stale lock.
/// </summary>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "SmashHeat.lock";

    private readonly FileStream _stream;

    private DataDirectoryLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock of <paramref name="directory"/>; null when another process holds it.
    /// </summary>
    /// <exception cref="IOException">The lock file cannot be created for another reason.</exception>
    public static DataDirectoryLock? TryAcquire(string directory)
    {
        var path = Path.Combine(directory, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }

        try
        {
            // Who holds it, for a person looking at the directory; nothing reads it back.
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock itself holds all the same.
        }

        return new DataDirectoryLock(stream);
    }

    public void Dispose() => _stream.Dispose();

    // EWOULDBLOCK from the advisory lock on Unix; a sharing violation on Windows.
    private static bool IsHeldElsewhere(IOException e) =>
        e is not FileNotFoundException and not DirectoryNotFoundException && (e.HResult & 0xFFFF) is 11 or 35 or 32 or 33;
}
