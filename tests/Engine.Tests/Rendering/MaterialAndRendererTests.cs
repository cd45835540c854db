/*
 * Checks who owns materials and meshes, which renderers and draws are registered, how bounds are
 * derived and how the main light is chosen. The central rule is that reading `material`,
 * `materials` or `mesh` can replace the shared asset with a copy, while the `shared` properties
 * just return what is in place. Reading one is therefore a step with an effect, and the order of
 * reads in these tests matters. `Renderable` builds the usual object, with a mesh filter and a
 * renderer holding shared assets.
 */
namespace SmashHeat.Engine.Tests.Rendering;

public sealed class MaterialAndRendererTests : RenderingTest
{
    [Fact]
    public void A_material_copy_keeps_every_property_and_then_goes_its_own_way()
    {
        var paint = new Material(Color.red) { name = "Paint", glossiness = 0.8f, doubleSided = true };
        paint.SetColor(Material.EmissionColorProperty, Color.yellow);
        paint.SetColor("_RimColor", Color.blue);
        paint.SetFloat("_Dirt", 0.25f);
        paint.EnableKeyword("_EMISSION");

        var copy = new Material(paint);
        copy.color = Color.green;
        // Changes a colour held by name as well as the main one. If the copy shared its store of
        // named values with `paint`, this white would show up there.
        copy.SetColor("_RimColor", Color.white);

        Assert.Equal(Color.red, paint.color);
        Assert.Equal(Color.blue, paint.GetColor("_RimColor"));
        // Read by name after being set through the `color` property, so both ways must reach the
        // same value.
        Assert.Equal(Color.green, copy.GetColor(Material.ColorProperty));
        Assert.Equal(Color.yellow, copy.emissionColor);
        Assert.Equal(0.8f, copy.GetFloat(Material.GlossinessProperty));
        Assert.Equal(0.25f, copy.GetFloat("_Dirt"));
        Assert.True(copy.doubleSided);
        Assert.True(copy.IsKeywordEnabled("_EMISSION"));
        Assert.Equal("Paint", copy.name);
    }

    [Theory]
    [InlineData("Standard", "_Color", true)]
    [InlineData("Standard", "_EmissionColor", true)]
    [InlineData("Standard", "_Glossiness", true)]
    [InlineData("Unlit", "_EmissionColor", false)]
    [InlineData("Standard", "_Unknown", false)]
    public void Has_property_knows_the_shader_properties(string shader, string property, bool expected)
    {
        Assert.Equal(expected, new Material(shader).HasProperty(property));
    }

    [Fact]
    public void A_colour_never_set_reads_as_transparent_black_until_set()
    {
        var m = new Material();
        // Reading must not create the property, which is why `HasProperty` is still false
        // afterwards.
        Assert.Equal(Color.clear, m.GetColor("_RimColor"));
        Assert.False(m.HasProperty("_RimColor"));

        m.SetColor("_RimColor", Color.cyan);
        Assert.True(m.HasProperty("_RimColor"));
        Assert.True(new Material(new Color(1f, 1f, 1f, 0.5f)).isTransparent);
    }

    [Fact]
    public void Renderer_material_is_an_own_copy_made_once_and_shared_materials_stay_shared()
    {
        var shared = new Material(Color.gray) { name = "Body" };
        var a = Renderable("A", MeshBuilder.Box(Vector3.One), shared);
        var b = Renderable("B", MeshBuilder.Box(Vector3.One), shared);

        // The first read makes the copy and puts it in the renderer's slot, so from here on
        // `sharedMaterial` returns the copy too, while B keeps the original.
        var own = a.material;
        own.color = Color.red;

        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Color.gray, shared.color);
        Assert.Equal("Body (Instance)", own.name);

        // The clone starts out with A's copy as a shared material. Its own first read of
        // `material` makes another copy, so painting it blue leaves A red.
        var clone = Object.Instantiate(a.gameObject).GetComponent<MeshRenderer>()!;
        Assert.Same(own, clone.sharedMaterial);
        clone.material.color = Color.blue;
        Assert.Equal(Color.red, a.material.color);
    }

    [Fact]
    public void Slots_map_to_sub_meshes_and_missing_slots_reuse_the_last()
    {
        var paint = new Material(Color.red);
        var glass = new Material(Color.black);
        var r = Renderable("Car", MeshBuilder.CarBody(), paint);

        // There is one material for a mesh with more than one part, so the glass falls back to the
        // last slot, the paint.
        Assert.Same(paint, r.GetSlotMaterial(MeshBuilder.CarGlassSubMesh));
        r.sharedMaterials = new Material?[] { paint, glass };
        Assert.Same(glass, r.GetSlotMaterial(MeshBuilder.CarGlassSubMesh));
        // Copies all the slots at once; the copies keep the colours but are new objects.
        var copies = r.materials;
        Assert.Equal(2, copies.Length);
        Assert.NotSame(glass, copies[1]);
        Assert.Equal(Color.black, copies[1].color);
    }

    [Fact]
    public void Mesh_filter_gives_an_own_copy_on_first_access_and_a_clone_makes_its_own()
    {
        var shared = MeshBuilder.Box(Vector3.One);
        var r = Renderable("Car", shared, new Material());
        var filter = r.GetComponent<MeshFilter>()!;

        var own = filter.mesh;
        // Moves all vertices of the copy to the origin. If the data were shared with the original,
        // its first vertex would be zero as well.
        own.SetVertices(new Vector3[own.vertexCount]);

        Assert.NotSame(shared, own);
        Assert.Same(own, filter.mesh);
        Assert.Same(own, filter.sharedMesh);
        Assert.True(filter.hasOwnMesh);
        Assert.NotEqual(Vector3.Zero, shared.vertices[0]);

        var cloneFilter = Object.Instantiate(r.gameObject).GetComponent<MeshFilter>()!;
        // The clone refers to the same mesh without owning it, so its first read of `mesh` makes a
        // further copy rather than handing out the one A edits.
        Assert.Same(own, cloneFilter.sharedMesh);
        Assert.False(cloneFilter.hasOwnMesh);
        Assert.NotSame(own, cloneFilter.mesh);
    }

    [Fact]
    public void Only_live_renderers_are_registered_for_drawing()
    {
        var renderers = new List<MeshRenderer>();
        for (var i = 0; i < 5; i++)
        {
            renderers.Add(Renderable($"R{i}", MeshBuilder.Box(Vector3.One), new Material()));
        }

        renderers[1].enabled = false;
        renderers[2].gameObject.SetActive(false);
        Object.Destroy(renderers[3].gameObject);
        // Gives the destroyed object a frame in which to go before the registry is read.
        Runner.Step();

        // Sorted by name because the order within the registry is not part of the check.
        Assert.Equal(new[] { "R0", "R4" }, RenderRegistry.renderers.Select(r => r.name).OrderBy(n => n));
        renderers[1].enabled = true;
        renderers[2].gameObject.SetActive(true);
        Assert.Equal(4, RenderRegistry.renderers.Count);
        // R0, R1, R2 and R4. A renderer registered twice on its return would be drawn twice, and a
        // count alone could hide that if another were missing.
        Assert.Equal(4, RenderRegistry.renderers.Distinct().Count());
    }

    [Fact]
    public void World_bounds_follow_the_transform()
    {
        var r = Renderable("Crate", MeshBuilder.Box(new Vector3(2f, 1f, 1f)), new Material());
        r.transform.SetPositionAndRotation(new Vector3(10f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f));
        r.transform.localScale = new Vector3(1f, 3f, 1f);

        var b = r.bounds;
        AssertNear(new Vector3(10f, 0f, 0f), b.center);
        // Scale comes before the turn: 2 × 1 × 1 grows to 2 × 3 × 1, then a quarter turn about y
        // swaps x and z to give 1 × 3 × 2.
        AssertNear(new Vector3(1f, 3f, 2f), b.size);
    }

    [Fact]
    public void Immediate_draws_last_one_frame()
    {
        Graphics.DrawMesh(MeshBuilder.Box(Vector3.One), Matrix4x4.Identity, new Material());
        Assert.Equal(1, Graphics.queuedDraws.Length);

        Runner.Step();

        Assert.Equal(0, Graphics.queuedDraws.Length);
    }

    [Fact]
    public void The_main_light_is_the_sun_setting_else_the_first_live_directional_light()
    {
        Assert.Null(Light.main);
        // No type is set on the lights, so the test relies on a new `Light` being directional.
        var first = new GameObject("First").AddComponent<Light>();
        var second = new GameObject("Second").AddComponent<Light>();
        Assert.Same(first, Light.main);

        RenderSettings.sun = second;
        Assert.Same(second, Light.main);
        second.enabled = false;
        // The sun setting still names the second light, but a disabled one is passed over.
        Assert.Same(first, Light.main);
    }

    /// <summary>
    /// Assigns through the shared properties, so building the object makes no copies that would
    /// upset the ownership checks.
    /// </summary>
    private static MeshRenderer Renderable(string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        return r;
    }
}
