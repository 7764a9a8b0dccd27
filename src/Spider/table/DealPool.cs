using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// The winnable deals of one suit count, read from assets/deals/pool-SUITS.txt. A deal is in the pool only if its
/// winning line replays to a win here, so a wrong line in the file can never make the table claim a deal can be
/// won. Numbers are handed out in a random order without repeats; when every one has been handed out a new
/// round begins in a new order. Load it off the main thread if it may take a frame (a few hundred milliseconds for
/// all three pools); after that it is meant for one thread.
/// </summary>
public sealed class DealPool
{
    private readonly int[] _numbers;
    private readonly HashSet<int> _set;
    private readonly List<int> _round = [];

    private DealPool(int suits, int[] numbers, int dropped)
    {
        Suits = suits;
        _numbers = numbers;
        _set = [.. numbers];
        Dropped = dropped;
    }

    public int Suits { get; }

    /// <summary>Deals whose winning line replayed to a win.</summary>
    public int Count => _numbers.Length;

    /// <summary>Lines of the file dropped: unreadable, a line that did not replay to a win, or a repeated number.</summary>
    public int Dropped { get; }

    /// <summary>Numbers left before the current round is used up.</summary>
    public int LeftInRound => _round.Count == 0 ? Count : _round.Count;

    public bool Contains(int number) => _set.Contains(number);

    /// <summary>The pool's deal numbers, in the file's order.</summary>
    public IReadOnlyList<int> Numbers => _numbers;

    /// <summary>The next number of the current round; a new shuffled round starts when one is used up.</summary>
    public int Next(Random random)
    {
        if (_round.Count == 0)
        {
            _round.AddRange(_numbers);
            // Fisher-Yates; the round is taken from the end.
            for (var i = _round.Count - 1; i > 0; i--)
            {
                var j = random.Next(i + 1);
                (_round[i], _round[j]) = (_round[j], _round[i]);
            }
        }
        var n = _round[^1];
        _round.RemoveAt(_round.Count - 1);
        return n;
    }

    /// <summary>The pool file of a suit count in an assets folder.</summary>
    public static string PathIn(string assetsFolder, int suits, DealRule rule = DealRule.AnyTime) =>
        Path.Combine(assetsFolder, "deals", PoolFile.FileName(suits, rule));

    /// <summary>
    /// Reads and checks the pool of a suit count from an assets folder. A missing, unreadable or damaged file, or
    /// one without a single good deal, gives no pool and a one-line reason for the player.
    /// </summary>
    public static DealPoolLoad Load(string assetsFolder, int suits, DealRule rule = DealRule.AnyTime)
    {
        if (!Deals.IsValidSuitCount(suits)) return DealPoolLoad.Fail($"there are no deals of {suits} suits");
        var path = PathIn(assetsFolder, suits, rule);
        try
        {
            // Line by line, each deal replayed as it is read: the file's text is never held whole.
            using var reader = new PoolReader(new StreamReader(path));
            return From(reader, suits, rule);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DealPoolLoad.Fail(e is FileNotFoundException or DirectoryNotFoundException
                ? $"the winnable deals file {PoolFile.FileName(suits, rule)} is missing"
                : $"the winnable deals file {PoolFile.FileName(suits, rule)} cannot be read");
        }
    }

    /// <summary>A pool from the text of a pool file (see <see cref="Load"/>).</summary>
    public static DealPoolLoad FromText(string text, int suits, DealRule rule = DealRule.AnyTime)
    {
        using var reader = new PoolReader(new StringReader(text));
        return From(reader, suits, rule);
    }

    private static DealPoolLoad From(PoolReader reader, int suits, DealRule rule)
    {
        var name = PoolFile.FileName(suits, rule);
        if (!reader.Ok) return DealPoolLoad.Fail($"the winnable deals file {name} is damaged ({reader.Error})");
        if (reader.Suits != suits)
            return DealPoolLoad.Fail($"the winnable deals file {name} holds deals of {reader.Suits} suits, not {suits}");
        // A deal won under one rule may not be won under the other.
        if (reader.Rule != rule) return DealPoolLoad.Fail($"the winnable deals file {name} holds deals of another rule");
        var good = new List<int>();
        var accepted = new HashSet<int>();
        var dropped = 0;
        foreach (var entry in reader.Entries())
        {
            if (!accepted.Contains(entry.Number) && PoolFile.Verify(suits, entry, rule).Won)
            {
                accepted.Add(entry.Number);
                good.Add(entry.Number);
            }
            else dropped++;
        }
        dropped += reader.DamagedLines;
        if (good.Count == 0) return DealPoolLoad.Fail($"the winnable deals file {name} holds no deal that can be shown to be won");
        return new DealPoolLoad(new DealPool(suits, [.. good], dropped), null);
    }
}

/// <summary>A loaded pool, or the one-line reason there is none.</summary>
public sealed record DealPoolLoad(DealPool? Pool, string? Error)
{
    internal static DealPoolLoad Fail(string error) => new(null, error);

    public bool Ok => Pool != null;
}
