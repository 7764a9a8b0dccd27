using System.Collections;
using System.Globalization;
using Spider.Platform;
using Spider.Solver;

namespace Spider.Table;

/// <summary>The deal of the day: dealt from the winnable pool of the kept difficulty, and kept with the game.</summary>
public sealed partial class Game
{
    // The deal of the day asked for, until the fresh deal it is for has been dealt.
    private (DateOnly day, int number, int level)? _pendingDaily;

    /// <summary>The player's calendar day now.</summary>
    public DateOnly Today => DailyDeal.Day(wallClock());

    /// <summary>The number of day <paramref name="day"/>'s deal at difficulty <paramref name="_level"/>, or null while its pool is not in.</summary>
    public int? DailyNumber(int _level, DateOnly day)
    {
        CollectPools();
        return PoolOf(_level) is { Count: > 0 } pool ? DailyDeal.Number(day, Deals.SuitsOfLevel(_level), pool.Numbers) : null;
    }

    /// <summary>Deals today's deal at the kept difficulty, asking first if the game on the table would count as lost.</summary>
    public void PlayDaily()
    {
        if (motion.isRemoving) return;
        ConfirmLoss(() =>
        {
            Spider.Scenes.DailyWindow.Current?.gameObject.SetActive(false);
            StartCoroutine(DealDaily(false));
        });
    }

    /// <summary>
    /// Waits for the pool (it loads on a worker at start-up), then deals; <paramref name="atOnce"/> (from the command
    /// line) deals as <c>--deal</c> does, with no advertisement first.
    /// </summary>
    internal IEnumerator DealDaily(bool atOnce)
    {
        StartLoadingPools();
        var suits = Deals.SuitsOfLevel(level);
        while (pools.Loading(suits)) yield return null;
        var day = Today;
        if (DailyNumber(level, day) is not { } n)
        {
            HintMessage("Today's deal is not available");
            yield break;
        }
        _pendingDaily = (day, n, level);
        dealt.requestedDealNumber = n;
        if (atOnce) create_game(false);
        else StartFreshDeal();
    }

    /// <summary>After a fresh deck is drawn: the deal is the day's deal only if it is the one asked for.</summary>
    private void TakePendingDaily()
    {
        dealt.dailyDate = _pendingDaily is { } p && p.number == dealt.dealNumber && p.level == level ? p.day : null;
        _pendingDaily = null;
    }

    private void KeepDaily() =>
        Prefs.SetString(StoredKeys.SavedDaily, dealt.dailyDate?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));

    private void RestoreDaily() =>
        dealt.dailyDate = DateOnly.TryParseExact(Prefs.GetString(StoredKeys.SavedDaily) ?? "", "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d : null;
}
