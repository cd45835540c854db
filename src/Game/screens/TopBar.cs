using SmashHeat.Engine.UI;
using Tarvex.Manager.Currency;

/// <summary>The wallet at the top of the menu and the result screen; the settings button sits on its right.</summary>
public static class TopBar
{
    public const string RootName = "TopBar";
    public const string WalletName = "Wallet";

    public static RectTransform Build(Transform canvas)
    {
        var root = UiBuilder.CreateRect(RootName, canvas);
        var wallet = ScreenStyle.Panel(WalletName, root, ScreenStyle.Shade, new Vector2(0f, 1f), new Vector2(40f, -290f), new Vector2(380f, 120f), "pill");
        wallet.gameObject.AddComponent<UIVisibilityListener>().ActiveAt = GameState.MainMenu | GameState.GameFinished;
        var money = CurrencyPanel.Create(wallet.transform, CurrencyManager.MoneyIndex, fontSize: 60);
        money.GetComponent<RectTransform>()!.Stretch(14f, 5f, 20f, 5f);
        if (money.Text is not null)
        {
            money.Text.gameObject.AddComponent<Outline>().effectDistance = new Vector2(2f, -2f);
        }

        return root;
    }
}
