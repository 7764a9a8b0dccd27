using Spider.Platform;

namespace Spider.Scene;

/// <summary>Sprites and textures of the packaged resources, by path ("Cards/Spade0001").</summary>
public static class AssetsManager
{
    public static Sprite? getSpriteByFile(string path) => Resources.LoadSprite(path);
    public static Texture? getTexture2DByFile(string path) => Resources.LoadTexture(path);
}
