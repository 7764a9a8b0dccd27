using System.Diagnostics;
using System.Globalization;
using Spider.Solver;

namespace Spider.SolverBench;

/// <summary>
/// Solver figures per difficulty on fixed deal numbers (1 up): solved share, median and p99 time, peak memory, for
/// the solver library and for the old depth-first test solver, each difficulty and solver in a process of its own
/// so that its peak memory is its own.
///   dotnet run -c Release --project bench/Spider.SolverBench [-- --quick] [--threads 1] [--old-threads 4]
/// Deals are solved --threads at a time (the old solver --old-threads at a time, it is slow); the peak memory
/// is that of the whole process, so of that many searches at once.
/// One measurement alone: --run new|old SUITS DEALS LIMIT_SECONDS THREADS
/// </summary>
public static class Program
{
    private static readonly (int Suits, int Deals, double Limit)[] Plan = [(1, 1000, 1), (2, 200, 5), (4, 100, 30)];

    public static int Main(string[] args)
    {
        if (args.Length == 6 && args[0] == "--run")
            return Run(args[1], int.Parse(args[2], CultureInfo.InvariantCulture), int.Parse(args[3], CultureInfo.InvariantCulture),
                double.Parse(args[4], CultureInfo.InvariantCulture), int.Parse(args[5], CultureInfo.InvariantCulture));
        var quick = args.Contains("--quick");
        var threads = Option(args, "--threads", 1);
        var oldThreads = Option(args, "--old-threads", 4);
        Console.WriteLine("| solver | suits | deals | time limit | at once | solved | median | p99 | peak memory |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
        foreach (var (suits, deals, limit) in Plan)
            foreach (var which in new[] { "new", "old" })
            {
                var n = quick ? Math.Max(10, deals / 10) : deals;
                var line = Child(which, suits, n, limit, which == "new" ? threads : oldThreads);
                Console.WriteLine(line);
            }
        return 0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static string Child(string which, int suits, int deals, double limit, int threads)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        var dll = typeof(Program).Assembly.Location;
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
        foreach (var a in new[] { "--run", which, suits.ToString(CultureInfo.InvariantCulture), deals.ToString(CultureInfo.InvariantCulture),
                     limit.ToString(CultureInfo.InvariantCulture), threads.ToString(CultureInfo.InvariantCulture) })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return output;
    }

    private static int Run(string which, int suits, int deals, double limitSeconds, int threads)
    {
        var limit = TimeSpan.FromSeconds(limitSeconds);
        var times = new double[deals];
        var solved = new bool[deals];
        Parallel.For(0, deals, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var number = i + 1;
            var clock = Stopwatch.StartNew();
            bool ok;
            if (which == "new")
            {
                var r = DealSolver.Solve(suits, number, Weighted(new SolverOptions { TimeLimit = limit }));
                ok = r.Solved;
                Interlocked.Add(ref _nodes, r.Nodes);
            }
            else
                ok = new OldSolver().Solve(suits, number, suits == 1 ? 2_000_000 : 10_000_000, limit);
            times[i] = clock.Elapsed.TotalMilliseconds;
            solved[i] = ok && times[i] <= limit.TotalMilliseconds;
            // One deal at a time: clear the last search's buffers so the peak is that of one search.
            if (threads == 1) GC.Collect();
        });
        // Unsolved deals count at the limit: a median or p99 that lands on one is "> limit".
        var sorted = times.Select((t, i) => solved[i] ? t : double.PositiveInfinity).OrderBy(t => t).ToArray();
        var median = sorted[(sorted.Length - 1) / 2];
        var p99 = sorted[(int)Math.Ceiling(0.99 * sorted.Length) - 1];
        var peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        var name = which == "new" ? "best-first (library)" : "old depth-first";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {suits} | {deals} | {limitSeconds} s | {threads} | {solved.Count(s => s)}/{deals} ({100.0 * solved.Count(s => s) / deals:0.0}%) | {Fmt(median, limit)} | {Fmt(p99, limit)} | {peak:0} MB |"));
        if (which == "new") Console.Error.WriteLine($"nodes {_nodes}");
        return 0;
    }

    private static long _nodes;

    // SOLVER_WEIGHTS=faceDown,break,offSuit,empty,stockCard,runOff,buriedBreak tries one set of weights alone.
    private static SolverOptions Weighted(SolverOptions o)
    {
        var w = Environment.GetEnvironmentVariable("SOLVER_WEIGHTS");
        if (string.IsNullOrEmpty(w)) return o;
        var v = w.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        return o with { Attempts = [new Weights(v[0], v[1], v[2], v[3], v[4], v[5], v[6])] };
    }

    private static string Fmt(double ms, TimeSpan limit) =>
        double.IsInfinity(ms) ? $"> {limit.TotalSeconds:0} s"
        : ms < 1000 ? string.Create(CultureInfo.InvariantCulture, $"{ms:0.0} ms")
        : string.Create(CultureInfo.InvariantCulture, $"{ms / 1000:0.00} s");
}
