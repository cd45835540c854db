using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;

namespace SmashHeat.Engine.Raylib.Ui;

/// <summary>
/// A font file mapped into memory as one font raylib can read. Only the pages a glyph needs are
/// ever loaded, and they stay the system's file cache: a CJK face is tens of megabytes, of which a
/// few names use a sliver. A TrueType collection (.ttc) becomes its first face by copying that
/// face's table directory over the collection header in a private copy of the first page; the
/// tables' offsets already count from the start of the file.
/// </summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private bool _disposed;

    private FontFace(MemoryMappedFile file, MemoryMappedViewAccessor view, byte* data, int length)
    {
        _file = file;
        _view = view;
        this.data = data;
        this.length = length;
    }

    public byte* data { get; }

    public int length { get; }

    public ReadOnlySpan<byte> bytes => new(data, length);

    /// <exception cref="InvalidDataException">The file is too short to be a font, or a collection's directory is damaged.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static FontFace Open(string path)
    {
        var size = new FileInfo(path).Length;
        if (size < 16 || size > int.MaxValue)
        {
            throw new InvalidDataException($"\"{path}\" is not a font file ({size} bytes).");
        }

        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.CopyOnWrite);
        MemoryMappedViewAccessor? view = null;
        var acquired = false;
        try
        {
            view = file.CreateViewAccessor(0, 0, MemoryMappedFileAccess.CopyOnWrite);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            acquired = true;
            var data = start + view.PointerOffset;
            UseFirstFace(path, new Span<byte>(data, (int)size));
            return new FontFace(file, view, data, (int)size);
        }
        catch
        {
            if (acquired)
            {
                view!.SafeMemoryMappedViewHandle.ReleasePointer();
            }

            view?.Dispose();
            file.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }

    private static void UseFirstFace(string path, Span<byte> data)
    {
        if (data[0] != (byte)'t' || data[1] != (byte)'t' || data[2] != (byte)'c' || data[3] != (byte)'f')
        {
            return;
        }

        if (BinaryPrimitives.ReadUInt32BigEndian(data[8..]) == 0)
        {
            throw new InvalidDataException($"\"{path}\" is a font collection without fonts.");
        }

        var face = BinaryPrimitives.ReadUInt32BigEndian(data[12..]);
        if (face > (uint)(data.Length - 12))
        {
            throw new InvalidDataException($"\"{path}\" has a damaged table directory.");
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[((int)face + 4)..]);
        var headerLength = 12 + 16 * tables;
        if (face + headerLength > data.Length)
        {
            throw new InvalidDataException($"\"{path}\" has a damaged table directory.");
        }

        // The face's directory may overlap the collection header it replaces: copy through a buffer.
        data.Slice((int)face, headerLength).ToArray().CopyTo(data);
    }
}
