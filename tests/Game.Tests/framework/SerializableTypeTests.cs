/*
 * Pins down the byte format in which a type reference is stored and the rules for reading it back.
 * An entry is one byte, then a length-prefixed qualified name, then one nested entry per type
 * argument; the byte is 0 for a plain type, the argument count for a generic one and 255 for no
 * type. Store and Load do the round trip through SerializableType, while Raw builds entries by
 * hand for input that the writer would not produce. Reading resolves only game and engine types
 * plus assemblies added with KnownTypes.Allow. Unknown names raise TypeLoadException and malformed
 * bytes InvalidDataException.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Tarvex.Manager;

namespace SmashHeat.Game.Tests.Framework;

public sealed class Pair<TFirst, TSecond>
{
}

/// <summary>
/// Has no constraint on T, so Boxed can nest it as deep as a test needs. Its assembly has to be
/// allowed before it can be read back.
/// </summary>
public sealed class Box<T>
{
}

public sealed class AVeryLongTypeNameSoThatItsQualifiedNameNeedsALengthPrefixOfMoreThanOneByteWhenItIsStoredInTheData
{
}

[Serializable]
public sealed class ScreenEntry
{
    public string Title = "";
    public SerializableType Screen = new();
}

/// <summary>
/// Holds a type reference and a list, two kinds of state that Instantiate has to copy instead of
/// share.
/// </summary>
public sealed class ScreenHolder : Behaviour
{
    public SerializableType Screen = new(typeof(ScoreManager));
    public ListOfUniques<Entry> Entries = new();
}

[Collection("Engine")]
public sealed class SerializableTypeTests : FrameworkFixture
{
    [Fact]
    public void NoTypeIsTheSingleByte255()
    {
        var bytes = Store(null);

        Assert.Equal(new byte[] { 255 }, bytes);
        Assert.Null(Load(bytes));
    }

    [Fact]
    public void PlainTypeIsByteZeroAndItsLengthPrefixedQualifiedName()
    {
        var name = typeof(GameStateManager).FullName + ", " + typeof(GameStateManager).Assembly.FullName;
        var utf8 = Encoding.UTF8.GetBytes(name);

        var bytes = Store(typeof(GameStateManager));

        // One length byte is enough only while the name is shorter than 128 bytes; longer names
        // take the multi-byte form tested below.
        Assert.Equal(new byte[] { 0, (byte)utf8.Length }.Concat(utf8), bytes);
        Assert.Equal(typeof(GameStateManager), Load(bytes));
        Assert.Equal(name, SerializableType.QualifiedName(typeof(GameStateManager)));
    }

    [Theory]
    [InlineData(typeof(ScoreManager))]
    [InlineData(typeof(GameState))]
    [InlineData(typeof(Transform))]
    [InlineData(typeof(Manager<>))]
    [InlineData(typeof(ListOfUniques<UniqueElement>))]
    [InlineData(typeof(Singleton<ListOfUniques<UniqueElement>>))]
    public void GameAndEngineTypesReadBackAsThemselves(Type type)
    {
        Assert.Equal(type, Load(Store(type)));
    }

    [Fact]
    public void GenericWithTwoArgumentsIsTheCountTheDefinitionAndTwoNestedEntries()
    {
        // Pair lives in the test assembly, which is outside the known types until it is added
        // here.
        KnownTypes.Allow(typeof(Pair<,>).Assembly);
        var type = typeof(Pair<ScoreManager, ListOfUniques<UniqueElement>>);

        var bytes = Store(type);

        var expected = new List<byte> { 2 };
        // The definition is written by name only; its arguments follow as complete entries, each
        // with its own leading byte.
        expected.AddRange(NameBytes(typeof(Pair<,>)));
        expected.AddRange(Store(typeof(ScoreManager)));
        expected.AddRange(Store(typeof(ListOfUniques<UniqueElement>)));
        Assert.Equal(expected, bytes);
        Assert.Equal(1, Store(typeof(ListOfUniques<UniqueElement>))[0]);
        Assert.Equal(type, Load(bytes));
    }

    [Fact]
    public void LongNamesUseAMultiByteLengthPrefix()
    {
        KnownTypes.Allow(GetType().Assembly);
        var type = typeof(AVeryLongTypeNameSoThatItsQualifiedNameNeedsALengthPrefixOfMoreThanOneByteWhenItIsStoredInTheData);
        var length = Encoding.UTF8.GetByteCount(SerializableType.QualifiedName(type));
        Assert.True(length > 127);

        var bytes = Store(type);

        // The prefix holds seven bits per byte, lowest first, with the high bit set while more
        // follow. A length of 200, for example, becomes 0xC8, 0x01, since 200 = 72 + 1 * 128.
        Assert.Equal((byte)(0x80 | (length & 0x7F)), bytes[1]);
        Assert.Equal((byte)(length >> 7), bytes[2]);
        Assert.Equal(type, Load(bytes));
    }

    [Fact]
    public void NameWithoutAssemblyIsLookedUpAmongTheGameTypes()
    {
        Assert.Equal(typeof(GameStateManager), Load(Raw(0, "GameStateManager")));
        Assert.Equal(typeof(ScoreManager), Load(Raw(0, "ScoreManager, SmashHeat.Game")));
        // The version in the stored name does not have to match the loaded assembly, so data
        // outlives a version change.
        Assert.Equal(typeof(Transform), Load(Raw(0, "SmashHeat.Engine.Transform, SmashHeat.Engine, Version=9.9.9.9")));
        Assert.Equal(typeof(DaytimeClient.Answer), Load(Raw(0, "DaytimeClient+Answer")));
    }

    /// <summary>
    /// Covers unknown and foreign names, an engine type without its assembly, a test type whose
    /// assembly was not allowed, and array, pointer, by-ref and inline generic syntax. They share
    /// one message that repeats the name exactly, so a refused type looks the same as a missing
    /// one.
    /// </summary>
    [Theory]
    [InlineData("NoSuchType")]
    [InlineData("System.String")]
    [InlineData("System.Diagnostics.Process, System.Diagnostics.Process")]
    [InlineData("SmashHeat.Game.Tests.Framework.Plain, SmashHeat.Game.Tests")]
    [InlineData("SmashHeat.Engine.Transform")]
    [InlineData("GameStateManager, ")]
    [InlineData(" ")]
    [InlineData("GameStateManager[]")]
    [InlineData("GameStateManager*")]
    [InlineData("GameStateManager&")]
    [InlineData("Game\\StateManager")]
    [InlineData("Tarvex.Manager.Manager`1[[GameStateManager]]")]
    [InlineData("Tarvex.Manager.Manager`1[[System.Diagnostics.Process, System.Diagnostics.Process]]")]
    [InlineData("SmashHeat.Engine.Transform[], SmashHeat.Engine")]
    public void NamesOutsideTheGameAndEngineFailLikeUnknownNames(string name)
    {
        var error = Assert.Throws<TypeLoadException>(() => Load(Raw(0, name)));

        Assert.Equal("Can't find type; '" + name + "'", error.Message);
    }

    [Fact]
    public void AForeignTypeWrittenByCodeDoesNotReadBack()
    {
        // Writing does not check the type; the restriction applies on reading.
        var bytes = Store(typeof(Process));

        var error = Assert.Throws<TypeLoadException>(() => Load(bytes));

        Assert.Equal("Can't find type; '" + SerializableType.QualifiedName(typeof(Process)) + "'", error.Message);
    }

    [Fact]
    public void AForeignTypeArgumentFailsTheWholeReference()
    {
        var bytes = Store(typeof(Singleton<List<int>>));

        var error = Assert.Throws<TypeLoadException>(() => Load(bytes));

        // The message names the nested entry that could not be resolved, not the outer Singleton.
        Assert.Contains("System.Collections.Generic.List`1", error.Message);
    }

    public static TheoryData<string, byte[]> Malformed()
    {
        var name = Encoding.UTF8.GetBytes("GameStateManager");
        // Each case breaks one part of the format. The cut name promises 16 bytes and delivers 5;
        // 0x81, 0x20 decodes to 1 + 32 * 128 = 4097; 0xC3 opens a two-byte UTF-8 sequence that
        // 0x28 cannot continue. The later cases have readable names but arguments that are
        // missing, empty, too many or not permitted.
        var data = new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "no name", new byte[] { 0 } },
            { "cut name", new byte[] { 0, (byte)name.Length }.Concat(name.Take(5)).ToArray() },
            { "cut length prefix", new byte[] { 0, 0x80 } },
            { "huge length", new byte[] { 0, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F } },
            { "length just over the limit", new byte[] { 0, 0x81, 0x20 } },
            { "six-byte length", new byte[] { 0, 0x80, 0x80, 0x80, 0x80, 0x80, 0x01 } },
            { "bad utf-8", new byte[] { 0, 2, 0xC3, 0x28 } },
            { "missing argument", Raw(1, "Singleton`1") },
            { "empty argument", Raw(1, "Singleton`1").Concat(new byte[] { 255 }).ToArray() },
            { "argument count off", Raw(2, "Singleton`1").Concat(Raw(0, "UniqueElement")).Concat(Raw(0, "UniqueElement")).ToArray() },
            { "constraint broken", Raw(1, "Singleton`1").Concat(Raw(0, "Singleton`1")).ToArray() },
        };
        return data;
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void MalformedBytesFailWithAClearError(string what, byte[] bytes)
    {
        var error = Assert.Throws<InvalidDataException>(() => Load(bytes));

        // The case name is passed as the assertion message, so a failure says which input caused
        // it.
        Assert.False(string.IsNullOrWhiteSpace(error.Message), what);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    public void NestingUpToSixteenLevelsReadsBack(int levels)
    {
        KnownTypes.Allow(GetType().Assembly);
        var type = Boxed(levels);

        Assert.Equal(type, Load(Store(type)));
    }

    [Fact]
    public void NestingDeeperThanSixteenLevelsFails()
    {
        KnownTypes.Allow(GetType().Assembly);

        // Seventeen boxes are written without complaint; the limit is enforced while reading.
        var error = Assert.Throws<InvalidDataException>(() => Load(Store(Boxed(17))));

        Assert.Contains("deeper than 16", error.Message);
    }

    [Fact]
    public void AThousandNestedEntriesFailAtTheDepthLimitAndReadNoFurther()
    {
        var bytes = new List<byte>();
        for (var i = 0; i < 1000; i++)
        {
            bytes.AddRange(Raw(1, "Singleton`1"));
        }

        using var stream = new MemoryStream(bytes.ToArray());
        using var reader = new BinaryReader(stream);

        Assert.Throws<InvalidDataException>(() => SerializableType.Read(reader));
        // One entry is 13 bytes: the count, the length and 11 characters. The position must stay
        // below 17 * 13 + 1 = 222 of the 13,000 bytes, which proves that reading stops at the
        // limit instead of running through the whole input first.
        Assert.True(stream.Position < 17 * Raw(1, "Singleton`1").Length + 1);
    }

    [Fact]
    public void AGenericReferenceToANonGenericTypeReadsTheTypeAlone()
    {
        // The count says 3 but no arguments follow. Because ScoreManager is not generic, the count
        // is disregarded and nothing more is read.
        var bytes = Raw(3, "ScoreManager");

        Assert.Equal(typeof(ScoreManager), Load(bytes));
    }

    [Fact]
    public void RecordsRebuildTheirTypeWhenLoadedFromData()
    {
        var entry = new ScreenEntry { Title = "Shop", Screen = new SerializableType(typeof(ScoreManager)) };

        // IncludeFields is needed because the record keeps its values in public fields, which
        // System.Text.Json skips by default. Only the bytes are written, and the type is rebuilt
        // from them on loading.
        var json = JsonSerializer.Serialize(entry, new JsonSerializerOptions { IncludeFields = true });
        var back = JsonSerializer.Deserialize<ScreenEntry>(json, new JsonSerializerOptions { IncludeFields = true })!;

        Assert.Equal(typeof(ScoreManager), back.Screen.type);
        Assert.Equal(Store(typeof(ScoreManager)), back.Screen.data);
        Assert.DoesNotContain("\"type\"", json);
    }

    [Fact]
    public void LoadingARecordThatNamesAForeignTypeEndsItsLoad()
    {
        // An anonymous object with the same member names puts chosen bytes into the JSON without
        // going through a SerializableType.
        var json = JsonSerializer.Serialize(new { Title = "Bad", Screen = new { data = Store(typeof(Process)) } });

        var error = Assert.Throws<TypeLoadException>(() => JsonSerializer.Deserialize<ScreenEntry>(json, new JsonSerializerOptions { IncludeFields = true }));

        Assert.StartsWith("Can't find type; 'System.Diagnostics.Process, ", error.Message);
    }

    [Fact]
    public void InstantiatedComponentsGetTheirOwnCopiesOfReferencesAndLists()
    {
        var source = new GameObject("Holder", typeof(ScreenHolder)).GetComponent<ScreenHolder>()!;
        source.Entries.AddItem();
        source.Entries.AddItem();

        var copy = Object.Instantiate(source);
        // Changes the source after copying; a shared list would lose id 1 from the copy as well.
        source.Entries.RemoveAt(0);

        Assert.Equal(typeof(ScoreManager), copy.Screen.type);
        Assert.NotSame(source.Screen, copy.Screen);
        Assert.Equal(new[] { 1, 2 }, new[] { copy.Entries[0].Id, copy.Entries[1].Id });
    }

    [Fact]
    public void ARecordWithoutDataKeepsNoType()
    {
        var record = new SerializableType();

        // With no data there is nothing to resolve, so the type stays null. Saving then writes the
        // explicit "no type" byte.
        record.OnAfterDeserialize();
        Assert.Null(record.type);

        record.OnBeforeSerialize();
        Assert.Equal(new byte[] { 255 }, record.data);
    }

    [Fact]
    public void CodeAddedAssembliesAreForgottenOnReset()
    {
        KnownTypes.Allow(GetType().Assembly);
        var bytes = Store(typeof(Plain));
        Assert.Equal(typeof(Plain), Load(bytes));

        // Allowing an assembly lasts only until the next reset, so the same bytes that loaded
        // above now fail.
        StaticState.ResetAll();

        Assert.Throws<TypeLoadException>(() => Load(bytes));
    }

    private static byte[] Store(Type? type)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it before the bytes are taken, and leaveOpen keeps the
        // buffer usable afterwards.
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            SerializableType.Write(writer, type);
        }

        return buffer.ToArray();
    }

    private static Type? Load(byte[] bytes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        return SerializableType.Read(reader);
    }

    /// <summary>Box&lt;Box&lt;...Box&lt;ScoreManager&gt;&gt;&gt; with the score manager <paramref name="levels"/> levels down.</summary>
    private static Type Boxed(int levels)
    {
        var type = typeof(ScoreManager);
        for (var i = 0; i < levels; i++)
        {
            type = typeof(Box<>).MakeGenericType(type);
        }

        return type;
    }

    private static byte[] NameBytes(Type type)
    {
        var bytes = Store(type);
        // Drops the leading byte and keeps the length and name, so a test can put its own argument
        // count in front.
        return bytes[1..];
    }

    private static byte[] Raw(byte count, string name)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(count);
            // BinaryWriter puts the UTF-8 byte length in front of the string, the same prefix the
            // format uses.
            writer.Write(name);
        }

        return buffer.ToArray();
    }
}
