using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace SmashHeat.Engine.Raylib;

/// <summary>
/// Linux's sound library prints a screen of its own errors when there is no sound card (as
/// under a virtual display); the game already says once that it plays silently. This hands
/// the library an error handler that drops those lines. Anywhere else it does nothing.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    private const string Library = "libasound.so.2";

    private static bool _installed;

    public static void Install()
    {
        if (_installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        _installed = true;
        try
        {
            snd_lib_error_set_handler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>)&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No sound library at all: nothing will print either.
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(IntPtr file, int line, IntPtr function, int error, IntPtr format)
    {
    }

    [DllImport(Library)]
    private static extern int snd_lib_error_set_handler(IntPtr handler);
}
