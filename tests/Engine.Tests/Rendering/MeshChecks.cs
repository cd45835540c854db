namespace SmashHeat.Engine.Tests.Rendering;

/// <summary>Geometry checks shared by the mesh tests.</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Directed edges that have no opposite edge, after welding vertices at the same place:
    /// zero for a closed surface whose triangles all wind the same way.
    /// </summary>
    public static int OpenEdges(Mesh mesh)
    {
        var weld = Weld(mesh);
        var edges = new Dictionary<(int, int), int>();
        var tris = mesh.triangles;
        for (var t = 0; t < tris.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var a = weld[tris[t + k]];
                var b = weld[tris[t + (k + 1) % 3]];
                if (a == b)
                {
                    continue;
                }

                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }

        var open = 0;
        foreach (var ((a, b), count) in edges)
        {
            open += Math.Abs(count - edges.GetValueOrDefault((b, a)));
        }

        return open;
    }

    /// <summary>The enclosed volume, positive when the faces' normals point out.</summary>
    public static float SignedVolume(Mesh mesh)
    {
        var v = mesh.vertices;
        var tris = mesh.triangles;
        var sum = 0.0;
        for (var t = 0; t < tris.Length; t += 3)
        {
            sum += Vector3.Dot(v[tris[t]], Vector3.Cross(v[tris[t + 1]], v[tris[t + 2]]));
        }

        return (float)(sum / 6.0);
    }

    /// <summary>Triangles whose face normal points towards <paramref name="centre"/> (inside-out for a convex shape).</summary>
    public static int InwardFaces(Mesh mesh, Vector3 centre)
    {
        var v = mesh.vertices;
        var tris = mesh.triangles;
        var inward = 0;
        for (var t = 0; t < tris.Length; t += 3)
        {
            var a = v[tris[t]];
            var n = Vector3.Cross(v[tris[t + 1]] - a, v[tris[t + 2]] - a);
            var centroid = (a + v[tris[t + 1]] + v[tris[t + 2]]) / 3f;
            if (Vector3.Dot(n, centroid - centre) < 0f)
            {
                inward++;
            }
        }

        return inward;
    }

    private static int[] Weld(Mesh mesh)
    {
        var v = mesh.vertices;
        var ids = new Dictionary<(long, long, long), int>();
        var weld = new int[v.Length];
        for (var i = 0; i < v.Length; i++)
        {
            var key = ((long)MathF.Round(v[i].X * 1e4f), (long)MathF.Round(v[i].Y * 1e4f), (long)MathF.Round(v[i].Z * 1e4f));
            if (!ids.TryGetValue(key, out var id))
            {
                id = ids.Count;
                ids[key] = id;
            }

            weld[i] = id;
        }

        return weld;
    }
}
