namespace SmashHeat.Engine.Raylib.Ui;

/// <summary>
/// Which characters each Latin font size holds. Sizes up to <see cref="SharedUpTo"/> pixels
/// (body text, buttons, labels) share one set: the base characters and every other one drawn
/// at any of them, so new text seldom rebuilds them. A larger size (a headline, the countdown)
/// draws a handful of characters: it holds the digits and those asked of it, as the whole set
/// at 150 px takes a 4 MB texture for the countdown's "3", "2", "1" and "GO!".
/// </summary>
internal sealed class LatinGlyphSets
{
    public const int SharedUpTo = 64;

    private static readonly int[] LargeBase = { '0', '1', '2', '3', '4', '5', '6', '7', '8', '9', '?' };

    private readonly List<int> _shared;
    private readonly HashSet<int> _sharedKnown;
    private readonly Dictionary<(bool Bold, int Size), List<int>> _large = new();

    public LatinGlyphSets(IEnumerable<int> sharedBase)
    {
        _shared = new List<int>(sharedBase);
        _sharedKnown = new HashSet<int>(_shared);
    }

    /// <summary>The characters a size holds, in the order they joined; a built font is current while its count matches.</summary>
    public IReadOnlyList<int> For(bool bold, int pixelSize) => pixelSize <= SharedUpTo ? _shared : Large(bold, pixelSize);

    /// <summary>A size was asked for a character it lacks: the size, or every shared size, holds it from its next build.</summary>
    public void Add(bool bold, int pixelSize, int codepoint)
    {
        if (pixelSize <= SharedUpTo)
        {
            if (_sharedKnown.Add(codepoint))
            {
                _shared.Add(codepoint);
            }

            return;
        }

        var own = Large(bold, pixelSize);
        if (!own.Contains(codepoint))
        {
            own.Add(codepoint);
        }
    }

    private List<int> Large(bool bold, int pixelSize)
    {
        if (!_large.TryGetValue((bold, pixelSize), out var own))
        {
            own = new List<int>(LargeBase);
            _large[(bold, pixelSize)] = own;
        }

        return own;
    }
}
