namespace SmashHeat.Engine;

/// <summary>What a camera's picture starts from before the scene is drawn.</summary>
public enum CameraClearFlags
{
    /// <summary>The gradient sky of <see cref="RenderSettings"/>.</summary>
    Skybox,

    /// <summary>The camera's <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Keep the colours underneath, clear only depth (overlay cameras).</summary>
    Depth,

    /// <summary>Clear nothing.</summary>
    Nothing,
}
