namespace Tarvex.Manager.Shop;

/// <summary>
/// The answer of a payment. Handlers answer with one of the three shared instances only, so
/// callers may compare by reference.
/// </summary>
public sealed class PurchaseResponse
{
    public const string MSG_Success = "Success";

    public static readonly PurchaseResponse NotEnoughMoney = new(PurchaseResult.Error, "Not enough money");
    public static readonly PurchaseResponse OK = new(PurchaseResult.OK, MSG_Success);
    public static readonly PurchaseResponse CantShowVideo = new(PurchaseResult.Error, "Cant show video");

    private PurchaseResponse(PurchaseResult result, string message)
    {
        Result = result;
        Message = message;
    }

    public PurchaseResult Result { get; }

    public string Message { get; }
}
