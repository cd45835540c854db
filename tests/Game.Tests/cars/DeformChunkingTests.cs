/*
 * Checks how DeformChunking sorts mesh vertices into boxes. Build lays a grid of n cells per axis
 * over the mesh box, then splits cells that hold more vertices than the limit; Split is also
 * tested alone. The tests feed in hand-placed points or seeded random clouds and compare boxes,
 * vertex indices and chunk order, in one case against a slow reference pass. They work on plain
 * arrays and lists and need no game objects, fixture or runner.
 */
namespace SmashHeat.Game.Tests.Cars;

public sealed class DeformChunkingTests
{
    /// <summary>The grid pass written the slow, literal way: every cell against every remaining vertex.</summary>
    private static List<(Bounds Box, int[] Indices)> ReferenceGrid(Vector3[] vertices, Bounds meshBounds, int n)
    {
        // The one percent of extra size keeps vertices on the mesh border inside the outer cells.
        // For a box from -1 to 1 and n = 2, the enlarged size is 2.02, a cell is 1.01 and the
        // first centre lies at 0.505.
        var enlarged = meshBounds.size * 1.01f;
        var cell = enlarged / n;
        var first = meshBounds.center + enlarged / 2f - cell / 2f;
        var remaining = Enumerable.Range(0, vertices.Length).ToList();
        var chunks = new List<(Bounds, int[])>();
        for (var ix = 0; ix < n; ix++)
        {
            for (var iy = 0; iy < n; iy++)
            {
                for (var iz = 0; iz < n; iz++)
                {
                    var box = new Bounds(first - new Vector3(ix * cell.X, iy * cell.Y, iz * cell.Z), cell);
                    // Taking candidates from the remaining list, and removing them once placed,
                    // gives a vertex on a shared face to the first cell visited. The list stays in
                    // ascending order, so the indices of each chunk do too.
                    var inside = remaining.Where(i => box.Contains(vertices[i])).ToArray();
                    // Empty cells produce no chunk, so the position in the result is not the cell
                    // number.
                    if (inside.Length > 0)
                    {
                        chunks.Add((box, inside));
                        remaining.RemoveAll(inside.Contains);
                    }
                }
            }
        }

        return chunks;
    }

    /// <summary>
    /// Aggregate without a seed throws on an empty array, so callers must pass at least one vertex.
    /// </summary>
    private static Bounds BoundsOf(Vector3[] vertices) =>
        Bounds.FromMinMax(vertices.Aggregate(Vector3.Min), vertices.Aggregate(Vector3.Max));

    /// <summary>
    /// The points fill a cube of edge size centred on the origin. A fixed seed gives the same cloud
    /// on each run, so a failure can be repeated.
    /// </summary>
    private static Vector3[] Cloud(int count, int seed, float size = 2f)
    {
        var rng = new System.Random(seed);
        return Enumerable.Range(0, count)
            .Select(_ => new Vector3((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble()) * size - new Vector3(size / 2f))
            .ToArray();
    }

    private static void AssertEveryIndexOnce(List<DeformChunk> chunks, int vertexCount)
    {
        // Comparing the sorted indices with 0 to vertexCount - 1 catches a lost vertex and a
        // vertex held by two chunks alike.
        var all = chunks.SelectMany(c => c.vertexIndexes).OrderBy(i => i).ToArray();
        Assert.Equal(Enumerable.Range(0, vertexCount), all);
    }

    [Fact]
    public void One_cell_per_axis_gives_one_unsplit_chunk_with_the_plain_mesh_box()
    {
        var vertices = Cloud(500, 1);
        var bounds = BoundsOf(vertices);

        // The limit of 100 is well below the 500 vertices, yet one cell per axis must skip the
        // splitting and also the one percent enlargement.
        var chunks = DeformChunking.Build(vertices, bounds, 1, 100);

        var chunk = Assert.Single(chunks);
        Assert.Equal(bounds, chunk.chunkBounds);
        Assert.Equal(Enumerable.Range(0, 500), chunk.vertexIndexes);
    }

    [Fact]
    public void Cube_corners_fill_the_eight_cells_from_the_maximum_corner_with_z_innermost()
    {
        // Vertex i sits at the corner whose bits (x, y, z) are the inverted visiting order.
        var order = new List<Vector3>();
        for (var ix = 0; ix < 2; ix++)
        {
            for (var iy = 0; iy < 2; iy++)
            {
                for (var iz = 0; iz < 2; iz++)
                {
                    order.Add(new Vector3(ix == 0 ? 1 : -1, iy == 0 ? 1 : -1, iz == 0 ? 1 : -1));
                }
            }
        }

        // Reversing the visiting order puts vertex 7 in the first cell and vertex 0 in the last.
        // The chunk order must therefore come from the cells, not from the vertex numbers.
        var vertices = order.AsEnumerable().Reverse().ToArray();
        var chunks = DeformChunking.Build(vertices, BoundsOf(vertices), 2, 100);

        Assert.Equal(8, chunks.Count);
        for (var k = 0; k < 8; k++)
        {
            Assert.Equal(new[] { 7 - k }, chunks[k].vertexIndexes);
            Assert.Equal(new Vector3(1.01f), chunks[k].chunkBounds.size);
            Assert.Equal(order[k] * 0.505f, chunks[k].chunkBounds.center);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0)]
    [InlineData(0.5f, -0.5f, 0f, 2)]
    [InlineData(-0.5f, 0f, 0f, 4)]
    [InlineData(0.5f, 0f, -0.5f, 1)]
    public void A_vertex_on_a_shared_face_belongs_to_the_cell_visited_first(float x, float y, float z, int cellOrder)
    {
        // The box corners fix the mesh box to [-1, 1]^3; the probe is the last vertex.
        var vertices = new[] { new Vector3(-1f), new Vector3(1f), new Vector3(x, y, z) };
        var chunks = DeformChunking.Build(vertices, BoundsOf(vertices), 2, 100);

        // The cell order is ix * 4 + iy * 2 + iz, with 0 meaning the positive side. Order 2 is
        // thus iy = 1 alone, which gives the centre (0.505, -0.505, 0.505). The probe (0.5, -0.5,
        // 0) lands there because z = 0 touches both z cells and the positive one is visited first.
        var centre = new Vector3(cellOrder / 4 == 0 ? 0.505f : -0.505f, (cellOrder / 2) % 2 == 0 ? 0.505f : -0.505f, cellOrder % 2 == 0 ? 0.505f : -0.505f);
        var owner = Assert.Single(chunks, c => c.vertexIndexes.Contains(2));
        Assert.Equal(centre, owner.chunkBounds.center);
    }

    [Theory]
    [InlineData(2, 11)]
    [InlineData(3, 12)]
    [InlineData(5, 13)]
    public void The_grid_matches_the_literal_cell_by_cell_pass(int n, int seed)
    {
        var vertices = Cloud(3000, seed);
        // Snap some vertices onto cell faces so the tie rule is exercised.
        for (var i = 0; i < vertices.Length; i += 7)
        {
            vertices[i].X = MathF.Round(vertices[i].X * 2f) / 2f;
        }

        // The box is measured after the rounding, which can move the outermost X values.
        var bounds = BoundsOf(vertices);
        var expected = ReferenceGrid(vertices, bounds, n);

        // A limit of int.MaxValue rules out splitting, so only the grid pass is compared with the
        // reference.
        var chunks = DeformChunking.Build(vertices, bounds, n, int.MaxValue);

        Assert.Equal(expected.Count, chunks.Count);
        for (var k = 0; k < chunks.Count; k++)
        {
            Assert.Equal(expected[k].Box, chunks[k].chunkBounds);
            Assert.Equal(expected[k].Indices, chunks[k].vertexIndexes);
        }
    }

    [Fact]
    public void A_crowded_cell_is_split_until_no_chunk_holds_more_than_the_limit()
    {
        // 250 distinct vertices in the maximum cell, one in the opposite corner.
        var crowded = Cloud(250, 5, 0.9f).Select(v => v + new Vector3(0.5f)).ToList();
        // The two corners fix the mesh box to [-1, 1]. Vertex 250 is alone in the low cell, while
        // vertex 251 joins the crowd and brings that cell to 251 vertices.
        crowded.Add(new Vector3(-1f));
        crowded.Add(new Vector3(1f));
        var vertices = crowded.ToArray();

        var chunks = DeformChunking.Build(vertices, BoundsOf(vertices), 2, 100);

        Assert.All(chunks, c => Assert.InRange(c.vertexIndexes.Count, 1, 100));
        AssertEveryIndexOnce(chunks, vertices.Length);
        // Holding 251 vertices at no more than 100 each takes at least three pieces, besides the
        // chunk of the lone vertex.
        Assert.True(chunks.Count > 2);
        Assert.All(chunks, c => Assert.All(c.vertexIndexes, i => Assert.True(c.chunkBounds.Contains(vertices[i]))));
        // The unsplit cell comes first, the pieces of the split one after it.
        Assert.Equal(new[] { 250 }, chunks[0].vertexIndexes);
    }

    [Fact]
    public void Splitting_keeps_the_remaining_cells_first_and_appends_pieces_in_parent_order()
    {
        var lowCell = Cloud(150, 21, 0.9f).Select(v => v - new Vector3(0.5f)).ToArray();
        var highCell = Cloud(150, 22, 0.9f).Select(v => v + new Vector3(0.5f)).ToArray();
        var single = new[] { new Vector3(0.5f, -0.5f, 0.5f) };
        // Indices 0 to 149 are the high cell, 150 is the single vertex, 151 to 300 are the low
        // cell, and the last two are corners that fix the box. Both clouds exceed the limit of 100
        // and are split; the single vertex's cell is not, so it moves to the front.
        var vertices = highCell.Concat(single).Concat(lowCell).Concat(new[] { new Vector3(-1f), new Vector3(1f) }).ToArray();

        var chunks = DeformChunking.Build(vertices, BoundsOf(vertices), 2, 100);

        Assert.Contains(150, chunks[0].vertexIndexes);
        var firstOfLow = chunks.FindIndex(c => c.vertexIndexes.Any(i => i >= 151 && i < 301));
        var lastOfHigh = chunks.FindLastIndex(c => c.vertexIndexes.Any(i => i < 150));
        // The high cell is visited before the low one, so its last piece must come before the
        // first piece of the low cell.
        Assert.True(lastOfHigh < firstOfLow);
        AssertEveryIndexOnce(chunks, vertices.Length);
    }

    /// <summary>
    /// Each row gives the size, the centre of the first half and the size of a half. The longest
    /// axis is divided by 1.8, not 2, and the centres sit a quarter of the length from the middle.
    /// On a tie the earlier axis wins: x for (1, 1, 1), y for (1, 2, 2).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> SplitAxisCases => new()
    {
        { new Vector3(2f, 1f, 1f), new Vector3(0.5f, 0f, 0f), new Vector3(2f / 1.8f, 1f, 1f) },
        { new Vector3(1f, 1f, 1f), new Vector3(0.25f, 0f, 0f), new Vector3(1f / 1.8f, 1f, 1f) },
        { new Vector3(1f, 2f, 2f), new Vector3(0f, 0.5f, 0f), new Vector3(1f, 2f / 1.8f, 2f) },
        { new Vector3(1f, 1f, 3f), new Vector3(0f, 0f, 0.75f), new Vector3(1f, 1f, 3f / 1.8f) },
    };

    [Theory]
    [MemberData(nameof(SplitAxisCases))]
    public void A_split_halves_the_longest_axis_into_overlapping_boxes(Vector3 size, Vector3 firstCentre, Vector3 halfSize)
    {
        // Two vertices near the ends of every axis: each half gets one of them.
        var vertices = new[] { size * 0.49f, size * -0.49f };
        var chunk = new DeformChunk(new Bounds(Vector3.Zero, size), new List<int> { 0, 1 });

        var halves = DeformChunking.Split(chunk, vertices, 1);

        Assert.Equal(2, halves.Count);
        Assert.Equal(firstCentre, halves[0].chunkBounds.center);
        Assert.Equal(-firstCentre, halves[1].chunkBounds.center);
        Assert.Equal(halfSize, halves[0].chunkBounds.size);
        Assert.Equal(new[] { 0 }, halves[0].vertexIndexes);
        Assert.Equal(new[] { 1 }, halves[1].vertexIndexes);
    }

    [Fact]
    public void A_vertex_in_the_overlap_goes_to_the_first_half()
    {
        // With length 2 the halves are about 1.111 long and centred at 0.5 and -0.5, so they
        // overlap from about -0.056 to 0.056. The vertex at -0.05 lies in both boxes, the one at
        // -0.9 only in the second.
        var vertices = new[] { new Vector3(-0.05f, 0f, 0f), new Vector3(-0.9f, 0f, 0f) };
        var chunk = new DeformChunk(new Bounds(Vector3.Zero, new Vector3(2f, 1f, 1f)), new List<int> { 0, 1 });

        var halves = DeformChunking.Split(chunk, vertices, 1);

        Assert.Equal(new[] { 0 }, halves[0].vertexIndexes);
        Assert.Equal(new[] { 1 }, halves[1].vertexIndexes);
    }

    [Fact]
    public void Vertices_that_share_one_position_stop_the_splitting()
    {
        var vertices = Enumerable.Repeat(new Vector3(0.3f, 0.2f, 0.1f), 300)
            .Concat(new[] { new Vector3(-1f), new Vector3(1f) })
            .ToArray();

        var chunks = DeformChunking.Build(vertices, BoundsOf(vertices), 2, 100);

        AssertEveryIndexOnce(chunks, vertices.Length);
        // No box can separate equal positions, so the 300 vertices stay together although the
        // limit is 100. Splitting has to give up there instead of going on without progress.
        Assert.Contains(chunks, c => c.vertexIndexes.Count == 300);
    }

    [Fact]
    public void Nearly_coincident_vertices_hit_the_depth_bound_instead_of_recursing_forever()
    {
        var p = new Vector3(0.3f, 0.2f, 0.1f);
        // The two positions differ by the smallest possible float step in X, inside a mesh box
        // 2000 units wide. Each is shared by 150 vertices, so even a perfect separation would stay
        // above the limit of 100 and only a bound on the depth can end the splitting.
        var vertices = Enumerable.Range(0, 300)
            .Select(i => i % 2 == 0 ? p : new Vector3(MathF.BitIncrement(p.X), p.Y, p.Z))
            .Concat(new[] { new Vector3(-1000f), new Vector3(1000f) })
            .ToArray();

        var chunks = DeformChunking.Build(vertices, BoundsOf(vertices), 2, 100);

        AssertEveryIndexOnce(chunks, vertices.Length);
        Assert.DoesNotContain(chunks, c => c.vertexIndexes.Count == 0);
    }
}
