/*
 * Checks the windows as laid out and drawn: first that their panels fit between the dock and the
 * top of the screen at several sizes, then that the deal-number field swaps its hint for typed
 * text. Both read the components after a frame has run, since layout and labels are brought up to
 * date there.
 */
using Spider.Platform;
using Spider.Scenes;

namespace Spider.Tests;

/// <summary>The table's windows as they sit over the table on every shape of screen.</summary>
public class WindowPanelTests
{
    [Theory]
    [InlineData(1334, 750)]
    [InlineData(2560, 1440)]
    [InlineData(2560, 800)]
    [InlineData(900, 1400)]
    [InlineData(800, 600)]
    public void Every_window_is_an_opaque_panel_over_a_dimmed_table_clear_of_the_dock(int w, int h)
    {
        using var t = new TableHost(w, h, sceneLayout: true);
        t.NewGame();
        var win = t.Refs.win;
        var dock = t.Refs.dock.GetComponent<UIRect>()!.worldRect;
        // Half of the 7.5 world units that the screen is high, with the origin in the middle.
        var top = 3.75f;
        foreach (var window in new[] { win.newGameWindow, win.settingsWindow, win.infoWindow, win.youWinWindow })
        {
            window.SetActive(true);
            t.Host.Step();
            var panel = window.transform.Find("panel")!.gameObject;
            var rect = panel.GetComponent<UIRect>()!.worldRect;
            Assert.True(rect.min.Y > dock.max.Y + 0.05f && rect.max.Y < top,
                $"{window.name} at {w}x{h}: the panel spans {rect.min.Y:F2} to {rect.max.Y:F2}, the dock reaches {dock.max.Y:F2}");
            Assert.Equal(1f, panel.GetComponent<Image>()!.color.a);
            // The window's own image is the layer that dims the table; the panel is a child drawn
            // over it.
            Assert.InRange(window.GetComponent<Image>()!.color.a, 0.4f, 1f);
            // Closed again so that the next window is measured alone.
            window.SetActive(false);
        }
    }

    [Fact]
    public void The_deal_number_hint_is_dimmed_and_the_first_digit_replaces_it()
    {
        using var t = new TableHost();
        var field = t.Refs.win.dealNumberField;
        var label = field.label!;
        t.Game.show_new_game_window();
        t.Host.Step();
        Assert.Equal("1 - 999999", label.text);
        Assert.False(label.bold);
        Assert.True(label.color.a < 0.5f);

        t.Host.Click(field.gameObject);
        t.Host.Step();
        // Only the end is compared once the field has the focus, which leaves room for something
        // in front of the hint.
        Assert.EndsWith("1 - 999999", label.text);
        Assert.True(label.color.a < 0.5f);
        t.Host.PressKey(KeyCode.Alpha4);
        t.Host.Step();
        Assert.StartsWith("4", label.text);
        Assert.DoesNotContain("999999", label.text);
        Assert.Equal((1f, true), (label.color.a, label.bold));
        // Removing the only digit leaves the field empty while still focused, so the faint hint
        // must return.
        t.Host.PressKey(KeyCode.Backspace);
        t.Host.Step();
        Assert.EndsWith("1 - 999999", label.text);
        Assert.True(label.color.a < 0.5f);
    }
}
