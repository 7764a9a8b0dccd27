using System.Diagnostics;
using System.Globalization;
using Spider.Solver;

namespace Spider.SolverBench;

/// <summary>
/// Solver figures per difficulty on fixed deal numbers: solved share, median, p90 and p99 time, positions a second,
/// peak memory, for the solver library ("new"), the library's search as it was before the work on positions a
/// second ("previous", PreviousSolver.cs) and the old depth-first test solver ("old", only with --run). Each row runs in
/// processes of its own, one deal at a time in each, so that a process's peak memory is that of one search.
///   dotnet run -c Release --project bench/Spider.SolverBench [-- --quick] [--procs 4] [--only new|previous] [--row 4 600001 500 30] [--save FILE]
///   dotnet Spider.SolverBench.dll --from FILE...   (rows from the lines of runs saved with --save)
/// Rows: one suit deals 1 to 1,000 (1 s each), two suits 1 to 200 (5 s), four suits 600,001 to 601,000 (30 s),
/// deals never looked at while tuning (see bench/SOLVER.md). --quick runs a tenth of each row.
/// One measurement alone: --run new|previous|old SUITS FIRST DEALS LIMIT_SECONDS THREADS
/// </summary>
public static class Program
{
    private static readonly (int Suits, int First, int Deals, double Limit)[] Plan =
        [(1, 1, 1000, 1), (2, 1, 200, 5), (4, 600_001, 1000, 30)];

    public static int Main(string[] args)
    {
        if (args.Length == 7 && args[0] == "--run")
        {
            int I(int k) => int.Parse(args[k], CultureInfo.InvariantCulture);
            var r = Run(args[1], I(2), I(3), I(4), double.Parse(args[5], CultureInfo.InvariantCulture), I(6));
            foreach (var x in r) Console.WriteLine(x);
            return 0;
        }
        if (args.Length == 5 && args[0] == "--profile")
        {
            int I(int k) => int.Parse(args[k], CultureInfo.InvariantCulture);
            Profile(I(1), I(2), I(3), I(4));
            return 0;
        }
        if (args.Length > 1 && args[0] == "--from")
        {
            FromSaved(args.Skip(1));
            return 0;
        }
        var quick = args.Contains("--quick");
        // --save FILE appends every deal's line, so that --from can make one row of a row run in parts.
        var save = args.SkipWhile(a => a != "--save").Skip(1).FirstOrDefault();
        var procs = Option(args, "--procs", 1);
        var only = args.SkipWhile(a => a != "--only").Skip(1).FirstOrDefault();
        Console.WriteLine(Header);
        // --row SUITS FIRST DEALS LIMIT_SECONDS: that row alone (tuning deals, or a row split over several runs).
        var row = Array.IndexOf(args, "--row");
        var plan = row < 0 ? Plan
            : [(int.Parse(args[row + 1], CultureInfo.InvariantCulture), int.Parse(args[row + 2], CultureInfo.InvariantCulture),
                int.Parse(args[row + 3], CultureInfo.InvariantCulture), double.Parse(args[row + 4], CultureInfo.InvariantCulture))];
        foreach (var (suits, first, deals, limit) in plan)
            foreach (var which in new[] { "new", "previous" })
            {
                if (only != null && only != which) continue;
                var n = quick ? Math.Max(10, deals / 10) : deals;
                Console.WriteLine(Row(which, suits, first, n, limit, procs, save));
            }
        return 0;
    }

    private const string Header = "| solver | suits | deals | time limit | solved | median | p90 | p99 | CPU p90 | solved in CPU limit | positions/CPU s | peak memory |\n"
        + "|---|---|---|---|---|---|---|---|---|---|---|---|";

    private static int Option(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>A row split over processes; each prints one line per deal and its peak memory.</summary>
    private static string Row(string which, int suits, int first, int deals, double limit, int procs, string? save)
    {
        var per = (deals + procs - 1) / procs;
        var children = Enumerable.Range(0, procs).Where(p => p * per < deals)
            .Select(p => Child(which, suits, first + p * per, Math.Min(per, deals - p * per), limit)).ToList();
        var lines = children.SelectMany(c => c.Result).ToList();
        if (save != null) File.AppendAllLines(save, lines.Select(l => $"{which} {suits} {limit.ToString(CultureInfo.InvariantCulture)} {l}"));
        return Summary(which, suits, limit, lines);
    }

    /// <summary>--from FILE...: rows from lines saved with --save (a row run in parts, in several runs).</summary>
    private static void FromSaved(IEnumerable<string> files)
    {
        var saved = files.SelectMany(File.ReadLines).Select(l => l.Split(' ', 4))
            .GroupBy(p => (Which: p[0], Suits: int.Parse(p[1], CultureInfo.InvariantCulture), Limit: double.Parse(p[2], CultureInfo.InvariantCulture)));
        Console.WriteLine(Header);
        foreach (var g in saved) Console.WriteLine(Summary(g.Key.Which, g.Key.Suits, g.Key.Limit, [.. g.Select(p => p[3])]));
    }

    private static string Summary(string which, int suits, double limit, List<string> lines)
    {
        var results = lines.Where(l => l.StartsWith("deal ")).Select(l => l.Split(' ')).Select(p =>
            (Number: int.Parse(p[1], CultureInfo.InvariantCulture), Ms: double.Parse(p[2], CultureInfo.InvariantCulture), Ok: p[3] == "won",
             Nodes: long.Parse(p[4], CultureInfo.InvariantCulture), Cpu: double.Parse(p[5], CultureInfo.InvariantCulture), CpuOk: p[6] == "won")).ToList();
        var deals = results.Count;
        var first = results.Min(r => r.Number);
        var last = results.Max(r => r.Number);
        var peak = lines.Where(l => l.StartsWith("peak ")).Max(l => double.Parse(l[5..], CultureInfo.InvariantCulture));
        var lim = TimeSpan.FromSeconds(limit);
        var sorted = results.Select(r => r.Ok ? r.Ms : double.PositiveInfinity).OrderBy(t => t).ToArray();
        double At(double q) => sorted[Math.Max(0, (int)Math.Ceiling(q * sorted.Length) - 1)];
        var solved = results.Count(r => r.Ok);
        var cpuSorted = results.Select(r => r.CpuOk ? r.Cpu : double.PositiveInfinity).OrderBy(t => t).ToArray();
        var cpuP90 = cpuSorted[Math.Max(0, (int)Math.Ceiling(0.9 * cpuSorted.Length) - 1)];
        var cpuSolved = results.Count(r => r.CpuOk);
        var rate = results.Sum(r => r.Nodes) / Math.Max(1e-9, results.Sum(r => r.Cpu) / 1000);
        var name = which switch { "new" => "best-first (library)", "previous" => "best-first (before)", _ => "old depth-first" };
        return string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {suits} | {first}-{last} | {limit} s | {solved}/{deals} ({100.0 * solved / deals:0.0}%) | {Fmt(At(0.5), lim)} | {Fmt(At(0.9), lim)} | {Fmt(At(0.99), lim)} | {Fmt(cpuP90, lim)} | {cpuSolved}/{deals} ({100.0 * cpuSolved / deals:0.0}%) | {rate / 1000:0} k | {peak:0} MB |");
    }

    private static Task<string[]> Child(string which, int suits, int first, int deals, double limit)
    {
        var self = Environment.ProcessPath!;
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in new object[] { "--run", which, suits, first, deals, limit, 1 })
            psi.ArgumentList.Add(Convert.ToString(a, CultureInfo.InvariantCulture)!);
        return Task.Run(() =>
        {
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            return output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        });
    }

    /// <summary>Solves deals FIRST.. one after another (or THREADS at once): a line per deal, then the peak memory.</summary>
    private static List<string> Run(string which, int suits, int first, int deals, double limitSeconds, int threads)
    {
        var limit = TimeSpan.FromSeconds(limitSeconds);
        var lines = new string[deals];
        Parallel.For(0, deals, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            var number = first + i;
            var clock = Stopwatch.StartNew();
            var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            bool ok;
            long nodes = 0;
            // Wall time decides "solved" (a player waits for it); CPU time, what a loaded machine hides, so the
            // search itself may run twice the limit for a deal that is slow only because the machine is busy.
            var search = limit * 2;
            switch (which)
            {
                case "new":
                    var r = DealSolver.Solve(suits, number, Weighted(new SolverOptions { TimeLimit = search }));
                    ok = r.Solved && Certificate.Verify(suits, number, r.Steps).Won;
                    nodes = r.Nodes;
                    break;
                case "previous":
                    var p = PreviousSolver.Solve(Board.FromDeal(suits, number), PreviousSolver.Options(search));
                    ok = p.Solved && Certificate.Verify(suits, number, p.Steps).Won;
                    nodes = p.Nodes;
                    break;
                default:
                    ok = new OldSolver().Solve(suits, number, suits == 1 ? 2_000_000 : 10_000_000, search);
                    break;
            }
            var ms = clock.Elapsed.TotalMilliseconds;
            var cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds;
            var cpuOk = ok && cpuMs <= limit.TotalMilliseconds;
            ok = ok && ms <= limit.TotalMilliseconds;
            lines[i] = string.Create(CultureInfo.InvariantCulture,
                $"deal {number} {ms:0.0} {(ok ? "won" : "lost")} {nodes} {cpuMs:0.0} {(cpuOk ? "won" : "lost")}");
            // One deal at a time: clear the last search's buffers so the peak is that of one search.
            if (threads == 1) GC.Collect();
        });
        var peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        return [.. lines, string.Create(CultureInfo.InvariantCulture, $"peak {peak:0}")];
    }

    /// <summary>Candidate weights for the portfolio, tried one by one on tuning deals.</summary>
    private static readonly Weights[] Candidates =
    [
        new(6, 8, 8, 20, 6, 80, 5),
        new(8, 8, 8, 20, 6, 50, 5),
        new(8, 8, 8, 20, 4, 50, 5),
        new(8, 8, 8, 30, 6, 50, 8),
        new(10, 8, 8, 30, 8, 80, 6),
        new(8, 8, 6, 20, 6, 60, 6, 4),
        new(6, 8, 8, 20, 6, 80, 5, 4),
        new(8, 10, 6, 25, 6, 60, 6),
        new(12, 8, 8, 20, 6, 60, 4),
        new(6, 6, 10, 20, 5, 70, 7),
        new(8, 8, 8, 40, 6, 50, 5),
        new(8, 12, 8, 20, 6, 50, 3),
        new(8, 8, 8, 20, 6, 60, 8, 4),
        new(6, 8, 6, 20, 5, 60, 6, 6),
        new(10, 10, 8, 25, 6, 70, 5, 2),
        new(8, 6, 8, 20, 6, 60, 7, 4),
    ];

    /// <summary>
    /// --profile SUITS FIRST DEALS BUDGET: every candidate set of weights alone on every deal, one attempt of BUDGET
    /// positions: "deal set positions won|lost", from which schedules of attempts are compared without re-running.
    /// </summary>
    private static void Profile(int suits, int first, int deals, int budget)
    {
        for (var n = first; n < first + deals; n++)
            for (var k = 0; k < Candidates.Length; k++)
            {
                var r = DealSolver.Solve(suits, n, new SolverOptions { MaxNodes = budget, FirstRoundNodes = 0, MiddleRoundNodes = 0, Attempts = [Candidates[k]], Reserve = [] });
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"deal {n} {k} {r.Nodes} {(r.Solved ? "won" : "lost")}"));
            }
    }

    // SOLVER_WEIGHTS=faceDown,break,offSuit,empty,stockCard,runOff,buriedBreak tries one set of weights alone;
    // SOLVER_NODES sets the positions an attempt may store.
    private static SolverOptions Weighted(SolverOptions o)
    {
        if (int.TryParse(Environment.GetEnvironmentVariable("SOLVER_NODES"), CultureInfo.InvariantCulture, out var nodes)) o = o with { MaxNodes = nodes };
        var w = Environment.GetEnvironmentVariable("SOLVER_WEIGHTS");
        if (string.IsNullOrEmpty(w)) return o;
        var v = w.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        return o with { Attempts = [new Weights(v[0], v[1], v[2], v[3], v[4], v[5], v[6])], Reserve = [] };
    }

    private static string Fmt(double ms, TimeSpan limit) =>
        double.IsInfinity(ms) ? $"> {limit.TotalSeconds:0} s"
        : ms < 1000 ? string.Create(CultureInfo.InvariantCulture, $"{ms:0.0} ms")
        : string.Create(CultureInfo.InvariantCulture, $"{ms / 1000:0.00} s");
}
