namespace SmashHeat.Engine;

/// <summary>
/// The renderers, cameras, lights and camera rigs that are live (enabled on an active
/// object), kept up to date by the components themselves so a frame never searches the scene.
/// </summary>
public static class RenderRegistry
{
    private static readonly List<Renderer> LiveRenderers = new(512);
    private static readonly List<Camera> LiveCameras = new(4);
    private static readonly List<Light> LiveLights = new(4);
    private static readonly List<VirtualCamera> LiveVirtualCameras = new(8);
    private static readonly List<CameraBrain> LiveBrains = new(2);

    static RenderRegistry() => StaticState.Register(Reset);

    public static IReadOnlyList<Renderer> renderers => LiveRenderers;

    /// <summary>Live cameras in the order they were enabled; the renderer sorts them by depth.</summary>
    public static IReadOnlyList<Camera> cameras => LiveCameras;

    public static IReadOnlyList<Light> lights => LiveLights;

    public static IReadOnlyList<VirtualCamera> virtualCameras => LiveVirtualCameras;

    public static IReadOnlyList<CameraBrain> brains => LiveBrains;

    internal static void Add(Renderer r)
    {
        if (r._registryIndex >= 0)
        {
            return;
        }

        r._registryIndex = LiveRenderers.Count;
        LiveRenderers.Add(r);
    }

    internal static void Remove(Renderer r)
    {
        var i = r._registryIndex;
        if (i < 0)
        {
            return;
        }

        // Swap with the last one so removal costs the same for 10 or 10,000 renderers.
        var last = LiveRenderers.Count - 1;
        if (i != last)
        {
            var moved = LiveRenderers[last];
            LiveRenderers[i] = moved;
            moved._registryIndex = i;
        }

        LiveRenderers.RemoveAt(last);
        r._registryIndex = -1;
    }

    internal static void Add(Camera c) => AddOnce(LiveCameras, c);

    internal static void Remove(Camera c) => LiveCameras.Remove(c);

    internal static void Add(Light l) => AddOnce(LiveLights, l);

    internal static void Remove(Light l) => LiveLights.Remove(l);

    internal static void Add(VirtualCamera v) => AddOnce(LiveVirtualCameras, v);

    internal static void Remove(VirtualCamera v) => LiveVirtualCameras.Remove(v);

    internal static void Add(CameraBrain b) => AddOnce(LiveBrains, b);

    internal static void Remove(CameraBrain b) => LiveBrains.Remove(b);

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }

    private static void Reset()
    {
        foreach (var r in LiveRenderers)
        {
            r._registryIndex = -1;
        }

        LiveRenderers.Clear();
        LiveCameras.Clear();
        LiveLights.Clear();
        LiveVirtualCameras.Clear();
        LiveBrains.Clear();
    }
}
