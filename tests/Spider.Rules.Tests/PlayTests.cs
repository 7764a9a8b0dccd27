/*
 * Checks the rules model's moves, stock deals, undos and win against small tables written out as
 * text. Each test builds its own TableModel, acts through TryMove, TryDeal or Undo, and reads the
 * outcome, which carries a Refusal when the action is turned down and a Change when it is
 * accepted. Where an action must leave or restore the table, Saved is taken before it and compared
 * afterwards. The model takes up an action at once, so results are read straight after the call.
 */
using Spider.Rules;
using static Spider.Rules.Tests.Tables;

namespace Spider.Rules.Tests;

public class PlayTests
{
    /// <summary>
    /// Cards run from the top of a column to its foot, the bracketed ones face down. The cases
    /// below name columns by index and expect exact texts, so changing one card here can alter the
    /// results of three tests.
    /// </summary>
    private static readonly string[] Table =
    [
        "[5D] 9S 8S 7S",    // 0: a run of three spades
        "[2C] [3C] 8H",     // 1
        "",                 // 2: empty
        "10S 9H",           // 3: an off-suit join: only the 9H moves
        "[AS] 8D",          // 4
        "KH",               // 5
        "[4H]",             // 6: a face-down foot (only fixtures have one)
        "[2D] [3D]",        // 7
        "10H",              // 8
        "QD",               // 9
    ];

    [Fact]
    public void The_legal_moves_of_a_table_are_every_run_onto_an_empty_column_or_a_face_up_card_one_rank_higher()
    {
        var m = Make(Table);
        // The order is checked too: by source, then target, then count. From column 0 the 7S alone
        // fits the 8H and 8D, the 8S with it fits the 9H, and all three fit the 10H, while the
        // empty column takes one, two or three. Columns 6 and 7 end face down, so they neither
        // give nor take a card.
        Assert.Equal(
            ["1 from 0 to 1", "1 from 0 to 2", "2 from 0 to 2", "3 from 0 to 2", "2 from 0 to 3", "1 from 0 to 4", "3 from 0 to 8",
             "1 from 1 to 2", "1 from 1 to 3",
             "1 from 3 to 2", "1 from 3 to 8",
             "1 from 4 to 2", "1 from 4 to 3",
             "1 from 5 to 2",
             "1 from 8 to 2",
             "1 from 9 to 2", "1 from 9 to 5"],
            m.LegalMoves().Select(x => x.ToString()));
    }

    /// <summary>
    /// The count in a reason is the length of the movable run, not of the column: column 0 holds
    /// four cards but its 5D is face down, so 3; the suits differ in column 3, so 1; column 6 shows
    /// no card, so 0.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1, RefusalKind.DoesNotFit, "7S cannot go on KH")]
    [InlineData(0, 1, 4, RefusalKind.NotARun, "the 4 cards at the foot of column 0 are not a movable run (it has 3)")]
    [InlineData(3, 4, 2, RefusalKind.NotARun, "the 2 cards at the foot of column 3 are not a movable run (it has 1)")]
    [InlineData(2, 0, 1, RefusalKind.EmptyColumn, "column 2 is empty")]
    [InlineData(0, 0, 1, RefusalKind.SameColumn, "a run cannot be dropped on its own column")]
    [InlineData(0, 10, 1, RefusalKind.NoSuchColumn, "there is no such column")]
    [InlineData(-2, 1, 1, RefusalKind.NoSuchColumn, "there is no such column")]
    [InlineData(0, 1, 0, RefusalKind.NoCards, "a move takes at least one card")]
    [InlineData(6, 2, 1, RefusalKind.NotARun, "the 1 cards at the foot of column 6 are not a movable run (it has 0)")]
    [InlineData(1, 6, 1, RefusalKind.DoesNotFit, "8H cannot go on 4H")]
    public void An_illegal_move_is_refused_with_its_reason_and_changes_nothing(int from, int to, int count, RefusalKind kind, string reason)
    {
        var m = Make(Table);
        var before = Saved(m);
        var o = m.TryMove(new Move(from, to, count));
        Assert.False(o.Accepted);
        Assert.Equal(kind, o.Refusal!.Kind);
        Assert.Equal(reason, o.Refusal.Reason);
        Assert.Equal(before, Saved(m));
    }

    /// <summary>
    /// The source and target texts are the columns after the move, and turned says whether the
    /// source's new foot was turned up. Only that one card turns: "[2C] [3C] 8H" becomes "[2C] 3C".
    /// </summary>
    [Theory]
    // Part of a run onto the next rank of another suit; nothing turns.
    [InlineData(0, 3, 2, "[5D] 9S", "10S 9H 8S 7S", false)]
    // A foot card onto its own suit; the face-down card above it turns up.
    [InlineData(1, 3, 1, "[2C] 3C", "10S 9H 8H", true)]
    [InlineData(4, 3, 1, "AS", "10S 9H 8D", true)]
    // Any run onto an empty column, whole or in part.
    [InlineData(0, 2, 3, "5D", "9S 8S 7S", true)]
    [InlineData(0, 2, 1, "[5D] 9S 8S", "7S", false)]
    // The source left empty turns nothing.
    [InlineData(5, 2, 1, "", "KH", false)]
    public void A_legal_move_moves_the_run_costs_a_point_and_its_undo_gives_back_the_same_table(
        int from, int to, int count, string source, string target, bool turned)
    {
        var m = Make(Table);
        var before = Saved(m);
        var o = m.TryMove(new Move(from, to, count));
        Assert.True(o.Accepted, o.Refusal?.Reason);
        var ch = o.Change!;
        Assert.Equal((source, target), (Text(m, from), Text(m, to)));
        Assert.Equal((ActionKind.Move, from, to, count), (ch.Kind, ch.From, ch.To, ch.Cards.Count));
        Assert.Equal((500, 499, 0, 1), (ch.ScoreBefore, ch.Score, ch.MovesBefore, ch.Moves));
        Assert.Equal(turned, ch.Turned.Count == 1);
        // The journal entry names the target before the source. Its fifth field is true only when
        // the move completed a run, and the suit is that of the first card moved.
        Assert.Equal(new MoveEntry(to, from, count, turned, false, m.Face(ch.Cards[0]).Suit, false), m.Journal[^1]);
        var back = m.Undo().Change!;
        Assert.Equal((ActionKind.UndoMove, to, from), (back.Kind, back.From, back.To));
        Assert.Equal(ch.Cards, back.Cards);
        Assert.Equal(before, Saved(m));
        Assert.Empty(m.Journal);
    }

    [Theory]
    // The run completes on the target; the face-down card it uncovers there turns up, and the undo turns it back down.
    [InlineData("[3D] KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S", "[9H] 2S AS", true, true)]
    // Uncovered card already face up.
    [InlineData("5D KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S", "[9H] 2S AS", false, true)]
    // Target left empty: the record's last field is absent.
    [InlineData("KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S", "2S AS", null, false)]
    public void A_move_that_completes_a_run_takes_it_off_at_once_and_its_undo_puts_the_same_cards_back(
        string target, string source, bool? closed, bool sourceTurned)
    {
        var m = Make([target, source]);
        var before = Saved(m);
        // The cards must be noted before the move, because the completed run leaves the columns at
        // once. Column 0 gives its king to three and the source its last two, 11 + 2 = 13; taking
        // the last 13 skips any card lying above the king.
        var ids = Enumerable.Range(0, m.Count(0)).Select(i => m.CardAt(0, i)).Concat(Enumerable.Range(m.Count(1) - 2, 2).Select(i => m.CardAt(1, i))).ToList();
        var ch = m.TryMove(new Move(1, 0, 2)).Change!;
        var run = Assert.Single(ch.RunsOff);
        Assert.Equal(ids[^13..], run.Cards);
        Assert.Equal((Suit.Spade, 0, 0), (run.Suit, run.Column, run.PileIndex));
        // The completing move still costs its point, and the run earns 100: 599.
        Assert.Equal(500 - 1 + 100, m.Score);
        Assert.Equal(new MoveEntry(0, 1, 2, sourceTurned, true, Suit.Spade, closed), m.Journal[^1]);
        Assert.True(m.Count(0) == 0 || m.IsFaceUp(0, m.Count(0) - 1));
        var back = m.Undo().Change!;
        Assert.Equal(run, Assert.Single(back.RunsBack));
        Assert.Equal(before, Saved(m));
    }

    [Fact]
    public void A_deal_puts_a_face_up_card_on_every_column_empty_ones_too_and_its_undo_takes_them_back()
    {
        // Columns not listed are empty, so after the deal the tenth holds just its 10S.
        var m = Make(["[3D] 5S", "", "KH"], "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S");
        var before = Saved(m);
        Assert.True(m.CanDeal);
        var ch = m.TryDeal().Change!;
        Assert.Equal(ActionKind.Deal, ch.Kind);
        Assert.Equal(10, ch.Cards.Count);
        Assert.Equal(("[3D] 5S AS", "2S", "KH 3S", "10S"), (Text(m, 0), Text(m, 1), Text(m, 2), Text(m, 9)));
        // A deal costs no point and does not count as a move.
        Assert.Equal((500, 0, 0), (m.Score, m.Moves, m.DealsLeft));
        var empty = m.TryDeal();
        Assert.Equal(RefusalKind.StockEmpty, empty.Refusal!.Kind);
        // The refused second deal left nothing in the journal, so this undo reaches the first one.
        Assert.Equal(ActionKind.UndoDeal, m.Undo().Change!.Kind);
        Assert.Equal(before, Saved(m));
    }

    [Fact]
    public void A_deal_that_completes_runs_takes_them_all_off_earns_for_each_and_cannot_be_undone()
    {
        var run = "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S";
        // The stock deals from left to right: the first two aces complete the runs in columns 0
        // and 1, and the other cards complete nothing.
        var m = Make(["[5H] " + run, run, "9D"], "AS AS 8D AH AH AH AH AH AH AH");
        var ch = m.TryDeal().Change!;
        Assert.Equal([0, 1], ch.RunsOff.Select(r => r.Column));
        Assert.Equal([new CardTurn(0, m.CardAt(0, 0), true)], ch.Turned);
        // Two runs at 100 each on top of 500, with nothing taken off for the deal.
        Assert.Equal(700, m.Score);
        // The entry keeps the number of runs the deal took off; with any taken off, the undo below
        // is refused.
        Assert.Equal(new DealEntry(2), m.Journal[^1]);
        var before = Saved(m);
        var no = m.Undo();
        Assert.Equal(RefusalKind.DealCannotBeUndone, no.Refusal!.Kind);
        Assert.Equal("This deal cannot be undone", no.Refusal.Reason);
        Assert.Equal(before, Saved(m));
    }

    [Theory]
    [InlineData(false, true, null)]
    [InlineData(true, false, RefusalKind.EmptyColumnBeforeDeal)]
    public void With_the_classic_rule_a_deal_waits_for_every_column_to_hold_a_card(bool rule, bool canDeal, RefusalKind? refusal)
    {
        var m = Make(["KS", "", "QH"], "AS 2S 3S 4S 5S 6S 7S 8S 9S 10S", new RuleOptions(rule));
        var before = Saved(m);
        Assert.Equal(canDeal, m.CanDeal);
        var o = m.TryDeal();
        Assert.Equal(refusal, o.Refusal?.Kind);
        if (!canDeal) Assert.Equal(before, Saved(m));
    }

    [Fact]
    public void The_eighth_run_wins_and_a_won_game_takes_no_more_actions()
    {
        // The seven suits at the end stand for runs already on the pile, so the ace completes the
        // eighth.
        var m = Make(["KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", "AS"], "", null, Suit.Spade, Suit.Spade, Suit.Spade, Suit.Spade, Suit.Spade,
            Suit.Spade, Suit.Spade);
        var ch = m.TryMove(new Move(1, 0, 1)).Change!;
        Assert.True(ch.Won);
        Assert.True(m.IsWon);
        Assert.Empty(m.LegalMoves());
        Assert.Equal(RefusalKind.GameWon, m.Undo().Refusal!.Kind);
        // The stock is empty as well, yet the reason is GameWon: the win is tested before the
        // stock.
        Assert.Equal(RefusalKind.GameWon, m.TryDeal().Refusal!.Kind);
    }

    [Fact]
    public void Nothing_to_undo_is_refused()
    {
        // The opening deal is not an action in the journal, so a fresh game has nothing to take
        // back.
        var m = TableModel.Deal(Deck(1, 1));
        Assert.False(m.CanUndo);
        Assert.Equal(RefusalKind.NothingToUndo, m.Undo().Refusal!.Kind);
    }
}
