using SmashHeat.Engine.UI;

namespace Tarvex.Manager.Gui;

/// <summary>
/// The full-screen input lock shown while a purchase, a random unlock or a chest opening is
/// in progress: <c>GuiLocker.Get().Show()</c> locks, <c>GuiLocker.Get().Close()</c> unlocks
/// (an on/off switch, not a counter). Its template must keep its instance.
/// </summary>
public sealed class GuiLocker : GuiControllerBase<GuiLocker>
{
    /// <summary>Canvas order of the lock: above the screens, below an open drop-down list.</summary>
    public const int SortingOrder = 5000;

    public override void Dispose()
    {
    }

    /// <summary>
    /// The standard lock template: a canvas above every screen holding one faint
    /// full-screen image that takes every press, kept across closes.
    /// </summary>
    public static Prefab CreateTemplate(string name = "GuiLocker") => new(name, () =>
    {
        var canvas = UiBuilder.CreateCanvas(name, SortingOrder);
        var blocker = UiBuilder.CreateInputBlocker("Blocker", canvas.transform);
        blocker.color = new Color(0f, 0f, 0f, 0.2f);
        var locker = canvas.gameObject.AddComponent<GuiLocker>();
        locker._dontDestroyOnClose = true;
        return canvas.gameObject;
    });
}
