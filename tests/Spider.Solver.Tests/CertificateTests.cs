/*
 * Checks the written form of a winning line: that it parses back, replays to a win for its own
 * deal only, and is refused with an exact reason when damaged. Solved gets real lines from
 * DealSolver, and the tests then cut, extend or relabel them and read the Verdict of Verify. Parse
 * reports bad text, Verify reports bad play, and Resolve fills in a card count that was left open.
 */
using Spider.Solver;

namespace Spider.Solver.Tests;

public class CertificateTests
{
    /// <summary>
    /// Asserts the solve first, so a deal the solver cannot finish fails here with its outcome and
    /// not later as a bad certificate.
    /// </summary>
    private static Certificate Solved(int suits, int number)
    {
        var r = DealSolver.Solve(suits, number);
        Assert.True(r.Solved, $"{suits} suits, deal {number}: {r.Outcome}");
        return new Certificate(suits, number, r.Steps);
    }

    [Theory]
    [InlineData(1, 11)]
    [InlineData(2, 12)]
    [InlineData(4, 13)]
    public void A_certificate_survives_its_text_and_replays_to_a_win(int suits, int number)
    {
        var cert = Solved(suits, number);
        var text = cert.Format();
        Assert.StartsWith($"spider-solution 1 {suits} {number}\n", text);
        var back = Certificate.Parse(text, out var error);
        Assert.Null(error);
        Assert.Equal(Verdict.Win, back!.Verify());
        Assert.Equal(cert.Steps.Count, back.Steps.Count);
        // Blanks and line breaks between steps change nothing.
        var spaced = Certificate.Parse(text.Replace("+", " + \n"), out _);
        Assert.True(spaced!.Verify().Won);
    }

    [Fact]
    public void A_truncated_line_is_not_a_win_and_a_line_is_not_a_win_for_another_deal()
    {
        var cert = Solved(2, 12);
        // The last step is the one that sends the eighth run off, so without it the replay stays
        // legal but stops at 7 of 8.
        var shorter = new Certificate(2, 12, cert.Steps.Take(cert.Steps.Count - 1).ToList());
        var v = shorter.Verify();
        Assert.False(v.Won);
        Assert.Matches(@"^not a win: 7 of 8 runs off after \d+ steps$", v.Reason);
        Assert.False(new Certificate(2, 12, []).Verify().Won);
        // The same steps under another deal number, and below under another suit count, meet other
        // cards and must not pass.
        Assert.False(new Certificate(2, 13, cert.Steps).Verify().Won);
        Assert.False(new Certificate(4, 12, cert.Steps).Verify().Won);
    }

    [Fact]
    public void An_illegal_step_is_named_and_nothing_after_the_win_is_accepted()
    {
        var cert = Solved(1, 11);
        var steps = cert.Steps.ToList();
        // The opening feet of columns 0 and 1 are entries 50 and 51.
        var deck = Deals.Deck(1, 11);
        var foot0 = deck[50].Rank;
        var foot1 = deck[51].Rank;
        // A precondition of the test: if the foot of column 1 were one rank higher than that of
        // column 0, the move put in front below would be legal.
        Assert.NotEqual(foot0 + 1, foot1);
        // The full winning line follows the bad step, so this shows that an illegal step spoils
        // the certificate whatever comes after it.
        var bad = new Certificate(1, 11, [Step.Move(0, 1, 1), .. steps]).Verify();
        Assert.False(bad.Won);
        // Steps are counted from 1, and 01a reads as from column 0 to column 1, with the letter a
        // for one card.
        Assert.StartsWith("step 1 (01a) is illegal: ", bad.Reason);

        // The stock holds 50 cards, five deals of ten, so the sixth deal is the first to be
        // refused.
        var sixDeals = new Certificate(1, 11, [.. Enumerable.Repeat(Step.Deal, 6)]).Verify();
        Assert.Equal("step 6 (deal) is illegal: the stock is empty", sixDeals.Reason);

        var after = new Certificate(1, 11, [.. steps, Step.Deal]).Verify();
        Assert.Equal($"step {steps.Count + 1} comes after the win", after.Reason);
    }

    /// <summary>
    /// Characters of the steps are counted from 1 after the header line: in "01+x" the x is the
    /// fourth. In "0+1" the blame falls on the 0, which has no target column after it.
    /// </summary>
    [Theory]
    [InlineData("", "the first line is not \"spider-solution VERSION SUITS NUMBER\"")]
    [InlineData("spider-solution 1 4\n+", "the first line is not \"spider-solution VERSION SUITS NUMBER\"")]
    [InlineData("spider-solutions 1 4 5\n+", "the first line is not \"spider-solution VERSION SUITS NUMBER\"")]
    [InlineData("spider-solution 3 4 5\n+", "version 3 is not known (this game reads versions 1 and 2)")]
    [InlineData("spider-solution 2 4 5\n+", "a version 2 first line ends with the deal rule (any-time or no-empty-column)")]
    [InlineData("spider-solution 2 4 5 sometimes\n+", "a version 2 first line ends with the deal rule (any-time or no-empty-column)")]
    [InlineData("spider-solution 1 4 5 no-empty-column\n+", "a version 1 first line is \"spider-solution 1 SUITS NUMBER\"")]
    [InlineData("spider-solution 1 3 5\n+", "3 is not a suit count (1, 2 or 4)")]
    [InlineData("spider-solution 1 4 0\n+", "0 is not a deal number")]
    [InlineData("spider-solution 1 4 1000000\n+", "1000000 is not a deal number")]
    [InlineData("spider-solution 1 4 5\n01+x", "unexpected 'x' at character 4 of the steps")]
    [InlineData("spider-solution 1 4 5\n0+1", "unexpected '0' at character 1 of the steps")]
    [InlineData("spider-solution 1 4 5\n01m", "unexpected 'm' at character 3 of the steps")]
    public void Damaged_text_is_refused_with_its_reason(string text, string reason)
    {
        Assert.Null(Certificate.Parse(text, out var error));
        Assert.Equal(reason, error);
    }

    [Fact]
    public void A_count_is_needed_on_an_empty_column_and_must_fit_elsewhere()
    {
        var b = Tables.Make(["9S", "[3H] 10H 9D 8D", "5C", "[KD] 10C"], "AS AS AS AS AS AS AS AS AS AS");
        // Only one part of a run can fit on a foot: the 9D and the 8D on the 10C, the 8D alone on the 9S.
        Assert.Equal(Step.Move(1, 3, 2), Certificate.Resolve(b, Step.Move(1, 3, Certificate.Fitting), out var why));
        Assert.Null(why);
        Assert.Equal(Step.Move(1, 0, 1), Certificate.Resolve(b, Step.Move(1, 0, Certificate.Fitting), out why));
        // The 5C cannot go on the 8D, which takes only a 7, so no count would fit.
        Certificate.Resolve(b, Step.Move(2, 1, Certificate.Fitting), out why);
        Assert.Equal("no run of column 2 fits on column 1", why);
        // Moves the 9S onto the 10C, which leaves column 0 empty.
        b.Play(Step.Move(0, 3, 1));
        // An empty column takes any part of the run, here the 8D alone or the 9D with it, so the
        // count can no longer be worked out from the cards.
        Certificate.Resolve(b, Step.Move(1, 0, Certificate.Fitting), out why);
        Assert.Equal("a move to the empty column 0 must say how many cards it takes", why);
    }
}
