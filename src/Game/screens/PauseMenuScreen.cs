/*
 * Builds the pause canvas in code and returns the GamePause that drives it. The buttons call
 * straight into that component, so it is created before they are wired. Dim and card both hang
 * under one root, which GamePause receives as its Menu.
 */
using SmashHeat.Engine.UI;

/// <summary>The pause menu over a heat: resume, the settings and quit to the main menu, on a dimmed screen that takes every press.</summary>
public static class PauseMenuScreen
{
    public const string CanvasName = "PauseCanvas";
    public const string RootName = "PauseMenu";

    /// <summary>Above the race screens and the garage, below the settings that open over it.</summary>
    public const int CanvasOrder = 90;

    public static GamePause Build()
    {
        var canvas = UiBuilder.CreateCanvas(CanvasName, CanvasOrder);
        var root = UiBuilder.CreateRect(RootName, canvas.transform);
        var dim = UiBuilder.CreateImage("Dim", root, null, ScreenStyle.Dim);
        dim.raycastTarget = true;
        // Negative insets push the dim 4000 units past each side of the root, so the edges stay
        // covered when the window is wider or taller than the layout.
        dim.rectTransform.Stretch(-4000f, -4000f, -4000f, -4000f);

        var card = ScreenStyle.Panel("Card", root, ScreenStyle.Night, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 900f));
        ScreenStyle.Label("Title", card.transform, ScreenStyle.T("Pause.Title", "PAUSED"), 96, ScreenStyle.Paper)
            .rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f), new Vector2(640f, 140f));

        // The component sits on the canvas rather than on the menu root, so switching the root off
        // leaves it active.
        var pause = canvas.gameObject.AddComponent<GamePause>();
        pause.Menu = root.gameObject;
        // The three buttons stand 190 apart (80, -110, -300) at a height of 150, leaving 40
        // between them.
        var resume = ScreenStyle.BigButton("Resume", card.transform, ScreenStyle.T("Pause.Resume", "RESUME"), ScreenStyle.Go, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(600f, 150f));
        resume.onClick.AddListener(pause.Resume);
        var settings = ScreenStyle.BigButton("Settings", card.transform, ScreenStyle.T("Pause.Settings", "SETTINGS"), ScreenStyle.Sky, new Vector2(0.5f, 0.5f), new Vector2(0f, -110f), new Vector2(600f, 150f));
        settings.onClick.AddListener(pause.ShowSettings);
        var quit = ScreenStyle.BigButton("Quit", card.transform, ScreenStyle.T("Pause.Quit", "QUIT TO MENU"), ScreenStyle.Hot, new Vector2(0.5f, 0.5f), new Vector2(0f, -300f), new Vector2(600f, 150f));
        quit.onClick.AddListener(pause.QuitToMenu);
        return pause;
    }
}
