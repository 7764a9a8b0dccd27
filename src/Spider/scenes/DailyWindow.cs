/*
 * Shows a month of daily deals in 42 cells that are created once by Build and then only refilled.
 * Show picks today's month and Turn moves to a neighbouring one; both call Fill, which works out
 * every text, colour and outline afresh from the stored games, the current level and today's date.
 * Cells, texts and dates share one index across dayBoxes, dayTexts and days.
 */
using System.Globalization;
using System.Numerics;
using Spider.Audio;
using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>
/// Today's deal: a month calendar of the days whose deal was won at the kept difficulty, the daily streak, today's
/// best score, and the button that deals it.
/// </summary>
public sealed class DailyWindow : Component
{
    public const string Name = "daily_window";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    private static readonly string[] WeekDays = { "Mo", "Tu", "We", "Th", "Fr", "Sa", "Su" };
    /// <summary>
    /// Also serves as the mark of a won day: MarkedWon recognises such cells by comparing their
    /// colour with this one.
    /// </summary>
    private static readonly Color Won = Color.Hex(0xF2C94C);
    private static readonly Color Dark = Color.Hex(0x14261C);
    private static readonly Color Muted = Color.Hex(0xC9D3CB);

    /// <summary>The first day of the month shown.</summary>
    public DateOnly month;
    public Text dateText = null!, monthText = null!, streakText = null!, bestText = null!;
    public Image[] dayBoxes = Array.Empty<Image>();
    public Text[] dayTexts = Array.Empty<Text>();
    /// <summary>The day in each cell of the grid (six weeks from Monday), or null for a blank cell.</summary>
    public DateOnly?[] days = Array.Empty<DateOnly?>();
    public Button play = null!, close = null!, previous = null!, next = null!;

    /// <summary>
    /// Set by Build and not cleared when the window's object is destroyed, which is why Shown tests
    /// IsDestroyed as well.
    /// </summary>
    public static DailyWindow? Current { get; private set; }

    public static bool Shown => Current is { gameObject: { activeSelf: true, IsDestroyed: false } };

    public static DailyWindow Build(Transform windows)
    {
        var root = UiKit.Box(Name, windows, Vector2.Zero, Vector2.Zero, Color.Hex(0x000000, 0.45f));
        var panel = UiKit.Window("panel", root.transform, new Vector2(640, 640), "Today's Deal");
        // Opaque: it opens over the new-game window.
        panel.GetComponent<Image>()!.color = Color.Hex(0x14261C);
        UiLayout.CoverScreen(root, panel);
        var t = panel.transform;
        var w = root.AddComponent<DailyWindow>();
        Current = w;
        w.dateText = UiKit.Label("date_text", t, new Vector2(0, 218), new Vector2(600, 34), "", 23, Muted);
        w.previous = UiKit.TextButton("previous_btn", t, new Vector2(-220, 172), new Vector2(70, 44), "<", () => w.Turn(-1), UiKit.ButtonAlt);
        w.next = UiKit.TextButton("next_btn", t, new Vector2(220, 172), new Vector2(70, 44), ">", () => w.Turn(1), UiKit.ButtonAlt);
        w.monthText = UiKit.Label("month_text", t, new Vector2(0, 172), new Vector2(340, 44), "", 27, UiKit.TextLight, bold: true);
        for (var c = 0; c < 7; c++)
            UiKit.Label("weekday_" + c, t, new Vector2(-186 + 62 * c, 128), new Vector2(60, 30), WeekDays[c], 19, UiKit.Gold, bold: true);
        // Six rows of seven are enough for any month: at worst six blanks come before the 1st, and
        // 6 + 31 = 37 cells.
        w.dayBoxes = new Image[42];
        w.dayTexts = new Text[42];
        w.days = new DateOnly?[42];
        for (var i = 0; i < 42; i++)
        {
            // Column is i % 7 and row is i / 7, growing downwards: cell 8 is column 1, row 1, at
            // (-124, 44). The step of 62 matches the weekday labels above.
            var box = UiKit.Box("day_" + i, t, new Vector2(-186 + 62 * (i % 7), 88 - 44 * (i / 7)), new Vector2(54, 38), Color.clear, 10, blocks: false);
            w.dayBoxes[i] = box.GetComponent<Image>()!;
            w.dayTexts[i] = UiKit.Label("text", box.transform, Vector2.Zero, new Vector2(54, 38), "", 21);
        }
        w.streakText = UiKit.Label("streak_text", t, new Vector2(-150, -190), new Vector2(290, 34), "", 22, UiKit.TextLight);
        w.bestText = UiKit.Label("best_text", t, new Vector2(150, -190), new Vector2(290, 34), "", 22, UiKit.TextLight);
        w.play = UiKit.TextButton("play_daily_btn", t, new Vector2(-95, -254), new Vector2(300, 64), "Play Today's Deal", () => Game.THIS.PlayDaily());
        w.close = UiKit.TextButton("close_btn", t, new Vector2(170, -254), new Vector2(180, 64), "Close", w.Hide, UiKit.ButtonAlt);
        root.SetActive(false);
        return w;
    }

    /// <summary>Opens on the month of today.</summary>
    public void Show()
    {
        SoundManager.THIS?.PlayClick();
        var today = Game.THIS.Today;
        // Fill relies on month being the 1st, both for the weekday of the first cell and for
        // adding days to it.
        month = new DateOnly(today.Year, today.Month, 1);
        Fill();
        gameObject.SetActive(true);
    }

    public void Hide()
    {
        SoundManager.THIS?.PlayClick();
        gameObject.SetActive(false);
    }

    private void Turn(int by)
    {
        SoundManager.THIS?.PlayClick();
        // Adding months to a 1st gives a 1st again, so the rule set in Show holds.
        month = month.AddMonths(by);
        Fill();
    }

    public void Fill()
    {
        var g = Game.THIS;
        var today = g.Today;
        // Turns level 1 to 3 into index 0 to 2; a level outside that range takes the nearest end,
        // so 0 gives 0 and 5 gives 2.
        var d = Math.Clamp(g.level - 1, 0, 2);
        var history = Engine.Current.Store.Games;
        var won = DailyDeal.WonDays(history, d);
        dateText.text = today.ToString("dddd d MMMM yyyy", Inv) + "  -  " + GameWindows.DifficultyNames[d];
        monthText.text = month.ToString("MMMM yyyy", Inv);
        // Monday first.
        var lead = ((int)month.DayOfWeek + 6) % 7;
        var length = DateTime.DaysInMonth(month.Year, month.Month);
        for (var i = 0; i < 42; i++)
        {
            // Day number of the cell, where lead is the count of blanks before the 1st. If the 1st
            // is a Wednesday, lead is (3 + 6) % 7 = 2: cell 0 gives -1 and stays blank, cell 2
            // gives 1.
            var n = i - lead + 1;
            DateOnly? day = n >= 1 && n <= length ? month.AddDays(n - 1) : null;
            days[i] = day;
            dayTexts[i].text = day is { } x ? x.Day.ToString(Inv) : "";
            var isWon = day is { } w0 && won.Contains(w0);
            // The won colour takes precedence over today's faint fill; the outline set next still
            // singles out today once it is won. For a blank cell the comparisons with null are
            // false, so it stays clear.
            dayBoxes[i].color = isWon ? Won : day == today ? Color.Hex(0xFFFFFF, 0.12f) : Color.clear;
            dayBoxes[i].outline = day == today ? 2 : 0;
            dayBoxes[i].outlineColor = UiKit.PanelEdge;
            dayTexts[i].color = isWon ? Dark : day > today ? Color.Hex(0xF5F1E6, 0.35f) : UiKit.TextLight;
            dayTexts[i].bold = isWon;
        }
        var streak = DailyDeal.Streak(history, d, today);
        streakText.text = "Daily streak: " + (streak == 1 ? "1 day" : streak.ToString(Inv) + " days");
        // A null best score shows as a dash, so a score of 0 remains distinct from none.
        bestText.text = "Today's best: " + (DailyDeal.BestScore(history, d, today) is { } best ? best.ToString(Inv) : "-");
        // No month after today's: nothing there to see.
        next.interactable = month < new DateOnly(today.Year, today.Month, 1);
    }

    /// <summary>The calendar's days marked won, for tests.</summary>
    public IEnumerable<DateOnly> MarkedWon() => days.Where((d, i) => d != null && dayBoxes[i].color.Equals(Won)).Select(d => d!.Value);
}
