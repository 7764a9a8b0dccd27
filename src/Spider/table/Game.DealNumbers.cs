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

    /// <summary>Puts the deal's captions on the felt just below the stock's resting place.</summary>
    internal void PlaceDealLabel()
    {
        if (stock.back_cards_container == null) return;
        readouts.PlaceCaptions(stock.back_cards_container.transform.position, card_scale, basePoint.X + game_wid, TableSolver.CaptionOn);
    }

    /// <summary>"Deal 48213" for the table; empty before the first deal.</summary>
    public string DealCaption => dealNumber == 0 ? "" : "Deal " + dealNumber.ToString(CultureInfo.InvariantCulture);
}
