/*
 * Lets System.Text.Json treat a closed ListOfUniques as a bare array. The factory closes the
 * nested converter over the list's element type, and that converter delegates to the options'
 * metadata: List<T> for reading, IReadOnlyList<T> for writing. A source-generated context must
 * therefore cover both shapes for each element type.
 */
using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

/// <summary>Stores a <see cref="ListOfUniques{T}"/> as a plain JSON array of its elements.</summary>
public sealed class ListOfUniquesJsonConverter : JsonConverterFactory
{
    /// <summary>
    /// Compares the open definition, so ListOfUniques&lt;X&gt; matches but a class derived from it
    /// does not.
    /// </summary>
    public override bool CanConvert(Type typeToConvert) =>
        typeToConvert.IsGenericType && typeToConvert.GetGenericTypeDefinition() == typeof(ListOfUniques<>);

    /// <summary>
    /// For ListOfUniques&lt;X&gt;, generic argument 0 is X, giving Converter&lt;X&gt;.
    /// </summary>
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "The element type is a class (UniqueElement), so every converter shares the one compiled for reference types.")]
    [UnconditionalSuppressMessage("Trimming", "IL2055", Justification = "Elements are UniqueElement records of our own assemblies, which the native build keeps whole, constructors included.")]
    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert.GetGenericArguments()[0]))!;

    private sealed class Converter<T> : JsonConverter<ListOfUniques<T>>
        where T : UniqueElement, new()
    {
        // The elements go through the options' own resolver: a source-generated context in the native build.
        public override ListOfUniques<T> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // Consumes the array through its closing bracket, as a converter must; a null result
            // becomes an empty list.
            var items = JsonSerializer.Deserialize(ref reader, ListInfo(options)) ?? new List<T>();
            var list = new ListOfUniques<T>();
            list.SetItems(items);
            return list;
        }

        public override void Write(Utf8JsonWriter writer, ListOfUniques<T> value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize(writer, value.Items, ItemsInfo(options));

        /// <summary>
        /// GetTypeInfo throws when the resolver has no metadata for the type.
        /// </summary>
        private static JsonTypeInfo<List<T>> ListInfo(JsonSerializerOptions options) => (JsonTypeInfo<List<T>>)options.GetTypeInfo(typeof(List<T>));

        private static JsonTypeInfo<IReadOnlyList<T>> ItemsInfo(JsonSerializerOptions options) => (JsonTypeInfo<IReadOnlyList<T>>)options.GetTypeInfo(typeof(IReadOnlyList<T>));
    }
}
