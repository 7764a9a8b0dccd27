using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Spider.Solver;

public enum SolveOutcome
{
    /// <summary>A winning line was found.</summary>
    Solved,
    /// <summary>The budget of nodes, memory or time ran out first.</summary>
    GaveUp,
    /// <summary>Every position the search considers was tried without a win (the deal may still be winnable).</summary>
    Exhausted,
    /// <summary>The caller cancelled the search.</summary>
    Cancelled,
}

public sealed record SolveResult(SolveOutcome Outcome, IReadOnlyList<Step> Steps, long Nodes, TimeSpan Elapsed)
{
    public bool Solved => Outcome == SolveOutcome.Solved;
}

/// <summary>
/// Weights of a position's cost (lower is better): face-down cards, breaks (neighbours not of one suit and rank),
/// neighbours of the next rank but another suit, empty columns (a gain), cards in the stock, runs not yet off,
/// the extra cost of a break in a column that still hides cards, columns that hide cards, and the steps made.
/// </summary>
public sealed record Weights(int FaceDown, int Break, int OffSuit, int Empty, int StockCard, int RunOff, int BuriedBreak,
    int HidingColumn = 0, int Depth = 0)
{
    /// <summary>
    /// Tried in turn, each with a fresh budget: a deal one set of weights loses its way in is often quick for the
    /// next. Eight of twelve sets, in the order that, with rounds of 50,000, 250,000 and 1,500,000 positions, won
    /// most of the four-suit tuning deals 700,001 to 700,200 with the lowest p90 of positions (bench/SOLVER.md).
    /// </summary>
    public static readonly IReadOnlyList<Weights> Portfolio =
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

    /// <summary>
    /// Tried once each with a full budget when every set above has had its own without a win. Of the nine four-suit
    /// tuning deals (500,001 to 500,500 and 700,001 to 700,200) the sets above all lose, these are the sets of the
    /// others tried that win any: the first wins two, the others one of them (bench/SOLVER.md).
    /// </summary>
    public static readonly IReadOnlyList<Weights> Reserve =
    [
        new(8, 8, 8, 20, 6, 60, 8, 4),
        new(8, 8, 8, 30, 6, 50, 8),
        new(6, 8, 6, 20, 5, 60, 6, 6),
        new(8, 8, 8, 20, 4, 50, 5),
    ];
}

/// <summary>Budgets of a search.</summary>
public sealed record SolverOptions
{
    /// <summary>Positions stored at most in one attempt; this bounds memory (about 150 bytes a position).</summary>
    public int MaxNodes { get; init; } = 1_500_000;

    /// <summary>Wall-clock time at most for all attempts; null for none.</summary>
    public TimeSpan? TimeLimit { get; init; }

    /// <summary>
    /// Positions of each attempt in a first, short round over all the weights, before the full round; 0 for none.
    /// A deal that one set of weights wanders in is often won at once by another.
    /// </summary>
    public int FirstRoundNodes { get; init; } = 50_000;

    /// <summary>Positions of each attempt in a second round, between the first and the full one; 0 for none.</summary>
    public int MiddleRoundNodes { get; init; } = 250_000;

    /// <summary>The weights of each attempt, in order.</summary>
    public IReadOnlyList<Weights> Attempts { get; init; } = Weights.Portfolio;

    /// <summary>Weights tried once each with the full budget after every round of <see cref="Attempts"/>; empty for none.</summary>
    public IReadOnlyList<Weights> Reserve { get; init; } = Weights.Reserve;
}

/// <summary>
/// Finds a line of moves and deals that wins a table whose every card is known. Best-first search: each stored
/// position is costed (face-down cards, breaks in the face-up runs, empty columns, the stock, runs off) and the
/// cheapest is expanded next, the newest first among equals. A transposition table of 64-bit keys drops positions
/// seen before; once the stock is empty the key ignores the order of the columns, since then nothing tells them
/// apart. Moves that cannot help are not tried: splitting a run of one suit, moving a whole column to an empty
/// one, or moving a run from a card of the next rank to another such card of a suit no closer to its own.
/// When an attempt runs out of positions the next set of <see cref="Weights"/> starts afresh.
/// Each call owns all its state, so searches can run on several threads at once.
/// </summary>
public static class DealSolver
{
    public static SolveResult Solve(Board start, SolverOptions? options = null, CancellationToken cancel = default)
    {
        options ??= new SolverOptions();
        var clock = Stopwatch.StartNew();
        long nodes = 0;
        var outcome = SolveOutcome.Exhausted;
        using var pool = new ChunkPool();
        // Rounds of growing budgets over every set of weights, so that no set spends long before the others try.
        var budgets = new List<int>();
        foreach (var b in new[] { options.FirstRoundNodes, options.MiddleRoundNodes })
            if (b > 0 && b < options.MaxNodes && (budgets.Count == 0 || b > budgets[^1])) budgets.Add(b);
        budgets.Add(options.MaxNodes);
        var attempts = options.Attempts;
        // A round whose searches together fit in one full attempt's memory keeps them, and the next round goes on
        // where each stopped (the search is deterministic, so that is the same search as starting it again).
        // Other rounds share one set of buffers, so memory stays that of a single attempt.
        var kept = new Search?[attempts.Count];
        Search? shared = null;
        for (var r = 0; r < budgets.Count; r++)
        {
            var keep = r + 1 < budgets.Count && (long)budgets[r] * attempts.Count <= options.MaxNodes;
            for (var k = 0; k < attempts.Count; k++)
            {
                var search = kept[k];
                kept[k] = null;
                if (search == null)
                {
                    search = keep ? new Search(start, options, cancel, clock, pool) : shared ??= new Search(start, options, cancel, clock, pool);
                    search.Reset(attempts[k]);
                }
                var before = search.Nodes;
                (outcome, var steps) = search.Run(budgets[r]);
                nodes += search.Nodes - before;
                if (outcome is SolveOutcome.Solved) return new SolveResult(outcome, steps, nodes, clock.Elapsed);
                // Every attempt tries the same moves, so one that has seen all positions speaks for all of them.
                if (outcome is SolveOutcome.Cancelled or SolveOutcome.Exhausted) return new SolveResult(outcome, [], nodes, clock.Elapsed);
                if (options.TimeLimit is { } limit && clock.Elapsed >= limit) return new SolveResult(outcome, [], nodes, clock.Elapsed);
                if (keep) kept[k] = search;
                else if (search != shared) search.Release();
            }
        }
        // A deal every set of weights loses within its budget: while time is left, a few others in turn.
        foreach (var weights in options.Reserve)
        {
            var search = shared ??= new Search(start, options, cancel, clock, pool);
            search.Reset(weights);
            (outcome, var steps) = search.Run(options.MaxNodes);
            nodes += search.Nodes;
            if (outcome is SolveOutcome.Solved) return new SolveResult(outcome, steps, nodes, clock.Elapsed);
            if (outcome is SolveOutcome.Cancelled or SolveOutcome.Exhausted) break;
            if (options.TimeLimit is { } limit && clock.Elapsed >= limit) break;
        }
        return new SolveResult(outcome, [], nodes, clock.Elapsed);
    }

    public static SolveResult Solve(int suits, int number, SolverOptions? options = null, CancellationToken cancel = default) =>
        Solve(Board.FromDeal(suits, number), options, cancel);

    /// <summary>A numbered deal under a deal rule; the line found obeys it.</summary>
    public static SolveResult Solve(int suits, int number, DealRule rule, SolverOptions? options = null, CancellationToken cancel = default) =>
        Solve(Board.FromDeal(suits, number, rule), options, cancel);

    /// <summary>The key the search gives a table, and each move it tries there with the key it gives the child from the parent's.</summary>
    internal static (ulong Key, List<(Step Step, ulong Key)> Children) SearchKeys(Board b)
    {
        using var pool = new ChunkPool();
        var search = new Search(b, new SolverOptions(), default, Stopwatch.StartNew(), pool);
        return (Search.Key(b), search.ChildKeys(b));
    }

    // Fixed random keys per (place in column, card, face).
    internal static readonly ulong[] Keys = MakeKeys();
    internal static readonly ulong[] ColumnSalt = MakeSalt();

    private static ulong[] MakeKeys()
    {
        var rng = new SplitMix64(0x5EED_5EED_1234UL);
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
    /// Blocks of stored positions, handed from searches that are done to the next one, all freed when the solve
    /// ends. Records are read back from random places in up to a few hundred MB: past the first block the memory
    /// asks for large pages, so that those reads do not also miss the address cache (and fewer pages are faulted in).
    /// </summary>
    private sealed unsafe class ChunkPool : IDisposable
    {
        public const int ChunkBits = 20;
        public const int ChunkSize = 1 << ChunkBits;
        private const int SlabSize = 2 * ChunkSize;
        private readonly Stack<nint> _free = new();
        private readonly List<nint> _slabs = [];

        // A solve's first slab (small pages) is kept for the next solve: most searches need no other, and memory
        // fresh from the system is slower to touch than the slab itself is to use.
        private static readonly Stack<nint> Spare = new();
        private const int SpareMost = 2;

        // Not cleared: only what was written is read back.
        public nint Take()
        {
            if (_free.Count > 0) return _free.Pop();
            nint slab = 0;
            if (_slabs.Count == 0)
                lock (Spare)
                    if (Spare.Count > 0) slab = Spare.Pop();
            if (slab == 0)
            {
                slab = (nint)NativeMemory.AlignedAlloc(SlabSize, SlabSize);
                if (_slabs.Count > 0) LargePages.Ask(slab, SlabSize);
            }
            _slabs.Add(slab);
            _free.Push(slab + ChunkSize);
            return slab;
        }

        public void Give(List<nint> chunks)
        {
            foreach (var c in chunks) _free.Push(c);
            chunks.Clear();
        }

        public void Dispose()
        {
            for (var i = 0; i < _slabs.Count; i++)
            {
                if (i == 0)
                    lock (Spare)
                        if (Spare.Count < SpareMost)
                        {
                            Spare.Push(_slabs[0]);
                            continue;
                        }
                NativeMemory.AlignedFree((void*)_slabs[i]);
            }
            _slabs.Clear();
            _free.Clear();
        }
    }

    private sealed unsafe class Search(Board start, SolverOptions o, CancellationToken cancel, Stopwatch clock, ChunkPool pool)
    {
        private const int ChunkBits = ChunkPool.ChunkBits;
        private const int ChunkSize = ChunkPool.ChunkSize;
        private const int MaxEncoded = 16 + 2 + 2 * Board.Columns + Board.Stride;

        private readonly List<nint> _chunks = [];
        private readonly List<int> _ends = [];
        private int _chunk = -1;
        private int _pos = ChunkSize;
        private Weights w = Weights.Portfolio[0];
        private int[] _parent = new int[1024];
        private int[] _step = new int[1024];
        private KeySet _seen = new();
        private readonly BucketQueue _open = new();
        private readonly Board _work = start.Clone();
        private readonly Board _child = start.Clone();
        private readonly List<int> _moves = new(64);
        private int _expanded;
        private bool _started;
        // Where a search that ran out of budget stopped: the position it was expanding and its next child.
        private long _pendingAt = -1;
        private int _pendingCost, _pendingChild;
        public long Nodes;

        /// <summary>Starts a fresh attempt with these weights, keeping the buffers.</summary>
        public void Reset(Weights weights)
        {
            w = weights;
            Nodes = 0;
            _started = false;
            _pendingAt = -1;
        }

        /// <summary>Hands the blocks back for other attempts; the search is not run again.</summary>
        public void Release()
        {
            pool.Give(_chunks);
            _seen = new KeySet();
            _parent = _step = [];
        }

        /// <summary>Searches until a win or until <paramref name="budget"/> positions are stored in all; a search
        /// stopped by its budget goes on from there when run again with a bigger one.</summary>
        public (SolveOutcome, IReadOnlyList<Step>) Run(int budget)
        {
            if (!_started)
            {
                _started = true;
                _chunk = -1;
                _pos = ChunkSize;
                pool.Give(_chunks);
                _seen.Clear(budget);
                _open.Clear();
                _expanded = 0;
                if (start.IsWon) return (SolveOutcome.Solved, []);
                if (cancel.IsCancellationRequested) return (SolveOutcome.Cancelled, []);
                _work.CopyFrom(start);
                var startKey = Key(_work);
                _seen.Add(startKey);
                Store(_work, -1, 0, Cost(_work, 0), startKey, 0);
            }
            // Going on with a bigger budget: the table made at once for it, rather than grown step by step
            // (each step reads every key again).
            else if (KeySet.SizeFor(budget) > _seen.Size) RebuildSeen(KeySet.SizeFor(budget));
            if (_pendingAt >= 0)
            {
                var (at, cost, next) = (_pendingAt, _pendingCost, _pendingChild);
                _pendingAt = -1;
                var won = Expand(at, cost, next, budget);
                if (won >= 0) return (SolveOutcome.Solved, Line(won));
                if (won == OutOfBudget) return (SolveOutcome.GaveUp, []);
            }
            while (_open.TryPop(out var at, out var popped))
            {
                if ((++_expanded & 1023) == 0)
                {
                    if (cancel.IsCancellationRequested) return (SolveOutcome.Cancelled, []);
                    if (o.TimeLimit is { } limit && clock.Elapsed > limit) return (SolveOutcome.GaveUp, []);
                }
                // The position likely expanded next is fetched while this one is expanded: it was often stored
                // long ago, so reading it is a miss to memory.
                if (_open.TryPeek(out var next)) Prefetch(next);
                var won = Expand(at, popped, 0, budget);
                if (won >= 0) return (SolveOutcome.Solved, Line(won));
                if (won == OutOfBudget) return (SolveOutcome.GaveUp, []);
            }
            return (SolveOutcome.Exhausted, []);
        }

        private const int OutOfBudget = -2;

        private Span<byte> Chunk(int k) => new((void*)_chunks[k], ChunkSize);

        private void Prefetch(long at)
        {
            if (!Sse.IsSupported) return;
            var p = (byte*)_chunks[(int)(at >> ChunkBits)] + (at & (ChunkSize - 1));
            Sse.Prefetch0(p);
            Sse.Prefetch0(p + 64);
        }

        /// <summary>
        /// Stores the new children of a position from its child <paramref name="first"/> on. Gives the number of a
        /// won child, -1 when none won, or <see cref="OutOfBudget"/> (noting where to go on).
        /// </summary>
        private int Expand(long at, int popped, int first, int budget)
        {
            var work = _work;
            var child = _child;
            var moves = _moves;
            var (id, parentKey, parentDepth) = Load(at, work);
            var d = parentDepth + 1;
            moves.Clear();
            Generate(work, moves);
            // A move changes two columns: the child's key and cost are the parent's with those two redone,
            // and a column's key only the cards that came or went (a take-off redoes the column). The
            // parent's key is kept and its cost is its place in the queue, so only the columns moves touch
            // are looked at.
            var ordered = work.Dealt < Board.Deals;
            _keyDone = 0;
            _costDone = 0;
            var parentCost = popped > 0 ? popped - CostBias - GlobalCost(work, d - 1) : int.MinValue;
            // First every child's key, straight from the parent, then the table's slots of all of them are
            // read together (each is a miss to memory, and they do not wait on one another), then only new
            // children are made.
            var n = moves.Count;
            if (_childKeys.Length < n) _childKeys = new ulong[n * 2];
            var keys = _childKeys;
            for (var i = first; i < n; i++)
            {
                var m = moves[i];
                if (m < 0)
                {
                    child.CopyFrom(work);
                    child.DealUnchecked();
                    keys[i] = Key(child);
                }
                else keys[i] = ChildKey(work, child, m, parentKey, ordered);
            }
            _seen.Touch(keys, first, n);
            var copied = false;
            for (var i = first; i < n; i++)
            {
                var m = moves[i];
                if (_seen.Full) RebuildSeen(_seen.Size * 2);
                if (!_seen.Add(keys[i])) continue;
                if (!copied)
                {
                    child.CopyFrom(work);
                    copied = true;
                }
                int cost, from = -1, to = -1;
                if (m < 0)
                {
                    child.DealUnchecked();
                    cost = Cost(child, d);
                }
                else
                {
                    from = m >> 8;
                    to = (m >> 4) & 15;
                    child.MoveUnchecked(from, to, m & 15);
                    if (parentCost == int.MinValue)
                    {
                        parentCost = 0;
                        for (var c = 0; c < Board.Columns; c++) parentCost += ColumnCost(work, c);
                    }
                    NeedCost(work, from);
                    NeedCost(work, to);
                    cost = Clamp(parentCost - _colCost[from] - _colCost[to] + ColumnCost(child, from) + ColumnCost(child, to)
                                 + GlobalCost(child, d));
                }
                var cid = Store(child, id, m, cost, keys[i], d);
                if (child.IsWon) return cid;
                if (Nodes >= budget)
                {
                    if (i + 1 < n) (_pendingAt, _pendingCost, _pendingChild) = (at, popped, i + 1);
                    return OutOfBudget;
                }
                if (m < 0) child.CopyFrom(work);
                else child.RestoreColumns(work, from, to);
            }
            return -1;
        }

        private ulong[] _childKeys = new ulong[64];

        internal List<(Step, ulong)> ChildKeys(Board b)
        {
            var moves = new List<int>();
            Generate(b, moves);
            _keyDone = 0;
            var scratch = b.Clone();
            var parentKey = Key(b);
            return [.. moves.Where(m => m >= 0).Select(m => (Step.Move(m >> 8, (m >> 4) & 15, m & 15), ChildKey(b, scratch, m, parentKey, b.Dealt < Board.Deals)))];
        }

        /// <summary>
        /// The key of the table after a move, from the parent's: the cards that came or went and a face-down card
        /// turned up. A move that may take a run off is played on the scratch table instead and that column redone.
        /// </summary>
        private ulong ChildKey(Board work, Board scratch, int m, ulong parentKey, bool ordered)
        {
            var from = m >> 8;
            var to = (m >> 4) & 15;
            var count = m & 15;
            NeedKey(work, from, ordered);
            NeedKey(work, to, ordered);
            var rawFrom = _colRaw[from];
            var rawTo = _colRaw[to];
            var cards = work.Cards;
            var atFrom = work.Len[from] - count;
            var atTo = work.Len[to];
            var run = from * Board.Stride + atFrom;
            for (var j = 0; j < count; j++)
            {
                var card = cards[run + j] + 64;
                rawFrom ^= Keys[(atFrom + j) * 128 + card];
                rawTo ^= Keys[(atTo + j) * 128 + card];
            }
            var down = work.Down[from];
            if (down > 0 && down == atFrom)
            {
                var k = (down - 1) * 128 + cards[from * Board.Stride + down - 1];
                rawFrom ^= Keys[k] ^ Keys[k + 64];
            }
            // Only a run ending in an ace can complete a king-to-ace run.
            if (Board.Rank(cards[from * Board.Stride + work.Len[from] - 1]) == 1 && atTo + count >= 13)
            {
                scratch.CopyFrom(work);
                scratch.MoveUnchecked(from, to, count);
                if (scratch.Off != work.Off) rawTo = RawColumnKey(scratch, to);
            }
            return parentKey - _colKey[from] - _colKey[to] + Finish(rawFrom, from, ordered) + Finish(rawTo, to, ordered);
        }

        private int _keyDone, _costDone;

        private void NeedKey(Board b, int c, bool ordered)
        {
            if ((_keyDone & 1 << c) != 0) return;
            _keyDone |= 1 << c;
            _colRaw[c] = RawColumnKey(b, c);
            _colKey[c] = Finish(_colRaw[c], c, ordered);
        }

        private void NeedCost(Board b, int c)
        {
            if ((_costDone & 1 << c) != 0) return;
            _costDone |= 1 << c;
            _colCost[c] = ColumnCost(b, c);
        }

        private List<Step> Line(int id)
        {
            var line = new List<Step>();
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
            // Columns by the rank at their foot, so each run looks only at the feet it can go on.
            Span<int> feet = stackalloc int[16];
            var firstEmpty = -1;
            for (var c = 0; c < Board.Columns; c++)
            {
                var n = b.Len[c];
                if (n > 0) feet[Board.Rank(b.Cards[c * Board.Stride + n - 1])] |= 1 << c;
                else if (firstEmpty < 0) firstEmpty = c;
            }
            for (var src = 0; src < Board.Columns; src++)
            {
                var n = b.Len[src];
                if (n == 0) continue;
                var run = b.RunLength(src);
                if (run == 0) continue;
                var baseIdx = src * Board.Stride;
                var top = b.Cards[baseIdx + n - run];
                var topRank = Board.Rank(top);
                var start = n - run;
                var targets = topRank < 13 ? feet[topRank + 1] : 0;
                if (start > 0 && firstEmpty >= 0) targets |= 1 << firstEmpty;
                if (targets == 0) continue;
                // The card the run lies on, when it is face up and one rank higher (of another suit, or the run would be longer).
                var onNext = start > b.Down[src] && Board.Rank(b.Cards[baseIdx + start - 1]) == topRank + 1;
                for (; targets != 0; targets &= targets - 1)
                {
                    var dst = System.Numerics.BitOperations.TrailingZeroCount(targets);
                    var m = b.Len[dst];
                    if (m > 0 && onNext && Board.Suit(b.Cards[dst * Board.Stride + m - 1]) != Board.Suit(top)) continue;
                    moves.Add(src << 8 | dst << 4 | run);
                }
            }
            if (b.Dealt < Board.Deals && (firstEmpty < 0 || b.DealRule == DealRule.AnyTime)) moves.Add(-1);
        }

        private readonly ulong[] _colKey = new ulong[Board.Columns];
        private readonly ulong[] _colRaw = new ulong[Board.Columns];
        private readonly int[] _colCost = new int[Board.Columns];

        private int Cost(Board b, int depth)
        {
            var cost = GlobalCost(b, depth);
            for (var c = 0; c < Board.Columns; c++) cost += ColumnCost(b, c);
            return Clamp(cost);
        }

        // Costs are queue places from 0; a total below -CostBias is clamped to 0 (and then not read back).
        private const int CostBias = 2048;

        private static int Clamp(int cost) => Math.Max(0, cost + CostBias);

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
            for (var i = b.Down[c] + 1; i < n; i++)
            {
                var up = cards[bi + i - 1];
                var lo = cards[bi + i];
                if (up == lo + 1) continue;
                if (Board.Rank(up) == Board.Rank(lo) + 1) offSuit++;
                else breaks++;
            }
            var cost = w.FaceDown * b.Down[c] + w.Break * breaks + w.OffSuit * offSuit;
            if (b.Down[c] > 0) cost += w.BuriedBreak * (breaks + offSuit) + w.HidingColumn;
            return cost;
        }

        internal static ulong Key(Board b)
        {
            // Before the stock is empty a column's place decides which cards it gets; after, it does not.
            var ordered = b.Dealt < Board.Deals;
            ulong key = ColumnSalt[Board.Columns + b.Dealt];
            for (var c = 0; c < Board.Columns; c++) key += ColumnKey(b, c, ordered);
            return key;
        }

        private static ulong ColumnKey(Board b, int c, bool ordered) => Finish(RawColumnKey(b, c), c, ordered);

        /// <summary>A column's cards, each keyed by its place and face, before the column's own salt and mix.</summary>
        private static ulong RawColumnKey(Board b, int c)
        {
            ulong h = 0x9E3779B97F4A7C15UL;
            var bi = c * Board.Stride;
            var n = b.Len[c];
            var down = b.Down[c];
            var cards = b.Cards;
            for (var i = 0; i < n; i++) h ^= Keys[i * 128 + cards[bi + i] + (i >= down ? 64 : 0)];
            return h;
        }

        // Mixed so that the sum over the columns, which ignores their order, still tells tables apart.
        private static ulong Finish(ulong h, int c, bool ordered)
        {
            if (ordered) h ^= ColumnSalt[c];
            h = (h ^ (h >> 31)) * 0xBF58476D1CE4E5B9UL;
            return h ^ (h >> 29);
        }

        /// <summary>
        /// Keeps a position: its number, key and depth head its record, so that expanding it reads one place in
        /// memory; the queue holds where the record is. Parents and steps, read only for the winning line, apart.
        /// </summary>
        private int Store(Board b, int parent, int step, int cost, ulong key, int depth)
        {
            var id = (int)Nodes++;
            if (id == _parent.Length)
            {
                Array.Resize(ref _parent, id * 2);
                Array.Resize(ref _step, id * 2);
            }
            if (_pos + MaxEncoded > ChunkSize)
            {
                if (_chunk >= 0) _ends[_chunk] = _pos;
                if (++_chunk == _chunks.Count) _chunks.Add(pool.Take());
                if (_chunk == _ends.Count) _ends.Add(0);
                _pos = 0;
            }
            var chunk = Chunk(_chunk);
            var at = ((long)_chunk << ChunkBits) | (uint)_pos;
            var p = _pos;
            MemoryMarshal.Write(chunk[p..], id);
            MemoryMarshal.Write(chunk[(p + 4)..], key);
            MemoryMarshal.Write(chunk[(p + 12)..], depth);
            p += 16;
            // Face-down cards are not kept: they never move, so a column's are the first of the search's start.
            chunk[p++] = (byte)b.Dealt;
            chunk[p++] = (byte)b.Off;
            for (var c = 0; c < Board.Columns; c++)
            {
                chunk[p++] = (byte)b.Len[c];
                chunk[p++] = (byte)b.Down[c];
                var up = b.Len[c] - b.Down[c];
                Board.CopyColumn(b.Cards, c * Board.Stride + b.Down[c], chunk, p, up);
                p += up;
            }
            _pos = p;
            _parent[id] = parent;
            _step[id] = step;
            if (!b.IsWon) _open.Push(at, cost);
            return id;
        }

        /// <summary>The seen-table in one twice the size, from the keys in the records (every key in it is stored).</summary>
        private void RebuildSeen(int size)
        {
            _seen.Resize(size);
            for (var k = 0; k <= _chunk; k++)
            {
                var chunk = Chunk(k);
                var end = k == _chunk ? _pos : _ends[k];
                for (var p = 0; p < end;)
                {
                    _seen.Insert(MemoryMarshal.Read<ulong>(chunk[(p + 4)..]));
                    p += 18;
                    for (var c = 0; c < Board.Columns; c++, p += 2) p += chunk[p] - chunk[p + 1];
                }
            }
        }

        private (int Id, ulong Key, int Depth) Load(long at, Board b)
        {
            var chunk = Chunk((int)(at >> ChunkBits));
            var p = (int)(at & (ChunkSize - 1));
            var head = (MemoryMarshal.Read<int>(chunk[p..]), MemoryMarshal.Read<ulong>(chunk[(p + 4)..]),
                MemoryMarshal.Read<int>(chunk[(p + 12)..]));
            p += 16;
            b.Dealt = chunk[p++];
            b.Off = chunk[p++];
            for (var c = 0; c < Board.Columns; c++)
            {
                var n = chunk[p++];
                var down = chunk[p++];
                b.Len[c] = n;
                b.Down[c] = down;
                // In column order: a block's bytes past a column's end are written over by the next column.
                Board.CopyColumn(start.Cards, c * Board.Stride, b.Cards, c * Board.Stride, down);
                Board.CopyColumn(chunk, p, b.Cards, c * Board.Stride + down, n - down);
                p += n - down;
            }
            return head;
        }
    }

    /// <summary>
    /// Open addressing set of 64-bit keys that keeps 32 bits of each: the slot comes from the high half and the
    /// low half is kept, so a key and its slot still tell positions apart by 50 bits and more, at half the memory
    /// (the table is probed once for every child, at random places). Since the key itself is gone, a full table
    /// is made bigger by its owner from the keys stored elsewhere (<see cref="Resize"/>, then <see cref="Insert"/>).
    /// </summary>
    private sealed class KeySet
    {
        private uint[] _slots = new uint[1 << 12];
        private int _count;

        /// <summary>Empties the set and makes room for a search's budget at once: growing reads every key again.</summary>
        public void Clear(int expected)
        {
            var size = Math.Max(_slots.Length, SizeFor(expected));
            if (size > _slots.Length) _slots = new uint[size];
            else Array.Clear(_slots);
            _count = 0;
        }

        public int Size => _slots.Length;

        /// <summary>Slots for this many keys, at most half full (the table stops there and grows as it fills).</summary>
        public static int SizeFor(int expected)
        {
            var size = 1 << 12;
            while (size < 2L * expected + 2 && size < 1 << 22) size *= 2;
            return size;
        }

        /// <summary>Whether the next key needs a bigger table first.</summary>
        public bool Full => _count * 2 >= _slots.Length;

        /// <summary>Empties the set into a bigger table; the owner then inserts every key again.</summary>
        public void Resize(int size)
        {
            _slots = new uint[size];
            _count = 0;
        }

        private static uint Tag(ulong key) => (uint)key == 0 ? 1u : (uint)key;

        private int Slot(ulong key) => (int)(key >> 32) & (_slots.Length - 1);

        /// <summary>Reads the slots of several keys, so that their misses to memory overlap.</summary>
        public void Touch(ulong[] keys, int first, int count)
        {
            uint any = 0;
            for (var k = first; k < count; k++) any |= _slots[Slot(keys[k])];
            _sink = any;
        }

        private uint _sink;

        /// <summary>Adds a key; false when it was there already.</summary>
        public bool Add(ulong key)
        {
            var tag = Tag(key);
            var mask = _slots.Length - 1;
            var i = Slot(key);
            while (true)
            {
                var s = _slots[i];
                if (s == tag) return false;
                if (s == 0)
                {
                    _slots[i] = tag;
                    _count++;
                    return true;
                }
                i = (i + 1) & mask;
            }
        }

        /// <summary>Puts back a key known not to be there (after <see cref="Resize"/>).</summary>
        public void Insert(ulong key) => Add(key);
    }

    /// <summary>Priority queue of small integer costs: a stack per cost, so the newest of equals comes first.</summary>
    private sealed class BucketQueue
    {
        private long[][] _items = [];
        private int[] _sizes = [];
        private int _min = int.MaxValue;
        private int _count;

        public void Clear()
        {
            Array.Clear(_sizes);
            _min = int.MaxValue;
            _count = 0;
        }

        public void Push(long id, int cost)
        {
            if (cost >= _items.Length)
            {
                var n = Math.Max(cost + 1, _items.Length * 2);
                Array.Resize(ref _items, n);
                Array.Resize(ref _sizes, n);
            }
            var bucket = _items[cost] ??= new long[16];
            if (_sizes[cost] == bucket.Length) Array.Resize(ref _items[cost], bucket.Length * 2);
            _items[cost][_sizes[cost]++] = id;
            _count++;
            if (cost < _min) _min = cost;
        }

        /// <summary>The entry popped next if nothing cheaper is pushed first, when that is quick to tell.</summary>
        public bool TryPeek(out long id)
        {
            var ok = _count > 0 && _sizes[_min] > 0;
            id = ok ? _items[_min][_sizes[_min] - 1] : -1;
            return ok;
        }

        public bool TryPop(out long id, out int cost)
        {
            if (_count == 0)
            {
                id = -1;
                cost = -1;
                return false;
            }
            while (_sizes[_min] == 0) _min++;
            id = _items[_min][--_sizes[_min]];
            cost = _min;
            _count--;
            return true;
        }
    }
}
