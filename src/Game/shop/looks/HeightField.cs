/// <summary>
/// The outermost surface of a car body seen from one direction, on a grid: for the top,
/// the highest point above each (x, z); for the right side, the point furthest out at each
/// (z, y). Made by rasterising the body's triangles that face that way, so it costs one pass
/// over the triangles. Grid points over a window (the glass sub-mesh) are marked.
/// </summary>
internal sealed class HeightField
{
    private readonly int _columns;
    private readonly float[] _depth;
    private readonly bool[] _glass;
    private readonly Func<int, int, float, Vector3> _point;

    private HeightField(int columns, int rows, Func<int, int, float, Vector3> point)
    {
        _columns = columns + 1;
        _depth = new float[(columns + 1) * (rows + 1)];
        Array.Fill(_depth, float.NegativeInfinity);
        _glass = new bool[_depth.Length];
        _point = point;
    }

    /// <summary>The top: columns across x (−halfWidth … halfWidth), rows along z (−halfLength … halfLength).</summary>
    public static HeightField Top(Mesh body, float halfWidth, float halfLength, int columns, int rows)
    {
        var field = new HeightField(columns, rows, (i, j, y) => new Vector3(X(i), y, Z(j)));
        float X(int i) => -halfWidth + 2f * halfWidth * i / columns;
        float Z(int j) => -halfLength + 2f * halfLength * j / rows;
        field.Rasterise(body, p => new Vector3((p.X + halfWidth) / (2f * halfWidth) * columns, (p.Z + halfLength) / (2f * halfLength) * rows, p.Y), n => n.Y > 0.25f);
        return field;
    }

    /// <summary>The right side: columns along z (−halfLength … halfLength), rows up y (bottom … top).</summary>
    public static HeightField Side(Mesh body, float halfLength, float bottom, float top, int columns, int rows)
    {
        var field = new HeightField(columns, rows, (j, k, x) => new Vector3(x, Y(k), Z(j)));
        float Z(int j) => -halfLength + 2f * halfLength * j / columns;
        float Y(int k) => bottom + (top - bottom) * k / rows;
        field.Rasterise(body, p => new Vector3((p.Z + halfLength) / (2f * halfLength) * columns, (p.Y - bottom) / (top - bottom) * rows, p.X), n => n.X > 0.25f);
        return field;
    }

    /// <summary>The surface point at grid point (<paramref name="a"/>, <paramref name="b"/>).</summary>
    public Vector3 Point(int a, int b) => _point(a, b, _depth[b * _columns + a]);

    /// <summary>True when all four corners of cell (a, b) lie on painted body.</summary>
    public bool CellUsable(int a, int b) => Usable(a, b) && Usable(a + 1, b) && Usable(a, b + 1) && Usable(a + 1, b + 1);

    private bool Usable(int a, int b)
    {
        var index = b * _columns + a;
        return !float.IsNegativeInfinity(_depth[index]) && !_glass[index];
    }

    // Each triangle facing the viewer is mapped to grid units (x, y) with its depth in z; every
    // grid point inside keeps the largest depth seen.
    private void Rasterise(Mesh body, Func<Vector3, Vector3> toGrid, Func<Vector3, bool> facing)
    {
        var vertices = body.VertexSpan;
        var rows = _depth.Length / _columns;
        for (var s = 0; s < body.subMeshCount; s++)
        {
            var glass = s == MeshBuilder.CarGlassSubMesh;
            var triangles = body.GetTriangleSpan(s);
            for (var t = 0; t + 2 < triangles.Length; t += 3)
            {
                var p0 = vertices[triangles[t]];
                var p1 = vertices[triangles[t + 1]];
                var p2 = vertices[triangles[t + 2]];
                var normal = Vector3.Cross(p1 - p0, p2 - p0);
                if (normal.LengthSquared() < 1e-12f)
                {
                    continue;
                }

                normal = Vector3.Normalize(normal);
                if (!facing(normal) && !facing(-normal))
                {
                    continue;
                }

                var a = toGrid(p0);
                var b = toGrid(p1);
                var c = toGrid(p2);
                var minX = Math.Max(0, (int)MathF.Ceiling(MathF.Min(a.X, MathF.Min(b.X, c.X))));
                var maxX = Math.Min(_columns - 1, (int)MathF.Floor(MathF.Max(a.X, MathF.Max(b.X, c.X))));
                var minY = Math.Max(0, (int)MathF.Ceiling(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
                var maxY = Math.Min(rows - 1, (int)MathF.Floor(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
                var area = (b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y);
                if (MathF.Abs(area) < 1e-9f)
                {
                    continue;
                }

                for (var y = minY; y <= maxY; y++)
                {
                    for (var x = minX; x <= maxX; x++)
                    {
                        var w1 = ((x - a.X) * (c.Y - a.Y) - (c.X - a.X) * (y - a.Y)) / area;
                        var w2 = ((b.X - a.X) * (y - a.Y) - (x - a.X) * (b.Y - a.Y)) / area;
                        var w0 = 1f - w1 - w2;
                        if (w0 < -1e-4f || w1 < -1e-4f || w2 < -1e-4f)
                        {
                            continue;
                        }

                        var depth = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                        var index = y * _columns + x;
                        if (depth > _depth[index])
                        {
                            _depth[index] = depth;
                            _glass[index] = glass;
                        }
                    }
                }
            }
        }
    }
}
