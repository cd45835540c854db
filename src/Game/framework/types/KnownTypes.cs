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

    // Built once from the compiled code; the same at every launch.
    private static readonly Lazy<Dictionary<string, Type>> GameTypes = new(() => Index(GameAssembly));
    private static readonly Lazy<Dictionary<string, Type>> EngineTypes = new(() => Index(EngineAssembly));

    // Assemblies added by code (test fixtures), by simple name; never by data.
    private static readonly ConcurrentDictionary<string, Dictionary<string, Type>> Added = new(StringComparer.Ordinal);

    static KnownTypes() => StaticState.Register(Added.Clear);

    /// <summary>Lets stored references also name the types of <paramref name="assembly"/>, until the next static reset.</summary>
    internal static void Allow(Assembly assembly) => Added[assembly.GetName().Name ?? ""] = Index(assembly);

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
            return GameTypes.Value.GetValueOrDefault(name.Trim());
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
            return GameTypes.Value.GetValueOrDefault(typeName);
        }

        if (assemblyName == EngineAssembly.GetName().Name)
        {
            return EngineTypes.Value.GetValueOrDefault(typeName);
        }

        return Added.TryGetValue(assemblyName, out var added) ? added.GetValueOrDefault(typeName) : null;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only our own assemblies are indexed, and the native build keeps them whole.")]
    private static Dictionary<string, Type> Index(Assembly assembly)
    {
        var byName = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in assembly.GetTypes())
        {
            if (type.FullName is { } fullName)
            {
                byName[fullName] = type;
            }
        }

        return byName;
    }
}
