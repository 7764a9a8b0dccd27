/*
 * Builds the windows of the game and connects them to the table, the statistics and the sound.
 * Build creates them one after another and gathers their controls in a single Built object, which
 * the scene passes on to the other objects it makes. Button handlers look up Game.THIS and the
 * fields of Built only when pressed, so the windows can be made before the table controller.
 * BindStatistics then supplies the handlers that need the score record, and Bind, called last,
 * those of the difficulty and sound toggles. DifficultyCaption keeps one label current by checking
 * the level on each update.
 */
using System.Numerics;
using Spider.Ads;
using Spider.Audio;
using Spider.Platform;
using Spider.Stats;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>
/// The four windows of the table and the wait panel. Each window is a full-screen veil that catches the
/// pointer (so nothing behind it, the dock included, can be pressed) holding a rounded panel.
/// </summary>
public static class GameWindows
{
    /// <summary>
    /// The order is shared: level 1 is index 0, and the same index picks the statistics column and
    /// its entry in Built.rows. Reordering the names alone would put them over the wrong figures.
    /// </summary>
    public static readonly string[] DifficultyNames = { "One suit", "Two suits", "Four suits" };

    /// <summary>
    /// Filled step by step by the Build methods. A field is null, or an empty array, until its step
    /// has run, so code that runs during building may read only what earlier steps have set;
    /// handlers that run later may read all of it.
    /// </summary>
    public sealed class Built
    {
        public GameObject newGameWindow = null!, settingsWindow = null!, infoWindow = null!, youWinWindow = null!;
        public GameObject firework = null!, pleaseWait = null!, starFx = null!;
        public Text winScoreText = null!, difficultyText = null!;
        public Toggle musicToggle = null!, sfxToggle = null!, adsToggle = null!, fullScreenToggle = null!, fourColourToggle = null!;
        public Toggle winnableToggle = null!;
        public Toggle showWinnableToggle = null!;
        public Toggle[] difficulty = Array.Empty<Toggle>();
        public Button newDeal = null!, replayDeal = null!, cancel = null!, changeDifficulty = null!;
        public Button settingsClose = null!, infoClose = null!, winClose = null!, winNewDeal = null!, winReplay = null!;
        public Button playNumber = null!;
        public PlaySettings.Built tableAndSound = null!;
        public NumberField dealNumberField = null!;
        public Text dealNumberMessage = null!;
        public Button resetStats = null!, resetYes = null!, resetNo = null!;
        public GameObject resetConfirm = null!;
        public HistoryPanel history = null!;
        public Button showHistory = null!, statsRule = null!;
        public Text infoTitle = null!;
        public Toggle classicToggle = null!;
        public DailyWindow daily = null!;
        public Button todaysDeal = null!;
        /// <summary>
        /// One entry per difficulty, in the order of DifficultyNames, each holding the ten value
        /// labels of its column.
        /// </summary>
        public ScoreRecord.SuitInfo[] rows = Array.Empty<ScoreRecord.SuitInfo>();
        public GameObject[] stars = Array.Empty<GameObject>();
    }

    private static readonly Color Veil = Color.Hex(0x000000, 0.45f);
    private static readonly Color Subtle = Color.Hex(0xFFFFFF, 0.10f);
    private static readonly Color Muted = Color.Hex(0xC9D3CB);

    /// <summary>Builds the windows hidden; each keeps itself fitted to the screen as it changes size.</summary>
    public static Built Build(Transform windows, Transform canvas)
    {
        var b = new Built();
        // Later children of a parent are drawn over earlier ones. Settings and the daily window
        // can both be opened from the new-game window, so they are built after it.
        BuildNewGame(b, windows);
        BuildSettings(b, windows);
        BuildInfo(b, windows);
        BuildWin(b, windows);
        b.daily = DailyWindow.Build(windows);

        // Usually up for a fifth of a second before a deal: a light veil (it still catches presses) and a small
        // card, so that it does not flash the whole table dark.
        b.pleaseWait = UiKit.Box("PleaseWaitPanel", canvas, Vector2.Zero, Vector2.Zero, Color.Hex(0x000000, 0.15f));
        // The box is created with no size of its own; this call makes it cover the screen. It
        // hangs from the canvas and not from the windows node, which was added to the canvas
        // earlier, so it lies over the windows.
        UiLayout.CoverScreen(b.pleaseWait);
        // The card does not block the pointer itself, because the veil behind it already catches
        // the presses.
        var card = UiKit.Box("card", b.pleaseWait.transform, Vector2.Zero, new Vector2(420, 110), UiKit.Panel, 22, blocks: false);
        card.GetComponent<Image>()!.outline = 3;
        card.GetComponent<Image>()!.outlineColor = UiKit.PanelEdge;
        UiKit.Label("label", card.transform, Vector2.Zero, new Vector2(400, 80), "Please wait...", 36, UiKit.TextLight, bold: true);
        b.pleaseWait.SetActive(false);
        return b;
    }

    /// <summary>
    /// Returns the veil, which is the object to show or hide as the window, and gives the panel
    /// separately because the contents belong on it. Both go to CoverScreen, so that the veil fills
    /// the screen and the panel is fitted to it.
    /// </summary>
    private static GameObject Modal(string name, Transform windows, Vector2 size, string title, out GameObject panel)
    {
        var root = UiKit.Box(name, windows, Vector2.Zero, Vector2.Zero, Veil);
        panel = UiKit.Window("panel", root.transform, size, title);
        UiLayout.CoverScreen(root, panel);
        return root;
    }

    private static void BuildNewGame(Built b, Transform windows)
    {
        // Taller than its rows at the top so that the deal of the day fits below Cancel, which keeps its place.
        b.newGameWindow = Modal("new_game_window", windows, new Vector2(660, 540), "New Game", out var p);
        // Positions are measured from the panel's centre with y upwards. The panel is 540 high and
        // so ends at -270; Today's Deal, centred at -232 and 54 high, reaches down to -259 and
        // stays inside.
        var t = p.transform;
        var subtitle = UiKit.Label("subtitle", t, new Vector2(0, 128), new Vector2(600, 40), NewGameButtons.WithReplay, 24, Muted);
        b.difficultyText = UiKit.Label("difficulty", t, new Vector2(-80, 82), new Vector2(360, 44), "Difficulty: One suit", 26, UiKit.TextLight, TextAlign.MiddleRight);
        // The component sits on the label it writes to, and replaces the starting text with the
        // real difficulty on its first update after the table exists.
        b.difficultyText.gameObject.AddComponent<DifficultyCaption>(c => c.label = b.difficultyText);
        b.changeDifficulty = UiKit.TextButton("change_btn", t, new Vector2(196, 82), new Vector2(160, 46), "Change", () => Game.THIS.show_settings_window(), UiKit.ButtonAlt);
        BuildDealNumberRow(b, t);
        // The deal buttons and Cancel keep their places on the screen from before the deal-number row came.
        b.newDeal = UiKit.TextButton("new_deal_btn", t, new Vector2(-150, -55), new Vector2(270, 76), "New Deal", () => Game.THIS.button_random_click());
        b.replayDeal = UiKit.TextButton("replay_deal_btn", t, new Vector2(150, -55), new Vector2(270, 76), "Replay Deal", () => Game.THIS.replay(), UiKit.ButtonAlt);
        b.cancel = UiKit.TextButton("cancel_btn", t, new Vector2(0, -150), new Vector2(200, 56), "Cancel", () => Game.THIS.button_cancel_click(), Subtle);
        // b.daily is still null here, as Build sets it after this method returns. The lambda
        // captures b and reads the field when pressed; passing b.daily.Show directly would fail
        // while building.
        b.todaysDeal = UiKit.TextButton("todays_deal_btn", t, new Vector2(-155, -232), new Vector2(290, 54), "Today's Deal", () => b.daily.Show());
        b.newGameWindow.AddComponent<NewGameButtons>(n =>
        {
            n.newDeal = b.newDeal.gameObject;
            n.replayDeal = b.replayDeal.gameObject;
            n.subtitle = subtitle;
        });
    }

    /// <summary>"Deal no. [ 48213 ] Play": a numbered deal typed by the player, with a line saying what is wrong.</summary>
    private static void BuildDealNumberRow(Built b, Transform t)
    {
        UiKit.Label("deal_number_caption", t, new Vector2(-200, 26), new Vector2(160, 50), "Deal no.", 26, align: TextAlign.MiddleRight);
        var box = UiKit.Box("deal_number_field", t, new Vector2(-10, 26), new Vector2(200, 52), Color.Hex(0xFFFFFF, 0.12f), 10);
        box.GetComponent<Image>()!.outline = 2;
        box.GetComponent<Image>()!.outlineColor = UiKit.PanelEdge;
        var text = UiKit.Label("value", box.transform, Vector2.Zero, new Vector2(184, 52), "", 26, bold: true);
        // The line fills the gap between two buttons: it spans -207 to -177, while Cancel ends at
        // -178 and Today's Deal begins at -205. A taller message would run into them.
        b.dealNumberMessage = UiKit.Label("deal_number_message", t, new Vector2(0, -192), new Vector2(620, 30), "", 22, Color.Hex(0xFF9C8A));
        var field = box.AddComponent<NumberField>(f =>
        {
            f.label = text;
            f.placeholder = "1 - 999999";
        });
        var message = b.dealNumberMessage;
        // The one path for both the field's own submit and the Play button. CheckDealNumber
        // returns null for an acceptable number, or the text to show. Only an accepted number
        // reaches play_deal_number, and the field is cleared only when that returns true, so a
        // refused number stays there to be corrected.
        void Submit(string typed)
        {
            var problem = Game.CheckDealNumber(typed);
            message.text = problem ?? "";
            if (problem == null && Game.THIS.play_deal_number(typed)) field.Clear();
        }
        field.onSubmit = Submit;
        // A complaint concerns the number that was submitted, so it goes as soon as the player
        // edits the field.
        field.onEdit = () => message.text = "";
        // Makes the whole box clickable, so that a press anywhere on it puts the typing focus in
        // the field.
        box.AddComponent<Button>().onClick = field.Focus;
        b.dealNumberField = field;
        b.playNumber = UiKit.TextButton("play_number_btn", t, new Vector2(190, 26), new Vector2(140, 52), "Play", () => Submit(field.value));
    }

    private static void BuildSettings(Built b, Transform windows)
    {
        b.settingsWindow = Modal("settings_window", windows, new Vector2(900, 640), "Settings", out var p);
        var t = p.transform;
        UiKit.Label("difficulty_header", t, new Vector2(-210, 184), new Vector2(400, 36), "DIFFICULTY", 22, UiKit.Gold, bold: true);
        var captions = new[] { "One suit  (spades)", "Two suits  (spades, hearts)", "Four suits" };
        b.difficulty = new Toggle[3];
        // The rows fall at 134, 78 and 22, and the first one starts switched on. Bind pairs these
        // toggles with its actions by index, so their order must stay one, two, four suits.
        for (var i = 0; i < 3; i++)
            b.difficulty[i] = UiKit.Radio("Toggle_" + (i + 1), t, new Vector2(-200, 134 - 56 * i), captions[i], i == 0);
        // Deals that the game has seen won, move by move, before it offers them.
        UiKit.Label("deals_header", t, new Vector2(210, 184), new Vector2(400, 36), "DEALS", 22, UiKit.Gold, bold: true);
        // The switch takes its starting position from the setting as it stands while the window is
        // built; later changes go through the table controller.
        b.winnableToggle = UiKit.Switch("winnable_toggle", t, new Vector2(220, 134), "Winnable deals only", WinnablePools.On,
            on => { Click(); Game.THIS.SetWinnableOnly(on); });
        UiKit.Label("winnable_caption", t, new Vector2(210, 90), new Vector2(400, 30), "each one proven winnable", 19, Muted);
        b.classicToggle = UiKit.Switch("classic_toggle", t, new Vector2(220, 40), "Deal only when no column is empty", ClassicRule.Kept,
            on => { Click(); Game.THIS.SetClassicRule(on); });
        // This is the longest switch caption on the page, so its font size is set separately. The
        // label is found by its object name, and renaming that child would break the lookup.
        b.classicToggle.gameObject.transform.Find("label")!.gameObject.GetComponent<Text>()!.fontSize = 21;
        UiKit.Label("classic_caption", t, new Vector2(210, -4), new Vector2(400, 30), "the classic rule, from the next deal", 19, Muted);
        // Sound and display side by side under the difficulty.
        UiKit.Label("sound_header", t, new Vector2(-210, -40), new Vector2(400, 36), "SOUND", 22, UiKit.Gold, bold: true);
        // Music and sound effects get no handler here, because the sound manager is made after the
        // windows; Bind adds both.
        b.musicToggle = UiKit.Switch("music_toggle", t, new Vector2(-200, -90), "Music", true);
        b.sfxToggle = UiKit.Switch("sfx_toggle", t, new Vector2(-200, -146), "Sound effects", true);
        b.adsToggle = UiKit.Switch("ads_toggle", t, new Vector2(-200, -202), "Game tips (house ads)", AdsSetting.IsOn, on => { Click(); AdsSetting.Set(on); });
        UiKit.Label("display_header", t, new Vector2(210, -40), new Vector2(400, 36), "DISPLAY", 22, UiKit.Gold, bold: true);
        b.fullScreenToggle = UiKit.Switch("fullscreen_toggle", t, new Vector2(220, -90), "Fullscreen", false);
        b.fourColourToggle = UiKit.Switch("four_colour_toggle", t, new Vector2(220, -146), "Four-colour suits", false);
        // The two display switches are handed to this component instead of getting handlers here.
        // It sits on the windows node, the parent of the settings window, so hiding that window
        // does not switch it off.
        windows.gameObject.AddComponent<DisplaySettings>(d =>
        {
            d.fullScreenToggle = b.fullScreenToggle;
            d.fourColourToggle = b.fourColourToggle;
        });
        b.settingsClose = UiKit.TextButton("close_btn", t, new Vector2(0, -266), new Vector2(220, 62), "Close", () => Game.THIS.hide_settings_window());
        // Must come before the show-winnable switch, whose parent is the panel of this second
        // page.
        b.tableAndSound = PlaySettings.Build(windows, t);
        // The second page has room for it, under the volumes.
        b.showWinnableToggle = SolverControls.ShowWinnableSwitch(b.tableAndSound.window.transform.Find("panel")!, new Vector2(230, -196));
    }

    // One column per difficulty and one line per figure: three narrow columns still read at 800 x 600.
    private static readonly string[] StatLines =
    {
        "Games played", "Won", "Lost", "Win rate", "Current streak", "Longest winning streak",
        "Best score", "Best time", "Fewest moves", "Most moves",
    };

    private static void BuildInfo(Built b, Transform windows)
    {
        b.infoWindow = Modal("info_window", windows, new Vector2(820, 600), "Statistics", out var p);
        var t = p.transform;
        // Column centres. The columns are 150 wide and 155 apart, and the last ends at 390, the
        // right edge of a 780-wide line. The headings hang from the panel and the values from
        // their lines, yet the same numbers align both, because each line is centred at x = 0.
        var xs = new[] { 5f, 160f, 315f };
        for (var c = 0; c < 3; c++)
            UiKit.Label("head_" + c, t, new Vector2(xs[c], 196), new Vector2(150, 36), DifficultyNames[c], 23, UiKit.Gold, bold: true);
        var cells = new Text[StatLines.Length, 3];
        for (var r = 0; r < StatLines.Length; r++)
        {
            // A small gap between the games and the best results.
            var y = 152 - 35 * r - (r >= 6 ? 14 : 0);
            var line = UiKit.Box("line_" + r, t, new Vector2(0, y), new Vector2(780, 33), Color.Hex(0xFFFFFF, r % 2 == 0 ? 0.07f : 0.02f), 8, blocks: false).transform;
            UiKit.Label("name", line, new Vector2(-228, 0), new Vector2(300, 33), StatLines[r], 23, Muted, TextAlign.MiddleLeft);
            for (var c = 0; c < 3; c++)
                cells[r, c] = UiKit.Label("value_" + c, line, new Vector2(xs[c], 0), new Vector2(150, 33), "0", 24, bold: r is 0 or 3);
        }
        b.rows = new ScoreRecord.SuitInfo[3];
        for (var c = 0; c < 3; c++)
        {
            b.rows[c] = new ScoreRecord.SuitInfo
            {
                playedText = cells[0, c],
                winCountText = cells[1, c],
                loseCountText = cells[2, c],
                winRateText = cells[3, c],
                streakText = cells[4, c],
                bestStreakText = cells[5, c],
                maxScoreText = cells[6, c],
                bestTimeText = cells[7, c],
                fewestMovesText = cells[8, c],
                maxMovesText = cells[9, c],
            };
        }
        // The handler is made now but looks up b.resetConfirm when pressed, as the question is
        // only built further down. The History button relies on the same delay for b.history.
        b.resetStats = UiKit.TextButton("reset_btn", t, new Vector2(-250, -246), new Vector2(220, 62), "Reset...", ShowResetConfirm(b), Subtle);
        b.showHistory = UiKit.TextButton("history_btn", t, new Vector2(0, -246), new Vector2(220, 62), "History", () => b.history.Show(), UiKit.ButtonAlt);
        b.infoClose = UiKit.TextButton("close_btn", t, new Vector2(250, -246), new Vector2(220, 62), "Close", () => Game.THIS.hide_info_window());
        // The heading that UiKit.Window made, found by name. BindStatistics passes it to the score
        // record as its rule title.
        b.infoTitle = t.Find("title")!.gameObject.GetComponent<Text>()!;
        // The classic rule's games are counted apart: this turns the columns to them and back.
        b.statsRule = UiKit.TextButton("rule_btn", t, new Vector2(300, 252), new Vector2(170, 40), "Classic rule", () => { }, Subtle);
        b.history = HistoryPanel.Build(t, new Vector2(820, 600));

        // The question covers the whole statistics panel, so nothing else can be pressed while it is asked.
        b.resetConfirm = UiKit.Box("reset_confirm", t, Vector2.Zero, new Vector2(820, 600), Color.Hex(0x000000, 0.55f), 22);
        var q = UiKit.Window("panel", b.resetConfirm.transform, new Vector2(560, 300), "Reset statistics?").transform;
        UiKit.Label("detail", q, new Vector2(0, 20), new Vector2(500, 60), "Every win, loss and record is forgotten. Settings stay.", 22, Muted);
        // Does nothing yet: resetting needs the score record, which is made after the windows.
        // BindStatistics replaces this handler and the rule button's empty one.
        b.resetYes = UiKit.TextButton("yes_btn", q, new Vector2(-120, -80), new Vector2(200, 62), "Yes", () => { });
        b.resetNo = UiKit.TextButton("no_btn", q, new Vector2(120, -80), new Vector2(200, 62), "No", () =>
        {
            SoundManager.THIS?.PlayClick();
            b.resetConfirm.SetActive(false);
        }, UiKit.ButtonAlt);
        b.resetConfirm.SetActive(false);
    }

    /// <summary>
    /// Without a sound manager the press is merely silent, and the handler goes on to its real
    /// work.
    /// </summary>
    private static void Click() => SoundManager.THIS?.PlayClick();

    /// <summary>
    /// Returns the handler instead of running it, so the call in BuildInfo only captures b.
    /// </summary>
    private static Action ShowResetConfirm(Built b) => () =>
    {
        SoundManager.THIS?.PlayClick();
        b.resetConfirm.SetActive(true);
    };

    private static void BuildWin(Built b, Transform windows)
    {
        // Put together here and not with Modal, because the firework must become a child of the
        // veil before the panel does in order to be drawn behind it.
        b.youWinWindow = UiKit.Box("you_win_window", windows, Vector2.Zero, Vector2.Zero, Veil);
        // The bursts sit behind the panel and show around its edges: (name, centre, size) on a full-size panel.
        b.firework = UiKit.Node("firework", b.youWinWindow.transform, Vector2.Zero, Vector2.Zero);
        var bursts = new (Transform burst, Vector2 at, float size)[]
        {
            (Burst("burst_left", b.firework, f => f.phase = 0.9f), new Vector2(-380, 120), 380),
            (Burst("burst_right", b.firework, f => { f.phase = 0.4f; f.period = 1.9f; }), new Vector2(400, -60), 320),
            (Burst("burst_top", b.firework, f => { f.phase = 0; f.period = 1.3f; }), new Vector2(120, 250), 260),
        };
        // Runs for a given half-width of the screen and works from the full-size figures each
        // time, so repeated resizing does not add up. At a fit of 0.5 the left burst goes to
        // (-190, 60) with a size of 190.
        UiLayout.Attach(b.firework, hw =>
        {
            var fit = UiLayout.PanelFit(hw);
            foreach (var (burst, at, size) in bursts)
            {
                burst.localPosition = new Vector3(at * fit, 0);
                // The fit goes into the size and not into the scale, because FireworkBurst
                // overwrites localScale on every update.
                burst.gameObject.GetComponent<UIRect>()!.size = new Vector2(size, size) * fit;
            }
        });
        var p = UiKit.Window("panel", b.youWinWindow.transform, new Vector2(760, 520), "You Win!");
        UiLayout.CoverScreen(b.youWinWindow, p);
        var t = p.transform;

        b.starFx = UiKit.Node("star_fx", t, new Vector2(0, 128), new Vector2(360, 110));
        // The middle star is larger, 108 against 84, and sits 12 higher than its neighbours, which
        // gives the row a slight arch.
        var xs = new[] { -115f, 0f, 115f };
        var sizes = new[] { 84f, 108f, 84f };
        b.stars = new GameObject[3];
        for (var i = 0; i < 3; i++)
            b.stars[i] = UiKit.Picture("star_" + i, b.starFx.transform, new Vector2(xs[i], i == 1 ? 8 : -4), new Vector2(sizes[i], sizes[i]), "images/ui/star");
        b.starFx.AddComponent<starFxController>(s =>
        {
            s.starFX = b.stars;
            s.ea = b.stars.Length;
            s.delay = 0.35f;
        });

        // Score, moves and time side by side, each with a mark under it when it beats the difficulty's best.
        var captions = new[] { "SCORE", "MOVES", "TIME" };
        var values = new Text[3];
        var bests = new GameObject[3];
        // The columns are centred at -220, 0 and 220; values 210 wide leave 10 between them. Index
        // 0 is the score, 1 the moves and 2 the time, in all three arrays.
        for (var i = 0; i < 3; i++)
        {
            var x = -220f + 220 * i;
            UiKit.Label(captions[i].ToLowerInvariant() + "_caption", t, new Vector2(x, 50), new Vector2(200, 32), captions[i], 22, UiKit.Gold, bold: true);
            values[i] = UiKit.Label(i == 0 ? "win_score_text" : "win_" + captions[i].ToLowerInvariant() + "_text", t, new Vector2(x, 6), new Vector2(210, 56), "", 44, UiKit.TextLight, bold: true);
            bests[i] = UiKit.Box("best_" + i, t, new Vector2(x, -38), new Vector2(130, 28), UiKit.Gold, 14, blocks: false);
            UiKit.Label("label", bests[i].transform, Vector2.Zero, new Vector2(130, 28), "NEW BEST", 17, Color.Hex(0x14261C), bold: true);
            // Hidden from the start; the marks are handed to WinSummary below.
            bests[i].SetActive(false);
        }
        // Kept in Built as well, because the scene gives this label to the table controller too.
        b.winScoreText = values[0];
        var streak = UiKit.Label("win_streak_text", t, new Vector2(0, -84), new Vector2(600, 34), "", 24, Muted);
        // The pairs are matched by position, so they depend on the order of the captions above.
        b.youWinWindow.AddComponent<WinSummary>(w =>
        {
            (w.score, w.moves, w.time, w.streak) = (values[0], values[1], values[2], streak);
            (w.bestScore, w.bestMoves, w.bestTime) = (bests[0], bests[1], bests[2]);
        });
        b.winNewDeal = UiKit.TextButton("win_new_deal_btn", t, new Vector2(-240, -176), new Vector2(210, 64), "New deal", () => Game.THIS.NewDealFromWin(), UiKit.ButtonAlt);
        b.winReplay = UiKit.TextButton("win_replay_btn", t, new Vector2(0, -176), new Vector2(210, 64), "Replay", () => Game.THIS.ReplayFromWin(), UiKit.ButtonAlt);
        b.winClose = UiKit.TextButton("close_btn", t, new Vector2(240, -176), new Vector2(210, 64), "Continue", () => Game.THIS.hide_you_win_window());
        b.winClose.gameObject.AddComponent<DefaultControl>();
    }

    /// <summary>
    /// The picture starts with no size and gets its place and size from the layout callback in
    /// BuildWin. The component type is inferred from configure, which sets the phase and period;
    /// the phase has to be in place before Start, where the burst copies it into its clock.
    /// </summary>
    private static Transform Burst(string name, GameObject firework, Action<FireworkBurst> configure)
    {
        var go = UiKit.Picture(name, firework.transform, Vector2.Zero, Vector2.Zero, "images/ui/firework");
        go.AddComponent(configure);
        return go.transform;
    }

    /// <summary>
    /// Runs while the score record is being added to its object, so it may rely only on what Build
    /// has finished. The record receives the labels and objects it works with, and the two handlers
    /// that act on it are set here.
    /// </summary>
    public static void BindStatistics(ScoreRecord record, Built b)
    {
        record.suitInfos = b.rows;
        record.infoScreen = b.infoWindow;
        record.okButton = b.infoClose.gameObject;
        record.resetConfirm = b.resetConfirm;
        record.historyPanel = b.history.gameObject;
        record.ruleTitle = b.infoTitle;
        record.ruleButtonText = b.statsRule.gameObject.transform.Find("label")!.gameObject.GetComponent<Text>();
        b.statsRule.onClick = () =>
        {
            SoundManager.THIS?.PlayClick();
            // Switches between 0 and 1, the two sets of figures: 1 - 0 gives 1 and 1 - 1 gives 0.
            // The screen is refreshed afterwards so that it shows the newly chosen set.
            record.shownRule = 1 - record.shownRule;
            record.UpdateInfoScreen();
        };
        b.resetYes.onClick = () =>
        {
            SoundManager.THIS?.PlayClick();
            // The reset comes before the refresh; the other way round, the old figures would stay
            // on show.
            record.ResetStatistics();
            record.UpdateInfoScreen();
        };
    }

    /// <summary>Connects the switches once the table controller and the sound manager exist.</summary>
    public static void Bind(Built b)
    {
        var toggles = b.difficulty;
        Action[] picks = { () => Game.THIS.suitsClick1(), () => Game.THIS.suitsClick2(), () => Game.THIS.suitsClick3() };
        for (var i = 0; i < toggles.Length; i++)
        {
            // A copy for each pass. The loop variable i is shared by all passes and is 3 once the
            // loop ends, so a handler that used picks[i] would reach past the array.
            var pick = picks[i];
            toggles[i].onValueChanged = _ =>
            {
                // The pick comes first, so that the lock is worked out from the toggles as the
                // pick leaves them.
                pick();
                LockChosen(toggles);
            };
        }
        // Locks the starting choice too, which would otherwise stay clickable until the first
        // change.
        LockChosen(toggles);
        // The sound manager is looked up at each change, so it has to exist by the time a switch
        // is used, though not when Bind runs.
        b.musicToggle.onValueChanged = _ => SoundManager.THIS.MusicClick();
        b.sfxToggle.onValueChanged = _ => SoundManager.THIS.SfxClick();
    }

    // The chosen difficulty cannot be clicked off: one of the three is always on.
    private static void LockChosen(Toggle[] toggles)
    {
        foreach (var t in toggles) t.interactable = !t.isOn;
    }

    /// <summary>Keeps the new-game window's line about the difficulty in step with the table.</summary>
    public sealed class DifficultyCaption : Component
    {
        public Text? label;
        /// <summary>
        /// No valid index is -1, so the first update that finds a table writes the caption.
        /// </summary>
        private int _shown = -1;

        protected internal override void Update()
        {
            if (label == null || Game.THIS == null) return;
            // Levels count from 1 and names from 0: level 1 gives "One suit" and level 3 "Four
            // suits". A level outside that range takes the nearest name, so 0 also reads "One
            // suit".
            var i = Math.Clamp(Game.THIS.level - 1, 0, DifficultyNames.Length - 1);
            // The text is set only when the index has changed, not on every update.
            if (i == _shown) return;
            _shown = i;
            label.text = "Difficulty: " + DifficultyNames[i];
        }
    }
}
