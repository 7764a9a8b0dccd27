/*
 * Plays deals on a headless table and checks how they are numbered, timed and abandoned. A deal is
 * requested through the game or typed into its window, then compared with the deck the solver's
 * side builds for that number. The clock is read as differences in playSeconds while windows open
 * and focus is lost. The last tests leave a game by each route and watch gameGeneration, the move
 * count and the stored losses.
 */
using Spider.Platform;
using Spider.Scenes;
using Spider.Solver;
using Spider.Table;

namespace Spider.Tests;

/// <summary>Numbered deals, the clock, and asking before a game in progress is lost.</summary>
public class NumberedDealTests
{
    /// <summary>
    /// Writes the first n cards as a saved game does, so that two decks compare as plain text.
    /// </summary>
    private static string Cards(IEnumerable<DeckEntry> deck, int n) => string.Join(" ", deck.Take(n).Select(SavedGame.Card));

    [Fact]
    public void A_deal_is_its_number_and_difficulty_and_replay_deals_the_same_number()
    {
        using var t = new TableHost(seed: 4);
        var g = t.Game;
        g.level = 3;
        g.dealt.requestedDealNumber = 48213;
        t.NewGame();
        Assert.Equal(48213, g.dealt.dealNumber);
        // Level 3 corresponds to 4 as the deck's first argument. All 104 cards are compared in
        // order, so a right number with a different shuffle would still fail.
        Assert.Equal(Cards(Deals.Deck(4, 48213).Select(c => new DeckEntry(c.Rank, c.SuitName)), 104), Cards(g.dealt.rc_array_104!, 104));
        Assert.Equal("Deal 48213", g.dealText!.text);
        g.replay();
        t.Host.Run(0.5f);
        t.Settle();
        Assert.Equal(48213, g.dealt.dealNumber);
        // A fresh deal takes another number, from the seeded random source.
        g.create_game(false);
        // The host's seed fixes the random source, so this cannot fail by an unlucky draw of the
        // same number.
        Assert.NotEqual(48213, g.dealt.dealNumber);
        Assert.InRange(g.dealt.dealNumber, Deals.MinNumber, Deals.MaxNumber);
    }

    [Theory]
    [InlineData("0", false)]
    [InlineData("00", false)]
    [InlineData("", false)]
    [InlineData("999999", true)]
    [InlineData("7", true)]
    public void A_typed_deal_number_is_dealt_or_refused_with_words_in_the_window(string typed, bool dealt)
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;
        g.show_new_game_window();
        var field = t.Refs.win.dealNumberField;
        t.Host.Click(field.gameObject);
        // The digit key codes are consecutive, so '7' gives Alpha0 + 7. An empty string presses
        // nothing and leaves the field blank.
        foreach (var ch in typed) t.Host.PressKey(KeyCode.Alpha0 + (ch - '0'));
        Assert.Equal(typed, field.value);
        t.Host.Click(t.Refs.win.playNumber.gameObject);
        t.Host.Run(0.5f);
        t.Settle();
        if (dealt)
        {
            Assert.Equal(int.Parse(typed), g.dealt.dealNumber);
            Assert.False(g.n_game_win.activeSelf);
        }
        else
        {
            // A refused number leaves the window open, so the player can read the message and type
            // another.
            Assert.True(g.n_game_win.activeSelf);
            Assert.Contains("run from 1 to", t.Refs.win.dealNumberMessage.text);
        }
    }

    [Fact]
    public void The_clock_counts_only_while_the_table_is_in_front_and_the_window_has_the_focus()
    {
        using var t = new TableHost();
        var g = t.Game;
        t.NewGame();
        var start = g.playSeconds;
        t.Host.Run(2);
        Assert.InRange(g.playSeconds - start, 1.95, 2.05);
        g.show_settings_window();
        t.Host.Run(2);
        g.hide_settings_window();
        g.show_new_game_window();
        t.Host.Run(1);
        g.button_cancel_click();
        t.Host.Engine.SetFocus(false);
        t.Host.Run(3);
        t.Host.Engine.SetFocus(true);
        // Six more seconds have run since the last check: two under settings, one under the
        // new-game window and three without focus. Counting even one of these stretches would
        // break the upper bound.
        Assert.InRange(g.playSeconds - start, 1.95, 2.1);
        Assert.Equal(Game.FormatPlayTime(g.playSeconds), g.timeText!.text);
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 59.9 stays 0:59. Hours appear from 3600 on: 36061 is 10 ×
    /// 3600 + 60 + 1, shown as 10:01:01.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.9, "0:59")]
    [InlineData(61, "1:01")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:00:00")]
    [InlineData(36061, "10:01:01")]
    public void The_clock_reads_minutes_and_seconds_then_hours(double seconds, string shown) =>
        Assert.Equal(shown, Game.FormatPlayTime(seconds));

    public static TheoryData<string> Leavings => new() { "new deal", "replay", "difficulty" };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void Leaving_a_game_with_a_move_made_asks_first_and_books_it_lost_only_when_agreed(string how)
    {
        using var t = new TableHost();
        var g = t.Game;
        t.NewGame();
        g.SetColumn(0, "9S");
        g.SetColumn(1, "10H");
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        t.Settle();
        // The generation changes with each new game, so it reveals a replay too, where the deal
        // number stays the same.
        var generation = g.gameGeneration;
        // Called twice, first to be declined and then to be agreed to, so both answers follow the
        // same route.
        void Leave()
        {
            switch (how)
            {
                case "new deal": g.button_random_click(); break;
                case "replay": g.replay(); break;
                default:
                    g.show_settings_window();
                    t.Host.Click(t.Refs.win.difficulty[1].gameObject);
                    break;
            }
        }
        Leave();
        Assert.True(g.confirm.Shown);
        Assert.Equal("This game will count as lost", t.Refs.confirm.window.transform.Find("panel")!.Find("message")!.gameObject.GetComponent<Text>()!.text);
        t.Host.Click(t.Refs.confirm.back.gameObject);
        t.Host.Run(0.5f);
        Assert.Equal(generation, g.gameGeneration);
        Assert.Equal(1, g.currentMoves);
        Assert.Equal(1, g.level);
        // Declining must book no loss under any of the three difficulties.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0, Prefs.GetInt("loseCount" + i)));

        // The difficulty route leaves the settings window open after the refusal; it is closed so
        // that Leave can open it afresh.
        if (g.settings_window.activeSelf) g.hide_settings_window();
        Leave();
        t.Host.Click(t.Refs.confirm.confirm.gameObject);
        t.Host.Run(0.5f);
        t.Settle();
        Assert.NotEqual(generation, g.gameGeneration);
        Assert.Equal(0, g.currentMoves);
        // The loss belongs to the game that was left, at level 1, whose counter has index 0, even
        // when the route chose another difficulty.
        Assert.Equal(1, Prefs.GetInt("loseCount0"));
    }

    [Fact]
    public void With_no_move_made_a_new_deal_comes_at_once()
    {
        using var t = new TableHost();
        var g = t.Game;
        t.NewGame();
        var generation = g.gameGeneration;
        g.button_random_click();
        Assert.False(g.confirm.Shown);
        t.Host.Run(0.5f);
        Assert.NotEqual(generation, g.gameGeneration);
    }
}
