namespace SmashHeat.Engine.UI;

public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>
/// A font family by name ("Sans" by default). The window backend finds the matching
/// TTF files on the system, with a second face for CJK; headless runs measure with an
/// approximate metric, so layouts stay the same from run to run.
/// </summary>
public sealed class Font
{
    public Font(string name) => this.name = name;

    /// <summary>The sans-serif family every text uses unless told otherwise.</summary>
    public static Font Default { get; } = new("Sans");

    public string name { get; }

    public override string ToString() => name;
}

/// <summary>Where a text sits in its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (and between CJK characters) to fit the width.</summary>
    Wrap,

    /// <summary>Lines run past the rectangle's edges.</summary>
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines below the rectangle are dropped (the first line always shows).</summary>
    Truncate,

    /// <summary>Lines run past the rectangle's bottom.</summary>
    Overflow,
}
