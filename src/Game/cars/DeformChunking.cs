/// <summary>
/// Sorts a mesh's vertices into boxes once, so a hit only visits the vertices near it: a
/// grid of N³ cells over the mesh box, then every crowded cell halved along its longest
/// axis until no box holds more than the limit.
/// </summary>
public static class DeformChunking
{
    /// <summary>
    /// Deepest split of one grid cell. Vertices that share one position (or lie on a
    /// degenerate box) can never be separated; halving stops there instead of recursing forever.
    /// </summary>
    public const int MaxSplitDepth = 48;

    /// <summary>The chunk list for <paramref name="vertices"/> inside <paramref name="meshBounds"/>, in visiting order.</summary>
    public static List<DeformChunk> Build(ReadOnlySpan<Vector3> vertices, Bounds meshBounds, int cellsPerAxis, int maxVertsPerChunk)
    {
        var result = new List<DeformChunk>();
        if (cellsPerAxis <= 1)
        {
            var all = new List<int>(vertices.Length);
            for (var i = 0; i < vertices.Length; i++)
            {
                all.Add(i);
            }

            result.Add(new DeformChunk(meshBounds, all));
            return result;
        }

        var n = cellsPerAxis;
        var enlarged = meshBounds.size * 1.01f;
        var cell = enlarged / n;
        var first = meshBounds.center + enlarged / 2f - cell / 2f;

        // Cells are visited with ix outermost and iz innermost, starting at the maximum
        // corner; a vertex belongs to the first cell that contains it. Containment is per
        // axis, so that cell is (first x cell, first y cell, first z cell) holding the
        // vertex: found per axis instead of testing every cell against every vertex.
        var minX = new float[n];
        var maxX = new float[n];
        var minY = new float[n];
        var maxY = new float[n];
        var minZ = new float[n];
        var maxZ = new float[n];
        var half = cell * 0.5f;
        for (var i = 0; i < n; i++)
        {
            var centre = first - new Vector3(i * cell.X, i * cell.Y, i * cell.Z);
            var lo = centre - half;
            var hi = centre + half;
            minX[i] = lo.X;
            maxX[i] = hi.X;
            minY[i] = lo.Y;
            maxY[i] = hi.Y;
            minZ[i] = lo.Z;
            maxZ[i] = hi.Z;
        }

        var cellCount = n * n * n;
        var buckets = new List<int>?[cellCount];
        for (var v = 0; v < vertices.Length; v++)
        {
            var p = vertices[v];
            var ix = FirstCell(p.X, minX, maxX);
            var iy = FirstCell(p.Y, minY, maxY);
            var iz = FirstCell(p.Z, minZ, maxZ);
            if (ix < 0 || iy < 0 || iz < 0)
            {
                continue;
            }

            var key = (ix * n + iy) * n + iz;
            (buckets[key] ??= new List<int>()).Add(v);
        }

        for (var ix = 0; ix < n; ix++)
        {
            for (var iy = 0; iy < n; iy++)
            {
                for (var iz = 0; iz < n; iz++)
                {
                    var indices = buckets[(ix * n + iy) * n + iz];
                    if (indices is null)
                    {
                        continue;
                    }

                    var centre = first - new Vector3(ix * cell.X, iy * cell.Y, iz * cell.Z);
                    result.Add(new DeformChunk(new Bounds(centre, cell), indices));
                }
            }
        }

        var kept = new List<DeformChunk>(result.Count);
        var splits = new List<DeformChunk>();
        foreach (var chunk in result)
        {
            if (chunk.vertexIndexes.Count > maxVertsPerChunk)
            {
                splits.AddRange(Split(chunk, vertices, maxVertsPerChunk, 1));
            }
            else
            {
                kept.Add(chunk);
            }
        }

        kept.AddRange(splits);
        return kept;
    }

    /// <summary>
    /// Halves a chunk along its longest axis (ties: x, then y, then z) into two overlapping
    /// boxes of 1/1.8 of its size, recursing into halves that are still too full.
    /// </summary>
    public static List<DeformChunk> Split(DeformChunk chunk, ReadOnlySpan<Vector3> vertices, int maxVertsPerChunk) =>
        Split(chunk, vertices, maxVertsPerChunk, 1);

    private static List<DeformChunk> Split(DeformChunk chunk, ReadOnlySpan<Vector3> vertices, int maxVertsPerChunk, int depth)
    {
        var size = chunk.chunkBounds.size;
        var centre = chunk.chunkBounds.center;
        var axis = 0;
        var s = size.X;
        if (size.Y > s)
        {
            axis = 1;
            s = size.Y;
        }

        if (size.Z > s)
        {
            axis = 2;
            s = size.Z;
        }

        var halfSize = WithAxis(size, axis, s / 1.8f);
        var offset = WithAxis(Vector3.Zero, axis, 0.25f * s);
        var firstBox = new Bounds(centre + offset, halfSize);
        var secondBox = new Bounds(centre - offset, halfSize);

        var firstIndices = new List<int>();
        var secondIndices = new List<int>();
        foreach (var index in chunk.vertexIndexes)
        {
            if (firstBox.Contains(vertices[index]))
            {
                firstIndices.Add(index);
            }
            else
            {
                secondIndices.Add(index);
            }
        }

        var firstHalf = new DeformChunk(firstBox, firstIndices);
        var secondHalf = new DeformChunk(secondBox, secondIndices);
        var result = new List<DeformChunk>(2) { firstHalf, secondHalf };
        var canGoDeeper = depth < MaxSplitDepth;
        if (canGoDeeper && firstIndices.Count > maxVertsPerChunk && !AllCoincide(firstIndices, vertices))
        {
            result.AddRange(Split(firstHalf, vertices, maxVertsPerChunk, depth + 1));
            result.Remove(firstHalf);
        }

        if (canGoDeeper && secondIndices.Count > maxVertsPerChunk && !AllCoincide(secondIndices, vertices))
        {
            result.AddRange(Split(secondHalf, vertices, maxVertsPerChunk, depth + 1));
            result.Remove(secondHalf);
        }

        result.RemoveAll(static c => c.vertexIndexes.Count == 0);
        return result;
    }

    private static int FirstCell(float value, float[] min, float[] max)
    {
        for (var i = 0; i < min.Length; i++)
        {
            if (value >= min[i] && value <= max[i])
            {
                return i;
            }
        }

        return -1;
    }

    private static bool AllCoincide(List<int> indices, ReadOnlySpan<Vector3> vertices)
    {
        var p = vertices[indices[0]];
        for (var i = 1; i < indices.Count; i++)
        {
            if (vertices[indices[i]] != p)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector3 WithAxis(Vector3 v, int axis, float value)
    {
        switch (axis)
        {
            case 0:
                v.X = value;
                break;
            case 1:
                v.Y = value;
                break;
            default:
                v.Z = value;
                break;
        }

        return v;
    }
}
