using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Spider.Solver;

namespace Spider.DealPools;

/// <summary>
/// Runs the solver over deal numbers from --first up until --count deals of a suit count are proven, on --threads
/// cores, and writes the proven numbers with their winning lines to OUT/pool-SUITS.txt. Every line is replayed
/// through the rules before it is written; each is first made as short as a few further searches can. The numbers given up on go to LOG/gave-up-SUITS.log. With --resume the
/// deals already in the pool or the log are kept and skipped, so an interrupted run can go on. --rule classic
/// searches and checks under the rule that the stock is dealt only while no column is empty and writes
/// OUT/pool-classic-SUITS.txt (and LOG/gave-up-classic-SUITS.log).
///   dotnet run -c Release --project tools/DealPools -- --suits 4 --count 1000 [--first 1] [--threads 6]
///       [--nodes 3000000] [--seconds 60] [--rule any-time|classic] [--out assets/deals] [--log tools/DealPools/logs] [--resume]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return Run(new Options(args));
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine($"DealPools: {e.Message}");
            return 2;
        }
    }

    private sealed class Options
    {
        public int Suits = 1, Count = 2000, First = 1, Threads = 6, Nodes = 3_000_000;
        public double Seconds = 60;
        public string Out = Path.Combine("assets", "deals"), Log = Path.Combine("tools", "DealPools", "logs");
        public bool Resume;
        public DealRule Rule = DealRule.AnyTime;

        public Options(string[] args)
        {
            for (var i = 0; i < args.Length; i++)
            {
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
                int Int() => int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0
                    ? v : throw new ArgumentException($"{args[i - 1]} needs a positive whole number");
                switch (args[i])
                {
                    case "--suits": Suits = Int(); break;
                    case "--count": Count = Int(); break;
                    case "--first": First = Int(); break;
                    case "--threads": Threads = Int(); break;
                    case "--nodes": Nodes = Int(); break;
                    case "--seconds": Seconds = Int(); break;
                    case "--out": Out = Next(); break;
                    case "--log": Log = Next(); break;
                    case "--resume": Resume = true; break;
                    case "--rule":
                        var r = Next();
                        if (r == "classic") Rule = DealRule.NoEmptyColumn;
                        else if (!DealRules.TryParse(r, out Rule)) throw new ArgumentException($"--rule is {DealRule.AnyTime.Name()} or classic ({DealRule.NoEmptyColumn.Name()})");
                        break;
                    default: throw new ArgumentException($"unknown option {args[i]}");
                }
            }
            if (!Deals.IsValidSuitCount(Suits)) throw new ArgumentException("--suits is 1, 2 or 4");
            if (!Deals.IsValidNumber(First)) throw new ArgumentException($"--first runs from {Deals.MinNumber} to {Deals.MaxNumber}");
        }
    }

    private static int Run(Options o)
    {
        Directory.CreateDirectory(o.Out);
        Directory.CreateDirectory(o.Log);
        var poolPath = Path.Combine(o.Out, PoolFile.FileName(o.Suits, o.Rule));
        var logPath = Path.Combine(o.Log, o.Rule == DealRule.AnyTime ? $"gave-up-{o.Suits}.log" : $"gave-up-classic-{o.Suits}.log");
        var proven = new ConcurrentDictionary<int, string>();
        var gaveUp = new ConcurrentDictionary<int, string>();
        if (o.Resume) LoadEarlier(o.Suits, o.Rule, poolPath, logPath, proven, gaveUp);

        var clock = Stopwatch.StartNew();
        var next = o.First - 1;
        var writeLock = new object();
        var lastWrite = 0;
        var options = new SolverOptions { MaxNodes = o.Nodes, TimeLimit = TimeSpan.FromSeconds(o.Seconds) };
        var workers = Enumerable.Range(0, o.Threads).Select(_ => new Thread(() =>
        {
            while (proven.Count < o.Count)
            {
                var number = Interlocked.Increment(ref next);
                if (!Deals.IsValidNumber(number)) break;
                if (proven.ContainsKey(number) || gaveUp.ContainsKey(number)) continue;
                var result = DealSolver.Solve(o.Suits, number, o.Rule, options);
                if (result.Solved)
                {
                    var line = Shorter(o.Suits, number, o.Rule, result.Steps, options);
                    // The solver is not trusted: only a line that replays to a win under the pool's rule goes in.
                    var verdict = Certificate.Verify(o.Suits, number, line, o.Rule);
                    if (verdict.Won) proven[number] = Certificate.FormatSteps(Board.FromDeal(o.Suits, number, o.Rule), line);
                    else gaveUp[number] = $"line did not replay: {verdict.Reason}";
                }
                else gaveUp[number] = $"{(result.Outcome == SolveOutcome.GaveUp ? "gave up" : "exhausted")} after {result.Nodes} positions, {result.Elapsed.TotalSeconds:0.0} s";
                lock (writeLock)
                {
                    if (proven.Count - lastWrite >= 50 || proven.Count >= o.Count)
                    {
                        lastWrite = proven.Count;
                        Save(o.Suits, o.Rule, poolPath, logPath, proven, gaveUp);
                        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                            $"{o.Suits} suits: {proven.Count} proven, {gaveUp.Count} given up, up to deal {number}, {clock.Elapsed:hh\\:mm\\:ss}"));
                    }
                }
            }
        })
        { IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        Save(o.Suits, o.Rule, poolPath, logPath, proven, gaveUp);
        var bytes = new FileInfo(poolPath).Length;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{o.Suits} suits: {proven.Count} proven, {gaveUp.Count} given up ({100.0 * proven.Count / Math.Max(1, proven.Count + gaveUp.Count):0.0}% proven) in {clock.Elapsed:hh\\:mm\\:ss} on {o.Threads} threads; {poolPath} {bytes / 1024} KB, given up in {logPath}"));
        return proven.Count >= o.Count ? 0 : 1;
    }

    /// <summary>
    /// A shorter line for a deal known to be won: searches that also count the steps made (slower, so only
    /// after a first win) often find one of about half the length; then moves the line can do without are left out.
    /// </summary>
    private static IReadOnlyList<Step> Shorter(int suits, int number, DealRule rule, IReadOnlyList<Step> line, SolverOptions options)
    {
        var start = Board.FromDeal(suits, number, rule);
        var best = line;
        foreach (var depth in new[] { 2, 1 })
        {
            var r = DealSolver.Solve(start, options with
            {
                Attempts = Weights.Portfolio.Take(2).Select(w => w with { Depth = depth }).ToList(),
                Reserve = [],
                MaxNodes = Math.Min(options.MaxNodes, 1_000_000),
                TimeLimit = TimeSpan.FromSeconds(20),
            });
            if (r.Solved && r.Steps.Count < best.Count) best = r.Steps;
        }
        return Shortening.Shorten(start, best);
    }

    private static void LoadEarlier(int suits, DealRule rule, string poolPath, string logPath, ConcurrentDictionary<int, string> proven,
        ConcurrentDictionary<int, string> gaveUp)
    {
        if (File.Exists(poolPath))
        {
            var pool = PoolFile.Parse(File.ReadAllText(poolPath));
            if (pool.Ok && pool.Suits == suits && pool.Rule == rule)
                foreach (var e in pool.Entries)
                    if (pool.Verify(e).Won) proven[e.Number] = e.Steps;
        }
        if (File.Exists(logPath))
            foreach (var line in File.ReadAllLines(logPath))
            {
                var parts = line.Split(' ', 2);
                if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n)) gaveUp[n] = parts[1];
            }
        Console.WriteLine($"{suits} suits: resuming with {proven.Count} proven and {gaveUp.Count} given up");
    }

    private static void Save(int suits, DealRule rule, string poolPath, string logPath, ConcurrentDictionary<int, string> proven,
        ConcurrentDictionary<int, string> gaveUp)
    {
        var entries = proven.Select(p => new PoolEntry(p.Key, p.Value)).ToList();
        WriteAtomically(poolPath, PoolFile.Format(suits, entries, rule: rule));
        WriteAtomically(logPath, string.Concat(gaveUp.OrderBy(g => g.Key).Select(g => $"{g.Key} {g.Value}\n")));
    }

    private static void WriteAtomically(string path, string text)
    {
        var tmp = path + ".tmp";
        File.WriteAllText(tmp, text);
        File.Move(tmp, path, overwrite: true);
    }
}
