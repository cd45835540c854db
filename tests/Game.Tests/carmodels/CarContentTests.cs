/*
 * Checks the car content from JSON to built objects: reading the models, their price balance, the
 * race car, bot and wreck made from each, the body shapes, and the refusal of malformed files. The
 * constructor resets static state, points DataDirectory at a temporary folder and loads
 * CarContent, which the tests rely on when they fetch templates from Resources by path and model
 * name. Theories take their names from the files in the content folder, so a new model file is
 * tested without a change here. The refusal tests edit the MiniCooper text in memory and leave the
 * file alone.
 */
using SmashHeat.Engine.UI;
using VehicleBehaviour;

namespace SmashHeat.Game.Tests.Content.Cars;

/// <summary>The car models of the content, read and built as the game builds them.</summary>
[Collection("Engine")]
public sealed class CarContentTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own folder, so one test's cleanup cannot delete
    /// another's data.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "smashheat-carcontent-" + Guid.NewGuid().ToString("N"));

    public CarContentTests()
    {
        // The order matters: old static state goes first, then the data path is set, and only then
        // is the content loaded.
        StaticState.ResetAll();
        Directory.CreateDirectory(_data);
        DataDirectory.Path = _data;
        CarContent.Load();
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        // The recursive flag is needed because a plain delete throws when the folder holds files.
        Directory.Delete(_data, true);
    }

    public static TheoryData<string> ModelNames()
    {
        // xUnit calls this static method without an instance, so it cannot count on the
        // constructor's Load and reads file names alone. GetFiles promises no order; the ordinal
        // sort keeps the test cases in the same order on each machine.
        var names = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(ContentDirectory.Combine(CarContent.Folder), "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            names.Add(Path.GetFileNameWithoutExtension(file));
        }

        return names;
    }

    [Fact]
    public void Every_file_reads_and_there_are_six_distinct_models_with_the_MiniCooper_first()
    {
        var models = CarContent.ReadModels();

        // Six is the lower bound, so further models may be added without touching this test.
        Assert.True(models.Count >= 6);
        Assert.Equal("MiniCooper", models[0].Name);
        Assert.Equal(models.Count, models.Select(m => m.Name).Distinct().Count());
        Assert.All(models, m => Assert.Equal(m.Source, m.Name + ".json"));
        // Two models count as alike only if length, width, cabin height and wheel radius all
        // agree; a difference in one of them is enough.
        Assert.Equal(models.Count, models.Select(m => (m.Body.length, m.Body.width, m.Body.cabinHeight, m.Wheels.Radius)).Distinct().Count());
        Assert.Equal(models.Count, CarContent.CarTemplates.Length);
        foreach (var m in models)
        {
            // CarTemplates runs parallel to the model list, so index i must be the very object
            // that Resources returns for model i.
            Assert.Same(Resources.Load(CarContent.CarPath + m.Name), CarContent.CarTemplates[models.IndexOf(m)]);
            Assert.NotNull(Resources.Load(CarContent.BotPath + m.Name));
            Assert.NotNull(Resources.Load(CarContent.WreckPath + m.Name));
        }
    }

    [Fact]
    public void Exactly_one_car_is_owned_from_the_start_every_other_has_a_price_and_each_set_offers_a_level_for_a_video()
    {
        var models = CarContent.ReadModels();
        // Both characteristic sets go through the same checks, so neither cohort can start with a
        // different car or with one that has no price.
        foreach (var pick in new Func<CarModel, CarCharacteristics>[] { m => m.CharacteristicsControl, m => m.CharacteristicsAB })
        {
            // Level 0 means not owned yet; level 1 is the first owned level.
            var owned = models.Where(m => pick(m).Level >= 1).ToList();
            Assert.Equal(new[] { "MiniCooper" }, owned.Select(m => m.Name));
            Assert.Equal(1, pick(owned[0]).Level);
            var rest = models.Where(m => pick(m).Level == 0).ToList();
            Assert.All(rest, m => Assert.True(pick(m).Price > 0, m.Name + " has no price"));

            // The starting car's first upgrade comes for a video: a level above the one it starts at.
            Assert.Equal(2, pick(owned[0]).UpgradeByRewardedVideoUntilLevel);
        }

        // The second car comes for money, a few heats in; the cohort of that name gets the Mustang by video.
        Assert.All(models, m => Assert.Equal(m.Name == "MiniCooper" ? 2 : 0, m.CharacteristicsControl.UpgradeByRewardedVideoUntilLevel));
        // The Mustang starts at level 0, so a limit of 1 covers just getting the car and no
        // upgrade after it. It still has a price in this set, as the loop above requires.
        Assert.Equal(1, models.Single(m => m.Name == "Mustang").CharacteristicsAB.UpgradeByRewardedVideoUntilLevel);
    }

    [Fact]
    public void Cars_bought_for_money_cost_more_along_the_garage_and_upgrades_cost_more_each_level()
    {
        var models = CarContent.ReadModels();
        // Keeps the cars that must be bought: not owned and without a video offer. They stay in
        // model order, which the comparison with the sorted copy depends on.
        var prices = models.Where(m => m.CharacteristicsControl is { Level: 0, UpgradeByRewardedVideoUntilLevel: 0 }).Select(m => m.CharacteristicsControl.Price).ToList();
        Assert.Equal(prices.OrderBy(p => p), prices);

        // A won level pays a won heat and a won final: each next car is a few levels of racing away, never dozens.
        var perLevel = WonLevelMoney();
        Assert.InRange(prices[0] / perLevel, 1f, 6f);
        for (var i = 1; i < prices.Count; i++)
        {
            // Ratio and difference limit each other. With 1000 earned per level and a car at 3000,
            // the ratio allows 3600 to 7500 and the difference 4000 to 13000, so the next car must
            // cost 4000 to 7500. The cast keeps the ratio from being cut to a whole number.
            Assert.InRange(prices[i] / (float)prices[i - 1], 1.2f, 2.5f);
            Assert.InRange((prices[i] - prices[i - 1]) / perLevel, 1f, 10f);
        }

        Assert.All(models, m =>
        {
            // Comparing with a sorted copy shows that the costs never fall from one level to the
            // next.
            Assert.InRange(m.CharacteristicsControl.UpgradeCost.Count, 3, 5);
            Assert.Equal(m.CharacteristicsControl.UpgradeCost.OrderBy(c => c), m.CharacteristicsControl.UpgradeCost);
        });
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void A_model_has_both_characteristic_sets_two_paint_schemes_and_three_tuning_categories(string name)
    {
        // Parses the file directly instead of asking CarContent for the loaded model, so a failure
        // points at this file's text.
        var model = CarModelReader.Parse(File.ReadAllText(ContentDirectory.Combine(CarContent.Folder + "/" + name + ".json")), name + ".json");

        foreach (var set in new[] { model.CharacteristicsControl, model.CharacteristicsAB })
        {
            // The comparison is by position, so the three characteristics must also be listed in
            // this order in the file.
            Assert.Equal(new[] { CarCharacteristic.Speed, CarCharacteristic.Acceleration, CarCharacteristic.BreakForce }, set.Characteristics.Select(c => c.Type));
            Assert.All(set.Characteristics, c => Assert.True(c.DefaultValue > 0f && c.Delta > 0f));
            Assert.InRange(set.UpgradeCost.Count, 3, 5);
        }

        Assert.Equal(new[] { "Body", "Trim" }, model.ColorSchemes.Select(s => s.Name));
        Assert.All(model.ColorSchemes, s => Assert.InRange(s.Variants.Count, 6, 8));
        // Body and Trim need equally many variants; CarContent.Check refuses a model where the
        // counts differ.
        Assert.Equal(model.ColorSchemes[0].Variants.Count, model.ColorSchemes[1].Variants.Count);
        foreach (var type in Enum.GetValues<TuningCategory.Type>())
        {
            Assert.InRange(model.Parts(type).Count, 3, 4);
        }
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void The_race_car_binds_its_named_parts_and_ignores_the_decoys(string name)
    {
        CarConfigLinks.GarageTemplateCount = () => 1;
        var model = CarContent.Model(name)!;
        var car = Resources.Load(CarContent.CarPath + name)!.Build();
        var config = car.GetComponent<CarConfig>()!;

        Assert.True(config.IsRegisteredInstance);
        Assert.Equal(new[] { "Wheel", "Spoiler", "Bumper" }, config.TuningCategories.Select(c => c.Name));
        foreach (var type in Enum.GetValues<TuningCategory.Type>())
        {
            // The enum value serves as the index into TuningCategories, so the enum's order and
            // the list's order must stay the same: wheels, spoilers, bumpers.
            var category = config.TuningCategories[(int)type];
            Assert.Equal(model.Parts(type).Select(p => p.Id), category.ElementGroups.Select(g => g.Id));
            // A group holds the objects that are switched together: four wheels, a front and a
            // rear bumper, or a single spoiler.
            Assert.All(category.ElementGroups, g => Assert.Equal(type switch
            {
                TuningCategory.Type.Wheel => 4,
                TuningCategory.Type.Bumper => 2,
                _ => 1,
            }, g.Elements.Count));
            // A fresh car wears the first group of each category. The others are built as well but
            // stay inactive until chosen.
            Assert.Same(category.ElementGroups[0], category.Active);
            Assert.True(category.Active!.Unlocked);
            Assert.All(category.ElementGroups.Skip(1), g => Assert.All(g.Elements, e => Assert.False(e.activeSelf)));
            Assert.All(category.Active.Elements, e => Assert.True(e.activeSelf));
        }

        // Collects the names of the objects bound as tuning parts. Both spellings must bind:
        // "Wheel1" without a space and "Spoiler" followed by a space and the id.
        var elements = config.TuningCategories.SelectMany(c => c.ElementGroups).SelectMany(g => g.Elements).Select(e => e.name).ToHashSet();
        Assert.Contains("Wheel1", elements);
        Assert.Contains("Spoiler " + model.Parts(TuningCategory.Type.Spoiler)[1].Id, elements);
        Assert.DoesNotContain(CarBuilder.HubName, elements);
        Assert.DoesNotContain(CarBuilder.SpoilerMountName, elements);
        Assert.DoesNotContain("WheelFL", elements);
        // The hub has to exist in the car, otherwise its absence from the bound elements would
        // prove nothing.
        Assert.Contains(car.transform.DepthFirst(), t => t.name == CarBuilder.HubName);
        // Only some models carry a spare wheel. Where there is one, it must be present but not
        // bound, or changing wheels would switch it too.
        if (model.Extras.Contains(CarExtra.SpareWheel))
        {
            Assert.Contains(car.transform.DepthFirst(), t => t.name == CarBuilder.SpareWheelName);
            Assert.DoesNotContain(CarBuilder.SpareWheelName, elements);
        }

        // The paint recolours this car's own copies of the model's two materials.
        var assets = CarContent.Assets(name)!;
        // The scheme's material must be a copy, with the shared asset kept as its base. Painting
        // the asset itself would recolour other cars of this model.
        Assert.NotSame(assets.Paint, config.ColorConfig.ColorSchemes[0].Material);
        Assert.Same(assets.Paint, config.ColorConfig.ColorSchemes[0].BaseMaterial);
        var body = car.transform.FindDeep(CarBuilder.BodyName)!.GetComponent<MeshRenderer>()!;
        // Slot 0 of the body renderer must hold that same copy, or a colour change would not show
        // on the body.
        Assert.Same(config.ColorConfig.ColorSchemes[0].Material, body.sharedMaterials[0]);
        // In both schemes the first variant is free from the start and the second is still locked.
        Assert.True(config.ColorConfig.ColorSchemes.All(s => s.Variants[0].Unlocked && !s.Variants[1].Unlocked));
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void The_race_car_has_a_dentable_body_wheels_on_colliders_a_crash_volume_lights_exhaust_and_a_label(string name)
    {
        CarConfigLinks.GarageTemplateCount = () => 1;
        var car = Resources.Load(CarContent.CarPath + name)!.Build();

        var body = car.transform.FindDeep(CarBuilder.BodyName)!.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.InRange(body.vertexCount, 2000, 6000);
        Assert.Equal(CarBuilder.CarTag, car.tag);

        var vehicle = car.GetComponent<WheelVehicle>()!;
        // The flag includes inactive objects, so the count of four does not depend on what is
        // switched on.
        var wheels = car.GetComponentsInChildren<WheelCollider>(true);
        Assert.Equal(4, wheels.Length);
        Assert.True(vehicle.isPlayer);
        Assert.Equal(2, vehicle.turnWheel.Length);
        // Driven and steered wheels must be colliders of this very car, not references left
        // pointing at another object.
        Assert.All(vehicle.driveWheel.Concat(vehicle.turnWheel), w => Assert.Contains(w, wheels));
        Assert.NotNull(vehicle._backlight);
        Assert.False(vehicle._backlight!.activeSelf);
        Assert.NotEmpty(vehicle.gasParticles);
        Assert.NotNull(vehicle.centerOfMass);

        // The root carries exactly two box colliders: the trigger that serves as crash volume and
        // the solid one.
        var colliders = car.GetComponents<BoxCollider>();
        Assert.Single(colliders, c => c.isTrigger);
        Assert.Single(colliders, c => !c.isTrigger);
        Assert.True(car.GetComponent<Rigidbody>()!.mass > 0f);

        var sound = car.GetComponent<EngineSoundManager>()!;
        Assert.NotNull(sound.idle);
        Assert.NotNull(sound.rolling);
        var smash = car.GetComponent<Smash>()!;
        // Smash must hold the same wreck template that Resources returns for this model, so that
        // car and wreck match.
        Assert.Same(Resources.Load(CarContent.WreckPath + name), smash._deformMeshTemplate);
        Assert.Same(car.transform, smash._car);

        // Smash takes the first text and the first picture below the car as name and flag.
        var label = car.transform.FindDeep(DisplayCar.LabelName)!;
        // World space puts the label in the scene with the car instead of on the screen.
        Assert.Equal(RenderMode.WorldSpace, label.GetComponent<Canvas>()!.renderMode);
        // These lookups return the first match below the car, so another picture or text placed
        // earlier in the hierarchy would be found instead and fail here.
        Assert.Equal("Flag", car.GetComponentInChildren<Image>(true)!.name);
        Assert.Equal("Name", car.GetComponentInChildren<Text>(true)!.name);
        Assert.True(label.position.Y > car.GetComponent<BoxCollider>()!.bounds.max.Y);

        // Laid out as the screen is drawn, the label still stands above the roof.
        UiSystem.instance.Refresh();
        Assert.True(label.position.Y > car.GetComponent<BoxCollider>()!.bounds.max.Y + 0.3f, $"the label stands at {label.position.Y:0.00} m");
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void The_bot_is_the_same_model_driven_by_the_computer(string name)
    {
        CarConfigLinks.GarageTemplateCount = () => 1;
        var bot = Resources.Load(CarContent.BotPath + name)!.Sample;

        // Vehicle and Smash each keep their own player flag, and both must be off on the bot.
        Assert.False(bot.GetComponent<WheelVehicle>()!.isPlayer);
        Assert.False(bot.GetComponent<Smash>()!._isPlayer);
        Assert.Equal(name, bot.GetComponent<CarConfig>()!.Name);
        // Bot and race car share one wreck template per model.
        Assert.Same(Resources.Load(CarContent.WreckPath + name), bot.GetComponent<Smash>()!._deformMeshTemplate);
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void The_wreck_is_a_parked_body_with_a_deformer_and_loose_parts_under_Anyway(string name)
    {
        var wreck = Resources.Load(CarContent.WreckPath + name)!.Build();

        // The search starts at the wreck itself, so the first rigid body found must be the root's
        // and not that of a loose bumper.
        var body = wreck.GetComponentInChildren<Rigidbody>(true)!;
        Assert.Same(wreck, body.gameObject);
        Assert.True(body.isKinematic);
        Assert.NotNull(wreck.GetComponent<BoxCollider>());
        Assert.NotNull(wreck.GetComponent<AudioSource>());
        var deformer = wreck.GetComponent<MeshDeformer>()!;
        // The wreck starts from the same mesh asset as the model's body, without a dent.
        Assert.Same(CarContent.Assets(name)!.BodyMesh, wreck.GetComponent<MeshFilter>()!.sharedMesh);

        var loose = wreck.transform.Find(Smash.LooseChildName)!;
        var parts = loose.gameObject.GetComponentsInChildren<Rigidbody>(true);
        // The order of the children counts here too: front bumper first, then rear.
        Assert.Equal(new[] { "BumperFront", "BumperRear" }, parts.Select(p => p.name));

        // The wheels are on the body: colliders of the wreck's own rigid body, never dented by the ground.
        var wheels = wreck.transform.Find(WreckParts.WheelsName)!;
        Assert.Equal(4, wheels.gameObject.GetComponentsInChildren<SphereCollider>(true).Length);
        // With no rigid body of their own below the root, the wheel colliders belong to the
        // wreck's body and move with it.
        Assert.Null(wheels.GetComponentInChildren<Rigidbody>(true));
        Assert.All(CarBuilder.WheelNames, n => Assert.Contains(wheels.Find(n)!.gameObject, deformer.ignoreObjects));
        Assert.All(parts, p => Assert.True(p.isKinematic));
        // The loose bumpers are ignored by the deformer like the wheels, and stay kinematic until
        // something releases them.
        Assert.All(parts, p => Assert.Contains(p.gameObject, deformer.ignoreObjects));
        Assert.NotEmpty(loose.gameObject.GetComponentsInChildren<ParticleSystem>(true));
        Assert.All(loose.gameObject.GetComponentsInChildren<ParticleSystem>(true), p => Assert.False(p.isPlaying));

        // The wreck carries the car's parts, so the race car can dress it with its own.
        var parsed = wreck.transform.DepthFirst().Count(t => CarConfig.TryParsePartId(t.name, "Wheel", out _));
        Assert.Equal(4 * CarContent.Model(name)!.Parts(TuningCategory.Type.Wheel).Count, parsed);
    }

    [Theory]
    [MemberData(nameof(ModelNames))]
    public void The_body_reaches_past_the_wheels_at_bumper_height_so_a_head_on_hit_lands_on_the_body(string name)
    {
        var a = CarContent.Assets(name)!;
        var w = a.Model.Wheels;
        // Probes the body 0.13 above its underside.
        var y = a.Model.Body.groundClearance + 0.13f;

        // Lengths run along the car with the front positive. With an axle at 1.25 and a radius of
        // 0.30, the nose must lie beyond 1.60; at the rear the same sum is mirrored, so the tail
        // must lie below -1.60.
        Assert.True(a.Probe.Front(y) > w.FrontAxle + w.Radius + 0.05f, $"{name}: the nose ends at {a.Probe.Front(y):0.00}, the front wheels at {w.FrontAxle + w.Radius:0.00}");
        Assert.True(a.Probe.Back(y) < w.RearAxle - w.Radius - 0.05f, $"{name}: the tail ends at {a.Probe.Back(y):0.00}, the rear wheels at {w.RearAxle - w.Radius:0.00}");
    }

    [Fact]
    public void The_Beetle_has_a_dome_and_round_wheel_arches_standing_out_of_its_sides()
    {
        var a = CarContent.Assets("Beetle")!;
        var s = a.Model.Body;
        var w = a.Model.Wheels;
        var p = a.Probe;
        // A height half a fender radius above the wheel's top half-line: with a wheel radius of
        // 0.32 and a fender radius of 0.40 this is 0.52.
        var archY = w.Radius + s.fenderRadius * 0.5f;
        var middle = (w.FrontAxle + w.RearAxle) * 0.5f;

        // The arches stand out of the sides over each wheel, not between them.
        Assert.True(p.Side(archY, w.FrontAxle) > p.Side(archY, middle) + 0.08f, $"front arch {p.Side(archY, w.FrontAxle):0.00} against the door {p.Side(archY, middle):0.00}");
        Assert.True(p.Side(archY, w.RearAxle) > p.Side(archY, middle) + 0.08f, $"rear arch {p.Side(archY, w.RearAxle):0.00} against the door {p.Side(archY, middle):0.00}");

        // The hood falls away between the front arches.
        var hoodZ = w.FrontAxle + s.fenderRadius;
        var archX = s.width * 0.5f - s.fenderBulge;
        Assert.True(p.Top(hoodZ, archX) > p.Top(hoodZ) + 0.03f, $"arch top {p.Top(hoodZ, archX):0.00} against the hood {p.Top(hoodZ):0.00}");

        // One arc from the windscreen over the roof down to the tail: no flat roof, no boot deck.
        var peak = s.roofCenter * s.length;
        var tail = p.Back(s.groundClearance + s.bodyHeight * 0.5f) + 0.1f;
        // Nine heights at even steps: i = 0 is the roof's peak and i = 8 the tail. With the peak
        // at 0 and the tail at -1.6, the step is 0.2.
        var tops = Enumerable.Range(0, 9).Select(i => p.Top(peak - i * (peak - tail) / 8f)).ToArray();
        for (var i = 1; i < tops.Length; i++)
        {
            Assert.True(tops[i] < tops[i - 1] - 0.002f, $"the top rises or stays flat behind the roof: {string.Join(", ", tops.Select(t => t.ToString("0.000")))}");
        }

        // The steps alone would accept a total fall of just over 0.016 (8 times 0.002), so the
        // full drop is checked separately.
        Assert.True(tops[^1] < tops[0] - 0.6f, $"the tail {tops[^1]:0.00} against the roof {tops[0]:0.00}");

        Assert.True(p.Top(peak + 0.5f) < p.Top(peak) - 0.05f, "the roof curves down towards the windscreen");
    }

    /// <summary>
    /// Each row breaks one thing in a valid file and names a piece of the expected message. Rows
    /// that keep "Subdivisions": 24 add a second member behind it, so that only the added value is
    /// at fault.
    /// </summary>
    [Theory]
    [InlineData("\"Style\": \"Classic\"", "\"Style\": \"Chrome\"", "unknown style")]
    [InlineData("\"Name\": \"MiniCooper\"", "\"Name\": \"../MiniCooper\"", "plain file name")]
    [InlineData("\"Color\": \"#C8102E\"", "\"Color\": \"red\"", "is not #RRGGBB")]
    [InlineData("\"Drive\": \"Front\"", "\"Drive\": \"Both\"", "Wheels.Drive")]
    [InlineData("\"Type\": \"Speed\"", "\"Type\": \"Grip\"", "unknown type")]
    [InlineData("\"Mass\": 1000", "\"Mass\": -5", "\"Mass\" must be above 0")]
    [InlineData("\"Subdivisions\": 24", "\"Subdivisions\": \"many\"", "\"Subdivisions\" must be a number")]
    [InlineData("\"Order\": 1,", "\"Order\": 1,,", "not valid JSON")]
    [InlineData("\"TailLamps\": \"Tall\"", "\"TailLamps\": \"Neon\"", "\"TailLamps\" has an unknown style")]
    [InlineData("\"Subdivisions\": 24", "\"Subdivisions\": 24, \"RoofArc\": 1.5", "\"RoofArc\" must be from 0 to 1")]
    [InlineData("\"Subdivisions\": 24", "\"Subdivisions\": 24, \"FenderBulge\": 0.9", "\"FenderBulge\" must be from 0")]
    [InlineData("\"Subdivisions\": 24", "\"Subdivisions\": 24, \"TailDrop\": \"low\"", "\"TailDrop\" must be a number")]
    public void A_broken_model_file_is_refused_with_the_member_named(string from, string to, string message)
    {
        var text = File.ReadAllText(ContentDirectory.Combine(CarContent.Folder + "/MiniCooper.json"));
        // Guards the row itself: if the content changes and the snippet disappears, the test fails
        // here with a clear reason instead of an index error in ReplaceFirst.
        Assert.Contains(from, text);
        var broken = ReplaceFirst(text, from, to);

        // Parsing and checking run inside one lambda, so either may refuse the file. Assert.Throws
        // wants exactly FormatException; a derived type would fail.
        var e = Assert.Throws<FormatException>(() => CarContent.Check(CarModelReader.Parse(broken, "MiniCooper.json")));
        Assert.Contains(message, e.Message);
        Assert.Contains("MiniCooper.json", e.Message);
    }

    /// <summary>
    /// The second row adds one variant at the end of a list, so the two schemes differ by one. Its
    /// snippet must match the file's line breaks and indentation exactly.
    /// </summary>
    [Theory]
    [InlineData("\"Name\": \"Trim\"", "\"Name\": \"Stripes\"", "must be \"Body\" then \"Trim\"")]
    [InlineData("{\n          \"Color\": \"#1B1B1F\"\n        }\n      ]", "{\n          \"Color\": \"#1B1B1F\"\n        },\n        {\n          \"Color\": \"#1B1B1F\"\n        }\n      ]", "same number of variants")]
    public void A_model_whose_paint_schemes_do_not_match_is_refused(string from, string to, string message)
    {
        var text = File.ReadAllText(ContentDirectory.Combine(CarContent.Folder + "/MiniCooper.json"));
        Assert.Contains(from, text);

        var e = Assert.Throws<FormatException>(() => CarContent.Check(CarModelReader.Parse(ReplaceFirst(text, from, to), "MiniCooper.json")));
        Assert.Contains(message, e.Message);
    }

    /// <summary>First place in the first heat and the won final, from the race tuning values.</summary>
    private static float WonLevelMoney()
    {
        // Reading the rewards from the content keeps the price limits in step with them: if the
        // rewards double, the allowed prices double too. A missing file or property fails the
        // test.
        Assert.True(ContentDirectory.TryReadAllText("race-tuning.json", out var text));
        using var doc = System.Text.Json.JsonDocument.Parse(text!);
        return doc.RootElement.GetProperty("_firstPlaceReward").GetSingle() + doc.RootElement.GetProperty("_winReward").GetSingle();
    }

    private static string ReplaceFirst(string text, string from, string to)
    {
        // Replaces the first occurrence only, since members such as "Color" repeat in a model:
        // "aba" with "a" to "x" gives "xba". The caller must make sure that the text occurs;
        // otherwise the index is -1 and the slice throws.
        var at = text.IndexOf(from, StringComparison.Ordinal);
        return text[..at] + to + text[(at + from.Length)..];
    }
}
