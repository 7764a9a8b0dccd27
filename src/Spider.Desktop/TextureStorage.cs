using System.Runtime.InteropServices;
using Raylib_cs;

namespace Spider.Desktop;

/// <summary>
/// Uploads an image with its mipmaps into storage made once for the whole chain (glTexStorage2D), through
/// the OpenGL entry points raylib has already loaded. raylib's own upload gives every level its own image
/// first, which software renderers keep as extra copies until the texture is first drawn (about a third
/// more memory for every mipmapped picture); the mipmaps made on the GPU instead cost about 10 ms a picture
/// on the main thread. Where the entry points are missing, raylib's upload is used.
/// </summary>
internal static unsafe class TextureStorage
{
    private const uint Texture2D = 0x0DE1, Rgba8 = 0x8058, Rgba = 0x1908, UnsignedByte = 0x1401;
    private const uint UnpackAlignment = 0x0CF5;

    private static readonly delegate* unmanaged<int, uint*, void> GenTextures;
    private static readonly delegate* unmanaged<uint, uint, void> BindTexture;
    private static readonly delegate* unmanaged<uint, int, uint, int, int, void> TexStorage2D;
    private static readonly delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexSubImage2D;
    private static readonly delegate* unmanaged<uint, int, void> PixelStorei;

    static TextureStorage()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
        nint Entry(string name) => NativeLibrary.TryGetExport(lib, "glad_" + name, out var slot) ? *(nint*)slot : 0;
        GenTextures = (delegate* unmanaged<int, uint*, void>)Entry("glGenTextures");
        BindTexture = (delegate* unmanaged<uint, uint, void>)Entry("glBindTexture");
        TexStorage2D = (delegate* unmanaged<uint, int, uint, int, int, void>)Entry("glTexStorage2D");
        TexSubImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Entry("glTexSubImage2D");
        PixelStorei = (delegate* unmanaged<uint, int, void>)Entry("glPixelStorei");
    }

    private static bool Available =>
        GenTextures != null && BindTexture != null && TexStorage2D != null && TexSubImage2D != null && PixelStorei != null;

    /// <summary>
    /// The texture of an RGBA image (with its mip chain, if it has one), from level <paramref name="skip"/> of the
    /// chain on; the image is not freed.
    /// </summary>
    public static Texture2D Load(Image img, int skip = 0)
    {
        if (img.Mipmaps <= 1 || img.Format != PixelFormat.UncompressedR8G8B8A8 || !Available)
        {
            if (skip > 0 && img.Mipmaps > skip) img = Level(img, skip);
            return Raylib.LoadTextureFromImage(img);
        }
        skip = Math.Clamp(skip, 0, img.Mipmaps - 1);
        uint id;
        GenTextures(1, &id);
        if (id == 0) return Raylib.LoadTextureFromImage(img);
        var top = Level(img, skip);
        BindTexture(Texture2D, id);
        PixelStorei(UnpackAlignment, 1);
        TexStorage2D(Texture2D, top.Mipmaps, Rgba8, top.Width, top.Height);
        int w = top.Width, h = top.Height;
        var level = (byte*)top.Data;
        for (var l = 0; l < top.Mipmaps; l++)
        {
            TexSubImage2D(Texture2D, l, 0, 0, w, h, Rgba, UnsignedByte, level);
            level += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        BindTexture(Texture2D, 0);
        return new Texture2D { Id = id, Width = top.Width, Height = top.Height, Mipmaps = top.Mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>The image's chain from level <paramref name="skip"/> on, as an image over the same pixels.</summary>
    internal static Image Level(Image img, int skip)
    {
        int w = img.Width, h = img.Height;
        var data = (byte*)img.Data;
        for (var l = 0; l < skip; l++)
        {
            data += (long)w * h * 4;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        return img with { Data = data, Width = w, Height = h, Mipmaps = img.Mipmaps - skip };
    }
}
