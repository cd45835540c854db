/*
 * Describes the daily bonus card as a prefab whose factory builds a modal card, adds the gift,
 * message and button, and hands the last two to a DailyBonusGui on the card's canvas.
 */
using SmashHeat.Engine.UI;
using Tarvex.Manager.DailyBonus;

/// <summary>The daily bonus card's template: a gift, the message (what today paid, or when the next bonus comes) and a button to close it.</summary>
public static class DailyBonusScreen
{
    public const string RootName = "DailyBonusGui";
    public const int SortingOrder = 42;

    public static Prefab CreateTemplate() => new(RootName, () =>
    {
        var (canvas, card) = ModalCard.Build(RootName, SortingOrder, ScreenStyle.T("DailyBonus.Title", "DAILY BONUS"), Vector2.Zero, new Vector2(900f, 1000f));
        ScreenStyle.Icon("Gift", card.transform, "gift", Color.white, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(260f, 260f));
        // The text starts empty because it differs from one showing to the next; the gui holds
        // this label through its Message field.
        var message = ScreenStyle.Label("Message", card.transform, "", 52, ScreenStyle.Paper, outline: 3f);
        // Wrapping keeps a long message within the 800-wide label by breaking it into lines.
        message.horizontalOverflow = HorizontalWrapMode.Wrap;
        message.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -500f), new Vector2(800f, 260f));
        var close = ScreenStyle.BigButton("Collect", card.transform, ScreenStyle.T("DailyBonus.Ok", "OK"), ScreenStyle.Go, new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(520f, 150f), 60);

        var gui = canvas.gameObject.AddComponent<DailyBonusGui>();
        gui._dontDestroyOnClose = true;
        gui.CloseButtons = new[] { close };
        gui.Message = message;
        return canvas.gameObject;
    });
}
