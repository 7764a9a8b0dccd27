namespace Spider.Solver;

/// <summary>
/// Numbered deals. A deal is named by its suit count (1, 2 or 4) and a number from <see cref="MinNumber"/> to
/// <see cref="MaxNumber"/>; the pair gives the same 104 cards in the same order on every machine and in every
/// version, so nothing here may ever change. The order of a deck: entry k for k &lt; 54 lies in column k % 10,
/// row k / 10 (the last card of each column face up); entries 54 + 10 d + c are the d-th stock deal's card
/// for column c.
///
/// Algorithm, version 1:
///   1. The unshuffled deck is eight sets of ace (1) to king (13); the sets' suits are eight spades for one
///      suit, four spades then four hearts for two suits, and two each of spades, hearts, clubs, diamonds
///      (in that order) for four suits.
///   2. The generator is SplitMix64 with the 64-bit state seed = suits * 2^32 + number.
///   3. Fisher-Yates from the end: for i = 103 down to 1, j = (high 32 bits of next()) * (i + 1) >> 32, and
///      entries i and j swap.
/// </summary>
public static class Deals
{
    public const int MinNumber = 1;
    public const int MaxNumber = 999_999;
    public const int CardCount = 104;
    public const int OpeningCount = 54;

    public static readonly char[] SuitLetters = { 'S', 'H', 'C', 'D' };

    public static bool IsValidSuitCount(int suits) => suits is 1 or 2 or 4;

    public static bool IsValidNumber(int number) => number is >= MinNumber and <= MaxNumber;

    /// <summary>Suit count of a difficulty level (1 one suit, 2 two suits, 3 four suits).</summary>
    public static int SuitsOfLevel(int level) => level switch { 2 => 2, 3 => 4, _ => 1 };

    /// <summary>The deck of a numbered deal, in dealing order.</summary>
    public static DealCard[] Deck(int suits, int number)
    {
        if (!IsValidSuitCount(suits)) throw new ArgumentOutOfRangeException(nameof(suits), suits, "a deal has 1, 2 or 4 suits");
        if (!IsValidNumber(number))
            throw new ArgumentOutOfRangeException(nameof(number), number, $"a deal number runs from {MinNumber} to {MaxNumber}");
        var deck = new DealCard[CardCount];
        for (var set = 0; set < 8; set++)
        {
            var suit = suits switch { 1 => 'S', 2 => set < 4 ? 'S' : 'H', _ => SuitLetters[set / 2] };
            for (var r = 1; r <= 13; r++) deck[set * 13 + r - 1] = new DealCard(r, suit);
        }
        var rng = new SplitMix64(((ulong)suits << 32) | (uint)number);
        for (var i = CardCount - 1; i >= 1; i--)
        {
            var j = (int)(((rng.Next() >> 32) * (ulong)(i + 1)) >> 32);
            (deck[i], deck[j]) = (deck[j], deck[i]);
        }
        return deck;
    }

    /// <summary>A deal number from any 32-bit value, for choosing numbers from a random source.</summary>
    public static int NumberFrom(uint value) => (int)(value % MaxNumber) + MinNumber;
}

/// <summary>A card of a deal: rank 1 (ace) to 13 (king) and suit letter S, H, C or D.</summary>
public readonly record struct DealCard(int Rank, char Suit)
{
    public string SuitName => Suit switch { 'S' => "Spade", 'H' => "Heart", 'C' => "Club", _ => "Diamond" };

    public override string ToString() => Rank switch { 1 => "A", 11 => "J", 12 => "Q", 13 => "K", var n => n.ToString() } + Suit;
}

/// <summary>SplitMix64: small, fast, and fixed forever, so numbered deals never change.</summary>
public struct SplitMix64(ulong seed)
{
    private ulong _state = seed;

    public ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
