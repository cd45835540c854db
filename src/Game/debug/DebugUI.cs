using Tarvex.Manager.Currency;

/// <summary>Two debug buttons: a pile of money, and a data send that does nothing here.</summary>
public sealed class DebugUI : Behaviour
{
    public const int MoneyGrant = 99999;

    public void GetMoney() => CurrencyManager.AddMoney(MoneyGrant);

    public void SendData()
    {
    }
}
