using System.Text.Json;
using SmashHeat.Game.Tests.Window;
using Tarvex.Manager.Currency;

namespace SmashHeat.Game.Tests.EndToEnd;

/// <summary>
/// What the scripted heat of <see cref="GameWindowTests"/> left in its data directory: money at
/// the money currency's key, the finished heat counted, and a save file for every car.
/// </summary>
public sealed class GameWindowSaveTests
{
    [Fact]
    public void The_scripted_heat_paid_money_counted_the_heat_and_saved_every_car()
    {
        var (_, data, result) = GameWindowTests.Played.Value;
        Assert.True(result.exitCode == 0, $"exit {result.exitCode}: {GameWindowTests.Tail(result.output)}\n{result.error}");

        var stored = PrefsFile.Read(data);
        Assert.True(stored.GetInt(PrefsFile.CurrencyKey(CurrencyManager.MoneyIndex)) > 0, "money was paid");
        Assert.True(stored.ContainsKey(LevelManager.SessionsCount_Key), "the finished heat was counted");

        foreach (var model in BuiltContent.CarModels())
        {
            var file = Path.Combine(data, model.Name + ".json");
            Assert.True(File.Exists(file), file);
            using var json = JsonDocument.Parse(File.ReadAllText(file));
            var level = json.RootElement.GetProperty("Level").GetInt32();
            Assert.True(model.Name == GarageMenu.DefaultCarName ? level >= 1 : level >= 0, $"{file}: level {level}");
        }
    }
}
