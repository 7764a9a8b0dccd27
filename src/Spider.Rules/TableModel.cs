namespace Spider.Rules;

/// <summary>
/// The table under the rules of play: ten columns of cards (face-down ones above the face-up ones), the stock in
/// dealing order, the runs taken off, the score, the moves and the undo journal. Cards are named by their deck
/// position, so every card keeps its identity through moves, runs taken off and undos. Every action is checked:
/// an accepted one returns what changed, a refused one why, and leaves the table untouched.
///
/// Rules: a run is a card with the cards below it to the foot, face up, each one rank below the one above and of
/// its suit. A run may be dropped on another column that is empty or whose foot is face up and one rank above the
/// run's top card. A deal puts one stock card face up on every column, five times a game. A king-to-ace run of one
/// suit at a column's foot is taken off at once (on the receiving column after a move, on every column after a
/// deal) and earns 100; every move costs 1. A face-down card left at a foot turns face up. Eight runs off win.
/// </summary>
public sealed partial class TableModel
{
    public const int Columns = 10;
    public const int DeckSize = 104;
    public const int OpeningCount = 54;
    public const int DealCount = 5;
    public const int RunCount = 8;
    public const int StartScore = 500;
    public const int MoveCost = 1;
    public const int RunAward = 100;

    private readonly Card[] _deck;
    private readonly List<int>[] _cols = new List<int>[Columns];
    private readonly int[] _down = new int[Columns];
    private readonly List<RunOff> _runs = new();
    private readonly List<JournalEntry> _journal = new();
    private int _dealt;

    public RuleOptions Options { get; set; }

    public int Score { get; private set; }

    public int Moves { get; private set; }

    /// <summary>Sets the score and moves of a table laid by hand, or of a won game whose figures are shown afresh.</summary>
    public void SetTally(int score, int moves)
    {
        Score = score;
        Moves = Math.Max(0, moves);
    }

    private TableModel(IReadOnlyList<Card> deck, RuleOptions? options)
    {
        _deck = deck.ToArray();
        foreach (var c in _deck)
            if (c.Rank is < 1 or > 13 || (uint)c.Suit > 3) throw new ArgumentException($"the deck holds an unknown card {c}", nameof(deck));
        for (var c = 0; c < Columns; c++) _cols[c] = new List<int>(32);
        Options = options ?? RuleOptions.Default;
    }

    /// <summary>The table right after the opening deal of a deck in dealing order: card k lies in column k % 10, each foot face up.</summary>
    public static TableModel Deal(IReadOnlyList<Card> deck, RuleOptions? options = null)
    {
        if (deck.Count != DeckSize) throw new ArgumentException($"a deck has {DeckSize} cards, not {deck.Count}", nameof(deck));
        var m = new TableModel(deck, options);
        for (var k = 0; k < OpeningCount; k++) m._cols[k % Columns].Add(k);
        for (var c = 0; c < Columns; c++) m._down[c] = m._cols[c].Count - 1;
        m._dealt = OpeningCount;
        m.Score = StartScore;
        return m;
    }

    /// <summary>
    /// Any table, for fixtures and positions to study: each column from top to foot with its faces (face-down cards
    /// above face-up ones), the stock in dealing order (whole deals, column 0 first) and the suits of the runs off.
    /// Its cards are numbered column by column, then the runs off, then the stock. A journal given is taken on trust.
    /// </summary>
    public static TableModel Arrange(IReadOnlyList<IReadOnlyList<(Card Card, bool Up)>> columns, IReadOnlyList<Card> stock,
        IReadOnlyList<Suit>? runsOff = null, RuleOptions? options = null, IReadOnlyList<JournalEntry>? journal = null,
        int score = StartScore, int moves = 0)
    {
        if (columns.Count != Columns) throw new ArgumentException($"a table has {Columns} columns", nameof(columns));
        if (stock.Count % Columns != 0 || stock.Count > DealCount * Columns)
            throw new ArgumentException("the stock holds whole deals of ten cards, at most five", nameof(stock));
        runsOff ??= Array.Empty<Suit>();
        if (runsOff.Count > RunCount) throw new ArgumentOutOfRangeException(nameof(runsOff));
        var deck = new List<Card>();
        var down = new int[Columns];
        for (var c = 0; c < Columns; c++)
            for (var i = 0; i < columns[c].Count; i++)
            {
                if (!columns[c][i].Up)
                {
                    if (down[c] != i) throw new ArgumentException($"column {c} has a face-down card below a face-up one", nameof(columns));
                    down[c]++;
                }
                deck.Add(columns[c][i].Card);
            }
        foreach (var suit in runsOff)
            for (var r = 13; r >= 1; r--) deck.Add(new Card(r, suit));
        var dealt = deck.Count;
        deck.AddRange(stock);
        var m = new TableModel(deck, options) { _dealt = dealt, Score = score, Moves = moves };
        if (journal != null) m._journal.AddRange(journal);
        var k = 0;
        for (var c = 0; c < Columns; c++)
        {
            for (var i = 0; i < columns[c].Count; i++) m._cols[c].Add(k++);
            m._down[c] = down[c];
        }
        foreach (var suit in runsOff)
        {
            m._runs.Add(new RunOff(-1, suit, Enumerable.Range(k, 13).ToArray(), m._runs.Count));
            k += 13;
        }
        return m;
    }

    // ---- what the table holds ----------------------------------------------------------------------

    public IReadOnlyList<Card> Deck => _deck;

    public Card Face(int card) => _deck[card];

    public IReadOnlyList<int> Column(int column) => _cols[column];

    public int Count(int column) => _cols[column].Count;

    /// <summary>The deck position of the card at <paramref name="index"/> of a column (0 at the top).</summary>
    public int CardAt(int column, int index) => _cols[column][index];

    public int FaceDown(int column) => _down[column];

    public bool IsFaceUp(int column, int index) => index >= _down[column];

    /// <summary>Deck position of the next stock card (54 before the first deal, 104 with the stock empty).</summary>
    public int NextStockCard => _dealt;

    public int DealsLeft => (_deck.Length - _dealt) / Columns;

    /// <summary>The runs taken off, oldest first (the pile's order).</summary>
    public IReadOnlyList<RunOff> Completed => _runs;

    public IReadOnlyList<JournalEntry> Journal => _journal;

    public bool IsWon => _runs.Count == RunCount;

    public bool CanUndo => WhyNotUndo() == null;

    public bool CanDeal => WhyNotDeal() == null;

    // ---- runs --------------------------------------------------------------------------------------

    private bool Follows(int upper, int lower)
    {
        Card a = _deck[upper], b = _deck[lower];
        return a.Suit == b.Suit && a.Rank == b.Rank + 1;
    }

    /// <summary>Length of the movable run at the foot of a column (0 when it is empty).</summary>
    public int RunLength(int column)
    {
        var col = _cols[column];
        var n = col.Count;
        if (n == 0 || _down[column] >= n) return 0;
        var i = n - 1;
        while (i > _down[column] && Follows(col[i - 1], col[i])) i--;
        return n - i;
    }

    /// <summary>Index of the top card of the column's movable run, -1 when it has none.</summary>
    public int RunStart(int column)
    {
        var len = RunLength(column);
        return len == 0 ? -1 : _cols[column].Count - len;
    }

    /// <summary>Whether the cards from <paramref name="index"/> to the foot may be picked up.</summary>
    public bool CanLift(int column, int index) =>
        (uint)column < Columns && index >= 0 && index < _cols[column].Count && _cols[column].Count - index <= RunLength(column);

    // ---- moves -------------------------------------------------------------------------------------

    /// <summary>Why a move is refused, or null when it is legal.</summary>
    public Refusal? WhyNot(Move move)
    {
        if (IsWon) return new Refusal(RefusalKind.GameWon, "the game is already won");
        if ((uint)move.From >= Columns || (uint)move.To >= Columns) return new Refusal(RefusalKind.NoSuchColumn, "there is no such column");
        if (move.From == move.To) return new Refusal(RefusalKind.SameColumn, "a run cannot be dropped on its own column");
        if (_cols[move.From].Count == 0) return new Refusal(RefusalKind.EmptyColumn, $"column {move.From} is empty");
        if (move.Count < 1) return new Refusal(RefusalKind.NoCards, "a move takes at least one card");
        var run = RunLength(move.From);
        if (move.Count > run)
            return new Refusal(RefusalKind.NotARun, $"the {move.Count} cards at the foot of column {move.From} are not a movable run (it has {run})");
        var to = _cols[move.To];
        if (to.Count == 0) return null;
        var top = _deck[_cols[move.From][^move.Count]];
        var foot = _deck[to[^1]];
        return _down[move.To] < to.Count && foot.Rank == top.Rank + 1 ? null : new Refusal(RefusalKind.DoesNotFit, $"{top} cannot go on {foot}");
    }

    public bool IsLegal(Move move) => WhyNot(move) == null;

    public Outcome TryMove(Move move)
    {
        if (WhyNot(move) is { } no) return no;
        int scoreBefore = Score, movesBefore = Moves;
        var source = _cols[move.From];
        var target = _cols[move.To];
        var first = source.Count - move.Count;
        var cards = source.GetRange(first, move.Count);
        var runSuit = _deck[cards[0]].Suit;
        source.RemoveRange(first, move.Count);
        target.AddRange(cards);
        var turned = new List<CardTurn>(2);
        var sourceTurned = TurnFoot(move.From, turned);
        Score -= MoveCost;
        Moves++;
        var runs = new List<RunOff>(1);
        bool? closed = false;
        var completed = TakeOff(move.To, runs, turned, out var uncoveredClosed);
        if (completed) closed = uncoveredClosed;
        var entry = new MoveEntry(move.To, move.From, move.Count, sourceTurned, completed, runSuit, closed);
        _journal.Add(entry);
        return new Change(ActionKind.Move, move.From, move.To, cards, turned, runs, Array.Empty<RunOff>(), scoreBefore, Score,
            movesBefore, Moves, IsWon, entry);
    }

    /// <summary>Turns a face-down foot face up; true when it did.</summary>
    private bool TurnFoot(int column, List<CardTurn> turned)
    {
        var n = _cols[column].Count;
        if (n == 0 || _down[column] < n) return false;
        _down[column] = n - 1;
        turned.Add(new CardTurn(column, _cols[column][^1], true));
        return true;
    }

    /// <summary>Takes a king-to-ace run of one suit off the column's foot, if there is one.</summary>
    private bool TakeOff(int column, List<RunOff> runs, List<CardTurn> turned, out bool? uncoveredClosed)
    {
        uncoveredClosed = null;
        var col = _cols[column];
        var n = col.Count;
        if (n < 13 || n - 13 < _down[column] || _deck[col[^1]].Rank != 1) return false;
        for (var j = 1; j < 13; j++)
            if (!Follows(col[n - 1 - j], col[n - j])) return false;
        var run = col.GetRange(n - 13, 13);
        col.RemoveRange(n - 13, 13);
        var off = new RunOff(column, _deck[run[0]].Suit, run, _runs.Count);
        _runs.Add(off);
        runs.Add(off);
        Score += RunAward;
        if (col.Count > 0)
        {
            uncoveredClosed = _down[column] >= col.Count;
            TurnFoot(column, turned);
        }
        return true;
    }

    // ---- the stock ---------------------------------------------------------------------------------

    public Refusal? WhyNotDeal()
    {
        if (IsWon) return new Refusal(RefusalKind.GameWon, "the game is already won");
        if (_dealt + Columns > _deck.Length) return new Refusal(RefusalKind.StockEmpty, "the stock is empty");
        if (Options.NoDealWithEmptyColumn)
            for (var c = 0; c < Columns; c++)
                if (_cols[c].Count == 0) return new Refusal(RefusalKind.EmptyColumnBeforeDeal, "every column must hold a card before a deal");
        return null;
    }

    public Outcome TryDeal() => WhyNotDeal() is { } no ? no : DealUnchecked();

    private Change DealUnchecked()
    {
        var cards = new int[Columns];
        for (var c = 0; c < Columns; c++)
        {
            cards[c] = _dealt + c;
            _cols[c].Add(_dealt + c);
        }
        _dealt += Columns;
        var turned = new List<CardTurn>();
        var runs = new List<RunOff>();
        var scoreBefore = Score;
        for (var c = 0; c < Columns; c++) TakeOff(c, runs, turned, out _);
        var entry = new DealEntry(runs.Count);
        _journal.Add(entry);
        return new Change(ActionKind.Deal, -1, -1, cards, turned, runs, Array.Empty<RunOff>(), scoreBefore, Score, Moves, Moves,
            IsWon, entry);
    }

    // ---- undo --------------------------------------------------------------------------------------

    public Refusal? WhyNotUndo()
    {
        if (IsWon) return new Refusal(RefusalKind.GameWon, "the game is already won");
        if (_journal.Count == 0) return new Refusal(RefusalKind.NothingToUndo, "there is nothing to undo");
        if (_journal[^1] is DealEntry { RunsTaken: > 0 }) return new Refusal(RefusalKind.DealCannotBeUndone, "This deal cannot be undone");
        return null;
    }

    /// <summary>Takes back the newest journal entry, exactly: its cards, faces, runs, score and moves.</summary>
    public Outcome Undo()
    {
        if (WhyNotUndo() is { } no) return no;
        var entry = _journal[^1];
        _journal.RemoveAt(_journal.Count - 1);
        int scoreBefore = Score, movesBefore = Moves;
        var turned = new List<CardTurn>(2);
        if (entry is DealEntry)
        {
            var cards = new int[Columns];
            for (var c = 0; c < Columns; c++)
            {
                cards[c] = _cols[c][^1];
                _cols[c].RemoveAt(_cols[c].Count - 1);
            }
            _dealt -= Columns;
            return new Change(ActionKind.UndoDeal, -1, -1, cards, turned, Array.Empty<RunOff>(), Array.Empty<RunOff>(), scoreBefore,
                Score, movesBefore, Moves, false, entry);
        }
        var m = (MoveEntry)entry;
        var back = new List<RunOff>(1);
        var target = _cols[m.Target];
        if (m.RunCompleted)
        {
            if (m.UncoveredCardClosed == true && target.Count > 0)
            {
                _down[m.Target] = target.Count;
                turned.Add(new CardTurn(m.Target, target[^1], false));
            }
            var run = _runs[^1];
            _runs.RemoveAt(_runs.Count - 1);
            target.AddRange(run.Cards);
            back.Add(run);
            Score -= RunAward;
        }
        var source = _cols[m.Source];
        if (m.SourceCardTurned && source.Count > 0)
        {
            _down[m.Source] = source.Count;
            turned.Add(new CardTurn(m.Source, source[^1], false));
        }
        var first = target.Count - m.Count;
        var moved = target.GetRange(first, m.Count);
        target.RemoveRange(first, m.Count);
        source.AddRange(moved);
        Score += MoveCost;
        Moves = Math.Max(0, Moves - 1);
        return new Change(ActionKind.UndoMove, m.Target, m.Source, moved, turned, Array.Empty<RunOff>(), back, scoreBefore, Score,
            movesBefore, Moves, false, entry);
    }
}
