using System.Runtime.InteropServices;

namespace Spider.Solver;

/// <summary>Asks the system to back a block of memory with large pages, where it can; a hint, never needed.</summary>
internal static partial class LargePages
{
    private const int AdviseHugePage = 14;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    public static void Ask(nint block, nuint length)
    {
        if (_unavailable) return;
        try
        {
            _ = Advise(block, length, AdviseHugePage);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Advise(nint address, nuint length, int advice);
}
