using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>The controls along the dock, each bound to an operation of the table.</summary>
public static class DockButtons
{
    /// <summary>Room kept at the dock's left for the score and moves with their captions.</summary>
    public const float ScoreBlockWidth = 234;

    public static void Build(Transform dock, float halfWidth)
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
        const float step = 108, size = 96, margin = 28;
        var replayX = halfWidth - 70;
        var (centre, scale) = Row(halfWidth, buttons.Length * step - (step - size), replayX - size / 2, margin);
        var x = centre - step * scale * (buttons.Length - 1) / 2;
        foreach (var (name, icon, caption, click) in buttons)
        {
            var b = UiKit.IconButton(name, dock, new Vector2(x, 0), icon, caption, click);
            b.transform.localScale = new Vector3(scale, scale, 1);
            x += step * scale;
        }
        var replay = UiKit.IconButton("replay_btn", dock, new Vector2(replayX, 0), "images/ui/icon_replay", "Replay", () => Game.THIS.replay());
        replay.gameObject.SetActive(true);
    }

    /// <summary>
    /// Centre and scale of the row of buttons: centred on the screen when it clears the score at the left and
    /// the replay button at the right; on narrower screens centred, and if need be shrunk, between the two.
    /// </summary>
    internal static (float centre, float scale) Row(float halfWidth, float width, float rightLimit, float margin)
    {
        var leftLimit = -halfWidth + 24 + ScoreBlockWidth;
        if (-width / 2 >= leftLimit + margin && width / 2 <= rightLimit - margin) return (0, 1);
        var room = rightLimit - leftLimit - 2 * margin;
        return ((leftLimit + rightLimit) / 2, Math.Clamp(room / width, 0.5f, 1f));
    }
}
