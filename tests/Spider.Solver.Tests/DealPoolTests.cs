/*
 * Checks the pools of winnable deals: the shipped files, the random draw without repeats, and the
 * handling of damaged lines and files. PoolFile parses the text, DealPool keeps the entries whose
 * steps replay to a win and counts the rest as dropped, and a load that ends with no usable deal
 * gives an error of one line. The small pools are made on the spot by PoolText, which solves its
 * deals first. The last class uses the same asset lookup to find the docs and replay the lines
 * printed there.
 */
using System.Diagnostics;
using Spider.Solver;
using Spider.Table;

namespace Spider.Solver.Tests;

public class DealPoolTests
{
    /// <summary>
    /// Walks up from the test binaries to the first folder that holds assets/deals. Looking for the
    /// inner folder too passes over an unrelated folder named assets on the way.
    /// </summary>
    internal static string Assets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(a, "deals"))) return a;
        }
        throw new DirectoryNotFoundException("no assets/deals above the test folder");
    }

    [Theory]
    [InlineData(1, DealRule.AnyTime, 2000)]
    [InlineData(2, DealRule.AnyTime, 2000)]
    [InlineData(4, DealRule.AnyTime, 1000)]
    [InlineData(1, DealRule.NoEmptyColumn, 1000)]
    [InlineData(2, DealRule.NoEmptyColumn, 1000)]
    [InlineData(4, DealRule.NoEmptyColumn, 1000)]
    public void Every_shipped_deal_replays_to_a_win_under_its_pools_rule(int suits, DealRule rule, int atLeast)
    {
        // The clock covers the whole test, with both the direct replay and the load by the game,
        // and the limit is checked at the end.
        var clock = Stopwatch.StartNew();
        var parsed = PoolFile.Parse(File.ReadAllText(Path.Combine(Assets(), "deals", PoolFile.FileName(suits, rule))));
        Assert.True(parsed.Ok, parsed.Error);
        Assert.Equal((suits, rule), (parsed.Suits, parsed.Rule));
        Assert.Equal(0, parsed.DamagedLines);
        Assert.InRange(parsed.Entries.Count, atLeast, int.MaxValue);
        // A deal number listed twice would make the distinct count smaller than the number of
        // entries.
        Assert.Equal(parsed.Entries.Count, parsed.Entries.Select(e => e.Number).Distinct().Count());
        var failures = parsed.Entries.Select(e => (e.Number, Verdict: parsed.Verify(e))).Where(v => !v.Verdict.Won).ToList();
        // Names at most five failing deals, to keep the message readable when a whole file is bad.
        Assert.True(failures.Count == 0, string.Join("; ", failures.Take(5).Select(f => $"deal {f.Number}: {f.Verdict.Reason}")));

        // Loads the same file the way the game does; it must keep all the entries and drop none.
        var load = DealPool.Load(Assets(), suits, rule);
        Assert.True(load.Ok, load.Error);
        Assert.Equal((parsed.Entries.Count, 0), (load.Pool!.Count, load.Pool.Dropped));
        // Each rule's pool is its own: the game never takes one rule's file for the other's.
        var other = rule == DealRule.AnyTime ? DealRule.NoEmptyColumn : DealRule.AnyTime;
        Assert.False(DealPool.FromText(File.ReadAllText(DealPool.PathIn(Assets(), suits, rule)), suits, other).Ok);
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 10);
    }

    /// <summary>
    /// Solves the given deals and writes them as a pool text in the order given. The steps are
    /// formatted against the opening board, so that board must come from the same suits and number.
    /// </summary>
    private static string PoolText(int suits, params int[] numbers) =>
        PoolFile.Format(suits, numbers.Select(n => new PoolEntry(n,
            Certificate.FormatSteps(Board.FromDeal(suits, n), DealSolver.Solve(suits, n).Steps))));

    [Fact]
    public void Numbers_come_in_a_random_order_without_repeats_until_the_pool_is_used_up()
    {
        var load = DealPool.FromText(PoolText(1, 3, 5, 8, 13, 21), 1);
        var pool = load.Pool!;
        Assert.Equal(5, pool.Count);
        var random = new Random(4);
        var first = Enumerable.Range(0, 5).Select(_ => pool.Next(random)).ToList();
        Assert.Equal(new[] { 3, 5, 8, 13, 21 }, first.Order());
        // Five draws have used up the five numbers, and the pool already reports a full new round.
        Assert.Equal(5, pool.LeftInRound);
        var second = Enumerable.Range(0, 5).Select(_ => pool.Next(random)).ToList();
        Assert.Equal(new[] { 3, 5, 8, 13, 21 }, second.Order());
        // Shuffled, not in file order, and another round in another order (with this seed).
        Assert.NotEqual(new[] { 3, 5, 8, 13, 21 }, first);
        Assert.NotEqual(first, second);
        Assert.True(pool.Contains(13));
        Assert.False(pool.Contains(4));
    }

    [Fact]
    public void A_line_that_does_not_win_and_unreadable_or_repeated_lines_are_dropped_and_counted()
    {
        var text = PoolText(2, 7, 9, 11);
        var lines = text.Split('\n').ToList();
        var nine = lines.FindIndex(l => l.StartsWith("9 "));
        // Cutting three characters off the end leaves the line short of its win.
        lines[nine] = lines[nine][..^3];                                  // truncated: not a win
        var eleven = lines.FindIndex(l => l.StartsWith("11 "));
        // The slice from 3 drops the leading "11 " so that the steps can be joined again behind a
        // deal. The bad line comes first to show that it does not block the good one for the same
        // number.
        lines.Insert(eleven, "11 +" + lines[eleven][3..]);               // an illegal step first, then the good line
        // The insertion pushed the good line for deal 11 down by one, hence eleven + 1.
        lines.Add("seven " + lines[eleven + 1][3..]);                     // no number
        lines.Add("12 0?");                                               // a damaged line
        lines.Add(lines.First(l => l.StartsWith("7 ")));                  // the same deal twice
        var load = DealPool.FromText(string.Join('\n', lines), 2);
        Assert.True(load.Ok, load.Error);
        Assert.Equal(2, load.Pool!.Count);
        Assert.True(load.Pool.Contains(7) && load.Pool.Contains(11) && !load.Pool.Contains(9) && !load.Pool.Contains(12));
        // The five are the cut line for 9, the bad line for 11, "seven", the damaged 12 and the
        // second 7. Deals 7 and 11 remain.
        Assert.Equal(5, load.Pool.Dropped);
    }

    [Fact]
    public void A_pool_file_read_from_disk_line_by_line_takes_windows_line_ends_and_a_last_line_without_one()
    {
        var root = Directory.CreateTempSubdirectory("spider-pool-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "deals"));
            // TrimEnd takes off the last line end after the conversion, so one file covers both
            // cases.
            var text = PoolText(1, 3, 5, 8).Replace("\n", "\r\n").TrimEnd();
            File.WriteAllText(Path.Combine(root, "deals", "pool-1.txt"), text);
            var load = DealPool.Load(root, 1);
            Assert.True(load.Ok, load.Error);
            // Numbers keeps the order of the file; only the draws are shuffled.
            Assert.Equal(new[] { 3, 5, 8 }, load.Pool!.Numbers);
            Assert.Equal(0, load.Pool.Dropped);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Null means that no file is written at all, unlike the empty text, which is a file without a
    /// header. A comment line may stand before the header, and a pool with a good header but no
    /// winning line is still refused.
    /// </summary>
    [Theory]
    [InlineData(null, "the winnable deals file pool-4.txt is missing")]
    [InlineData("", "the winnable deals file pool-4.txt is damaged (the file has no header line)")]
    [InlineData("# nothing yet\nspider-pool 1 4\n", "the winnable deals file pool-4.txt holds no deal that can be shown to be won")]
    [InlineData("spider-pool 3 4\n1 +", "the winnable deals file pool-4.txt is damaged (pool version 3 is not known (this game reads versions 1 and 2))")]
    [InlineData("spider-pool 1 2\n1 +", "the winnable deals file pool-4.txt holds deals of 2 suits, not 4")]
    [InlineData("\u0000\u0001garbage", "the winnable deals file pool-4.txt is damaged (line 1 is not the header \"spider-pool VERSION SUITS\")")]
    [InlineData("spider-pool 1 4\n5 +++++", "the winnable deals file pool-4.txt holds no deal that can be shown to be won")]
    public void A_missing_or_damaged_file_gives_no_pool_and_one_line_why(string? content, string error)
    {
        var root = Directory.CreateTempSubdirectory("spider-pool-").FullName;
        try
        {
            if (content != null)
            {
                Directory.CreateDirectory(Path.Combine(root, "deals"));
                File.WriteAllText(Path.Combine(root, "deals", "pool-4.txt"), content);
            }
            var load = DealPool.Load(root, 4);
            Assert.False(load.Ok);
            Assert.Null(load.Pool);
            Assert.Equal(error, load.Error);
            // The error is meant to be shown as a single line, even when it carries the parser's
            // own reason in brackets.
            Assert.DoesNotContain("\n", load.Error!);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

/// <summary>
/// Keeps the winning lines printed in the docs true to the current format and rules, so a change to
/// either that breaks them fails here.
/// </summary>
public class DocumentedLineTests
{
    /// <summary>Every winning line written out in the docs is a real one: it parses and replays to a win.</summary>
    [Fact]
    public void Every_winning_line_in_the_docs_replays_to_a_win()
    {
        // The docs folder is looked for next to assets, under the same parent.
        var docs = Path.Combine(Path.GetDirectoryName(DealPoolTests.Assets())!, "docs");
        var found = 0;
        foreach (var file in Directory.GetFiles(docs, "*.md"))
        {
            var lines = File.ReadAllLines(file);
            for (var i = 0; i < lines.Length; i++)
            {
                // A line's header names a deal by its number; the format's own templates (SUITS NUMBER) do not.
                var words = lines[i].Trim().Split(' ');
                if (words.Length < 4 || words[0] != Certificate.Magic || !int.TryParse(words[3], out _)) continue;
                // A certificate runs from its header to the closing code fence, or to the end of
                // the file if there is none; its steps may span several lines.
                var text = string.Join("\n", lines.Skip(i).TakeWhile(l => !l.StartsWith("```", StringComparison.Ordinal)));
                var certificate = Certificate.Parse(text, out var error);
                Assert.True(certificate != null, $"{Path.GetFileName(file)}, line {i + 1}: {error}");
                Assert.True(certificate!.Verify().Won, $"{Path.GetFileName(file)}, line {i + 1}: {certificate.Verify()}");
                found++;
            }
        }
        // Fails when no header was recognised, since the loop would otherwise pass without having
        // checked a line.
        Assert.True(found > 0, "no winning line found in the docs");
    }
}
