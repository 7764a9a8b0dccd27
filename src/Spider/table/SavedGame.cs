using Spider.Rules;
using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// The game in progress as the table holds it, in the table's own words (suit names, journal records), ready to
/// be laid out or kept. Its text is read and written by the rules' <see cref="TableSetup"/>; this is a mapping
/// onto it. Reading is strict: anything missing, out of range or not adding up to the deck is refused.
/// </summary>
public sealed class SavedGame
{
    public int level = 1;
    public int deal;
    /// <summary>0 deals onto empty columns, 1 the classic rule.</summary>
    public int rule;
    public List<DeckEntry> deck = new();
    /// <summary>
    /// An opening deal lays out 54 cards, which leaves 50 in the deck: five deals of ten, the
    /// default of stock. Check holds the two fields to that relation.
    /// </summary>
    public int dealt = 54;
    public int stock = 5;
    public int score = 500;
    public int moves;
    public double seconds;
    public List<string> completed = new();
    /// <summary>
    /// Ten separate lists, indexed by column; within a list the top card comes first and the foot
    /// card last.
    /// </summary>
    public List<(DeckEntry card, bool up)>[] columns = Enumerable.Range(0, 10).Select(_ => new List<(DeckEntry, bool)>()).ToArray();
    public List<JournalRecord> journal = new();
    public int pendingUndos;

    /// <summary>A card as the text writes it: "AS", "10H", "KD"...</summary>
    public static string Card(DeckEntry e) => Game.CardOf(e).ToString();

    /// <summary>The text of the game, as the rules write it.</summary>
    public string Write() => ToSetup().Write();

    /// <summary>The game in the rules' words. A card or run of a suit the rules do not know is refused with an <see cref="ArgumentException"/>.</summary>
    public TableSetup ToSetup()
    {
        var s = new TableSetup
        {
            Level = level,
            Deal = deal,
            NoDealWithEmptyColumn = rule == 1,
            Deck = deck.Select(Game.CardOf).ToList(),
            Dealt = dealt,
            Stock = stock,
            Score = score,
            Moves = moves,
            Seconds = seconds,
            Completed = completed.Select(SuitOf).ToList(),
            Journal = journal.Select(Game.EntryOf).ToList(),
            PendingUndos = pendingUndos,
        };
        for (var c = 0; c < s.Columns.Length; c++)
            s.Columns[c] = columns[c].Select(x => (Game.CardOf(x.card), x.up)).ToList();
        return s;
    }

    /// <summary>The game a setup gives, in the table's words.</summary>
    public static SavedGame Of(TableSetup s)
    {
        var g = new SavedGame
        {
            level = s.Level,
            deal = s.Deal,
            rule = s.NoDealWithEmptyColumn ? 1 : 0,
            deck = s.Deck.Select(Game.EntryOf).ToList(),
            dealt = s.Dealt,
            stock = s.Stock,
            score = s.Score,
            moves = s.Moves,
            seconds = s.Seconds,
            completed = s.Completed.Select(Spider.Rules.Card.NameOf).ToList(),
            journal = s.Journal.Select(RecordOf).ToList(),
            pendingUndos = s.PendingUndos,
        };
        for (var c = 0; c < g.columns.Length; c++)
            g.columns[c] = s.Columns[c].Select(x => (Game.EntryOf(x.Card), x.Up)).ToList();
        return g;
    }

    private static Suit SuitOf(string name) =>
        Spider.Rules.Card.TrySuitNamed(name, out var s) ? s : throw new ArgumentException($"no suit '{name}'");

    private static JournalRecord RecordOf(JournalEntry e) => e is MoveEntry m
        ? new MoveRecord(m.Target, m.Source, m.Count, m.SourceCardTurned, m.RunCompleted, Spider.Rules.Card.NameOf(m.RunSuit), m.UncoveredCardClosed)
        : new DealRecord();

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
        var setup = ReadSetup(text);
        var s = Of(setup);
        var suits = Deals.SuitsOfLevel(s.level);
        if (s.deal != 0 && !Deals.IsValidNumber(s.deal))
            throw new FormatException($"deal number {s.deal} is not one from {Deals.MinNumber} to {Deals.MaxNumber}");
        if (s.deal != 0)
        {
            if (!s.deck.SequenceEqual(Game.DeckOf(s.level, s.deal)))
                throw new FormatException($"its deck is not that of deal {s.deal} with {suits} suit(s)");
        }
        else if (!IsWholeDeck(s.deck, suits)) throw new FormatException($"its deck is not a deck of {suits} suit(s)");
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
    public static SavedGame Read(string text) => Of(ReadSetup(text));

    /// <summary>The text read by the rules, its cards counted.</summary>
    private static TableSetup ReadSetup(string text)
    {
        if (!TableSetup.TryParse(text, out var setup, out var error)) throw new FormatException(error!.Message);
        if (TableModel.CheckCards(setup) is { } wrong) throw new FormatException(wrong.Message);
        return setup;
    }
}
