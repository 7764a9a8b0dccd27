namespace Spider.Platform;

/// <summary>How to build a scene, and the images and sounds it needs loaded first.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action build, IReadOnlyList<string>? images = null, IReadOnlyList<string>? sounds = null)
    {
        this.name = name;
        this.build = build;
        this.images = images ?? Array.Empty<string>();
        this.sounds = sounds ?? Array.Empty<string>();
    }

    public string name { get; }
    public Action build { get; }
    public IReadOnlyList<string> images { get; }
    public IReadOnlyList<string> sounds { get; }
}

/// <summary>
/// A scene loading in the background. Images are decoded on a worker thread and handed to the GPU on the
/// main thread; <see cref="progress"/> stops at 0.9 while <see cref="allowSceneActivation"/> is false.
/// </summary>
public sealed class AsyncOperation
{
    private readonly Engine _engine;
    private readonly SceneDefinition _def;
    private readonly Task? _worker;
    private int _decoded;
    private int _uploaded;
    private int _soundsLoaded;
    private int _soundsPrepared;
    /// <summary>Main-thread time a frame may spend handing a loading scene to the GPU.</summary>
    internal const int FrameBudgetMs = 6;

    internal AsyncOperation(Engine engine, SceneDefinition def, bool threaded)
    {
        _engine = engine;
        _def = def;
        if (threaded)
            _worker = Task.Run(() =>
            {
                foreach (var img in def.images)
                {
                    engine.Resources.Predecode(img);
                    Interlocked.Increment(ref _decoded);
                }
                foreach (var sound in def.sounds)
                {
                    engine.Resources.PrepareSound(sound);
                    Interlocked.Increment(ref _soundsPrepared);
                }
            });
    }

    /// <summary>True unless the caller holds the scene back; the first check is in the next frame.</summary>
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; private set; }
    public float progress { get; private set; }

    private int Total => _def.images.Count + _def.sounds.Count;

    /// <summary>Runs at the start of each frame on the main thread.</summary>
    internal void Tick()
    {
        if (isDone) return;
        var images = _def.images;
        if (_worker == null)
        {
            // Without a worker, decode a few per frame so progress still moves.
            for (var n = 0; n < 4 && _uploaded < images.Count; n++) _engine.Resources.LoadTexture(images[_uploaded++]);
        }
        else
        {
            // Spread over frames: the loading scene keeps its frame rate while the pictures go to the GPU.
            var ready = Volatile.Read(ref _decoded);
            var budget = Stopwatch();
            while (_uploaded < ready && budget.ElapsedMilliseconds < FrameBudgetMs) _engine.Resources.LoadTexture(images[_uploaded++]);
            var sounds = Volatile.Read(ref _soundsPrepared);
            while (_uploaded == images.Count && _soundsLoaded < sounds && budget.ElapsedMilliseconds < FrameBudgetMs)
                _engine.Resources.LoadClip(_def.sounds[_soundsLoaded++]);
        }
        if (_worker == null && _uploaded == images.Count && _soundsLoaded < _def.sounds.Count)
            _engine.Resources.LoadClip(_def.sounds[_soundsLoaded++]);
        var done = _uploaded + _soundsLoaded;
        // Exactly 0.9 once all is in: 0.9f * n / n rounds below it for some n, and the loading screen waits for 0.9.
        progress = Total == 0 || done >= Total ? 0.9f : 0.9f * done / Total;
        if (done < Total || !allowSceneActivation) return;
        _engine.ActivateScene(_def);
        progress = 1;
        isDone = true;
    }

    private static System.Diagnostics.Stopwatch Stopwatch() => System.Diagnostics.Stopwatch.StartNew();
}

public static class SceneManager
{
    public static Scene GetActiveScene() => Engine.Current.ActiveScene;

    /// <summary>Replaces the current scene at once.</summary>
    public static void LoadScene(string name) => Engine.Current.ActivateScene(Engine.Current.SceneDefinitionOf(name));

    public static AsyncOperation LoadSceneAsync(string name) => Engine.Current.StartLoad(name);
}
