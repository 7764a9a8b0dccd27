using Spider.Platform;
using Spider.Solver;

namespace Spider.Table;

/// <summary>The wall clock the history and the deal of the day read, and dealing a game of the history again.</summary>
public sealed partial class Game
{
    /// <summary>The player's local date and time; tests set their own.</summary>
    internal Func<DateTimeOffset> wallClock = () => DateTimeOffset.Now;

    /// <summary>
    /// Deals the game of a history row again, at its difficulty (which becomes the kept one), asking first if the
    /// game on the table would count as lost.
    /// </summary>
    public void PlayFromHistory(GameRow row)
    {
        if (motion.isRemoving || !Deals.IsValidNumber(row.deal)) return;
        ConfirmLoss(() =>
        {
            if (info_window is { activeSelf: true }) hide_info_window();
            ChangeLevel(Math.Clamp(row.difficulty, 0, 2) + 1);
            SyncDifficultyToggles();
            dealt.requestedDealNumber = row.deal;
            StartFreshDeal();
        });
    }
}
