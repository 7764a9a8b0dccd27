/*
 * Pins the decks behind the deal numbers: the first twelve and last ten cards of seven decks are
 * compared with recorded text, and each whole deck with the card set of its suit count. Stored
 * solutions replay against these decks, so a changed order would break them.
 */
using Spider.Solver;

namespace Spider.Solver.Tests;

public class DealsTests
{
    // Numbered deals must never change: these decks were written down when the shuffle was made.
    [Theory]
    [InlineData(1, 1, "7S 4S 6S 4S 10S 9S KS 9S 5S KS JS JS", "10S 9S 7S KS 9S 10S 5S JS 8S AS")]
    [InlineData(1, 999999, "7S 6S JS JS KS AS 5S 9S QS 9S JS KS", "QS JS 8S 6S KS AS 2S KS 6S 5S")]
    [InlineData(2, 1, "9S KS JS 7H 10H 5S 5H 2S 7S 6S 6H JS", "8H 7H 9H QH AH JH 5S AS AH 2H")]
    [InlineData(2, 48213, "2H 8S QS 7H 4S 4H 2S 6H 8H AH 9S 3S", "9H 2S 3S 9H 3H 8H QS 2S 8S JH")]
    [InlineData(4, 1, "4D 7S 2H 5S QD 2S AD 10H 3S 3C 4H 5C", "10S 3D KD 10C 2C 3S 4S 2H 7D 6H")]
    [InlineData(4, 777, "2H QS 10D 4D 2D 4C 5S 9S 8H 9D 5D 3C", "6S 4D QC AD AD JC QH 3H 10S 2C")]
    [InlineData(4, 999999, "3D 9D 5C 10C 7S 8D 6H JD 4D 4C QD QC", "5D AD 9H 10S KD 6H AH 6S AS 9S")]
    public void A_numbered_deck_is_pinned(int suits, int number, string first, string lastDeal)
    {
        var deck = Deals.Deck(suits, number);
        Assert.Equal(first, string.Join(" ", deck.Take(12)));
        Assert.Equal(lastDeal, string.Join(" ", deck.Skip(94)));
        // Every deck is the whole set of cards of its difficulty.
        var expected = Enumerable.Range(0, 8).SelectMany(set => Enumerable.Range(1, 13).Select(r => new DealCard(r,
            suits switch { 1 => 'S', 2 => set < 4 ? 'S' : 'H', _ => Deals.SuitLetters[set / 2] })));
        // Sorting both sides compares the contents whatever the order. Eight sets of 13 make 104
        // cards; with four suits, set / 2 gives each letter two sets.
        Assert.Equal(expected.OrderBy(c => c.ToString()), deck.OrderBy(c => c.ToString()));
    }

    [Fact]
    public void Neighbouring_numbers_and_difficulties_give_different_decks()
    {
        // Compares ranks only, because the suits would make decks of different difficulties differ
        // even if their order were the same.
        var decks = new[] { Deals.Deck(1, 5), Deals.Deck(1, 6), Deals.Deck(2, 5), Deals.Deck(4, 5) }
            .Select(d => string.Join(" ", d.Select(c => c.Rank))).ToArray();
        Assert.Equal(decks.Length, decks.Distinct().Count());
    }
}
