using System.Globalization;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>The winning window's figures: score, moves and time, each marked when it is a new best, and the streak.</summary>
public sealed class WinSummary : Component
{
    public Text? score, moves, time, streak;
    public GameObject? bestScore, bestMoves, bestTime;

    public void Show(Game.WinResult r)
    {
        // The score keeps the table's own label and format; the game sets it.
        if (moves != null) moves.text = r.moves.ToString(CultureInfo.InvariantCulture);
        if (time != null) time.text = Game.FormatPlayTime(r.seconds);
        bestScore?.SetActive(r.bestScore);
        bestMoves?.SetActive(r.bestMoves);
        bestTime?.SetActive(r.bestTime);
        if (streak != null)
            streak.text = r.streak switch
            {
                <= 1 => "Winning streak: 1 game",
                var n => $"Winning streak: {n.ToString(CultureInfo.InvariantCulture)} games",
            };
    }
}
