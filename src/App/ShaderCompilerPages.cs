using System.Runtime.InteropServices;

namespace SmashHeat.App;

/// <summary>
/// The software GL compiles its shaders with LLVM, whose code is ~50 MB of the process once
/// the start has compiled them; a race barely runs it again. Its code pages are read-only
/// views of the library file, so they can be let go: the file stays in the system's cache and
/// a later shader compile maps back in only the pages it runs. Shaders compile when something
/// new is first drawn (the menu, then the race), so the pages are let go a second after the
/// start and again every three seconds, on a worker: a frame never waits for it. Linux only.
/// </summary>
public sealed class ShaderCompilerPages : EngineSystem
{
    private const int MadvDontNeed = 4;
    private const string Library = "/libLLVM";
    private const long EveryMilliseconds = 3000;
    private static int _running;
    private long _next = Environment.TickCount64 + 1000;

    public static void Install()
    {
        if (OperatingSystem.IsLinux())
        {
            EngineLoop.AddSystem(new ShaderCompilerPages());
        }
    }

    public override void EndOfFrame()
    {
        var now = Environment.TickCount64;
        if (now < _next || Interlocked.CompareExchange(ref _running, 1, 0) != 0)
        {
            return;
        }

        _next = now + EveryMilliseconds;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                Release();
            }
            finally
            {
                Volatile.Write(ref _running, 0);
            }
        }, null);
    }

    private static void Release()
    {
        foreach (var (start, length) in CleanCodeMappings(File.ReadLines("/proc/self/smaps")))
        {
            // A refusal only leaves the pages resident.
            _ = madvise((nint)start, (nuint)length, MadvDontNeed);
        }
    }

    /// <summary>
    /// The library's executable mappings this process never wrote to (a written page would lose
    /// its changes), read from an smaps listing.
    /// </summary>
    public static List<(ulong start, ulong length)> CleanCodeMappings(IEnumerable<string> smaps)
    {
        var found = new List<(ulong, ulong)>();
        (ulong start, ulong length)? current = null;
        var clean = false;
        foreach (var line in smaps)
        {
            if (IsMappingHeader(line, out var start, out var end, out var code))
            {
                Keep();
                current = code ? (start, end - start) : null;
                clean = true;
                continue;
            }

            if (current is not null && (line.StartsWith("Private_Dirty:", StringComparison.Ordinal)
                || line.StartsWith("Anonymous:", StringComparison.Ordinal)))
            {
                clean &= line.AsSpan(line.IndexOf(':') + 1).Trim().StartsWith("0 ", StringComparison.Ordinal);
            }
        }

        Keep();
        return found;

        void Keep()
        {
            if (current is { } c && clean)
            {
                found.Add(c);
            }
        }
    }

    private static bool IsMappingHeader(string line, out ulong start, out ulong end, out bool code)
    {
        start = end = 0;
        code = false;
        var dash = line.IndexOf('-');
        var space = line.IndexOf(' ');
        if (dash <= 0 || space <= dash
            || !ulong.TryParse(line.AsSpan(0, dash), System.Globalization.NumberStyles.HexNumber, null, out start)
            || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), System.Globalization.NumberStyles.HexNumber, null, out end))
        {
            return false;
        }

        code = line.AsSpan(space + 1).StartsWith("r-xp", StringComparison.Ordinal)
            && line.Contains(Library, StringComparison.Ordinal);
        return true;
    }

    [DllImport("libc")]
    private static extern int madvise(nint address, nuint length, int advice);
}
