using System.Text.Json;
using SmashHeat.Engine.UI;
using SmashHeat.Game.Tests.EndToEnd;
using Tarvex.Manager.Currency;

namespace SmashHeat.Game.Tests.Cars.Garage;

/// <summary>
/// The real game scene with money saved from earlier heats and a fixed cohort, ready in the
/// menu; the garage is opened and played through its controls with the real pointer.
/// </summary>
public sealed class GarageGame : IDisposable
{
    public const string MoneyKey = "Currency:Money";

    public GarageGame(int money, string cohort = "Control", string sdkCohort = "Control", bool autoCloseAds = true)
    {
        Fixture = new GameFixture(
            null,
            new[] { ("AssignedCohort", cohort), ("LocalCohortVersion", "1.0"), (Saffrix.ForcedCohort_Key, sdkCohort) },
            (MoneyKey, money));
        Saffrix.AutoCloseAds = autoCloseAds;
        Assert.True(Fixture.Runner.RunUntil(() => GarageMenu.Initialized && Fixture.Director.PlayerCar is not null, 600), "the garage is ready");
    }

    public GameFixture Fixture { get; }

    public HeadlessRunner Runner => Fixture.Runner;

    public GarageMenu Menu => GarageMenu.Instance;

    public GarageScreen Screen => Menu.GetComponentInChildren<GarageScreen>(true)!;

    public string Path(string child) => "GarageMenu/GarageScreen/" + child;

    public GameObject Find(string child) => UiAutomation.Find(Path(child), includeInactive: true)
        ?? throw new InvalidOperationException("No element " + Path(child));

    public bool Shown(string child) => UiAutomation.IsShown(Find(child));

    public string? TextOf(string child) => UiAutomation.TextOf(Find(child));

    /// <summary>Clicks an element with the real pointer, as the player does, and lets the frame after it run.</summary>
    public void Click(string path)
    {
        var script = UiScriptPlayer.Play("click " + path, "test");
        Assert.True(script.RunToEnd(Runner, 120), "the click ends");
        Assert.False(script.failed, script.error);
        Runner.Step();
    }

    public void Open()
    {
        Click("GameUI/MainUI/GarageButton");
        Assert.True(Menu.gameObject.activeInHierarchy, "the garage opened");
    }

    /// <summary>Steps to a car with the screen's arrows.</summary>
    public CarConfig ShowCar(string name)
    {
        for (var i = 0; i < Menu.AllCarConfigs.Count && Menu.SelectedCar!.Name != name; i++)
        {
            Click(Path("NextCar"));
        }

        Assert.Equal(name, Menu.SelectedCar!.Name);
        return Menu.SelectedCar;
    }

    /// <summary>Lets a purchase's celebration end, so the screen takes presses again.</summary>
    public void WaitForReveal() => Assert.True(Runner.RunUntil(() => !Screen.IsBusy, 300), "the reveal ends");

    public JsonElement SaveFile(string car)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(System.IO.Path.Combine(Fixture.Directory, car + ".json")));
        return doc.RootElement.Clone();
    }

    public static int StoredMoney => PlayerPrefs.GetInt(MoneyKey, 0);

    public static int Money => CurrencyManager.Money;

    public void Dispose() => Fixture.Dispose();
}
