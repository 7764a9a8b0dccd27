using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>
/// Desktop keys for the dock's controls: U undo, H hint, N new game, Escape closes the advertisement or the open window. They go
/// through the same operations as the buttons, so the same guards apply.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    protected internal override void Update()
    {
        var g = Game.THIS;
        if (g == null || g.groupScript.Length == 0) return;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // An advertisement lies over everything: it goes first.
            if (Engine.Current.Ads is Spider.Ads.HouseAdsSdk { Showing: { } ad }) ad.Close();
            else if (g.ConfirmShown) g.ConfirmCancelled();
            else if (g.settings_window.activeSelf) g.hide_settings_window();
            else if (g.info_window is { activeSelf: true }) g.hide_info_window();
            else if (g.n_game_win.activeSelf) g.button_cancel_click();
            return;
        }
        // The table's controls are covered while a window or an advertisement (which stops the clock) is up.
        if (Time.timeScale == 0 || g.n_game_win.activeSelf || g.you_win_window.activeSelf) return;
        if (Input.GetKeyDown(KeyCode.U)) g.undo();
        else if (Input.GetKeyDown(KeyCode.H)) g.hint();
        else if (Input.GetKeyDown(KeyCode.N)) g.show_new_game_window();
    }
}
