/*
 * Fits a fixed virtual screen into a window of changing size and draws sprites, rectangles and
 * text there through raylib. A frame starts with Begin, which works out the viewport, scale and
 * camera position that later calls read; DrawItems and DrawGui follow, and End closes the clipping
 * Begin may have opened. World coordinates go through WorldRect, while labels are placed in
 * virtual pixels without the camera. Both text paths meet in DrawText, which relies on lazily
 * loaded font atlases and a cache of measured lines. Each drawing step also adds a matching entry
 * to DrawRecorder.Into when that is set, so the two must change together.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Spider.Platform;
using Color = Spider.Platform.Color;
using RlColor = Raylib_cs.Color;

namespace Spider.Desktop;

/// <summary>
/// Where the virtual screen (the size the layout was made for) sits in the window: scaled to fit, centred,
/// with bars on the sides that do not fit.
/// </summary>
public readonly record struct Viewport(int virtualWidth, int virtualHeight, float scale, float offsetX, float offsetY)
{
    /// <summary>
    /// The smaller of the two ratios wins, so the whole virtual screen stays visible. A 1280x720
    /// screen in a 1920x1200 window gets scale 1.5, fills 1920x1080 and sits at offset (0, 60).
    /// </summary>
    public static Viewport Fit(int virtualWidth, int virtualHeight, int windowWidth, int windowHeight)
    {
        var scale = MathF.Min((float)windowWidth / virtualWidth, (float)windowHeight / virtualHeight);
        // Written as a negation so that NaN (0 / 0) is caught along with zero, which a window
        // without width or height gives; ToVirtual divides by this value.
        if (!(scale > 0)) scale = 1;
        var w = virtualWidth * scale;
        var h = virtualHeight * scale;
        // Whole-pixel offsets keep the view's top-left corner on the pixel grid. They go negative
        // when the fallback scale makes the view larger than the window.
        return new Viewport(virtualWidth, virtualHeight, scale, MathF.Round((windowWidth - w) / 2), MathF.Round((windowHeight - h) / 2));
    }

    /// <summary>A window pixel (origin top-left) as a virtual-screen pixel (origin bottom-left, y up).</summary>
    public Vector2 ToVirtual(Vector2 window) =>
        new((window.X - offsetX) / scale, virtualHeight - (window.Y - offsetY) / scale);

    public float Width => virtualWidth * scale;
    public float Height => virtualHeight * scale;
}

/// <summary>Draws the engine's draw list and interface labels with raylib.</summary>
internal sealed unsafe class Renderer : IDisposable
{
    // Text is drawn from the atlas nearest above the wanted size, so it is never enlarged and never
    // shrunk by more than a third: sharp without mipmapped glyphs bleeding into each other.
    private static readonly int[] FontSizes = { 12, 16, 22, 30, 40, 54, 72, 96, 128 };
    /// <summary>
    /// Distance from one line's top to the next, as a multiple of the text's pixel size.
    /// </summary>
    private const float LineAdvance = 1.12f;
    private const int MaxCachedTexts = 4096;

    // A null file draws with raylib's built-in font (the file was found damaged).
    private readonly string?[] _fontFiles;
    /// <summary>
    /// Regular sizes fill the first half and bold the second, in FontSizes order. A slot stays null
    /// until its atlas is loaded, and for good where the font file is null.
    /// </summary>
    private readonly Font?[] _fonts;
    private readonly int[] _codepoints;
    /// <summary>
    /// Keyed by font slot and not by drawn size: widths are kept at the atlas's own size and scaled
    /// when drawn, so one entry serves every size that slot covers.
    /// </summary>
    private readonly Dictionary<(string text, int font), TextLayout> _layouts = new();
    /// <summary>
    /// These three are set by Begin. Before its first call the scale is 0, so nothing may be drawn
    /// or converted until then.
    /// </summary>
    private Viewport _view;
    private float _pixelsPerUnit;
    private Vector2 _cameraPos;

    private sealed class TextLayout
    {
        /// <summary>
        /// UTF-8 with a closing zero byte, ready to be handed to raylib as C strings.
        /// </summary>
        public byte[][] lines = null!;
        public float[] widths = null!;
    }

    public Renderer(string? regularFont, string? boldFont)
    {
        _fontFiles = new[] { regularFont, boldFont };
        _fonts = new Font?[2 * FontSizes.Length];
        _codepoints = Codepoints();
    }

    /// <summary>ASCII, Latin-1, typographic punctuation, arrows, suit symbols, stars and check marks.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        // Starts at 160 because 127 to 159 are control codes with nothing to draw.
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2191, 0x2192, 0x2193, 0x21BA, 0x21BB });
        for (var c = 0x2660; c <= 0x2667; c++) list.Add(c);
        list.AddRange(new[] { 0x2605, 0x2606, 0x2713, 0x2714, 0x2715, 0x2716 });
        return list.ToArray();
    }

    public Viewport View => _view;

    /// <summary>Loads the fonts for the common sizes up front, so the first frames do not pay for it.</summary>
    public void Preload(params int[] pixelSizes)
    {
        PreloadLater(pixelSizes);
        while (PreloadOne()) { }
    }

    private readonly Queue<(bool bold, int size)> _toPreload = new();

    public bool PreloadsWaiting => _toPreload.Count > 0;

    /// <summary>Fonts to load one at a time with <see cref="PreloadOne"/>, when a frame has time to spare.</summary>
    public void PreloadLater(params int[] pixelSizes)
    {
        foreach (var s in pixelSizes)
        {
            _toPreload.Enqueue((false, s));
            _toPreload.Enqueue((true, s));
        }
    }

    /// <summary>Loads the next font waiting (a millisecond or two); false when none waits.</summary>
    public bool PreloadOne()
    {
        if (!_toPreload.TryDequeue(out var f)) return false;
        // Called only for its side effect of filling the font slot; a size already loaded returns
        // at once, yet its queue entry is still used up.
        FontFor(f.bold, f.size, out _);
        return true;
    }

    /// <summary>
    /// Takes the first size not below the wanted one: 25 pixels gives the 30 atlas, slot 3 for
    /// regular and 9 + 3 = 12 for bold. Anything above 128 gets the 128 atlas scaled up.
    /// </summary>
    private Font FontFor(bool bold, float pixelSize, out int index)
    {
        var b = 0;
        while (b < FontSizes.Length - 1 && FontSizes[b] < pixelSize) b++;
        index = (bold ? FontSizes.Length : 0) + b;
        if (_fonts[index] is { } f) return f;
        // The built-in font belongs to raylib, so it is not stored in _fonts, where Dispose would
        // unload it. The index is already set, as the layout cache needs it.
        if (_fontFiles[bold ? 1 : 0] is not { } file) return Raylib.GetFontDefault();
        var font = Raylib.LoadFontEx(file, FontSizes[b], _codepoints, _codepoints.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        // Text is drawn from the atlas: the glyphs' own pictures are kept by raylib only for drawing into images.
        for (var i = 0; i < font.GlyphCount; i++)
        {
            Raylib.UnloadImage(font.Glyphs[i].Image);
            // Clears the freed pointer, because UnloadFont frees the glyph images again and must
            // find null there.
            font.Glyphs[i].Image = default;
        }
        _fonts[index] = font;
        return font;
    }

    /// <summary>Window pixels per world unit for that window, virtual screen and camera.</summary>
    public static float PixelsPerUnit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight, Camera? camera) =>
        virtualHeight / (2 * (camera?.orthographicSize ?? 3.75f)) * Viewport.Fit(virtualWidth, virtualHeight, windowWidth, windowHeight).scale;

    public void Begin(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight, Camera? camera)
    {
        _view = Viewport.Fit(virtualWidth, virtualHeight, windowWidth, windowHeight);
        // With a virtual height of 720, no camera (half-height 3.75) and scale 1.5, this is 720 /
        // 7.5 * 1.5 = 144 pixels per unit.
        _pixelsPerUnit = PixelsPerUnit(windowWidth, windowHeight, virtualWidth, virtualHeight, camera);
        var p = camera?.transform.position ?? Vector3.Zero;
        _cameraPos = new Vector2(p.X, p.Y);
        var background = ToRl(camera?.backgroundColor ?? Color.black);
        var letterboxed = _view.offsetX > 0 || _view.offsetY > 0;
        // Clearing covers the whole window, so with bars it is cleared to black and the camera's
        // background is painted over the view alone.
        Raylib.ClearBackground(letterboxed ? RlColor.Black : background);
        DrawRecorder.Into?.Add(new(DrawRecorder.Call.Clear, color: letterboxed ? RlColor.Black : background));
        if (letterboxed)
        {
            Raylib.DrawRectangleRec(ViewRect(), background);
            // Rounded up because the scissor takes whole pixels: a view 1365.33 wide would lose
            // its last partial column if cut to 1365.
            var clip = new Rectangle(_view.offsetX, _view.offsetY, MathF.Ceiling(_view.Width), MathF.Ceiling(_view.Height));
            Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
            DrawRecorder.Into?.Add(new(DrawRecorder.Call.Rect, ViewRect(), background));
            DrawRecorder.Into?.Add(new(DrawRecorder.Call.BeginScissor, clip));
        }
    }

    public bool Letterboxed => _view.offsetX > 0 || _view.offsetY > 0;

    public void End()
    {
        // The exact opposite of the test in Begin, so scissor mode is ended only if it was
        // started; change both together.
        if (_view.offsetX <= 0 && _view.offsetY <= 0) return;
        Raylib.EndScissorMode();
        DrawRecorder.Into?.Add(new(DrawRecorder.Call.EndScissor));
    }

    private Rectangle ViewRect() => new(_view.offsetX, _view.offsetY, _view.Width, _view.Height);

    /// <summary>A world rectangle (centre and size in world units, y up) in window pixels.</summary>
    internal Rectangle ToWindow(Vector2 center, Vector2 size) => WorldRect(center, size);

    private Rectangle WorldRect(Vector2 center, Vector2 size)
    {
        var w = size.X * _pixelsPerUnit;
        var h = size.Y * _pixelsPerUnit;
        var cx = _view.offsetX + _view.Width / 2 + (center.X - _cameraPos.X) * _pixelsPerUnit;
        // Subtracted because world y points up and window y down. With the view at offset 60, 1080
        // high, and 144 pixels per unit, a point one unit above the camera lands at 60 + 540 - 144
        // = 456.
        var cy = _view.offsetY + _view.Height / 2 - (center.Y - _cameraPos.Y) * _pixelsPerUnit;
        return new Rectangle(cx - w / 2, cy - h / 2, w, h);
    }

    /// <summary>
    /// List order is paint order: later items cover earlier ones.
    /// </summary>
    public void DrawItems(List<DrawItem> items)
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            switch (item.kind)
            {
                case DrawKind.Sprite:
                    // A sprite whose texture is missing, or whose native object is not a raylib
                    // texture, is skipped.
                    if (item.texture?.native is Texture2D tex) DrawSprite(tex, WorldRect(item.center, item.size), ToRl(item.color));
                    break;
                case DrawKind.Rect:
                    DrawRect(WorldRect(item.center, item.size), item.cornerRadius * _pixelsPerUnit, item.outline * _pixelsPerUnit, item.color, item.outlineColor);
                    break;
                case DrawKind.Text:
                    if (!string.IsNullOrEmpty(item.text))
                        DrawText(item.text, item.bold, item.fontSize * _pixelsPerUnit, WorldRect(item.center, item.size), item.alignment, ToRl(item.color));
                    break;
            }
        }
    }

    public void DrawGui(List<GuiLabel> labels)
    {
        var s = _view.scale;
        for (var i = 0; i < labels.Count; i++)
        {
            var l = labels[i];
            if (string.IsNullOrEmpty(l.text)) continue;
            // Label rectangles are in virtual pixels measured down from the view's top left, so y
            // is not flipped here.
            var r = new Rectangle(_view.offsetX + l.rect.x * s, _view.offsetY + l.rect.y * s, l.rect.width * s, l.rect.height * s);
            DrawText(l.text, false, l.fontSize * s, r, l.alignment, ToRl(l.color));
        }
    }

    internal static void DrawSprite(Texture2D tex, Rectangle dest, RlColor tint)
    {
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, Vector2.Zero, 0, tint);
        DrawRecorder.Into?.Add(new(DrawRecorder.Call.Texture, dest, tint, tex));
    }

    private static void DrawRect(Rectangle r, float radius, float outline, Color fill, Color edge)
    {
        if (r.Width <= 0 || r.Height <= 0) return;
        var min = MathF.Min(r.Width, r.Height);
        if (fill.a > 0)
        {
            if (radius > 0.5f)
            {
                // raylib takes roundness as a share of half the shorter side: radius 12 on a
                // 100x60 rectangle gives 24 / 60 = 0.4. The cap at 1 covers radii beyond half that
                // side.
                Raylib.DrawRectangleRounded(r, MathF.Min(1, 2 * radius / min), 0, ToRl(fill));
                DrawRecorder.Into?.Add(new(DrawRecorder.Call.Rounded, r, ToRl(fill), roundness: MathF.Min(1, 2 * radius / min)));
            }
            else
            {
                Raylib.DrawRectangleRec(r, ToRl(fill));
                DrawRecorder.Into?.Add(new(DrawRecorder.Call.Rect, r, ToRl(fill)));
            }
        }
        if (outline > 0 && edge.a > 0)
        {
            // raylib strokes outside the rectangle; the outline belongs inside it.
            var t = MathF.Min(outline, min / 2);
            // Shrunk by the stroke width so that the stroke's outer edge meets r. For 100x60 with
            // t = 4, inner is 92x52 and a radius of 12 becomes 8.
            var inner = new Rectangle(r.X + t, r.Y + t, r.Width - 2 * t, r.Height - 2 * t);
            var innerRadius = MathF.Max(0, radius - t);
            // At t = min / 2 the inner rectangle has no thickness left; the floor of 1 avoids
            // dividing by zero.
            var innerMin = MathF.Max(1, MathF.Min(inner.Width, inner.Height));
            Raylib.DrawRectangleRoundedLinesEx(inner, MathF.Min(1, 2 * innerRadius / innerMin), 0, t, ToRl(edge));
            DrawRecorder.Into?.Add(new(DrawRecorder.Call.RoundedLines, inner, ToRl(edge), roundness: MathF.Min(1, 2 * innerRadius / innerMin), thickness: t));
        }
    }

    private void DrawText(string text, bool bold, float pixelSize, Rectangle box, TextAlign align, RlColor color)
    {
        if (pixelSize < 1 || color.A == 0) return;
        var font = FontFor(bold, pixelSize, out var index);
        var layout = Layout(text, font, index);
        var lines = layout.lines;
        // Cached widths are at the atlas size: at 25 pixels from the 30 atlas, a width of 120
        // becomes 100.
        var factor = pixelSize / font.BaseSize;
        var advance = pixelSize * LineAdvance;
        // The last line adds its own height, not a full advance: three lines at 20 pixels take 20
        // + 2 * 22.4 = 64.8.
        var total = pixelSize + (lines.Length - 1) * advance;
        // The alignment value is read as row * 3 + column, so 5 means middle row, right column.
        var row = (int)align / 3;
        var col = (int)align % 3;
        var y = row switch
        {
            0 => box.Y,
            1 => box.Y + (box.Height - total) / 2,
            _ => box.Y + box.Height - total,
        };
        for (var i = 0; i < lines.Length; i++)
        {
            var w = layout.widths[i] * factor;
            var x = col switch
            {
                0 => box.X,
                1 => box.X + (box.Width - w) / 2,
                _ => box.X + box.Width - w,
            };
            // Pins the array so the garbage collector cannot move it while raylib reads the
            // pointer.
            fixed (byte* p = lines[i])
                Raylib.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), pixelSize, 0, color);
            DrawRecorder.Into?.Add(new(DrawRecorder.Call.Text, color: color, font: font, text: lines[i], at: new Vector2(MathF.Round(x), MathF.Round(y)), size: pixelSize));
            // y itself stays unrounded, so rounding errors do not add up from line to line.
            y += advance;
        }
    }

    private TextLayout Layout(string text, Font font, int index)
    {
        if (_layouts.TryGetValue((text, index), out var layout)) return layout;
        // A full cache is emptied at once, which bounds memory when texts keep changing; texts
        // still in use are measured again when next drawn.
        if (_layouts.Count >= MaxCachedTexts) _layouts.Clear();
        var parts = text.Split('\n');
        layout = new TextLayout { lines = new byte[parts.Length][], widths = new float[parts.Length] };
        for (var i = 0; i < parts.Length; i++)
        {
            var line = parts[i].TrimEnd('\r');
            // The extra byte stays 0 and ends the string for raylib.
            var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
            Encoding.UTF8.GetBytes(line, bytes);
            layout.lines[i] = bytes;
            // Spacing 0 must match the spacing passed when drawing, or centred and right-aligned
            // lines would shift.
            fixed (byte* p = bytes) layout.widths[i] = Raylib.MeasureTextEx(font, (sbyte*)p, font.BaseSize, 0).X;
        }
        _layouts[(text, index)] = layout;
        return layout;
    }

    internal static RlColor ToRl(Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    /// <summary>
    /// Adding 0.5 rounds to nearest, and clamping before the cast stops wrap-around: 0.5 gives 128,
    /// 1.2 gives 306 and then 255.
    /// </summary>
    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255 + 0.5f), 0, 255);

    /// <summary>
    /// Must run while the window is still open, since unloading a font frees its texture. Clearing
    /// the slots lets a second call do nothing.
    /// </summary>
    public void Dispose()
    {
        for (var i = 0; i < _fonts.Length; i++)
            if (_fonts[i] is { } f) Raylib.UnloadFont(f);
        Array.Clear(_fonts);
    }
}
