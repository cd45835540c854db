using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

/// <summary>
/// The types a stored type reference may name: those defined by the game and the engine.
/// Nothing outside them is ever looked up or loaded.
/// </summary>
internal static class KnownTypes
{
    private static readonly Assembly GameAssembly = typeof(SerializableType).Assembly;
    private static readonly Assembly EngineAssembly = typeof(SmashHeat.Engine.Object).Assembly;

    // Assemblies added by code (test fixtures), by simple name; never by data.
    private static readonly ConcurrentDictionary<string, Assembly> Added = new(StringComparer.Ordinal);

    static KnownTypes() => StaticState.Register(Added.Clear);

    /// <summary>Lets stored references also name the types of <paramref name="assembly"/>, until the next static reset.</summary>
    internal static void Allow(Assembly assembly) => Added[assembly.GetName().Name ?? ""] = assembly;

    /// <summary>
    /// The type a stored name stands for, or null. A name without an assembly part is looked
    /// up among the game's types; a qualified name among the types of the assembly it names,
    /// matched by the assembly's simple name so a new build version still reads old data.
    /// </summary>
    public static Type? Resolve(string name)
    {
        var comma = name.IndexOf(',');
        if (comma < 0)
        {
            return Defined(GameAssembly, name.Trim());
        }

        var typeName = name[..comma].Trim();
        string? assemblyName;
        try
        {
            assemblyName = new AssemblyName(name[(comma + 1)..].Trim()).Name;
        }
        catch (Exception e) when (e is ArgumentException or FileLoadException)
        {
            return null;
        }

        if (assemblyName is null)
        {
            return null;
        }

        if (assemblyName == GameAssembly.GetName().Name)
        {
            return Defined(GameAssembly, typeName);
        }

        if (assemblyName == EngineAssembly.GetName().Name)
        {
            return Defined(EngineAssembly, typeName);
        }

        return Added.TryGetValue(assemblyName, out var added) ? Defined(added, typeName) : null;
    }

    /// <summary>
    /// The type <paramref name="assembly"/> defines under <paramref name="fullName"/>, or null.
    /// Only that one type is loaded, not all of them with every library their members name
    /// (the network stack, for a type that holds a web client). A name that would build a type
    /// (generic arguments, an array, a pointer, a reference) or escapes a character names none.
    /// </summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only our own assemblies are asked, and the native build keeps them whole.")]
    private static Type? Defined(Assembly assembly, string fullName)
    {
        if (fullName.Length == 0 || fullName.AsSpan().IndexOfAny("[]*&,\\") >= 0)
        {
            return null;
        }

        try
        {
            return assembly.GetType(fullName, throwOnError: false, ignoreCase: false);
        }
        catch (ArgumentException)
        {
            return null;
        }
    }
}
