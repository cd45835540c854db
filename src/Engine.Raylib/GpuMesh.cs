/*
 * Keeps raylib vertex and index buffers in step with an engine mesh by comparing the mesh's
 * version numbers with those last uploaded. Sync is the way in: a changed topology or vertex count
 * goes through Rebuild, which frees the old parts and makes new ones with Upload, while a change
 * of vertices alone goes through UpdateVertices, which overwrites the existing buffers. Each
 * part's remap table ties its vertices back to the engine mesh, so both paths read the same source
 * arrays. The scratch arrays are static and shared by all instances, so updates must run one at a
 * time, on the thread where the GL context is current. Unload has to be called explicitly to free
 * the buffers.
 */
using RlMesh = Raylib_cs.Mesh;

namespace SmashHeat.Engine.Raylib;

/// <summary>
/// The GPU copy of one engine <see cref="Mesh"/>: raylib meshes with 16-bit indices, so a
/// mesh of more than 65,535 vertices is split into parts. Each part holds its sub-meshes as
/// ranges of one index buffer. Vertex changes are re-sent with <c>UpdateMeshBuffer</c>;
/// triangle changes rebuild the parts.
/// </summary>
internal sealed unsafe class GpuMesh
{
    /// <summary>
    /// With at most 65,535 vertices the highest index is 65,534, so the casts to ushort below lose
    /// nothing.
    /// </summary>
    private const int MaxPartVertices = 65535;

    /// <summary>
    /// Scratch space for re-sends; it grows to the largest part seen and is overwritten by the next
    /// call, so its contents must be sent before then.
    /// </summary>
    private static byte[] _colorScratch = new byte[4096];
    private static Vector3[] _vector3Scratch = new Vector3[1024];
    private static Vector2[] _vector2Scratch = new Vector2[1024];

    private Part[] _parts = Array.Empty<Part>();

    public GpuMesh(Mesh source, object owner, int id)
    {
        this.source = source;
        this.owner = owner;
        this.id = id;
    }

    /// <summary>Orders draws so that instances of one mesh sit next to each other.</summary>
    public int id { get; }

    public Mesh source { get; }

    /// <summary>The renderer whose GL context holds the buffers.</summary>
    public object owner { get; }

    /// <summary>
    /// -1 means nothing is uploaded; otherwise the value of the mesh's version when its vertices
    /// were last sent.
    /// </summary>
    public int uploadedVersion { get; private set; } = -1;

    public int uploadedTopology { get; private set; } = -1;

    public int uploadedVertexCount { get; private set; } = -1;

    /// <summary>
    /// Set by both paths of Sync, but only the vertex re-send is held back by it.
    /// </summary>
    public int lastUploadFrame { get; private set; } = -1;

    public int lastUsedFrame { get; set; } = -1;

    /// <summary>Vertex re-uploads so far (for tests and benchmarks).</summary>
    public int reuploads { get; private set; }

    /// <summary>
    /// Rebuild and Unload free these meshes and replace the array, so the span should not be kept
    /// across a Sync.
    /// </summary>
    public ReadOnlySpan<Part> parts => _parts;

    public bool isEmpty => _parts.Length == 0;

    /// <summary>Brings the GPU copy up to date; re-sends vertices at most once per frame.</summary>
    public void Sync(int frame)
    {
        var m = source;
        if (uploadedTopology != m.topologyVersion || uploadedVertexCount != m.vertexCount)
        {
            // Not limited to once per frame, because the old indices and buffer sizes no longer
            // match the mesh. The new parts take the current vertices too, so no UpdateVertices
            // has to follow.
            Rebuild();
            lastUploadFrame = frame;
            return;
        }

        // After a second change in the same frame uploadedVersion stays behind, so the first Sync
        // of a later frame sends it.
        if (uploadedVersion != m.version && lastUploadFrame != frame)
        {
            UpdateVertices();
            lastUploadFrame = frame;
        }
    }

    /// <summary>Re-sends positions, normals, UVs and colours of every part.</summary>
    public void UpdateVertices()
    {
        // Buffers keep the size Upload gave them, so the vertex count must be unchanged since the
        // last Rebuild; Sync checks that first.
        var m = source;
        var positions = m.VertexSpan;
        var normals = m.NormalSpan;
        var uvs = m.UvSpan;
        var colors = m.ColorSpan;
        foreach (var part in _parts)
        {
            var n = part.vertexCount;
            if (part.remap is null)
            {
                Send(part.mesh, RlMesh.VboIdIndexVertices, positions);
                // Optional arrays are sent only when they cover every vertex, which also keeps the
                // remap lookups below in range; otherwise the buffer keeps its earlier contents.
                if (normals.Length == positions.Length)
                {
                    Send(part.mesh, RlMesh.VboIdIndexNormals, normals);
                }

                if (uvs.Length == positions.Length)
                {
                    Send(part.mesh, RlMesh.VboIdIndexTexCoords, uvs);
                }
            }
            else
            {
                var p = Gather3(positions, part.remap);
                // Sent before the normals are gathered, since Gather3 reuses the same scratch
                // array for them.
                Send(part.mesh, RlMesh.VboIdIndexVertices, p);
                if (normals.Length == positions.Length)
                {
                    Send(part.mesh, RlMesh.VboIdIndexNormals, Gather3(normals, part.remap));
                }

                if (uvs.Length == positions.Length)
                {
                    Send(part.mesh, RlMesh.VboIdIndexTexCoords, Gather2(uvs, part.remap));
                }
            }

            if (colors.Length == positions.Length)
            {
                var bytes = ColorBytes(colors, part.remap, n);
                fixed (byte* b = bytes)
                {
                    // The size is n * 4 and not bytes.Length, because the scratch array may be
                    // longer than this part needs.
                    Raylib_cs.Raylib.UpdateMeshBuffer(part.mesh, RlMesh.VboIdIndexColors, b, n * 4, 0);
                }
            }
        }

        uploadedVersion = m.version;
        reuploads++;
    }

    public void Unload()
    {
        foreach (var part in _parts)
        {
            Raylib_cs.Raylib.UnloadMesh(part.mesh);
        }

        _parts = Array.Empty<Part>();
        // No count equals -1, so the next Sync is certain to rebuild.
        uploadedVersion = -1;
        uploadedTopology = -1;
        uploadedVertexCount = -1;
    }

    private void Rebuild()
    {
        Unload();
        var m = source;
        var vertexCount = m.vertexCount;
        // Recorded before the early return, so an empty mesh is not rebuilt at every Sync.
        uploadedVersion = m.version;
        uploadedTopology = m.topologyVersion;
        uploadedVertexCount = vertexCount;
        if (vertexCount == 0)
        {
            return;
        }

        var parts = new List<Part>(1);
        if (vertexCount <= MaxPartVertices)
        {
            var indices = new List<ushort>();
            var ranges = new SubRange[m.subMeshCount];
            for (var s = 0; s < m.subMeshCount; s++)
            {
                var tris = m.GetTriangleSpan(s);
                // Ranges follow one another in the shared index list: sub-meshes of 6 and 9
                // indices get (0, 6) and (6, 9).
                ranges[s] = new SubRange(indices.Count, tris.Length);
                foreach (var t in tris)
                {
                    indices.Add((ushort)t);
                }
            }

            parts.Add(Upload(null, vertexCount, indices, ranges));
        }
        else
        {
            SplitIntoParts(parts);
        }

        _parts = parts.ToArray();
    }

    /// <summary>Cuts a large mesh into parts of at most 65,535 vertices, keeping whole triangles.</summary>
    private void SplitIntoParts(List<Part> parts)
    {
        var m = source;
        // Engine vertex to part vertex, -1 when it is not in the current part; remap is the
        // reverse table.
        var map = new int[m.vertexCount];
        Array.Fill(map, -1);
        var remap = new List<int>();
        var indices = new List<ushort>();
        var ranges = new SubRange[m.subMeshCount];
        var rangeStart = 0;

        for (var s = 0; s < m.subMeshCount; s++)
        {
            var tris = m.GetTriangleSpan(s);
            rangeStart = indices.Count;
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                // Counts the vertices this triangle would add. With 65,533 in the part, two new
                // ones make 65,535 and fit; three make 65,536, so the part is closed first and the
                // triangle goes whole into the next.
                var needed = (map[tris[t]] < 0 ? 1 : 0) + (map[tris[t + 1]] < 0 ? 1 : 0) + (map[tris[t + 2]] < 0 ? 1 : 0);
                if (remap.Count + needed > MaxPartVertices)
                {
                    // The cut may fall inside sub-mesh s: this part keeps the triangles so far and
                    // the next part continues from offset 0. A sub-mesh with no triangles in a
                    // part keeps the default range of count 0.
                    ranges[s] = new SubRange(rangeStart, indices.Count - rangeStart);
                    parts.Add(Upload(remap.ToArray(), remap.Count, indices, ranges));
                    foreach (var v in remap)
                    {
                        // Resets only the entries this part used. A vertex needed again later is
                        // added anew, so parts may hold copies of the same engine vertex.
                        map[v] = -1;
                    }

                    remap.Clear();
                    indices.Clear();
                    ranges = new SubRange[m.subMeshCount];
                    rangeStart = 0;
                }

                for (var k = 0; k < 3; k++)
                {
                    var v = tris[t + k];
                    if (map[v] < 0)
                    {
                        map[v] = remap.Count;
                        remap.Add(v);
                    }

                    indices.Add((ushort)map[v]);
                }
            }

            ranges[s] = new SubRange(rangeStart, indices.Count - rangeStart);
        }

        // Vertices that no triangle uses are never added, so a large mesh without triangles ends
        // with no parts.
        if (indices.Count > 0)
        {
            parts.Add(Upload(remap.ToArray(), remap.Count, indices, ranges));
        }
    }

    private Part Upload(int[]? remap, int count, List<ushort> indices, SubRange[] ranges)
    {
        var m = source;
        var rl = default(RlMesh);
        rl.VertexCount = count;
        rl.TriangleCount = indices.Count / 3;
        var positions = m.VertexSpan;
        var normals = m.NormalSpan;
        var uvs = m.UvSpan;
        var colors = m.ColorSpan;
        // Asks for at least one index, even when the part has no triangles.
        NativeMeshArrays.Allocate(ref rl, count, Math.Max(1, indices.Count));
        try
        {
            var pv = new Span<Vector3>(rl.Vertices, count);
            var pn = new Span<Vector3>(rl.Normals, count);
            var pt = new Span<Vector2>(rl.TexCoords, count);
            var pc = new Span<byte>(rl.Colors, count * 4);
            for (var i = 0; i < count; i++)
            {
                var src = remap is null ? i : remap[i];
                pv[i] = positions[src];
                // Falls back vertex by vertex: with 10 normals for 12 vertices, the last two point
                // up. Every part so gets all four attributes, whatever the mesh supplies.
                pn[i] = src < normals.Length ? normals[src] : Vector3.UnitY;
                pt[i] = src < uvs.Length ? uvs[src] : Vector2.Zero;
                (src < colors.Length ? colors[src] : Color.white).WriteRgba(pc.Slice(i * 4, 4));
            }

            var pi = new Span<ushort>(rl.Indices, indices.Count);
            for (var i = 0; i < indices.Count; i++)
            {
                pi[i] = indices[i];
            }

            Raylib_cs.Raylib.UploadMesh(ref rl, m.isDynamic);
        }
        finally
        {
            // The GPU has its copy; dropping the CPU arrays keeps memory at one copy (the engine mesh).
            NativeMeshArrays.Free(ref rl);
        }

        // The caller reuses its index list for the next part, which is fine as the indices were
        // copied above; the ranges are cloned so that the part owns its array.
        return new Part(rl, remap, count, (SubRange[])ranges.Clone());
    }

    private static void Send(RlMesh mesh, int buffer, ReadOnlySpan<Vector3> data)
    {
        fixed (Vector3* p = data)
        {
            // The size is in bytes, and offset 0 overwrites the buffer from its start.
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, buffer, p, data.Length * sizeof(Vector3), 0);
        }
    }

    private static void Send(RlMesh mesh, int buffer, ReadOnlySpan<Vector2> data)
    {
        fixed (Vector2* p = data)
        {
            Raylib_cs.Raylib.UpdateMeshBuffer(mesh, buffer, p, data.Length * sizeof(Vector2), 0);
        }
    }

    private static ReadOnlySpan<Vector3> Gather3(ReadOnlySpan<Vector3> source, int[] remap)
    {
        if (_vector3Scratch.Length < remap.Length)
        {
            _vector3Scratch = new Vector3[remap.Length];
        }

        for (var i = 0; i < remap.Length; i++)
        {
            _vector3Scratch[i] = source[remap[i]];
        }

        return new ReadOnlySpan<Vector3>(_vector3Scratch, 0, remap.Length);
    }

    private static ReadOnlySpan<Vector2> Gather2(ReadOnlySpan<Vector2> source, int[] remap)
    {
        if (_vector2Scratch.Length < remap.Length)
        {
            _vector2Scratch = new Vector2[remap.Length];
        }

        for (var i = 0; i < remap.Length; i++)
        {
            _vector2Scratch[i] = source[remap[i]];
        }

        return new ReadOnlySpan<Vector2>(_vector2Scratch, 0, remap.Length);
    }

    private static byte[] ColorBytes(ReadOnlySpan<Color> colors, int[]? remap, int count)
    {
        if (_colorScratch.Length < count * 4)
        {
            _colorScratch = new byte[count * 4];
        }

        for (var i = 0; i < count; i++)
        {
            colors[remap is null ? i : remap[i]].WriteRgba(_colorScratch.AsSpan(i * 4, 4));
        }

        return _colorScratch;
    }

    /// <summary>A sub-mesh's triangles as a range of a part's index buffer.</summary>
    public readonly record struct SubRange(int offset, int count);

    /// <summary>One uploaded raylib mesh; <c>remap[i]</c> is the engine vertex behind part vertex i (null: the same).</summary>
    public sealed class Part
    {
        public Part(RlMesh mesh, int[]? remap, int vertexCount, SubRange[] ranges)
        {
            this.mesh = mesh;
            this.remap = remap;
            this.vertexCount = vertexCount;
            this.ranges = ranges;
        }

        public RlMesh mesh { get; }

        public int[]? remap { get; }

        public int vertexCount { get; }

        /// <summary>
        /// Indexed by the engine's sub-mesh number, with one entry for each sub-mesh even where
        /// this part holds none of its triangles.
        /// </summary>
        public SubRange[] ranges { get; }
    }
}
