/*
 * Checks the meshes MeshBuilder produces, by counts, bounds, normals and the geometric measures in
 * MeshChecks. The shared theories take a shape name, which Build turns into a mesh; the remaining
 * tests call MeshBuilder directly with sizes whose results can be worked out by hand. No single
 * measure is enough: closed edges show that the surface has no holes, the sign of the volume shows
 * which way it faces, and the vertex count shows how finely it was divided. Nothing is shared
 * between tests, so they need no order or reset.
 */
namespace SmashHeat.Engine.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// The counts are spelled out as each shape's grid. A box has its own vertices per face, so 4
    /// subdivisions give 6 * 5 * 5 = 150. The round shapes repeat the seam column, so 24 segments
    /// need 25 columns. The car body shares vertices along its cube edges, which gives 6 * n * n +
    /// 2: 2168 for 19 subdivisions. Each name must also have an arm in Build.
    /// </summary>
    public static TheoryData<string, int> ClosedShapes => new()
    {
        { "box", 6 * 2 * 2 },
        { "box-subdivided", 6 * 5 * 5 },
        { "cylinder", 25 * 3 + 2 * 25 },
        { "sphere", 25 * 17 },
        { "car", 6 * 24 * 24 + 2 },
        { "car-coarse", 6 * 19 * 19 + 2 },
        { "car-fine", 6 * 31 * 31 + 2 },
    };

    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Shapes_are_closed_outward_and_have_the_vertices_asked_for(string shape, int vertices)
    {
        var mesh = Build(shape);

        Assert.Equal(vertices, mesh.vertexCount);
        // OpenEdges welds vertices by position first, so the duplicated vertices at box edges and
        // at the cylinder and sphere seams do not count as holes.
        Assert.Equal(0, MeshChecks.OpenEdges(mesh));
        // A mesh turned wholly inside out also has no open edges; only the sign of the volume
        // tells the two apart.
        Assert.True(MeshChecks.SignedVolume(mesh) > 0f, "faces must wind so that their normals point out");
        Assert.Equal(mesh.vertexCount, mesh.normals.Length);
        Assert.All(mesh.normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
    }

    /// <summary>
    /// The car bodies are left out because the check compares each face with the direction from the
    /// centre, which is a valid test only for convex shapes.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("box-subdivided")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    public void Convex_shapes_have_no_face_turned_inwards(string shape)
    {
        var mesh = Build(shape);

        Assert.Equal(0, MeshChecks.InwardFaces(mesh, mesh.bounds.center));
    }

    [Fact]
    public void Box_has_its_size_its_volume_and_flat_face_normals()
    {
        var mesh = MeshBuilder.Box(new Vector3(2f, 1f, 4f), 3);

        AssertNear(new Vector3(2f, 1f, 4f), mesh.bounds.size);
        AssertNear(Vector3.Zero, mesh.bounds.center);
        // The volume is 2 * 1 * 4 = 8, whatever the subdivision.
        Assert.Equal(8f, MeshChecks.SignedVolume(mesh), 3);
        var v = mesh.vertices;
        var n = mesh.normals;
        for (var i = 0; i < v.Length; i++)
        {
            // On a face the normal is the axis on which the vertex reaches the half size.
            var onFace = Vector3.Abs(v[i] * n[i]);
            // For a unit normal the absolute components add up to 1 only when it lies along an
            // axis; a normal smoothed over an edge would give about 1.41.
            Assert.Equal(1f, Vector3.Dot(Vector3.Abs(n[i]), Vector3.One), 4);
            // The right side picks the half size on the normal's axis out of (1, 0.5, 2). A vertex
            // on the top face has |y * 1| = 0.5, which must equal 0.5.
            Assert.Equal(Vector3.Dot(onFace, Vector3.One), Vector3.Dot(Vector3.Abs(n[i]), new Vector3(1f, 0.5f, 2f)), 4);
        }
    }

    [Fact]
    public void Sphere_normals_point_from_the_centre_and_volume_is_close_to_a_ball()
    {
        var mesh = MeshBuilder.Sphere(2f, 48, 32);

        var v = mesh.vertices;
        var n = mesh.normals;
        for (var i = 0; i < v.Length; i++)
        {
            // The sphere is centred on the origin, so the direction to a vertex is also its
            // expected normal.
            AssertNear(Vector3.Normalize(v[i]), n[i], 1e-4f);
        }

        var ball = 4f / 3f * MathF.PI * 8f;
        // The flat faces cut inside the ball, so the mesh may only be smaller: between about 32.5
        // and the exact 33.5 for radius 2.
        Assert.InRange(MeshChecks.SignedVolume(mesh), ball * 0.97f, ball);
        AssertNear(new Vector3(4f), mesh.bounds.size, 1e-3f);
    }

    [Theory]
    [InlineData(1, 1, 4)]
    [InlineData(4, 10, 55)]
    public void Plane_is_a_grid_facing_up(int sx, int sz, int vertices)
    {
        var mesh = MeshBuilder.Plane(6f, 20f, sx, sz);

        // A grid of sx by sz cells has (sx + 1) * (sz + 1) vertices, so 4 by 10 gives 5 * 11 = 55,
        // and two triangles per cell give 240 indices.
        Assert.Equal(vertices, mesh.vertexCount);
        Assert.Equal(sx * sz * 6, mesh.triangles.Length);
        AssertNear(new Vector3(6f, 0f, 20f), mesh.bounds.size);
        Assert.All(mesh.normals, normal => AssertNear(Vector3.UnitY, normal));
        // Any point below the plane serves as the inside: a face wound upwards then points away
        // from it.
        Assert.Equal(0, MeshChecks.InwardFaces(mesh, new Vector3(0f, -1f, 0f)));
    }

    [Fact]
    public void Road_strip_follows_its_centre_line_at_its_width()
    {
        var centre = new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 20f), new Vector3(20f, 0f, 20f) };
        var mesh = MeshBuilder.RoadStrip(centre, 6f, 3);

        // Three segments across make rows of four vertices, one row per centre point, ordered from
        // the left edge to the right; the indices i * 4 and i * 4 + 3 below rely on this.
        Assert.Equal(centre.Length * 4, mesh.vertexCount);
        var v = mesh.vertices;
        for (var i = 0; i < centre.Length; i++)
        {
            var left = v[i * 4];
            var right = v[i * 4 + 3];
            Assert.Equal(6f, Vector3.Distance(left, right), 3);
            AssertNear(centre[i], (left + right) * 0.5f, 1e-3f);
        }

        // At the start the road heads +z, so its right edge lies on +x.
        Assert.True(v[3].X > v[0].X);
        Assert.Equal(0, MeshChecks.InwardFaces(mesh, new Vector3(5f, -100f, 10f)));
        var uv = mesh.uv;
        Assert.True(uv[^1].Y > uv[0].Y, "v runs along the road");
    }

    [Fact]
    public void Road_strip_needs_two_points_and_one_rotation_per_point()
    {
        // One point gives the road no direction to head in, and a rotation list must match the
        // points one to one.
        Assert.Throws<ArgumentException>(() => MeshBuilder.RoadStrip(new[] { Vector3.Zero }, 4f));
        Assert.Throws<ArgumentException>(() => MeshBuilder.RoadStrip(new[] { Vector3.Zero, Vector3.UnitZ }, new[] { Quaternion.Identity }, 4f));
    }

    [Fact]
    public void Car_body_stands_on_the_ground_facing_forward_with_paint_and_glass()
    {
        var shape = new CarBodyShape();
        var mesh = MeshBuilder.CarBody(shape);

        Assert.InRange(mesh.vertexCount, 2000, 6000);
        Assert.Equal(2, mesh.subMeshCount);
        Assert.NotEmpty(mesh.GetTriangles(MeshBuilder.CarPaintSubMesh));
        Assert.NotEmpty(mesh.GetTriangles(MeshBuilder.CarGlassSubMesh));
        var b = mesh.bounds;
        Assert.Equal(shape.length, b.size.Z, 2);
        Assert.Equal(shape.width, b.size.X, 2);
        Assert.Equal(shape.groundClearance, b.min.Y, 2);
        // The roof must rise above the body but not beyond body plus cabin; the 0.01 only absorbs
        // rounding.
        Assert.InRange(b.max.Y, shape.groundClearance + shape.bodyHeight, shape.groundClearance + shape.bodyHeight + shape.cabinHeight + 0.01f);
        Assert.Equal(0f, b.center.X, 3);

        // The highest point is on the roof, which sits a little behind the middle.
        var v = mesh.vertices;
        var top = v.MaxBy(p => p.Y);
        Assert.True(top.Z < 0.5f && top.Z > -shape.length * 0.4f);
    }

    [Fact]
    public void Combine_places_parts_and_keeps_a_mirrored_part_facing_out()
    {
        // The scale comes before the translation in the second matrix, so the box is mirrored
        // about its own centre and still lands at x = 2.
        var box = MeshBuilder.Box(Vector3.One);
        var parts = new[]
        {
            new CombineInstance(box, Matrix4x4.CreateTranslation(-2f, 0f, 0f)),
            new CombineInstance(box, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(2f, 0f, 0f)),
        };

        var merged = MeshBuilder.Combine(parts);
        var separate = MeshBuilder.Combine(parts, mergeSubMeshes: false);

        Assert.Equal(box.vertexCount * 2, merged.vertexCount);
        Assert.Equal(1, merged.subMeshCount);
        Assert.Equal(2, separate.subMeshCount);
        // Mirroring reverses the winding. Unless Combine turns those triangles back, the mirrored
        // box counts as -1 and the sum is 0 instead of 2.
        Assert.Equal(2f, MeshChecks.SignedVolume(merged), 3);
        Assert.Equal(0, MeshChecks.OpenEdges(merged));
        // The unit boxes reach from -2.5 to 2.5 along x.
        AssertNear(new Vector3(5f, 1f, 1f), merged.bounds.size);
    }

    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1f, 2f, 3f)),
        "box-subdivided" => MeshBuilder.Box(new Vector3(2f, 2f, 2f), 4),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 24, 2),
        "sphere" => MeshBuilder.Sphere(1f, 24, 16),
        "car" => MeshBuilder.CarBody(),
        "car-coarse" => MeshBuilder.CarBody(new CarBodyShape { subdivisions = 19 }),
        "car-fine" => MeshBuilder.CarBody(new CarBodyShape { subdivisions = 31 }),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>
    /// The comparison is also false for a NaN distance, so a mesh with NaN coordinates fails here.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
