using System.Globalization;

namespace Spider.Solver;

/// <summary>A deal of a pool: its number and the text of its winning line (<see cref="Certificate"/> steps).</summary>
public readonly record struct PoolEntry(int Number, string Steps);

/// <summary>What was read from a pool file: its entries and the lines that could not be read, or why none could.</summary>
public sealed record PoolText(int Suits, IReadOnlyList<PoolEntry> Entries, int DamagedLines, string? Error,
    DealRule Rule = DealRule.AnyTime)
{
    public bool Ok => Error == null;

    /// <summary>Replays an entry's line under this pool's deal rule.</summary>
    public Verdict Verify(PoolEntry entry) => PoolFile.Verify(Suits, entry, Rule);
}

/// <summary>
/// A pool of winnable deals of one suit count, in plain text (see docs/deals.md):
///   # comment lines and blank lines anywhere
///   spider-pool 1 SUITS                 (deals at any time)
///   spider-pool 2 SUITS RULE            (RULE a <see cref="DealRules.Name"/>)
///   NUMBER STEPS
///   ...
/// one deal a line, STEPS written as in a certificate but without blanks.
/// </summary>
public static class PoolFile
{
    public const string Magic = "spider-pool";
    public const int Version = 1;
    public const int RuleVersion = 2;

    /// <summary>pool-SUITS.txt for the default rule (as ever), pool-classic-SUITS.txt for the classic one.</summary>
    public static string FileName(int suits, DealRule rule = DealRule.AnyTime) =>
        rule == DealRule.AnyTime ? $"pool-{suits}.txt" : $"pool-classic-{suits}.txt";

    public static PoolText Parse(string text)
    {
        var suits = 0;
        var rule = DealRule.AnyTime;
        var entries = new List<PoolEntry>();
        var damaged = 0;
        var headerSeen = false;
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (!headerSeen)
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length is not (3 or 4) || parts[0] != Magic)
                    return new PoolText(0, [], 0, $"line {lineNo} is not the header \"{Magic} VERSION SUITS\"");
                if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version) || version is not (Version or RuleVersion))
                    return new PoolText(0, [], 0, $"pool version {parts[1]} is not known (this game reads versions {Version} and {RuleVersion})");
                if (version == Version && parts.Length != 3)
                    return new PoolText(0, [], 0, $"a version {Version} header is \"{Magic} {Version} SUITS\"");
                if (version == RuleVersion && (parts.Length != 4 || !DealRules.TryParse(parts[3], out rule)))
                    return new PoolText(0, [], 0,
                        $"a version {RuleVersion} header ends with the deal rule ({DealRule.AnyTime.Name()} or {DealRule.NoEmptyColumn.Name()})");
                if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out suits) || !Deals.IsValidSuitCount(suits))
                    return new PoolText(0, [], 0, $"{parts[2]} is not a suit count (1, 2 or 4)");
                headerSeen = true;
                continue;
            }
            var space = line.IndexOf(' ');
            if (space <= 0
                || !int.TryParse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
                || !Deals.IsValidNumber(number))
            {
                damaged++;
                continue;
            }
            entries.Add(new PoolEntry(number, line[(space + 1)..].Trim()));
        }
        return headerSeen ? new PoolText(suits, entries, damaged, null, rule) : new PoolText(0, [], 0, "the file has no header line");
    }

    public static string Format(int suits, IEnumerable<PoolEntry> entries, string? comment = null, DealRule rule = DealRule.AnyTime)
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("# Winnable deals of ").Append(suits == 1 ? "one suit" : suits == 2 ? "two suits" : "four suits")
          .Append(rule == DealRule.NoEmptyColumn ? ", dealt only when no column is empty" : "")
          .Append(": each line a deal number and its winning line (format in docs/deals.md).\n");
        if (comment != null) sb.Append("# ").Append(comment).Append('\n');
        if (rule == DealRule.AnyTime) sb.Append(CultureInfo.InvariantCulture, $"{Magic} {Version} {suits}\n");
        else sb.Append(CultureInfo.InvariantCulture, $"{Magic} {RuleVersion} {suits} {rule.Name()}\n");
        foreach (var e in entries.OrderBy(e => e.Number))
            sb.Append(e.Number.ToString(CultureInfo.InvariantCulture)).Append(' ').Append(e.Steps).Append('\n');
        return sb.ToString();
    }

    /// <summary>Replays an entry's line from its deal: a win, or the reason it is not one.</summary>
    public static Verdict Verify(int suits, PoolEntry entry, DealRule rule = DealRule.AnyTime)
    {
        var steps = Certificate.ParseSteps(entry.Steps, out var error);
        return steps == null ? new Verdict(false, error!) : Certificate.Verify(suits, entry.Number, steps, rule);
    }
}
