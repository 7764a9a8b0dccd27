using System.Text;
using Spider.Solver;
using Spider.Table;

namespace ShotScripts;

/// <summary>
/// Finds a winning line from the table as it lies, knowing the face-down cards and the stock (as the deal's
/// maker does): a depth-first search over a model of the rules, the most promising move first.
/// </summary>
public static class Line
{
    private sealed class State
    {
        public List<Table.Card>[] Cols = new List<Table.Card>[10];
        public List<DealCard> Stock = new();
        public int Dealt, Off;

        public State Clone()
        {
            var s = new State { Stock = Stock, Dealt = Dealt, Off = Off };
            for (var i = 0; i < 10; i++) s.Cols[i] = new List<Table.Card>(Cols[i]);
            return s;
        }

        public string Key()
        {
            var sb = new StringBuilder(400).Append(Dealt).Append('|');
            foreach (var c in Cols)
            {
                foreach (var k in c) sb.Append((char)('A' + k.Rank + (k.Up ? 20 : 0))).Append(k.Suit);
                sb.Append('|');
            }
            return sb.ToString();
        }

        public bool CanDeal => Dealt + 10 <= Stock.Count;
    }

    public static List<Step>? Find(Game g, int budget = 500_000)
    {
        var s = new State { Off = Game.completedCount };
        var cols = Table.Columns(g);
        for (var i = 0; i < 10; i++) s.Cols[i] = cols[i].ToList();
        s.Stock = g.rc_array_104!.Skip(g.deal_num).Select(e => new DealCard(e.rank, e.suit[0])).ToList();
        var line = new List<Step>();
        var nodes = 0;
        return Search(s, new HashSet<string>(), line, ref nodes, budget) ? line : null;
    }

    private static bool Search(State s, HashSet<string> seen, List<Step> line, ref int nodes, int budget)
    {
        if (s.Off == 8) return true;
        if (++nodes > budget || !seen.Add(s.Key())) return false;
        foreach (var step in Candidates(s))
        {
            line.Add(step);
            if (Search(Apply(s, step), seen, line, ref nodes, budget)) return true;
            line.RemoveAt(line.Count - 1);
            if (nodes > budget) return false;
        }
        return false;
    }

    private static int RunLength(List<Table.Card> col) => Table.RunLength(col.ToArray());

    private static IEnumerable<Step> Candidates(State s)
    {
        var found = new List<(Step step, int worth)>();
        for (var from = 0; from < 10; from++)
        {
            var col = s.Cols[from];
            var run = RunLength(col);
            for (var count = 1; count <= run; count++)
            {
                var top = col[^count];
                var under = col.Count > count ? col[^(count + 1)] : (Table.Card?)null;
                if (under is { Up: true } u && u.Rank == top.Rank + 1 && u.Suit == top.Suit) continue;
                for (var to = 0; to < 10; to++)
                {
                    if (to == from) continue;
                    var target = s.Cols[to];
                    if (target.Count == 0)
                    {
                        if (under != null) found.Add((new Step(from, to, count), 10 + count));
                        continue;
                    }
                    if (target[^1].Rank != top.Rank + 1) continue;
                    var worth = 50 + count;
                    if (target[^1].Suit == top.Suit) worth += 30;
                    if (under == null) worth += 60;
                    else if (!under.Value.Up) worth += 100;
                    found.Add((new Step(from, to, count), worth));
                }
            }
        }
        foreach (var (step, _) in found.OrderByDescending(f => f.worth)) yield return step;
        if (s.CanDeal) yield return Step.Deal;
    }

    private static void TakeOff(State s, int c)
    {
        var col = s.Cols[c];
        if (col.Count < 13 || RunLength(col) < 13 || col[^1].Rank != 1) return;
        col.RemoveRange(col.Count - 13, 13);
        s.Off++;
        if (col.Count > 0) col[^1] = col[^1] with { Up = true };
    }

    private static State Apply(State s0, Step step)
    {
        var s = s0.Clone();
        if (step.IsDeal)
        {
            for (var c = 0; c < 10; c++) s.Cols[c].Add(new Table.Card(s.Stock[s.Dealt].Rank, s.Stock[s.Dealt++].Suit, true));
            for (var c = 0; c < 10; c++) TakeOff(s, c);
            return s;
        }
        var src = s.Cols[step.From];
        var run = src.GetRange(src.Count - step.Count, step.Count);
        src.RemoveRange(src.Count - step.Count, step.Count);
        if (src.Count > 0) src[^1] = src[^1] with { Up = true };
        s.Cols[step.To].AddRange(run);
        TakeOff(s, step.To);
        return s;
    }
}
