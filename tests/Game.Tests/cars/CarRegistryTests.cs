/*
 * Tests how cars register themselves when they are built and what later cars take from the
 * registered ones. The fixture expects two templates, so the registry is complete once two cars
 * with different names exist. The first car built under a name is registered and owns the save; a
 * second one with that name acts as a copy, which the tests use as a bot or race car. The order of
 * the BuildCar calls therefore decides the role of each car.
 */
namespace SmashHeat.Game.Tests.Cars;

[Collection("Engine")]
public sealed class CarRegistryTests : IDisposable
{
    private readonly CarFixture _f = new(templateCount: 2);

    public void Dispose() => _f.Dispose();

    private static TuningCategory Category(CarConfig car, string name) => car.TuningCategories.Single(c => c.Name == name);

    /// <summary>
    /// The test's registry has to become current before the first car is built, since cars enter
    /// whichever registry is current at that time. The earlier registry must stay empty and
    /// uninitialized.
    /// </summary>
    [Fact]
    public void A_registry_the_test_owns_holds_the_cars_built_while_it_is_current()
    {
        var game = CarRegistry.Current;
        var own = new CarRegistry();
        CarRegistry.Current = own;

        var car = _f.BuildCar("MiniCooper");
        _f.BuildCar("Mustang");

        Assert.Same(car, own.Cars["MiniCooper"]);
        Assert.True(own.Initialized);
        Assert.NotNull(own.MinMax);
        Assert.Empty(game.Cars);
        Assert.False(game.Initialized);
    }

    /// <summary>
    /// The event stays silent at 1 of 2 cars and fires when the second name arrives. A further
    /// Mustang raises it again but adds no entry to AllCars.
    /// </summary>
    [Fact]
    public void The_registry_completes_with_the_last_template_and_raises_again_for_later_cars()
    {
        var raised = 0;
        CarConfig.OnInitialized += () => raised++;

        _f.BuildCar("MiniCooper");
        Assert.False(CarConfig.Initialized);
        Assert.Contains("CarConfig: 1/2 initialized", _f.Messages(LogSeverity.Information));
        Assert.Equal(0, raised);

        _f.BuildCar("Mustang");
        Assert.True(CarConfig.Initialized);
        Assert.Contains("CarConfig initialized", _f.Messages(LogSeverity.Information));
        Assert.Equal(1, raised);

        _f.BuildCar("Mustang");
        Assert.Equal(2, raised);
        Assert.Equal(new[] { "MiniCooper", "Mustang" }, CarConfig.AllCars.Select(c => c.Name));
    }

    [Fact]
    public void MinMax_spans_every_registered_car_and_is_never_rebuilt()
    {
        // The changes are made through configure, so they are in place before the car registers
        // and the ranges are computed.
        _f.BuildCar("MiniCooper", configure: c => c.CharacteristicsControl.Characteristics[0] = new Characteristic(CarCharacteristic.Speed, 8f, 1f));
        var mustang = _f.BuildCar("Mustang", configure: c => c.CharacteristicsControl.UpgradeCost.Add(400));

        var minMax = CarConfig.MinMax!;
        // MiniCooper's speed runs from 8 to 8 + 3 * 1 = 11, Mustang's with four prices from 10 to
        // 10 + 4 * 2 = 18, so the range over both is 8 to 18.
        Assert.Equal(new Vector2(8f, 18f), minMax[CarCharacteristic.Speed]);
        Assert.Equal(new Vector2(5f, 9f), minMax[CarCharacteristic.Acceleration]);
        Assert.Equal(new Vector2(3f, 5f), minMax[CarCharacteristic.BreakForce]);

        // A fifth price lifts Mustang's own maximum to 10 + 5 * 2 = 20, while the stored range
        // keeps its 18.
        mustang.CharacteristicsControl.UpgradeCost.Add(500);
        _f.BuildCar("Mustang");
        Assert.Same(minMax, CarConfig.MinMax);
        Assert.Equal(new Vector2(8f, 18f), CarConfig.MinMax![CarCharacteristic.Speed]);
        Assert.Equal(20f, CarConfig.GetCharacteristics("Mustang")!.GetMax(CarCharacteristic.Speed));
        // A name that was never registered gives null instead of an exception.
        Assert.Null(CarConfig.GetCharacteristics("Trabant"));
    }

    [Fact]
    public void RandomizeTuning_leaves_garage_cars_alone_and_dresses_bots_with_any_part()
    {
        var garage = _f.BuildCar("MiniCooper");
        var bot = _f.BuildCar("MiniCooper");
        var saved = _f.ReadFile("MiniCooper");
        // Ageing the file makes even a rewrite with identical content visible through its write
        // time.
        _f.AgeFile("MiniCooper");

        for (var i = 0; i < 20; i++)
        {
            garage.RandomizeTuning(false);
        }

        // These are the parts fitted at the start, the first group of each category, so 20 calls
        // changed nothing.
        Assert.Equal(new[] { 1, 2, 3 }, garage.TuningCategories.Select(c => c.Active!.Id));
        Assert.Equal(0, garage.ColorConfig.ActiveIndex);

        var wheelIds = new HashSet<int>();
        var paints = new HashSet<int>();
        // Repeated draws make a chance failure negligible: with an even choice between two wheel
        // sets, missing set 2 forty times has odds of about one in a trillion.
        for (var i = 0; i < 40; i++)
        {
            bot.RandomizeTuning(false);
            wheelIds.Add(Category(bot, "Wheel").Active!.Id);
            paints.Add(bot.ColorConfig.ActiveIndex);
        }

        // Wheel set 2 is still locked on the registered car, so bots are not held to what the
        // player has unlocked.
        Assert.Contains(2, wheelIds);
        Assert.True(paints.Count > 1);
        // An object is active exactly when its group is the fitted one, so no parts of an earlier
        // draw stay visible.
        Assert.All(Category(bot, "Wheel").ElementGroups, g => Assert.All(g.Elements, e => Assert.Equal(ReferenceEquals(g, Category(bot, "Wheel").Active), e.activeSelf)));
        Assert.Equal(saved, _f.ReadFile("MiniCooper"));
        Assert.True(_f.Untouched("MiniCooper"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_W_key_released_randomizes_a_bot_only_with_developer_keys(bool developerKeys)
    {
        DeveloperKeys.Enabled = developerKeys;
        _f.BuildCar("MiniCooper");
        var bot = _f.BuildCar("MiniCooper");
        var runner = new HeadlessRunner();
        var seen = new HashSet<string>();
        for (var i = 0; i < 20; i++)
        {
            // One step sees the key down and the next sees it up, which together make a release.
            Input.SetKey(KeyCode.W, true);
            runner.Step();
            Input.SetKey(KeyCode.W, false);
            runner.Step();
            seen.Add(string.Join(",", bot.TuningCategories.Select(c => c.Active!.Id)) + "/" + bot.ColorConfig.ActiveIndex);
        }

        // Without developer keys the bot keeps one look, so the set holds a single entry.
        Assert.Equal(developerKeys, seen.Count > 1);
    }

    [Fact]
    public void A_wreck_is_dressed_with_the_registered_cars_parts_and_this_cars_paint()
    {
        var garage = _f.BuildCar("MiniCooper");
        // The spoiler is changed before the race car is built, so the race car copies it. The
        // paint is changed on the race car only, which lets the checks tell the two sources apart.
        Category(garage, "Spoiler").Activate(3);
        var race = _f.BuildCar("MiniCooper");
        race.ColorConfig.Activate(1);

        // A wreck is built from the same model: its renderers still use the shared materials.
        var wreck = _f.BuildModel("Wreck");
        race.BindTuningElements(wreck.transform);

        var spoilers = wreck.transform.DepthFirst().Where(t => t.name.StartsWith("Spoiler")).ToArray();
        Assert.False(spoilers.Single(t => t.name == "Spoiler 2").gameObject.activeSelf);
        Assert.True(spoilers.Single(t => t.name == "Spoiler3").gameObject.activeSelf);
        var body = wreck.transform.Find("Body")!.GetComponent<MeshRenderer>()!;
        Assert.Same(race.ColorConfig.ColorSchemes[0].Material, body.sharedMaterials[0]);
        Assert.Equal(CarFixture.BodyColors[1], body.sharedMaterials[0]!.color);
        Assert.NotSame(garage.ColorConfig.ColorSchemes[0].Material, body.sharedMaterials[0]);
        // The scheme remembers the shared material beside its own instance; the shared one is what
        // the new wreck's renderers carry.
        Assert.Same(_f.Body, race.ColorConfig.ColorSchemes[0].BaseMaterial);
        Assert.Equal(new[] { 1, 3, 3 }, race.TuningCategories.Select(c => c.Active!.Id));
    }

    [Fact]
    public void EverythingUnlocked_needs_every_group_and_every_variant()
    {
        var car = _f.BuildCar("MiniCooper");
        Assert.False(car.EverythingUnlocked);

        foreach (var group in car.TuningCategories.SelectMany(c => c.ElementGroups))
        {
            group.Unlocked = true;
        }

        // Unlocked parts alone are not enough; the paints count too.
        Assert.False(car.EverythingUnlocked);
        foreach (var variant in car.ColorConfig.ColorSchemes.SelectMany(s => s.Variants))
        {
            variant.Unlocked = true;
        }

        Assert.True(car.EverythingUnlocked);
    }
}
