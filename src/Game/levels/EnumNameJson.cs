using System.Text.Json.Serialization;

/// <summary>An enumeration in a content file by its name; a bare number is refused, as it says nothing to the reader.</summary>
public sealed class EnumNameJson<TEnum> : JsonStringEnumConverter<TEnum>
    where TEnum : struct, Enum
{
    public EnumNameJson()
        : base(namingPolicy: null, allowIntegerValues: false)
    {
    }
}
