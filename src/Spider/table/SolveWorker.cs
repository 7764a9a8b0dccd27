using Spider.Solver;

namespace Spider.Table;

/// <summary>A position handed to the worker, with the number that tells its answer from an older one.</summary>
public readonly record struct SolveRequest(long Version, Board Board, SolverOptions Options);

/// <summary>The solver's answer for the position of <see cref="Version"/>.</summary>
public sealed record SolveAnswer(long Version, SolveResult Result);

/// <summary>
/// Solves one position at a time on a thread of its own, below normal priority, so that no frame waits for it.
/// A new request cancels the one running; the thread then takes the newest request only. The answer is kept with
/// the version it was asked for, and a reader compares versions, so an answer for a table that has changed since
/// is never taken for the table of now.
/// </summary>
public sealed class SolveWorker : IDisposable
{
    private readonly object _gate = new();
    private readonly Thread _thread;
    private SolveRequest? _next;
    private CancellationTokenSource? _running;
    private long _runningVersion = -1;
    private SolveAnswer? _answer;
    private bool _disposed;
    private int _solves;

    public SolveWorker()
    {
        _thread = new Thread(Loop) { IsBackground = true, Name = "solver", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Searches run to the end, cancelled ones included (for tests).</summary>
    public int Solves => Volatile.Read(ref _solves);

    /// <summary>Asks for <paramref name="request"/>: whatever runs or waits is dropped for it.</summary>
    public void Request(SolveRequest request)
    {
        lock (_gate)
        {
            if (_disposed) return;
            _next = request;
            _running?.Cancel();
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Solves on the calling thread and keeps the answer as the worker would, dropping whatever runs or waits.</summary>
    public void SolveHere(SolveRequest request)
    {
        CancelAll();
        var result = DealSolver.Solve(request.Board, request.Options);
        lock (_gate)
        {
            _answer = new SolveAnswer(request.Version, result);
            _solves++;
        }
    }

    /// <summary>Drops whatever runs or waits: the table has changed and no position is ready yet.</summary>
    public void CancelAll()
    {
        lock (_gate)
        {
            _next = null;
            _running?.Cancel();
        }
    }

    /// <summary>Whether a search for <paramref name="version"/> is waiting or running.</summary>
    public bool IsWorkingOn(long version)
    {
        lock (_gate) return _next?.Version == version || _runningVersion == version;
    }

    /// <summary>Whether anything is waiting or running.</summary>
    public bool Busy
    {
        get { lock (_gate) return _next != null || _runningVersion >= 0; }
    }

    /// <summary>The answer for <paramref name="version"/>, if the worker has one; an answer for any other version is none.</summary>
    public SolveAnswer? AnswerFor(long version)
    {
        lock (_gate) return _answer is { } a && a.Version == version ? a : null;
    }

    /// <summary>Waits until nothing is waiting or running (for tests and tools); false on timeout.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_next != null || _runningVersion >= 0)
            {
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(_gate, left);
            }
            return true;
        }
    }

    private void Loop()
    {
        while (true)
        {
            SolveRequest job;
            CancellationTokenSource cts;
            lock (_gate)
            {
                while (_next == null && !_disposed) Monitor.Wait(_gate);
                if (_disposed) return;
                job = _next!.Value;
                _next = null;
                _running = cts = new CancellationTokenSource();
                _runningVersion = job.Version;
            }
            SolveResult result;
            try
            {
                result = DealSolver.Solve(job.Board, job.Options, cts.Token);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or OutOfMemoryException)
            {
                result = new SolveResult(SolveOutcome.GaveUp, [], 0, TimeSpan.Zero);
                Spider.Platform.Log.Warn($"The solver stopped on a position: {e.Message}");
            }
            lock (_gate)
            {
                // A cancelled search says nothing about its table; one overtaken by a newer request is as stale.
                if (result.Outcome != SolveOutcome.Cancelled && !cts.IsCancellationRequested)
                    _answer = new SolveAnswer(job.Version, result);
                _running = null;
                _runningVersion = -1;
                _solves++;
                Monitor.PulseAll(_gate);
            }
            cts.Dispose();
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _disposed = true;
            _next = null;
            _running?.Cancel();
            Monitor.PulseAll(_gate);
        }
    }
}
