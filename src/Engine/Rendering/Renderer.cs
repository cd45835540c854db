namespace SmashHeat.Engine;

/// <summary>
/// Base of everything that draws: material slots (one per sub-mesh), the enabled flag, and
/// the soft blob shadow cast on the ground below. Live renderers are drawn by every camera
/// whose culling mask includes their layer.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _materials = Array.Empty<Material?>();

    // Which slots hold a copy made by `material`/`materials`; a clone starts with none.
    [NonSerialized] private bool[] _instanced = Array.Empty<bool>();
    [NonSerialized] internal int _registryIndex = -1;

    /// <summary>Draws a soft dark ellipse on the ground under the renderer (cars, wrecks).</summary>
    public bool castBlobShadow { get; set; }

    /// <summary>Darkness of the blob shadow at its centre, 0..1.</summary>
    public float blobShadowStrength { get; set; } = 0.55f;

    /// <summary>Width and length of the blob shadow in metres; zero means "from the mesh bounds".</summary>
    public Vector2 blobShadowSize { get; set; }

    /// <summary>The first material slot, shared with every renderer that uses the same material.</summary>
    public Material? sharedMaterial
    {
        get => _materials.Length > 0 ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0)
            {
                _materials = new Material?[1];
                _instanced = new bool[1];
            }

            _materials[0] = value;
            _instanced[0] = false;
        }
    }

    /// <summary>A copy of the material slots; assign an array to replace them.</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])_materials.Clone();
        set
        {
            _materials = (Material?[])value.Clone();
            _instanced = new bool[_materials.Length];
        }
    }

    /// <summary>
    /// This renderer's own copy of the first material, made on first access, so changing its
    /// colour leaves other objects alone.
    /// </summary>
    public Material material
    {
        get => Instance(0);
        set => sharedMaterial = value;
    }

    /// <summary>Own copies of every slot (made on first access); assign to replace the slots.</summary>
    public Material[] materials
    {
        get
        {
            var result = new Material[_materials.Length];
            for (var i = 0; i < result.Length; i++)
            {
                result[i] = Instance(i);
            }

            return result;
        }
        set => sharedMaterials = value;
    }

    public int materialCount => _materials.Length;

    /// <summary>The material a sub-mesh is drawn with: its own slot, else the last slot; null when there are none.</summary>
    public Material? GetSlotMaterial(int subMesh)
    {
        if (_materials.Length == 0)
        {
            return null;
        }

        var m = _materials[subMesh < _materials.Length ? subMesh : _materials.Length - 1];
        return m is { IsDestroyed: false } ? m : null;
    }

    /// <summary>The world-space box around what this renderer draws.</summary>
    public abstract Bounds bounds { get; }

    internal override void OnLiveChanged(bool live)
    {
        if (live)
        {
            RenderRegistry.Add(this);
        }
        else
        {
            RenderRegistry.Remove(this);
        }
    }

    private Material Instance(int slot)
    {
        if (_materials.Length <= slot)
        {
            Array.Resize(ref _materials, slot + 1);
            Array.Resize(ref _instanced, slot + 1);
        }

        if (_instanced.Length != _materials.Length)
        {
            Array.Resize(ref _instanced, _materials.Length);
        }

        var current = _materials[slot];
        if (!_instanced[slot] || current is null || current.IsDestroyed)
        {
            var copy = current is { IsDestroyed: false } ? new Material(current) : new Material();
            copy.name = (current?.name ?? "Material") + " (Instance)";
            _materials[slot] = copy;
            _instanced[slot] = true;
            return copy;
        }

        return current;
    }
}
