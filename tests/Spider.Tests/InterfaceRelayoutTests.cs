/*
 * Resizes running scenes and compares or measures where their interface ends up. The comparing
 * tests collect world rects by path with Rects and hand two such sets to AssertSameRects, one from
 * a scene built at the final size and one from a scene resized to it. The others check the new
 * game window, the dock and an advertisement against the screen's edges, and press buttons at the
 * pixels where they are drawn. World units run 3.75 up and down from the centre whatever the size,
 * so half the width is 3.75 * w / h. A resize takes effect on the next frame, which is why a Step
 * follows it before anything is measured.
 */
using System.Numerics;
using Spider.Platform;
using Spider.Scenes;
using Spider.Table;

namespace Spider.Tests;

/// <summary>The interface follows the screen's size: a resized scene looks as if it had been built at the new size.</summary>
public class InterfaceRelayoutTests
{
    // The table places the deal's caption under the stock itself.
    private static readonly string[] PlacedByTheTable = { };

    /// <summary>
    /// The world rect of every interface object under the canvas, shown or hidden, by its path of names and
    /// sibling indices (so the many "label"s stay apart).
    /// </summary>
    private static Dictionary<string, Bounds> Rects()
    {
        var found = new Dictionary<string, Bounds>();
        void Walk(Transform t, string path)
        {
            if (PlacedByTheTable.Contains(t.gameObject.name)) return;
            // An object without a UIRect is left out of the result, but the walk still goes down
            // to its children.
            if (t.gameObject.GetComponent<UIRect>() is { } r) found.Add(path, r.worldRect);
            // The index keeps siblings of the same name apart, as in "Canvas/2:row/0:label" and
            // "Canvas/2:row/1:label"; Add would throw on a repeated path.
            for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + i + ":" + t.GetChild(i).gameObject.name);
        }
        Walk(GameObject.Find("Canvas")!.transform, "Canvas");
        return found;
    }

    /// <summary>
    /// Compares two sets of rects by centre and size, each within 0.0001 world units. It gathers
    /// the mismatches before failing, so the message gives their number and the first eight rather
    /// than stopping at one.
    /// </summary>
    private static void AssertSameRects(Dictionary<string, Bounds> expected, Dictionary<string, Bounds> actual, string what)
    {
        // The paths must match first: an object that exists at only one size fails here, and the
        // lookups by key below cannot miss.
        Assert.Equal(expected.Keys.Order(), actual.Keys.Order());
        var wrong = expected
            .Where(e => Vector3.Distance(e.Value.center, actual[e.Key].center) > 1e-4f || Vector3.Distance(e.Value.size, actual[e.Key].size) > 1e-4f)
            .Select(e => $"{e.Key}: {actual[e.Key].center} {actual[e.Key].size}, built there at {e.Value.center} {e.Value.size}")
            .ToList();
        Assert.True(wrong.Count == 0, $"{what}: {wrong.Count} of {expected.Count} rects differ, e.g.\n" + string.Join("\n", wrong.Take(8)));
    }

    /// <summary>
    /// Walks up the parents from t; the root itself counts as within.
    /// </summary>
    private static bool Within(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }

    /// <summary>
    /// Turns a window's name from the test data into the call that opens it, so that the same step
    /// can be applied to two different tables. Null means no window, and an unknown name throws
    /// instead of quietly testing without one.
    /// </summary>
    private static Action<Game>? OpenWindow(string? window) => window switch
    {
        null => null,
        "new game" => g => g.show_new_game_window(),
        "settings" => g => g.show_settings_window(),
        "statistics" => g => g.show_info_window(),
        _ => throw new ArgumentException(window),
    };

    /// <summary>
    /// Start width and height, final width and height, and the window open during the resize. The
    /// pairs go both ways between wide and narrow: 1024x768 to 2400x600 widens the view from 10 to
    /// 30 world units, and 1920x1080 to 600x800 narrows it from 13.33 to 5.63.
    /// </summary>
    public static TheoryData<int, int, int, int, string?> SizePairs => new()
    {
        { 1334, 750, 800, 600, null },
        { 800, 600, 1920, 1080, "new game" },
        { 1024, 768, 2400, 600, "settings" },
        { 1920, 1080, 600, 800, "statistics" },
        { 2400, 600, 1024, 768, null },
        { 600, 800, 1334, 750, "new game" },
    };

    [Theory]
    [MemberData(nameof(SizePairs))]
    public void A_scene_resized_from_A_to_B_has_every_interface_rect_where_a_scene_built_at_B_has_it(int w0, int h0, int w1, int h1, string? open)
    {
        Dictionary<string, Bounds> built, resized;
        // The reference table is measured and disposed before the other is created, because Rects
        // finds the canvas through a static lookup.
        using (var atB = new TableHost(w1, h1, sceneLayout: true))
        {
            atB.NewGame();
            OpenWindow(open)?.Invoke(atB.Game);
            atB.Host.Step();
            built = Rects();
        }
        using (var t = new TableHost(w0, h0, sceneLayout: true))
        {
            t.NewGame();
            OpenWindow(open)?.Invoke(t.Game);
            // The scene is laid out at its first size before the resize, so the test covers a
            // change of layout and not a late first one.
            t.Host.Step();
            // Two sizes between frames, as a dragged edge gives: only the last counts.
            t.Host.Resize((w0 + w1) / 2, h0);
            t.Host.Resize(w1, h1);
            t.Host.Step();
            resized = Rects();
        }
        AssertSameRects(built, resized, $"{w0}x{h0} -> {w1}x{h1}");
    }

    [Fact]
    public void A_resize_back_and_forth_ends_where_it_started()
    {
        using var t = new TableHost(1334, 750, sceneLayout: true);
        t.NewGame();
        var before = Rects();
        // The last size is the first one again. Each stop is laid out in its own frame, so a
        // layout that scaled from the previous one instead of from the screen would carry its
        // errors to the end.
        foreach (var (w, h) in new[] { (800, 600), (2400, 600), (600, 900), (1334, 750) })
        {
            t.Host.Resize(w, h);
            t.Host.Step();
        }
        AssertSameRects(before, Rects(), "1334x750 and back");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(600, 800)]
    [InlineData(2400, 600)]
    public void The_new_game_window_open_during_a_resize_covers_the_new_screen_and_its_buttons_take_clicks_where_they_are_drawn(int w, int h)
    {
        using var t = new TableHost(1334, 750, sceneLayout: true);
        var g = t.Game;
        // The invitation to deal that follows the logo at start-up.
        Assert.True(t.Host.RunUntil(() => g.n_game_win.activeSelf, 5));
        t.Host.Resize(w, h);
        t.Host.Step();

        var window = t.Refs.win.newGameWindow;
        Assert.True(window.activeInHierarchy);
        // Every corner and edge of the new screen is under the window's veil, the dock's strip included.
        var probes = new[] { (1, 1), (w - 2, 1), (1, h - 2), (w - 2, h - 2), (w / 2, 2), (w - 2, h / 2), (2, h / 2) };
        foreach (var (x, y) in probes)
        {
            // Asks the interface for the topmost target at that pixel; null means that a press
            // there would reach the table behind.
            var top = t.Host.Engine.Ui.TopTargetAt(new Vector2(x, y));
            Assert.True(top != null && Within(top.transform, window.transform),
                $"the pixel ({x}, {y}) of {w}x{h} shows {top?.gameObject.name ?? "the table"} instead of the window");
        }

        // Nothing of the table's interface is drawn over the window, the deal's caption included.
        var drawn = t.Host.Engine.Ui.GraphicsInOrder();
        // Graphics come in drawing order, so what follows the window's own image and is not inside
        // the window is drawn over it. If the image were missing from the list, IndexOf would give
        // -1 and nothing would be skipped, so the other graphics would be reported.
        var over = drawn.Skip(drawn.IndexOf(window.GetComponent<Image>()!)).Where(gr => !Within(gr.transform, window.transform));
        Assert.Empty(over.Select(gr => gr.gameObject.name));

        // Each button lies wholly on the screen and a press at the pixel under its centre reaches it.
        var half = new Vector2(3.75f * w / h, 3.75f);
        // On the empty table there is nothing to replay: Replay is not offered.
        Assert.False(t.Refs.win.replayDeal.gameObject.activeInHierarchy);
        foreach (var b in new[] { t.Refs.win.cancel, t.Refs.win.newDeal, t.Refs.win.playNumber })
        {
            var r = b.gameObject.GetComponent<UIRect>()!.worldRect;
            Assert.True(r.min.X >= -half.X && r.max.X <= half.X && r.min.Y >= -half.Y && r.max.Y <= half.Y,
                $"{b.gameObject.name} runs off the {w}x{h} screen: {r.min}..{r.max}");
            // From the world centre back to a pixel, so the check follows the same path as a real
            // pointer. The target hit may be a child such as the button's label, hence the search
            // up through its parents.
            var pixel = t.Host.WorldToScreen(new Vector2(r.center.X, r.center.Y));
            Assert.Same(b, t.Host.Engine.Ui.TopTargetAt(pixel)?.gameObject.GetComponentInParent<Button>());
        }

        t.Host.Click(t.Refs.win.newDeal.gameObject);
        // The deal comes after the short wait for an advertisement.
        t.Host.Run(0.25f);
        t.Settle();
        Assert.False(window.activeSelf);
        // The opening deal of Spider: four columns of six and six columns of five, 24 + 30 = 54.
        Assert.Equal(54, g.cardsCreatedArr.Count);
        // Opened again after the deal, the window must still take a click, this time on cancel.
        g.show_new_game_window();
        t.Host.Step();
        t.Host.Click(t.Refs.win.cancel.gameObject);
        Assert.False(window.activeSelf);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1334, 750)]
    [InlineData(1920, 1080)]
    [InlineData(2400, 600)]
    [InlineData(600, 800)]
    public void Replay_is_the_size_of_the_other_dock_buttons_and_stays_inside_the_dock(int w, int h)
    {
        using var t = new TableHost(w, h, sceneLayout: true);
        t.NewGame();
        var dock = t.Game.dock_mc.transform;
        // Takes only the direct children of the dock that carry a Button, keyed by name; two
        // buttons of the same name would throw here.
        var rects = dock.children.Where(c => c.gameObject.GetComponent<Button>() != null)
            .ToDictionary(c => c.gameObject.name, c => c.gameObject.GetComponent<UIRect>()!.worldRect);
        // Cards have been dealt, so Replay is offered, unlike on the empty table.
        Assert.True(t.Game.replay_btn.activeSelf);
        var replay = rects["replay_btn"];
        var undo = rects["undo_btn"];
        Assert.Equal(undo.size.X, replay.size.X, 4);
        Assert.Equal(undo.size.Y, replay.size.Y, 4);
        Assert.Equal(undo.center.Y, replay.center.Y, 4);

        // Inside the dock's drawn band (its art has a shadow at the top) and inside the screen.
        var halfWidth = 3.75f * w / h;
        var bg = GameObject.Find("dock_bg_img")!.GetComponent<UIRect>()!.worldRect;
        // The shadow belongs to the art's rect but not to the visible band, so its height is taken
        // off the top.
        var bandTop = bg.max.Y - t.Game.dock_shadow_height;
        Assert.True(replay.max.Y < bandTop && replay.min.Y > bg.min.Y, $"Replay spans {replay.min.Y:0.000}..{replay.max.Y:0.000}, the dock {bg.min.Y:0.000}..{bandTop:0.000}");
        Assert.True(replay.max.X < halfWidth, $"Replay ends at {replay.max.X:0.000}, past the screen's edge at {halfWidth:0.000}");
        // Compared with the furthest right edge among the other buttons, so Replay must stand to
        // the right of them all.
        Assert.True(replay.min.X > rects.Values.Where(r => r != replay).Max(r => r.max.X), "Replay overlaps the row");
        // The score block, shrunk with the buttons only on a screen far taller than wide, stays clear of the row.
        var block = dock.Find("score_block")!;
        // The block's position is its left edge. ScoreBlockWidth is in interface units, 100 to a
        // world unit: a width of 234 at scale 1 reaches 2.34 further right.
        var blockRight = block.position.X + DockButtons.ScoreBlockWidth / 100f * block.lossyScale.X;
        Assert.True(rects.Values.Min(r => r.min.X) > blockRight, $"the row starts at {rects.Values.Min(r => r.min.X):0.000}, inside the score ending at {blockRight:0.000}");
        // A full-size button is 96 units or 0.96 wide, so 0.45 lets it shrink to a little under
        // half.
        Assert.All(rects.Values, r => Assert.True(r.size.X >= 0.45f, $"a dock button is {r.size.X:0.00} wide, under half its size"));
        // The dock's art spans the screen, whatever its width.
        Assert.True(bg.min.X <= -halfWidth && bg.max.X >= halfWidth, $"the dock's art covers {bg.min.X:0.00}..{bg.max.X:0.00} of ±{halfWidth:0.00}");
    }

    [Fact]
    public void The_dock_follows_a_dragged_edge_smoothly_and_never_overlaps()
    {
        // Full-size widths: six buttons 96 wide a step of 108 apart, the score block 24 + 234, margins of 28.
        const float row = 6 * 108 - 12;
        // Starts from the narrowest width, so the first round compares that layout with itself and
        // passes the checks on change.
        var last = DockButtons.Layout(150, row);
        // Calls the layout on its own, without a scene, for half widths from 150 to 1600. Half a
        // unit per round stands for a slowly dragged edge, and the limits on change below are per
        // such step.
        for (var hw = 150f; hw <= 1600; hw += 0.5f)
        {
            var p = DockButtons.Layout(hw, row);
            var rowLeft = p.centre - row * p.scale / 2;
            var rowRight = p.centre + row * p.scale / 2;
            // The block's left margin of 24 shrinks with the score, so the whole 258 is scaled.
            var scoreRight = -hw + (24 + DockButtons.ScoreBlockWidth) * p.scoreScale;
            // Replay keeps 22 from the right edge at any scale; only its width of 96 shrinks.
            var replayLeft = hw - 22 - 96 * p.scale;
            // The margins are checked only while the buttons are above 0.3 of full size. 27.9
            // instead of 28 leaves room for rounding.
            if (p.scale > 0.3f)
                Assert.True(rowLeft >= scoreRight + 27.9f && rowRight <= replayLeft - 27.9f,
                    $"at a half width of {hw} the row ({rowLeft:0.0}..{rowRight:0.0}) crowds the score ({scoreRight:0.0}) or Replay ({replayLeft:0.0})");
            // A dragged edge never makes the buttons or the score jump in size.
            Assert.True(p.scale >= last.scale && p.scoreScale >= last.scoreScale - 1e-4f, $"the dock shrank as the screen grew to {hw}");
            Assert.True(p.scale - last.scale < 0.01f && p.scoreScale - last.scoreScale < 0.01f, $"the dock jumped in size at {hw}");
            Assert.True(MathF.Abs(p.centre - last.centre) < 1, $"the row jumped from {last.centre:0.0} to {p.centre:0.0} at {hw}");
            last = p;
        }
        // At the widest there is room for everything: the row is centred and both scales are 1.
        // The score then ends at -1342, the row spans -318 to 318, and Replay starts at 1482.
        Assert.Equal(new DockButtons.Plan(0, 1, 1), last);
    }

    [Theory]
    [InlineData(600, 800)]
    [InlineData(2400, 600)]
    public void A_house_advertisement_shown_during_a_resize_still_covers_the_screen_and_closes_where_its_button_is_drawn(int w, int h)
    {
        using var t = new TableHost(ads: new Spider.Ads.HouseAdsSdk(loadSeconds: 0.1f));
        // Long enough for the advertisement to load, so that the new deal below can show it.
        t.Host.Run(5);
        t.Game.button_random_click();
        var panel = GameObject.Find(Spider.Ads.HouseAdsSdk.PanelName)!;
        t.Host.Resize(w, h);
        t.Host.Step();

        var veil = panel.GetComponent<UIRect>()!.worldRect;
        var card = panel.transform.Find("card")!.gameObject.GetComponent<UIRect>()!.worldRect;
        var half = new Vector2(3.75f * w / h, 3.75f);
        Assert.True(veil.min.X <= -half.X && veil.max.X >= half.X, $"the veil covers {veil.min.X:0.00}..{veil.max.X:0.00} of ±{half.X:0.00}");
        Assert.True(card.min.X >= -half.X && card.max.X <= half.X, $"the card runs off the screen: {card.min.X:0.00}..{card.max.X:0.00}");

        var close = panel.transform.Find("card")!.Find("close_btn")!.gameObject;
        // Read after the resize, so the press goes to the place where the button is now drawn.
        var c = close.GetComponent<UIRect>()!.worldRect.center;
        // Goes through screen pixels in both directions, so a pointer mapping left at the old size
        // would miss the button.
        t.Host.PressScreen(t.Host.WorldToScreen(new Vector2(c.X, c.Y)));
        t.Host.ReleaseScreen(t.Host.WorldToScreen(new Vector2(c.X, c.Y)));
        Assert.Null(GameObject.Find(Spider.Ads.HouseAdsSdk.PanelName));
    }

    [Theory]
    [InlineData(1334, 750, 800, 600)]
    [InlineData(800, 600, 2400, 600)]
    [InlineData(1920, 1080, 600, 800)]
    public void The_loading_scene_lays_itself_out_again_while_it_shows(int w0, int h0, int w1, int h1)
    {
        (Dictionary<string, Bounds> rects, float felt) Snapshot() =>
            (Rects(), GameObject.Find("background")!.GetComponent<SpriteRenderer>()!.bounds.size.X);

        (Dictionary<string, Bounds>, float) built, resized;
        // Uses a bare host instead of a table, because the scene under test is the one that shows
        // before the game. The engine is configured before the first scene is loaded, and a step
        // then lays it out.
        using (var host = new HeadlessHost(w1, h1))
        {
            GameApp.Configure(host.Engine);
            SceneManager.LoadScene(GameApp.FirstScene);
            host.Step();
            built = Snapshot();
        }
        using (var host = new HeadlessHost(w0, h0))
        {
            GameApp.Configure(host.Engine);
            SceneManager.LoadScene(GameApp.FirstScene);
            host.Step();
            host.Resize(w1, h1);
            host.Step();
            // The loading scene must still be showing, or the rects of some other scene would be
            // compared.
            Assert.Equal(GameApp.FirstScene, SceneManager.GetActiveScene().name);
            resized = Snapshot();
        }
        AssertSameRects(built.Item1, resized.Item1, $"loading {w0}x{h0} -> {w1}x{h1}");
        // The felt is a sprite and not part of the canvas, so Rects does not cover it and its
        // width is compared separately.
        Assert.Equal(built.Item2, resized.Item2, 4);
        // 7.5 * w / h is the full width of the view: 10 at 800x600, 30 at 2400x600 and 5.625 at
        // 600x800.
        Assert.True(resized.Item2 >= 7.5f * w1 / h1, "the felt leaves the screen's sides bare");
    }
}
