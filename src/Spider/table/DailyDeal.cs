using Spider.Platform;
using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// The deal of the day: one winnable deal per calendar day and suit count, the same on every machine, and its
/// results, read from the history of games.
/// </summary>
public static class DailyDeal
{
    /// <summary>Day 0 of the formula.</summary>
    public static readonly DateOnly Epoch = new(2000, 1, 1);

    /// <summary>
    /// The place in the pool (its numbers in increasing order) of day <paramref name="day"/>'s deal: the first number
    /// of SplitMix64 seeded with 2^63 + suits * 2^32 + the days since 1 January 2000, high 32 bits times the pool's size,
    /// high 32 bits of that.
    /// </summary>
    public static int Index(DateOnly day, int suits, int poolSize)
    {
        if (poolSize <= 0) throw new ArgumentOutOfRangeException(nameof(poolSize));
        var days = (uint)(day.DayNumber - Epoch.DayNumber);
        var rng = new SplitMix64((1UL << 63) + ((ulong)suits << 32) + days);
        return (int)(((rng.Next() >> 32) * (ulong)poolSize) >> 32);
    }

    /// <summary>The number of day <paramref name="day"/>'s deal among <paramref name="pool"/>'s numbers (in any order).</summary>
    public static int Number(DateOnly day, int suits, IReadOnlyList<int> pool)
    {
        var sorted = pool.Order().ToArray();
        return sorted[Index(day, suits, sorted.Length)];
    }

    /// <summary>The player's calendar day of a time on the wall clock.</summary>
    public static DateOnly Day(DateTimeOffset now) => DateOnly.FromDateTime(now.DateTime);

    /// <summary>The deal-of-the-day games of one difficulty (0 to 2) in the history, oldest first.</summary>
    public static IEnumerable<GameRow> Games(IReadOnlyList<GameRow> history, int difficulty) =>
        history.Where(g => g.daily != null && g.difficulty == difficulty);

    /// <summary>The days whose deal was won at least once; a day counts once however often it was played.</summary>
    public static HashSet<DateOnly> WonDays(IReadOnlyList<GameRow> history, int difficulty) =>
        Games(history, difficulty).Where(g => g.won).Select(g => g.daily!.Value).ToHashSet();

    /// <summary>Days won in a row up to today, or up to yesterday while today's deal is not won yet.</summary>
    public static int Streak(IReadOnlyList<GameRow> history, int difficulty, DateOnly today)
    {
        var won = WonDays(history, difficulty);
        var day = won.Contains(today) ? today : today.AddDays(-1);
        var n = 0;
        while (won.Contains(day))
        {
            n++;
            day = day.AddDays(-1);
        }
        return n;
    }

    /// <summary>The best score of the day's won games, or null.</summary>
    public static int? BestScore(IReadOnlyList<GameRow> history, int difficulty, DateOnly day) =>
        Games(history, difficulty).Where(g => g.won && g.daily == day).Select(g => (int?)g.score).Max();
}
