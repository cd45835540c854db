/// <summary>
/// A box of a mesh's local space and the vertices sorted into it. Never changes after
/// set-up, so later wrecks built on the same mesh share the chunk objects.
/// </summary>
[Serializable]
public sealed class DeformChunk
{
    /// <summary>Indices into the mesh's vertex list; each index is in at most one chunk.</summary>
    public List<int> vertexIndexes;

    private Bounds _chunkBounds;

    // The corners, worked out once: every hit tests every chunk box.
    private Vector3 _min;
    private Vector3 _max;

    public DeformChunk(Bounds chunkBounds, List<int> vertexIndexes)
    {
        _chunkBounds = chunkBounds;
        _min = chunkBounds.min;
        _max = chunkBounds.max;
        this.vertexIndexes = vertexIndexes;
    }

    public Bounds chunkBounds => _chunkBounds;

    public Vector3 min => _min;

    public Vector3 max => _max;
}
