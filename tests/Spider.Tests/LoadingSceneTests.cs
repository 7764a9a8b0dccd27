/*
 * Runs the first scene in a headless host and follows it into the game scene. Time moves only when
 * the test steps it, so the saved flag, the bar and the log are checked in the order they change.
 * The flag is raised during loading and cleared by the game scene.
 */
using Spider.Loading;
using Spider.Platform;
using Spider.Scenes;
using Spider.Table;

namespace Spider.Tests;

public class LoadingSceneTests
{
    [Fact]
    public void Loading_raises_the_app_open_flag_and_opens_the_game_behind_a_bar_that_jumps_from_0_9_to_full()
    {
        using var host = new HeadlessHost();
        GameApp.Configure(host.Engine);
        SceneManager.LoadScene(GameApp.FirstScene);
        host.Step();
        var bar = GameObject.Find("Canvas")!.transform.Find("loading_ui")!.Find("progress_bar")!.gameObject.GetComponent<Slider>()!;
        Assert.False(Prefs.HasKey("AppOpneAds"));

        // The flag is missing after 0.45 s and set after 0.55 s, which brackets the moment it is
        // raised.
        host.Run(0.45f);
        Assert.False(Prefs.HasKey("AppOpneAds"));
        host.Run(0.1f);
        Assert.Equal(1, Prefs.GetInt("AppOpneAds"));
        Assert.Equal("LOADING...", GameObject.Find("loading_text")!.GetComponent<Text>()!.text);

        var seen = new List<float>();
        var loaded = host.RunUntil(() =>
        {
            // Returning before the sample keeps values read after the switch out of the list, so
            // its last entry is the bar just before the game scene opened.
            if (SceneManager.GetActiveScene().name == GameScene.Name) return true;
            seen.Add(bar.value);
            return false;
        }, 10);
        Assert.True(loaded);
        Assert.DoesNotContain(seen, v => v > 0.9f && v < 1f);
        Assert.Contains(seen, v => v > 0 && v < 0.9f);
        Assert.Equal(1f, seen[^1]);
        Assert.Contains("Loading the table.", host.LogLines);
        // Nothing about phones or raw progress figures reaches a desktop player's log.
        Assert.DoesNotContain(host.LogLines, l => l.Contains("Tracking") || l.Contains("iOS") || l.StartsWith("Pro :"));

        // The game scene takes the flag down once it has started.
        host.Step();
        Assert.Same(Game.THIS, GameObject.Find("game")!.GetComponent<Game>());
        Assert.Equal(0, Prefs.GetInt("AppOpneAds"));
        Assert.Null(GameObject.Find("loading"));
    }
}
