/// <summary>The fixed roadside hazards a level may name: one piece's size and how far apart the pieces of a row stand.</summary>
public sealed class HazardKind : INamedKind
{
    private static readonly HazardKind[] All =
    {
        new("Cones", new Vector3(0.45f, 0.75f, 0.45f), 1.6f, mass: 4f),
        new("Barrels", new Vector3(0.7f, 1f, 0.7f), 1.3f, mass: 25f),
        new("Blocks", new Vector3(0.8f, 0.9f, 2f), 2.4f),
        new("ParkedCar", new Vector3(1.9f, 1.5f, 4.4f), 6.5f),
    };

    private HazardKind(string name, Vector3 size, float pitch, float mass = 0f)
    {
        Name = name;
        Size = size;
        Pitch = pitch;
        Mass = mass;
    }

    /// <summary>Kilograms of one loose piece, which a wreck knocks about; 0 for pieces that stand fast (one solid run).</summary>
    public float Mass { get; }

    public string Name { get; }

    /// <summary>Width, height and length (along the road) of one piece, metres.</summary>
    public Vector3 Size { get; }

    /// <summary>Distance between two pieces of a row, metres.</summary>
    public float Pitch { get; }

    public static bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out HazardKind? kind) => NamedKinds.TryGet(All, name, out kind);

    public static string Names => NamedKinds.Names(All);
}
