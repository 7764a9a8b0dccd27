using System.Globalization;
using Spider.Platform;
using Spider.Solver;

namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>Which deal is on the table, and the number asked for the next.</summary>
    public readonly TableDeal dealt = new();

    /// <summary>The number a fresh deal gets: the one asked for, or one from the host's random source.</summary>
    private int NextDealNumber() => dealt.TakeRequested() ?? WinnableNumber() ?? Rng.Range(Deals.MinNumber, Deals.MaxNumber + 1);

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
            dealt.requestedDealNumber = n;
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
}
