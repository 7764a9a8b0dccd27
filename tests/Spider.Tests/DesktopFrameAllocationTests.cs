using System.Numerics;
using Raylib_cs;
using Spider.Desktop;
using Spider.Platform;

namespace Spider.Tests;

/// <summary>The desktop host's own work on every sprite of every frame must not allocate (it ran 5 KB a frame once).</summary>
public class DesktopFrameAllocationTests
{
    [Fact]
    public void Checking_the_drawn_size_of_pictures_that_stay_as_they_are_allocates_nothing()
    {
        var decoder = new RaylibDecoder();
        // On the GPU whole, not uploaded yet, and drawn both smaller and larger than it is.
        var whole = new Spider.Platform.Texture("Cards/Spade0001", 256, 384) { native = new Texture2D { Id = 7, Width = 256, Height = 384, Mipmaps = 9 } };
        var none = new Spider.Platform.Texture("Cards/Spade0002", 256, 384);
        var drawn = new List<DrawItem>
        {
            new() { kind = DrawKind.Sprite, texture = whole, size = new Vector2(1, 1.5f) },
            new() { kind = DrawKind.Sprite, texture = none, size = new Vector2(1, 1.5f) },
        };
        void Frame()
        {
            foreach (var item in drawn)
            {
                decoder.Fit(item.texture!, 110, 165, drawn);
                decoder.Fit(item.texture!, 600, 900, drawn);
            }
        }
        Frame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++) Frame();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 1000 frames of two sprites");
    }
}
