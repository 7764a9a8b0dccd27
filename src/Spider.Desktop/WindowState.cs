using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Spider.Platform;
using Spider.Scenes;

namespace Spider.Desktop;

/// <summary>The window's size and place between runs: a few lines of "name=value" beside the saved data.</summary>
public readonly record struct WindowPlacement(int x, int y, int width, int height, bool maximised)
{
    public const string FileName = "window.ini";

    public string Format() => FormattableString.Invariant(
        $"# Size and place of the game window, written when it closes.\nx={x}\ny={y}\nwidth={width}\nheight={height}\nmaximised={(maximised ? 1 : 0)}\n");

    /// <summary>The placement in these lines, or null when a value is missing or out of range.</summary>
    public static WindowPlacement? Parse(IEnumerable<string> lines)
    {
        var values = new Dictionary<string, int>();
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var eq = line.IndexOf('=');
            if (eq <= 0 || !int.TryParse(line[(eq + 1)..].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v)) return null;
            values[line[..eq].Trim().ToLowerInvariant()] = v;
        }
        if (!values.TryGetValue("x", out var x) || !values.TryGetValue("y", out var y) || !values.TryGetValue("width", out var w) ||
            !values.TryGetValue("height", out var h) || !values.TryGetValue("maximised", out var m)) return null;
        if (w < DesktopOptions.MinWidth || h < DesktopOptions.MinHeight || w > DesktopOptions.MaxSide || h > DesktopOptions.MaxSide) return null;
        if (Math.Abs(x) > 100_000 || Math.Abs(y) > 100_000 || m is not (0 or 1)) return null;
        return new WindowPlacement(x, y, w, h, m == 1);
    }

    /// <summary>The placement kept in <paramref name="file"/>; null when there is none or it cannot be read.</summary>
    public static WindowPlacement? Load(string file)
    {
        try
        {
            return File.Exists(file) ? Parse(File.ReadAllLines(file)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Writes the placement; a folder that cannot be written costs one log line.</summary>
    public void Save(string file)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            var temp = file + ".new";
            File.WriteAllText(temp, Format());
            File.Move(temp, file, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Info($"Could not keep the window's size and place in {Log.Quote(file)}: {Log.Quote(e.Message.Split('\n')[0])}");
        }
    }

    /// <summary>
    /// Whether a window here shows enough of itself on one of the monitors (given as x, y, width, height) to be
    /// grabbed: a monitor that was unplugged since would leave it out of reach.
    /// </summary>
    public bool Reachable(IEnumerable<(int x, int y, int width, int height)> monitors)
    {
        const int grab = 80;
        foreach (var m in monitors)
        {
            var left = Math.Max(x, m.x);
            var right = Math.Min(x + width, m.x + m.width);
            if (right - left >= grab && y >= m.y && y + grab / 2 <= m.y + m.height) return true;
        }
        return false;
    }
}

/// <summary>
/// The game window as a player shapes it: it opens with the size, place and maximised state it had when it last
/// closed, goes fullscreen (borderless, at the monitor's size) when the game asks, and reports its size to the
/// engine every frame, so the table is laid out for the window itself with no bars and the pointer maps 1:1.
/// </summary>
internal sealed class WindowState
{
    private string? _file;
    private readonly WindowPlacement? _kept;
    private WindowPlacement _normal;
    private bool _maximised;

    /// <param name="options">Its width and height become the kept size, when there is one.</param>
    public WindowState(DesktopOptions options)
    {
        // Automated runs and --size make pictures of a given size: they neither take nor leave a placement.
        _file = options.Automated || options.sizeGiven ? null : options.windowFile;
        _kept = _file != null ? WindowPlacement.Load(_file) : null;
        if (_kept is { } k) (options.width, options.height) = (k.width, k.height);
        _normal = new WindowPlacement(0, 0, options.width, options.height, false);
    }

    /// <summary>Flags for opening the window: hidden until it stands at its kept place.</summary>
    public ConfigFlags OpenFlags => _kept != null ? ConfigFlags.HiddenWindow : 0;

    /// <summary>Right after the window opened: its kept place and state.</summary>
    public void Opened()
    {
        if (_kept is { } k)
        {
            var monitors = Monitors().ToList();
            if (k.Reachable(monitors)) Raylib.SetWindowPosition(k.x, k.y);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            if (k.maximised) Raylib.MaximizeWindow();
        }
        _normal = Current(false);
        MouseButtonHook.Placed(_normal.x, _normal.y);
        _maximised = _kept?.maximised ?? false;
    }

    /// <summary>
    /// Before the first frame: fullscreen if the last run ended in it, so the start does not flicker. A second
    /// window, which only reads the saved data, leaves the kept placement to the first.
    /// </summary>
    public void Attach(Engine engine)
    {
        if (DisplaySettings.SavedFullScreen(engine.Store)) engine.RequestFullScreen(true);
        if (!engine.Store.Writable) _file = null;
    }

    private static bool FullScreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Once a frame, before input: carries out a fullscreen request and tells the engine the window's size.</summary>
    public void Follow(Engine engine)
    {
        if (engine.TakeFullScreenRequest(out var on))
        {
            if (on != FullScreen) Raylib.ToggleBorderlessWindowed();
        }
        else engine.ReportFullScreen(FullScreen);
        if (!FullScreen && !Raylib.IsWindowMinimized())
        {
            _maximised = Raylib.IsWindowMaximized();
            if (!_maximised) _normal = Current(false, MouseButtonHook.WindowPosition);
        }
        engine.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>When the window closes: its windowed size and place, and whether it was maximised.</summary>
    public void Save()
    {
        if (_file != null) (_normal with { maximised = _maximised }).Save(_file);
    }

    /// <param name="known">The place when it is known without asking the display server (which waits for its answer).</param>
    private static WindowPlacement Current(bool maximised, (int x, int y)? known = null)
    {
        var (x, y) = known ?? Asked();
        return new WindowPlacement(x, y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), maximised);
    }

    private static (int x, int y) Asked()
    {
        var p = Raylib.GetWindowPosition();
        return ((int)p.X, (int)p.Y);
    }

    private static IEnumerable<(int x, int y, int width, int height)> Monitors()
    {
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 p = Raylib.GetMonitorPosition(i);
            yield return ((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }
}
