using System.Diagnostics;
using Spider.Solver;

namespace Spider.Solver.Tests;

public class SolverTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 500)]
    [InlineData(2, 2)]
    [InlineData(2, 77)]
    [InlineData(4, 3)]
    [InlineData(4, 99)]
    public void A_found_line_replays_to_a_win_through_the_rules(int suits, int number)
    {
        var r = DealSolver.Solve(suits, number, new SolverOptions { TimeLimit = TimeSpan.FromSeconds(20) });
        Assert.Equal(SolveOutcome.Solved, r.Outcome);
        Assert.Equal(Verdict.Win, Certificate.Verify(suits, number, r.Steps));
        // A win takes all 104 cards, so the 50 in the stock must come out in five deals of ten.
        Assert.Equal(5, r.Steps.Count(s => s.IsDeal));
        Assert.True(r.Nodes > 0);
    }

    [Fact]
    public void A_table_one_move_from_the_win_is_won_in_that_move()
    {
        // The ace completes the hearts as the eighth run. The 3C and 4D that remain do not matter,
        // since the win is counted in runs taken off.
        var b = Tables.Make([Tables.Run('H', 13, 2), "[3C] AH", "4D"], off: 7);
        var r = DealSolver.Solve(b);
        Assert.Equal(new[] { Step.Move(1, 0, 1) }, r.Steps);
        // A table already won is Solved with no steps, so an empty list alone does not mean
        // failure; read the outcome.
        var won = Tables.Make([], off: 8);
        Assert.Equal(SolveOutcome.Solved, DealSolver.Solve(won).Outcome);
        Assert.Empty(DealSolver.Solve(won).Steps);
    }

    [Fact]
    public void A_table_without_a_way_on_is_exhausted_and_budgets_and_cancelling_stop_a_search()
    {
        // Two aces of spades can never join their kings: nothing but the two cards moves.
        var stuck = Tables.Make(["[KS] [QS] AS", "[KH] [QH] AH"], off: 6);
        Assert.Equal(SolveOutcome.Exhausted, DealSolver.Solve(stuck).Outcome);

        // A deal the first attempts do not crack at once.
        var tiny = new SolverOptions { MaxNodes = 200 };
        var r = DealSolver.Solve(4, 7, tiny);
        Assert.Equal(SolveOutcome.GaveUp, r.Outcome);
        Assert.Empty(r.Steps);
        var sets = Weights.Portfolio.Count + Weights.Reserve.Count;
        Assert.InRange(r.Nodes, 200, 200 * sets + sets * 64);

        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Assert.Equal(SolveOutcome.Cancelled, DealSolver.Solve(4, 7, null, cancel.Token).Outcome);

        var timed = DealSolver.Solve(4, 7, new SolverOptions { TimeLimit = TimeSpan.Zero, MaxNodes = int.MaxValue });
        Assert.Equal(SolveOutcome.GaveUp, timed.Outcome);
        Assert.InRange(timed.Elapsed.TotalSeconds, 0, 2);
    }

    [Fact]
    public void A_short_first_round_lets_other_weights_win_a_deal_the_first_ones_wander_in()
    {
        // One suit, deal 540: these first weights need about 1,500,000 positions, the second about 1,100.
        var wanders = new Weights(6, 8, 8, 20, 6, 80, 5);
        var quick = new Weights(8, 8, 8, 20, 6, 50, 5);
        var r = DealSolver.Solve(1, 540, new SolverOptions { Attempts = [wanders, quick] });
        Assert.True(r.Solved);
        Assert.InRange(r.Nodes, 50_000, 60_000);
        Assert.True(Certificate.Verify(1, 540, r.Steps).Won);
        // Without the short round the first weights spend their whole budget before the second get a turn.
        var longFirst = DealSolver.Solve(1, 540, new SolverOptions { Attempts = [wanders, quick], FirstRoundNodes = 0, MiddleRoundNodes = 0 });
        Assert.True(longFirst.Solved);
        Assert.InRange(longFirst.Nodes, 1_000_000, 1_600_000);
    }

    [Fact]
    public void The_reserve_weights_get_their_turn_only_when_every_round_is_lost()
    {
        // One suit, deal 540 again: the wandering weights lose it within 20,000 positions, the quick ones win it.
        var wanders = new Weights(6, 8, 8, 20, 6, 80, 5);
        var quick = new Weights(8, 8, 8, 20, 6, 50, 5);
        var lost = new SolverOptions { Attempts = [wanders], MaxNodes = 20_000, FirstRoundNodes = 5_000, Reserve = [] };
        Assert.Equal(SolveOutcome.GaveUp, DealSolver.Solve(1, 540, lost).Outcome);
        var saved = DealSolver.Solve(1, 540, lost with { Reserve = [quick] });
        Assert.True(saved.Solved);
        Assert.True(Certificate.Verify(1, 540, saved.Steps).Won);
        // The wandering weights had both their rounds (the first one's positions are not stored again) first.
        Assert.InRange(saved.Nodes, 20_001, 25_000);
        Assert.Equal(SolveOutcome.GaveUp, DealSolver.Solve(1, 540, lost with { Reserve = [wanders] }).Outcome);
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(2, 9)]
    [InlineData(4, 13)]
    public void A_later_round_goes_on_where_the_short_round_stopped(int suits, int number)
    {
        // Two sets of weights, each alone from the start to its win.
        var a = Weights.Portfolio[0];
        var b = Weights.Portfolio[1];
        SolveResult Alone(Weights w) => DealSolver.Solve(suits, number, new SolverOptions { Attempts = [w], FirstRoundNodes = 0, MiddleRoundNodes = 0 });
        var (onlyA, onlyB) = (Alone(a), Alone(b));
        Assert.True(onlyA.Solved && onlyB.Solved);
        // A first round too short for either: the second round's first set wins with exactly the line it finds
        // alone, having stored only what it had not stored in the first round. Rounds cut at several places, so
        // some stop in the middle of a position's children.
        var fewest = (int)Math.Min(onlyA.Nodes, onlyB.Nodes);
        foreach (var first in new[] { fewest / 5, fewest / 2 + 1, fewest - 3 })
            foreach (var (order, alone) in new[] { (new[] { a, b }, onlyA), (new[] { b, a }, onlyB) })
            {
                var r = DealSolver.Solve(suits, number, new SolverOptions { Attempts = order, FirstRoundNodes = first, MiddleRoundNodes = 0 });
                Assert.Equal(alone.Steps, r.Steps);
                Assert.Equal(alone.Nodes + first, r.Nodes);
            }
    }

    [Fact]
    public void A_search_cancelled_from_another_thread_stops_at_once()
    {
        // Four suits, deal 700094: no attempt wins it within millions of positions. The moment of cancelling is
        // taken on the timer's thread, so a loaded machine that starts the timer late cannot fail the test:
        // what matters is that the search returns after the cancel, soon, and far short of its budget.
        const int budget = 20_000_000;
        var clock = Stopwatch.StartNew();
        long cancelledAt = -1;
        using var cancel = new CancellationTokenSource();
        using var timer = new Timer(_ =>
        {
            Interlocked.Exchange(ref cancelledAt, clock.ElapsedTicks);
            cancel.Cancel();
        }, null, 100, Timeout.Infinite);
        var r = DealSolver.Solve(4, 700094, new SolverOptions { MaxNodes = budget }, cancel.Token);
        var returnedAt = clock.ElapsedTicks;

        Assert.Equal(SolveOutcome.Cancelled, r.Outcome);
        var cancelled = Interlocked.Read(ref cancelledAt);
        Assert.True(cancelled >= 0 && cancelled <= returnedAt, "the search returned before it was cancelled");
        Assert.InRange((returnedAt - cancelled) / (double)Stopwatch.Frequency, 0, 5);
        Assert.True(r.Nodes < budget / 4, $"{r.Nodes} positions searched before stopping");
        Assert.Empty(r.Steps);
    }

    [Fact]
    public void Searches_on_several_threads_find_the_same_lines_as_one_after_another()
    {
        (int suits, int n)[] deals = [(1, 20), (1, 21), (1, 22), (1, 23), (2, 20), (2, 21), (2, 22), (2, 23), (4, 3), (4, 13)];
        var alone = deals.Select(d => DealSolver.Solve(d.suits, d.n).Steps).ToArray();
        var together = new IReadOnlyList<Step>[deals.Length];
        // Each search writes only its own slot, so the array needs no lock. A difference from the
        // lines found one by one would point to state shared between searches.
        Parallel.For(0, deals.Length, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
            together[i] = DealSolver.Solve(deals[i].suits, deals[i].n).Steps);
        for (var i = 0; i < deals.Length; i++) Assert.Equal(alone[i], together[i]);
    }
}

public class ShorteningTests
{
    [Fact]
    public void Moves_a_line_can_do_without_are_left_out_and_the_rest_still_wins()
    {
        var b = Tables.Make([Tables.Run('H', 13, 2), "[3C] AH", "5D", "6S", "[9C] 7D"], off: 7);
        // The 5D goes onto the 6S and back to its empty column: neither move is needed.
        Step[] line = [Step.Move(2, 3, 1), Step.Move(3, 2, 1), Step.Move(1, 0, 1)];
        // Shorten only works on a line that wins, so this premise is checked first.
        Assert.True(Certificate.Verify(b, line).Won);
        var shorter = Shortening.Shorten(b, line);
        // The kept move carries Fitting in place of its count of 1: the replay works out the
        // number from the cards that fit.
        Assert.Equal(new[] { Step.Move(1, 0, Certificate.Fitting) }, shorter);
    }

    [Theory]
    [InlineData(2, 40)]
    [InlineData(4, 41)]
    public void A_shortened_solver_line_still_wins_and_is_no_longer(int suits, int number)
    {
        var r = DealSolver.Solve(suits, number);
        var shorter = Shortening.Shorten(Board.FromDeal(suits, number), r.Steps);
        Assert.Equal(Verdict.Win, Certificate.Verify(suits, number, shorter));
        // Equal length passes, as there may be nothing to leave out; the lower bound of 1 rules
        // out an empty line.
        Assert.InRange(shorter.Count, 1, r.Steps.Count);
    }

    [Fact]
    public void A_line_that_does_not_win_comes_back_as_it_was()
    {
        var b = Board.FromDeal(1, 3);
        Step[] line = [Step.Deal, Step.Deal];
        // Two deals cannot win, and the very same array is expected back, not a copy.
        Assert.Same(line, Shortening.Shorten(b, line));
    }
}

public class SearchKeyTests
{
    /// <summary>The key a move's child gets from its parent's, against the key of the table after that move.</summary>
    private static void AssertChildKeys(Board b)
    {
        var (_, children) = DealSolver.SearchKeys(b);
        foreach (var (step, key) in children)
        {
            var after = b.Clone();
            after.Play(step);
            Assert.True(DealSolver.SearchKeys(after).Key == key, $"{step} on\n{b}");
        }
    }

    [Fact]
    public void A_child_keyed_from_its_parent_has_the_key_of_its_own_table()
    {
        // A card turned up, a run taken off (and the card under it turned up), a move to an empty column, and
        // the same once the stock is empty, when the key ignores the order of the columns.
        string[] table = ["[3C] [4C] 5D 4H", "[9S] KH QH JH 10H 9H 8H 7H 6H 5H", "3H 2H AH", "", "[2D] 6S", "7D"];
        AssertChildKeys(Tables.Make(table, stock: string.Join(" ", Enumerable.Repeat("9C", 10))));
        AssertChildKeys(Tables.Make(table, off: 1));

        // And along random lines of play through deals of each kind.
        var rng = new Random(18);
        foreach (var suits in new[] { 1, 2, 4 })
            for (var deal = 1; deal <= 10; deal++)
            {
                var b = Board.FromDeal(suits, deal);
                for (var step = 0; step < 150 && !b.IsWon; step++)
                {
                    AssertChildKeys(b);
                    var moves = DealSolver.SearchKeys(b).Children;
                    if (moves.Count > 0 && (rng.Next(8) > 0 || !b.CanDeal)) b.Play(moves[rng.Next(moves.Count)].Step);
                    else if (b.CanDeal) b.Play(Step.Deal);
                    else break;
                }
            }
    }
}
