using System.Collections;
using System.Reflection;

namespace Spider.Platform;

/// <summary>Wait of game time (scaled; stands still while the time scale is 0).</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

/// <summary>Wait of real time, unaffected by the time scale.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

/// <summary>A running timed sequence. Yield <c>null</c> to wait one frame.</summary>
public sealed class Coroutine
{
    internal readonly Component owner;
    /// <summary>
    /// Nested iterators with the innermost on top; only the top one advances, and those below wait
    /// for it to end.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    /// <summary>
    /// Earliest frame that may resume the sequence, so even a wait of zero seconds lasts until the
    /// next frame.
    /// </summary>
    internal int resumeFrame;
    // What the sequence waits for besides the next frame: game or real time, or another sequence.
    internal WaitKind wait;
    /// <summary>
    /// Read against scaled time for GameTime and unscaled time for RealTime; the other kinds ignore
    /// it.
    /// </summary>
    internal double due;
    internal Coroutine? other;
    public bool IsDone { get; internal set; }

    internal Coroutine(Component owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
    }
}

internal enum WaitKind { Frame, GameTime, RealTime, Sequence }

internal sealed class Scheduler
{
    /// <summary>
    /// Tolerance in seconds for rounding in summed frame times: a wait due at 0.5 is over once the
    /// clock reads 0.49999.
    /// </summary>
    private const double Eps = 1e-5;
    private readonly List<Coroutine> _snapshot = new();
    private readonly Engine _engine;
    private readonly List<Coroutine> _running = new();
    private readonly List<(Component owner, MethodInfo method, double due)> _invokes = new();

    public Scheduler(Engine engine) => _engine = engine;

    public int Count => _running.Count;

    /// <summary>Whether the last <see cref="Resume"/> stepped a sequence or ran a deferred call.</summary>
    public bool RanAny { get; private set; }

    /// <summary>
    /// Real seconds until a sequence or deferred call is next due: 0 for the next frame, infinity for none
    /// (game-time waits stand still while the time scale is 0).
    /// </summary>
    public double SecondsToNext(Clock clock)
    {
        var soonest = double.PositiveInfinity;
        for (var i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            var s = co.wait switch
            {
                WaitKind.GameTime => FromGameTime(clock, co.due),
                WaitKind.RealTime => co.due - clock.exactUnscaledTime,
                // The other sequence's own wait says when it can end; once it has, this one goes on.
                WaitKind.Sequence => co.other!.IsDone ? 0 : double.PositiveInfinity,
                _ => 0,
            };
            soonest = Math.Min(soonest, s);
        }
        for (var i = 0; i < _invokes.Count; i++) soonest = Math.Min(soonest, FromGameTime(clock, _invokes[i].due));
        return Math.Max(0, soonest);
    }

    private static double FromGameTime(Clock clock, double due) =>
        clock.timeScale > 0 ? (due - clock.exactTime) / clock.timeScale : double.PositiveInfinity;

    public Coroutine Start(Component owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // Added before the first step, because a routine that ends without yielding is removed
        // again inside Step.
        _running.Add(co);
        Step(co);
        return co;
    }

    public void Stop(Coroutine? c)
    {
        if (c == null) return;
        // Besides ending this sequence, the flag releases any sequence that is waiting for it.
        c.IsDone = true;
        _running.Remove(c);
    }

    public void StopAll(Component owner)
    {
        // ToList makes a copy, since Stop removes from the list being searched.
        foreach (var c in _running.Where(c => c.owner == owner).ToList()) Stop(c);
    }

    public void Invoke(Component owner, string methodName, float delay)
    {
        var m = owner.GetType().GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                ?? throw new MissingMethodException(owner.GetType().Name, methodName);
        _invokes.Add((owner, m, _engine.Clock.exactTime + delay));
    }

    /// <summary>Resumes every sequence whose wait is over, then runs due deferred calls.</summary>
    public void Resume()
    {
        var frame = _engine.Clock.frameCount;
        var clock = _engine.Clock;
        RanAny = false;
        // Sequences started while these run wait for the next frame.
        _snapshot.Clear();
        _snapshot.AddRange(_running);
        for (var i = 0; i < _snapshot.Count; i++)
        {
            var co = _snapshot[i];
            if (co.IsDone) continue;
            if (co.owner.gameObject.IsDestroyed) { Stop(co); continue; }
            if (co.resumeFrame > frame) continue;
            var ready = co.wait switch
            {
                WaitKind.GameTime => clock.exactTime >= co.due - Eps,
                WaitKind.RealTime => clock.exactUnscaledTime >= co.due - Eps,
                WaitKind.Sequence => co.other!.IsDone,
                _ => true,
            };
            if (!ready) continue;
            RanAny = true;
            Step(co);
        }
        _snapshot.Clear();
        var now = clock.exactTime;
        for (var i = 0; i < _invokes.Count; i++)
        {
            var (owner, method, due) = _invokes[i];
            if (owner.gameObject.IsDestroyed) { _invokes.RemoveAt(i--); continue; }
            if (due - Eps > now) continue;
            _invokes.RemoveAt(i--);
            RanAny = true;
            method.Invoke(owner, null);
        }
    }

    private void Step(Coroutine co)
    {
        co.wait = WaitKind.Frame;
        co.other = null;
        while (co.stack.Count > 0)
        {
            var top = co.stack.Peek();
            if (!top.MoveNext())
            {
                // The iterator below continues in the same frame, so the end of a nested routine
                // costs no extra wait.
                co.stack.Pop();
                continue;
            }
            var clock = _engine.Clock;
            switch (top.Current)
            {
                case null:
                    co.resumeFrame = clock.frameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.resumeFrame = clock.frameCount + 1;
                    co.wait = WaitKind.GameTime;
                    co.due = clock.exactTime + w.seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.resumeFrame = clock.frameCount + 1;
                    co.wait = WaitKind.RealTime;
                    co.due = clock.exactUnscaledTime + w.seconds;
                    return;
                case Coroutine other:
                    co.resumeFrame = clock.frameCount + 1;
                    co.wait = WaitKind.Sequence;
                    co.other = other;
                    return;
                case IEnumerator nested:
                    // The nested routine starts at once and runs to its own first yield within
                    // this step.
                    co.stack.Push(nested);
                    continue;
                default:
                    // A yielded value of any other type counts as a one-frame wait, like null.
                    co.resumeFrame = clock.frameCount + 1;
                    return;
            }
        }
        co.IsDone = true;
        _running.Remove(co);
    }
}
