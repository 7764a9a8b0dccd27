using Spider.Platform;

namespace Spider.Table;

/// <summary>The difficulty kept across starts, and the booking of a win under the difficulty it was dealt at.</summary>
public sealed partial class Game
{
    /// <summary>At start-up: the kept difficulty goes to the table and its switches in Settings.</summary>
    internal void RestoreKeptLevel()
    {
        var kept = Prefs.GetInt(StoredKeys.Level, level);
        if (kept is >= 1 and <= 3) level = kept;
        SyncDifficultyToggles();
    }

    /// <summary>The difficulty switches in Settings show <see cref="level"/>.</summary>
    private void SyncDifficultyToggles()
    {
        var toggles = windows.difficulty;
        for (var i = 0; i < toggles.Length; i++)
        {
            if (toggles[i]?.GetComponent<Toggle>() is not { } t) continue;
            t.SetIsOnWithoutNotify(i == level - 1);
            // The chosen one cannot be clicked off, as when it is chosen by hand.
            t.interactable = !t.isOn;
        }
    }

    /// <summary>The player chose difficulty <paramref name="n"/>: it is kept for the next start; the game on the table keeps its own.</summary>
    internal void ChangeLevel(int n)
    {
        level = n;
        Prefs.SetInt(StoredKeys.Level, level);
    }

    /// <summary>Books the game on the table as won, with its score, moves and time, under the difficulty it was dealt at.</summary>
    internal void BookWin() => scoreRecord.CheckRecord(currentScore, currentMoves, (float)playSeconds, dealt.gameLevel - 1);
}
