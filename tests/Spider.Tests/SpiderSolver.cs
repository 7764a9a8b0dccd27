using Spider.Solver;
using Spider.Table;

namespace Spider.Tests;

/// <summary>
/// The table of a running game in the solver library's terms: columns of rank, suit and face and the stock still
/// to deal, read from the game; lines found by the library's solver and steps played through its rules, so
/// tests can script whole games and compare the live table with the rules after every step.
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
        public readonly Board board;

        public State(Board board) => this.board = board;

        public List<Card>[] cols => Enumerable.Range(0, Board.Columns).Select(c => Enumerable.Range(0, board.Count(c))
            .Select(i => { var k = board.CardAt(c, i); return new Card(k.Rank, k.Suit, board.IsFaceUp(c, i)); }).ToList()).ToArray();

        public int completed => board.RunsOff;

        public int DealsLeft => board.DealsLeft;
    }

    public static State FromTable(Game g)
    {
        var cols = g.groupScript.Select(col => (IReadOnlyList<(DealCard, bool)>)col.pokerArr.Select(x => x.P())
            .Select(p => (new DealCard(p.num, p._type[0]), p.isOpen)).ToList()).ToList();
        var stock = g.dealt.rc_array_104!.Skip(g.dealt.deal_num).Select(e => new DealCard(e.rank, e.suit[0])).ToList();
        return new State(Board.FromColumns(cols, stock, Game.THIS.pile.completedCount));
    }

    /// <summary>The table after a step, as the game leaves it once every animation has ended.</summary>
    public static State Apply(State s0, Step step)
    {
        var b = s0.board.Clone();
        b.Play(step.IsDeal ? Solver.Step.Deal : Solver.Step.Move(step.src, step.dst, b.Count(step.src) - step.start));
        return new State(b);
    }

    public long Nodes { get; private set; }

    /// <summary>A winning line from <paramref name="s"/>, or null when none was found within the node budget.</summary>
    public List<Step>? Solve(State s, int budget = 200_000)
    {
        var r = DealSolver.Solve(s.board, new SolverOptions { MaxNodes = budget });
        Nodes = r.Nodes;
        if (!r.Solved) return null;
        var b = s.board.Clone();
        var line = new List<Step>();
        foreach (var step in r.Steps)
        {
            line.Add(step.IsDeal ? Step.Deal : new Step(step.From, b.Count(step.From) - step.Count, step.To));
            b.Play(step);
        }
        return line;
    }
}
