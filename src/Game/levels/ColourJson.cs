/*
 * Reads a colour from a JSON array and refuses to write one. Read checks each number as it
 * arrives, stops on the closing bracket, where a converter must leave the reader, and fills in an
 * alpha of 1 when only three parts are given. Wrong shapes and ranges throw JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>A colour in a content file: <c>[r, g, b]</c> or <c>[r, g, b, a]</c>, each from 0 to 1.</summary>
public sealed class ColourJson : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("a colour is an array [r, g, b] or [r, g, b, a]");
        }

        Span<float> parts = stackalloc float[4];
        var count = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // The count is tested before the store, so a fifth number is refused instead of
            // running past the four slots.
            if (reader.TokenType != JsonTokenType.Number || count == 4)
            {
                throw new JsonException("a colour is an array of three or four numbers");
            }

            var value = reader.GetSingle();
            // Negated so that NaN would fail too.
            if (!(value >= 0f && value <= 1f))
            {
                throw new JsonException($"a colour's parts lie between 0 and 1, not {value}");
            }

            parts[count++] = value;
        }

        if (count < 3)
        {
            throw new JsonException("a colour is an array of three or four numbers");
        }

        return new Color(parts[0], parts[1], parts[2], count == 4 ? parts[3] : 1f);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        throw new NotSupportedException("Colours of content files are only read.");
}
