namespace Spider.Platform;

/// <summary>
/// When the game next needs a frame. A host that draws on demand runs a frame when input arrives, when the
/// window changes, or when <see cref="SecondsToNextFrame"/> says something is due, and otherwise waits.
/// </summary>
public sealed partial class Engine
{
    private double _wakeAt = double.PositiveInfinity;
    private volatile bool _woken;
    private bool _busy;
    private Vector2Key _lastPointer;

    /// <summary>Raised, on any thread, when something asks for a frame from outside a frame (a worker finished).</summary>
    public event Action? Woken;

    /// <summary>
    /// Asks for a frame once <paramref name="realSeconds"/> of real time have passed (0: the next frame). Game
    /// code that changes what is shown as time goes by, with no tween or timed sequence behind it (a clock's
    /// next second, a blinking caret), asks for it from its frame update.
    /// </summary>
    public void RequestFrame(double realSeconds = 0) =>
        _wakeAt = Math.Min(_wakeAt, Clock.exactUnscaledTime + Math.Max(0, realSeconds));

    /// <summary>From any thread: the next frame should run soon (a worker's result is waiting).</summary>
    public void Wake()
    {
        _woken = true;
        Woken?.Invoke();
    }

    /// <summary>Wakes the engine when the task ends, so a frame takes its result.</summary>
    public void WakeWhenDone(Task task) => task.ContinueWith(_ => Wake(), TaskScheduler.Default);

    /// <summary>
    /// Real seconds, counted from the end of the last frame, until a frame is next needed: 0 for the next
    /// frame, infinity when nothing will change until input arrives or the window changes. A frame in which
    /// anything happened (input, a sequence stepped, a tween moved, a load progressed) is always followed by
    /// one more, so that a change one part makes is seen by the parts that ran before it.
    /// </summary>
    public double SecondsToNextFrame() => _woken ? 0 : Due();

    private double Due()
    {
        if (_busy || _loads.Count > 0 || _screenSizePending || _fullScreenPending || Tweens.AnyDue()) return 0;
        if (_startsMayWait)
        {
            if (AnyWaitingToStart(ActiveScene.ComponentList) || AnyWaitingToStart(_kept.ComponentList)) return 0;
            _startsMayWait = false;
        }
        var soonest = Math.Min(Coroutines.SecondsToNext(Clock), Ads.SecondsToNextWork);
        soonest = Math.Min(soonest, Sounds.SecondsToNext(Clock.exactUnscaledTime));
        soonest = Math.Min(soonest, Audio.SecondsToNextUpdate);
        soonest = Math.Min(soonest, _wakeAt - Clock.exactUnscaledTime);
        return Math.Max(0, soonest);
    }

    /// <summary>Whether the last frame had anything happen besides time passing.</summary>
    public bool LastFrameBusy => _busy;

    private static bool AnyWaitingToStart(List<Component> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (!list[i].started && list[i].enabled && list[i].gameObject.activeInHierarchy && !list[i].gameObject.IsDestroyed) return true;
        return false;
    }

    /// <summary>Start of a frame: forgets requests this frame answers; says whether the frame ends a rest.</summary>
    private bool BeginDemand()
    {
        // Nothing needed the frame right after the last one: the time since was a rest, not a stall.
        var rested = Due() > 0;
        _woken = false;
        return rested;
    }

    private void AfterClockAdvanced()
    {
        if (_wakeAt <= Clock.exactUnscaledTime + 1e-6) _wakeAt = double.PositiveInfinity;
    }

    /// <summary>End of a frame: whether anything happened that the next frame must follow up.</summary>
    private void EndDemand(bool tweensMoved, bool started)
    {
        var pointer = new Vector2Key(InputState.pointer.X, InputState.pointer.Y);
        var input = InputState.isDown != InputState.wasDown || InputState.pressed.Count > 0 || pointer != _lastPointer;
        _lastPointer = pointer;
        _busy = input || tweensMoved || started || Coroutines.RanAny || _loads.Count > 0;
    }

    private readonly record struct Vector2Key(float x, float y);
}
