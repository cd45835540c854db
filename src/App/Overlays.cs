using SmashHeat.App.Scenes;
using SmashHeat.Engine.Raylib;
using SmashHeat.Engine.Raylib.Ui;

namespace SmashHeat.App;

/// <summary>The 2D passes drawn over the 3D picture, in this order: one line per pass.</summary>
public static class Overlays
{
    /// <summary>Adds the passes; returns the UI's, which the start asks to prepare ahead.</summary>
    public static UiOverlayPass RegisterAll(RaylibRenderer renderer)
    {
        var ui = new UiOverlayPass(renderer);
        renderer.AddOverlayPass(new SceneOverlayPass());
        renderer.AddOverlayPass(ui);
        return ui;
    }
}
