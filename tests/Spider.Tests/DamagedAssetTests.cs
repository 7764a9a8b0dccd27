/*
 * Feeds damaged sounds, images and fonts to the checks of HeaderOnlyDecoder and to the real game,
 * and expects each fault to be reported in words. The in-process tests build the damage from
 * shipped files, and also pass the shipped files through the same checks so that whole ones are
 * not reported. The window test instead copies the game into a temporary folder through GameCopy,
 * damages one asset there and starts the copy through Run, which returns the exit code and the
 * error output. Damage is written only to copies.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Spider.Platform;
using Xunit.Abstractions;

namespace Spider.Tests;

/// <summary>Damaged game files are found as they load and named in one line, never hang or crash the game.</summary>
public class DamagedAssetTests
{
    private readonly ITestOutputHelper _out;
    public DamagedAssetTests(ITestOutputHelper output) => _out = output;

    private static string Asset(string path) => Path.Combine(HeadlessHost.FindAssets(), path);

    /// <summary>A copy of the file with one 32-bit little-endian chunk size replaced.</summary>
    private static byte[] WavWithChunkSize(string chunk, int size)
    {
        var bytes = File.ReadAllBytes(Asset("sounds/click.wav"));
        // Takes the first place where the chunk's four-letter name occurs; its size is the four
        // bytes after the name. The name has to be present, since IndexOf would otherwise give -1
        // and the size would land at byte 3.
        var at = bytes.AsSpan().IndexOf(System.Text.Encoding.ASCII.GetBytes(chunk));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at + 4), size);
        return bytes;
    }

    public static TheoryData<string, byte[]> DamagedSounds()
    {
        var whole = File.ReadAllBytes(Asset("sounds/click.wav"));
        // A chunk is an 8-byte head followed by as many bytes as its size states, so a size of -8
        // moves a reader by 0 and -100 moves it back by 92. The first 12 bytes are the RIFF header
        // alone, with no chunk after it. The text of each row is a label for the failure message.
        return new()
        {
            { "fmt size -8 (walked in place for ever)", WavWithChunkSize("fmt ", -8) },
            { "fmt size -100 (walked backwards)", WavWithChunkSize("fmt ", -100) },
            { "fmt size past the end", WavWithChunkSize("fmt ", 1 << 30) },
            { "data size -8", WavWithChunkSize("data", -8) },
            { "fmt size 4", WavWithChunkSize("fmt ", 4) },
            { "cut in the samples", whole[..(whole.Length / 2)] },
            { "header only", whole[..12] },
            { "empty", Array.Empty<byte>() },
            { "not a sound", "hello, world, this is text"u8.ToArray() },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedSounds))]
    public async Task A_damaged_sound_is_named_as_such_at_once(string what, byte[] bytes)
    {
        // Runs on another thread because a reader stuck in a loop cannot be interrupted: after
        // five seconds the wait gives up and the test fails by name, where a direct call would
        // hang the whole run.
        var read = Task.Run(() => HeaderOnlyDecoder.ReadWav(bytes));
        (float length, string? problem) result;
        try
        {
            result = await read.WaitAsync(TimeSpan.FromSeconds(5));
        }
        catch (TimeoutException)
        {
            throw new Xunit.Sdk.XunitException($"{what}: reading the header did not finish");
        }
        var (length, problem) = result;
        Assert.NotNull(problem);
        Assert.Equal(0, length);
    }

    [Fact]
    public void Every_sound_of_the_game_reads_whole_with_its_length()
    {
        foreach (var file in Directory.GetFiles(Asset("sounds"), "*.wav"))
        {
            var (length, problem) = HeaderOnlyDecoder.ReadWav(File.ReadAllBytes(file));
            Assert.True(problem == null, $"{file}: {problem}");
            // A wrong length would pass the check above, so it also has to be plausible: between a
            // hundredth of a second and ten minutes.
            Assert.InRange(length, 0.01f, 600);
        }
    }

    [Fact]
    public void Every_image_of_the_game_is_whole_and_damage_of_each_kind_is_seen()
    {
        foreach (var file in Directory.GetFiles(HeadlessHost.FindAssets(), "*.png", SearchOption.AllDirectories))
            Assert.True(HeaderOnlyDecoder.PngProblem(File.ReadAllBytes(file)) == null, $"{file} reported damaged");

        var back = File.ReadAllBytes(Asset("images/cards/back.png"));
        // Works on a clone so that the cases do not add up. Flipping one bit keeps the file's
        // length, which leaves the checksum or the signature to show the damage.
        byte[] Flipped(int at)
        {
            var b = (byte[])back.Clone();
            b[at] ^= 0x40;
            return b;
        }
        // The closing IEND chunk is 12 bytes long: length, type and checksum, with no data. Byte
        // 18 lies in the width, stored in bytes 16 to 19 with the high byte first, so the flip
        // changes it by 16384 and the header chunk's checksum no longer matches. Byte 1 is the P
        // of the signature. An empty file fails on the signature and is not called cut short.
        var cases = new (string what, byte[] bytes, string words)[]
        {
            ("cut in half", back[..(back.Length / 2)], "cut short"),
            ("end marker missing", back[..^12], "cut short"),
            ("one byte of image data changed", Flipped(back.Length / 2), "checksum"),
            ("width changed", Flipped(18), "checksum"),
            ("signature changed", Flipped(1), "not a PNG"),
            ("nothing", Array.Empty<byte>(), "not a PNG"),
        };
        foreach (var (what, bytes, words) in cases)
        {
            var problem = HeaderOnlyDecoder.PngProblem(bytes);
            Assert.True(problem != null && problem.Contains(words), $"{what}: {problem ?? "not seen"}");
        }
    }

    [Fact]
    public void The_fonts_are_whole_and_damage_of_each_kind_is_seen_before_the_font_library_reads_them()
    {
        foreach (var file in Directory.GetFiles(Asset("fonts"), "*.ttf"))
            Assert.True(HeaderOnlyDecoder.FontProblem(File.ReadAllBytes(file)) == null, $"{file} reported damaged");
        var font = File.ReadAllBytes(Asset("fonts/DejaVuSans.ttf"));
        byte[] Flipped(int at)
        {
            var b = (byte[])font.Clone();
            b[at] ^= 0x01;
            return b;
        }
        // A TrueType file starts with 12 bytes and then 16 for each table, so 40 bytes end inside
        // the second entry. Unlike an empty image, an empty font counts as cut short.
        var cases = new (string what, byte[] bytes, string words)[]
        {
            ("cut to two thirds", font[..(font.Length * 2 / 3)], "cut short"),
            ("cut in the table directory", font[..40], "cut short"),
            ("empty", Array.Empty<byte>(), "cut short"),
            ("text", "this is not a font at all, only words"u8.ToArray(), "not a TrueType font"),
            ("an image", File.ReadAllBytes(Asset("images/icon.png")), "not a TrueType font"),
            ("one bit flipped in the glyphs", Flipped(font.Length / 2), "checksum"),
            ("one bit flipped near the end", Flipped(font.Length - 3), "checksum"),
        };
        foreach (var (what, bytes, words) in cases)
        {
            var problem = HeaderOnlyDecoder.FontProblem(bytes);
            Assert.True(problem != null && problem.Contains(words), $"{what}: {problem ?? "seen as whole"}");
        }
    }

    [Fact]
    public void The_length_of_a_damaged_sound_is_zero_instead_of_an_exception()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, WavWithChunkSize("fmt ", -100));
            // WavLength takes a path where ReadWav takes bytes, hence the temporary file.
            Assert.Equal(0, HeaderOnlyDecoder.WavLength(file));
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// A damaged card or table image ends the game with code 2; a damaged sound, font or window
    /// icon is reported and the game runs on to code 0.
    /// </summary>
    [WindowTheory]
    // file to damage, how, exit code, words of the one line about it
    [InlineData("images/cards/back.png", "truncate", 2, "back.png is cut short")]
    [InlineData("images/table/felt.png", "garble", 2, "felt.png is damaged")]
    [InlineData("sounds/click.wav", "size-8", 0, "click.wav is cut short or damaged")]
    [InlineData("sounds/shuffle.wav", "size-100", 0, "shuffle.wav is cut short or damaged")]
    [InlineData("fonts/DejaVuSans.ttf", "truncate", 0, "DejaVuSans.ttf is cut short; the text is drawn in the plain built-in font")]
    [InlineData("fonts/DejaVuSans-Bold.ttf", "garble", 0, "DejaVuSans-Bold.ttf is damaged")]
    [InlineData("images/icon.png", "garble", 0, "icon.png is damaged (a checksum does not match); the window keeps the system's icon")]
    public void The_game_names_a_damaged_file_in_one_line(string asset, string damage, int code, string words)
    {
        var dir = Directory.CreateTempSubdirectory("spider-damaged-").FullName;
        try
        {
            var game = GameCopy(dir);
            var target = Path.Combine(game, "assets", asset);
            var bytes = File.ReadAllBytes(target);
            // Truncating keeps two thirds. Garbling inverts bytes 501, 1002, 1503 and so on, which
            // leaves the length and the opening bytes intact. The sound cases write a damaged
            // click.wav under whichever name is being tested.
            File.WriteAllBytes(target, damage switch
            {
                "truncate" => bytes[..(bytes.Length * 2 / 3)],
                "garble" => bytes.Select((b, i) => i > 100 && i % 501 == 0 ? (byte)~b : b).ToArray(),
                "size-8" => WavWithChunkSize("fmt ", -8),
                _ => WavWithChunkSize("fmt ", -100),
            });
            // The frame limit lets the game end by itself, and its data stays inside the temporary
            // folder.
            var (exit, stderr) = Run(game, dir, "--frames", "120", "--ads", "off", "--data-dir", Path.Combine(dir, "data"));
            Assert.Equal(code, exit);
            var lines = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // Exactly one line may hold the words: a repeated message fails as well as a missing
            // one.
            Assert.Single(lines, l => l.Contains(words));
            Assert.DoesNotContain(lines, l => l.Contains("   at ") || l.Contains("Exception"));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>The game's program files copied beside a copy of its assets (the large native folder is linked).</summary>
    private static string GameCopy(string dir)
    {
        var from = AppContext.BaseDirectory;
        var to = Directory.CreateDirectory(Path.Combine(dir, "game")).FullName;
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
        // Deleting the temporary folder later removes this link and leaves the folder it points to
        // in place.
        Directory.CreateSymbolicLink(Path.Combine(to, "runtimes"), Path.Combine(from, "runtimes"));
        // Folders come first because File.Copy does not create them. Paths are taken relative to
        // the program folder, not to its assets folder, so the assets part is kept.
        foreach (var d in Directory.GetDirectories(Path.Combine(from, "assets"), "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, d)));
        foreach (var f in Directory.GetFiles(Path.Combine(from, "assets"), "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
        return to;
    }

    private (int exit, string stderr) Run(string game, string dir, params string[] args)
    {
        using var display = VirtualDisplay.Open();
        // A null sound device that takes samples, so that sounds are decoded as they would be for a player.
        var alsa = Path.Combine(dir, "alsa.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\n");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(game, "Spider.Desktop.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["MESA_SHADER_CACHE_DIR"] = Path.Combine(dir, "mesa");
        psi.Environment["ALSA_CONFIG_PATH"] = alsa;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the game runs; a full pipe that nobody reads would block
        // it and look like a hang.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(60_000))
        {
            p.Kill(true);
            Assert.Fail("the game did not finish within a minute (hung on the damaged file?)");
        }
        _out.WriteLine($"exit {p.ExitCode}\n{stdout.Result}{stderr.Result}");
        return (p.ExitCode, stderr.Result);
    }
}

/// <summary>A theory that needs a display, skipped like <see cref="WindowFactAttribute"/> without one.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// A set Skip makes xunit report the test as skipped with this reason; left null, the test
    /// runs.
    /// </summary>
    public WindowTheoryAttribute()
    {
        if (!VirtualDisplay.Available) Skip = "No display (DISPLAY is unset) and no Xvfb installed: the window test cannot run.";
    }
}
