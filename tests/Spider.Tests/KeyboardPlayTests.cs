using System.Numerics;
using Spider.Platform;
using Spider.Scenes;
using Spider.Table;

namespace Spider.Tests;

public class KeyboardPlayTests
{
    private static void Key(TableHost t, KeyCode k) => t.Host.PressKey(k);

    /// <summary>Arrows to a place on the table, as a player watching the cursor would press them.</summary>
    private static void CursorTo(TableHost t, int slot)
    {
        var g = t.Game;
        for (var i = 0; i < 12 && g.cursor.slot != slot; i++) Key(t, KeyCode.RightArrow);
        Assert.Equal(slot, g.cursor.slot);
    }

    private static void StartAt(TableHost t, int card)
    {
        var g = t.Game;
        for (var i = 0; i < 60 && g.cursor.card != card; i++) Key(t, g.cursor.card > card ? KeyCode.UpArrow : KeyCode.DownArrow);
        Assert.Equal(card, g.cursor.card);
    }

    private static GameObject Cursor() => GameObject.Find("Canvas")!.transform.Find("key_cursor")!.gameObject;

    private static IEnumerable<string> Live(Game g) => g.groupScript.Select(c => string.Join(" ", c.pokerArr.Select(x =>
    {
        var p = x.P();
        return new SpiderSolver.Card(p.num, p._type[0], p.isOpen).ToString();
    })));

    [Fact]
    public void A_one_suit_game_is_won_with_the_keys_alone()
    {
        using var t = new TableHost(seed: 3);
        var g = t.Game;
        g.level = 1;
        g.create_game(false);
        t.Settle();
        var pointer = t.Host.Engine.Raw.pointer;
        var line = new SpiderSolver().Solve(SpiderSolver.FromTable(g));
        Assert.NotNull(line);
        var state = SpiderSolver.FromTable(g);

        // The first arrow only brings the cursor up where it was.
        Key(t, KeyCode.RightArrow);
        Assert.Equal(0, g.cursor.slot);
        var moves = 0;
        foreach (var step in line!)
        {
            if (step.IsDeal)
            {
                CursorTo(t, KeyCursor.Stock);
                Key(t, KeyCode.Enter);
            }
            else
            {
                CursorTo(t, step.src);
                StartAt(t, step.start);
                Key(t, moves % 2 == 0 ? KeyCode.Enter : KeyCode.Space);
                Assert.True(g.cursor.lifted);
                CursorTo(t, step.dst);
                Key(t, KeyCode.Enter);
                Assert.False(g.cursor.lifted);
                moves++;
            }
            t.Settle();
            state = SpiderSolver.Apply(state, step);
            Assert.Equal(state.cols.Select(c => string.Join(" ", c)), Live(g));
        }
        Assert.Equal(8, Game.THIS.pile.completedCount);
        Assert.Equal(moves, g.currentMoves);
        Assert.True(t.Host.RunUntil(() => g.you_win_window.activeSelf, 2));
        // Enter on the winning window presses Continue, its default, and goes on to the new-game window.
        Key(t, KeyCode.Enter);
        Assert.True(g.n_game_win.activeSelf);
        Assert.Equal(pointer, t.Host.Engine.Raw.pointer);
    }

    [Fact]
    public void A_lifted_run_is_drawn_in_the_air_shakes_home_from_a_wrong_column_and_Escape_puts_it_back()
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;
        g.SetColumn(0, "9S 8S");
        g.SetColumn(1, "5H");
        g.SetColumn(2, "10H");
        Key(t, KeyCode.Tab);
        Assert.True(Cursor().activeSelf);
        StartAt(t, 0);
        var rest = g.Col(0).pokerArr.Select(c => c.transform.position).ToList();
        Key(t, KeyCode.Enter);
        Assert.True(g.cursor.lifted);
        Assert.Equal(2, g.dragList.Count);
        // Lifted: above its place and drawn over every other card.
        Assert.True(g.dragList[0].transform.position.Y > rest[0].Y);
        Assert.All(g.dragList, c => Assert.True(c.P().face.sortingOrder >= 1000));

        // Onto the 5: refused, the cards shake and settle where they were, nothing counted.
        CursorTo(t, 1);
        Key(t, KeyCode.Enter);
        Assert.False(g.cursor.lifted);
        Assert.True(t.Host.Engine.TweenCount > 0);
        t.Settle();
        Assert.Equal(("9S 8S", "5H", 0), (g.Col(0).Layout(), g.Col(1).Layout(), g.currentMoves));
        Assert.Equal(rest, g.Col(0).pokerArr.Select(c => c.transform.position));

        // Lifted again, Escape puts it back with no move; Up cannot start a run above a broken one.
        CursorTo(t, 0);
        Key(t, KeyCode.Enter);
        Key(t, KeyCode.Escape);
        Assert.False(g.cursor.lifted);
        Assert.Empty(g.dragList);
        Assert.Equal(rest, g.Col(0).pokerArr.Select(c => c.transform.position));

        // Onto the 10: one move, and the cursor follows the run.
        Key(t, KeyCode.Enter);
        CursorTo(t, 2);
        Key(t, KeyCode.Enter);
        t.Settle();
        Assert.Equal(("", "10H 9S 8S", 1), (g.Col(0).Layout(), g.Col(2).Layout(), g.currentMoves));
        Assert.Equal((2, 1), (g.cursor.slot, g.cursor.card));
    }

    [Fact]
    public void The_cursor_hides_for_the_mouse_and_Space_then_deals_as_before()
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;
        g.SetColumn(3, "7D");
        CursorTo(t, 3);
        Key(t, KeyCode.Space);
        Assert.True(g.cursor.lifted);

        // The mouse moves: the run goes home and the cursor hides; Space deals again.
        t.Host.Move(new Vector2(-5, -3));
        Assert.False(g.cursor.lifted);
        Assert.False(Cursor().activeSelf);
        var dealt = g.dealt.deal_num;
        Key(t, KeyCode.Space);
        t.Settle();
        Assert.Equal(dealt + 10, g.dealt.deal_num);

        // The next arrow brings the cursor back on the same column, not the next one.
        Key(t, KeyCode.RightArrow);
        Assert.True(Cursor().activeSelf);
        Assert.Equal(3, g.cursor.slot);
        Key(t, KeyCode.Tab, KeyCode.LeftShift);
        Assert.Equal(2, g.cursor.slot);
        Key(t, KeyCode.LeftArrow);
        Key(t, KeyCode.LeftArrow);
        Key(t, KeyCode.LeftArrow);
        Assert.Equal(KeyCursor.Pile, g.cursor.slot);
    }

    [Fact]
    public void A_press_on_another_run_while_one_is_lifted_by_keys_sends_it_home_and_takes_the_pressed_one()
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;
        g.SetColumn(0, "9S 8S");
        g.SetColumn(1, "5H 4H");
        g.SetColumn(2, "5S");
        CursorTo(t, 0);
        StartAt(t, 0);
        var rest = g.Col(0).pokerArr.Select(c => c.transform.position).ToList();
        Key(t, KeyCode.Enter);
        Assert.True(g.cursor.lifted);

        var four = g.Col(1).pokerArr[1];
        t.Host.Press(TableDriver.GripPoint(four));
        Assert.False(g.cursor.lifted);
        Assert.Equal(rest, g.Col(0).pokerArr.Select(c => c.transform.position));
        // The pointer's run stays in the hand and drops as any other.
        Assert.True(g.isDrag);
        Assert.Equal(new[] { four }, g.dragList);
        var to = new Vector2(g.ColumnWorldX(2), TableDriver.GripPoint(four).Y - 0.3f);
        t.Host.Move(to);
        t.Host.Release(to);
        t.Settle();
        Assert.Equal(("9S 8S", "5H", "5S 4H", 1), (g.Col(0).Layout(), g.Col(1).Layout(), g.Col(2).Layout(), g.currentMoves));
        Assert.Equal(rest, g.Col(0).pokerArr.Select(c => c.transform.position));
    }

    private static void Key(TableHost t, KeyCode k, KeyCode held) => t.Host.PressKey(k, held);

    /// <summary>The cursor's ring stays round the chosen cards, at least a few pixels wide, at any window size.</summary>
    [Theory]
    [InlineData(1334, 750)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_cursor_rings_the_chosen_run_at_every_size(int width, int height)
    {
        using var t = new TableHost(width, height);
        t.NewGame();
        var g = t.Game;
        g.SetColumn(4, "KS_ 9S 8S 7S");
        CursorTo(t, 4);
        Key(t, KeyCode.RightArrow);
        Key(t, KeyCode.LeftArrow);
        Key(t, KeyCode.DownArrow);
        Assert.Equal(2, g.cursor.card);
        var ring = Cursor().GetComponent<UIRect>()!.worldRect;
        var img = Cursor().GetComponent<Image>()!;
        foreach (var card in g.Col(4).pokerArr.Skip(2))
        {
            var p = card.transform.position;
            Assert.True(ring.min.X < p.X - 0.45f * Game.card_scale && ring.max.X > p.X + 0.45f * Game.card_scale);
            Assert.True(ring.min.Y < p.Y && ring.max.Y > p.Y);
        }
        var first = g.Col(4).pokerArr[1].transform.position;
        Assert.True(ring.max.Y < first.Y + 0.75f * Game.card_scale, "the ring takes in a card above the chosen one");
        var pixels = img.outline * Cursor().transform.lossyScale.X * height / 7.5f;
        Assert.InRange(pixels, 2.9f, 12f);
    }
}

public class WindowKeysTests
{
    private static WindowKeys Keys() => GameObject.Find("dock_sprite")!.GetComponent<WindowKeys>()!;

    /// <summary>Tabs until the control named <paramref name="name"/> has the focus, as a player would.</summary>
    private static void TabTo(TableHost t, string name)
    {
        for (var i = 0; i < 20 && Keys().Focused?.name != name; i++) t.Host.PressKey(KeyCode.Tab);
        Assert.Equal(name, Keys().Focused?.name);
        var ring = Keys().Focused!.transform.Find("focus_ring")!.gameObject;
        Assert.True(ring.activeInHierarchy, "the focus shows no ring");
    }

    [Fact]
    public void The_new_game_window_and_its_question_are_worked_by_keys()
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;

        // A number typed into the box the focus reaches, then Enter, plays that deal.
        t.Host.PressKey(KeyCode.N);
        TabTo(t, "deal_number_field");
        foreach (var k in new[] { KeyCode.Alpha4, KeyCode.Alpha8, KeyCode.Alpha2, KeyCode.Alpha1, KeyCode.Alpha3 }) t.Host.PressKey(k);
        t.Host.PressKey(KeyCode.Enter);
        t.Host.Run(0.5f);
        t.Settle();
        Assert.False(g.n_game_win.activeSelf);
        Assert.Equal(48213, g.dealt.dealNumber);

        // With a move made, New Deal asks first; the arrows reach "Keep playing" and Enter keeps the game.
        g.SetColumn(0, "9S");
        g.SetColumn(1, "10H");
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        t.Settle();
        t.Host.PressKey(KeyCode.N);
        TabTo(t, "new_deal_btn");
        t.Host.PressKey(KeyCode.Enter);
        Assert.True(g.confirm.Shown);
        t.Host.PressKey(KeyCode.RightArrow);
        Assert.Equal("confirm_btn", Keys().Focused?.name);
        t.Host.PressKey(KeyCode.RightArrow);
        Assert.Equal("back_btn", Keys().Focused?.name);
        t.Host.PressKey(KeyCode.Enter);
        Assert.False(g.confirm.Shown);
        Assert.Equal(1, g.currentMoves);
        // Back in the new-game window, Left from Replay reaches New Deal; Escape leaves.
        TabTo(t, "replay_deal_btn");
        t.Host.PressKey(KeyCode.LeftArrow);
        Assert.Equal("new_deal_btn", Keys().Focused?.name);
        t.Host.PressKey(KeyCode.Escape);
        Assert.False(g.n_game_win.activeSelf);
    }

    [Fact]
    public void Settings_statistics_and_the_help_card_are_worked_by_keys()
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;

        g.show_settings_window();
        var four = DeckColours.fourColour;
        TabTo(t, "four_colour_toggle");
        t.Host.PressKey(KeyCode.Space);
        Assert.Equal(!four, DeckColours.fourColour);
        // Shift+Tab goes back the way it came, round the ends.
        var before = Keys().Focused;
        t.Host.PressKey(KeyCode.Tab, KeyCode.LeftShift);
        t.Host.PressKey(KeyCode.Tab);
        Assert.Same(before, Keys().Focused);
        t.Host.PressKey(KeyCode.Escape);
        Assert.False(g.settings_window.activeSelf);

        // Statistics: Reset... asks; the question has the keys until it is answered.
        g.show_info_window();
        TabTo(t, "reset_btn");
        t.Host.PressKey(KeyCode.Enter);
        Assert.True(t.Refs.win.resetConfirm.activeSelf);
        TabTo(t, "no_btn");
        t.Host.PressKey(KeyCode.Enter);
        Assert.False(t.Refs.win.resetConfirm.activeSelf);
        Assert.True(g.info_window!.activeSelf);
        TabTo(t, "close_btn");
        t.Host.PressKey(KeyCode.Enter);
        Assert.False(g.info_window.activeSelf);
        // Nothing dealt while the window had the Space and Enter keys.
        Assert.Equal(0, g.currentMoves);

        // The help card closes on Enter, and the table's keys work again.
        t.Host.PressKey(KeyCode.F1);
        t.Host.PressKey(KeyCode.Enter);
        Assert.False(HelpCard.Current!.shown);
    }
}
