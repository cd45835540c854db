/// <summary>
/// The arithmetic of one dent, apart from the component so the wreck, its worker threads
/// and the benchmarks share one copy: which chunks a hit reaches, and how far each vertex
/// in them moves.
/// </summary>
public static class DeformImpact
{
    /// <summary>A hit reaches the chunks whose boxes meet a cube of this many radii around the point.</summary>
    public const float SearchBoxScale = 2.1f;

    /// <summary>
    /// Collects, in chunk order, the chunks whose boxes meet the search box of a hit with
    /// radius <paramref name="radius"/> at <paramref name="localPoint"/>. With
    /// <paramref name="fallBackToFirst"/> (a single-chunk mesh) and no match, chunk 0 is used.
    /// The chunks themselves are collected, not their positions, so a worker thread keeps
    /// valid work even if the list is emptied meanwhile.
    /// </summary>
    public static void FindChunks(List<DeformChunk> chunks, Vector3 localPoint, float radius, bool fallBackToFirst, List<DeformChunk> into)
    {
        into.Clear();
        var search = new Bounds(localPoint, new Vector3(SearchBoxScale * radius));
        var lo = search.min;
        var hi = search.max;
        for (var k = 0; k < chunks.Count; k++)
        {
            var box = chunks[k].chunkBounds;
            var bMin = box.min;
            var bMax = box.max;
            if (lo.X <= bMax.X && hi.X >= bMin.X && lo.Y <= bMax.Y && hi.Y >= bMin.Y && lo.Z <= bMax.Z && hi.Z >= bMin.Z)
            {
                into.Add(chunks[k]);
            }
        }

        if (into.Count == 0 && fallBackToFirst && chunks.Count > 0)
        {
            into.Add(chunks[0]);
        }
    }

    /// <summary>
    /// Moves the vertices of one chunk that lie closer than |v| to the point along v, by
    /// v·(1 − d/|v|) limited to <paramref name="clamp"/>; with <paramref name="limitToChunk"/>
    /// a vertex never leaves the chunk's box. Returns how many vertices moved.
    /// </summary>
    public static int DisplaceChunk(DeformChunk chunk, Span<Vector3> vertices, Vector3 localPoint, Vector3 v, float clamp, bool limitToChunk)
    {
        var r = v.Length();
        var rSquared = r * r;
        var lo = chunk.chunkBounds.min;
        var hi = chunk.chunkBounds.max;
        var indices = chunk.vertexIndexes;
        var moved = 0;
        for (var j = 0; j < indices.Count; j++)
        {
            var i = indices[j];
            var p = vertices[i];
            var dSquared = Vector3.DistanceSquared(localPoint, p);
            if (dSquared >= rSquared)
            {
                continue;
            }

            var d = MathF.Sqrt(dSquared);
            if (d >= r)
            {
                continue;
            }

            var u = v - v * d / r;
            var length = u.Length();
            if (length > clamp)
            {
                u = u / length * clamp;
            }

            if (limitToChunk)
            {
                u = Vector3.Clamp(p + u, lo, hi) - p;
            }

            vertices[i] = p + u;
            moved++;
        }

        return moved;
    }
}
