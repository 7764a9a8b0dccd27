using System.Numerics;

namespace Spider.Platform;

public enum Ease { Linear, OutSine, InSine, InOutSine }

/// <summary>
/// A tween of one property over game time. It starts counting in the frame after it was made; the start
/// callback runs once when the delay has passed, the completion callback after the end value is set exactly.
/// A killed tween never completes; a tween whose target is destroyed is killed without callbacks.
/// </summary>
public abstract class Tween
{
    private Action? _onStart, _onComplete;
    internal int bornFrame;
    internal double elapsed;
    private const double Eps = 1e-5;
    private readonly float _baseDuration;
    private float _baseDelay, _pace;

    protected Tween(GameObject? target, float duration)
    {
        this.target = target;
        _baseDuration = Math.Max(0, duration);
        var engine = Engine.Current;
        _pace = engine.Tweens.pace;
        bornFrame = engine.Clock.frameCount;
        engine.Tweens.Add(this);
    }

    public GameObject? target { get; }
    /// <summary>The length in game time, at the pace the tween was made with.</summary>
    public float duration => _baseDuration * _pace;
    public float delay => _baseDelay * _pace;
    public Ease ease { get; private set; } = Ease.OutSine;
    public bool isPaused { get; private set; }
    public bool isKilled { get; private set; }
    public bool isStarted { get; private set; }
    public bool isComplete { get; private set; }
    public bool IsActive => !isKilled && !isComplete;

    public Tween SetDelay(float seconds) { _baseDelay = Math.Max(0, seconds); return this; }

    /// <summary>
    /// Never faster than <paramref name="slowest"/> times its own length: for what the player must still see
    /// happen at the quickest pace (a completed run's flight, a hint).
    /// </summary>
    public Tween AtLeastPace(float slowest)
    {
        _pace = Math.Max(_pace, slowest);
        return this;
    }
    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween OnStart(Action a) { _onStart = a; return this; }
    public Tween OnComplete(Action a) { _onComplete = a; return this; }
    public void Pause() => isPaused = true;
    public void Play() => isPaused = false;
    public void Kill() => isKilled = true;

    protected abstract void Capture();
    protected abstract void Apply(float eased);

    public static float Evaluate(Ease e, float t) => e switch
    {
        Ease.Linear => t,
        Ease.OutSine => MathF.Sin(t * MathF.PI / 2),
        Ease.InSine => 1 - MathF.Cos(t * MathF.PI / 2),
        Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1) / 2,
        _ => t,
    };

    /// <summary>Advances by dt; returns false once the tween is finished or killed.</summary>
    internal bool Advance(float dt)
    {
        if (isKilled || isComplete) return false;
        if (target != null && target.IsDestroyed) { isKilled = true; return false; }
        // Returns before time is added, so a pause also halts the delay.
        if (isPaused) return true;
        elapsed += dt;
        if (elapsed < delay - Eps) return true;
        if (!isStarted)
        {
            isStarted = true;
            // Read after the delay, not at creation, so the tween starts from wherever earlier
            // changes left the property; changes made in the start callback come too late to
            // count.
            Capture();
            _onStart?.Invoke();
            // The start callback may have killed the tween or destroyed its target, so both are
            // checked again before Apply.
            if (isKilled) return false;
            if (target != null && target.IsDestroyed) { isKilled = true; return false; }
        }
        // Time beyond the delay counts at once: with delay 0.5 and elapsed 0.52, run is 0.02. It
        // can be slightly negative within Eps, hence the Max below.
        var run = elapsed - delay;
        if (duration > 0 && run < duration - Eps)
        {
            Apply(Evaluate(ease, (float)Math.Max(0, run / duration)));
            return true;
        }
        Apply(1);
        // Set before the callback, which therefore sees IsActive as false.
        isComplete = true;
        _onComplete?.Invoke();
        return false;
    }

    // ---- factories -----------------------------------------------------------------------------------

    public static Tween LocalMove(GameObject go, Vector3 to, float duration) =>
        new VectorTween(go, () => go.transform.localPosition, v => go.transform.localPosition = v, to, duration);

    public static Tween Move(GameObject go, Vector3 to, float duration) =>
        new VectorTween(go, () => go.transform.position, v => go.transform.position = v, to, duration);

    public static Tween Scale(GameObject go, Vector3 to, float duration) =>
        new VectorTween(go, () => go.transform.localScale, v => go.transform.localScale = v, to, duration);

    /// <summary>A float property, such as a card's alpha.</summary>
    public static Tween To(GameObject? target, Func<float> get, Action<float> set, float to, float duration) =>
        new FloatTween(target, get, set, to, duration);
}

internal sealed class VectorTween : Tween
{
    private readonly Func<Vector3> _get;
    private readonly Action<Vector3> _set;
    private readonly Vector3 _to;
    private Vector3 _from;

    public VectorTween(GameObject target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
        : base(target, duration) { _get = get; _set = set; _to = to; }

    protected override void Capture() => _from = _get();
    /// <summary>
    /// The end value is assigned directly because interpolation could miss it by rounding.
    /// </summary>
    protected override void Apply(float e) => _set(e >= 1 ? _to : Vector3.Lerp(_from, _to, e));
}

internal sealed class FloatTween : Tween
{
    private readonly Func<float> _get;
    private readonly Action<float> _set;
    private readonly float _to;
    private float _from;

    public FloatTween(GameObject? target, Func<float> get, Action<float> set, float to, float duration)
        : base(target, duration) { _get = get; _set = set; _to = to; }

    protected override void Capture() => _from = _get();
    protected override void Apply(float e) => _set(e >= 1 ? _to : _from + (_to - _from) * e);
}

internal sealed class TweenRunner
{
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _born = new();

    /// <summary>Multiplies the durations and delays of tweens made from now on: 1 normal, 0.5 fast, 0 at once.</summary>
    public float pace = 1;

    public int Count => _active.Count + _born.Count;
    public IEnumerable<Tween> All => _active.Concat(_born);

    public void Add(Tween t) => _born.Add(t);

    /// <summary>Whether a tween will move something in the next frame (a paused one waits for its Play).</summary>
    public bool AnyDue()
    {
        foreach (var t in _active)
            if (t.IsActive && !t.isPaused) return true;
        foreach (var t in _born)
            if (t.IsActive && !t.isPaused) return true;
        return false;
    }

    public void Advance(Clock clock)
    {
        // Tweens made before this frame began (between frames too) count from this frame; those made
        // during it, callbacks below included, wait for the next one.
        var kept = 0;
        for (var i = 0; i < _born.Count; i++)
        {
            var t = _born[i];
            if (t.isKilled) continue;
            // A tween born in frame 10 stays here while frameCount is 10 and becomes active at 11.
            if (t.bornFrame < clock.frameCount) _active.Add(t);
            else _born[kept++] = t;
        }
        _born.RemoveRange(kept, _born.Count - kept);
        var dt = clock.deltaTime;
        for (var i = 0; i < _active.Count; i++)
        {
            if (_active[i].Advance(dt)) continue;
            _active.RemoveAt(i);
            // The next tween has slid into slot i, so the index steps back to avoid skipping it.
            i--;
        }
    }
}
