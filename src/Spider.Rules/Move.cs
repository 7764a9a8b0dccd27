namespace Spider.Rules;

/// <summary>The run of the last <see cref="Count"/> cards of column <see cref="From"/> dropped on column <see cref="To"/>.</summary>
public readonly record struct Move(int From, int To, int Count)
{
    public override string ToString() => $"{Count} from {From} to {To}";
}

/// <summary>One entry of the undo journal: values only, never cards of the scene.</summary>
public abstract record JournalEntry;

/// <summary>A deal from the stock. <see cref="RunsTaken"/> counts the runs it completed; such a deal cannot be taken back.</summary>
public sealed record DealEntry(int RunsTaken = 0) : JournalEntry;

/// <summary>
/// A run moved. <see cref="UncoveredCardClosed"/> is null when the move completed a run and left the target
/// column empty; it tells whether the card the run uncovered there was face down.
/// </summary>
public sealed record MoveEntry(int Target, int Source, int Count, bool SourceCardTurned, bool RunCompleted, Suit RunSuit,
    bool? UncoveredCardClosed) : JournalEntry;

/// <summary>Rules a player can choose.</summary>
public sealed record RuleOptions(bool NoDealWithEmptyColumn = false)
{
    public static readonly RuleOptions Default = new();
}
