using System.Numerics;

namespace Spider.Platform;

public sealed class EngineOptions
{
    public int screenWidth = 1334;
    public int screenHeight = 750;
    /// <summary>
    /// Null gives an unpredictable sequence; a set value, 0 included, makes the engine's random
    /// numbers repeatable.
    /// </summary>
    public int? seed;
    /// <summary>
    /// Null falls back to an in-memory store.
    /// </summary>
    public Store? store;
    public IAudioBackend? audio;
    /// <summary>
    /// Null falls back to a decoder that reads sizes and lengths but yields no pixels or sound
    /// data.
    /// </summary>
    public IAssetDecoder? decoder;
    public string assetsRoot = "assets";
    /// <summary>Decode scene images on a worker thread while a scene loads.</summary>
    public bool threadedLoading;
    /// <summary>
    /// Null means the machine's local time.
    /// </summary>
    public Func<DateTime>? wallClock;
    /// <summary>The advertising SDK; none serves nothing.</summary>
    public IAdsSdk? ads;
    /// <summary>
    /// Null reports a local network connection, without probing for one.
    /// </summary>
    public Func<NetworkReachability>? reachability;
}

public enum DrawKind { Sprite, Rect, Text }

/// <summary>One thing for the host to draw, in world units (the camera maps them to the screen).</summary>
public struct DrawItem
{
    public DrawKind kind;
    /// <summary>
    /// Null for text and for interface images without a sprite, which are drawn as plain
    /// rectangles.
    /// </summary>
    public Texture? texture;
    public Vector2 center;
    public Vector2 size;
    public Color color;
    /// <summary>
    /// Already multiplied by the object's vertical scale, as are outline and fontSize; stays 0 for
    /// world sprites.
    /// </summary>
    public float cornerRadius;
    public float outline;
    public Color outlineColor;
    public string? text;
    public float fontSize;
    public bool bold;
    public TextAlign alignment;
}

/// <summary>
/// The running game world. One frame: the advertising SDK's main-thread work; advance the clock; progress of
/// a scene load; the screen-size event; sample input and route interface clicks; start hooks; frame updates in creation order; timed
/// sequences and deferred calls; tweens and their callbacks; sound; deferred destroys; commit of the store if
/// it changed. The host then draws from <see cref="BuildDrawList"/>.
/// </summary>
public sealed partial class Engine
{
    private static Engine? _current;
    private static long _serial;
    private readonly List<GameObject> _pendingDestroy = new();
    private readonly Dictionary<string, SceneDefinition> _scenes = new();
    private readonly List<AsyncOperation> _loads = new();
    private readonly Scene _kept = new("DontDestroyOnLoad");
    private Camera? _camera;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        _current = this;
        ScreenWidth = options.screenWidth;
        ScreenHeight = options.screenHeight;
        Random = options.seed is { } seed ? new Random(seed) : new Random();
        Store = options.store ?? Store.InMemory();
        Audio = options.audio ?? new SilentAudio();
        Ads = options.ads ?? new NoAdsSdk();
        Resources = new ResourceStore(options.assetsRoot, options.decoder ?? new HeaderOnlyDecoder()) { ImageWaiting = Wake };
        ThreadedLoading = options.threadedLoading;
        WallClock = options.wallClock ?? (() => DateTime.Now);
        Reachability = options.reachability ?? (() => NetworkReachability.ReachableViaLocalAreaNetwork);
        Coroutines = new Scheduler(this);
        Ui = new UiSystem(this);
        ActiveScene = new Scene("Untitled");
        Application.ClearHandlers();
    }

    public static Engine Current => _current ?? throw new InvalidOperationException("No engine is running.");
    public static bool HasCurrent => _current != null;

    internal static long NextSerial() => Interlocked.Increment(ref _serial);

    // False once a pass found no component waiting to start and nothing since could have made one wait (a
    // component added, enabled, shown or re-parented, a scene changed): the passes over every component of the
    // scene are then skipped, every frame.
    private bool _startsMayWait = true;

    internal static void NoteStartable()
    {
        if (_current != null) _current._startsMayWait = true;
    }

    public Clock Clock { get; } = new();
    public RawInput Raw { get; } = new();
    internal InputState InputState { get; } = new();
    internal UiSystem Ui { get; }
    internal TweenRunner Tweens { get; } = new();
    internal Scheduler Coroutines { get; }
    internal SoundTicker Sounds { get; } = new();
    public AudioMixer Mixer { get; } = new();
    public IAudioBackend Audio { get; }
    public IAdsSdk Ads { get; }
    public Store Store { get; }
    public ResourceStore Resources { get; }
    public Random Random { get; }
    public bool ThreadedLoading { get; }
    public Func<DateTime> WallClock { get; set; }
    public Func<NetworkReachability> Reachability { get; set; }
    public int ScreenWidth { get; private set; }
    public int ScreenHeight { get; private set; }
    public bool QuitRequested { get; set; }
    public Scene ActiveScene { get; private set; }
    internal IEnumerable<Scene> KeptScenes { get { yield return _kept; } }
    internal Scene KeptScene => _kept;
    internal List<GuiLabel> GuiCommands { get; } = new();

    public int TweenCount => Tweens.Count;

    /// <summary>The pace of tweens made from now on (1 normal, 0.5 twice as fast, 0 done at once).</summary>
    public float TweenPace
    {
        get => Tweens.pace;
        set => Tweens.pace = Math.Clamp(value, 0, 1);
    }
    public int CoroutineCount => Coroutines.Count;

    // ---- scenes ------------------------------------------------------------------------------------

    public void RegisterScene(SceneDefinition def) => _scenes[def.name] = def;

    internal SceneDefinition SceneDefinitionOf(string name) =>
        _scenes.TryGetValue(name, out var d) ? d : throw new ArgumentException($"No scene named {name}.");

    internal AsyncOperation StartLoad(string name)
    {
        // An unknown scene name throws here, before anything is queued. Progress then comes from
        // Frame ticking the queued operation.
        var op = new AsyncOperation(this, SceneDefinitionOf(name), ThreadedLoading);
        _loads.Add(op);
        return op;
    }

    internal void ActivateScene(SceneDefinition def)
    {
        // Objects marked to survive move to the kept scene; everything else goes.
        foreach (var go in ActiveScene.objects.ToArray())
        {
            if (go.IsDestroyed || go.transform.parent != null) continue;
            if (go.KeepAcrossScenes) MoveTree(go, _kept);
            else MarkDestroyed(go);
        }
        ApplyDestroys();
        Sounds.StopDestroyed();
        _camera = null;
        ActiveScene = new Scene(def.name);
        NoteStartable();
        def.build();
    }

    private static void MoveTree(GameObject go, Scene target)
    {
        // Must come before the scene is reassigned, or the object would be unregistered from the
        // target and stay in its old scene.
        go.scene.Unregister(go);
        go.scene = target;
        target.Register(go);
        foreach (var c in go.components) target.RegisterComponent(c);
        foreach (var child in go.transform.children) MoveTree(child.gameObject, target);
    }

    // ---- lookups -----------------------------------------------------------------------------------

    // Lookups run every frame from game code: index loops, since a foreach over the read-only views
    // boxes an enumerator on each call.
    internal GameObject? FindActive(string name) => FindActive(ActiveScene.ObjectList, name) ?? FindActive(_kept.ObjectList, name);

    /// <summary>
    /// Returns the first match in list order. Destroyed objects are passed over too, since
    /// activeInHierarchy is false for them from the moment they are marked.
    /// </summary>
    private static GameObject? FindActive(List<GameObject> list, string name)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].name == name && list[i].activeInHierarchy) return list[i];
        return null;
    }

    /// <summary>
    /// Evaluated lazily: each component's activity is tested when the caller reaches it. The
    /// enabled flag is not considered, so disabled components of active objects are returned.
    /// </summary>
    internal IEnumerable<T> ActiveComponents<T>() where T : Component
    {
        foreach (var list in new[] { ActiveScene.ComponentList, _kept.ComponentList })
            for (var i = 0; i < list.Count; i++)
                if (list[i] is T t && t.gameObject.activeInHierarchy) yield return t;
    }

    /// <summary>The component lists of the active scene and the kept scene, for allocation-free walks.</summary>
    internal List<Component> SceneComponents => ActiveScene.ComponentList;
    internal List<Component> KeptComponents => _kept.ComponentList;

    internal Camera? MainCamera()
    {
        // Hiding the cached camera's object does not trigger a new search; destroying it does. A
        // failed search leaves null, so the next call searches again.
        if (_camera != null && !_camera.gameObject.IsDestroyed) return _camera;
        _camera = FirstActive<Camera>(ActiveScene.ComponentList) ?? FirstActive<Camera>(_kept.ComponentList);
        return _camera;
    }

    private static T? FirstActive<T>(List<Component> list) where T : Component
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] is T t && t.gameObject.activeInHierarchy) return t;
        return null;
    }

    // ---- destroy -----------------------------------------------------------------------------------

    internal void ScheduleDestroy(GameObject go)
    {
        // Marking at once makes the subtree inactive for the rest of the frame, while its links
        // and list entries stay until ApplyDestroys.
        MarkDestroyed(go);
        _pendingDestroy.Add(go);
    }

    private static void MarkDestroyed(GameObject go)
    {
        go.IsDestroyed = true;
        var children = go.transform.children;
        for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i].gameObject);
    }

    private static bool AnyDestroyed(List<GameObject> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i].IsDestroyed) return true;
        return false;
    }

    private void ApplyDestroys()
    {
        var any = AnyDestroyed(ActiveScene.ObjectList);
        // Unlinks each destroyed root from its parent, so a surviving parent does not keep it as a
        // child.
        for (var i = 0; i < _pendingDestroy.Count; i++) _pendingDestroy[i].transform.DetachForDestroy();
        _pendingDestroy.Clear();
        // Ends the usual frame, in which nothing was destroyed, before any list is rebuilt.
        if (!any && !AnyDestroyed(_kept.ObjectList)) return;
        var objects = ActiveScene.ObjectList;
        // A child marked along with its parent may be moved under a live object before the frame
        // ends. It is not in the pending list, so it is unlinked here.
        for (var i = 0; i < objects.Count; i++)
            if (objects[i].IsDestroyed && objects[i].transform.parent is { } p && !p.gameObject.IsDestroyed)
                objects[i].transform.DetachForDestroy();
        ActiveScene.RemoveDestroyed();
        _kept.RemoveDestroyed();
    }

    // ---- the frame ---------------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> seconds, everything but drawing.</summary>
    public void Frame(float realDelta)
    {
        // First, so that an advertisement opened or closed here sets the time scale of this very frame.
        var rested = BeginDemand();
        Ads.Update();
        Clock.Advance(realDelta, rested);
        AfterClockAdvanced();
        for (var i = 0; i < _loads.Count; i++)
        {
            _loads[i].Tick();
            if (_loads[i].isDone) _loads.RemoveAt(i--);
        }
        RaiseScreenSizeChanged();
        InputState.Sample(Raw);
        Ui.Dispatch(InputState);
        var started = _startsMayWait && RunStarts(Snapshot(ActiveScene.ComponentList, _kept.ComponentList));
        RunUpdates(Snapshot(ActiveScene.UpdatedList, _kept.UpdatedList));
        _snapshot.Clear();
        Coroutines.Resume();
        var tweensMoved = Tweens.Count > 0;
        Tweens.Advance(Clock);
        Sounds.Tick();
        Audio.Update();
        ApplyDestroys();
        Store.Commit();
        EndDemand(tweensMoved, started);
    }

    /// <summary>
    /// One shared buffer: each SnapshotComponents call overwrites the previous result, so two
    /// passes must not overlap.
    /// </summary>
    private readonly List<Component> _snapshot = new();

    /// <summary>
    /// A list of the active scene and the same list of the kept scene merged in creation order, copied so that hooks may
    /// add, destroy or re-parent objects while the pass runs (what they add waits for the next pass).
    /// </summary>
    private List<Component> Snapshot(List<Component> a, List<Component> b)
    {
        _snapshot.Clear();
        int i = 0, j = 0;
        while (i < a.Count || j < b.Count)
            _snapshot.Add(j >= b.Count || (i < a.Count && a[i].serial < b[j].serial) ? a[i++] : b[j++]);
        return _snapshot;
    }

    private bool RunStarts(List<Component> list)
    {
        // A hook below that adds or shows anything says so again.
        _startsMayWait = false;
        var any = false;
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.started || !c.enabled || !c.gameObject.activeInHierarchy) continue;
            c.started = true;
            any = true;
            c.Start();
        }
        return any;
    }

    private static void RunUpdates(List<Component> list)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.started && c.enabled && c.gameObject.activeInHierarchy) c.Update();
        }
    }

    /// <summary>The host calls this when the window gains or loses focus.</summary>
    public void SetFocus(bool focused) => Application.RaiseStateChanged(focused ? AppState.Foreground : AppState.Background);

    /// <summary>The host calls this when the app goes to the background (minimised) or comes back to the foreground.</summary>
    public void SetAppState(AppState state) => Application.RaiseAppStateChanged(state);

    // ---- drawing -----------------------------------------------------------------------------------

    /// <summary>A sprite to draw with its place worked out once: sorting compares them many times.</summary>
    private struct SpriteDraw
    {
        public SpriteRenderer renderer;
        public Bounds bounds;
    }

    private SpriteDraw[] _spriteDraws = new SpriteDraw[256];
    private int _spriteCount;

    private static readonly Comparison<SpriteDraw> DrawOrder = (a, b) =>
    {
        var c = a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder);
        if (c != 0) return c;
        c = b.bounds.center.Z.CompareTo(a.bounds.center.Z);
        return c != 0 ? c : a.renderer.serial.CompareTo(b.renderer.serial);
    };

    /// <summary>Fills <paramref name="items"/> with the world sprites in drawing order, then the interface.</summary>
    public void BuildDrawList(List<DrawItem> items)
    {
        items.Clear();
        _spriteCount = 0;
        CollectSprites(ActiveScene.SpriteList);
        CollectSprites(_kept.SpriteList);
        var sprites = _spriteDraws.AsSpan(0, _spriteCount);
        sprites.Sort(DrawOrder);
        foreach (ref readonly var d in sprites)
        {
            var r = d.renderer;
            var b = d.bounds;
            items.Add(new DrawItem
            {
                kind = DrawKind.Sprite,
                texture = r.sprite!.texture,
                color = r.color,
                center = new Vector2(b.center.X, b.center.Y),
                size = new Vector2(b.size.X, b.size.Y),
            });
        }
        // Destroyed renderers are not held on to until the slots are used again.
        sprites.Clear();
        foreach (var g in Ui.GraphicsInOrder())
        {
            if (g.rect is not { } rect) continue;
            var wr = rect.worldRect;
            var s = rect.transform.lossyScale;
            var color = new Color(g.color.r * g.tint.r, g.color.g * g.tint.g, g.color.b * g.tint.b, g.color.a);
            var item = new DrawItem { center = new Vector2(wr.center.X, wr.center.Y), size = new Vector2(wr.size.X, wr.size.Y), color = color };
            if (g is Image img)
            {
                item.kind = img.sprite != null ? DrawKind.Sprite : DrawKind.Rect;
                item.texture = img.sprite?.texture;
                item.cornerRadius = img.cornerRadius * MathF.Abs(s.Y);
                item.outline = img.outline * MathF.Abs(s.Y);
                item.outlineColor = img.outlineColor;
            }
            else if (g is Text t)
            {
                if (string.IsNullOrEmpty(t.text)) continue;
                item.kind = DrawKind.Text;
                item.text = t.text;
                item.fontSize = t.fontSize * MathF.Abs(s.Y);
                item.bold = t.bold;
                item.alignment = t.alignment;
            }
            else continue;
            if (item.color.a <= 0 && item.outline <= 0) continue;
            items.Add(item);
        }
    }

    private void CollectSprites(List<Component> list)
    {
        for (var i = 0; i < list.Count; i++)
            if (list[i] is SpriteRenderer { sprite: not null, enabled: true } r && r.color.a > 0 && r.gameObject.activeInHierarchy)
            {
                if (_spriteCount == _spriteDraws.Length) Array.Resize(ref _spriteDraws, _spriteCount * 2);
                _spriteDraws[_spriteCount++] = new SpriteDraw { renderer = r, bounds = r.bounds };
            }
    }

    /// <summary>Runs the immediate-mode hooks and returns their labels (screen pixels, origin top-left).</summary>
    public List<GuiLabel> BuildGui()
    {
        GuiCommands.Clear();
        var list = Snapshot(ActiveScene.GuiList, _kept.GuiList);
        for (var i = 0; i < list.Count; i++)
            if (list[i] is { started: true, enabled: true } c && c.gameObject.activeInHierarchy) c.OnGUI();
        list.Clear();
        return GuiCommands;
    }
}
