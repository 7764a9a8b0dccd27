using System.Numerics;
using Spider.Audio;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>
/// The solver's controls: the Finish button, the switch for the live caption, the "how to win" window, the bar
/// that runs a watched line, and the buttons that lead there from the confirm and new-game windows.
/// </summary>
public static class SolverControls
{
    public sealed class Built
    {
        public GameObject watchBar = null!, howToWinWindow = null!, howToWinWatch = null!, newGameHowToWin = null!;
        public Text watchText = null!, pauseCaption = null!, howToWinText = null!;
        public Button watchNewGame = null!;
    }

    private static void Click() => SoundManager.THIS?.PlayClick();

    public static Toggle ShowWinnableSwitch(Transform settings, Vector2 pos)
    {
        var s = UiKit.Switch("show_winnable_toggle", settings, pos, "Show whether the game can still be won", TableSolver.CaptionOn,
            on => { Click(); Game.THIS.SetShowWinnable(on); });
        // A long caption: smaller, and given the room up to the panel's edge.
        if (s.transform.Find("label")?.gameObject is { } label)
        {
            label.GetComponent<Text>()!.fontSize = 18;
            label.GetComponent<UIRect>()!.size = new Vector2(360, 56);
            label.transform.localPosition = new Vector3(50, 0, 0);
        }
        return s;
    }

    /// <summary>Above the dock at the right, shown only while the rest of a won game can be played out.</summary>
    public static GameObject FinishButton(Transform canvas)
    {
        var b = UiKit.TextButton("finish_btn", canvas, new Vector2(0, -205), new Vector2(200, 64), "Finish", () => Game.THIS.finish());
        UiLayout.Attach(b.gameObject, hw => b.transform.localPosition = new Vector3(hw - 140, -205, 0));
        b.gameObject.SetActive(false);
        return b.gameObject;
    }

    public static Built Build(Transform canvas, Transform windows, GameWindows.Built win)
    {
        var b = new Built();

        // The watch bar lies over the dock; its clear veil keeps the table and the dock from the pointer meanwhile.
        b.watchBar = UiKit.Box("watch_bar", canvas, Vector2.Zero, Vector2.Zero, Color.clear);
        var bar = UiKit.Box("bar", b.watchBar.transform, new Vector2(0, -300), new Vector2(980, 128), UiKit.Panel, 22);
        bar.GetComponent<Image>()!.outline = 3;
        bar.GetComponent<Image>()!.outlineColor = UiKit.PanelEdge;
        UiLayout.Attach(b.watchBar, hw =>
        {
            b.watchBar.GetComponent<UIRect>()!.size = UiLayout.VeilSize(hw);
            var fit = UiLayout.Fit(hw, 980, 20);
            bar.transform.localScale = new Vector3(fit, fit, 1);
        });
        var t = bar.transform;
        UiKit.Label("title", t, new Vector2(-300, 30), new Vector2(340, 40), "Watching a winning line", 24, UiKit.Gold, bold: true);
        b.watchText = UiKit.Label("progress", t, new Vector2(-300, -18), new Vector2(340, 36), "", 22);
        var buttons = new (string name, string caption, Action click)[]
        {
            ("watch_back_btn", "Back", () => Game.THIS.WatchBack()),
            ("watch_pause_btn", "Pause", () => Game.THIS.WatchPause()),
            ("watch_forward_btn", "Step", () => Game.THIS.WatchForward()),
            ("watch_faster_btn", "Faster", () => Game.THIS.WatchFaster()),
            ("watch_stop_btn", "Stop", () => Game.THIS.StopWatching()),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, caption, click) = buttons[i];
            var button = UiKit.TextButton(name, t, new Vector2(-70 + 118 * i, 0), new Vector2(108, 60), caption, () => { Click(); click(); },
                name == "watch_stop_btn" ? Color.Hex(0x8C3B32) : UiKit.ButtonAlt);
            if (name == "watch_pause_btn") b.pauseCaption = button.transform.Find("label")!.gameObject.GetComponent<Text>()!;
        }
        b.watchBar.SetActive(false);

        b.howToWinWindow = UiKit.Box("how_to_win_window", windows, Vector2.Zero, Vector2.Zero, Color.Hex(0x000000, 0.45f));
        var panel = UiKit.Window("panel", b.howToWinWindow.transform, new Vector2(720, 320), "How to win");
        UiLayout.CoverScreen(b.howToWinWindow, panel);
        b.howToWinText = UiKit.Label("message", panel.transform, new Vector2(0, 24), new Vector2(680, 48), "", 28);
        b.howToWinWatch = UiKit.TextButton("how_to_win_watch_btn", panel.transform, new Vector2(-130, -80), new Vector2(240, 66), "Watch",
            () => { Click(); Game.THIS.WatchFound(); }).gameObject;
        UiKit.TextButton("how_to_win_close_btn", panel.transform, new Vector2(130, -80), new Vector2(240, 66), "Close",
            () => { Click(); Game.THIS.CloseHowToWin(); }, UiKit.ButtonAlt);
        b.howToWinWindow.SetActive(false);

        // In the new-game window: how the game in progress could be won (beside Cancel), and a pooled deal's line
        // (beside the deal of the day, so the window stays balanced when there is no game to show).
        var ng = win.newGameWindow.transform.Find("panel")!;
        b.newGameHowToWin = UiKit.TextButton("new_game_how_to_win_btn", ng, new Vector2(-215, -150), new Vector2(206, 46), "Show how to win",
            () => { Click(); Game.THIS.ShowHowToWin(); }, UiKit.ButtonAlt).gameObject;
        b.watchNewGame = UiKit.TextButton("watch_line_btn", ng, new Vector2(155, -232), new Vector2(290, 54), "Watch a winning line",
            () => { Click(); Game.THIS.WatchPoolDeal(win.dealNumberField.value); }, UiKit.ButtonAlt);
        var howToWin = b.newGameHowToWin;
        win.newGameWindow.AddComponent<ShownWhen>(s => s.show = () => howToWin.SetActive(Game.THIS.GameInProgress));
        return b;
    }

    public static void Bind(Game g, GameScene.Refs refs)
    {
        g.finish_btn = refs.finish;
        g.solverUi = refs.solver;
    }

    /// <summary>Runs a check once a frame while its window is shown.</summary>
    private sealed class ShownWhen : Component
    {
        public Action? show;

        protected internal override void Update() => show?.Invoke();
    }
}
