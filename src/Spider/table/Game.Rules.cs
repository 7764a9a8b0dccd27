using Spider.Platform;
using Spider.Rules;

namespace Spider.Table;

/// <summary>The rules' model of the game on the table, told of every action the table accepts.</summary>
public sealed partial class Game
{
    /// <summary>Null before the first deal, and for a kept game the rules could not rebuild.</summary>
    internal TableModel? rules;

    // Before the first deal there is no game to count: the labels keep these.
    private int _scoreWithoutGame, _movesWithoutGame;

    /// <summary>The score of the game on the table, the rules' own.</summary>
    public int currentScore
    {
        get => rules?.Score ?? _scoreWithoutGame;
        set
        {
            if (rules != null) rules.SetTally(value, rules.Moves);
            else _scoreWithoutGame = value;
        }
    }

    /// <summary>Deals left in the stock, the rules' own (a whole stock before the first deal).</summary>
    public int deal_limit_num => rules?.DealsLeft ?? TableModel.DealCount;

    /// <summary>The moves of the game on the table, the rules' own.</summary>
    public int currentMoves
    {
        get => rules?.Moves ?? _movesWithoutGame;
        set
        {
            if (rules != null) rules.SetTally(rules.Score, value);
            else _movesWithoutGame = value;
        }
    }

    internal static Card CardOf(DeckEntry e) =>
        new(e.rank, Card.TrySuitNamed(e.suit, out var s) ? s : throw new ArgumentException($"no suit '{e.suit}'"));

    internal static DeckEntry EntryOf(Card c) => new(c.Rank, c.SuitName);

    private void RulesDealt() => rules = dealt.rc_array_104 is { Count: TableModel.DeckSize } deck
        ? TableModel.Deal(deck.Select(CardOf).ToArray(), dealt.Options)
        : null;

    /// <summary>The model of a kept game, rebuilt from its journal; null when the journal does not lead to it.</summary>
    private void RulesRestored(SavedGame s)
    {
        rules = null;
        var setup = s.ToSetup();
        if (TableModel.TryFromSetup(setup, dealt.Options, out var model, out var refusal))
        {
            rules = model;
            return;
        }
        // A table laid by hand (tests, older versions): the rules take it as it is.
        Log.Info($"The rules take the kept game as it is: {refusal!.Message}.");
        rules = TableModel.Arrange(setup.Columns.Select(c => (IReadOnlyList<(Card, bool)>)c).ToList(),
            setup.Deck.Skip(setup.Dealt).ToList(), setup.Completed, dealt.Options, setup.Journal, setup.Score, setup.Moves);
    }

    /// <summary>Whether the cards from <paramref name="index"/> to the foot of a column may be picked up.</summary>
    internal bool CanLiftAt(int column, int index) => rules?.CanLift(column, index) ?? false;

    /// <summary>Whether column <paramref name="to"/> takes the last <paramref name="count"/> cards of <paramref name="from"/>.</summary>
    internal bool TakesRun(int from, int to, int count) => rules?.IsLegal(new Move(from, to, count)) ?? false;

    /// <summary>The journal record the table keeps for an entry of the rules' journal.</summary>
    internal static JournalRecord RecordOf(JournalEntry e) => e is MoveEntry m
        ? new MoveRecord(m.Target, m.Source, m.Count, m.SourceCardTurned, m.RunCompleted, Card.NameOf(m.RunSuit), m.UncoveredCardClosed)
        : new DealRecord();

    internal static JournalEntry EntryOf(JournalRecord r) => r is MoveRecord m
        ? new MoveEntry(m.targetColumn, m.sourceColumn, m.cardCount, m.sourceCardTurned, m.runCompleted,
            Card.TrySuitNamed(m.runSuit, out var s) ? s : Suit.Spade, m.uncoveredCardClosed)
        : new DealEntry();
}
