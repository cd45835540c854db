/*
 * Builds indexed meshes for tests: a flat grid and a closed box. Both lay out vertices row by row,
 * join each cell's four corners into two triangles, and pass the arrays to Finish, which turns
 * them into a mesh with one filled submesh. The cell count must be at least 1, since 0 divides
 * zero by zero and yields NaN positions.
 */
namespace SmashHeat.Game.Tests.Cars;

/// <summary>Small meshes for dent tests, generated in code.</summary>
public static class TestMeshes
{
    /// <summary>A flat square of (n+1)² vertices in the x/z plane, side <paramref name="size"/>, centred on the origin.</summary>
    public static Mesh Grid(int n, float size = 4f)
    {
        var vertices = new Vector3[(n + 1) * (n + 1)];
        for (var z = 0; z <= n; z++)
        {
            for (var x = 0; x <= n; x++)
            {
                vertices[z * (n + 1) + x] = new Vector3((x / (float)n - 0.5f) * size, 0f, (z / (float)n - 0.5f) * size);
            }
        }

        var triangles = new List<int>();
        for (var z = 0; z < n; z++)
        {
            for (var x = 0; x < n; x++)
            {
                var i = z * (n + 1) + x;
                // For n = 2 the first cell gives 0, 3, 1 and 1, 3, 4: two triangles that share the
                // edge between 1 and 3.
                triangles.AddRange(new[] { i, i + n + 1, i + 1, i + 1, i + n + 1, i + n + 2 });
            }
        }

        return Finish("Grid", vertices, triangles.ToArray());
    }

    /// <summary>A closed box body of roughly <paramref name="segments"/>² vertices per face, like a car shell.</summary>
    public static Mesh Box(int segments, Vector3 size)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        var half = size / 2f;
        var axes = new (Vector3 Normal, Vector3 U, Vector3 V)[]
        {
            (Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
            (Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (normal, u, v) in axes)
        {
            // Each face adds its own vertices, so positions on edges and corners repeat and no
            // triangle joins two faces. Cell indices below count from this offset.
            var start = vertices.Count;
            for (var j = 0; j <= segments; j++)
            {
                for (var i = 0; i <= segments; i++)
                {
                    // Along u and v the position runs from -1 to 1, so p lies on a cube of
                    // half-size 1, which half then scales per axis: size (2, 1, 4) puts the
                    // corners at ±1, ±0.5, ±2.
                    var p = normal + u * (i / (float)segments * 2f - 1f) + v * (j / (float)segments * 2f - 1f);
                    vertices.Add(p * half);
                }
            }

            for (var j = 0; j < segments; j++)
            {
                for (var i = 0; i < segments; i++)
                {
                    var a = start + j * (segments + 1) + i;
                    triangles.AddRange(new[] { a, a + 1, a + segments + 1, a + 1, a + segments + 2, a + segments + 1 });
                }
            }
        }

        return Finish("Box", vertices.ToArray(), triangles.ToArray());
    }

    private static Mesh Finish(string name, Vector3[] vertices, int[] triangles)
    {
        var mesh = new Mesh(name) { vertices = vertices };
        // Triangles refer to vertices by index, so the vertices are set first; the normals need
        // both.
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }
}
