namespace Spider.Platform;

/// <summary>A plain advertisement request: no keywords, no extras.</summary>
public sealed class AdRequest { }

/// <summary>Who the SDK serves: test devices and the child-directed tag (-1 = unspecified).</summary>
public sealed class RequestConfiguration
{
    public const int TagForChildDirectedTreatmentUnspecified = -1;
    public List<string> TestDeviceIds { get; init; } = new();
    public int TagForChildDirectedTreatment { get; init; } = TagForChildDirectedTreatmentUnspecified;
}

public sealed record AdError(string message);

/// <summary>What an impression earned, in millionths of the currency.</summary>
public sealed record AdValue(long valueMicros, string currencyCode);

public sealed class InitializationStatus { }

public enum AdOrientation { Portrait, Landscape }

/// <summary>
/// A loaded full-screen advertisement. Once shown or destroyed it can no longer be shown. Events are
/// raised on the main thread: opened when it covers the screen, impression when it has been seen, clicked
/// when the player follows it, closed when the player dismisses it, failed when a show cannot happen, paid
/// when the impression earned something.
/// </summary>
public interface IFullScreenAd
{
    bool CanShowAd();
    void Show();
    void Destroy();
    event Action? OnAdFullScreenContentOpened;
    event Action? OnAdFullScreenContentClosed;
    event Action? OnAdImpressionRecorded;
    event Action? OnAdClicked;
    event Action<AdError>? OnAdFullScreenContentFailed;
    event Action<AdValue>? OnAdPaid;
}

public interface IInterstitialAd : IFullScreenAd { }
public interface IAppOpenAd : IFullScreenAd { }

/// <summary>
/// The advertising SDK as the game uses it. Load callbacks receive the advertisement or an error, never
/// both. <see cref="Update"/> is called by the engine at the start of every frame, on the main thread.
/// </summary>
public interface IAdsSdk
{
    void SetiOSAppPauseOnBackground(bool pause);
    void SetRequestConfiguration(RequestConfiguration configuration);
    void Initialize(Action<InitializationStatus> onComplete);
    /// <summary>Runs the action on the main thread at the next frame.</summary>
    void RunOnMainThread(Action action);
    /// <summary>The app went to the background or came back to the foreground.</summary>
    event Action<AppState>? AppStateChanged;
    void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded);
    void LoadAppOpen(string adUnitId, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded);
    void Update();
    /// <summary>Real seconds until <see cref="Update"/> has work again: 0 for the next frame, infinity for none.</summary>
    double SecondsToNextWork => double.PositiveInfinity;
}

/// <summary>
/// Queued actions for the next frame on the main thread; safe to fill from any thread.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly Queue<Action> _queue = new();

    public void Enqueue(Action action)
    {
        lock (_queue) _queue.Enqueue(action);
        // From a worker, say, while the window waits for input: the queue is run in the next frame.
        if (Engine.HasCurrent) Engine.Current.Wake();
    }

    public bool Pending
    {
        get { lock (_queue) return _queue.Count > 0; }
    }

    /// <summary>Runs what was queued before this call; actions queued meanwhile wait for the next one.</summary>
    public void RunPending()
    {
        Action[] due;
        lock (_queue)
        {
            if (_queue.Count == 0) return;
            due = _queue.ToArray();
            _queue.Clear();
        }
        foreach (var a in due) a();
    }
}

/// <summary>An SDK with nothing to serve: it initialises, and every load fails.</summary>
public sealed class NoAdsSdk : IAdsSdk
{
    private readonly MainThreadQueue _main = new();

    public event Action<AppState>? AppStateChanged
    {
        add => Application.appStateChanged += value;
        remove => Application.appStateChanged -= value;
    }

    public void SetiOSAppPauseOnBackground(bool pause) { }
    public void SetRequestConfiguration(RequestConfiguration configuration) { }
    public void Initialize(Action<InitializationStatus> onComplete) => _main.Enqueue(() => onComplete(new InitializationStatus()));
    public void RunOnMainThread(Action action) => _main.Enqueue(action);
    public double SecondsToNextWork => _main.Pending ? 0 : double.PositiveInfinity;

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        _main.Enqueue(() => onLoaded(null, new AdError("No advertisements are served.")));

    public void LoadAppOpen(string adUnitId, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) =>
        _main.Enqueue(() => onLoaded(null, new AdError("No advertisements are served.")));

    public void Update() => _main.RunPending();
}
