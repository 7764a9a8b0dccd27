/*
 * Paints the game's interface pictures with SkiaSharp and saves them as PNG files below a root
 * folder. WriteAll pairs each relative path and pixel size with a drawing method; Write makes a
 * surface of that size, lets the method paint its canvas and passes the result to Gfx.Save. The
 * drawing methods keep no state between calls and paint from back to front, so the order of their
 * draw calls decides what covers what. The logo and the application icon share Fan, which lays out
 * three cards painted by MiniCard.
 */
using SkiaSharp;

namespace ArtGen;

/// Dock, logo, toolbar icons, celebration sprites and the application icon.
static class UiArt
{
    /// <summary>
    /// Many drawing methods hold pixel constants chosen for the sizes given here (the star's radius
    /// of 58 in a 128 px square, for example), so a size can't be changed here alone.
    /// </summary>
    public static void WriteAll(string root)
    {
        Write(root, "images/ui/dock_bg.png", 2668, 240, DrawDock);
        Write(root, "images/ui/logo.png", 1200, 300, DrawLogo);
        Write(root, "images/ui/icon_new.png", 128, 128, Icons.New);
        Write(root, "images/ui/icon_replay.png", 128, 128, Icons.Replay);
        Write(root, "images/ui/icon_settings.png", 128, 128, Icons.Settings);
        Write(root, "images/ui/icon_info.png", 128, 128, Icons.Info);
        Write(root, "images/ui/icon_hint.png", 128, 128, Icons.Hint);
        Write(root, "images/ui/icon_undo.png", 128, 128, Icons.Undo);
        Write(root, "images/ui/icon_quit.png", 128, 128, Icons.Quit);
        Write(root, "images/ui/star.png", 128, 128, DrawStar);
        Write(root, "images/ui/firework.png", 512, 512, DrawFirework);
        Write(root, "images/ui/check.png", 64, 64, Icons.Check);
        Write(root, "images/icon.png", 256, 256, DrawAppIcon);
    }

    static void Write(string root, string rel, int w, int h, Action<SKCanvas, int, int> draw)
    {
        using var s = Gfx.NewSurface(w, h);
        draw(s.Canvas, w, h);
        Gfx.Save(s, root, rel);
    }

    static void DrawDock(SKCanvas c, int w, int h)
    {
        // Drawn at half scale in game units, so the 40 px shadow band is 20 units.
        const float shadow = 40;
        using (var sh = new SKPaint())
        {
            // The shadow darkens slowly, then fast: alpha is 0x22 at y = 22 (0.55 of 40) and 0x60
            // at y = 40, where the bar begins.
            sh.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, shadow),
                [new SKColor(0, 0, 0, 0), new SKColor(0, 0, 0, 0x22), new SKColor(0, 0, 0, 0x60)],
                [0, 0.55f, 1], SKShaderTileMode.Clamp);
            c.DrawRect(0, 0, w, shadow, sh);
        }
        using (var bar = new SKPaint())
        {
            // The gradient spans only the bar, so at a height of 240 its middle colour falls at y
            // = 40 + 0.4 * 200 = 120. No stop is fully opaque, which lets a little of the
            // background through.
            bar.Shader = SKShader.CreateLinearGradient(new SKPoint(0, shadow), new SKPoint(0, h),
                [new SKColor(0x2A, 0x30, 0x36, 0xDC), new SKColor(0x14, 0x17, 0x1C, 0xE8), new SKColor(0x0C, 0x0E, 0x12, 0xF0)],
                [0, 0.4f, 1], SKShaderTileMode.Clamp);
            c.DrawRect(0, shadow, w, h - shadow, bar);
        }
        // Two bands, 2 px and then a fainter 3 px, make a lit top edge. They must follow the bar,
        // which would otherwise cover them.
        using (var hi = Gfx.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x38)))
            c.DrawRect(0, shadow, w, 2, hi);
        using (var hi2 = Gfx.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x10)))
            c.DrawRect(0, shadow + 2, w, 3, hi2);
    }

    /// Small white card with rounded corners, drawn with its centre at the origin.
    static void MiniCard(SKCanvas c, float w, float h, Action<SKCanvas>? content)
    {
        // Corner, shadow and edge all scale with the card's width, so one routine serves different
        // card sizes; a width of 96 gives a corner radius of 8.64.
        var r = Gfx.RRect(-w / 2, -h / 2, w / 2, h / 2, w * 0.09f);
        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 0x50)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, w * 0.04f);
            // The offset applies to the shadow alone: without the restore, the face would move
            // with it and hide it. It is measured in the card's own axes, so it turns with a
            // rotated card.
            c.Save();
            c.Translate(w * 0.03f, w * 0.04f);
            c.DrawRoundRect(r, shadow);
            c.Restore();
        }
        using (var face = new SKPaint { IsAntialias = true })
        {
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, -h / 2), new SKPoint(0, h / 2),
                [SKColors.White, new SKColor(0xF4, 0xF0, 0xE4)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(r, face);
        }
        // The edge never gets thinner than 1 unit, a floor that takes effect for cards narrower
        // than about 67.
        using (var edge = Gfx.Stroke(new SKColor(0x60, 0x5C, 0x54), Math.Max(1, w * 0.015f)))
            c.DrawRoundRect(r, edge);
        // The content comes last, over the finished card, with the origin still at the card's
        // centre. It is not clipped to the card, and null leaves the card blank.
        content?.Invoke(c);
    }

    /// <summary>
    /// The point (px, py) is the centre of the upright middle card, and the pivot lies pivotDrop
    /// below it. The side cards' centres sit on a circle around the pivot: with the logo's 150,
    /// 150, a spread of 20 and a drop of 130, they land about 44 to either side and 8 lower.
    /// </summary>
    static void Fan(SKCanvas c, float px, float py, float cw, float ch, float spread, float pivotDrop)
    {
        // Three cards pivoting about a point below them, like a hand of cards.
        var red = Gfx.Fill(Gfx.Red);
        var black = Gfx.Fill(Gfx.Black);
        (float Angle, Action<SKCanvas> Content)[] cards =
        [
            // Side cards are mostly covered, so their pips sit towards the edge that shows.
            (-spread, k =>
            {
                Gfx.DrawSuit(k, Suit.Heart, -cw * 0.32f, -ch * 0.36f, ch * 0.11f, red);
                Gfx.DrawSuit(k, Suit.Heart, -cw * 0.24f, -ch * 0.06f, ch * 0.2f, red);
            }),
            (spread, k =>
            {
                Gfx.DrawSuit(k, Suit.Club, cw * 0.32f, -ch * 0.36f, ch * 0.11f, black);
                Gfx.DrawSuit(k, Suit.Club, cw * 0.24f, -ch * 0.06f, ch * 0.2f, black);
            }),
            (0, k => Spider.Draw(k, 0, ch * 0.05f, cw * 0.42f, Gfx.Black)),
        ];
        // Array order is paint order: the left card, the right card, then the upright one over
        // both.
        foreach (var (angle, content) in cards)
        {
            c.Save();
            // These transforms act on the card in reverse: it is raised by pivotDrop, turned about
            // the origin, then moved to the pivot. At angle 0 the two shifts cancel and the card
            // is centred on (px, py).
            c.Translate(px, py + pivotDrop);
            c.RotateDegrees(angle);
            c.Translate(0, -pivotDrop);
            MiniCard(c, cw, ch, content);
            c.Restore();
        }
        // The lambdas capture both paints, so they can be released only after the loop has run
        // every card's content.
        red.Dispose();
        black.Dispose();
    }

    static void DrawLogo(SKCanvas c, int w, int h)
    {
        Fan(c, 150, 150, 96, 140, 20, 130);

        const string title = "Spider Solitaire";
        float left = 290, right = w - 24;
        using var probe = Gfx.TextPath(title, Gfx.Bold, 100);
        // Text width grows in proportion to font size, so one measurement at size 100 is enough.
        // The space is 1176 - 290 = 886 wide; a probe 800 wide would give a size of 110.75.
        float size = 100 * (right - left) / probe.TightBounds.Width;
        using var text = Gfx.TextPath(title, Gfx.Bold, size);
        var b = text.TightBounds;
        // Centre on the cap height so the descender of "p" doesn't push the line up.
        using var capProbe = Gfx.TextPath("S", Gfx.Bold, size);
        float capMid = capProbe.TightBounds.MidY;
        // Subtracting b.Left removes the gap before the first letter, so the visible ink starts
        // exactly at 290.
        text.Transform(SKMatrix.CreateTranslation(left - b.Left, h / 2f - capMid));
        // The bounds are read again because the path has moved, and the fill's gradient below runs
        // from their top to their bottom.
        b = text.TightBounds;

        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 0x80)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.Save();
            c.Translate(4, 6);
            c.DrawPath(text, shadow);
            c.Restore();
        }
        // The stroke is centred on the letters' edges, so the fill drawn next covers its inner
        // half and leaves about 4 px showing outside.
        using (var outline = Gfx.Stroke(new SKColor(0x10, 0x2A, 0x18), 8))
            c.DrawPath(text, outline);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, b.Top), new SKPoint(0, b.Bottom),
                [SKColors.White, new SKColor(0xFF, 0xF2, 0xC8), Gfx.Gold], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(text, fill);
        }
        using (var edge = Gfx.Stroke(new SKColor(0x8A, 0x62, 0x12, 0x90), 1.5f))
            c.DrawPath(text, edge);
    }

    /// <summary>
    /// Ten points alternate between the outer and inner radius, 36 degrees apart. The caller owns
    /// the returned path and must dispose it.
    /// </summary>
    static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var p = new SKPath();
        for (int i = 0; i < 10; i++)
        {
            // With y growing downwards, -90 degrees points up, so point 0 is the top tip; point 1
            // is an inner corner at -54 degrees and point 2 the next tip at -18.
            double a = -Math.PI / 2 + i * Math.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            var pt = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    static void DrawStar(SKCanvas c, int w, int h)
    {
        // A five-pointed star reaches 58 above its centre but only about 47 below, so the centre
        // is lowered by 4 to balance it: the star spans roughly y = 10 to 115 of 128.
        float cx = w / 2f, cy = h / 2f + 4, outer = 58, inner = 25;
        using var star = StarPath(cx, cy, outer, inner);
        using (var glow = Gfx.Fill(new SKColor(0xFF, 0xC0, 0x30, 0x70)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            c.DrawPath(star, glow);
        }
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - 8, cy - 12), outer * 1.1f,
                [new SKColor(0xFF, 0xF6, 0xC0), Gfx.Gold, new SKColor(0xD0, 0x84, 0x10)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(star, fill);
        }

        // Bevel: each arm has a lit and a shaded half.
        using var shade = Gfx.Fill(new SKColor(0x9A, 0x5A, 0x00, 0x48));
        using var lit = Gfx.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x40));
        for (int i = 0; i < 5; i++)
        {
            // These angles must match StarPath's: tips every 72 degrees from the top, with inner
            // corners 36 degrees to each side. The two triangles of each arm then cover the star
            // exactly.
            double a = -Math.PI / 2 + i * 2 * Math.PI / 5;
            double aL = a - Math.PI / 5, aR = a + Math.PI / 5;
            var tip = new SKPoint(cx + outer * (float)Math.Cos(a), cy + outer * (float)Math.Sin(a));
            var left = new SKPoint(cx + inner * (float)Math.Cos(aL), cy + inner * (float)Math.Sin(aL));
            var right = new SKPoint(cx + inner * (float)Math.Cos(aR), cy + inner * (float)Math.Sin(aR));
            using var l = new SKPath();
            l.MoveTo(cx, cy); l.LineTo(tip); l.LineTo(left); l.Close();
            using var r = new SKPath();
            r.MoveTo(cx, cy); r.LineTo(tip); r.LineTo(right); r.Close();
            c.DrawPath(l, lit);
            c.DrawPath(r, shade);
        }
        using (var edge = Gfx.Stroke(new SKColor(0x9A, 0x5E, 0x08), 3))
            c.DrawPath(star, edge);
    }

    static void DrawFirework(SKCanvas c, int w, int h)
    {
        // The seed is fixed so that the picture can be repeated. Values are drawn in sequence, so
        // adding or removing a Range call also changes the rays after it.
        var rng = new Gfx.Rng(20240611);
        float cx = w / 2f, cy = h / 2f;
        SKColor[] palette =
        [
            new(0xFF, 0xD0, 0x40), new(0xFF, 0x5A, 0x8A), new(0x4A, 0xD8, 0xFF),
            new(0x9B, 0xFF, 0x5A), new(0xFF, 0x8C, 0x30), new(0xC8, 0x7C, 0xFF),
        ];

        using (var core = new SKPaint { IsAntialias = true })
        {
            core.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), 90,
                [new SKColor(0xFF, 0xFF, 0xF0, 0xE0), new SKColor(0xFF, 0xE0, 0x90, 0x50), new SKColor(0xFF, 0xC0, 0x60, 0)],
                [0, 0.35f, 1], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, 90, core);
        }

        const int rays = 56;
        for (int i = 0; i < rays; i++)
        {
            // Rays are about 0.112 radians apart and each shifts by at most 0.04, so neighbours
            // stay at least 0.03 apart and keep their order.
            double a = i * Math.PI * 2 / rays + rng.Range(-0.04f, 0.04f);
            float len = rng.Range(150, 232);
            var col = palette[i % palette.Length];
            float cosA = (float)Math.Cos(a), sinA = (float)Math.Sin(a);
            var start = new SKPoint(cx + 26 * cosA, cy + 26 * sinA);
            var end = new SKPoint(cx + len * cosA, cy + len * sinA);

            using (var ray = Gfx.Stroke(col, 3.2f))
            {
                ray.Shader = SKShader.CreateLinearGradient(start, end,
                    [col.WithAlpha(0), col.WithAlpha(0x90), col.WithAlpha(0xF0)], [0, 0.6f, 1], SKShaderTileMode.Clamp);
                c.DrawLine(start, end, ray);
            }
            using (var glow = Gfx.Fill(col.WithAlpha(0x70)))
            {
                glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5);
                c.DrawCircle(end, 9, glow);
            }
            using (var tip = Gfx.Fill(Gfx.Lerp(col, SKColors.White, 0.55f)))
                c.DrawCircle(end, 4.2f, tip);

            // A few trailing sparks behind each tip.
            using var spark = Gfx.Fill(col.WithAlpha(0xB0));
            for (int k = 1; k <= 3; k++)
            {
                // Sparks lie beyond the tip, each farther out than the last, so the first past 250
                // ends the loop. A ray of 150 gets all three, one of 232 none (232 + 12 + 8.8 is
                // over 250), and none reaches the picture's edge at 256.
                float t = len + 12 + k * 11 * rng.Range(0.8f, 1.2f);
                if (t > 250) break;
                c.DrawCircle(cx + t * cosA, cy + t * sinA, 2.6f - k * 0.5f, spark);
            }
        }

        // Inner ring of short bright streaks.
        for (int i = 0; i < 24; i++)
        {
            // The half step puts the streaks at 7.5, 22.5 degrees and so on, so none lies exactly
            // along an axis.
            double a = (i + 0.5) * Math.PI * 2 / 24;
            float cosA = (float)Math.Cos(a), sinA = (float)Math.Sin(a);
            float r0 = 40, r1 = rng.Range(85, 115);
            using var s = Gfx.Stroke(new SKColor(0xFF, 0xF4, 0xD0, 0xB0), 2.2f);
            c.DrawLine(cx + r0 * cosA, cy + r0 * sinA, cx + r1 * cosA, cy + r1 * sinA, s);
        }
    }

    static void DrawAppIcon(SKCanvas c, int w, int h)
    {
        var tile = Gfx.RRect(8, 8, w - 8, h - 8, 46);
        using (var shadow = Gfx.Fill(new SKColor(0, 0, 0, 0x60)))
        {
            shadow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            // This is the tile's shape moved down by 2, so the tile hides all but a soft edge,
            // strongest at the bottom.
            c.DrawRoundRect(Gfx.RRect(8, 10, w - 8, h - 6, 46), shadow);
        }
        using (var felt = new SKPaint { IsAntialias = true })
        {
            felt.Shader = SKShader.CreateRadialGradient(new SKPoint(w / 2f, h * 0.42f), w * 0.7f,
                [new SKColor(0x3A, 0x9A, 0x55), new SKColor(0x14, 0x52, 0x2A)], SKShaderTileMode.Clamp);
            c.DrawRoundRect(tile, felt);
        }
        // The rim is inset by 2 and its radius is 2 less than the tile's 46, which keeps the
        // corners concentric.
        using (var rim = Gfx.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x40), 3))
            c.DrawRoundRect(Gfx.RRect(10, 10, w - 10, h - 10, 44), rim);

        // Nothing clips the cards to the tile, so these numbers must keep them inside: a side card
        // reaches to about x = 237, and the tile ends at 248.
        Fan(c, w / 2f, h / 2f + 6, 92, 134, 22, 110);
    }
}
