using Spider.Platform;

namespace Spider.Ads;

/// <summary>
/// Interstitial and app-open advertisements with their pacing: at most one interstitial shown and one
/// interstitial load requested per 20 seconds of game time, app-open advertisements that expire four
/// hours (wall clock) after they were loaded, and never two full-screen advertisements of any kind within
/// 20 real seconds of each other. One instance for the whole run; it survives scene changes.
/// Nothing here ever blocks or fails the game: every call returns at once.
/// </summary>
public sealed class AdManager : Component
{
    /// <summary>The advertisement unit identifiers, read from the environment or an options file.</summary>
    public static class ExternalSettings
    {
        public const string FileVariable = "SPIDER_AD_SETTINGS";

        // Environment variable, then the key of the options file, for each identifier.
        private static readonly (string variable, string key)[] Names =
        {
            ("SPIDER_AD_APPOPEN_ID", nameof(android_appopenad_id)),
            ("SPIDER_AD_INTERSTITIAL_ID", nameof(android_interstitial_id)),
            ("SPIDER_AD_IOS_APPOPEN_ID", nameof(ios_appopenad_id)),
            ("SPIDER_AD_IOS_INTERSTITIAL_ID", nameof(ios_interstitial_id)),
        };

        public static string android_appopenad_id = "";
        public static string android_interstitial_id = "";
        public static string ios_appopenad_id = "";
        public static string ios_interstitial_id = "";

        static ExternalSettings() => Load(null, Environment.GetEnvironmentVariable);

        /// <summary>The identifiers the desktop's house advertisements answer to.</summary>
        public static void SetDefaults()
        {
            android_appopenad_id = "house-app-open";
            android_interstitial_id = "house-interstitial";
            ios_appopenad_id = "house-app-open";
            ios_interstitial_id = "house-interstitial";
        }

        /// <summary>
        /// Defaults, then the options file (lines "key = value", '#' starts a comment; the file named by
        /// SPIDER_AD_SETTINGS when none is given), then the environment variables, which win.
        /// </summary>
        public static void Load(string? optionsFile, Func<string, string?> environment)
        {
            SetDefaults();
            optionsFile ??= environment(FileVariable);
            if (!string.IsNullOrWhiteSpace(optionsFile)) ReadFile(optionsFile);
            foreach (var (variable, key) in Names)
                if (environment(variable) is { Length: > 0 } value) Set(key, value.Trim());
        }

        private static void ReadFile(string file)
        {
            string[] lines;
            try
            {
                lines = File.ReadAllLines(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warn($"Advertising settings {Log.Quote(file)} cannot be read ({Log.Quote(e.Message)}); using the defaults.");
                return;
            }
            for (var n = 0; n < lines.Length; n++)
            {
                var line = lines[n];
                var hash = line.IndexOf('#');
                if (hash >= 0) line = line[..hash];
                if (string.IsNullOrWhiteSpace(line)) continue;
                var eq = line.IndexOf('=');
                var key = eq < 0 ? "" : line[..eq].Trim();
                if (eq < 0 || !Set(key, line[(eq + 1)..].Trim()))
                    Log.Warn($"Advertising settings {Log.Quote(file)}, line {n + 1}: expected one of {string.Join(", ", Names.Select(x => x.key))} = value; ignored.");
            }
        }

        private static bool Set(string key, string value)
        {
            switch (key)
            {
                case nameof(android_appopenad_id): android_appopenad_id = value; return true;
                case nameof(android_interstitial_id): android_interstitial_id = value; return true;
                case nameof(ios_appopenad_id): ios_appopenad_id = value; return true;
                case nameof(ios_interstitial_id): ios_interstitial_id = value; return true;
                default: return false;
            }
        }
    }

    private static AdManager? _instance;
    private Engine? _engine;

    /// <summary>The manager of the running engine (one left over from an engine that has ended does not count).</summary>
    public static AdManager? Instance =>
        _instance is { } m && Engine.HasCurrent && m._engine == Engine.Current && !m.gameObject.IsDestroyed ? m : null;

    public IInterstitialAd? interstitialAd;
    public Action? OnAdLoadedEvent;
    public Action? OnAdFailedToLoadEvent;
    public Action? OnAdOpeningEvent;
    public Action? OnAdFailedToShowEvent;
    public Action? OnUserEarnedRewardEvent;
    public Action? OnAdClosedEvent;
    public TimeSpan APPOPEN_TIMEOUT { get; } = TimeSpan.FromHours(4);
    public DateTime appOpenExpireTime;
    public IAppOpenAd? appOpenAd;
    public float lastIntAdTime;
    public float lastIntLoadAdTime;
    public float adsDifferenceTime = 20;

    /// <summary>Real seconds that must pass between one full-screen advertisement and the next, of either kind.</summary>
    public float fullScreenGap = 20;

    // Real time of the last full-screen advertisement shown or closed; real time, because the game
    // clock stands still while one is up and while a window is open.
    private float _lastFullScreenAt = float.NegativeInfinity;

    /// <summary>Whether a full-screen advertisement may come now, whatever its kind.</summary>
    public bool FullScreenAllowed => Time.unscaledTime >= _lastFullScreenAt + fullScreenGap;

    private void MarkFullScreen() => _lastFullScreenAt = Time.unscaledTime;

    /// <summary>The SDK; the engine's unless the scene gives one.</summary>
    public IAdsSdk? sdk;

    protected internal override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        _instance = this;
        _engine = Engine.Current;
        sdk ??= Engine.Current.Ads;
        GameObject.DontDestroyOnLoad(gameObject);
    }

    protected internal override void Start() => Safely("start-up", () =>
    {
        var s = sdk!;
        s.SetiOSAppPauseOnBackground(true);
        s.SetRequestConfiguration(new RequestConfiguration
        {
            TestDeviceIds = new List<string> { "SIMULATOR" },
            TagForChildDirectedTreatment = RequestConfiguration.TagForChildDirectedTreatmentUnspecified,
        });
        s.Initialize(_ =>
        {
            Log.Info("Initialization complete.");
            s.RunOnMainThread(() =>
            {
                RequestAndLoadAppOpenAd();
                RequestAndLoadInterstitialAd();
            });
        });
        s.AppStateChanged += OnAppStateChanged;
    });

    /// <summary>Shows a loaded interstitial if the pacing allows, otherwise may ask for one.</summary>
    public void ShowInterstitialAd()
    {
        var now = Time.time;
        if (lastIntAdTime > now) return;
        if (interstitialAd != null && Safely("interstitial check", interstitialAd.CanShowAd))
        {
            if (!FullScreenAllowed) return;
            lastIntAdTime = now + adsDifferenceTime;
            MarkFullScreen();
            Safely("interstitial", interstitialAd.Show);
            return;
        }
        if (lastIntLoadAdTime > now) return;
        lastIntLoadAdTime = now + 20;
        RequestAndLoadInterstitialAd();
    }

    public void RequestAndLoadInterstitialAd() => Safely("interstitial load", () =>
    {
        // The old handle stays until a new one arrives; once destroyed it can no longer be shown.
        interstitialAd?.Destroy();
        sdk!.LoadInterstitial(ExternalSettings.android_interstitial_id, new AdRequest(), (ad, error) =>
        {
            if (ad == null || error != null) return;
            interstitialAd = ad;
            ad.OnAdFullScreenContentOpened += () => OnAdOpeningEvent?.Invoke();
            ad.OnAdFullScreenContentClosed += () =>
            {
                MarkFullScreen();
                lastIntLoadAdTime = Time.time + 20;
                OnAdClosedEvent?.Invoke();
            };
        });
    });

    public void DestroyInterstitialAd()
    {
        if (interstitialAd == null) return;
        Safely("interstitial destroy", interstitialAd.Destroy);
        interstitialAd = null;
    }

    public bool IsAppOpenAdAvailable =>
        appOpenAd != null && Safely("app-open check", appOpenAd.CanShowAd) && Application.Now < appOpenExpireTime;

    public void ShowAppOpenAd()
    {
        if (!IsAppOpenAdAvailable || !FullScreenAllowed) return;
        MarkFullScreen();
        Safely("app-open", appOpenAd!.Show);
    }

    public void RequestAndLoadAppOpenAd() => Safely("app-open load", () =>
    {
        if (appOpenAd != null) DestroyAppOpenAd();
        sdk!.LoadAppOpen(ExternalSettings.android_appopenad_id, AdOrientation.Portrait, new AdRequest(), (ad, error) =>
        {
            if (ad == null || error != null) return;
            appOpenAd = ad;
            appOpenExpireTime = Application.Now + APPOPEN_TIMEOUT;
            ad.OnAdFullScreenContentOpened += () => OnAdOpeningEvent?.Invoke();
            ad.OnAdFullScreenContentClosed += () =>
            {
                MarkFullScreen();
                RequestAndLoadAppOpenAd();
                OnAdClosedEvent?.Invoke();
            };
        });
    });

    public void DestroyAppOpenAd()
    {
        if (appOpenAd == null) return;
        Safely("app-open destroy", appOpenAd.Destroy);
        appOpenAd = null;
    }

    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State is " + state);
        sdk?.RunOnMainThread(() =>
        {
            if (state == AppState.Foreground) ShowAppOpenAd();
        });
    }

    public static bool IsInternetConnection() =>
        Application.internetReachability is NetworkReachability.ReachableViaCarrierDataNetwork or NetworkReachability.ReachableViaLocalAreaNetwork;

    // The SDK is not ours: whatever it throws ends as one log line, and the game goes on.
    private static void Safely(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Warn($"Advertising: the {what} failed ({Log.Quote(e.Message)}); the game goes on without it.");
        }
    }

    private static bool Safely(string what, Func<bool> test)
    {
        try
        {
            return test();
        }
        catch (Exception e)
        {
            Log.Warn($"Advertising: the {what} failed ({Log.Quote(e.Message)}); the game goes on without it.");
            return false;
        }
    }
}
