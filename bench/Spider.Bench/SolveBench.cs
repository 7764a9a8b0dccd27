using System.Diagnostics;
using Spider.Desktop;
using Spider.Solver;
using Spider.Table;

namespace Spider.Bench;

/// <summary>
/// The solver at the table: solve times from mid-game positions with the table's own budgets, and the frame
/// cadence and memory of the game while the worker solves, beside the same frames with the worker idle.
/// </summary>
public static class SolveBench
{
    /// <summary>Positions reached by random play (5 to 60 moves, deals when stuck) from numbered deals, solved one by one.</summary>
    public static int SolveTimes(int positions)
    {
        foreach (var (level, suits) in new[] { (1, 1), (2, 2), (3, 4) })
        {
            var times = new List<double>();
            int solved = 0, gaveUp = 0, exhausted = 0;
            var rng = new Random(20270104 + suits);
            for (var n = 0; n < positions; n++)
            {
                var board = RandomPosition(Board.FromDeal(suits, 1 + rng.Next(999_999)), rng.Next(5, 61), rng);
                var r = DealSolver.Solve(board, TableSolver.Options(level));
                times.Add(r.Elapsed.TotalMilliseconds);
                if (r.Solved) solved++;
                else if (r.Outcome == SolveOutcome.Exhausted) exhausted++;
                else gaveUp++;
            }
            times.Sort();
            Console.WriteLine($"{suits} suit(s), {positions} mid-game positions: median {Q(times, 0.5):0.0} ms, p90 {Q(times, 0.9):0.0} ms, " +
                              $"p99 {Q(times, 0.99):0.0} ms, longest {times[^1]:0.0} ms; won {solved}, gave up {gaveUp}, exhausted {exhausted}");
        }
        return 0;
    }

    private static Board RandomPosition(Board b, int moves, Random rng)
    {
        for (var i = 0; i < moves && !b.IsWon; i++)
        {
            var legal = new List<Step>();
            for (var from = 0; from < Board.Columns; from++)
            {
                var run = b.RunLength(from);
                for (var to = 0; to < Board.Columns; to++)
                    if (run > 0 && b.WhyNot(Step.Move(from, to, run)) == null && !(b.Count(to) == 0 && run == b.Count(from)))
                        legal.Add(Step.Move(from, to, run));
            }
            if (legal.Count == 0)
            {
                if (b.DealsLeft == 0) break;
                b.Play(Step.Deal);
                continue;
            }
            b.Play(legal[rng.Next(legal.Count)]);
        }
        return b;
    }

    private static double Q(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];

    /// <summary>
    /// A four-suit deal at rest in the window, frames paced at the game's rate: blocks with the worker idle and blocks
    /// with it solving (a fresh request as each ends), alternating, so a drift of the machine hits both alike.
    /// </summary>
    public static int Frames(string assets)
    {
        var options = new DesktopOptions { frames = int.MaxValue, seed = 1, adsEnabled = false };
        using var app = new DesktopApp(options, assets, Spider.Platform.Store.InMemory());
        Scenarios.ReachTable(app);
        var g = Game.THIS;
        g.button_cancel_click();
        g.solver.inBackground = false;
        g.level = 3;
        g.play_deal_number("7");
        Scenarios.Run(app, 600);
        var board = g.TablePosition()!;
        var worker = TableSolver.Worker;
        app.PaceAutomatedFrames = true;
        Scenarios.Run(app, 120);
        var idlePeak = StartupReport.PeakRssMb();
        var idle = new List<double>();
        var busy = new List<double>();
        long version = 1_000_000;
        var solving = 0;
        for (var block = 0; block < 10; block++)
        {
            var withSolve = block % 2 == 1;
            var clock = Stopwatch.StartNew();
            var last = 0.0;
            for (var i = 0; i <= 300; i++)
            {
                if (withSolve && !worker.Busy)
                {
                    worker.Request(new SolveRequest(++version, board, TableSolver.Options(3)));
                    solving++;
                }
                app.Frame();
                var now = clock.Elapsed.TotalMilliseconds;
                if (i > 0) (withSolve ? busy : idle).Add(now - last);
                last = now;
            }
            worker.CancelAll();
            worker.WaitIdle(TimeSpan.FromSeconds(10));
        }
        app.PaceAutomatedFrames = false;
        idle.Sort();
        busy.Sort();
        var peak = StartupReport.PeakRssMb();
        Console.WriteLine($"four-suit deal 7 at rest, paced frames, {idle.Count} idle and {busy.Count} while solving ({solving} solves of 2 s at most), alternating blocks:");
        Console.WriteLine($"  interval p50 idle {Q(idle, 0.5):0.00} ms, solving {Q(busy, 0.5):0.00} ms; p99 idle {Q(idle, 0.99):0.00} ms, solving {Q(busy, 0.99):0.00} ms " +
                          $"({Q(busy, 0.99) / Q(idle, 0.99):0.000}x); longest idle {idle[^1]:0.0} ms, solving {busy[^1]:0.0} ms");
        Console.WriteLine($"  peak memory of the process: {idlePeak:0} MB before any solve, {peak:0} MB after ({peak - idlePeak:0} MB more)");
        return 0;
    }
}
