namespace SmashHeat.Engine;

/// <summary>
/// An off-screen picture a <see cref="Camera"/> can draw into (picture-in-picture windows,
/// mirrors). The window backend creates the GPU side on first use; UI code shows it.
/// </summary>
public sealed class RenderTexture : Object
{
    public RenderTexture(int width, int height, int depth = 24)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A render texture needs a positive size, not {width}x{height}.");
        }

        this.width = width;
        this.height = height;
        this.depth = depth;
        name = "RenderTexture";
    }

    public int width { get; }

    public int height { get; }

    /// <summary>Bits of the depth buffer; kept for callers, the backend always gives one.</summary>
    public int depth { get; }

    /// <summary>The backend's handle for the GPU texture; null until a camera has drawn into it.</summary>
    public object? gpuHandle { get; set; }

    /// <summary>True once the backend created the GPU texture.</summary>
    public bool isCreated => gpuHandle is not null;

    /// <summary>Frame number of the last time a camera drew into it; -1 for never.</summary>
    public int lastRenderedFrame { get; set; } = -1;

    /// <summary>Set by <see cref="Release"/> until the backend has freed the GPU side.</summary>
    public bool releasePending { get; set; }

    /// <summary>Frees the GPU side; it is made again if a camera draws into the texture later.</summary>
    public void Release() => releasePending = true;
}
