using System.Numerics;

namespace Spider.Platform;

/// <summary>Sound device stand-in that records what was played and for how long, on the engine's real clock.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    public readonly record struct Played(string clip, float at, float gain);

    private readonly List<Voice> _voices = new();
    public List<Played> played { get; } = new();
    public bool Available => true;
    public IReadOnlyList<IVoice> voices => _voices;

    public IVoice Play(AudioClip clip, float gain)
    {
        var now = Engine.Current.Clock.unscaledTime;
        played.Add(new Played(clip.name, now, gain));
        var v = new Voice(clip, now, gain);
        _voices.Add(v);
        return v;
    }

    public void Update() => _voices.RemoveAll(v => !v.IsPlaying);

    /// <summary>Names of the clips started so far, in order.</summary>
    public IEnumerable<string> Names => played.Select(p => p.clip);

    public sealed class Voice : IVoice
    {
        private bool _stopped;
        internal Voice(AudioClip clip, float start, float gain)
        {
            this.clip = clip;
            this.start = start;
            this.gain = gain;
        }

        public AudioClip clip { get; }
        public float start { get; }
        public float gain { get; private set; }
        public bool IsPlaying => !_stopped && Engine.Current.Clock.unscaledTime < start + Math.Max(clip.length, 1e-3f);
        public void SetGain(float g) => gain = g;
        public void Stop() => _stopped = true;
    }
}

/// <summary>
/// Runs the engine without a window: fixed frame delta, scripted pointer and keys, a seeded random source,
/// an in-memory (or given) store and a recording sound device. Pointer positions are in world units unless
/// the method says screen.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<string> _log = new();
    private readonly Action<string> _sink;

    public HeadlessHost(int width = 1334, int height = 750, int seed = 1, Store? store = null, string? assetsRoot = null, float frameDelta = 1f / 60f,
        IAdsSdk? ads = null)
    {
        FrameDelta = frameDelta;
        Audio = new RecordingAudio();
        _sink = line => { lock (_log) _log.Add(line); };
        Log.SetSinks(_sink);
        Engine = new Engine(new EngineOptions
        {
            screenWidth = width,
            screenHeight = height,
            seed = seed,
            store = store ?? Store.InMemory(),
            audio = Audio,
            assetsRoot = assetsRoot ?? FindAssets(),
            threadedLoading = false,
            ads = ads,
        });
    }

    public Engine Engine { get; }
    public RecordingAudio Audio { get; }
    public float FrameDelta { get; set; }
    public IReadOnlyList<string> LogLines { get { lock (_log) return _log.ToArray(); } }

    /// <summary>The repository's assets folder, found from the working directory upwards.</summary>
    public static string FindAssets()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var a = Path.Combine(d.FullName, "assets");
            if (Directory.Exists(Path.Combine(a, "Cards"))) return a;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>
    /// Runs before every frame. A test that must repeat frame for frame waits here for the work handed to other
    /// threads, so that an answer comes in the same frame on every run however busy the machine is.
    /// </summary>
    public Action? BeforeFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            FollowFullScreen();
            BeforeFrame?.Invoke();
            Engine.Frame(FrameDelta);
        }
    }

    /// <summary>Size of the pretend monitor that fullscreen fills.</summary>
    public (int width, int height) MonitorSize { get; set; } = (1920, 1080);

    private (int width, int height) _windowed;
    private bool _filling;

    /// <summary>
    /// The window is now <paramref name="width"/> x <paramref name="height"/>: the screen takes the size at once,
    /// the size event comes with the next frame.
    /// </summary>
    public void Resize(int width, int height) => Engine.SetScreenSize(width, height);

    // Does what the desktop host does when the game asks for fullscreen: fill the monitor, then give the window back.
    private void FollowFullScreen()
    {
        if (!Engine.TakeFullScreenRequest(out var on) || on == _filling) return;
        _filling = on;
        if (on)
        {
            _windowed = (Engine.ScreenWidth, Engine.ScreenHeight);
            Engine.SetScreenSize(MonitorSize.width, MonitorSize.height);
        }
        else Engine.SetScreenSize(_windowed.width, _windowed.height);
    }

    /// <summary>Runs frames for about <paramref name="seconds"/> of real time.</summary>
    public void Run(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameDelta - 1e-3f)));

    /// <summary>Runs frames until the condition holds; false if it did not within the time limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds = 30)
    {
        var frames = (int)(maxSeconds / FrameDelta);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            BeforeFrame?.Invoke();
            Engine.Frame(FrameDelta);
        }
        return condition();
    }

    public Vector2 WorldToScreen(Vector2 world)
    {
        var cam = Camera.main ?? throw new InvalidOperationException("The scene has no camera.");
        var s = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    public void PointerTo(Vector2 world) => Engine.Raw.pointer = WorldToScreen(world);
    public void PointerToScreen(Vector2 screen) => Engine.Raw.pointer = screen;

    /// <summary>Moves the pointer there, presses the button and runs one frame.</summary>
    public void Press(Vector2 world) { PointerTo(world); Engine.Raw.primaryDown = true; Step(); }
    public void Move(Vector2 world) { PointerTo(world); Step(); }
    public void Release(Vector2 world) { PointerTo(world); Engine.Raw.primaryDown = false; Step(); }
    public void PressScreen(Vector2 screen) { PointerToScreen(screen); Engine.Raw.primaryDown = true; Step(); }
    public void ReleaseScreen(Vector2 screen) { PointerToScreen(screen); Engine.Raw.primaryDown = false; Step(); }

    /// <summary>Press and release on the centre of an interface object, one frame each.</summary>
    public void Click(GameObject ui)
    {
        var r = ui.GetComponent<UIRect>() ?? throw new ArgumentException($"{ui.name} has no interface area.");
        var c = r.worldRect.center;
        Press(new Vector2(c.X, c.Y));
        Release(new Vector2(c.X, c.Y));
    }

    /// <summary>Reports a key press for the next frame and runs it.</summary>
    public void PressKey(KeyCode key) { Engine.Raw.keysPressed.Add(key); Step(); }

    /// <summary>Reports a key press with <paramref name="held"/> held down (Ctrl+Z) and runs that frame.</summary>
    public void PressKey(KeyCode key, KeyCode held)
    {
        var added = Engine.Raw.keysHeld.Add(held);
        PressKey(key);
        if (added) Engine.Raw.keysHeld.Remove(held);
    }

    public void Dispose() => Engine.Store.Dispose();
}
