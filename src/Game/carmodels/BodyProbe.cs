/// <summary>
/// Answers where the surface of a car body is, by casting rays at its triangles: the height
/// of the top at a point, how far the nose and tail reach at a height, how wide the body is.
/// Parts are placed on the body with it, so they sit on the panels whatever the proportions.
/// </summary>
public sealed class BodyProbe
{
    private readonly Vector3[] _vertices;
    private readonly int[] _triangles;
    private readonly float _width;
    private readonly float _length;
    private readonly float _height;
    private readonly int _glassFrom;

    public BodyProbe(Mesh body, CarBodyShape shape)
    {
        _vertices = body.VertexSpan.ToArray();
        var all = new List<int>();
        _glassFrom = int.MaxValue;
        for (var s = 0; s < body.subMeshCount; s++)
        {
            if (s == MeshBuilder.CarGlassSubMesh)
            {
                _glassFrom = all.Count;
            }

            all.AddRange(body.GetTriangleSpan(s).ToArray());
        }

        _triangles = all.ToArray();
        _width = shape.width;
        _length = shape.length;
        _height = shape.groundClearance + shape.bodyHeight + shape.cabinHeight + 1f;
    }

    /// <summary>Height of the top surface above (<paramref name="x"/>, <paramref name="z"/>); 0 off the body.</summary>
    public float Top(float z, float x = 0f) =>
        Cast(new Vector3(x, _height, z), -Vector3.UnitY, out var d, out _) ? _height - d : 0f;

    /// <summary>Whether the top surface above (<paramref name="x"/>, <paramref name="z"/>) is a window.</summary>
    public bool GlassAt(float z, float x = 0f) =>
        Cast(new Vector3(x, _height, z), -Vector3.UnitY, out _, out var triangle) && triangle >= _glassFrom;

    /// <summary>How far forward (+z) the body reaches at height <paramref name="y"/> and <paramref name="x"/>.</summary>
    public float Front(float y, float x = 0f) =>
        Cast(new Vector3(x, y, _length), -Vector3.UnitZ, out var d, out _) ? _length - d : _length * 0.5f;

    /// <summary>How far back (−z) the body reaches at height <paramref name="y"/> and <paramref name="x"/>.</summary>
    public float Back(float y, float x = 0f) =>
        Cast(new Vector3(x, y, -_length), Vector3.UnitZ, out var d, out _) ? -_length + d : -_length * 0.5f;

    /// <summary>Half the width of the body at height <paramref name="y"/> and position <paramref name="z"/>.</summary>
    public float Side(float y, float z) =>
        Cast(new Vector3(_width, y, z), -Vector3.UnitX, out var d, out _) ? _width - d : 0f;

    /// <summary>The nearest hit of a ray with the body's triangles, from either side.</summary>
    private bool Cast(Vector3 origin, Vector3 direction, out float distance, out int triangle)
    {
        distance = float.MaxValue;
        triangle = -1;
        var found = false;
        var v = _vertices;
        var t = _triangles;
        for (var i = 0; i + 2 < t.Length; i += 3)
        {
            var a = v[t[i]];
            var e1 = v[t[i + 1]] - a;
            var e2 = v[t[i + 2]] - a;
            var p = Vector3.Cross(direction, e2);
            var det = Vector3.Dot(e1, p);
            if (MathF.Abs(det) < 1e-9f)
            {
                continue;
            }

            var inv = 1f / det;
            var s = origin - a;
            var u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f)
            {
                continue;
            }

            var q = Vector3.Cross(s, e1);
            var w = Vector3.Dot(direction, q) * inv;
            if (w < 0f || u + w > 1f)
            {
                continue;
            }

            var d = Vector3.Dot(e2, q) * inv;
            if (d > 0f && d < distance)
            {
                distance = d;
                triangle = i;
                found = true;
            }
        }

        return found;
    }
}
