/*
 * Checks that a wreck takes over the look chosen in the garage. The test fits a wheel, a bumper
 * and a paint through the garage menu, builds the race version of the same car, and has that car
 * dress a wreck built from its own template. The garage choice must come first, because the race
 * car picks it up when it is built.
 */
using SmashHeat.Game.Tests.Cars.Garage;

namespace SmashHeat.Game.Tests.Content.Cars;

/// <summary>A race car dresses its wreck with its own parts and paint, as a crash does.</summary>
[Collection("Engine")]
public sealed class WreckDressingTests : IDisposable
{
    private readonly GarageFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData("MiniCooper")]
    [InlineData("Jeep")]
    public void The_wreck_shows_the_fitted_parts_and_the_paint_of_the_car_it_replaces(string name)
    {
        var menu = _f.Launch();
        menu.SetActive(true);
        menu.SwitchCar(_f.IndexOf(name));
        menu.SwitchColoring(4);
        menu.SwitchTuningGroupElement(true);
        menu.SwitchTuningCategory(TuningCategory.Type.Bumper);
        menu.SwitchTuningGroupElement(true);
        menu.ApplySelected();
        var garageCar = menu.SelectedCar!;
        var wheelId = garageCar.TuningCategories[0].Active!.Id;
        var bumperId = garageCar.TuningCategories[2].Active!.Id;
        // Guards the test itself: the menu must really have moved to a bumper other than number 1.
        Assert.NotEqual(1, bumperId);

        var race = Resources.Load(CarContent.BotPath + name)!.Build().GetComponent<CarConfig>()!;
        var wreck = race.GetComponent<Smash>()!._deformMeshTemplate!.Build(new Vector3(0f, 1000f, 0f), Quaternion.Identity);
        race.BindTuningElements(wreck.transform);

        // Objects whose names parse as neither wheel nor bumper are skipped; the others must be
        // active exactly when their id is the fitted one.
        foreach (var t in wreck.transform.DepthFirst())
        {
            if (CarConfig.TryParsePartId(t.name, "Wheel", out var id))
            {
                Assert.Equal(id == wheelId, t.gameObject.activeSelf);
            }
            else if (CarConfig.TryParsePartId(t.name, "Bumper", out id))
            {
                Assert.Equal(id == bumperId, t.gameObject.activeSelf);
            }
        }

        var paint = wreck.GetComponent<MeshRenderer>()!.sharedMaterials[0];
        // The wreck shares the race car's own material instance, not just its colour.
        Assert.Same(race.ColorConfig.ColorSchemes[0].Material, paint);
        Assert.Equal(garageCar.ColorConfig.ColorSchemes[0].Variants[4].Color, paint!.color);
    }
}
