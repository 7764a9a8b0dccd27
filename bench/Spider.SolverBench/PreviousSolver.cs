/*
 * Solve runs a best-first search over card tables, once per set of weights and per budget, until
 * one attempt wins, sees every position its moves reach, is cancelled or runs out of time. Search
 * holds the buffers that the attempts share: encoded positions in byte chunks, parallel arrays
 * indexed by position id, a KeySet of positions already met and a BucketQueue of those still to
 * open. Each expansion decodes a position, generates its moves, plays each on a scratch board, and
 * stores the child if its key is new. Keys and costs are kept per column, so that a move redoes
 * only the two columns it touches.
 */
using System.Diagnostics;
using Spider.Solver;

namespace Spider.SolverBench;

// The library's search as it was at the start of the work on positions a second and the four-suit p90 (January
// 2027), kept to compare in one run: the same positions in the same order as the library's at the time, with
// that version's copies of tables and its whole-column keys, weights and budgets.
internal static class PreviousSolver
{
    /// <summary>The eight sets of weights of that version, tried in rounds of 50,000, 250,000 and 1,500,000 positions.</summary>
    internal static readonly IReadOnlyList<Weights> PreviousPortfolio =
    [
        new(8, 8, 6, 20, 6, 60, 6, 4),
        new(10, 8, 8, 30, 8, 80, 6),
        new(6, 6, 10, 20, 5, 70, 7),
        new(6, 8, 8, 20, 6, 80, 5, 4),
        new(8, 8, 8, 20, 6, 50, 5),
        new(12, 8, 8, 20, 6, 60, 4),
        new(6, 8, 8, 20, 6, 80, 5),
        new(8, 10, 6, 25, 6, 60, 6),
    ];

    /// <summary>The budgets of that version.</summary>
    internal static SolverOptions Options(TimeSpan? limit) => new()
    {
        TimeLimit = limit,
        MaxNodes = 1_500_000,
        FirstRoundNodes = 50_000,
        MiddleRoundNodes = 250_000,
        Attempts = PreviousPortfolio,
    };

    public static SolveResult Solve(Board start, SolverOptions? options = null, CancellationToken cancel = default)
    {
        // Null takes the library's default options, not this class's Options, which a caller has
        // to pass itself.
        options ??= new SolverOptions();
        var clock = Stopwatch.StartNew();
        long nodes = 0;
        var outcome = SolveOutcome.Exhausted;
        // One set of buffers for every attempt, so memory stays that of a single attempt.
        var search = new Search(start, options, cancel, clock);
        // Rounds of growing budgets over every set of weights, so that no set spends long before the others try.
        var budgets = new List<int>();
        // A budget joins only if it is above the one before and below MaxNodes, which comes last.
        // With 50,000, 250,000 and a MaxNodes of 200,000 the rounds are 50,000 and 200,000.
        foreach (var b in new[] { options.FirstRoundNodes, options.MiddleRoundNodes })
            if (b > 0 && b < options.MaxNodes && (budgets.Count == 0 || b > budgets[^1])) budgets.Add(b);
        budgets.Add(options.MaxNodes);
        var rounds = budgets.SelectMany(b => options.Attempts.Select(w => (w, b)));
        foreach (var (weights, budget) in rounds)
        {
            (outcome, var steps) = search.Run(weights, budget);
            // Run sets Nodes back to zero each time, so the total over all attempts is gathered
            // here.
            nodes += search.Nodes;
            if (outcome is SolveOutcome.Solved) return new SolveResult(outcome, steps, nodes, clock.Elapsed);
            // Every attempt tries the same moves, so one that has seen all positions speaks for all of them.
            if (outcome is SolveOutcome.Cancelled or SolveOutcome.Exhausted) break;
            // GaveUp means either a spent budget or a spent clock; only the second ends the
            // rounds.
            if (options.TimeLimit is { } limit && clock.Elapsed >= limit) break;
        }
        return new SolveResult(outcome, [], nodes, clock.Elapsed);
    }

    public static SolveResult Solve(int suits, int number, SolverOptions? options = null, CancellationToken cancel = default) =>
        Solve(Board.FromDeal(suits, number), options, cancel);

    /// <summary>A numbered deal under a deal rule; the line found obeys it.</summary>
    public static SolveResult Solve(int suits, int number, DealRule rule, SolverOptions? options = null, CancellationToken cancel = default) =>
        Solve(Board.FromDeal(suits, number, rule), options, cancel);

    // The table copies of that version, a call per column.
    private static void CopyFrom(Board b, Board o)
    {
        // Only the first Len cards of a column are copied. Whatever lies beyond them in b is left
        // over from earlier tables, so readers must stop at Len.
        for (var c = 0; c < Board.Columns; c++)
        {
            Array.Copy(o.Cards, c * Board.Stride, b.Cards, c * Board.Stride, o.Len[c]);
            b.Len[c] = o.Len[c];
            b.Down[c] = o.Down[c];
        }
        b.Stock = o.Stock;
        b.Dealt = o.Dealt;
        b.Off = o.Off;
        b.DealRule = o.DealRule;
    }

    /// <summary>
    /// Takes back one move on b, given the table o it was played from. Off is restored because a
    /// move can complete a run; Stock and Dealt are left alone, so a deal has to be undone with
    /// CopyFrom.
    /// </summary>
    private static void RestoreColumns(Board b, Board o, int x, int y)
    {
        foreach (var c in new[] { x, y })
        {
            Array.Copy(o.Cards, c * Board.Stride, b.Cards, c * Board.Stride, o.Len[c]);
            b.Len[c] = o.Len[c];
            b.Down[c] = o.Down[c];
        }
        b.Off = o.Off;
    }

    // Fixed random keys per (place in column, card, face).
    internal static readonly ulong[] Keys = MakeKeys();
    /// <summary>
    /// The first Board.Columns entries mark a column's place; the Deals + 1 after them mark how
    /// many deals have been made, from 0 to Deals.
    /// </summary>
    internal static readonly ulong[] ColumnSalt = MakeSalt();

    private static ulong[] MakeKeys()
    {
        // The seed is fixed, so keys, and with them the order of the search, are the same from run
        // to run.
        var rng = new SplitMix64(0x5EED_5EED_1234UL);
        // 128 entries per place in a column: a card code, which must be below 64, plus 64 when the
        // card is face up.
        var k = new ulong[Board.Stride * 128];
        for (var i = 0; i < k.Length; i++) k[i] = rng.Next();
        return k;
    }

    private static ulong[] MakeSalt()
    {
        var rng = new SplitMix64(0xC0FFEE_2026UL);
        var s = new ulong[Board.Columns + Board.Deals + 1];
        for (var i = 0; i < s.Length; i++) s[i] = rng.Next();
        return s;
    }

    /// <summary>
    /// One instance serves all attempts in turn, and Run resets it at the start of each. It is not
    /// for concurrent use, since the weights, the buffers and the per-column scratch arrays are all
    /// fields.
    /// </summary>
    private sealed class Search(Board start, SolverOptions o, CancellationToken cancel, Stopwatch clock)
    {
        private const int ChunkBits = 20;
        private const int ChunkSize = 1 << ChunkBits;
        /// <summary>
        /// The most bytes Store may write for one position: Dealt and Off, a length and a face-down
        /// count per column, and the cards. It holds only while the cards in all columns together
        /// number no more than Board.Stride.
        /// </summary>
        private const int MaxEncoded = 2 + 2 * Board.Columns + Board.Stride;

        private readonly List<byte[]> _chunks = [];
        private int _chunk = -1;
        /// <summary>
        /// A full position with chunk -1 makes the first Store move on to chunk 0.
        /// </summary>
        private int _pos = ChunkSize;
        private readonly List<int> _depth = [];
        private Weights w = PreviousPortfolio[0];
        /// <summary>
        /// Where each position's bytes begin: the chunk number above the low ChunkBits bits, the
        /// offset within them. Chunk 3, offset 5 is 3 * 1,048,576 + 5 = 3,145,733.
        /// </summary>
        private long[] _at = new long[1024];
        private int[] _parent = new int[1024];
        private int[] _step = new int[1024];
        private readonly KeySet _seen = new();
        private readonly BucketQueue _open = new();
        public long Nodes;

        /// <summary>
        /// One attempt from the start position with one set of weights. The budget counts positions
        /// stored, the start included, not positions opened. The returned steps are empty unless
        /// the outcome is Solved.
        /// </summary>
        public (SolveOutcome, IReadOnlyList<Step>) Run(Weights weights, int budget)
        {
            // The weights must be set before the first Cost call. Chunks, arrays and hash slots
            // keep the size they have grown to, so later attempts allocate less.
            w = weights;
            Nodes = 0;
            _chunk = -1;
            _pos = ChunkSize;
            _seen.Clear();
            _open.Clear();
            _depth.Clear();
            if (start.IsWon) return (SolveOutcome.Solved, []);
            if (cancel.IsCancellationRequested) return (SolveOutcome.Cancelled, []);
            var work = start.Clone();
            var child = start.Clone();
            // With the start's own key in the set, no line can come back to it as a new position.
            _seen.Add(Key(work));
            Store(work, -1, 0, Cost(work, 0));
            var moves = new List<int>(64);
            var depth = _depth;
            // Depths are indexed by position id, so each Store must be followed by exactly one Add
            // here.
            depth.Add(0);
            var expanded = 0;
            while (_open.TryPop(out var id))
            {
                // The clock and the token are looked at once in 1,024 expansions, to keep the
                // inner loop cheap.
                if ((++expanded & 1023) == 0)
                {
                    if (cancel.IsCancellationRequested) return (SolveOutcome.Cancelled, []);
                    if (o.TimeLimit is { } limit && clock.Elapsed > limit) return (SolveOutcome.GaveUp, []);
                }
                Load(id, work);
                var d = depth[id] + 1;
                moves.Clear();
                Generate(work, moves);
                // A move changes two columns: the child's key and cost are the parent's with those two redone.
                var ordered = work.Dealt < Board.Deals;
                // Key built up column by column, as Key does, keeping each share. The shares are
                // added with wrap-around, so subtracting one later takes it out exactly.
                ulong parentKey = ColumnSalt[Board.Columns + work.Dealt];
                // Holds the column shares alone, unclamped: a clamped sum could not have shares
                // taken out of it, and the global part differs from parent to child.
                var parentCost = 0;
                for (var c = 0; c < Board.Columns; c++)
                {
                    parentKey += _colKey[c] = ColumnKey(work, c, ordered);
                    parentCost += _colCost[c] = ColumnCost(work, c);
                }
                CopyFrom(child, work);
                foreach (var m in moves)
                {
                    ulong key;
                    int cost;
                    int from = -1, to = -1;
                    if (m < 0)
                    {
                        // A deal touches more than two columns, so key and cost are worked out
                        // afresh.
                        child.DealUnchecked();
                        key = Key(child);
                        cost = Cost(child, d);
                    }
                    else
                    {
                        // Unpacks what Generate packed: 885 is 3 * 256 + 7 * 16 + 5, five cards
                        // from column 3 to column 7.
                        from = m >> 8;
                        to = (m >> 4) & 15;
                        child.MoveUnchecked(from, to, m & 15);
                        // Must give the same value as Key(child), or the same table would enter
                        // the set under two keys. A move leaves Dealt as it was, so the parent's
                        // salt and ordered still hold.
                        key = parentKey - _colKey[from] - _colKey[to] + ColumnKey(child, from, ordered) + ColumnKey(child, to, ordered);
                        cost = Clamp(parentCost - _colCost[from] - _colCost[to] + ColumnCost(child, from) + ColumnCost(child, to)
                                     + GlobalCost(child, d));
                    }
                    // A position is marked as seen when first generated and never reopened. If a
                    // shorter line reaches it later, it keeps its first parent and depth, so the
                    // line found need not be the shortest.
                    if (_seen.Add(key))
                    {
                        var cid = Store(child, id, m, cost);
                        depth.Add(d);
                        // Tested before the budget, so a win on the last position allowed still
                        // counts.
                        if (child.IsWon) return (SolveOutcome.Solved, Line(cid));
                        if (Nodes >= budget) return (SolveOutcome.GaveUp, []);
                    }
                    // The child must equal work again before the next move is played on it.
                    if (m < 0) CopyFrom(child, work);
                    else RestoreColumns(child, work, from, to);
                }
            }
            // The queue is empty: every position that Generate's moves can reach has been opened.
            // Lines that need a move it leaves out are not covered by this.
            return (SolveOutcome.Exhausted, []);
        }

        private List<Step> Line(int id)
        {
            var line = new List<Step>();
            // Walks back from the won position to the start, whose parent is -1 and whose own step
            // is never read; hence the Reverse.
            for (; _parent[id] >= 0; id = _parent[id])
            {
                var m = _step[id];
                line.Add(m < 0 ? Step.Deal : Step.Move(m >> 8, (m >> 4) & 15, m & 15));
            }
            line.Reverse();
            return line;
        }

        /// <summary>Moves worth trying, packed as from * 256 + to * 16 + count, and -1 for a deal.</summary>
        private static void Generate(Board b, List<int> moves)
        {
            // Only the leftmost empty column is offered as a target, so several empty ones do not
            // multiply the same move.
            var firstEmpty = -1;
            for (var c = 0; c < Board.Columns; c++)
                if (b.Len[c] == 0) { firstEmpty = c; break; }
            for (var src = 0; src < Board.Columns; src++)
            {
                var n = b.Len[src];
                if (n == 0) continue;
                // Only the whole movable run is moved; splitting it is never tried.
                var run = b.RunLength(src);
                if (run == 0) continue;
                var baseIdx = src * Board.Stride;
                var top = b.Cards[baseIdx + n - run];
                var topRank = Board.Rank(top);
                var start = n - run;
                // The card the run lies on, when it is face up and one rank higher (of another suit, or the run would be longer).
                var onNext = start > b.Down[src] && Board.Rank(b.Cards[baseIdx + start - 1]) == topRank + 1;
                for (var dst = 0; dst < Board.Columns; dst++)
                {
                    if (dst == src) continue;
                    var m = b.Len[dst];
                    if (m == 0)
                    {
                        // A run that is its whole column (start == 0) would only swap one empty
                        // column for another.
                        if (start == 0 || dst != firstEmpty) continue;
                        moves.Add(src << 8 | dst << 4 | run);
                        continue;
                    }
                    var foot = b.Cards[dst * Board.Stride + m - 1];
                    if (Board.Rank(foot) != topRank + 1) continue;
                    // A run already lying on a card of the next rank gains nothing from another
                    // such card unless that one is of its own suit.
                    if (onNext && Board.Suit(foot) != Board.Suit(top)) continue;
                    moves.Add(src << 8 | dst << 4 | run);
                }
            }
            // With an empty column on the table, a deal is tried only under DealRule.AnyTime.
            if (b.Dealt < Board.Deals && (firstEmpty < 0 || b.DealRule == DealRule.AnyTime)) moves.Add(-1);
        }

        /// <summary>
        /// Shares of the position being opened, refilled by Run for each one and read only while
        /// its children are made.
        /// </summary>
        private readonly ulong[] _colKey = new ulong[Board.Columns];
        private readonly int[] _colCost = new int[Board.Columns];

        private int Cost(Board b, int depth)
        {
            var cost = GlobalCost(b, depth);
            for (var c = 0; c < Board.Columns; c++) cost += ColumnCost(b, c);
            return Clamp(cost);
        }

        /// <summary>
        /// Empty columns lower the cost and can take it below zero, but BucketQueue uses it as an
        /// array index. The shift keeps the order among moderate negatives: -50 becomes 1,998, and
        /// anything under -2,048 becomes 0.
        /// </summary>
        private static int Clamp(int cost) => Math.Max(0, cost + 2048);

        /// <summary>
        /// The part that belongs to no single column: cards still in the stock, runs not yet off,
        /// and the length of the line so far.
        /// </summary>
        private int GlobalCost(Board b, int depth) =>
            w.StockCard * (Board.Deals - b.Dealt) * Board.Columns + w.RunOff * (Board.Runs - b.Off) + w.Depth * depth;

        /// <summary>A column's share of the cost: its face-down cards and breaks, or the gain of being empty.</summary>
        private int ColumnCost(Board b, int c)
        {
            var n = b.Len[c];
            if (n == 0) return -w.Empty;
            int breaks = 0, offSuit = 0;
            var bi = c * Board.Stride;
            var cards = b.Cards;
            // Compares neighbouring face-up cards, so it starts at the second of them. Three
            // face-down cards, then 9 and 8 of one suit, 7 and 3 of another, give one offSuit (8
            // to 7) and one break (7 to 3).
            for (var i = b.Down[c] + 1; i < n; i++)
            {
                var up = cards[bi + i - 1];
                var lo = cards[bi + i];
                if (up == lo + 1) continue;
                if (Board.Rank(up) == Board.Rank(lo) + 1) offSuit++;
                else breaks++;
            }
            var cost = w.FaceDown * b.Down[c] + w.Break * breaks + w.OffSuit * offSuit;
            // Every fault in the order costs extra while it keeps face-down cards covered. The
            // column above would pay 3 * FaceDown + Break + OffSuit + 2 * BuriedBreak +
            // HidingColumn.
            if (b.Down[c] > 0) cost += w.BuriedBreak * (breaks + offSuit) + w.HidingColumn;
            return cost;
        }

        private static ulong Key(Board b)
        {
            // Before the stock is empty a column's place decides which cards it gets; after, it does not.
            var ordered = b.Dealt < Board.Deals;
            ulong key = ColumnSalt[Board.Columns + b.Dealt];
            // A sum does not depend on order, so once the stock is empty, tables that differ only
            // in the order of their columns share a key and are searched once.
            for (var c = 0; c < Board.Columns; c++) key += ColumnKey(b, c, ordered);
            return key;
        }

        private static ulong ColumnKey(Board b, int c, bool ordered)
        {
            ulong h = 0x9E3779B97F4A7C15UL;
            var bi = c * Board.Stride;
            var n = b.Len[c];
            var down = b.Down[c];
            var cards = b.Cards;
            // The place i is part of the index, so the same cards in another order, or with
            // another turned up, give other keys.
            for (var i = 0; i < n; i++) h ^= Keys[i * 128 + cards[bi + i] + (i >= down ? 64 : 0)];
            if (ordered) h ^= ColumnSalt[c];
            h = (h ^ (h >> 31)) * 0xBF58476D1CE4E5B9UL;
            return h ^ (h >> 29);
        }

        /// <summary>
        /// Encodes b into the current chunk, records how it was reached and queues it. Ids count up
        /// from 0 within an attempt and index all the parallel arrays.
        /// </summary>
        private int Store(Board b, int parent, int step, int cost)
        {
            var id = (int)Nodes++;
            if (id == _at.Length)
            {
                Array.Resize(ref _at, id * 2);
                Array.Resize(ref _parent, id * 2);
                Array.Resize(ref _step, id * 2);
            }
            if (_pos + MaxEncoded > ChunkSize)
            {
                // Chunks left from an earlier attempt are written over before a new one is
                // allocated. A position never straddles two chunks.
                if (++_chunk == _chunks.Count) _chunks.Add(new byte[ChunkSize]);
                _pos = 0;
            }
            var chunk = _chunks[_chunk];
            _at[id] = ((long)_chunk << ChunkBits) | (uint)_pos;
            var p = _pos;
            chunk[p++] = (byte)b.Dealt;
            chunk[p++] = (byte)b.Off;
            for (var c = 0; c < Board.Columns; c++)
            {
                chunk[p++] = (byte)b.Len[c];
                chunk[p++] = (byte)b.Down[c];
                Array.Copy(b.Cards, c * Board.Stride, chunk, p, b.Len[c]);
                p += b.Len[c];
            }
            _pos = p;
            _parent[id] = parent;
            _step[id] = step;
            // A won position is not queued, since Run returns as soon as it sees one.
            if (!b.IsWon) _open.Push(id, cost);
            return id;
        }

        /// <summary>
        /// Reads back exactly the layout Store writes, so the two must change together. Stock and
        /// DealRule are not encoded: b keeps its own, so it must be a clone of the same start.
        /// </summary>
        private void Load(int id, Board b)
        {
            var at = _at[id];
            var chunk = _chunks[(int)(at >> ChunkBits)];
            var p = (int)(at & (ChunkSize - 1));
            b.Dealt = chunk[p++];
            b.Off = chunk[p++];
            for (var c = 0; c < Board.Columns; c++)
            {
                var n = chunk[p++];
                b.Len[c] = n;
                b.Down[c] = chunk[p++];
                Array.Copy(chunk, p, b.Cards, c * Board.Stride, n);
                p += n;
            }
        }
    }

    /// <summary>Open addressing set of nonzero 64-bit keys.</summary>
    private sealed class KeySet
    {
        private ulong[] _slots = new ulong[1 << 12];
        private int _count;

        public void Clear()
        {
            Array.Clear(_slots);
            _count = 0;
        }

        public bool Add(ulong key)
        {
            // Zero marks a free slot, so a key of 0 is kept as 1.
            if (key == 0) key = 1;
            // Never more than half full, so the probe below always meets a free slot. The first
            // 4,096 slots double once 2,048 keys are in.
            if (_count * 2 >= _slots.Length) Grow();
            // The mask works as a remainder only because the length is a power of two, which
            // doubling preserves.
            var mask = _slots.Length - 1;
            var i = (int)(key >> 20) & mask;
            while (true)
            {
                var s = _slots[i];
                if (s == key) return false;
                if (s == 0)
                {
                    _slots[i] = key;
                    _count++;
                    return true;
                }
                i = (i + 1) & mask;
            }
        }

        private void Grow()
        {
            var old = _slots;
            _slots = new ulong[old.Length * 2];
            var mask = _slots.Length - 1;
            foreach (var key in old)
            {
                if (key == 0) continue;
                // Must pick the slot as Add does, or keys moved here would not be found again. The
                // keys are already distinct, so only a free slot is looked for.
                var i = (int)(key >> 20) & mask;
                while (_slots[i] != 0) i = (i + 1) & mask;
                _slots[i] = key;
            }
        }
    }

    /// <summary>Priority queue of small integer costs: a stack per cost, so the newest of equals comes first.</summary>
    private sealed class BucketQueue
    {
        private int[][] _items = [];
        private int[] _sizes = [];
        /// <summary>
        /// No bucket below this cost holds anything. It may lag behind the true minimum after pops,
        /// and TryPop moves it up.
        /// </summary>
        private int _min = int.MaxValue;
        private int _count;

        public void Clear()
        {
            // Resetting the sizes is enough: the buckets stay allocated and their old ids are
            // never read.
            Array.Clear(_sizes);
            _min = int.MaxValue;
            _count = 0;
        }

        public void Push(int id, int cost)
        {
            if (cost >= _items.Length)
            {
                var n = Math.Max(cost + 1, _items.Length * 2);
                Array.Resize(ref _items, n);
                Array.Resize(ref _sizes, n);
            }
            var bucket = _items[cost] ??= new int[16];
            if (_sizes[cost] == bucket.Length) Array.Resize(ref _items[cost], bucket.Length * 2);
            // Goes through _items again, because the Resize above may have replaced the array that
            // bucket refers to.
            _items[cost][_sizes[cost]++] = id;
            _count++;
            if (cost < _min) _min = cost;
        }

        public bool TryPop(out int id)
        {
            // This test also guards the scan below, which would run off the end of _sizes if every
            // bucket were empty.
            if (_count == 0)
            {
                id = -1;
                return false;
            }
            while (_sizes[_min] == 0) _min++;
            id = _items[_min][--_sizes[_min]];
            _count--;
            return true;
        }
    }
}
