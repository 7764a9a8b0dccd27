using System.Diagnostics;
using System.Numerics;
using Spider.Platform;
using Spider.Scenes;
using Spider.Table;
using Xunit.Abstractions;

namespace Spider.Tests;

/// <summary>A display to open real windows on: the session's own, or a virtual screen started for the test.</summary>
public sealed class VirtualDisplay : IDisposable
{
    /// <summary>
    /// Null when the display is the session's own, which Dispose must leave running.
    /// </summary>
    private readonly Process? _xvfb;

    private VirtualDisplay(string name, Process? xvfb)
    {
        this.name = name;
        _xvfb = xvfb;
    }

    public string name { get; }

    public static string? XvfbPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);

    /// <summary>
    /// A DISPLAY that is set is taken at its word, without trying to connect; otherwise Linux with
    /// Xvfb on the PATH will do.
    /// </summary>
    public static bool Available =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || (OperatingSystem.IsLinux() && XvfbPath() != null);

    public static VirtualDisplay Open()
    {
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return new VirtualDisplay(own, null);
        // -displayfd lets the server pick a free display number and tell it on standard output.
        var xvfb = Process.Start(new ProcessStartInfo(XvfbPath()!, "-displayfd 1 -screen 0 1400x800x24 -nolisten tcp")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb did not start.");
        }
        return new VirtualDisplay(":" + line.Result.Trim(), xvfb);
    }

    public void Dispose()
    {
        if (_xvfb == null) return;
        // The server may have ended by itself; the exception is swallowed so that the wait and the
        // release below still happen.
        try { _xvfb.Kill(); } catch (InvalidOperationException) { }
        _xvfb.WaitForExit(5000);
        _xvfb.Dispose();
    }
}

/// <summary>A test that needs a display; skipped, saying why, when there is neither a display nor Xvfb.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        // xUnit runs a fact whose Skip is null, so leaving it unset is what lets the test go
        // ahead.
        if (!VirtualDisplay.Available) Skip = "No display (DISPLAY is unset) and no Xvfb installed: the window test cannot run.";
    }
}

/// <summary>A window test that also moves, resizes and types into the window: it needs xdotool and xwd as well.</summary>
public sealed class WindowToolsFactAttribute : FactAttribute
{
    public WindowToolsFactAttribute()
    {
        // Gives back the tool's name when no PATH folder holds it and null when one does, so that
        // ?? below picks the first one missing: with xdotool present and xwd absent, the message
        // names xwd.
        string? Missing(string tool) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(d => File.Exists(Path.Combine(d, tool))) ? null : tool;
        if (!VirtualDisplay.Available) Skip = "No display (DISPLAY is unset) and no Xvfb installed: the window test cannot run.";
        else if ((Missing("xdotool") ?? Missing("xwd")) is { } tool)
            Skip = $"{tool} is not installed (Debian: xdotool, x11-apps): the test that resizes the real window cannot run.";
    }
}

public class WindowTests
{
    private readonly ITestOutputHelper _out;

    public WindowTests(ITestOutputHelper output) => _out = output;

    [WindowFact]
    public void The_window_shows_the_start_up_table()
    {
        // The same start-up without a window: where the layout puts things (window pixels, origin top-left),
        // and when the table invites the first deal. Automated runs load in step with frames, so the
        // window run reaches the same points in the same frames.
        List<(float x, float y)> columns;
        Vector2 markerSize, pile, cancel;
        int invitedAt;
        using (var host = new HeadlessHost())
        {
            GameApp.Configure(host.Engine);
            SceneManager.LoadScene(GameApp.FirstScene);
            Assert.True(host.RunUntil(() => GameObject.Find("new_game_window") != null, 10), "the table never invited a deal");
            invitedAt = Time.frameCount;
            Assert.Null(GameObject.Find("logo"));
            var cam = Camera.main!;
            Vector2 Px(Vector3 world)
            {
                var p = cam.WorldToScreenPoint(world);
                return new Vector2(p.X, Screen.height - p.Y);
            }
            var game = Game.THIS;
            columns = game.groupObjectArr.Select(g => Px(g.transform.position)).Select(p => (p.X, p.Y)).ToList();
            var b = game.groupObjectArr[0].transform.Find("empty_glow")!.gameObject.GetComponent<SpriteRenderer>()!.bounds;
            markerSize = new Vector2(b.size.X, b.size.Y) * (Screen.height / 7.5f);
            pile = Px(Game.THIS.pile.complete_glow.transform.position);
            cancel = Px(GameObject.Find("cancel_btn")!.GetComponent<UIRect>()!.worldRect.center);
        }
        // Put the invitation away, then let a second pass.
        var clickAt = (invitedAt + 10) / 60f;
        var frames = invitedAt + 10 + 60;
        _out.WriteLine($"invited to deal at frame {invitedAt}; cancel pressed at {cancel} at {clickAt:0.000} s; {frames} frames");

        var dir = Directory.CreateTempSubdirectory("spider-window-").FullName;
        try
        {
            var shot = Path.Combine(dir, "table.png");
            var script = Path.Combine(dir, "cancel.txt");
            File.WriteAllLines(script, new[]
            {
                "# close the invitation to deal",
                FormattableString.Invariant($"{clickAt:0.000} press {cancel.X:0} {cancel.Y:0}"),
                FormattableString.Invariant($"{clickAt + 0.1f:0.000} release {cancel.X:0} {cancel.Y:0}"),
            });
            RunDesktop(dir, "--screenshot", shot, "--frames", frames.ToString(), "--script", script, "--ads", "off",
                "--data-dir", Path.Combine(dir, "data"), "--seed", "1");
            var png = Png.Read(shot);
            Assert.Equal((1334, 750), (png.width, png.height));
            var felt = Png.Read(Path.Combine(HeadlessHost.FindAssets(), "images/table/felt.png"));
            float FromFelt(int x0, int y0, int x1, int y1) => MeanDifference(png, felt, x0, y0, x1, y1);

            float halfW = markerSize.X / 2, halfH = markerSize.Y / 2;
            for (var i = 0; i < 10; i++)
            {
                var (x, y) = columns[i];
                var inside = FromFelt((int)(x - halfW * 0.6f), (int)(y - halfH * 0.6f), (int)(x + halfW * 0.6f), (int)(y + halfH * 0.6f));
                var edge = FromFelt((int)(x - halfW), (int)(y - halfH * 0.6f), (int)(x - halfW + 3), (int)(y + halfH * 0.6f));
                _out.WriteLine($"column {i} at x {x:0}: inside differs from the felt by {inside:0.0}, its left edge by {edge:0.0}");
                Assert.True(inside > 6, $"no empty-column marker drawn at column {i} (x {x:0})");
                Assert.True(edge > inside, $"the marker of column {i} has no edge at x {x - halfW:0}");
            }
            // Between the markers, where the logo was, only the felt is left.
            for (var i = 0; i < 9; i++)
            {
                var gap = FromFelt((int)(columns[i].x + halfW + 3), (int)(columns[i].y - halfH), (int)(columns[i + 1].x - halfW - 3), (int)(columns[i].y + halfH));
                _out.WriteLine($"gap {i}: differs from the felt by {gap:0.0}");
                Assert.True(gap < 3, $"something other than the felt between columns {i} and {i + 1} (the logo or a window still shown?)");
            }
            var pileInside = FromFelt((int)(pile.X - halfW * 0.6f), (int)(pile.Y - halfH * 0.6f), (int)(pile.X + halfW * 0.6f), (int)(pile.Y + halfH * 0.6f));
            Assert.True(pileInside > 6, "no completed-runs pile");
            var dock = FromFelt(0, 700, 1334, 750);
            var sky = FromFelt(0, 420, 1180, 620);
            _out.WriteLine($"pile {pileInside:0.0}, dock {dock:0.0}, felt below the columns {sky:0.0}");
            Assert.True(dock > 8, "no dock along the bottom");
            Assert.True(sky < 3, "the felt is not drawn where it should be alone");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    internal static string? Xdotool() => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Select(d => Path.Combine(d, "xdotool")).FirstOrDefault(File.Exists);

    /// <summary>A window test that clicks with xdotool; skipped, saying why, without it.</summary>
    public sealed class ClickingFactAttribute : FactAttribute
    {
        /// <summary>
        /// Needs no xwd, since the clicking test judges by the game's exit and not by a picture.
        /// </summary>
        public ClickingFactAttribute()
        {
            if (!VirtualDisplay.Available) Skip = "No display (DISPLAY is unset) and no Xvfb installed: the window test cannot run.";
            else if (Xdotool() == null) Skip = "xdotool is not installed: nothing to click the real window with.";
        }
    }

    [ClickingFact]
    public void Clicks_with_no_hold_at_all_are_not_lost()
    {
        // xdotool sends a press and its release back to back: both arrive in one poll of the window's events.
        var xdotool = Xdotool()!;
        var dir = Directory.CreateTempSubdirectory("spider-taps-").FullName;
        try
        {
            using var display = VirtualDisplay.Open();
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Spider.Desktop.dll"), "--ads", "off", "--seed", "1", "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = display.name;
            psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(dir, "mesa");
            using var game = Process.Start(psi)!;
            var stderr = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            void Click(int x, int y)
            {
                var click = new ProcessStartInfo(xdotool) { UseShellExecute = false, RedirectStandardError = true };
                foreach (var a in new[] { "search", "--sync", "--name", "^Spider Solitaire$", "mousemove", "--window", "%1", x.ToString(), y.ToString(), "click", "1" })
                    click.ArgumentList.Add(a);
                click.Environment["DISPLAY"] = display.name;
                using var p = Process.Start(click)!;
                p.WaitForExit(10_000);
            }
            // Once the invitation to deal is on the screen (its dark panel left of its buttons, with the felt drawn
            // along the top; a loaded machine can take many seconds to get there), Cancel puts it away, then the dock's Quit ends
            // the game. Each is clicked once.
            var id = WaitForWindow(display, game);
            var (x, y, _, _) = WaitForGeometry(display, id, (1334, 750));
            WaitForShot(display, dir, s => Bright(s.Mean(x + 360, y + 420, x + 375, y + 460)) < 110 && Bright(s.Mean(x + 10, y, x + 1320, y + 8)) > 40,
                "the invitation to deal never showed");
            Thread.Sleep(200);
            Click(667, 484);
            Thread.Sleep(700);
            Click(937, 690);
            var quit = game.WaitForExit(10_000);
            if (!quit) game.Kill(true);
            _out.WriteLine(stderr.Result);
            Assert.True(quit, "the game is still running: a click with no hold was lost");
            Assert.Equal(0, game.ExitCode);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Mean per-channel difference over a rectangle of the screenshot and the felt art drawn under it.</summary>
    private static float MeanDifference(Png shot, Png felt, int x0, int y0, int x1, int y1)
    {
        // The felt is stretched by 0.02 world units across the width.
        var stretch = (shot.width / 100f + 0.02f) / (felt.width / 100f);
        long sum = 0, n = 0;
        for (var y = Math.Max(0, y0); y < Math.Min(shot.height, y1); y++)
            for (var x = Math.Max(0, x0); x < Math.Min(shot.width, x1); x++)
            {
                var fx = Math.Clamp((int)MathF.Round((x + 0.5f - shot.width / 2f) / stretch + felt.width / 2f - 0.5f), 0, felt.width - 1);
                var a = shot[x, y];
                var b = felt[fx, y];
                sum += Math.Abs(a.r - b.r) + Math.Abs(a.g - b.g) + Math.Abs(a.b - b.b);
                n += 3;
            }
        return n == 0 ? 0 : (float)sum / n;
    }

    [WindowToolsFact]
    public void The_real_window_follows_a_resize_and_fullscreen_and_opens_at_its_last_size_next_time()
    {
        var dir = Directory.CreateTempSubdirectory("spider-resize-").FullName;
        try
        {
            using var display = VirtualDisplay.Open();
            var data = Path.Combine(dir, "data");
            var ownScreen = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
            (int x, int y) last;
            using (var run = new Ended(StartDesktop(dir, display, "--ads", "off", "--seed", "1", "--data-dir", data)))
            {
                var game = run.process;
                var id = WaitForWindow(display, game);
                Tool(display, "xdotool", "windowsize", id, "1000", "700");
                var (x, y, w, h) = WaitForGeometry(display, id, (1000, 700));
                // The window may still be placing itself as it opens: move it until it stays.
                for (var i = 0; i < 20 && (x, y) != (0, 0); i++)
                {
                    Tool(display, "xdotool", "windowmove", id, "0", "0");
                    Thread.Sleep(100);
                    (x, y, w, h) = WaitForGeometry(display, id, (1000, 700));
                }
                // The invitation to deal shows once the table has started: its dark panel lies over the felt
                // (here a patch of it clear of the words and buttons).
                (float r, float g, float b) Panel(Xwd s) => s.Mean(x + 200, y + 400, x + 215, y + 440);
                // A frame caught while the window is still being redrawn at its new size is black all over: wait for
                // one with the felt drawn along the top as well.
                var shot = WaitForShot(display, dir, s => Bright(Panel(s)) < 110 && Bright(s.Mean(x + 10, y, x + 990, y + 30)) > 40,
                    "the invitation to deal never showed");

                // No bars: the felt and the dock reach every edge of the window, and the root window starts just past it.
                void Filled(Xwd s, string where, int x0, int y0, int x1, int y1) =>
                    Assert.True(Bright(s.Mean(x + x0, y + y0, x + x1, y + y1)) > 40, $"nothing drawn {where}: {s.Mean(x + x0, y + y0, x + x1, y + y1)}");
                Filled(shot, "along the top", 10, 0, 990, 30);
                Filled(shot, "along the bottom", 10, 670, 990, 700);
                Filled(shot, "down the left", 0, 100, 20, 600);
                Filled(shot, "down the right", 980, 100, 1000, 600);
                if (ownScreen && x + 1100 <= 1400) Assert.True(Bright(shot.Mean(x + 1010, y + 100, x + 1100, y + 600)) < 5, "the window is wider than it was made");

                // The pointer maps 1:1: Cancel of the invitation sits where the 700-pixel-high screen puts it.
                var panel = Panel(shot);
                Tool(display, "xdotool", "mousemove", (x + 500).ToString(), (y + 453).ToString());
                Thread.Sleep(200);
                Tool(display, "xdotool", "mousedown", "1");
                Thread.Sleep(150);
                Tool(display, "xdotool", "mouseup", "1");
                var felt = WaitForShot(display, dir, s => Bright(Panel(s)) > Bright(panel) + 80,
                    $"a click on Cancel at (500, 453) left the invitation up ({panel})");
                _out.WriteLine($"panel {panel}, then the felt {Panel(felt)}");

                // F11 fills the screen, and again gives the window back at its size.
                Tool(display, "xdotool", "windowfocus", id);
                var screen = ownScreen ? (1400, 800) : (-1, -1);
                Key(display, "F11");
                var full = WaitForGeometry(display, id, screen);
                _out.WriteLine($"fullscreen: {full}");
                if (ownScreen) Filled(WaitForShot(display, dir, _ => true, ""), "at the right of the fullscreen window", 1380 - x, 300 - y, 1400 - x, 500 - y);
                Key(display, "F11");
                var back = WaitForGeometry(display, id, (1000, 700));
                last = (back.x, back.y);
                Stop(game);
            }
            var file = Path.Combine(data, Spider.Desktop.WindowPlacement.FileName);
            _out.WriteLine(File.ReadAllText(file));
            var kept = Spider.Desktop.WindowPlacement.Load(file);
            Assert.NotNull(kept);
            Assert.Equal((1000, 700, false), (kept.Value.width, kept.Value.height, kept.Value.maximised));
            // Where it was moved to, not where it opened.
            if (ownScreen) Assert.Equal(last, (kept.Value.x, kept.Value.y));

            using (var run = new Ended(StartDesktop(dir, display, "--ads", "off", "--seed", "1", "--data-dir", data)))
            {
                var game = run.process;
                var id = WaitForWindow(display, game);
                var (x, y, w, h) = WaitForGeometry(display, id, (1000, 700));
                if (ownScreen) Assert.Equal((kept.Value.x, kept.Value.y), (x, y));
                // Up to the invitation, so that the game has started and takes SIGTERM as a request to close.
                WaitForShot(display, dir, s => Bright(s.Mean(x + 200, y + 400, x + 215, y + 440)) < 110, "the invitation to deal never showed again");
                Stop(game);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// A sum of the three channels, not their mean, and the limits in the tests are on that scale:
    /// a patch of (30, 30, 30) gives 90 and counts as dark under 110.
    /// </summary>
    private static float Bright((float r, float g, float b) c) => c.r + c.g + c.b;

    /// <summary>A game process that is killed if a failed check leaves it running.</summary>
    private sealed class Ended(Process p) : IDisposable
    {
        public Process process => p;

        public void Dispose()
        {
            try
            {
                // The whole process tree is killed. The game may end between the check and the
                // kill, hence the catch below.
                if (!p.HasExited) p.Kill(true);
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }

    private static Process StartDesktop(string dir, VirtualDisplay display, params string[] args)
    {
        var alsa = Path.Combine(dir, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Spider.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(dir, "mesa");
        psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        var p = Process.Start(psi)!;
        // The last lines the game wrote, for a failure to show.
        GameLog.Clear();
        p.OutputDataReceived += (_, e) => Keep(e.Data);
        p.ErrorDataReceived += (_, e) => Keep(e.Data);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static readonly System.Collections.Concurrent.ConcurrentQueue<string> GameLog = new();

    private static void Keep(string? line)
    {
        if (line == null) return;
        GameLog.Enqueue(line);
        while (GameLog.Count > 20) GameLog.TryDequeue(out _);
    }

    /// <summary>
    /// A failing exit code does not throw, because polling callers expect it, as when a search
    /// finds no window yet. The error text is then added to the output, so callers must check what
    /// they parse.
    /// </summary>
    private static string Tool(VirtualDisplay display, string tool, params string[] args)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.name;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(20_000))
        {
            p.Kill();
            Assert.Fail($"{tool} {string.Join(' ', args)} did not finish");
        }
        return output.Result + (p.ExitCode == 0 ? "" : errors.Result);
    }

    // A tap of a key that lasts a few frames, as a finger's does (raylib reads the keyboard once a frame).
    private static void Key(VirtualDisplay display, string key)
    {
        Tool(display, "xdotool", "keydown", key);
        // At 60 frames a second, 150 ms spans about nine frames, so a once-a-frame reading sees
        // the key down.
        Thread.Sleep(150);
        Tool(display, "xdotool", "keyup", key);
    }

    private static string WaitForWindow(VirtualDisplay display, Process game)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(60))
        {
            // Fails at once with the exit code, instead of waiting out the minute for a window
            // that cannot come.
            Assert.False(game.HasExited, $"the game ended with code {(game.HasExited ? game.ExitCode : 0)} before its window showed");
            var id = Tool(display, "xdotool", "search", "--onlyvisible", "--name", "^Spider Solitaire$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            // Takes only a number as an id, since a failed search returns error text here;
            // anything else leads to another try.
            if (id != null && long.TryParse(id.Trim(), out _)) return id.Trim();
            Thread.Sleep(200);
        }
        throw new TimeoutException("the game window never showed");
    }

    /// <summary>Waits until the window has the size (or any size for -1) and returns its place and size.</summary>
    private static (int x, int y, int w, int h) WaitForGeometry(VirtualDisplay display, string id, (int w, int h) size)
    {
        var watch = Stopwatch.StartNew();
        (int x, int y, int w, int h) g = default;
        while (watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            // The --shell form prints lines such as WIDTH=1000. Lines that are no pair are
            // dropped, and a missing or unreadable value counts as 0, so a failed query does not
            // match a wanted size and is tried again.
            var values = Tool(display, "xdotool", "getwindowgeometry", "--shell", id).Split('\n')
                .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.TryParse(kv[1], out var v) ? v : 0);
            g = (values.GetValueOrDefault("X"), values.GetValueOrDefault("Y"), values.GetValueOrDefault("WIDTH"), values.GetValueOrDefault("HEIGHT"));
            if ((size.w < 0 || g.w == size.w) && (size.h < 0 || g.h == size.h)) return g;
            Thread.Sleep(100);
        }
        throw new TimeoutException($"the window stayed at {g} instead of {size}");
    }

    private static Xwd WaitForShot(VirtualDisplay display, string dir, Func<Xwd, bool> ready, string failure)
    {
        var file = Path.Combine(dir, "screen.xwd");
        var watch = Stopwatch.StartNew();
        while (true)
        {
            Thread.Sleep(250);
            Tool(display, "xwd", "-root", "-silent", "-out", file);
            var shot = Xwd.Read(file);
            if (ready(shot)) return shot;
            if (watch.Elapsed < TimeSpan.FromSeconds(60)) continue;
            // What the screen held at the end, so that a failure says what was there instead.
            var kept = Path.Combine(Path.GetTempPath(), $"spider-window-failure-{Environment.ProcessId}-{watch.ElapsedTicks}.xwd");
            File.Copy(file, kept, true);
            Assert.Fail($"{failure} (the screen's mean colour at the end {shot.Mean(0, 0, shot.width, shot.height)}; the screen is kept in {kept}); the game's last lines:\n{string.Join('\n', GameLog)}");
        }
    }

    /// <summary>
    /// Called directly because Process.Kill ends a process outright on Unix, which would leave the
    /// game no chance to save.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int SendSignal(int pid, int signal);

    /// <summary>Asks the game to end as the desktop does (SIGTERM), so that it saves, and waits for a clean exit.</summary>
    private static void Stop(Process game)
    {
        SendSignal(game.Id, 15);
        if (!game.WaitForExit(20_000))
        {
            game.Kill(true);
            Assert.Fail("the game did not end on SIGTERM");
        }
        // A game that dies of the signal itself has a non-zero code, so 0 shows that it handled
        // the request and closed in order.
        Assert.Equal(0, game.ExitCode);
    }

    /// <summary>
    /// For runs that end by themselves, as with --frames: it opens its own display, waits for the
    /// exit and reports both streams, so the caller needs only the files left in dir.
    /// </summary>
    private void RunDesktop(string dir, params string[] args)
    {
        using var display = VirtualDisplay.Open();
        var alsa = Path.Combine(dir, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Spider.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(dir, "mesa");
        psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: waiting first could hang, with the game blocked on a
        // full pipe.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(true);
            Assert.Fail("the desktop game did not finish within two minutes");
        }
        _out.WriteLine($"desktop run: exit {p.ExitCode} after {watch.Elapsed.TotalSeconds:0.0} s\n{stdout.Result}{stderr.Result}");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
        // The null device set up above counts as a sound device, so this message would mean that
        // the game did not open it.
        Assert.DoesNotContain("No sound device", stderr.Result);
    }
}
