using SmashHeat.Game.Tests.Platform;
using Tarvex.Manager.Currency;
using Tarvex.Manager.Gui;
using Tarvex.Manager.Shop;

namespace SmashHeat.Game.Tests.Economy;

/// <summary>
/// The managers a payment needs, as the game scene makes them: the currencies, the screen
/// registry with the input lock, and the shop manager with its handlers, initialized.
/// </summary>
public sealed class EconomyFixture : IDisposable
{
    public EconomyFixture(params Type[] handlerTypes)
    {
        var gui = new GameObject("GuiManager").AddComponent<GuiManager>();
        gui.GuiTypes.Add(new SerializableType(typeof(GuiLocker)));
        gui.GuiTemplates.Add(GuiLocker.CreateTemplate());
        new GameObject("CurrencyManager").AddComponent<CurrencyManager>();
        Shop = new GameObject("ShopManager").AddComponent<ShopManager>();
        if (handlerTypes.Length > 0)
        {
            Shop.PurchaseHandlerTypes.Clear();
            foreach (var type in handlerTypes)
            {
                Shop.PurchaseHandlerTypes.Add(new SerializableType(type));
            }
        }

        Host = new GameObject("PaymentHost").AddComponent<PaymentHost>();
        Platform.Runner.Step();

        // Fetching a screen shows it again, so the lock is fetched once and watched from then on.
        Locker = GuiLocker.Get();
        Locker.Close();
    }

    public GuiLocker Locker { get; }

    public PlatformFixture Platform { get; } = new();

    public ShopManager Shop { get; }

    /// <summary>A component to run payments on.</summary>
    public PaymentHost Host { get; }

    public HeadlessRunner Runner => Platform.Runner;

    public bool Locked => Locker.gameObject.activeSelf;

    public void Dispose() => Platform.Dispose();
}

/// <summary>A plain component that hosts payment routines.</summary>
public sealed class PaymentHost : Behaviour
{
}
