/*
 * Checks how a wreck's mesh is dented by hits, from setting up its chunks to uploading the changed
 * vertices. Most tests build a wreck with ArmedWreck, then call DeformMesh for the bare dent or
 * Collide, mostly through Hit, for the path that also filters contacts and plays sounds. Hits
 * change currentVertices at once, while deformingMesh follows when the HeadlessRunner steps a
 * frame. The constructor and Dispose reset the static engine state around each test, and the
 * Engine collection prevents parallel runs with other users of that state.
 */
namespace SmashHeat.Game.Tests.Cars;

/// <summary>Stands in for the game's audio manager: the sounds a wreck plays.</summary>
public sealed class TestWreckSounds : Behaviour, IWreckSounds
{
    public AudioClip? Crash = SoundSynth.Crash();

    public List<AudioClip> Hits = SoundSynth.Hits().ToList();

    public AudioClip? CrashSound => Crash;

    public IReadOnlyList<AudioClip>? HitSoundList => Hits;
}

[Collection("Engine")]
public sealed class MeshDeformerTests : IDisposable
{
    private readonly HeadlessRunner _runner = new();
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one. The reset comes
    /// first, so that the log sink and the sound source are added to a clean state.
    /// </summary>
    public MeshDeformerTests()
    {
        StaticState.ResetAll();
        Log.AddSink(_log);
        new GameObject("Audio").AddComponent<TestWreckSounds>();
    }

    public void Dispose() => StaticState.ResetAll();

    /// <summary>
    /// Builds the wreck but does not set up its chunks, so a test can still choose between
    /// SetupDeformChunks and CopyDeformChunks. The configure callback runs while the scope is open,
    /// so its settings are in place before either call.
    /// </summary>
    private static MeshDeformer Wreck(Mesh mesh, Action<MeshDeformer>? configure = null, Vector3? position = null, Quaternion? rotation = null, float scale = 1f)
    {
        using (BuildScope.Open())
        {
            var go = new GameObject("Wreck");
            go.transform.SetPositionAndRotation(position ?? Vector3.Zero, rotation ?? Quaternion.Identity);
            go.transform.localScale = new Vector3(scale);
            go.AddComponent<AudioSource>();
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            go.AddComponent<BoxCollider>();
            var deformer = go.AddComponent<MeshDeformer>();
            configure?.Invoke(deformer);
            return deformer;
        }
    }

    /// <summary>
    /// Returns a wreck that is ready to be dented. WaitForWorkers matters when set-up runs on a
    /// worker, and the 0.2 seconds carry the wreck past the grace period, in which Collide only
    /// plays a sound.
    /// </summary>
    private MeshDeformer ArmedWreck(Mesh mesh, Action<MeshDeformer>? configure = null, Vector3? position = null, Quaternion? rotation = null, float scale = 1f)
    {
        var deformer = Wreck(mesh, configure, position, rotation, scale);
        deformer.SetupDeformChunks();
        deformer.WaitForWorkers();
        _runner.RunSeconds(0.2f);
        return deformer;
    }

    /// <summary>
    /// Passes null as the other object, so the rules about which objects to ignore see only the
    /// wreck's own collider.
    /// </summary>
    private static void Hit(MeshDeformer deformer, Vector3 velocity, params Vector3[] points) =>
        deformer.Collide(null, Contacts(deformer.GetComponent<BoxCollider>()!, points), velocity);

    private static ContactPoint[] Contacts(Collider own, params Vector3[] points) =>
        points.Select(p => new ContactPoint(p, Vector3.UnitY, own, own, 0f)).ToArray();

    private static int Played(MeshDeformer d) => d.GetComponent<AudioSource>()!.oneShotCount;

    /// <summary>
    /// The first row works out as (30 - 15) / (50 - 15) * 5, about 2.14. The row with 10 lies below
    /// the source range and must give a negative result, so limiting the value is left to the
    /// callers.
    /// </summary>
    [Theory]
    [InlineData(30f, 15f, 50f, 0f, 5f, 15f * 5f / 35f)]
    [InlineData(15f, 15f, 50f, 0f, 5f, 0f)]
    [InlineData(50f, 15f, 50f, 0f, 5f, 5f)]
    [InlineData(10f, 15f, 50f, 0f, 5f, -5f / 7f)]
    [InlineData(2f, 0f, 4f, 10f, 20f, 15f)]
    public void RemapFloat_maps_linearly_without_limits(float value, float from1, float to1, float from2, float to2, float expected)
    {
        Assert.Equal(expected, MeshDeformer.RemapFloat(value, from1, to1, from2, to2), 5);
    }

    /// <summary>
    /// The length is remapped and the direction kept: (30, 40, 0) has length 50, which maps to 5,
    /// giving (3, 4, 0). The zero vector has no direction to normalise, so it must come back as
    /// zero and not as NaN.
    /// </summary>
    public static TheoryData<Vector3, Vector3> RemapVectorCases => new()
    {
        { new Vector3(0f, 0f, 30f), new Vector3(0f, 0f, 15f * 5f / 35f) },
        { Vector3.Zero, Vector3.Zero },
        { new Vector3(0f, -50f, 0f), new Vector3(0f, -5f, 0f) },
        { new Vector3(30f, 40f, 0f), new Vector3(3f, 4f, 0f) * (35f / 35f) },
        { new Vector3(15f, 0f, 0f), Vector3.Zero },
    };

    [Theory]
    [MemberData(nameof(RemapVectorCases))]
    public void RemapVector3_keeps_the_direction_and_maps_the_length(Vector3 value, Vector3 expected)
    {
        var result = MeshDeformer.RemapVector3(value, 15f, 50f, 0f, 5f);

        Assert.Equal(expected.X, result.X, 4);
        Assert.Equal(expected.Y, result.Y, 4);
        Assert.Equal(expected.Z, result.Z, 4);
    }

    [Fact]
    public void Set_up_converts_the_clamp_into_deformation_units()
    {
        var unlimited = ArmedWreck(TestMeshes.Grid(10));
        // The clamp is given as a speed and converted once by set-up: 32.5 is halfway between 15
        // and 50, so it becomes 2.5 on the scale from 0 to 5.
        var halfway = ArmedWreck(TestMeshes.Grid(10), d => d.deformationClampValue = 32.5f);

        Assert.Equal(5f, unlimited.deformationClampValue);
        Assert.Equal(2.5f, halfway.deformationClampValue, 5);
        Assert.Contains("SETUP DEFORM", _log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Speed 15 is the lower end of the range and moves nothing, 50 gives the full 5, and 120 is
    /// held at that same 5.
    /// </summary>
    public static TheoryData<float, float> SpeedCases => new()
    {
        { 15f, 0f },
        { 32.5f, 2.5f },
        { 50f, 5f },
        { 120f, 5f },
    };

    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void The_vertex_at_the_contact_point_moves_by_the_mapped_speed(float speed, float moved)
    {
        var deformer = ArmedWreck(TestMeshes.Grid(20, 40f));
        // An even number of grid cells puts a vertex exactly on the origin. Without one, FindIndex
        // would return -1 and the indexer below would throw.
        var centre = deformer.currentVertices.FindIndex(v => v == Vector3.Zero);

        deformer.DeformMesh(Vector3.Zero, new Vector3(0f, -speed, 0f));

        Assert.Equal(-moved, deformer.currentVertices[centre].Y, 4);
        Assert.Equal(0f, deformer.currentVertices[centre].X);
    }

    [Fact]
    public void A_vertex_halfway_to_the_radius_moves_half_the_impact_vector_along_it()
    {
        // Eight cells over 20 units put the vertices 2.5 apart. Speed 50 maps to an impact of
        // length 5 that fades to nothing at distance 5, so the vertex at 2.5 moves by half of it
        // and the one at 5 stays put.
        var deformer = ArmedWreck(TestMeshes.Grid(8, 20f));
        var at = deformer.currentVertices.FindIndex(v => v == new Vector3(2.5f, 0f, 0f));
        var far = deformer.currentVertices.FindIndex(v => v == new Vector3(5f, 0f, 0f));
        var before = deformer.currentVertices.ToArray();

        deformer.DeformMesh(Vector3.Zero, new Vector3(0f, 0f, 50f));

        Assert.Equal(new Vector3(2.5f, 0f, 2.5f), deformer.currentVertices[at]);
        Assert.Equal(before[far], deformer.currentVertices[far]);
    }

    [Fact]
    public void The_impact_is_taken_into_the_mesh_space_of_a_moved_rotated_scaled_wreck()
    {
        var deformer = ArmedWreck(TestMeshes.Grid(8, 20f), position: new Vector3(0f, 1000f, 0f), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f), scale: 2f);
        var centre = deformer.currentVertices.FindIndex(v => v == Vector3.Zero);

        // World +x is the wreck's local +z after a quarter turn; the scale halves the local dent.
        deformer.DeformMesh(new Vector3(0f, 1000f, 0f), new Vector3(50f, 0f, 0f));

        // The full impact of 5 world units becomes 2.5 in a mesh scaled by 2. X stays at zero only
        // if the rotation is undone as well.
        var moved = deformer.currentVertices[centre];
        Assert.Equal(0f, moved.X, 4);
        Assert.Equal(2.5f, MathF.Abs(moved.Z), 4);
    }

    [Fact]
    public void A_hit_reaches_only_chunks_near_the_point()
    {
        var mesh = TestMeshes.Grid(60, 40f);
        var deformer = ArmedWreck(mesh, d => d.minChunksCubed = 4);
        var before = deformer.currentVertices.ToArray();

        deformer.DeformMesh(new Vector3(15f, 0f, 15f), new Vector3(0f, 20f, 0f));

        var changed = Enumerable.Range(0, before.Length).Where(i => before[i] != deformer.currentVertices[i]).ToArray();
        Assert.NotEmpty(changed);
        // Speed 20 maps to an impact of about 0.71. The grid step is about 0.67 and the point lies
        // mid-cell, so its four nearest vertices are about 0.47 away and the next ones more than
        // 1. Only those four may move, so a weak hit must also reach less far than a strong one.
        Assert.All(changed, i => Assert.True(Vector3.Distance(before[i], new Vector3(15f, 0f, 15f)) < 0.5f));
        // The grid is flat, so four cells per axis give 16 occupied cells for its 3721 vertices.
        // That is about 233 each, over the limit of 100, and splitting must raise the count.
        Assert.True(deformer.deformChunks.Count > 16);
        Assert.All(deformer.deformChunks, c => Assert.True(c.vertexIndexes.Count <= 100));
    }

    [Theory]
    [InlineData(2, 100, 0.5f)]
    [InlineData(4, 32, 0.5f)]
    [InlineData(4, 32, 2f)]
    public void On_a_car_body_a_chunked_hit_moves_exactly_what_a_loop_over_every_vertex_moves(int cells, int maxVerts, float range)
    {
        var body = MeshBuilder.CarBody(new CarBodyShape { subdivisions = 20 });
        var first = ArmedWreck(body, d =>
        {
            d.minChunksCubed = cells;
            d.maxVertsPerChunk = maxVerts;
            d.minMaxDeformationRange = new Vector2(0f, range);
        });
        Assert.All(first.deformChunks, c => Assert.InRange(c.vertexIndexes.Count, 1, maxVerts));
        Assert.Equal(Enumerable.Range(0, body.vertexCount), first.deformChunks.SelectMany(c => c.vertexIndexes).Order());
        var rng = new System.Random(cells * 1000 + maxVerts);
        var baseVertices = body.VertexSpan.ToArray();

        for (var n = 0; n < 25; n++)
        {
            var wreck = Wreck(body, d => d.minMaxDeformationRange = new Vector2(0f, range));
            // Each hit gets a fresh wreck with the chunks of the first one, so dents do not add up
            // and baseVertices remains the right starting point.
            wreck.CopyDeformChunks(first.DeformChunks);
            var point = baseVertices[rng.Next(baseVertices.Length)] + new Vector3(0.05f, -0.03f, 0.02f);
            // The factor runs from 20 to 50 and the direction is at least 1 long, so no hit falls
            // below the minimum speed of 15, while some go over 50 and exercise the clamp.
            var velocity = new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, -1f) * (20f + 30f * (float)rng.NextDouble());

            wreck.DeformMesh(point, velocity);

            // Repeats by hand what DeformMesh is expected to do with the velocity: cap it at 50,
            // then map 15 to 50 onto 0 to range.
            var v = MeshDeformer.RemapVector3(velocity.Length() > 50f ? Vector3.Normalize(velocity) * 50f : velocity, 15f, 50f, 0f, range);
            var expected = baseVertices.ToArray();
            // A single chunk listing all the indices turns DisplaceChunk into a loop over the
            // whole mesh. The results must be equal, so the search for nearby chunks may not skip
            // one that holds a vertex within reach.
            DeformImpact.DisplaceChunk(new DeformChunk(default, Enumerable.Range(0, expected.Length).ToList()), expected, point, v, range, false);
            Assert.Equal(expected, wreck.currentVertices);
            Object.DestroyImmediate(wreck.gameObject);
        }
    }

    [Fact]
    public void Limiting_to_chunks_keeps_every_vertex_inside_its_box()
    {
        var deformer = ArmedWreck(TestMeshes.Box(12, new Vector3(2f, 1f, 4f)), d => d.limitDeformationToChunks = true);
        var rng = new System.Random(3);

        for (var i = 0; i < 60; i++)
        {
            var point = new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 4f - 2f);
            // The speed of 60 gives full-strength impacts of 5, longer than any side of the 2 by 1
            // by 4 box, so unlimited vertices would leave their chunks.
            var velocity = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f)) * 60f;
            deformer.DeformMesh(point, velocity);
        }

        var vertices = deformer.currentVertices;
        Assert.All(deformer.deformChunks, c => Assert.All(c.vertexIndexes, i => Assert.True(c.chunkBounds.Contains(vertices[i]), $"vertex {i} left its chunk")));
        // Makes sure that something moved; otherwise the check above would also pass for a mesh
        // that was never dented.
        Assert.Contains(Enumerable.Range(0, vertices.Count), i => vertices[i] != deformer.baseMesh!.VertexSpan[i]);
    }

    [Fact]
    public void Threading_on_and_off_give_the_same_mesh_for_the_same_hits()
    {
        var plain = ArmedWreck(TestMeshes.Box(14, new Vector3(2f, 1f, 4f)));
        var threaded = ArmedWreck(TestMeshes.Box(14, new Vector3(2f, 1f, 4f)), d =>
        {
            d.UsePreCalulatedThreading = true;
            d.UseRuntimeThreading = true;
        });
        var rng = new System.Random(9);
        var hits = Enumerable.Range(0, 40).Select(_ => (
            Point: new Vector3((float)rng.NextDouble() * 2f - 1f, 0.5f, (float)rng.NextDouble() * 4f - 2f),
            Velocity: new Vector3(0f, -20f - 40f * (float)rng.NextDouble(), (float)rng.NextDouble() * 10f))).ToArray();

        // Both wrecks need the same chunks before the hits are compared, whether a worker built
        // them or not.
        Assert.Equal(plain.deformChunks.Count, threaded.DeformChunks.Count);
        for (var i = 0; i < hits.Length; i++)
        {
            Hit(plain, hits[i].Velocity, hits[i].Point, hits[i].Point + Vector3.UnitX * 0.1f);
            Hit(threaded, hits[i].Velocity, hits[i].Point, hits[i].Point + Vector3.UnitX * 0.1f);
            // A frame passes after hits 0, 7, 14 and so on, so some hits share a frame and others
            // are divided by an upload.
            if (i % 7 == 0)
            {
                _runner.Step();
            }
        }

        // Pending worker results must be in before the last step, which uploads them; without the
        // wait the threaded mesh could lag behind.
        threaded.WaitForWorkers();
        _runner.Step();

        Assert.Equal(plain.currentVertices, threaded.currentVertices);
        Assert.Equal(plain.deformingMesh!.VertexSpan.ToArray(), threaded.deformingMesh!.VertexSpan.ToArray());
        Assert.Equal(plain.deformingMesh.NormalSpan.ToArray(), threaded.deformingMesh.NormalSpan.ToArray());
        // Rules out that the two meshes match merely because neither was dented.
        Assert.NotEqual(plain.baseMesh!.VertexSpan.ToArray(), plain.deformingMesh.VertexSpan.ToArray());
    }

    [Fact]
    public void Changes_reach_the_mesh_once_a_frame_with_new_normals()
    {
        var deformer = ArmedWreck(TestMeshes.Grid(20, 10f));
        var mesh = deformer.deformingMesh!;
        var normalsBefore = mesh.NormalSpan.ToArray();
        var version = mesh.version;

        deformer.DeformMesh(new Vector3(0f, 0f, 0f), new Vector3(0f, 40f, 0f));
        deformer.DeformMesh(new Vector3(1f, 0f, 0f), new Vector3(0f, 40f, 0f));
        deformer.DeformMesh(new Vector3(-1f, 0f, 0f), new Vector3(0f, 40f, 0f));
        // Three hits in one frame mark the mesh as changed but upload nothing, so the cost of new
        // normals is not paid per hit.
        Assert.Equal(version, mesh.version);
        Assert.True(deformer.changedMesh);

        _runner.Step();
        var afterOneUpload = mesh.version;
        Assert.False(deformer.changedMesh);
        Assert.Equal(deformer.currentVertices, mesh.VertexSpan.ToArray());
        Assert.NotEqual(normalsBefore, mesh.NormalSpan.ToArray());

        // Frames without a new hit must leave the version alone, which shows that the changed flag
        // was cleared by the upload.
        _runner.Step(3);
        Assert.Equal(afterOneUpload, mesh.version);
        // Dents go into a separate mesh. The base mesh keeps its original vertices, which later
        // wrecks and a reset start from.
        Assert.NotSame(deformer.baseMesh, mesh);
        Assert.Equal(TestMeshes.Grid(20, 10f).VertexSpan.ToArray(), deformer.baseMesh!.VertexSpan.ToArray());
    }

    [Fact]
    public void During_the_grace_period_a_hit_only_plays_a_sound()
    {
        // Uses Wreck and not ArmedWreck, because the 0.2 seconds that ArmedWreck runs would end
        // the grace period.
        var deformer = Wreck(TestMeshes.Grid(10));
        deformer.SetupDeformChunks();
        var before = deformer.currentVertices.ToArray();

        Hit(deformer, new Vector3(0f, 50f, 0f), Vector3.Zero);
        _runner.Step();

        Assert.Equal(before, deformer.currentVertices);
        Assert.Equal(1, Played(deformer));
    }

    [Fact]
    public void Two_contacts_give_two_dents_with_one_velocity_and_one_sound()
    {
        var deformer = ArmedWreck(TestMeshes.Grid(16, 16f));
        var a = deformer.currentVertices.FindIndex(v => v == new Vector3(-4f, 0f, 0f));
        var b = deformer.currentVertices.FindIndex(v => v == new Vector3(4f, 0f, 0f));

        // The contacts are 8 apart and each dent reaches 5, so neither adds to the other at its
        // centre and both vertices move by exactly 5. The sound belongs to the collision, not to
        // the contact.
        Hit(deformer, new Vector3(0f, -50f, 0f), new Vector3(-4f, 0f, 0f), new Vector3(4f, 0f, 0f));

        Assert.Equal(-5f, deformer.currentVertices[a].Y, 4);
        Assert.Equal(-5f, deformer.currentVertices[b].Y, 4);
        Assert.Equal(1, Played(deformer));
    }

    public static TheoryData<string> IgnoredCases => new() { "slow", "self", "ignored other", "ignored own collider", "no chunks" };

    /// <summary>
    /// Each case spoils one condition of a hit that would otherwise count. Unlike a hit in the
    /// grace period, these must also stay silent.
    /// </summary>
    [Theory]
    [MemberData(nameof(IgnoredCases))]
    public void Hits_that_do_not_count_leave_the_mesh_alone(string why)
    {
        var deformer = ArmedWreck(TestMeshes.Grid(10));
        var wall = new GameObject("Wall");
        var bumper = new GameObject("Bumper");
        var bumperCollider = bumper.AddComponent<BoxCollider>();
        // An unrelated entry comes first, so the check has to look through the whole list and not
        // only at its first object.
        deformer.ignoreObjects.Add(new GameObject("Unrelated"));
        deformer.ignoreObjects.Add(wall);
        deformer.ignoreObjects.Add(bumper);
        var before = deformer.currentVertices.ToArray();
        GameObject? other = why switch
        {
            "self" => deformer.gameObject,
            "ignored other" => wall,
            _ => new GameObject("Obstacle"),
        };
        if (why == "no chunks")
        {
            deformer.ClearChunks();
        }

        // The bumper is ignored through the wreck's side of the contact, while the wall is ignored
        // as the other object. The slow case uses 14.9, just below the minimum of 15.
        var own = why == "ignored own collider" ? bumperCollider : deformer.GetComponent<BoxCollider>()!;
        deformer.Collide(other, Contacts(own, Vector3.Zero), new Vector3(0f, why == "slow" ? 14.9f : 50f, 0f));

        Assert.Equal(before, deformer.currentVertices);
        Assert.Equal(0, Played(deformer));
    }

    [Fact]
    public void A_later_wreck_reuses_the_chunks_and_starts_undented()
    {
        var first = ArmedWreck(TestMeshes.Grid(30, 10f));
        first.DeformMesh(Vector3.Zero, new Vector3(0f, 50f, 0f));
        _runner.Step();

        // The second wreck starts from the same base mesh, which the copied chunks depend on,
        // because they refer to vertices by index.
        var second = Wreck(first.baseMesh!);
        second.CopyDeformChunks(first.DeformChunks);
        _runner.RunSeconds(0.2f);

        Assert.Contains("COPY DEFORM", _log.Entries.Select(e => e.Message));
        Assert.Equal(first.deformChunks, second.deformChunks);
        // The chunk objects themselves are shared between wrecks, so a hit must not alter a
        // chunk's box or index list.
        Assert.All(first.deformChunks.Zip(second.deformChunks), p => Assert.Same(p.First, p.Second));
        Assert.Equal(first.baseMesh!.VertexSpan.ToArray(), second.currentVertices);
        // Copying chunks must convert the clamp just as set-up does; the equal dents below depend
        // on it.
        Assert.Equal(5f, second.deformationClampValue);
        second.DeformMesh(Vector3.Zero, new Vector3(0f, 50f, 0f));
        Assert.Equal(first.currentVertices, second.currentVertices);
    }

    [Fact]
    public void The_set_up_worker_hands_over_the_full_chunk_list()
    {
        var sync = ArmedWreck(TestMeshes.Box(20, new Vector3(2f, 1f, 4f)));
        var worker = Wreck(TestMeshes.Box(20, new Vector3(2f, 1f, 4f)), d => d.UsePreCalulatedThreading = true);

        worker.SetupDeformChunks();
        // Nothing waits for the worker explicitly, so reading DeformChunks has to block until the
        // list is complete. ChunksReady is checked only after that read.
        var chunks = worker.DeformChunks;

        Assert.True(worker.ChunksReady);
        Assert.Equal(sync.deformChunks.Select(c => c.vertexIndexes.ToArray()), chunks.Select(c => c.vertexIndexes.ToArray()));
    }

    [Fact]
    public void With_one_cell_a_miss_still_dents_the_single_chunk()
    {
        var deformer = ArmedWreck(TestMeshes.Grid(10, 4f), d => d.minChunksCubed = 1);

        Assert.Single(deformer.deformChunks);
        // Far outside the mesh box: the search box misses, chunk 0 is used, the radius reaches nothing.
        deformer.DeformMesh(new Vector3(100f, 0f, 0f), new Vector3(0f, 50f, 0f));
        // The second hit lands on the grid's corner at (2, 0, 2) and lifts that vertex by the full
        // 5. Had the miss before it moved anything there, the maximum would differ.
        deformer.DeformMesh(new Vector3(2f, 0f, 2f), new Vector3(0f, 50f, 0f));

        Assert.Equal(5f, deformer.currentVertices.Max(v => v.Y), 4);
    }

    [Fact]
    public void Without_a_mesh_filter_the_deformer_reports_and_removes_itself()
    {
        MeshDeformer deformer;
        using (BuildScope.Open())
        {
            deformer = new GameObject("Wreck").AddComponent<MeshDeformer>();
        }

        // Set-up is called although there is no mesh to work on; it must not throw. The following
        // step gives the removal a frame to take effect before IsDestroyed is read.
        deformer.SetupDeformChunks();
        _runner.Step();

        Assert.Contains(_log.Entries, e => e.Severity == LogSeverity.Error && e.Message == "MeshDeformer has no MeshFilter so will not perform deformations.");
        Assert.True(deformer.IsDestroyed);
    }

    [Fact]
    public void Reset_puts_back_the_undented_mesh_and_drops_the_chunks()
    {
        var deformer = ArmedWreck(TestMeshes.Grid(10, 4f));
        deformer.DeformMesh(Vector3.Zero, new Vector3(0f, 50f, 0f));
        _runner.Step();

        deformer.resetDeformation();
        _runner.Step();

        // The reset is compared after another frame, so the restored vertices must have reached
        // the mesh that the filter shows.
        Assert.Equal(deformer.baseMesh!.VertexSpan.ToArray(), deformer.deformingMesh!.VertexSpan.ToArray());
        Assert.Same(deformer.deformingMesh, deformer.GetComponent<MeshFilter>()!.mesh);
        Assert.Empty(deformer.deformChunks);
        // With the chunks gone a further hit finds nothing to move. The wreck needs chunks again
        // before it can be dented.
        var before = deformer.currentVertices.ToArray();
        Hit(deformer, new Vector3(0f, 50f, 0f), Vector3.Zero);
        Assert.Equal(before, deformer.currentVertices);
    }

    [Fact]
    public void The_crash_sound_plays_once_on_the_wreck()
    {
        var deformer = ArmedWreck(TestMeshes.Grid(4));

        deformer.PlayCrashSound();

        Assert.Equal(1, Played(deformer));
    }
}
