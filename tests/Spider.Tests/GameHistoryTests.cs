/*
 * Plays games against a store file in a temporary folder and checks that the rows of its history
 * and the running totals tell the same story. Open starts a table on that file, and opening it
 * again after disposing the first stands for a restart. Play deals and perhaps wins a game, while
 * the wall clock moves only when a test moves it. FromRows works the totals out afresh from the
 * rows and FromKeys reads the stored ones, in the same order, so that the two compare directly.
 * Other tests start from a file with totals only or with a damaged history, or work the history
 * list in the information window.
 */
using Microsoft.Data.Sqlite;
using Spider.Platform;
using Spider.Stats;
using Spider.Table;

namespace Spider.Tests;

/// <summary>The history of games: a row for every booked game, beside the totals and agreeing with them.</summary>
public sealed class GameHistoryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has a folder and file to
    /// itself.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spider-games-");
    private readonly List<string> _log = new();
    private string File => Path.Combine(_dir.FullName, "prefs.db");
    /// <summary>
    /// The fixed offset makes the local times in the rows predictable on any machine.
    /// </summary>
    private DateTimeOffset _now = new(2027, 3, 1, 10, 0, 0, TimeSpan.FromHours(1));

    private void Keep(string line)
    {
        // The lock lets lines arrive from more than one thread.
        lock (_log) _log.Add(line);
    }

    public void Dispose()
    {
        Log.SetSinks();
        // Pooled connections keep the database file open, and on Windows an open file would stop
        // the folder from being deleted.
        SqliteConnection.ClearAllPools();
        _dir.Delete(true);
    }

    /// <summary>A game on the data folder; what the store logs while it opens goes to <see cref="_log"/>.</summary>
    private TableHost Open()
    {
        // The sink has to be in place before the store opens, or warnings about a damaged file
        // would be missed. The clock is passed as a lambda, so the game sees each later change of
        // _now.
        Log.SetSinks(Keep);
        return new TableHost(store: Store.Open(File), configure: g => g.wallClock = () => _now);
    }

    /// <summary>
    /// Deals deal <paramref name="deal"/> at difficulty <paramref name="level"/> (booking the game before it), deals
    /// once from the stock, and wins it with the given score and moves when <paramref name="won"/>.
    /// </summary>
    private void Play(TableHost t, int level, int deal, bool won, int score = 0, int moves = 0, float seconds = 0)
    {
        // Seven minutes pass before each deal and three more before a win, so that no two bookings
        // share a time.
        _now = _now.AddMinutes(7);
        t.Game.ChangeLevel(level);
        t.Game.dealt.requestedDealNumber = deal;
        t.NewGame();
        // The test relies on the requested deal being the one on the table, since rows are later
        // recognised by deal number.
        Assert.Equal(deal, t.Game.dealt.dealNumber);
        t.PressStock();
        t.Settle();
        // As if three moves had been made: the game is one in progress.
        (t.Game.currentScore, t.Game.currentMoves) = (497, 3);
        // A game not won stays on the table unbooked. It becomes a loss only when the next Play
        // deals over it.
        if (!won) return;
        _now = _now.AddMinutes(3);
        (t.Game.currentScore, t.Game.currentMoves, t.Game.playSeconds) = (score, moves, seconds);
        t.Game.OnGameWon();
    }

    /// <summary>The totals of one difficulty as the rows tell them, in the store's own terms.</summary>
    private static (int wins, int losses, int maxScore, int minScore, int maxMoves, int minMoves, float minTime, int streak, int best)
        FromRows(IEnumerable<GameRow> rows, int d)
    {
        // The streak depends on the order of booking, so the rows are sorted by id first.
        var games = rows.Where(r => r.difficulty == d).OrderBy(r => r.id).ToList();
        var wins = games.Where(g => g.won).ToList();
        int streak = 0, best = 0;
        foreach (var g in games)
        {
            // Wins count up from 1 and losses down from -1, and a change of result starts afresh.
            // Lost, won, won, lost, won gives -1, 1, 2, -1, 1, with a best of 2.
            streak = g.won ? Math.Max(streak, 0) + 1 : Math.Min(streak, 0) - 1;
            best = Math.Max(best, streak);
        }
        // Scores, moves and times come from won games only. Without a win the maxima are 0 and the
        // minima take the constants that mean none yet.
        return (wins.Count, games.Count - wins.Count,
            wins.Count > 0 ? wins.Max(g => g.score) : 0, wins.Count > 0 ? wins.Min(g => g.score) : ScoreRecord.NoMinScore,
            wins.Count > 0 ? wins.Max(g => g.moves) : 0, wins.Count > 0 ? wins.Min(g => g.moves) : ScoreRecord.NoMinMoves,
            wins.Count > 0 ? wins.Min(g => g.seconds) : ScoreRecord.NoMinTime, streak, best);
    }

    /// <summary>
    /// The keys end in the difficulty counted from 0, one less than the level given to Play.
    /// </summary>
    private static (int, int, int, int, int, int, float, int, int) FromKeys(Store s, int d) =>
        (s.GetInt("winCount" + d), s.GetInt("loseCount" + d), s.GetInt("maxScore" + d), s.GetInt("minScore" + d),
            s.GetInt("maxMoves" + d), s.GetInt("minMoves" + d), s.GetFloat("minTime" + d), s.GetInt("streak" + d), s.GetInt("maxWinStreak" + d));

    [Fact]
    public void Every_booked_game_is_a_row_that_agrees_with_the_totals_and_survives_a_restart()
    {
        List<GameRow> before;
        using (var t = Open())
        {
            Play(t, 1, 11, false);
            Play(t, 1, 12, true, 640, 120, 300.5f);
            Play(t, 2, 21, true, 710, 131, 420f);
            Play(t, 2, 22, false);
            Play(t, 3, 31, false);
            Play(t, 1, 13, true, 905, 101, 250f);
            Play(t, 1, 14, false);
            Play(t, 1, 15, true, 580, 180, 999f);
            // The game left on the table at the end is not booked: quitting counts nothing. It is one really played,
            // as the next start resumes only what the rules could have played.
            Play(t, 2, 23, false);
            var move = t.Game.rules!.LegalMoves()[0];
            // Back to the figures of the deal and nothing else, which its journal replays to.
            (t.Game.currentScore, t.Game.currentMoves) = (Spider.Rules.TableModel.StartScore, 0);
            // The card gripped is the first of the run to be moved: counting from the end of the
            // column, a run of three starts at ^3.
            t.DragToColumn(t.Game.Col(move.From).pokerArr[^move.Count], move.To);
            t.Settle();
            Assert.Equal(1, t.Game.currentMoves);
            t.Host.Step();

            var rows = t.Host.Engine.Store.Games;
            // Deal 23 is missing because it is still on the table.
            Assert.Equal(new[] { 11, 12, 21, 22, 31, 13, 14, 15 }, rows.Select(r => r.deal));
            Assert.Equal(new[] { false, true, true, false, false, true, false, true }, rows.Select(r => r.won));
            Assert.Equal(new[] { 0, 0, 1, 1, 2, 0, 0, 0 }, rows.Select(r => r.difficulty));
            Assert.All(rows, r => Assert.Equal(0, r.rule));
            // A lost game keeps the score and moves it was left with; the row's time is the local time it was booked.
            Assert.Equal((497, 3), (rows[0].score, rows[0].moves));
            Assert.Equal((905, 101, 250f), (rows[5].score, rows[5].moves, rows[5].seconds));
            // Deal 11 was dealt at 10:07 and booked when deal 12 replaced it, seven minutes later.
            Assert.Equal(new DateTimeOffset(2027, 3, 1, 10, 14, 0, TimeSpan.FromHours(1)), rows[0].played);
            // Pairs each row with the next one, so both ids and times must strictly rise in the
            // order of booking.
            Assert.True(rows.Zip(rows.Skip(1)).All(p => p.First.id < p.Second.id && p.First.played < p.Second.played));
            for (var d = 0; d < 3; d++) Assert.Equal(FromRows(rows, d), FromKeys(t.Host.Engine.Store, d));
            // Copied into a list of its own, to be compared with what the next session reads.
            before = rows.ToList();
        }

        using (var t = Open())
        {
            var store = t.Host.Engine.Store;
            Assert.Equal(before, store.Games);
            for (var d = 0; d < 3; d++) Assert.Equal(FromRows(store.Games, d), FromKeys(store, d));
            // The game left at the end of the last session was restored, and leaving it now books it.
            Play(t, 3, 32, true, 400, 300, 1800f);
            t.Host.Step();
            // Two more rows: the restored deal 23, lost when Play dealt over it, and deal 32, won.
            Assert.Equal(before.Count + 2, store.Games.Count);
            Assert.True(store.Games[^1].id > before[^1].id);
            for (var d = 0; d < 3; d++) Assert.Equal(FromRows(store.ReadAllGames(), d), FromKeys(store, d));
        }
        Assert.DoesNotContain(_log, l => l.Contains("history", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// Writes a store that has totals but no table of games. The callback can add more to the same
    /// database before it is closed.
    /// </summary>
    private void WriteLastReleaseStore(Action<SqliteConnection>? more = null)
    {
        // Without pooling the file is released as soon as the connection is disposed, before the
        // store opens it.
        using var db = new SqliteConnection($"Data Source={File};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        // Difficulty 1 has no keys at all and difficulty 2 only its losses, so the store must also
        // open with totals missing.
        cmd.CommandText = "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);" +
                          "INSERT INTO prefs VALUES ('winCount0', 0, 3, NULL, NULL), ('loseCount0', 0, 2, NULL, NULL), " +
                          "('maxScore0', 0, 905, NULL, NULL), ('minScore0', 0, 700, NULL, NULL), ('maxMoves0', 0, 171, NULL, NULL), " +
                          "('minMoves0', 0, 118, NULL, NULL), ('streak0', 0, -2, NULL, NULL), ('maxWinStreak0', 0, 2, NULL, NULL), " +
                          "('loseCount2', 0, 4, NULL, NULL);";
        cmd.ExecuteNonQuery();
        more?.Invoke(db);
    }

    private static void Sql(SqliteConnection db, string sql)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The number fills two columns, the id and the deal.
    /// </summary>
    private const string GoodRow = "INSERT INTO games VALUES ({0}, '2027-02-01T09:00:00.0000000+01:00', 0, 0, {0}, 1, 700, 150, 200.0, NULL);";

    /// <summary>
    /// In the last case rows 1 and 4 are good. Row 2 has no readable date; row 3 has a difficulty
    /// outside 0 to 2 and a word for won, which SQLite accepts in an INTEGER column.
    /// </summary>
    public static TheoryData<string, string, int> Damaged => new()
    {
        // what the file holds beside the totals; the words of the log line; the rows left
        { "", "", 0 },
        { "CREATE TABLE games (name TEXT, notes BLOB); INSERT INTO games VALUES ('x', NULL);", "not a history of games", 0 },
        {
            "CREATE TABLE games (id INTEGER PRIMARY KEY, played TEXT NOT NULL, difficulty INTEGER NOT NULL, rule INTEGER NOT NULL, " +
            "deal INTEGER NOT NULL, won INTEGER NOT NULL, score INTEGER NOT NULL, moves INTEGER NOT NULL, seconds REAL, daily TEXT);" +
            string.Format(GoodRow, 1) + "INSERT INTO games VALUES (2, 'yesterday', 0, 0, 5, 1, 1, 1, NULL, NULL);" +
            "INSERT INTO games VALUES (3, '2027-02-01T09:00:00+01:00', 7, 0, 5, 'yes', 1, 1, NULL, NULL);" + string.Format(GoodRow, 4),
            "2 unreadable game(s)", 2
        },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_store_without_a_history_or_with_a_damaged_one_keeps_its_totals_and_books_on(string extra, string logged, int rowsLeft)
    {
        WriteLastReleaseStore(db => { if (extra != "") Sql(db, extra); });
        using (var t = Open())
        {
            var store = t.Host.Engine.Store;
            Assert.Equal(rowsLeft, store.Games.Count);
            var warned = _log.Where(l => l.Contains("histor", StringComparison.OrdinalIgnoreCase)).ToList();
            // A damaged history is reported in a single line, however many rows are bad, and a
            // missing one in none.
            if (logged == "") Assert.Empty(warned);
            else Assert.Contains(logged, Assert.Single(warned));
            // The totals stay as stored and are not worked out from the rows: the last case has
            // two readable wins, yet the count remains 3.
            var one = ScoreRecord.Read(0);
            Assert.Equal((3, 2, -2, 2, 905, 118), (one.wins, one.losses, one.streak, one.bestStreak, one.bestScore, one.fewestMoves));
            Assert.Equal(4, ScoreRecord.Read(2).losses);
            Play(t, 1, 40, true, 950, 99, 100f);
            t.Host.Step();
        }
        // Cleared so that the count further down covers the second opening only.
        _log.Clear();
        using (var t = Open())
        {
            var store = t.Host.Engine.Store;
            Assert.Equal(rowsLeft + 1, store.Games.Count);
            Assert.Equal((40, true, 950), (store.Games[^1].deal, store.Games[^1].won, store.Games[^1].score));
            // The new win makes 3 into 4, and its 950 points and 99 moves beat the stored 905 and
            // 118.
            Assert.Equal((4, 950, 99), (store.GetInt("winCount0"), store.GetInt("maxScore0"), store.GetInt("minMoves0")));
            // Unreadable rows are reported again at the next start, so booking a game does not
            // remove them.
            Assert.Equal(rowsLeft == 2 ? 1 : 0, _log.Count(l => l.Contains("unreadable game")));
        }
    }

    [Fact]
    public void The_list_shows_the_newest_first_a_page_at_a_time_and_reset_clears_it_with_the_totals()
    {
        using (var t = Open())
        {
            var store = t.Host.Engine.Store;
            for (var i = 1; i <= 23; i++)
            {
                _now = _now.AddMinutes(5);
                // The remainders vary the columns. The newest, i = 23, gives difficulty 2 (Four),
                // rule 1 (classic), deal 123, a loss as 23 is no multiple of 4, and 1380 seconds,
                // shown as 23:00. Its time is 23 times five minutes after 10:00, so 11:55.
                store.AddGame(new GameRow(0, _now, i % 3, i % 2, 100 + i, i % 4 == 0, 500 + i, i, 60f * i, i == 23 ? new DateOnly(2027, 3, 1) : null));
            }
            t.Game.show_info_window();
            var win = t.Refs.win;
            Assert.False(win.history.gameObject.activeSelf);
            t.Host.Click(win.showHistory.gameObject);
            var h = win.history;
            Assert.True(h.gameObject.activeSelf);
            Assert.Equal(new[] { "1 Mar 2027 11:55", "Four", "123", "Lost", "523", "23", "23:00", "daily, classic" },
                Enumerable.Range(0, 8).Select(c => h.cells[0, c].text));
            Assert.Equal(new[] { "1 Mar 2027 11:50", "Two", "122", "Lost", "522", "22", "22:00", "" },
                Enumerable.Range(0, 8).Select(c => h.cells[1, c].text));
            Assert.Equal("1-10 of 23", h.pageText.text);
            Assert.False(h.newer.interactable);
            // Ten rows make a page, so two steps back lead past 11-20 to the last three, with the
            // oldest game at the bottom.
            t.Host.Click(h.older.gameObject);
            t.Host.Click(h.older.gameObject);
            Assert.Equal("21-23 of 23", h.pageText.text);
            Assert.Equal(new int?[] { 103, 102, 101 }, h.shown.Take(3).Select(r => r?.deal));
            Assert.Equal(3, h.rowButtons.Count(b => b.gameObject.activeSelf));
            Assert.False(h.older.interactable);
            // The keys go round the history's own controls, not the totals' hidden under it.
            var keys = GameObject.Find("dock_sprite")!.GetComponent<Spider.Scenes.WindowKeys>()!;
            for (var i = 0; i < 6; i++)
            {
                t.Host.PressKey(KeyCode.Tab);
                var at = keys.Focused!.transform;
                while (at != null && at != h.transform) at = at.parent;
                // The loop above climbs from the focused control through its parents. Reaching
                // null means that the focus lies outside the history.
                Assert.True(at != null, keys.Focused.name);
            }

            // The window opens on the totals again; the reset clears the rows too.
            t.Game.hide_info_window();
            t.Game.show_info_window();
            Assert.False(h.gameObject.activeSelf);
            t.Host.Click(win.resetStats.gameObject);
            // The reset takes effect through a second button, so both must be clicked.
            t.Host.Click(win.resetYes.gameObject);
            Assert.Empty(store.Games);
            t.Host.Click(win.showHistory.gameObject);
            Assert.True(h.emptyText.gameObject.activeSelf);
            Assert.All(h.rowButtons, b => Assert.False(b.gameObject.activeSelf));
            t.Host.Step();
        }
        // A new session reads the file, which shows that the reset cleared the stored rows and not
        // just the list in memory.
        using (var t = Open()) Assert.Empty(t.Host.Engine.Store.ReadAllGames());
    }

    /// <summary>
    /// There is no case for refusing without a game in progress, since then no question is asked.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void A_click_on_a_row_deals_that_deal_again_at_its_difficulty_asking_first_when_a_game_would_be_lost(bool inProgress, bool agree)
    {
        using var t = Open();
        Play(t, 2, 5150, true, 700, 160, 400f);
        Play(t, 1, 77, false);
        if (!inProgress)
        {
            (t.Game.currentScore, t.Game.currentMoves) = (900, 80);
            // Winning deal 77 books it as the newest row, which moves deal 5150 from row 0 down to
            // row 1.
            t.Game.OnGameWon();
        }
        t.Game.show_info_window();
        var h = t.Refs.win.history;
        t.Host.Click(t.Refs.win.showHistory.gameObject);
        Assert.Equal(5150, h.shown[inProgress ? 0 : 1]!.deal);
        t.Host.Click(h.rowButtons[inProgress ? 0 : 1].gameObject);
        // Counted before the question is answered, so a loss booked on agreeing shows up as one
        // more row.
        var booked = t.Host.Engine.Store.Games.Count;
        if (inProgress)
        {
            Assert.True(t.Game.confirm.Shown);
            t.Host.Click((agree ? t.Refs.confirm.confirm : t.Refs.confirm.back).gameObject);
        }
        t.Host.Run(0.5f);
        t.Settle();
        if (!agree)
        {
            // Refusing leaves the old game on the table at its own level and the window open.
            Assert.Equal((77, 1), (t.Game.dealt.dealNumber, t.Game.dealt.gameLevel));
            Assert.True(t.Game.info_window!.activeSelf);
            return;
        }
        Assert.False(t.Game.info_window!.activeSelf);
        Assert.Equal((5150, 2, 2), (t.Game.dealt.dealNumber, t.Game.dealt.gameLevel, t.Game.level));
        // The same level and deal number must give the same deck, card for card.
        Assert.Equal(Game.DeckOf(2, 5150), t.Game.dealt.rc_array_104);
        // The game given up for it was booked as lost, once.
        Assert.Equal(booked + (inProgress ? 1 : 0), t.Host.Engine.Store.Games.Count);
        if (inProgress) Assert.Equal((77, false), (t.Host.Engine.Store.Games[^1].deal, t.Host.Engine.Store.Games[^1].won));
    }
}
