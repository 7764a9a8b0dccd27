/*
 * Keeps a grid of ten rows, built once and hidden, and refills it with one page of the store's
 * games at a time. Show starts at the newest page and Turn moves by one; both set the page and
 * then call Fill, which copies the games into the cells, the page line and the button states. Fill
 * also records in shown which game each row holds, and a click on a row goes through that array to
 * Game.PlayFromHistory. The list is read only during Fill, so a game booked later appears at the
 * next Fill.
 */
using System.Globalization;
using System.Numerics;
using Spider.Audio;
using Spider.Platform;
using Spider.Stats;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>
/// The history of games on the statistics window: newest first, a page at a time; a click on a row deals that
/// deal again.
/// </summary>
public sealed class HistoryPanel : Component
{
    /// <summary>
    /// Also fixes the height of the grid: ten rows 36 apart run from y 160 down to -164, just above
    /// the hint at -202.
    /// </summary>
    public const int PageSize = 10;
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;
    /// <summary>
    /// Heads, Xs and Widths go together by column, and Cells must return its words in the same
    /// order and number. The last column, without a heading, holds the notes.
    /// </summary>
    private static readonly string[] Heads = { "Played", "Suits", "Deal", "Result", "Score", "Moves", "Time", "" };
    private static readonly float[] Xs = { -295, -185, -105, -20, 65, 145, 225, 320 };
    private static readonly float[] Widths = { 180, 80, 100, 90, 80, 80, 90, 110 };
    private static readonly string[] SuitNames = { "One", "Two", "Four" };

    public Text[,] cells = new Text[0, 0];
    public Button[] rowButtons = Array.Empty<Button>();
    public Text pageText = null!, emptyText = null!;
    public Button newer = null!, older = null!, back = null!;
    /// <summary>The rows on the page shown, top to bottom.</summary>
    public GameRow?[] shown = Array.Empty<GameRow?>();
    /// <summary>
    /// Counted from 0, which is the newest page.
    /// </summary>
    public int page;

    private static IReadOnlyList<GameRow> Games => Engine.Current.Store.Games;

    /// <summary>
    /// Rounds up, and an empty history still has one page: 0 games give 1, 10 give 1, 11 give 2.
    /// </summary>
    public int Pages => Math.Max(1, (Games.Count + PageSize - 1) / PageSize);

    /// <summary>Builds the panel over the statistics panel <paramref name="panel"/> of size <paramref name="size"/>, hidden.</summary>
    public static HistoryPanel Build(Transform panel, Vector2 size)
    {
        // Opaque: the totals underneath must not show through.
        var root = UiKit.Box("history_panel", panel, Vector2.Zero, size, Color.Hex(0x14261C), 22);
        root.GetComponent<Image>()!.outline = 3;
        root.GetComponent<Image>()!.outlineColor = UiKit.PanelEdge;
        var t = root.transform;
        UiKit.Label("title", t, new Vector2(0, size.Y / 2 - 48), new Vector2(size.X - 40, 60), "History", 40, UiKit.Gold, bold: true);
        var h = root.AddComponent<HistoryPanel>();
        for (var c = 0; c < Heads.Length; c++)
            UiKit.Label("head_" + c, t, new Vector2(Xs[c], 196), new Vector2(Widths[c], 34), Heads[c], 21, UiKit.Gold, bold: true);
        h.cells = new Text[PageSize, Heads.Length];
        h.rowButtons = new Button[PageSize];
        h.shown = new GameRow?[PageSize];
        for (var r = 0; r < PageSize; r++)
        {
            var line = UiKit.Box("row_" + r, t, new Vector2(0, 160 - 36 * r), new Vector2(780, 35), Color.Hex(0xFFFFFF, r % 2 == 0 ? 0.07f : 0.02f), 8);
            // A copy for each row: the handlers would otherwise share r, which stands at 10 after
            // the loop, outside shown.
            var index = r;
            var button = line.AddComponent<Button>();
            button.onClick = () => h.Replay(index);
            h.rowButtons[r] = button;
            for (var c = 0; c < Heads.Length; c++)
                h.cells[r, c] = UiKit.Label("cell_" + c, line.transform, new Vector2(Xs[c], 0), new Vector2(Widths[c], 35), "", c == 0 ? 20 : 22,
                    c == Heads.Length - 1 ? UiKit.Gold : null);
        }
        h.emptyText = UiKit.Label("empty", t, new Vector2(0, 60), new Vector2(700, 40), "No games yet: every game you finish or leave comes here.", 23,
            Color.Hex(0xC9D3CB));
        h.newer = UiKit.TextButton("newer_btn", t, new Vector2(-300, -246), new Vector2(160, 56), "Newer", () => h.Turn(-1), UiKit.ButtonAlt);
        h.older = UiKit.TextButton("older_btn", t, new Vector2(-125, -246), new Vector2(160, 56), "Older", () => h.Turn(1), UiKit.ButtonAlt);
        h.pageText = UiKit.Label("page_text", t, new Vector2(70, -246), new Vector2(210, 40), "", 21, Color.Hex(0xC9D3CB));
        h.back = UiKit.TextButton("back_btn", t, new Vector2(285, -246), new Vector2(180, 56), "Back", () =>
        {
            SoundManager.THIS?.PlayClick();
            root.SetActive(false);
        });
        UiKit.Label("hint", t, new Vector2(0, -202), new Vector2(760, 30), "Click a game to deal it again.", 19, Color.Hex(0xC9D3CB));
        root.SetActive(false);
        return h;
    }

    /// <summary>Opens on the newest page.</summary>
    public void Show()
    {
        SoundManager.THIS?.PlayClick();
        page = 0;
        // Filled before it is made active, so the page from the last visit is not seen.
        Fill();
        gameObject.SetActive(true);
    }

    private void Turn(int by)
    {
        SoundManager.THIS?.PlayClick();
        page = Math.Clamp(page + by, 0, Pages - 1);
        Fill();
    }

    public void Fill()
    {
        var games = Games;
        // The list may have changed since page was set, so the page is brought into range before
        // any index is taken from it.
        page = Math.Clamp(page, 0, Pages - 1);
        for (var r = 0; r < PageSize; r++)
        {
            // Counts back from the end of the list, where the newest game is. With 23 games on
            // page 2, row 0 takes index 2 and row 2 takes index 0; row 3 gets -1 and is hidden.
            var i = games.Count - 1 - (page * PageSize + r);
            var row = i >= 0 ? games[i] : null;
            shown[r] = row;
            rowButtons[r].gameObject.SetActive(row != null);
            if (row == null) continue;
            var texts = Cells(row);
            for (var c = 0; c < texts.Length; c++) cells[r, c].text = texts[c];
            // A row without a deal number (booked before numbered deals) cannot be dealt again.
            rowButtons[r].interactable = Solver.Deals.IsValidNumber(row.deal);
        }
        emptyText.gameObject.SetActive(games.Count == 0);
        // With 23 games page 2 reads 21-23. An empty list would give 1-0, hence the blank text.
        var first = page * PageSize + 1;
        var last = Math.Min(games.Count, first + PageSize - 1);
        pageText.text = games.Count == 0 ? "" : $"{first.ToString(Inv)}-{last.ToString(Inv)} of {games.Count.ToString("N0", Inv)}";
        newer.interactable = page > 0;
        older.interactable = page < Pages - 1;
    }

    /// <summary>The words of one row: when, suits, deal, result, score, moves, time, and what kind of deal it was.</summary>
    public static string[] Cells(GameRow g)
    {
        var notes = new List<string>();
        if (g.daily != null) notes.Add("daily");
        if (g.rule == 1) notes.Add("classic");
        // The clamp keeps an odd difficulty from indexing outside SuitNames; a deal number of 0 or
        // less and a time that is not finite show as a dash.
        return new[]
        {
            g.played.ToString("d MMM yyyy HH:mm", Inv),
            SuitNames[Math.Clamp(g.difficulty, 0, 2)],
            g.deal > 0 ? g.deal.ToString(Inv) : "-",
            g.won ? "Won" : "Lost",
            g.score.ToString(Inv),
            g.moves.ToString(Inv),
            float.IsFinite(g.seconds) ? ScoreRecord.Clock(g.seconds) : "-",
            string.Join(", ", notes),
        };
    }

    private void Replay(int r)
    {
        // Looks the game up at the click, so the row replays what it shows now, whatever page it
        // was on before. A row with no game does nothing.
        if (shown[r] is { } row) Game.THIS.PlayFromHistory(row);
    }
}
