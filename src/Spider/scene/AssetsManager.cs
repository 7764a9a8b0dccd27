using Spider.Platform;

namespace Spider.Scene;

/// <summary>
/// Sprites and textures of the packaged resources, by path ("Cards/Spade0001"). A card face comes from the set of
/// faces the player chose (see <see cref="Spider.Scenes.DeckColours"/>).
/// </summary>
public static class AssetsManager
{
    public static Sprite? getSpriteByFile(string path) => Resources.LoadSprite(Spider.Scenes.DeckColours.Resolve(path));
    public static Texture? getTexture2DByFile(string path) => Resources.LoadTexture(path);
}
