/*
 * Builds the two strips as object trees, each on its own canvas at the same strip order, and hands
 * back the canvas object. Nothing is kept here: Saffrix holds the returned object, switches it on
 * and off with SetActive, and asks for a new one only when it has none or the old one was
 * destroyed. Label texts are looked up during the build, so a strip shown again keeps the text it
 * was built with.
 */
using SmashHeat.Engine.UI;

/// <summary>
/// The banner (a strip along the bottom of the screen) and the cross-promotion widget (a
/// small strip at the top left). Neither catches the pointer, so the game under them plays on.
/// </summary>
public static class SaffrixStrips
{
    public static GameObject CreateBanner()
    {
        using (BuildScope.Open())
        {
            var canvas = PlatformCanvas.Create("SaffrixBanner", PlatformCanvas.StripOrder);
            var strip = UiBuilder.CreateImage("Strip", canvas.transform, GeneratedSprites.Get("white"), new Color(0.1f, 0.11f, 0.14f, 0.92f));
            strip.raycastTarget = false;
            // Anchored to both bottom corners, so the width follows the canvas; the zero in
            // sizeDelta adds nothing to it, and 110 is the height.
            strip.rectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
            // With the pivot on the lower edge, the height grows upwards from the screen's bottom;
            // a centred pivot would push half the strip off it.
            strip.rectTransform.pivot = new Vector2(0.5f, 0f);
            strip.rectTransform.sizeDelta = new Vector2(0f, 110f);
            strip.rectTransform.anchoredPosition = Vector2.Zero;
            var badge = UiBuilder.CreateImage("Badge", strip.transform, GeneratedSprites.Get("ad"), UiBuilder.Muted);
            badge.raycastTarget = false;
            badge.preserveAspect = true;
            badge.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(80f, 80f));
            // The left inset of 120 clears the badge, which starts at 20 and is 80 wide, leaving a
            // gap of 20.
            var label = UiBuilder.CreateText("Label", strip.transform, Localization.Get("Saffrix.Banner"), 36, UiBuilder.Paper);
            label.rectTransform.Stretch(120f, 0f, 20f, 0f);
            return canvas.gameObject;
        }
    }

    public static GameObject CreateCrossPromo()
    {
        using (BuildScope.Open())
        {
            var canvas = PlatformCanvas.Create("SaffrixCrossPromo", PlatformCanvas.StripOrder);
            var strip = UiBuilder.CreateImage("Strip", canvas.transform, GeneratedSprites.Get("pill"), new Color(1f, 0.55f, 0.1f, 0.95f));
            strip.raycastTarget = false;
            // Offsets count from the top left corner with y upwards, so -24 moves the strip down
            // into the screen.
            strip.rectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(330f, 96f));
            var icon = UiBuilder.CreateImage("Icon", strip.transform, GeneratedSprites.Get("gift"), UiBuilder.Paper);
            icon.raycastTarget = false;
            icon.preserveAspect = true;
            icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(70f, 70f));
            var label = UiBuilder.CreateText("Label", strip.transform, Localization.Get("Saffrix.CrossPromo"), 34, UiBuilder.Paper);
            label.fontStyle = FontStyle.Bold;
            label.rectTransform.Stretch(96f, 0f, 16f, 0f);
            return canvas.gameObject;
        }
    }
}
