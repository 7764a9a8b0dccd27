namespace Spider.Table;

/// <summary>
/// One entry of the undo journal. Its first field tells the kind: 999 for a deal, otherwise the index of
/// the column that received a moved run. Records hold values only, never cards or columns.
/// </summary>
public abstract record JournalRecord
{
    public const int DealMarker = 999;

    /// <summary>The first field of the record.</summary>
    public abstract int First { get; }

    /// <summary>The record's fields in their fixed order.</summary>
    public abstract IReadOnlyList<object> Fields { get; }
}

/// <summary>A deal from the stock: one card to each of the ten columns from the next ten deck positions.</summary>
public sealed record DealRecord : JournalRecord
{
    public int marker => DealMarker;
    public override int First => DealMarker;
    public override IReadOnlyList<object> Fields => new object[] { marker };
}

/// <summary>
/// A run moved between columns. <see cref="uncoveredCardClosed"/> is absent (null) when the move completed a
/// run and left the target column empty, giving a six-field record; readers take an absent value as false.
/// </summary>
public sealed record MoveRecord(int targetColumn, int sourceColumn, int cardCount, bool sourceCardTurned,
    bool runCompleted, string runSuit, bool? uncoveredCardClosed) : JournalRecord
{
    public override int First => targetColumn;

    public bool UncoveredCardClosed => uncoveredCardClosed ?? false;

    public override IReadOnlyList<object> Fields => uncoveredCardClosed is { } closed
        ? new object[] { targetColumn, sourceColumn, cardCount, sourceCardTurned, runCompleted, runSuit, closed }
        : new object[] { targetColumn, sourceColumn, cardCount, sourceCardTurned, runCompleted, runSuit };
}
