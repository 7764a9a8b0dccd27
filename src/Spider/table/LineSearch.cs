using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// How a game could have been won: the positions of its journal, and the last of them from which the solver wins,
/// found by a binary search (a position after a winnable one is tried only while the budget lasts).
/// </summary>
public static class LineSearch
{
    /// <summary>The last position found winnable (journal entries played from the deal) and a line that wins from it.</summary>
    public sealed record Found(int Position, IReadOnlyList<Step> Line);

    /// <summary>The table after the first <paramref name="k"/> entries of the journal, played through the rules from the deal.</summary>
    public static Board PositionAt(IReadOnlyList<DeckEntry> deck, IReadOnlyList<JournalRecord> journal, int k, DealRule rule = DealRule.AnyTime)
    {
        var board = Board.FromDeck(deck.Select(e => new DealCard(e.rank, e.suit[0])).ToList(), rule);
        for (var i = 0; i < k; i++)
        {
            var step = journal[i] is MoveRecord m ? Step.Move(m.sourceColumn, m.targetColumn, m.cardCount) : Step.Deal;
            if (!board.TryPlay(step, out var why)) throw new InvalidOperationException($"entry {i + 1} of the journal does not replay: {why}");
        }
        return board;
    }

    /// <summary>
    /// The last position in 0..<paramref name="last"/> from which <paramref name="solve"/> finds a line, assuming (as
    /// play does) that a position before a winnable one is winnable too. None when not even the deal is won. The
    /// end is tried first (the game may not be lost yet), then the deal, then the middle of what is left, until the
    /// two meet or <paramref name="deadline"/> passes; the answer found by then is always one the solver proved.
    /// </summary>
    public static Found? LastWinnable(int last, Func<int, IReadOnlyList<Step>?> solve, DateTime deadline,
        Action<int>? probed = null, CancellationToken cancel = default)
    {
        var probes = 0;
        IReadOnlyList<Step>? Probe(int k)
        {
            var line = solve(k);
            probed?.Invoke(++probes);
            return line;
        }
        if (Probe(last) is { } now) return new Found(last, now);
        if (last == 0 || cancel.IsCancellationRequested || Probe(0) is not { } best) return null;
        int lo = 0, hi = last;
        while (hi - lo > 1 && !cancel.IsCancellationRequested && DateTime.UtcNow < deadline)
        {
            var mid = lo + (hi - lo) / 2;
            if (Probe(mid) is { } line)
            {
                lo = mid;
                best = line;
            }
            else hi = mid;
        }
        return new Found(lo, best);
    }

    /// <summary>What the player is told: the move that lost the game, or that the deal could be won from the start.</summary>
    public static string Verdict(Found found, int last) =>
        found.Position >= last ? "This game can still be won from here"
        : found.Position == 0 ? "This deal could be won from the start"
        : $"You could still have won until move {found.Position + 1}";
}
