using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>The controls along the dock, each bound to an operation of the table.</summary>
public static class DockButtons
{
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
        const float step = 108;
        var x = -step * (buttons.Length - 1) / 2;
        foreach (var (name, icon, caption, click) in buttons)
        {
            UiKit.IconButton(name, dock, new Vector2(x, 0), icon, caption, click);
            x += step;
        }
        var replay = UiKit.IconButton("replay_btn", dock, new Vector2(halfWidth - 70, 0), "images/ui/icon_replay", "Replay", () => Game.THIS.replay());
        replay.gameObject.SetActive(true);
    }
}
