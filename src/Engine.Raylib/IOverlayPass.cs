namespace SmashHeat.Engine.Raylib;

/// <summary>
/// 2D drawing on top of the 3D picture (the UI, debug text). The renderer calls every
/// registered pass in registration order after all cameras have drawn, in window pixels
/// with the origin at the top left.
/// </summary>
public interface IOverlayPass
{
    void Draw();
}
