namespace Tarvex.Manager.Shop;

/// <summary>How a payment ended.</summary>
public enum PurchaseResult
{
    OK = 0,
    Error = 1,
}
