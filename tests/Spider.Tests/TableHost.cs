using Spider.Platform;
using Spider.Scenes;
using Spider.Table;

namespace Spider.Tests;

/// <summary>A headless host with "GameScene" loaded and started.</summary>
public sealed class TableHost : IDisposable
{
    public TableHost(int width = 1334, int height = 750, int seed = 1, Store? store = null, Action<Game>? configure = null,
        IAdsSdk? ads = null)
    {
        Host = new HeadlessHost(width, height, seed, store, ads: ads);
        GameApp.Configure(Host.Engine);
        SceneManager.LoadScene(GameScene.Name);
        if (configure != null) configure(Game.THIS);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Game Game => Game.THIS;
    public GameScene.Refs Refs => GameScene.Last!;

    public void Dispose() => Host.Dispose();
}
