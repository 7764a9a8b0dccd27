using Microsoft.Data.Sqlite;
using Spider.Platform;
using Spider.Scenes;
using Spider.Table;

namespace Spider.Tests;

/// <summary>The deal of the day: the formula of the date, the deal it gives, and its calendar, streak and best score.</summary>
public sealed class DailyDealTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spider-daily-");
    private DateTimeOffset _now = new(2027, 1, 4, 9, 30, 0, TimeSpan.FromHours(-5));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        _dir.Delete(true);
    }

    [Theory]
    // date, suits, pool size, place in the pool: pinned, so that every machine and every later version agree
    [InlineData("2000-01-01", 1, 2005, 361)]
    [InlineData("2027-01-04", 1, 2005, 350)]
    [InlineData("2027-01-04", 2, 2005, 1490)]
    [InlineData("2027-01-04", 4, 1005, 420)]
    [InlineData("2028-02-28", 1, 2005, 604)]
    [InlineData("2028-02-29", 1, 2005, 1940)]
    [InlineData("2028-03-01", 1, 2005, 1882)]
    [InlineData("2027-12-31", 4, 1005, 84)]
    [InlineData("2028-01-01", 4, 1005, 322)]
    [InlineData("2099-12-31", 2, 2005, 1277)]
    public void A_date_gives_a_fixed_place_in_the_pool(string date, int suits, int size, int index) =>
        Assert.Equal(index, DailyDeal.Index(DateOnly.Parse(date), suits, size));

    [Fact]
    public void Days_and_difficulties_spread_over_the_pool()
    {
        var day = new DateOnly(2027, 1, 1);
        var year = Enumerable.Range(0, 365).Select(i => day.AddDays(i)).ToList();
        foreach (var suits in new[] { 1, 2, 4 })
        {
            var places = year.Select(d => DailyDeal.Index(d, suits, 1005)).ToList();
            Assert.All(places, p => Assert.InRange(p, 0, 1004));
            // About 305 of 365 would be distinct for a uniform choice; a formula that ignored the day would give 1.
            Assert.InRange(places.Distinct().Count(), 280, 365);
        }
        // The difficulties do not share one sequence of places.
        Assert.True(year.Count(d => DailyDeal.Index(d, 1, 2005) == DailyDeal.Index(d, 2, 2005)) < 5);
        // The place is taken among the numbers in increasing order, whatever order they come in.
        Assert.Equal(DailyDeal.Number(day, 1, new[] { 30, 10, 20 }), DailyDeal.Number(day, 1, new[] { 10, 20, 30 }));
    }

    private TableHost Open() => new(store: Store.Open(Path.Combine(_dir.FullName, "prefs.db")), configure: g => g.wallClock = () => _now);

    /// <summary>Deals today's deal through the new-game window and its own window, at rest.</summary>
    private static void DealToday(TableHost t)
    {
        t.Game.show_new_game_window();
        t.Host.Click(t.Refs.win.todaysDeal.gameObject);
        Assert.True(DailyWindow.Shown);
        var before = t.Game.gameGeneration;
        t.Host.Click(t.Refs.win.daily.play.gameObject);
        if (t.Game.confirm.Shown) t.Host.Click(t.Refs.confirm.confirm.gameObject);
        Assert.True(t.Host.RunUntil(() => t.Game.gameGeneration != before, 20), "today's deal was not dealt");
        t.Settle();
        Assert.False(DailyWindow.Shown);
        Assert.False(t.Game.n_game_win.activeSelf);
    }

    private static void Win(TableHost t, int score)
    {
        (t.Game.currentScore, t.Game.currentMoves) = (score, 150);
        t.Game.OnGameWon();
    }

    [Fact]
    public void The_calendar_marks_the_days_won_counts_a_day_once_and_the_streak_runs_up_to_today()
    {
        using var t = Open();
        // (day of December 2026 or January 2027, won with this score or lost)
        var days = new (DateOnly day, int? score)[]
        {
            (new(2026, 12, 30), 700), (new(2026, 12, 31), null), (new(2027, 1, 1), 640), (new(2027, 1, 2), 610),
            (new(2027, 1, 2), 880), (new(2027, 1, 3), null), (new(2027, 1, 3), 590),
        };
        var numbers = new HashSet<int>();
        foreach (var (day, score) in days)
        {
            _now = new DateTimeOffset(day.ToDateTime(new TimeOnly(23, 10)), TimeSpan.FromHours(-5));
            DealToday(t);
            Assert.Equal(((DateOnly?)day, t.Game.DailyNumber(1, day)), (t.Game.dealt.dailyDate, (int?)t.Game.dealt.dealNumber));
            Assert.True(t.Game.IsProvenWinnable(1, t.Game.dealt.dealNumber));
            numbers.Add(t.Game.dealt.dealNumber);
            // A game begun before midnight and won after it is the deal of the day it was dealt on.
            _now = _now.AddHours(2);
            if (score is { } s) Win(t, s);
            else
            {
                t.PlayOn();
                (t.Game.currentScore, t.Game.currentMoves) = (480, 20);
            }
        }
        Assert.Equal(5, numbers.Count);
        // Another deal on the table is not a deal of the day, and leaving it is booked as an ordinary game.
        t.Game.dealt.requestedDealNumber = 4242;
        t.NewGame();
        Assert.Null(t.Game.dealt.dailyDate);

        _now = new DateTimeOffset(2027, 1, 4, 8, 0, 0, TimeSpan.FromHours(-5));
        var w = t.Refs.win.daily;
        t.Game.show_new_game_window();
        t.Host.Click(t.Refs.win.todaysDeal.gameObject);
        Assert.Equal("January 2027", w.monthText.text);
        Assert.Equal(new DateOnly[] { new(2027, 1, 1), new(2027, 1, 2), new(2027, 1, 3) }, w.MarkedWon());
        // The 31st was lost: the streak is the three days since, with today's deal still to play.
        Assert.Equal(("Daily streak: 3 days", "Today's best: -"), (w.streakText.text, w.bestText.text));
        Assert.False(w.next.interactable);
        t.Host.Click(w.previous.gameObject);
        Assert.Equal(new DateOnly[] { new(2026, 12, 30) }, w.MarkedWon());
        Assert.Equal(new DateOnly(2026, 12, 1), w.days.First(d => d != null));
        // December 2026 begins on a Tuesday.
        Assert.Equal(1, Array.FindIndex(w.days, d => d != null));

        // Today's deal won twice: one more day in the streak, the better score kept.
        t.Host.Click(w.close.gameObject);
        t.Game.button_cancel_click();
        DealToday(t);
        Win(t, 720);
        t.Game.hide_you_win_window();
        DealToday(t);
        Win(t, 905);
        t.Game.hide_you_win_window();
        t.Host.Click(t.Refs.win.todaysDeal.gameObject);
        Assert.Equal(("Daily streak: 4 days", "Today's best: 905"), (w.streakText.text, w.bestText.text));
        Assert.Equal(4, w.MarkedWon().Count());
        // Every attempt is in the history; the lost games booked when the next deal came.
        var daily = t.Host.Engine.Store.Games.Where(g => g.daily != null).ToList();
        Assert.Equal(9, daily.Count);
        Assert.Equal(2, daily.Count(g => !g.won));
    }

    [Theory]
    [InlineData("replay")]
    [InlineData("show how to win")]
    public void Todays_deal_window_leaves_with_the_new_game_window_whatever_is_chosen_over_it(string way)
    {
        using var t = Open();
        t.NewGame();
        t.PlayOn();
        t.Game.show_new_game_window();
        t.Host.Click(t.Refs.win.todaysDeal.gameObject);
        Assert.True(DailyWindow.Shown);
        var before = t.Game.gameGeneration;
        if (way == "show how to win")
        {
            t.Host.Click(t.Refs.win.daily.play.gameObject);
            t.Host.Click(t.Refs.confirm.howToWin.gameObject);
            t.Game.CloseHowToWin();
        }
        else
        {
            // The dock's replay, as a press that reached it past the windows would ask.
            t.Game.replay();
            t.Host.Click(t.Refs.confirm.confirm.gameObject);
            Assert.True(t.Host.RunUntil(() => t.Game.gameGeneration != before, 20), "the deal was not dealt again");
        }
        t.Settle();
        // Left behind, it covered the table and the dock's New game.
        Assert.False(DailyWindow.Shown);
        Assert.False(t.Game.n_game_win.activeSelf);
    }

    [Fact]
    public void A_kept_deal_of_the_day_stays_one_across_a_restart_and_the_command_line_deals_it()
    {
        int number;
        using (var t = Open())
        {
            DealToday(t);
            number = t.Game.dealt.dealNumber;
            // The shipped one-suit pool's deal for 4 January 2027, as docs/deals.md works it out.
            Assert.Equal(351, number);
            t.PressStock();
            t.Settle();
            t.Host.Step();
        }
        _now = _now.AddDays(1);
        using (var t = Open())
        {
            Assert.Equal((number, (DateOnly?)new DateOnly(2027, 1, 4)), (t.Game.dealt.dealNumber, t.Game.dealt.dailyDate));
            Win(t, 777);
            t.Host.Step();
            Assert.Equal(new DateOnly(2027, 1, 4), t.Host.Engine.Store.Games[^1].daily);
        }
        // --daily deals today's (the 5th's) deal at start-up in place of the kept game.
        GameLaunch.Daily = true;
        using (var t = Open())
        {
            Assert.True(t.Host.RunUntil(() => t.Game.dealt.dailyDate != null, 20));
            Assert.Equal(((DateOnly?)new DateOnly(2027, 1, 5), t.Game.DailyNumber(1, new DateOnly(2027, 1, 5))), (t.Game.dealt.dailyDate, (int?)t.Game.dealt.dealNumber));
            Assert.NotEqual(number, t.Game.dealt.dealNumber);
        }
        Assert.False(GameLaunch.Daily);
    }
}
