namespace SmashHeat.Engine;

/// <summary>
/// Triangle geometry: vertices, normals, optional colours and UVs, triangles split into
/// sub-meshes (one per material slot). Changing vertices bumps <see cref="version"/>; the
/// renderer re-uploads a changed mesh at most once per frame.
/// </summary>
public sealed class Mesh : Object
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private readonly List<int[]> _subMeshes = new() { Array.Empty<int>() };
    private Bounds _bounds;

    public Mesh(string name = "Mesh") => this.name = name;

    /// <summary>Counts changes; the renderer compares it with what it uploaded.</summary>
    public int version { get; private set; }

    /// <summary>Counts changes of the triangle lists, which need a full rebuild rather than a vertex re-upload.</summary>
    public int topologyVersion { get; private set; }

    /// <summary>Set for meshes that change often (dented wrecks): kept in a dynamic GPU buffer.</summary>
    public bool isDynamic { get; private set; }

    /// <summary>The backend's handle for the uploaded copy of this mesh.</summary>
    public object? gpuHandle { get; set; }

    public int vertexCount => _vertices.Length;

    public int subMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            while (_subMeshes.Count < value)
            {
                _subMeshes.Add(Array.Empty<int>());
            }

            if (_subMeshes.Count > value)
            {
                _subMeshes.RemoveRange(Math.Max(1, value), _subMeshes.Count - Math.Max(1, value));
            }

            topologyVersion++;
        }
    }

    /// <summary>A copy of the vertex positions; assign to replace them.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = (Vector3[])value.Clone();
            MarkChanged();
        }
    }

    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set
        {
            _normals = (Vector3[])value.Clone();
            MarkChanged();
        }
    }

    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set
        {
            _uv = (Vector2[])value.Clone();
            MarkChanged();
        }
    }

    public Color[] colors
    {
        get => (Color[])_colors.Clone();
        set
        {
            _colors = (Color[])value.Clone();
            MarkChanged();
        }
    }

    /// <summary>All triangles of every sub-mesh, in order.</summary>
    public int[] triangles
    {
        get
        {
            var total = 0;
            foreach (var s in _subMeshes)
            {
                total += s.Length;
            }

            var all = new int[total];
            var at = 0;
            foreach (var s in _subMeshes)
            {
                s.CopyTo(all, at);
                at += s.Length;
            }

            return all;
        }
        set
        {
            _subMeshes.Clear();
            _subMeshes.Add((int[])value.Clone());
            topologyVersion++;
            MarkChanged();
        }
    }

    public Bounds bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    /// <summary>The vertex positions without a copy, for readers that run every frame.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    public ReadOnlySpan<Vector2> UvSpan => _uv;

    public ReadOnlySpan<Color> ColorSpan => _colors;

    public int[] GetTriangles(int subMesh) => (int[])_subMeshes[subMesh].Clone();

    /// <summary>The triangles of one sub-mesh without a copy.</summary>
    public ReadOnlySpan<int> GetTriangleSpan(int subMesh) => _subMeshes[subMesh];

    public void SetTriangles(int[] triangleIndices, int subMesh)
    {
        if (subMesh >= _subMeshes.Count)
        {
            subMeshCount = subMesh + 1;
        }

        foreach (var index in triangleIndices)
        {
            if ((uint)index >= (uint)_vertices.Length)
            {
                throw new ArgumentOutOfRangeException(nameof(triangleIndices), $"Triangle index {index} is outside the {_vertices.Length} vertices of \"{name}\".");
            }
        }

        _subMeshes[subMesh] = (int[])triangleIndices.Clone();
        topologyVersion++;
        MarkChanged();
    }

    /// <summary>Replaces the vertex positions from a buffer without allocating, for per-frame deformation.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> source)
    {
        if (source.Length != _vertices.Length)
        {
            _vertices = new Vector3[source.Length];
            topologyVersion++;
        }

        source.CopyTo(_vertices);
        MarkChanged();
    }

    public void SetNormals(ReadOnlySpan<Vector3> source)
    {
        if (source.Length != _normals.Length)
        {
            _normals = new Vector3[source.Length];
        }

        source.CopyTo(_normals);
        MarkChanged();
    }

    public void MarkDynamic() => isDynamic = true;

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            _bounds = default;
            return;
        }

        var lo = _vertices[0];
        var hi = _vertices[0];
        foreach (var v in _vertices)
        {
            lo = Vector3.Min(lo, v);
            hi = Vector3.Max(hi, v);
        }

        _bounds = Bounds.FromMinMax(lo, hi);
    }

    /// <summary>Smooth normals from the triangles: each vertex gets the area-weighted mean of its faces.</summary>
    public void RecalculateNormals()
    {
        if (_normals.Length != _vertices.Length)
        {
            _normals = new Vector3[_vertices.Length];
        }
        else
        {
            Array.Clear(_normals);
        }

        foreach (var tris in _subMeshes)
        {
            for (var i = 0; i + 2 < tris.Length; i += 3)
            {
                int a = tris[i], b = tris[i + 1], c = tris[i + 2];
                var n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                _normals[a] += n;
                _normals[b] += n;
                _normals[c] += n;
            }
        }

        for (var i = 0; i < _normals.Length; i++)
        {
            var len = _normals[i].Length();
            _normals[i] = len > 1e-12f ? _normals[i] / len : Vector3.UnitY;
        }

        MarkChanged();
    }

    /// <summary>A deep copy that shares nothing with this mesh.</summary>
    public Mesh Copy()
    {
        var copy = new Mesh(name)
        {
            _vertices = (Vector3[])_vertices.Clone(),
            _normals = (Vector3[])_normals.Clone(),
            _uv = (Vector2[])_uv.Clone(),
            _colors = (Color[])_colors.Clone(),
            _bounds = _bounds,
            isDynamic = isDynamic,
        };
        copy._subMeshes.Clear();
        foreach (var s in _subMeshes)
        {
            copy._subMeshes.Add((int[])s.Clone());
        }

        return copy;
    }

    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        _subMeshes.Clear();
        _subMeshes.Add(Array.Empty<int>());
        topologyVersion++;
        MarkChanged();
    }

    private void MarkChanged() => version++;
}
