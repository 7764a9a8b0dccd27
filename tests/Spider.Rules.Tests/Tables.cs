/*
 * Turns short texts and numbered deals into the rules' cards and tables, and tables back into
 * text, for the tests to share. Deck and Of carry the solver's deals over to the rules' Card type,
 * so both sides play the same cards.
 */
using Spider.Rules;
using Spider.Solver;

namespace Spider.Rules.Tests;

/// <summary>Tables written as text: a line per column, top card first, face-down cards in brackets.</summary>
public static class Tables
{
    public static Card C(string text) => Card.TryParse(text, out var c) ? c : throw new ArgumentException(text);

    /// <summary>
    /// The slice 1..^1 strips the brackets, so [3H] becomes a face-down 3H.
    /// </summary>
    public static List<(Card, bool)> Column(string text) =>
        text.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(t => t.StartsWith('[') ? (C(t[1..^1]), false) : (C(t), true)).ToList();

    /// <summary>
    /// Columns beyond the given texts are filled in as empty ones, so a test writes only those it
    /// needs.
    /// </summary>
    public static TableModel Make(string[] columns, string stock = "", RuleOptions? options = null, params Suit[] runsOff)
    {
        var cols = Enumerable.Range(0, TableModel.Columns)
            .Select(c => (IReadOnlyList<(Card, bool)>)(c < columns.Length ? Column(columns[c]) : new List<(Card, bool)>())).ToList();
        var st = stock.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(C).ToList();
        return TableModel.Arrange(cols, st, runsOff, options);
    }

    /// <summary>A column of the model in the same text.</summary>
    public static string Text(TableModel m, int column) =>
        string.Join(' ', Enumerable.Range(0, m.Count(column)).Select(i =>
        {
            var face = m.Face(m.CardAt(column, i)).ToString();
            return m.IsFaceUp(column, i) ? face : $"[{face}]";
        }));

    public static Card[] Deck(int suits, int number) => Deals.Deck(suits, number).Select(Of).ToArray();

    /// <summary>
    /// The suit is the letter's index in SuitLetters, so that order must match the values of Suit.
    /// </summary>
    public static Card Of(DealCard d) => new(d.Rank, (Suit)Array.IndexOf(Deals.SuitLetters, d.Suit));

    /// <summary>A saved game's text of the model.</summary>
    public static string Saved(TableModel m) => m.ToSetup(2, 77, 12_345, 0).Write();
}
