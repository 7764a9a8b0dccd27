using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Spider.Ads;
using Spider.Platform;
using Spider.Scene;
using Spider.Scenes;

namespace Spider.Desktop;

/// <summary>
/// The game in a native window: feeds the pointer, keys and focus to the engine, runs its frame, and draws
/// what it lists. The engine's screen follows the window's size (see <see cref="WindowState"/>), so the
/// virtual screen and the window are the same and the pointer maps 1:1.
/// </summary>
public sealed class DesktopApp : IDisposable
{
    public const string Title = "Spider Solitaire";
    public const float FixedDelta = 1f / 60f;

    private static readonly (KeyboardKey key, KeyCode code)[] KeyMap = DesktopKeys.Map;

    private readonly DesktopOptions _options;
    private readonly string _assetsRoot;
    private readonly StartupReport? _startup;
    private readonly Renderer _renderer;
    private readonly RaylibDecoder _decoder;
    private RaylibAudio? _audio;
    private readonly WindowState _window;
    private ScriptPlayer? _script;
    private float _scriptStart;
    private readonly List<DrawItem> _items = new(512);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastFrame;
    private float _elapsed;
    private bool _focused = true;
    private readonly ForegroundWatch _foreground = new();
    private Action<AppState>? _setAppState;
    private int _appliedVsync = int.MinValue, _targetFps, _refreshRate = 60;
    private readonly FramePacer _pacer = new();
    private readonly PointerEdges _edges = new();
    private bool _scriptHadInput;
    private volatile bool _stopRequested;
    private bool _disposed;

    public DesktopApp(DesktopOptions options, string assetsRoot, Store store, InputScript? script = null)
        : this(options, assetsRoot, () => store, script) { }

    /// <param name="openStore">Opens the saved data; called on a worker thread while the window opens.</param>
    public DesktopApp(DesktopOptions options, string assetsRoot, Func<Store> openStore, InputScript? script = null)
    {
        _options = options;
        _assetsRoot = assetsRoot;
        if (options.startupReport) _startup = new StartupReport();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        NativeMemory.ReturnLargeBlocks();
        _decoder = new RaylibDecoder();
        // The first scene cannot start before its pictures are decoded: they need neither the window nor the store.
        _decoder.DecodeAhead(LoadingScene.Images.Select(image => Path.Combine(assetsRoot, image + ".png")).Where(File.Exists));

        // Opening the window is the longest step of start-up: meanwhile a worker starts the sound device
        // (raylib's audio is apart from its window), opens the saved data, makes the engine and starts the
        // first scene (decoding needs no GL context).
        _window = new WindowState(options);
        GameLaunch.DealNumber = options.deal;
        GameLaunch.Daily = options.daily;
        var audio = new StartingAudio();
        _audioStarted = Task.Run(() => audio.Device = StartAudio());
        var prepared = Task.Run(() => StartEngine(options, assetsRoot, openStore, audio));

        // No multisampling: with software GL it doubles the cost of a frame, and the textured quads do not need it.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | _window.OpenFlags);
        Raylib.InitWindow(options.width, options.height, Title);
        if (!Raylib.IsWindowReady())
        {
            prepared.Wait();
            _audioStarted.Wait();
            prepared.Result.Store.Dispose();
            _audio?.UnloadAll();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            throw new StartupException("Could not open a window: an OpenGL 3.3 display is needed.");
        }
        _decoder.UseGlOnThisThread();
        Raylib.SetExitKey(KeyboardKey.Null);
        // Without the hook, the polls while a frame waits still catch most quick clicks.
        Log.Info(MouseButtonHook.TryInstall(_edges)
            ? "Mouse buttons: every press and release is seen as it arrives."
            : "Mouse buttons: polled while frames wait (a click shorter than a millisecond may be missed).");
        Raylib.SetWindowMinSize(DesktopOptions.MinWidth, DesktopOptions.MinHeight);
        _window.Opened();
        var iconFile = Path.Combine(assetsRoot, Startup.Icon);
        if (Startup.AssetProblem(iconFile, b => HeaderOnlyDecoder.PngProblem(b)) is { } iconProblem)
            Log.Warn($"The game file {Log.Quote(iconFile)} is {iconProblem}; the window keeps the system's icon.");
        else
        {
            var icon = Raylib.LoadImage(iconFile);
            if (icon.Width > 0)
            {
                Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
                Raylib.SetWindowIcon(icon);
                Raylib.UnloadImage(icon);
            }
        }
        _renderer = new Renderer(CheckedFont(Path.Combine(assetsRoot, Startup.RegularFont)), CheckedFont(Path.Combine(assetsRoot, Startup.BoldFont)));
        // The common text sizes are made in the spare time of the first frames, not before the first.
        _renderer.PreloadLater(16, 22, 30);
        if (script != null) _script = new ScriptPlayer(script);

        Engine = prepared.GetAwaiter().GetResult();
        _window.Attach(Engine);
        _audioStarted.Wait();
        if (!Engine.ThreadedLoading) SceneManager.LoadScene(GameApp.FirstScene);
        if (options.showFps)
        {
            var fps = new GameObject("fps_display");
            fps.AddComponent<FPSDisplay>();
            GameObject.DontDestroyOnLoad(fps);
        }
        // The frame run while the window opened counts: the next one takes up the time since.
        _lastFrame = _firstFrameAt ?? _clock.Elapsed.TotalSeconds;
    }

    /// <summary>The font file, or null (one line said why) when it is damaged: the text then uses the built-in font.</summary>
    private static string? CheckedFont(string file)
    {
        if (Startup.AssetProblem(file, b => HeaderOnlyDecoder.FontProblem(b)) is not { } problem) return file;
        Log.Warn($"The game file {Log.Quote(file)} is {problem}; the text is drawn in the plain built-in font instead.");
        return null;
    }

    private double? _firstFrameAt;
    private readonly Task _audioStarted;

    private IAudioBackend StartAudio()
    {
        AlsaErrors.Silence();
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Warn("No sound device: the game runs silently.");
            return new SilentAudio();
        }
        _audio = new RaylibAudio();
        _decoder.Audio = _audio;
        return _audio;
    }

    /// <summary>
    /// Makes the engine. Unless frames are counted (automation), the first scene starts here too, while the
    /// window opens: its waits run from now, and its pictures reach the GPU when they are first drawn.
    /// </summary>
    private Engine StartEngine(DesktopOptions options, string assetsRoot, Func<Store> openStore, IAudioBackend audio)
    {
        var engine = new Engine(new EngineOptions
        {
            screenWidth = options.width,
            screenHeight = options.height,
            seed = options.seed,
            store = openStore(),
            audio = audio,
            decoder = _decoder,
            assetsRoot = assetsRoot,
            // Automated runs count frames, not milliseconds: loading in step with them keeps pictures repeatable.
            threadedLoading = !options.Automated,
            ads = new HouseAdsSdk(enabled: options.adsEnabled) { ForcedForThisRun = options.adsGiven },
        });
        GameApp.Configure(engine);
        var first = engine.SceneDefinitionOf(GameApp.FirstScene).images;
        if (!engine.ThreadedLoading)
        {
            foreach (var image in first) engine.Resources.Predecode(image);
            return engine;
        }
        Parallel.ForEach(first, engine.Resources.Predecode);
        SceneManager.LoadScene(GameApp.FirstScene);
        engine.Frame(0);
        _firstFrameAt = _clock.Elapsed.TotalSeconds;
        return engine;
    }

    public Engine Engine { get; }

    /// <summary>
    /// Starts decoding the table's pictures and sounds at once, on a worker: the loading scene's own waits
    /// then cover the work, and the pictures go to the GPU in the spare time of its frames.
    /// </summary>
    private static void PrepareNextScene(Engine engine, Task audioStarted)
    {
        Spider.Table.KeptGameAhead.Start(Prefs.GetString(Spider.Table.StoredKeys.SavedGame));
        DecodeNextScene(engine, audioStarted);
        Task.Run(() => JitWarmup.Run(typeof(Engine).Assembly, () => engine.ActiveScene.name != GameApp.FirstScene));
    }

    private static void DecodeNextScene(Engine engine, Task audioStarted)
    {
        var resources = engine.Resources;
        var next = engine.SceneDefinitionOf(GameScene.Name);
        Task.Run(() =>
        {
            // A few workers: the pictures must be ready when the loading scene's first wait ends.
            var workers = new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount - 1, 1, 3) };
            Parallel.ForEach(next.images, workers, resources.Predecode);
            // Sounds are decoded for the device, so it must be up first.
            audioStarted.Wait();
            foreach (var sound in next.sounds) resources.PrepareSound(sound);
        });
    }
    internal Renderer Renderer => _renderer;
    public int FramesRun { get; private set; }

    /// <summary>How long the parts of the last frame took, and what the drawing allocated.</summary>
    public FrameTiming LastFrame { get; private set; }

    /// <summary>Replays a script from now on, its times counted from this frame.</summary>
    public void StartScript(InputScript script)
    {
        _script = new ScriptPlayer(script);
        _scriptStart = _elapsed;
    }

    public bool ScriptFinished => _script?.Finished ?? true;

    /// <summary>Paces automated frames at the game's frame rate too, for measuring the cadence.</summary>
    internal bool PaceAutomatedFrames { get; set; }

    /// <summary>Asks the loop to end after the current frame (from any thread).</summary>
    public void RequestStop() => _stopRequested = true;

    /// <summary>Runs until the window is closed, the game quits, or the asked number of frames is done.</summary>
    public int Run()
    {
        while (!_stopRequested && !Raylib.WindowShouldClose() && !Engine.QuitRequested)
        {
            var last = _options.frames is { } n && FramesRun + 1 >= n;
            if (!Frame(last ? _options.screenshotFile : null)) return 1;
            if (DamagedAssets() is { } code) return code;
            if (_startup is { Done: true })
            {
                Console.WriteLine(_startup.Line());
                break;
            }
            if (last) break;
        }
        return 0;
    }

    /// <summary>
    /// Says which files were found damaged as they loaded, one line each. An image the table is drawn with
    /// stops the game (exit code 2); anything else, a sound say, is left out and the game plays on.
    /// </summary>
    private int? DamagedAssets()
    {
        int? code = null;
        while (_decoder.Damaged.TryDequeue(out var d))
        {
            var relative = Path.GetRelativePath(_assetsRoot, d.file).Replace('\\', '/');
            if (Startup.RequiredAssets().Contains(relative) && relative.EndsWith(".png", StringComparison.Ordinal))
            {
                Log.Error($"Error: the game file {Log.Quote(d.file)} is {Log.Quote(d.problem)}; reinstalling the game restores it.");
                code = Program.BadUsage;
            }
            else Log.Warn($"The game file {Log.Quote(d.file)} is {Log.Quote(d.problem)}; it is left out{(relative.EndsWith(".wav", StringComparison.Ordinal) ? " and that sound stays silent" : "")}.");
        }
        return code;
    }

    /// <summary>One frame: input, the engine's frame, drawing, and optionally a screenshot before presenting.</summary>
    public bool Frame(string? screenshot = null)
    {
        var now = _clock.Elapsed.TotalSeconds;
        var dt = _options.Automated ? FixedDelta : (float)(now - _lastFrame);
        _lastFrame = now;
        _elapsed += dt;
        var t0 = Stopwatch.GetTimestamp();
        var engineAllocated = GC.GetAllocatedBytesForCurrentThread();
        FollowFrameRate();
        _window.Follow(Engine);
        FeedInput();
        if (!_options.Automated) _foreground.Frame(Raylib.IsWindowMinimized(), DateTime.UtcNow, _setAppState ??= Engine.SetAppState);
        // No larger than the table's own size, cards are drawn at under half their pixels.
        _decoder.Halving = Raylib.GetScreenWidth() <= DesktopOptions.DefaultWidth && Raylib.GetScreenHeight() <= DesktopOptions.DefaultHeight;
        Engine.Frame(dt);
        Engine.BuildDrawList(_items);
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        var camera = Camera.main;
        var pixelsPerUnit = Renderer.PixelsPerUnit(windowWidth, windowHeight, Engine.ScreenWidth, Engine.ScreenHeight, camera);
        foreach (var item in _items)
        {
            if (item.texture == null) continue;
            _decoder.Resolve(item.texture);
            _decoder.Fit(item.texture, MathF.Abs(item.size.X) * pixelsPerUnit, MathF.Abs(item.size.Y) * pixelsPerUnit, _items);
        }
        var gui = Engine.BuildGui();
        var view = PictureMemo.ViewOf(windowWidth, windowHeight, Engine.ScreenWidth, Engine.ScreenHeight, camera);
        // Drawn when it shows something new, or when the window needs its picture again; automated runs draw every frame.
        var changed = _picture.Changed(_items, gui, view);
        var forced = _redraw || !OnDemand || MouseButtonHook.TakeExposed();
        Drew = changed || forced;
        _redraw = false;

        var t1 = Stopwatch.GetTimestamp();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        engineAllocated = allocated - engineAllocated;
        var ok = true;
        long t2;
        if (Drew)
        {
            var part = Drew && changed && !forced ? DirtyPart(windowWidth, windowHeight) : null;
            Raylib.BeginDrawing();
            // Only the part that changed is drawn again; the rest of the picture is still in the buffer.
            if (part is { } p) Raylib.BeginScissorMode(p.x, p.y, p.w, p.h);
            _renderer.Begin(windowWidth, windowHeight, Engine.ScreenWidth, Engine.ScreenHeight, camera);
            _renderer.DrawItems(_items);
            _renderer.DrawGui(gui);
            _renderer.End();
            if (part != null) Raylib.EndScissorMode();
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            if (screenshot != null) ok = WriteScreenshot(screenshot);
            t2 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            _lastDrawn = _clock.Elapsed.TotalSeconds;
        }
        else
        {
            allocated = 0;
            t2 = Stopwatch.GetTimestamp();
            // What presenting would have done: take the window's events.
            Raylib.PollInputEvents();
        }
        var t3 = Stopwatch.GetTimestamp();
        ObserveInput();
        LastFrame = new FrameTiming(Ms(t1 - t0), Ms(t2 - t1), Ms(t3 - t2), engineAllocated, allocated);
        _startup?.Frame(LastFrame.totalMs, engineAllocated + allocated, Engine.ActiveScene.name);
        FramesRun++;
        // After the first frame, so that the work does not slow the window's opening; the loading
        // scene's first wait covers it.
        if (FramesRun == 1 && Engine.ThreadedLoading) PrepareNextScene(Engine, _audioStarted);
        if (!_loaded && Engine.ActiveScene.name == GameScene.Name)
        {
            _loaded = true;
            NativeMemory.KeepFrameBlocks();
        }
        if (!RestIfIdle()) Pace();
        return ok;
    }

    /// <summary>
    /// The window rectangle (pixels, top-left origin) to draw again after a small change, or null for the whole
    /// window. Only where the picture of the last frame is known to stay in the buffer after presenting: with
    /// the software rasteriser, which keeps one back buffer and copies it to the window.
    /// </summary>
    private (int x, int y, int w, int h)? DirtyPart(int windowWidth, int windowHeight)
    {
        if (!SoftwareGl.KeepsBackBuffer || _renderer.Letterboxed || _picture.Dirty is not { } d) return null;
        var r = _renderer.ToWindow((d.min + d.max) / 2, d.max - d.min);
        // A few pixels more for filtering and the rounding of text positions.
        const int pad = 3;
        int x0 = Math.Max(0, (int)MathF.Floor(r.X) - pad), y0 = Math.Max(0, (int)MathF.Floor(r.Y) - pad);
        int x1 = Math.Min(windowWidth, (int)MathF.Ceiling(r.X + r.Width) + pad), y1 = Math.Min(windowHeight, (int)MathF.Ceiling(r.Y + r.Height) + pad);
        if (x1 <= x0 || y1 <= y0) return null;
        // A large part costs as much as the whole.
        if ((long)(x1 - x0) * (y1 - y0) * 4 > (long)windowWidth * windowHeight) return null;
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Whether frames are drawn only when the picture changes (not in automated runs, which draw every frame).</summary>
    private bool OnDemand => !_options.Automated;

    /// <summary>Whether the last frame was drawn and presented (an unchanged picture is not drawn again).</summary>
    public bool Drew { get; private set; }

    private readonly PictureMemo _picture = new();
    private bool _loaded;
    private bool _redraw;
    private double _lastDrawn;
    private FrameWaiter? _waiter;
    private Func<bool>? _observeRest;
    private Vector2 _restPointer;

    /// <summary>
    /// After a frame that changed nothing on screen, with nothing due soon: waits for the window's next event
    /// or for the time something is due, instead of running frames that would draw the same picture.
    /// </summary>
    private bool RestIfIdle()
    {
        if (!OnDemand || Drew || Engine.LastFrameBusy) return false;
        if (Engine.ThreadedLoading && Engine.Resources.HasUploadsWaiting) return false;
        if (_renderer.PreloadsWaiting) return false;
        var period = _targetFps > 0 ? 1.0 / _targetFps : 1.0 / 60;
        var seconds = Engine.SecondsToNextFrame();
        if (seconds <= period) return false;
        _waiter ??= new FrameWaiter(Engine);
        if (!MouseButtonHook.SeesExposure)
        {
            // Without word of the window being uncovered, its picture is drawn again now and then.
            seconds = Math.Min(seconds, Math.Max(0, _lastDrawn + FrameWaiter.UnseenRedraw - _clock.Elapsed.TotalSeconds));
            if (seconds <= period)
            {
                _redraw = true;
                return false;
            }
        }
        _restPointer = Raylib.GetMousePosition();
        _observeRest ??= () =>
        {
            ObserveInput();
            return _edges.Pending > 0 || Engine.Raw.keysPressed.Count > 0 || Raylib.GetMousePosition() != _restPointer ||
                   Raylib.IsWindowFocused() != _focused || Raylib.GetMouseWheelMove() != 0;
        };
        _waiter.Wait(seconds, _observeRest);
        _pacer.Reset();
        return true;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>The sprites of the last frame's draw list, for a bare loop that draws the same quads.</summary>
    internal IEnumerable<(Texture2D texture, Rectangle dest, Raylib_cs.Color tint)> LastSprites()
    {
        foreach (var item in _items)
            if (item is { kind: DrawKind.Sprite, texture.native: Texture2D tex })
                yield return (tex, _renderer.ToWindow(item.center, item.size), Renderer.ToRl(item.color));
    }

    private static bool WriteScreenshot(string file)
    {
        // The picture must be read before the frame is presented, with every batched quad drawn.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var full = Path.GetFullPath(file);
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"Could not write the screenshot to {Log.Quote(full)}.");
        return ok;
    }

    private void FollowFrameRate()
    {
        // Automated runs use simulated time, so they draw as fast as they can (unless a benchmark asks for pacing).
        var automated = _options.Automated && !PaceAutomatedFrames;
        var vsync = automated ? 0 : Time.vSyncCount;
        if (vsync != _appliedVsync)
        {
            _appliedVsync = vsync;
            if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            if (vsync > 0) _refreshRate = RefreshRate();
        }
        // With vertical sync on, the display paces the frames; the cap only guards against a display that does not.
        _targetFps = automated ? 0
            : vsync > 0 ? _refreshRate
            : Time.targetFrameRate;
    }

    private static int RefreshRate()
    {
        var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return hz >= 24 ? hz : 60;
    }

    /// <summary>
    /// Waits for the next frame's slot: sleeps most of the way and spins the last stretch, as a sleep alone
    /// overshoots by a millisecond or more and 60 frames per second would come out as 57. The window is
    /// polled all the while, so that no click or key falls between two frames unseen.
    /// </summary>
    private void Pace()
    {
        var now = _clock.Elapsed.TotalSeconds;
        var start = _pacer.NextStart(now, _targetFps > 0 ? 1.0 / _targetFps : 0);
        // Spare time of the frame hands decoded pictures to the GPU (a few milliseconds each at most).
        if (Engine.ThreadedLoading) Engine.Resources.UploadDecoded(() => start - _clock.Elapsed.TotalSeconds > UploadReserve);
        if (start - _clock.Elapsed.TotalSeconds > UploadReserve) _renderer.PreloadOne();
        if (start <= _clock.Elapsed.TotalSeconds) return;
        while (start - _clock.Elapsed.TotalSeconds > 0.0015)
        {
            Thread.Sleep(1);
            PollInput();
            // Pictures decoded meanwhile go now: the decoders wait while a few are waiting, so uploading only at the
            // start of the spare time held them back to a handful a frame.
            if (Engine.ThreadedLoading) Engine.Resources.UploadDecoded(() => start - _clock.Elapsed.TotalSeconds > UploadReserve);
        }
        while (_clock.Elapsed.TotalSeconds < start) Thread.SpinWait(64);
        PollInput();
    }

    private const double UploadReserve = 0.004;

    private void PollInput()
    {
        Raylib.PollInputEvents();
        ObserveInput();
    }

    /// <summary>Keeps what the last poll of the window's events saw: button edges and keys that went down.</summary>
    private void ObserveInput()
    {
        if (ScriptOwnsInput) return;
        _edges.Observe(Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.GetMousePosition());
        LatchKeys();
    }

    private bool ScriptOwnsInput => _script is { Finished: false } || _options.Automated;

    /// <summary>Keys that went down since the last poll of the window's events; they wait for the next frame.</summary>
    private void LatchKeys()
    {
        foreach (var (key, code) in KeyMap)
            if (Raylib.IsKeyPressed(key)) Engine.Raw.keysPressed.Add(code);
    }

    private void FeedInput()
    {
        var raw = Engine.Raw;
        var view = Viewport.Fit(Engine.ScreenWidth, Engine.ScreenHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (ScriptOwnsInput)
        {
            // Delegates made once: a method group passed here would be a new object every frame.
            _view = view;
            _toVirtual ??= p => _view.ToVirtual(p);
            _setFocus ??= SetFocus;
            _script?.Apply(_elapsed - _scriptStart, raw, _toVirtual, _setFocus);
            _scriptHadInput = true;
            return;
        }
        if (_scriptHadInput)
        {
            // The script has just handed the pointer back: start from the mouse as it is now.
            _scriptHadInput = false;
            _edges.Reset(Raylib.IsMouseButtonDown(MouseButton.Left));
        }
        var (down, at) = _edges.Next(Raylib.GetMousePosition());
        raw.pointer = view.ToVirtual(at);
        raw.primaryDown = down;
        raw.keysHeld.Clear();
        foreach (var (key, code) in KeyMap)
            if (Raylib.IsKeyDown(key)) raw.keysHeld.Add(code);
        var focused = Raylib.IsWindowFocused();
        // Some window managers leave a window's picture stale as it gains or loses the focus.
        if (focused != _focused) _redraw = true;
        SetFocus(focused);
    }

    private Viewport _view;
    private Func<Vector2, Vector2>? _toVirtual;
    private Action<bool>? _setFocus;

    private void SetFocus(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        Engine.SetFocus(focused);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Application.RaiseQuitting();
        Engine.Resources.StopPreparing();
        Engine.Store.Dispose();
        _renderer.Dispose();
        _decoder.UnloadAll();
        _audio?.UnloadAll();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
        _window.Save();
        _waiter?.Dispose();
        MouseButtonHook.Forget();
        Raylib.CloseWindow();
    }
}

/// <summary>
/// Milliseconds of a frame: the engine's frame and draw list, the drawing calls, presenting; and the managed
/// bytes allocated by the engine's part and by the drawing.
/// </summary>
public readonly record struct FrameTiming(double engineMs, double drawMs, double presentMs, long engineAllocated, long drawAllocated)
{
    public double totalMs => engineMs + drawMs + presentMs;
}

/// <summary>A start-up failure the player can act on; its message is the one line shown.</summary>
public sealed class StartupException : Exception
{
    public StartupException(string message) : base(message) { }
}
