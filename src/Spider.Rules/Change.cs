namespace Spider.Rules;

public enum ActionKind { Move, Deal, UndoMove, UndoDeal }

/// <summary>A card turned over where it lies.</summary>
public readonly record struct CardTurn(int Column, int Card, bool FaceUp);

/// <summary>A king-to-ace run taken off a column's foot (or put back there by an undo); cards king first.</summary>
public sealed record RunOff(int Column, Suit Suit, IReadOnlyList<int> Cards, int PileIndex);

/// <summary>
/// What an accepted action changed, all the view needs to animate it. Cards are deck positions. For a move (and an
/// undone move) <see cref="Cards"/> went from <see cref="From"/> to <see cref="To"/>; for a deal (and an undone one)
/// <see cref="Cards"/> holds the card of each column, column 0 first.
/// </summary>
public sealed record Change(
    ActionKind Kind,
    int From,
    int To,
    IReadOnlyList<int> Cards,
    IReadOnlyList<CardTurn> Turned,
    IReadOnlyList<RunOff> RunsOff,
    IReadOnlyList<RunOff> RunsBack,
    int ScoreBefore,
    int Score,
    int MovesBefore,
    int Moves,
    bool Won,
    JournalEntry Entry);

public enum RefusalKind
{
    NoSuchColumn,
    SameColumn,
    EmptyColumn,
    NoCards,
    NotARun,
    DoesNotFit,
    StockEmpty,
    EmptyColumnBeforeDeal,
    GameWon,
    NothingToUndo,
    DealCannotBeUndone,
}

/// <summary>Why an action was refused; the model is left as it was.</summary>
public sealed record Refusal(RefusalKind Kind, string Reason)
{
    public override string ToString() => Reason;
}

/// <summary>An action's result: the change it made, or why it was refused.</summary>
public readonly record struct Outcome(Change? Change, Refusal? Refusal)
{
    public bool Accepted => Change != null;

    public static implicit operator Outcome(Change c) => new(c, null);

    public static implicit operator Outcome(Refusal r) => new(null, r);
}

public enum HintAdvice { None, AskForMoreCards, NoMoreMoves }

/// <summary>The moves a hint shows, in the order it shows them, or the advice when there is none.</summary>
public sealed record Hints(IReadOnlyList<Move> Moves, HintAdvice Advice)
{
    public string? Message => Advice switch
    {
        HintAdvice.AskForMoreCards => "Ask For More Cards",
        HintAdvice.NoMoreMoves => "No More Moves",
        _ => null,
    };
}
