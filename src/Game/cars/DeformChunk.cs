/// <summary>
/// A box of a mesh's local space and the vertices sorted into it. Never changes after
/// set-up, so later wrecks built on the same mesh share the chunk objects.
/// </summary>
[Serializable]
public sealed class DeformChunk
{
    /// <summary>Indices into the mesh's vertex list; each index is in at most one chunk.</summary>
    public List<int> vertexIndexes;

    public Bounds chunkBounds;

    public DeformChunk(Bounds chunkBounds, List<int> vertexIndexes)
    {
        this.chunkBounds = chunkBounds;
        this.vertexIndexes = vertexIndexes;
    }
}
