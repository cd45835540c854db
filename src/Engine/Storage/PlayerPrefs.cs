namespace SmashHeat.Engine;

/// <summary>
/// The persistent key-value preference store: int, float and string values in "prefs.db" in
/// the data directory. Every value lives in memory, so reads never touch the disk; writes are
/// queued and committed together at the end of the frame (by <see cref="PlayerPrefsSystem"/>),
/// on <see cref="Save"/>, on <see cref="Close"/> and when the process exits.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "prefs.db";

    private const int DiskFullResult = 28;

    // The exit handler runs on its own thread; everything else comes from the main thread.
    private static readonly object Gate = new();
    private static readonly Dictionary<string, PrefValue> Values = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Dirty = new(StringComparer.Ordinal);
    private static PrefsDatabase? _database;
    private static bool _open;
    private static bool _deleteAllPending;
    private static bool _commitFailing;

    static PlayerPrefs()
    {
        StaticState.Register(Reset);
        AppDomain.CurrentDomain.ProcessExit += static (_, _) => Close();
    }

    /// <summary>True once the store is open, whether on disk or in memory only.</summary>
    public static bool IsOpen
    {
        get
        {
            lock (Gate)
            {
                return _open;
            }
        }
    }

    /// <summary>False when the store could not be opened on disk and keeps its values in memory only.</summary>
    public static bool IsPersistent
    {
        get
        {
            lock (Gate)
            {
                return _database is not null;
            }
        }
    }

    /// <summary>Why the store keeps its values in memory only; null when it is on disk (or closed).</summary>
    public static string? OpenFailure { get; private set; }

    /// <summary>Full path of the open database file; null when closed or in memory only.</summary>
    public static string? FilePath
    {
        get
        {
            lock (Gate)
            {
                return _database?.FilePath;
            }
        }
    }

    /// <summary>
    /// Opens the store in <paramref name="directory"/> (default: <see cref="DataDirectory.Path"/>),
    /// closing any store already open. First use opens it on its own.
    /// </summary>
    public static void Open(string? directory = null)
    {
        lock (Gate)
        {
            CloseLocked();
            OpenLocked(directory ?? DataDirectory.Path);
        }

        EnsureSystem();
    }

    /// <summary>Commits pending writes and closes the store; the next use opens it again.</summary>
    public static void Close()
    {
        lock (Gate)
        {
            CloseLocked();
        }
    }

    /// <summary>Commits every write made so far.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            CommitLocked();
        }
    }

    public static void SetInt(string key, int value) => Set(key, PrefValue.OfInt(value));

    public static void SetFloat(string key, float value) => Set(key, PrefValue.OfFloat(value));

    public static void SetString(string key, string value) => Set(key, PrefValue.OfString(value ?? string.Empty));

    /// <summary>The int stored under <paramref name="key"/>; <paramref name="defaultValue"/> when absent or stored as another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PrefKind.Int, out var value) ? value.Int : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PrefKind.Float, out var value) ? value.Float : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        TryGet(key, PrefKind.String, out var value) ? value.String! : defaultValue;

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureOpenLocked();
            return Values.ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        var firstWrite = false;
        lock (Gate)
        {
            EnsureOpenLocked();
            if (Values.Remove(key))
            {
                firstWrite = MarkDirtyLocked(key);
            }
        }

        if (firstWrite)
        {
            EnsureSystem();
        }
    }

    public static void DeleteAll()
    {
        bool firstWrite;
        lock (Gate)
        {
            EnsureOpenLocked();
            firstWrite = !HasPendingLocked();
            Values.Clear();
            Dirty.Clear();
            _deleteAllPending = _database is not null;
        }

        if (firstWrite)
        {
            EnsureSystem();
        }
    }

    private static void Set(string key, PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        bool firstWrite;
        lock (Gate)
        {
            EnsureOpenLocked();
            Values[key] = value;
            firstWrite = MarkDirtyLocked(key);
        }

        if (firstWrite)
        {
            EnsureSystem();
        }
    }

    private static bool TryGet(string key, PrefKind kind, out PrefValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            EnsureOpenLocked();
            return Values.TryGetValue(key, out value) && value.Kind == kind;
        }
    }

    /// <summary>Queues <paramref name="key"/>; true for the first write since the last commit.</summary>
    private static bool MarkDirtyLocked(string key)
    {
        if (_database is null)
        {
            return false;
        }

        var first = !HasPendingLocked();
        Dirty.Add(key);
        return first;
    }

    private static bool HasPendingLocked() => Dirty.Count > 0 || _deleteAllPending;

    private static void EnsureOpenLocked()
    {
        if (!_open)
        {
            OpenLocked(DataDirectory.Path);
        }
    }

    private static void OpenLocked(string directory)
    {
        _database = PrefsDatabase.Open(directory, FileName, Values, out var failure);
        OpenFailure = failure;
        _open = true;
        if (_database is not null)
        {
            // Values that could not be read are deleted at the first commit.
            foreach (var key in _database.DroppedKeys)
            {
                Dirty.Add(key);
            }
        }
    }

    // A reset of the engine loop drops its systems, so the committer is looked for again whenever a frame's writes begin.
    private static void EnsureSystem()
    {
        if (EngineLoop.FindSystem<PlayerPrefsSystem>() is null)
        {
            EngineLoop.AddSystem(new PlayerPrefsSystem());
        }
    }

    private static void CommitLocked()
    {
        if (_database is null || !HasPendingLocked())
        {
            return;
        }

        try
        {
            _database.Commit(_deleteAllPending, Dirty, Values);
            Dirty.Clear();
            _deleteAllPending = false;
            if (_commitFailing)
            {
                _commitFailing = false;
                StorageAlarm.Resolve(_database.FilePath);
            }
        }
        catch (Exception e) when (e is PrefsStoreException or IOException or InvalidOperationException)
        {
            // The writes stay queued and are tried again at the next commit; one line per run of failures.
            if (!_commitFailing)
            {
                Log.Error($"Preferences could not be saved to \"{_database.FilePath}\": {e.Message}");
                StorageAlarm.Report(_database.FilePath, e is PrefsStoreException { Code: PrefsStoreException.Full } ? new IOException(e.Message, DiskFullResult) : e);
            }

            _commitFailing = true;
        }
    }

    private static void CloseLocked()
    {
        if (!_open)
        {
            return;
        }

        CommitLocked();
        _database?.Dispose();
        _database = null;
        Values.Clear();
        Dirty.Clear();
        _deleteAllPending = false;
        _commitFailing = false;
        _open = false;
        OpenFailure = null;
    }

    private static void Reset()
    {
        lock (Gate)
        {
            CloseLocked();
        }
    }
}
