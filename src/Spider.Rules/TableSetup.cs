using System.Globalization;
using System.Text;

namespace Spider.Rules;

/// <summary>The field of a saved game's text that is wrong.</summary>
public enum SetupField { Text, Header, Version, Line, Level, Rule, Deal, Deck, Dealt, Stock, Score, Moves, Seconds, Completed, Column, Journal, Undo }

/// <summary>Why a saved game's text could not be read: the field at fault and what is wrong with it.</summary>
public sealed record SetupError(SetupField Field, string Message)
{
    public override string ToString() => Message;
}

/// <summary>
/// A saved game as its text says, not necessarily legal: <see cref="TableModel.TryFromSetup"/> decides whether it is a
/// table the rules can reach. This is the one reader and writer of the text. Version 1:
/// <code>
/// spider-saved-game 1
/// level 3                      difficulty 1..3 it was dealt at
/// deal 48213                   its number
/// deck AS 10H ...              the 104 cards in dealing order
/// dealt 64                     deck position of the next stock card
/// stock 4                      deals left
/// score 498 / moves 3 / seconds 123.5
/// completed S H                suits of the runs on the pile, in order
/// column 0 KS_ QS_ 5H          ten lines, top card first, "_" face down
/// journal D | M 3 1 2 1 0 S 0  undo records, oldest first: a deal, or a move (target, source, count, turned,
///                              completed, suit, uncovered card closed: 0, 1 or - when absent)
/// undo 0                       undo presses still waiting
/// </code>
/// Version 2 is written only for a game dealt under the classic rule: the same lines and, after the deal's
/// number, <c>rule no-empty-column</c>. A game of the default rule is written as version 1, so that a text
/// stays readable by a build that knows only version 1 whenever it can.
/// </summary>
public sealed class TableSetup
{
    public const string Header = "spider-saved-game";
    public const int Version = 1;
    public const int RuleVersion = 2;
    public const string ClassicRuleWord = "no-empty-column";

    public int Level = 1;
    public int Deal;

    /// <summary>The classic rule the game was dealt under: no deal while a column is empty.</summary>
    public bool NoDealWithEmptyColumn;

    public List<Card> Deck = new();
    public int Dealt = TableModel.OpeningCount;
    public int Stock = TableModel.DealCount;
    public int Score = TableModel.StartScore;
    public int Moves;

    /// <summary>
    /// The clock as the text gives it. Any finite clock that is not negative is read: judging it is the
    /// caller's business, and a wrong clock is no reason to lose the game.
    /// </summary>
    public double Seconds;

    public List<Suit> Completed = new();
    public List<(Card Card, bool Up)>[] Columns = Enumerable.Range(0, TableModel.Columns).Select(_ => new List<(Card, bool)>()).ToArray();
    public List<JournalEntry> Journal = new();
    public int PendingUndos;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Seconds as the text writes them, in thousandths (a clock past the range of a long is held at its end).</summary>
    public static long MillisecondsOf(double seconds) =>
        seconds >= 9e15 ? long.MaxValue : (long)decimal.Round(decimal.Parse(seconds.ToString("0.###", Inv), NumberStyles.Float, Inv) * 1000m);

    /// <summary>The clock in thousandths of a second, as the text writes it (three decimals at most).</summary>
    public long Milliseconds
    {
        get => MillisecondsOf(Seconds);
        set => Seconds = value / 1000.0;
    }

    /// <summary>The rules the game was dealt under.</summary>
    public RuleOptions Options => new(NoDealWithEmptyColumn);

    // ---- writing -----------------------------------------------------------------------------------

    public string Write()
    {
        var sb = new StringBuilder(2048);
        sb.Append(Header).Append(' ').Append((NoDealWithEmptyColumn ? RuleVersion : Version).ToString(Inv)).Append('\n');
        sb.Append("level ").Append(Level.ToString(Inv)).Append('\n');
        sb.Append("deal ").Append(Deal.ToString(Inv)).Append('\n');
        if (NoDealWithEmptyColumn) sb.Append("rule ").Append(ClassicRuleWord).Append('\n');
        sb.Append("deck ").AppendJoin(' ', Deck).Append('\n');
        sb.Append("dealt ").Append(Dealt.ToString(Inv)).Append('\n');
        sb.Append("stock ").Append(Stock.ToString(Inv)).Append('\n');
        sb.Append("score ").Append(Score.ToString(Inv)).Append('\n');
        sb.Append("moves ").Append(Moves.ToString(Inv)).Append('\n');
        sb.Append("seconds ").Append(Seconds.ToString("0.###", Inv)).Append('\n');
        sb.Append("completed");
        foreach (var s in Completed) sb.Append(' ').Append(Card.SuitLetters[(int)s]);
        sb.Append('\n');
        for (var c = 0; c < Columns.Length; c++)
        {
            sb.Append("column ").Append(c.ToString(Inv));
            foreach (var (card, up) in Columns[c]) sb.Append(' ').Append(card.ToString()).Append(up ? "" : "_");
            sb.Append('\n');
        }
        sb.Append("journal").Append(string.Join(" |", Journal.Select(r => " " + WriteEntry(r)))).Append('\n');
        sb.Append("undo ").Append(PendingUndos.ToString(Inv)).Append('\n');
        return sb.ToString();
    }

    private static string WriteEntry(JournalEntry e) => e switch
    {
        MoveEntry m => string.Create(Inv,
            $"M {m.Target} {m.Source} {m.Count} {B(m.SourceCardTurned)} {B(m.RunCompleted)} {Card.SuitLetters[(int)m.RunSuit]} {(m.UncoveredCardClosed is { } c ? B(c) : "-")}"),
        _ => "D",
    };

    private static string B(bool b) => b ? "1" : "0";

    // ---- reading -----------------------------------------------------------------------------------

    private sealed class Bad(SetupError error) : Exception(error.Message)
    {
        public SetupError Error { get; } = error;
    }

    private static Bad Fail(SetupField field, string message) => new(new SetupError(field, message));

    /// <summary>Reads the text into a setup, or says which field is wrong. The cards and the journal are not judged here.</summary>
    public static bool TryParse(string text, out TableSetup setup, out SetupError? error)
    {
        setup = new TableSetup();
        error = null;
        try
        {
            setup = ParseOrThrow(text);
            return true;
        }
        catch (Bad b)
        {
            error = b.Error;
            return false;
        }
    }

    private static TableSetup ParseOrThrow(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        if (lines.Count == 0) throw Fail(SetupField.Text, "it is empty");
        var head = lines[0].Split(' ');
        if (head.Length != 2 || head[0] != Header || !int.TryParse(head[1], NumberStyles.None, Inv, out var version))
            throw Fail(SetupField.Header, "it is not a saved game");
        if (version != Version && version != RuleVersion) throw Fail(SetupField.Version, $"it was written by another version of the game (format {version})");
        var fields = new Dictionary<string, string>();
        var s = new TableSetup();
        foreach (var line in lines.Skip(1))
        {
            var space = line.IndexOf(' ');
            var key = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..];
            if (key == "column")
            {
                var w = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (w.Length == 0 || !int.TryParse(w[0], NumberStyles.None, Inv, out var c) || c > 9) throw Fail(SetupField.Column, $"bad line '{line}'");
                if (fields.ContainsKey("column " + c)) throw Fail(SetupField.Column, $"column {c} twice");
                fields["column " + c] = rest;
                s.Columns[c] = w.Skip(1).Select(tk => tk.EndsWith('_')
                    ? (CardOf(tk[..^1], SetupField.Column), false)
                    : (CardOf(tk, SetupField.Column), true)).ToList();
                continue;
            }
            if (!fields.TryAdd(key, rest)) throw Fail(FieldOf(key), $"'{key}' twice");
        }
        int Int(string key, SetupField field, int min, int max)
        {
            if (!fields.TryGetValue(key, out var v) || !int.TryParse(v, NumberStyles.AllowLeadingSign, Inv, out var n) || n < min || n > max)
                throw Fail(field, $"no valid '{key}'");
            return n;
        }
        s.Level = Int("level", SetupField.Level, 1, 3);
        var hasRule = fields.TryGetValue("rule", out var ruleWord);
        if (version == Version && hasRule) throw Fail(SetupField.Rule, "a rule in a version 1 saved game");
        if (version == RuleVersion && ruleWord != ClassicRuleWord) throw Fail(SetupField.Rule, "no valid 'rule'");
        s.NoDealWithEmptyColumn = version == RuleVersion;
        s.Deal = Int("deal", SetupField.Deal, 0, int.MaxValue);
        s.Dealt = Int("dealt", SetupField.Dealt, TableModel.OpeningCount, TableModel.DeckSize);
        s.Stock = Int("stock", SetupField.Stock, 0, TableModel.DealCount);
        s.Score = Int("score", SetupField.Score, int.MinValue / 2, int.MaxValue / 2);
        s.Moves = Int("moves", SetupField.Moves, 0, int.MaxValue);
        s.PendingUndos = Int("undo", SetupField.Undo, 0, 100);
        if (!fields.TryGetValue("seconds", out var secs) || !double.TryParse(secs, NumberStyles.Float, Inv, out var seconds) ||
            !double.IsFinite(seconds) || seconds < 0)
            throw Fail(SetupField.Seconds, "no valid 'seconds'");
        s.Seconds = seconds;
        if (!fields.TryGetValue("deck", out var deck)) throw Fail(SetupField.Deck, "no deck");
        s.Deck = deck.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => CardOf(t, SetupField.Deck)).ToList();
        if (!fields.TryGetValue("completed", out var done)) throw Fail(SetupField.Completed, "no 'completed'");
        s.Completed = done.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(x => x.Length == 1 && Card.TrySuit(x[0], out var suit) ? suit : throw Fail(SetupField.Completed, $"no suit '{x}'")).ToList();
        for (var c = 0; c < TableModel.Columns; c++)
            if (!fields.ContainsKey("column " + c)) throw Fail(SetupField.Column, $"no column {c}");
        if (!fields.TryGetValue("journal", out var journal)) throw Fail(SetupField.Journal, "no journal");
        s.Journal = journal.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(ReadEntry).ToList();
        return s;
    }

    private static SetupField FieldOf(string key) => key switch
    {
        "level" => SetupField.Level,
        "rule" => SetupField.Rule,
        "deal" => SetupField.Deal,
        "deck" => SetupField.Deck,
        "dealt" => SetupField.Dealt,
        "stock" => SetupField.Stock,
        "score" => SetupField.Score,
        "moves" => SetupField.Moves,
        "seconds" => SetupField.Seconds,
        "completed" => SetupField.Completed,
        "journal" => SetupField.Journal,
        "undo" => SetupField.Undo,
        _ => SetupField.Line,
    };

    private static Card CardOf(string token, SetupField field) =>
        Card.TryParse(token, out var card) ? card : throw Fail(field, $"no card '{token}'");

    private static JournalEntry ReadEntry(string text)
    {
        var w = text.Split(' ');
        if (w is ["D"]) return new DealEntry();
        var bad = Fail(SetupField.Journal, $"bad journal record '{text}'");
        if (w.Length != 8 || w[0] != "M") throw bad;
        int I(int i, int max) => int.TryParse(w[i], NumberStyles.None, Inv, out var n) && n <= max ? n : throw bad;
        bool Bit(int i) => w[i] switch { "0" => false, "1" => true, _ => throw bad };
        var count = I(3, 13);
        if (count == 0) throw bad;
        bool? closed = w[7] == "-" ? null : Bit(7);
        if (w[6].Length != 1 || !Card.TrySuit(w[6][0], out var suit)) throw bad;
        return new MoveEntry(I(1, 9), I(2, 9), count, Bit(4), Bit(5), suit, closed);
    }
}
