using System.Text;

namespace Spider.Solver;

/// <summary>The outcome of replaying a line: a win, or why not.</summary>
public readonly record struct Verdict(bool Won, string Reason)
{
    public static Verdict Win => new(true, "won");

    public override string ToString() => Won ? "won" : Reason;
}

/// <summary>
/// A winning line of a numbered deal in plain text (see docs/deals.md):
///   spider-solution 1 SUITS NUMBER            (deals at any time)
///   spider-solution 2 SUITS NUMBER RULE       (RULE a <see cref="DealRules.Name"/>)
///   STEPS
/// STEPS is a string of steps, blanks and line breaks between them allowed: "+" deals; a move is the source and
/// target column digits, then the number of cards as a letter (a = 1 ... l = 12), which may be left out when the
/// target column is not empty, since then only one run fits. "37" drops the run of column 3 that fits on column 7;
/// "05c" drops the three foot cards of column 0 on column 5.
/// A line is only ever believed after <see cref="Verify(int,int,IReadOnlyList{Step})"/> has replayed it.
/// </summary>
public sealed record Certificate(int Suits, int Number, IReadOnlyList<Step> Steps, DealRule Rule = DealRule.AnyTime)
{
    public const string Magic = "spider-solution";
    /// <summary>The version written for the default rule, unchanged since the first release.</summary>
    public const int Version = 1;
    /// <summary>The version that names its deal rule.</summary>
    public const int RuleVersion = 2;
    public const char DealChar = '+';

    /// <summary>A step whose count is left to the table: as many cards as fit on the target's foot.</summary>
    public const int Fitting = 0;

    public Verdict Verify() => Verify(Suits, Number, Steps, Rule);

    /// <summary>Replays a line from the deal through the rules; a win only if every step is legal and the last one wins.</summary>
    public static Verdict Verify(int suits, int number, IReadOnlyList<Step> steps, DealRule rule = DealRule.AnyTime)
    {
        if (!Deals.IsValidSuitCount(suits)) return new(false, $"{suits} is not a suit count (1, 2 or 4)");
        if (!Deals.IsValidNumber(number)) return new(false, $"{number} is not a deal number ({Deals.MinNumber} to {Deals.MaxNumber})");
        return Verify(Board.FromDeal(suits, number, rule), steps);
    }

    /// <summary>Replays a line from any table (which it does not change) through the rules, under the table's deal rule.</summary>
    public static Verdict Verify(Board start, IReadOnlyList<Step> steps)
    {
        var board = start.Clone();
        for (var i = 0; i < steps.Count; i++)
        {
            if (board.IsWon) return new(false, $"step {i + 1} comes after the win");
            var step = Resolve(board, steps[i], out var why);
            if (why == null && !board.TryPlay(step, out why)) { }
            if (why != null) return new(false, $"step {i + 1} ({Describe(steps[i])}) is illegal: {why}");
        }
        return board.IsWon ? Verdict.Win : new(false, $"not a win: {board.RunsOff} of {Board.Runs} runs off after {steps.Count} steps");
    }

    /// <summary>The step with its count filled in from the table when it was left out.</summary>
    public static Step Resolve(Board board, Step step, out string? why)
    {
        why = null;
        if (step.IsDeal || step.Count != Fitting) return step;
        if ((uint)step.From >= Board.Columns || (uint)step.To >= Board.Columns)
        {
            why = "there is no such column";
            return step;
        }
        if (board.Count(step.To) == 0)
        {
            why = $"a move to the empty column {step.To} must say how many cards it takes";
            return step;
        }
        var want = board.CardAt(step.To, board.Count(step.To) - 1).Rank - 1;
        var run = board.RunLength(step.From);
        for (var k = 1; k <= run; k++)
            if (board.CardAt(step.From, board.Count(step.From) - k).Rank == want) return step with { Count = k };
        why = board.Count(step.From) == 0 ? $"column {step.From} is empty" : $"no run of column {step.From} fits on column {step.To}";
        return step;
    }

    /// <summary>Steps from their text; null with the reason when the text is damaged.</summary>
    public static IReadOnlyList<Step>? ParseSteps(ReadOnlySpan<char> text, out string? error)
    {
        var steps = new List<Step>(text.Length / 2);
        error = null;
        var i = 0;
        while (i < text.Length)
        {
            var ch = text[i];
            if (ch is ' ' or '\t' or '\r' or '\n') { i++; continue; }
            if (ch == DealChar)
            {
                steps.Add(Step.Deal);
                i++;
                continue;
            }
            if (ch is >= '0' and <= '9' && i + 1 < text.Length && text[i + 1] is >= '0' and <= '9')
            {
                var from = ch - '0';
                var to = text[i + 1] - '0';
                i += 2;
                var count = Fitting;
                if (i < text.Length && text[i] is >= 'a' and <= 'l') count = text[i++] - 'a' + 1;
                steps.Add(Step.Move(from, to, count));
                continue;
            }
            error = $"unexpected '{ch}' at character {i + 1} of the steps";
            return null;
        }
        return steps;
    }

    /// <summary>The shortest text of a legal line from the deal: counts only where the target column is empty.</summary>
    public static string FormatSteps(Board start, IReadOnlyList<Step> steps)
    {
        var board = start.Clone();
        var sb = new StringBuilder(steps.Count * 2);
        foreach (var s in steps)
        {
            var step = Resolve(board, s, out var why);
            var toEmpty = !step.IsDeal && why == null && board.Count(step.To) == 0;
            if (why != null || !board.TryPlay(step, out why)) throw new ArgumentException($"the line is illegal at {Describe(s)}: {why}", nameof(steps));
            if (step.IsDeal) { sb.Append(DealChar); continue; }
            sb.Append((char)('0' + step.From)).Append((char)('0' + step.To));
            if (toEmpty) sb.Append((char)('a' + step.Count - 1));
        }
        return sb.ToString();
    }

    public string Format() =>
        (Rule == DealRule.AnyTime ? $"{Magic} {Version} {Suits} {Number}\n" : $"{Magic} {RuleVersion} {Suits} {Number} {Rule.Name()}\n")
        + $"{FormatSteps(Board.FromDeal(Suits, Number, Rule), Steps)}\n";

    /// <summary>A certificate from its text; null with the reason when the text is damaged.</summary>
    public static Certificate? Parse(string text, out string? error)
    {
        var nl = text.IndexOf('\n');
        var header = (nl < 0 ? text : text[..nl]).Trim();
        var parts = header.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is not (4 or 5) || parts[0] != Magic)
        {
            error = $"the first line is not \"{Magic} VERSION SUITS NUMBER\"";
            return null;
        }
        if (!int.TryParse(parts[1], out var version) || version is not (Version or RuleVersion))
        {
            error = $"version {parts[1]} is not known (this game reads versions {Version} and {RuleVersion})";
            return null;
        }
        var rule = DealRule.AnyTime;
        if (version == Version && parts.Length != 4)
        {
            error = $"a version {Version} first line is \"{Magic} {Version} SUITS NUMBER\"";
            return null;
        }
        if (version == RuleVersion && (parts.Length != 5 || !DealRules.TryParse(parts[4], out rule)))
        {
            error = $"a version {RuleVersion} first line ends with the deal rule ({DealRule.AnyTime.Name()} or {DealRule.NoEmptyColumn.Name()})";
            return null;
        }
        if (!int.TryParse(parts[2], out var suits) || !Deals.IsValidSuitCount(suits))
        {
            error = $"{parts[2]} is not a suit count (1, 2 or 4)";
            return null;
        }
        if (!int.TryParse(parts[3], out var number) || !Deals.IsValidNumber(number))
        {
            error = $"{parts[3]} is not a deal number";
            return null;
        }
        var steps = ParseSteps(nl < 0 ? ReadOnlySpan<char>.Empty : text.AsSpan(nl + 1), out error);
        return steps == null ? null : new Certificate(suits, number, steps, rule);
    }

    private static string Describe(Step s) =>
        s.IsDeal ? "deal" : $"{s.From}{s.To}" + (s.Count == Fitting ? "" : ((char)('a' + Math.Clamp(s.Count, 1, 26) - 1)).ToString());
}
