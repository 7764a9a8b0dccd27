/*
 * Covers what surrounds the game on the desktop: the window placement kept between runs, the size
 * option, and the scripts that press keys. Placements are checked as text, through a file, and
 * against a set of monitors. Script lines are parsed into events, and `ScriptPlayer` then feeds
 * those events into a `RawInput` frame by frame.
 */
using System.Numerics;
using Spider.Desktop;
using Spider.Platform;

namespace Spider.Tests;

public class WindowPlacementTests
{
    /// <summary>
    /// One bad line rejects the whole placement: a missing or unreadable value, a size or position
    /// out of range, or a line that is no setting. Comments, blank lines and spaces around names
    /// and values are let through.
    /// </summary>
    [Theory]
    // lines (| between), the placement read or null
    [InlineData("x=10|y=20|width=1024|height=768|maximised=0", "10 20 1024 768 False")]
    [InlineData("# comment| X = -1900 |y=0|width=800|height=600|maximised=1|", "-1900 0 800 600 True")]
    [InlineData("x=10|y=20|width=1024|height=768", null)]
    [InlineData("x=10|y=20|width=100|height=768|maximised=0", null)]
    [InlineData("x=10|y=20|width=1024|height=99999|maximised=0", null)]
    [InlineData("x=10|y=20|width=1024|height=768|maximised=2", null)]
    [InlineData("x=ten|y=20|width=1024|height=768|maximised=0", null)]
    [InlineData("x=10|y=20|width=1024|height=768|maximised=0|garbage", null)]
    [InlineData("x=9999999|y=20|width=1024|height=768|maximised=0", null)]
    [InlineData("", null)]
    public void A_kept_placement_is_read_only_when_whole_and_sane(string text, string? expected)
    {
        var p = WindowPlacement.Parse(text.Split('|'));
        // A refused placement gives null here and must equal a null `expected`; otherwise the five
        // values are joined with spaces.
        Assert.Equal(expected, p is { } v ? $"{v.x} {v.y} {v.width} {v.height} {v.maximised}" : null);
    }

    [Fact]
    public void A_placement_written_is_read_back_and_a_damaged_file_gives_none()
    {
        var dir = Directory.CreateTempSubdirectory("spider-window-ini-");
        try
        {
            // The folder `sub` does not exist yet: loading must answer null rather than throw, and
            // `Save` has to create it.
            var file = Path.Combine(dir.FullName, "sub", WindowPlacement.FileName);
            Assert.Null(WindowPlacement.Load(file));
            // The values all differ and one is negative, so swapped fields or a lost sign would
            // show.
            var p = new WindowPlacement(-40, 75, 1111, 666, true);
            p.Save(file);
            Assert.Equal(p, WindowPlacement.Load(file));
            File.WriteAllBytes(file, new byte[] { 0xFF, 0xFE, 0x00, 0x3D });
            Assert.Null(WindowPlacement.Load(file));
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>
    /// What counts is how much of the window's top edge lies on a monitor. At x -1200 the right end
    /// is at 134, enough to grab; at 3100, 100 px remain before the second monitor ends at 3200,
    /// and that still passes.
    /// </summary>
    [Theory]
    // window x, y, width; reachable on a 1920x1080 monitor at the origin and a 1280x1024 one to its right
    [InlineData(100, 100, 1334, true)]
    [InlineData(2500, 200, 1000, true)]
    [InlineData(-1300, 100, 1334, false)] // only 34 px on screen
    [InlineData(-1200, 100, 1334, true)]
    [InlineData(3100, 100, 1000, true)]
    [InlineData(3250, 100, 1000, false)] // right of every monitor
    [InlineData(100, -30, 1334, false)] // title bar above the top
    [InlineData(2500, 1050, 1000, false)] // below the second monitor's bottom
    [InlineData(100, 1100, 1000, false)] // below the first; the second does not reach x 100
    public void A_kept_place_is_used_only_where_the_window_can_still_be_grabbed(int x, int y, int width, bool reachable)
    {
        // Each monitor is x, y, width and height, so the second spans x 1920 to 3200 and y 0 to
        // 1024.
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 1280, 1024) };
        Assert.Equal(reachable, new WindowPlacement(x, y, width, 700, false).Reachable(monitors));
    }

    /// <summary>
    /// `sizeGiven` separates a size that was asked for from the default one, which the width and
    /// height alone could not do.
    /// </summary>
    [Fact]
    public void Size_on_the_command_line_is_marked_as_chosen_for_the_run()
    {
        var given = CommandLineParser.Parse(new[] { "--size", "1024x768" }, TextWriter.Null).options!;
        var none = CommandLineParser.Parse(Array.Empty<string>(), TextWriter.Null).options!;
        Assert.Equal((1024, 768, true), (given.width, given.height, given.sizeGiven));
        Assert.Equal((DesktopOptions.DefaultWidth, DesktopOptions.DefaultHeight, false), (none.width, none.height, none.sizeGiven));
    }

    /// <summary>
    /// The leading 1 is the event's time. Names are read in either case, and `ctrl` and `alt` stand
    /// for the left-hand keys.
    /// </summary>
    [Theory]
    [InlineData("key ctrl+z", KeyCode.Z, KeyCode.LeftControl)]
    [InlineData("key CTRL+N", KeyCode.N, KeyCode.LeftControl)]
    [InlineData("key alt+enter", KeyCode.Enter, KeyCode.LeftAlt)]
    [InlineData("key space", KeyCode.Space, KeyCode.None)]
    [InlineData("key d", KeyCode.D, KeyCode.None)]
    [InlineData("key f2", KeyCode.F2, KeyCode.None)]
    [InlineData("key f11", KeyCode.F11, KeyCode.None)]
    [InlineData("key down", KeyCode.DownArrow, KeyCode.None)]
    [InlineData("key enter", KeyCode.Enter, KeyCode.None)]
    [InlineData("key 7", KeyCode.Alpha7, KeyCode.None)]
    public void Script_keys_name_what_the_game_answers(string line, KeyCode key, KeyCode modifier)
    {
        var e = Assert.Single(InputScript.Parse(new[] { "1 " + line }).events);
        Assert.Equal((ScriptAction.Key, key, modifier), (e.action, e.key, e.modifier));
    }

    /// <summary>
    /// The key is judged together with its modifier: `ctrl+z` is accepted above, while `z` alone
    /// and `shift+z` are refused. The refusal comes from parsing, before anything is played.
    /// </summary>
    [Theory]
    [InlineData("r")]
    [InlineData("pageup")]
    [InlineData("shift+left")]
    [InlineData("z")]
    [InlineData("shift+z")]
    public void Script_keys_the_game_ignores_are_refused(string name)
    {
        var e = Assert.Throws<InputScript.FormatException>(() => InputScript.Parse(new[] { "1 key " + name }));
        Assert.Contains("unknown key", e.Message);
    }

    /// <summary>
    /// Frames end at about 0.017, 0.033 and 0.050 s, so the first key falls in frame 1 and the
    /// second in frame 3. The empty frame 2 shows that Control was let go.
    /// </summary>
    [Fact]
    public void A_scripted_modifier_is_held_for_its_key_only()
    {
        var player = new ScriptPlayer(InputScript.Parse(new[] { "0.010 key ctrl+z", "0.045 key u" }));
        var raw = new RawInput();
        var seen = new List<string>();
        for (var frame = 1; frame <= 3; frame++)
        {
            player.Apply(frame / 60f, raw, p => p);
            seen.Add(string.Join("+", raw.keysHeld.Concat(raw.keysPressed)));
            // Only the pressed keys are cleared here; releasing the held modifier is left to the
            // player, which is the thing being tested.
            raw.keysPressed.Clear();
        }
        Assert.Equal(new[] { "LeftControl+Z", "", "U" }, seen);
    }
}
