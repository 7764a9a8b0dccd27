using System.Numerics;
using Spider.Ads;
using Spider.Audio;
using Spider.Platform;
using Spider.Stats;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>Builds "GameScene": the camera, the felt, the table objects and templates, the interface.</summary>
public static class GameScene
{
    public const string Name = "GameScene";
    public static readonly string[] Suits = { "Spade", "Heart", "Club", "Diamond" };

    public static string CardPath(string suit, int rank) => "Cards/" + suit + "00" + rank.ToString("00");

    /// <summary>Every image the scene draws, loaded before it is shown.</summary>
    public static IReadOnlyList<string> Images { get; } = Suits
        .SelectMany(s => Enumerable.Range(1, 13).Select(r => CardPath(s, r)))
        .Concat(new[]
        {
            "images/cards/back", "images/cards/glow", "images/table/felt", "images/table/empty_glow",
            "images/table/complete_glow", "images/ui/dock_bg", "images/ui/logo", "images/ui/icon_new",
            "images/ui/icon_replay", "images/ui/icon_settings", "images/ui/icon_info", "images/ui/icon_hint",
            "images/ui/icon_undo", "images/ui/icon_quit", "images/ui/star", "images/ui/firework", "images/ui/check",
        }).ToArray();

    public static IReadOnlyList<string> Sounds { get; } = new[]
    {
        "sounds/click", "sounds/hint", "sounds/cardClick", "sounds/shuffle", "sounds/win",
        "sounds/place", "sounds/nope", "sounds/flick", "sounds/complete", "sounds/undo",
    };

    public static SceneDefinition Definition => new(Name, Build, Themes.WithChosen(DeckColours.WithChosenFaces(Images)), Sounds);

    /// <summary>Built by the scene; exposed for tests and tools.</summary>
    public sealed class Refs
    {
        public GameObject canvas = null!, windows = null!, dock = null!;
        public Text scoreText = null!, movesText = null!, hintText = null!, timeText = null!, dealText = null!, winnableText = null!;
        public ConfirmWindow.Built confirm = null!;
        public SolverControls.Built solver = null!;
        public GameObject finish = null!;
        public GameObject logo = null!;
        public GameWindows.Built win = null!;
    }

    public static Refs? Last { get; private set; }

    public static void Build()
    {
        var refs = new Refs();
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();

        BuildTable();

        var canvas = new GameObject("Canvas");
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 1);
        canvas.AddComponent<Canvas>();
        refs.canvas = canvas;

        refs.logo = UiKit.Picture("logo", canvas.transform, new Vector2(0, 60), new Vector2(720, 180), "images/ui/logo");
        FitLogo(refs.logo);
        // The table puts the caption under the stock, here and whenever it lays itself out again. It lies on the
        // felt, so it comes before everything that must cover it: the hint, the dock and the windows.
        refs.dealText = UiKit.Label("deal_text", canvas.transform, new Vector2(UiLayout.HalfWidth - 70, -100), new Vector2(200, 30), "", 20,
            Color.Hex(0xF5F1E6, 0.8f));
        refs.winnableText = UiKit.Label("winnable_text", canvas.transform, new Vector2(UiLayout.HalfWidth - 70, -128), new Vector2(200, 28), "", 19,
            UiKit.Gold, bold: true);
        refs.hintText = HintLabel(canvas.transform);
        refs.finish = SolverControls.FinishButton(canvas.transform);
        refs.dock = BuildDock(canvas.transform, refs);

        refs.windows = UiKit.Node("windows", canvas.transform, Vector2.Zero, Vector2.Zero);
        refs.win = GameWindows.Build(refs.windows.transform, canvas.transform);
        refs.confirm = ConfirmWindow.Build(refs.windows.transform);
        refs.solver = SolverControls.Build(canvas.transform, refs.windows.transform, refs.win);
        StoreNotice.Build(canvas.transform);
        StuckNotice.Build(canvas.transform);
        HelpCard.Build(canvas.transform);

        var soundObject = new GameObject("sound_manager");
        GameSound.Build(soundObject, refs.win);

        if (AdManager.Instance == null) new GameObject("ad_manager").AddComponent<AdManager>();

        var gameObject = new GameObject("game");
        gameObject.AddComponent<ScoreRecord>(s => GameWindows.BindStatistics(s, refs.win));
        gameObject.AddComponent<Game>(g =>
        {
            g.MenuLogo = refs.logo;
            g.info_window = refs.win.infoWindow;
            g.firework = refs.win.firework;
            g.scoreText = refs.scoreText;
            g.winScoreText = refs.win.winScoreText;
            g.movesText = refs.movesText;
            g.timeText = refs.timeText;
            g.dealText = refs.dealText;
            g.winnableText = refs.winnableText;
            g.confirm.window = refs.confirm.window;
            g.hintText = refs.hintText;
            SolverControls.Bind(g, refs);
            // Columns from the top of the screen leave the most room for long columns above the dock.
            g.y_portraitFix = 0;
        });
        GameWindows.Bind(refs.win);
        Last = refs;
    }

    private static void BuildTable()
    {
        var felt = Resources.LoadSprite(Themes.FeltPath);
        var background = new GameObject("background");
        background.transform.position = new Vector3(0, 0, 1);
        var bgr = background.AddComponent<SpriteRenderer>();
        bgr.sprite = felt;
        bgr.sortingOrder = -1000;
        var feltSize = felt?.size ?? new Vector2(13.34f, 7.5f);
        background.AddComponent<BoxCollider>().size = new Vector3(feltSize, 0.01f);

        var gameMc = new GameObject("game_mc");
        new GameObject("back_cards_container", gameMc.transform);

        // Templates sit off screen; every column and card is a clone of them.
        var group = new GameObject("group");
        group.transform.position = new Vector3(-100, 0, 0);
        group.AddComponent<Group>();
        var emptyGlow = new GameObject("empty_glow", group.transform);
        var eg = emptyGlow.AddComponent<SpriteRenderer>();
        eg.sprite = Resources.LoadSprite("images/table/empty_glow");
        eg.sortingOrder = 0;

        var poker = new GameObject("poker");
        poker.transform.position = new Vector3(-100, 0, 0);
        poker.AddComponent<Poker>();
        poker.AddComponent<BoxCollider>().size = new Vector3(1, 1.5f, 0.01f);
        var face = new GameObject("textureSprite", poker.transform).AddComponent<SpriteRenderer>();
        face.sprite = Resources.LoadSprite(Themes.BackPath);
        face.sortingOrder = 100;
        var glow = new GameObject("glow", poker.transform).AddComponent<SpriteRenderer>();
        glow.sprite = Resources.LoadSprite("images/cards/glow");
        glow.sortingOrder = 1999;

        var complete = new GameObject("complete_glow").AddComponent<SpriteRenderer>();
        complete.sprite = Resources.LoadSprite("images/table/complete_glow");
        complete.sortingOrder = 0;

        var slot = new GameObject(StockSlot.Name);
        slot.transform.position = new Vector3(-100, 0, 0);
        var sr = slot.AddComponent<SpriteRenderer>();
        sr.sprite = Resources.LoadSprite("images/table/empty_glow");
        sr.sortingOrder = 0;
        slot.AddComponent<BoxCollider>().size = new Vector3(1, 1.5f, 0.01f);
        slot.AddComponent<StockSlot>();

        new GameObject("hint_cmc");
        new GameObject("undo_temp_mc");
        new GameObject("delay_mc");
    }

    /// <summary>
    /// The hint message, just above the dock's hint button, wide enough for "Fill every column before dealing".
    /// Columns may reach down there, so the words sit on a dark pill of their own that shows and hides with them.
    /// </summary>
    private static Text HintLabel(Transform canvas)
    {
        var go = UiKit.Node("hint_text", canvas, new Vector2(0, -205), new Vector2(660, 72));
        var pill = go.AddComponent<Image>();
        pill.color = Color.Hex(0x0B1A12, 0.88f);
        pill.cornerRadius = 36;
        pill.outline = 2;
        pill.outlineColor = UiKit.PanelEdge;
        pill.raycastTarget = false;
        var t = go.AddComponent<Text>();
        t.fontSize = 38;
        t.color = UiKit.Gold;
        t.bold = true;
        return t;
    }

    /// <summary>The logo keeps its size and shrinks only on a screen narrower than itself.</summary>
    internal static void FitLogo(GameObject logo) => UiLayout.Attach(logo, hw =>
    {
        var fit = UiLayout.Fit(hw, 720);
        logo.transform.localScale = new Vector3(fit, fit, 1);
    });

    private static GameObject BuildDock(Transform canvas, Refs refs)
    {
        var dock = UiKit.Node("dock_sprite", canvas, new Vector2(0, -315), new Vector2(1334, 120));
        var bg = UiKit.Picture("dock_bg_img", dock.transform, Vector2.Zero, new Vector2(1334, 120), "images/ui/dock_bg", blocks: true);
        // Its left side keeps to the dock's left end; the values sit 170 to the right of it.
        var block = UiKit.Node("score_block", dock.transform, Vector2.Zero, Vector2.Zero).transform;
        refs.scoreText = UiKit.Label("score_text", block, new Vector2(170, 28), new Vector2(180, 34), "500", 28, UiKit.Gold, TextAlign.MiddleLeft, bold: true);
        refs.movesText = UiKit.Label("moves_text", block, new Vector2(170, -1), new Vector2(180, 28), "0", 22, align: TextAlign.MiddleLeft);
        refs.timeText = UiKit.Label("time_text", block, new Vector2(170, -29), new Vector2(180, 28), "0:00", 22, align: TextAlign.MiddleLeft);
        // Captions ride on the values, so all appear with the first deal.
        UiKit.Label("score_caption", refs.scoreText.transform, new Vector2(-130, 0), new Vector2(80, 34), "Score", 21, align: TextAlign.MiddleLeft);
        UiKit.Label("moves_caption", refs.movesText.transform, new Vector2(-130, 0), new Vector2(80, 28), "Moves", 21, align: TextAlign.MiddleLeft);
        UiKit.Label("time_caption", refs.timeText.transform, new Vector2(-130, 0), new Vector2(80, 28), "Time", 21, align: TextAlign.MiddleLeft);
        refs.scoreText.gameObject.SetActive(false);
        refs.movesText.gameObject.SetActive(false);
        refs.timeText.gameObject.SetActive(false);
        // Only the width here: the table slides the dock up and down, and the buttons place the score block.
        UiLayout.Attach(dock, hw =>
        {
            dock.GetComponent<UIRect>()!.size = new Vector2(hw * 2, 120);
            // The art is drawn 1334 wide and stretched across the screen, a unit over at each side.
            bg.transform.localScale = new Vector3((hw * 2 + 2) / 1334f, 1, 1);
        });
        DockButtons.Build(dock.transform, block);
        // Windows take their keys first; the shortcuts and the table's cursor get what is left.
        dock.AddComponent<WindowKeys>();
        dock.AddComponent<KeyboardShortcuts>();
        return dock;
    }
}
