/*
 * Drives a headless table through key presses and checks which operation each key reaches. Each
 * test builds its own TableHost, opens a window, presses keys and reads the outcome from the
 * game's state. Between them they pin the order in which Escape closes things, topmost first.
 */
using Spider.Ads;
using Spider.Platform;

namespace Spider.Tests;

public class KeyboardShortcutTests
{
    [Fact]
    public void Keys_call_the_dock_operations_and_rest_while_a_window_is_open()
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;
        g.SetColumn(0, "9S");
        g.SetColumn(1, "10H");
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        t.Settle();

        // A move is already on the table, so a U that got past the open window would start an undo
        // and show in isUnDoing.
        g.show_settings_window();
        t.Host.PressKey(KeyCode.U);
        Assert.False(g.motion.isUnDoing);
        t.Host.PressKey(KeyCode.Escape);
        Assert.False(g.settings_window.activeSelf);

        t.Host.PressKey(KeyCode.U);
        Assert.True(g.motion.isUnDoing);
        t.Settle();
        Assert.Equal("9S", g.Col(0).Layout());

        t.Host.PressKey(KeyCode.N);
        Assert.True(g.n_game_win.activeSelf);
        t.Host.PressKey(KeyCode.Escape);
        Assert.False(g.n_game_win.activeSelf);
    }

    [Fact]
    public void Escape_closes_an_advertisement_before_the_window_under_it()
    {
        var sdk = new HouseAdsSdk(loadSeconds: 0.1f);
        using var t = new TableHost(ads: sdk);
        // Half a second outlasts the 0.1 s load time given above, so an advertisement is ready to
        // show.
        t.Host.Run(0.5f);
        t.Game.show_settings_window();
        AdManager.Instance!.ShowInterstitialAd();
        Assert.NotNull(sdk.Showing);
        t.Host.PressKey(KeyCode.Escape);
        Assert.Null(sdk.Showing);
        Assert.True(t.Game.settings_window.activeSelf);
        t.Host.PressKey(KeyCode.Escape);
        Assert.False(t.Game.settings_window.activeSelf);
    }
}
