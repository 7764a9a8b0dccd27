using Raylib_cs;
using Spider.Desktop;

namespace Spider.Tests;

/// <summary>
/// A picture drawn at under half its size goes to the GPU from the second level of its mip chain: that level must be
/// the very pixels raylib made for it, at the size it has in the chain.
/// </summary>
public class TextureLevelTests
{
    [Theory]
    [InlineData(256, 384)]
    [InlineData(288, 416)]
    [InlineData(37, 20)]
    [InlineData(5, 3)]
    public unsafe void Each_level_of_a_chain_is_the_image_raylib_made_for_it(int width, int height)
    {
        var random = new Random(width * 1000 + height);
        var img = Raylib.GenImageColor(width, height, Color.White);
        var bytes = width * height * 4;
        random.NextBytes(new Span<byte>(img.Data, bytes));
        // The same pixels alone, shrunk step by step as raylib makes each level from the one before.
        var reference = Raylib.GenImageColor(width, height, Color.White);
        new Span<byte>(img.Data, bytes).CopyTo(new Span<byte>(reference.Data, bytes));
        Raylib.ImageMipmaps(&img);
        try
        {
            Assert.True(img.Mipmaps > 1);
            Assert.Equal(img, TextureStorage.Level(img, 0));
            int w = width, h = height;
            for (var skip = 1; skip < img.Mipmaps; skip++)
            {
                w = Math.Max(1, w / 2);
                h = Math.Max(1, h / 2);
                Raylib.ImageResize(ref reference, w, h);
                var level = TextureStorage.Level(img, skip);
                Assert.Equal((w, h, img.Mipmaps - skip), (level.Width, level.Height, level.Mipmaps));
                Assert.True(new Span<byte>(reference.Data, w * h * 4).SequenceEqual(new Span<byte>(level.Data, w * h * 4)), $"level {skip} ({w} x {h}) holds other pixels");
            }
            // The chain runs down to a single pixel: nothing is read past its end.
            Assert.Equal((1, 1), (w, h));
        }
        finally
        {
            Raylib.UnloadImage(reference);
            Raylib.UnloadImage(img);
        }
    }
}
