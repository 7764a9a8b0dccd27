using System.Collections;
using System.Numerics;
using Spider.Ads;
using Spider.Platform;
using Spider.Scene;
using Spider.Stats;

namespace Spider.Table;

/// <summary>
/// The table controller: owns the ten columns, the card objects, the journal records and the references to
/// the scene's objects. One per game scene, reached through <see cref="THIS"/>. The other concerns of the
/// table live in the other files of this partial class and in the objects they hold.
/// </summary>
public sealed partial class Game : Component
{
    // ---- the table in play, and the layout values shared with the columns and cards ------------------
    public static Game THIS = null!;
    public static Vector2 basePoint;
    public static float baseX, baseY;
    public static float start_x = 0.16f;
    public const float start_y = 0.12f;
    public static float card_wid = 1f;
    public static float card_hei = 1.5f;
    public const float hei_750 = 7.5f;
    public static float game_wid;
    public static float card_scale = 1f;
    public const float z_space = 0.1f;
    public const float back_next_dis = 0.14f;
    public const float back_next_dis_normal = 0.48f;

    /// <summary>The table's completed-runs pile: its marker, the kings on it and the count of runs sent to it.</summary>
    public readonly RunsPile pile = new();

    /// <summary>The stock's backs, one for each deal left.</summary>
    public readonly StockBacks stock = new();

    // ---- instance fields, in declaration order -----------------------------------------------------
    public Group[] groupScript = Array.Empty<Group>();
    /// <summary>The score every game starts with, the rules' own.</summary>
    public const int startScore = Spider.Rules.TableModel.StartScore;
    public ScoreRecord scoreRecord = null!;
    public GameObject game_mc = null!;
    public GameObject poker = null!;
    public float gap = 0.1f;
    public List<GameObject> cardsCreatedArr = new();
    public int level = 1;
    public GameObject background_mc = null!;
    public List<GameObject> groupObjectArr = new();
    public GameObject undo_temp_mc = null!;
    public List<JournalRecord> undoArr = new();
    public float y_portraitFix = -2.25f;

    /// <summary>Puts the class-wide values back to their defaults, as a freshly started program has them.</summary>
    internal static void ResetShared()
    {
        basePoint = Vector2.Zero;
        baseX = baseY = 0;
        start_x = 0.16f;
        card_wid = 1f;
        card_hei = 1.5f;
        game_wid = 0;
        screen_wid = 0;
        card_scale = 1f;
    }

    protected internal override void Awake()
    {
        // Each game scene starts from the program's defaults, so a second table never sees the first's state.
        ResetShared();
        CommonUtils.FindInCanvasInit();
        THIS = this;
        Time.vSyncCount = 0;
        Time.targetFrameRate = 60;
        CloseHintMessage();
    }

    protected internal override void Start()
    {
        StartCoroutine(Menu());
        outcome.youWin = true;
        info_window?.SetActive(false);
        scoreRecord = GetComponent<ScoreRecord>()!;
        FitScreen(Screen.width, Screen.height);
        Find("windows").transform.position = Vector3.Zero;
        StretchBackground();
        game_mc = Find("game_mc");
        game_mc.transform.position = new Vector3(basePoint.X, basePoint.Y, 0);
        windows.replay = Find("replay_btn");
        windows.replay.SetActive(false);
        stock.back_cards_container = Find("back_cards_container");
        background_mc = Find("background");
        poker = Find("poker");
        stock.back_pos_stay_x = game_wid - card_wid * 0.5f - start_x;
        stock.back_pos_stay_y = dock.stockGap + dock.height + card_hei * 0.5f;
        windows.youWin = Find("you_win_window");
        windows.youWin.SetActive(false);
        windows.newGame = Find("new_game_window");
        windows.newGame.SetActive(false);
        windows.difficulty = [Find("Toggle_1"), Find("Toggle_2"), Find("Toggle_3")];
        RestoreKeptLevel();
        windows.settings = Find("settings_window");
        windows.settings.SetActive(false);
        dock.mc = Find("dock_sprite");
        pile.complete_glow = Find("complete_glow");
        create_groups();
        PlaceDealLabel();
        if (dock.shownAtStart)
        {
            dock.away = false;
            background_mc.GetComponent<BoxCollider>()!.center = new Vector3(0, dock.Top, 0);
        }
        else
        {
            setDockVisible(false, false);
        }
        hints.holder = Find("hint_cmc");
        undo_temp_mc = Find("undo_temp_mc");
        hints.holder.transform.SetParent(game_mc.transform);
        undo_temp_mc.transform.SetParent(game_mc.transform);
        if (Prefs.GetInt("AppOpneAds") == 1)
        {
            Prefs.SetInt("AppOpneAds", 0);
            Prefs.Save();
            AdManager.Instance?.ShowAppOpenAd();
        }
        OnTableReady();
        // Read early on workers: a deal shows whether it can be won, and the setting can hand out winnable ones.
        StartLoadingPools();
        ResumeKeptGame();
        // A deal asked for on the command line replaces the kept game, as a new deal from the window would.
        if (Spider.Scenes.GameLaunch.DealNumber is { } n)
        {
            Spider.Scenes.GameLaunch.DealNumber = null;
            dealt.requestedDealNumber = n;
            create_game(false);
        }
        if (Spider.Scenes.GameLaunch.Daily)
        {
            Spider.Scenes.GameLaunch.Daily = false;
            StartCoroutine(DealDaily(true));
        }
        Application.stateChanged += s => { if (s == AppState.Background) KeepClock(); };
        Screen.SizeChanged += Relayout;
        Application.quitting += KeepClock;
    }

    /// <summary>Runs at the end of start-up, once the empty table is laid out.</summary>
    partial void OnTableReady();

    private static GameObject Find(string name) =>
        GameObject.Find(name) ?? throw new InvalidOperationException($"The game scene has no shown object named \"{name}\".");

    /// <summary>Hidden one second of game time after start-up.</summary>
    private IEnumerator Menu()
    {
        yield return new WaitForSeconds(1);
        MenuLogo?.SetActive(false);
    }

    /// <summary>The zero-based difficulty index.</summary>
    public int GetLevel() => level - 1;

    /// <summary>Forgets every statistic and setting.</summary>
    public void Reset() => Prefs.DeleteAll();

    public void quit()
    {
        KeepClock();
        Application.Quit();
    }
}
