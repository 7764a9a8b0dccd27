/*
 * Searches depth-first for a winning line of a Spider deal. Solve builds the first state with
 * FromDeal and hands it to Dfs, which orders the moves from Candidates by score and lets Apply
 * make each successor as a copy, so going back needs no undo. One set of state keys is shared by
 * the whole search, and Nodes and _deadline bound it. Both belong to the instance, so searches
 * running at once need an instance each.
 */
using System.Text;
using Spider.Solver;

namespace Spider.SolverBench;

/// <summary>
/// The depth-first search the tests scripted games with before the solver library: string keys, a score per move,
/// a node budget. Kept here only to compare against on the same deals.
/// </summary>
internal sealed class OldSolver
{
    private readonly record struct Card(int rank, char suit, bool up);

    /// <summary>
    /// start is the index in column src of the first card to move; the cards after it go along. A
    /// src of -1 marks a deal from the stock.
    /// </summary>
    private readonly record struct Step(int src, int start, int dst)
    {
        public static readonly Step Deal = new(-1, 0, 0);
        public bool IsDeal => src == -1;
    }

    private sealed class State
    {
        public List<Card>[] cols = new List<Card>[10];
        /// <summary>
        /// Shared by all clones and not changed after FromDeal; dealt is the index of the next card
        /// to take.
        /// </summary>
        public List<Card> stock = new();
        public int dealt;
        public int completed;

        public State Clone()
        {
            var s = new State { stock = stock, dealt = dealt, completed = completed };
            for (var i = 0; i < 10; i++) s.cols[i] = new List<Card>(cols[i]);
            return s;
        }

        /// <summary>
        /// Face-down ranks map to 'B' to 'N' and face-up ones start at 'V', so they cannot collide.
        /// completed is left out because the cards missing from the columns imply it. Columns are
        /// written in place, so the same columns in another order count as a new state.
        /// </summary>
        public string Key()
        {
            var sb = new StringBuilder(400);
            sb.Append(dealt).Append('|');
            foreach (var c in cols)
            {
                foreach (var k in c) sb.Append((char)('A' + k.rank + (k.up ? 20 : 0))).Append(k.suit);
                sb.Append('|');
            }
            return sb.ToString();
        }

        public int DealsLeft => (stock.Count - dealt) / 10;
    }

    private static State FromDeal(int suits, int number)
    {
        var deck = Deals.Deck(suits, number);
        var s = new State();
        for (var c = 0; c < 10; c++) s.cols[c] = new List<Card>();
        // 54 cards over ten columns give six to the first four and five to the others.
        for (var k = 0; k < 54; k++) s.cols[k % 10].Add(new Card(deck[k].Rank, deck[k].Suit, false));
        for (var c = 0; c < 10; c++) s.cols[c][^1] = s.cols[c][^1] with { up = true };
        s.stock = deck.Skip(54).Select(e => new Card(e.Rank, e.Suit, true)).ToList();
        return s;
    }

    /// <summary>
    /// Index where the face-up, same-suit, descending run at the column's end begins, or -1 if the
    /// column is empty or its last card is face down. Face-up 9S 5H 4H 3H gives 1.
    /// </summary>
    private static int RunStart(List<Card> col)
    {
        if (col.Count == 0 || !col[^1].up) return -1;
        var i = col.Count - 1;
        while (i > 0 && col[i - 1].up && col[i - 1].rank == col[i].rank + 1 && col[i - 1].suit == col[i].suit) i--;
        return i;
    }

    /// <summary>
    /// Removes a face-up king-to-ace run of one suit from the column's end. The card j places
    /// before the ace must have rank j + 1, which puts the king at j = 12.
    /// </summary>
    private static void CompleteRun(State s, int c)
    {
        var col = s.cols[c];
        var n = col.Count;
        if (n < 13 || col[^1].rank != 1 || !col[^1].up) return;
        for (var j = 1; j < 13; j++)
        {
            var card = col[n - 1 - j];
            if (!card.up || card.rank != j + 1 || card.suit != col[^1].suit) return;
        }
        col.RemoveRange(n - 13, 13);
        s.completed++;
        if (col.Count > 0) col[^1] = col[^1] with { up = true };
    }

    private static State Apply(State s0, Step step)
    {
        var s = s0.Clone();
        if (step.IsDeal)
        {
            // The caller must check DealsLeft first. Every column gets its card before any run is
            // removed.
            for (var c = 0; c < 10; c++) s.cols[c].Add(s.stock[s.dealt++]);
            for (var c = 0; c < 10; c++) CompleteRun(s, c);
            return s;
        }
        var src = s.cols[step.src];
        var run = src.GetRange(step.start, src.Count - step.start);
        src.RemoveRange(step.start, run.Count);
        if (src.Count > 0) src[^1] = src[^1] with { up = true };
        s.cols[step.dst].AddRange(run);
        CompleteRun(s, step.dst);
        return s;
    }

    private static IEnumerable<(Step step, int score)> Candidates(State s)
    {
        for (var src = 0; src < 10; src++)
        {
            var col = s.cols[src];
            var top = RunStart(col);
            if (top < 0) continue;
            for (var start = top; start < col.Count; start++)
            {
                var card = col[start];
                // A seated card already lies on the next higher card of its suit and is not moved.
                // This holds for each card after top, so a run moves whole.
                var seated = start > 0 && col[start - 1].up && col[start - 1].rank == card.rank + 1 && col[start - 1].suit == card.suit;
                for (var dst = 0; dst < 10; dst++)
                {
                    if (dst == src) continue;
                    var target = s.cols[dst];
                    if (target.Count == 0)
                    {
                        // Moving a whole column to an empty one would only swap their places.
                        if (start == 0 || seated) continue;
                        yield return (new Step(src, start, dst), 10 + run(col, start));
                        continue;
                    }
                    if (target[^1].rank != card.rank + 1 || seated) continue;
                    // Three cards moved onto their own suit and uncovering a face-down card score
                    // 50 + 30 + 100 + 3 = 183; if they empty their column instead, 143.
                    var score = 50;
                    if (target[^1].suit == card.suit) score += 30;
                    if (start == 0) score += 60;
                    else if (!col[start - 1].up) score += 100;
                    score += run(col, start);
                    yield return (new Step(src, start, dst), score);
                }
            }
        }
        // Other moves score at least 11, so dealing is tried last.
        if (s.DealsLeft > 0) yield return (Step.Deal, 0);

        static int run(List<Card> col, int start) => col.Count - start;
    }

    public long Nodes { get; private set; }

    /// <summary>Whether a winning line was found within the node budget and the time limit.</summary>
    public bool Solve(int suits, int number, int budget, TimeSpan limit)
    {
        var seen = new HashSet<string>();
        Nodes = 0;
        _deadline = DateTime.UtcNow + limit;
        return Dfs(FromDeal(suits, number), seen, budget);
    }

    private DateTime _deadline;

    private bool Dfs(State s, HashSet<string> seen, int budget)
    {
        // Eight runs of 13 are all 104 cards.
        if (s.completed == 8) return true;
        // A state met again also counts as a node, as the counter goes up before the set is asked.
        if (++Nodes > budget || !seen.Add(s.Key())) return false;
        // The clock is read once in 1024 nodes. Running out of time is signalled by pushing Nodes
        // past the budget, so after a timeout Nodes is budget + 1 and not the number of states
        // visited.
        if ((Nodes & 1023) == 0 && DateTime.UtcNow > _deadline) Nodes = budget + 1L;
        foreach (var (step, _) in Candidates(s).OrderByDescending(c => c.score).ToList())
        {
            if (Dfs(Apply(s, step), seen, budget)) return true;
            // Unwinds every level at once; without it each remaining move would still be copied by
            // Apply before being refused.
            if (Nodes > budget) return false;
        }
        return false;
    }
}
