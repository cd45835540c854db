/*
 * Checks how cars and the Colorator component change colours without touching the materials they
 * share with other objects. The car tests build a MiniCooper through CarFixture, switch its
 * variant by Activate or SwitchColor, and compare the materials of its schemes with the fixture's
 * colour tables. The Colorator test builds its own objects inside a BuildScope and then drives key
 * presses through a HeadlessRunner, one step at a time. The tests share engine state, so the
 * Engine collection keeps them from running in parallel.
 */
namespace SmashHeat.Game.Tests.Cars;

[Collection("Engine")]
public sealed class ColorSchemeTests : IDisposable
{
    private readonly CarFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Activate_recolours_every_scheme_with_its_own_variant()
    {
        var car = _f.BuildCar("MiniCooper");
        // Messages logged while the car was built are dropped here, so the exact one-entry list at
        // the end covers the Activate call alone.
        _f.Log_.Clear();

        car.ColorConfig.Activate(2);

        var body = car.ColorConfig.ColorSchemes[0];
        var trim = car.ColorConfig.ColorSchemes[1];
        Assert.Equal(CarFixture.BodyColors[2], body.Material!.color);
        Assert.Equal(CarFixture.BodyColors[2] * 0.5f, body.Material.GetColor("_EmissionColor"));
        Assert.Equal(CarFixture.TrimColors[2], trim.Material!.color);
        // One call has to move both schemes to the same variant index, although each looks the
        // colour up in its own table.
        Assert.Equal(new[] { 2, 2 }, car.ColorConfig.ColorSchemes.Select(s => s.Chosen));
        Assert.Equal(2, car.ColorConfig.ActiveIndex);
        Assert.Equal(CarFixture.BodyColors[2], car.ColorConfig.MainColor);
        Assert.Equal(new[] { "Active switched from 0 to 2" }, _f.Messages(LogSeverity.Information));
    }

    [Fact]
    public void Each_car_paints_its_own_copy_of_the_model_material()
    {
        var first = _f.BuildCar("MiniCooper");
        var second = _f.BuildCar("MiniCooper");

        first.ColorConfig.Activate(2);
        second.SwitchColor();

        Assert.Equal(CarFixture.BodyColors[2], first.ColorConfig.ColorSchemes[0].Material!.color);
        Assert.Equal(CarFixture.BodyColors[1], second.ColorConfig.ColorSchemes[0].Material!.color);
        Assert.NotSame(first.ColorConfig.ColorSchemes[0].Material, second.ColorConfig.ColorSchemes[0].Material);
        // Painting two cars must leave the model's material white; a change here would show up on
        // later cars built from it.
        Assert.Equal(Color.white, _f.Body.color);
        var cabin = second.transform.Find("Cabin")!.GetComponent<MeshRenderer>()!.sharedMaterials;
        Assert.Equal(new[] { second.ColorConfig.ColorSchemes[0].Material, second.ColorConfig.ColorSchemes[1].Material }, cabin);
    }

    /// <summary>
    /// No variants at all counts as fully unlocked, the same answer All gives for an empty
    /// sequence.
    /// </summary>
    [Theory]
    [InlineData(new[] { true, true }, true)]
    [InlineData(new[] { true, false }, false)]
    [InlineData(new bool[0], true)]
    public void A_scheme_is_fully_unlocked_only_when_every_variant_is(bool[] unlocked, bool expected)
    {
        var scheme = new ColorScheme();
        scheme.Variants.AddRange(unlocked.Select(u => new ColorSchemeParameters { Unlocked = u }));

        Assert.Equal(expected, scheme.EverythingUnlocked);
    }

    [Fact]
    public void SwitchColor_wraps_to_the_first_variant()
    {
        var car = _f.BuildCar("MiniCooper");

        // There are four variants and the car starts at 0, so the fourth switch wraps and the
        // fifth shows that cycling goes on normally.
        var seen = Enumerable.Range(0, 5).Select(_ =>
        {
            car.SwitchColor();
            return car.ColorConfig.ActiveIndex;
        }).ToArray();

        Assert.Equal(new[] { 1, 2, 3, 0, 1 }, seen);
    }

    [Fact]
    public void Colorator_cycles_its_own_copy_through_the_colours()
    {
        var shared = new Material("Cone");
        Colorator colorator;
        MeshRenderer own;
        MeshRenderer other;
        using (BuildScope.Open())
        {
            var root = new GameObject("Cone");
            colorator = root.AddComponent<Colorator>();
            colorator.Material = shared;
            colorator.Colors = new List<Color> { Color.red, Color.green, Color.blue };
            var child = new GameObject("Mesh");
            child.transform.SetParent(root.transform, false);
            // The child is inactive, so the swap to the copied material must also reach renderers
            // that are switched off.
            child.SetActive(false);
            own = child.AddComponent<MeshRenderer>();
            own.sharedMaterials = new[] { shared, _f.Trim, shared };
            other = new GameObject("Elsewhere").AddComponent<MeshRenderer>();
            other.sharedMaterials = new[] { shared };
        }

        Assert.NotSame(shared, colorator.Material);
        Assert.Equal(new[] { colorator.Material, _f.Trim, colorator.Material }, own.sharedMaterials);
        Assert.Same(shared, other.sharedMaterials[0]);
        DeveloperKeys.Enabled = true;
        // The first colour is recorded before any key press, since red must already be applied
        // once the scope has closed.
        var cycle = new List<Color> { colorator.Material!.color };
        var runner = new HeadlessRunner();
        for (var i = 0; i < 3; i++)
        {
            // The key goes down for one step and up for the next, so each round is a fresh press.
            // Three presses give green, blue and then red again.
            Input.SetKey(KeyCode.Space, true);
            runner.Step();
            Input.SetKey(KeyCode.Space, false);
            runner.Step();
            cycle.Add(colorator.Material.color);
        }

        Assert.Equal(new[] { Color.red, Color.green, Color.blue, Color.red }, cycle);
        Assert.Equal(Color.white, shared.color);
    }
}
