using Spider.Platform;
using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// Winnable deals: with "Winnable deals only" on, new deals come from the pool of their difficulty; any deal on the
/// table that is in a pool says it can be won.
/// </summary>
public sealed partial class Game
{

    private readonly WinnablePools pools = new();

    public void SetWinnableOnly(bool on)
    {
        Prefs.SetInt(WinnablePools.Key, on ? 1 : 0);
        pools.SettingChanged();
        if (on) StartLoadingPools();
    }

    /// <summary>
    /// The pools are read and their lines replayed on workers, once; the classic rule's only once the rule is on
    /// with winnable deals.
    /// </summary>
    internal void StartLoadingPools() => pools.Load(Engine.Current.Resources.root, ClassicRule.Kept && WinnablePools.On);

    /// <summary>Takes the pools that have finished loading; a missing or damaged one is said once, the setting left as it is.</summary>
    private void CollectPools()
    {
        if (pools.Collect(ClassicRule.ForNewDeals, out var problem)) readouts.CaptionsStale();
        if (problem != null) HintMessage(problem);
    }

    private DealPool? PoolOf(int _level, int rule = 0) => pools.Of(_level, rule);

    /// <summary>A number from the pool of the difficulty, when the setting is on and the pool is in; else none.</summary>
    private int? WinnableNumber()
    {
        if (!WinnablePools.On) return null;
        CollectPools();
        return pools.Next(level, ClassicRule.ForNewDeals);
    }

    /// <summary>Whether deal <paramref name="number"/> at difficulty <paramref name="_level"/> is one the game has seen won.</summary>
    public bool IsProvenWinnable(int _level, int number, int rule = 0) => PoolOf(_level, rule)?.Contains(number) ?? false;

    /// <summary>"Deal N" and "can be won" under the stock, written only when the deal or the pools change.</summary>
    private void RefreshDealCaptions()
    {
        CollectPools();
        var key = dealt.rc_array_104 == null ? 0 : dealt.gameRule * 10_000_000 + dealt.gameLevel * 1_000_000 + dealt.dealNumber;
        if (!readouts.CaptionsDueFor(key)) return;
        if (dealText != null) dealText.text = dealt.DealCaption;
        // With the live caption on, the solver's answer for the table of now has the place.
        if (winnableText != null && !TableSolver.CaptionOn) winnableText.text = dealt.rc_array_104 != null && IsProvenWinnable(dealt.gameLevel, dealt.dealNumber, dealt.gameRule) ? "can be won" : "";
    }
}
