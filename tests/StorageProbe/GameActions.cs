using System.Globalization;
using Tarvex.Manager.Currency;
using Tarvex.Manager.MissionManager;
using SmashHeat.Engine;

namespace SmashHeat.StorageProbe;

/// <summary>
/// The real game scene, headless, buying or claiming through the game's own operations, one
/// action a frame; it prints what each frame will commit, so the parent knows what to expect
/// on disk after a kill.
/// </summary>
public static class GameActions
{
    /// <summary>Casual upgrades for money, round the three tracks, until one cannot be bought (top level or no money).</summary>
    public static void Upgrades(HeadlessRunner runner)
    {
        LoadGame(runner);
        var upgrades = CasualUpgradeManager.Instance;
        var types = new[] { CasualUpgradeType.Speed, CasualUpgradeType.Money, CasualUpgradeType.Drag };
        for (var bought = 0; ; bought++)
        {
            var type = types[bought % types.Length];
            var level = upgrades.GetUpgradeLevel(type);
            upgrades.TryUpgrade(type, free: false);
            if (upgrades.GetUpgradeLevel(type) == level)
            {
                Console.Out.WriteLine("done");
                Console.Out.Flush();
                return;
            }

            runner.Step();
            Console.Out.WriteLine(bought.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    /// <summary>
    /// Completes and claims the first active mission, one a frame, for the given number of
    /// claims. Before each frame it prints "state MONEY KEYS MISSIONS" (what the frame commits),
    /// after it "committed N".
    /// </summary>
    public static void Claims(HeadlessRunner runner, int count)
    {
        LoadGame(runner);
        var missions = MissionManager.Instance;
        var keys = CurrencyManager.ChestKeys!;
        for (var claimed = 1; claimed <= count; claimed++)
        {
            var mission = missions.ActiveMissions[0];
            mission.CurrentAmount = mission.TargetAmount;
            if (!missions.Claim(mission))
            {
                Console.Error.WriteLine("a complete mission could not be claimed");
                return;
            }

            Console.Out.WriteLine($"state {CurrencyManager.Money} {keys.Value} {PlayerPrefs.GetString(MissionManager.ActiveMissions_Key)}");
            runner.Step();
            Console.Out.WriteLine("committed " + claimed.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        Console.Out.WriteLine("done");
        Console.Out.Flush();
    }

    /// <summary>
    /// Buys cars and car levels for money in the garage, round the cars, one purchase a frame,
    /// until no car has a level left to buy for money. Before each frame it prints
    /// "buy CAR LEVEL PRICE" (the level the frame saves and what it costs), after it "committed N".
    /// </summary>
    public static void Cars(HeadlessRunner runner)
    {
        LoadGame(runner);
        var garage = GarageMenu.Instance;
        var cars = garage.AllCarConfigs.Count;
        var bought = 0;
        for (var misses = 0; misses < cars; )
        {
            garage.SwitchCar((bought + misses) % cars);
            var car = garage.SelectedCar!;
            var level = car.Characteristics.Level;
            var price = GarageMenu.NextLevelPrice(car);
            if (price < 0 || garage.IsNextLevelForVideo(car))
            {
                misses++;
                continue;
            }

            garage.BuySelectedCar();
            if (car.Characteristics.Level == level)
            {
                misses++;
                continue;
            }

            misses = 0;
            bought++;
            Console.Out.WriteLine($"buy {car.Name} {car.Characteristics.Level} {price}");
            runner.Step();
            Console.Out.WriteLine("committed " + bought.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        Console.Out.WriteLine("done");
        Console.Out.Flush();
    }

    /// <summary>
    /// Garage purchases for money in garage order: each car not owned, then a second wheel and
    /// a second paint for it. After each purchase's frame it prints "N car|part|paint NAME".
    /// </summary>
    public static void Garage(HeadlessRunner runner)
    {
        LoadGame(runner);
        var menu = GarageMenu.Instance;
        menu.SetActive(true);
        var bought = 0;
        for (var i = 0; i < menu.AllCarConfigs.Count; i++)
        {
            menu.SwitchCar(i);
            var car = menu.SelectedCar!;
            if (car.Characteristics.Level == 0)
            {
                menu.BuySelectedCar();
                Commit(runner, ref bought, car.Characteristics.Level > 0, "car " + car.Name);
            }

            menu.SwitchTuningGroupElement(true);
            menu.BuySelectedElement();
            Commit(runner, ref bought, menu.SelectedTuningElement is { Unlocked: true }, "part " + car.Name);
            menu.SwitchColoring(1);
            menu.BuySelectedColorScheme();
            Commit(runner, ref bought, car.ColorConfig.ColorSchemes[0].Variants[1].Unlocked, "paint " + car.Name);
        }

        Console.Out.WriteLine("done");
        Console.Out.Flush();
    }

    private static void Commit(HeadlessRunner runner, ref int bought, bool done, string what)
    {
        runner.Step();
        if (done)
        {
            Console.Out.WriteLine(bought.ToString(CultureInfo.InvariantCulture) + " " + what);
            Console.Out.Flush();
            bought++;
        }
    }

    private static void LoadGame(HeadlessRunner runner)
    {
        Application.isHeadless = true;
        // A networked machine must not pay a daily bonus between the probe's counted steps.
        TimeChecker.DefaultServer = "http://127.0.0.1:9/";
        SceneManager.Register(GameScene.SceneName, GameScene.Build);
        SceneManager.LoadSceneNow(GameScene.SceneName);
        for (var i = 0; i < 10; i++)
        {
            runner.Step();
        }
    }
}
