/*
 * Fills the catalogue that RichEventCatalog.Game creates on first use. Source makes a component
 * type findable by its class name; the calls chained after it store events and operations under
 * the pair of owner type and member name. Later, a listener's adapter is attached through the
 * stored add and remove lambdas, and a RichEventHandler calls an operation after its arguments are
 * checked. Names come from nameof, so renaming a member here also changes the name data must use.
 */
using Tarvex.Manager.ChestLottery;
using Tarvex.Manager.Currency;

namespace Tarvex.Utils.RichEvents;

/// <summary>
/// What data may bind in this game. A listener names one of these components and one of its
/// events; a handler one of these operations. Everything else is refused.
/// </summary>
public static class GameRichEvents
{
    /// <summary>
    /// The catalogue has overloads for events with zero, one or four parameters, class events with
    /// zero or three, and operations with zero or one; any other shape needs a new overload there
    /// first.
    /// </summary>
    public static void Register(RichEventCatalog catalog)
    {
        // The parameter type decides what a listener counts: HeatScored with 250 passes 250 as the
        // increment, while HeatFinished passes its place, converted to an int, as the compared
        // value with the default increment.
        catalog.Source<RaceEvents>()
            .Event<RaceEvents>(nameof(RaceEvents.NearMiss), static (s, h) => s.NearMiss += h, static (s, h) => s.NearMiss -= h)
            .Event<RaceEvents>(nameof(RaceEvents.PerfectPass), static (s, h) => s.PerfectPass += h, static (s, h) => s.PerfectPass -= h)
            .Event<RaceEvents>(nameof(RaceEvents.PlayerCrashed), static (s, h) => s.PlayerCrashed += h, static (s, h) => s.PlayerCrashed -= h)
            .Event<RaceEvents>(nameof(RaceEvents.CoinCollected), static (s, h) => s.CoinCollected += h, static (s, h) => s.CoinCollected -= h)
            .Event<RaceEvents, RacePlace>(nameof(RaceEvents.HeatFinished), static (s, h) => s.HeatFinished += h, static (s, h) => s.HeatFinished -= h)
            .Event<RaceEvents>(nameof(RaceEvents.HeatWon), static (s, h) => s.HeatWon += h, static (s, h) => s.HeatWon -= h)
            .Event<RaceEvents>(nameof(RaceEvents.LevelWon), static (s, h) => s.LevelWon += h, static (s, h) => s.LevelWon -= h)
            .Event<RaceEvents, int>(nameof(RaceEvents.HeatScored), static (s, h) => s.HeatScored += h, static (s, h) => s.HeatScored -= h);

        // With three parameters, the listener's own indexes choose which argument is compared and
        // which is the increment. The operation accepts exactly one int; null or a long is refused
        // before the call.
        catalog.Source<CurrencyManager>()
            .ClassEvent<CurrencyManager, CurrencyItem, int, int>(nameof(CurrencyManager.CurrencyChanged), static h => CurrencyManager.CurrencyChanged += h, static h => CurrencyManager.CurrencyChanged -= h)
            .Operation<CurrencyManager, int>(nameof(CurrencyManager.GetDailyBonusMoney), static (s, amount) => s.GetDailyBonusMoney(amount));

        catalog.Source<ChestLotteryManager>()
            .Operation<ChestLotteryManager, int>(nameof(ChestLotteryManager.GrantKeys), static (s, amount) => s.GrantKeys(amount));

        // These events belong to the class, so subscribing ignores the source component.
        catalog.Source<GarageMenu>()
            .ClassEvent<GarageMenu>(nameof(GarageMenu.OnPurchase), static h => GarageMenu.OnPurchase += h, static h => GarageMenu.OnPurchase -= h)
            .ClassEvent<GarageMenu>(nameof(GarageMenu.OnSelect), static h => GarageMenu.OnSelect += h, static h => GarageMenu.OnSelect -= h);

        // These entries cover each branch of RichEventAdapter.Raise; for BoolAction, true becomes
        // the compared value 0 and false becomes 1.
        catalog.Source<TestScriptWithActions>()
            .Event<TestScriptWithActions>(nameof(TestScriptWithActions.ParameterlessAction), static (s, h) => s.ParameterlessAction += h, static (s, h) => s.ParameterlessAction -= h)
            .Event<TestScriptWithActions, bool>(nameof(TestScriptWithActions.BoolAction), static (s, h) => s.BoolAction += h, static (s, h) => s.BoolAction -= h)
            .Event<TestScriptWithActions, int>(nameof(TestScriptWithActions.IntAction), static (s, h) => s.IntAction += h, static (s, h) => s.IntAction -= h)
            .Event<TestScriptWithActions, ReflectionTestEnum>(nameof(TestScriptWithActions.EnumAction), static (s, h) => s.EnumAction += h, static (s, h) => s.EnumAction -= h)
            .Event<TestScriptWithActions, ToIntableObject>(nameof(TestScriptWithActions.ToIntableObjectAction), static (s, h) => s.ToIntableObjectAction += h, static (s, h) => s.ToIntableObjectAction -= h)
            .Event<TestScriptWithActions, ToIntableObject, Transform, GameObject, int>(nameof(TestScriptWithActions.ComplexAction), static (s, h) => s.ComplexAction += h, static (s, h) => s.ComplexAction -= h)
            .Operation<TestScriptWithActions>(nameof(TestScriptWithActions.Raise_ParameterlessAction), static s => s.Raise_ParameterlessAction())
            .Operation<TestScriptWithActions, int>(nameof(TestScriptWithActions.Raise_IntAction), static (s, v) => s.Raise_IntAction(v))
            .Operation<TestScriptWithActions, bool>(nameof(TestScriptWithActions.Raise_BoolAction), static (s, v) => s.Raise_BoolAction(v));
    }
}
