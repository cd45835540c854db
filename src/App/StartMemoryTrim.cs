using System.Runtime;

namespace SmashHeat.App;

/// <summary>
/// Gives back, once, what the start only borrowed: the painted atlas's buffers, font bitmaps
/// and content readers leave tens of megabytes of large-object garbage that an ordinary
/// collection never compacts, so the window would hold it for the whole session. Runs a few
/// frames after the first, when the menu's textures are on the GPU; one collection of a few
/// milliseconds, before any race. The C heap is trimmed with it.
/// </summary>
public sealed class StartMemoryTrim : EngineSystem
{
    private const int AfterFrames = 3;
    private int _frames;

    public static void Install() => EngineLoop.AddSystem(new StartMemoryTrim());

    public override void EndOfFrame()
    {
        if (++_frames != AfterFrames)
        {
            return;
        }

        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        TrimNativeHeap();
    }

    /// <summary>
    /// The software GL's start-up (shader compiles, texture uploads) frees its buffers into the C
    /// heap, which keeps the pages; glibc can hand the free ones back. Other C libraries lack the call.
    /// </summary>
    private static void TrimNativeHeap()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Not glibc: nothing to give back this way.
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int malloc_trim(nuint pad);
}
