using System.Text;
using Spider.Table;

namespace Spider.Tests;

/// <summary>
/// A model of the table (columns of rank, suit and face, the stock still to deal) under the rules of play, and a
/// depth-first search for a line that takes all eight runs off. It knows the face-down cards and the stock
/// order, which is fine for finding a line to script.
/// </summary>
internal sealed class SpiderSolver
{
    public readonly record struct Card(int rank, char suit, bool up)
    {
        public override string ToString() => rank + suit.ToString() + (up ? "" : "_");
    }

    /// <summary>A step: a deal (src -1) or the run from index start of column src dropped on column dst.</summary>
    public readonly record struct Step(int src, int start, int dst)
    {
        public static readonly Step Deal = new(-1, 0, 0);
        public bool IsDeal => src == -1;
        public override string ToString() => IsDeal ? "deal" : $"{src}[{start}]->{dst}";
    }

    public sealed class State
    {
        public List<Card>[] cols = new List<Card>[10];
        public List<Card> stock = new();
        public int dealt;
        public int completed;

        public State Clone()
        {
            var s = new State { stock = stock, dealt = dealt, completed = completed };
            for (var i = 0; i < 10; i++) s.cols[i] = new List<Card>(cols[i]);
            return s;
        }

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

    public static State FromTable(Game g)
    {
        var s = new State();
        for (var c = 0; c < 10; c++)
            s.cols[c] = g.groupScript[c].pokerArr.Select(x => x.P()).Select(p => new Card(p.num, p._type[0], p.isOpen)).ToList();
        s.stock = g.rc_array_104!.Skip(g.deal_num).Select(e => new Card(e.rank, e.suit[0], true)).ToList();
        s.completed = Game.completedCount;
        return s;
    }

    /// <summary>Index of the top of the movable run at the foot, or -1.</summary>
    public static int RunStart(List<Card> col)
    {
        if (col.Count == 0 || !col[^1].up) return -1;
        var i = col.Count - 1;
        while (i > 0 && col[i - 1].up && col[i - 1].rank == col[i].rank + 1 && col[i - 1].suit == col[i].suit) i--;
        return i;
    }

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

    /// <summary>The table after a step, as the game leaves it once every animation has ended.</summary>
    public static State Apply(State s0, Step step)
    {
        var s = s0.Clone();
        if (step.IsDeal)
        {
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
                // A run already lying on the next rank of its suit gains nothing by moving to another such card.
                var seated = start > 0 && col[start - 1].up && col[start - 1].rank == card.rank + 1 && col[start - 1].suit == card.suit;
                for (var dst = 0; dst < 10; dst++)
                {
                    if (dst == src) continue;
                    var target = s.cols[dst];
                    if (target.Count == 0)
                    {
                        if (start == 0 || seated) continue;
                        yield return (new Step(src, start, dst), 10 + run(col, start));
                        continue;
                    }
                    if (target[^1].rank != card.rank + 1 || seated) continue;
                    var score = 50;
                    if (target[^1].suit == card.suit) score += 30;
                    if (start == 0) score += 60;
                    else if (!col[start - 1].up) score += 100;
                    score += run(col, start);
                    yield return (new Step(src, start, dst), score);
                }
            }
        }
        if (s.DealsLeft > 0) yield return (Step.Deal, 0);

        static int run(List<Card> col, int start) => col.Count - start;
    }

    public int Nodes { get; private set; }

    /// <summary>A winning line from <paramref name="s"/>, or null when none was found within the node budget.</summary>
    public List<Step>? Solve(State s, int budget = 200_000)
    {
        var seen = new HashSet<string>();
        var line = new List<Step>();
        Nodes = 0;
        return Dfs(s, seen, line, budget) ? line : null;
    }

    private bool Dfs(State s, HashSet<string> seen, List<Step> line, int budget)
    {
        if (s.completed == 8) return true;
        if (++Nodes > budget || !seen.Add(s.Key())) return false;
        foreach (var (step, _) in Candidates(s).OrderByDescending(c => c.score).ToList())
        {
            line.Add(step);
            if (Dfs(Apply(s, step), seen, line, budget)) return true;
            line.RemoveAt(line.Count - 1);
            if (Nodes > budget) return false;
        }
        return false;
    }
}
