namespace SmashHeat.Engine;

/// <summary>Draws the scene once per frame; the window backend implements it, headless runs have none.</summary>
public interface IFrameRenderer
{
    void Render();
}
