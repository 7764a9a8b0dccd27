using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Spider.Platform;

namespace Spider.Desktop;

/// <summary>
/// Waits, between frames of a game at rest, for the window's next event or for the time the next frame is due,
/// whichever comes first. raylib can block until an event arrives; to end that wait at a given time (or when a
/// worker wakes the engine) this posts the window library's empty event, a function raylib's library holds but
/// does not export, found by name in the library's symbol table. Where it is not found, the window is polled a
/// few times a frame instead, which still costs next to nothing.
/// </summary>
internal sealed unsafe class FrameWaiter : IDisposable
{
    /// <summary>Seconds after which a picture is drawn again when the window cannot say it was uncovered.</summary>
    public const double UnseenRedraw = 1.0;
    private const int PollMs = 4;
    private const double LongestTimer = 3600;

    private static delegate* unmanaged[Cdecl]<void> _postEmptyEvent;
    private static bool _looked;

    private readonly Engine _engine;
    private readonly Action _wake;
    private readonly Timer _timer;
    private readonly object _gate = new();
    private volatile bool _woken;
    private bool _closed;

    public FrameWaiter(Engine engine)
    {
        if (!_looked)
        {
            _looked = true;
            _postEmptyEvent = (delegate* unmanaged[Cdecl]<void>)FindPostEmptyEvent();
            Log.Info(_postEmptyEvent != null
                ? "At rest the window waits for its events."
                : "At rest the window is polled every few milliseconds.");
        }
        _engine = engine;
        _timer = new Timer(_ => Wake());
        _wake = Wake;
        engine.Woken += _wake;
    }

    /// <summary>Whether waits end on the window's own events (else they poll).</summary>
    public static bool Blocks => _postEmptyEvent != null;

    /// <summary>
    /// Returns after an event of the window, after <paramref name="seconds"/>, or once the engine is woken.
    /// <paramref name="observe"/> takes what a poll of the window saw and says whether input arrived.
    /// </summary>
    public void Wait(double seconds, Func<bool> observe)
    {
        _woken = false;
        if (_postEmptyEvent != null)
        {
            if (seconds < LongestTimer) _timer.Change(TimeSpan.FromSeconds(seconds), Timeout.InfiniteTimeSpan);
            Raylib.EnableEventWaiting();
            Raylib.PollInputEvents();
            Raylib.DisableEventWaiting();
            _timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            observe();
            return;
        }
        var until = Stopwatch.GetTimestamp() + (long)(Math.Min(seconds, LongestTimer) * Stopwatch.Frequency);
        while (Stopwatch.GetTimestamp() < until && !_woken)
        {
            Thread.Sleep(PollMs);
            Raylib.PollInputEvents();
            if (observe() || Raylib.IsWindowResized()) return;
        }
    }

    private void Wake()
    {
        _woken = true;
        lock (_gate)
            if (!_closed && _postEmptyEvent != null) _postEmptyEvent();
    }

    public void Dispose()
    {
        _engine.Woken -= _wake;
        lock (_gate) _closed = true;
        _timer.Dispose();
    }

    /// <summary>The address of glfwPostEmptyEvent in the loaded raylib library, or 0.</summary>
    private static nint FindPostEmptyEvent()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64) return 0;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) ||
                !NativeLibrary.TryGetExport(lib, "InitWindow", out var init)) return 0;
            var file = LibraryFile(init);
            if (file == null) return 0;
            var symbols = ElfSymbols(File.ReadAllBytes(file), "InitWindow", "glfwPostEmptyEvent");
            if (symbols["InitWindow"] is not { } initAt || symbols["glfwPostEmptyEvent"] is not { } postAt) return 0;
            return init - (nint)initAt + (nint)postAt;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            return 0;
        }
    }

    private static string? LibraryFile(nint address)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var range = parts[0].Split('-');
            long start = Convert.ToInt64(range[0], 16), end = Convert.ToInt64(range[1], 16);
            if (start <= address && address < end) return parts[5].Trim();
        }
        return null;
    }

    /// <summary>Values of the named symbols in a 64-bit little-endian ELF file's symbol table (null when absent).</summary>
    internal static Dictionary<string, ulong?> ElfSymbols(byte[] elf, params string[] names)
    {
        var found = names.ToDictionary(n => n, _ => (ulong?)null);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        long U64(long at) => BitConverter.ToInt64(elf, checked((int)at));
        int U32(long at) => BitConverter.ToInt32(elf, checked((int)at));
        int U16(long at) => BitConverter.ToUInt16(elf, checked((int)at));
        long sections = U64(0x28);
        int entry = U16(0x3A), count = U16(0x3C);
        for (var i = 0; i < count; i++)
        {
            var header = sections + (long)i * entry;
            if (U32(header + 4) != 2) continue; // the full symbol table, locals included
            long offset = U64(header + 0x18), size = U64(header + 0x20), symbolSize = U64(header + 0x38);
            var strings = U64(sections + (long)U32(header + 0x28) * entry + 0x18);
            for (var s = offset; s + symbolSize <= offset + size; s += symbolSize)
            {
                var nameAt = strings + U32(s);
                var end = (int)nameAt;
                while (elf[end] != 0) end++;
                var name = System.Text.Encoding.ASCII.GetString(elf, (int)nameAt, end - (int)nameAt);
                if (found.ContainsKey(name) && U64(s + 8) != 0) found[name] = (ulong)U64(s + 8);
            }
        }
        return found;
    }
}
