namespace SmashHeat.Engine;

/// <summary>
/// Holds the mesh a <see cref="MeshRenderer"/> draws. <see cref="sharedMesh"/> may be shared
/// by many objects; <see cref="mesh"/> gives this object its own copy on first access, so
/// denting one car leaves the others whole.
/// </summary>
public sealed class MeshFilter : Component
{
    private Mesh? _sharedMesh;

    // Not copied on Instantiate: a clone shares the copy as its shared mesh and makes its own on access.
    [NonSerialized] private Mesh? _ownMesh;

    public Mesh? sharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _ownMesh = null;
        }
    }

    /// <summary>This object's own mesh: a copy of the shared mesh made on first access (an empty mesh when there is none).</summary>
    public Mesh mesh
    {
        get
        {
            if (_ownMesh is null || !ReferenceEquals(_ownMesh, _sharedMesh) || _ownMesh.IsDestroyed)
            {
                var copy = _sharedMesh is { IsDestroyed: false } source ? source.Copy() : new Mesh();
                copy.name = (_sharedMesh?.name ?? "Mesh") + " (Instance)";
                _sharedMesh = copy;
                _ownMesh = copy;
            }

            return _ownMesh;
        }
        set => sharedMesh = value;
    }

    /// <summary>True once <see cref="mesh"/> made this object's own copy.</summary>
    public bool hasOwnMesh => _ownMesh is not null && ReferenceEquals(_ownMesh, _sharedMesh);
}
