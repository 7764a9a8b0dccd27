using SkiaSharp;

namespace ArtGen;

enum Suit { Spade, Heart, Club, Diamond }

/// Shared drawing helpers: fonts, suit shapes, surfaces and PNG output.
static class Gfx
{
    const string FontDir = "/usr/share/fonts/truetype/dejavu/";
    public static readonly string RegularFontPath = FontDir + "DejaVuSans.ttf";
    public static readonly string BoldFontPath = FontDir + "DejaVuSans-Bold.ttf";

    public static readonly SKTypeface Regular = LoadFace(RegularFontPath);
    public static readonly SKTypeface Bold = LoadFace(BoldFontPath);
    // Only for the letter J: the Sans J dips below the baseline, which looks odd in an index.
    public static readonly SKTypeface MonoBold = LoadFace(FontDir + "DejaVuSansMono-Bold.ttf");

    public static readonly SKColor Red = new(0xC4, 0x12, 0x2B);
    public static readonly SKColor Black = new(0x17, 0x17, 0x1C);
    // Inks of the four-colour deck: clubs and diamonds must stay apart from spades and hearts
    // at a glance, yet dark enough to read on the cream face.
    public static readonly SKColor Green = new(0x12, 0x7A, 0x32);
    public static readonly SKColor Blue = new(0x1A, 0x4F, 0xC4);
    public static readonly SKColor Gold = new(0xE8, 0xB8, 0x3A);
    public static readonly SKColor GoldDark = new(0x8A, 0x62, 0x12);
    public static readonly SKColor GoldLight = new(0xFF, 0xE8, 0x9A);

    static SKTypeface LoadFace(string path)
    {
        // Fail loudly: silently falling back to a default face would bake the wrong glyphs in.
        return SKTypeface.FromFile(path)
            ?? throw new FileNotFoundException("font not found (install fonts-dejavu-core)", path);
    }

    public static bool IsRed(Suit s) => s is Suit.Heart or Suit.Diamond;

    /// Set while the four-colour faces are drawn: spades black, hearts red, clubs green, diamonds blue.
    public static bool FourColourInk;

    public static SKColor SuitColor(Suit s) => !FourColourInk ? (IsRed(s) ? Red : Black) : s switch
    {
        Suit.Spade => Black,
        Suit.Heart => Red,
        Suit.Club => Green,
        _ => Blue,
    };

    public static string SuitGlyph(Suit s) => s switch
    {
        Suit.Spade => "\u2660",
        Suit.Heart => "\u2665",
        Suit.Club => "\u2663",
        _ => "\u2666",
    };

    static readonly Dictionary<Suit, SKPath> suitPaths = new();

    /// Suit outline from DejaVu Sans, normalised so its ink box is centred on the origin
    /// and exactly 1 unit tall. Callers scale it to the pip size they want.
    public static SKPath SuitPath(Suit s)
    {
        if (suitPaths.TryGetValue(s, out var cached)) return cached;
        using var font = new SKFont(Regular, 200);
        var p = font.GetTextPath(SuitGlyph(s), new SKPoint(0, 0));
        var b = p.TightBounds;
        var m = SKMatrix.CreateTranslation(-b.MidX, -b.MidY).PostConcat(SKMatrix.CreateScale(1 / b.Height, 1 / b.Height));
        p.Transform(m);
        suitPaths[s] = p;
        return p;
    }

    /// Draws a suit shape of the given ink height centred at (cx, cy); flipped pips are
    /// turned upside down like the lower half of a real card.
    public static void DrawSuit(SKCanvas c, Suit s, float cx, float cy, float height, SKPaint paint, bool flipped = false)
    {
        using var p = new SKPath(SuitPath(s));
        var m = SKMatrix.CreateScale(height, height);
        if (flipped) m = m.PostConcat(SKMatrix.CreateRotationDegrees(180));
        m = m.PostConcat(SKMatrix.CreateTranslation(cx, cy));
        p.Transform(m);
        c.DrawPath(p, paint);
    }

    /// Text as a path so it can be placed by its ink box rather than by font metrics.
    public static SKPath TextPath(string text, SKTypeface face, float size)
    {
        using var font = new SKFont(face, size) { Subpixel = true };
        return font.GetTextPath(text, new SKPoint(0, 0));
    }

    /// Moves a path so its ink box is centred horizontally on cx with its top at y.
    public static void PlaceTopCentre(SKPath p, float cx, float top)
    {
        var b = p.TightBounds;
        p.Transform(SKMatrix.CreateTranslation(cx - b.MidX, top - b.Top));
    }

    /// Rank or court letter with its baseline at the bottom of the cap height, so all
    /// letters line up whatever their ink (Q's tail may hang below).
    public static SKPath LetterPath(string text, float size, float cx, float capTop)
    {
        var face = text == "J" ? MonoBold : Bold;
        var p = TextPath(text, face, size);
        using var h = TextPath("H", Bold, size);
        var b = p.TightBounds;
        p.Transform(SKMatrix.CreateTranslation(cx - b.MidX, capTop - h.TightBounds.Top));
        return p;
    }

    public static SKPaint Fill(SKColor c) => new() { Color = c, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        Color = c,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKSurface NewSurface(int w, int h, bool opaque = false)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, opaque ? SKAlphaType.Opaque : SKAlphaType.Premul);
        var s = SKSurface.Create(info) ?? throw new InvalidOperationException($"cannot create {w}x{h} surface");
        s.Canvas.Clear(opaque ? SKColors.Black : SKColors.Transparent);
        return s;
    }

    public static readonly List<(string Path, long Bytes)> Written = new();

    public static void Save(SKSurface s, string root, string rel)
    {
        using var img = s.Snapshot();
        using var pm = img.PeekPixels();
        Save(pm, root, rel);
    }

    public static void Save(SKBitmap bmp, string root, string rel)
    {
        using var pm = bmp.PeekPixels();
        Save(pm, root, rel);
    }

    static void Save(SKPixmap pm, string root, string rel)
    {
        var path = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Max zlib effort: these are committed, so smaller files are worth the extra second.
        using var data = pm.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
            ?? throw new InvalidOperationException("PNG encode failed: " + rel);
        File.WriteAllBytes(path, data.ToArray());
        Written.Add((rel, data.Size));
    }

    public static SKRoundRect RRect(float l, float t, float r, float b, float radius) =>
        new(new SKRect(l, t, r, b), radius, radius);

    /// Cheap integer hash used for all procedural noise, so output never depends on
    /// the runtime's Random implementation.
    public static uint Hash(int x, int y, uint seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ seed * 0xCB1AB31Fu;
            h ^= h >> 13;
            h *= 0x5BD1E995u;
            h ^= h >> 15;
            return h;
        }
    }

    /// Uniform value in [-1, 1) from the hash.
    public static float HashSigned(int x, int y, uint seed) => (Hash(x, y, seed) & 0xFFFFFF) / 8388608f - 1f;

    /// Deterministic pseudo-random sequence for scattering shapes.
    public sealed class Rng(uint seed)
    {
        uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFFFF) / 16777216f;
        }

        public float Range(float a, float b) => a + (b - a) * Next();
    }

    public static SKColor Lerp(SKColor a, SKColor b, float t)
    {
        t = Math.Clamp(t, 0, 1);
        return new SKColor(
            (byte)Math.Round(a.Red + (b.Red - a.Red) * t),
            (byte)Math.Round(a.Green + (b.Green - a.Green) * t),
            (byte)Math.Round(a.Blue + (b.Blue - a.Blue) * t),
            (byte)Math.Round(a.Alpha + (b.Alpha - a.Alpha) * t));
    }
}
