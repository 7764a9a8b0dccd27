using Spider.Platform;
using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// The pools of winnable deal numbers, per suit count and rule, each number with a winning line replayed before it
/// is believed. They load on workers, once per assets folder, so no frame waits for them; a table takes each pool
/// as its load ends.
/// </summary>
public sealed class WinnablePools
{
    public const string Key = "WinnableOnly";

    /// <summary>Whether "Winnable deals only" is on in the store.</summary>
    public static bool On => Engine.HasCurrent && Prefs.GetInt(Key) == 1;

    // The pools never change while the program runs: read once per assets folder, whatever tables come and go.
    private static readonly Dictionary<(string, int), Task<DealPoolLoad>> SharedLoads = new();

    // One pool after another on one worker per rule: each holds its file's text and lines while its lines are replayed,
    // and three at once put all of that in the heap together. The classic rule's pools have a worker of their own, so
    // that switching the rule on does not wait behind the default rule's. Guarded by SharedLoads.
    private static readonly Task[] LastLoad = { Task.CompletedTask, Task.CompletedTask };

    // By PoolKey: the suit count, plus 10 for the classic rule.
    private readonly Dictionary<int, Task<DealPoolLoad>> _loads = new();
    private readonly Dictionary<int, DealPool> _pools = new();
    private bool _problemShown;
    private int _settled;

    private static int PoolKey(int suits, int rule) => suits + 10 * rule;

    /// <summary>The setting was switched: a pool that failed meanwhile has its say again.</summary>
    public void SettingChanged()
    {
        _problemShown = false;
        _settled = -1;
    }

    /// <summary>Starts the loads not started yet: the default rule's, and the classic rule's when asked.</summary>
    public void Load(string root, bool classicToo)
    {
        var started = false;
        foreach (var rule in classicToo ? new[] { 0, 1 } : new[] { 0 })
            foreach (var suits in new[] { 1, 2, 4 })
            {
                var key = PoolKey(suits, rule);
                if (_loads.ContainsKey(key)) continue;
                lock (SharedLoads)
                {
                    var dealRule = rule == 1 ? DealRule.NoEmptyColumn : DealRule.AnyTime;
                    if (!SharedLoads.TryGetValue((root, key), out var load))
                    {
                        // A load that failed does not hold up the next: the continuation runs whatever the outcome.
                        SharedLoads[(root, key)] = load = LastLoad[rule].ContinueWith(_ => DealPool.Load(root, suits, dealRule), TaskScheduler.Default);
                        LastLoad[rule] = load;
                        started = true;
                    }
                    _loads[key] = load;
                    // The captions change when a pool is in, though nothing else may be happening then.
                    if (!load.IsCompleted) Engine.Current.WakeWhenDone(load);
                }
            }
        _settled = -1;
        if (started)
        {
            Task[] last;
            lock (SharedLoads) last = [.. LastLoad];
            Task.WhenAll(last).ContinueWith(_ => ReleaseReplayGarbage(), TaskScheduler.Default);
        }
    }

    /// <summary>
    /// The replays leave megabytes of dead boards and lines in the older generations, where nothing else would collect
    /// them: the table allocates next to nothing once it is up. One full collection, which hands the emptied space back
    /// to the system, while the heap is only a few live megabytes (a few milliseconds).
    /// </summary>
    private static void ReleaseReplayGarbage()
    {
        // A load started meanwhile collects when it ends.
        lock (SharedLoads)
            if (LastLoad.Any(l => !l.IsCompleted)) return;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>
    /// Takes the pools that have finished loading. True when one came in. A missing or damaged pool of
    /// <paramref name="ruleInUse"/> is said once through <paramref name="problem"/> while the setting is on.
    /// </summary>
    public bool Collect(int ruleInUse, out string? problem)
    {
        problem = null;
        // Every load has been looked at once it has ended: nothing left to do, frame after frame.
        if (_settled == _loads.Count) return false;
        var arrived = false;
        _settled = 0;
        foreach (var (key, load) in _loads)
        {
            if (!load.IsCompleted) continue;
            _settled++;
            if (_pools.ContainsKey(key)) continue;
            var suits = key % 10;
            var result = load.IsCompletedSuccessfully ? load.Result : new DealPoolLoad(null, "the winnable deals could not be read");
            if (result.Pool is { } pool)
            {
                _pools[key] = pool;
                arrived = true;
                if (pool.Dropped > 0) Log.Warn($"{pool.Dropped} winnable deal(s) of {suits} suit(s) did not replay to a win and were left out.");
                continue;
            }
            // A pool of the rule not in use has nothing to say; the player's switch stays as it was set: the damage
            // may be gone at the next start.
            if (_problemShown || !On || key / 10 != ruleInUse) continue;
            _problemShown = true;
            Log.Warn($"Winnable deals only: no pool of {suits}-suit deals this run ({Log.Quote(result.Error)}); those deals are dealt at random.");
            problem = "No winnable deals this time: deals are at random";
        }
        return arrived;
    }

    /// <summary>Waits until every load asked for has ended; false on timeout.</summary>
    internal bool WaitLoaded(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        foreach (var load in _loads.Values)
            if (!SpinWait.SpinUntil(() => load.IsCompleted, until - DateTime.UtcNow is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero)) return false;
        return true;
    }

    /// <summary>Whether the pool of <paramref name="suits"/> under the default rule is still being read.</summary>
    public bool Loading(int suits) => _loads.TryGetValue(PoolKey(suits, 0), out var load) && !load.IsCompleted;

    public DealPool? Of(int level, int rule = 0) => _pools.GetValueOrDefault(PoolKey(Deals.SuitsOfLevel(level), rule));

    /// <summary>
    /// The next number of the pool of <paramref name="level"/>, if it is in. The pool is gone through in a shuffled
    /// order kept in the store (its seed and the place reached), so no deal comes twice, across starts too, until
    /// every one has been dealt; then a new order begins.
    /// </summary>
    public int? Next(int level, int rule)
    {
        if (Of(level, rule) is not { Count: > 0 } pool) return null;
        var suits = Deals.SuitsOfLevel(level);
        // The classic pools keep an order of their own; the default rule's keys are as they were.
        var kind = rule == 1 ? "Classic" : "";
        string seedKey = "winnableOrder" + kind + suits, placeKey = "winnableNext" + kind + suits;
        var place = Prefs.GetInt(placeKey);
        if (!Prefs.HasKey(seedKey) || place < 0 || place >= pool.Count)
        {
            Prefs.SetInt(seedKey, Engine.Current.Random.Next());
            place = 0;
        }
        var order = ShuffledOrder(pool.Numbers, Prefs.GetInt(seedKey));
        Prefs.SetInt(placeKey, place + 1);
        return order[place];
    }

    /// <summary>The pool's numbers in the order a seed gives: sorted, then shuffled by SplitMix64 and Fisher-Yates.</summary>
    internal static int[] ShuffledOrder(IReadOnlyList<int> numbers, int seed)
    {
        var order = numbers.OrderBy(n => n).ToArray();
        var rng = new SplitMix64((uint)seed);
        for (var i = order.Length - 1; i > 0; i--)
        {
            var j = (int)(((rng.Next() >> 32) * (ulong)(i + 1)) >> 32);
            (order[i], order[j]) = (order[j], order[i]);
        }
        return order;
    }
}
