using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

/// <summary>Deep copies of plain serialisable records, made by a JSON round trip in memory.</summary>
public class CopyHelper : Behaviour
{
    private static JsonSerializerOptions? _options;

    /// <summary>
    /// An independent copy of <paramref name="obj"/>. <typeparamref name="T"/> must be a
    /// serialisable type (marked serialisable, a primitive, an enum, a string or an array of
    /// those); its public fields and properties and the members marked for JSON are copied.
    /// </summary>
    [RequiresUnreferencedCode("Copies any record by reflection over its members; nothing in the game calls it.")]
    [RequiresDynamicCode("Copies any record by reflection over its members; nothing in the game calls it.")]
    [UnconditionalSuppressMessage("Trimming", "IL2112", Justification = "Behaviours keep their methods for the engine's callbacks by name, which are instance methods; nothing calls this static one by reflection.")]
    public static T DeepCopy<T>(T obj)
    {
        if (!IsSerializable(typeof(T)))
        {
            throw new ArgumentException("The source object must be serializable");
        }

        if (obj is null)
        {
            throw new ArgumentNullException(null, "The source object must not be null");
        }

        // The runtime type, so a derived record keeps its own members at the top level.
        var type = obj.GetType();
        // The resolver is named, so the copy also works where reflection is not the serializer's default.
        var options = _options ??= new JsonSerializerOptions { IncludeFields = true, TypeInfoResolver = new DefaultJsonTypeInfoResolver() };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(obj, type, options);
        return (T)JsonSerializer.Deserialize(bytes, type, options)!;
    }

    private static bool IsSerializable(Type type)
    {
        if (type.IsArray)
        {
            return IsSerializable(type.GetElementType()!);
        }

        return type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)
            || type.IsDefined(typeof(SerializableAttribute), false);
    }
}
