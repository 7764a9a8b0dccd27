using Spider.Platform;
using Spider.Solver;
using Spider.Table;

namespace Spider.Tests;

/// <summary>The solver at the table: the worker, the best move, the live caption, the search back, watching and Finish.</summary>
public class SolverAtTableTests
{
    /// <summary>Frames on until the worker has answered for the table of now (real time: the worker is a thread).</summary>
    private static SolveAnswer Answer(TableHost t)
    {
        var until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until)
        {
            t.Host.Step();
            if (t.Game.solver.Answer is { } a) return a;
            TableSolver.Worker.WaitIdle(TimeSpan.FromMilliseconds(200));
        }
        throw new Xunit.Sdk.XunitException("the worker gave no answer for the table");
    }

    private static TableHost Dealt(int level, int number, bool solving = true)
    {
        var t = new TableHost(solving: solving);
        t.Game.level = level;
        t.Game.dealt.requestedDealNumber = number;
        t.NewGame();
        return t;
    }

    /// <summary>Random legal moves through the table's own move, each let come to rest; deals only when no move is left.</summary>
    private static void PlayRandomly(TableHost t, int moves, int seed)
    {
        var rng = new Random(seed);
        for (var i = 0; i < moves; i++)
        {
            var board = t.Game.TablePosition()!;
            var legal = new List<Step>();
            for (var from = 0; from < Board.Columns; from++)
                for (var to = 0; to < Board.Columns; to++)
                {
                    var run = board.RunLength(from);
                    if (run > 0 && board.WhyNot(Step.Move(from, to, run)) == null && !(board.Count(to) == 0 && run == board.Count(from)))
                        legal.Add(Step.Move(from, to, run));
                }
            if (legal.Count == 0 && board.DealsLeft > 0) legal.Add(Step.Deal);
            if (legal.Count == 0) return;
            t.Game.PlayStep(legal[rng.Next(legal.Count)]);
            t.Settle();
        }
    }

    [Theory]
    [InlineData(1, 11, 0)]
    [InlineData(1, 12, 25)]
    [InlineData(2, 21, 0)]
    [InlineData(2, 22, 20)]
    [InlineData(3, 5, 0)]
    [InlineData(3, 7, 12)]
    public void The_best_move_starts_a_line_that_wins_when_replayed_through_the_rules(int level, int number, int randomMoves)
    {
        using var t = Dealt(level, number);
        PlayRandomly(t, randomMoves, number);
        var answer = Answer(t);
        var position = t.Game.TablePosition()!;
        if (!answer.Result.Solved)
        {
            // Random play can lose a four-suit game; then the player is told so, and nothing glides.
            Assert.Equal(3, level);
            t.Game.best_move();
            Assert.Equal(Game.NoLineMessage(answer.Result.Outcome), t.Game.hintText!.text);
            return;
        }
        Assert.True(Certificate.Verify(position, answer.Result.Steps).Won, "the line does not win from the table");
        t.Game.best_move();
        var first = answer.Result.Steps[0];
        if (first.IsDeal) Assert.Equal("Deal from the stock", t.Game.hintText!.text);
        else
        {
            var shown = Assert.Single(t.Game.hintArr!);
            Assert.Equal((first.From, first.To, first.Count), (shown.fromColumn, shown.toColumn, shown.runCards.Count));
            Assert.All(t.Game.allHintCardCopyArray, c => Assert.True(c.P().glow.activeSelf));
        }
        // H still lists every move in its own order, untouched by the best move.
        t.Settle();
        t.Game.hint();
        Assert.Equal(t.Game.getHintArray().Select(h => (h.fromColumn, h.toColumn)), t.Game.hintArr!.Select(h => (h.fromColumn, h.toColumn)));
    }

    [Fact]
    public void Lines_from_mid_game_positions_of_random_play_win_at_every_difficulty()
    {
        // Straight on the rules, no table: many positions, each solved with the table's own budgets.
        foreach (var (level, suits) in new[] { (1, 1), (2, 2), (3, 4) })
        {
            var solved = 0;
            for (var deal = 1; deal <= 6; deal++)
            {
                var b = Board.FromDeal(suits, 100 + deal);
                var rng = new Random(deal);
                for (var i = 0; i < 30; i++)
                {
                    var moves = Enumerable.Range(0, 100).Select(k => Step.Move(k / 10, k % 10, 0)).Select(s => s with { Count = b.RunLength(s.From) })
                        .Where(s => s.Count > 0 && b.WhyNot(s) == null).ToList();
                    if (moves.Count == 0) { if (b.DealsLeft == 0) break; b.Play(Step.Deal); continue; }
                    b.Play(moves[rng.Next(moves.Count)]);
                }
                var r = DealSolver.Solve(b, TableSolver.Options(level));
                if (!r.Solved) continue;
                solved++;
                Assert.True(Certificate.Verify(b, r.Steps).Won, $"level {level} deal {100 + deal}: the line does not win");
            }
            if (suits < 4) Assert.Equal(6, solved);
        }
    }

    [Fact]
    public void A_best_move_answered_while_a_run_is_held_leaves_the_drop_to_the_player()
    {
        using var t = Dealt(1, 11, solving: false);
        // Answered in the frame that asks, so the answer comes just after the press below.
        t.Game.solver.budget = new SolverOptions { MaxNodes = 5_000, FirstRoundNodes = 1_000 };
        t.PressStock();
        t.Game.best_move();
        Assert.True(t.Game.solver.bestMovePending);
        t.Settle();
        var (from, to) = Enumerable.Range(0, 10).SelectMany(f => Enumerable.Range(0, 10).Select(d => (f, d)))
            .First(m => m.f != m.d && t.Game.Col(m.f).getLastMoveAbleIndex() is var i and >= 0 && t.Game.Col(m.d).getLastPoker() is { } foot &&
                        foot.P().num == t.Game.Col(m.f).pokerArr[i].P().num + 1);
        var moves = t.Game.currentMoves;
        t.DragToColumn(t.Game.Col(from).pokerArr[t.Game.Col(from).getLastMoveAbleIndex()], to);
        t.Settle();
        Assert.Equal(moves + 1, t.Game.currentMoves);
        Assert.False(t.Game.solver.bestMovePending);
    }

    [Fact]
    public void A_move_made_while_a_solve_runs_never_gets_the_old_answer()
    {
        using var t = Dealt(3, 9);
        var g = t.Game;
        t.Host.Step();
        var before = g.solver.Version;
        Assert.True(TableSolver.Worker.IsWorkingOn(before) || g.solver.Answer != null);
        // The move comes while the four-suit solve is (most likely) still running.
        var board = g.TablePosition()!;
        var move = Enumerable.Range(0, 100).Select(k => Step.Move(k / 10, k % 10, board.RunLength(k / 10)))
            .First(s => s.Count > 0 && board.WhyNot(s) == null && board.Count(s.To) > 0);
        g.PlayStep(move);
        g.SetShowWinnable(true);
        // The frame that sees the change asks anew; no answer can be there yet, the old one is never taken.
        t.Host.Step();
        Assert.NotEqual(before, g.solver.Version);
        Assert.Equal("Thinking...", g.winnableText!.text);
        Assert.True(g.solver.Answer is null || g.solver.Answer.Version == g.solver.Version);
        t.Settle();
        var answer = Answer(t);
        Assert.Equal(g.solver.Version, answer.Version);
        if (answer.Result.Solved) Assert.True(Certificate.Verify(g.TablePosition()!, answer.Result.Steps).Won);
        Assert.Null(TableSolver.Worker.AnswerFor(before));
    }

    [Fact]
    public void The_worker_keeps_only_the_newest_request_and_one_search_at_a_time()
    {
        var worker = new SolveWorker();
        try
        {
            var options = new SolverOptions { TimeLimit = TimeSpan.FromSeconds(5) };
            var runs = worker.Solves;
            worker.Request(new SolveRequest(1, Board.FromDeal(4, 3), options));
            worker.Request(new SolveRequest(2, Board.FromDeal(4, 4), options));
            worker.Request(new SolveRequest(3, Board.FromDeal(1, 5), options));
            Assert.True(worker.WaitIdle(TimeSpan.FromSeconds(30)));
            Assert.Null(worker.AnswerFor(1));
            Assert.Null(worker.AnswerFor(2));
            Assert.True(worker.AnswerFor(3)!.Result.Solved);
            // The first may have started before the others came; the second never did.
            Assert.InRange(worker.Solves - runs, 1, 2);
        }
        finally
        {
            worker.Dispose();
        }
    }

    [Fact]
    public void The_caption_says_thinking_then_can_still_be_won_and_is_honest_about_no_win()
    {
        using var t = Dealt(1, 31, solving: false);
        var g = t.Game;
        Assert.False(TableSolver.CaptionOn);
        g.SetShowWinnable(true);
        t.Host.Step();
        Assert.Contains(g.winnableText!.text, new[] { "Thinking...", "Can still be won" });
        Answer(t);
        t.Host.Step();
        Assert.Equal("Can still be won", g.winnableText.text);
        // A search that gave up or tried all it tries found no win; neither proves the game lost.
        Assert.Equal("No win found", Game.LiveCaption(new SolveResult(SolveOutcome.GaveUp, [], 0, TimeSpan.Zero)));
        Assert.Equal("No win found", Game.LiveCaption(new SolveResult(SolveOutcome.Exhausted, [], 0, TimeSpan.Zero)));
        Assert.Equal("Thinking...", Game.LiveCaption(null));
        // Off again, the pool's own words come back (deal 31 of one suit is a pooled one).
        g.SetShowWinnable(false);
        t.Host.Step();
        Assert.Equal(g.IsProvenWinnable(1, 31) ? "can be won" : "", g.winnableText.text);
    }

    [Fact]
    public void The_search_back_finds_the_move_that_lost_the_game()
    {
        // A game of 80 positions that could be won until its 37th move.
        var tried = new List<int>();
        IReadOnlyList<Step>? Solve(int k)
        {
            tried.Add(k);
            return k <= 36 ? [Step.Deal] : null;
        }
        var found = LineSearch.LastWinnable(80, Solve, DateTime.UtcNow.AddMinutes(1))!;
        Assert.Equal(36, found.Position);
        Assert.Equal("You could still have won until move 37", LineSearch.Verdict(found, 80));
        Assert.InRange(tried.Count, 3, 10);
        Assert.Equal("This deal could be won from the start", LineSearch.Verdict(LineSearch.LastWinnable(80, k => k == 0 ? [] : null, DateTime.MaxValue)!, 80));
        Assert.Equal("This game can still be won from here", LineSearch.Verdict(LineSearch.LastWinnable(80, _ => [], DateTime.MaxValue)!, 80));
        Assert.Null(LineSearch.LastWinnable(80, _ => null, DateTime.MaxValue));
    }

    [Fact]
    public void A_real_game_thrown_away_by_dealing_is_found_winnable_until_then_and_its_positions_replay()
    {
        // Deal 1 of two suits: won from the start, then thrown away by dealing all five rows at once.
        using var t = Dealt(2, 1, solving: false);
        var g = t.Game;
        PlayRandomly(t, 6, 3);
        for (var i = 0; i < 5; i++) { g.deal(); t.Settle(); }
        var saved = g.Capture();
        // Every position of the journal, replayed through the rules, ends at the table in front of the player.
        Assert.Equal(g.TablePosition()!.ToString(), LineSearch.PositionAt(saved.deck, saved.journal, saved.journal.Count).ToString());
        g.ShowHowToWin();
        Assert.True(g.solverUi!.howToWinWindow.activeSelf);
        var until = DateTime.UtcNow.AddSeconds(30);
        while (g.solverUi!.howToWinWatch.activeSelf == false && DateTime.UtcNow < until) { t.Host.Step(); Thread.Sleep(20); }
        Assert.True(g.solverUi!.howToWinWatch.activeSelf, g.solverUi!.howToWinText.text);
        Assert.Matches("You could still have won until move [0-9]+|This deal could be won from the start|This game can still be won from here", g.solverUi!.howToWinText.text);
    }

    [Fact]
    public void The_how_to_win_window_covers_the_table_keys_and_Escape_closes_it()
    {
        using var t = Dealt(1, 41, solving: false);
        var g = t.Game;
        PlayRandomly(t, 4, 41);
        var moves = g.undoArr.Count;
        g.ShowHowToWin();
        Assert.True(g.solverUi!.howToWinWindow.activeSelf);
        // An undo behind the window would change the game it is searching.
        t.Host.PressKey(KeyCode.U);
        t.Settle();
        Assert.Equal(moves, g.undoArr.Count);
        t.Host.PressKey(KeyCode.Escape);
        t.Host.Step();
        Assert.False(g.solverUi!.howToWinWindow.activeSelf);
        t.Host.PressKey(KeyCode.U);
        t.Settle();
        Assert.Equal(moves - 1, g.undoArr.Count);
    }

    [Fact]
    public void Watch_waits_while_an_undo_glides_and_then_plays_the_line()
    {
        using var t = Dealt(1, 41, solving: false);
        var g = t.Game;
        PlayRandomly(t, 8, 41);
        Assert.IsType<MoveRecord>(g.undoArr[^1]);
        g.ShowHowToWin();
        var until = DateTime.UtcNow.AddSeconds(30);
        while (g.solverUi!.howToWinWatch.activeSelf == false && DateTime.UtcNow < until) { t.Host.Step(); Thread.Sleep(20); }
        Assert.True(g.solverUi!.howToWinWatch.activeSelf, g.solverUi!.howToWinText.text);

        // Laying the line's position under a gliding undo left the table busy for ever.
        g.undo();
        Assert.True(g.motion.isUnDoing);
        g.WatchFound();
        Assert.False(g.Watching);
        t.Settle();
        Assert.False(g.motion.isUnDoing);
        g.WatchFound();
        Assert.True(g.Watching);
        t.Settle();
        Assert.False(g.motion.isUnDoing);
    }

    [Fact]
    public void Stop_during_a_step_back_brings_back_a_game_that_plays_on()
    {
        using var t = Dealt(1, 41, solving: false);
        var g = t.Game;
        PlayRandomly(t, 3, 41);
        var before = g.Capture();
        var start = Game.StartOf(g.Capture(), 0);
        g.StartWatching(start, DealSolver.Solve(LineSearch.PositionAt(start.deck, start.journal, 0)).Steps);
        g.WatchForward();
        t.Settle();
        // Stop while the step back's cards glide: the glide dies with the watched table, and its undo with it.
        g.WatchBack();
        Assert.True(g.motion.isUnDoing);
        g.StopWatching();
        t.Settle();
        Assert.False(g.motion.isUnDoing);
        var after = g.Capture();
        after.seconds = before.seconds;
        Assert.Equal(before.Write(), after.Write());
        g.undo();
        t.Settle();
        Assert.Equal(2, g.undoArr.Count);
        Assert.Null(Spider.Tests.RandomPlay.TableInvariants.Rules(g));
    }

    private static (int wins, int losses) Stats(int level) =>
        (Prefs.GetInt(Spider.Stats.ScoreRecord.Key("winCount", level - 1)), Prefs.GetInt(Spider.Stats.ScoreRecord.Key("loseCount", level - 1)));

    [Fact]
    public void Watching_a_line_books_nothing_and_stop_brings_back_the_game_exactly()
    {
        using var t = Dealt(1, 41, solving: false);
        var g = t.Game;
        PlayRandomly(t, 8, 41);
        g.SetShowWinnable(true);
        Answer(t);
        t.Host.Step();
        var caption = g.winnableText!.text;
        Assert.NotEqual("", caption);
        var before = g.Capture().Write();
        var kept = Prefs.GetString(StoredKeys.SavedGame);
        var stats = Stats(1);
        var start = Game.StartOf(g.Capture(), 3);
        var line = DealSolver.Solve(LineSearch.PositionAt(start.deck, start.journal, 3)).Steps;
        g.StartWatching(start, line);
        Assert.True(g.solverUi!.watchBar.activeSelf);
        // The caption spoke of the game left behind, not of the line on the table.
        t.Host.Step();
        Assert.Equal("", g.winnableText.text);
        // Stepping back over the first move and forward again, then the whole line at the fastest speed.
        g.WatchForward();
        t.Settle();
        g.WatchBack();
        t.Settle();
        Assert.Equal(3, g.undoArr.Count);
        g.WatchFaster(); g.WatchFaster(); g.WatchFaster();
        g.WatchPause();
        Assert.True(t.Host.RunUntil(() => Game.THIS.pile.completedCount == 8 && t.Host.Engine.TweenCount == 0, 600), g.solverUi!.watchText.text);
        Assert.StartsWith("Won", g.solverUi!.watchText.text);
        Assert.False(g.you_win_window.activeSelf);
        Assert.Equal(stats, Stats(1));
        Assert.Equal(kept, Prefs.GetString(StoredKeys.SavedGame));
        g.StopWatching();
        Assert.Equal(before, g.Capture().Write());
        t.Host.Step();
        Assert.False(g.solverUi!.watchBar.activeSelf);
        Assert.Contains(g.winnableText.text, new[] { caption, "Thinking..." });
        Assert.True(g.GameInProgress);
        Assert.Equal(stats, Stats(1));
    }

    [Fact]
    public void Finish_plays_out_a_won_game_and_books_one_win()
    {
        using var t = Dealt(1, 51, solving: true);
        var g = t.Game;
        // Played with the solver's own line until every card is up and the stock is empty.
        var line = DealSolver.Solve(g.TablePosition()!).Steps;
        var played = 0;
        while (!(g.deal_limit_num == 0 && g.groupScript.All(c => c.pokerArr.All(p => p.P().isOpen))))
        {
            g.PlayStep(line[played++]);
            t.Settle();
        }
        Assert.True(played < line.Count, "the line ended before the table was all face up");
        Answer(t);
        t.Host.Step();
        Assert.True(g.finish_btn!.activeSelf);
        var stats = Stats(1);
        var moves = g.currentMoves;
        g.finish();
        Assert.True(t.Host.RunUntil(() => g.outcome.youWin && g.you_win_window.activeSelf, 120), "Finish did not win");
        Assert.Equal((stats.wins + 1, stats.losses), Stats(1));
        Assert.True(g.currentMoves > moves);
        Assert.False(g.finish_btn.activeSelf);
        t.Host.Run(5);
        Assert.Equal((stats.wins + 1, stats.losses), Stats(1));
    }
}

public class ShowWinnableSwitchTests
{
    [Fact]
    public void The_switch_on_the_table_and_sound_page_turns_the_live_caption_on_and_is_kept()
    {
        using var t = new TableHost();
        t.Game.show_settings_window();
        t.Host.Click(GameObject.Find("table_sound_btn")!);
        var toggle = t.Refs.win.showWinnableToggle;
        Assert.False(toggle.isOn);
        t.Host.Click(toggle.gameObject);
        Assert.True(toggle.isOn);
        Assert.True(TableSolver.CaptionOn);
    }
}
