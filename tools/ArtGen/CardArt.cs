using SkiaSharp;

namespace ArtGen;

/// Card faces, the card back and the hint glow.
static class CardArt
{
    public const int W = 256, H = 384;
    public const float Radius = 18;

    // The corner index: the rank with its suit beside it, all in the top 60 px, so that both still show on a
    // card of a long column squeezed down to its top band.
    const float IndexCx = 34, IndexMaxW = 52;
    const float RankTop = 11, RankSize = 63;
    const float IndexSuitCx = 80, IndexSuitCy = 34, IndexSuitH = 30;
    /// <summary>Height of the band that holds the corner index, in pixels of the card.</summary>
    public const float IndexBand = 60;

    // Pip grid. Columns stay clear of the index column on the left.
    const float ColL = 89, ColC = 128, ColR = 167;
    const float RowTop = 84, RowBottom = H - 84;
    const float PipH = 44;

    static readonly string[] RankText = ["", "A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    public static void WriteAll(string root)
    {
        WriteFaces(root, "Cards", fourColour: false);
        WriteFaces(root, "Cards4", fourColour: true);

        using (var s = Gfx.NewSurface(W, H))
        {
            DrawBack(s.Canvas);
            Gfx.Save(s, root, "images/cards/back.png");
        }

        using (var s = Gfx.NewSurface(W + 32, H + 32))
        {
            DrawGlow(s.Canvas);
            Gfx.Save(s, root, "images/cards/glow.png");
        }
    }

    static void WriteFaces(string root, string folder, bool fourColour)
    {
        Gfx.FourColourInk = fourColour;
        try
        {
            foreach (var suit in Enum.GetValues<Suit>())
                for (int rank = 1; rank <= 13; rank++)
                {
                    using var s = Gfx.NewSurface(W, H);
                    DrawFace(s.Canvas, suit, rank);
                    Gfx.Save(s, root, $"{folder}/{suit}00{rank:D2}.png");
                }
        }
        finally
        {
            Gfx.FourColourInk = false;
        }
    }

    static void DrawBlank(SKCanvas c)
    {
        var rr = Gfx.RRect(0, 0, W, H, Radius);
        using var face = new SKPaint { IsAntialias = true };
        face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(W * 0.3f, H),
            [new SKColor(0xFF, 0xFF, 0xFD), new SKColor(0xF7, 0xF3, 0xE8)], SKShaderTileMode.Clamp);
        c.DrawRoundRect(rr, face);

        using var border = Gfx.Stroke(new SKColor(0x6E, 0x6A, 0x62, 0xD0), 2.5f);
        c.DrawRoundRect(Gfx.RRect(1.25f, 1.25f, W - 1.25f, H - 1.25f, Radius - 1.25f), border);
    }

    public static void DrawFace(SKCanvas c, Suit suit, int rank)
    {
        DrawBlank(c);
        using var ink = Gfx.Fill(Gfx.SuitColor(suit));

        if (rank == 1) DrawAce(c, suit, ink);
        else if (rank <= 10) DrawPips(c, suit, rank, ink);
        else CourtArt.Draw(c, suit, rank);
        // The court panel reaches into the corner: the index sits on a notch of plain card.
        if (rank > 10) DrawIndexPlate(c);

        DrawIndex(c, suit, rank, ink);
        c.Save();
        c.RotateDegrees(180, W / 2f, H / 2f);
        DrawIndex(c, suit, rank, ink);
        c.Restore();
    }

    static void DrawIndexPlate(SKCanvas c)
    {
        using var plate = new SKPaint { IsAntialias = true, Color = new SKColor(0xFE, 0xFD, 0xF9) };
        c.Save();
        c.DrawRoundRect(Gfx.RRect(5, 5, 99, 58, 10), plate);
        c.RotateDegrees(180, W / 2f, H / 2f);
        c.DrawRoundRect(Gfx.RRect(5, 5, 99, 58, 10), plate);
        c.Restore();
    }

    static void DrawIndex(SKCanvas c, Suit suit, int rank, SKPaint ink)
    {
        using var p = Gfx.LetterPath(RankText[rank], RankSize, IndexCx, RankTop);
        var b = p.TightBounds;
        // "10" is two digits wide; squeeze it rather than shrink it so it stays as tall as the rest.
        if (b.Width > IndexMaxW)
            p.Transform(SKMatrix.CreateTranslation(-IndexCx, 0)
                .PostConcat(SKMatrix.CreateScale(IndexMaxW / b.Width, 1))
                .PostConcat(SKMatrix.CreateTranslation(IndexCx, 0)));
        c.DrawPath(p, ink);
        Gfx.DrawSuit(c, suit, IndexSuitCx, IndexSuitCy, IndexSuitH, ink);
    }

    static void DrawAce(SKCanvas c, Suit suit, SKPaint ink)
    {
        // A faint ring behind the big pip keeps the ace from looking empty.
        using var ring = Gfx.Stroke(Gfx.SuitColor(suit).WithAlpha(0x30), 2f);
        c.DrawCircle(W / 2f, H / 2f, 92, ring);
        using var ring2 = Gfx.Stroke(Gfx.SuitColor(suit).WithAlpha(0x18), 6f);
        c.DrawCircle(W / 2f, H / 2f, 100, ring2);
        Gfx.DrawSuit(c, suit, W / 2f, H / 2f, 140, ink);
    }

    /// Pip positions as (column, row) with row 0 = top row and 1 = bottom row.
    static (float X, float Y)[] Layout(int rank)
    {
        const float L = ColL, C = ColC, R = ColR;
        const float third = 1f / 3f;
        return rank switch
        {
            2 => [(C, 0), (C, 1)],
            3 => [(C, 0), (C, 0.5f), (C, 1)],
            4 => [(L, 0), (R, 0), (L, 1), (R, 1)],
            5 => [(L, 0), (R, 0), (C, 0.5f), (L, 1), (R, 1)],
            6 => [(L, 0), (R, 0), (L, 0.5f), (R, 0.5f), (L, 1), (R, 1)],
            7 => [(L, 0), (R, 0), (C, 0.25f), (L, 0.5f), (R, 0.5f), (L, 1), (R, 1)],
            8 => [(L, 0), (R, 0), (C, 0.25f), (L, 0.5f), (R, 0.5f), (C, 0.75f), (L, 1), (R, 1)],
            9 => [(L, 0), (R, 0), (L, third), (R, third), (C, 0.5f), (L, 2 * third), (R, 2 * third), (L, 1), (R, 1)],
            10 => [(L, 0), (R, 0), (C, third / 2), (L, third), (R, third), (L, 2 * third), (R, 2 * third), (C, 1 - third / 2), (L, 1), (R, 1)],
            _ => throw new ArgumentOutOfRangeException(nameof(rank)),
        };
    }

    static void DrawPips(SKCanvas c, Suit suit, int rank, SKPaint ink)
    {
        float h = rank >= 9 ? PipH - 2 : PipH;
        foreach (var (x, row) in Layout(rank))
        {
            float y = RowTop + (RowBottom - RowTop) * row;
            // Pips below the middle face the other way, as on a printed deck.
            bool flipped = row > 0.5f + 1e-3f;
            Gfx.DrawSuit(c, suit, x, y, h, ink, flipped);
        }
    }

    /// Colours of a back: the ground's edge and middle, the pattern's lines and points, the medallion and its web.
    public readonly record struct BackInk(SKColor Deep, SKColor Mid, SKColor Line, SKColor Gem, SKColor Disc, SKColor Web);

    public static readonly BackInk BlueInk = new(new SKColor(0x12, 0x2B, 0x6E), new SKColor(0x1F, 0x4A, 0xA8),
        new SKColor(0x7F, 0xA6, 0xF0, 0x5C), new SKColor(0xB8, 0xD0, 0xFF, 0x90), new SKColor(0x2A, 0x5C, 0xC8), new SKColor(0xE6, 0xEE, 0xFF, 0xC8));

    public static void DrawBack(SKCanvas c) => DrawBack(c, BlueInk, rings: false);

    /// The back with a diagonal lattice, or with rings round the medallion instead.
    public static void DrawBack(SKCanvas c, BackInk ink, bool rings)
    {
        var outer = Gfx.RRect(0, 0, W, H, Radius);
        using (var white = Gfx.Fill(new SKColor(0xFB, 0xFA, 0xF6)))
            c.DrawRoundRect(outer, white);
        using (var edge = Gfx.Stroke(new SKColor(0x6E, 0x6A, 0x62, 0xC0), 2.5f))
            c.DrawRoundRect(Gfx.RRect(1.25f, 1.25f, W - 1.25f, H - 1.25f, Radius - 1.25f), edge);

        const float m = 11;
        var inner = Gfx.RRect(m, m, W - m, H - m, Radius - 7);
        var deep = ink.Deep;
        var mid = ink.Mid;
        using (var bg = new SKPaint { IsAntialias = true })
        {
            bg.Shader = SKShader.CreateRadialGradient(new SKPoint(W / 2f, H / 2f), H * 0.62f,
                [mid, deep], SKShaderTileMode.Clamp);
            c.DrawRoundRect(inner, bg);
        }

        c.Save();
        c.ClipRoundRect(inner, antialias: true);

        // Diagonal lattice centred on the card so the pattern is symmetric, with small
        // diamonds where the lines cross.
        const float step = 22;
        c.Save();
        c.Translate(W / 2f, H / 2f);
        if (rings) DrawRings(c, ink);
        else
        {
            using (var line = Gfx.Stroke(ink.Line, 1.6f))
                for (int k = -30; k <= 30; k++)
                {
                    float o = k * step;
                    c.DrawLine(o - H, -H, o + H, H, line);
                    c.DrawLine(o + H, -H, o - H, H, line);
                }
            using (var gem = Gfx.Fill(ink.Gem))
                DrawLatticeGems(c, step, gem);
        }
        c.Restore();

        // Central medallion: a small web, which suits the game.
        float mx = W / 2f, my = H / 2f;
        using (var disc = new SKPaint { IsAntialias = true })
        {
            disc.Shader = SKShader.CreateRadialGradient(new SKPoint(mx, my), 62,
                [ink.Disc, ink.Deep], SKShaderTileMode.Clamp);
            c.DrawCircle(mx, my, 60, disc);
        }
        using (var rim = Gfx.Stroke(new SKColor(0xF4, 0xF1, 0xE6), 3f))
            c.DrawCircle(mx, my, 60, rim);
        using (var rim2 = Gfx.Stroke(new SKColor(0xF4, 0xF1, 0xE6, 0x90), 1.2f))
            c.DrawCircle(mx, my, 53, rim2);
        DrawWeb(c, mx, my, 48, ink.Web, 1.3f);
        Spider.Draw(c, mx, my + 6, 26, new SKColor(0xF4, 0xF1, 0xE6));
        c.Restore();

        using (var frame = Gfx.Stroke(new SKColor(0xF4, 0xF1, 0xE6, 0xE0), 2f))
            c.DrawRoundRect(Gfx.RRect(m + 6, m + 6, W - m - 6, H - m - 6, Radius - 11), frame);
        using (var frame2 = Gfx.Stroke(deep, 1.5f))
            c.DrawRoundRect(inner, frame2);
    }

    /// Rings round the middle, each with beads along it, clipped by the card's edge.
    static void DrawRings(SKCanvas c, BackInk ink)
    {
        using var line = Gfx.Stroke(ink.Line, 1.8f);
        using var bead = Gfx.Fill(ink.Gem);
        for (int k = 1; k <= 12; k++)
        {
            float r = 58 + k * 15;
            c.DrawCircle(0, 0, r, line);
            int n = 6 + k * 3;
            for (int i = 0; i < n; i++)
            {
                float a = (i + (k & 1) * 0.5f) * MathF.Tau / n;
                c.DrawCircle(r * MathF.Cos(a), r * MathF.Sin(a), 2.4f, bead);
            }
        }
    }

    static void DrawLatticeGems(SKCanvas c, float step, SKPaint gem)
    {
        // Lines x - y = k*step and x + y = k*step cross on the half-step grid wherever
        // i + j is even.
        float half = step / 2;
        for (int j = -20; j <= 20; j++)
            for (int i = -14; i <= 14; i++)
            {
                if (((i + j) & 1) != 0) continue;
                float x = i * half, y = j * half;
                using var d = new SKPath();
                d.MoveTo(x, y - 3.2f);
                d.LineTo(x + 3.2f, y);
                d.LineTo(x, y + 3.2f);
                d.LineTo(x - 3.2f, y);
                d.Close();
                c.DrawPath(d, gem);
            }
    }

    public static void DrawWeb(SKCanvas c, float cx, float cy, float r, SKColor colour, float width)
    {
        using var p = Gfx.Stroke(colour, width);
        const int spokes = 12;
        for (int i = 0; i < spokes; i++)
        {
            double a = i * Math.PI * 2 / spokes;
            c.DrawLine(cx, cy, cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a), p);
        }
        // Rings sag slightly between spokes, like silk under its own weight.
        for (int ring = 1; ring <= 4; ring++)
        {
            float rr = r * ring / 4.2f;
            using var path = new SKPath();
            for (int i = 0; i <= spokes; i++)
            {
                double a0 = i * Math.PI * 2 / spokes;
                var pt = new SKPoint(cx + rr * (float)Math.Cos(a0), cy + rr * (float)Math.Sin(a0));
                if (i == 0) { path.MoveTo(pt); continue; }
                double am = (i - 0.5) * Math.PI * 2 / spokes;
                float sag = rr * 0.86f;
                path.QuadTo(cx + sag * (float)Math.Cos(am), cy + sag * (float)Math.Sin(am), pt.X, pt.Y);
            }
            c.DrawPath(path, p);
        }
    }

    static void DrawGlow(SKCanvas c)
    {
        // Card sits centred with 16 px to spare on each side; the halo lives in that margin.
        const float pad = 16;
        var card = new SKRect(pad, pad, pad + W, pad + H);

        using (var halo = Gfx.Stroke(new SKColor(0xFF, 0xC8, 0x3C, 0xE8), 10))
        {
            halo.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            var r = card;
            r.Inflate(3, 3);
            c.DrawRoundRect(new SKRoundRect(r, Radius + 3, Radius + 3), halo);
        }
        using (var core = Gfx.Stroke(new SKColor(0xFF, 0xE7, 0x8A, 0xF0), 3.5f))
        {
            core.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f);
            var r = card;
            r.Inflate(1, 1);
            c.DrawRoundRect(new SKRoundRect(r, Radius + 1, Radius + 1), core);
        }
        using (var wash = Gfx.Fill(new SKColor(0xFF, 0xE0, 0x70, 0x26)))
            c.DrawRoundRect(new SKRoundRect(card, Radius, Radius), wash);
    }
}
