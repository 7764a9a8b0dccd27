using System.Runtime.InteropServices;

namespace Spider.Desktop;

/// <summary>Which OpenGL the window got: Mesa's software rasterisers keep the back buffer's pixels after presenting.</summary>
internal static partial class SoftwareGl
{
    private const uint Renderer = 0x1F01;
    private static bool? _keeps;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GetString(uint name);

    /// <summary>On the main thread, with the window open.</summary>
    public static bool KeepsBackBuffer => _keeps ??= Look();

    private static bool Look()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var name = Marshal.PtrToStringAnsi(GetString(Renderer)) ?? "";
            return name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }
}
