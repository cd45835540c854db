using SmashHeat.Engine.UI;

/// <summary>
/// Root canvases of the platform stand-ins (advertisements, strips, dialogs, haptic pulse).
/// They stay across scene loads, like the services they stand in for, and draw above the game.
/// </summary>
public static class PlatformCanvas
{
    public const int StripOrder = 4000;
    public const int OverlayOrder = 5000;
    public const int PulseOrder = 6000;

    /// <summary>A root screen canvas kept across scene loads.</summary>
    public static Canvas Create(string name, int sortingOrder)
    {
        var canvas = UiBuilder.CreateCanvas(name, sortingOrder);
        Object.DontDestroyOnLoad(canvas.gameObject);
        return canvas;
    }

    /// <summary>A darkened backdrop over the whole screen that takes every press, so nothing below reacts.</summary>
    public static Image CreateBackdrop(Transform parent, float alpha = 0.85f)
    {
        var backdrop = UiBuilder.CreateImage("Backdrop", parent, null, new Color(0.04f, 0.05f, 0.08f, alpha));
        backdrop.raycastTarget = true;
        backdrop.rectTransform.Stretch(-4000f, -4000f, -4000f, -4000f);
        return backdrop;
    }
}
