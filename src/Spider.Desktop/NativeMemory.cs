using System.Runtime.InteropServices;

namespace Spider.Desktop;

/// <summary>
/// Keeps the C allocator from holding on to freed pictures. glibc raises its threshold for handing large
/// blocks straight back to the system each time one is freed, so the decoded images of a start-up end up in
/// heaps that never shrink; a fixed threshold gives every such block back when it is freed.
/// </summary>
internal static partial class NativeMemory
{
    private const int MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    public static void ReturnLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, 128 * 1024);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): its allocator already does this.
        }
    }
}
