/*
 * Checks the solver's Board through small tables written as text: legal and refused moves,
 * completed runs, deals from the stock, winning and the opening layout. Each string is a column
 * with its top card first and its foot card last; brackets mark a face-down card, and columns left
 * out are empty. Most tests build a board with Tables.Make, play steps through TryPlay or Play,
 * and compare the columns as text.
 */
using Spider.Solver;

namespace Spider.Solver.Tests;

public class BoardTests
{
    private static readonly string[] Table =
    [
        "[5D] 9S 8S 7S",    // 0: a run of three spades
        "[2C] [3C] 8H",     // 1
        "",                 // 2: empty
        "10S 9H",           // 3: an off-suit join: only the 9H moves
        "[AS] 8D",          // 4
        "KH",               // 5
    ];

    /// <summary>
    /// Each row gives from, to, count and the expected reason. A refusal names the first card of
    /// the moved run, so three cards from column 0 onto 9H report 9S, not 7S.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 1, "7S cannot go on KH")]
    [InlineData(0, 1, 4, "the 4 cards at the foot of column 0 are not a movable run (it has 3)")]
    [InlineData(3, 4, 2, "the 2 cards at the foot of column 3 are not a movable run (it has 1)")]
    [InlineData(2, 0, 1, "column 2 is empty")]
    [InlineData(0, 0, 1, "a run cannot be dropped on its own column")]
    [InlineData(0, 10, 1, "there is no such column")]
    [InlineData(-2, 1, 1, "there is no such column")]
    [InlineData(0, 1, 0, "a move takes at least one card")]
    [InlineData(1, 5, 1, "8H cannot go on KH")]
    [InlineData(0, 3, 3, "9S cannot go on 9H")]
    public void An_illegal_move_is_refused_with_its_reason_and_changes_nothing(int from, int to, int count, string reason)
    {
        var b = Tables.Make(Table);
        var before = b.ToString();
        Assert.False(b.TryPlay(Step.Move(from, to, count), out var why));
        Assert.Equal(reason, why);
        // The board's text is the same as before the attempt, so a refused move left no trace in
        // it.
        Assert.Equal(before, b.ToString());
        Assert.Throws<InvalidOperationException>(() => b.Play(Step.Move(from, to, count)));
    }

    /// <summary>
    /// The expected texts show both columns after the move. Taking two cards from column 0 leaves
    /// 9S, already face up, so 5D stays down; taking all three uncovers 5D and turns it.
    /// </summary>
    [Theory]
    // Part of a run onto the next rank of another suit.
    [InlineData(0, 3, 2, "[5D] 9S", "10S 9H 8S 7S")]
    // A foot card onto the next rank of its own suit; the face-down card above it turns up.
    [InlineData(1, 3, 1, "[2C] 3C", "10S 9H 8H")]
    [InlineData(4, 3, 1, "AS", "10S 9H 8D")]
    // Any run onto an empty column: all of it, or part of it.
    [InlineData(0, 2, 3, "5D", "9S 8S 7S")]
    [InlineData(0, 2, 1, "[5D] 9S 8S", "7S")]
    [InlineData(4, 2, 1, "AS", "8D")]
    public void A_legal_move_moves_the_run_and_turns_up_the_card_it_uncovers(int from, int to, int count, string source, string target)
    {
        var b = Tables.Make(Table);
        Assert.True(b.TryPlay(Step.Move(from, to, count), out var why), why);
        Assert.Equal(source, Tables.Column(b, from));
        Assert.Equal(target, Tables.Column(b, to));
        Assert.Equal(0, b.RunsOff);
    }

    /// <summary>
    /// The ace of spades arrives from column 1 in each row. With 2D on top, the column then holds
    /// fourteen cards; the last thirteen go and 2D remains.
    /// </summary>
    [Theory]
    // A king-to-ace run of one suit at the foot is taken off; the card it uncovers turns up.
    [InlineData("[3D] KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", 1, "3D")]
    // Only the last thirteen cards count.
    [InlineData("2D KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", 1, "2D")]
    [InlineData("KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", 1, "")]
    // Mixed suits, or a king still face down, stay.
    [InlineData("KH QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", 0, "KH QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS")]
    [InlineData("[KS] QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", 0, "[KS] QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S AS")]
    public void A_completed_run_is_taken_off_the_column_that_receives_the_ace(string column, int off, string left)
    {
        var b = Tables.Make([column, "[4C] AS"]);
        b.Play(Step.Move(1, 0, 1));
        Assert.Equal(off, b.RunsOff);
        Assert.Equal(left, Tables.Column(b, 0));
        // The source column turns its uncovered 4C whether or not a run was completed.
        Assert.Equal("4C", Tables.Column(b, 1));
    }

    [Fact]
    public void A_deal_puts_a_card_face_up_on_every_column_even_an_empty_one_and_takes_off_runs_on_all_of_them()
    {
        // The first ten cards go to columns 0 to 9 in order. AS completes the spades in column 0
        // and AH the hearts in column 2, raising the runs off from 3 to 5; column 2 then turns up
        // 5H.
        var stock = "AS 2C AH 4C 5C 6C 7C 8C 9C 10C  JD JD JD JD JD JD JD JD JD JD";
        var b = Tables.Make(["KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", "[9D] 3C", "[5H] KH QH JH 10H 9H 8H 7H 6H 5H 4H 3H 2H", "", "[QC] KD"],
            stock, off: 3);
        Assert.Equal(2, b.DealsLeft);
        Assert.True(b.TryPlay(Step.Deal, out _));
        Assert.Equal(1, b.DealsLeft);
        Assert.Equal(5, b.RunsOff);
        Assert.Equal(new[] { "", "[9D] 3C 2C", "5H", "4C", "[QC] KD 5C", "6C", "7C", "8C", "9C", "10C" },
            Enumerable.Range(0, 10).Select(c => Tables.Column(b, c)));
        // Column 0 is empty by now, and the deal is still allowed.
        Assert.True(b.TryPlay(Step.Deal, out _));
        Assert.False(b.TryPlay(Step.Deal, out var why));
        Assert.Equal("the stock is empty", why);
        Assert.Equal(0, b.DealsLeft);
    }

    [Fact]
    public void The_eighth_run_wins_and_nothing_is_played_after_it()
    {
        // Seven runs are already off, and the ace completes the eighth. Moving 4C to the emptied
        // column 0 would otherwise be legal, so only the win can refuse it.
        var b = Tables.Make([Tables.Run('S', 13, 2), "AS", "4C"], off: 7);
        b.Play(Step.Move(1, 0, 1));
        Assert.True(b.IsWon);
        Assert.False(b.TryPlay(Step.Move(2, 0, 1), out var why));
        Assert.Equal("the game is already won", why);
    }

    [Fact]
    public void A_table_with_a_face_down_card_below_a_face_up_one_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => Tables.Make(["[KS] QS [JS]"]));
        Assert.Contains("face-down card below a face-up one", e.Message);
        // A stock of three cards does not make a whole deal of ten and is refused as well.
        Assert.Throws<ArgumentException>(() => Tables.Make([], "AS 2S 3S"));
    }

    [Fact]
    public void The_opening_deal_lays_six_cards_on_the_first_four_columns_and_five_on_the_rest()
    {
        var deck = Deals.Deck(4, 777);
        var b = Board.FromDeal(4, 777);
        for (var c = 0; c < Board.Columns; c++)
        {
            Assert.Equal(c < 4 ? 6 : 5, b.Count(c));
            Assert.Equal(b.Count(c) - 1, b.FaceDown(c));
            // Cards are laid row by row, so card i of column c is deck position i * 10 + c. The
            // sixth row fills only columns 0 to 3, positions 50 to 53, and the stock begins at 54.
            for (var i = 0; i < b.Count(c); i++) Assert.Equal(deck[i * 10 + c], b.CardAt(c, i));
        }
        Assert.Equal(deck.Skip(54), b.StockLeft);
        Assert.Equal(5, b.DealsLeft);
    }
}
