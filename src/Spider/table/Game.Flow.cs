using System.Collections;
using Spider.Ads;
using Spider.Audio;
using Spider.Platform;
using Spider.Scene;

namespace Spider.Table;

/// <summary>The windows, the new-game and replay buttons, the difficulty choice and the winning sequence.</summary>
public sealed partial class Game
{
    /// <summary>The windows over the table; their names below read and write it.</summary>
    public readonly TableWindows windows = new();

    public GameObject n_game_win { get => windows.newGame; set => windows.newGame = value; }
    public GameObject you_win_window { get => windows.youWin; set => windows.youWin = value; }
    public GameObject settings_window { get => windows.settings; set => windows.settings = value; }
    public GameObject? info_window { get => windows.info; set => windows.info = value; }
    public GameObject? firework { get => windows.firework; set => windows.firework = value; }
    public GameObject? MenuLogo { get => windows.logo; set => windows.logo = value; }
    public GameObject replay_btn { get => windows.replay; set => windows.replay = value; }
    public bool settings_visible { get => windows.settingsOpen; set => windows.settingsOpen = value; }

    public const string PleaseWaitPanel = "PleaseWaitPanel";

    private static void Click() => SoundManager.THIS?.PlayClick();

    public void button_cancel_click()
    {
        if (motion.isRemoving) return;
        force_stop_hint_action();
        Click();
        n_game_win.SetActive(false);
    }

    /// <summary>Offers an interstitial, then deals a fresh game.</summary>
    public void button_random_click() => ConfirmLoss(StartFreshDeal);

    private void StartFreshDeal()
    {
        ReturnHeldRun();
        outcome.dealAskedSinceWin = true;
        StartCoroutine(ShowInterstitial());
    }

    public void button_replay_click()
    {
        if (motion.isRemoving) return;
        FreshDeal();
    }

    public void button_winning_click() => button_replay_click();

    private void FreshDeal()
    {
        force_stop_hint_action();
        Click();
        create_game(false);
        n_game_win.SetActive(false);
    }

    /// <summary>Offers an interstitial, then deals the same deck again.</summary>
    public void replay() => ConfirmLoss(() =>
    {
        ReturnHeldRun();
        outcome.dealAskedSinceWin = true;
        StartCoroutine(ShowInterstitialReplay());
    });

    // ---- asking before a game in progress is lost --------------------------------------------------

    public readonly LossConfirm confirm = new();

    /// <summary>A game played on and not won: leaving it for another deal books it as lost.</summary>
    public bool GameInProgress => dealt.rc_array_104 != null && !outcome.youWin && outcome.playedOn;

    /// <summary>Runs <paramref name="then"/> at once, or after the player agrees that the game in progress counts as lost.</summary>
    public void ConfirmLoss(Action then)
    {
        ReturnHeldRun();
        if (!GameInProgress || confirm.window == null)
        {
            then();
            return;
        }
        force_stop_hint_action();
        Click();
        confirm.Ask(then);
    }

    public void ConfirmAccepted()
    {
        var then = confirm.Close();
        Click();
        then?.Invoke();
    }

    public void ConfirmCancelled()
    {
        confirm.Close();
        Click();
        // A difficulty chosen in the settings goes back to the one being played.
        SyncDifficultyToggles();
    }

    public void show_new_game_window()
    {
        ReturnHeldRun();
        force_stop_hint_action();
        Click();
        OpenNewGameWindow();
    }

    private void OpenNewGameWindow()
    {
        n_game_win.GetComponent<Spider.Scenes.NewGameButtons>()?.Refresh();
        n_game_win.SetActive(true);
    }

    public void show_info_window()
    {
        ReturnHeldRun();
        if (motion.isRemoving) return;
        Click();
        scoreRecord.UpdateInfoScreen();
        force_stop_hint_action();
        Time.timeScale = 0;
        info_window?.SetActive(true);
    }

    public void hide_info_window()
    {
        if (motion.isRemoving) return;
        Click();
        force_stop_hint_action();
        Time.timeScale = 1;
        info_window?.SetActive(false);
    }

    public void show_settings_window()
    {
        ReturnHeldRun();
        if (motion.isRemoving) return;
        Click();
        force_stop_hint_action();
        settings_visible = true;
        Time.timeScale = 0;
        settings_window.SetActive(true);
    }

    public void hide_settings_window()
    {
        if (motion.isRemoving) return;
        Click();
        force_stop_hint_action();
        settings_visible = false;
        Time.timeScale = 1;
        settings_window.SetActive(false);
    }

    public void suitsClick1() => ChooseSuits(1);
    public void suitsClick2() => ChooseSuits(2);
    public void suitsClick3() => ChooseSuits(3);

    private void ChooseSuits(int n)
    {
        Click();
        var toggles = windows.difficulty;
        if (toggles[n - 1].GetComponent<Toggle>() is not { isOn: true }) return;
        // Quietly: the switched-off toggles have nothing to add but another click.
        for (var i = 0; i < toggles.Length; i++)
            if (i != n - 1) toggles[i].GetComponent<Toggle>()?.SetIsOnWithoutNotify(false);
        // While a run is being taken off the choice is kept for the next deal; the game on the table keeps its own.
        if (motion.isRemoving)
        {
            ChangeLevel(n);
            return;
        }
        ConfirmLoss(() =>
        {
            // The game being left is booked under the difficulty it was played at, then the new one is dealt.
            BookAbandonedGame();
            ChangeLevel(n);
            FreshDeal();
            hide_settings_window();
        });
    }

    public void hide_you_win_window()
    {
        if (motion.isRemoving) return;
        SoundManager.THIS?.sfxGame.Stop();
        firework?.SetActive(false);
        starFxController.myStarFxController?.gameObject.SetActive(false);
        Click();
        currentMoves = 0;
        currentScore = startScore;
        you_win_window.SetActive(false);
        show_new_game_window();
    }

    public void OpenWinScreen() => StartCoroutine(ShowInterstitialWinWindow());

    private static void ShowPleaseWait(bool show) => CommonUtils.FindInCanvasGO(PleaseWaitPanel)?.SetActive(show);

    /// <summary>The common start of the sequences that offer an advertisement first.</summary>
    private static IEnumerator OfferInterstitial()
    {
        ShowPleaseWait(true);
        AdManager.Instance?.ShowInterstitialAd();
        // Real time: the settings window may have frozen the game clock.
        yield return new WaitForSecondsRealtime(0.2f);
    }

    private IEnumerator ShowInterstitial()
    {
        yield return OfferInterstitial();
        ShowPleaseWait(false);
        if (motion.isRemoving) yield break;
        FreshDeal();
        hide_settings_window();
    }

    private IEnumerator ShowInterstitialReplay()
    {
        yield return OfferInterstitial();
        pile.completedCount = 0;
        CloseHintMessage();
        create_game(dealt.rc_array_104 is { Count: > 1 });
        n_game_win.SetActive(false);
        ShowPleaseWait(false);
    }

    /// <summary>The last run is off: the game is won from this moment, whatever comes before the window.</summary>
    internal void OnGameWon()
    {
        // A watched line is shown, not played: it books nothing.
        if (outcome.booked || Watching) return;
        outcome.booked = true;
        outcome.youWin = true;
        outcome.score = currentScore;
        BookWinWithResult();
    }

    /// <summary>Starts the winning sequence, once a game, when the last run has landed on the pile.</summary>
    internal void StartWinSequence()
    {
        if (outcome.celebrated || Watching) return;
        outcome.celebrated = true;
        StartCoroutine(ShowInterstitialWinWindow());
    }

    /// <summary>The winning sequence: window, sound, firework, records and stars.</summary>
    public IEnumerator ShowInterstitialWinWindow()
    {
        var gen = gameGeneration;
        yield return OfferInterstitial();
        // A new game dealt during the pause is not the game that was won.
        if (gen != gameGeneration)
        {
            ShowPleaseWait(false);
            yield break;
        }
        outcome.dealAskedSinceWin = false;
        StartCoroutine(Win());
        if (you_win_window.activeSelf) yield return null;
        outcome.youWin = true;
        // Booked already when the last run came off; a sequence started some other way books it now.
        OnGameWon();
        if (winScoreText != null) winScoreText.text = outcome.score.ToString("N0", System.Globalization.CultureInfo.CurrentCulture);
        you_win_window.GetComponent<Spider.Scenes.WinSummary>()?.Show(outcome.last);
        you_win_window.SetActive(true);
        var sound = SoundManager.THIS;
        if (sound != null)
        {
            sound.PlayGameSfx(null, false);
            sound.PlayGameSfx(sound.win, false);
        }
        firework?.SetActive(true);
        if (starFxController.myStarFxController is { } stars)
        {
            stars.Reset();
            stars.gameObject.SetActive(true);
        }
        ShowPleaseWait(false);
    }

    /// <summary>Shows the winning window again after 3 seconds of game time, in case it was closed early.</summary>
    public IEnumerator Win()
    {
        var gen = gameGeneration;
        yield return new WaitForSeconds(3);
        // A game dealt or asked for since the win has not been won: no winning window over it.
        if (outcome.youWin && !outcome.dealAskedSinceWin && gen == gameGeneration) you_win_window.SetActive(true);
    }

    partial void OnTableReady() => StartCoroutine(Welcome());

    /// <summary>
    /// After the logo's second, an empty table invites the player to deal, unless the player has already
    /// opened a window or a game was dealt.
    /// </summary>
    private IEnumerator Welcome()
    {
        var due = Time.time + 1;
        while (Time.time < due - 1e-5f)
        {
            if (dealt.rc_array_104 != null || windows.AnyShown) yield break;
            yield return null;
        }
        if (dealt.rc_array_104 != null || windows.AnyShown) yield break;
        OpenNewGameWindow();
        // A deal made some other way (not through this window) takes the invitation down.
        while (n_game_win.activeSelf && dealt.rc_array_104 == null) yield return null;
        n_game_win.SetActive(false);
    }

}
