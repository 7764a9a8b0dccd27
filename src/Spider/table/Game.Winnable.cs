using Spider.Platform;
using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// Winnable deals: pools of deal numbers, per suit count, each with a winning line the game replays before it
/// believes it. With "Winnable deals only" on, new deals come from the pool of their difficulty; any deal on the table
/// that is in a pool says it can be won. The pools load on a worker, so no frame waits for them.
/// </summary>
public sealed partial class Game
{
    public const string WinnableKey = "WinnableOnly";

    public Text? winnableText;
    public Toggle? winnableToggle;

    // By PoolKey: the suit count, plus 10 for the classic rule.
    private readonly Dictionary<int, Task<DealPoolLoad>> _poolLoads = new();
    private readonly Dictionary<int, DealPool> _pools = new();

    private static int PoolKey(int suits, int rule) => suits + 10 * rule;
    private bool _poolProblemShown;
    private int _poolsSettled;
    private int _captionsFor = -1;

    /// <summary>Whether the setting is on in the store (for the switch as it is built).</summary>
    public static bool WinnableOnlyKept => Engine.HasCurrent && Prefs.GetInt(WinnableKey) == 1;

    public bool WinnableOnly => Prefs.GetInt(WinnableKey) == 1;

    public void SetWinnableOnly(bool on)
    {
        Prefs.SetInt(WinnableKey, on ? 1 : 0);
        _poolProblemShown = false;
        // A pool that failed while the setting was off has its say now.
        _poolsSettled = -1;
        if (on) StartLoadingPools();
    }

    // The pools never change while the program runs: read once per assets folder, whatever tables come and go.
    private static readonly Dictionary<(string, int), Task<DealPoolLoad>> SharedLoads = new();

    /// <summary>
    /// The pools are read and their lines replayed on workers, once; the classic rule's only once the rule is on
    /// with winnable deals.
    /// </summary>
    internal void StartLoadingPools()
    {
        var root = Engine.Current.Resources.root;
        var rules = ClassicKept && WinnableOnly ? new[] { 0, 1 } : new[] { 0 };
        foreach (var rule in rules)
            foreach (var suits in new[] { 1, 2, 4 })
            {
                var key = PoolKey(suits, rule);
                if (_poolLoads.ContainsKey(key)) continue;
                lock (SharedLoads)
                {
                    var dealRule = rule == 1 ? DealRule.NoEmptyColumn : DealRule.AnyTime;
                    if (!SharedLoads.TryGetValue((root, key), out var load))
                        SharedLoads[(root, key)] = load = Task.Run(() => DealPool.Load(root, suits, dealRule));
                    _poolLoads[key] = load;
                    // The captions change when a pool is in, though nothing else may be happening then.
                    if (!load.IsCompleted) Engine.Current.WakeWhenDone(load);
                }
            }
        _poolsSettled = -1;
    }

    /// <summary>Takes the pools that have finished loading; a missing or damaged one is said once, the setting left as it is.</summary>
    private void CollectPools()
    {
        // Every load has been looked at once it has ended: nothing left to do, frame after frame.
        if (_poolsSettled == _poolLoads.Count) return;
        _poolsSettled = 0;
        foreach (var (key, load) in _poolLoads)
        {
            if (!load.IsCompleted) continue;
            _poolsSettled++;
            if (_pools.ContainsKey(key)) continue;
            var suits = key % 10;
            var result = load.IsCompletedSuccessfully ? load.Result : new DealPoolLoad(null, "the winnable deals could not be read");
            if (result.Pool is { } pool)
            {
                _pools[key] = pool;
                _captionsFor = -1;
                if (pool.Dropped > 0) Log.Warn($"{pool.Dropped} winnable deal(s) of {suits} suit(s) did not replay to a win and were left out.");
                continue;
            }
            // A pool of the rule not in use has nothing to say; the player's switch stays as it was set: the damage
            // may be gone at the next start.
            if (_poolProblemShown || !WinnableOnly || key / 10 != RuleForNewDeals) continue;
            _poolProblemShown = true;
            Log.Warn($"Winnable deals only: no pool of {suits}-suit deals this run ({Log.Quote(result.Error)}); those deals are dealt at random.");
            HintMessage("No winnable deals this time: deals are at random");
        }
    }

    private DealPool? PoolOf(int _level, int rule = 0) => _pools.GetValueOrDefault(PoolKey(Deals.SuitsOfLevel(_level), rule));

    /// <summary>
    /// A number from the pool of the difficulty, when the setting is on and the pool is in; else none. The pool is
    /// gone through in a shuffled order kept in the store (its seed and the place reached), so no deal comes twice,
    /// across starts too, until every one has been dealt; then a new order begins.
    /// </summary>
    private int? WinnableNumber()
    {
        if (!WinnableOnly) return null;
        CollectPools();
        var rule = RuleForNewDeals;
        if (PoolOf(level, rule) is not { Count: > 0 } pool) return null;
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

    /// <summary>Whether deal <paramref name="number"/> at difficulty <paramref name="_level"/> is one the game has seen won.</summary>
    public bool IsProvenWinnable(int _level, int number, int rule = 0) => PoolOf(_level, rule)?.Contains(number) ?? false;

    /// <summary>"Deal N" and "can be won" under the stock, written only when the deal or the pools change.</summary>
    private void RefreshDealCaptions()
    {
        CollectPools();
        var key = rc_array_104 == null ? 0 : gameRule * 10_000_000 + gameLevel * 1_000_000 + dealNumber;
        if (key == _captionsFor) return;
        _captionsFor = key;
        if (dealText != null) dealText.text = DealCaption;
        // With the live caption on, the solver's answer for the table of now has the place.
        if (winnableText != null && !TableSolver.CaptionOn) winnableText.text = rc_array_104 != null && IsProvenWinnable(gameLevel, dealNumber, gameRule) ? "can be won" : "";
    }
}
