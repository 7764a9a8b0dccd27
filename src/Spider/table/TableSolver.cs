using Spider.Platform;
using Spider.Solver;

namespace Spider.Table;

/// <summary>
/// The solver's side of the table in play: which version of the table the worker was asked about, a best move
/// waiting for its answer, a won game being played out, and the live caption's last words. Every answer carries
/// the version it was asked for; the version moves on with any change, so an answer for a table that has changed
/// since is never taken for the table of now.
/// </summary>
public sealed class TableSolver
{
    public const string CaptionKey = "ShowCanStillBeWon";

    /// <summary>The glow of a best move, apart from a hint's.</summary>
    internal static readonly Color BestMoveGlow = Color.Hex(0x58E0F0);

    private static SolveWorker? _worker;
    private static long _versionSeed;

    /// <summary>One worker for the process: tables come and go (tests make many), the thread stays.</summary>
    public static SolveWorker Worker => _worker ??= new SolveWorker();

    /// <summary>Whether the player asked for the "can still be won" caption under the stock.</summary>
    public static bool CaptionOn => Engine.HasCurrent && Prefs.GetInt(CaptionKey) == 1;

    /// <summary>Budgets of one solve at a difficulty (1..3): a time limit, and positions enough for it at most.</summary>
    public static SolverOptions Options(int difficulty) => new()
    {
        TimeLimit = TimeSpan.FromSeconds(difficulty >= 3 ? 2 : 1),
        // About 150 bytes a position: this keeps a solve's memory near 60 MB.
        MaxNodes = 400_000,
    };

    /// <summary>Solve after every change even when nothing on screen asks for it (the headless tests turn it off).</summary>
    public bool inBackground = true;

    /// <summary>B was pressed before the answer came: the move shows when it does.</summary>
    public bool bestMovePending;

    /// <summary>The Finish button's line is being played out.</summary>
    public bool finishing;

    /// <summary>The words last put under the stock; none when the caption should be written again.</summary>
    public string? caption;

    private ulong _hash;
    private bool _sent;

    /// <summary>The version of the table in front of the player; it moves on with every change.</summary>
    public long Version { get; private set; } = -1;

    /// <summary>Whether the worker was asked about this version.</summary>
    public bool Asked => _sent;

    /// <summary>The worker's answer for the table of now, if it has one.</summary>
    public SolveAnswer? Answer => _sent ? _worker?.AnswerFor(Version) : null;

    /// <summary>Takes the table's fingerprint: a changed table gets a new version, and the old one's work is dropped.</summary>
    public void See(ulong hash)
    {
        if (hash == _hash && Version >= 0) return;
        _hash = hash;
        Version = Interlocked.Increment(ref _versionSeed);
        _sent = false;
        bestMovePending = false;
        _worker?.CancelAll();
    }

    /// <summary>
    /// When set, solves (and the searches for a winning line) work with this budget on the table's own thread, in the
    /// frame that asks: with a budget in positions only, a game then plays the same on any machine, however busy.
    /// </summary>
    public SolverOptions? budget;

    /// <summary>Hands the worker the position of this version.</summary>
    public void Ask(Board board, int difficulty)
    {
        var request = new SolveRequest(Version, board, budget ?? Options(difficulty));
        if (budget != null) Worker.SolveHere(request);
        else Worker.Request(request);
        _sent = true;
    }

    /// <summary>Waits until the worker has nothing waiting or running; false on timeout.</summary>
    public static bool WaitIdle(TimeSpan timeout) => _worker?.WaitIdle(timeout) ?? true;
}
