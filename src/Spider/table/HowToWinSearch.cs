using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// "Show how to win": a search back through a game's journal, on a worker, for the last position from which it
/// could still be won, and the line found from there, offered to be watched.
/// </summary>
internal sealed class HowToWinSearch
{
    private CancellationTokenSource? _cancel;
    private Task<(LineSearch.Found? found, string words, SavedGame? start)>? _task;
    private int _probes;

    /// <summary>The line found and the position it starts from, while the window offers to watch it.</summary>
    public (SavedGame start, IReadOnlyList<Step> line)? offer;

    /// <summary>Budgets of the search back: per position, for the deal itself, and in all.</summary>
    private static (TimeSpan probe, TimeSpan deal, TimeSpan all) Budget(int difficulty) => difficulty >= 3
        ? (TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(6))
        : (TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(3));

    public const string Looking = "Looking back through the game...";

    /// <summary>
    /// Searches <paramref name="game"/> back from journal entry <paramref name="last"/>; one search at a time. With
    /// <paramref name="fixedBudget"/> every position gets that budget, with no clock, and the search runs at once on
    /// the calling thread.
    /// </summary>
    public void Start(SavedGame game, int last, bool pooled, SolverOptions? fixedBudget = null)
    {
        _cancel?.Cancel();
        var cancel = _cancel = new CancellationTokenSource();
        _probes = 0;
        var budget = Budget(game.level);
        var rule = game.rule == 1 ? DealRule.NoEmptyColumn : DealRule.AnyTime;
        (LineSearch.Found? found, string words, SavedGame? start) Work()
        {
            var deadline = fixedBudget != null ? DateTime.MaxValue : DateTime.UtcNow + budget.all;
            IReadOnlyList<Step>? Solve(int k)
            {
                var limit = k == 0 ? budget.deal : budget.probe;
                var r = DealSolver.Solve(LineSearch.PositionAt(game.deck, game.journal, k, rule),
                    fixedBudget ?? new SolverOptions { TimeLimit = limit, MaxNodes = 400_000 }, cancel.Token);
                return r.Solved ? r.Steps : null;
            }
            var found = LineSearch.LastWinnable(last, Solve, deadline, n => Volatile.Write(ref _probes, n), cancel.Token);
            if (found == null)
                return (found, pooled ? "No winning line found in time" : "No winning line found for this deal", (SavedGame?)null);
            return (found, LineSearch.Verdict(found, last), Game.StartOf(game, found.Position));
        }
        _task = fixedBudget != null ? Task.FromResult(Work()) : Task.Run(Work, cancel.Token);
    }

    /// <summary>Waits for the search running, if any, to end; false on timeout.</summary>
    public bool WaitDone(TimeSpan timeout) => _task is not { } task || SpinWait.SpinUntil(() => task.IsCompleted, timeout);

    /// <summary>
    /// The words for the window while a search runs or as it ends, or none when there is no search.
    /// <paramref name="ended"/> is true once, when the answer has come; a line found is then in <see cref="offer"/>.
    /// </summary>
    public string? Poll(out bool ended)
    {
        ended = false;
        if (_task is not { } task) return null;
        if (!task.IsCompleted)
        {
            var n = Volatile.Read(ref _probes);
            return n == 0 ? Looking : $"{Looking} ({n} positions tried)";
        }
        _task = null;
        if (!task.IsCompletedSuccessfully) return "The search could not finish";
        ended = true;
        var (found, said, start) = task.Result;
        offer = found != null && start != null ? (start, found.Line) : null;
        return said;
    }

    /// <summary>The window is closed: the search stops and nothing is offered.</summary>
    public void Stop()
    {
        _cancel?.Cancel();
        _task = null;
        offer = null;
    }
}
