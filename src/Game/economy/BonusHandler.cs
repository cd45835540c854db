using Tarvex.Manager.Currency;

namespace Tarvex.Manager.Shop;

/// <summary>Pays with the bonus currency, 0.3 seconds after the press.</summary>
public sealed class BonusHandler : CurrencyHandler<BonusHandler>
{
    public const int BonusCurrency_Index = CurrencyManager.BonusCurrencyIndex;

    protected override int CurrencyIndex => BonusCurrency_Index;

    protected override float Delay => 0.3f;
}
