/*
 * Checks the statistics of the three difficulties, numbered 0 to 2, from booking a game through
 * the store to the text in the info window. Games are booked with CheckRecord for a win and
 * IncreaseLoseCount for a loss, or by running the win sequence. Results are read back with
 * ScoreRecord.Read, from the store's keys, or from a row's labels once the window has been
 * refreshed. Tests of persistence use a database file and open it again after the first host has
 * gone.
 */
using Microsoft.Data.Sqlite;
using Spider.Ads;
using Spider.Platform;
using Spider.Stats;

namespace Spider.Tests;

/// <summary>Streaks, rates, best times, the reset, and saved data written before any of them existed.</summary>
public sealed class StatisticsHistoryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no two cases share this directory.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spider-history-");

    public void Dispose()
    {
        // Pooled connections can keep the database file open, which would make the delete fail on
        // some systems, so the pools are cleared first.
        SqliteConnection.ClearAllPools();
        _dir.Delete(true);
    }

    /// <summary>
    /// The expected arrays in the tests follow this order, and index 3 (win rate) and index 4
    /// (streak) are also read by number, so a change of order must be made there too.
    /// </summary>
    private static string[] Column(ScoreRecord.SuitInfo r) => new[]
    {
        r.playedText!.text, r.winCountText!.text, r.loseCountText!.text, r.winRateText!.text, r.streakText!.text,
        r.bestStreakText!.text, r.maxScoreText!.text, r.bestTimeText!.text, r.fewestMovesText!.text, r.maxMovesText!.text,
    };

    /// <summary>Books "W" (a win of 700 points in 150 moves) and "L" at one difficulty.</summary>
    private static void Book(ScoreRecord r, string games, int difficulty)
    {
        foreach (var g in games.Where(c => c != ' '))
        {
            // NaN marks a win without a time, so these wins leave the best time unset.
            if (g == 'W') r.CheckRecord(700, 150, float.NaN, difficulty);
            else r.IncreaseLoseCount(difficulty);
        }
    }

    /// <summary>
    /// A streak restarts at 1 or -1 when the result turns: LWWLWWWWLW ends in a single win (1), its
    /// longest run of wins is 4, and 7 wins of 10 is 70%. WWL shows 66% because 66.67 is cut, not
    /// rounded.
    /// </summary>
    [Theory]
    // games in order; then current streak, longest winning streak, win rate as shown
    [InlineData("", 0, 0, "-")]
    [InlineData("L", -1, 0, "0%")]
    [InlineData("W", 1, 1, "100%")]
    [InlineData("WWL", -1, 2, "66%")]
    [InlineData("LLWWW", 3, 3, "60%")]
    [InlineData("WWWLWW", 2, 3, "83%")]
    [InlineData("WLLLL", -4, 1, "20%")]
    [InlineData("LWWLWWWWLW", 1, 4, "70%")]
    public void Streaks_follow_wins_and_losses_at_their_own_difficulty(string games, int streak, int best, string rate)
    {
        using var t = new TableHost();
        var r = t.Game.scoreRecord;
        // The other difficulties' games run between them and must not break or extend these streaks.
        foreach (var g in games)
        {
            Book(r, g.ToString(), 1);
            Book(r, "WL", 0);
            Book(r, "L", 2);
        }
        var s = ScoreRecord.Read(1);
        Assert.Equal((streak, best), (s.streak, s.bestStreak));
        r.UpdateInfoScreen();
        var column = Column(t.Refs.win.rows[1]);
        Assert.Equal(rate, column[3]);
        Assert.Equal(ScoreRecord.StreakText(streak), column[4]);
        Assert.Equal(games.Count(c => c is 'W' or 'L').ToString(), column[0]);
        // Difficulty 2 took one loss per game, so its streak is minus the number of games: -10 for
        // the ten-game case, 0 for the empty one.
        Assert.Equal(-games.Count(c => c is 'W' or 'L'), ScoreRecord.Read(2).streak);
    }

    /// <summary>
    /// The number shown is the streak without its sign. int.MinValue has no positive counterpart in
    /// an int, so the negation needs a wider type to give 2147483648.
    /// </summary>
    [Theory]
    [InlineData(0, "-")]
    [InlineData(1, "1 win")]
    [InlineData(7, "7 wins")]
    [InlineData(-1, "1 loss")]
    [InlineData(-3, "3 losses")]
    [InlineData(int.MinValue, "2147483648 losses")]
    public void Streaks_read_in_words(int streak, string text) => Assert.Equal(text, ScoreRecord.StreakText(streak));

    /// <summary>
    /// Seconds are cut to whole ones, so 3599.5 stays at 59:59. The hour appears from 3600 on,
    /// minutes then take two digits, and a negative time reads as 0:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.99f, "0:59")]
    [InlineData(61f, "1:01")]
    [InlineData(3599.5f, "59:59")]
    [InlineData(3600f, "1:00:00")]
    [InlineData(36005f, "10:00:05")]
    [InlineData(-4f, "0:00")]
    public void Times_read_as_a_clock(float seconds, string text) => Assert.Equal(text, ScoreRecord.Clock(seconds));

    [Theory]
    [InlineData(2f / 3 * 100, "66%")]
    [InlineData(99.7, "99%")]
    [InlineData(100.0, "100%")]
    [InlineData(0.4, "0%")]
    public void Rates_are_whole_percent_never_rounded_up_to_all(double rate, string text) => Assert.Equal(text, ScoreRecord.Percent(rate));

    [Fact]
    public void Best_time_and_fewest_moves_take_the_best_win_and_a_win_without_a_time_changes_neither()
    {
        using var t = new TableHost();
        var r = t.Game.scoreRecord;
        // A first win slower than the 1000-move placeholder still counts as the fewest moves so far.
        r.CheckRecord(300, 1200, 900.5f, 2);
        Assert.Equal((1200, 900.5f), (ScoreRecord.Read(2).fewestMoves, ScoreRecord.Read(2).bestSeconds));
        // The records move independently: the fewest moves go from 1200 to 410 to 300, the best
        // time from 900.5 to 605.25. The wins given NaN and -1 leave the time alone but still
        // count for wins, score and moves.
        r.CheckRecord(650, 410, 1310f, 2);
        r.CheckRecord(600, 520, 605.25f, 2);
        r.CheckRecord(800, 300, float.NaN, 2);
        r.CheckRecord(800, 350, -1f, 2);
        var s = ScoreRecord.Read(2);
        Assert.Equal((5, 0, 5, 5, 800, 300, 1200, 605.25f), (s.wins, s.losses, s.streak, s.bestStreak, s.bestScore, s.fewestMoves, s.mostMoves, s.bestSeconds));
        r.UpdateInfoScreen();
        Assert.Equal(new[] { "5", "5", "0", "100%", "5 wins", "5", "800", "10:05", "300", "1200" }, Column(t.Refs.win.rows[2]));
        Assert.Equal(new[] { "0", "0", "0", "-", "-", "-", "-", "-", "-", "-" }, Column(t.Refs.win.rows[0]));
    }

    [Fact]
    public void Saved_data_from_before_streaks_opens_with_its_counts_and_records_and_goes_on_from_them()
    {
        // Written by the statistics before streaks, rates and times were kept: one suit 3 wins (812/140, 905/118,
        // 760/171) and 2 losses, two suits 1 win (644/233) and 4 losses, four suits 3 losses; effects off.
        var file = Path.Combine(_dir.FullName, "prefs.db");
        // The host writes to its store, so it gets a copy and the fixture stays as it was.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "prefs-before-streaks.db"), file);
        using (var t = new TableHost(store: Store.Open(file)))
        {
            t.Host.Click(GameObject.Find("info_btn")!);
            Assert.True(t.Game.info_window!.activeSelf);
            // A difficulty with a win shows a best streak of 1, the least that one win proves,
            // while the current streak is unknown and stays a dash.
            Assert.Equal(new[] { "5", "3", "2", "60%", "-", "1", "905", "-", "118", "171" }, Column(t.Refs.win.rows[0]));
            Assert.Equal(new[] { "5", "1", "4", "20%", "-", "1", "644", "-", "233", "233" }, Column(t.Refs.win.rows[1]));
            Assert.Equal(new[] { "3", "0", "3", "0%", "-", "-", "-", "-", "-", "-" }, Column(t.Refs.win.rows[2]));
            Assert.False(t.Refs.win.sfxToggle.isOn);
            var store = t.Host.Engine.Store;
            // Difficulty 2 has no win, so its minimums read as placeholders; the window shows
            // those for moves and time as dashes.
            Assert.Equal((760, 99999999, 1000, 100000000f), (store.GetInt("minScore0"), store.GetInt("minScore2"), store.GetInt("minMoves2"), store.GetFloat("minTime2")));

            // Two wins bring difficulty 0 to 5 of 7, 71.4 cut to 71%. The fewest moves drop from
            // 118 to 101, the best time becomes 245.5 s or 4:05, and the old most moves, 171,
            // stand.
            t.Game.scoreRecord.CheckRecord(990, 101, 245.5f, 0);
            t.Game.scoreRecord.CheckRecord(1000, 130, 300f, 0);
            t.Game.scoreRecord.IncreaseLoseCount(2);
            t.Host.Step();
        }
        using (var t = new TableHost(store: Store.Open(file)))
        {
            t.Game.scoreRecord.UpdateInfoScreen();
            Assert.Equal(new[] { "7", "5", "2", "71%", "2 wins", "2", "1000", "4:05", "101", "171" }, Column(t.Refs.win.rows[0]));
            // Streaks count from the first game booked with them.
            Assert.Equal(new[] { "4", "0", "4", "0%", "1 loss", "-", "-", "-", "-", "-" }, Column(t.Refs.win.rows[2]));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reset_asks_first_and_clears_only_the_statistics(bool yes)
    {
        using var t = new TableHost(store: Store.Open(Path.Combine(_dir.FullName, "prefs.db")));
        var r = t.Game.scoreRecord;
        Book(r, "WWL", 0);
        Book(r, "LW", 2);
        var store = t.Host.Engine.Store;
        store.SetInt("level", 3);
        t.Refs.win.musicToggle.isOn = false;
        store.SetInt("AdsOn", 0);
        store.SetString("savedGame", "a table in play");
        t.Refs.win.sfxToggle.isOn = false;
        t.Host.Step();
        var win = t.Refs.win;
        t.Game.show_info_window();
        t.Host.Step();
        Assert.False(win.resetConfirm.activeSelf);
        t.Host.Click(win.resetStats.gameObject);
        Assert.True(win.resetConfirm.activeSelf);
        t.Host.Click((yes ? win.resetYes : win.resetNo).gameObject);
        Assert.False(win.resetConfirm.activeSelf);
        Assert.True(t.Game.info_window!.activeSelf);
        t.Host.Step();
        // Shut down before the file is opened again, so the values below come from the disk and
        // not from the running store. The using declaration disposes the host once more at the
        // end, so Dispose must tolerate a second call.
        t.Host.Dispose();

        using var reopened = Store.Open(Path.Combine(_dir.FullName, "prefs.db"));
        Assert.Equal(yes ? 0 : 2, reopened.GetInt("winCount0"));
        Assert.Equal(yes ? 0 : 1, reopened.GetInt("loseCount2"));
        Assert.Equal(yes ? 0 : 1, reopened.GetInt("streak2"));
        // A cleared minimum reads as its placeholder, because a 0 would pass for a record.
        Assert.Equal(yes ? 99999999 : 700, reopened.GetInt("minScore0"));
        Assert.Equal(yes ? 0 : 2, reopened.GetInt("maxWinStreak0"));
        // After a yes the key must be gone altogether; after a no this line checks nothing.
        Assert.False(yes && reopened.HasKey("maxScore0"));
        Assert.Equal((3, 0, 0, 0, "a table in play"),
            (reopened.GetInt("level"), reopened.GetInt("MusicOn"), reopened.GetInt("AdsOn"), reopened.GetInt("Select"), reopened.GetString("savedGame")));
        // The test calls no refresh, so the reset itself must have redrawn the row.
        if (yes) Assert.Equal(new[] { "0", "0", "0", "-", "-", "-", "-", "-", "-", "-" }, Column(win.rows[0]));
        else Assert.Equal("3", win.rows[0].playedText!.text);
    }

    [Fact]
    public void A_question_left_open_is_gone_when_the_window_opens_again()
    {
        using var t = new TableHost();
        var win = t.Refs.win;
        t.Game.show_info_window();
        t.Host.Click(win.resetStats.gameObject);
        t.Host.PressKey(KeyCode.Escape);
        Assert.False(t.Game.info_window!.activeSelf);
        t.Game.show_info_window();
        Assert.False(win.resetConfirm.activeSelf);
    }

    [Fact]
    public void A_win_is_booked_with_its_time_under_the_difficulty_it_was_dealt_at()
    {
        using var t = new TableHost();
        var win = t.Refs.win;
        t.Game.show_settings_window();
        t.Host.Click(win.difficulty[1].gameObject);
        t.Settle();
        t.Host.Run(95);
        // A completed run in flight makes the change wait for the next deal: this game stays a two-suit one.
        t.Game.show_settings_window();
        Spider.Table.Game.THIS.motion.isRemoving = true;
        t.Host.Click(win.difficulty[2].gameObject);
        Spider.Table.Game.THIS.motion.isRemoving = false;
        // The level already holds the new choice while the cards on the table are still of two
        // suits, so a booking that went by the level would land in the wrong row.
        Assert.Equal(3, t.Game.level);
        Assert.Equal(2, t.Game.dealt.rc_array_104!.Select(e => e.suit).Distinct().Count());
        t.Game.hide_settings_window();

        t.Game.StartCoroutine(t.Game.ShowInterstitialWinWindow());
        Assert.True(t.Host.RunUntil(() => t.Game.you_win_window.activeSelf, 1));
        var two = ScoreRecord.Read(1);
        Assert.Equal((1, 0, 1), (two.wins, two.losses, two.streak));
        Assert.InRange(two.bestSeconds!.Value, 95f, 100f);
        Assert.Equal(0, ScoreRecord.Read(2).played);

        // The next deal is of four suits and books nothing for the won game.
        t.Game.hide_you_win_window();
        t.Host.Click(win.newDeal.gameObject);
        t.Host.Run(0.25f);
        t.Settle();
        Assert.Equal(4, t.Game.dealt.rc_array_104!.Select(e => e.suit).Distinct().Count());
        // Dealing after a win adds no loss: the one game stays at difficulty 1.
        Assert.Equal((1, 0, 0), (ScoreRecord.Read(1).played, ScoreRecord.Read(0).played, ScoreRecord.Read(2).played));
    }
}
