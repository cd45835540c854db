using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace SmashHeat.Engine;

/// <summary>
/// The SQLite file behind <see cref="PlayerPrefs"/>: one row per key, loaded whole on open,
/// written in one transaction per commit with prepared commands.
/// </summary>
internal sealed class PrefsDatabase : IDisposable
{
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int MaxPathBytes = 512;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteParameter _deleteKey;

    private PrefsDatabase(string path, SqliteConnection connection)
    {
        FilePath = path;
        _connection = connection;

        _upsert = connection.CreateCommand();
        _upsert.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value);";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Integer);
        _upsertValue = _upsert.Parameters.Add("$value", SqliteType.Blob);

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _deleteAll = connection.CreateCommand();
        _deleteAll.CommandText = "DELETE FROM prefs;";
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
        catch (SqliteException e)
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
        catch (Exception e) when (e is SqliteException or DamagedException)
        {
            failure = $"a fresh \"{path}\" cannot be created ({e.Message})";
            Log.Error($"Preferences cannot be saved: {failure}; they are kept in memory only.");
            return null;
        }
    }

    /// <summary>Writes the given keys as they now are in <paramref name="values"/> (absent = deleted), all or nothing.</summary>
    public void Commit(bool deleteAll, HashSet<string> dirty, Dictionary<string, PrefValue> values)
    {
        using var transaction = _connection.BeginTransaction();
        if (deleteAll)
        {
            _deleteAll.Transaction = transaction;
            _deleteAll.ExecuteNonQuery();
        }

        _upsert.Transaction = transaction;
        _delete.Transaction = transaction;
        foreach (var key in dirty)
        {
            if (values.TryGetValue(key, out var value))
            {
                _upsertKey.Value = key;
                _upsertKind.Value = (int)value.Kind;
                _upsertValue.Value = value.Kind switch
                {
                    PrefKind.Int => value.Int,
                    // SQLite stores NaN as NULL; reading NULL back as NaN keeps the value.
                    PrefKind.Float => float.IsNaN(value.Float) ? DBNull.Value : (double)value.Float,
                    _ => value.String ?? string.Empty,
                };
                _upsert.ExecuteNonQuery();
            }
            else
            {
                _deleteKey.Value = key;
                _delete.ExecuteNonQuery();
            }
        }

        transaction.Commit();
    }

    public void Dispose()
    {
        _upsert.Dispose();
        _delete.Dispose();
        _deleteAll.Dispose();
        _connection.Dispose();
    }

    private static PrefsDatabase OpenFile(string path, Dictionary<string, PrefValue> values)
    {
        values.Clear();
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Close, so it could not be moved or reopened fresh.
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            var check = Scalar(connection, "PRAGMA integrity_check;");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            {
                throw new DamagedException($"integrity check: {check}");
            }

            Execute(connection, "PRAGMA journal_mode=WAL;");
            // Each commit reaches the disk before the frame ends, so neither a kill nor a power cut loses it.
            Execute(connection, "PRAGMA synchronous=FULL;");
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            var dropped = new List<string>();
            Load(connection, values, dropped);
            return new PrefsDatabase(path, connection) { DroppedKeys = dropped };
        }
        catch (Exception e) when (e is DamagedException || (e is SqliteException sqlite && IsDamage(sqlite)))
        {
            values.Clear();
            var aside = AsideName(path);
            // Closing the last connection deletes the journal, which may hold the latest writes; keep a copy first.
            TryCopy(path + "-wal", aside + "-wal");
            connection.Dispose();
            throw new DamagedException(e.Message, aside);
        }
        catch
        {
            values.Clear();
            connection.Dispose();
            throw;
        }
    }

    private static void Load(SqliteConnection connection, Dictionary<string, PrefValue> values, List<string> dropped)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string key;
            try
            {
                key = reader.GetString(0);
            }
            catch (Exception e) when (e is InvalidCastException or FormatException)
            {
                Log.Error($"Preferences: a row without a readable key is skipped ({e.Message}).");
                continue;
            }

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

    private static bool TryRead(SqliteDataReader reader, out PrefValue value, out string reason)
    {
        value = default;
        reason = "";
        try
        {
            var isNull = reader.IsDBNull(2);
            var kind = reader.GetInt64(1);
            switch (kind)
            {
                case (long)PrefKind.Int:
                    if (!isNull && reader.GetFieldType(2) != typeof(long))
                    {
                        reason = $"an int stored as {reader.GetDataTypeName(2)} \"{reader.GetValue(2)}\"";
                        return false;
                    }

                    var number = isNull ? 0L : reader.GetInt64(2);
                    if (number is < int.MinValue or > int.MaxValue)
                    {
                        reason = $"the int {number} is out of range";
                        return false;
                    }

                    value = PrefValue.OfInt((int)number);
                    return true;
                case (long)PrefKind.Float:
                    if (!isNull && reader.GetFieldType(2) != typeof(double) && reader.GetFieldType(2) != typeof(long))
                    {
                        reason = $"a float stored as {reader.GetDataTypeName(2)} \"{reader.GetValue(2)}\"";
                        return false;
                    }

                    value = PrefValue.OfFloat(isNull ? float.NaN : (float)reader.GetDouble(2));
                    return true;
                case (long)PrefKind.String:
                    value = PrefValue.OfString(isNull ? string.Empty : reader.GetString(2));
                    return true;
                default:
                    reason = $"unknown type {kind}";
                    return false;
            }
        }
        catch (Exception e) when (e is InvalidCastException or OverflowException or FormatException)
        {
            reason = e.Message;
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
    private static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase or SqliteError;

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture) ?? string.Empty;
    }

    private sealed class DamagedException(string message, string asidePath = "") : Exception(message)
    {
        /// <summary>Where the damaged file goes; chosen while it was still open.</summary>
        public string AsidePath { get; } = asidePath;
    }
}
