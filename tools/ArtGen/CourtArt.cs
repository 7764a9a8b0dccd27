/*
 * Paints the framed picture in the middle of a jack, queen or king. CardArt.DrawFace calls Draw on
 * a blank card and afterwards lays the corner indices over it. Draw picks the colours of the rank,
 * fills and hatches the panel, paints the same half twice, the second time turned by 180 degrees,
 * and finishes with the divider, suit badge and frames. DrawHalf chooses the headwear and letter.
 * Later shapes cover earlier ones throughout, so the order of the drawing calls is part of the
 * design.
 */
using SkiaSharp;

namespace ArtGen;

/// Jack, queen and king: a double-ended framed panel with a headwear motif and a big
/// letter in each half. Each rank has its own colour scheme so they tell apart at a glance.
static class CourtArt
{
    /// <summary>
    /// On the 256 x 384 card the panel spans x 68 to 188 and y 16 to 368. It must stay centred on
    /// (Cx, Mid), because the second half is the first one turned about that point.
    /// </summary>
    const float PanelL = 68, PanelT = 16, PanelR = CardArt.W - 68, PanelB = CardArt.H - 16;
    const float Cx = CardArt.W / 2f, Mid = CardArt.H / 2f;

    /// <summary>
    /// Top is the colour at the middle of the panel and Bottom the one at both its ends. Accent
    /// colours the plume, the tiara's stone and the crown's jewel; Frame serves the lines, the
    /// hatching, the letter's shadow and the helmet's gem.
    /// </summary>
    record Scheme(SKColor Top, SKColor Bottom, SKColor Frame, SKColor Accent);

    /// <summary>
    /// Any rank other than 11 or 12 gets the king's colours, matching the default cases in
    /// DrawHalf.
    /// </summary>
    static Scheme For(int rank) => rank switch
    {
        11 => new(new(0xE7, 0xF3, 0xE9), new(0xC3, 0xE0, 0xCC), new(0x2B, 0x66, 0x45), new(0xD2, 0x4B, 0x3A)),
        12 => new(new(0xF8, 0xE8, 0xF1), new(0xE8, 0xC6, 0xD9), new(0x87, 0x2B, 0x5E), new(0xC9, 0x3F, 0x7E)),
        _ => new(new(0xE8, 0xEC, 0xF8), new(0xC6, 0xD1, 0xEE), new(0x28, 0x3B, 0x7A), new(0xB0, 0x1E, 0x2E)),
    };

    public static void Draw(SKCanvas c, Suit suit, int rank)
    {
        var sc = For(rank);
        var panel = Gfx.RRect(PanelL, PanelT, PanelR, PanelB, 10);

        using (var bg = new SKPaint { IsAntialias = true })
        {
            // Gradient runs out from the middle so both halves read the same way up.
            bg.Shader = SKShader.CreateLinearGradient(new SKPoint(0, PanelT), new SKPoint(0, PanelB),
                [sc.Bottom, sc.Top, sc.Bottom], [0, 0.5f, 1], SKShaderTileMode.Clamp);
            c.DrawRoundRect(panel, bg);
        }

        c.Save();
        // The hatch lines run the full height of the card at 45 degrees, so they need the clip to
        // stay inside the panel. They start at -H because a line that crosses the lower left
        // corner begins 384 px further left at the top.
        c.ClipRoundRect(panel, antialias: true);
        using (var hatch = Gfx.Stroke(sc.Frame.WithAlpha(0x16), 1.2f))
            for (float k = -CardArt.H; k < CardArt.W + CardArt.H; k += 9)
                c.DrawLine(k, 0, k + CardArt.H, CardArt.H, hatch);
        c.Restore();

        DrawHalf(c, suit, rank, sc);
        // The rotation must be undone before the divider and badge are drawn, so that the single
        // suit sign in the middle stays upright.
        c.Save();
        c.RotateDegrees(180, Cx, Mid);
        DrawHalf(c, suit, rank, sc);
        c.Restore();

        using (var divider = Gfx.Stroke(sc.Frame, 2))
            c.DrawLine(PanelL + 6, Mid, PanelR - 6, Mid, divider);
        // The badge covers the middle of the divider, so it has to come after it.
        using (var badge = Gfx.Fill(new SKColor(0xFF, 0xFE, 0xFA)))
            c.DrawCircle(Cx, Mid, 15, badge);
        using (var ring = Gfx.Stroke(sc.Frame, 2))
            c.DrawCircle(Cx, Mid, 15, ring);
        using (var pip = Gfx.Fill(Gfx.SuitColor(suit)))
            Gfx.DrawSuit(c, suit, Cx, Mid, 17, pip);

        using (var frame = Gfx.Stroke(sc.Frame, 3))
            c.DrawRoundRect(panel, frame);
        // Gold studs at the ends of the divider.
        foreach (float x in new[] { PanelL + 1.5f, PanelR - 1.5f })
        {
            // Each stud is 10 px wide and 14 px high and straddles the panel's edge. It is drawn
            // after the frame so that it covers the frame's line.
            using var d = new SKPath();
            d.MoveTo(x, Mid - 7); d.LineTo(x + 5, Mid); d.LineTo(x, Mid + 7); d.LineTo(x - 5, Mid); d.Close();
            using var g = GoldFill(Mid - 7, Mid + 7);
            c.DrawPath(d, g);
            using var e = Gfx.Stroke(Gfx.GoldDark, 1.2f);
            c.DrawPath(d, e);
        }
        using (var inner = Gfx.Stroke(Gfx.GoldDark.WithAlpha(0xB0), 1.3f))
            c.DrawRoundRect(Gfx.RRect(PanelL + 5, PanelT + 5, PanelR - 5, PanelB - 5, 6), inner);
    }

    static void DrawHalf(SKCanvas c, Suit suit, int rank, Scheme sc)
    {
        // The headwear is placed to end above the letter, which is set at 88: the crown's band
        // stops at 54 + 24 = 78 and the helmet's curved rim at about 83.5.
        switch (rank)
        {
            case 11: DrawHelmet(c, Cx, 56, sc); break;
            case 12: DrawTiara(c, Cx, 54, sc); break;
            default: DrawCrown(c, Cx, 54, sc.Accent); break;
        }

        string letter = rank switch { 11 => "J", 12 => "Q", _ => "K" };
        // One outline is painted four times. The halo goes first: its 7 px stroke reaches 3.5 px
        // outside the letter, and the fill later hides the inner half. The shadow is the same path
        // shifted by 2.5 px, so it must come before the fill too.
        using var p = Gfx.LetterPath(letter, 106, Cx, 88);
        using (var halo = Gfx.Stroke(new SKColor(0xFF, 0xFE, 0xF6), 7))
            c.DrawPath(p, halo);
        using (var shadow = Gfx.Fill(sc.Frame.WithAlpha(0x55)))
        {
            c.Save();
            c.Translate(2.5f, 2.5f);
            c.DrawPath(p, shadow);
            c.Restore();
        }
        using (var fill = Gfx.Fill(Gfx.SuitColor(suit)))
            c.DrawPath(p, fill);
        using (var edge = Gfx.Stroke(Gfx.GoldDark.WithAlpha(0x60), 1.2f))
            c.DrawPath(p, edge);
    }

    /// <summary>
    /// Top and bottom are canvas coordinates, not sizes, so each caller passes the extent of its
    /// own shape; beyond them the end colours continue. The caller owns the paint and must dispose
    /// it.
    /// </summary>
    static SKPaint GoldFill(float top, float bottom)
    {
        var p = new SKPaint { IsAntialias = true };
        p.Shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, bottom),
            [Gfx.GoldLight, Gfx.Gold, new SKColor(0xC0, 0x8A, 0x1E)], [0, 0.45f, 1], SKShaderTileMode.Clamp);
        return p;
    }

    /// King: five-point crown on a jewelled band.
    public static void DrawCrown(SKCanvas c, float cx, float cy, SKColor jewel, byte alpha = 0xFF)
    {
        // The outline has four peaks, 12 and 44 px either side of the centre, and dips to cy - 6
        // in the middle. The cross drawn below fills that dip and rises to cy - 24.
        using var body = new SKPath();
        body.MoveTo(cx - 38, cy + 12);
        body.LineTo(cx - 44, cy - 16);
        body.LineTo(cx - 24, cy - 2);
        body.LineTo(cx - 12, cy - 22);
        body.LineTo(cx, cy - 6);
        body.LineTo(cx + 12, cy - 22);
        body.LineTo(cx + 24, cy - 2);
        body.LineTo(cx + 44, cy - 16);
        body.LineTo(cx + 38, cy + 12);
        body.Close();

        using var gold = GoldFill(cy - 24, cy + 24);
        // The gradient supplies the colour, but the paint's alpha still scales it, so this is what
        // fades the gold along with the outline and gems.
        gold.Color = gold.Color.WithAlpha(alpha);
        using var outline = Gfx.Stroke(Gfx.GoldDark.WithAlpha(alpha), 2);
        c.DrawPath(body, gold);
        c.DrawPath(body, outline);

        // The band starts 2 px above the lower edge of the body, which hides the seam between
        // them.
        var band = Gfx.RRect(cx - 40, cy + 10, cx + 40, cy + 24, 3);
        c.DrawRoundRect(band, gold);
        c.DrawRoundRect(band, outline);

        // These offsets repeat the four peaks of the body path; move a peak and its ball must move
        // with it.
        foreach (var (x, y) in new[] { (-44f, -16f), (-12f, -22f), (12f, -22f), (44f, -16f) })
        {
            c.DrawCircle(cx + x, cy + y, 4.5f, gold);
            c.DrawCircle(cx + x, cy + y, 4.5f, outline);
        }
        // The centre point gets a little cross.
        using (var cross = Gfx.Stroke(Gfx.GoldDark.WithAlpha(alpha), 2.6f))
        {
            c.DrawLine(cx, cy - 8, cx, cy - 24, cross);
            c.DrawLine(cx - 5, cy - 18, cx + 5, cy - 18, cross);
        }

        using var gem = Gfx.Fill(jewel.WithAlpha(alpha));
        using var gemBlue = Gfx.Fill(new SKColor(0x24, 0x4E, 0xB8, alpha));
        // The highlight stays fainter than the rest: alpha 255 gives 178.
        using var shine = Gfx.Fill(new SKColor(0xFF, 0xFF, 0xFF, (byte)(alpha * 0.7f)));
        c.DrawOval(cx, cy + 17, 6, 4.5f, gem);
        c.DrawCircle(cx - 24, cy + 17, 3.6f, gemBlue);
        c.DrawCircle(cx + 24, cy + 17, 3.6f, gemBlue);
        c.DrawCircle(cx - 2, cy + 15.5f, 1.5f, shine);
    }

    /// Queen: an arched tiara with pearls and a heart-shaped stone.
    static void DrawTiara(SKCanvas c, float cx, float cy, Scheme sc)
    {
        using var body = new SKPath();
        body.MoveTo(cx - 42, cy + 18);
        // Scalloped top edge: peaks rise towards the middle.
        float[] peakX = [-42, -24, 0, 24, 42];
        float[] peakY = [2, -10, -24, -10, 2];
        body.LineTo(cx - 42, cy + 2);
        for (int i = 1; i < peakX.Length; i++)
        {
            // The control point lies midway between two peaks and 12 px below the lower one, as y
            // grows downwards. Between (-24, -10) and (0, -24) it is (-12, 2), so the edge dips to
            // -7.5 halfway, below both peaks.
            float mx = (peakX[i - 1] + peakX[i]) / 2;
            float my = Math.Max(peakY[i - 1], peakY[i]) + 12;
            body.QuadTo(cx + mx, cy + my, cx + peakX[i], cy + peakY[i]);
        }
        body.LineTo(cx + 42, cy + 18);
        // The lower edge bows upwards: it ends at cy + 18 on both sides and reaches cy + 13 in the
        // middle.
        body.QuadTo(cx, cy + 8, cx - 42, cy + 18);
        body.Close();

        using var gold = GoldFill(cy - 26, cy + 20);
        using var outline = Gfx.Stroke(Gfx.GoldDark, 2);
        c.DrawPath(body, gold);
        c.DrawPath(body, outline);

        using var pearl = new SKPaint { IsAntialias = true };
        // All pearls share one gradient centred on the tiara, so the middle pearl is nearly white
        // and the outer ones take more of the tint.
        pearl.Shader = SKShader.CreateRadialGradient(new SKPoint(cx - 1, cy - 1), 70,
            [SKColors.White, new SKColor(0xE8, 0xE2, 0xEA)], SKShaderTileMode.Clamp);
        using var pearlEdge = Gfx.Stroke(new SKColor(0x8E, 0x84, 0x90), 1.2f);
        for (int i = 0; i < peakX.Length; i++)
        {
            float r = i == 2 ? 5.5f : 4.5f;
            // A pearl rests on its peak and sinks 1 px into it. The middle one has its peak at -24
            // and radius 5.5, so its centre is at -28.5 and its bottom at -23.
            c.DrawCircle(cx + peakX[i], cy + peakY[i] - r + 1, r, pearl);
            c.DrawCircle(cx + peakX[i], cy + peakY[i] - r + 1, r, pearlEdge);
        }

        // Heart-ish stone: two lobes and a point.
        using var stone = new SKPath();
        stone.MoveTo(cx, cy + 12);
        stone.CubicTo(cx - 12, cy + 4, cx - 8, cy - 8, cx, cy - 3);
        stone.CubicTo(cx + 8, cy - 8, cx + 12, cy + 4, cx, cy + 12);
        stone.Close();
        using (var gem = Gfx.Fill(sc.Accent)) c.DrawPath(stone, gem);
        using (var gemEdge = Gfx.Stroke(Gfx.GoldDark, 1.2f)) c.DrawPath(stone, gemEdge);
        using (var dots = Gfx.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0xD0)))
        {
            c.DrawCircle(cx - 24, cy + 8, 2.2f, dots);
            c.DrawCircle(cx + 24, cy + 8, 2.2f, dots);
        }
    }

    /// Jack: a knight's helmet with a plume.
    static void DrawHelmet(SKCanvas c, float cx, float cy, Scheme sc)
    {
        // Plume first so the helmet covers its root.
        using var plume = new SKPath();
        // The root lies at cy - 10 to cy - 8, below the top of the helmet's dome at cy - 17.5, so
        // the helmet hides it. No clip is in force here: the tip at cx + 50 = 178 stays inside the
        // panel's edge at 188 only by its coordinates.
        plume.MoveTo(cx - 4, cy - 10);
        plume.CubicTo(cx - 6, cy - 34, cx + 30, cy - 40, cx + 50, cy - 12);
        plume.CubicTo(cx + 34, cy - 24, cx + 14, cy - 22, cx + 6, cy - 8);
        plume.Close();
        using (var f = new SKPaint { IsAntialias = true })
        {
            f.Shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - 36), new SKPoint(cx + 40, cy - 8),
                [Gfx.Lerp(sc.Accent, SKColors.White, 0.25f), sc.Accent], SKShaderTileMode.Clamp);
            c.DrawPath(plume, f);
        }
        using (var fe = Gfx.Stroke(Gfx.Lerp(sc.Accent, SKColors.Black, 0.45f), 1.4f)) c.DrawPath(plume, fe);
        using (var vein = Gfx.Stroke(new SKColor(0xFF, 0xE6, 0xD8, 0xB0), 1.2f))
        {
            using var v = new SKPath();
            v.MoveTo(cx + 1, cy - 12);
            v.CubicTo(cx + 4, cy - 28, cx + 30, cy - 30, cx + 46, cy - 14);
            c.DrawPath(v, vein);
        }

        using var helm = new SKPath();
        helm.MoveTo(cx - 29, cy + 25);
        helm.LineTo(cx - 30, cy + 2);
        helm.CubicTo(cx - 30, cy - 24, cx + 30, cy - 24, cx + 30, cy + 2);
        helm.LineTo(cx + 29, cy + 25);
        helm.QuadTo(cx, cy + 30, cx - 29, cy + 25);
        helm.Close();
        using (var steel = new SKPaint { IsAntialias = true })
        {
            // Banded horizontal gradient reads as polished metal.
            steel.Shader = SKShader.CreateLinearGradient(new SKPoint(cx - 30, 0), new SKPoint(cx + 30, 0),
                [new(0x6E, 0x7A, 0x86), new(0xEE, 0xF2, 0xF6), new(0xA4, 0xAF, 0xBA), new(0x58, 0x62, 0x6E)],
                [0, 0.35f, 0.6f, 1], SKShaderTileMode.Clamp);
            c.DrawPath(helm, steel);
        }
        using (var ridge = Gfx.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x90), 2))
            c.DrawLine(cx - 2, cy - 15, cx - 2, cy - 1, ridge);
        using (var edge = Gfx.Stroke(new SKColor(0x2E, 0x36, 0x40), 1.8f))
            c.DrawPath(helm, edge);

        var visor = Gfx.RRect(cx - 25, cy + 1, cx + 25, cy + 8, 3.5f);
        using (var slot = Gfx.Fill(new SKColor(0x1C, 0x22, 0x28))) c.DrawRoundRect(visor, slot);
        using (var holes = Gfx.Fill(new SKColor(0x2E, 0x36, 0x40)))
            for (int i = 0; i < 3; i++)
            {
                // Each step goes 6 px outwards and 1.2 px down, which puts the holes 8, 14 and 20
                // px from the centre on both sides.
                c.DrawCircle(cx - 8 - i * 6, cy + 16 + i * 1.2f, 1.6f, holes);
                c.DrawCircle(cx + 8 + i * 6, cy + 16 + i * 1.2f, 1.6f, holes);
            }

        // Gold trim along the lower rim, with the rank's colour as a gem.
        using (var trim = Gfx.Stroke(Gfx.Gold, 3.2f))
        {
            using var t = new SKPath();
            // The trim curves like the helmet's lower edge but 2 px higher, so the two shapes need
            // changing together.
            t.MoveTo(cx - 28, cy + 23);
            t.QuadTo(cx, cy + 28, cx + 28, cy + 23);
            c.DrawPath(t, trim);
        }
        // The gem takes Frame because Accent already colours the plume.
        using (var gem = Gfx.Fill(sc.Frame)) c.DrawCircle(cx, cy + 24.5f, 3.4f, gem);
        using (var ge = Gfx.Stroke(Gfx.GoldDark, 1.2f)) c.DrawCircle(cx, cy + 24.5f, 3.4f, ge);
        using (var rivet = Gfx.Fill(Gfx.Gold))
        {
            // The rivets sit level with the middle of the visor slot, which runs from cy + 1 to cy
            // + 8, and overlap its ends.
            c.DrawCircle(cx - 27, cy + 4.5f, 2.4f, rivet);
            c.DrawCircle(cx + 27, cy + 4.5f, 2.4f, rivet);
        }
    }
}
