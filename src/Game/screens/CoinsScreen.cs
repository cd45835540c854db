/*
 * Builds the coins overlay under the canvas: a dimmed backdrop, a ring of small coins around a big
 * one, the amount and its caption. Build wires the amount, the ring and the big coin into a
 * CoinsDisplay, hides the root and binds the display to the director.
 */
using SmashHeat.Engine.UI;

/// <summary>The coins display between heats (the race director's coins wrapper): the heat's money paid into the wallet, shown while the director pays it.</summary>
public static class CoinsScreen
{
    public const string RootName = "CoinsWrapper";

    public static RectTransform Build(Transform canvas, LevelManager director)
    {
        var root = UiBuilder.CreateRect(RootName, canvas);
        var dim = UiBuilder.CreateImage("Dim", root, null, ScreenStyle.Dim);
        dim.raycastTarget = true;
        // Negative insets push the dim far past the root's edges, so no border of the scene is
        // left undimmed.
        dim.rectTransform.Stretch(-4000f, -4000f, -4000f, -4000f);

        var spinner = ScreenStyle.Box("Ring", root, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(10f, 10f));
        for (var i = 0; i < 8; i++)
        {
            // Eight coins stand 45 degrees apart on a circle of radius 260: coin 0 at (260, 0),
            // coin 2 at about (0, 260).
            var angle = i * MathF.PI / 4f;
            ScreenStyle.Icon("Coin" + i, spinner, "coin", Color.white, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(angle) * 260f, MathF.Sin(angle) * 260f), new Vector2(90f, 90f));
        }

        var bigCoin = ScreenStyle.Icon("BigCoin", root, "coin", Color.white, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(300f, 300f));
        var amount = ScreenStyle.Label("Amount", root, "+0", 140, ScreenStyle.Gold, outline: 7f);
        amount.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -250f), new Vector2(900f, 180f));
        var caption = ScreenStyle.Label("Caption", root, ScreenStyle.T("CoinsEarned", "COINS EARNED"), 60, ScreenStyle.Paper, outline: 4f);
        caption.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -400f), new Vector2(900f, 100f));

        var display = root.gameObject.AddComponent<CoinsDisplay>();
        display.Amount = amount;
        display.Spinner = spinner;
        display.Source = bigCoin.rectTransform;
        root.gameObject.SetActive(false);
        // Bind is a direct call, so it runs although the root is already inactive; the display's
        // three fields must be set before it.
        display.Bind(director);
        return root;
    }
}
