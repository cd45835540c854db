using System.Text.Json;

/// <summary>Deep copies of plain serialisable records, made by a JSON round trip in memory.</summary>
public class CopyHelper : Behaviour
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
    };

    /// <summary>
    /// An independent copy of <paramref name="obj"/>. <typeparamref name="T"/> must be a
    /// serialisable type (marked serialisable, a primitive, an enum, a string or an array of
    /// those); its public fields and properties and the members marked for JSON are copied.
    /// </summary>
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
        var bytes = JsonSerializer.SerializeToUtf8Bytes(obj, type, Options);
        return (T)JsonSerializer.Deserialize(bytes, type, Options)!;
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
