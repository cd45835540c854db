using System.Diagnostics.CodeAnalysis;

/// <summary>A fixed kind that content names by its name.</summary>
internal interface INamedKind
{
    string Name { get; }
}

/// <summary>Looks content names up in a fixed list of kinds, so a file can ask for nothing else.</summary>
internal static class NamedKinds
{
    public static bool TryGet<T>(T[] all, string name, [NotNullWhen(true)] out T? kind)
        where T : class, INamedKind
    {
        foreach (var k in all)
        {
            if (string.Equals(k.Name, name, StringComparison.Ordinal))
            {
                kind = k;
                return true;
            }
        }

        kind = null;
        return false;
    }

    public static string Names<T>(T[] all)
        where T : INamedKind => string.Join(", ", Array.ConvertAll(all, static k => k.Name));
}
