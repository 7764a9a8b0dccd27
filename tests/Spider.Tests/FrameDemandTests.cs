using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

/// <summary>
/// A host that draws on demand runs a frame only after input, after a frame that changed the picture, or when the
/// engine says one is due. These run the table frame after frame and check that every change of the picture came
/// in a frame such a host would have run; and that a host running only those frames shows the same.
/// </summary>
public class FrameDemandTests
{
    private const float Dt = 1f / 60;

    /// <summary>Situations that change the picture with no input while they last.</summary>
    public static TheoryData<string> Situations => new() { "clock", "hint", "caret", "deal", "undo" };

    private static void Begin(TableHost t, string situation)
    {
        var g = t.Game;
        switch (situation)
        {
            case "hint":
                g.hint();
                ShowMessage(g);
                break;
            case "caret":
                g.show_new_game_window();
                t.Host.Click(t.Refs.win.dealNumberField.gameObject);
                break;
            case "deal":
                g.deal();
                break;
            case "undo":
                g.deal();
                t.Settle();
                g.undo();
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Situations))]
    public void Every_change_of_the_picture_comes_in_a_frame_that_was_asked_for(string situation)
    {
        using var t = new TableHost();
        t.NewGame();
        Begin(t, situation);
        var engine = t.Host.Engine;
        var memo = new PictureMemo();
        var items = new List<DrawItem>();
        Picture(engine, memo, items);
        double due = engine.SecondsToNextFrame();
        var followUp = true;
        var changes = 0;
        for (var i = 1; i <= 4 * 60; i++)
        {
            t.Host.Step();
            var changed = Picture(engine, memo, items);
            if (changed)
            {
                changes++;
                Assert.True(followUp || due <= Dt + 1e-6,
                    $"{situation}: the picture changed {i} frames in, but the frame before asked for the next only in {due:0.000} s");
            }
            followUp = changed;
            due = engine.SecondsToNextFrame();
        }
        // The clock ticks, the caret blinks, the message goes, the cards glide: each situation did change the picture.
        Assert.True(changes >= 3, $"{situation}: only {changes} changes of the picture");
    }

    [Fact]
    public void A_host_that_runs_only_the_frames_asked_for_shows_the_clock_and_the_hint_on_time()
    {
        using var eager = new TableHost();
        using var lazy = new TableHost();
        foreach (var t in new[] { eager, lazy })
        {
            t.NewGame();
            ShowMessage(t.Game);
            t.Host.Step();
        }
        var hint = HintShown(lazy.Game);
        Assert.True(hint, "the hint's message is up");

        // Both play 6.5 seconds of real time; the lazy one runs a frame only when one is due (or right after a change).
        eager.Host.Run(6.5f);
        var frames = 0;
        var memo = new PictureMemo();
        var items = new List<DrawItem>();
        double elapsed = 0, lastChange = 0;
        var engine = lazy.Host.Engine;
        var hintGoneAt = double.NaN;
        while (elapsed < 6.5 - 1e-6)
        {
            var due = engine.SecondsToNextFrame();
            var step = Math.Min(6.5 - elapsed, Math.Max(Dt, elapsed - lastChange < 1e-9 ? Dt : due));
            lazy.Host.FrameDelta = (float)step;
            lazy.Host.Step();
            elapsed += step;
            frames++;
            if (Picture(engine, memo, items)) lastChange = elapsed;
            if (double.IsNaN(hintGoneAt) && !HintShown(lazy.Game)) hintGoneAt = elapsed;
        }
        Assert.Equal(eager.Game.timeText!.text, lazy.Game.timeText!.text);
        Assert.Equal(eager.Game.playSeconds, lazy.Game.playSeconds, 2);
        Assert.True(hintGoneAt is > 2 - Dt - 1e-3 and < 2 + 2 * Dt, $"gone at {hintGoneAt}");
        Assert.False(HintShown(eager.Game));
        // About two frames a second of the clock (its tick and the frame after), against 390 for the eager host.
        Assert.True(frames is >= 6 and <= 24, $"{frames} frames");
    }

    [Fact]
    public void A_table_at_rest_with_the_clock_stopped_asks_for_nothing()
    {
        using var t = new TableHost();
        t.NewGame();
        t.Host.Step(2);
        Assert.InRange(t.Host.Engine.SecondsToNextFrame(), 0, 1);
        // Without the focus the clock stands still: nothing more is due until input comes.
        t.Host.Engine.SetFocus(false);
        t.Host.Run(1.1f);
        // (the music's next pass is the one thing still to come)
        var e = t.Host.Engine;
        Assert.True(e.SecondsToNextFrame() > 5, $"due in {e.SecondsToNextFrame()} s");
        // A worker's result wakes it, from any thread.
        var worker = new Thread(() => e.Wake());
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, t.Host.Engine.SecondsToNextFrame());
    }

    [Fact]
    public void A_picture_decoded_on_a_worker_wakes_a_resting_host_to_hand_it_to_the_gpu()
    {
        using var t = new TableHost();
        t.NewGame();
        t.Host.Engine.SetFocus(false);
        t.Host.Run(1.1f);
        var e = t.Host.Engine;
        Assert.True(e.SecondsToNextFrame() > 5, $"due in {e.SecondsToNextFrame()} s");
        // A face of the second deck: not on the table, so not decoded yet. A host resting until input comes
        // would leave it waiting, and with every waiting place held the loading behind it stops.
        var face = Spider.Scenes.DeckColours.FourColourFaces[0];
        Assert.False(e.Resources.HasDecoded(face));
        var worker = new Thread(() => e.Resources.Predecode(face));
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, e.SecondsToNextFrame());
    }

    // The line the table shows for two seconds of game time ("No more moves", say).
    private static void ShowMessage(Game g)
    {
        g.hintText!.gameObject.SetActive(true);
        g.hintText.text = "A message";
        g.Invoke(nameof(Game.CloseHintMessage), 2);
    }

    private static bool HintShown(Game g) => g.hintText is { gameObject.activeSelf: true };

    private static bool Picture(Spider.Platform.Engine engine, PictureMemo memo, List<DrawItem> items)
    {
        engine.BuildDrawList(items);
        var gui = engine.BuildGui();
        return memo.Changed(items, gui, PictureMemo.ViewOf(engine.ScreenWidth, engine.ScreenHeight, engine.ScreenWidth, engine.ScreenHeight, Camera.main));
    }
}
