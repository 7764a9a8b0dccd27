namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>
    /// Waits, up to <paramref name="timeout"/> in all, until the work this table gave to other threads has ended:
    /// the solver, the search for a winning line and the loads of the deal pools. False if some of it still runs.
    /// </summary>
    internal bool WaitForWorkers(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        TimeSpan Left() => until - DateTime.UtcNow is var left && left > TimeSpan.Zero ? left : TimeSpan.Zero;
        var done = TableSolver.WaitIdle(Left());
        done &= search.WaitDone(Left());
        return done & pools.WaitLoaded(Left());
    }
}
