using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>The controls along the dock, each bound to an operation of the table, and the score at its left.</summary>
public static class DockButtons
{
    /// <summary>Room kept at the dock's left for the score and moves with their captions (at full size).</summary>
    public const float ScoreBlockWidth = 234;

    private const float Step = 108, Size = 96, Margin = 28;
    /// <summary>Room between the dock's ends and the score at the left, the replay button at the right.</summary>
    private const float LeftEdge = 24, ReplayEdge = 22;
    /// <summary>Below this the row stops shrinking alone and the score block gives up room too.</summary>
    private const float RowAlone = 0.6f;

    /// <summary>The layout of the dock for one width: the row's centre and scale, the score block's scale.</summary>
    internal readonly record struct Plan(float centre, float scale, float scoreScale);

    /// <summary>Builds the buttons; <paramref name="scoreBlock"/> holds the score, moves and time with their captions.</summary>
    public static void Build(Transform dock, Transform scoreBlock)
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
        // Best move rides in the room between the row and Replay, where there is room for it.
        var extra = UiKit.Node("solver_buttons", dock, Vector2.Zero, Vector2.Zero).transform;
        var best = UiKit.IconButton("best_move_btn", extra, Vector2.Zero, "images/ui/icon_hint", "Best move", () => Game.THIS.best_move()).transform;
        best.Find("icon")!.gameObject.GetComponent<Image>()!.color = Color.Hex(0x8FEFF8);
        // A layout of its own on the dock: the dock's size and art have theirs.
        UiLayout.Attach(dock.gameObject, hw => Place(hw, row, replay, scoreBlock, best));
    }

    private static void Place(float halfWidth, Transform[] row, Transform replay, Transform scoreBlock, Transform best)
    {
        var plan = Layout(halfWidth, RowWidth(row.Length));
        var x = plan.centre - Step * plan.scale * (row.Length - 1) / 2;
        foreach (var b in row)
        {
            b.localPosition = new Vector3(x, 0, 0);
            b.localScale = new Vector3(plan.scale, plan.scale, 1);
            x += Step * plan.scale;
        }
        // Replay keeps to the dock's right end at the row's size, so it never outgrows the others.
        replay.localPosition = new Vector3(halfWidth - ReplayEdge - Size * plan.scale / 2, 0, 0);
        replay.localScale = new Vector3(plan.scale, plan.scale, 1);
        scoreBlock.localPosition = new Vector3(-halfWidth + LeftEdge, 0, 0);
        scoreBlock.localScale = new Vector3(plan.scoreScale, plan.scoreScale, 1);
        // On a narrow dock there is no room: B still gives the best move.
        var rowEnd = x - Step * plan.scale + Size * plan.scale / 2;
        var replayStart = halfWidth - ReplayEdge - Size * plan.scale;
        var fits = replayStart - rowEnd >= (Size + 2 * (Step - Size)) * plan.scale;
        best.gameObject.SetActive(fits);
        best.localPosition = new Vector3((rowEnd + replayStart) / 2, 0, 0);
        best.localScale = new Vector3(plan.scale, plan.scale, 1);
    }

    private static float RowWidth(int buttons) => buttons * Step - (Step - Size);

    /// <summary>
    /// Where the row of buttons <paramref name="width"/> wide at full size goes. Centred on the screen when it
    /// clears the score at the left and the replay button at the right; on narrower screens moved aside, then
    /// centred between the two and shrunk together with the replay button so that all keep one size. On a screen far
    /// taller than wide the score block shrinks too rather than the buttons becoming specks.
    /// </summary>
    internal static Plan Layout(float halfWidth, float width)
    {
        var right = halfWidth - ReplayEdge;
        float Left(float k) => -halfWidth + (LeftEdge + ScoreBlockWidth) * k;
        Plan Between(float scale, float k) => new((Left(k) + right - Size * scale) / 2, scale, k);

        // The row and the replay button shrink alike: scale * (width + Size) fills the room between the limits.
        var room = right + halfWidth - 2 * Margin;
        var alone = (room - (LeftEdge + ScoreBlockWidth)) / (width + Size);
        // At full size the row is as near the middle as the score and Replay let it be, so that it moves
        // smoothly as the edge of the window is dragged.
        if (alone >= 1) return new(Math.Clamp(0, Left(1) + Margin + width / 2, right - Size - Margin - width / 2), 1, 1);
        if (alone >= RowAlone) return Between(alone, 1);
        var k = (room - RowAlone * (width + Size)) / (LeftEdge + ScoreBlockWidth);
        if (k >= RowAlone) return Between(RowAlone, k);
        var all = Math.Max(0.3f, room / (width + Size + LeftEdge + ScoreBlockWidth));
        return Between(all, all);
    }
}
