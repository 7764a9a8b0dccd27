using Spider.Platform;
using Spider.Scenes;
using Spider.Table;

namespace Spider.Tests;

/// <summary>
/// A headless host with "GameScene" loaded and started. Unless <paramref name="sceneLayout"/> is set, the table is
/// laid out with the controller's own default column offset, the one the layout figures of the rules are given for;
/// the scene itself lifts the columns to the top of the screen.
/// </summary>
public sealed class TableHost : IDisposable
{
    public const float DefaultColumnOffset = -2.25f;

    public TableHost(int width = 1334, int height = 750, int seed = 1, Store? store = null, Action<Game>? configure = null,
        IAdsSdk? ads = null, bool sceneLayout = false, string? assetsRoot = null, bool solving = false)
    {
        Host = new HeadlessHost(width, height, seed, store, assetsRoot, ads: ads);
        GameApp.Configure(Host.Engine);
        SceneManager.LoadScene(GameScene.Name);
        if (!sceneLayout) Game.THIS.y_portraitFix = DefaultColumnOffset;
        // Solving after every move only where a test asks for it: the rest run as fast without the worker.
        Game.THIS.solver.inBackground = solving;
        if (configure != null) configure(Game.THIS);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public Game Game => Game.THIS;
    public GameScene.Refs Refs => GameScene.Last!;

    public void Dispose() => Host.Dispose();
}
