/*
 * Tests that ReverseNormals turns a mesh inside out while inverted is set and undoes it once
 * cleared. Each test sets the component up inside a BuildScope, steps the runner so that it acts,
 * then reads the outcome. The constructor resets static engine state first, and the Engine
 * collection keeps xUnit from running its classes in parallel.
 */
namespace SmashHeat.Game.Tests.Cars;

[Collection("Engine")]
public sealed class ReverseNormalsTests
{
    private readonly HeadlessRunner _runner = new();

    public ReverseNormalsTests() => StaticState.ResetAll();

    private static Mesh TwoSubMeshes()
    {
        var mesh = TestMeshes.Grid(2);
        var all = mesh.triangles;
        mesh.subMeshCount = 2;
        // Grid(2) has 4 cells of 6 indices, 24 in all, so each submesh gets 12 indices, or 4
        // triangles.
        mesh.SetTriangles(all[..12], 0);
        mesh.SetTriangles(all[12..], 1);
        mesh.RecalculateNormals();
        return mesh;
    }

    [Fact]
    public void Flipping_at_start_and_back_later_restores_the_mesh_exactly()
    {
        var shared = TwoSubMeshes();
        ReverseNormals reverse;
        MeshFilter filter;
        using (BuildScope.Open())
        {
            var go = new GameObject("Dome");
            filter = go.AddComponent<MeshFilter>();
            filter.sharedMesh = shared;
            reverse = go.AddComponent<ReverseNormals>();
            reverse.inverted = true;
        }

        _runner.Step();
        var mesh = filter.mesh;
        Assert.NotSame(shared, mesh);
        Assert.Equal(shared.normals.Select(n => -n), mesh.normals);
        // Swapping the first two corners reverses the winding: 0, 3, 1 becomes 3, 0, 1.
        Assert.Equal(new[] { shared.GetTriangles(0)[1], shared.GetTriangles(0)[0], shared.GetTriangles(0)[2] }, mesh.GetTriangles(0)[..3]);
        Assert.Equal(shared.GetTriangles(1)[3], mesh.GetTriangles(1)[4]);
        Assert.True(reverse.LastState);

        // An equal version after three more frames shows that an unchanged state causes no
        // rewrite.
        var version = mesh.version;
        _runner.Step(3);
        Assert.Equal(version, mesh.version);

        reverse.inverted = false;
        _runner.Step();
        Assert.Equal(shared.normals, mesh.normals);
        Assert.Equal(shared.GetTriangles(0), mesh.GetTriangles(0));
        Assert.Equal(shared.GetTriangles(1), mesh.GetTriangles(1));
        // Comparing with a freshly built copy shows that the shared mesh kept its normals through
        // both flips.
        Assert.Equal(TwoSubMeshes().normals, shared.normals);
    }

    [Fact]
    public void Without_a_mesh_filter_only_the_state_is_recorded()
    {
        ReverseNormals reverse;
        using (BuildScope.Open())
        {
            reverse = new GameObject("Empty").AddComponent<ReverseNormals>();
            reverse.inverted = true;
        }

        _runner.Step();

        Assert.True(reverse.LastState);
    }
}
