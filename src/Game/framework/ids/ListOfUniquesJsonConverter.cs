using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>Stores a <see cref="ListOfUniques{T}"/> as a plain JSON array of its elements.</summary>
public sealed class ListOfUniquesJsonConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(ListOfUniques<>);

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;

    private sealed class Converter<T> : JsonConverter<ListOfUniques<T>>
        where T : UniqueElement, new()
    {
        public override ListOfUniques<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var items = JsonSerializer.Deserialize<List<T>>(ref reader, options) ?? new List<T>();
            var list = new ListOfUniques<T>();
            list.SetItems(items);
            return list;
        }

        public override void Write(Utf8JsonWriter writer, ListOfUniques<T> value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value.Items, options);
    }
}
