using SmashHeat.Engine.UI;

/// <summary>A screen of its own over the menu: a canvas, a dim that takes every press around the card, and the card with its title.</summary>
public static class ModalCard
{
    public static (Canvas Canvas, Image Card) Build(string name, int sortingOrder, string title, Vector2 position, Vector2 size)
    {
        var canvas = UiBuilder.CreateCanvas(name, sortingOrder);
        var dim = UiBuilder.CreateImage("Dim", canvas.transform, null, ScreenStyle.Dim);
        dim.raycastTarget = true;
        dim.rectTransform.Stretch(-4000f, -4000f, -4000f, -4000f);

        var card = ScreenStyle.Panel("Card", canvas.transform, ScreenStyle.Night, new Vector2(0.5f, 0.5f), position, size);
        card.raycastTarget = true;
        ScreenStyle.Label("Title", card.transform, title, 84, ScreenStyle.Gold, outline: 5f)
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(800f, 120f));
        return (canvas, card);
    }

    /// <summary>The round close button in the card's top right corner.</summary>
    public static Button CloseButton(Image card)
    {
        var close = UiBuilder.CreateIconButton("Close", card.transform, GeneratedSprites.Get("close"), ScreenStyle.Muted);
        close.rectTransform.Place(new Vector2(1f, 1f), new Vector2(-30f, -30f), new Vector2(110f, 110f));
        return close;
    }
}
