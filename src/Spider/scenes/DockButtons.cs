using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>The controls along the dock, each bound to an operation of the table.</summary>
public static class DockButtons
{
    public static void Build(Transform dock, float halfWidth)
    {
        // (name, icon, caption, operation); a control exists only for an operation that exists.
        var buttons = new (string name, string icon, string caption, Action click)[]
        {
            ("new_game_btn", "images/ui/icon_new", "New", () => Game.THIS.create_game(false)),
            ("quit_btn", "images/ui/icon_quit", "Quit", () => Game.THIS.quit()),
        };
        const float step = 108;
        var x = -step * (buttons.Length - 1) / 2;
        foreach (var (name, icon, caption, click) in buttons)
        {
            UiKit.IconButton(name, dock, new Vector2(x, 0), icon, caption, click);
            x += step;
        }
        var replay = UiKit.IconButton("replay_btn", dock, new Vector2(halfWidth - 70, 0), "images/ui/icon_replay", "Replay", () => { });
        replay.gameObject.SetActive(true);
    }
}
