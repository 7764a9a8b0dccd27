using System.Globalization;
using Spider.Platform;
using Spider.Solver;

namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>The number of the deal on the table (with its difficulty it names the deal); 0 before the first.</summary>
    public int dealNumber;

    /// <summary>The number the next fresh deal takes instead of a random one (typed, or given on the command line).</summary>
    internal int? requestedDealNumber;

    /// <summary>The number a fresh deal gets: the one asked for, or one from the host's random source.</summary>
    private int NextDealNumber()
    {
        if (requestedDealNumber is { } n && Deals.IsValidNumber(n))
        {
            requestedDealNumber = null;
            return n;
        }
        requestedDealNumber = null;
        return WinnableNumber() ?? Rng.Range(Deals.MinNumber, Deals.MaxNumber + 1);
    }

    /// <summary>The deck of deal <paramref name="number"/> at difficulty <paramref name="_level"/>, in dealing order.</summary>
    public static List<DeckEntry> DeckOf(int _level, int number) =>
        Deals.Deck(Deals.SuitsOfLevel(_level), number).Select(c => new DeckEntry(c.Rank, c.SuitName)).ToList();

    /// <summary>Checks a typed deal number: null when it can be dealt, else the words to show.</summary>
    public static string? CheckDealNumber(string typed)
    {
        if (!int.TryParse(typed, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || !Deals.IsValidNumber(n))
            return $"Deal numbers run from {Deals.MinNumber} to {Deals.MaxNumber.ToString("N0", CultureInfo.CurrentCulture)}.";
        return null;
    }

    /// <summary>Deals the numbered deal typed in the new-game window (asking first if a game would be lost); false when the number is out of range.</summary>
    public bool play_deal_number(string typed)
    {
        if (CheckDealNumber(typed) != null) return false;
        var n = int.Parse(typed, NumberStyles.None, CultureInfo.InvariantCulture);
        ConfirmLoss(() =>
        {
            requestedDealNumber = n;
            StartFreshDeal();
        });
        return true;
    }

    /// <summary>Half the width of the longest caption under the stock ("Deal 999999", "can be won"), in world units, with a margin.</summary>
    private const float LabelHalfWidth = 0.68f;
    /// <summary>The same for the live caption's longest words, "Can still be won".</summary>
    private const float LiveLabelHalfWidth = 0.98f;

    /// <summary>Puts the deal's caption on the felt just below the stock's resting place.</summary>
    internal void PlaceDealLabel()
    {
        if (dealText == null || back_cards_container == null) return;
        var c = back_cards_container.transform.position;
        var stockBottom = c.Y - 0.3f - 3.5f * card_scale;
        // The words shrink with the cards they sit under, as the dock's captions shrink with its buttons, so a
        // narrow table never gets captions larger than its other text.
        var k = MathF.Min(1f, card_scale);
        var scale = new System.Numerics.Vector3(k, k, 1);
        // Centred under the stock, but never so near the edge that the words run off the screen.
        var half = TableSolver.CaptionOn ? LiveLabelHalfWidth : LabelHalfWidth;
        var x = MathF.Min(c.X, basePoint.X + game_wid - half * k);
        dealText.transform.position = new System.Numerics.Vector3(x, stockBottom - 0.22f * k, 0);
        dealText.transform.localScale = scale;
        if (winnableText == null) return;
        winnableText.transform.position = new System.Numerics.Vector3(x, stockBottom - 0.5f * k, 0);
        winnableText.transform.localScale = scale;
    }

    /// <summary>"Deal 48213" for the table; empty before the first deal.</summary>
    public string DealCaption => dealNumber == 0 ? "" : "Deal " + dealNumber.ToString(CultureInfo.InvariantCulture);
}
