using System.Runtime.InteropServices;

namespace Spider.Desktop;

/// <summary>
/// Keeps the C allocator from holding on to freed pictures while the game loads, without making it pay for
/// that in every frame after. glibc raises its threshold for handing large blocks straight back to the system
/// each time one is freed, so the decoded images of a start-up would end up in heaps that never shrink: a low
/// fixed threshold gives every such block back when it is freed. Once the table is up, the software
/// rasteriser's large per-frame blocks would then be mapped, zeroed and unmapped in every frame (more than
/// half the cost of a frame under llvmpipe), so the thresholds are raised for the rest of the run.
/// </summary>
/// <remarks>
/// While loading, blocks up to a card face with its mip chain (256 x 384 pixels, 512 KB) come from the heaps, which
/// keep a few megabytes free for the next: the card faces decoded at start-up reuse each other's memory. Mapped and
/// zeroed afresh, each cost 3 - 4 ms of a decoder's time: decoding the table's pictures took 500 - 750 ms of the
/// decoders' CPU that way, 150 ms this way. The screen-sized pictures still go straight back.
/// </remarks>
internal static partial class NativeMemory
{
    private const int TrimThreshold = -1, MmapThreshold = -3;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int param, int value);

    public static void ReturnLargeBlocks()
    {
        Set(MmapThreshold, 1024 * 1024);
        Set(TrimThreshold, 4 * 1024 * 1024);
    }

    /// <summary>After loading: large blocks stay with the allocator, for the frames to use again.</summary>
    public static void KeepFrameBlocks()
    {
        Set(MmapThreshold, 32 * 1024 * 1024);
        Set(TrimThreshold, 32 * 1024 * 1024);
    }

    private static void Set(int param, int value)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(param, value);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl, say): its allocator already does this.
        }
    }
}
