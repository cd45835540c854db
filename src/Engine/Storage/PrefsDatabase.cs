using System.Globalization;
using System.Text;

namespace SmashHeat.Engine;

/// <summary>
/// The SQLite file behind <see cref="PlayerPrefs"/>: one row per key, loaded whole on open,
/// written in one transaction per commit with prepared commands.
/// </summary>
internal sealed class PrefsDatabase : IDisposable
{
    private const int MaxPathBytes = 512;

    private readonly SqliteFile _file;
    private readonly SqliteFile.Statement _upsert;
    private readonly SqliteFile.Statement _delete;
    private readonly SqliteFile.Statement _deleteAll;

    private PrefsDatabase(string path, SqliteFile file)
    {
        FilePath = path;
        _file = file;
        _upsert = file.Prepare("INSERT OR REPLACE INTO prefs (key, kind, value) VALUES (?1, ?2, ?3);");
        _delete = file.Prepare("DELETE FROM prefs WHERE key = ?1;");
        _deleteAll = file.Prepare("DELETE FROM prefs;");
    }

    public string FilePath { get; }

    /// <summary>Keys whose stored value could not be read on open; the caller deletes them.</summary>
    public IReadOnlyList<string> DroppedKeys { get; private init; } = Array.Empty<string>();

    /// <summary>
    /// Opens or creates the store in <paramref name="directory"/> and loads every value into
    /// <paramref name="values"/>. A damaged file is moved aside and replaced by a fresh one;
    /// null means nothing can be written there and the caller keeps its values in memory only.
    /// </summary>
    public static PrefsDatabase? Open(string directory, string fileName, Dictionary<string, PrefValue> values, out string? failure)
    {
        failure = null;
        string path;
        try
        {
            Directory.CreateDirectory(directory);
            path = Path.GetFullPath(Path.Combine(directory, fileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = $"the data directory \"{directory}\" cannot be created ({e.Message})";
            Log.Error($"Preferences cannot be saved: {failure}; they are kept in memory only.");
            return null;
        }

        // SQLite's own limit on a file name, counted with the journal's suffix.
        if (Encoding.UTF8.GetByteCount(path + "-wal") >= MaxPathBytes)
        {
            failure = $"the path is too long for the preference store ({Encoding.UTF8.GetByteCount(path)} bytes with \"{fileName}\"; at most {MaxPathBytes - 5})";
            Log.Error($"Preferences cannot be saved: {failure}; they are kept in memory only.");
            return null;
        }

        DamagedException damaged;
        try
        {
            return OpenFile(path, values);
        }
        catch (DamagedException e)
        {
            damaged = e;
        }
        catch (PrefsStoreException e)
        {
            failure = $"\"{path}\" cannot be opened ({e.Message})";
            Log.Error($"Preferences cannot be saved: {failure}; they are kept in memory only.");
            return null;
        }

        var reason = damaged.Message;
        var aside = damaged.AsidePath;
        try
        {
            MoveAside(path, aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = $"\"{path}\" is damaged ({reason}) and cannot be moved aside ({e.Message})";
            Log.Error($"Preferences file {failure}; preferences are kept in memory only.");
            return null;
        }

        Log.Error($"Preferences file \"{path}\" is damaged ({reason}); moved it to \"{aside}\" and started a fresh store.");
        try
        {
            return OpenFile(path, values);
        }
        catch (Exception e) when (e is PrefsStoreException or DamagedException)
        {
            failure = $"a fresh \"{path}\" cannot be created ({e.Message})";
            Log.Error($"Preferences cannot be saved: {failure}; they are kept in memory only.");
            return null;
        }
    }

    /// <summary>Writes the given keys as they now are in <paramref name="values"/> (absent = deleted), all or nothing.</summary>
    public void Commit(bool deleteAll, HashSet<string> dirty, Dictionary<string, PrefValue> values)
    {
        _file.Execute("BEGIN IMMEDIATE;");
        try
        {
            if (deleteAll)
            {
                Run(_deleteAll);
            }

            foreach (var key in dirty)
            {
                if (values.TryGetValue(key, out var value))
                {
                    _upsert.Bind(1, key);
                    _upsert.Bind(2, (long)value.Kind);
                    switch (value.Kind)
                    {
                        case PrefKind.Int:
                            _upsert.Bind(3, (long)value.Int);
                            break;
                        // SQLite stores NaN as NULL; reading NULL back as NaN keeps the value.
                        case PrefKind.Float when float.IsNaN(value.Float):
                            _upsert.BindNull(3);
                            break;
                        case PrefKind.Float:
                            _upsert.Bind(3, (double)value.Float);
                            break;
                        default:
                            _upsert.Bind(3, value.String ?? string.Empty);
                            break;
                    }

                    Run(_upsert);
                }
                else
                {
                    _delete.Bind(1, key);
                    Run(_delete);
                }
            }

            _file.Execute("COMMIT;");
        }
        catch
        {
            TryRollBack();
            throw;
        }
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _file.Dispose();
    }

    private static void Run(SqliteFile.Statement statement)
    {
        try
        {
            while (statement.Step())
            {
            }
        }
        finally
        {
            statement.Reset();
        }
    }

    // A failed commit leaves nothing half written; the queued writes are tried again later.
    private void TryRollBack()
    {
        try
        {
            _file.Execute("ROLLBACK;");
        }
        catch (PrefsStoreException)
        {
            // SQLite already rolled back (a full disk does), so there is no transaction left.
        }
    }

    private static PrefsDatabase OpenFile(string path, Dictionary<string, PrefValue> values)
    {
        values.Clear();
        var file = SqliteFile.Open(path);
        try
        {
            var check = file.Scalar("PRAGMA integrity_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                throw new DamagedException($"integrity check: {check}");
            }

            file.Execute("PRAGMA journal_mode=WAL;");
            // Each commit reaches the disk before the frame ends, so neither a kill nor a power cut loses it.
            file.Execute("PRAGMA synchronous=FULL;");
            file.Execute("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            var dropped = new List<string>();
            Load(file, values, dropped);
            return new PrefsDatabase(path, file) { DroppedKeys = dropped };
        }
        catch (Exception e) when (e is DamagedException || (e is PrefsStoreException sqlite && IsDamage(sqlite)))
        {
            values.Clear();
            var aside = AsideName(path);
            // Closing the last connection deletes the journal, which may hold the latest writes; keep a copy first.
            TryCopy(path + "-wal", aside + "-wal");
            file.Dispose();
            throw new DamagedException(e.Message, aside);
        }
        catch
        {
            values.Clear();
            file.Dispose();
            throw;
        }
    }

    private static void Load(SqliteFile file, Dictionary<string, PrefValue> values, List<string> dropped)
    {
        using var reader = file.Prepare("SELECT key, kind, value FROM prefs;");
        while (reader.Step())
        {
            if (reader.Kind(0) == SqliteFile.Statement.NullClass)
            {
                Log.Error("Preferences: a row without a readable key is skipped (its key is NULL).");
                continue;
            }

            var key = reader.Text(0);

            // One bad value costs that key only; the rest of the store is the player's progress.
            if (TryRead(reader, out var value, out var reason))
            {
                values[key] = value;
            }
            else
            {
                Log.Error($"Preferences: the value of \"{key}\" is dropped: {reason}.");
                dropped.Add(key);
            }
        }
    }

    private static bool TryRead(SqliteFile.Statement reader, out PrefValue value, out string reason)
    {
        value = default;
        reason = "";
        if (reader.Kind(1) != SqliteFile.Statement.IntegerClass)
        {
            reason = $"its type is stored as {reader.KindName(1)} \"{reader.Text(1)}\"";
            return false;
        }

        var stored = reader.Kind(2);
        var isNull = stored == SqliteFile.Statement.NullClass;
        var kind = reader.Int64(1);
        switch (kind)
        {
            case (long)PrefKind.Int:
                if (!isNull && stored != SqliteFile.Statement.IntegerClass)
                {
                    reason = $"an int stored as {reader.KindName(2)} \"{reader.Text(2)}\"";
                    return false;
                }

                var number = isNull ? 0L : reader.Int64(2);
                if (number is < int.MinValue or > int.MaxValue)
                {
                    reason = $"the int {number} is out of range";
                    return false;
                }

                value = PrefValue.OfInt((int)number);
                return true;
            case (long)PrefKind.Float:
                if (!isNull && stored != SqliteFile.Statement.FloatClass && stored != SqliteFile.Statement.IntegerClass)
                {
                    reason = $"a float stored as {reader.KindName(2)} \"{reader.Text(2)}\"";
                    return false;
                }

                value = PrefValue.OfFloat(isNull ? float.NaN : (float)reader.Double(2));
                return true;
            case (long)PrefKind.String:
                value = PrefValue.OfString(isNull ? string.Empty : reader.Text(2));
                return true;
            default:
                reason = $"unknown type {kind}";
                return false;
        }
    }

    private static string AsideName(string path)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.damaged-{stamp}";
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
        {
            target = $"{path}.damaged-{stamp}-{n}";
        }

        return target;
    }

    private static void MoveAside(string path, string target)
    {
        File.Move(path, target);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix))
            {
                File.Move(path + suffix, target + suffix, overwrite: true);
            }
        }
    }

    private static void TryCopy(string from, string to)
    {
        try
        {
            if (File.Exists(from))
            {
                File.Copy(from, to, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The move that follows reports an unwritable directory.
        }
    }

    // Not a database, a corrupt page, or a file whose tables are not ours.
    private static bool IsDamage(PrefsStoreException e) =>
        e.Code is PrefsStoreException.Corrupt or PrefsStoreException.NotADatabase or PrefsStoreException.Error;

    private sealed class DamagedException(string message, string asidePath = "") : Exception(message)
    {
        /// <summary>Where the damaged file goes; chosen while it was still open.</summary>
        public string AsidePath { get; } = asidePath;
    }
}
