using Spider.Platform;

namespace Spider.Tests;

/// <summary>The console keeps to warnings and errors; everything is in a log file that stays small.</summary>
public class LogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spider-log-").FullName;

    public void Dispose()
    {
        Log.SetSinks(_ => { });
        Directory.Delete(_dir, true);
    }

    [Theory]
    // verbose, lines the console shows
    [InlineData(false, "No sound device|Saved data lost")]
    [InlineData(true, "Loading the table.|0 IsNewMaxMoves|No sound device|Saved data lost")]
    public void The_console_shows_what_a_player_needs_and_the_file_everything(bool verbose, string console)
    {
        var con = new StringWriter();
        var file = Path.Combine(_dir, "sub", "spider.log");
        using (Log.Configure(file, verbose, con))
        {
            Log.Info("Loading the table.");
            Log.Info("0 IsNewMaxMoves");
            Log.Warn("No sound device");
            Log.Error("Saved data lost");
        }
        Assert.Equal(console.Split('|'), con.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var logged = File.ReadAllLines(file);
        Assert.Equal(new[] { "Loading the table.", "0 IsNewMaxMoves", "No sound device", "Saved data lost" },
            logged.Select(l => l[(l.IndexOf(' ', 11) + 1)..]));
    }

    [Fact]
    public void The_file_starts_afresh_past_its_limit_and_keeps_one_older_file()
    {
        var file = Path.Combine(_dir, "spider.log");
        var log = LogFile.Open(file, maxBytes: 4096)!;
        for (var i = 0; i < 1000; i++) log.WriteLine($"line {i} " + new string('x', 40));
        log.Dispose();
        Assert.InRange(new FileInfo(file).Length, 1, 4096);
        Assert.InRange(new FileInfo(file + ".old").Length, 3000, 4096);
        Assert.EndsWith("line 999 " + new string('x', 40), File.ReadAllLines(file)[^1]);
        Assert.Equal(2, Directory.GetFiles(_dir).Length);

        // A file left over at its limit by an earlier run is set aside when the next run opens it.
        File.WriteAllText(file, new string('y', 5000));
        using (var again = LogFile.Open(file, maxBytes: 4096)!) again.WriteLine("fresh");
        Assert.Single(File.ReadAllLines(file));
        Assert.Equal(5000, new FileInfo(file + ".old").Length);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_left_out_and_the_console_still_works()
    {
        var blocker = Path.Combine(_dir, "plain-file");
        File.WriteAllText(blocker, "");
        var con = new StringWriter();
        Assert.Null(Log.Configure(Path.Combine(blocker, "spider.log"), false, con));
        Log.Warn("still said");
        Assert.Equal("still said", con.ToString().Trim());
    }
}
