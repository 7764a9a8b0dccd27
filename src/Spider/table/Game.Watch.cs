using Spider.Platform;
using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// Watching a winning line on the table: the game in front of the player is kept aside, the line's start is laid
/// out and its moves play one by one (pause, step forward, step back, faster), and Stop brings the kept game back
/// exactly as it was. A watched line books nothing and keeps nothing.
/// </summary>
public sealed partial class Game
{
    /// <summary>The watch bar and the how-to-win window as the scene built them; none on a table without them.</summary>
    internal Spider.Scenes.SolverControls.Built? solverUi;

    private sealed class WatchState
    {
        /// <summary>Seconds between two moves of a watched line at normal speed.</summary>
        public const float StepSeconds = 0.9f;

        public SavedGame? kept;
        public bool keptWon, keptWinBooked;
        public int keptLevel;
        public int baseJournal;
        public IReadOnlyList<Step> line = [];
        public bool paused;
        public float speed = 1;
        public float next;
        /// <summary>The bar's words last written.</summary>
        public string? words;
    }

    private WatchState? watch;

    internal bool Watching => watch != null;

    /// <summary>Lays <paramref name="start"/> on the table and plays <paramref name="line"/> from it, the game of now kept aside.</summary>
    internal void StartWatching(SavedGame start, IReadOnlyList<Step> line)
    {
        ReturnHeldRun();
        force_stop_hint_action();
        if (watch != null) StopWatching();
        var w = new WatchState
        {
            kept = dealt.rc_array_104 is { Count: 104 } ? Capture() : null,
            keptWon = outcome.youWin,
            keptWinBooked = outcome.booked,
            keptLevel = dealt.gameLevel,
            line = line,
            baseJournal = start.journal.Count,
            next = Time.unscaledTime + WatchState.StepSeconds,
        };
        watch = w;
        Restore(start);
        n_game_win.SetActive(false);
        solverUi?.howToWinWindow.SetActive(false);
        confirm.Close();
        solverUi?.watchBar.SetActive(true);
        RefreshWatchBar();
    }

    /// <summary>Stop: the game kept aside comes back as it was (or the empty table, if there was none).</summary>
    public void StopWatching()
    {
        if (watch is not { } w) return;
        watch = null;
        solverUi?.watchBar.SetActive(false);
        if (w.kept is { } kept)
        {
            var seconds = kept.seconds;
            Restore(kept);
            playSeconds = seconds;
            outcome.youWin = w.keptWon;
            outcome.booked = w.keptWinBooked;
        }
        else
        {
            try_clear_game();
            dealt.rc_array_104 = null;
            outcome.youWin = true;
            scoreText?.gameObject.SetActive(false);
            movesText?.gameObject.SetActive(false);
            timeText?.gameObject.SetActive(false);
        }
        dealt.gameLevel = w.keptLevel;
        // Nothing of the watch is kept: the kept game's save stands as it was.
        _savedSignature = Signature();
        readouts.CaptionsStale();
    }

    /// <summary>Moves of the line played so far (an undo steps back through them).</summary>
    private int WatchedMoves => watch == null ? 0 : Math.Max(0, undoArr.Count - watch.baseJournal);

    public void WatchPause()
    {
        if (watch == null) return;
        watch.paused = !watch.paused;
        watch.next = Time.unscaledTime + WatchState.StepSeconds / watch.speed;
        RefreshWatchBar();
    }

    public void WatchFaster()
    {
        if (watch == null) return;
        watch.speed = watch.speed >= 8 ? 1 : watch.speed * 2;
        RefreshWatchBar();
    }

    public void WatchForward()
    {
        if (watch == null) return;
        watch.paused = true;
        WatchPlayNext();
        RefreshWatchBar();
    }

    public void WatchBack()
    {
        if (watch == null || WatchedMoves == 0) return;
        watch.paused = true;
        undo();
        RefreshWatchBar();
    }

    private void WatchPlayNext()
    {
        if (watch is not { } w || !motion.Still) return;
        var i = WatchedMoves;
        if (i >= w.line.Count) return;
        var step = w.line[i];
        // The line was found for this table; a table that has drifted from it stops the line here.
        if (TablePosition() is not { } board || board.WhyNot(step) != null) return;
        PlayStep(step);
    }

    /// <summary>Once a frame while a line is watched: the next move when its time has come.</summary>
    private void PollWatch()
    {
        if (watch is not { } w) return;
        if (!w.paused && Time.unscaledTime >= w.next && motion.Still)
        {
            WatchPlayNext();
            w.next = Time.unscaledTime + WatchState.StepSeconds / w.speed;
            if (WatchedMoves >= w.line.Count) w.paused = true;
        }
        RefreshWatchBar();
    }

    private void RefreshWatchBar()
    {
        if (watch is not { } w) return;
        var done = WatchedMoves;
        var words = done >= w.line.Count && pile.completedCount == 8 ? $"Won in {w.line.Count} moves of the line"
            : $"Move {done} of {w.line.Count}" + (w.speed > 1 ? $"   x{w.speed:0}" : "");
        if (solverUi is not { } ui) return;
        if (words != w.words) ui.watchText.text = w.words = words;
        ui.pauseCaption.text = w.paused ? "Play" : "Pause";
    }

    // ---- how the game could have been won --------------------------------------------------------

    private readonly HowToWinSearch search = new();

    /// <summary>"Show how to win": searches back through this game's journal on a worker, the window showing progress.</summary>
    public void ShowHowToWin()
    {
        ReturnHeldRun();
        if (dealt.rc_array_104 is not { Count: 104 } || Watching) return;
        var game = Capture();
        confirm.Close();
        // The player turned from dealing to this game: today's deal, opened over the new-game window, goes with it.
        Spider.Scenes.DailyWindow.Current?.gameObject.SetActive(false);
        n_game_win.SetActive(false);
        StartSearch(game, game.journal.Count, IsProvenWinnable(dealt.gameLevel, dealt.dealNumber, dealt.gameRule));
    }

    /// <summary>"Watch a winning line" for a deal of a pool: the typed number, else the deal on the table.</summary>
    public void WatchPoolDeal(string typed)
    {
        ReturnHeldRun();
        if (Watching) return;
        int difficulty = level, number;
        if (CheckDealNumber(typed) == null) number = int.Parse(typed, System.Globalization.CultureInfo.InvariantCulture);
        else if (dealt.rc_array_104 != null && dealt.dealNumber > 0) (difficulty, number) = (dealt.gameLevel, dealt.dealNumber);
        else
        {
            HintMessage("Type the number of a deal to watch");
            return;
        }
        // The pool of the rule new deals are dealt under, else the usual one.
        var rule = IsProvenWinnable(difficulty, number, ClassicRule.ForNewDeals) ? ClassicRule.ForNewDeals : 0;
        if (!IsProvenWinnable(difficulty, number, rule))
        {
            HintMessage("Only a deal from the winnable pools can be watched");
            return;
        }
        var start = new SavedGame { level = difficulty, deal = number, rule = rule, deck = DeckOf(difficulty, number) };
        n_game_win.SetActive(false);
        StartSearch(start, 0, true);
    }

    private void StartSearch(SavedGame game, int last, bool pooled)
    {
        solverUi?.howToWinWindow.SetActive(true);
        solverUi?.howToWinWatch.SetActive(false);
        if (solverUi != null) solverUi.howToWinText.text = HowToWinSearch.Looking;
        search.Start(game, last, pooled, solver.budget);
    }

    /// <summary>Once a frame: the search's progress and answer in its window.</summary>
    private void PollSearch()
    {
        if (solverUi is not { } ui || search.Poll(out var ended) is not { } words) return;
        if (ui.howToWinText.text != words) ui.howToWinText.text = words;
        if (ended) ui.howToWinWatch.SetActive(search.offer != null);
    }

    /// <summary>The window's "Watch": the line found plays from its position.</summary>
    public void WatchFound()
    {
        // Not while cards are on the way (an undo's glide): laying the line's position would strand them and
        // keep the table busy for ever. The offer stays for a press once they have landed.
        if (search.offer is not { } offer || motion.isUnDoing || motion.isDealing || motion.isRemoving || motion.openingDeal) return;
        search.offer = null;
        solverUi?.howToWinWindow.SetActive(false);
        StartWatching(offer.start, offer.line);
    }

    public void CloseHowToWin()
    {
        search.Stop();
        solverUi?.howToWinWindow.SetActive(false);
    }

    /// <summary>A saved game at position <paramref name="k"/> of <paramref name="game"/>'s journal, ready to lay out.</summary>
    internal static SavedGame StartOf(SavedGame game, int k)
    {
        var board = LineSearch.PositionAt(game.deck, game.journal, k);
        var journal = game.journal.Take(k).ToList();
        var moves = journal.Count(r => r is MoveRecord);
        var s = new SavedGame
        {
            level = game.level,
            deal = game.deal,
            rule = game.rule,
            deck = new List<DeckEntry>(game.deck),
            dealt = 104 - board.DealsLeft * 10,
            stock = board.DealsLeft,
            moves = moves,
            score = 500 - moves + 100 * board.RunsOff,
            journal = journal,
        };
        var onTable = new Dictionary<string, int>();
        for (var c = 0; c < Board.Columns; c++)
        {
            for (var i = 0; i < board.Count(c); i++)
            {
                var card = board.CardAt(c, i);
                var entry = new DeckEntry(card.Rank, SuitName(card.Suit));
                s.columns[c].Add((entry, board.IsFaceUp(c, i)));
                onTable[entry.suit] = onTable.GetValueOrDefault(entry.suit) + 1;
            }
        }
        foreach (var e in board.StockLeft) onTable[SuitName(e.Suit)] = onTable.GetValueOrDefault(SuitName(e.Suit)) + 1;
        // The runs off are the cards missing from table and stock, thirteen to a run.
        foreach (var group in game.deck.GroupBy(e => e.suit))
            for (var r = 0; r < (group.Count() - onTable.GetValueOrDefault(group.Key)) / 13; r++) s.completed.Add(group.Key);
        return s;
    }

    private static string SuitName(char c) => c switch { 'S' => "Spade", 'H' => "Heart", 'C' => "Club", _ => "Diamond" };
}
