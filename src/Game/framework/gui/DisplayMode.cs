namespace Tarvex.Manager.Gui;

/// <summary>How a screen is laid out: dialogs have a canvas of their own, the others live in an enclosing canvas.</summary>
public enum DisplayMode
{
    Persistent = 0,
    Screen = 1,
    Dialog = 2,
    DialogAndCloseOthers = 3,
}
