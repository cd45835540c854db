/// <summary>Gives an object its own copy of a material and steps its colour through a list.</summary>
public sealed class Colorator : Behaviour
{
    public Material? Material;

    public List<Color> Colors = new();

    // Kept for the saved layout of the component; nothing reads it.
    [NonSerialized] private readonly List<MeshRenderer> _meshRenderers = new();

    /// <summary>
    /// Starts at 0, matching the Colors[0] that Initialize paints, so the first Recolor moves on to
    /// the second colour.
    /// </summary>
    [NonSerialized] private int _currentColorIndex;

    public int CurrentColorIndex => _currentColorIndex;

    protected override void Awake() => Initialize();

    protected override void Update()
    {
        if (DeveloperKeys.Enabled && Input.GetKeyDown(KeyCode.Space))
        {
            Recolor();
        }
    }

    public void Initialize()
    {
        if (Material is null)
        {
            return;
        }

        var original = Material;
        var copy = new Material(original);
        // Passing true takes in inactive children too, so parts that are hidden now also get the
        // copy.
        foreach (var renderer in GetComponentsInChildren<MeshRenderer>(true))
        {
            var slots = renderer.sharedMaterials;
            var uses = false;
            for (var i = 0; i < slots.Length; i++)
            {
                // The search goes on after a match, because one renderer may hold the material in
                // several slots.
                if (slots[i] == original)
                {
                    slots[i] = copy;
                    uses = true;
                }
            }

            if (uses)
            {
                renderer.sharedMaterials = slots;
            }
        }

        // From here on Recolor paints the copy, leaving objects that still use the original
        // unchanged.
        Material = copy;
        if (Colors.Count > 0)
        {
            copy.color = Colors[0];
        }
    }

    public void Recolor()
    {
        // An empty list must stop here, since the remainder below would divide by zero.
        if (Material is null || Colors.Count == 0)
        {
            return;
        }

        // Wraps at the end: with three colours the index runs 0, 1, 2, 0.
        _currentColorIndex = (_currentColorIndex + 1) % Colors.Count;
        Material.color = Colors[_currentColorIndex];
    }
}
