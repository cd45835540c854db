/*
 * Tests the garage menu from its first frame to the hand-over to a race: which car is chosen, how
 * previews are undone, and what is stored. Most tests call Launch on the fixture, show the menu
 * with SetActive(true), browse with the Switch methods, and either keep the result with
 * ApplySelected or drop it by leaving. A second launch on the same files shows what was really
 * saved. Disposing the fixture resets the static state and deletes its directory.
 */
using System.Text.Json;

namespace SmashHeat.Game.Tests.Cars.Garage;

[Collection("Engine")]
public sealed class GarageMenuTests : IDisposable
{
    private readonly GarageFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Reads the id of the fitted element from a car's save file, where Tuning is an array of
    /// categories with a Name and an Active object. A missing category throws, so it cannot pass
    /// for a real id.
    /// </summary>
    private static int ActiveId(string file, string category)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var c in doc.RootElement.GetProperty("Tuning").EnumerateArray())
        {
            if (c.GetProperty("Name").GetString() == category)
            {
                return c.GetProperty("Active").GetProperty("Id").GetInt32();
            }
        }

        throw new InvalidOperationException("No category " + category);
    }

    [Fact]
    public void Cars_are_made_only_once_the_cohort_is_known_then_the_garage_hides_and_is_ready()
    {
        var hides = 0;
        var readyWithCars = false;
        GarageMenu.OnHide += () => hides++;
        // The callback compares the counts at the moment of readiness, so it is true only if all
        // cars exist before the garage reports itself ready.
        GarageMenu.ExecuteAfterInitialization(() => readyWithCars = GarageMenu.Instance.AllCarConfigs.Count == CarContent.CarTemplates.Length);
        // The scene is built by hand here because Launch also runs the first frame, and this test
        // needs to see the state before it.
        using (BuildScope.Open())
        {
            new GameObject("CohortManager").AddComponent<CohortManager>().Cohorts = new List<Cohort> { new("Control", 1f) };
        }

        var menu = GarageBuilder.Build();
        Assert.Empty(menu.AllCarConfigs);
        Assert.False(GarageMenu.Initialized);

        _f.Runner.Step();

        Assert.True(GarageMenu.Initialized);
        Assert.True(readyWithCars);
        Assert.Equal(1, hides);
        Assert.False(menu.gameObject.activeSelf);
        Assert.False(menu.GarageScene!.activeSelf);
        // The one-argument constructor sets x, y and z alike, so the hidden set stands far off on
        // every axis.
        Assert.Equal(new Vector3(-9999f), menu.GarageScene.transform.position);
        Assert.True(CarConfig.Initialized);
        Assert.All(menu.AllCarConfigs, car => Assert.Same(car, CarConfig.Cars[car.Name]));
        Assert.Equal(CarContent.Models.Select(m => m.Name), menu.AllCarConfigs.Select(c => c.Name));
    }

    [Fact]
    public void First_start_races_the_MiniCooper_and_the_first_choice_writes_the_key()
    {
        var menu = _f.Launch();

        Assert.Equal("MiniCooper", GarageMenu.ChosenCarName);
        Assert.Equal("MiniCooper", menu.SelectedCar!.Name);
        Assert.Same(Resources.Load(CarContent.CarPath + "MiniCooper"), menu.ChosenCarTemplate);
        // The default car is used without being stored: the key appears only after ApplySelected,
        // even though the choice is the same car.
        Assert.False(PlayerPrefs.HasKey(GarageMenu.ChosenCarName_Key));

        menu.ApplySelected();

        Assert.Equal("MiniCooper", PlayerPrefs.GetString(GarageMenu.ChosenCarName_Key, ""));
    }

    [Fact]
    public void The_chosen_car_is_stored_and_comes_back_at_the_next_launch()
    {
        var menu = _f.Launch();
        menu.SetActive(true);
        menu.SwitchCar(_f.IndexOf("Jeep"));
        menu.ApplySelected();
        menu.SetActive(false);
        Assert.Equal("Jeep", menu.ChosenCarTemplate!.name);

        // Restart runs one more frame so that the store commits, then resets the statics. What
        // comes back can therefore only come from the files.
        menu = _f.Restart();

        Assert.Equal("Jeep", GarageMenu.ChosenCarName);
        Assert.Equal("Jeep", menu.SelectedCar!.Name);
        Assert.Same(Resources.Load(CarContent.CarPath + "Jeep"), menu.ChosenCarTemplate);
    }

    [Fact]
    public void A_stored_name_of_no_car_races_the_first_car_and_keeps_the_name()
    {
        // The name matches no car, so index 0 is raced, but the stored text is not overwritten by
        // this fallback.
        PlayerPrefs.SetString(GarageMenu.ChosenCarName_Key, "Delorean");
        var menu = _f.Launch();

        Assert.Equal(0, menu.SelectedCarIndex);
        Assert.Same(CarContent.CarTemplates[0], menu.ChosenCarTemplate);
        Assert.Equal("Delorean", PlayerPrefs.GetString(GarageMenu.ChosenCarName_Key, ""));
    }

    [Fact]
    public void Looking_at_another_element_then_leaving_the_category_fits_the_element_of_before()
    {
        var menu = _f.Launch();
        menu.SetActive(true);
        var wheels = menu.SelectedTuningCategory!;
        var fitted = wheels.Active!;

        // Stepping only previews: the element is shown and selected, but without ApplySelected it
        // is not kept.
        menu.SwitchTuningGroupElement(true);
        Assert.NotSame(fitted, wheels.Active);
        Assert.Equal(wheels.Active!.Id, menu.SelectedTuningElementId);
        Assert.All(fitted.Elements, e => Assert.False(e.activeSelf));

        // Changing category is what ends the preview. The earlier group must become active again
        // and its objects visible, not just its id restored.
        menu.SwitchTuningCategory(TuningCategory.Type.Spoiler);

        Assert.Same(fitted, wheels.Active);
        Assert.All(fitted.Elements, e => Assert.True(e.activeSelf));
        Assert.Equal("Spoiler", menu.SelectedTuningCategory!.Name);
    }

    [Fact]
    public void Choosing_an_element_keeps_it_fitted_and_writes_the_car_file()
    {
        var menu = _f.Launch();
        menu.SetActive(true);
        var wheels = menu.SelectedTuningCategory!;
        menu.SwitchTuningGroupElement(true);
        var looked = wheels.Active!;

        menu.ApplySelected();
        // Leaving the category would undo a mere preview, so this step shows that ApplySelected
        // made the element the one to return to.
        menu.SwitchTuningCategory(TuningCategory.Type.Bumper);
        menu.SetActive(false);

        Assert.Same(looked, wheels.Active);
        Assert.Equal(looked.Id, ActiveId(_f.SaveFile("MiniCooper"), "Wheel"));
    }

    [Fact]
    public void Looking_at_a_paint_then_hiding_the_garage_puts_back_the_paint_in_force()
    {
        var menu = _f.Launch();
        menu.SetActive(true);
        var car = menu.SelectedCar!;
        var inForce = car.ColorConfig.ActiveIndex;
        // The colour is remembered along with the index, because a preview changes the material
        // too and both have to come back.
        var colour = car.ColorConfig.ColorSchemes[0].Material!.color;

        menu.SwitchColoring(true);
        menu.SwitchColoring(true);
        Assert.Equal(inForce + 2, car.ColorConfig.ActiveIndex);
        Assert.NotEqual(colour, car.ColorConfig.ColorSchemes[0].Material!.color);

        menu.SetActive(false);

        Assert.Equal(inForce, car.ColorConfig.ActiveIndex);
        Assert.Equal(colour, car.ColorConfig.ColorSchemes[0].Material!.color);
        Assert.Equal(inForce, menu.SelectedColoringIndex);
    }

    [Fact]
    public void Leaving_a_car_undoes_its_previewed_paint_and_element_and_hiding_returns_to_the_chosen_car()
    {
        var menu = _f.Launch();
        menu.SetActive(true);
        var mini = menu.SelectedCar!;
        var fitted = mini.TuningCategories[0].Active;
        menu.SwitchColoring(true);
        menu.SwitchTuningGroupElement(true);

        // Switching cars must undo both previews on the car that is left, though neither its paint
        // nor its category was changed back by hand.
        menu.SwitchCar(true);
        Assert.Equal("Beetle", menu.SelectedCar!.Name);
        Assert.Equal(0, mini.ColorConfig.ActiveIndex);
        Assert.Same(fitted, mini.TuningCategories[0].Active);
        Assert.False(mini.gameObject.activeSelf);
        Assert.True(menu.SelectedCar.gameObject.activeSelf);
        // The template follows the car on view at once. As Beetle was never applied, hiding the
        // garage returns both the selection and the template to MiniCooper.
        Assert.Equal("Beetle", menu.ChosenCarTemplate!.name);

        menu.SetActive(false);

        Assert.Equal("MiniCooper", menu.SelectedCar!.Name);
        Assert.Equal("MiniCooper", menu.ChosenCarTemplate!.name);
    }

    /// <summary>
    /// With six cars the valid indices are 0 to 5, so next from 5 gives 0 and previous from 0 gives
    /// 5. The other two rows are plain steps in the middle.
    /// </summary>
    [Theory]
    [InlineData(true, 5, 0)]
    [InlineData(false, 0, 5)]
    [InlineData(true, 2, 3)]
    [InlineData(false, 3, 2)]
    public void Browsing_cars_wraps_around(bool next, int from, int to)
    {
        var menu = _f.Launch();
        Assert.Equal(6, menu.AllCarConfigs.Count);
        menu.SetActive(true);
        // The integer overload jumps to an index, while the boolean one below steps forward or
        // back.
        menu.SwitchCar(from);

        menu.SwitchCar(next);

        Assert.Equal(to, menu.SelectedCarIndex);
    }

    [Fact]
    public void Browsing_raises_the_garage_events_with_the_old_and_new_car()
    {
        var menu = _f.Launch();
        menu.SetActive(true);
        var switched = new List<(string? Old, string? New)>();
        var selected = 0;
        GarageMenu.SelectedCarSwitched += (o, n) => switched.Add((o?.Name, n?.Name));
        GarageMenu.OnSelect += () => selected++;

        menu.SwitchCar(true);
        // The purchase event is raised by hand. Afterwards OnSelect must have fired exactly once
        // and the browsed Beetle must be the chosen car.
        GarageMenu.OnPurchase?.Invoke();

        Assert.Contains(("MiniCooper", "Beetle"), switched);
        Assert.Equal(1, selected);
        Assert.Equal("Beetle", GarageMenu.ChosenCarName);
    }

    [Fact]
    public void A_category_with_a_single_element_stays_on_it_when_stepping()
    {
        // Wraps the first real car and removes two of its spoilers while the template is being
        // built, so that the category ends up with a single group.
        var single = new Prefab("Solo", () =>
        {
            var root = CarContent.CarTemplates[0].Build();
            var config = root.GetComponent<CarConfig>()!;
            config.Name = "Solo";
            // The list is taken before anything is destroyed, because removing objects during the
            // walk would disturb the hierarchy being walked.
            foreach (var t in root.transform.DepthFirst().ToList())
            {
                if (t.name is "Spoiler 2" or "Spoiler 3")
                {
                    Object.DestroyImmediate(t.gameObject);
                }
            }

            return root;
        });
        var menu = _f.Launch(new[] { single });
        menu.SetActive(true);
        menu.SwitchTuningCategory(TuningCategory.Type.Spoiler);
        var only = menu.SelectedTuningCategory!.Active!;
        Assert.Single(menu.SelectedTuningCategory.ElementGroups);

        // A lone group has null neighbours, so a step in either direction must leave the selection
        // where it is instead of clearing it.
        menu.SwitchTuningGroupElement(true);
        menu.SwitchTuningGroupElement(false);

        Assert.Same(only, menu.SelectedTuningCategory.Active);
        Assert.Equal(only.Id, menu.SelectedTuningElementId);
    }

    [Fact]
    public void The_race_car_made_from_the_chosen_template_copies_the_garage_car_and_writes_no_file()
    {
        var menu = _f.Launch();
        menu.SetActive(true);
        menu.SwitchColoring(3);
        menu.SwitchTuningGroupElement(true);
        menu.ApplySelected();
        menu.SetActive(false);
        // Both time and text are kept: a rewrite with identical content would show only in the
        // time.
        var written = File.GetLastWriteTimeUtc(_f.SaveFile("MiniCooper"));
        var text = File.ReadAllText(_f.SaveFile("MiniCooper"));

        var race = menu.ChosenCarTemplate!.Build().GetComponent<CarConfig>()!;

        // The race copy is not the registered instance, so the garage car stays the one found
        // under its name.
        Assert.False(race.IsRegisteredInstance);
        Assert.Equal(3, race.ColorConfig.ActiveIndex);
        Assert.Equal(menu.SelectedCar!.TuningCategories[0].Active!.Id, race.TuningCategories[0].Active!.Id);
        // The race car needs its own material, or repainting one car would recolour the other.
        Assert.NotSame(menu.SelectedCar.ColorConfig.ColorSchemes[0].Material, race.ColorConfig.ColorSchemes[0].Material);
        Assert.Equal(written, File.GetLastWriteTimeUtc(_f.SaveFile("MiniCooper")));
        Assert.Equal(text, File.ReadAllText(_f.SaveFile("MiniCooper")));
    }

    [Fact]
    public void Display_cars_stand_still_on_the_turntable_without_driving_or_labels()
    {
        var menu = _f.Launch();
        menu.SetActive(true);
        var car = menu.SelectedCar!.gameObject;
        // The position is taken before a second of simulation, so any fall or roll would show in
        // the comparison below.
        var start = car.transform.localPosition;

        _f.Runner.RunSeconds(1f);

        Assert.True(car.GetComponent<Rigidbody>()!.isKinematic);
        Assert.False(car.GetComponent<VehicleBehaviour.WheelVehicle>()!.enabled);
        Assert.False(car.GetComponent<Smash>()!.enabled);
        Assert.False(car.transform.FindDeep(DisplayCar.LabelName)!.gameObject.activeSelf);
        Assert.Equal(start, car.transform.localPosition);
        // No display car may register itself as the vehicle the player drives.
        Assert.Null(VehicleBehaviour.WheelVehicle.CurrentPlayerVehicle);
    }

    [Fact]
    public void The_set_has_its_own_light_while_shown_and_hands_the_race_its_look_back()
    {
        // Fog is switched on before the launch, so that it belongs to the race's look that the
        // garage has to give back.
        RenderSettings.fog = true;
        var raceSky = RenderSettings.ambientSkyColor;
        var menu = _f.Launch();
        // Launching builds the garage and hides it again, which must leave the race's settings as
        // they were.
        Assert.True(RenderSettings.fog);
        Assert.Null(RenderSettings.sun);

        menu.SetActive(true);
        Assert.Same(menu.GarageScene!.GetComponent<GarageLighting>()!.KeyLight, RenderSettings.sun);
        Assert.False(RenderSettings.fog);
        Assert.NotEqual(raceSky, RenderSettings.ambientSkyColor);

        // A level's scenery appearing behind the garage sets its own ambient light, which stays.
        var scenery = new Color(0.1f, 0.2f, 0.3f);
        RenderSettings.ambientSkyColor = scenery;
        menu.SetActive(false);

        // Sun and fog return to their values from before, but the ambient colour changed in the
        // meantime is kept and not overwritten with raceSky.
        Assert.Null(RenderSettings.sun);
        Assert.True(RenderSettings.fog);
        Assert.Equal(scenery, RenderSettings.ambientSkyColor);
    }
}
