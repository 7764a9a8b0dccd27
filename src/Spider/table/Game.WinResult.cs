using Spider.Audio;
using Spider.Stats;

namespace Spider.Table;

/// <summary>What the winning window tells of a won game, and its ways on to the next deal.</summary>
public sealed partial class Game
{
    /// <summary>A won game's figures, whether each is a new best for its difficulty, and the winning streak after it.</summary>
    public readonly record struct WinResult(int score, int moves, double seconds, bool bestScore, bool bestMoves, bool bestTime, int streak);

    /// <summary>Played on, won, booked, celebrated: where the game on the table stands.</summary>
    public readonly GameOutcome outcome = new();

    /// <summary>Books the win as <see cref="BookWin"/> does, and keeps what it means against the records before it.</summary>
    private void BookWinWithResult()
    {
        var d = dealt.gameLevel - 1;
        var before = ScoreRecord.Read(d);
        BookWin();
        var after = ScoreRecord.Read(d);
        var seconds = playSeconds;
        // Ties never make a new best, as they never replace a record.
        outcome.last = new WinResult(currentScore, currentMoves, seconds,
            before.bestScore is not { } s || currentScore > s,
            before.fewestMoves is not { } m || currentMoves < m,
            before.bestSeconds is not { } t || seconds < t,
            Math.Max(0, after.streak));
    }

    /// <summary>"New deal" on the winning window: put it away and deal a fresh game.</summary>
    public void NewDealFromWin()
    {
        if (!LeaveWinWindow()) return;
        button_random_click();
    }

    /// <summary>"Replay" on the winning window: put it away and deal the same cards again.</summary>
    public void ReplayFromWin()
    {
        if (!LeaveWinWindow()) return;
        replay();
    }

    private bool LeaveWinWindow()
    {
        if (motion.isRemoving) return false;
        SoundManager.THIS?.sfxGame.Stop();
        firework?.SetActive(false);
        starFxController.myStarFxController?.gameObject.SetActive(false);
        you_win_window.SetActive(false);
        outcome.dealAskedSinceWin = true;
        return true;
    }
}
