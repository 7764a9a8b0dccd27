namespace Spider.Platform;

/// <summary>The clock of the running engine: game time (scaled) and real time.</summary>
public static class Time
{
    private static Clock C => Engine.Current.Clock;
    public static float time => C.time;
    public static float deltaTime => C.deltaTime;
    public static float unscaledTime => C.unscaledTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static int frameCount => C.frameCount;
    public static float timeScale { get => C.timeScale; set => C.timeScale = Math.Max(0, value); }
    public static int targetFrameRate { get => C.targetFrameRate; set => C.targetFrameRate = value; }
    /// <summary>0 = vertical sync off.</summary>
    public static int vSyncCount { get => C.vSyncCount; set => C.vSyncCount = value; }
}

public sealed class Clock
{
    /// <summary>Longest game step of one frame, so that a stall does not jump animations far ahead.</summary>
    public const float MaxDelta = 1f / 3f;

    public float time;
    public float deltaTime;
    public float unscaledTime;
    public float unscaledDeltaTime;
    public int frameCount;
    public float timeScale = 1;
    public int targetFrameRate = -1;
    public int vSyncCount = 1;

    // Sums kept in double: a float sum drifts by whole frames over a long session, and makes a wait of
    // exactly n frames end one frame late.
    internal double exactTime, exactUnscaledTime;

    /// <param name="rested">The time since the last frame was a rest with nothing moving (a host that draws
    /// on demand waited for it): game time follows it whole, as the waits that end it were counted on it.</param>
    internal void Advance(float realDelta, bool rested = false)
    {
        realDelta = Math.Max(0, realDelta);
        unscaledDeltaTime = realDelta;
        exactUnscaledTime += realDelta;
        unscaledTime = (float)exactUnscaledTime;
        deltaTime = (rested ? realDelta : Math.Min(realDelta, MaxDelta)) * timeScale;
        exactTime += deltaTime;
        time = (float)exactTime;
        frameCount++;
    }
}
