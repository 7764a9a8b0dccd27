/*
 * Writes the alternative felts and card backs at full size, and a thumbnail of each choice under
 * images/ui/themes. TableArt.WriteAll has to run first with the same root, because the green
 * thumbnail is made from the felt.png it saves. Felt thumbnails are shrunk from saved files, while
 * back thumbnails are drawn afresh by CardArt at a smaller scale. The names in the two tables
 * become part of the file names.
 */
using SkiaSharp;

namespace ArtGen;

/// The felts and card backs the player can choose, and a small preview of each for the settings window.
static class ThemeArt
{
    /// <summary>
    /// Close to the felt's shape: 164 / 92 is about 1.783 against 1334 / 750 at 1.779, so the
    /// stretch in Preview isn't visible.
    /// </summary>
    const int PreviewW = 164, PreviewH = 92;
    const int BackPreviewW = 68, BackPreviewH = 102;

    // Centre colour, edge colour and how strongly the texture shows in each channel.
    static readonly (string Name, (float, float, float) Centre, (float, float, float) Edge, (float, float, float) Texture)[] Felts =
    {
        ("blue", (30, 84, 140), (10, 30, 62), (0.55f, 0.8f, 1f)),
        ("wine", (122, 30, 48), (50, 10, 20), (1f, 0.5f, 0.6f)),
        ("charcoal", (62, 66, 70), (22, 24, 27), (0.9f, 0.9f, 0.9f)),
    };

    static readonly (string Name, CardArt.BackInk Ink, bool Rings)[] Backs =
    {
        ("red", new CardArt.BackInk(new SKColor(0x5E, 0x0E, 0x1C), new SKColor(0xA3, 0x1C, 0x33), new SKColor(0xF0, 0x9A, 0xA8, 0x5C),
            new SKColor(0xFF, 0xC8, 0xD0, 0x90), new SKColor(0xC0, 0x2A, 0x44), new SKColor(0xFF, 0xE6, 0xEA, 0xC8)), false),
        ("green", new CardArt.BackInk(new SKColor(0x0C, 0x3A, 0x24), new SKColor(0x17, 0x6B, 0x42), new SKColor(0x9C, 0xE6, 0xBE, 0x66),
            new SKColor(0xD8, 0xF5, 0xE2, 0x9C), new SKColor(0x22, 0x8A, 0x55), new SKColor(0xE6, 0xFF, 0xEE, 0xC8)), true),
    };

    public static void WriteAll(string root)
    {
        // The green felt is the table's own (written by TableArt); the others are drawn at half its size.
        Preview(root, "felt_green", Path.Combine(root, "images/table/felt.png"));
        foreach (var f in Felts)
        {
            // Size and scale go together: at 0.5, pixel 100 samples the noise at 200, so 667
            // pixels span the same pattern as 1334. Changing one alone would crop or enlarge the
            // texture.
            using (var felt = TableArt.MakeFelt(667, 375, f.Centre, f.Edge, f.Texture, 0.5f))
                Gfx.Save(felt, root, $"images/table/felt_{f.Name}.png");
            // Reads back the file just saved, so it must follow the Save above.
            Preview(root, "felt_" + f.Name, Path.Combine(root, $"images/table/felt_{f.Name}.png"));
        }
        // Only the thumbnail of the blue back is made here.
        BackPreview(root, "back_blue", CardArt.BlueInk, false);
        foreach (var b in Backs)
        {
            using (var s = Gfx.NewSurface(CardArt.W, CardArt.H))
            {
                CardArt.DrawBack(s.Canvas, b.Ink, b.Rings);
                Gfx.Save(s, root, $"images/cards/back_{b.Name}.png");
            }
            BackPreview(root, "back_" + b.Name, b.Ink, b.Rings);
        }
    }

    static void Preview(string root, string name, string feltFile)
    {
        // Decode returns null for a missing or unreadable file instead of throwing, so the felt
        // must already be on disk.
        using var felt = SKBitmap.Decode(feltFile);
        using var s = Gfx.NewSurface(PreviewW, PreviewH, opaque: true);
        using var paint = new SKPaint { IsAntialias = true };
        using var image = SKImage.FromBitmap(felt);
        s.Canvas.DrawImage(image, new SKRect(0, 0, PreviewW, PreviewH), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        Gfx.Save(s, root, $"images/ui/themes/{name}.png");
    }

    static void BackPreview(string root, string name, CardArt.BackInk ink, bool rings)
    {
        using var s = Gfx.NewSurface(BackPreviewW, BackPreviewH);
        // Scaling the canvas lets DrawBack keep using full card coordinates.
        s.Canvas.Scale(BackPreviewW / (float)CardArt.W, BackPreviewH / (float)CardArt.H);
        CardArt.DrawBack(s.Canvas, ink, rings);
        Gfx.Save(s, root, $"images/ui/themes/{name}.png");
    }
}
