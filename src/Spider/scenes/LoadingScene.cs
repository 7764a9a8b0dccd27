/*
 * Builds the start-up screen and hands the parts of its progress display to a LoadingHandler.
 * Definition pairs the scene's name with Build and the images that Build draws. Build sets up the
 * camera and the felt, then a canvas with the logo and a hidden panel; the handler comes last
 * because it is given the finished panel, bar and caption.
 */
using System.Numerics;
using Spider.Ads;
using Spider.Loading;
using Spider.Platform;

namespace Spider.Scenes;

/// <summary>The first scene of the program: the felt, the logo and a progress bar while "GameScene" loads.</summary>
public static class LoadingScene
{
    public const string Name = "LoadingScene";

    /// <summary>
    /// Build spells out the same two paths again, so a picture changed there has to be changed here
    /// too.
    /// </summary>
    public static readonly string[] Images = { "images/table/felt", "images/ui/logo" };

    public static SceneDefinition Definition => new(Name, Build, Images);

    public static void Build()
    {
        var camera = new GameObject("Main Camera");
        camera.transform.position = new Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        var felt = new GameObject("background");
        felt.transform.position = new Vector3(0, 0, 1);
        var fr = felt.AddComponent<SpriteRenderer>();
        fr.sprite = Resources.LoadSprite("images/table/felt");
        // The felt is stretched across the screen, however wide, a hundredth over at each side.
        if (fr.sprite is { } sprite)
            UiLayout.Attach(felt, hw => felt.transform.localScale = new Vector3((hw * 2 / 100 + 0.02f) / sprite.size.X, 1, 1));

        var canvas = new GameObject("Canvas");
        // One canvas unit is 0.01 world units, so the 750-unit height spans 7.5; the felt's width
        // is divided by 100 for the same reason.
        canvas.transform.localScale = new Vector3(0.01f, 0.01f, 1);
        canvas.AddComponent<Canvas>();
        GameScene.FitLogo(UiKit.Picture("logo", canvas.transform, new Vector2(0, 90), new Vector2(720, 180), "images/ui/logo"));
        var panel = UiKit.Node("loading_ui", canvas.transform, new Vector2(0, -120), new Vector2(600, 120));
        var caption = UiKit.Label("loading_text", panel.transform, new Vector2(0, 30), new Vector2(600, 50), "", 30, UiKit.TextLight, bold: true);
        var track = UiKit.Box("progress_bar", panel.transform, new Vector2(0, -20), new Vector2(520, 22), Color.Hex(0x000000, 0.35f), 11, blocks: false);
        // Starts empty at the track's left end: -260 is half the track's 520, the width that
        // fullWidth repeats below.
        var fill = UiKit.Box("fill", track.transform, new Vector2(-260, 0), new Vector2(0, 22), UiKit.Gold, 11, blocks: false);
        var bar = track.AddComponent<Slider>();
        bar.fillRect = fill;
        bar.fullWidth = 520;
        bar.value = 0;
        panel.SetActive(false);

        // An AdManager that already exists is kept, so building this scene again adds no second
        // one.
        if (AdManager.Instance == null) new GameObject("ad_manager").AddComponent<AdManager>();

        new GameObject("loading").AddComponent<LoadingHandler>(h =>
        {
            h.loadingUI = panel;
            h.loadingProgbar = bar;
            h.loadingText = caption;
        });
    }
}
