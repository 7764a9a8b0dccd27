using System.Collections.Concurrent;
using Raylib_cs;
using Spider.Platform;
using Image = Raylib_cs.Image;

namespace Spider.Desktop;

/// <summary>Images and sounds through raylib: decoding on any thread, GPU upload on the main thread.</summary>
internal sealed unsafe class RaylibDecoder : IAssetDecoder
{
    /// <summary>The sound device, once it is up; without one, sounds are checked and timed but not decoded.</summary>
    public RaylibAudio? Audio { get; set; }
    private readonly List<Texture2D> _textures = new();

    private const int MaxMipmapped = 1024;


    /// <summary>Files found damaged as they loaded, with what is wrong; filled from any thread.</summary>
    public ConcurrentQueue<(string file, string problem)> Damaged { get; } = new();

    private readonly ConcurrentDictionary<string, Task<DecodedImage>> _ahead = new();

    /// <summary>
    /// Starts decoding pictures before anything asks for them: the first scene's, while the saved data opens
    /// and the window is made. Each is taken by the first <see cref="DecodeImage"/> of its file.
    /// </summary>
    public void DecodeAhead(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            var key = Path.GetFullPath(file);
            _ahead.TryAdd(key, Task.Run(() => Decode(key)));
        }
    }

    public DecodedImage DecodeImage(string file) =>
        !_ahead.IsEmpty && _ahead.TryRemove(Path.GetFullPath(file), out var ahead) ? ahead.GetAwaiter().GetResult() : Decode(file);

    private DecodedImage Decode(string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Damaged.Enqueue((file, "unreadable (" + e.Message + ")"));
            return new DecodedImage(0, 0, null);
        }
        if (HeaderOnlyDecoder.PngProblem(bytes) is { } problem)
        {
            Damaged.Enqueue((file, problem));
            return new DecodedImage(0, 0, null);
        }
        var img = Raylib.LoadImageFromMemory(".png", bytes);
        if (img.Width == 0)
        {
            Damaged.Enqueue((file, "damaged (it does not decode as an image)"));
            return new DecodedImage(0, 0, null);
        }
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        BleedIntoTransparent(img);
        // Cards and icons are drawn at a fraction of their pixels: mipmaps keep them smooth. They are made
        // here, off the main thread; screen-sized backdrops are drawn near their own size and go without.
        if (Math.Max(img.Width, img.Height) <= MaxMipmapped) Raylib.ImageMipmaps(&img);
        return new DecodedImage(img.Width, img.Height, new Decoded(img, file));
    }

    /// <summary>A picture's pixels (with its mip chain) and the file they came from, to load it again at full size.</summary>
    internal sealed class Decoded(Image image, string file)
    {
        public readonly Image image = image;
        public readonly string file = file;
    }

    public void Discard(DecodedImage image)
    {
        if (image.pixels is Image img) Raylib.UnloadImage(img);
    }

    private int _glThread = -1;

    /// <summary>From now on uploads made on the calling thread, which owns the window's GL context, go straight to the GPU.</summary>
    public void UseGlOnThisThread() => _glThread = Environment.CurrentManagedThreadId;

    /// <summary>
    /// A picture handed over before the window existed, or from another thread: it goes to the GPU when
    /// the main thread first draws it.
    /// </summary>
    internal sealed class Pending
    {
        public Pending(DecodedImage image) => this.image = image;
        public readonly DecodedImage image;
    }

    /// <summary>Uploads a pending picture of that texture, if it has one; main thread.</summary>
    public void Resolve(Spider.Platform.Texture texture)
    {
        if (texture.native is Pending p) texture.native = Upload(p.image);
    }

    public object? Upload(DecodedImage image)
    {
        if (image.pixels is not Decoded d) return null;
        if (Environment.CurrentManagedThreadId != _glThread) return new Pending(image);
        var img = d.image;
        var halve = Halving && img.Mipmaps > 1 && !_fullSize.Contains((img.Width, img.Height));
        // The pixels are on the GPU from here on; no copy is kept.
        var tex = TextureStorage.Load(img, halve ? 1 : 0);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _textures.Add(tex);
        if (halve) _halved[tex.Id] = (d.file, img.Width, img.Height);
        return tex;
    }

    /// <summary>
    /// Whether pictures with a mip chain go to the GPU without its first, full-size level (set for a window no larger
    /// than the table's own size, where cards are drawn at well under half their pixels). Filtering between the
    /// levels reads the same pixels either way, so nothing changes on screen while a picture is drawn no larger than
    /// its half size; <see cref="Fit"/> brings the full size back before one is drawn larger.
    /// </summary>
    public bool Halving { get; set; }

    // Pictures on the GPU at half size, by texture: the file and the full size.
    private readonly Dictionary<uint, (string file, int width, int height)> _halved = new();

    // Full sizes of pictures drawn larger than their half: from then on, pictures of that size load whole.
    private readonly HashSet<(int, int)> _fullSize = new();

    /// <summary>
    /// Before a picture is drawn <paramref name="width"/> by <paramref name="height"/> window pixels: one on the GPU
    /// at half size and drawn larger is loaded again whole (on the main thread, from its file), and so is every
    /// other picture of its size in <paramref name="drawn"/>, which are likely to grow with it.
    /// </summary>
    public void Fit(Spider.Platform.Texture texture, float width, float height, List<DrawItem> drawn)
    {
        if (texture.native is not Texture2D tex || !_halved.TryGetValue(tex.Id, out var h)) return;
        if (width <= tex.Width + 0.5f && height <= tex.Height + 0.5f) return;
        LoadWhole(texture, h.width, h.height, drawn);
    }

    // Apart from Fit, which runs for every sprite of every frame: the lambda's captures would otherwise be
    // allocated on each call, before the early returns.
    private void LoadWhole(Spider.Platform.Texture texture, int width, int height, List<DrawItem> drawn)
    {
        _fullSize.Add((width, height));
        var group = new List<Spider.Platform.Texture>();
        foreach (var item in drawn)
            if (item.texture is { native: Texture2D t } other && !group.Contains(other)
                && _halved.TryGetValue(t.Id, out var o) && o.width == width && o.height == height)
                group.Add(other);
        if (!group.Contains(texture)) group.Add(texture);
        var whole = new DecodedImage[group.Count];
        Parallel.For(0, group.Count, i => whole[i] = DecodeImage(_halved[((Texture2D)group[i].native!).Id].file));
        for (var i = 0; i < group.Count; i++)
        {
            if (Upload(whole[i]) is not Texture2D full) continue;
            var old = (Texture2D)group[i].native!;
            _halved.Remove(old.Id);
            _textures.Remove(old);
            Raylib.UnloadTexture(old);
            group[i].native = full;
        }
    }

    private readonly ConcurrentDictionary<string, Lazy<(float, object?)>> _sounds = new();

    /// <summary>Decodes the sound on this (worker) thread; <see cref="LoadSound"/> then only picks it up.</summary>
    public void PrepareSound(string file)
    {
        // A stream is opened on the main thread, where it is also fed.
        if (!IsStream(file)) _ = LoadSound(file);
    }

    /// <summary>Long music is streamed from its file rather than decoded whole.</summary>
    private static bool IsStream(string file) => file.EndsWith(".qoa", StringComparison.Ordinal);

    /// <summary>The sound of that file, decoded once: a call while another thread decodes it waits for that.</summary>
    public (float length, object? native) LoadSound(string file) =>
        _sounds.GetOrAdd(file, f => new Lazy<(float, object?)>(() => DecodeSound(f))).Value;

    private (float length, object? native) DecodeSound(string file)
    {
        if (IsStream(file)) return OpenStream(file);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Damaged.Enqueue((file, "unreadable (" + e.Message + ")"));
            return (0, null);
        }
        // The sound library trusts the sizes written in the file; a damaged one is refused before it gets there.
        var (length, problem) = HeaderOnlyDecoder.ReadWav(bytes);
        if (problem != null)
        {
            Damaged.Enqueue((file, problem));
            return (0, null);
        }
        if (Audio is not { } audio) return (length, null);
        var bank = audio.Load(bytes);
        if (bank == null) Damaged.Enqueue((file, "damaged (it does not decode as a sound)"));
        return bank == null ? (length, null) : (bank.length, bank);
    }

    private (float length, object? native) OpenStream(string file)
    {
        var length = HeaderOnlyDecoder.QoaLength(file);
        if (length <= 0)
        {
            Damaged.Enqueue((file, "damaged (it is not a whole QOA sound)"));
            return (0, null);
        }
        if (Audio is not { } audio) return (length, null);
        var stream = audio.OpenStream(file);
        if (stream == null) Damaged.Enqueue((file, "damaged (it does not open as a sound)"));
        return stream == null ? (length, null) : (stream.length, stream);
    }

    public void UnloadAll()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of their visible neighbours, so that filtering and mipmaps
    /// do not pull a dark fringe in from the edge of a shape.
    /// </summary>
    internal static void BleedIntoTransparent(Image img)
    {
        int w = img.Width, h = img.Height;
        var px = new Span<uint>(img.Data, w * h);
        var hasAlpha = false;
        foreach (var p in px)
            if (p >> 24 != 0xFF) { hasAlpha = true; break; }
        if (!hasAlpha) return;
        // Two flags a pixel, outside the managed heap: from the pool they stayed there for good (megabytes for the
        // screen-sized pictures, on every worker that decoded one), as garbage they would wait for a full collection.
        var flags = (bool*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)px.Length * 2);
        var known = new Span<bool>(flags, px.Length);
        var next = new Span<bool>(flags + px.Length, px.Length);
        for (var i = 0; i < px.Length; i++) known[i] = next[i] = px[i] >> 24 != 0;
        for (var pass = 0; pass < 6; pass++)
        {
            var changed = false;
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    if (known[i]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (var dy = -1; dy <= 1; dy++)
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                            var j = ny * w + nx;
                            if (!known[j]) continue;
                            var c = px[j];
                            r += (int)(c & 0xFF); g += (int)((c >> 8) & 0xFF); b += (int)((c >> 16) & 0xFF);
                            n++;
                        }
                    if (n == 0) continue;
                    px[i] = (uint)(r / n) | (uint)(g / n) << 8 | (uint)(b / n) << 16;
                    next[i] = true;
                    changed = true;
                }
            if (!changed) break;
            next.CopyTo(known);
        }
        System.Runtime.InteropServices.NativeMemory.Free(flags);
    }
}
