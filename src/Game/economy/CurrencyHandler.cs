using System.Collections;
using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;

namespace Tarvex.Manager.Shop;

/// <summary>
/// Pays with one currency after a short wait: the currency manager takes the cost only when
/// the amount covers it, so a payment either takes the whole cost once or nothing.
/// </summary>
public abstract class CurrencyHandler<T> : PurchaseHandler<T>
    where T : CurrencyHandler<T>, new()
{
    /// <summary>Position of the paying currency in the currency list.</summary>
    protected abstract int CurrencyIndex { get; }

    /// <summary>Seconds before the payment is made.</summary>
    protected abstract float Delay { get; }

    public override Sprite? CurrencySprite => CurrencyManager.Instance.Elements[CurrencyIndex].BigIcon;

    public override IEnumerator Buy(int cost, Action<PurchaseResponse> callback)
    {
        Log.Info("Buying with " + GetType().Name);
        yield return new WaitForSeconds(Delay);
        callback(CurrencyManager.TrySpend(CurrencyIndex, cost) ? PurchaseResponse.OK : PurchaseResponse.NotEnoughMoney);
        yield return null;
    }
}
