using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spider.Desktop;

/// <summary>
/// Sees every press and release of the mouse buttons as the window library delivers them, so that a click
/// whose press and release arrive in the same poll of the window's events (a quick tap) is not merged into
/// nothing. raylib keeps only the button's state after each poll and does not export the window library's
/// functions, so this finds the window's table of event callbacks in the window's record (a run of code
/// pointers into raylib laid out the way raylib registers them), and puts its own mouse-button callback in
/// front of raylib's, which it still calls; it also takes the window's refresh callback, which raylib leaves
/// unset, to hear when the window was uncovered, and listens to its moves the same way, so that the window's
/// place is known without asking the display server (a round trip that cost about 0.1 ms every frame). When the table is not found exactly as expected nothing is
/// changed, and the host falls back to polling the window between frames.
/// </summary>
internal static unsafe class MouseButtonHook
{
    // The window library's callback table: position, size, close, refresh, focus, iconify, maximize,
    // framebuffer size, content scale, mouse button, cursor position, cursor enter, scroll, key, character,
    // character with modifiers, drop. raylib sets all but close, refresh, framebuffer size, content scale
    // (without high-DPI) and character with modifiers.
    private const int Slots = 17, PositionSlot = 0, RefreshSlot = 3, MouseButtonSlot = 9, CursorPosSlot = 10;
    private static readonly bool[] SetByRaylib =
        { true, true, false, false, true, true, true, false, false, true, true, true, true, true, true, false, true };

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private static delegate* unmanaged[Cdecl]<nint, int, int, void> _raylibPosition;
    private static int _x, _y;
    private static PointerEdges? _edges;
    private static nint _window;
    private static volatile bool _exposed;

    public static bool Installed => _window != 0;

    /// <summary>Whether the window says when a part of it was uncovered and must be drawn again.</summary>
    public static bool SeesExposure => _window != 0;

    /// <summary>The window's place on the screen as its last move left it; null without the hook.</summary>
    public static (int x, int y)? WindowPosition => _window != 0 ? (_x, _y) : null;

    /// <summary>Where the window was just found to be, until its move is reported (placing it is asynchronous).</summary>
    public static void Placed(int x, int y) => (_x, _y) = (x, y);

    /// <summary>True once after the window was uncovered (or otherwise lost its picture).</summary>
    public static bool TakeExposed()
    {
        if (!_exposed) return false;
        _exposed = false;
        return true;
    }

    /// <summary>Puts the hook in place for the open window; false when the layout is not the expected one.</summary>
    public static bool TryInstall(PointerEdges edges)
    {
        if (!OperatingSystem.IsLinux() || !RuntimeInformation.ProcessArchitecture.Equals(Architecture.X64)) return false;
        try
        {
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            if (window == _window)
            {
                _edges = edges;
                return true;
            }
            var maps = Mappings();
            var code = RaylibCode(maps);
            if (code.Count == 0) return false;
            var readable = maps.FirstOrDefault(m => m.start <= window && window < m.end && m.perms.StartsWith("rw", StringComparison.Ordinal));
            if (readable.end == 0) return false;
            var limit = Math.Min(readable.end, window + 8192);
            var table = FindTable((nint*)window, (int)((limit - window) / sizeof(nint)), code);
            if (table == null) return false;
            _edges = edges;
            _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)table[MouseButtonSlot];
            table[MouseButtonSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
            // raylib leaves this one unset: a game that draws only on change must hear of it.
            table[RefreshSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh;
            var p = Raylib.GetWindowPosition();
            (_x, _y) = ((int)p.X, (int)p.Y);
            _raylibPosition = (delegate* unmanaged[Cdecl]<nint, int, int, void>)table[PositionSlot];
            table[PositionSlot] = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, void>)&OnPosition;
            _window = window;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return false;
        }
    }

    /// <summary>The window is closing: a later window is hooked afresh.</summary>
    public static void Forget()
    {
        _window = 0;
        _edges = null;
    }

    private static nint* FindTable(nint* words, int count, List<(nint start, nint end)> code)
    {
        bool IsCode(nint p)
        {
            foreach (var (s, e) in code)
                if (s <= p && p < e) return true;
            return false;
        }
        nint* found = null;
        for (var i = 0; i + Slots <= count; i++)
        {
            var ok = true;
            for (var k = 0; k < Slots && ok; k++)
                ok = SetByRaylib[k] ? IsCode(words[i + k]) : words[i + k] == 0;
            if (!ok) continue;
            // Two matches would make the choice a guess: leave things as they are.
            if (found != null) return null;
            found = words + i;
        }
        // raylib's own callbacks are distinct functions.
        if (found != null && found[MouseButtonSlot] == found[CursorPosSlot]) return null;
        return found;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        _raylibCallback(window, button, action, mods);
        // raylib's state is the button's after this event, its pointer where the event happened.
        if (button == 0 && action is 0 or 1) _edges?.Observe(action == 1, Raylib.GetMousePosition());
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnPosition(nint window, int x, int y)
    {
        _raylibPosition(window, x, y);
        (_x, _y) = (x, y);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnRefresh(nint window) => _exposed = true;

    private readonly record struct Mapping(nint start, nint end, string perms, string path);

    private static List<Mapping> Mappings()
    {
        var list = new List<Mapping>();
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 5) continue;
            var range = parts[0].Split('-');
            list.Add(new Mapping(
                (nint)long.Parse(range[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                (nint)long.Parse(range[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture),
                parts[1], parts.Length > 5 ? parts[5].Trim() : ""));
        }
        return list;
    }

    private static List<(nint start, nint end)> RaylibCode(List<Mapping> maps)
    {
        // Any exported function tells which file raylib's code was loaded from.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) || !NativeLibrary.TryGetExport(lib, "InitWindow", out var init))
            return new();
        var owner = maps.FirstOrDefault(m => m.start <= init && init < m.end);
        if (owner.path == "") return new();
        return maps.Where(m => m.path == owner.path && m.perms.Contains('x')).Select(m => (m.start, m.end)).ToList();
    }
}
