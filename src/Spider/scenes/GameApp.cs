using Spider.Platform;

namespace Spider.Scenes;

/// <summary>Registers the game's scenes and how its images are imported.</summary>
public static class GameApp
{
    /// <summary>The scene the program opens with.</summary>
    public const string FirstScene = LoadingScene.Name;

    public static void Configure(Engine engine)
    {
        var r = engine.Resources;
        r.ImportAsSprite("Cards/", 256);
        r.ImportAsSprite(DeckColours.FourColourFolder, 256);
        r.ImportAsSprite("images/cards/", 256);
        r.ImportAsSprite("images/table/", 256);
        r.ImportAsSprite("images/table/felt", 100);
        // The other felts are drawn at half the size: a soft texture that loses nothing stretched.
        r.ImportAsSprite("images/table/felt_", 50);
        r.ImportAsSprite("images/ui/", 100);
        engine.RegisterScene(LoadingScene.Definition);
        engine.RegisterScene(GameScene.Definition);
        Spider.Ads.AdsSetting.Apply(engine);
    }
}
