using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>
/// "No More Moves": shown the moment the stock is empty and no card can move, with the ways on (Undo, New deal)
/// at hand. It lies just above the dock and blocks only itself, so the table stays in sight.
/// </summary>
public sealed class StuckNotice : Component
{
    public const string Name = "stuck_notice";
    public const float ButtonWidth = 190, ButtonGap = 16;

    public GameObject? panel;
    /// <summary>The row of buttons; <see cref="AddAction"/> puts more in it, all kept centred.</summary>
    public Transform? actions;
    public Button? undo, newDeal, close;

    // Put away by the player for this table: it comes back once the table changes.
    private (int gen, int journal) _dismissedAt = (-1, -1);

    public static StuckNotice Build(Transform canvas)
    {
        var go = UiKit.Box(Name, canvas, Vector2.Zero, new Vector2(640, 200), UiKit.Panel, 22);
        var img = go.GetComponent<Image>()!;
        img.outline = 3;
        img.outlineColor = UiKit.PanelEdge;
        var t = go.transform;
        UiKit.Label("title", t, new Vector2(0, 62), new Vector2(600, 48), "No More Moves", 34, UiKit.Gold, bold: true);
        UiKit.Label("detail", t, new Vector2(0, 20), new Vector2(600, 32), "The stock is empty and no card can move.", 22, Color.Hex(0xC9D3CB));
        var row = UiKit.Node("actions", t, new Vector2(0, -52), new Vector2(600, 60)).transform;
        var notice = canvas.gameObject.AddComponent<StuckNotice>(n =>
        {
            n.panel = go;
            n.actions = row;
        });
        notice.undo = notice.AddAction("undo_btn", "Undo", () => Game.THIS.undo(), UiKit.ButtonAlt);
        notice.newDeal = notice.AddAction("new_deal_btn", "New deal", () => Game.THIS.button_random_click());
        notice.close = UiKit.TextButton("close_x", t, new Vector2(290, 70), new Vector2(44, 44), "X", notice.Dismiss, Color.Hex(0xFFFFFF, 0.12f));
        // Just above the dock, shrunk with the other panels on a narrow screen.
        UiLayout.Attach(go, hw =>
        {
            var fit = Math.Min(UiLayout.PanelFit(hw), 1f);
            go.transform.localScale = new Vector3(fit, fit, 1);
            go.transform.localPosition = new Vector3(0, UiLayout.DockTop + UiLayout.DockClearance + 100 * fit, 0);
        });
        go.SetActive(false);
        return notice;
    }

    /// <summary>Adds a button to the notice's row (after the ones there) and centres the row again.</summary>
    public Button AddAction(string name, string caption, Action onClick, Color? fill = null)
    {
        var b = UiKit.TextButton(name, actions!, Vector2.Zero, new Vector2(ButtonWidth, 58), caption, onClick, fill);
        var buttons = Enumerable.Range(0, actions!.childCount).Select(actions.GetChild).ToList();
        var x = -(buttons.Count - 1) * (ButtonWidth + ButtonGap) / 2;
        foreach (var child in buttons)
        {
            child.localPosition = new Vector3(x, 0, 0);
            x += ButtonWidth + ButtonGap;
        }
        var width = Math.Max(640, buttons.Count * (ButtonWidth + ButtonGap) + 40);
        panel!.GetComponent<UIRect>()!.size = new Vector2(width, 200);
        return b;
    }

    public void Dismiss()
    {
        if (Game.THIS is { } g) _dismissedAt = (g.gameGeneration, g.undoArr.Count);
        panel?.SetActive(false);
    }

    protected internal override void Update()
    {
        if (panel == null || Game.THIS is not { } g) return;
        var show = g.NoMoveLeft && _dismissedAt != (g.gameGeneration, g.undoArr.Count) && !AnyWindow(g);
        if (panel.activeSelf != show) panel.SetActive(show);
    }

    private static bool AnyWindow(Game g) =>
        g.confirm.Shown || g.n_game_win.activeSelf || g.you_win_window.activeSelf || g.settings_window.activeSelf ||
        (g.info_window?.activeSelf ?? false) || Time.timeScale == 0;
}
