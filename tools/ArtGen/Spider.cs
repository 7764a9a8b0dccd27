using SkiaSharp;

namespace ArtGen;

/// Our spider silhouette, reused on the card back, logo and app icon.
static class Spider
{
    // Knee and foot of each right-hand leg, in units of the spider's size; left legs mirror these.
    static readonly (float Kx, float Ky, float Fx, float Fy)[] Legs =
    [
        (0.38f, -0.66f, 0.58f, -0.98f),
        (0.56f, -0.40f, 0.92f, -0.36f),
        (0.58f, -0.06f, 0.90f, 0.26f),
        (0.44f, 0.22f, 0.62f, 0.66f),
    ];

    /// Draws a spider centred near (cx, cy); size is roughly half its leg span.
    public static void Draw(SKCanvas c, float cx, float cy, float size, SKColor colour)
    {
        using var fill = Gfx.Fill(colour);
        using var leg = Gfx.Stroke(colour, Math.Max(1.2f, size * 0.075f));
        float headY = cy - 0.22f * size;

        for (int i = 0; i < Legs.Length; i++)
        {
            var (kx, ky, fx, fy) = Legs[i];
            float by = headY + (i - 1.5f) * 0.07f * size;
            foreach (int side in new[] { -1, 1 })
            {
                using var p = new SKPath();
                p.MoveTo(cx + side * 0.08f * size, by);
                p.QuadTo(cx + side * (kx - 0.06f) * size, cy + (ky - 0.1f) * size, cx + side * kx * size, cy + ky * size);
                p.LineTo(cx + side * fx * size, cy + fy * size);
                c.DrawPath(p, leg);
            }
        }

        c.DrawOval(cx, cy + 0.26f * size, 0.27f * size, 0.34f * size, fill);
        c.DrawCircle(cx, headY, 0.17f * size, fill);
        // Small fangs give the head a shape at icon sizes.
        using var fang = Gfx.Stroke(colour, Math.Max(1f, size * 0.05f));
        c.DrawLine(cx - 0.06f * size, headY - 0.14f * size, cx - 0.09f * size, headY - 0.25f * size, fang);
        c.DrawLine(cx + 0.06f * size, headY - 0.14f * size, cx + 0.09f * size, headY - 0.25f * size, fang);
    }
}
