/*
 * FontFace.Open is checked against font collections built in memory and written to a temporary
 * folder. The good one wraps an installed TTF behind a 16-byte header, and the opened face must
 * give the same metrics and load in raylib. The bad ones carry the collection tag but are cut
 * short, empty or point past their end, and must be refused.
 */
using System.Buffers.Binary;
using SmashHeat.Engine.Raylib.Ui;

namespace SmashHeat.Game.Tests.Window;

public sealed class FontFaceTests
{
    [Fact]
    public void A_collection_reads_as_its_first_face()
    {
        // Discover has to run before latinRegular is read; with no font found the test stops with
        // a message naming the package.
        FontFiles.Discover();
        var ttf = File.ReadAllBytes(FontFiles.latinRegular ?? throw new InvalidOperationException("No Latin TTF font is installed (fonts-dejavu-core)."));
        using var dir = new TempDirectory();
        var path = dir.Combine("One.ttc");
        File.WriteAllBytes(path, Collection(ttf));

        using var face = FontFace.Open(path);

        Assert.Equal(ttf.Length + 16, face.length);
        Assert.Equal(FontFiles.Metrics(ttf), FontFiles.Metrics(face.bytes));
        // In the file these 12 bytes sit at offset 16, yet the face shows them at 0, while its
        // length still covers the whole collection.
        Assert.Equal(ttf.AsSpan(0, 12).ToArray(), face.bytes[..12].ToArray());
        // Read while the face is still open: the file keeps its collection tag even though the
        // face's bytes start differently.
        Assert.Equal("ttcf"u8.ToArray(), ReadBack(path)[..4]);
        Assert.True(Rasterises(face), "raylib could not read the face");
    }

    [Theory]
    [InlineData("short")]
    [InlineData("no fonts")]
    [InlineData("face past the end")]
    public void A_file_that_is_no_font_is_refused(string kind)
    {
        using var dir = new TempDirectory();
        var path = dir.Combine("Bad.ttc");
        // Beyond the tag all 64 bytes are zero, so the "no fonts" case needs no change: its face
        // count at offset 8 is already 0.
        var bytes = new byte[64];
        "ttcf"u8.CopyTo(bytes);
        switch (kind)
        {
            case "short":
                // Eight bytes end just before the face count.
                bytes = bytes[..8];
                break;
            case "no fonts":
                break;
            default:
                // One face is announced at offset 40, with 30 tables in the count at 40 + 4. Its
                // 12-byte header and 16-byte records would end at 40 + 12 + 480 = 532, far past
                // the 64 bytes there are.
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 1);
                BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(12), 40);
                BinaryPrimitives.WriteUInt16BigEndian(bytes.AsSpan(44), 30);
                break;
        }

        File.WriteAllBytes(path, bytes);

        Assert.Throws<InvalidDataException>(() => FontFace.Open(path));
    }

    /// <summary>A one-face collection: its header, then the face with its table offsets counted from the file's start.</summary>
    private static byte[] Collection(byte[] ttf)
    {
        var result = new byte[16 + ttf.Length];
        "ttcf"u8.CopyTo(result);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(12), 16);
        ttf.CopyTo(result, 16);
        var tables = BinaryPrimitives.ReadUInt16BigEndian(ttf.AsSpan(4));
        for (var i = 0; i < tables; i++)
        {
            // Skips the collection header (16), the face header (12) and earlier records (16 each)
            // to the offset field 8 bytes into a record: 36 for the first table, 52 for the
            // second.
            var at = 16 + 12 + 16 * i + 8;
            // The face moved 16 bytes down the file, so each table offset grows by the same 16.
            BinaryPrimitives.WriteUInt32BigEndian(result.AsSpan(at), BinaryPrimitives.ReadUInt32BigEndian(result.AsSpan(at)) + 16);
        }

        return result;
    }

    /// <summary>
    /// Hands raylib the face's own memory, so the face must stay open during the call.
    /// </summary>
    private static unsafe bool Rasterises(FontFace face)
    {
        var codepoint = (int)'A';
        var glyphs = Raylib_cs.Raylib.LoadFontData(face.data, face.length, 20, &codepoint, 1, Raylib_cs.FontType.Default);
        if (glyphs is null)
        {
            return false;
        }

        // Evaluated before the unload, which frees the native glyph array.
        var drawn = glyphs[0].Image.Width > 0 && glyphs[0].Value == 'A';
        Raylib_cs.Raylib.UnloadFontData(glyphs, 1);
        return drawn;
    }

    /// <summary>The file as it is on disk: the face's private copy never writes back.</summary>
    private static byte[] ReadBack(string path)
    {
        // Sharing for reading and writing lets the file be opened while the face may still hold
        // it.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
