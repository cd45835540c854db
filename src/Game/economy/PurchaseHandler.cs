using System.Collections;
using SmashHeat.Engine.UI;
using Tarvex.Manager.Gui;

namespace Tarvex.Manager.Shop;

/// <summary>
/// One way of paying: takes a cost and answers, over several frames, with a shared
/// <see cref="PurchaseResponse"/>. A handler runs one payment at a time, so a second press
/// while a payment runs never charges twice.
/// </summary>
public abstract class PurchaseHandler
{
    [NonSerialized] private bool _paying;

    /// <summary>True from the start of <see cref="BuyAndLockScreen"/> until its payment has answered and ended.</summary>
    public bool IsPaying => _paying;

    /// <summary>Pays <paramref name="cost"/>; <paramref name="callback"/> gets the response once.</summary>
    public abstract IEnumerator Buy(int cost, Action<PurchaseResponse> callback);

    /// <summary>The icon shown next to a price paid this way.</summary>
    public abstract Sprite? CurrencySprite { get; }

    /// <summary>
    /// Locks the whole screen, runs <see cref="Buy"/> to its end and unlocks. A call while this
    /// handler's previous payment still runs is refused with a warning and no callback.
    /// </summary>
    public IEnumerator BuyAndLockScreen(int cost, Action<PurchaseResponse> callback)
    {
        if (_paying)
        {
            Log.Warning("A payment with " + GetType().Name + " is already in progress");
            yield break;
        }

        _paying = true;
        GuiLocker.Get().Show();
        yield return Buy(cost, callback);
        _paying = false;
        GuiLocker.Get().Close();
    }
}
