namespace Spider.Rules;

public enum Suit { Spade, Heart, Club, Diamond }

/// <summary>A card's face: rank 1 (ace) to 13 (king) and suit. A card on the table is named by its deck position.</summary>
public readonly record struct Card(int Rank, Suit Suit)
{
    public const string SuitLetters = "SHCD";

    public char Letter => SuitLetters[(int)Suit];

    /// <summary>The suit's name as the table's card objects carry it.</summary>
    public string SuitName => NameOf(Suit);

    public static string NameOf(Suit s) => s switch { Suit.Spade => "Spade", Suit.Heart => "Heart", Suit.Club => "Club", _ => "Diamond" };

    public static bool TrySuit(char letter, out Suit suit)
    {
        var i = SuitLetters.IndexOf(letter);
        suit = (Suit)Math.Max(0, i);
        return i >= 0;
    }

    public static bool TrySuitNamed(string name, out Suit suit)
    {
        suit = name switch { "Spade" => Suit.Spade, "Heart" => Suit.Heart, "Club" => Suit.Club, "Diamond" => Suit.Diamond, _ => (Suit)(-1) };
        return (int)suit >= 0;
    }

    public override string ToString() =>
        (Rank switch { 1 => "A", 11 => "J", 12 => "Q", 13 => "K", var n => n.ToString(System.Globalization.CultureInfo.InvariantCulture) }) + Letter;

    /// <summary>Reads "AS", "10H", "KD"...; false for anything else.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out Card card)
    {
        card = default;
        if (text.Length < 2 || !TrySuit(text[^1], out var suit)) return false;
        var r = text[..^1];
        int rank;
        if (r is "A") rank = 1;
        else if (r is "J") rank = 11;
        else if (r is "Q") rank = 12;
        else if (r is "K") rank = 13;
        else if (!int.TryParse(r, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out rank) || rank is < 2 or > 10) return false;
        card = new Card(rank, suit);
        return true;
    }
}
