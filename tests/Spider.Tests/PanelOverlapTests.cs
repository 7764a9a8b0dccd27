/*
 * Opens the settings, table and sound, statistics and history panels on a simulated table at four
 * screen sizes and compares the world rectangles of their visible controls and texts pair by pair.
 * Parts collects the rectangles, with Inked narrowing a text's box to its estimated words, and
 * Overlaps turns them into one message per collision or per part outside the panel. The first test
 * gathers the messages of all four panels before it asserts, so one failure lists them together.
 * The second presses the caption switch through the pointer and follows both the toggle and the
 * solver's flag.
 */
using Spider.Platform;
using Spider.Scenes;
using Spider.Table;

namespace Spider.Tests;

/// <summary>The controls and words of a panel each have their own place, on the common screen sizes.</summary>
public class PanelOverlapTests
{
    /// <summary>The shown controls and labels, each with its name path; a control's own caption lies inside it by design.</summary>
    private static List<(string name, GameObject go, Bounds rect)> Parts(GameObject panel)
    {
        var found = new List<(string, GameObject, Bounds)>();
        void Walk(Transform t, string path)
        {
            var go = t.gameObject;
            // An inactive object ends the walk here, so its whole subtree stays out of the
            // comparison.
            if (!go.activeInHierarchy) return;
            var control = go.GetComponent<Button>() != null || go.GetComponent<Toggle>() != null || go.GetComponent<Slider>() != null;
            var text = go.GetComponent<Text>();
            // A control counts with its full rect, a plain text only with its estimated words. An
            // object that is neither, or a text with no letters, adds nothing itself, but its
            // children are still walked.
            if ((control || text is { text.Length: > 0 }) && go.GetComponent<UIRect>() is { } r)
                found.Add((path, go, control || text == null ? r.worldRect : Inked(text, r)));
            for (var i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + t.GetChild(i).gameObject.name);
        }
        for (var i = 0; i < panel.transform.childCount; i++) Walk(panel.transform.GetChild(i), panel.transform.GetChild(i).gameObject.name);
        return found;
    }

    /// <summary>
    /// A label's box is often the width of its column; the words take about 0.6 em a letter, from the side the
    /// label is aligned to.
    /// </summary>
    private static Bounds Inked(Text text, UIRect r)
    {
        var box = r.worldRect;
        var scale = MathF.Abs(r.transform.lossyScale.X);
        // Capped at the box, so a long text never counts as wider than its rect. Ten letters at
        // font size 20 and scale 0.01 give 10 * 20 * 0.6 * 0.01 = 1.2 units.
        var width = MathF.Min(box.size.X, text.text.Length * text.fontSize * 0.6f * scale);
        var align = text.alignment.ToString();
        // The side is read from the end of the alignment's name; a name ending in neither word
        // counts as centred. In a box from 0 to 4, words 1.2 wide start at 0, 2.8 or 1.4.
        var left = align.EndsWith("Left") ? box.min.X : align.EndsWith("Right") ? box.max.X - width : box.center.X - width / 2;
        return new Bounds(new System.Numerics.Vector3(left + width / 2, box.center.Y, 0), new System.Numerics.Vector3(width, box.size.Y, 0));
    }

    private static bool Inside(Transform t, Transform maybeAncestor)
    {
        // The walk starts at the parent, so a transform is not inside itself.
        for (var p = t.parent; p != null; p = p.parent)
            if (p == maybeAncestor) return true;
        return false;
    }

    private static List<string> Overlaps(GameObject panel, string what)
    {
        // World units by which two edges may cross before it counts, so that neighbours sharing an
        // edge pass in spite of float rounding.
        const float slack = 0.001f;
        var parts = Parts(panel);
        var edge = panel.GetComponent<UIRect>()!.worldRect;
        var found = new List<string>();
        for (var i = 0; i < parts.Count; i++)
        {
            var a = parts[i];
            // Parts with a Text component are held to the top and bottom edges only; the sideways
            // check is for the others, as the width of words is just an estimate.
            if (a.rect.min.Y < edge.min.Y - slack || a.rect.max.Y > edge.max.Y + slack ||
                (a.go.GetComponent<Text>() == null && (a.rect.min.X < edge.min.X - slack || a.rect.max.X > edge.max.X + slack)))
                found.Add($"{what}: {a.name} leaves the panel");
            // Starting after i takes each pair once and never compares a part with itself.
            for (var j = i + 1; j < parts.Count; j++)
            {
                var b = parts[j];
                // Asked both ways, so the answer does not hang on which of the two was found
                // first. Two parts inside the same control are still compared with each other.
                if (Inside(a.go.transform, b.go.transform) || Inside(b.go.transform, a.go.transform)) continue;
                var overlap = a.rect.min.X < b.rect.max.X - slack && b.rect.min.X < a.rect.max.X - slack &&
                              a.rect.min.Y < b.rect.max.Y - slack && b.rect.min.Y < a.rect.max.Y - slack;
                if (overlap) found.Add($"{what}: {a.name} overlaps {b.name}");
            }
        }
        return found;
    }

    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void Nothing_on_the_settings_pages_or_the_statistics_and_history_lies_over_anything_else(int w, int h)
    {
        using var t = new TableHost(w, h, sceneLayout: true);
        t.NewGame();
        var win = t.Refs.win;
        var found = new List<string>();
        t.Game.show_settings_window();
        t.Host.Step();
        found.AddRange(Overlaps(win.settingsWindow.transform.Find("panel")!.gameObject, $"settings at {w}x{h}"));
        t.Host.Click(win.tableAndSound.open.gameObject);
        t.Host.Step();
        found.AddRange(Overlaps(win.tableAndSound.window.transform.Find("panel")!.gameObject, $"table and sound at {w}x{h}"));
        t.Host.Click(win.tableAndSound.close.gameObject);
        t.Game.hide_settings_window();
        t.Game.show_info_window();
        t.Host.Step();
        var stats = win.infoWindow.transform.Find("panel")!.gameObject;
        // Messages that name history_panel are dropped here, because the history is measured on
        // its own below, once it is shown.
        found.AddRange(Overlaps(stats, $"statistics at {w}x{h}").Where(s => !s.Contains("history_panel")));
        win.history.Show();
        t.Host.Step();
        found.AddRange(Overlaps(win.history.gameObject, $"history at {w}x{h}"));
        Assert.True(found.Count == 0, string.Join("\n", found));
    }

    [Theory]
    [InlineData(1334, 750)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void A_press_on_the_live_caption_switch_box_or_on_its_words_flips_it_at_every_size(int w, int h)
    {
        using var t = new TableHost(w, h, sceneLayout: true);
        t.NewGame();
        t.Game.show_settings_window();
        t.Host.Step();
        t.Host.Click(t.Refs.win.tableAndSound.open.gameObject);
        t.Host.Step();
        var toggle = t.Refs.win.showWinnableToggle;
        var box = toggle.transform.Find("box")!.gameObject.GetComponent<UIRect>()!.worldRect;
        var words = toggle.transform.Find("label")!.gameObject.GetComponent<UIRect>()!.worldRect;
        // Starts from whatever the toggle holds, so the test needs no fixed default. The two
        // presses in the loop flip it twice and leave it as it was.
        var expected = toggle.isOn;
        foreach (var at in new[] { box.center, new System.Numerics.Vector3(words.min.X + words.size.X / 4, words.center.Y, 0) })
        {
            t.Host.Press(new System.Numerics.Vector2(at.X, at.Y));
            t.Host.Release(new System.Numerics.Vector2(at.X, at.Y));
            expected = !expected;
            Assert.Equal(expected, toggle.isOn);
            Assert.Equal(expected, TableSolver.CaptionOn);
        }
    }
}
