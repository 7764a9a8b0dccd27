using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>The controls along the dock, each bound to an operation of the table.</summary>
public static class DockButtons
{
    /// <summary>Room kept at the dock's left for the score and moves with their captions.</summary>
    public const float ScoreBlockWidth = 234;

    private const float Step = 108, Size = 96, Margin = 28;
    /// <summary>Room between the replay button's right side and the screen's edge.</summary>
    private const float ReplayEdge = 22;

    public static void Build(Transform dock)
    {
        // (name, icon, caption, operation), centred in this order.
        var buttons = new (string name, string icon, string caption, Action click)[]
        {
            ("new_game_btn", "images/ui/icon_new", "New", () => Game.THIS.show_new_game_window()),
            ("settings_btn", "images/ui/icon_settings", "Settings", () => Game.THIS.show_settings_window()),
            ("info_btn", "images/ui/icon_info", "Statistics", () => Game.THIS.show_info_window()),
            ("hint_btn", "images/ui/icon_hint", "Hint", () => Game.THIS.hint()),
            ("undo_btn", "images/ui/icon_undo", "Undo", () => Game.THIS.undo()),
            ("quit_btn", "images/ui/icon_quit", "Quit", () => Game.THIS.quit()),
        };
        var row = buttons.Select(b => UiKit.IconButton(b.name, dock, Vector2.Zero, b.icon, b.caption, b.click).transform).ToArray();
        var replay = UiKit.IconButton("replay_btn", dock, Vector2.Zero, "images/ui/icon_replay", "Replay", () => Game.THIS.replay()).transform;
        replay.gameObject.SetActive(true);
        // A layout of its own on the dock: the dock's other pieces have theirs.
        UiLayout.Attach(dock.gameObject, hw => Place(hw, row, replay));
    }

    private static void Place(float halfWidth, Transform[] row, Transform replay)
    {
        var (centre, scale) = Row(halfWidth, row.Length * Step - (Step - Size));
        var x = centre - Step * scale * (row.Length - 1) / 2;
        foreach (var b in row)
        {
            b.localPosition = new Vector3(x, 0, 0);
            b.localScale = new Vector3(scale, scale, 1);
            x += Step * scale;
        }
        // Replay keeps to the dock's right end at the row's size, so it never outgrows the others.
        replay.localPosition = new Vector3(halfWidth - ReplayEdge - Size * scale / 2, 0, 0);
        replay.localScale = new Vector3(scale, scale, 1);
    }

    /// <summary>
    /// Centre and scale of the row of buttons <paramref name="width"/> wide at full size: centred on the screen
    /// when it clears the score at the left and the replay button at the right; on narrower screens centred
    /// between the two, and if need be shrunk together with the replay button so that all keep one size.
    /// </summary>
    internal static (float centre, float scale) Row(float halfWidth, float width)
    {
        var leftLimit = -halfWidth + 24 + ScoreBlockWidth;
        var right = halfWidth - ReplayEdge;
        if (-width / 2 >= leftLimit + Margin && width / 2 <= right - Size - Margin) return (0, 1);
        // Row and replay button shrink alike: scale * (width + Size) fills the room between the limits. Only a
        // window far taller than wide needs less than half size; overlapping buttons would be worse.
        var scale = Math.Clamp((right - leftLimit - 2 * Margin) / (width + Size), 0.3f, 1f);
        return ((leftLimit + right - Size * scale) / 2, scale);
    }
}
