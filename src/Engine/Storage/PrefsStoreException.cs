namespace SmashHeat.Engine;

/// <summary>A failure SQLite reported for the preference store, with its result code (11 corrupt, 13 full, 26 not a database, …).</summary>
public sealed class PrefsStoreException(int code, string message) : Exception($"SQLite error {code}: {message}")
{
    public const int Error = 1;
    public const int Corrupt = 11;
    public const int Full = 13;
    public const int NotADatabase = 26;

    /// <summary>The primary result code.</summary>
    public int Code { get; } = code;
}
