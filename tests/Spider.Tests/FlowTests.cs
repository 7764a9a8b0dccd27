/*
 * Presses the game's window buttons on a table and checks what is on screen, how fast the game
 * clock runs and how often the click sound was played. Each test builds its own TableHost and
 * works it by direct calls, by clicks on controls or by letting frames run. Windows takes the
 * whole state in one tuple and Clicks counts sounds, so a test can compare before and after. The
 * later tests start from the winning sequence and follow its timing, part of which runs on real
 * time and part on game time.
 */
using System.Reflection;
using Spider.Audio;
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

public class FlowTests
{
    /// <summary>
    /// Counts over the host's whole record of sounds, so a test takes the figure first and compares
    /// the difference.
    /// </summary>
    private static int Clicks(TableHost t) => t.Host.Audio.Names.Count(n => n == "click");

    /// <summary>
    /// Finds the method by its name and an empty parameter list. A renamed or non-public method
    /// still compiles here and fails only when the test runs.
    /// </summary>
    private static void Call(Game g, string op) => typeof(Game).GetMethod(op, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes)!.Invoke(g, null);

    /// <summary>
    /// The order is new game, settings, information, winning, clock scale: (false, true, false,
    /// false, 0f) is the settings window alone with the clock frozen. Tuples compare by value, so
    /// one Assert.Equal covers all five.
    /// </summary>
    private static (bool newGame, bool settings, bool info, bool win, float scale) Windows(TableHost t) =>
        (t.Game.n_game_win.activeSelf, t.Game.settings_window.activeSelf, t.Game.info_window!.activeSelf, t.Game.you_win_window.activeSelf, Time.timeScale);

    /// <summary>Runs the winning sequence up to the moment the winning window shows.</summary>
    private static void RunWinSequence(TableHost t)
    {
        // Starting the coroutine does not show the window yet; frames must run through its short
        // pause first. The limit of 1 leaves ample room for that.
        t.Game.StartCoroutine(t.Game.ShowInterstitialWinWindow());
        Assert.True(t.Host.RunUntil(() => t.Game.you_win_window.activeSelf, 1));
    }

    [Theory]
    // operation, the window opened before the table became busy
    [InlineData("button_cancel_click", "new_game")]
    [InlineData("button_replay_click", "new_game")]
    [InlineData("button_winning_click", "new_game")]
    [InlineData("show_info_window", "")]
    [InlineData("hide_info_window", "info")]
    [InlineData("show_settings_window", "")]
    [InlineData("hide_settings_window", "settings")]
    public void Window_buttons_do_nothing_and_stay_silent_while_a_run_is_taken_off(string op, string open)
    {
        using var t = new TableHost();
        // An empty string matches none of the three, so the two cases that open a window start
        // with no window open.
        if (open == "new_game") t.Game.show_new_game_window();
        if (open == "info") t.Game.show_info_window();
        if (open == "settings") t.Game.show_settings_window();
        // This frame runs before the snapshot, so the opening and its click belong to the baseline
        // and not to the button under test.
        t.Host.Step();
        // The flag alone makes the table busy; no run is really moving.
        Game.THIS.motion.isRemoving = true;
        var before = Windows(t);
        var clicks = Clicks(t);

        Call(t.Game, op);
        t.Host.Step();

        Assert.Equal(before, Windows(t));
        Assert.Equal(clicks, Clicks(t));
        // Nothing was dealt before, so a card here would mean that one of the buttons had started
        // a deal.
        Assert.Empty(t.Game.cardsCreatedArr);
        Assert.False(t.Game.replay_btn.activeSelf);
        Game.THIS.motion.isRemoving = false;
    }

    [Theory]
    [InlineData("show_new_game_window", 1)]
    [InlineData("button_cancel_click", 1)]
    [InlineData("show_info_window", 1)]
    [InlineData("hide_info_window", 1)]
    [InlineData("show_settings_window", 1)]
    [InlineData("hide_settings_window", 1)]
    [InlineData("hide_you_win_window", 2)]
    public void Each_window_button_clicks_as_often_as_it_has_steps_that_click(string op, int clicks)
    {
        // No window is opened first, so the hide methods click even with nothing to hide. Closing
        // the winning window also brings up the new-game window, and that is the case with two
        // clicks.
        using var t = new TableHost();
        var before = Clicks(t);
        Call(t.Game, op);
        t.Host.Step();
        Assert.Equal(before + clicks, Clicks(t));
    }

    [Fact]
    public void Settings_and_information_windows_freeze_the_game_clock_while_open()
    {
        using var t = new TableHost();
        // A record is booked before the window opens, so that its first row has a known score to
        // show.
        t.Game.scoreRecord.CheckRecord(612, 95);
        t.Game.show_info_window();
        Assert.Equal((false, false, true, false, 0f), Windows(t));
        Assert.Equal("612", t.Refs.win.rows[0].maxScoreText!.text);
        // With a scale of 0 a whole second of frames adds nothing to Time.time, hence the exact
        // comparison.
        var frozen = Time.time;
        t.Host.Run(1);
        Assert.Equal(frozen, Time.time);
        t.Game.hide_info_window();
        Assert.Equal((false, false, false, false, 1f), Windows(t));

        t.Game.show_settings_window();
        Assert.True(t.Game.settings_visible);
        Assert.Equal((false, true, false, false, 0f), Windows(t));
        // This closing goes through the control itself, which also shows that clicks get through
        // while the clock is frozen.
        t.Host.Click(t.Refs.win.settingsClose.gameObject);
        Assert.False(t.Game.settings_visible);
        Assert.Equal((false, false, false, false, 1f), Windows(t));
    }

    [Fact]
    public void A_difficulty_toggle_that_is_off_only_clicks()
    {
        using var t = new TableHost();
        t.Game.show_settings_window();
        // The toggles are joined into a string because arrays inside a tuple would compare by
        // reference and never match.
        var before = (Windows(t), t.Game.level, string.Join(",", t.Refs.win.difficulty.Select(d => d.isOn)));
        var clicks = Clicks(t);
        // The call leaves the second toggle off, so the handler must look at its toggle and not
        // take the call itself as a choice.
        t.Game.suitsClick2();
        t.Host.Step();
        Assert.Equal(before, (Windows(t), t.Game.level, string.Join(",", t.Refs.win.difficulty.Select(d => d.isOn))));
        Assert.Equal(clicks + 1, Clicks(t));
    }

    [Fact]
    public void Choosing_a_difficulty_while_busy_sets_the_level_but_deals_nothing()
    {
        using var t = new TableHost();
        t.Game.show_settings_window();
        var toggles = t.Refs.win.difficulty;
        // Set without notifying, so that the handler runs once, by the direct call below. A second
        // run would spoil the click count.
        toggles[2].SetIsOnWithoutNotify(true);
        Game.THIS.motion.isRemoving = true;
        var clicks = Clicks(t);
        t.Game.suitsClick3();
        t.Host.Step();
        Game.THIS.motion.isRemoving = false;
        // Levels count from 1 and toggles from 0, so toggles[2] goes with level 3.
        Assert.Equal(3, t.Game.level);
        Assert.Equal(new[] { false, false, true }, toggles.Select(d => d.isOn).ToArray());
        // One click for the choice alone; a choice that goes on to deal and close the window makes
        // three.
        Assert.Equal(clicks + 1, Clicks(t));
        Assert.Equal((false, true, false, false, 0f), Windows(t));
        Assert.Empty(t.Game.cardsCreatedArr);
    }

    [Fact]
    public void Clicking_a_difficulty_in_the_settings_window_deals_and_closes_it()
    {
        using var t = new TableHost();
        t.Host.Click(GameObject.Find("settings_btn")!);
        Assert.Equal((false, true, false, false, 0f), Windows(t));
        var toggles = t.Refs.win.difficulty;
        var clicks = Clicks(t);

        t.Host.Click(toggles[1].gameObject);
        Assert.Equal(2, t.Game.level);
        Assert.Equal(new[] { false, true, false }, toggles.Select(d => d.isOn).ToArray());
        Assert.Equal((false, false, false, false, 1f), Windows(t));
        // The choice, the deal and the closing each click once.
        Assert.Equal(clicks + 3, Clicks(t));

        // The chosen difficulty cannot be clicked off.
        t.Game.show_settings_window();
        // The toggle is already on, so this click must neither turn it off nor deal again, which
        // would close the window.
        t.Host.Click(toggles[1].gameObject);
        Assert.True(toggles[1].isOn);
        Assert.Equal(2, t.Game.level);
        Assert.True(t.Game.settings_window.activeSelf);
    }

    [Fact]
    public void Windows_catch_the_pointer_so_the_dock_behind_them_cannot_be_pressed()
    {
        using var t = new TableHost();
        t.Game.show_settings_window();
        // If the click reached the dock, the information window would open and the third value
        // would be true.
        t.Host.Click(GameObject.Find("info_btn")!.transform.Find("icon")!.gameObject);
        Assert.Equal((false, true, false, false, 0f), Windows(t));
    }

    [Fact]
    public void Dock_controls_open_their_windows_and_quit()
    {
        using var t = new TableHost();
        t.Host.Click(GameObject.Find("new_game_btn")!);
        Assert.Equal((true, false, false, false, 1f), Windows(t));
        // The window has to go before the next dock control is clicked, since an open window
        // catches the pointer.
        t.Host.Click(t.Refs.win.cancel.gameObject);
        t.Host.Click(GameObject.Find("info_btn")!);
        Assert.Equal((false, false, true, false, 0f), Windows(t));
        t.Host.Click(t.Refs.win.infoClose.gameObject);
        Assert.Equal((false, false, false, false, 1f), Windows(t));
        t.Host.Click(GameObject.Find("quit_btn")!);
        // Quitting shows up as a flag on the engine, so the test can read it afterwards.
        Assert.True(t.Host.Engine.QuitRequested);
    }

    [Fact]
    public void The_empty_table_invites_a_deal_once_the_logo_has_gone()
    {
        using var t = new TableHost();
        var clicks = Clicks(t);
        // The two runs put the change between 0.9 and 1.1 seconds after the start.
        t.Host.Run(0.9f);
        Assert.False(t.Game.n_game_win.activeSelf);
        t.Host.Run(0.2f);
        Assert.False(t.Refs.logo.activeSelf);
        Assert.True(t.Game.n_game_win.activeSelf);
        // The invitation comes up silently, while show_new_game_window clicks once when called.
        Assert.Equal(clicks, Clicks(t));
        Assert.Equal("Difficulty: One suit", t.Refs.win.difficultyText.text);

        // A deal made elsewhere takes the invitation down.
        t.Game.dealt.rc_array_104 = new List<DeckEntry>();
        t.Host.Step();
        Assert.False(t.Game.n_game_win.activeSelf);
    }

    [Theory]
    [InlineData("show_info_window", "hide_info_window")]
    [InlineData("show_settings_window", "hide_settings_window")]
    [InlineData("show_new_game_window", "button_cancel_click")]
    public void A_player_who_opened_a_window_first_gets_no_invitation(string open, string close)
    {
        using var t = new TableHost();
        // The window opens at 0.5 seconds and closes at 0.7, before the invitation would come; the
        // two seconds after that run well past its time, even if the clock stood still meanwhile.
        t.Host.Run(0.5f);
        Call(t.Game, open);
        t.Host.Run(0.2f);
        Call(t.Game, close);
        t.Host.Run(2f);
        Assert.False(t.Game.n_game_win.activeSelf);
    }

    [Fact]
    public void Winning_shows_the_window_plays_the_sound_lights_the_stars_and_books_the_win()
    {
        using var t = new TableHost();
        t.Game.currentScore = 812;
        t.Game.currentMoves = 130;
        // Cleared first, so that the later check proves the sequence sets it.
        t.Game.outcome.youWin = false;
        var wait = GameObject.Find("Canvas")!.transform.Find("PleaseWaitPanel")!.gameObject;
        var start = Time.unscaledTime;
        t.Game.StartCoroutine(t.Game.ShowInterstitialWinWindow());
        Assert.True(wait.activeSelf);
        Assert.True(t.Host.RunUntil(() => t.Game.you_win_window.activeSelf, 1));
        // The pause is 0.2 seconds of unscaled time. The upper bound leaves room for one frame
        // more: 0.2 + 1/60 is about 0.217.
        Assert.InRange(Time.unscaledTime - start, 0.199f, 0.22f);

        Assert.True(t.Game.outcome.youWin);
        Assert.False(wait.activeSelf);
        Assert.True(t.Game.firework!.activeSelf);
        Assert.True(t.Refs.win.starFx.activeSelf);
        Assert.Equal(1, t.Host.Audio.Names.Count(n => n == "win"));
        Assert.False(SoundManager.THIS.sfxGame.loop);
        var s = t.Host.Engine.Store;
        // The keys end in the difficulty counted from 0. With no earlier win, this game's score
        // and moves become the maxima.
        Assert.Equal((1, 812, 130), (s.GetInt("winCount0"), s.GetInt("maxScore0"), s.GetInt("maxMoves0")));
        Assert.Contains("0 - new score record: 812", t.Host.LogLines);
    }

    [Fact]
    public void The_pause_before_the_winning_window_counts_real_time()
    {
        using var t = new TableHost();
        // With the game clock stopped, a pause in game time would never end and RunWinSequence
        // would fail at its limit.
        Time.timeScale = 0;
        RunWinSequence(t);
        Assert.True(t.Game.outcome.youWin);
    }

    [Fact]
    public void Closing_the_winning_window_within_three_seconds_shows_it_again_when_they_are_over()
    {
        using var t = new TableHost();
        t.Game.currentScore = 700;
        t.Game.currentMoves = 90;
        RunWinSequence(t);
        var shownAt = Time.time;
        t.Host.Run(1);
        var win = t.Host.Audio.voices.OfType<RecordingAudio.Voice>().Single(v => v.clip.name == "win");
        Assert.True(win.IsPlaying);

        t.Host.Click(t.Refs.win.winClose.gameObject);
        Assert.False(win.IsPlaying);
        // Closing the winning window leads straight to the new-game window, with the score and
        // moves back at their starting figures.
        Assert.Equal((true, false, false, false, 1f), Windows(t));
        Assert.False(t.Game.firework!.activeSelf);
        Assert.False(t.Refs.win.starFx.activeSelf);
        Assert.Equal((500, 0), (t.Game.currentScore, t.Game.currentMoves));
        // The win still stands after the closing, and this flag is what lets the window come back.
        Assert.True(t.Game.outcome.youWin);

        // The three seconds are game time: a frozen clock holds them.
        Time.timeScale = 0;
        // By now 3.5 seconds of frames have run since the window showed, but only one of game
        // time, so it must still be hidden.
        t.Host.Run(2.5f);
        Assert.False(t.Game.you_win_window.activeSelf);
        Time.timeScale = 1;
        Assert.True(t.Host.RunUntil(() => t.Game.you_win_window.activeSelf, 3));
        Assert.InRange(Time.time - shownAt, 2.98f, 3.03f);
        Assert.True(t.Game.n_game_win.activeSelf);
    }

    [Fact]
    public void A_game_dealt_since_the_win_gets_no_winning_window()
    {
        using var t = new TableHost();
        RunWinSequence(t);
        t.Host.Run(0.5f);
        t.Game.hide_you_win_window();
        t.Game.outcome.youWin = false; // what dealing a game does
        // Together with the half second above this passes the three-second mark, so only the
        // cleared flag keeps the window away.
        t.Host.Run(3f);
        Assert.False(t.Game.you_win_window.activeSelf);
    }

    [Fact]
    public void Stars_light_one_delay_apart_and_the_down_arrow_starts_them_again()
    {
        using var t = new TableHost();
        var stars = t.Refs.win.stars;
        var fx = starFxController.myStarFxController!;
        Assert.Equal((3, 0.35f), (fx.ea, fx.delay));
        RunWinSequence(t);
        var start = Time.time;
        var litAt = new float?[3];
        var endedAt = (float?)null;
        // The condition is checked as frames run, so it also serves to record the first moment
        // each star is lit and the moment the effect ends.
        t.Host.RunUntil(() =>
        {
            for (var k = 0; k < 3; k++)
                if (litAt[k] == null && stars[k].activeSelf) litAt[k] = Time.time - start;
            if (fx.isEnd) endedAt ??= Time.time - start;
            return endedAt != null;
        }, 3);
        // Star k is due at (k + 1) * 0.35, so at 0.35, 0.70 and 1.05 seconds, and may be up to one
        // frame late. The end follows one delay after the last star, at 1.40.
        for (var k = 0; k < 3; k++) Assert.InRange(litAt[k]!.Value, (k + 1) * 0.35f - 0.001f, (k + 1) * 0.35f + 1 / 60f + 0.001f);
        Assert.InRange(endedAt!.Value, 4 * 0.35f - 0.001f, 4 * 0.35f + 1 / 60f + 0.001f);
        Assert.All(stars, s => Assert.True(s.activeSelf));

        t.Host.PressKey(KeyCode.DownArrow);
        Assert.All(stars, s => Assert.False(s.activeSelf));
        Assert.False(fx.isEnd);
        // 0.3 seconds is short of the 0.35 delay and 0.4 is past it, so the first star must light
        // in between.
        t.Host.Run(0.3f);
        Assert.False(stars[0].activeSelf);
        t.Host.Run(0.1f);
        Assert.True(stars[0].activeSelf);

        // The effect counts game time: a frozen clock holds it.
        Time.timeScale = 0;
        t.Host.Run(1);
        Assert.False(stars[1].activeSelf);
    }
}
