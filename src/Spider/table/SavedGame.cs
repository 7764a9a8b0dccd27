using System.Globalization;
using System.Text;
using Spider.Rules;
using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// The game in progress as the rules see it, written as plain text so that it survives quitting. Version 1:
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
/// Reading is strict: anything missing, out of range or not adding up to the deck is refused.
/// Version 2 is written only for a game dealt under the classic rule: the same lines and, after the deal's
/// number, <c>rule no-empty-column</c>. A game of the default rule is written as version 1, as before.
/// </summary>
public sealed class SavedGame
{
    public const string Header = "spider-saved-game";
    public const int Version = 1;
    public const int RuleVersion = 2;
    public const string ClassicRuleWord = "no-empty-column";

    public int level = 1;
    public int deal;
    /// <summary>0 deals onto empty columns, 1 the classic rule.</summary>
    public int rule;
    public List<DeckEntry> deck = new();
    public int dealt = 54;
    public int stock = 5;
    public int score = 500;
    public int moves;
    public double seconds;
    public List<string> completed = new();
    public List<(DeckEntry card, bool up)>[] columns = Enumerable.Range(0, 10).Select(_ => new List<(DeckEntry, bool)>()).ToArray();
    public List<JournalRecord> journal = new();
    public int pendingUndos;

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    public static string Card(DeckEntry e) =>
        (e.rank switch { 1 => "A", 11 => "J", 12 => "Q", 13 => "K", var n => n.ToString(Inv) }) + e.suit[0];

    private static string SuitName(char c) => c switch
    {
        'S' => "Spade",
        'H' => "Heart",
        'C' => "Club",
        'D' => "Diamond",
        _ => throw new FormatException($"no suit '{c}'"),
    };

    private static DeckEntry ParseCard(string token)
    {
        if (token.Length < 2) throw new FormatException($"no card '{token}'");
        var rank = token[..^1] switch
        {
            "A" => 1,
            "J" => 11,
            "Q" => 12,
            "K" => 13,
            var n when int.TryParse(n, NumberStyles.None, Inv, out var r) && r is >= 2 and <= 10 => r,
            _ => throw new FormatException($"no card '{token}'"),
        };
        return new DeckEntry(rank, SuitName(token[^1]));
    }

    /// <summary>The text; without <paramref name="withRule"/> a version 1 text whatever the rule (for readers that take the rule apart).</summary>
    public string Write(bool withRule = true)
    {
        var sb = new StringBuilder(2048);
        var classic = withRule && rule == 1;
        sb.Append(Header).Append(' ').Append(classic ? RuleVersion : Version).Append('\n');
        sb.Append("level ").Append(level).Append('\n');
        sb.Append("deal ").Append(deal).Append('\n');
        if (classic) sb.Append("rule ").Append(ClassicRuleWord).Append('\n');
        sb.Append("deck ").AppendJoin(' ', deck.Select(Card)).Append('\n');
        sb.Append("dealt ").Append(dealt).Append('\n');
        sb.Append("stock ").Append(stock).Append('\n');
        sb.Append("score ").Append(score).Append('\n');
        sb.Append("moves ").Append(moves).Append('\n');
        sb.Append("seconds ").Append(seconds.ToString("0.###", Inv)).Append('\n');
        sb.Append("completed").AppendJoin("", completed.Select(s => " " + s[0])).Append('\n');
        for (var c = 0; c < 10; c++)
            sb.Append("column ").Append(c).AppendJoin("", columns[c].Select(x => " " + Card(x.card) + (x.up ? "" : "_"))).Append('\n');
        sb.Append("journal").Append(string.Join(" |", journal.Select(r => " " + WriteRecord(r)))).Append('\n');
        sb.Append("undo ").Append(pendingUndos).Append('\n');
        return sb.ToString();
    }

    private static string WriteRecord(JournalRecord r) => r switch
    {
        MoveRecord m => string.Create(Inv, $"M {m.targetColumn} {m.sourceColumn} {m.cardCount} {B(m.sourceCardTurned)} {B(m.runCompleted)} {m.runSuit[0]} {(m.uncoveredCardClosed is { } c ? B(c) : "-")}"),
        _ => "D",
    };

    private static string B(bool b) => b ? "1" : "0";

    /// <summary>The longest clock a kept game is believed to have run: a day of play.</summary>
    public const double LongestSeconds = 24 * 60 * 60;

    /// <summary>
    /// Reads a kept game and believes it only if the rules could have played it: its deck is its numbered deal's
    /// at its difficulty (or, without a number, a whole deck of the difficulty's suits), and its journal, replayed
    /// through the rules from the opening deal, comes to exactly its table, stock, runs off, score and moves.
    /// A <see cref="FormatException"/> says what is wrong. The clock is not part of play: see <see cref="BelievableSeconds"/>.
    /// </summary>
    public static SavedGame ReadBelieved(string text)
    {
        var s = Read(text);
        var suits = Deals.SuitsOfLevel(s.level);
        if (s.deal != 0 && !Deals.IsValidNumber(s.deal))
            throw new FormatException($"deal number {s.deal} is not one from {Deals.MinNumber} to {Deals.MaxNumber}");
        if (s.deal != 0)
        {
            if (!s.deck.SequenceEqual(Game.DeckOf(s.level, s.deal)))
                throw new FormatException($"its deck is not that of deal {s.deal} with {suits} suit(s)");
        }
        else if (!IsWholeDeck(s.deck, suits)) throw new FormatException($"its deck is not a deck of {suits} suit(s)");
        // The rules read the game as this version writes it, with its clock cut to a day (the caller says so).
        var clock = s.seconds;
        s.seconds = BelievableSeconds(clock) ?? 0;
        var canonical = s.Write(withRule: false);
        s.seconds = clock;
        if (!TableSetup.TryParse(canonical, out var setup, out var error)) throw new FormatException(error!.Message);
        if (!TableModel.TryFromSetup(setup, null, out _, out var refusal)) throw new FormatException(refusal!.Message);
        return s;
    }

    /// <summary>Eight sets of ace to king, of the first one, two or four suits, each as often as the others.</summary>
    private static bool IsWholeDeck(IReadOnlyList<DeckEntry> deck, int suits)
    {
        if (deck.Count != 104) return false;
        var names = new[] { "Spade", "Heart", "Club", "Diamond" }.Take(suits).ToHashSet();
        return deck.All(e => names.Contains(e.suit) && e.rank is >= 1 and <= 13) &&
               deck.GroupBy(e => e).All(g => g.Count() == 8 / suits) && deck.Distinct().Count() == 13 * suits;
    }

    /// <summary>
    /// A kept clock as it may be shown: a day at most, as no game is played longer (a wrong clock is no reason to
    /// lose the table, so it is cut down rather than the game set aside); null for one that is no time at all.
    /// </summary>
    public static double? BelievableSeconds(double seconds) =>
        double.IsFinite(seconds) && seconds >= 0 ? Math.Min(seconds, LongestSeconds) : null;

    /// <summary>Reads a saved game; a <see cref="FormatException"/> says what is wrong with it.</summary>
    public static SavedGame Read(string text)
    {
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        if (lines.Count == 0) throw new FormatException("it is empty");
        var head = lines[0].Split(' ');
        if (head.Length != 2 || head[0] != Header || !int.TryParse(head[1], NumberStyles.None, Inv, out var version))
            throw new FormatException("it is not a saved game");
        if (version != Version && version != RuleVersion) throw new FormatException($"it was written by another version of the game (format {version})");
        var fields = new Dictionary<string, string>();
        var s = new SavedGame();
        foreach (var line in lines.Skip(1))
        {
            var space = line.IndexOf(' ');
            var key = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[(space + 1)..];
            if (key == "column")
            {
                var w = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (w.Length == 0 || !int.TryParse(w[0], NumberStyles.None, Inv, out var c) || c > 9) throw new FormatException($"bad line '{line}'");
                if (fields.ContainsKey("column " + c)) throw new FormatException($"column {c} twice");
                fields["column " + c] = rest;
                s.columns[c] = w.Skip(1).Select(tk => tk.EndsWith('_') ? (ParseCard(tk[..^1]), false) : (ParseCard(tk), true)).ToList();
                continue;
            }
            if (!fields.TryAdd(key, rest)) throw new FormatException($"'{key}' twice");
        }
        int Int(string key, int min, int max)
        {
            if (!fields.TryGetValue(key, out var v) || !int.TryParse(v, NumberStyles.AllowLeadingSign, Inv, out var n) || n < min || n > max)
                throw new FormatException($"no valid '{key}'");
            return n;
        }
        s.level = Int("level", 1, 3);
        var hasRule = fields.TryGetValue("rule", out var ruleWord);
        if (version == Version && hasRule) throw new FormatException("a rule in a version 1 saved game");
        if (version == RuleVersion && ruleWord != ClassicRuleWord) throw new FormatException("no valid 'rule'");
        s.rule = version == RuleVersion ? 1 : 0;
        s.deal = Int("deal", 0, int.MaxValue);
        s.dealt = Int("dealt", 54, 104);
        s.stock = Int("stock", 0, 5);
        s.score = Int("score", int.MinValue / 2, int.MaxValue / 2);
        s.moves = Int("moves", 0, int.MaxValue);
        s.pendingUndos = Int("undo", 0, 100);
        if (!fields.TryGetValue("seconds", out var secs) || !double.TryParse(secs, NumberStyles.Float, Inv, out s.seconds) ||
            !double.IsFinite(s.seconds) || s.seconds < 0)
            throw new FormatException("no valid 'seconds'");
        if (!fields.TryGetValue("deck", out var deck)) throw new FormatException("no deck");
        s.deck = deck.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(ParseCard).ToList();
        if (!fields.TryGetValue("completed", out var done)) throw new FormatException("no 'completed'");
        s.completed = done.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(x => x.Length == 1 ? SuitName(x[0]) : throw new FormatException($"no suit '{x}'")).ToList();
        for (var c = 0; c < 10; c++)
            if (!fields.ContainsKey("column " + c)) throw new FormatException($"no column {c}");
        if (!fields.TryGetValue("journal", out var journal)) throw new FormatException("no journal");
        s.journal = journal.Split('|', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Select(ReadRecord).ToList();
        s.Check();
        return s;
    }

    private static JournalRecord ReadRecord(string text)
    {
        var w = text.Split(' ');
        if (w is ["D"]) return new DealRecord();
        if (w.Length != 8 || w[0] != "M") throw new FormatException($"bad journal record '{text}'");
        int I(int i, int max) => int.TryParse(w[i], NumberStyles.None, Inv, out var n) && n <= max ? n : throw new FormatException($"bad journal record '{text}'");
        bool Bit(int i) => w[i] switch { "0" => false, "1" => true, _ => throw new FormatException($"bad journal record '{text}'") };
        var count = I(3, 13);
        if (count == 0) throw new FormatException($"bad journal record '{text}'");
        bool? closed = w[7] == "-" ? null : Bit(7);
        return new MoveRecord(I(1, 9), I(2, 9), count, Bit(4), Bit(5), SuitName(w[6].Length == 1 ? w[6][0] : '?'), closed);
    }

    /// <summary>The cards add up: every card of the deck in exactly one place, the stock and the pile consistent.</summary>
    private void Check()
    {
        if (deck.Count != 104) throw new FormatException($"the deck has {deck.Count} cards");
        if ((dealt - 54) % 10 != 0 || stock != (104 - dealt) / 10) throw new FormatException("the stock does not add up");
        if (completed.Count > 8) throw new FormatException("more than eight runs completed");
        var expected = deck.GroupBy(e => e).ToDictionary(g => g.Key, g => g.Count());
        var found = new Dictionary<DeckEntry, int>();
        void Add(DeckEntry e) => found[e] = found.GetValueOrDefault(e) + 1;
        foreach (var col in columns)
        {
            var up = false;
            foreach (var (card, faceUp) in col)
            {
                if (up && !faceUp) throw new FormatException("a face-down card lies below a face-up one");
                up |= faceUp;
                Add(card);
            }
        }
        foreach (var suit in completed)
            for (var r = 1; r <= 13; r++) Add(new DeckEntry(r, suit));
        for (var k = dealt; k < 104; k++) Add(deck[k]);
        if (expected.Count != found.Count || expected.Any(kv => found.GetValueOrDefault(kv.Key) != kv.Value))
            throw new FormatException("the cards on the table do not add up to the deck");
    }
}
