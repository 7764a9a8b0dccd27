/*
 * Plays a whole one-suit game from the first deal to the statistics window. `SpiderSolver` reads
 * the settled table and plans a complete line of moves and deals; each step is then made on the
 * real table with the pointer and on the solver's own state. After each step `Live` and `Modelled`
 * write both sides as text, so the first difference stops the test at the step that caused it. The
 * rest checks what the win leaves behind: score, journal, stored records, sounds and windows.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Spider.Audio;
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

public class WholeGameTest
{
    /// <summary>
    /// Each live card is turned into a solver card, with the first letter of `_type` as its suit,
    /// so that both sides are printed by the same `ToString` and compare as plain strings.
    /// </summary>
    private static string[] Live(Game g) => g.groupScript.Select(c => string.Join(" ", c.pokerArr.Select(x =>
    {
        var p = x.P();
        return new SpiderSolver.Card(p.num, p._type[0], p.isOpen).ToString();
    }))).ToArray();

    private static string[] Modelled(SpiderSolver.State s) => s.cols.Select(c => string.Join(" ", c)).ToArray();

    [Fact]
    public void A_one_suit_game_is_won_through_the_pointer_alone()
    {
        var clock = Stopwatch.StartNew();
        using var t = new TableHost(seed: 3);
        var g = t.Game;
        // The level has to be set before `create_game`, which deals the table the solver will
        // read.
        g.level = 1;
        g.create_game(false);
        t.Settle();
        // The dock would cover the feet of long columns: a tap on the felt slides it away.
        t.Tap(new Vector2(-3, 3.2f));
        t.Settle();
        Assert.True(g.dock_visible);

        // Taken only after the table has settled. From here on the state is advanced by `Apply`
        // alone and never read from the table again, otherwise the comparison would prove nothing.
        var state = SpiderSolver.FromTable(g);
        var line = new SpiderSolver().Solve(state);
        Assert.NotNull(line);

        var moves = 0;
        var deals = 0;
        foreach (var step in line!)
        {
            if (step.IsDeal)
            {
                t.PressStock();
                deals++;
            }
            else
            {
                // `start` is an index into the source column; the card there is grabbed and those
                // lying on it go along.
                t.DragToColumn(g.Col(step.src).pokerArr[step.start], step.dst);
                moves++;
            }
            t.Settle();
            state = SpiderSolver.Apply(state, step);
            Assert.True(Modelled(state).SequenceEqual(Live(g)), $"after step {moves + deals} ({step}) the table differs from the rules' model");
            Assert.Equal(state.completed, Game.THIS.pile.completedCount);
            if (state.completed < 8) Assert.Equal(moves, g.currentMoves);
        }

        Assert.Equal(8, Game.THIS.pile.completedCount);
        Assert.Equal(5, deals);
        Assert.False(g.CanDeal());
        Assert.All(g.groupScript, c => Assert.Empty(c.pokerArr));
        Assert.Equal(8, Game.THIS.pile.completeBigK_array.Count);
        Assert.Equal(moves, g.currentMoves);
        // Each move costs a point and each run earns 100. With 120 moves, say, it is 500 - 120 +
        // 800 = 1180.
        Assert.Equal(500 - moves + 100 * 8, g.currentScore);
        // One record per step: a completed run adds none of its own, it belongs to the move that
        // finished it.
        Assert.Equal(moves, g.undoArr.OfType<MoveRecord>().Count());
        Assert.Equal(5, g.undoArr.OfType<DealRecord>().Count());
        // The eighth king's landing starts the winning sequence.
        Assert.True(t.Host.RunUntil(() => g.you_win_window.activeSelf, 2));
        Assert.True(g.outcome.youWin);
        Assert.Equal((500 - moves + 800).ToString("N0", CultureInfo.CurrentCulture), g.scoreText!.text);

        // The win is booked with its records; the window brings its sound, firework and stars.
        var score = 500 - moves + 800;
        // The first game booked, so its score and moves are both the highest and the lowest.
        var store = t.Host.Engine.Store;
        Assert.Equal((1, 0, score, score, moves, moves),
            (store.GetInt("winCount0"), store.GetInt("loseCount0"), store.GetInt("maxScore0"), store.GetInt("minScore0"),
             store.GetInt("maxMoves0"), store.GetInt("minMoves0")));
        Assert.Contains($"0 - new score record: {score}", t.Host.LogLines);
        Assert.Contains($"0 - new Moves record: {moves}", t.Host.LogLines);
        var sounds = t.Host.Audio.Names.ToList();
        Assert.Single(sounds, n => n == "win");
        Assert.Equal("win", sounds[^1]);
        Assert.False(SoundManager.THIS.sfxGame.loop);
        Assert.True(g.firework!.activeSelf);
        Assert.False(GameObject.Find("Canvas")!.transform.Find("PleaseWaitPanel")!.gameObject.activeSelf);
        t.Host.Run(1.5f);
        Assert.All(t.Refs.win.stars, star => Assert.True(star.activeSelf));

        // Closed, it leads to the new-game window; the statistics show the win.
        t.Host.Click(t.Refs.win.winClose.gameObject);
        Assert.True(g.n_game_win.activeSelf);
        Assert.False(g.you_win_window.activeSelf);
        t.Host.Click(t.Refs.win.cancel.gameObject);
        g.show_info_window();
        var row = t.Refs.win.rows[0];
        // The statistics show plain digits, unlike the score on the table, which is grouped by the
        // current culture.
        Assert.Equal(new[] { "1", "0", score.ToString(CultureInfo.InvariantCulture), moves.ToString(CultureInfo.InvariantCulture) },
            new[] { row.winCountText!.text, row.loseCountText!.text, row.maxScoreText!.text, row.maxMovesText!.text });
        // The clock started before the table was built, so the limit of 20 seconds covers solving
        // and play together.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0, 20);
    }
}
