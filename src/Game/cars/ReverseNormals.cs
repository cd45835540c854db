/// <summary>
/// Turns the object's mesh inside out, or back, whenever <see cref="inverted"/> changes:
/// every normal negated and every triangle's winding reversed, so the inner faces show.
/// </summary>
public sealed class ReverseNormals : Behaviour
{
    public bool inverted;

    [NonSerialized] private bool _lastState;

    public bool LastState => _lastState;

    protected override void Update()
    {
        if (inverted == _lastState)
        {
            return;
        }

        var filter = GetComponent<MeshFilter>();
        if (filter is not null)
        {
            Flip(filter.mesh);
        }

        _lastState = inverted;
    }

    /// <summary>Negates the normals and swaps the first two indices of every triangle; applying it twice restores the mesh.</summary>
    public static void Flip(Mesh mesh)
    {
        var normals = mesh.normals;
        for (var i = 0; i < normals.Length; i++)
        {
            normals[i] = -normals[i];
        }

        mesh.normals = normals;
        for (var s = 0; s < mesh.subMeshCount; s++)
        {
            var triangles = mesh.GetTriangles(s);
            for (var k = 0; k + 1 < triangles.Length; k += 3)
            {
                (triangles[k], triangles[k + 1]) = (triangles[k + 1], triangles[k]);
            }

            mesh.SetTriangles(triangles, s);
        }
    }
}
