using Spider.Solver;
using Spider.Table;

namespace ShotScripts;

/// <summary>A winning line of the deal on the table, from the game's own solver, replayed through the rules before it is believed.</summary>
public static class Line
{
    /// <summary>The line from the deal as dealt (no move made yet), or null when the solver finds none.</summary>
    public static List<Step>? Find(Game g)
    {
        var suits = Deals.SuitsOfLevel(g.level);
        var result = DealSolver.Solve(suits, g.dealt.dealNumber);
        if (!result.Solved || !Certificate.Verify(suits, g.dealt.dealNumber, result.Steps).Won) return null;
        var board = Board.FromDeal(suits, g.dealt.dealNumber);
        var line = new List<Step>();
        foreach (var s in result.Steps)
        {
            // A step may leave its count to the table: as many cards as fit on the target.
            var step = Certificate.Resolve(board, s, out _);
            board.Play(step);
            line.Add(step.IsDeal ? Step.Deal : new Step(step.From, step.To, step.Count));
        }
        return line;
    }
}
