using System.Runtime.InteropServices;

namespace Spider.Desktop;

/// <summary>
/// What kind of thing a path names, asked of the system without opening it: opening a pipe waits for a writer,
/// and a device such as /dev/zero never ends.
/// </summary>
public static partial class RegularFile
{
    public enum Kind { Regular, Folder, Pipe, Device, Socket, Other }

    /// <summary>The kind of <paramref name="path"/> (links followed), or null where the system cannot say.</summary>
    public static Kind? KindOf(string path)
    {
        if (Directory.Exists(path)) return Kind.Folder;
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return Mode(path) is { } mode ? (mode & 0xF000) switch
            {
                0x8000 => Kind.Regular,
                0x4000 => Kind.Folder,
                0x1000 => Kind.Pipe,
                0x2000 or 0x6000 => Kind.Device,
                0xC000 => Kind.Socket,
                _ => Kind.Other,
            } : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    public static string Describe(Kind kind) => kind switch
    {
        Kind.Pipe => "a pipe",
        Kind.Device => "a device",
        Kind.Socket => "a socket",
        Kind.Folder => "a folder",
        _ => "not a plain file",
    };

    // statx's record has the same layout on every Linux architecture: the mode is the 16 bits at offset 28.
    private const int AtFdCwd = -100, StatxType = 1, StatxSize = 256, ModeOffset = 28;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    private static unsafe int? Mode(string path)
    {
        var buffer = stackalloc byte[StatxSize];
        if (Statx(AtFdCwd, path, 0, StatxType, buffer) != 0) return null;
        return *(ushort*)(buffer + ModeOffset);
    }
}
