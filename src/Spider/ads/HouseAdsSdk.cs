/*
 * Simulates loading by time: a load request becomes a callback with a due time, and Update first
 * runs the main-thread queue, then delivers the loads that have fallen due, then lets the
 * advertisement on screen keep the game stopped. Callers so get their answer from a later Update,
 * not from inside the load call. A delivered HouseAd builds its panel in Show and registers itself
 * as Showing, which keeps a second one from opening. Close and Destroy both go through TakeDown,
 * which gives the clock back and clears Showing.
 */
using System.Numerics;
using Spider.Platform;
using Spider.Scenes;

namespace Spider.Ads;

/// <summary>
/// The desktop's advertising SDK: after a short simulated load it serves house advertisements, drawn by
/// the game itself: a full-screen panel with a tip about the game and a close control. The game clock is
/// stopped while one is up. Switched off, it loads nothing and so never shows anything.
/// </summary>
public sealed class HouseAdsSdk : IAdsSdk
{
    public const string PanelName = "house_ad";

    private static readonly string[][] Tips =
    {
        new[] { "An empty column takes any card or run:", "keep one free to untangle long stacks." },
        new[] { "A run of one suit moves as a whole,", "so build in suit whenever you can." },
        new[] { "Stuck? The hint button shows every move", "you can make, one after another." },
        new[] { "Undo takes back moves, deals and completed", "runs, one step at a time." },
        new[] { "Deal from the stock only when you must:", "every column gets one more card." },
        new[] { "A run from king to ace in one suit leaves", "the table and earns 100 points." },
        new[] { "Replay a deal from the New Game window", "and try a better line." },
    };

    private readonly MainThreadQueue _main = new();
    /// <summary>
    /// Loads in progress with the unscaled time at which each is due, in order of request; touched
    /// only by Load, Update and SecondsToNextWork, without a lock.
    /// </summary>
    private readonly List<(float due, Action action)> _timed = new();
    private int _nextTip;

    /// <param name="enabled">False: nothing is ever loaded or shown.</param>
    /// <param name="loadSeconds">Real seconds a load takes.</param>
    public HouseAdsSdk(bool enabled = true, float loadSeconds = 1f)
    {
        Enabled = enabled;
        LoadSeconds = loadSeconds;
    }

    /// <summary>
    /// Read when a load falls due and again before a show, so switching off also holds back
    /// advertisements already loaded. One that is on screen stays until it is closed.
    /// </summary>
    public bool Enabled { get; set; }
    /// <summary>Chosen on the command line: the kept switch does not apply in this run.</summary>
    public bool ForcedForThisRun { get; init; }
    public float LoadSeconds { get; }

    /// <summary>The advertisement on screen, if any.</summary>
    public HouseAd? Showing { get; private set; }

    /// <summary>
    /// Passed straight to the application's static event, so a handler stays subscribed until it is
    /// removed, whatever happens to this object.
    /// </summary>
    public event Action<AppState>? AppStateChanged
    {
        add => Application.appStateChanged += value;
        remove => Application.appStateChanged -= value;
    }

    public void SetiOSAppPauseOnBackground(bool pause) { }
    public void SetRequestConfiguration(RequestConfiguration configuration) { }

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        if (!Enabled) Log.Info("Advertisements are switched off.");
        // Completion is reported even when switched off, so a caller waiting for it can carry on.
        _main.Enqueue(() => onComplete(new InitializationStatus()));
    }

    public void RunOnMainThread(Action action) => _main.Enqueue(action);

    public void LoadInterstitial(string adUnitId, AdRequest request, Action<IInterstitialAd?, AdError?> onLoaded) =>
        Load(adUnitId, false, ad => onLoaded(ad, null), e => onLoaded(null, e));

    public void LoadAppOpen(string adUnitId, AdOrientation orientation, AdRequest request, Action<IAppOpenAd?, AdError?> onLoaded) =>
        Load(adUnitId, true, ad => onLoaded(ad, null), e => onLoaded(null, e));

    private void Load(string unit, bool appOpen, Action<HouseAd> loaded, Action<AdError> failed)
    {
        // A blank unit fails at the next Update, without the load delay and without using up a
        // tip.
        if (string.IsNullOrWhiteSpace(unit))
        {
            _main.Enqueue(() => failed(new AdError("No advertisement unit is set.")));
            return;
        }
        // Tips rotate by request, not by showing: with seven tips the eighth load gets index 7 % 7
        // = 0, the first again.
        var tip = Tips[_nextTip++ % Tips.Length];
        _timed.Add((Now + LoadSeconds, () =>
        {
            // The switch is checked when the load falls due, so a change made during the wait
            // decides the outcome.
            if (Enabled) loaded(new HouseAd(this, appOpen, tip));
            else failed(new AdError("Advertisements are switched off."));
        }
        ));
    }

    /// <summary>
    /// Unscaled time, because the scaled clock stands still while an advertisement is up and loads
    /// must go on.
    /// </summary>
    private static float Now => Engine.Current.Clock.unscaledTime;

    public double SecondsToNextWork
    {
        get
        {
            if (_main.Pending) return 0;
            var soonest = double.PositiveInfinity;
            // An overdue load counts as 0, not as a negative wait. With loads due at 12 and 15 and
            // the clock at 11.5, the result is 0.5.
            foreach (var (due, _) in _timed) soonest = Math.Min(soonest, Math.Max(0, due - Now));
            return soonest;
        }
    }

    public void Update()
    {
        _main.RunPending();
        var now = Now;
        for (var i = 0; i < _timed.Count; i++)
        {
            if (_timed[i].due > now + 1e-5f) continue;
            var action = _timed[i].action;
            // Removed before it runs, so the action may request another load, which is appended to
            // this list. Stepping i back keeps the entry that slides into this place from being
            // skipped.
            _timed.RemoveAt(i--);
            action();
        }
        Showing?.Hold();
    }

    internal void Opened(HouseAd ad) => Showing = ad;

    internal void Ended(HouseAd ad)
    {
        // Only the advertisement that is up may clear the slot.
        if (Showing == ad) Showing = null;
    }

    /// <summary>One house advertisement; it can be shown once.</summary>
    public sealed class HouseAd : IInterstitialAd, IAppOpenAd
    {
        private readonly HouseAdsSdk _sdk;
        private readonly string[] _tip;
        private GameObject? _panel;
        private bool _shown, _destroyed;
        /// <summary>
        /// The time scale to give back when the panel comes down; Hold updates it if the game sets
        /// another meanwhile.
        /// </summary>
        private float _scaleBehind;

        internal HouseAd(HouseAdsSdk sdk, bool appOpen, string[] tip)
        {
            _sdk = sdk;
            this.appOpen = appOpen;
            _tip = tip;
        }

        public bool appOpen { get; }
        public GameObject? panel => _panel;

        public event Action? OnAdFullScreenContentOpened;
        public event Action? OnAdFullScreenContentClosed;
        public event Action? OnAdImpressionRecorded;
        public event Action? OnAdClicked;
        public event Action<AdError>? OnAdFullScreenContentFailed;
        // A house advertisement earns nothing, so this is never raised.
        public event Action<AdValue>? OnAdPaid { add { } remove { } }

        public bool CanShowAd() => !_shown && !_destroyed && _sdk.Enabled && _sdk.Showing == null;

        public void Show()
        {
            if (!CanShowAd())
            {
                // A refusal does not use the advertisement up: if another was merely in the way,
                // this one can be shown later.
                OnAdFullScreenContentFailed?.Invoke(new AdError(_shown ? "Already shown." : _destroyed ? "Destroyed." : "Another advertisement is up or advertisements are off."));
                return;
            }
            _shown = true;
            _panel = BuildPanel();
            // Must be read before the clock is stopped, or closing would restore 0 and leave the
            // game frozen.
            _scaleBehind = Time.timeScale;
            Time.timeScale = 0;
            // Registered before the events are raised, so their handlers already find it in
            // Showing.
            _sdk.Opened(this);
            OnAdFullScreenContentOpened?.Invoke();
            OnAdImpressionRecorded?.Invoke();
        }

        /// <summary>Keeps the game paused; a time scale set behind the panel is the one to restore.</summary>
        internal void Hold()
        {
            if (_panel == null) return;
            if (_panel.IsDestroyed)
            {
                // The scene went away under it: the player has seen the last of it.
                Close();
                return;
            }
            if (Time.timeScale != 0)
            {
                // If the scale was 1 at the show and the game sets 2 behind the panel, 2 is
                // remembered and restored on closing.
                _scaleBehind = Time.timeScale;
                Time.timeScale = 0;
            }
        }

        /// <summary>The player dismissed it.</summary>
        public void Close()
        {
            // A second press finds no panel, so the closed event is raised once at most.
            if (!TakeDown()) return;
            OnAdFullScreenContentClosed?.Invoke();
        }

        /// <summary>
        /// Takes the panel down without raising the closed event, and bars any later show.
        /// </summary>
        public void Destroy()
        {
            _destroyed = true;
            TakeDown();
        }

        private bool TakeDown()
        {
            // The panel reference marks whether it is up; without one, the time scale and Showing
            // are left alone.
            if (_panel == null) return false;
            if (!_panel.IsDestroyed) GameObject.Destroy(_panel);
            _panel = null;
            Time.timeScale = _scaleBehind;
            _sdk.Ended(this);
            return true;
        }

        private GameObject BuildPanel()
        {
            var canvas = GameObject.Find("Canvas")?.transform;
            if (canvas == null)
            {
                // A scene without an object named Canvas gets one made here.
                var root = new GameObject("house_ad_canvas");
                root.transform.localScale = new Vector3(0.01f, 0.01f, 1);
                root.AddComponent<Canvas>();
                canvas = root.transform;
            }
            // Last under the canvas, so it is drawn over everything and catches every press.
            var veil = UiKit.Box(PanelName, canvas, Vector2.Zero, Vector2.Zero, Color.Hex(0x07130D, 0.94f));
            var card = UiKit.Window("card", veil.transform, new Vector2(780, 440), appOpen ? "Welcome!" : "Did you know?");
            UiLayout.Attach(veil, hw =>
            {
                veil.GetComponent<UIRect>()!.size = UiLayout.VeilSize(hw);
                var fit = UiLayout.Fit(hw, 820);
                card.transform.localScale = new Vector3(fit, fit, 1);
            });
            card.AddComponent<Button>().onClick = () => OnAdClicked?.Invoke();
            var t = card.transform;
            UiKit.Label("badge", t, new Vector2(-300, 190), new Vector2(140, 30), "HOUSE AD", 18, Color.Hex(0xC9D3CB), TextAlign.MiddleLeft, bold: true);
            // A two-line tip sits at heights 60 and 14, above the closing line at -60.
            for (var i = 0; i < _tip.Length; i++)
                UiKit.Label("tip_" + i, t, new Vector2(0, 60 - 46 * i), new Vector2(720, 44), _tip[i], 30);
            UiKit.Label("from", t, new Vector2(0, -60), new Vector2(720, 34), "A tip from the table, while you catch your breath.", 22, Color.Hex(0xC9D3CB));
            UiKit.TextButton("close_btn", t, new Vector2(0, -150), new Vector2(340, 66), "Back to the game", Close);
            UiKit.TextButton("close_x", t, new Vector2(350, 180), new Vector2(54, 54), "X", Close, Color.Hex(0xFFFFFF, 0.12f));
            return veil;
        }
    }
}
