using SmashHeat.Engine.UI;

/// <summary>
/// The banner (a strip along the bottom of the screen) and the cross-promotion widget. Neither
/// catches the pointer, so the game under them plays on.
/// </summary>
public static class SaffrixStrips
{
    public const string BannerStripName = "Strip";

    public static GameObject CreateBanner()
    {
        using (BuildScope.Open())
        {
            var canvas = PlatformCanvas.Create("SaffrixBanner", PlatformCanvas.StripOrder);
            var strip = UiBuilder.CreateImage(BannerStripName, canvas.transform, GeneratedSprites.Get("white"), new Color(0.1f, 0.11f, 0.14f, 0.92f));
            strip.raycastTarget = false;
            strip.rectTransform.SetAnchors(new Vector2(0f, 0f), new Vector2(1f, 0f));
            strip.rectTransform.pivot = new Vector2(0.5f, 0f);
            strip.rectTransform.sizeDelta = new Vector2(0f, 110f);
            strip.rectTransform.anchoredPosition = Vector2.Zero;
            var badge = UiBuilder.CreateImage("Badge", strip.transform, GeneratedSprites.Get("ad"), UiBuilder.Muted);
            badge.raycastTarget = false;
            badge.preserveAspect = true;
            badge.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(80f, 80f));
            var label = UiBuilder.CreateText("Label", strip.transform, Localization.Get("Saffrix.Banner"), 36, UiBuilder.Paper);
            label.rectTransform.Stretch(120f, 0f, 20f, 0f);
            return canvas.gameObject;
        }
    }

    /// <summary>
    /// The cross-promotion widget: the desktop stand-in has no other games to promote, so the
    /// widget is there (shown and hidden as the game asks) but draws nothing and takes no
    /// presses; a "More games" button that did nothing read as a fault.
    /// </summary>
    public static GameObject CreateCrossPromo()
    {
        using (BuildScope.Open())
        {
            return PlatformCanvas.Create("SaffrixCrossPromo", PlatformCanvas.StripOrder).gameObject;
        }
    }
}
