/*
 * Builds the daily bonus popup in code and wraps the builder in a Prefab named after its root. The
 * lambda makes the canvas, the dim, the card and its contents first, then adds DailyBonusGui to
 * the canvas object and hands it the close button and the message label. That same canvas object
 * is returned.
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
        var canvas = UiBuilder.CreateCanvas(RootName, SortingOrder);
        var root = canvas.transform;
        var dim = UiBuilder.CreateImage("Dim", root, null, ScreenStyle.Dim);
        // Takes pointer hits, so clicks beside the card stop here; the -4000 insets below carry
        // the dim far past the canvas edges.
        dim.raycastTarget = true;
        dim.rectTransform.Stretch(-4000f, -4000f, -4000f, -4000f);

        var card = ScreenStyle.Panel("Card", root, ScreenStyle.Night, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1000f));
        card.raycastTarget = true;
        var title = ScreenStyle.Label("Title", card.transform, ScreenStyle.T("DailyBonus.Title", "DAILY BONUS"), 80, ScreenStyle.Gold, outline: 5f);
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -50f), new Vector2(800f, 120f));
        ScreenStyle.Icon("Gift", card.transform, "gift", Color.white, new Vector2(0.5f, 1f), new Vector2(0f, -200f), new Vector2(260f, 260f));
        // Starts empty: the wording has to come through gui.Message, and it wraps within 800
        // units.
        var message = ScreenStyle.Label("Message", card.transform, "", 52, ScreenStyle.Paper, outline: 3f);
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
