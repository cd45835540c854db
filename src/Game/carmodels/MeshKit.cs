/// <summary>
/// Collects primitive meshes with their materials and places, and turns them into one
/// renderer: one sub-mesh per material, so a part costs one draw per colour.
/// </summary>
public sealed class MeshKit
{
    private readonly List<Material> _materials = new();
    private readonly List<List<CombineInstance>> _groups = new();

    public bool IsEmpty => _materials.Count == 0;

    public MeshKit Add(Mesh mesh, Material material, Matrix4x4 place)
    {
        var index = _materials.IndexOf(material);
        if (index < 0)
        {
            _materials.Add(material);
            _groups.Add(new List<CombineInstance>());
            index = _materials.Count - 1;
        }

        _groups[index].Add(new CombineInstance(mesh, place));
        return this;
    }

    public MeshKit Add(Mesh mesh, Material material, Vector3 position) => Add(mesh, material, Matrix4x4.CreateTranslation(position));

    public MeshKit Add(Mesh mesh, Material material, Vector3 position, Quaternion rotation) =>
        Add(mesh, material, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public MeshKit Add(Mesh mesh, Material material, Vector3 position, Quaternion rotation, Vector3 scale) =>
        Add(mesh, material, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    /// <summary>The collected pieces as one mesh, sub-mesh i drawn with <see cref="Materials"/>[i].</summary>
    public Mesh ToMesh(string name)
    {
        var merged = new CombineInstance[_groups.Count];
        for (var i = 0; i < _groups.Count; i++)
        {
            merged[i] = new CombineInstance(MeshBuilder.Combine(_groups[i].ToArray()), Matrix4x4.Identity);
        }

        var mesh = MeshBuilder.Combine(merged, mergeSubMeshes: false);
        mesh.name = name;
        return mesh;
    }

    public Material[] Materials => _materials.ToArray();

    /// <summary>A child of <paramref name="parent"/> named <paramref name="name"/> showing the collected pieces.</summary>
    public GameObject Build(string name, Transform parent) => Show(new MeshPart(ToMesh(name), Materials), name, parent);

    /// <summary>A child showing a prepared part.</summary>
    public static GameObject Show(MeshPart part, string name, Transform parent)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        if (part.Mesh is not null)
        {
            go.AddComponent<MeshFilter>().sharedMesh = part.Mesh;
            go.AddComponent<MeshRenderer>().sharedMaterials = part.Materials;
        }

        return go;
    }
}

/// <summary>A ready mesh with its materials, shared by every car built from one model.</summary>
public sealed record MeshPart(Mesh? Mesh, Material[] Materials)
{
    public static readonly MeshPart Empty = new(null, Array.Empty<Material>());

    public static MeshPart From(MeshKit kit, string name) => kit.IsEmpty ? Empty : new MeshPart(kit.ToMesh(name), kit.Materials);
}
