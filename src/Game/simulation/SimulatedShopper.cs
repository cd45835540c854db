using System.Globalization;
using Tarvex.Manager.Currency;

/// <summary>
/// The simulated player's shopping between heats: in the menu, as soon as the money covers
/// the cheapest car not owned yet, it opens the garage, buys that car (which also chooses it)
/// and closes the garage, so the next heat is raced with it. Used to set car prices against
/// the race rewards.
/// </summary>
public sealed class SimulatedShopper
{
    private readonly List<string> _purchases = new();

    /// <summary>"Beetle after heat 6" for every car bought, in order.</summary>
    public IReadOnlyList<string> Purchases => _purchases;

    /// <summary>Buys the cheapest car not owned when it is affordable; returns the report line, or null.</summary>
    public string? Shop(LevelManager director, int heat)
    {
        if (!GarageMenu.Initialized || director.CountdownTimer > 0f || GameStateManager.State != GameState.MainMenu)
        {
            return null;
        }

        var menu = GarageMenu.Instance;
        var cheapest = -1;
        var cars = menu.AllCarConfigs;
        for (var i = 0; i < cars.Count; i++)
        {
            var set = cars[i].Characteristics;
            if (set.Level <= 0 && !menu.IsNextLevelForVideo(cars[i]) && (cheapest < 0 || set.Price < cars[cheapest].Characteristics.Price))
            {
                cheapest = i;
            }
        }

        if (cheapest < 0)
        {
            return null;
        }

        var car = cars[cheapest];
        var price = car.Characteristics.Price;
        var before = CurrencyManager.Money;
        if (before < price)
        {
            return null;
        }

        menu.SetActive(true);
        menu.SwitchCar(cheapest);
        menu.BuySelectedCar();
        menu.SetActive(false);
        if (car.Characteristics.Level <= 0)
        {
            return null;
        }

        _purchases.Add(string.Create(CultureInfo.InvariantCulture, $"{car.Name} after heat {heat}"));
        return string.Create(CultureInfo.InvariantCulture, $"          bought {car.Name} for {price} with {before} saved; racing it from the next heat");
    }
}
