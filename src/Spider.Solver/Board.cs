using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Spider.Solver;

/// <summary>
/// One step of play: a run of <see cref="Count"/> cards from the foot of column <see cref="From"/> dropped on
/// column <see cref="To"/>, or a deal from the stock (<see cref="IsDeal"/>).
/// </summary>
public readonly record struct Step(int From, int To, int Count)
{
    public static readonly Step Deal = new(-1, -1, 0);

    public bool IsDeal => this == Deal;

    public static Step Move(int from, int to, int count) => new(from, to, count);

    public override string ToString() => IsDeal ? "deal" : $"{Count} from {From} to {To}";
}

/// <summary>
/// The table under the rules of play, knowing every card: ten columns whose face-down cards lie above the face-up
/// ones, the stock still to deal, and the runs already taken off. Every change is checked: an illegal step is
/// refused with its reason and leaves the table as it was.
///
/// Rules: a run (cards from a start to the foot, each one rank below the one above and of its suit, face up) may be
/// dropped on another column that is empty or whose foot is one rank above the run's top card, any suit. A deal
/// puts one stock card face up on the foot of every column, empty ones included, five times a game. A king-to-ace
/// run of one suit at a column's foot is taken off at once: on the receiving column after a move, on every column
/// after a deal. A face-down card left at a foot turns face up. Eight runs off win. Under
/// <see cref="DealRule.NoEmptyColumn"/> the stock is not dealt while a column is empty.
/// </summary>
public sealed class Board
{
    public const int Columns = 10;
    public const int Deals = 5;
    public const int Runs = 8;
    internal const int Stride = Spider.Solver.Deals.CardCount;

    // Card byte: suit * 16 + rank, suit 0..3 (S, H, C, D), rank 1..13.
    internal readonly byte[] Cards = new byte[Columns * Stride];
    internal readonly int[] Len = new int[Columns];
    internal readonly int[] Down = new int[Columns];
    internal byte[] Stock = [];
    internal int Dealt;
    internal int Off;
    internal DealRule DealRule;

    internal static byte Encode(DealCard c) => (byte)(Array.IndexOf(Spider.Solver.Deals.SuitLetters, c.Suit) * 16 + c.Rank);

    internal static DealCard Decode(byte b) => new(b & 15, Spider.Solver.Deals.SuitLetters[b >> 4]);

    internal static int Rank(byte b) => b & 15;

    internal static int Suit(byte b) => b >> 4;

    private Board() { }

    /// <summary>The table right after the opening deal of a numbered deal.</summary>
    public static Board FromDeal(int suits, int number, DealRule rule = DealRule.AnyTime) =>
        FromDeck(Spider.Solver.Deals.Deck(suits, number), rule);

    /// <summary>The table right after the opening deal of a deck in dealing order (104 cards).</summary>
    public static Board FromDeck(IReadOnlyList<DealCard> deck, DealRule rule = DealRule.AnyTime)
    {
        if (deck.Count != Spider.Solver.Deals.CardCount)
            throw new ArgumentException($"a deck has {Spider.Solver.Deals.CardCount} cards, not {deck.Count}", nameof(deck));
        var b = new Board { DealRule = rule };
        for (var k = 0; k < Spider.Solver.Deals.OpeningCount; k++)
        {
            var c = k % Columns;
            b.Cards[c * Stride + b.Len[c]++] = Encode(deck[k]);
        }
        for (var c = 0; c < Columns; c++) b.Down[c] = b.Len[c] - 1;
        b.Stock = new byte[Spider.Solver.Deals.CardCount - Spider.Solver.Deals.OpeningCount];
        for (var k = 0; k < b.Stock.Length; k++) b.Stock[k] = Encode(deck[Spider.Solver.Deals.OpeningCount + k]);
        return b;
    }

    /// <summary>
    /// Any table: each column from top to foot with the face of each card, the stock in dealing order (a multiple
    /// of ten cards, column 0 first) and the runs already taken off. Face-down cards must lie above face-up ones.
    /// </summary>
    public static Board FromColumns(IReadOnlyList<IReadOnlyList<(DealCard Card, bool Up)>> columns, IReadOnlyList<DealCard> stock, int runsOff,
        DealRule rule = DealRule.AnyTime)
    {
        if (columns.Count != Columns) throw new ArgumentException($"a table has {Columns} columns", nameof(columns));
        if (stock.Count % Columns != 0 || stock.Count > Deals * Columns)
            throw new ArgumentException("the stock holds whole deals of ten cards, at most five", nameof(stock));
        if (runsOff is < 0 or > Runs) throw new ArgumentOutOfRangeException(nameof(runsOff));
        var b = new Board { DealRule = rule };
        for (var c = 0; c < Columns; c++)
        {
            var col = columns[c];
            if (col.Count > Stride) throw new ArgumentException($"column {c} holds too many cards", nameof(columns));
            var down = 0;
            for (var i = 0; i < col.Count; i++)
            {
                if (col[i].Card.Rank is < 1 or > 13 || Array.IndexOf(Spider.Solver.Deals.SuitLetters, col[i].Card.Suit) < 0)
                    throw new ArgumentException($"column {c} holds an unknown card {col[i].Card}", nameof(columns));
                if (!col[i].Up)
                {
                    if (down != i) throw new ArgumentException($"column {c} has a face-down card below a face-up one", nameof(columns));
                    down++;
                }
                b.Cards[c * Stride + i] = Encode(col[i].Card);
            }
            b.Len[c] = col.Count;
            b.Down[c] = down;
        }
        // The stock keeps its full length so a deal's cards stay at their place in the deck.
        b.Dealt = Deals - stock.Count / Columns;
        b.Stock = new byte[Deals * Columns];
        for (var k = 0; k < stock.Count; k++)
        {
            if (stock[k].Rank is < 1 or > 13 || Array.IndexOf(Spider.Solver.Deals.SuitLetters, stock[k].Suit) < 0)
                throw new ArgumentException($"the stock holds an unknown card {stock[k]}", nameof(stock));
            b.Stock[b.Dealt * Columns + k] = Encode(stock[k]);
        }
        b.Off = runsOff;
        return b;
    }

    public Board Clone()
    {
        var b = new Board();
        b.CopyFrom(this);
        return b;
    }

    /// <summary>The same table under another deal rule.</summary>
    public Board WithRule(DealRule rule)
    {
        var b = Clone();
        b.DealRule = rule;
        return b;
    }

    internal void CopyFrom(Board o)
    {
        for (var c = 0; c < Columns; c++)
        {
            CopyColumn(o.Cards, c * Stride, Cards, c * Stride, o.Len[c]);
            Len[c] = o.Len[c];
            Down[c] = o.Down[c];
        }
        Stock = o.Stock;
        Dealt = o.Dealt;
        Off = o.Off;
        DealRule = o.DealRule;
    }

    /// <summary>Puts two columns and the runs off back as they are on another table (undoing a move).</summary>
    internal void RestoreColumns(Board o, int a, int b)
    {
        CopyColumn(o.Cards, a * Stride, Cards, a * Stride, o.Len[a]);
        Len[a] = o.Len[a];
        Down[a] = o.Down[a];
        CopyColumn(o.Cards, b * Stride, Cards, b * Stride, o.Len[b]);
        Len[b] = o.Len[b];
        Down[b] = o.Down[b];
        Off = o.Off;
    }

    /// <summary>
    /// Copies a column's cards. A short column goes as one 32-byte block, which is much quicker than a call for a
    /// few bytes; the bytes past the column's foot it also writes are never read, so the block must start where
    /// nothing after it matters (a column's own place on a table, or the end of what was written so far).
    /// </summary>
    internal static void CopyColumn(ReadOnlySpan<byte> src, int from, Span<byte> dst, int to, int count)
    {
        if (count <= 32 && from + 32 <= src.Length && to + 32 <= dst.Length)
            MemoryMarshal.Write(dst.Slice(to, 32), MemoryMarshal.Read<Vector256<byte>>(src.Slice(from, 32)));
        else src.Slice(from, count).CopyTo(dst[to..]);
    }

    internal static void CopyColumn(byte[] src, int from, byte[] dst, int to, int count)
    {
        if (count <= 32 && from + 32 <= src.Length && to + 32 <= dst.Length)
            MemoryMarshal.Write(dst.AsSpan(to, 32), MemoryMarshal.Read<Vector256<byte>>(src.AsSpan(from, 32)));
        else src.AsSpan(from, count).CopyTo(dst.AsSpan(to));
    }

    public int Count(int column) => Len[column];

    public int FaceDown(int column) => Down[column];

    public DealCard CardAt(int column, int index) =>
        (uint)index < (uint)Len[column] ? Decode(Cards[column * Stride + index]) : throw new ArgumentOutOfRangeException(nameof(index));

    public bool IsFaceUp(int column, int index) => index >= Down[column];

    public int DealsLeft => Deals - Dealt;

    public int RunsOff => Off;

    public bool IsWon => Off == Runs;

    /// <summary>When the stock may be dealt on this table.</summary>
    public DealRule Rule => DealRule;

    /// <summary>Whether a deal is legal now (stock left and, under the classic rule, no empty column).</summary>
    public bool CanDeal => WhyNot(Step.Deal) == null;

    /// <summary>The stock cards still to deal, in dealing order.</summary>
    public IReadOnlyList<DealCard> StockLeft => Stock.Skip(Dealt * Columns).Select(Decode).ToArray();

    /// <summary>Length of the movable run at the foot of a column (0 when it is empty).</summary>
    public int RunLength(int column)
    {
        var n = Len[column];
        if (n == 0 || Down[column] >= n) return 0;
        var b = column * Stride;
        var i = n - 1;
        while (i > Down[column] && Cards[b + i - 1] == Cards[b + i] + 1) i--;
        return n - i;
    }

    /// <summary>Why a move is illegal, or null when it is legal.</summary>
    public string? WhyNot(Step step)
    {
        if (step.IsDeal) return WhyNotDeal();
        if ((uint)step.From >= Columns || (uint)step.To >= Columns) return "there is no such column";
        if (step.From == step.To) return "a run cannot be dropped on its own column";
        if (Len[step.From] == 0) return $"column {step.From} is empty";
        if (step.Count < 1) return "a move takes at least one card";
        var run = RunLength(step.From);
        if (step.Count > run)
            return $"the {step.Count} cards at the foot of column {step.From} are not a movable run (it has {run})";
        if (Len[step.To] == 0) return null;
        var top = Cards[step.From * Stride + Len[step.From] - step.Count];
        var foot = Cards[step.To * Stride + Len[step.To] - 1];
        return Rank(foot) == Rank(top) + 1 ? null : $"{Decode(top)} cannot go on {Decode(foot)}";
    }

    private string? WhyNotDeal()
    {
        if (Dealt >= Deals) return "the stock is empty";
        if (DealRule == DealRule.NoEmptyColumn)
            for (var c = 0; c < Columns; c++)
                if (Len[c] == 0) return $"column {c} is empty: every column must be filled before a deal";
        return null;
    }

    /// <summary>Plays a step if it is legal; otherwise leaves the table as it was and gives the reason.</summary>
    public bool TryPlay(Step step, out string? reason)
    {
        reason = IsWon ? "the game is already won" : WhyNot(step);
        if (reason != null) return false;
        if (step.IsDeal) DealUnchecked();
        else MoveUnchecked(step.From, step.To, step.Count);
        return true;
    }

    public void Play(Step step)
    {
        if (!TryPlay(step, out var reason)) throw new InvalidOperationException(reason);
    }

    internal void MoveUnchecked(int from, int to, int count)
    {
        var n = Len[from];
        Cards.AsSpan(from * Stride + n - count, count).CopyTo(Cards.AsSpan(to * Stride + Len[to]));
        Len[from] = n - count;
        Len[to] += count;
        if (Down[from] > 0 && Down[from] == Len[from]) Down[from]--;
        TryTakeOff(to);
    }

    internal void DealUnchecked()
    {
        var s = Dealt * Columns;
        for (var c = 0; c < Columns; c++) Cards[c * Stride + Len[c]++] = Stock[s + c];
        Dealt++;
        for (var c = 0; c < Columns; c++) TryTakeOff(c);
    }

    private void TryTakeOff(int c)
    {
        var n = Len[c];
        if (n < 13 || n - 13 < Down[c]) return;
        var b = c * Stride + n - 1;
        if (Rank(Cards[b]) != 1) return;
        for (var j = 1; j < 13; j++)
            if (Cards[b - j] != Cards[b] + j) return;
        Len[c] = n - 13;
        Off++;
        if (Down[c] > 0 && Down[c] == Len[c]) Down[c]--;
    }

    /// <summary>The table in a line per column, top to foot; face-down cards in brackets.</summary>
    public override string ToString()
    {
        var sb = new System.Text.StringBuilder();
        for (var c = 0; c < Columns; c++)
        {
            sb.Append(c).Append(':');
            for (var i = 0; i < Len[c]; i++)
            {
                var card = Decode(Cards[c * Stride + i]).ToString();
                sb.Append(' ').Append(i < Down[c] ? $"[{card}]" : card);
            }
            sb.Append('\n');
        }
        sb.Append($"stock {DealsLeft} deals, {Off} runs off");
        return sb.ToString();
    }
}
