/*
 * Checks the rules over seeded random play instead of picked positions. One test drives the
 * solver's Board and the rules' TableModel side by side: the model chooses and judges the action,
 * the board follows, and SameMoves compares their verdicts before the action is played. The other
 * test uses the model alone, trying a whole block of moves at a position, undoing what was
 * accepted and comparing saved texts. Both depend on the model being back at its starting state
 * before the next random action.
 */
using Spider.Rules;
using Spider.Solver;
using Xunit.Abstractions;
using static Spider.Rules.Tests.Tables;

namespace Spider.Rules.Tests;

public class PropertyTests(ITestOutputHelper output)
{
    /// <summary>
    /// The solver's packed board and the model, played side by side at random (moves, deals, undos), offer the same
    /// moves, refuse the same moves for the same reasons, and hold the same table after every action.
    /// </summary>
    [Fact]
    public void The_packed_board_and_the_model_agree_on_every_position_of_random_play()
    {
        var total = RandomGames.Positions(30_000);
        // The fixed seed makes a failing run repeatable, but any added or removed draw from rng
        // changes all the play after it.
        var rng = new Random(16);
        var positions = 0;
        var games = 0;
        var suits = new[] { 1, 2, 4 };
        while (positions < total)
        {
            // The suit count follows the game counter, so games 0, 1, 2, 3 use 1, 2, 4 and 1 suits
            // again.
            var s = suits[games % 3];
            // The upper bound of Next is exclusive, so the + 1 lets the highest deal number come
            // up.
            var number = rng.Next(Deals.MinNumber, Deals.MaxNumber + 1);
            games++;
            var board = Board.FromDeal(s, number);
            var model = TableModel.Deal(Deck(s, number));
            var history = new Stack<Board>();
            for (var step = 0; step < 400 && positions < total && !model.IsWon; step++)
            {
                var where = $"deal {number} at {s} suits, step {step}";
                // The comparison comes before the action, so step 0 checks the freshly dealt
                // tables and later steps check the result of the action before.
                Assert.True(board.ToString() == model.ToString(), $"{where}:\n{board}\n--- model ---\n{model}");
                SameMoves(board, model, rng, where);
                positions++;
                var a = RandomGames.Pick(model, rng);
                if (a == null) break;
                // Play changes the board in place, so the copy must be taken first; it is the only
                // way back for the board in this test.
                var before = board.Clone();
                var o = RandomGames.Play(model, a.Value);
                Assert.True(o.Accepted, $"{where}: {a.Value.kind} refused: {o.Refusal}");
                switch (a.Value.kind)
                {
                    case RandomGames.Kind.Move:
                        history.Push(before);
                        board.Play(Step.Move(a.Value.move.From, a.Value.move.To, a.Value.move.Count));
                        break;
                    case RandomGames.Kind.Deal:
                        history.Push(before);
                        board.Play(Step.Deal);
                        break;
                    default:
                        // The model has already undone its last action, and the top snapshot is
                        // the board from before that same action. Snapshots older than the model's
                        // undo reach may stay deeper in the stack without harm.
                        board = history.Pop();
                        break;
                }
            }
        }
        output.WriteLine($"{positions} positions in {games} games agree");
    }

    private static void SameMoves(Board board, TableModel model, Random rng, string where)
    {
        var listed = model.LegalMoves();
        var set = listed.ToHashSet();
        // A move listed twice would shrink the set and show up here.
        Assert.Equal(listed.Count, set.Count);
        var legal = 0;
        for (var from = 0; from < 10; from++)
        {
            var run = board.RunLength(from);
            Assert.Equal(run, model.RunLength(from));
            for (var to = 0; to < 10; to++)
                for (var n = 1; n <= run; n++)
                {
                    var why = board.WhyNot(Step.Move(from, to, n));
                    var mv = new Move(from, to, n);
                    // Legal on the board must mean listed by the model, and the reverse; moves
                    // from a column to itself are scanned too.
                    Assert.True((why == null) == set.Contains(mv), $"{where}: {mv}: board says {why ?? "legal"}, model lists it: {set.Contains(mv)}");
                    if (why == null) legal++;
                }
        }
        // The scan stops at the run's length, so a listed move with a larger count or an unknown
        // column would not have been met above. It would leave listed.Count greater than legal.
        Assert.Equal(legal, listed.Count);
        // One move at random from the whole range: the same verdict and the same reason.
        var any = new Move(rng.Next(-1, 11), rng.Next(-1, 11), rng.Next(0, 15));
        // This one triple out of 12 * 12 * 15 = 2160 leaves the method, so the deal's reason is
        // not compared at that position either.
        if (any == new Move(-1, -1, 0)) return;
        // Two nulls count as agreement that the move is legal.
        Assert.Equal(board.WhyNot(Step.Move(any.From, any.To, any.Count)), model.WhyNot(any)?.Reason);
        Assert.Equal(board.WhyNot(Step.Deal), model.WhyNotDeal()?.Reason);
    }

    [Fact]
    public void Every_listed_move_plays_every_move_that_plays_was_listed_and_every_undo_gives_back_the_saved_text()
    {
        var rng = new Random(7);
        var positions = 0;
        foreach (var s in new[] { 1, 2, 4 })
            for (var game = 0; game < 2; game++)
            {
                var m = TableModel.Deal(Deck(s, 1000 + game));
                for (var step = 0; step < 120 && !m.IsWon; step++, positions++)
                {
                    var before = Saved(m);
                    var listed = m.LegalMoves().ToHashSet();
                    // The ranges reach one past both ends of the columns, and the counts run from
                    // 0 to 14, one more than the 13 ranks. That makes 2160 tries at a position.
                    for (var from = -1; from <= 10; from++)
                        for (var to = -1; to <= 10; to++)
                            for (var n = 0; n <= 14; n++)
                            {
                                var mv = new Move(from, to, n);
                                var o = m.TryMove(mv);
                                Assert.True(o.Accepted == listed.Contains(mv), $"{mv}: accepted {o.Accepted}, listed {listed.Contains(mv)}\n{m}");
                                if (!o.Accepted) continue;
                                Assert.Equal(mv, new Move(o.Change!.From, o.Change.To, o.Change.Cards.Count));
                                // An accepted move has changed the model, so it must be undone
                                // before the next try, or listed would describe another position.
                                Assert.True(m.Undo().Accepted);
                                Assert.Equal(before, Saved(m));
                            }
                    // The refused ones changed nothing either.
                    Assert.Equal(before, Saved(m));
                    if (m.CanDeal)
                    {
                        var dealt = m.TryDeal().Change!;
                        // A deal that sends runs off is not taken back with Undo here; the model
                        // is rebuilt from the text saved before it.
                        if (dealt.RunsOff.Count == 0)
                        {
                            Assert.True(m.Undo().Accepted);
                            Assert.Equal(before, Saved(m));
                        }
                        else m = FromText(before);
                    }
                    var a = RandomGames.Pick(m, rng);
                    if (a == null) break;
                    RandomGames.Play(m, a.Value);
                }
            }
        // Games may end early, so this guards against a test that passes by checking little: 6
        // games of at most 120 steps give 720 positions at best.
        Assert.True(positions > 300, $"only {positions} positions");
    }

    /// <summary>
    /// Rebuilds a model through the saved text, failing with the reader's or the rules' own
    /// message. The null options leave the deal rule to the text.
    /// </summary>
    private static TableModel FromText(string text)
    {
        Assert.True(TableSetup.TryParse(text, out var setup, out var e), e?.Message);
        Assert.True(TableModel.TryFromSetup(setup, null, out var m, out var r), r?.Message);
        return m;
    }
}
