using System.Diagnostics;
using Xunit.Abstractions;

namespace Spider.Tests.RandomPlay;

/// <summary>
/// A random player tries what no one thought of. The suite plays a few short games; set SPIDER_SOAK_EVENTS (and
/// SPIDER_SOAK_SEEDS, SPIDER_SOAK_FIRST_SEED) for a long soak, e.g. SPIDER_SOAK_EVENTS=1000000 SPIDER_SOAK_SEEDS=200.
/// A break prints its options and a shrunk list of steps, ready for <see cref="RandomPlayRegressionTests"/>.
/// </summary>
public sealed class RandomPlayTests(ITestOutputHelper output)
{
    private static int Env(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), out var v) ? v : fallback;

    public static IEnumerable<PlayOptions> Games(int firstSeed, int seeds) =>
        Enumerable.Range(firstSeed, seeds).Select(s => new PlayOptions(s, 1 + s % 3, ads: s % 2 == 0, keysWhileHeld: s % 4 < 2));

    [Fact]
    public void Random_play_never_breaks_the_table()
    {
        var seeds = Env("SPIDER_SOAK_SEEDS", 12);
        var events = Env("SPIDER_SOAK_EVENTS", 6000);
        var first = Env("SPIDER_SOAK_FIRST_SEED", 1);
        var perGame = Math.Max(50, events / seeds);
        var clock = Stopwatch.StartNew();
        var failures = new List<string>();
        var played = 0;
        foreach (var o in Games(first, seeds))
        {
            var steps = RandomPlayer.Generate(o, perGame);
            played += steps.Count;
            var b = RandomPlayer.Play(o, steps);
            if (b == null) continue;
            var shrunk = RandomPlayer.Shrink(o, steps, b, TimeSpan.FromSeconds(30));
            var again = RandomPlayer.Play(o, shrunk);
            failures.Add($"{o}: {b}\n  shrunk to {shrunk.Count} steps ({again}):\n  \"{PlayStep.Format(shrunk)}\"");
            if (failures.Count >= 3) break;
        }
        output.WriteLine($"{played} steps over {seeds} games in {clock.Elapsed.TotalSeconds:0.0} s, {failures.Count} breaks");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// With SPIDER_SURVEY=1: counts the games in which each kind of break shows up, each game going on after its
    /// breaks (for measuring, not for passing or failing); SPIDER_SURVEY_ALL=1 also prints every game's first break of each kind.
    /// </summary>
    [Fact]
    public void Survey_when_asked()
    {
        if (Environment.GetEnvironmentVariable("SPIDER_SURVEY") != "1") return;
        var seeds = Env("SPIDER_SOAK_SEEDS", 88);
        var events = Env("SPIDER_SOAK_EVENTS", 200_000);
        var first = Env("SPIDER_SOAK_FIRST_SEED", 1);
        var kinds = new SortedDictionary<string, int>();
        var examples = new Dictionary<string, string>();
        var clock = Stopwatch.StartNew();
        foreach (var o in Games(first, seeds))
        {
            var steps = RandomPlayer.Generate(o, events / seeds);
            foreach (var b in RandomPlayer.Play(o, steps, stopAtFirst: false))
            {
                kinds[b.kind] = kinds.GetValueOrDefault(b.kind) + 1;
                if (Environment.GetEnvironmentVariable("SPIDER_SURVEY_ALL") == "1") Console.WriteLine($"  {o}: {b}");
                examples.TryAdd(b.kind, $"{o}: {b}");
            }
        }
        output.WriteLine($"{events} steps over {seeds} games in {clock.Elapsed.TotalSeconds:0.0} s");
        foreach (var (k, n) in kinds) output.WriteLine($"{n,4} games: {k}   e.g. {examples[k]}");
        Console.WriteLine(string.Join("\n", kinds.Select(k => $"{k.Value,4} games: {k.Key}   e.g. {examples[k.Key]}")));
    }
}
