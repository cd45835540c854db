namespace SmashHeat.Engine.Raylib;

/// <summary>Whether the window multisamples its edges.</summary>
public enum MsaaMode
{
    /// <summary>On with a graphics card, off when the frames are drawn in software.</summary>
    Auto,
    On,
    Off,
}
