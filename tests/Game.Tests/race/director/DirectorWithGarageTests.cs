/*
 * Checks how a race director gets its player car from the garage, both at start-up and after the
 * garage has been opened and closed again. StartUp builds the cohort manager and the garage, then
 * the director, and runs one frame in which the handover takes place. The tests then toggle the
 * garage, step the runner and compare the director's car, bots, lights and camera with what it
 * held before.
 */
namespace SmashHeat.Game.Tests.Race.Director;

/// <summary>The race director in a scene with the cohort manager and the garage, as the game starts up.</summary>
[Collection("Engine")]
public sealed class DirectorWithGarageTests : IDisposable
{
    private readonly DirectorFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    private (LevelManager Director, GarageMenu Garage) StartUp()
    {
        _fx.AddLevels(ordinary: 11, bonus: 1);
        _fx.Store((LevelManager.TutorialLevelPassed_Key, 1));
        GarageMenu garage;
        using (BuildScope.Open())
        {
            var cohorts = new GameObject("CohortManager").AddComponent<CohortManager>();
            cohorts.Cohorts.Add(new Cohort(CohortManager.ControlName, 1f));
            garage = new GameObject("GarageMenu").AddComponent<GarageMenu>();
            garage.CarTemplates = new[] { DirectorFixture.CarTemplate("Player", Color.green, bot: false) };
            garage.SpawnPoint = new GameObject("SpawnPoint").transform;
        }

        var director = _fx.CreateRaceDirector(d =>
        {
            // The copy keeps the camera animator and lights that CreateRaceDirector has already
            // put on the stage; the second test reads those lights.
            d.Stage = d.Stage with { CameraFollow = new GameObject("RaceCamera").AddComponent<CameraFollow>() };
        });
        // Building alone hands over no car; that takes the frame stepped next.
        Assert.Null(director._playerCar);

        _fx.Runner.Step();
        return (director, garage);
    }

    [Fact]
    public void TheReadyGarageHandsOverTheChosenCar()
    {
        var (director, garage) = StartUp();

        Assert.True(GarageMenu.Initialized);
        var car = director._playerCar!;
        Assert.NotNull(car);
        Assert.True(car.activeSelf);
        Assert.False(car.transform.IsChildOf(garage.SpawnPoint!));
        Assert.Equal(LevelManager.PlayerTag, car.tag);
        Assert.Same(car.transform, director._cameraFollow!.FollowTransform);
        Assert.Equal(2, director._botRespawnDataList.Count);
        // The player's car holds slot 0 of the car list.
        Assert.Same(car, director._carList[0]);
    }

    [Fact]
    public void TheGarageClosingMidSessionReplacesTheCarAndTheBots()
    {
        var (director, garage) = StartUp();
        var car = director._playerCar!;
        // Taken before the garage opens, because the respawn list holds other bots after it
        // closes.
        var bots = new[] { director._botRespawnDataList[0].BotObject, director._botRespawnDataList[1].BotObject };
        var camera = director._cameraFollow!.gameObject;

        garage.SetActive(true);
        _fx.Runner.Step();
        Assert.False(director._lights!.activeSelf);
        Assert.False(camera.activeSelf);
        // Opening the garage hides the lights and the race camera but leaves the car in place; the
        // swap comes on closing.
        Assert.Same(car, director._playerCar);

        garage.SetActive(false);
        _fx.Runner.Step();

        Assert.True(car.IsDestroyed);
        Assert.All(bots, b => Assert.True(b.IsDestroyed));
        Assert.NotNull(director._playerCar);
        Assert.NotSame(car, director._playerCar);
        Assert.Equal(2, director._botRespawnDataList.Count);
        Assert.True(director._lights.activeSelf);
        Assert.True(camera.activeSelf);
    }
}
