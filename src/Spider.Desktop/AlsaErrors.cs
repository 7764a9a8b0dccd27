using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Spider.Desktop;

/// <summary>
/// The ALSA library prints a dozen lines to stderr when there is no sound card; the game says it once in
/// its own words instead.
/// </summary>
internal static unsafe class AlsaErrors
{
    public static void Silence()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var set)) return;
        delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler = &Ignore;
        ((delegate* unmanaged[Cdecl]<nint, int>)set)((nint)handler);
    }

    // The real handler is variadic; the extra arguments are simply not read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int err, nint fmt) { }
}
