using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace SmashHeat.Engine.Raylib.Ui;

/// <summary>
/// Painted pictures with their mip levels, kept between runs in the user's cache folder: the
/// UI atlas is the same in every run of one build, and painting it costs every core a good
/// part of the start. A file is used only when its header names the same picture, size and
/// build and its checksum holds; anything else is painted again and the file written anew.
/// </summary>
public static class MipCache
{
    private const uint Magic = 0x3150494D; // "MIP1"
    private const int HeaderBytes = 4 + 4 + 4 + 16 + 8;

    static MipCache() => StaticState.Register(static () => folder = CacheFolder.Default());

    /// <summary>Where the files go; null keeps nothing.</summary>
    public static string? folder { get; set; } = CacheFolder.Default();

    /// <summary>The kept levels of <paramref name="name"/> at this size from build <paramref name="build"/>, or null.</summary>
    public static byte[]? TryRead(string name, int width, int height, Guid build)
    {
        if (PathOf(name) is not { } path)
        {
            return null;
        }

        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var length = MipChain.Bytes(width, height);
            if (file.Length != HeaderBytes + length)
            {
                return null;
            }

            Span<byte> header = stackalloc byte[HeaderBytes];
            file.ReadExactly(header);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic
                || BinaryPrimitives.ReadInt32LittleEndian(header[4..]) != width
                || BinaryPrimitives.ReadInt32LittleEndian(header[8..]) != height
                || new Guid(header.Slice(12, 16)) != build)
            {
                return null;
            }

            var levels = new byte[length];
            file.ReadExactly(levels);
            return BinaryPrimitives.ReadUInt64LittleEndian(header[28..]) == Checksum(levels) ? levels : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Keeps <paramref name="levels"/> for the next run: written beside, then moved over, so no run reads half a file.</summary>
    public static void Write(string name, int width, int height, Guid build, byte[] levels)
    {
        if (PathOf(name) is not { } path)
        {
            return;
        }

        var temporary = $"{path}.{Environment.ProcessId}.part";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Span<byte> header = stackalloc byte[HeaderBytes];
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], width);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], height);
            build.TryWriteBytes(header.Slice(12, 16));
            BinaryPrimitives.WriteUInt64LittleEndian(header[28..], Checksum(levels));
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(header);
                file.Write(levels);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start is slower: it paints again.
            try
            {
                File.Delete(temporary);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static string? PathOf(string name) =>
        folder is { } f && name.Length > 0 && name.AsSpan().IndexOfAny(Path.GetInvalidFileNameChars()) < 0 ? Path.Combine(f, name + ".mips") : null;

    /// <summary>FNV-1a over 64-bit words, then the bytes left over.</summary>
    private static ulong Checksum(byte[] bytes)
    {
        var hash = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(bytes.AsSpan(0, bytes.Length & ~7));
        foreach (var w in words)
        {
            hash = (hash ^ w) * 1099511628211UL;
        }

        for (var i = bytes.Length & ~7; i < bytes.Length; i++)
        {
            hash = (hash ^ bytes[i]) * 1099511628211UL;
        }

        return hash;
    }
}
