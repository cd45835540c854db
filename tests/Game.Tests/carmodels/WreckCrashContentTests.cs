/*
 * Checks that every car model's wreck deforms within bounds when it is driven into a wall. The
 * constructor lays out the ground and the wall, Fire builds a wreck in front of them, runs the
 * physics and measures the dent, and the test compares a slow hit with a fast one. xUnit makes a
 * new instance for each model, so static state is reset around each case.
 */
namespace SmashHeat.Game.Tests.Content.Cars;

/// <summary>Each model's wreck fired into a wall as the crash-test bench fires it, by the physics engine.</summary>
[Collection("Engine")]
public sealed class WreckCrashContentTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();

    public WreckCrashContentTests()
    {
        StaticState.ResetAll();
        CarContent.Load();
        new GameObject("AudioManager").AddComponent<AudioManager>();
        var ground = new GameObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, -0.5f, 0f);
        box.size = new Vector3(100f, 1f, 100f);
        // The wall is 1 m deep around z 0.5, so its near face stands at z 0.
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0f, 0.5f, 0.5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(5f, 1f, 1f);
    }

    public void Dispose() => StaticState.ResetAll();

    public static TheoryData<string> ModelNames() => CarContentTests.ModelNames();

    /// <summary>Fires the wreck at <paramref name="kmh"/>; the largest distance any body vertex moved, and the run.</summary>
    private (float Dent, CrashTestRun Run, GameObject Wreck) Fire(string name, float kmh)
    {
        var model = CarContent.Model(name)!;
        var nose = model.Body.length * 0.5f;
        // Half the body length is added to the 6 m run-up, so long and short cars start with the
        // nose equally far from the wall.
        var wreck = Resources.Load(CarContent.WreckPath + name)!.Build(new Vector3(0f, 0.02f, -6f - nose), Quaternion.Identity);
        var run = wreck.AddComponent<CrashTestRun>();
        run.nose = nose;
        run.speed = kmh / 3.6f;
        var deformer = wreck.GetComponent<MeshDeformer>()!;
        deformer.SetupDeformChunks();
        // At 50 km/h (13.9 m/s) the 6 m take about 0.43 s, which leaves about a second for the
        // crash itself.
        _runner.RunSeconds(1.5f);

        // Vertices are compared by index, so both meshes must keep the same vertex order.
        var before = deformer.baseMesh!.VertexSpan.ToArray();
        var after = deformer.deformingMesh!.VertexSpan.ToArray();
        var dent = 0f;
        for (var i = 0; i < before.Length; i++)
        {
            dent = MathF.Max(dent, Vector3.Distance(before[i], after[i]));
        }

        return (dent, run, wreck);
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void A_wreck_dents_visibly_at_50_kmh_and_much_more_at_150_and_throws_its_bumpers(string name)
    {
        var (slow, slowRun, slowWreck) = Fire(name, 50f);
        Assert.True(slowRun.Released);
        Assert.InRange(slow, 0.04f, 0.6f);
        Assert.True(slowWreck.GetComponent<AudioSource>()!.oneShotCount >= 1);
        Object.Destroy(slowWreck);
        // The step lets the engine remove the first wreck before the second starts from the same
        // place.
        _runner.Step();

        var (fast, fastRun, fastWreck) = Fire(name, 150f);
        Assert.True(fast > slow * 1.5f, $"{name}: dent {fast:0.000} m at 150 km/h against {slow:0.000} m at 50 km/h");
        Assert.InRange(fast, 0.15f, 1.2f);
        Assert.Equal(2, fastRun.LooseParts.Count);
        Assert.All(fastRun.LooseParts, p => Assert.Null(p.transform.parent));
        Assert.All(fastRun.LooseParts, p => Assert.False(p.isKinematic));
        Assert.True(fastWreck.transform.position.Z < 0.5f, "the wreck went through the wall");
    }
}
