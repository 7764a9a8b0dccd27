/*
 * Times the frames of one scenario against a replay of the drawing calls recorded from one of
 * them. Run lets the scenario set up its table, runs 300 warm-up frames, records a frame through
 * DrawRecorder.Into, times alternating blocks of GameFrame and BareFrame, and ends with a paced
 * stretch that shows the cadence. Both kinds of frame use the app's window and textures, so the
 * recording must come first and the app must stay alive until the last replay. Percentile and
 * Median turn the samples into the printed figures, and StartupBench uses Median too.
 */
using System.Diagnostics;
using Raylib_cs;
using Spider.Desktop;
using Spider.Platform;

namespace Spider.Bench;

/// <summary>
/// The cost of a frame of the game (engine frame, draw list, drawing, presenting) against a bare raylib loop
/// that draws the same sprites with the same textures, in the same window, in alternating blocks so that
/// a drift of the machine's speed hits both alike.
/// </summary>
public static class FrameBench
{
    public static int Run(Scenario scenario, int frames, string assets)
    {
        const int blocks = 10;
        // 1200 frames make 120 per block; below 100 the floor of 10 applies, so at least 100
        // frames of each kind are timed.
        var perBlock = Math.Max(10, frames / blocks);
        var options = new DesktopOptions { frames = int.MaxValue, seed = 1, adsEnabled = false };
        var store = Store.InMemory();
        using var app = new DesktopApp(options, assets, store);
        {
            scenario.setup(app);
            // The script is made after the setup because it may read card positions from the
            // table, as the drag sweep does.
            var script = scenario.script?.Invoke();
            // The first frames at rest show any pause of the runtime compiling hot code again.
            var warmup = new List<double>();
            for (var i = 0; i < 300; i++)
            {
                GameFrame(app, script);
                warmup.Add(app.LastFrame.totalMs);
            }

            // The bare loop makes exactly the raylib calls of one game frame, recorded as it drew.
            var draws = new List<DrawRecorder.Draw>();
            // One frame is recorded, at whatever point the script has reached. The list then stays
            // fixed, so the bare frames repeat one picture while the game's moves on.
            DrawRecorder.Into = draws;
            GameFrame(app, script);
            DrawRecorder.Into = null;
            var game = new List<FrameTiming>();
            var bare = new List<double>();
            for (var b = 0; b < blocks; b++)
            {
                for (var i = 0; i < perBlock; i++)
                {
                    GameFrame(app, script);
                    game.Add(app.LastFrame);
                }
                for (var i = 0; i < perBlock; i++) bare.Add(BareFrame(draws));
            }

            // The cadence as a player sees it: frames paced at the game's rate, intervals between their starts.
            app.PaceAutomatedFrames = true;
            var intervals = new List<double>();
            var work = new List<double>();
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            // 601 frames give 600 intervals: the first has no earlier time to be measured from.
            for (var i = 0; i <= 600; i++)
            {
                GameFrame(app, script);
                // Frame waits for the next slot before it returns, so this is in effect the start
                // of the next frame.
                var now = clock.Elapsed.TotalMilliseconds;
                if (i > 0) intervals.Add(now - last);
                // totalMs leaves out the wait for the slot, so this is the frame's own cost, while
                // the interval includes the waiting.
                work.Add(app.LastFrame.totalMs);
                last = now;
            }
            app.PaceAutomatedFrames = false;
            // Without a positive target rate 60 is assumed, a period of 16.67 ms.
            var period = 1000.0 / Math.Max(1, Time.targetFrameRate > 0 ? Time.targetFrameRate : 60);

            var total = Median(game.Select(f => f.totalMs));
            var bareMedian = Median(bare);
            Console.WriteLine($"scenario {scenario.name}: {scenario.description}");
            Console.WriteLine($"  window {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}, {draws.Count} drawing calls ({draws.Count(d => d.call == DrawRecorder.Call.Texture)} sprites, {draws.Count(d => d.call == DrawRecorder.Call.Text)} texts), {game.Count} frames each, GL: {Gl()}");
            Console.WriteLine($"  game frame   median {total,6:0.000} ms  mean {game.Average(f => f.totalMs),6:0.000}  p95 {Percentile(game.Select(f => f.totalMs), 0.95),6:0.000}");
            Console.WriteLine($"    engine + draw list {Median(game.Select(f => f.engineMs)):0.000} ms, drawing {Median(game.Select(f => f.drawMs)):0.000} ms, presenting {Median(game.Select(f => f.presentMs)):0.000} ms");
            Console.WriteLine($"    managed bytes allocated per frame: engine + draw list {game.Average(f => (double)f.engineAllocated):0}, drawing {game.Average(f => (double)f.drawAllocated):0}");
            Console.WriteLine($"  slowest of the first {warmup.Count} frames at rest: {warmup.Max():0.0} ms (frame {warmup.IndexOf(warmup.Max()) + 1}), median {Median(warmup):0.000} ms");
            Console.WriteLine($"  bare loop (the same calls) median {bareMedian,6:0.000} ms  mean {bare.Average(),6:0.000}  p95 {Percentile(bare, 0.95),6:0.000}");
            Console.WriteLine($"  ratio game / bare (medians): {total / bareMedian:0.00}");
            Console.WriteLine($"  paced at {1000 / period:0} per second: interval p50 {Median(intervals):0.00} ms, p99 {Percentile(intervals, 0.99):0.00} ms ({Percentile(intervals, 0.99) / period:0.00}x the period), longest {intervals.Max():0.0} ms; work p99 {Percentile(work, 0.99):0.00} ms");
            Console.WriteLine($"  peak memory of the process {StartupReport.PeakRssMb():0} MB");
            if (Spider.Table.Game.THIS is { isDrag: true } g) Console.WriteLine($"  a run of {g.dragList.Count} cards was held throughout");
            return 0;
        }
    }

    /// <summary>
    /// ScriptFinished is also true before any script was started, so the first call starts it and
    /// later calls restart it each time it runs out.
    /// </summary>
    private static void GameFrame(DesktopApp app, InputScript? script)
    {
        if (script != null && app.ScriptFinished) app.StartScript(script);
        app.Frame();
    }

    /// <summary>
    /// Covers what drawMs and presentMs cover in a game frame; there is no engine part.
    /// </summary>
    private static double BareFrame(List<DrawRecorder.Draw> draws)
    {
        var t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        DrawRecorder.Replay(draws);
        Raylib.EndDrawing();
        return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
    }

    private static string Gl() => Rlgl.GetVersion().ToString();

    internal static double Median(IEnumerable<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Interpolates between the two nearest sorted values; p runs from 0 to 1, and no values give
    /// NaN. For 10, 20, 30, 40 and p = 0.95, pos is 2.85, so the result is 30 + 10 * 0.85 = 38.5.
    /// </summary>
    internal static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return double.NaN;
        var pos = p * (sorted.Length - 1);
        var lo = (int)Math.Floor(pos);
        // At p = 1 lo is already the last index, and the clamp keeps hi inside the array.
        var hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }
}
