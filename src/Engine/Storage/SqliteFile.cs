using SQLitePCL;

namespace SmashHeat.Engine;

/// <summary>
/// One open SQLite file and the few calls the preference store makes on it: statements run
/// to the end, one text answer, prepared statements with bound values and rows read by
/// column. A thin layer over the SQLite library itself; every failure is a <see cref="PrefsStoreException"/>.
/// </summary>
internal sealed class SqliteFile : IDisposable
{
    /// <summary>How long a statement waits for a lock another process holds before it fails.</summary>
    private const int BusyWaitMilliseconds = 30_000;

    private static readonly Lazy<bool> Loaded = new(static () =>
    {
        Batteries_V2.Init();
        return true;
    });

    private readonly sqlite3 _db;

    private SqliteFile(sqlite3 db) => _db = db;

    /// <summary>Opens or creates the file at <paramref name="path"/> for reading and writing.</summary>
    public static SqliteFile Open(string path)
    {
        _ = Loaded.Value;
        var rc = raw.sqlite3_open_v2(path, out var db, raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE, null);
        if (rc != raw.SQLITE_OK)
        {
            var message = db is null ? "cannot open the file" : raw.sqlite3_errmsg(db).utf8_to_string();
            db?.Dispose();
            throw new PrefsStoreException(rc & 0xFF, message);
        }

        raw.sqlite3_busy_timeout(db, BusyWaitMilliseconds);
        return new SqliteFile(db);
    }

    /// <summary>Runs <paramref name="sql"/> through all its rows.</summary>
    public void Execute(string sql)
    {
        using var statement = Prepare(sql);
        while (statement.Step())
        {
        }
    }

    /// <summary>The first column of the first row as text; empty without a row.</summary>
    public string Scalar(string sql)
    {
        using var statement = Prepare(sql);
        return statement.Step() ? statement.Text(0) : string.Empty;
    }

    public Statement Prepare(string sql)
    {
        var rc = raw.sqlite3_prepare_v2(_db, sql, out var stmt);
        Check(rc);
        return new Statement(this, stmt);
    }

    public void Dispose() => _db.Dispose();

    private void Check(int rc)
    {
        if (rc != raw.SQLITE_OK)
        {
            throw new PrefsStoreException(rc & 0xFF, raw.sqlite3_errmsg(_db).utf8_to_string());
        }
    }

    /// <summary>A prepared statement: bind by position (from 1), step, read columns (from 0), reset to run again.</summary>
    internal sealed class Statement(SqliteFile file, sqlite3_stmt stmt) : IDisposable
    {
        // SQLite's storage classes, as Kind gives them.
        public const int IntegerClass = 1;
        public const int FloatClass = 2;
        public const int TextClass = 3;
        public const int BlobClass = 4;
        public const int NullClass = 5;

        /// <summary>True with a row to read, false once done.</summary>
        public bool Step()
        {
            var rc = raw.sqlite3_step(stmt);
            if (rc == raw.SQLITE_ROW)
            {
                return true;
            }

            if (rc == raw.SQLITE_DONE)
            {
                return false;
            }

            // The statement's own error; reset hands it back.
            raw.sqlite3_reset(stmt);
            file.Check(rc);
            return false;
        }

        public void Reset()
        {
            raw.sqlite3_reset(stmt);
            raw.sqlite3_clear_bindings(stmt);
        }

        public void Bind(int index, long value) => file.Check(raw.sqlite3_bind_int64(stmt, index, value));

        public void Bind(int index, double value) => file.Check(raw.sqlite3_bind_double(stmt, index, value));

        public void Bind(int index, string value) => file.Check(raw.sqlite3_bind_text(stmt, index, value));

        public void BindNull(int index) => file.Check(raw.sqlite3_bind_null(stmt, index));

        public int Kind(int column) => raw.sqlite3_column_type(stmt, column);

        public long Int64(int column) => raw.sqlite3_column_int64(stmt, column);

        public double Double(int column) => raw.sqlite3_column_double(stmt, column);

        public string Text(int column) => raw.sqlite3_column_text(stmt, column).utf8_to_string() ?? string.Empty;

        /// <summary>The storage class's name, for messages.</summary>
        public string KindName(int column) => Kind(column) switch
        {
            IntegerClass => "INTEGER",
            FloatClass => "REAL",
            TextClass => "TEXT",
            BlobClass => "BLOB",
            _ => "NULL",
        };

        public void Dispose() => stmt.Dispose();
    }
}
