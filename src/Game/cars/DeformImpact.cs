using System.Runtime.InteropServices;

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
    /// </summary>
    public static void FindChunks(List<DeformChunk> chunks, Vector3 localPoint, float radius, bool fallBackToFirst, List<DeformChunk> into)
    {
        into.Clear();
        var half = new Vector3(SearchBoxScale * radius * 0.5f);
        var lo = localPoint - half;
        var hi = localPoint + half;
        foreach (var chunk in CollectionsMarshal.AsSpan(chunks))
        {
            if (Overlaps(lo, hi, chunk.min, chunk.max))
            {
                into.Add(chunk);
            }
        }

        if (into.Count == 0 && fallBackToFirst && chunks.Count > 0)
        {
            into.Add(chunks[0]);
        }
    }

    /// <summary>The same search over flat copies of the chunk corners, collecting chunk positions.</summary>
    public static void FindChunks(ReadOnlySpan<Vector3> chunkMin, ReadOnlySpan<Vector3> chunkMax, Vector3 localPoint, float radius, bool fallBackToFirst, List<int> into)
    {
        into.Clear();
        var half = new Vector3(SearchBoxScale * radius * 0.5f);
        var lo = localPoint - half;
        var hi = localPoint + half;
        for (var k = 0; k < chunkMin.Length; k++)
        {
            if (Overlaps(lo, hi, chunkMin[k], chunkMax[k]))
            {
                into.Add(k);
            }
        }

        if (into.Count == 0 && fallBackToFirst && chunkMin.Length > 0)
        {
            into.Add(0);
        }
    }

    /// <summary>Closed boxes meet when their ranges overlap on all three axes.</summary>
    public static bool Overlaps(Vector3 minA, Vector3 maxA, Vector3 minB, Vector3 maxB) =>
        minA.X <= maxB.X && maxA.X >= minB.X && minA.Y <= maxB.Y && maxA.Y >= minB.Y && minA.Z <= maxB.Z && maxA.Z >= minB.Z;

    /// <summary>
    /// Moves the vertices of one chunk that lie closer than |v| to the point along v, by
    /// v·(1 − d/|v|) limited to <paramref name="clamp"/>; with <paramref name="limitToChunk"/>
    /// a vertex never leaves the chunk's box. Returns how many vertices moved.
    /// </summary>
    public static int DisplaceChunk(DeformChunk chunk, Span<Vector3> vertices, Vector3 localPoint, Vector3 v, float clamp, bool limitToChunk)
    {
        var reachMin = new Vector3(float.MinValue);
        var reachMax = new Vector3(float.MaxValue);
        return DisplaceChunk(chunk, vertices, localPoint, v, clamp, limitToChunk, ref reachMin, ref reachMax);
    }

    /// <summary>
    /// As above, and grows <paramref name="reachMin"/>/<paramref name="reachMax"/> (a box
    /// around the chunk's current vertices) to take in every moved vertex.
    /// </summary>
    public static int DisplaceChunk(DeformChunk chunk, Span<Vector3> vertices, Vector3 localPoint, Vector3 v, float clamp, bool limitToChunk, ref Vector3 reachMin, ref Vector3 reachMax)
    {
        var r = v.Length();
        if (!(r > 0f))
        {
            return 0;
        }

        // u = v·(1 − d/r) has length r − d, so limiting it to the clamp is limiting the factor
        // to clamp/r: one square root per moved vertex instead of two.
        var rSquared = r * r;
        var inverseR = 1f / r;
        var clampFactor = clamp * inverseR;
        var lo = chunk.min;
        var hi = chunk.max;
        var moved = 0;
        foreach (var i in CollectionsMarshal.AsSpan(chunk.vertexIndexes))
        {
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

            var factor = 1f - d * inverseR;
            if (factor > clampFactor)
            {
                factor = clampFactor;
            }

            var next = p + v * factor;
            if (limitToChunk)
            {
                // The point of the box closest to where the vertex would go.
                next = Vector3.Clamp(next, lo, hi);
            }

            vertices[i] = next;
            reachMin = Vector3.Min(reachMin, next);
            reachMax = Vector3.Max(reachMax, next);
            moved++;
        }

        return moved;
    }

    /// <summary>The box around the current positions of a chunk's vertices (inverted and empty for a chunk without any).</summary>
    public static void Reach(DeformChunk chunk, ReadOnlySpan<Vector3> vertices, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        foreach (var i in CollectionsMarshal.AsSpan(chunk.vertexIndexes))
        {
            min = Vector3.Min(min, vertices[i]);
            max = Vector3.Max(max, vertices[i]);
        }
    }
}
