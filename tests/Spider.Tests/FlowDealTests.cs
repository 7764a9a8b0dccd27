/*
 * Follows whole deals from one to the next and checks what is booked, asked and shown on the way.
 * A new deal or replay that offers an advertisement shows the please-wait panel, pauses a fifth of
 * a second and only then deals, so tests call SettleAfterOffer before they look at cards. Results
 * are read from the store under keys ending in 0, 1 or 2, for one, two or four suits. Leaving a
 * deal that was played on and not won asks first and books a loss; a won or untouched one does
 * neither.
 */
using Spider.Ads;
using Spider.Platform;
using Spider.Scenes;
using Spider.Stats;
using Spider.Table;

namespace Spider.Tests;

/// <summary>The game flow with real deals: replays, losses, difficulties, interstitials and a win.</summary>
public class FlowDealTests
{
    /// <summary>
    /// Looked up again at each use, so it belongs to the table of the running test and not to an
    /// earlier one.
    /// </summary>
    private static GameObject PleaseWait => GameObject.Find("Canvas")!.transform.Find("PleaseWaitPanel")!.gameObject;

    /// <summary>
    /// Writes the stored order as one string, so two decks are equal only if they hold the same
    /// cards in the same order.
    /// </summary>
    private static string Deck(Game g) => string.Join(" ", g.dealt.rc_array_104!.Select(e => e.ToString()));

    /// <summary>Past the fifth of a second the advertisement offer waits, then until the table is at rest.</summary>
    private static void SettleAfterOffer(TableHost t)
    {
        t.Host.Run(0.25f);
        t.Settle();
    }

    /// <summary>
    /// Starts the winning coroutine directly and waits up to a second for its window. The win is
    /// booked as usual, but no run is completed, so completedCount stays as it was.
    /// </summary>
    private static void WinNow(TableHost t)
    {
        t.Game.StartCoroutine(t.Game.ShowInterstitialWinWindow());
        Assert.True(t.Host.RunUntil(() => t.Game.you_win_window.activeSelf, 1));
    }

    [Theory]
    [InlineData(-1)] // no deal yet
    [InlineData(1)]  // a stored order of one entry
    public void Replay_without_a_whole_stored_deck_deals_a_fresh_one(int stored)
    {
        using var t = new TableHost();
        // One entry is far short of 104, so it must be treated like no deck at all; the -1 row
        // leaves the field untouched.
        if (stored > 0) t.Game.dealt.rc_array_104 = new List<DeckEntry> { new(1, "Spade") };
        t.Game.replay();
        // Replay only raises the panel at first; until the pause is over no card exists.
        Assert.True(PleaseWait.activeSelf);
        Assert.Empty(t.Game.cardsCreatedArr);
        SettleAfterOffer(t);
        Assert.False(PleaseWait.activeSelf);
        Assert.Equal(104, t.Game.dealt.rc_array_104!.Count);
        Assert.Equal(54, t.Game.groupScript.Sum(c => c.pokerArr.Count));
    }

    [Fact]
    public void Replay_deals_the_stored_deck_again_and_closes_the_new_game_window()
    {
        using var t = new TableHost();
        t.NewGame();
        var deck = Deck(t.Game);
        t.PlayOn();
        t.Game.show_new_game_window();
        // Set by hand so that the check for 0 below proves the replay resets it.
        Game.THIS.pile.completedCount = 3;
        t.Host.Click(t.Refs.win.replayDeal.gameObject);
        if (t.Game.confirm.Shown) t.Game.ConfirmAccepted();
        SettleAfterOffer(t);
        Assert.Equal(deck, Deck(t.Game));
        Assert.False(t.Game.n_game_win.activeSelf);
        Assert.Equal(0, Game.THIS.pile.completedCount);
        // The deal had been played on, so replaying it counts as a loss even though the same deck
        // returns.
        Assert.Equal(1, t.Host.Engine.Store.GetInt("loseCount0"));
    }

    [Fact]
    public void Replay_is_offered_only_once_there_is_a_deal_to_replay()
    {
        using var t = new TableHost();
        var win = t.Refs.win;
        // The invitation on the empty table, then the window opened by hand: New Deal alone, in the middle.
        Assert.True(t.Host.RunUntil(() => t.Game.n_game_win.activeSelf, 3));
        Assert.False(win.replayDeal.gameObject.activeInHierarchy);
        // With Replay hidden, New Deal sits at X 0; once both buttons show, it moves left to make
        // room.
        Assert.Equal(0, win.newDeal.transform.localPosition.X);
        t.Game.button_cancel_click();
        t.Game.show_new_game_window();
        Assert.False(win.replayDeal.gameObject.activeInHierarchy);
        t.Game.button_cancel_click();

        t.NewGame();
        t.Game.show_new_game_window();
        Assert.True(win.replayDeal.gameObject.activeInHierarchy);
        Assert.True(win.newDeal.transform.localPosition.X < 0);
        // Nothing has been done on this deal, so Replay needs no confirmation before the cards are
        // counted.
        t.Host.Click(win.replayDeal.gameObject);
        SettleAfterOffer(t);
        Assert.Equal(54, t.Game.groupScript.Sum(c => c.pokerArr.Count));
    }

    /// <summary>
    /// `before` is a list of steps separated by spaces. Taking a deal back does not make the game
    /// untouched again, so "deal undo" still asks; a win leaves nothing to lose.
    /// </summary>
    [Theory]
    // what is done on the deal before Replay is pressed, and whether leaving it asks (and books a loss)
    [InlineData("", false)]
    [InlineData("deal", true)]
    [InlineData("deal undo", true)]
    [InlineData("deal won", false)]
    public void The_question_comes_exactly_when_leaving_books_a_loss(string before, bool asks)
    {
        using var t = new TableHost();
        var s = t.Host.Engine.Store;
        t.NewGame();
        foreach (var step in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step == "deal") t.PlayOn();
            if (step == "undo") { t.Game.undo(); t.Settle(); }
            // Sets only the flag and books no win, which is why the count of games played is 0 for
            // this row.
            if (step == "won") t.Game.outcome.youWin = true;
        }
        // Example "deal undo": round 0 asks and books, making the loss count 1; round 1 starts
        // from an untouched replay, does not ask, and the count stays 1.
        for (var round = 0; round < 2; round++)
        {
            var expected = round == 0 && asks;
            t.Game.show_new_game_window();
            t.Host.Click(t.Refs.win.replayDeal.gameObject);
            Assert.Equal(expected, t.Game.confirm.Shown);
            if (expected) t.Game.ConfirmAccepted();
            SettleAfterOffer(t);
            // Whatever came before, the replayed deal is untouched: the second round neither asks nor books.
            Assert.Equal(asks ? 1 : 0, s.GetInt("loseCount0"));
            Assert.Equal(asks ? 1 : 0, ScoreRecord.Read(0).played);
        }
    }

    [Fact]
    public void A_new_deal_after_a_win_books_no_loss_and_the_one_after_does()
    {
        using var t = new TableHost();
        t.NewGame();
        WinNow(t);
        t.Game.hide_you_win_window();
        t.Host.Click(t.Refs.win.newDeal.gameObject);
        SettleAfterOffer(t);
        var s = t.Host.Engine.Store;
        // Wins first, then losses: the deal left behind was won, so only the win is on record.
        Assert.Equal((1, 0), (s.GetInt("winCount0"), s.GetInt("loseCount0")));
        Assert.False(t.Game.n_game_win.activeSelf);

        t.Settle();
        // Playing on makes this second deal one that can be lost; leaving it then adds the loss
        // beside the earlier win.
        t.PlayOn();
        t.Game.show_new_game_window();
        t.Host.Click(t.Refs.win.newDeal.gameObject);
        if (t.Game.confirm.Shown) t.Game.ConfirmAccepted();
        SettleAfterOffer(t);
        Assert.Equal((1, 1), (s.GetInt("winCount0"), s.GetInt("loseCount0")));
    }

    [Fact]
    public void Abandoning_a_four_suit_game_for_one_suit_books_the_loss_under_four_suits()
    {
        using var t = new TableHost();
        var toggles = t.Refs.win.difficulty;
        t.Game.show_settings_window();
        // No deal exists yet, so choosing four suits deals at once without a question.
        t.Host.Click(toggles[2].gameObject);
        t.Settle();
        Assert.Equal(4, t.Game.dealt.rc_array_104!.Select(e => e.suit).Distinct().Count());
        t.PlayOn();

        t.Game.show_settings_window();
        t.Host.Click(toggles[0].gameObject);
        Assert.True(t.Game.confirm.Shown);
        t.Game.ConfirmAccepted();
        t.Settle();
        var s = t.Host.Engine.Store;
        // The loss must be booked before the level changes. Booked afterwards it would land in
        // loseCount0, the difficulty just chosen.
        Assert.Equal((0, 1), (s.GetInt("loseCount0"), s.GetInt("loseCount2")));
        Assert.Equal(new[] { "Spade" }, t.Game.dealt.rc_array_104!.Select(e => e.suit).Distinct());
        // Accepting also closes the settings window and leaves time running at normal speed.
        Assert.Equal((false, 1f), (t.Game.settings_window.activeSelf, Time.timeScale));
    }

    [Fact]
    public void The_winning_window_shows_score_moves_time_their_new_bests_and_the_streak()
    {
        using var t = new TableHost();
        var win = t.Refs.win;
        var summary = win.youWinWindow.GetComponent<WinSummary>()!;
        string[] Bests() => new[] { summary.bestScore!, summary.bestMoves!, summary.bestTime! }.Select(b => b.activeSelf ? "best" : "-").ToArray();
        // (score, moves, seconds) of three wins in a row: the first sets every best, a tie makes none.
        var games = new (int score, int moves, double seconds, string[] bests)[]
        {
            (640, 120, 300, new[] { "best", "best", "best" }),
            (600, 110, 320, new[] { "-", "best", "-" }),
            (700, 110, 250, new[] { "best", "-", "best" }),
        };
        for (var i = 0; i < games.Length; i++)
        {
            var (score, moves, seconds, bests) = games[i];
            t.NewGame();
            (t.Game.currentScore, t.Game.currentMoves, t.Game.playSeconds) = (score, moves, seconds);
            WinNow(t);
            Assert.Equal(score.ToString("N0"), win.winScoreText.text);
            Assert.Equal(moves.ToString(), summary.moves!.text);
            Assert.Equal(Game.FormatPlayTime(seconds), summary.time!.text);
            Assert.Equal(bests, Bests());
            Assert.Equal(i == 0 ? "Winning streak: 1 game" : $"Winning streak: {i + 1} games", summary.streak!.text);
            Assert.True(win.winNewDeal.gameObject.activeInHierarchy && win.winReplay.gameObject.activeInHierarchy && win.winClose.gameObject.activeInHierarchy);
            // Past the window's second showing, then Continue and Cancel back to the table.
            t.Host.Run(3.1f);
            Assert.True(t.Game.you_win_window.activeSelf);
            t.Host.Click(win.winClose.gameObject);
            t.Game.button_cancel_click();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void New_deal_and_Replay_on_the_winning_window_deal_at_once_and_the_window_stays_away(bool replay)
    {
        using var t = new TableHost();
        t.NewGame();
        var deck = Deck(t.Game);
        WinNow(t);
        // The click comes half a second after the win, while the second showing is still pending.
        t.Host.Run(0.5f);
        t.Host.Click((replay ? t.Refs.win.winReplay : t.Refs.win.winNewDeal).gameObject);
        Assert.False(t.Game.you_win_window.activeSelf);
        Assert.False(t.Game.confirm.Shown);
        SettleAfterOffer(t);
        // Replay must bring the same order and New Deal another one, so the comparison has to
        // equal the flag itself.
        Assert.Equal(replay, deck == Deck(t.Game));
        Assert.False(t.Game.outcome.youWin);
        Assert.False(t.Game.n_game_win.activeSelf);
        // The window's second showing, 3 s after the win, does not come over the new deal.
        t.Host.Run(3);
        Assert.False(t.Game.you_win_window.activeSelf);
        var s = t.Host.Engine.Store;
        Assert.Equal((1, 0), (s.GetInt("winCount0"), s.GetInt("loseCount0")));
    }

    [Fact]
    public void A_deal_made_within_three_seconds_of_a_win_gets_no_winning_window_over_it()
    {
        using var t = new TableHost();
        t.NewGame();
        WinNow(t);
        t.Host.Run(0.5f);
        t.Host.Click(t.Refs.win.winClose.gameObject);
        // Takes the longer way, closing the winning window and then choosing New Deal, with the
        // second showing still pending.
        t.Host.Click(t.Refs.win.newDeal.gameObject);
        t.Host.Run(3);
        Assert.False(t.Game.you_win_window.activeSelf);
        Assert.False(t.Game.outcome.youWin);
    }

    [Theory]
    // operation, interstitial offers it makes, cards dealt
    [InlineData("button_random_click", 1, 54)]
    [InlineData("replay", 1, 54)]
    [InlineData("OpenWinScreen", 1, 0)]
    [InlineData("button_replay_click", 0, 54)]
    [InlineData("button_winning_click", 0, 54)]
    [InlineData("suitsClick1", 0, 54)]
    public void Only_the_interstitial_first_operations_offer_an_advertisement(string op, int offers, int dealt)
    {
        var sdk = new FakeAdsSdk();
        using var t = new TableHost(ads: sdk);
        t.Host.Step(2);
        // The load made at start-up is answered with an error, so no ad is in stock and an offer
        // shows up as a further request.
        sdk.CompleteInterstitialLoad(false);
        t.Host.Run(1);
        // Read after a second has run, so requests made in that time belong to the baseline and
        // are not taken for offers.
        var requests = sdk.interstitialRequests;
        // Called by name, without arguments. GetMethod finds public methods only; a renamed one
        // gives null and the row fails here.
        typeof(Game).GetMethod(op)!.Invoke(t.Game, null);
        SettleAfterOffer(t);
        Assert.Equal(requests + offers, sdk.interstitialRequests);
        Assert.Equal(dealt, t.Game.groupScript.Sum(c => c.pokerArr.Count));
    }

    [Fact]
    public void New_deal_shows_the_loaded_interstitial_then_deals_after_a_fifth_of_a_real_second()
    {
        var sdk = new FakeAdsSdk();
        using var t = new TableHost(ads: sdk);
        t.Host.Step(2);
        // Answered with an ad this time, so the button has one to show at once, before the pause
        // begins.
        sdk.CompleteInterstitialLoad();
        t.Game.show_settings_window();
        var start = Time.unscaledTime;
        t.Game.button_random_click();
        Assert.Equal(1, sdk.Shows);
        Assert.True(PleaseWait.activeSelf);
        Assert.True(t.Host.RunUntil(() => t.Game.cardsCreatedArr.Count > 0, 1));
        // The pause is 0.2 seconds of unscaled time, independent of Time.timeScale. The upper
        // bound leaves room for the step in which it ends, the lower for rounding.
        Assert.InRange(Time.unscaledTime - start, 0.199f, 0.22f);
        Assert.False(PleaseWait.activeSelf);
        Assert.Equal((false, false, 1f), (t.Game.n_game_win.activeSelf, t.Game.settings_window.activeSelf, Time.timeScale));
    }

    [Fact]
    public void A_run_taken_off_during_the_pause_cancels_the_new_deal()
    {
        using var t = new TableHost();
        t.NewGame();
        // A copy, because the game's own list would change along with a new deal and then compare
        // equal to itself.
        var cards = t.Game.cardsCreatedArr.ToList();
        t.Game.button_random_click();
        // Raised after the press and held past the end of the pause, where the deal must give way:
        // the panel goes, and the same card objects stay on the table.
        Game.THIS.motion.isRemoving = true;
        t.Host.Run(0.3f);
        Game.THIS.motion.isRemoving = false;
        Assert.False(PleaseWait.activeSelf);
        Assert.Equal(cards, t.Game.cardsCreatedArr);
    }

    [Fact]
    public void Winning_through_the_pointer_ends_with_the_window_the_booking_and_the_sounds()
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;
        // A two-suit game, as if dealt at that difficulty.
        g.level = g.dealt.gameLevel = 2;
        for (var i = 0; i < 10; i++) g.SetColumn(i, "");
        g.SetColumn(0, "KH QH JH 10H 9H 8H 7H 6H 5H 4H 3H 2H");
        g.SetColumn(4, "AH");
        // The ace of hearts dragged from column 4 completes the eighth and last run.
        Game.THIS.pile.completedCount = 7;
        var audio = t.Host.Audio;
        var before = audio.played.Count;

        t.DragToColumn(g.Col(4).pokerArr[0], 0);
        Assert.True(t.Host.RunUntil(() => g.you_win_window.activeSelf, 5));
        Assert.Equal(8, Game.THIS.pile.completedCount);
        Assert.True(g.outcome.youWin);
        Assert.True(g.firework!.activeSelf);
        Assert.True(t.Refs.win.starFx.activeSelf);
        t.Host.Run(1.5f);
        Assert.All(t.Refs.win.stars, s => Assert.True(s.activeSelf));

        // A move (499) and the completed run (+100).
        var s = t.Host.Engine.Store;
        // The first win at this level sets the highest and the lowest value alike, hence 599 twice
        // and one move twice.
        Assert.Equal((1, 599, 599, 1, 1), (s.GetInt("winCount1"), s.GetInt("maxScore1"), s.GetInt("minScore1"), s.GetInt("maxMoves1"), s.GetInt("minMoves1")));
        Assert.Contains("1 - new score record: 599", t.Host.LogLines);
        Assert.Equal("599", t.Refs.win.winScoreText.text);
        var sounds = audio.Names.Skip(before).ToList();
        // Picked up, dropped into a completed run (its own sound instead of the drop's), won.
        Assert.Equal(new[] { "cardClick", "complete", "win" }, sounds.Distinct());
        Assert.Equal("win", sounds[^1]);
        Assert.Single(sounds, n => n == "win");
        Assert.False(Spider.Audio.SoundManager.THIS.sfxGame.loop);

        t.Game.hide_you_win_window();
        t.Host.Click(t.Refs.win.newDeal.gameObject);
        SettleAfterOffer(t);
        // Leaving the won game for a new deal must book no loss at its own difficulty either.
        Assert.Equal(0, s.GetInt("loseCount1"));
    }
}
