/*
 * Runs the game headless against the files of proven deals and checks that, with the winnable-only
 * setting on, new deals come from the current level's pool, do not repeat and carry the mark.
 * Pools come in while the host runs, so tests that rely on them wait before asking for a deal.
 * Tests that start the game twice hand one in-memory store to both hosts, and that store carries
 * the state over. PoolNumbers reads the same files separately and supplies the expected numbers.
 */
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

/// <summary>"Winnable deals only": deals from the pools of proven deals, marked on the table, and a safe way out when a pool is bad.</summary>
public class WinnableDealsTests
{
    /// <summary>
    /// IsProvenWinnable takes a level but PoolNumbers a count of suits, so level 3 is paired with
    /// the 4-suit file.
    /// </summary>
    private static void WaitForPools(TableHost t) =>
        Assert.True(t.Host.RunUntil(() => t.Game.IsProvenWinnable(1, PoolNumbers(1)[0]) && t.Game.IsProvenWinnable(3, PoolNumbers(4)[0]), 30),
            "the pools did not load");

    /// <summary>
    /// Keeps lines that start with a digit, which drops the "spider-pool" header; "5 0102030405"
    /// yields 5. The file is read again on each call.
    /// </summary>
    private static List<int> PoolNumbers(int suits) => File.ReadLines(DealPool.PathIn(HeadlessHost.FindAssets(), suits))
        .Where(l => l.Length > 0 && char.IsDigit(l[0])).Select(l => int.Parse(l.Split(' ')[0])).ToList();

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    public void With_the_setting_on_new_deals_come_from_the_pool_without_repeats_and_say_they_can_be_won(int level, int suits)
    {
        using var t = new TableHost();
        var g = t.Game;
        WaitForPools(t);
        g.SetWinnableOnly(true);
        g.level = level;
        var pool = PoolNumbers(suits).ToHashSet();
        var seen = new HashSet<int>();
        for (var i = 0; i < 15; i++)
        {
            g.create_game(false);
            t.Host.Step();
            Assert.Contains(g.dealt.dealNumber, pool);
            // Add returns false for a number already in the set, so the loop stops at the first
            // repeat.
            Assert.True(seen.Add(g.dealt.dealNumber), $"deal {g.dealt.dealNumber} came twice");
            Assert.Equal("can be won", g.winnableText!.text);
        }
    }

    [Fact]
    public void The_order_of_the_pool_goes_on_across_starts_without_repeats()
    {
        var store = Store.InMemory();
        var seen = new List<int>();
        for (var start = 0; start < 2; start++)
        {
            // Both starts get the same seed, so the seed cannot be what makes their deals differ;
            // the store is what passes from one to the other.
            using var t = new TableHost(store: store, seed: 1);
            WaitForPools(t);
            t.Game.SetWinnableOnly(true);
            for (var i = 0; i < 8; i++)
            {
                t.Game.create_game(false);
                seen.Add(t.Game.dealt.dealNumber);
            }
        }
        Assert.Equal(seen.Count, seen.Distinct().Count());
        Assert.All(seen, n => Assert.Contains(n, PoolNumbers(1)));
    }

    [Fact]
    public void A_pool_order_is_a_shuffle_of_the_whole_pool_fixed_by_its_seed()
    {
        var numbers = PoolNumbers(4);
        var order = WinnablePools.ShuffledOrder(numbers, 12345);
        // Equal once sorted means no number was lost, added or doubled; the next check rules out
        // plain ascending order.
        Assert.Equal(numbers.OrderBy(n => n), order.OrderBy(n => n));
        Assert.NotEqual(numbers.OrderBy(n => n), order);
        // Reversed input with the same seed must give the same order, so the order of lines in the
        // file has no effect.
        Assert.Equal(order, WinnablePools.ShuffledOrder(numbers.AsEnumerable().Reverse().ToList(), 12345));
        Assert.NotEqual(order, WinnablePools.ShuffledOrder(numbers, 54321));
    }

    [Fact]
    public void A_deal_not_in_a_pool_says_nothing_and_one_typed_from_it_says_it_can_be_won()
    {
        using var t = new TableHost();
        var g = t.Game;
        WaitForPools(t);
        var inPool = PoolNumbers(1)[3];
        // Takes the first number from 900000 to 900998 that the 1-suit pool lacks, and throws if
        // there is none.
        var notInPool = Enumerable.Range(900_000, 999).First(n => !PoolNumbers(1).Contains(n));
        g.dealt.requestedDealNumber = notInPool;
        t.NewGame();
        Assert.Equal("", g.winnableText!.text);
        // This test never turns the setting on: the mark must follow from the deal's number, even
        // when it is typed in.
        Assert.True(g.play_deal_number(inPool.ToString()));
        t.Host.Run(0.5f);
        t.Settle();
        Assert.Equal(inPool, g.dealt.dealNumber);
        Assert.Equal("can be won", g.winnableText.text);
    }

    [Fact]
    public void The_setting_is_kept_across_starts()
    {
        var store = Store.InMemory();
        // The block disposes the first host before the second opens on the same store.
        using (var t = new TableHost(store: store))
        {
            t.Game.show_settings_window();
            t.Host.Click(t.Refs.win.winnableToggle.gameObject);
            Assert.True(WinnablePools.On);
        }
        using var again = new TableHost(store: store);
        Assert.True(again.Refs.win.winnableToggle.isOn);
        Assert.True(WinnablePools.On);
    }

    /// <summary>
    /// Null means no file is written. The second text has an unreadable entry; the third is well
    /// formed, with deals 1 to 5 sharing one line of moves.
    /// </summary>
    public static TheoryData<string, string?> BadPools => new()
    {
        { "missing", null },
        { "damaged", "spider-pool 1 1\n1 zz!!\n" },
        { "lines that do not win", "spider-pool 1 1\n" + string.Join("\n", Enumerable.Range(1, 5).Select(n => $"{n} 0102030405")) + "\n" },
    };

    [Theory]
    [MemberData(nameof(BadPools))]
    public void A_missing_or_damaged_pool_is_said_once_and_leaves_the_kept_setting_as_the_player_set_it(string what, string? poolText)
    {
        var assets = Path.Combine(Path.GetTempPath(), "spider-assets-" + Guid.NewGuid().ToString("N"));
        var real = HeadlessHost.FindAssets();
        Directory.CreateDirectory(Path.Combine(assets, "deals"));
        // The other asset folders are only linked; "deals" is a real folder, so its 1-suit file
        // can be left out or replaced without touching the game's own.
        foreach (var dir in Directory.GetDirectories(real).Where(d => Path.GetFileName(d) != "deals"))
            Directory.CreateSymbolicLink(Path.Combine(assets, Path.GetFileName(dir)), dir);
        foreach (var suits in new[] { 2, 4 }) File.Copy(DealPool.PathIn(real, suits), DealPool.PathIn(assets, suits));
        if (poolText != null) File.WriteAllText(DealPool.PathIn(assets, 1), poolText);
        try
        {
            var store = Store.InMemory();
            // Written before the host exists, so the game starts with the setting already on.
            store.SetInt(WinnablePools.Key, 1);
            using (var t = new TableHost(store: store, assetsRoot: assets))
            {
                var g = t.Game;
                Assert.True(t.Host.RunUntil(() => t.Host.LogLines.Any(l => l.Contains("no pool of 1-suit deals this run")), 30), what);
                // The pools load one after another, the bad one first: the others still come in after it.
                Assert.True(t.Host.RunUntil(() => g.IsProvenWinnable(2, PoolNumbers(2)[0]) && g.IsProvenWinnable(3, PoolNumbers(4)[0]), 30), what);
                Assert.True(WinnablePools.On);
                Assert.True(t.Refs.win.winnableToggle.isOn);
                // The game goes on with ordinary deals, and says it once however many come.
                for (var i = 0; i < 3; i++)
                {
                    t.NewGame();
                    // 54 is a full Spider layout: four columns of 6 and six of 5, with the other
                    // 50 cards in the stock.
                    Assert.Equal(54, g.groupScript.Sum(c => c.pokerArr.Count));
                    Assert.False(g.IsProvenWinnable(g.dealt.gameLevel, g.dealt.dealNumber));
                }
                // Single fails on no match as well as on two, and it counts every log line
                // containing "pool", so new log text with that word would break this.
                Assert.Single(t.Host.LogLines, l => l.Contains("pool"));
            }
            Assert.Equal(1, store.GetInt(WinnablePools.Key));

            // Whole again at the next start (the game's own assets): the kept switch deals from the pool again.
            using var again = new TableHost(store: store, assetsRoot: real);
            Assert.True(again.Host.RunUntil(() => again.Game.IsProvenWinnable(1, PoolNumbers(1)[0]), 30));
            again.NewGame();
            Assert.True(again.Game.IsProvenWinnable(again.Game.dealt.gameLevel, again.Game.dealt.dealNumber));
        }
        finally
        {
            // A recursive delete removes the links themselves, not the folders they point to.
            Directory.Delete(assets, true);
        }
    }
}
