/*
 * Completes runs of one suit, king down to ace, on a headless table and checks what leaves the
 * column, what is scored and journalled, and where the cards land. The constructor deals a fresh
 * game for each test, which then overwrites columns and sometimes the next stock entries with
 * laid-out cards. The closing ace comes by a drag or by a stock deal. Some tests read the counters
 * while the cards still fly; the columns are checked once the table has settled. Tests that plant
 * stock entries call RulesFromTable after planting them and before pressing the stock.
 */
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

public class CompletionTests : IDisposable
{
    /// <summary>
    /// Twelve cards, so that a test supplies the ace itself. Layouts run from the deepest card to
    /// the foot, and a trailing underscore marks a card lying face down.
    /// </summary>
    private const string KingToTwo = "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S";
    private readonly TableHost _t;
    private Game G => _t.Game;

    public CompletionTests()
    {
        _t = new TableHost();
        _t.NewGame();
    }

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData(KingToTwo + " AS", true, "")]
    [InlineData("2S " + KingToTwo + " AS", true, "2S")]
    [InlineData("5H_ 9D " + KingToTwo + " AS", true, "5H_ 9D")]
    [InlineData(KingToTwo, false, KingToTwo)]
    [InlineData("QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS", false, "QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS")]
    [InlineData("KS QH JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS", false, "KS QH JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS")]
    [InlineData("KS_ QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS", false, "KS_ QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS")]
    [InlineData("KS " + KingToTwo + " AS", true, "KS")]
    public void A_dealt_foot_completes_a_run_only_of_one_suit_face_up_from_king_to_ace(string layout, bool complete, string left)
    {
        // The foot comes from the stock.
        var cards = layout.Split(' ');
        G.SetColumn(4, string.Join(' ', cards[..^1]));
        // A deal gives column c the entry at deal_num + c, so after the opening's 54 cards column
        // 4 takes entry 58. The rank is the text before the suit letter, with A read as 1; the
        // suit is fixed, so a row's last card has to be a spade. For KingToTwo alone the 2S is
        // dealt and the column ends at twelve cards, one short.
        G.dealt.rc_array_104![G.dealt.deal_num + 4] = new DeckEntry(cards[^1][0] == 'A' ? 1 : int.Parse(cards[^1][..^1]), "Spade");
        G.RulesFromTable();
        G.currentScore = 480;
        _t.PressStock();
        while (G.motion.isDealing) _t.Host.Step();
        // The loop stops on the frame the deal ends, while the run is still flying off; settling
        // first would let isRemoving drop back to false.
        Assert.Equal(complete, Game.THIS.motion.isRemoving);
        Assert.Equal(complete ? 1 : 0, Game.THIS.pile.completedCount);
        Assert.Equal(complete ? 580 : 480, G.currentScore);
        _t.Settle();
        Assert.Equal(left, G.Col(4).Layout());
    }

    [Theory]
    [InlineData("", new object[] { 1, 6, 1, false, true, "Spade" })]
    [InlineData("9D_", new object[] { 1, 6, 1, false, true, "Spade", true })]
    [InlineData("9D", new object[] { 1, 6, 1, false, true, "Spade", false })]
    public void A_drop_that_completes_a_run_sends_it_to_the_pile(string below, object[] record)
    {
        G.SetColumn(1, (below + " " + KingToTwo).Trim());
        G.SetColumn(6, "AS");
        // Kept before the drop, since the completed cards leave the column. The card below is
        // skipped so that run[0] is the king.
        var run = G.Col(1).pokerArr.Skip(below.Length == 0 ? 0 : 1).ToList();
        var ace = G.Col(6).pokerArr[0];
        run.Add(ace);
        var loop = Audio.SoundManager.THIS.sfxGame;
        _t.DragToColumn(ace, 1);
        var start = Time.time;

        // The seventh field is present only when a card is left below the run: true if it lay face
        // down, false if it was already up.
        Assert.Equal(record, Assert.IsType<MoveRecord>(Assert.Single(G.undoArr)).Fields);
        Assert.True(Game.THIS.motion.isRemoving);
        Assert.True(G.TableBlocked);
        // The run's own sound, once, in place of the drop's.
        Assert.False(loop.loop);
        Assert.Equal("complete", _t.Host.Audio.Names.Last());
        Assert.Equal(1, Game.THIS.pile.completedCount);
        // 500 at the start, less 1 for the move, plus 100 for the run.
        Assert.Equal((599, 1), (G.currentScore, G.currentMoves));

        var pile = Game.THIS.pile.complete_glow.transform.position;
        var king = run[0];
        var aceLanded = -1f;
        while (Game.THIS.motion.isRemoving && Time.time - start < 2)
        {
            _t.Host.Step();
            if (aceLanded < 0 && System.Numerics.Vector3.Distance(ace.transform.position, pile) < 1e-4f) aceLanded = Time.time - start;
        }
        var kingLanded = Time.time - start;
        var frame = _t.Host.FrameDelta;
        // The ace lands first and the king last: twelve steps between thirteen cards in 0.6 s, or
        // 0.05 s a card. A landing is seen only after a step, hence the extra frame at the upper
        // end.
        Assert.InRange(aceLanded, 0.2f - 1e-3f, 0.2f + frame + 1e-3f);
        Assert.InRange(kingLanded, 0.8f - 1e-3f, 0.8f + frame + 1e-3f);
        Assert.False(loop.loop);
        Assert.True(System.Numerics.Vector3.Distance(pile, king.transform.position) < 1e-4f);
        Assert.Equal(4112, king.P().face.sortingOrder);
        Assert.Equal(4100, ace.P().face.sortingOrder);
        Assert.Same(king, Assert.Single(Game.THIS.pile.completeBigK_array));
        _t.Settle();
        Assert.All(run.Skip(1), c => Assert.True(c.IsDestroyed));
        Assert.False(king.IsDestroyed);
        Assert.True(king.P().isOpen);
        Assert.Equal(below.Replace("_", ""), G.Col(1).Layout());
    }

    [Fact]
    public void Later_runs_land_lower_on_the_pile_and_draw_above_the_earlier_ones()
    {
        Game.THIS.pile.completedCount = 2;
        G.SetColumn(1, KingToTwo);
        G.SetColumn(6, "AS");
        var king = G.Col(1).pokerArr[0];
        _t.DragToColumn(G.Col(6).pokerArr[0], 1);
        _t.Settle();
        var pile = Game.THIS.pile.complete_glow.transform.position;
        Assert.Equal(pile.X, king.transform.position.X, 4);
        Assert.Equal(pile.Y - 0.5f * 0.48f * 2 * 0.2f, king.transform.position.Y, 4);
        // A first run's king draws at 4112 and this third one at 4312: 100 more for each run
        // already there.
        Assert.Equal(4012 + 300, king.P().face.sortingOrder);
    }

    [Fact]
    public void Two_runs_completed_by_one_deal_score_each()
    {
        G.SetColumn(0, KingToTwo);
        G.SetColumn(1, KingToTwo);
        // With 54 cards dealt, entries 54 and 55 fall on columns 0 and 1.
        G.dealt.rc_array_104![54] = new DeckEntry(1, "Spade");
        G.dealt.rc_array_104[55] = new DeckEntry(1, "Spade");
        G.RulesFromTable();
        _t.PressStock();
        Assert.True(G.motion.isDealing);
        _t.Settle();
        Assert.Equal(2, Game.THIS.pile.completedCount);
        Assert.Equal(700, G.currentScore);
        Assert.Equal(0, G.currentMoves);
        Assert.Equal("", G.Col(0).Layout());
        Assert.Equal("", G.Col(1).Layout());
        Assert.Equal(2, Game.THIS.pile.completeBigK_array.Count);
        // One record stands for the deal and both runs, so together they are a single step in the
        // journal.
        Assert.IsType<DealRecord>(Assert.Single(G.undoArr));
        Assert.True(G.motion.can_undo);
    }

    [Fact]
    public void A_game_kept_while_a_deal_takes_a_run_off_is_kept_as_it_will_be_at_rest()
    {
        G.SetColumn(0, KingToTwo);
        G.dealt.rc_array_104![G.dealt.deal_num] = new DeckEntry(1, "Spade");
        G.RulesFromTable();
        _t.PressStock();
        _t.Host.Step(8);
        // The cards are still flying: the run is on the table, but already off for the rules.
        Assert.True(G.motion.isDealing);
        Assert.Equal(13, G.Col(0).pokerArr.Count);
        var kept = G.Capture();
        Assert.Empty(kept.columns[0]);
        Assert.Equal(new[] { "Spade" }, kept.completed);
        Assert.Equal(600, kept.score);

        Assert.IsType<DealRecord>(Assert.Single(kept.journal));
        _t.Settle();
        Assert.Equal("", G.Col(0).Layout());
        var atRest = G.Capture();
        // The clock ran on between the two captures; with that evened out, the written text has to
        // match in full.
        atRest.seconds = kept.seconds;
        Assert.Equal(kept.Write(), atRest.Write());
    }

    [Fact]
    public void The_eighth_run_starts_the_winning_sequence_when_its_king_lands()
    {
        Game.THIS.pile.completedCount = 7;
        G.SetColumn(1, KingToTwo);
        G.SetColumn(6, "AS");
        _t.DragToColumn(G.Col(6).pokerArr[0], 1);
        Assert.Equal(8, Game.THIS.pile.completedCount);
        // Won (and booked) when the last run comes off; the window waits for its king to land.
        Assert.True(G.outcome.youWin);
        // The king lands 0.8 s after the drop, so 0.75 s is just before it and 1.1 s in all is
        // after it.
        _t.Host.Run(0.75f);
        Assert.False(G.you_win_window.activeSelf);
        _t.Host.Run(0.35f);
        Assert.True(G.outcome.youWin);
        Assert.True(G.you_win_window.activeSelf);
    }
}
