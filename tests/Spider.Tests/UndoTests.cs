/*
 * Drives the undo button's path on a real table: cards are laid out by hand, moved or dealt
 * through the pointer, then taken back, and the columns, counters and journal are compared with
 * what they were before. `Table` builds the layout and `Undo` takes one record back and waits for
 * the glide to end. Cases about a running glide call `undo` on the game directly, so that they can
 * look at the table before it settles. `undoArr` is the journal: its last record is the one the
 * next undo takes, and `motion` tells whether an undo may start or is running.
 */
using Spider.Table;

namespace Spider.Tests;

public class UndoTests
{
    /// <summary>
    /// Entry i of the arguments replaces column i, lowest card first; a trailing underscore lays
    /// the card face down and an empty string clears the column. Columns without an argument keep
    /// the cards `NewGame` dealt them.
    /// </summary>
    private static TableHost Table(params string[] columns)
    {
        var t = new TableHost();
        t.NewGame();
        for (var i = 0; i < columns.Length; i++) t.Game.SetColumn(i, columns[i]);
        return t;
    }

    /// <summary>
    /// Settling is part of the step: a second undo called while the first still glides is ignored,
    /// so two bare calls in a row would take back one move only.
    /// </summary>
    private static void Undo(TableHost t)
    {
        t.Game.undo();
        t.Settle();
    }

    /// <summary>
    /// The number of sounds played serves as the sign that nothing happened: a refused undo must be
    /// silent as well as leave score and moves alone.
    /// </summary>
    [Fact]
    public void Undo_with_an_empty_journal_plays_nothing_and_changes_no_counter()
    {
        using var t = Table();
        var played = t.Host.Audio.played.Count;
        t.Game.undo();
        Assert.Equal(played, t.Host.Audio.played.Count);
        Assert.Equal((500, 0), (t.Game.currentScore, t.Game.currentMoves));
        Assert.False(t.Game.motion.isUnDoing);
    }

    /// <summary>
    /// The 9S leaves a closed 4H behind, so the move also turns that card up and costs a point: 500
    /// becomes 499. Undo must close the 4H again before the layout can read `4H_ 9S`.
    /// </summary>
    [Fact]
    public void Undo_of_a_move_that_uncovered_a_card_turns_it_back_and_lands_one_face_down_step_below()
    {
        using var t = Table("4H_ 9S", "10H");
        var g = t.Game;
        t.DragToColumn(g.Col(0).pokerArr[1], 1);
        t.Settle();
        Assert.Equal("4H", g.Col(0).Layout());
        Assert.Equal((499, 1), (g.currentScore, g.currentMoves));

        Undo(t);
        Assert.Equal("4H_ 9S", g.Col(0).Layout());
        Assert.Equal("10H", g.Col(1).Layout());
        Assert.Equal((500, 0), (g.currentScore, g.currentMoves));
        // A card's local Y is counted from its column's origin. Index 1 lies under one face-down
        // card, so it ends a single 0.14 step down.
        Assert.Equal(-0.14f, g.Col(0).pokerArr[1].transform.localPosition.Y, 3);
        Assert.Empty(g.undoArr);
        Assert.True(g.motion.can_undo);
        Assert.False(g.motion.isUnDoing);
        // An undo has a sound of its own on the interface channel.
        Assert.Contains("undo", t.Host.Audio.Names);
    }

    /// <summary>
    /// The second move puts the 8D on the 9S that the first one brought, so the records only fit
    /// the table when taken back last first. The score runs 500, 499, 498 and back up to 500.
    /// </summary>
    [Fact]
    public void Two_undos_in_a_row_lower_the_moves_twice_and_give_back_both_points()
    {
        using var t = Table("9S", "10H", "8D", "");
        var g = t.Game;
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        t.Settle();
        t.DragToColumn(g.Col(2).pokerArr[0], 1);
        t.Settle();
        Assert.Equal((498, 2), (g.currentScore, g.currentMoves));
        Undo(t);
        Undo(t);
        Assert.Equal((500, 0), (g.currentScore, g.currentMoves));
        Assert.Equal(("9S", "10H", "8D"), (g.Col(0).Layout(), g.Col(1).Layout(), g.Col(2).Layout()));
    }

    /// <summary>
    /// Going back, the king finds no card in column 1 to lie below, so it must land at local Y 0,
    /// the origin itself.
    /// </summary>
    [Fact]
    public void A_move_onto_an_empty_column_glides_back_to_the_column_origin()
    {
        using var t = Table("", "KS QS");
        var g = t.Game;
        t.DragToColumn(g.Col(1).pokerArr[0], 0);
        t.Settle();
        Assert.Equal(("KS QS", ""), (g.Col(0).Layout(), g.Col(1).Layout()));
        Undo(t);
        Assert.Equal(("", "KS QS"), (g.Col(0).Layout(), g.Col(1).Layout()));
        Assert.Equal(0, g.Col(1).pokerArr[0].transform.localPosition.Y, 3);
    }

    /// <summary>
    /// Two refusals are told apart here: an undo pressed during a deal is kept and played later,
    /// while a second one pressed during a glide takes no further record.
    /// </summary>
    [Fact]
    public void Undo_is_refused_while_dealt_cards_fly_and_while_a_glide_runs()
    {
        using var t = Table();
        var g = t.Game;
        // No settling after the press: the cards have to be in the air for the refusal below.
        t.PressStock();
        Assert.False(g.motion.can_undo);
        g.undo();
        Assert.False(g.motion.isUnDoing);
        t.Settle();
        // The deal's record is still in the journal after settling, so the waiting undo has not
        // run yet; it takes another frame to start.
        Assert.IsType<DealRecord>(g.undoArr[^1]);
        // Once the deal is over, the undo pressed during it takes its turn.
        t.Host.Step();
        t.Settle();
        Assert.Empty(g.undoArr);

        g.SetColumn(0, "9S");
        g.SetColumn(1, "10H");
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        t.Settle();
        Assert.IsType<MoveRecord>(g.undoArr[^1]);
        // The five-or-so sounds and records so far do not matter, only the change: two calls to
        // `undo` must remove exactly one record, and the second call must add no sound.
        var records = g.undoArr.Count;
        g.undo();
        Assert.True(g.motion.isUnDoing);
        var played = t.Host.Audio.played.Count;
        g.undo();
        Assert.Equal(played, t.Host.Audio.played.Count);
        t.Settle();
        Assert.Equal(records - 1, g.undoArr.Count);
    }

    /// <summary>
    /// The opening deal lays 54 of the 104 cards, leaving 50: five presses of ten. Undoing the last
    /// one puts the stock position back to 54 + 4 x 10 = 94 with one deal left.
    /// </summary>
    [Fact]
    public void Undoing_a_deal_takes_the_ten_cards_off_and_the_next_deal_brings_the_same_ones()
    {
        using var t = Table();
        var g = t.Game;
        for (var i = 0; i < 5; i++) { t.PressStock(); t.Settle(); }
        Assert.False(g.CanDeal());
        // The names are kept in column order, so the comparison at the end also proves that each
        // card returns to the same column.
        var feet = g.groupScript.Select(c => c.getLastPoker()!.name).ToList();
        var score = (g.currentScore, g.currentMoves);

        Undo(t);
        Assert.True(g.CanDeal());
        Assert.Equal(94, g.dealt.deal_num);
        Assert.Equal(1, g.deal_limit_num);
        Assert.True(g.stock.backArr[4].activeSelf);
        Assert.All(g.groupScript, c => Assert.DoesNotContain(c.getLastPoker()!.name, feet));
        // The counters were read after the fifth deal and must be unchanged by its undo: taking
        // back a deal neither refunds a point nor lowers the moves.
        Assert.Equal(score, (g.currentScore, g.currentMoves));

        t.PressStock();
        t.Settle();
        Assert.Equal(feet, g.groupScript.Select(c => c.getLastPoker()!.name).ToList());
    }

    /// <summary>
    /// The AS completes the spade run in column 1, and all thirteen cards leave for the pile.
    /// Score: 500 - 1 for the move + 100 for the run = 599, and undo has to reverse both parts.
    /// </summary>
    [Fact]
    public void Undo_of_a_completing_move_rebuilds_the_run_then_glides_the_moved_cards_back()
    {
        using var t = Table("5C_ AS", "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", "2H");
        var g = t.Game;
        t.DragToColumn(g.Col(0).pokerArr[1], 1);
        t.Settle();
        Assert.Equal(1, Game.THIS.pile.completedCount);
        Assert.Equal("", g.Col(1).Layout());
        Assert.Equal((599, 1), (g.currentScore, g.currentMoves));
        Assert.Equal(6, ((MoveRecord)g.undoArr[^1]).Fields.Count);

        Undo(t);
        Assert.Equal(0, Game.THIS.pile.completedCount);
        Assert.Empty(Game.THIS.pile.completeBigK_array);
        Assert.Equal("KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", g.Col(1).Layout());
        Assert.Equal("5C_ AS", g.Col(0).Layout());
        // The award goes and the point the move cost comes back: the score before the move.
        Assert.Equal((500, 0), (g.currentScore, g.currentMoves));
        Assert.Empty(g.undoArr);
        // `row` holds the index of the column a card lies in. The rebuilt cards must carry 1
        // again, not just appear in that column's list.
        Assert.All(g.Col(1).pokerArr, c => Assert.Equal(1, c.P().row));
    }

    /// <summary>
    /// Here the closed card lies under the run, not under the moved ace. The record's
    /// `uncoveredCardClosed` remembers that the 7D was face down, so undo can close it before the
    /// twelve cards return on top.
    /// </summary>
    [Fact]
    public void Undo_of_a_completion_that_uncovered_a_face_down_card_closes_it_first()
    {
        using var t = Table("AS", "7D_ KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S");
        var g = t.Game;
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        t.Settle();
        Assert.Equal("7D", g.Col(1).Layout());
        Assert.True(((MoveRecord)g.undoArr[^1]).uncoveredCardClosed);
        Undo(t);
        Assert.Equal("7D_ KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", g.Col(1).Layout());
        Assert.Equal("AS", g.Col(0).Layout());
    }

    /// <summary>
    /// Each condition is tried alone: the touches go back to zero, with a frame to take that in,
    /// before the pile is set to eight. The record of the first move must survive both refusals.
    /// </summary>
    [Fact]
    public void Nothing_happens_after_the_eighth_run_or_with_two_touches()
    {
        using var t = Table("9S", "10H");
        var g = t.Game;
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        t.Settle();
        t.Host.Engine.Raw.touchCount = 2;
        t.Host.Step();
        g.undo();
        Assert.False(g.motion.isUnDoing);
        t.Host.Engine.Raw.touchCount = 0;
        t.Host.Step();
        Game.THIS.pile.completedCount = 8;
        g.undo();
        Assert.False(g.motion.isUnDoing);
        Assert.Single(g.undoArr);
    }

    /// <summary>
    /// Three frames leave the glide under way when the table is replaced. The old glide must not
    /// add a card to the new 54, destroy one, or leave the undo flag set.
    /// </summary>
    [Fact]
    public void A_new_game_during_the_glide_leaves_the_new_table_untouched()
    {
        using var t = Table("4H_ 9S", "10H");
        var g = t.Game;
        t.DragToColumn(g.Col(0).pokerArr[1], 1);
        t.Settle();
        g.undo();
        t.Host.Step(3);
        g.create_game(false);
        t.Settle();
        Assert.Equal(54, g.groupScript.Sum(c => c.pokerArr.Count));
        Assert.All(g.groupScript, c => Assert.All(c.pokerArr, card => Assert.False(card.IsDestroyed)));
        Assert.Empty(g.undoArr);
        Assert.False(g.motion.isUnDoing);
    }

    /// <summary>
    /// The deal drops the ace on column 0 and completes its run, so the ten dealt cards no longer
    /// all lie at the columns' feet. Undo leaves such a deal alone: the card count stays and so
    /// does the record.
    /// </summary>
    [Fact]
    public void A_deal_whose_cards_completed_a_run_stays_and_destroys_nothing()
    {
        using var t = Table("KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S");
        var g = t.Game;
        // Put an ace of spades next in the stock for column 0.
        g.dealt.rc_array_104![g.dealt.deal_num] = new DeckEntry(1, "Spade");
        // Called once the columns and the stock have both been edited by hand, before the deal is
        // played.
        g.RulesFromTable();
        t.PressStock();
        t.Settle();
        Assert.Equal(1, Game.THIS.pile.completedCount);
        var cards = g.groupScript.Sum(c => c.pokerArr.Count);
        Undo(t);
        Assert.Equal(cards, g.groupScript.Sum(c => c.pokerArr.Count));
        Assert.IsType<DealRecord>(g.undoArr[^1]);
        Assert.False(g.motion.isUnDoing);
    }
}
