/// <summary>
/// The kinds of crossing traffic a level may name, with their sizes: the only kinds there
/// are, so a content file cannot ask for anything else.
/// </summary>
public sealed class TrafficKind : INamedKind
{
    private static readonly TrafficKind[] All =
    {
        new("Car", new Vector3(1.9f, 1.5f, 4.4f), shuttles: false),
        new("Truck", new Vector3(2.5f, 3.2f, 9f), shuttles: false),
        new("Bus", new Vector3(2.6f, 3.1f, 11f), shuttles: false),
        new("Train", new Vector3(3.1f, 3.8f, 38f), shuttles: false),
        new("Slider", new Vector3(1.4f, 1.6f, 5f), shuttles: true),
    };

    private TrafficKind(string name, Vector3 size, bool shuttles)
    {
        Name = name;
        Size = size;
        Shuttles = shuttles;
    }

    public string Name { get; }

    /// <summary>Width, height and length (along its way) of one vehicle, metres.</summary>
    public Vector3 Size { get; }

    /// <summary>Slides to and fro across the road instead of going round.</summary>
    public bool Shuttles { get; }

    public static bool TryGet(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out TrafficKind? kind) => NamedKinds.TryGet(All, name, out kind);

    public static string Names => NamedKinds.Names(All);
}
