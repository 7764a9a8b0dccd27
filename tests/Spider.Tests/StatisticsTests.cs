/*
 * Checks the win and loss counts, the score and move records with their log lines, and that they
 * survive a restart. Without a difficulty argument CheckRecord and IncreaseLoseCount book under
 * Game.level - 1, so a test sets the level first and then reads store keys ending in that index.
 * Tests that set no level work at index 0. UpdateInfoScreen fills the window rows and also logs
 * and tidies the records of difficulties that have a win.
 */
using Spider.Platform;
using Spider.Stats;

namespace Spider.Tests;

public class StatisticsTests
{
    /// <summary>
    /// Returns only the lines the action added, by skipping as many as the log held before, so
    /// start-up lines do not matter.
    /// </summary>
    private static string[] LinesDuring(TableHost t, Action act)
    {
        var before = t.Host.LogLines.Count;
        act();
        return t.Host.LogLines.Skip(before).ToArray();
    }

    /// <summary>
    /// Takes four of the row's texts in the order wins, losses, best score, most moves, which the
    /// expected arrays follow.
    /// </summary>
    private static string[] Row(ScoreRecord.SuitInfo r) =>
        new[] { r.winCountText!.text, r.loseCountText!.text, r.maxScoreText!.text, r.maxMovesText!.text };

    [Fact]
    public void Fresh_install_shows_empty_rows_and_holds_the_placeholders()
    {
        using var t = new TableHost();
        var lines = LinesDuring(t, () => t.Game.scoreRecord.UpdateInfoScreen());
        // With no win booked, filling the window compares no records and so logs nothing.
        Assert.Empty(lines);
        var store = t.Host.Engine.Store;
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(new[] { "0", "0", "-", "-" }, Row(t.Refs.win.rows[i]));
            // The minimum records start high so that a first result can undercut them. The window
            // shows dashes and not these numbers.
            Assert.Equal(99999999, store.GetInt("minScore" + i));
            Assert.Equal(1000, store.GetInt("minMoves" + i));
            Assert.Equal(100000000f, store.GetFloat("minTime" + i));
            // The longest time has no placeholder. Its key first appears when the window is filled
            // after a win.
            Assert.False(store.HasKey("maxTime" + i));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void First_win_sets_every_record_of_its_difficulty_with_the_log_lines(int level)
    {
        using var t = new TableHost();
        t.Game.level = level;
        var d = level - 1;
        var lines = LinesDuring(t, () => t.Game.scoreRecord.CheckRecord(700, 150));
        // The order of the lines is part of the check. The two "IsNew" lines come with each win,
        // the two "new ... record" lines only when the value rises above the stored maximum.
        Assert.Equal(new[] { $"{d} - new score record: 700", $"{d} IsNewMaxMoves", $"{d} - new Moves record: 150", $"{d} IsNewMinMoves" }, lines);
        var store = t.Host.Engine.Store;
        // A first win is best and worst at once, so the maximum and the minimum take the same
        // value.
        Assert.Equal((1, 700, 700, 150, 150),
            (store.GetInt("winCount" + d), store.GetInt("maxScore" + d), store.GetInt("minScore" + d), store.GetInt("maxMoves" + d), store.GetInt("minMoves" + d)));
        foreach (var other in Enumerable.Range(0, 3).Where(i => i != d))
            Assert.Equal((0, 99999999), (store.GetInt("winCount" + other), store.GetInt("minScore" + other)));

        // The same result again is no record: only the two test lines.
        lines = LinesDuring(t, () => t.Game.scoreRecord.CheckRecord(700, 150));
        Assert.Equal(new[] { $"{d} IsNewMaxMoves", $"{d} IsNewMinMoves" }, lines);
        Assert.Equal((2, 700, 700, 150, 150),
            (store.GetInt("winCount" + d), store.GetInt("maxScore" + d), store.GetInt("minScore" + d), store.GetInt("maxMoves" + d), store.GetInt("minMoves" + d)));
    }

    /// <summary>
    /// The maximum score starts from 0, so a win at -50 leaves it there while the minimum drops to
    /// -50. The rows around 1000 moves test the placeholder's edge: a first win in 1200 moves is
    /// above it, and a second in 999 must still end as the minimum.
    /// </summary>
    [Theory]
    // wins as score/moves pairs; then maxScore, minScore, maxMoves, minMoves
    [InlineData("650/120 700/150", 700, 650, 150, 120)]
    [InlineData("700/150 650/120", 700, 650, 150, 120)]
    [InlineData("700/150 800/200", 800, 700, 200, 150)]
    [InlineData("-50/300", 0, -50, 300, 300)]
    [InlineData("0/80", 0, 0, 80, 80)]
    [InlineData("480/1000", 480, 480, 1000, 1000)]
    [InlineData("480/1200 500/999", 500, 480, 1200, 999)]
    public void Records_follow_the_wins(string wins, int maxScore, int minScore, int maxMoves, int minMoves)
    {
        using var t = new TableHost();
        foreach (var w in wins.Split(' '))
        {
            var p = w.Split('/');
            t.Game.scoreRecord.CheckRecord(int.Parse(p[0]), int.Parse(p[1]));
        }
        var s = t.Host.Engine.Store;
        Assert.Equal((maxScore, minScore, maxMoves, minMoves), (s.GetInt("maxScore0"), s.GetInt("minScore0"), s.GetInt("maxMoves0"), s.GetInt("minMoves0")));
    }

    [Fact]
    public void Opening_the_window_after_a_win_shows_the_row_and_tidies_the_time_record()
    {
        using var t = new TableHost();
        // Level 2 is index 1, which gives the keys ending in 1 and the second row below.
        t.Game.level = 2;
        t.Game.scoreRecord.CheckRecord(700, 150);
        t.Game.scoreRecord.IncreaseLoseCount();
        var record = t.Game.scoreRecord;
        var lines = LinesDuring(t, record.UpdateInfoScreen);
        // The first line compares the longest time, read as 0 while its key is absent, with the
        // shortest, still at its placeholder. The second compares lowest with highest score. Since
        // 0 is below 1E+08, the longest time is raised to match.
        Assert.Equal(new[] { "0 < 1E+08", "700 > 700" }, lines);
        Assert.Equal(100000000f, t.Host.Engine.Store.GetFloat("maxTime1"));
        Assert.Equal(new[] { "1", "1", "700", "150" }, Row(t.Refs.win.rows[1]));
        Assert.Equal(new[] { "0", "0", "-", "-" }, Row(t.Refs.win.rows[0]));

        lines = LinesDuring(t, record.UpdateInfoScreen);
        // Both times are now equal, so the comparison is false and filling the window again
        // changes nothing.
        Assert.Equal(new[] { "1E+08 < 1E+08", "700 > 700" }, lines);
    }

    [Fact]
    public void A_win_without_points_leaves_the_best_score_at_zero_and_the_window_changes_nothing()
    {
        using var t = new TableHost();
        t.Game.scoreRecord.CheckRecord(-50, 300);
        var lines = LinesDuring(t, t.Game.scoreRecord.UpdateInfoScreen);
        // -50 is not above 0, so the two scores are in order and neither is altered.
        Assert.Equal(new[] { "0 < 1E+08", "-50 > 0" }, lines);
        var s = t.Host.Engine.Store;
        Assert.Equal((0, -50), (s.GetInt("maxScore0"), s.GetInt("minScore0")));
        // A booked win makes the best score show as 0 instead of a dash, even though it brought no
        // points.
        Assert.Equal(new[] { "1", "0", "0", "300" }, Row(t.Refs.win.rows[0]));
    }

    [Fact]
    public void Big_numbers_are_shown_without_group_separators()
    {
        using var t = new TableHost();
        var s = t.Host.Engine.Store;
        // Written straight into the store, because booking thousands of games would add nothing to
        // a check of how numbers are shown.
        s.SetInt("winCount2", 12345);
        s.SetInt("loseCount2", 23456);
        s.SetInt("maxScore2", 1234);
        s.SetInt("maxMoves2", 4321);
        t.Game.scoreRecord.UpdateInfoScreen();
        Assert.Equal(new[] { "12345", "23456", "1234", "4321" }, Row(t.Refs.win.rows[2]));
    }

    [Fact]
    public void Statistics_survive_a_restart()
    {
        var dir = Directory.CreateTempSubdirectory("spider-stats-");
        var file = Path.Combine(dir.FullName, "prefs.db");
        try
        {
            using (var t = new TableHost(store: Store.Open(file)))
            {
                // The level is changed between bookings, so the win and first loss go to index 1
                // and the second loss to index 2.
                t.Game.level = 2;
                t.Game.scoreRecord.CheckRecord(640, 210);
                t.Game.scoreRecord.IncreaseLoseCount();
                t.Game.level = 3;
                t.Game.scoreRecord.IncreaseLoseCount();
                t.Host.Step();
            }

            // Opened without a game, so the values read are those in the file and nothing a new
            // start could have filled in.
            using (var reopened = Store.Open(file))
            {
                Assert.Equal((1, 1, 640, 640, 210, 210),
                    (reopened.GetInt("winCount1"), reopened.GetInt("loseCount1"), reopened.GetInt("maxScore1"),
                     reopened.GetInt("minScore1"), reopened.GetInt("maxMoves1"), reopened.GetInt("minMoves1")));
                Assert.Equal(1, reopened.GetInt("loseCount2"));
            }

            // The next start writes its placeholders only where no win is booked.
            using (var t = new TableHost(store: Store.Open(file)))
            {
                t.Game.scoreRecord.UpdateInfoScreen();
                Assert.Equal(new[] { "1", "1", "640", "210" }, Row(t.Refs.win.rows[1]));
                // A loss alone sets no record, so score and moves still show dashes beside the
                // loss count of 1.
                Assert.Equal(new[] { "0", "1", "-", "-" }, Row(t.Refs.win.rows[2]));
                // Had the start written its placeholder here as well, this would read 99999999.
                Assert.Equal(640, t.Host.Engine.Store.GetInt("minScore1"));
            }
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
