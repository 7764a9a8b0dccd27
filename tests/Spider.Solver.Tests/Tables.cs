using Spider.Solver;

namespace Spider.Solver.Tests;

/// <summary>Small tables written as text: a column is its cards from top to foot, face-down ones in brackets.</summary>
internal static class Tables
{
    public static DealCard Card(string text)
    {
        var rank = text[..^1] switch { "A" => 1, "J" => 11, "Q" => 12, "K" => 13, var n => int.Parse(n) };
        return new DealCard(rank, text[^1]);
    }

    /// <summary>Up to ten columns (missing ones are empty), the stock in dealing order, the runs already off.</summary>
    public static Board Make(string[] columns, string stock = "", int off = 0)
    {
        var cols = Enumerable.Range(0, Board.Columns).Select(c =>
            (IReadOnlyList<(DealCard, bool)>)(c < columns.Length ? columns[c] : "")
                .Split(' ', StringSplitOptions.RemoveEmptyEntries)
                .Select(t => t.StartsWith('[') ? (Card(t[1..^1]), false) : (Card(t), true)).ToList()).ToList();
        var stockCards = stock.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(Card).ToList();
        return Board.FromColumns(cols, stockCards, off);
    }

    /// <summary>A column as text in the same notation.</summary>
    public static string Column(Board b, int c) =>
        string.Join(" ", Enumerable.Range(0, b.Count(c)).Select(i => b.IsFaceUp(c, i) ? b.CardAt(c, i).ToString() : $"[{b.CardAt(c, i)}]"));

    /// <summary>A king-to-ace run of a suit, king first.</summary>
    public static string Run(char suit, int from = 13, int to = 1) =>
        string.Join(" ", Enumerable.Range(0, from - to + 1).Select(i => new DealCard(from - i, suit).ToString()));
}
