namespace Spider.Platform;

/// <summary>An image decoded off the main thread, ready to be handed to the GPU.</summary>
public sealed class DecodedImage
{
    public DecodedImage(int width, int height, object? pixels)
    {
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    public int width { get; }
    public int height { get; }
    public object? pixels { get; }
}

/// <summary>How the host turns files into textures and clips.</summary>
public interface IAssetDecoder
{
    /// <summary>Reads an image file; safe to call from a worker thread.</summary>
    DecodedImage DecodeImage(string file);
    /// <summary>Makes the GPU object for a decoded image; main thread only. Returns the native handle.</summary>
    object? Upload(DecodedImage image);
    /// <summary>Loads a sound file: its length in seconds and the native handle. Main thread only.</summary>
    (float length, object? native) LoadSound(string file);
    /// <summary>Lets go of a decoded image that will not be uploaded (another thread decoded it too); any thread.</summary>
    void Discard(DecodedImage image) { }
    /// <summary>Decodes a sound ahead of <see cref="LoadSound"/>, on a worker thread; hosts that cannot simply do nothing.</summary>
    void PrepareSound(string file) { }
}

/// <summary>
/// Packaged resources by path without extension: "Cards/Spade0001" is assets/Cards/Spade0001.png.
/// Images under a path prefix registered with <see cref="ImportAsSprite"/> load as sprites; a missing file
/// yields null.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Texture?> _textures = new();
    private readonly Dictionary<string, Sprite?> _sprites = new();
    private readonly Dictionary<string, AudioClip?> _clips = new();
    private readonly Dictionary<string, DecodedImage> _decoded = new();
    // Decoded images waiting for the GPU, oldest first; workers wait while it is full, so that no more
    // than a few copies of pixels are held at once.
    private readonly Queue<string> _waiting = new();
    private readonly SemaphoreSlim _room = new(MaxWaiting);
    private volatile bool _stopped;
    private int _busy;
    private readonly HashSet<string> _soundsPrepared = new();
    // Pictures a worker is decoding now: a second worker asking for one waits for it instead of decoding it again.
    private readonly Dictionary<string, Task> _decoding = new();
    public const int MaxWaiting = 4;

    /// <summary>Called on the worker when a decoded image starts waiting for the GPU: a resting host must run a frame to take it.</summary>
    internal Action? ImageWaiting { get; set; }
    private readonly List<(string prefix, float ppu)> _spriteRules = new();
    private readonly IAssetDecoder _decoder;

    public ResourceStore(string root, IAssetDecoder decoder)
    {
        this.root = root;
        _decoder = decoder;
    }

    public string root { get; }

    public void ImportAsSprite(string prefix, float pixelsPerUnit) => _spriteRules.Insert(0, (prefix, pixelsPerUnit));

    public string? ImageFile(string path) => Existing(path, ".png");
    public string? SoundFile(string path) => Existing(path, ".wav") ?? Existing(path, ".qoa") ?? Existing(path, ".ogg");

    private string? Existing(string path, string ext)
    {
        // Paths stay inside the assets folder: Path.Combine would follow a rooted one anywhere.
        if (string.IsNullOrEmpty(path) || path.Contains("..") || Path.IsPathRooted(path)) return null;
        var f = Path.Combine(root, path + ext);
        return File.Exists(f) ? f : null;
    }

    public Texture? LoadTexture(string path)
    {
        Texture? t;
        lock (_decoded) if (_textures.TryGetValue(path, out t)) return t;
        var file = ImageFile(path);
        if (file == null)
        {
            lock (_decoded) _textures[path] = null;
            return null;
        }
        DecodedImage? img;
        lock (_decoded)
        {
            if (!_decoded.Remove(path, out img)) img = null;
        }
        if (img != null) _room.Release();
        img ??= _decoder.DecodeImage(file);
        t = new Texture(path, img.width, img.height) { native = _decoder.Upload(img) };
        DecodedImage? late;
        lock (_decoded)
        {
            _textures[path] = t;
            // A second worker may have decoded the same picture while this one went to the GPU: its copy
            // would hold a place among the waiting for ever, and with all places held the loading stops.
            if (!_decoded.Remove(path, out late)) late = null;
        }
        if (late != null)
        {
            _room.Release();
            _decoder.Discard(late);
        }
        return t;
    }

    /// <summary>The sprite at that path, or null when nothing is there or the image is not imported as a sprite.</summary>
    public Sprite? LoadSprite(string path)
    {
        if (_sprites.TryGetValue(path, out var s)) return s;
        float? ppu = null;
        foreach (var (prefix, value) in _spriteRules)
            if (path.StartsWith(prefix, StringComparison.Ordinal)) { ppu = value; break; }
        if (ppu == null) return _sprites[path] = null;
        var tex = LoadTexture(path);
        return _sprites[path] = tex == null ? null : new Sprite(tex, ppu.Value);
    }

    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var c)) return c;
        var file = SoundFile(path);
        if (file == null) return _clips[path] = null;
        var (length, native) = _decoder.LoadSound(file);
        return _clips[path] = new AudioClip(Path.GetFileName(path), path, length) { native = native };
    }

    /// <summary>
    /// Decodes an image ahead of use; safe on a worker thread. Waits while <see cref="MaxWaiting"/> decoded
    /// images are waiting for the GPU (the main thread makes room by uploading them). When another worker is
    /// decoding the same image, waits for that one: the scene's loader and the workers started before it walk
    /// the same pictures, and decoding each twice cost a fifth more work just when the loading bar waited for it.
    /// </summary>
    internal void Predecode(string path)
    {
        Task? other;
        TaskCompletionSource? mine = null;
        lock (_decoded)
        {
            if (_decoded.ContainsKey(path) || _textures.ContainsKey(path)) return;
            if (!_decoding.TryGetValue(path, out other))
            {
                mine = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                _decoding[path] = mine.Task;
            }
        }
        if (mine == null)
        {
            other!.Wait();
            return;
        }
        try
        {
            DecodeAhead(path);
        }
        finally
        {
            lock (_decoded) _decoding.Remove(path);
            mine.SetResult();
        }
    }

    private void DecodeAhead(string path)
    {
        var file = ImageFile(path);
        if (file == null || _stopped) return;
        _room.Wait();
        Interlocked.Increment(ref _busy);
        try
        {
            if (_stopped) return;
            var img = _decoder.DecodeImage(file);
            lock (_decoded)
            {
                if (_decoded.ContainsKey(path) || _textures.ContainsKey(path))
                {
                    _room.Release();
                    _decoder.Discard(img);
                    return;
                }
                _decoded[path] = img;
                _waiting.Enqueue(path);
            }
            ImageWaiting?.Invoke();
        }
        finally
        {
            Interlocked.Decrement(ref _busy);
        }
    }

    /// <summary>
    /// Ends all work ahead of use before the host lets go of the GPU and the sound device: waiting workers
    /// give up, and this returns once none is decoding (or after a few seconds).
    /// </summary>
    public void StopPreparing()
    {
        _stopped = true;
        _room.Release(MaxWaiting * 16);
        var until = Environment.TickCount64 + 3000;
        while (Volatile.Read(ref _busy) > 0 && Environment.TickCount64 < until) Thread.Sleep(1);
    }

    /// <summary>Decodes a sound ahead of use, where the host can; safe on a worker thread.</summary>
    internal void PrepareSound(string path)
    {
        var file = SoundFile(path);
        if (file == null || _stopped) return;
        lock (_soundsPrepared)
            if (!_soundsPrepared.Add(path)) return;
        Interlocked.Increment(ref _busy);
        try
        {
            if (!_stopped) _decoder.PrepareSound(file);
        }
        finally
        {
            Interlocked.Decrement(ref _busy);
        }
    }

    /// <summary>
    /// Hands decoded images to the GPU, oldest first, while <paramref name="more"/> says there is time;
    /// main thread. Returns how many went.
    /// </summary>
    internal int UploadDecoded(Func<bool> more)
    {
        var n = 0;
        while (more())
        {
            string? path;
            lock (_decoded)
            {
                do path = _waiting.Count > 0 ? _waiting.Dequeue() : null;
                while (path != null && !_decoded.ContainsKey(path));
            }
            if (path == null) break;
            LoadTexture(path);
            n++;
        }
        return n;
    }

    /// <summary>Whether decoded images wait for the GPU (they go in the spare time of frames).</summary>
    internal bool HasUploadsWaiting
    {
        get { lock (_decoded) return _decoded.Count > 0; }
    }

    internal bool HasDecoded(string path)
    {
        lock (_decoded) return _decoded.ContainsKey(path) || _textures.ContainsKey(path);
    }

    internal bool IsLoaded(string path)
    {
        lock (_decoded) return _textures.ContainsKey(path) || _clips.ContainsKey(path);
    }
}

public static class Resources
{
    private static ResourceStore R => Engine.Current.Resources;
    public static Sprite? LoadSprite(string path) => R.LoadSprite(path);
    public static Texture? LoadTexture(string path) => R.LoadTexture(path);
    public static AudioClip? LoadClip(string path) => R.LoadClip(path);
}
