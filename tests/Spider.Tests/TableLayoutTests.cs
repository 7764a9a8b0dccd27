/*
 * Checks the sizes and positions that the table derives from the screen's pixel size, and the
 * timed start-up behaviour of the logo and the dock. Each test builds its own TableHost, whose
 * constructor loads the scene and steps one frame, so the layout can be read at once; NewGame is
 * called only where a dealt table is wanted. A hundred pixels make one world unit, with the origin
 * at the screen's centre. Unless sceneLayout is set, the host swaps the scene's column offset for
 * -2.25, and the expected heights depend on that.
 */
using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

public class TableLayoutTests
{
    /// <summary>
    /// Columns stand one card width plus one gap apart: on the first screen 0.66 + 9 * 1.15 =
    /// 11.01. The pile follows one such step and half a card further on: 11.01 + 1.15 + 0.5 =
    /// 12.66.
    /// </summary>
    [Theory]
    // width, height, card_scale, card_wid, gap, x0, x9, column y, pile x, pile y
    [InlineData(1334, 750, 1f, 1f, 0.15f, 0.66f, 11.01f, 4.38f, 12.66f, 4.38f)]
    [InlineData(1024, 768, 0.78f, 0.78f, 0.08f, 0.55f, 8.29f, 4.545f, 9.54f, 4.545f)]
    [InlineData(1080, 1920, 0.28f, 0.28f, 0.08f, 0.3f, 3.54f, 4.92f, 4.04f, 4.92f)]
    public void Screen_fitting_places_columns_and_pile(int w, int h, float scale, float wid, float gap,
        float x0, float x9, float y, float pileX, float pileY)
    {
        using var t = new TableHost(w, h);
        Assert.Equal(scale, Game.card_scale, 3);
        Assert.Equal(wid, Game.card_wid, 3);
        Assert.Equal(gap, t.Game.gap, 3);
        Assert.Equal(1.5f * scale, Game.card_hei, 3);
        var cols = t.Game.groupObjectArr;
        Assert.Equal(10, cols.Count);
        Assert.Equal(x0, cols[0].transform.localPosition.X, 3);
        Assert.Equal(x9, cols[9].transform.localPosition.X, 3);
        Assert.All(cols, c => Assert.Equal(y, c.transform.localPosition.Y, 3));
        Assert.Equal(pileX, Game.THIS.pile.complete_glow.transform.localPosition.X, 3);
        Assert.Equal(pileY, Game.THIS.pile.complete_glow.transform.localPosition.Y, 3);
        // The stock's container shares the pile's position, so moving one in the layout means
        // moving the other.
        Assert.Equal(Game.THIS.pile.complete_glow.transform.localPosition, t.Game.stock.back_cards_container.transform.localPosition);
    }

    [Fact]
    public void Start_up_on_the_wide_screen()
    {
        using var t = new TableHost();
        var g = t.Game;
        Assert.Equal(13.34f, Game.game_wid, 3);
        // The lower left corner of the screen: minus half of 13.34 and minus half of 7.5.
        Assert.Equal(new Vector2(-6.67f, -3.75f), Game.basePoint);
        Assert.Equal(12.68f, g.stock.back_pos_stay_x, 3);
        Assert.Equal(1.97f, g.stock.back_pos_stay_y, 3);
        Assert.Equal((1334f + 2) / 1334f, GameObject.Find("dock_bg_img")!.transform.localScale.X, 4);
        Assert.Equal(new Vector3(0, 1.2f, 0), g.background_mc.GetComponent<BoxCollider>()!.center);
        // youWin is already true before any game has been dealt, so on its own it does not tell
        // that a game was won.
        Assert.True(g.outcome.youWin);
        Assert.False(g.dock_visible);
        Assert.Empty(g.cardsCreatedArr);
        foreach (var name in new[] { "you_win_window", "new_game_window", "settings_window", "info_window", "replay_btn" })
            Assert.Null(GameObject.Find(name));
        Assert.Equal(new[] { "group_0", "group_9" }, new[] { g.groupObjectArr[0].name, g.groupObjectArr[9].name });
        Assert.Equal(0, g.GetLevel());
    }

    [Fact]
    public void The_scene_lays_the_columns_out_from_the_top_and_the_stock_below_the_pile()
    {
        using var t = new TableHost(sceneLayout: true);
        t.NewGame();
        var g = t.Game;
        Assert.Equal(0, g.y_portraitFix);
        // The scene's offset is 0 where the other tests use -2.25, so the columns stand at 4.38 +
        // 2.25 = 6.63; x is unaffected.
        Assert.All(g.groupObjectArr, c => Assert.Equal(6.63f, c.transform.localPosition.Y, 3));
        Assert.Equal(12.66f, Game.THIS.pile.complete_glow.transform.localPosition.X, 3);
        Assert.Equal(6.63f, Game.THIS.pile.complete_glow.transform.localPosition.Y, 3);
        // The stock rests clear of the dock, whose top is 1.2 above the bottom edge.
        var dockTop = Game.basePoint.Y + g.dock_hei + g.dock_shadow_height;
        // Cards are 1.5 high at this screen's scale of 1, so 0.75 below a back's centre is its
        // lower edge.
        Assert.All(g.stock.backArr, b => Assert.True(b.transform.position.Y - 0.75f > dockTop));
    }

    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    public void Dock_buttons_clear_the_score_and_each_other(int w, int h)
    {
        using var t = new TableHost(w, h, sceneLayout: true);
        t.NewGame();
        var dock = t.Game.dock_mc.transform;
        // Sorted from left to right, so that comparing each button with the one before it is
        // enough to rule out overlaps.
        var buttons = dock.children.Where(c => c.gameObject.GetComponent<Button>() != null)
            .Select(c => c.gameObject.GetComponent<UIRect>()!.worldRect).OrderBy(r => r.min.X).ToList();
        Assert.Equal(7, buttons.Count);
        var left = Game.basePoint.X;
        // The score and moves with their captions take the dock's left end.
        var scoreRight = left + (24 + Spider.Scenes.DockButtons.ScoreBlockWidth) / 100f;
        Assert.True(buttons[0].min.X > scoreRight, $"the first button starts at {buttons[0].min.X}, inside the score at {scoreRight}");
        for (var i = 1; i < buttons.Count; i++)
            Assert.True(buttons[i].min.X > buttons[i - 1].max.X, $"dock buttons {i - 1} and {i} overlap");
        // With the origin at the centre, the right edge of the screen is the left one negated.
        Assert.True(buttons[^1].max.X < -left);
        Assert.All(buttons, r => Assert.True(r.size.X >= 0.48f, "a dock button shrank below half its size"));
    }

    [Fact]
    public void Logo_hides_after_one_second_of_game_time_and_waits_while_time_is_frozen()
    {
        using var t = new TableHost();
        // The host runs 2 s of frames, but none of it counts towards the logo's second while the
        // time scale is 0.
        Time.timeScale = 0;
        t.Host.Run(2);
        Assert.True(t.Refs.logo.activeSelf);
        Time.timeScale = 1;
        t.Host.Run(0.9f);
        Assert.True(t.Refs.logo.activeSelf);
        // Together with the 0.9 s before, this passes the one-second mark.
        t.Host.Run(0.2f);
        Assert.False(t.Refs.logo.activeSelf);
    }

    [Fact]
    public void Dock_slides_out_and_back_in_two_tenths_of_a_second()
    {
        // configure runs before the host's first step, so the flag is set before the table starts
        // up.
        using var t = new TableHost(configure: g => g.show_dock_start = false);
        var dock = t.Game.dock_mc;
        // Go by the positions here: with dock_visible true the dock rests at y -435, with false at
        // -315, which is 120 higher.
        Assert.True(t.Game.dock_visible);
        t.Host.Run(0.25f);
        Assert.Equal(-435f, dock.transform.localPosition.Y, 3);
        t.Game.setDockVisible(true, true);
        // The flag changes at once, ahead of the slide, and ends false although the call's first
        // argument is true.
        Assert.False(t.Game.dock_visible);
        t.Host.Run(0.1f);
        // Halfway through the 0.2 s slide the dock must be between its two ends, which rules out a
        // jump.
        Assert.InRange(dock.transform.localPosition.Y, -430f, -320f);
        t.Host.Run(0.12f);
        Assert.Equal(-315f, dock.transform.localPosition.Y, 3);
    }
}
