using Spider.Platform;

namespace Spider.Table;

/// <summary>
/// The difficulty kept across starts, and the bookkeeping that ties a booked game to the difficulty it was
/// dealt at (choosing another difficulty deals at once, and the game it abandons is still the old one's).
/// </summary>
public sealed partial class Game
{
    /// <summary>Store key of the kept difficulty, 1 to 3 like <see cref="level"/>.</summary>
    public const string LevelKey = "level";

    /// <summary>
    /// The difficulty of the game on the table when another was chosen since it was dealt; 0 when none was.
    /// </summary>
    internal int replacedLevel;

    /// <summary>Game time at the deal of the game on the table (windows and advertisements stop that clock).</summary>
    internal float dealtAt;

    /// <summary>Seconds the game on the table has been played.</summary>
    internal float SecondsPlayed => Math.Max(0, Time.time - dealtAt);

    private int BookedLevel => (replacedLevel is >= 1 and <= 3 ? replacedLevel : level) - 1;

    /// <summary>At start-up: the kept difficulty goes to the table and its switches in Settings.</summary>
    internal void RestoreKeptLevel()
    {
        var kept = Prefs.GetInt(LevelKey, level);
        if (kept is >= 1 and <= 3) level = kept;
        var toggles = new[] { s1, s2, s3 };
        for (var i = 0; i < toggles.Length; i++)
        {
            if (toggles[i]?.GetComponent<Toggle>() is not { } t) continue;
            t.SetIsOnWithoutNotify(i == level - 1);
            // The chosen one cannot be clicked off, as when it is chosen by hand.
            t.interactable = !t.isOn;
        }
    }

    /// <summary>
    /// The player chose difficulty <paramref name="n"/>: it is kept for the next start, and the game on the table
    /// stays booked under the difficulty it was dealt at.
    /// </summary>
    internal void ChangeLevel(int n)
    {
        if (replacedLevel == 0 && rc_array_104 != null) replacedLevel = level;
        level = n;
        Prefs.SetInt(LevelKey, level);
    }

    /// <summary>
    /// Before a deal: the game it replaces is booked as lost unless it was won, under the difficulty it was dealt
    /// at; then the new deal's difficulty and start are noted.
    /// </summary>
    internal void BookReplacedGame()
    {
        if (!youWin) scoreRecord.IncreaseLoseCount(BookedLevel);
        replacedLevel = 0;
        dealtAt = Time.time;
    }

    /// <summary>Books the game on the table as won, with its score, moves and time.</summary>
    internal void BookWin() => scoreRecord.CheckRecord(currentScore, currentMoves, SecondsPlayed, BookedLevel);
}
