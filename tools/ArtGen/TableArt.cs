/*
 * Paints the table background and the two card-sized column markers, then saves them as PNGs under
 * the given root. The felt is computed pixel by pixel: a colour that darkens away from a point
 * just above the middle, plus three layers of hash-based noise, so equal arguments give equal
 * pixels. The public MakeFelt overload also serves ThemeArt, which passes other colours and a
 * smaller scale. The markers are vector drawings on transparent surfaces and share one outline.
 */
using SkiaSharp;

namespace ArtGen;

/// Felt background and the two column place markers.
static class TableArt
{
    public static void WriteAll(string root)
    {
        using (var felt = MakeFelt(1334, 750))
            Gfx.Save(felt, root, "images/table/felt.png");

        using (var s = Gfx.NewSurface(CardArt.W, CardArt.H))
        {
            DrawEmpty(s.Canvas);
            Gfx.Save(s, root, "images/table/empty_glow.png");
        }
        using (var s = Gfx.NewSurface(CardArt.W, CardArt.H))
        {
            DrawComplete(s.Canvas);
            Gfx.Save(s, root, "images/table/complete_glow.png");
        }
    }

    /// Smooth value noise on a grid of the given cell size, in [-1, 1].
    static float ValueNoise(float x, float y, float cell, uint seed)
    {
        // Hashes the four surrounding grid corners and blends them. The smoothstep on tx and ty
        // flattens the slope at cell borders, which would otherwise show as creases.
        float gx = x / cell, gy = y / cell;
        int x0 = (int)MathF.Floor(gx), y0 = (int)MathF.Floor(gy);
        float tx = gx - x0, ty = gy - y0;
        tx = tx * tx * (3 - 2 * tx);
        ty = ty * ty * (3 - 2 * ty);
        float a = Gfx.HashSigned(x0, y0, seed), b = Gfx.HashSigned(x0 + 1, y0, seed);
        float c = Gfx.HashSigned(x0, y0 + 1, seed), d = Gfx.HashSigned(x0 + 1, y0 + 1, seed);
        // Bilinear blend multiplied out: at tx = ty = 1 the a, b and c terms cancel and leave d.
        return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
    }

    static SKBitmap MakeFelt(int w, int h) => MakeFelt(w, h, (44, 128, 66), (14, 58, 30), (0.6f, 1f, 0.6f), 1);

    /// A felt of any colour; <paramref name="scale"/> below 1 draws the same texture on fewer pixels.
    public static SKBitmap MakeFelt(int w, int h, (float R, float G, float B) centre, (float R, float G, float B) edge,
        (float R, float G, float B) texture, float scale)
    {
        // Built per pixel so the grain is exactly reproducible; opaque keeps the PNG RGB-only.
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        var px = new byte[w * h * 4];

        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Elliptical falloff centred at 46% of the height. A top corner has dx = -1, dy =
                // -0.92, so d is about 1.03 and v clamps to 1, the pure edge colour; the middle of
                // the left side reaches only about 0.56.
                float dx = (x - w / 2f) / (w / 2f), dy = (y - h * 0.46f) / (h / 2f);
                float d = MathF.Sqrt(dx * dx * 0.8f + dy * dy) / 1.25f;
                float v = Math.Clamp(d * d * 1.1f, 0, 1);

                // Large soft mottling, a finer weave-like texture, then a light grain.
                float sx = x / scale, sy = y / scale;
                float mottle = ValueNoise(sx, sy, 90, 11) * 0.6f + ValueNoise(sx, sy, 31, 12) * 0.4f;
                // Unequal factors stretch the 6-unit cells to 12 wide by 2 tall, giving horizontal
                // threads.
                float weave = ValueNoise(sx * 0.5f, sy * 3f, 6, 13);
                // The low two bits give -1.5, -0.5, 0.5 or 1.5, centred on zero so the grain
                // doesn't shift the brightness. It hashes x and y, not sx and sy, so it stays one
                // pixel fine at any scale.
                float grain = (Gfx.Hash(x, y, 14) & 3) - 1.5f;
                float lum = mottle * 3.2f + weave * 1.6f + grain;

                int i = (y * w + x) * 4;
                // Clamp before the cast, since a byte can't hold values outside 0 to 255.
                px[i] = (byte)Math.Clamp(centre.R + (edge.R - centre.R) * v + lum * texture.R, 0, 255);
                px[i + 1] = (byte)Math.Clamp(centre.G + (edge.G - centre.G) * v + lum * texture.G, 0, 255);
                px[i + 2] = (byte)Math.Clamp(centre.B + (edge.B - centre.B) * v + lum * texture.B, 0, 255);
                px[i + 3] = 255;
            }

        // One block copy works only while rows are w * 4 bytes with no padding and the byte order
        // matches Rgba8888.
        System.Runtime.InteropServices.Marshal.Copy(px, 0, bmp.GetPixels(), px.Length);
        bmp.NotifyPixelsChanged();
        return bmp;
    }

    /// <summary>
    /// Inset by 3 so that the 4-wide stroke, which covers 1 to 5 px from the edge, isn't cut off.
    /// </summary>
    static readonly SKRoundRect Outline = Gfx.RRect(3, 3, CardArt.W - 3, CardArt.H - 3, CardArt.Radius - 2);

    static void DrawEmpty(SKCanvas c)
    {
        using (var fill = Gfx.Fill(new SKColor(0xFF, 0xFF, 0xFF, 0x1A)))
            c.DrawRoundRect(Outline, fill);
        using (var line = Gfx.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x78), 4))
            c.DrawRoundRect(Outline, line);
        using (var inner = Gfx.Stroke(new SKColor(0xFF, 0xFF, 0xFF, 0x30), 2))
            c.DrawRoundRect(Gfx.RRect(14, 14, CardArt.W - 14, CardArt.H - 14, CardArt.Radius - 8), inner);
    }

    static void DrawComplete(SKCanvas c)
    {
        var gold = new SKColor(0xFF, 0xD8, 0x70);
        using (var fill = Gfx.Fill(gold.WithAlpha(0x18)))
            c.DrawRoundRect(Outline, fill);
        using (var line = Gfx.Stroke(gold.WithAlpha(0x98), 4))
            c.DrawRoundRect(Outline, line);
        using (var inner = Gfx.Stroke(gold.WithAlpha(0x40), 2))
            c.DrawRoundRect(Gfx.RRect(14, 14, CardArt.W - 14, CardArt.H - 14, CardArt.Radius - 8), inner);

        // A faint crown over a K: "a finished king-to-ace run goes here".
        float cx = CardArt.W / 2f;
        // Save and Restore confine the shift and scale to the crown; the K below is placed in
        // plain card coordinates.
        c.Save();
        c.Translate(cx, 150);
        c.Scale(1.5f);
        CourtArt.DrawCrown(c, 0, 0, new SKColor(0xB0, 0x1E, 0x2E), 0x70);
        c.Restore();

        using var k = Gfx.TextPath("K", Gfx.Bold, 120);
        Gfx.PlaceTopCentre(k, cx, 200);
        using (var kf = Gfx.Fill(gold.WithAlpha(0x48))) c.DrawPath(k, kf);
        using (var ks = Gfx.Stroke(gold.WithAlpha(0x90), 2.5f)) c.DrawPath(k, ks);
    }
}
