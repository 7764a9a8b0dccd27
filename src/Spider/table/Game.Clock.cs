using System.Globalization;
using Spider.Platform;

namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>Seconds this game has been played: only while the table is in front and the window has the focus.</summary>
    internal double playSeconds;

    /// <summary>Whether the clock runs this frame: a game on the table, not won, nothing over it, the window focused.</summary>
    private bool ClockRuns =>
        dealt.rc_array_104 != null && !outcome.youWin && Time.timeScale > 0 && Application.isFocused &&
        !windows.AnyShown;

    private void TickClock()
    {
        if (ClockRuns)
        {
            playSeconds += Time.unscaledDeltaTime;
            // The next second shows on time even when nothing else asks for a frame.
            Engine.Current.RequestFrame(Math.Floor(playSeconds) + 1 - playSeconds);
        }
        readouts.ShowTime(playSeconds);
        RefreshDealCaptions();
    }

    // The first hour's labels, made once, so that the ticking clock allocates nothing.
    private static readonly string[] FirstHour = Enumerable.Range(0, 3600)
        .Select(s => string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}")).ToArray();

    /// <summary>m:ss, then h:mm:ss from the first hour.</summary>
    public static string FormatPlayTime(double seconds)
    {
        var s = (int)Math.Max(0, seconds);
        if (s < FirstHour.Length) return FirstHour[s];
        return s >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{s / 3600}:{s / 60 % 60:00}:{s % 60:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }
}
