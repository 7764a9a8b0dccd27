/*
 * Lets a test play the advertising network's side by hand. A load request is logged in `calls`,
 * counted, and its callback queued; the matching Complete method later answers the oldest one with
 * a FakeAd or a "no fill" error. The ads handed out stay in `ads`, so a test can count shows or
 * close one long after the load. Work given to RunOnMainThread runs only when Update is called, so
 * a test that never pumps Update sees none of it.
 */
using Spider.Platform;

namespace Spider.Tests;

/// <summary>
/// A scripted advertising SDK: it records what it is asked, and loads complete only when the test says so.
/// App state changes come from the engine's minimise and restore, as on the desktop.
/// </summary>
internal sealed class FakeAdsSdk : IAdsSdk
{
    private readonly MainThreadQueue _main = new();
    private readonly Queue<Action<IInterstitialAd?, AdError?>> _interstitialLoads = new();
    private readonly Queue<Action<IAppOpenAd?, AdError?>> _appOpenLoads = new();

    public readonly List<string> calls = new();
    public readonly List<FakeAd> ads = new();
    public RequestConfiguration? configuration;
    public bool? pauseOnBackground;
    public bool throwOnShow;
    public int interstitialRequests, appOpenRequests;

    public int Shows => ads.Sum(a => a.shows);
    public int PendingInterstitialLoads => _interstitialLoads.Count;
    public int PendingAppOpenLoads => _appOpenLoads.Count;

    /// <summary>
    /// Handlers are attached to Application's own event and not kept here, so one that is not
    /// removed stays attached after this object is dropped.
    /// </summary>
    public event Action<AppState>? AppStateChanged
    {
        add => Application.appStateChanged += value;
        remove => Application.appStateChanged -= value;
    }

    public void SetiOSAppPauseOnBackground(bool pause) => pauseOnBackground = pause;
    public void SetRequestConfiguration(RequestConfiguration c) => configuration = c;

    /// <summary>
    /// Calls back before returning, on the caller's thread and past the `_main` queue, so the
    /// caller's state must be ready before it calls.
    /// </summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        calls.Add("init");
        // Real SDKs report from their own thread; the manager must hop to the main thread itself.
        onComplete(new InitializationStatus());
    }

    public void RunOnMainThread(Action action) => _main.Enqueue(action);

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded)
    {
        calls.Add("load interstitial " + adUnitId);
        interstitialRequests++;
        // Only held here. interstitialRequests minus PendingInterstitialLoads is therefore the
        // number already answered.
        _interstitialLoads.Enqueue(onLoaded);
    }

    public void LoadAppOpen(string adUnitId, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded)
    {
        calls.Add($"load app-open {adUnitId} {orientation}");
        appOpenRequests++;
        _appOpenLoads.Enqueue(onLoaded);
    }

    public void Update() => _main.RunPending();

    /// <summary>Answers the oldest interstitial load: an advertisement, or an error.</summary>
    public FakeAd? CompleteInterstitialLoad(bool success = true)
    {
        // Taken off the queue before it is called, so a callback that asks for another load queues
        // a new entry instead of meeting its own. With no load pending, Dequeue throws and the
        // test fails here.
        var cb = _interstitialLoads.Dequeue();
        if (!success)
        {
            cb(null, new AdError("no fill"));
            return null;
        }
        var ad = NewAd("interstitial");
        cb(ad, null);
        return ad;
    }

    public FakeAd? CompleteAppOpenLoad(bool success = true)
    {
        var cb = _appOpenLoads.Dequeue();
        if (!success)
        {
            cb(null, new AdError("no fill"));
            return null;
        }
        var ad = NewAd("app-open");
        cb(ad, null);
        return ad;
    }

    private FakeAd NewAd(string kind)
    {
        var ad = new FakeAd(this, kind);
        // Listed before the load callback runs, so a show made inside that callback is already
        // counted by Shows.
        ads.Add(ad);
        return ad;
    }

    internal sealed class FakeAd : IInterstitialAd, IAppOpenAd
    {
        private readonly FakeAdsSdk _sdk;
        public readonly string kind;
        public bool shown, destroyed;
        public int shows, destroys;

        public FakeAd(FakeAdsSdk sdk, string kind)
        {
            _sdk = sdk;
            this.kind = kind;
        }

        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action<AdError>? OnAdFullScreenContentFailed;
        public event Action<AdValue>? OnAdPaid;

        /// <summary>
        /// True until the first show or destroy. Show does not consult it, so a second show is not
        /// blocked but appears as `shows` == 2.
        /// </summary>
        public bool CanShowAd() => !shown && !destroyed;

        public void Show()
        {
            // Thrown before anything is counted: after a failed show `shows` is unchanged, no
            // event has been raised and CanShowAd answers as before.
            if (_sdk.throwOnShow) throw new InvalidOperationException("the device said no");
            shows++;
            shown = true;
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
        }

        public void Close() => OnAdFullScreenContentClosed?.Invoke();

        /// <summary>Raises the events the manager does not act on.</summary>
        public void RaiseTheRest()
        {
            OnAdClicked?.Invoke();
            OnAdFullScreenContentFailed?.Invoke(new AdError("x"));
            OnAdPaid?.Invoke(new AdValue(1, "EUR"));
        }

        public void Destroy()
        {
            // Counted as well as flagged, so destroying one ad twice can be told from doing it
            // once.
            destroys++;
            destroyed = true;
        }
    }
}
