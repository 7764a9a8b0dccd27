/*
 * Drives a test table through its host with key presses, clicks and resizes, and checks how the
 * game and the help card respond. The key tests start from a table with one move made, press a
 * key, and read the game's state straight away, before any animation settles. The other tests open
 * the card with F1 and follow how it closes, which keys it lists and how much of the screen it
 * covers. The card is reached through the static HelpCard.Current, which is read only after a
 * table has been built.
 */
using System.Numerics;
using Spider.Platform;
using Spider.Scenes;
using Spider.Table;

namespace Spider.Tests;

public class HelpAndKeysTests
{
    /// <summary>A dealt game with one move made, so that undo, hint and deal all have something to do.</summary>
    private static TableHost MovedOnce()
    {
        var t = new TableHost();
        t.NewGame();
        var g = t.Game;
        // Nine of spades onto ten of hearts goes down by one rank, which is a legal move although
        // the suits differ.
        g.SetColumn(0, "9S");
        g.SetColumn(1, "10H");
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        // Lets the move run out, so that a test's first key meets a table at rest.
        t.Settle();
        return t;
    }

    /// <summary>
    /// Collects the effects visible in the game's state right after a key, in a fixed order. A key
    /// with two effects gives a joined text such as "undo, hint", which matches none of the
    /// expected values, so an unwanted effect fails the test just as a missing one does.
    /// </summary>
    private static string WhatHappened(TableHost t, int dealtBefore)
    {
        var g = t.Game;
        var done = new List<string>();
        if (g.motion.isUnDoing) done.Add("undo");
        if (g.isHintting) done.Add("hint");
        // deal_num is a running total and not a flag, so it is compared with the value read before
        // the key.
        if (g.dealt.deal_num > dealtBefore) done.Add("deal");
        if (g.n_game_win.activeSelf) done.Add("new game");
        return string.Join(", ", done);
    }

    [Theory]
    [InlineData(KeyCode.U, KeyCode.None, "undo")]
    [InlineData(KeyCode.Z, KeyCode.LeftControl, "undo")]
    [InlineData(KeyCode.Z, KeyCode.RightControl, "undo")]
    [InlineData(KeyCode.Z, KeyCode.None, "")]
    [InlineData(KeyCode.H, KeyCode.None, "hint")]
    [InlineData(KeyCode.Space, KeyCode.None, "deal")]
    [InlineData(KeyCode.D, KeyCode.None, "deal")]
    [InlineData(KeyCode.N, KeyCode.None, "new game")]
    [InlineData(KeyCode.N, KeyCode.LeftControl, "new game")]
    [InlineData(KeyCode.F2, KeyCode.None, "new game")]
    [InlineData(KeyCode.Enter, KeyCode.None, "")]
    public void Each_key_does_its_one_thing_and_nothing_while_the_help_card_covers_the_table(KeyCode key, KeyCode held, string expected)
    {
        // The same key is tried on two fresh tables, first without the card and then under it, so
        // nothing carries over.
        foreach (var helpShown in new[] { false, true })
        {
            using var t = MovedOnce();
            var help = HelpCard.Current!;
            if (helpShown) t.Host.PressKey(KeyCode.F1);
            Assert.Equal(helpShown, help.shown);
            var dealt = t.Game.dealt.deal_num;

            if (held == KeyCode.None) t.Host.PressKey(key);
            else t.Host.PressKey(key, held);

            Assert.Equal(helpShown ? "" : expected, WhatHappened(t, dealt));
            // Enter and Space press the card's one control: it closes, and nothing under it happens.
            Assert.Equal(helpShown && key is not (KeyCode.Enter or KeyCode.Space), help.shown);
        }
    }

    [Fact]
    public void Deal_keys_wait_like_the_stock_while_cards_are_being_dealt()
    {
        using var t = MovedOnce();
        var dealt = t.Game.dealt.deal_num;
        t.Host.PressKey(KeyCode.Space);
        Assert.True(t.Game.motion.isDealing);
        t.Host.PressKey(KeyCode.D);
        // deal_num went up by ten as soon as Space was pressed; a second deal let through by D
        // would make it twenty.
        Assert.Equal(dealt + 10, t.Game.dealt.deal_num);
        t.Settle();
        t.Host.PressKey(KeyCode.D);
        Assert.Equal(dealt + 20, t.Game.dealt.deal_num);
    }

    [Fact]
    public void The_help_card_opens_with_F1_and_closes_by_F1_Escape_or_a_click_anywhere()
    {
        using var t = MovedOnce();
        var help = HelpCard.Current!;
        // The nine that MovedOnce dropped on the ten: last in its column, so a press could pick it
        // up if the card were closed.
        var card = t.Game.Col(1).pokerArr[^1];

        t.Host.PressKey(KeyCode.F1);
        Assert.True(help.shown);
        // Over the table: a press on a face-up card does not pick it up.
        t.Host.Press(new Vector2(card.transform.position.X, card.transform.position.Y));
        Assert.False(t.Game.isDrag);
        t.Host.Release(new Vector2(card.transform.position.X, card.transform.position.Y));
        Assert.False(help.shown);

        t.Host.PressKey(KeyCode.F1);
        t.Host.PressKey(KeyCode.F1);
        Assert.False(help.shown);

        // Over a window: Escape closes the help card first, then the window.
        t.Game.show_settings_window();
        t.Host.PressKey(KeyCode.F1);
        t.Host.PressKey(KeyCode.Escape);
        // One comparison checks both halves: the first Escape closes the card and leaves the
        // window open.
        Assert.Equal((false, true), (help.shown, t.Game.settings_window.activeSelf));
        t.Host.PressKey(KeyCode.Escape);
        Assert.False(t.Game.settings_window.activeSelf);

        // A click on the card itself closes it too.
        t.Host.PressKey(KeyCode.F1);
        t.Host.Click(help.panel);
        Assert.False(help.shown);
    }

    [Fact]
    public void The_help_card_lists_every_key_the_game_answers()
    {
        // An entry may name several keys: "A, B  or  C" splits into three, and "or" separates only
        // with two spaces on each side. Distinct drops a key named by more than one entry, and
        // sorting makes the order irrelevant.
        var listed = HelpCard.Keys.SelectMany(k => k.keys.Split(new[] { "  or  ", ", " }, StringSplitOptions.None)).Distinct().Order();
        // Written out by hand, so a new key has to be added here as well as to HelpCard.Keys; a
        // key missing from either list fails the test.
        var answered = new[]
        {
            "Ctrl+Z", "U", "H", "B", "F", "Space", "D", "F2", "Ctrl+N", "N", "0-9", "Enter", "F1", "F11", "Alt+Enter", "Escape", "Down arrow",
            "Left", "Right", "Up", "Down", "Tab", "Shift+Tab",
        }.Order();
        Assert.Equal(answered, listed);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(2400, 750)]
    [InlineData(600, 800)]
    public void After_a_resize_the_help_card_covers_the_whole_screen_and_a_click_at_its_far_edge_closes_it(int width, int height)
    {
        using var t = new TableHost();
        var help = HelpCard.Current!;
        t.Host.Resize(width, height);
        t.Host.Step();
        t.Host.PressKey(KeyCode.F1);

        var cam = Camera.main!;
        // The upper right corner in world units. The view is 7.5 high and centred on zero, so
        // 800x600 gives 5 by 3.75 and 2400x750 gives 12 by 3.75.
        var screen = new Vector2(cam.ScreenToWorldPoint(new Vector3(width, height, 0)).X, 3.75f);
        var veil = help.veil.GetComponent<UIRect>()!.worldRect;
        var panel = help.panel.GetComponent<UIRect>()!.worldRect;
        Assert.True(veil.max.X >= screen.X && veil.min.X <= -screen.X && veil.max.Y >= 3.75f && veil.min.Y <= -3.75f,
            $"the veil ({veil.min.X:0.00}..{veil.max.X:0.00}) leaves the table showing at a screen {2 * screen.X:0.00} wide");
        Assert.True(panel.max.X <= screen.X && panel.min.X >= -screen.X && panel.max.Y <= 3.75f, "the card runs off the screen");

        // The pointer is in pixels of the new screen: its right-hand edge is inside the veil.
        t.Host.PressScreen(new Vector2(width - 2, height / 2f));
        t.Host.ReleaseScreen(new Vector2(width - 2, height / 2f));
        Assert.False(help.shown);
    }
}
