/// <summary>
/// A race without the game's screens: the race director with the content's tuning and bots,
/// the managers a race needs, and the player's car from the car content. The simulation uses
/// it when no game scene is registered.
/// </summary>
public static class MinimalRace
{
    /// <summary>The car the player races when nothing was chosen in the garage.</summary>
    public const string DefaultCar = "MiniCooper";

    /// <summary>Builds the set-up; the player's car comes after one frame, once the upgrades are ready.</summary>
    public static LevelManager Build(HeadlessRunner runner, string carName = DefaultCar)
    {
        CarContent.Load();
        if (!Resources.Exists(LevelManager.TutorialLevelPath))
        {
            LevelContent.RegisterAll();
        }

        // No garage shows display cars here: the first car to register completes the car registry.
        CarConfigLinks.GarageTemplateCount ??= static () => 1;

        LevelManager director;
        using (BuildScope.Open())
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<GameStateManager>();
            managers.AddComponent<CasualUpgradeManager>();
            managers.AddComponent<VibroManager>();
            managers.AddComponent<NicknameManager>();

            var host = new GameObject("LevelManager");
            director = host.AddComponent<LevelManager>();
            director.TimeChanger = host.AddComponent<TimeTemporaryChanger>();
            director.Stage = new RaceStage
            {
                BoostGhost = new GameObject("BoostGhost").transform,
                BackgroundHolder = new GameObject("BackgroundHolder").transform,
            };
            director._botTemplateList.AddRange(CarContent.BotTemplates);
            RaceTuning.Load().ApplyTo(director);
        }

        runner.Step();
        var template = Resources.Load(CarContent.CarPath + carName)
            ?? throw new InvalidOperationException($"There is no car \"{carName}\" to race with.");
        director.ReplacePlayerCar(template);

        // The car templates stand facing +z; on the grid the player faces the way the race goes.
        director.PlayerCar!.transform.rotation = Quaternion.Euler(0f, -180f, 0f);
        runner.Step();
        return director;
    }
}
