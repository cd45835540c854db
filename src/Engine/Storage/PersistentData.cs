using System.Text;

namespace SmashHeat.Engine;

/// <summary>
/// Whole-file text in the data directory. Names are relative to it and may not leave it,
/// since they come from content (car names). Writes replace the file atomically: a reader
/// sees the old text or the new text, never part of either.
/// </summary>
public static class PersistentData
{
    private const string TempSuffix = ".tmp";

    // UTF-8 without a byte-order mark, as File.WriteAllText writes.
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    // Texts whose last write failed, by file name, written again by PendingSavesSystem.
    private static readonly Dictionary<string, string> Pending = new(StringComparer.Ordinal);

    static PersistentData() => StaticState.Register(static () =>
    {
        lock (Pending)
        {
            Pending.Clear();
        }
    });

    /// <summary>How many saves are waiting for writing to work again.</summary>
    public static int PendingCount
    {
        get
        {
            lock (Pending)
            {
                return Pending.Count;
            }
        }
    }

    /// <summary>Full path of <paramref name="fileName"/> inside the data directory.</summary>
    /// <exception cref="ArgumentException">The name is empty, rooted or leads outside the data directory.</exception>
    public static string GetPath(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (fileName.Length == 0 || fileName.Trim().Length == 0)
        {
            throw new ArgumentException("A data file name must not be empty.", nameof(fileName));
        }

        if (Path.IsPathRooted(fileName) || fileName.Contains('\0'))
        {
            throw new ArgumentException($"The data file name \"{fileName}\" must be a plain name relative to the data directory.", nameof(fileName));
        }

        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(DataDirectory.Path));
        var full = Path.GetFullPath(Path.Combine(root, fileName));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, PathComparison) || full.Length == root.Length + 1)
        {
            throw new ArgumentException($"The data file name \"{fileName}\" leads outside the data directory \"{root}\".", nameof(fileName));
        }

        return full;
    }

    public static bool Exists(string fileName) => File.Exists(GetPath(fileName));

    /// <summary>The whole text of the file.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    public static string ReadAllText(string fileName)
    {
        var path = GetPath(fileName);
        // Sharing delete lets a writer rename over the file while it is being read (Windows).
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream, Utf8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The whole text of the file, or false when it does not exist or cannot be read.</summary>
    public static bool TryReadAllText(string fileName, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? text)
    {
        var path = GetPath(fileName);
        text = null;
        if (!File.Exists(path))
        {
            return false;
        }

        try
        {
            text = ReadAllText(fileName);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Renames a damaged file to "NAME.damaged-TIMESTAMP" beside it, so nothing in it is lost
    /// when the game writes a fresh one; returns the new name.
    /// </summary>
    /// <exception cref="IOException">The file cannot be renamed.</exception>
    public static string MoveAside(string fileName)
    {
        var path = GetPath(fileName);
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target); n++)
        {
            target = $"{path}.damaged-{stamp}-{n}";
        }

        try
        {
            File.Move(path, target);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException(e.Message, e);
        }

        return Path.GetFileName(target);
    }

    /// <summary>Deletes the file; nothing happens when it does not exist.</summary>
    public static void Delete(string fileName) => File.Delete(GetPath(fileName));

    /// <summary>
    /// Replaces the file's text atomically: the text goes to a temporary file in the same
    /// directory, is flushed to the disk, and is renamed over the old file.
    /// </summary>
    /// <exception cref="IOException">The file could not be written; the old file is unchanged and no temporary file is left.</exception>
    public static void WriteAllText(string fileName, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var path = GetPath(fileName);
        var directory = Path.GetDirectoryName(path)!;
        var temp = Path.Combine(directory, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            var bytes = Utf8.GetBytes(text);
            Directory.CreateDirectory(directory);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096, FileOptions.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(temp);
            StorageAlarm.Report(fileName, e);
            throw new IOException($"Could not save \"{fileName}\" to \"{path}\": {e.Message}", e);
        }

        StorageAlarm.Resolve(fileName);
    }

    /// <summary>
    /// Writes the file now (as <see cref="WriteAllText"/>) or, when that fails, keeps the text
    /// and writes it again every few seconds until it works; a later save of the same file
    /// replaces the kept text. False when the text is waiting.
    /// </summary>
    /// <exception cref="ArgumentException">The name leads outside the data directory.</exception>
    public static bool Save(string fileName, string text)
    {
        GetPath(fileName);
        try
        {
            WriteAllText(fileName, text);
        }
        catch (IOException)
        {
            lock (Pending)
            {
                Pending[fileName] = text;
            }

            PendingSavesSystem.Ensure();
            return false;
        }

        lock (Pending)
        {
            Pending.Remove(fileName);
        }

        return true;
    }

    /// <summary>Tries every waiting save once; the ones that fail again keep waiting.</summary>
    public static void RetryPending()
    {
        KeyValuePair<string, string>[] waiting;
        lock (Pending)
        {
            if (Pending.Count == 0)
            {
                return;
            }

            waiting = Pending.ToArray();
        }

        foreach (var (fileName, text) in waiting)
        {
            try
            {
                WriteAllText(fileName, text);
            }
            catch (IOException)
            {
                continue;
            }

            lock (Pending)
            {
                // A newer text saved meanwhile waits on.
                if (Pending.TryGetValue(fileName, out var now) && ReferenceEquals(now, text))
                {
                    Pending.Remove(fileName);
                }
            }

            Log.Info($"Saved \"{fileName}\" now that writing works again.");
        }
    }

    /// <summary>
    /// Deletes the temporary files of writes that never finished (the game was killed between
    /// writing and renaming). Only safe while no other game uses the directory.
    /// </summary>
    public static int RemoveStaleTemporaryFiles()
    {
        var removed = 0;
        string[] files;
        try
        {
            files = Directory.GetFiles(DataDirectory.Path, ".*" + TempSuffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        foreach (var file in files)
        {
            if (IsTemporaryName(Path.GetFileName(file)) && TryDelete(file))
            {
                removed++;
            }
        }

        return removed;
    }

    // ".<name>.<32 hex digits>.tmp", as WriteAllText names them.
    private static bool IsTemporaryName(string name)
    {
        const int GuidLength = 32;
        var end = name.Length - TempSuffix.Length;
        var dot = end - GuidLength - 1;
        if (name.Length < 1 + 1 + 1 + GuidLength + TempSuffix.Length || name[0] != '.' || name[dot] != '.' || !name.EndsWith(TempSuffix, StringComparison.Ordinal))
        {
            return false;
        }

        for (var i = dot + 1; i < end; i++)
        {
            if (!char.IsAsciiHexDigitLower(name[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing more can be done; the failure being reported matters more.
            return false;
        }
    }
}
