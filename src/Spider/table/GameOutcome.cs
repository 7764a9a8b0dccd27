namespace Spider.Table;

/// <summary>
/// How the game on the table stands towards its end: whether it has been played on (so leaving it loses it), and
/// its win, booked once when the last run is taken and celebrated once when it lands, with what the winning
/// window shows.
/// </summary>
public sealed class GameOutcome
{
    /// <summary>No game is in play: none dealt yet, or the one on the table was won or given up for another.</summary>
    public bool youWin;

    /// <summary>
    /// A move or a deal from the stock has been made on the game on the table (an undo does not take that
    /// back): only such a game counts as played.
    /// </summary>
    public bool playedOn;

    /// <summary>The win is booked in the statistics.</summary>
    public bool booked;

    /// <summary>The winning sequence (window, sound, firework) has begun.</summary>
    public bool celebrated;

    /// <summary>The score the game was won with; the winning window shows it whenever it comes up again.</summary>
    public int score;

    /// <summary>The last game won (set when the win is booked).</summary>
    public Game.WinResult last;

    /// <summary>A deal asked for since the last win: the winning window's second showing must not come over it.</summary>
    public bool dealAskedSinceWin;
}
