using SkiaSharp;

namespace ArtGen;

/// Preview of the generated art as the game shows it: cards at table size, overlapped in
/// columns, plus the rest of the sprites. Only for eyeballing; never written into assets.
static class ContactSheet
{
    public static void Write(string assets, string outPath)
    {
        const int w = 1334, h = 2000;
        using var s = Gfx.NewSurface(w, h, opaque: true);
        var c = s.Canvas;
        using (var felt = Load(assets, "images/table/felt.png"))
            c.DrawImage(felt, new SKRect(0, 0, w, 750), Sampling);
        using (var felt = Load(assets, "images/table/felt.png"))
            c.DrawImage(felt, new SKRect(0, 750, w, h), Sampling);

        // Game-size columns: face-down backs, then face-up runs covered 48 px apart.
        string[][] columns =
        [
            ["Spade0013", "Spade0012", "Spade0011", "Spade0010", "Spade0009", "Spade0008", "Spade0007"],
            ["Heart0013", "Heart0012", "Heart0011", "Heart0010", "Heart0009", "Heart0008"],
            ["Club0006", "Club0005", "Club0004", "Club0003", "Club0002", "Club0001"],
            ["Diamond0013", "Diamond0012", "Diamond0011", "Diamond0010", "Diamond0001"],
        ];
        float x = 20;
        foreach (var (cw, ch) in new[] { (100f, 150f), (78f, 117f) })
        {
            float gap = 48 * cw / 100;
            foreach (var col in columns)
            {
                float y = 20;
                for (int i = 0; i < 3; i++, y += 12 * cw / 100)
                    DrawSprite(c, assets, "images/cards/back.png", x, y, cw, ch);
                foreach (var card in col)
                {
                    DrawSprite(c, assets, $"Cards/{card}.png", x, y, cw, ch);
                    y += gap;
                }
                x += cw + 14;
            }
            x += 20;
        }

        // Markers, glow and a hint copy.
        DrawSprite(c, assets, "images/table/empty_glow.png", x, 20, 100, 150);
        DrawSprite(c, assets, "images/table/complete_glow.png", x + 114, 20, 100, 150);
        DrawSprite(c, assets, "images/cards/glow.png", x - 6.25f, 200 - 6.25f, 112.5f, 162.5f);
        DrawSprite(c, assets, "Cards/Heart0009.png", x, 200, 100, 150);
        DrawSprite(c, assets, "images/cards/back.png", x + 114, 200, 100, 150);

        // Every face at 78 x 117, one suit a row: the two-colour set, then the four-colour one.
        float gy = 760;
        foreach (var folder in new[] { "Cards", "Cards4" })
            foreach (var suit in Enum.GetValues<Suit>())
            {
                for (int r = 1; r <= 13; r++)
                    DrawSprite(c, assets, $"{folder}/{suit}00{r:D2}.png", 20 + (r - 1) * 84, gy, 78, 117);
                gy += 124;
            }

        // Dock with its icons, as at the bottom of the window.
        float dockY = h - 120;
        DrawSprite(c, assets, "images/ui/dock_bg.png", 0, dockY - 20, w, 120);
        string[] icons = ["new", "replay", "settings", "info", "hint", "undo", "quit"];
        for (int i = 0; i < icons.Length; i++)
            DrawSprite(c, assets, $"images/ui/icon_{icons[i]}.png", 400 + i * 80, dockY + 20, 56, 56);
        DrawSprite(c, assets, "images/ui/check.png", 980, dockY + 30, 32, 32);

        DrawSprite(c, assets, "images/ui/logo.png", 1140, 780, 180, 45);
        DrawSprite(c, assets, "images/ui/star.png", 1150, 840, 64, 64);
        DrawSprite(c, assets, "images/ui/firework.png", 1150, 910, 160, 160);
        DrawSprite(c, assets, "images/icon.png", 1150, 1080, 128, 128);

        using var img = s.Snapshot();
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(outPath, data.ToArray());
        Console.WriteLine($"contact sheet written to {outPath}");
    }

    // Mipmapped linear filtering, close to what a GPU does when drawing the textures smaller.
    static readonly SKSamplingOptions Sampling = new(SKFilterMode.Linear, SKMipmapMode.Linear);

    static SKImage Load(string assets, string rel) =>
        SKImage.FromEncodedData(Path.Combine(assets, rel)) ?? throw new FileNotFoundException(rel);

    static void DrawSprite(SKCanvas c, string assets, string rel, float x, float y, float w, float h)
    {
        using var img = Load(assets, rel);
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImage(img, new SKRect(x, y, x + w, y + h), Sampling, paint);
    }
}
