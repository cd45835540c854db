/*
 * Turns a Type into bytes and back so that it can travel through JSON. The serializer's callbacks
 * drive it: before writing, type is encoded into data; after reading, data is decoded into type.
 * The stored form is recursive: a count byte, a length-prefixed qualified name, then that many
 * type arguments in the same form. Write and the private Read must keep to the same order, since
 * nothing in the bytes marks what a part is. Malformed input ends in InvalidDataException, an
 * unresolved name in TypeLoadException.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text;
using System.Text.Json.Serialization;

/// <summary>
/// A type reference kept in scene and asset data as bytes. Reading resolves names only among
/// the game's and the engine's own types, so stored data can never name an arbitrary type.
/// </summary>
[Serializable]
public sealed class SerializableType : IJsonOnSerializing, IJsonOnDeserialized
{
    /// <summary>The count byte that stands for "no type".</summary>
    public const byte NoType = 255;

    /// <summary>Longest type name accepted, in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 4096;

    /// <summary>Deepest nesting of type arguments accepted.</summary>
    public const int MaxDepth = 16;

    [JsonIgnore]
    public Type? type;

    public byte[]? data;

    public SerializableType()
    {
    }

    public SerializableType(Type? type) => this.type = type;

    /// <summary>Writes the stored form of <paramref name="type"/>.</summary>
    public static void Write(BinaryWriter writer, Type? type)
    {
        if (type is null)
        {
            writer.Write(NoType);
            return;
        }

        // Arrays and open generic definitions are not constructed generic types, so they go out
        // whole as one name with a count of 0.
        if (!type.IsConstructedGenericType)
        {
            writer.Write((byte)0);
            WriteName(writer, type);
            return;
        }

        var arguments = type.GetGenericArguments();
        // The count must stay below 255, which a reader would take for "no type"; 254 is the
        // largest that passes.
        if (arguments.Length >= NoType)
        {
            throw new ArgumentException($"{type} has too many type arguments to store.", nameof(type));
        }

        // A Dictionary<string, int> gives 2 and the definition's name, then 0 and the name of
        // String, then 0 and the name of Int32.
        writer.Write((byte)arguments.Length);
        WriteName(writer, type.GetGenericTypeDefinition());
        foreach (var argument in arguments)
        {
            Write(writer, argument);
        }
    }

    /// <summary>Reads a stored type reference; null for "no type".</summary>
    public static Type? Read(BinaryReader reader) => Read(reader, 0);

    /// <summary>The qualified name the stored form keeps: namespace-qualified name, ", ", defining assembly.</summary>
    public static string QualifiedName(Type type) =>
        (type.FullName ?? throw new ArgumentException($"{type} has no name that can be stored.", nameof(type)))
        + ", " + type.Assembly.FullName;

    /// <summary>Keeps the stored form of <see cref="type"/> in <see cref="data"/>.</summary>
    public void OnBeforeSerialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            Write(writer, type);
        }

        data = buffer.ToArray();
    }

    /// <summary>Rebuilds <see cref="type"/> from <see cref="data"/> when there is stored data.</summary>
    public void OnAfterDeserialize()
    {
        // Empty data leaves type as it was, whereas a stored "no type" is the single byte 255 and
        // sets it to null.
        if (data is null || data.Length == 0)
        {
            return;
        }

        using var reader = new BinaryReader(new MemoryStream(data, writable: false), Encoding.UTF8);
        type = Read(reader);
    }

    void IJsonOnSerializing.OnSerializing() => OnBeforeSerialize();

    void IJsonOnDeserialized.OnDeserialized() => OnAfterDeserialize();

    public override string ToString() => type?.ToString() ?? "(none)";

    private static void WriteName(BinaryWriter writer, Type type) => writer.Write(QualifiedName(type));

    private static Type? Read(BinaryReader reader, int depth)
    {
        // The outermost type is depth 0, so arguments down to depth 16 are read and depth 17
        // throws, which bounds the recursion whatever the data says.
        if (depth > MaxDepth)
        {
            throw new InvalidDataException($"Stored type reference nests type arguments deeper than {MaxDepth} levels.");
        }

        var count = ReadByte(reader);
        if (count == NoType)
        {
            return null;
        }

        var name = ReadName(reader);
        var found = KnownTypes.Resolve(name) ?? throw new TypeLoadException("Can't find type; '" + name + "'");
        // A generic definition with a count of 0 comes back open, matching what Write stores for
        // one.
        if (count == 0 || !found.IsGenericTypeDefinition)
        {
            return found;
        }

        var arguments = new Type[count];
        for (var i = 0; i < count; i++)
        {
            arguments[i] = Read(reader, depth + 1)
                ?? throw new InvalidDataException($"Stored type reference to {found.FullName} has an empty type argument.");
        }

        var parameters = found.GetGenericArguments().Length;
        if (parameters != count)
        {
            throw new InvalidDataException($"Stored type reference gives {count} type arguments to {found.FullName}, which takes {parameters}.");
        }

        return Construct(found, arguments);
    }

    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "Definitions and arguments are known types of our own assemblies, which the native build keeps whole.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "A combination the native build has no code for fails here as unreadable data, like one that does not fit.")]
    private static Type Construct(Type definition, Type[] arguments)
    {
        // Arguments that break a constraint surface as ArgumentException; it becomes the same
        // exception as other malformed data, with the cause kept inside.
        try
        {
            return definition.MakeGenericType(arguments);
        }
        catch (ArgumentException e)
        {
            throw new InvalidDataException($"Stored type arguments do not fit {definition.FullName}: {e.Message}", e);
        }
        catch (NotSupportedException e)
        {
            throw new InvalidDataException($"Stored type arguments of {definition.FullName} name a combination this build cannot make: {e.Message}", e);
        }
    }

    /// <summary>
    /// Reads the stream directly, where -1 means the end, so truncation gives InvalidDataException
    /// instead of BinaryReader's EndOfStreamException.
    /// </summary>
    private static byte ReadByte(BinaryReader reader)
    {
        var value = reader.BaseStream.ReadByte();
        return value < 0 ? throw Truncated() : (byte)value;
    }

    private static string ReadName(BinaryReader reader)
    {
        // Unsigned, 7 bits a byte, lowest group first; five bytes cover 32 bits.
        var length = 0u;
        // Matches the prefix BinaryWriter puts before a string: bytes 0xAC 0x02 give 44 + (2 << 7)
        // = 300. A set high bit asks for another byte; shifts run 0, 7, 14, 21, 28, so a sixth
        // byte is refused.
        for (var shift = 0; ; shift += 7)
        {
            if (shift > 28)
            {
                throw new InvalidDataException("Stored type name has a malformed length prefix.");
            }

            var b = ReadByte(reader);
            length |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                break;
            }
        }

        // Checked before the allocation, so a corrupt prefix can't ask for gigabytes.
        if (length > MaxNameBytes)
        {
            throw new InvalidDataException($"Stored type name is {length} bytes long; at most {MaxNameBytes} are accepted.");
        }

        var bytes = new byte[length];
        var read = 0;
        while (read < bytes.Length)
        {
            // A stream may return fewer bytes than asked, so this loops; only 0 means the end.
            var n = reader.BaseStream.Read(bytes, read, bytes.Length - read);
            if (n == 0)
            {
                throw Truncated();
            }

            read += n;
        }

        try
        {
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            throw new InvalidDataException("Stored type name is not valid UTF-8.", e);
        }
    }

    /// <summary>
    /// Throws on invalid bytes, where Encoding.UTF8 would put in replacement characters and let a
    /// changed name reach the lookup.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static InvalidDataException Truncated() => new("Stored type reference ends before it is complete.");
}
