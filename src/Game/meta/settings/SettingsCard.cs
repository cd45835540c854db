using SmashHeat.Engine.UI;

/// <summary>
/// What a settings screen is drawn on: a dim backdrop over the whole screen that takes the
/// clicks behind it, the card, its "Settings" title and its close button.
/// </summary>
public static class SettingsCard
{
    public readonly record struct Parts(Image Dim, Image Card, Button Close);

    public static Parts Create(Transform parent, Vector2 size, float dimAlpha, float titleY, float closeX)
    {
        var dim = UiBuilder.CreateImage("Dim", parent, null, new Color(0f, 0f, 0f, dimAlpha));
        dim.raycastTarget = true;
        dim.rectTransform.Stretch(-4000f, -4000f, -4000f, -4000f);

        var card = UiBuilder.CreatePanel("Card", parent, UiBuilder.Paper);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var title = UiBuilder.CreateText("Title", card.transform, Localization.Get("Settings"), 64, UiBuilder.Ink);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, titleY), new Vector2(600f, 110f));
        var close = UiBuilder.CreateIconButton("Close", card.transform, GeneratedSprites.Get("close"), UiBuilder.Muted);
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(closeX, -30f), new Vector2(120f, 120f));
        return new Parts(dim, card, close);
    }
}
