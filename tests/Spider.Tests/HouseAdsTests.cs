/*
 * Plays the built-in advertisements through AdManager on a test table and checks what they do to
 * the game's clock. HouseAdsSdk is handed to the table, has its advertisements ready after
 * loadSeconds, and shows one as a panel under the canvas with Time.timeScale at 0. Closing the
 * panel, or losing the scene it belongs to, restores the clock and raises the closed event. The
 * tests let the host run long enough for loading before they ask for an advertisement.
 */
using Spider.Ads;
using Spider.Platform;

namespace Spider.Tests;

public class HouseAdsTests
{
    /// <summary>
    /// Looked up again on each call, so null means that no such panel is found at that moment.
    /// </summary>
    private static GameObject? Panel() => GameObject.Find(HouseAdsSdk.PanelName);

    [Fact]
    public void A_house_advertisement_pauses_the_game_until_the_player_closes_it()
    {
        var sdk = new HouseAdsSdk(loadSeconds: 0.5f);
        using var t = new TableHost(ads: sdk);
        var manager = AdManager.Instance!;
        var events = new List<string>();
        manager.OnAdOpeningEvent = () => events.Add("opening");
        manager.OnAdClosedEvent = () => events.Add("closed");
        Assert.True(t.Host.RunUntil(() => manager.interstitialAd != null && manager.appOpenAd != null, 2));
        // Both were ready within 0.6 s, so they load side by side; one after the other would take
        // 1 s.
        Assert.InRange(Time.unscaledTime, 0.5f, 0.6f);

        t.Host.Run(5);
        t.Game.button_random_click();
        var panel = Panel()!;
        Assert.Same(GameObject.Find("Canvas")!.transform, panel.transform.parent);
        // Last among the canvas's children, so it is drawn over its siblings.
        Assert.Same(panel.transform, panel.transform.parent!.children[^1]);
        Assert.Equal(0f, Time.timeScale);
        Assert.Equal(new[] { "opening" }, events);

        // The new deal behind it sets the time scale back to 1: the panel keeps the game paused anyway.
        var frozen = Time.time;
        t.Host.Run(2);
        Assert.Equal(frozen, Time.time);
        Assert.Null(GameObject.Find("PleaseWaitPanel"));

        var close = panel.transform.Find("card")!.Find("close_btn")!.gameObject;
        t.Host.Click(close);
        Assert.Null(Panel());
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(new[] { "opening", "closed" }, events);
        // The pacing mark is set 20 s of game time after the close: closed at 5.6, it reads 25.6.
        Assert.Equal(frozen + 20, manager.lastIntLoadAdTime, 2);
        // Game time moves only with a frame, so the restored time scale shows after a step.
        t.Host.Step();
        Assert.True(Time.time > frozen);

        // Shown once, never again; and the pacing holds the next one back.
        Assert.False(manager.interstitialAd!.CanShowAd());
        t.Game.button_random_click();
        t.Host.Step();
        Assert.Null(Panel());
    }

    [Fact]
    public void Closing_restores_the_clock_the_game_had_behind_the_advertisement()
    {
        var sdk = new HouseAdsSdk(loadSeconds: 0.1f);
        using var t = new TableHost(ads: sdk);
        t.Host.Run(0.5f);
        // The open settings window has already stopped the clock, so closing the advertisement
        // must give back 0 here, not 1.
        t.Game.show_settings_window();
        AdManager.Instance!.ShowInterstitialAd();
        var ad = sdk.Showing!;
        var clicked = 0;
        ad.OnAdClicked += () => clicked++;
        // A click on the card's face is reported but leaves the advertisement open, so close_x can
        // still be clicked.
        t.Host.Click(ad.panel!.transform.Find("card")!.gameObject);
        Assert.Equal(1, clicked);
        t.Host.Click(ad.panel!.transform.Find("card")!.Find("close_x")!.gameObject);
        Assert.Null(Panel());
        Assert.Equal(0f, Time.timeScale);
        Assert.True(t.Game.settings_window.activeSelf);
    }

    [Fact]
    public void An_advertisement_shows_once_and_reports_a_second_attempt()
    {
        var sdk = new HouseAdsSdk(loadSeconds: 0.1f);
        using var t = new TableHost(ads: sdk);
        t.Host.Run(0.5f);
        // The cast gives access to the panel and to Close, which this test calls directly instead
        // of clicking.
        var ad = (HouseAdsSdk.HouseAd)AdManager.Instance!.appOpenAd!;
        var failures = new List<string>();
        ad.OnAdFullScreenContentFailed += e => failures.Add(e.message);
        ad.Show();
        Assert.Equal("Welcome!", ad.panel!.transform.Find("card")!.Find("title")!.gameObject.GetComponent<Text>()!.text);
        ad.Close();
        ad.Show();
        // The second Show reports its failure through the event, and must leave neither a panel
        // nor a stopped clock behind.
        Assert.Equal(new[] { "Already shown." }, failures);
        Assert.Null(Panel());
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Switched_off_nothing_is_ever_loaded_or_shown()
    {
        var sdk = new HouseAdsSdk(enabled: false, loadSeconds: 0.1f);
        using var t = new TableHost(ads: sdk);
        for (var i = 0; i < 4; i++)
        {
            // 25 s is longer than the 20 s pacing, so pacing cannot be what keeps the panel away.
            // A new deal and a return to the foreground are then both tried as occasions.
            t.Host.Run(25);
            t.Game.button_random_click();
            t.Host.Engine.SetAppState(AppState.Foreground);
            t.Host.Run(0.5f);
            Assert.Null(Panel());
        }
        Assert.Null(AdManager.Instance!.interstitialAd);
        Assert.Null(AdManager.Instance.appOpenAd);
        Assert.Contains("Advertisements are switched off.", t.Host.LogLines);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void An_advertisement_whose_scene_goes_away_gives_the_clock_back()
    {
        var sdk = new HouseAdsSdk(loadSeconds: 0.1f);
        using var t = new TableHost(ads: sdk);
        t.Host.Run(0.5f);
        var closed = 0;
        AdManager.Instance!.OnAdClosedEvent = () => closed++;
        AdManager.Instance.ShowAppOpenAd();
        Assert.Equal(0f, Time.timeScale);
        SceneManager.LoadScene(Spider.Scenes.GameScene.Name);
        // Gives the frames in which the old scene goes, and its panel with it.
        t.Host.Step(2);
        Assert.Null(sdk.Showing);
        Assert.Equal(1f, Time.timeScale);
        // The close is reported once although nobody clicked, so a listener that waits for it
        // still gets its call.
        Assert.Equal(1, closed);
    }
}
