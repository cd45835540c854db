using System.Globalization;
using SmashHeat.Engine;

namespace SmashHeat.StorageProbe;

/// <summary>
/// The real game scene, headless, buying through the game's own operations one purchase a
/// frame; after each frame it prints what it bought, so the parent knows what was committed.
/// </summary>
public static class GamePurchases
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

    private static void LoadGame(HeadlessRunner runner)
    {
        Application.isHeadless = true;
        SceneManager.Register(GameScene.SceneName, GameScene.Build);
        SceneManager.LoadSceneNow(GameScene.SceneName);
        for (var i = 0; i < 10; i++)
        {
            runner.Step();
        }
    }
}
