/*
 * Pairs a preference value with its kind, which PlayerPrefs checks on reads and PrefsDatabase uses
 * to choose the stored form.
 */
namespace SmashHeat.Engine;

internal enum PrefKind : byte
{
    /// <summary>
    /// These numbers are saved in each row's kind column, so renumbering would misread existing
    /// stores.
    /// </summary>
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>One stored preference: its type and value, kept unboxed.</summary>
internal readonly struct PrefValue
{
    public readonly PrefKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    private PrefValue(PrefKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public static PrefValue OfInt(int value) => new(PrefKind.Int, value, 0f, null);

    public static PrefValue OfFloat(float value) => new(PrefKind.Float, 0, value, null);

    /// <summary>
    /// PlayerPrefs.GetString returns this text without a null check, so pass non-null.
    /// </summary>
    public static PrefValue OfString(string value) => new(PrefKind.String, 0, 0f, value);
}
