/*
 * Builds decal meshes for real car bodies and checks their position, colours and reuse. The main
 * theory runs once per pattern kind and compares the vertices with the body's bounds and with the
 * surface height and glass reported by the car's probe. The other tests cover the sharing of
 * meshes through SkinMesh.For and single points of the pattern masks, which need no mesh at all.
 */
using SmashHeat.Game.Tests.Platform;

namespace SmashHeat.Game.Tests.Shop;

/// <summary>The decals of every skin design on a real car body: on the paint, off the windows, in the skin's two colours only.</summary>
[Collection("Engine")]
public sealed class SkinMeshTests : IDisposable
{
    private readonly PlatformFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Takes the kinds from the enum, so a newly added design is tested without touching this list.
    /// </summary>
    public static TheoryData<SkinPatternKind> Kinds()
    {
        var data = new TheoryData<SkinPatternKind>();
        foreach (var kind in Enum.GetValues<SkinPatternKind>())
        {
            data.Add(kind);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_design_lies_on_the_painted_body_in_its_own_colours(SkinPatternKind kind)
    {
        var car = CarContent.Assets("MiniCooper")!;
        var shape = car.Model.Body;
        var skin = new SkinPattern(kind, Color.FromHex("#E53935"), Color.FromHex("#1E88E5"));

        var mesh = SkinMesh.Build(car.BodyMesh, shape, skin);

        Assert.True(mesh.vertexCount > 100, $"{kind}: {mesh.vertexCount} vertices");
        Assert.Equal(mesh.vertexCount, mesh.ColorSpan.Length);
        foreach (var c in mesh.ColorSpan)
        {
            // Exact equality: a blend of the two colours would fail.
            Assert.True(c == skin.Primary || c == skin.Secondary, $"{kind}: colour {c}");
        }

        var body = car.BodyMesh.bounds;
        // Copied to an array because a span cannot be used in the LINQ query below.
        var vertices = mesh.VertexSpan.ToArray();
        foreach (var p in vertices)
        {
            // The margin of 0.03 leaves room for decals raised slightly off the body.
            Assert.InRange(p.X, body.min.X - 0.03f, body.max.X + 0.03f);
            Assert.InRange(p.Y, body.min.Y - 0.03f, body.max.Y + 0.03f);
            Assert.InRange(p.Z, body.min.Z - 0.03f, body.max.Z + 0.03f);
        }

        // Top decals sit just above the surface below them, never on a window. Neighbouring
        // quads share their corners, so the probe (read-only) is asked once per point, in parallel.
        var onTop = vertices.Where(p => MathF.Abs(p.X) < shape.width * 0.3f && p.Y > shape.groundClearance + shape.bodyHeight * 0.9f).ToArray();
        // The probe takes Z before X, the reverse of the key's order.
        var under = onTop.Select(static p => (p.X, p.Z)).Distinct().AsParallel()
            .Select(xz => (xz, Top: car.Probe.Top(xz.Z, xz.X), Glass: car.Probe.GlassAt(xz.Z, xz.X)))
            .ToDictionary(static u => u.xz, static u => (u.Top, u.Glass));
        var glassOver = 0;
        foreach (var p in onTop)
        {
            var (top, glass) = under[(p.X, p.Z)];
            Assert.InRange(p.Y - top, -0.02f, 0.04f);
            glassOver += glass ? 1 : 0;
        }

        // Up to one corner in fifty may lie over glass, in whole numbers: 520 vertices allow 10.
        Assert.True(glassOver <= vertices.Length / 50, $"{kind}: {glassOver} decal corners over glass");
    }

    [Fact]
    public void One_mesh_is_built_per_body_and_skin()
    {
        var car = CarContent.Assets("Golf")!;
        var red = new SkinPattern(SkinPatternKind.Stripes, Color.FromHex("#E53935"), Color.white);
        var blue = red with { Primary = Color.FromHex("#1E88E5") };

        // For must hand back the same instance for an equal body and skin, whereas changing one
        // colour must give another mesh.
        Assert.Same(SkinMesh.For(car.BodyMesh, car.Model.Body, red), SkinMesh.For(car.BodyMesh, car.Model.Body, red));
        Assert.NotSame(SkinMesh.For(car.BodyMesh, car.Model.Body, red), SkinMesh.For(car.BodyMesh, car.Model.Body, blue));
    }

    /// <summary>
    /// The same place differs by design: at u 0 Stripes gives 0 and Centre gives 1, while Centre
    /// gives 2 further out at 0.35. Split and Flames change along v, with 0 at the negative end.
    /// </summary>
    [Theory]
    [InlineData(SkinPatternKind.Stripes, 0.25f, 0f, 1)]
    [InlineData(SkinPatternKind.Stripes, 0f, 0f, 0)]
    [InlineData(SkinPatternKind.Centre, 0f, 0.5f, 1)]
    [InlineData(SkinPatternKind.Centre, 0.35f, 0.5f, 2)]
    [InlineData(SkinPatternKind.Split, 0f, 0.8f, 1)]
    [InlineData(SkinPatternKind.Split, 0f, -0.8f, 0)]
    [InlineData(SkinPatternKind.Flames, 0f, 0.95f, 2)]
    [InlineData(SkinPatternKind.Flames, 0f, -0.9f, 0)]
    public void The_masks_mark_where_each_colour_goes(SkinPatternKind kind, float u, float v, int expected)
    {
        var skin = new SkinPattern(kind, Color.white, Color.black);
        Assert.Equal(expected, skin.Top(u, v, 2.3f));
    }
}
