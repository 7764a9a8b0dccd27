/*
 * Checks how the desktop program reads its command line, input scripts, window coordinates, data
 * folder and asset list, and how it refuses to start. DesktopCommandLineTests calls the parsers
 * and helpers directly and compares what they return. DesktopProcessTests starts the program as a
 * child process and judges its exit code and error output, for refusals that involve files or the
 * display. In both, a refusal means exit code 2 and a single line of text. The tests share no
 * state; those that need files make a temporary folder and delete it.
 */
using System.Numerics;
using Spider.Desktop;
using Spider.Platform;

namespace Spider.Tests;

public class DesktopCommandLineTests
{
    /// <summary>
    /// Each row is cut at spaces into the argument array, so a row of just "--seed" tests a missing
    /// value. Form is told apart from range: "1334x" gets the WIDTHxHEIGHT message, while
    /// "99999999999x750", too large for an int, still counts as well formed and is out of range.
    /// </summary>
    [Theory]
    // arguments, a word the one-line message must contain
    [InlineData("--seed abc", "--seed")]
    [InlineData("--seed 1.5", "whole number")]
    [InlineData("--seed", "--seed")]
    [InlineData("--size 1334", "WIDTHxHEIGHT")]
    [InlineData("--size 1334x", "WIDTHxHEIGHT")]
    [InlineData("--size -5x750", "WIDTHxHEIGHT")]
    [InlineData("--size x750", "WIDTHxHEIGHT")]
    [InlineData("--size 1334x750x2", "WIDTHxHEIGHT")]
    [InlineData("--size 100x100", "out of range")]
    [InlineData("--size 99999x750", "out of range")]
    [InlineData("--size 99999999999x750", "out of range")]
    [InlineData("--size 100000x2", "out of range")]
    [InlineData("--seed 99999999999999999999", "out of range")]
    [InlineData("--seed -99999999999999999999", "out of range")]
    [InlineData("--frames 99999999999", "out of range")]
    [InlineData("--size 9000x750", "out of range")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--frames -3", "at least 1")]
    [InlineData("--frames many", "whole number")]
    [InlineData("--frames +", "whole number")]
    // Digits of other scripts are not numbers here.
    [InlineData("--seed \u0663", "expects a whole number")]
    [InlineData("--frames \u0663", "expects a whole number")]
    [InlineData("--frames \uFF13", "expects a whole number")]
    [InlineData("--size \uFF11\uFF10\uFF12\uFF14x\uFF17\uFF16\uFF18", "WIDTHxHEIGHT")]
    [InlineData("--deal \u0663", "from 1 to 999999")]
    [InlineData("--ads maybe", "on or off")]
    [InlineData("--deal 0", "from 1 to 999999")]
    [InlineData("--deal 1000000", "from 1 to 999999")]
    [InlineData("--deal -4", "from 1 to 999999")]
    [InlineData("--deal x", "from 1 to 999999")]
    [InlineData("--ads", "--ads")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--screenshot", "--screenshot")]
    [InlineData("--bogus", "--bogus")]
    [InlineData("stray", "stray")]
    [InlineData("--deal 5 --daily", "give one of them")]
    public void Bad_values_are_refused_with_one_line_and_code_2(string args, string mentioned)
    {
        var r = CommandLineParser.Parse(args.Split(' '), TextWriter.Null);
        Assert.Null(r.options);
        Assert.Equal(2, r.exitCode);
        Assert.NotNull(r.error);
        Assert.Contains(mentioned, r.error);
        Assert.DoesNotContain('\n', r.error!.Trim());
    }

    [Theory]
    // a value with bytes a terminal would act on, the escaped form the message shows
    [InlineData("--seed", "\u001b[2J", "\\x1B[2J")]
    [InlineData("--size", "1x\u0007", "1x\\x07")]
    [InlineData("--ads", "o\u009bn", "o\\x9Bn")]
    public void Control_characters_in_a_bad_value_are_shown_escaped(string option, string value, string shown)
    {
        // Passed as an array, so the raw characters reach the parser inside one value. The last
        // check is stricter than the one for other bad values: no control character may appear,
        // not even a final line break.
        var r = CommandLineParser.Parse(new[] { option, value }, TextWriter.Null);
        Assert.Equal(2, r.exitCode);
        Assert.Contains(shown, r.error);
        Assert.DoesNotContain(r.error!, char.IsControl);
    }

    [Fact]
    public void Version_prints_the_name_and_version_and_verbose_is_read()
    {
        var text = new StringWriter();
        var r = CommandLineParser.Parse(new[] { "--version" }, text);
        // Null options with code 0 mean the request has been answered and there is no game to
        // start; null options with code 2 mean a refusal.
        Assert.Equal((null, 0), (r.options, r.exitCode));
        Assert.Matches(@"^Spider Solitaire \d+\.\d+\.\d+\s*$", text.ToString());
        Assert.True(CommandLineParser.Parse(new[] { "--verbose" }, TextWriter.Null).options!.verbose);
        Assert.False(CommandLineParser.Parse(Array.Empty<string>(), TextWriter.Null).options!.verbose);
    }

    [Fact]
    public void Good_values_are_read()
    {
        var r = CommandLineParser.Parse(
            "--seed -7 --size 1024x768 --fps --ads OFF --screenshot out.png --data-dir d --script s.txt".Split(' '), TextWriter.Null);
        var o = r.options!;
        Assert.Equal(-7, o.seed);
        Assert.Equal((1024, 768), (o.width, o.height));
        Assert.True(o.showFps);
        Assert.False(o.adsEnabled);
        Assert.Equal("out.png", o.screenshotFile);
        Assert.Equal(1, o.frames); // a screenshot alone is of the first frame
        Assert.True(o.Automated);
        Assert.Equal(("d", "s.txt"), (o.dataDir, o.scriptFile));

        var plain = CommandLineParser.Parse(Array.Empty<string>(), TextWriter.Null).options!;
        Assert.Equal((1334, 750, true, false, false), (plain.width, plain.height, plain.adsEnabled, plain.Automated, plain.daily));
        Assert.True(CommandLineParser.Parse(new[] { "--daily" }, TextWriter.Null).options!.daily);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var text = new StringWriter();
        var r = CommandLineParser.Parse(new[] { "--help" }, text);
        Assert.Null(r.options);
        Assert.Equal(0, r.exitCode);
        foreach (var o in new[] { "--seed", "--data-dir", "--size", "--fps", "--ads", "--screenshot", "--frames", "--script" })
            Assert.Contains(o, text.ToString());
    }

    [Theory]
    // script text (lines joined by '|'), line number reported, words of the message
    [InlineData("0.5 press 10 10|oops", 2, "time")]
    [InlineData("# header||0.5 jump 1 2", 3, "unknown event")]
    [InlineData("0.5 press 10", 1, "press X Y")]
    [InlineData("0.5 press 10 20 30", 1, "press X Y")]
    [InlineData("0.5 move ten 20", 1, "coordinate")]
    [InlineData("0.5 release 1 NaN", 1, "coordinate")]
    [InlineData("-1 press 1 2", 1, "time")]
    [InlineData("1.0 press 1 2|0.5 release 1 2", 2, "before")]
    [InlineData("0.5", 1, "event")]
    [InlineData("0.5 key", 1, "key NAME")]
    [InlineData("0.5 key banana", 1, "unknown key")]
    [InlineData("0.5 focus maybe", 1, "focus on")]
    [InlineData("0.5 pr\u001b[31mess 1 2", 1, "pr\\x1B[31mess")]
    [InlineData("\u0001\u0002\ufffd\ufffd", 1, "\\x01\\x02\\uFFFD")]
    [InlineData("1,5 press 1 2", 1, "time")]
    public void A_malformed_script_line_is_reported_with_its_number(string text, int line, string words)
    {
        // Blank and comment lines count towards the number: "# header||0.5 jump 1 2" splits into
        // three lines and reports 3. Times may not run backwards, so a line at 0.5 after one at
        // 1.0 is the line at fault.
        var e = Assert.Throws<InputScript.FormatException>(() => InputScript.Parse(text.Split('|')));
        Assert.Equal(line, e.line);
        Assert.StartsWith($"line {line}:", e.Message);
        Assert.Contains(words, e.Message);
        Assert.DoesNotContain(e.Message, char.IsControl);
    }

    [Fact]
    public void Script_reads_events_comments_and_blank_lines()
    {
        // Text after # is ignored, several spaces count as one, "KEY Down" is read despite its
        // capitals, and equal times are allowed and keep their order, as with the move and release
        // at 0.6.
        var s = InputScript.Parse(new[]
        {
            "# drag a card", "", "0.50 press 640 300  # on the card", "0.60   move 700.5 320", "0.6 release 700 320",
            "1 KEY Down", "2 focus off", "2 focus on",
        });
        Assert.Equal(new[]
        {
            new ScriptEvent(0.5f, ScriptAction.Press, new Vector2(640, 300)),
            new ScriptEvent(0.6f, ScriptAction.Move, new Vector2(700.5f, 320)),
            new ScriptEvent(0.6f, ScriptAction.Release, new Vector2(700, 320)),
            new ScriptEvent(1f, ScriptAction.Key, key: KeyCode.DownArrow),
            new ScriptEvent(2f, ScriptAction.Focus, focused: false),
            new ScriptEvent(2f, ScriptAction.Focus, focused: true),
        }, s.events);
    }

    /// <summary>
    /// All three events are due by the first frame, at 1/60 s or about 0.0167. A frame shows one
    /// button state, so the release waits for frame 2, and the key, which follows it in the script,
    /// waits for frame 3. Applying everything at once would leave the button up and the click
    /// unseen.
    /// </summary>
    [Fact]
    public void A_click_inside_one_frame_still_gives_a_frame_pressed_and_a_frame_released()
    {
        var player = new ScriptPlayer(InputScript.Parse(new[] { "0.010 press 100 50", "0.012 release 110 50", "0.013 key down" }));
        var raw = new RawInput();
        Vector2 Identity(Vector2 p) => p;
        var seen = new List<(bool down, float x, int keys)>();
        for (var frame = 1; frame <= 3; frame++)
        {
            player.Apply(frame / 60f, raw, Identity);
            seen.Add((raw.primaryDown, raw.pointer.X, raw.keysPressed.Count));
            raw.keysPressed.Clear();
        }
        Assert.Equal(new[] { (true, 100f, 0), (false, 110f, 0), (false, 110f, 1) }, seen);
        Assert.True(player.Finished);
    }

    /// <summary>
    /// The layout is scaled by the smaller of the two ratios and centred, and y is turned over. For
    /// 2000 x 750 the scale is 1 and each side bar is (2000 - 1334) / 2 = 333, so window point
    /// (333, 0) is virtual (0, 750). For 2668 x 1500 the scale is 2, so (667, 375) becomes 667 / 2
    /// = 333.5 and 750 - 375 / 2 = 562.5.
    /// </summary>
    [Theory]
    // window size, a window point, the virtual-screen point it maps to (1334 x 750, origin bottom-left)
    [InlineData(1334, 750, 0, 0, 0, 750)]
    [InlineData(1334, 750, 1334, 750, 1334, 0)]
    [InlineData(2668, 1500, 667, 375, 333.5f, 562.5f)]
    [InlineData(1334, 1000, 0, 125, 0, 750)] // bars above and below
    [InlineData(1334, 1000, 1334, 875, 1334, 0)]
    [InlineData(2000, 750, 333, 0, 0, 750)] // bars left and right
    [InlineData(2000, 750, 1667, 750, 1334, 0)]
    [InlineData(667, 375, 333.5f, 187.5f, 667, 375)]
    public void Pointer_in_a_resized_window_maps_back_to_the_layout_screen(int ww, int wh, float x, float y, float vx, float vy)
    {
        var v = Viewport.Fit(1334, 750, ww, wh).ToVirtual(new Vector2(x, y));
        Assert.Equal(vx, v.X, 1);
        Assert.Equal(vy, v.Y, 1);
    }

    [Theory]
    // XDG_DATA_HOME, HOME, expected folder
    [InlineData("/x/data", "/home/p", "/x/data/spider-solitaire")]
    [InlineData("", "/home/p", "/home/p/.local/share/spider-solitaire")]
    [InlineData("relative/data", "/home/p", "/home/p/.local/share/spider-solitaire")]
    public void The_data_folder_follows_the_desktop_conventions(string xdg, string home, string expected)
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        // The lookup is handed in as a function, so the process's real environment stays
        // untouched. A relative XDG_DATA_HOME is treated like an empty one: the folder falls back
        // to .local/share under HOME.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        Assert.Equal(expected, Startup.DefaultDataDir(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Missing_assets_are_named()
    {
        var root = Directory.CreateTempSubdirectory("spider-assets-").FullName;
        try
        {
            // One-byte files are enough, because the check is satisfied by presence and does not
            // need a readable picture or font.
            foreach (var f in Startup.RequiredAssets())
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, f))!);
                File.WriteAllBytes(Path.Combine(root, f), new byte[] { 0 });
            }
            Assert.Empty(Startup.MissingAssets(root));
            File.Delete(Path.Combine(root, "Cards/Heart0012.png"));
            File.Delete(Path.Combine(root, Startup.BoldFont));
            Assert.Equal(new[] { "Cards/Heart0012.png", Startup.BoldFont }, Startup.MissingAssets(root));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }
}

/// <summary>The executable itself, for the refusals that happen before any window is opened.</summary>
public class DesktopProcessTests
{
    /// <summary>
    /// The rows also fix an order. Except for the row about connecting, those with display :987
    /// expect a message about an argument, script or screenshot path, so these must be refused
    /// before the display is tried.
    /// </summary>
    [Theory]
    // arguments (split on spaces), DISPLAY ("-" for unset), script text or null, exit code, words of the one line on stderr
    [InlineData("--frames 1", "-", null, 2, "DISPLAY is unset")]
    [InlineData("--frames 1", ":987", null, 2, "cannot connect to the display :987")]
    [InlineData("--size 10x10", ":987", null, 2, "--size")]
    [InlineData("--script {script}", ":987", "0.1 press 1 2\n0.2 wiggle", 2, "line 2")]
    [InlineData("--script {dir}/absent.txt", ":987", null, 2, "cannot read the script")]
    [InlineData("--script {dir}", ":987", null, 2, "is a folder")]
    [InlineData("--screenshot {dir}", ":987", null, 2, "names a folder")]
    // Scripts that would never end, hang, or fill the log: refused before any of it is read.
    [InlineData("--script /dev/zero", ":987", null, 2, "is a device, not a regular file")]
    [InlineData("--script {dir}/fifo", ":987", "fifo", 2, "is a pipe, not a regular file")]
    [InlineData("--script {script}", ":987", "big", 2, "larger than 16 MB")]
    [InlineData("--script {script}", ":987", "long line", 2, "line 2: longer than 1000 characters")]
    public async Task Refusals_before_the_window_are_one_line_and_a_code(string args, string display, string? script, int code, string words)
    {
        var dir = Directory.CreateTempSubdirectory("spider-cli-").FullName;
        try
        {
            var scriptFile = Path.Combine(dir, "input.txt");
            // Three script values are keywords that make a special file; other text is written as
            // it stands, and null writes no file.
            if (script == "fifo")
            {
                // Off Linux this row ends here and passes. On Linux mkfifo is waited for, so the
                // pipe exists before the program looks at it.
                if (!OperatingSystem.IsLinux()) return;
                using var mk = System.Diagnostics.Process.Start("mkfifo", Path.Combine(dir, "fifo"));
                mk.WaitForExit();
            }
            else if (script == "big")
            {
                // One byte over the limit, set as a length without writing data. The file is
                // closed at the end of this block, before the program opens it.
                using var f = File.Create(scriptFile);
                f.SetLength(InputScript.MaxBytes + 1);
            }
            else if (script == "long line") File.WriteAllText(scriptFile, "0.1 press 1 2\n0.2 press " + new string('9', 1 << 20) + " 3\n");
            else if (script != null) File.WriteAllText(scriptFile, script);
            var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Spider.Desktop.dll"));
            // Placeholders are filled in before the split, so the temporary path must hold no
            // spaces or it would fall apart into several arguments.
            foreach (var a in args.Replace("{script}", scriptFile).Replace("{dir}", dir).Split(' ')) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("--data-dir");
            psi.ArgumentList.Add(Path.Combine(dir, "data"));
            // The child inherits the test process's environment; the Wayland variable is removed
            // so that DISPLAY alone decides, on a developer's desktop too.
            psi.Environment.Remove("WAYLAND_DISPLAY");
            if (display == "-") psi.Environment.Remove("DISPLAY");
            else psi.Environment["DISPLAY"] = display;
            using var p = System.Diagnostics.Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var stdout = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(60_000))
            {
                p.Kill(true);
                Assert.Fail($"{args} did not end");
            }
            // The reads end only when the pipes close, which a surviving grandchild could delay,
            // so they have time limits of their own.
            await stdout.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(code, p.ExitCode);
            // Dropping empty entries keeps the final line break from counting as a second line.
            var lines = (await stderr.WaitAsync(TimeSpan.FromSeconds(10))).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Single(lines);
            Assert.Contains(words, lines[0]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
