using System.Runtime.CompilerServices;

/// <summary>
/// Builds the decals of a car skin as a thin mesh lying on the body: the top (hood, roof,
/// boot) and both sides are sampled on a fine grid, each grid cell the skin's masks colour
/// becomes a small quad a few millimetres above the paint, windows stay clear. Colours are
/// vertex colours, so one white material draws every skin. Built once per body and skin.
/// </summary>
public static class SkinMesh
{
    /// <summary>Grid cells across the width, along the length and up the side.</summary>
    public const int Across = 56;
    public const int Along = 140;
    public const int Up = 22;

    /// <summary>How far the decals float above the paint, metres.</summary>
    public const float Lift = 0.008f;

    private static readonly ConditionalWeakTable<Mesh, Dictionary<string, Mesh>> Built = new();

    /// <summary>The decal mesh of <paramref name="skin"/> on <paramref name="body"/>, shared by every car with that body.</summary>
    public static Mesh For(Mesh body, CarBodyShape shape, SkinPattern skin)
    {
        var byKey = Built.GetOrCreateValue(body);
        lock (byKey)
        {
            if (!byKey.TryGetValue(skin.Key, out var mesh))
            {
                mesh = Build(body, shape, skin);
                byKey[skin.Key] = mesh;
            }

            return mesh;
        }
    }

    public static Mesh Build(Mesh body, CarBodyShape shape, SkinPattern skin)
    {
        var vertices = new List<Vector3>();
        var colours = new List<Color>();
        var triangles = new List<int>();
        var halfWidth = shape.width * 0.5f;
        var halfLength = shape.length * 0.5f;
        var top = HeightField.Top(body, halfWidth, halfLength, Across, Along);
        for (var j = 0; j < Along; j++)
        {
            for (var i = 0; i < Across; i++)
            {
                if (!top.CellUsable(i, j))
                {
                    continue;
                }

                var u = ((i + 0.5f) / Across) * 2f - 1f;
                var v = ((j + 0.5f) / Along) * 2f - 1f;
                var mask = skin.Top(u, v, halfLength / halfWidth);
                if (mask == 0)
                {
                    continue;
                }

                Quad(vertices, colours, triangles, skin.ColourOf(mask), top.Point(i, j), top.Point(i, j + 1), top.Point(i + 1, j + 1), top.Point(i + 1, j), Vector3.UnitY);
            }
        }

        var bottom = shape.groundClearance;
        var height = shape.bodyHeight;
        var side = HeightField.Side(body, halfLength, bottom, bottom + height, Along, Up);
        for (var j = 0; j < Along; j++)
        {
            for (var k = 0; k < Up; k++)
            {
                if (!side.CellUsable(j, k))
                {
                    continue;
                }

                var v = ((j + 0.5f) / Along) * 2f - 1f;
                var h = (k + 0.5f) / Up;
                var mask = skin.Side(v, h, halfLength / height);
                if (mask == 0)
                {
                    continue;
                }

                var colour = skin.ColourOf(mask);
                Vector3 a = side.Point(j, k), b = side.Point(j + 1, k), c = side.Point(j + 1, k + 1), d = side.Point(j, k + 1);
                Quad(vertices, colours, triangles, colour, a, b, c, d, Vector3.UnitX);
                Quad(vertices, colours, triangles, colour, Mirror(d), Mirror(c), Mirror(b), Mirror(a), -Vector3.UnitX);
            }
        }

        var mesh = new Mesh("Skin " + skin.Kind) { vertices = vertices.ToArray() };
        mesh.colors = colours.ToArray();
        mesh.triangles = triangles.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    private static Vector3 Mirror(Vector3 p) => new(-p.X, p.Y, p.Z);

    // A quad a, b, c, d lifted along the outward direction, facing it.
    private static void Quad(List<Vector3> vertices, List<Color> colours, List<int> triangles, Color colour, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward)
    {
        var first = vertices.Count;
        var lift = outward * Lift;
        vertices.Add(a + lift);
        vertices.Add(b + lift);
        vertices.Add(c + lift);
        vertices.Add(d + lift);
        for (var n = 0; n < 4; n++)
        {
            colours.Add(colour);
        }

        var normal = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(normal, outward) < 0f)
        {
            triangles.AddRange(new[] { first, first + 2, first + 1, first, first + 3, first + 2 });
        }
        else
        {
            triangles.AddRange(new[] { first, first + 1, first + 2, first, first + 2, first + 3 });
        }
    }
}
