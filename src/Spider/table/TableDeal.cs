using System.Globalization;
using Spider.Rules;
using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// Which deal is on the table: its deck and how far the stock has dealt it, its number, difficulty and rule, and
/// the day when it is the deal of the day; and the number asked for the next fresh deal. Together they name a
/// game for the statistics, the history, the captions and the kept game.
/// </summary>
public sealed class TableDeal
{
    /// <summary>The deck of the game on the table, in dealing order; null before the first deal.</summary>
    public List<DeckEntry>? rc_array_104;

    /// <summary>The deck position of the next card the stock deals (54 after the opening deal).</summary>
    public int deal_num;

    /// <summary>The number of the deal on the table (with its difficulty it names the deal); 0 before the first.</summary>
    public int dealNumber;

    /// <summary>The difficulty the game on the table is played at (a change of difficulty deals anew).</summary>
    public int gameLevel = 1;

    /// <summary>The rule the game on the table was dealt under: 0 deals onto empty columns, 1 is the classic rule.</summary>
    public int gameRule;

    /// <summary>The rules' options of the game on the table, from the rule it was dealt under.</summary>
    internal RuleOptions Options => ClassicRule.OptionsOf(gameRule);

    /// <summary>The day whose deal of the day is on the table, or null for any other deal.</summary>
    public DateOnly? dailyDate;

    /// <summary>The number the next fresh deal takes instead of a random one (typed, or given on the command line).</summary>
    internal int? requestedDealNumber;

    /// <summary>Takes the number asked for, if it is a deal's number; the request is spent either way.</summary>
    internal int? TakeRequested()
    {
        var n = requestedDealNumber;
        requestedDealNumber = null;
        return n is { } v && Deals.IsValidNumber(v) ? v : null;
    }

    /// <summary>"Deal 48213" for the table; empty before the first deal.</summary>
    public string DealCaption => dealNumber == 0 ? "" : "Deal " + dealNumber.ToString(CultureInfo.InvariantCulture);
}
