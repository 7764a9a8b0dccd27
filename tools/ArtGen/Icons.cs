/*
 * Draws the toolbar glyphs as white vector shapes, one public method per icon, each painting
 * straight onto the canvas it is handed. Coordinates are fixed numbers, so the canvas must already
 * have a size or scale that suits them. Curved shapes get their points from Polar, and Replay and
 * Undo finish with ArrowHead. No state is kept between calls, so icons can be drawn in any order,
 * each on its own canvas.
 */
using SkiaSharp;

namespace ArtGen;

/// White toolbar glyphs on transparent; the game tints them when needed.
static class Icons
{
    static readonly SKColor White = SKColors.White;
    const float Line = 10;

    /// <summary>
    /// Angles are in degrees and y grows downwards, so they increase clockwise on screen: 0 is
    /// right, 90 is down, -90 is up. Skia's arc calls use the same convention, which lets arc
    /// angles be passed here unchanged.
    /// </summary>
    static SKPoint Polar(float cx, float cy, float r, double deg) =>
        new(cx + r * (float)Math.Cos(deg * Math.PI / 180), cy + r * (float)Math.Sin(deg * Math.PI / 180));

    /// Filled triangular arrowhead with its tip at `tip`, pointing along `deg`.
    static void ArrowHead(SKCanvas c, SKPoint tip, double deg, float len, float halfWidth)
    {
        // The base centre lies len behind the tip, and the two corners sit halfWidth to either
        // side of it. The extra 3-wide stroke rounds the corners and grows the shape by about 1.5
        // units all round.
        var back = Polar(tip.X, tip.Y, len, deg + 180);
        var l = Polar(back.X, back.Y, halfWidth, deg + 90);
        var r = Polar(back.X, back.Y, halfWidth, deg - 90);
        using var p = new SKPath();
        p.MoveTo(tip); p.LineTo(l); p.LineTo(r); p.Close();
        using var f = Gfx.Fill(White);
        using var s = Gfx.Stroke(White, 3);
        c.DrawPath(p, f);
        c.DrawPath(p, s);
    }

    public static void New(SKCanvas c, int w, int h)
    {
        // Back card peeks out behind; the front card is solid with the plus knocked out.
        using (var back = Gfx.Stroke(White, 8))
        {
            c.Save();
            c.RotateDegrees(-14, 44, 64);
            c.DrawRoundRect(Gfx.RRect(18, 26, 66, 96, 8), back);
            c.Restore();
        }
        var front = Gfx.RRect(48, 22, 108, 106, 9);
        // Clear erases to transparent whatever it covers. The erased box is 7 units larger than
        // the front card on each side, leaving a gap between the cards, so this must run after the
        // back card and before the front one.
        using (var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
        {
            var gap = Gfx.RRect(41, 15, 115, 113, 14);
            c.DrawRoundRect(gap, clear);
        }
        using (var f = Gfx.Fill(White)) c.DrawRoundRect(front, f);
        // The plus is centred on (78, 64), the middle of the front card, and has to be cut after
        // that card is filled.
        using (var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = 10, StrokeCap = SKStrokeCap.Round })
        {
            c.DrawLine(78, 46, 78, 82, cut);
            c.DrawLine(60, 64, 96, 64, cut);
        }
    }

    public static void Replay(SKCanvas c, int w, int h)
    {
        float cx = 64, cy = 66, r = 38;
        using var s = Gfx.Stroke(White, Line + 1);
        s.StrokeCap = SKStrokeCap.Butt;
        using var p = new SKPath();
        // Gap at the top right where the arrow head sits.
        const float start = -50, sweep = 290;
        p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep);
        c.DrawPath(p, s);
        // The arc ends at -50 + 290 = 240 degrees, on the upper left of the ring. The arrow tip
        // goes 14 units further along the tangent; with a length of 28, its base falls 14 behind
        // the arc's end and hides the join.
        var end = Polar(cx, cy, r, start + sweep);
        // Tangent direction at the end of a clockwise arc.
        ArrowHead(c, Polar(end.X, end.Y, 14, start + sweep + 90), start + sweep + 90, 28, 16);
    }

    public static void Settings(SKCanvas c, int w, int h)
    {
        float cx = 64, cy = 64;
        const int teeth = 8;
        float rOut = 54, rIn = 42;
        using var gear = new SKPath();
        for (int i = 0; i < teeth; i++)
        {
            double a = i * 360.0 / teeth;
            // Eight teeth give a 45 degree pitch and a half of 22.5, so each tooth spans about 14
            // degrees either side of its centre at the root and 9 at the tip.
            double half = 360.0 / teeth / 2;
            // Tooth: narrower at the tip than at the root.
            var p0 = Polar(cx, cy, rIn, a - half * 0.62);
            var p1 = Polar(cx, cy, rOut, a - half * 0.40);
            var p2 = Polar(cx, cy, rOut, a + half * 0.40);
            var p3 = Polar(cx, cy, rIn, a + half * 0.62);
            if (i == 0) gear.MoveTo(p0); else gear.LineTo(p0);
            gear.LineTo(p1); gear.LineTo(p2); gear.LineTo(p3);
            // Follow the root circle to the next tooth.
            double from = a + half * 0.62, to = a + 2 * half - half * 0.62;
            // Only the five inner points are added, because k = 0 would repeat p3 and k = 6 would
            // be the next tooth's p0.
            for (int k = 1; k < 6; k++)
                gear.LineTo(Polar(cx, cy, rIn, from + (to - from) * k / 6));
        }
        gear.Close();
        gear.AddCircle(cx, cy, 18, SKPathDirection.CounterClockwise);
        // With even-odd filling the circle inside the gear becomes a see-through hub.
        gear.FillType = SKPathFillType.EvenOdd;
        using var round = new SKPaint { IsAntialias = true, Color = White, PathEffect = SKPathEffect.CreateCorner(3) };
        c.DrawPath(gear, round);
    }

    public static void Info(SKCanvas c, int w, int h)
    {
        // Bar chart for the statistics screen.
        using var f = Gfx.Fill(White);
        // All three bars end at y = 104, so a change in height belongs in the top coordinate.
        c.DrawRoundRect(Gfx.RRect(22, 70, 44, 104, 4), f);
        c.DrawRoundRect(Gfx.RRect(53, 44, 75, 104, 4), f);
        c.DrawRoundRect(Gfx.RRect(84, 20, 106, 104, 4), f);
        using var s = Gfx.Stroke(White, 7);
        c.DrawLine(12, 114, 116, 114, s);
    }

    public static void Hint(SKCanvas c, int w, int h)
    {
        float cx = 64, cy = 52, r = 30;
        using var s = Gfx.Stroke(White, 9);
        using var bulb = new SKPath();
        // Globe that narrows into the neck.
        var l = Polar(cx, cy, r, 140);
        var rgt = Polar(cx, cy, r, 40);
        bulb.MoveTo(cx - 14, 94);
        bulb.LineTo(cx - 14, 86);
        bulb.QuadTo(cx - 14, l.Y + 10, l.X, l.Y);
        // Sweeps 260 degrees clockwise from 140, over the top to 40, which is where rgt lies.
        // Passing false continues the same contour, so the neck and globe are stroked as one line.
        bulb.ArcTo(new SKRect(cx - r, cy - r, cx + r, cy + r), 140, 260, false);
        bulb.QuadTo(cx + 14, rgt.Y + 10, cx + 14, 86);
        bulb.LineTo(cx + 14, 94);
        c.DrawPath(bulb, s);
        c.DrawLine(cx - 15, 104, cx + 15, 104, s);
        using var tip = Gfx.Stroke(White, 8);
        c.DrawLine(cx - 8, 116, cx + 8, 116, tip);

        // Filament and a highlight so it reads as lit at small sizes.
        using var fil = Gfx.Stroke(White, 5);
        using var fp = new SKPath();
        fp.MoveTo(cx - 9, 70); fp.LineTo(cx - 4, 58); fp.LineTo(cx, 68); fp.LineTo(cx + 4, 58); fp.LineTo(cx + 9, 70);
        c.DrawPath(fp, fil);
        using var ray = Gfx.Stroke(White, 6);
        // The rays are 35 degrees apart and symmetrical about -90, straight up. They start 12
        // units outside the globe's radius to stay clear of its 9-wide stroke.
        foreach (double a in new[] { -160.0, -125, -90, -55, -20 })
        {
            var p0 = Polar(cx, cy, r + 12, a);
            var p1 = Polar(cx, cy, r + 22, a);
            c.DrawLine(p0, p1, ray);
        }
    }

    public static void Undo(SKCanvas c, int w, int h)
    {
        using var s = Gfx.Stroke(White, Line + 1);
        s.StrokeCap = SKStrokeCap.Butt;
        using var p = new SKPath();
        p.MoveTo(40, 44);
        p.LineTo(74, 44);
        // The box has its centre at (74, 74) and radius 30, so the half turn starts exactly where
        // the top line ends and finishes at (74, 104), level with the bottom line.
        p.ArcTo(new SKRect(44, 44, 104, 104), -90, 180, false);
        s.StrokeCap = SKStrokeCap.Round;
        p.LineTo(48, 104);
        c.DrawPath(p, s);
        // The head's base is at x = 14 + 30 = 44, so it overlaps the shaft, which starts at 40,
        // and leaves no seam.
        ArrowHead(c, new SKPoint(14, 44), 180, 30, 20);
    }

    public static void Quit(SKCanvas c, int w, int h)
    {
        float cx = 64, cy = 68, r = 40;
        using var s = Gfx.Stroke(White, Line + 1);
        using var p = new SKPath();
        // The arc runs from -55 to 235 degrees, leaving a 70 degree gap centred on the top for the
        // upright bar to pass through.
        p.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), -55, 290);
        c.DrawPath(p, s);
        c.DrawLine(cx, 14, cx, 62, s);
    }

    /// <summary>
    /// The tick's points centre on (32, 32), about half the scale of the other icons, so it needs a
    /// correspondingly smaller canvas.
    /// </summary>
    public static void Check(SKCanvas c, int w, int h)
    {
        using var s = Gfx.Stroke(White, 9);
        using var p = new SKPath();
        p.MoveTo(13, 34);
        p.LineTo(26, 47);
        p.LineTo(51, 17);
        c.DrawPath(p, s);
    }
}
