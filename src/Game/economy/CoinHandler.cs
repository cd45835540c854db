using Tarvex.Manager.Currency;

namespace Tarvex.Manager.Shop;

/// <summary>Pays with money, three seconds after the press.</summary>
public sealed class CoinHandler : CurrencyHandler<CoinHandler>
{
    protected override int CurrencyIndex => CurrencyManager.MoneyIndex;

    protected override float Delay => 3f;
}
