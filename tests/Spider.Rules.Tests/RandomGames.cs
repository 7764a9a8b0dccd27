using Spider.Rules;

namespace Spider.Rules.Tests;

/// <summary>Random legal play: moves, deals and undos, from numbered deals.</summary>
public static class RandomGames
{
    public enum Kind { Move, Deal, Undo }

    /// <summary>The next action at random: mostly a legal move, sometimes a deal or an undo; null when nothing is left.</summary>
    public static (Kind kind, Move move)? Pick(TableModel m, Random rng)
    {
        var moves = m.LegalMoves();
        var roll = rng.Next(100);
        if (roll < 8 && m.CanDeal) return (Kind.Deal, default);
        if (roll < 20 && m.CanUndo) return (Kind.Undo, default);
        if (moves.Count > 0) return (Kind.Move, moves[rng.Next(moves.Count)]);
        if (m.CanDeal) return (Kind.Deal, default);
        if (m.CanUndo && rng.Next(4) > 0) return (Kind.Undo, default);
        return null;
    }

    public static Outcome Play(TableModel m, (Kind kind, Move move) a) => a.kind switch
    {
        Kind.Move => m.TryMove(a.move),
        Kind.Deal => m.TryDeal(),
        _ => m.Undo(),
    };

    /// <summary>How many positions a property runs over: a modest number, or SPIDER_RULES_POSITIONS.</summary>
    public static int Positions(int modest) =>
        int.TryParse(Environment.GetEnvironmentVariable("SPIDER_RULES_POSITIONS"), out var n) && n > 0 ? n : modest;
}
