/*
 * Plays a game on one host, takes the saved text and seconds out of its store, and starts a second
 * host on a store holding only those, to see the same table come back. Kept and StartWith carry
 * the game across, and Table and TableInvariants compare and judge the result. The stops in
 * mid-motion run one more frame before Kept, so that the store holds that moment. Other tests
 * start from damaged or impossible text and expect it to be moved to a key of its own, with no
 * game on the table.
 */
using Spider.Platform;
using Spider.Table;
using Spider.Tests.RandomPlay;

namespace Spider.Tests;

/// <summary>The game in progress survives quitting and abrupt stops, and comes back ready to play.</summary>
public class ResumeTests
{
    /// <summary>The kept game as the store holds it now, as if the process stopped at the end of this frame.</summary>
    private static (string text, float seconds) Kept(TableHost t) =>
        (t.Host.Engine.Store.GetString(StoredKeys.SavedGame) ?? "", t.Host.Engine.Store.GetFloat(StoredKeys.SavedGameSeconds));

    /// <summary>A fresh start on a store holding only this kept game.</summary>
    private static TableHost StartWith((string text, float seconds) kept, int seed = 1)
    {
        // A new store keeps settings and counts of the first host from reaching the second, so
        // whatever comes back came from these two values.
        var store = Store.InMemory();
        store.SetString(StoredKeys.SavedGame, kept.text);
        store.SetFloat(StoredKeys.SavedGameSeconds, kept.seconds);
        return new TableHost(seed: seed, store: store);
    }

    /// <summary>
    /// The clock is kept under its own key besides the text; here it starts at zero.
    /// </summary>
    private static TableHost StartWith(string text) => StartWith((text, 0f));

    /// <summary>The rules' state without the clock, for comparing tables.</summary>
    private static string Table(Game g)
    {
        var s = g.Capture();
        // The clock runs on with the frames, so two equal tables would differ in their text if it
        // stayed in.
        s.seconds = 0;
        return s.Write();
    }

    /// <summary>
    /// Makes the given number of random legal moves, each settled before the next. The fixed seed
    /// picks the same moves again on the same table, so a failing test can be repeated.
    /// </summary>
    private static void PlaySome(TableHost t, int moves)
    {
        var g = t.Game;
        var r = new Random(5);
        for (var made = 0; made < moves;)
        {
            var options = new List<(int from, int start, int to)>();
            for (var i = 0; i < 10; i++)
            {
                var start = g.Col(i).getLastMoveAbleIndex();
                // A negative index means the column has nothing to move.
                if (start < 0) continue;
                // The target's foot has to be exactly one rank higher, whatever its suit: a run
                // headed by a 7 goes on an 8. An empty column has no foot and is never chosen as a
                // target.
                for (var j = 0; j < 10; j++)
                    if (j != i && g.Col(j).getLastPoker() is { } foot && foot.P().num == g.Col(i).pokerArr[start].P().num + 1)
                        options.Add((i, start, j));
            }
            // With no move open a deal brings new cards. It does not count towards the moves asked
            // for.
            if (options.Count == 0) { t.PressStock(); t.Settle(); continue; }
            var (f, st, to) = options[r.Next(options.Count)];
            t.DragToColumn(g.Col(f).pokerArr[st], to);
            t.Settle();
            made++;
        }
    }

    [Fact]
    public void A_quit_game_comes_back_with_its_table_counters_clock_and_undo()
    {
        (string, float) kept;
        string table;
        double seconds;
        using (var t = new TableHost())
        {
            t.Game.level = 2;
            t.NewGame();
            PlaySome(t, 6);
            // The deal is made last so that the first undo after the return has to take back a
            // deal and the second a move.
            t.PressStock();
            t.Settle();
            // Lets the clock gain two seconds, so that a clock coming back at zero would be
            // noticed.
            t.Host.Run(2);
            t.Game.quit();
            t.Host.Step();
            kept = Kept(t);
            table = Table(t.Game);
            seconds = t.Game.playSeconds;
        }
        using var back = StartWith(kept);
        var g = back.Game;
        back.Host.Step();
        Assert.Equal(table, Table(g));
        // The upper end is wider because the resumed game has already run a frame of its own.
        Assert.InRange(g.playSeconds, seconds - 0.01, seconds + 0.05);
        Assert.False(g.n_game_win.activeSelf);
        Assert.False(g.motion.openingDeal);
        var b = TableInvariants.CheckLayout(back);
        Assert.True(b == null, b?.ToString());
        // Undo reaches back as before: the deal, then the moves.
        var journal = g.undoArr.Count;
        // Settling after each undo lets its glide finish; an undo pressed during a glide would
        // only be queued.
        g.undo();
        back.Settle();
        g.undo();
        back.Settle();
        // Each undo takes one record off the journal.
        Assert.Equal(journal - 2, g.undoArr.Count);
        var log = 0;
        Assert.Null(TableInvariants.Check(back, ref log));
    }

    /// <summary>
    /// Every name needs its case in the switch of the test below. Those beginning with "run" also
    /// choose the seed and the way the game is played up to that point.
    /// </summary>
    public static TheoryData<string> StopMoments => new() { "drag", "deal", "undo glide", "undo pressed during a glide", "run flight", "run undone in flight", "opening deal" };

    /// <summary>
    /// Plays a one-suit deal along the solver's line up to the step that takes the first run off, and starts that
    /// step (the run then flies to the pile).
    /// </summary>
    private static void PlayIntoFirstRun(TableHost t)
    {
        var g = t.Game;
        g.level = 1;
        g.create_game(false);
        t.Settle();
        // Long columns' feet would lie under the dock.
        t.Tap(new System.Numerics.Vector2(-3, 3.2f));
        t.Settle();
        var state = SpiderSolver.FromTable(g);
        // The solver has to find a line for this deal; without one the loop fails on null.
        foreach (var step in new SpiderSolver().Solve(state)!)
        {
            // The step is worked out on the solver's state before it is played, which tells
            // whether it will take off a run while the table is still moving.
            var next = SpiderSolver.Apply(state, step);
            if (step.IsDeal) t.PressStock();
            else t.DragToColumn(g.Col(step.src).pokerArr[step.start], step.dst);
            // Returns without settling, so the caller finds the run still on its way.
            if (next.completed > state.completed) return;
            t.Settle();
            state = next;
        }
        Assert.Fail("the line took no run off");
    }

    /// <summary>
    /// The expected table comes from the first host itself: after the save is taken it is left to
    /// finish what it was doing. The resumed table must arrive at the same state.
    /// </summary>
    [Theory]
    [MemberData(nameof(StopMoments))]
    public void An_abrupt_stop_at_any_moment_comes_back_to_the_table_the_game_would_have_come_to(string moment)
    {
        (string, float) kept;
        string expected;
        // Seed 3 deals a one-suit game the solver wins quickly.
        using (var t = new TableHost(seed: moment.StartsWith("run") ? 3 : 1))
        {
            var g = t.Game;
            if (moment == "opening deal")
            {
                g.create_game(false);
                t.Host.Run(0.8f);
            }
            else if (moment.StartsWith("run"))
            {
                PlayIntoFirstRun(t);
            }
            else
            {
                t.NewGame();
                PlaySome(t, 3);
            }
            switch (moment)
            {
                case "drag":
                    // Grips the foot of the first column that has cards, as an earlier move may
                    // have emptied one.
                    t.Host.Press(TableDriver.GripPoint(g.Col(g.groupScript.ToList().FindIndex(c => c.pokerArr.Count > 0)).getLastPoker()!));
                    t.Host.Move(new System.Numerics.Vector2(0, 0));
                    break;
                case "deal":
                    t.PressStock();
                    t.Host.Step(8);
                    Assert.True(g.motion.isDealing);
                    break;
                case "undo glide":
                    g.undo();
                    t.Host.Step(5);
                    Assert.True(g.motion.isUnDoing);
                    break;
                case "undo pressed during a glide":
                    g.undo();
                    // The first undo must be gliding when the second is pressed, so that the
                    // second waits and the save has to carry it.
                    t.Host.Step(5);
                    g.undo();
                    Assert.True(g.motion.isUnDoing && g.motion.pendingUndos == 1);
                    break;
                case "run flight":
                    t.Host.Step(10);
                    Assert.True(Game.THIS.motion.isRemoving);
                    break;
                case "run undone in flight":
                    // Here the run first lands and is counted, and only then is its undo stopped
                    // on the way back.
                    t.Settle();
                    Assert.Equal(1, Game.THIS.pile.completedCount);
                    g.undo();
                    t.Host.Step(5);
                    Assert.True(g.motion.isUnDoing);
                    break;
            }
            t.Host.Step();
            // Taken before the button is released and the motion ends, so nothing that happens
            // afterwards can reach the kept game.
            kept = Kept(t);
            if (t.Host.Engine.Raw.primaryDown) t.Host.Release(new System.Numerics.Vector2(0, 0));
            t.Settle();
            // A waiting undo starts a new glide once the last has ended, so settling once is not
            // enough.
            while (g.motion.pendingUndos > 0 || g.motion.isUnDoing) { t.Host.Step(); t.Settle(); }
            // Letting go of the dragged card must not leave a counted move that has no record in
            // the journal.
            if (moment == "drag") Assert.Equal(0, g.currentMoves - g.undoArr.Count(r => r is MoveRecord));
            expected = Table(g);
        }
        using var back = StartWith(kept);
        back.Settle();
        // The resumed table may still have queued actions of its own to play out before it can be
        // compared.
        while (back.Game.motion.ActionsWaiting || back.Game.motion.isUnDoing) { back.Host.Step(); back.Settle(); }
        Assert.Equal(expected, Table(back.Game));
        var log = 0;
        Assert.Null(TableInvariants.Check(back, ref log));
    }

    /// <summary>
    /// Each text fails at a different point: no header at all, a header with another version
    /// number, a deck of a single card, and nothing but a blank.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "not a saved game", "hello" },
        { "another version", "spider-saved-game 2\nlevel 1\n" },
        { "cards missing", "spider-saved-game 1\nlevel 1\ndeal 5\ndeck AS\n" },
        { "empty", " " },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_kept_game_that_cannot_be_read_is_set_aside_with_a_line_and_never_booked(string what, string text)
    {
        using var t = StartWith(text);
        // Gives the start time to give up on the game and bring up the panel asserted below.
        t.Host.Run(2.5f);
        var g = t.Game;
        Assert.Null(g.dealt.rc_array_104);
        Assert.True(g.n_game_win.activeSelf, what);
        Assert.Null(t.Host.Engine.Store.GetString(StoredKeys.SavedGame));
        // For blank text only the removal is checked, not a kept copy or a log line.
        if (!string.IsNullOrWhiteSpace(text))
        {
            Assert.Equal(text, t.Host.Engine.Store.GetString(StoredKeys.DamagedSavedGame));
            Assert.Single(t.Host.LogLines, l => l.Contains("saved game could not be read"));
        }
        // None of the three loss counters may rise, so an unreadable game does not count as one
        // the player lost.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0, Prefs.GetInt("loseCount" + i)));
    }

    [Theory]
    [MemberData(nameof(SavedGameCheckTests.Refused), MemberType = typeof(SavedGameCheckTests))]
    public void A_kept_game_the_rules_could_not_have_played_is_set_aside_and_the_player_starts_afresh(string what, string text)
    {
        using var t = StartWith(text);
        t.Host.Run(2.5f);
        var g = t.Game;
        Assert.Null(g.dealt.rc_array_104);
        Assert.True(g.n_game_win.activeSelf, what);
        Assert.Null(t.Host.Engine.Store.GetString(StoredKeys.SavedGame));
        Assert.Equal(text, t.Host.Engine.Store.GetString(StoredKeys.DamagedSavedGame));
        Assert.Single(t.Host.LogLines, l => l.Contains("saved game could not be read"));
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0, Prefs.GetInt("loseCount" + i)));
        // A new deal is a whole one, and the next start has nothing to set aside.
        t.NewGame();
        // A full opening deal puts 54 cards in the columns, so nothing of the refused game is
        // mixed in.
        Assert.Equal(54, g.groupScript.Sum(c => c.pokerArr.Count));
    }

    [Fact]
    public void Escape_codes_and_a_huge_value_in_a_kept_game_reach_the_log_escaped_and_short()
    {
        // The bad column value holds raw control characters and 200,000 letters, to test both the
        // escaping and the cutting of the log line.
        var text = "spider-saved-game 1\nlevel 1\ndeal 5\ndeck AS\ncolumn 0 \u001b]0;pwned\u0007\u001b[2J" + new string('Q', 200_000) + "\n";
        using var t = StartWith(text);
        t.Host.Run(0.5f);
        var line = Assert.Single(t.Host.LogLines, l => l.Contains("saved game could not be read"));
        Assert.Contains("\\x1B]0;pwned\\x07\\x1B[2J", line);
        Assert.DoesNotContain(line, char.IsControl);
        Assert.InRange(line.Length, 50, 600);
        // Only the log line is shortened; the text set aside stays whole.
        Assert.Equal(text, t.Host.Engine.Store.GetString(StoredKeys.DamagedSavedGame));
    }

    [Fact]
    public void A_clock_beyond_a_day_is_cut_to_a_day_and_the_game_resumes()
    {
        string kept;
        using (var t = new TableHost())
        {
            t.NewGame();
            PlaySome(t, 2);
            t.Host.Step();
            kept = Kept(t).text;
        }
        var lines = kept.Split('\n');
        // Both clocks are put out of range: the one in the text is huge but finite, the one under
        // its own key is infinite.
        lines[Array.FindIndex(lines, l => l.StartsWith("seconds "))] = "seconds 1e308";
        using var back = StartWith((string.Join('\n', lines), float.PositiveInfinity));
        back.Host.Step();
        Assert.NotNull(back.Game.dealt.rc_array_104);
        // The extra second leaves room for the frame already played.
        Assert.InRange(back.Game.playSeconds, SavedGame.LongestSeconds, SavedGame.LongestSeconds + 1);
        Assert.Contains(back.Host.LogLines, l => l.Contains("clock was beyond belief"));
    }

    [Fact]
    public void A_damaged_deck_in_an_otherwise_good_kept_game_is_refused()
    {
        string kept;
        using (var t = new TableHost())
        {
            t.NewGame();
            kept = Kept(t).text;
        }
        // One card of a column turned into another: the cards no longer add up to the deck.
        var lines = kept.Split('\n').ToList();
        var i = lines.FindIndex(l => l.StartsWith("column 0 "));
        var words = lines[i].Split(' ');
        // The replacement always differs in rank: a king becomes a queen, anything else a king.
        words[^1] = words[^1].StartsWith('K') ? "QS" : "KS";
        lines[i] = string.Join(' ', words);
        Assert.Throws<FormatException>(() => SavedGame.Read(string.Join('\n', lines)));
        // The untouched text still reads, so the refusal above comes from the changed card alone.
        Assert.NotNull(SavedGame.Read(kept));
    }

    [Fact]
    public void A_won_game_leaves_nothing_to_resume()
    {
        using var t = new TableHost();
        t.NewGame();
        // Shows that a game was being kept before the win, without which the last assertion would
        // prove nothing.
        Assert.NotEqual("", Kept(t).text);
        t.Game.outcome.youWin = true;
        // The win is noticed as a frame runs, so one has to pass before the store is read.
        t.Host.Step();
        Assert.Null(t.Host.Engine.Store.GetString(StoredKeys.SavedGame));
    }
}
