/*
 * Checks which object a camera ray picks, how buttons, toggles and sliders answer input and code,
 * and in what order things are drawn. The scenes are built with the EngineHost helpers, and the
 * expected numbers rest on its defaults: a 1334 x 750 screen at 100 pixels per world unit, a
 * camera at z -10 looking at the origin, and a canvas scaled by 0.01, so that 100 canvas units
 * make one world unit. Picks and draw lists read the scene as it stands, so most tests need no
 * Step; one is taken where a scene load or a Destroy has to take effect.
 */
using System.Numerics;
using Spider.Platform;

namespace Spider.Tests.Engine;

public class PickingAndDrawingTests
{
    [Fact]
    public void The_collider_nearest_the_camera_wins()
    {
        using var e = new EngineHost();
        // The camera sits at z -10, so a smaller z is nearer. This box spans -2 to 2 both ways and
        // lies behind the others, catching the picks that miss them.
        EngineHost.Box("back", 0, 0, 1, 4, 4);
        EngineHost.Box("middle", 0.5f, 0, 0.2f);
        EngineHost.Box("front", 1, 0, -0.3f);
        // Same place and depth as "front". The pick at (0.9, 0.1) must return "front", so a tie
        // goes to the collider created first.
        EngineHost.Box("later twin of front", 1, 0, -0.3f);
        var offset = EngineHost.Box("offset", -1.5f, 0, -1);
        // Moves the box to y 0.5 to 1.5 while the object stays at y 0. A pick at the object's own
        // position therefore falls through to "back", and one at y 1.2 hits "offset".
        offset.center = new Vector3(0, 1, 0);
        // This box and the disabled one are nearest of all at (0, -1), so picking "back" there
        // shows that both are skipped.
        var hidden = EngineHost.Box("hidden", 0, -1, -2);
        hidden.gameObject.SetActive(false);
        var disabled = EngineHost.Box("disabled", 0, -1, -2);
        disabled.enabled = false;

        Assert.Equal("middle", EngineHost.PickAt(new Vector2(0.2f, 0)));
        Assert.Equal("front", EngineHost.PickAt(new Vector2(0.9f, 0.1f)));
        Assert.Equal("back", EngineHost.PickAt(new Vector2(-1.5f, 0)));
        Assert.Equal("offset", EngineHost.PickAt(new Vector2(-1.5f, 1.2f)));
        Assert.Equal("back", EngineHost.PickAt(new Vector2(0, -1)));
        Assert.Null(EngineHost.PickAt(new Vector2(5, 5)));
    }

    [Fact]
    public void A_scaled_parent_scales_the_collider_and_its_centre()
    {
        using var e = new EngineHost();
        var parent = EngineHost.Obj("game_mc", null, -6, -3);
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var card = EngineHost.Obj("card", parent, 2, 2);
        var box = card.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1.5f, 0.01f);
        box.center = new Vector3(0, 1, 0);
        // World centre (-5, -1.5), half size (0.25, 0.375).
        Assert.Equal("card", EngineHost.PickAt(new Vector2(-5.2f, -1.2f)));
        Assert.Null(EngineHost.PickAt(new Vector2(-5.3f, -1.5f)));
        // This is the card's own world position, yet it misses: the shifted box covers only y
        // -1.875 to -1.125.
        Assert.Null(EngineHost.PickAt(new Vector2(-5, -2)));
    }

    [Theory]
    // panel shown, panel catches the pointer, expected pick
    [InlineData(true, true, null)]
    [InlineData(false, true, "card")]
    [InlineData(true, false, "card")]
    public void Interface_in_front_blocks_world_picks_only_when_shown_and_a_target(bool shown, bool target, string? expected)
    {
        using var e = new EngineHost();
        EngineHost.Box("card", 0, 0, 0);
        var canvas = EngineHost.Canvas();
        var panel = EngineHost.Panel("PleaseWaitPanel", canvas, 0, 0, 200, 200, target);
        // The label covers the whole panel but never asks to be a raycast target. In the case
        // where the panel is no target the card is still picked, so text alone does not block.
        var label = EngineHost.Obj("label", panel);
        label.AddComponent<UIRect>().size = new Vector2(200, 200);
        label.AddComponent<Text>().text = "wait";
        panel.SetActive(shown);
        Assert.Equal(expected, EngineHost.PickAt(Vector2.Zero));
        // Outside the panel's 2 x 2 world units the card is reached.
        EngineHost.Box("side", 3, 0, 0);
        Assert.Equal("side", EngineHost.PickAt(new Vector2(3, 0)));
    }

    [Fact]
    public void Screen_and_world_points_map_with_origin_at_the_bottom_left()
    {
        using var e = new EngineHost();
        var cam = Camera.main!;
        var bottom = cam.ScreenToWorldPoint(Vector3.Zero);
        Assert.Equal(-6.67f, bottom.X, 4);
        Assert.Equal(-3.75f, bottom.Y, 4);
        var top = cam.ScreenToWorldPoint(new Vector3(1334, 750, 0));
        Assert.Equal(6.67f, top.X, 4);
        Assert.Equal(3.75f, top.Y, 4);
        // One unit right and two down from the centre at (667, 375) gives (767, 175): screen y
        // grows upwards, as world y does.
        var s = cam.WorldToScreenPoint(new Vector3(1, -2, 0));
        Assert.Equal(667 + 100, s.X, 3);
        Assert.Equal(375 - 200, s.Y, 3);
    }

    /// <summary>
    /// Builds a button whose panel spans world x 0.5 to 1.5 and y -0.25 to 0.25, under a caption of
    /// the same size that must not keep clicks from it. Needs a live EngineHost; the returned list
    /// gains one entry per click.
    /// </summary>
    private static (GameObject button, List<string> clicks) ButtonScene()
    {
        var canvas = EngineHost.Canvas();
        var clicks = new List<string>();
        var go = EngineHost.Panel("new_game_btn", canvas, 100, 0, 100, 50);
        go.AddComponent<Button>().onClick = () => clicks.Add("new game");
        var caption = EngineHost.Obj("caption", go);
        caption.AddComponent<UIRect>().size = new Vector2(100, 50);
        caption.AddComponent<Text>().text = "New";
        return (go, clicks);
    }

    [Theory]
    // press x, release x (world units; the button spans 0.5 to 1.5)
    [InlineData(1f, 1f, true)]
    [InlineData(0.6f, 1.4f, true)]
    [InlineData(1f, 3f, false)]
    [InlineData(3f, 1f, false)]
    public void A_button_clicks_on_press_and_release_over_it(float pressX, float releaseX, bool clicked)
    {
        using var e = new EngineHost();
        var (_, clicks) = ButtonScene();
        e.Host.Press(new Vector2(pressX, 0));
        // Moves to the midpoint with the button held, which for 1 to 3 is already outside at x 2.
        // The list must still be empty, since a click is only decided on release.
        e.Host.Move(new Vector2((pressX + releaseX) / 2, 0));
        Assert.Empty(clicks);
        e.Host.Release(new Vector2(releaseX, 0));
        Assert.Equal(clicked ? 1 : 0, clicks.Count);
    }

    [Fact]
    public void A_button_that_is_hidden_not_interactable_or_covered_does_not_click()
    {
        using var e = new EngineHost();
        var (button, clicks) = ButtonScene();
        button.GetComponent<Button>()!.interactable = false;
        e.Host.Click(button);
        button.GetComponent<Button>()!.interactable = true;
        // The cover reaches 3.75 world units each way from the origin and so lies over the button
        // at x 1. It is created later under the same canvas, which puts it in front.
        var cover = EngineHost.Panel("modal", GameObject.Find("Canvas")!, 0, 0, 750, 750);
        e.Host.Click(button);
        cover.SetActive(false);
        button.SetActive(false);
        e.Host.Press(new Vector2(1, 0));
        e.Host.Release(new Vector2(1, 0));
        Assert.Empty(clicks);
        // With every obstacle gone the same button clicks exactly once, so the earlier silence
        // came from the three states and not from a broken set-up.
        button.SetActive(true);
        e.Host.Click(button);
        Assert.Equal(new[] { "new game" }, clicks);
    }

    [Fact]
    public void A_toggle_reports_clicks_and_changes_by_code_but_not_silent_ones()
    {
        using var e = new EngineHost();
        var canvas = EngineHost.Canvas();
        var go = EngineHost.Panel("music_toggle", canvas, 0, 0, 80, 80);
        var check = EngineHost.Obj("check", go);
        var toggle = go.AddComponent<Toggle>();
        toggle.graphic = check;
        toggle.SetIsOnWithoutNotify(false);
        var seen = new List<bool>();
        toggle.onValueChanged = seen.Add;

        e.Host.Click(go);
        Assert.True(toggle.isOn);
        Assert.True(check.activeSelf);
        // The toggle is already on after the click, so this assignment reports nothing; the next
        // one does. The list thus holds true from the first click, false from code and false from
        // the last click, while the silent change only shows the check mark.
        toggle.isOn = true;
        toggle.isOn = false;
        Assert.False(check.activeSelf);
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.activeSelf);
        e.Host.Click(go);
        Assert.Equal(new[] { true, false, false }, seen);
    }

    [Fact]
    public void A_slider_fills_from_the_left()
    {
        using var e = new EngineHost();
        var canvas = EngineHost.Canvas();
        var bar = EngineHost.Obj("bar", canvas);
        var fill = EngineHost.Obj("fill", bar);
        fill.AddComponent<UIRect>().size = new Vector2(0, 20);
        var slider = bar.AddComponent<Slider>();
        slider.fillRect = fill;
        slider.fullWidth = 400;
        slider.value = 0.25f;
        // A quarter of 400 is 100. The fill is placed by its centre, so it moves to -(400 - 100) /
        // 2 = -150, which keeps its left edge at -200.
        Assert.Equal(100, fill.GetComponent<UIRect>()!.size.X);
        Assert.Equal(-150, fill.transform.localPosition.X);
        // Values above 1 are clamped, so the fill takes the full width and its centre returns to
        // 0.
        slider.value = 2;
        Assert.Equal(1, slider.value);
        Assert.Equal(0, fill.transform.localPosition.X);
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_then_farther_first_then_creation_order_and_the_interface_last()
    {
        using var e = new EngineHost();
        var textures = new Dictionary<Texture, string>();
        void Card(string name, int order, float z, float alpha = 1, bool shown = true)
        {
            var tex = new Texture(name, 256, 384);
            // A draw item carries a texture but no object name, so each card gets a texture of its
            // own, from which the test finds the name again.
            textures[tex] = name;
            var r = EngineHost.Obj(name, null, 0, 0, z).AddComponent<SpriteRenderer>();
            r.sprite = new Sprite(tex, 256);
            r.sortingOrder = order;
            r.color = new Color(1, 1, 1, alpha);
            r.gameObject.SetActive(shown);
        }
        var canvas = EngineHost.Canvas();
        EngineHost.Panel("window", canvas, 0, 0, 100, 100);
        Card("dragged", 1000, -5);
        Card("near", 100, -0.2f);
        Card("far", 100, 0.3f);
        Card("first of two", 100, 0);
        Card("second of two", 100, 0);
        // Nearer than every card of order 100 but drawn before them: sorting order is compared
        // first, and depth only decides within the same order.
        Card("stock", 96, -3);
        Card("faded", 50, 0, alpha: 0);
        Card("hidden", 50, 0, shown: false);

        var items = new List<DrawItem>();
        e.Engine.BuildDrawList(items);
        var names = items.Select(i => i.kind == DrawKind.Sprite && i.texture != null ? textures[i.texture] : i.kind.ToString());
        // The fully transparent card and the hidden one give no item at all. The window appears as
        // "Rect" at the end although it was created first.
        Assert.Equal(new[] { "stock", "far", "first of two", "second of two", "near", "dragged", "Rect" }, names);
        // 256 x 384 pixels at 256 pixels per unit give 1 x 1.5 units; the window's 100 canvas
        // units scaled by 0.01 give 1.
        Assert.Equal(new Vector2(1, 1.5f), items[0].size);
        Assert.Equal(new Vector2(1, 1), items[^1].size);
    }

    [Fact]
    public void What_is_drawn_follows_the_objects_across_a_change_of_scene_a_clone_and_a_destroy()
    {
        using var e = new EngineHost();
        var textures = new Dictionary<Texture, string>();
        // Leaves the sorting order alone, so only world depth and then creation order decide among
        // these cards.
        GameObject Card(string name, float z, GameObject? parent = null)
        {
            var tex = new Texture(name, 256, 384);
            textures[tex] = name;
            var go = EngineHost.Obj(name, parent, 0, 0, z);
            go.AddComponent<SpriteRenderer>().sprite = new Sprite(tex, 256);
            return go;
        }
        string[] Drawn()
        {
            var items = new List<DrawItem>();
            e.Engine.BuildDrawList(items);
            return items.Select(i => i.kind == DrawKind.Sprite && i.texture != null ? textures[i.texture] : i.kind.ToString()).ToArray();
        }
        e.Engine.RegisterScene(new SceneDefinition("next", () => Card("newcomer", 0)));
        var kept = Card("kept", 1);
        GameObject.DontDestroyOnLoad(kept);
        var canvas = EngineHost.Canvas();
        EngineHost.Panel("window", canvas, 0, 0, 100, 100);
        GameObject.DontDestroyOnLoad(canvas);
        Card("left behind", 2);
        Assert.Equal(new[] { "left behind", "kept", "Rect" }, Drawn());
        SceneManager.LoadScene("next");
        e.Step();
        Assert.Equal(new[] { "kept", "newcomer", "Rect" }, Drawn());
        // Put under a kept object, an object moves to the kept scene at once.
        Card("mover", 3).transform.SetParent(canvas.transform);
        Assert.Equal(new[] { "mover", "kept", "newcomer", "Rect" }, Drawn());

        // A child is ordered by where it is in the world, its parent's place included.
        var holder = EngineHost.Obj("holder", null, 0, 0, 5);
        // Its world z is 5 - 4 = 1, level with "kept", so it follows that card by creation order.
        // By its local z of -4 it would have come last of the sprites.
        Card("held", -4, holder);
        // The clone shows the same texture, so it is also listed as "kept"; at z -1 it is the
        // nearest sprite and comes after the newcomer.
        var copy = GameObject.Instantiate(kept);
        copy.transform.position = new Vector3(0, 0, -1);
        Assert.Equal(new[] { "mover", "kept", "held", "newcomer", "kept", "Rect" }, Drawn());
        // Only the original goes, after the frame has run. The "kept" that remains is the clone,
        // which shows that its drawing does not depend on the object it was copied from.
        GameObject.Destroy(kept);
        e.Step();
        Assert.Equal(new[] { "mover", "held", "newcomer", "kept", "Rect" }, Drawn());
    }
}
