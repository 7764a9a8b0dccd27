/*
 * Checks where log lines go and how outside text is made fit for them. The first class configures
 * the static Log or opens a LogFile in a temporary folder, writes lines, closes the file and reads
 * it back. The second passes strings through Log.Quote and compares the escaped result.
 */
using Spider.Platform;

namespace Spider.Tests;

/// <summary>The console keeps to warnings and errors; everything is in a log file that stays small.</summary>
public class LogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each one gets an empty folder and can
    /// count the files in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spider-log-").FullName;

    public void Dispose()
    {
        // Log is static, so its sinks would outlive the test; one that drops every line replaces
        // them before the folder goes.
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
        // The folder "sub" does not exist yet, so opening the log has to create it.
        var file = Path.Combine(_dir, "sub", "spider.log");
        // Leaving the block closes the file, which must happen before it is read back below.
        using (Log.Configure(file, verbose, con))
        {
            Log.Info("Loading the table.");
            Log.Info("0 IsNewMaxMoves");
            Log.Warn("No sound device");
            Log.Error("Saved data lost");
        }
        Assert.Equal(console.Split('|'), con.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var logged = File.ReadAllLines(file);
        // Each line in the file has a prefix. The search starts at index 11, passing over any
        // earlier space, and the text after the next space is compared.
        Assert.Equal(new[] { "Loading the table.", "0 IsNewMaxMoves", "No sound device", "Saved data lost" },
            logged.Select(l => l[(l.IndexOf(' ', 11) + 1)..]));
    }

    [Fact]
    public void The_file_starts_afresh_past_its_limit_and_keeps_one_older_file()
    {
        var file = Path.Combine(_dir, "spider.log");
        var log = LogFile.Open(file, maxBytes: 4096)!;
        // Each line has at least 47 characters, about 49,000 in all, so a 4096-byte file has to
        // start afresh many times.
        for (var i = 0; i < 1000; i++) log.WriteLine($"line {i} " + new string('x', 40));
        log.Dispose();
        Assert.InRange(new FileInfo(file).Length, 1, 4096);
        // The lower bound shows that the older file was nearly full when it was set aside.
        Assert.InRange(new FileInfo(file + ".old").Length, 3000, 4096);
        Assert.EndsWith("line 999 " + new string('x', 40), File.ReadAllLines(file)[^1]);
        Assert.Equal(2, Directory.GetFiles(_dir).Length);

        // A file left over at its limit by an earlier run is set aside when the next run opens it.
        File.WriteAllText(file, new string('y', 5000));
        using (var again = LogFile.Open(file, maxBytes: 4096)!) again.WriteLine("fresh");
        Assert.Single(File.ReadAllLines(file));
        // The leftover is kept whole, even at 5000 bytes, and takes the place of the earlier older
        // file.
        Assert.Equal(5000, new FileInfo(file + ".old").Length);
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_is_left_out_and_the_console_still_works()
    {
        // A plain file stands where the log's folder should be, so the path below it cannot be
        // created.
        var blocker = Path.Combine(_dir, "plain-file");
        File.WriteAllText(blocker, "");
        var con = new StringWriter();
        Assert.Null(Log.Configure(Path.Combine(blocker, "spider.log"), false, con));
        Log.Warn("still said");
        Assert.Equal("still said", con.ToString().Trim());
    }
}

/// <summary>Outside text reaches a log line only as <see cref="Log.Quote"/> shows it.</summary>
public class LogQuoteTests
{
    [Theory]
    // text, what the line shows
    [InlineData("KS_ QS_", "KS_ QS_")]
    [InlineData("a\u001b]0;pwned\u0007\u001b[2Jb", "a\\x1B]0;pwned\\x07\\x1B[2Jb")]
    [InlineData("line\nnext\r\tend", "line\\nnext\\r\\tend")]
    [InlineData("\u009b31m", "\\x9B31m")]
    [InlineData("abc\u202Efed\u2066x\u200F", "abc\\u202Efed\\u2066x\\u200F")]
    [InlineData("pair \uD83C\uDCA1 kept, \uFFFD not", "pair \uD83C\uDCA1 kept, \\uFFFD not")]
    [InlineData("10\u2665 \u00e9t\u00e9 \u0663", "10\u2665 \u00e9t\u00e9 \u0663")]
    public void Control_direction_and_stray_characters_are_escaped(string text, string shown)
    {
        Assert.Equal(shown, Log.Quote(text));
    }

    [Fact]
    public void A_lone_surrogate_is_escaped_and_a_pair_is_kept()
    {
        // Attribute strings are stored as UTF-8, which cannot hold a lone surrogate, so the text
        // is built from casts here. The low DC00 stands before the high D83C, so the two form no
        // pair and both are escaped.
        Assert.Equal("a\\uD800 b\\uDC00\\uD83C", Log.Quote("a" + (char)0xD800 + " b" + (char)0xDC00 + (char)0xD83C));
    }

    [Fact]
    public void Long_text_is_cut_to_a_few_hundred_characters_with_a_count()
    {
        var quoted = Log.Quote("M 9 6 1 1 0 S 0 | " + new string('x', 200_000));
        Assert.InRange(quoted.Length, Log.QuoteLimit, Log.QuoteLimit + 40);
        Assert.StartsWith("M 9 6 1 1 0 S 0 | xxx", quoted);
        // The prefix has 18 characters, hence 200,018 in all; the count is what remains past the
        // limit.
        Assert.EndsWith($"... ({200_018 - Log.QuoteLimit} more characters)", quoted);
        // Escapes count towards the limit, so a line of control characters is no longer.
        Assert.InRange(Log.Quote(new string('\u0001', 10_000)).Length, Log.QuoteLimit, Log.QuoteLimit + 40);
        Assert.Equal("", Log.Quote(null));
    }
}
