/*
 * Drives a deformable wreck into a fixed wall through real physics steps and checks the dent and
 * the sound. Wreck assembles the body with its collider, rigidbody and MeshDeformer; the test
 * prepares the deform chunks, sets a speed, and runs until the impact has slowed the body. It then
 * compares the deforming mesh with the source mesh, vertex by vertex.
 */
namespace SmashHeat.Game.Tests.Cars;

/// <summary>A wreck thrown into a wall by the physics engine, as a crash throws it.</summary>
[Collection("Engine")]
public sealed class WreckCrashTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public WreckCrashTests()
    {
        StaticState.ResetAll();
        new GameObject("Audio").AddComponent<TestWreckSounds>();
    }

    public void Dispose() => StaticState.ResetAll();

    private static MeshDeformer Wreck(Mesh body)
    {
        using (BuildScope.Open())
        {
            var go = new GameObject("Wreck");
            go.AddComponent<AudioSource>();
            go.AddComponent<MeshFilter>().sharedMesh = body;
            go.AddComponent<MeshRenderer>();
            var rigidbody = go.AddComponent<Rigidbody>();
            // Without gravity the wreck does not fall before it reaches the wall, as the scene has
            // no floor.
            rigidbody.useGravity = false;
            go.AddComponent<BoxCollider>().size = new Vector3(2f, 1f, 4f);
            var deformer = go.AddComponent<MeshDeformer>();
            deformer.minMaxDeformationRange = new Vector2(0f, 0.5f);
            return deformer;
        }
    }

    [Fact]
    public void A_wreck_driven_into_a_wall_is_dented_at_its_front_and_knocks()
    {
        var wall = new GameObject("Wall");
        // The wall is 2 deep, so its near face is at z = 7. The wreck's front starts at z = 2, and
        // at 40 units a second it crosses the gap of 5 in about 0.125 s.
        wall.transform.position = new Vector3(0f, 0f, 8f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 10f, 2f);
        var body = MeshBuilder.Box(new Vector3(2f, 1f, 4f), 12);
        var deformer = Wreck(body);
        deformer.SetupDeformChunks();
        _runner.RunSeconds(0.2f);

        var rigidbody = deformer.GetComponent<Rigidbody>()!;
        rigidbody.velocity = new Vector3(0f, 0f, 40f);
        // Losing half the speed is the sign that the wall was hit; nothing else in the scene
        // stands in the way.
        Assert.True(_runner.RunUntil(() => rigidbody.velocity.Z < 20f, 60));
        _runner.Step();

        // The source mesh serves as the undented reference, so the deformer must work on a mesh of
        // its own, or no vertex would appear moved.
        var before = body.VertexSpan.ToArray();
        var after = deformer.deformingMesh!.VertexSpan.ToArray();
        var moved = Enumerable.Range(0, before.Length).Where(i => before[i] != after[i]).ToArray();
        Assert.NotEmpty(moved);
        // The body spans z from -2 to 2, so only its front quarter may move.
        Assert.All(moved, i => Assert.True(before[i].Z > 1f, $"vertex {i} at {before[i]} is not on the front"));
        Assert.Contains(moved, i => after[i].Z < before[i].Z);
        Assert.True(deformer.GetComponent<AudioSource>()!.oneShotCount >= 1);
    }
}

