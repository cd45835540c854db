using SmashHeat.App.Scenes;
using SmashHeat.Engine.Raylib;

namespace SmashHeat.App;

/// <summary>The 2D passes drawn over the 3D picture, in this order: one line per pass.</summary>
public static class Overlays
{
    public static void RegisterAll(RaylibRenderer renderer)
    {
        renderer.AddOverlayPass(new SceneOverlayPass());
        renderer.AddOverlayPass(new SmashHeat.Engine.Raylib.Ui.UiOverlayPass(renderer));
    }
}
