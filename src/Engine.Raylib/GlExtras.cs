using System.Runtime.InteropServices;

namespace SmashHeat.Engine.Raylib;

/// <summary>
/// The few OpenGL calls rlgl does not wrap (depth-only clears, front-face winding), taken
/// from the function pointers raylib's own loader filled in. Missing pointers make the
/// calls no-ops so a platform without them still draws.
/// </summary>
internal static unsafe class GlExtras
{
    public const uint DepthBufferBit = 0x00000100;
    public const uint Cw = 0x0900;
    public const uint Ccw = 0x0901;

    private static delegate* unmanaged<uint, void> _clear;
    private static delegate* unmanaged<uint, void> _frontFace;
    private static bool _loaded;

    /// <summary>Reads the pointers; call after the window (and its GL context) exists.</summary>
    public static void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib_cs.Raylib).Assembly, null);
            _clear = (delegate* unmanaged<uint, void>)Read(lib, "glad_glClear");
            _frontFace = (delegate* unmanaged<uint, void>)Read(lib, "glad_glFrontFace");
        }
        catch (DllNotFoundException)
        {
        }
    }

    public static bool canClearDepthOnly => _clear != null;

    public static bool canSetFrontFace => _frontFace != null;

    public static void ClearDepth()
    {
        if (_clear != null)
        {
            _clear(DepthBufferBit);
        }
    }

    public static void FrontFace(uint mode)
    {
        if (_frontFace != null)
        {
            _frontFace(mode);
        }
    }

    private static void* Read(IntPtr lib, string symbol) =>
        NativeLibrary.TryGetExport(lib, symbol, out var address) ? *(void**)address : null;
}
