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
        using var reader = new PoolReader(new StringReader(text));
        if (!reader.Ok) return new PoolText(0, [], 0, reader.Error);
        var entries = reader.Entries().ToList();
        return new PoolText(reader.Suits, entries, reader.DamagedLines, null, reader.Rule);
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

/// <summary>
/// A pool file read one line at a time: the header at once, then the deals as they are asked for. Nothing but the line
/// being read is held, so a large pool never sits in memory as one text or as a list of its lines.
/// </summary>
public sealed class PoolReader : IDisposable
{
    private readonly TextReader _reader;
    private int _lineNo;

    /// <summary>Reads up to and including the header; <see cref="Error"/> says why when it is not one.</summary>
    public PoolReader(TextReader reader)
    {
        _reader = reader;
        Error = ReadHeader();
    }

    public int Suits { get; private set; }
    public DealRule Rule { get; private set; } = DealRule.AnyTime;

    /// <summary>Why the file is not a pool; null when the header was read.</summary>
    public string? Error { get; }

    public bool Ok => Error == null;

    /// <summary>Lines after the header that are not a deal number and its line, counted as <see cref="Entries"/> goes.</summary>
    public int DamagedLines { get; private set; }

    private string? NextLine()
    {
        while (_reader.ReadLine() is { } raw)
        {
            _lineNo++;
            var line = raw.Trim();
            if (line.Length != 0 && line[0] != '#') return line;
        }
        return null;
    }

    private string? ReadHeader()
    {
        if (NextLine() is not { } line) return "the file has no header line";
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length is not (3 or 4) || parts[0] != PoolFile.Magic)
            return $"line {_lineNo} is not the header \"{PoolFile.Magic} VERSION SUITS\"";
        if (!int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var version)
            || version is not (PoolFile.Version or PoolFile.RuleVersion))
            return $"pool version {parts[1]} is not known (this game reads versions {PoolFile.Version} and {PoolFile.RuleVersion})";
        if (version == PoolFile.Version && parts.Length != 3)
            return $"a version {PoolFile.Version} header is \"{PoolFile.Magic} {PoolFile.Version} SUITS\"";
        var rule = DealRule.AnyTime;
        if (version == PoolFile.RuleVersion && (parts.Length != 4 || !DealRules.TryParse(parts[3], out rule)))
            return $"a version {PoolFile.RuleVersion} header ends with the deal rule ({DealRule.AnyTime.Name()} or {DealRule.NoEmptyColumn.Name()})";
        if (!int.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var suits) || !Deals.IsValidSuitCount(suits))
            return $"{parts[2]} is not a suit count (1, 2 or 4)";
        (Suits, Rule) = (suits, rule);
        return null;
    }

    /// <summary>The deals after the header, read as they are asked for; none when the header was not read.</summary>
    public IEnumerable<PoolEntry> Entries()
    {
        if (!Ok) yield break;
        while (NextLine() is { } line)
        {
            var space = line.IndexOf(' ');
            if (space <= 0
                || !int.TryParse(line.AsSpan(0, space), NumberStyles.None, CultureInfo.InvariantCulture, out var number)
                || !Deals.IsValidNumber(number))
            {
                DamagedLines++;
                continue;
            }
            yield return new PoolEntry(number, line[(space + 1)..].TrimStart());
        }
    }

    public void Dispose() => _reader.Dispose();
}
