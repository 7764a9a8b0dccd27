/*
 * Feeds ForegroundWatch frames with a clock time and a minimised flag, and checks which changes it
 * reports through its callback.
 */
using Spider.Desktop;
using Spider.Platform;

namespace Spider.Tests;

public class ForegroundWatchTests
{
    /// <summary>
    /// A gap of 60 seconds between frames counts as sleep: 1 to 61 gives "B F", 1 to 60.9 gives
    /// nothing. A long gap while minimised adds no second pair.
    /// </summary>
    [Theory]
    // frames "seconds on the wall clock, m if minimised", and the changes raised (B background, F foreground)
    [InlineData("0 | 1 | 2 | 3", "")]
    [InlineData("0 | 1 m | 2 m | 40 m | 41", "B F")]
    [InlineData("0 | 1 | 61 | 62", "B F")]
    [InlineData("0 | 1 | 60.9 | 62", "")]
    [InlineData("0 | 1 m | 100 m | 200", "B F")]
    public void Minimise_restore_and_sleep_are_the_background_and_the_foreground(string frames, string raised)
    {
        var watch = new ForegroundWatch();
        var got = new List<string>();
        var start = new DateTime(2027, 1, 4, 12, 0, 0, DateTimeKind.Utc);
        foreach (var f in frames.Split('|', StringSplitOptions.TrimEntries))
        {
            var w = f.Split(' ');
            watch.Frame(w.Length > 1, start.AddSeconds(double.Parse(w[0], System.Globalization.CultureInfo.InvariantCulture)),
                s => got.Add(s == AppState.Background ? "B" : "F"));
        }
        Assert.Equal(raised, string.Join(' ', got));
    }
}
