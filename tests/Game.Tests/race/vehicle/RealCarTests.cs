/*
 * Runs each car template through the whole race setup twice, once as the player's car and once as
 * a bot. Models lists the JSON files of the car folder, and Place builds the template of that name
 * under the player or the bot path. RaceFixture supplies the road, the clock and the simulated
 * touch, so each test places the car, lets it settle, starts the race and then checks speed and
 * position. Cars drive towards negative Z in the lane at X = 0.
 */
using VehicleBehaviour;

namespace SmashHeat.Game.Tests.Race.Vehicle;

/// <summary>The game's own car templates, driven by the controller on the test road.</summary>
[Collection("Engine")]
public sealed class RealCarTests
{
    /// <summary>
    /// The file name without its extension becomes the test argument, so a new JSON file adds a
    /// case to both theories. Ordinal sorting keeps the case order the same on every machine.
    /// </summary>
    public static TheoryData<string> Models()
    {
        var names = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(ContentDirectory.Combine(CarContent.Folder), "*.json").Order(StringComparer.Ordinal))
        {
            names.Add(Path.GetFileNameWithoutExtension(file));
        }

        return names;
    }

    private static GameObject Place(string path, Vector3 position)
    {
        var template = Resources.Load(path) ?? throw new InvalidOperationException("No template at " + path);
        var car = template.Build();
        car.transform.SetPositionAndRotation(position, RaceFixture.Heading);
        return car;
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_player_car_of_the_game_accelerates_while_held_stops_when_released_and_stays_on_the_road(string model)
    {
        using var race = new RaceFixture();
        CarContent.Load();
        var car = Place(CarContent.CarPath + model, new Vector3(0f, 0.2f, 0f));
        var vehicle = car.GetComponent<WheelVehicle>()!;
        // The flag is set before the first simulation step, so the car runs as the player's from
        // the start.
        car.GetComponent<Smash>()!._isPlayer = true;
        // The car is placed 0.2 above the road and needs this time to drop onto its wheels.
        race.Runner.RunSeconds(1.5f);
        Assert.True(vehicle.isPlayer);
        Assert.True(vehicle.IsGrounded, "the car stands on its wheels");
        Assert.True(vehicle.SpeedMult > 0f, "the upgrades gave the car its multipliers");

        RaceFixture.Race();
        RaceFixture.Touch(true);
        race.Runner.RunSeconds(5f);
        Assert.True(vehicle.Speed > 40f, $"{model} reaches {vehicle.Speed} km/h in 5 s");
        Assert.InRange(car.transform.position.X, -1f, 1f);
        Assert.True(car.transform.up.Y > 0.98f);

        RaceFixture.Touch(false);
        // The absolute value makes a car rolling backwards fail as well.
        Assert.True(race.RunUntil(() => MathF.Abs(vehicle.Speed) < 2f, 10f), $"{model} stops ({vehicle.Speed} km/h left)");
        Assert.InRange(car.transform.position.X, -1f, 1f);
        Assert.True(car.transform.up.Y > 0.98f);
        Assert.True(vehicle.IsGrounded);
    }

    [Theory]
    [MemberData(nameof(Models))]
    public void A_bot_of_the_game_stops_for_a_taken_lane_and_drives_on_when_it_clears(string model)
    {
        using var race = new RaceFixture();
        CarContent.Load();
        // The player's car stands 12 units to the side, out of the bot's lane.
        race.BuildCar("Player", player: true, new Vector3(-12f, 0.3f, 0f));
        race.Runner.Step();
        var car = Place(CarContent.BotPath + model, new Vector3(0f, 0.2f, 0f));
        var vehicle = car.GetComponent<WheelVehicle>()!;
        FreespaceChecker zone;
        using (BuildScope.Open())
        {
            zone = RaceFixture.Box("Zone", new Vector3(0f, 1f, -90f), new Vector3(4f, 2f, 20f), trigger: true).AddComponent<FreespaceChecker>();
            // The linker lies at Z = -30, ahead of the zone at Z = -90, so the bot learns of the
            // zone with room left to brake.
            RaceFixture.Box("Linker", new Vector3(0f, 1f, -30f), new Vector3(6f, 3f, 2f), trigger: true).AddComponent<CheckerLinker>().FreespaceChecker = zone;
        }

        var truck = RaceFixture.MovingObstacle("Truck", new Vector3(0f, 1f, -90f));
        race.Runner.RunSeconds(1.5f);
        Assert.False(vehicle.isPlayer);
        RaceFixture.Race();

        Assert.True(race.RunUntil(() => vehicle.Checker is not null, 10f), $"{model} reaches the linker");
        Assert.True(race.RunUntil(() => MathF.Abs(vehicle.Speed) < 1f, 10f), $"{model} stops");
        Assert.True(car.transform.position.Z > -75f, $"{model} stops short of the lane (z {car.transform.position.Z})");
        Assert.True(car.transform.up.Y > 0.98f);

        // Moving the truck far down the road empties the zone, which is what lets the bot go
        // again.
        truck.transform.position = new Vector3(0f, 1f, -900f);
        Assert.True(race.RunUntil(() => car.transform.position.Z < -100f, 15f), $"{model} drives on");
        Assert.Null(vehicle.Checker);
        Assert.InRange(car.transform.position.X, -1f, 1f);
    }
}
