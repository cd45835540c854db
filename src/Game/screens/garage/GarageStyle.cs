using SmashHeat.Engine.UI;

/// <summary>
/// The garage screen's look: a deep blue sheet at the bottom, bright tabs and big shaded
/// buttons (green to buy, blue to choose, gold to upgrade), prices beside their currency's
/// icon, and the helpers that build those pieces on the portrait canvas.
/// </summary>
public static class GarageStyle
{
    public static readonly Color Sheet = new(0.07f, 0.09f, 0.16f, 0.94f);
    public static readonly Color Well = new(0.12f, 0.15f, 0.24f, 1f);
    public static readonly Color Tab = new(0.11f, 0.14f, 0.23f, 0.96f);
    public static readonly Color TabLit = Color.FromHex("#2F80ED");
    public static readonly Color Buy = Color.FromHex("#22C55E");
    public static readonly Color Choose = Color.FromHex("#2F80ED");
    public static readonly Color Chosen = new(0.24f, 0.3f, 0.42f, 1f);
    public static readonly Color Upgrade = Color.FromHex("#FFC62E");
    public static readonly Color BarTrack = new(0.04f, 0.05f, 0.09f, 1f);
    public static readonly Color BarMax = new(0.3f, 0.35f, 0.48f, 1f);
    public static readonly Color BarNext = Color.FromHex("#22C55E");
    public static readonly Color BarNow = Color.FromHex("#FFC62E");

    /// <summary>A big shaded button with a title line and, below it, a price line of an icon and a number.</summary>
    public static PriceButton PriceButton(string name, Transform parent, string title, Color colour, Vector2 anchor, Vector2 position, Vector2 size, Color? ink = null)
    {
        var button = ScreenStyle.BigButton(name, parent, "", colour, anchor, position, size);
        var text = ink ?? ScreenStyle.Paper;
        var label = ScreenStyle.LabelOf(button);
        label.text = title;
        label.color = text;
        label.fontSize = 54;
        label.resizeTextForBestFit = false;
        label.rectTransform.Stretch(20f, size.Y * 0.5f, 20f, 8f);

        var row = UiBuilder.CreateRect("Price", button.transform, stretch: false);
        row.Place(new Vector2(0.5f, 0f), new Vector2(0f, size.Y * 0.07f), new Vector2(size.X - 40f, size.Y * 0.42f));
        var coin = ScreenStyle.Icon("Coin", row, "coin", Color.white, new Vector2(0.5f, 0.5f), new Vector2(-95f, 0f), new Vector2(58f, 58f));
        var video = ScreenStyle.Icon("Video", row, "ad", text, new Vector2(0.5f, 0.5f), new Vector2(-95f, 0f), new Vector2(58f, 58f));
        var cost = ScreenStyle.Label("Cost", row, "", 50, text, TextAnchor.MiddleLeft, outline: 0f);
        cost.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-65f + (size.X - 180f) * 0.5f, 0f), new Vector2(size.X - 180f, 60f));
        FitWidth(cost, 50);
        video.gameObject.SetActive(false);
        return new PriceButton(button, label, cost, coin.gameObject, video.gameObject);
    }

    /// <summary>Lets a label shrink to fit its box (German words run long), never above <paramref name="size"/>.</summary>
    public static Text FitWidth(Text label, int size)
    {
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.resizeTextForBestFit = true;
        label.resizeTextMaxSize = size;
        label.resizeTextMinSize = size / 2;
        return label;
    }

    /// <summary>A big shaded button with one centred label.</summary>
    public static Button LabelButton(string name, Transform parent, string label, Color colour, Vector2 anchor, Vector2 position, Vector2 size, out Text text)
    {
        var button = ScreenStyle.BigButton(name, parent, label, colour, anchor, position, size, 58);
        text = ScreenStyle.LabelOf(button);
        return button;
    }

    /// <summary>A round dark button with a white icon.</summary>
    public static Button RoundButton(string name, Transform parent, string icon, Vector2 anchor, Vector2 position, float size, Color? colour = null)
    {
        var button = UiBuilder.CreateIconButton(name, parent, GeneratedSprites.Get(icon), colour ?? new Color(0.08f, 0.1f, 0.16f, 0.82f));
        button.rectTransform.Place(anchor, position, new Vector2(size, size));
        return button;
    }

    /// <summary>An image drawn only over part of its width: a bar of the stat panel.</summary>
    public static Image Bar(string name, Transform parent, Color colour)
    {
        var bar = UiBuilder.CreateImage(name, parent, GeneratedSprites.Get("white"), colour);
        bar.type = ImageType.Filled;
        bar.fillMethod = FillMethod.Horizontal;
        bar.raycastTarget = false;
        bar.rectTransform.Stretch(6f, 6f, 6f, 6f);
        return bar;
    }
}

/// <summary>The parts of a button built by <see cref="GarageStyle.PriceButton"/>.</summary>
public sealed record PriceButton(Button Button, Text Title, Text Cost, GameObject Coin, GameObject Video)
{
    public GameObject Root => Button.gameObject;
}
