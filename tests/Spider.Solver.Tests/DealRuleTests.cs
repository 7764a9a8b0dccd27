/*
 * Checks the rule that forbids a deal while a column is empty, wherever it is carried: on a board,
 * through the solver and certificate verification, and in the headers of solution and pool texts.
 * The tests on real deals start from the stored lines of a default-rule pool, which DefaultPool
 * reads from the assets. They look for lines that win under DealRule.AnyTime but fail under
 * DealRule.NoEmptyColumn, since only such lines tell the two rules apart. Texts are written,
 * parsed back and verified again, so a rule lost on the way would show up as a wrong verdict.
 */
using Spider.Solver;

namespace Spider.Solver.Tests;

/// <summary>The classic rule (no deal while a column is empty) through the board, the solver, certificates and pools.</summary>
public class DealRuleTests
{
    /// <summary>
    /// Ten cards, one for each column, so a single accepted deal uses up the stock and DealsLeft
    /// becomes 0.
    /// </summary>
    private const string Stock = "AS 2C AH 4C 5C 6C 7C 8C 9C 10C";

    /// <summary>
    /// Tables.Make leaves columns that are not given empty, so the second row has empty columns 2
    /// and 4 to 9; the refusal names the lowest. Only the row with ten cards fills the table.
    /// </summary>
    [Theory]
    // Columns, rule, the deal's refusal (null: dealt).
    [InlineData(new[] { "KS", "QH", "", "JD" }, DealRule.AnyTime, null)]
    [InlineData(new[] { "KS", "QH", "", "JD" }, DealRule.NoEmptyColumn, "column 2 is empty: every column must be filled before a deal")]
    [InlineData(new[] { "", "QH" }, DealRule.NoEmptyColumn, "column 0 is empty: every column must be filled before a deal")]
    [InlineData(new[] { "1S", "2S", "3S", "4S", "5S", "6S", "7S", "8S", "9S", "10S" }, DealRule.NoEmptyColumn, null)]
    public void The_classic_rule_refuses_a_deal_while_a_column_is_empty_and_changes_nothing(string[] columns, DealRule rule, string? refusal)
    {
        // "10S" does not contain the text "1S", so the ten is left alone and only the ace is
        // rewritten.
        var cols = columns.Select(c => c.Replace("1S", "AS")).ToArray();
        var b = Tables.Make(cols, Stock).WithRule(rule);
        Assert.Equal(rule, b.Rule);
        Assert.Equal(refusal == null, b.CanDeal);
        var before = b.ToString();
        Assert.Equal(refusal == null, b.TryPlay(Step.Deal, out var why));
        Assert.Equal(refusal, why);
        // A refused deal must leave the whole table as it was, which the comparison of its text
        // before and after checks.
        if (refusal != null) Assert.Equal(before, b.ToString());
        else Assert.Equal(0, b.DealsLeft);
        // The rule stays with the table through copies, and an empty stock is refused first under both rules.
        Assert.Equal(rule, b.Clone().Rule);
        // The same columns without a stock. In the rows with an empty column under the classic
        // rule both refusals apply, and the stock's must be the one reported.
        var empty = Tables.Make(cols).WithRule(rule);
        Assert.False(empty.CanDeal);
        Assert.False(empty.TryPlay(Step.Deal, out why));
        Assert.Equal("the stock is empty", why);
    }

    /// <summary>The first lines of a shipped default-rule pool: some deal onto an empty column, some never do.</summary>
    private static IEnumerable<(int Number, IReadOnlyList<Step> Steps)> DefaultPool(int suits) =>
        PoolFile.Parse(File.ReadAllText(Path.Combine(DealPoolTests.Assets(), "deals", PoolFile.FileName(suits)))).Entries
            .Take(40).Select(e => (e.Number, Certificate.ParseSteps(e.Steps, out _)!));

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_default_pool_line_that_deals_onto_an_empty_column_fails_under_the_classic_rule_and_the_others_pass(int suits)
    {
        // Each line is replayed twice from the same deal, so a difference between the verdicts can
        // come only from the rule.
        var verdicts = DefaultPool(suits).Select(p => (p.Number,
            AnyTime: Certificate.Verify(suits, p.Number, p.Steps),
            Classic: Certificate.Verify(suits, p.Number, p.Steps, DealRule.NoEmptyColumn))).ToList();
        Assert.All(verdicts, v => Assert.True(v.AnyTime.Won, $"deal {v.Number}: {v.AnyTime}"));
        var failed = verdicts.Where(v => !v.Classic.Won).ToList();
        // Both groups must have members, or the checks on failed and passing lines would prove
        // nothing.
        Assert.NotEmpty(failed);
        Assert.Contains(verdicts, v => v.Classic.Won);
        // The failure must come at a deal and for the empty column, not at some other move. One
        // digit is enough for columns 0 to 9.
        Assert.All(failed, v => Assert.Matches(@"^step \d+ \(deal\) is illegal: column \d is empty: every column must be filled before a deal$", v.Classic.Reason));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void The_solver_under_the_classic_rule_wins_a_deal_whose_default_line_breaks_it_and_its_certificate_names_the_rule(int suits)
    {
        // First throws when no line among the forty breaks the rule, so the test cannot pass
        // without a fitting deal.
        var (number, steps) = DefaultPool(suits).First(p => !Certificate.Verify(suits, p.Number, p.Steps, DealRule.NoEmptyColumn).Won);
        var r = DealSolver.Solve(suits, number, DealRule.NoEmptyColumn, new SolverOptions { TimeLimit = TimeSpan.FromSeconds(20) });
        Assert.Equal(SolveOutcome.Solved, r.Outcome);
        // A classic line is a line of the default rule too, never the other way round.
        Assert.Equal(Verdict.Win, Certificate.Verify(suits, number, r.Steps, DealRule.NoEmptyColumn));
        Assert.Equal(Verdict.Win, Certificate.Verify(suits, number, r.Steps));

        // A rule other than the default needs the version 2 header, which ends with the rule's
        // name.
        var text = new Certificate(suits, number, r.Steps, DealRule.NoEmptyColumn).Format();
        Assert.StartsWith($"spider-solution 2 {suits} {number} no-empty-column\n", text);
        var back = Certificate.Parse(text, out var error);
        Assert.Null(error);
        Assert.Equal(DealRule.NoEmptyColumn, back!.Rule);
        Assert.Equal(Verdict.Win, back.Verify());
        // The default line put under the classic rule's header no longer wins; under the default header, it does.
        Assert.False(new Certificate(suits, number, steps, DealRule.NoEmptyColumn).Verify().Won);
        // Without a rule the certificate takes the default and is written with the version 1
        // header, which names none.
        var plain = new Certificate(suits, number, steps).Format();
        Assert.StartsWith($"spider-solution 1 {suits} {number}\n", plain);
        Assert.True(Certificate.Parse(plain, out _)!.Verify().Won);
        // The same steps under a version 2 header that spells out any-time must read as the
        // version 1 text does.
        Assert.True(Certificate.Parse(plain.Replace($"solution 1 {suits} {number}\n", $"solution 2 {suits} {number} any-time\n"), out _)!.Verify().Won);
    }

    /// <summary>
    /// In the rows with an error the rule column is not checked, because the test returns once the
    /// message has matched.
    /// </summary>
    [Theory]
    [InlineData("spider-pool 1 4\n", DealRule.AnyTime, null)]
    [InlineData("spider-pool 2 4 any-time\n", DealRule.AnyTime, null)]
    [InlineData("spider-pool 2 4 no-empty-column\n", DealRule.NoEmptyColumn, null)]
    [InlineData("spider-pool 2 4\n", DealRule.AnyTime, "a version 2 header ends with the deal rule (any-time or no-empty-column)")]
    [InlineData("spider-pool 2 4 classic\n", DealRule.AnyTime, "a version 2 header ends with the deal rule (any-time or no-empty-column)")]
    [InlineData("spider-pool 1 4 no-empty-column\n", DealRule.AnyTime, "a version 1 header is \"spider-pool 1 SUITS\"")]
    [InlineData("spider-pool 3 4 no-empty-column\n", DealRule.AnyTime, "pool version 3 is not known (this game reads versions 1 and 2)")]
    public void A_pool_header_names_its_rule_and_a_pool_is_checked_under_it(string header, DealRule rule, string? error)
    {
        var parsed = PoolFile.Parse(header);
        Assert.Equal(error, parsed.Error);
        if (error != null) return;
        Assert.Equal(rule, parsed.Rule);

        // A line that deals onto an empty column, in a pool written under this rule and read back.
        var (number, steps) = DefaultPool(4).First(p => !Certificate.Verify(4, p.Number, p.Steps, DealRule.NoEmptyColumn).Won);
        // The steps are written as text against the dealt table, so the board must be the one they
        // start from.
        var entry = new PoolEntry(number, Certificate.FormatSteps(Board.FromDeal(4, number), steps));
        var text = PoolFile.Format(4, [entry], rule: rule);
        var back = PoolFile.Parse(text);
        Assert.Equal((rule, 4, 1), (back.Rule, back.Suits, back.Entries.Count));
        // The stored line deals onto an empty column, so it wins only if the pool read back has
        // kept AnyTime. Under the classic rule the same entry must fail.
        Assert.Equal(rule == DealRule.AnyTime, back.Verify(back.Entries[0]).Won);
        Assert.Equal(rule == DealRule.AnyTime ? "pool-4.txt" : "pool-classic-4.txt", PoolFile.FileName(4, rule));
    }
}
