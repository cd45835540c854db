/*
 * Searches the font folders once and keeps up to four paths in static properties, which are null
 * until Discover has run. Discover indexes the files by name, then First picks the best candidate
 * from each list. Any path may still be null afterwards, so callers need a fallback. Metrics
 * stands apart from the search: it reads the bytes of one face whose table directory starts at
 * offset 0, the layout FontFace leaves even for a collection.
 */
using System.Buffers.Binary;

namespace SmashHeat.Engine.Raylib.Ui;

/// <summary>
/// Finds TTF/OTF fonts on the system: a Latin face (Latin, accented Latin, Cyrillic) and a
/// CJK face, each in regular and bold, by well-known file names in the usual font folders.
/// </summary>
internal static class FontFiles
{
    /// <summary>
    /// Order is preference: an earlier name wins whichever folder holds it.
    /// </summary>
    private static readonly string[] LatinRegular =
    {
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf", "segoeui.ttf", "Verdana.ttf",
    };

    private static readonly string[] LatinBold =
    {
        "DejaVuSans-Bold.ttf", "NotoSans-Bold.ttf", "LiberationSans-Bold.ttf", "FreeSansBold.ttf", "Arial Bold.ttf", "arialbd.ttf", "segoeuib.ttf", "Verdana Bold.ttf",
    };

    private static readonly string[] CjkRegular =
    {
        "NotoSansCJK-Regular.ttc", "NotoSansCJKjp-Regular.otf", "NotoSansCJKsc-Regular.otf", "NotoSansCJKkr-Regular.otf", "NotoSansCJK-Regular.otf",
        "NotoSansSC-Regular.otf", "NotoSansJP-Regular.otf", "NotoSansKR-Regular.otf", "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf",
        "wqy-microhei.ttc", "wqy-zenhei.ttc", "msyh.ttc", "YuGothR.ttc", "Arial Unicode.ttf",
    };

    private static readonly string[] CjkBold =
    {
        "NotoSansCJK-Bold.ttc", "NotoSansCJKjp-Bold.otf", "NotoSansCJKsc-Bold.otf", "NotoSansCJKkr-Bold.otf", "NotoSansCJK-Bold.otf",
        "NotoSansSC-Bold.otf", "NotoSansJP-Bold.otf", "NotoSansKR-Bold.otf", "msyhbd.ttc", "YuGothB.ttc",
    };

    public static string? latinRegular { get; private set; }

    public static string? latinBold { get; private set; }

    public static string? cjkRegular { get; private set; }

    public static string? cjkBold { get; private set; }

    private static bool _searched;

    /// <summary>Looks once; later calls keep the first answer.</summary>
    public static void Discover()
    {
        if (_searched)
        {
            return;
        }

        // Set before the search, so one that finds nothing is not repeated either.
        _searched = true;
        var byName = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var dir in Folders())
        {
            // Guarded per folder: a failure ends only that folder's scan, and files already
            // indexed from it stay.
            try
            {
                if (!Directory.Exists(dir))
                {
                    continue;
                }

                foreach (var file in Directory.EnumerateFiles(dir, "*.*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true }))
                {
                    // The first path found for a name stays, so the order in Folders settles
                    // duplicates.
                    byName.TryAdd(Path.GetFileName(file), file);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder just holds no fonts for us.
            }
        }

        latinRegular = First(byName, LatinRegular);
        // Bold Latin falls back to the regular face; cjkBold has no such fallback and stays null.
        latinBold = First(byName, LatinBold) ?? latinRegular;
        cjkRegular = First(byName, CjkRegular);
        cjkBold = First(byName, CjkBold);
    }

    /// <summary>
    /// The face's vertical metrics as fractions of the height raylib scales to (ascender minus
    /// descender): the em and the ascender. Read from the "head" and "hhea" tables.
    /// </summary>
    public static (float Em, float Ascent) Metrics(ReadOnlySpan<byte> face)
    {
        int head = -1, hhea = -1;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(face[4..]);
        for (var i = 0; i < tables; i++)
        {
            // Records of 16 bytes follow a 12-byte header, with the offset 8 bytes in: table 2
            // starts at 44 and its offset is read at 52.
            var record = 12 + 16 * i;
            var tag = face.Slice(record, 4);
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(face[(record + 8)..]);
            if (tag.SequenceEqual("head"u8))
            {
                head = offset;
            }
            else if (tag.SequenceEqual("hhea"u8))
            {
                hhea = offset;
            }
        }

        if (head < 0 || hhea < 0)
        {
            return (0.86f, 0.8f);
        }

        float unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(face[(head + 18)..]);
        float ascender = BinaryPrimitives.ReadInt16BigEndian(face[(hhea + 4)..]);
        float descender = BinaryPrimitives.ReadInt16BigEndian(face[(hhea + 6)..]);
        // The descender is signed and usually negative, so subtracting adds it. An em of 1000 with
        // 900 and -300 gives height 1200, hence 0.83 and 0.75. A height of zero or less takes the
        // fixed fractions instead of dividing.
        var height = ascender - descender;
        return height <= 0f ? (0.86f, 0.8f) : (unitsPerEm / height, ascender / height);
    }

    private static string? First(Dictionary<string, string> byName, string[] candidates)
    {
        foreach (var name in candidates)
        {
            if (byName.TryGetValue(name, out var path))
            {
                return path;
            }
        }

        return null;
    }

    private static IEnumerable<string> Folders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        yield return Path.Combine(home, ".local/share/fonts");
        yield return Path.Combine(home, ".fonts");
        yield return "/System/Library/Fonts";
        yield return "/Library/Fonts";
        yield return Path.Combine(home, "Library/Fonts");
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        // GetFolderPath returns an empty string where the system has no such folder.
        if (!string.IsNullOrEmpty(windows))
        {
            yield return windows;
        }
    }
}
