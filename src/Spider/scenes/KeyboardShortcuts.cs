using Spider.Platform;
using Spider.Table;

namespace Spider.Scenes;

/// <summary>
/// Desktop keys. They go through the same operations as the dock's buttons and the stock, so the same guards
/// apply: Ctrl+Z or U undo, H hint, Space or D deal, F2, Ctrl+N or N new game, F1 the help card, F11 or
/// Alt+Enter fullscreen, Escape closes the help card, the advertisement or the open window.
/// </summary>
public sealed class KeyboardShortcuts : Component
{
    private static bool Ctrl => Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl);
    private static bool Alt => Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);

    protected internal override void Update()
    {
        // The window's own keys work whatever lies on the table.
        if (Input.GetKeyDown(KeyCode.F11) || (Alt && Input.GetKeyDown(KeyCode.Enter)))
            DisplaySettings.SetFullScreen(!Screen.fullScreen);

        var g = Game.THIS;
        if (g == null || g.groupScript.Length == 0) return;
        var help = HelpCard.Current;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            // An advertisement lies over everything: it goes first.
            if (Engine.Current.Ads is Spider.Ads.HouseAdsSdk { Showing: { } ad }) ad.Close();
            else if (help is { shown: true }) help.Hide();
            else if (g.Watching) g.StopWatching();
            else if (g.solverUi?.howToWinWindow is { activeSelf: true }) g.CloseHowToWin();
            else if (g.confirm.Shown) g.ConfirmCancelled();
            else if (GameObject.Find(PlaySettings.Name) is { } page) page.SetActive(false);
            else if (g.settings_window.activeSelf) g.hide_settings_window();
            else if (g.info_window is { activeSelf: true }) g.hide_info_window();
            else if (DailyWindow.Shown) DailyWindow.Current!.Hide();
            else if (g.n_game_win.activeSelf) g.button_cancel_click();
            return;
        }
        if (Input.GetKeyDown(KeyCode.F1) && help != null)
        {
            help.Toggle();
            return;
        }
        // A watched line has its own bar: Space pauses it, the rest of the table's keys wait.
        if (g.Watching)
        {
            if (Input.GetKeyDown(KeyCode.Space)) g.WatchPause();
            return;
        }
        // The table's controls are covered while the help card, a window or an advertisement (which stops the clock) is up.
        if (help is { shown: true } || Time.timeScale == 0 || g.confirm.Shown || g.n_game_win.activeSelf || g.you_win_window.activeSelf ||
            g.solverUi?.howToWinWindow is { activeSelf: true }) return;
        // A window's focused control took the key.
        if (KeyboardMode.KeysUsedThisFrame) return;
        if (Input.GetKeyDown(KeyCode.U) || (Ctrl && Input.GetKeyDown(KeyCode.Z))) g.undo();
        else if (Input.GetKeyDown(KeyCode.H)) g.hint();
        else if (Input.GetKeyDown(KeyCode.B)) g.best_move();
        else if (Input.GetKeyDown(KeyCode.F)) g.finish();
        else if (Input.GetKeyDown(KeyCode.N) || Input.GetKeyDown(KeyCode.F2)) g.show_new_game_window();
        // As a press on the stock: not while cards are dealt, taken off or undone.
        else if (((Input.GetKeyDown(KeyCode.Space) && !g.cursor.TakesSpace) || Input.GetKeyDown(KeyCode.D)) && !g.TableBlocked && !g.motion.isUnDoing) g.deal();
    }
}
