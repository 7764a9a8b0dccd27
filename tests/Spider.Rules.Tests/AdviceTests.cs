using Spider.Rules;
using static Spider.Rules.Tests.Tables;

namespace Spider.Rules.Tests;

/// <summary>Where a clicked run goes, and what the hint shows.</summary>
public class AdviceTests
{
    [Theory]
    // Its own suit one rank higher beats any suit, even further round.
    [InlineData(new[] { "8H", "", "9S", "9H" }, 0, 1, 3)]
    // Any suit one rank higher beats an empty column.
    [InlineData(new[] { "8H", "", "9S" }, 0, 1, 2)]
    // The search starts at the next column to the right and goes round.
    [InlineData(new[] { "9S", "KD", "QS", "8H", "9D" }, 3, 1, 4)]
    [InlineData(new[] { "9H", "KD", "QS", "8H", "9D" }, 3, 1, 0)]
    // An empty column takes a run only when the run is not its whole column.
    [InlineData(new[] { "[2C] 8H", "KD", "QS", "JD", "QC", "JC", "QH", "JH", "KS", "" }, 0, 1, 9)]
    [InlineData(new[] { "8H", "KD", "QS", "JD", "QC", "JC", "QH", "JH", "KS", "" }, 0, 1, -1)]
    // A face-down foot takes nothing.
    [InlineData(new[] { "8H", "[9H]", "KD", "QS", "JD", "QC", "JC", "QH", "JH", "KS" }, 0, 1, -1)]
    // Part of a run, and a count that is no run.
    [InlineData(new[] { "9S 8S 7S", "KD", "9D", "QD", "JD", "QC", "JC", "QH", "JH", "KS" }, 0, 2, 2)]
    [InlineData(new[] { "9S 8H 7S", "KD", "9D", "QD", "JD", "QC", "JC", "QH", "JH", "8D" }, 0, 2, -1)]
    public void A_clicked_run_goes_to_its_suit_then_any_suit_then_an_empty_column(string[] table, int from, int count, int target) =>
        Assert.Equal(target, Make(table).BestTarget(from, count));

    [Fact]
    public void The_hint_lists_each_whole_run_onto_every_foot_one_rank_higher_by_source_then_target()
    {
        var m = Make(["[KD] 9S 8S", "9H", "", "10D", "[3C] 9C", "9D", "KC", "QC", "JC", "QD"]);
        Assert.Equal(["2 from 0 to 3", "1 from 1 to 3", "1 from 3 to 8", "1 from 4 to 3", "1 from 5 to 3", "1 from 7 to 6", "1 from 8 to 7", "1 from 8 to 9", "1 from 9 to 6"],
            m.Hints().Moves.Select(x => x.ToString()));
        Assert.Null(m.Hints().Message);
    }

    [Theory]
    [InlineData("AS 2S 3S 4S 5S 6S 7S 8S 9S 10S", false, HintAdvice.AskForMoreCards, "Ask For More Cards")]
    [InlineData("", false, HintAdvice.NoMoreMoves, "No More Moves")]
    // With the classic rule an empty column keeps the stock shut, so there is nothing to advise.
    [InlineData("AS 2S 3S 4S 5S 6S 7S 8S 9S 10S", true, HintAdvice.NoMoreMoves, "No More Moves")]
    public void With_no_move_the_hint_advises_a_deal_when_the_stock_can_deal(string stock, bool classic, HintAdvice advice, string message)
    {
        var m = Make(["KS", "KH", "KD", "KC", "KS", "KH", "KD", "KC", "KS", ""], stock, new RuleOptions(classic));
        // A lone king could go to the empty column, but a hint never offers an empty column.
        var hints = m.Hints();
        Assert.Empty(hints.Moves);
        Assert.Equal((advice, message), (hints.Advice, hints.Message));
    }
}
