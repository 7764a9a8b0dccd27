/*
 * Drives a simulated table through pointer and key input, starting a second action before the
 * first has come to rest. Tables come from column tokens or from a real opening deal; a token is
 * rank and suit, with a trailing underscore for a face-down card, and columns count from 0. Settle
 * lets the motion end, after which the tests compare layouts, score and move count, and
 * AssertAtRest runs the shared layout check. The expected scores follow one sum: 500 at the start,
 * minus 1 for a move, plus 100 for a completed run.
 */
using System.Numerics;
using Spider.Platform;
using Spider.Stats;
using Spider.Table;
using Spider.Tests.RandomPlay;

namespace Spider.Tests;

/// <summary>
/// Fast and odd play: actions that come while a card turns, a deal flies, an undo glides or a run is held.
/// The table's state is decided when an action is accepted, so each of these ends at rest as if played slowly.
/// </summary>
public class FastPlayTests
{
    /// <summary>A dealt game whose columns are replaced by the given ones (the rest left empty).</summary>
    private static TableHost Table(params string[] columns) => TableFixtures.WithColumns("", columns);

    /// <summary>
    /// Settles first, because positions match the layout only once nothing moves. CheckLayout
    /// returns null when it finds nothing wrong; otherwise its result becomes the failure message.
    /// </summary>
    private static void AssertAtRest(TableHost t)
    {
        t.Settle();
        var b = TableInvariants.CheckLayout(t);
        Assert.True(b == null, b?.ToString());
    }

    /// <summary>Makes the next stock deal give these cards to columns 0, 1, ... (fixture tokens, face up).</summary>
    private static void NextDealGives(Game g, params string[] cards)
    {
        for (var i = 0; i < cards.Length; i++)
        {
            // A real card is made only to have the fixture parse the token. Its number and suit
            // are copied into the deck, then it is unlisted and destroyed so that it does not
            // count as a card on the table.
            var card = TableDriver.MakeCard(g, cards[i]);
            // deal_num is the index of the next undealt card, so the i-th token overwrites the
            // entry that column i will receive.
            g.dealt.rc_array_104![g.dealt.deal_num + i] = new DeckEntry(card.P().num, card.P()._type);
            g.cardsCreatedArr.Remove(card);
            GameObject.Destroy(card);
        }
        // Comes last, when the deck holds the new entries and the helper cards are gone, so the
        // rules take in the finished state.
        g.RulesFromTable();
    }

    [Theory]
    [InlineData("drop")]
    [InlineData("deal")]
    public void A_card_laid_on_a_card_still_turning_up_gets_the_face_up_gap(string how)
    {
        using var t = Table("4H_ 9S", "10H", "3C", "KD", "KD", "KD", "KD", "KD", "KD", "KD");
        var g = t.Game;
        // Moving 9S onto 10H uncovers the 4H, which starts to turn; the second action below
        // arrives during that turn.
        t.DragToColumn(g.Col(0).pokerArr[1], 1);
        var four = g.Col(0).pokerArr[0].P();
        Assert.True(four.IsTurning);
        if (how == "drop") t.DragToColumn(g.Col(2).pokerArr[0], 0);
        else t.PressStock();
        // Proves the second action was accepted in mid-turn. Had the turn ended by now, the test
        // would pass without trying the case it is for.
        Assert.True(four.IsTurning);
        t.Settle();
        Assert.Equal(2, g.Col(0).pokerArr.Count);
        // The second card must hang one face-up gap below the first, at minus back_next_dis_normal
        // times the card scale. A gap chosen while the 4H still looked face down would give
        // another offset.
        Assert.Equal(-Game.back_next_dis_normal * Game.card_scale, g.Col(0).pokerArr[1].transform.localPosition.Y, 3);
        AssertAtRest(t);
    }

    [Fact]
    public void A_deal_made_while_another_card_turns_waits_for_its_tenth_card_and_takes_a_run_it_completes_in_the_last_column()
    {
        // Column 9 holds spades from king to two, so the ace dealt as the tenth card completes it
        // while the 4H in column 0 may still be turning.
        using var t = Table("4H_ 9S", "10H", "KD", "KD", "KD", "KD", "KD", "KD", "KD", "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S");
        var g = t.Game;
        NextDealGives(g, "5C", "5C", "5C", "5C", "5C", "5C", "5C", "5C", "5C", "AS");
        t.DragToColumn(g.Col(0).pokerArr[1], 1);
        t.PressStock();
        Assert.True(g.motion.isDealing);
        var tenth = g.Col(9).pokerArr[^1].P();
        // The card counts as open as soon as the deal is accepted, long before it looks so. The
        // loop below therefore waits on TurnedUp, which follows the visible turn.
        Assert.True(tenth.isOpen);
        while (!tenth.TurnedUp())
        {
            Assert.True(g.motion.isDealing, "the deal ended before its tenth card had turned");
            t.Host.Step();
        }
        t.Settle();
        Assert.Equal(1, Game.THIS.pile.completedCount);
        Assert.Equal("", g.Col(9).Layout());
        // 500 at the start, minus 1 for the drag, plus 100 for the run; the deal itself costs
        // nothing.
        Assert.Equal(600 - 1, g.currentScore);
        AssertAtRest(t);
    }

    /// <summary>
    /// The values are seconds into the opening deal, from early flight to late turning.
    /// </summary>
    [Theory]
    [InlineData(1.0f)]
    [InlineData(1.6f)]
    [InlineData(2.2f)]
    [InlineData(2.35f)]
    public void During_the_opening_deal_no_run_is_dropped_on_a_foot_still_face_down(float at)
    {
        using var t = new TableHost();
        var g = t.Game;
        g.create_game(false);
        t.Host.Run(at);
        // Columns already list their final cards while these are in flight, so the two cards read
        // here can be compared by identity once the deal has ended.
        var foot = g.Col(5).getLastPoker()!;
        var moving = g.Col(0).getLastPoker()!;
        t.DragToColumn(moving, 5);
        t.Settle();
        // The drop must be refused outright: no move is booked, and both columns end in the same
        // card objects as before.
        Assert.Equal(0, g.currentMoves);
        Assert.Same(moving, g.Col(0).getLastPoker());
        Assert.Same(foot, g.Col(5).getLastPoker());
        AssertAtRest(t);
    }

    /// <summary>Keys and operations that may come while a run is held.</summary>
    public static TheoryData<string> WhileHeld => new() { "U", "H", "N", "Escape", "settings", "statistics", "replay", "deal", "N+release" };

    [Theory]
    [MemberData(nameof(WhileHeld))]
    public void A_held_run_goes_home_before_a_key_or_button_acts_and_the_release_moves_nothing(string action)
    {
        using var t = Table("4H_ 9S", "10H", "6C", "7D", "KD", "KD", "KD", "KD", "KD", "KD");
        var g = t.Game;
        // A first move gives U something to take back and makes replay ask its question.
        t.DragToColumn(g.Col(2).pokerArr[0], 3);
        t.Settle();
        Assert.Equal(1, g.currentMoves);
        var nine = g.Col(0).pokerArr[1];
        var grip = TableDriver.GripPoint(nine);
        t.Host.Press(grip);
        // Hangs the 9S over the 10H, where a drop would be legal. A release that still carried the
        // run would thus show up as a second move.
        var over = new Vector2(g.ColumnWorldX(1), grip.Y - 0.5f);
        t.Host.Move(over);
        Assert.True(g.isDrag);
        switch (action)
        {
            case "U": t.Host.PressKey(KeyCode.U); break;
            case "H": t.Host.PressKey(KeyCode.H); break;
            case "N": t.Host.PressKey(KeyCode.N); break;
            case "Escape": t.Host.PressKey(KeyCode.Escape); break;
            case "settings": g.show_settings_window(); break;
            case "statistics": g.show_info_window(); break;
            case "replay": g.replay(); break;
            case "deal": g.deal(); break;
            case "N+release":
                // Key and release are written into the raw input together, without a step between
                // them, so the engine meets both in the same frame.
                t.Host.Engine.Raw.keysPressed.Add(KeyCode.N);
                t.Host.Engine.Raw.primaryDown = false;
                break;
        }
        // By now the action has already sent the run home, so this release must find nothing in
        // hand.
        t.Host.Release(over);
        Assert.False(g.isDrag);
        // Whatever window the action opened is closed again, then a tap on the felt where the run hung.
        t.Host.Run(0.5f);
        // Presses Escape at most three times and stops once the question and the three windows are
        // closed. A statistics window that was never created is null and counts as closed.
        for (var i = 0; i < 3 && (g.confirm.Shown || g.n_game_win.activeSelf || g.settings_window.activeSelf || (g.info_window?.activeSelf ?? false)); i++)
            t.Host.PressKey(KeyCode.Escape);
        t.Settle();
        t.Tap(over);
        t.Settle();
        // Replay asks first (a move was made) and Escape says no, so only the undo changes the count.
        Assert.Equal(action == "U" ? 0 : 1, g.currentMoves);
        // A stock deal adds a card to column 0, so its layout is compared only for the other
        // actions.
        if (action != "deal") Assert.Equal("4H_ 9S", g.Col(0).Layout());
        AssertAtRest(t);
    }

    [Fact]
    public void Cancel_in_the_new_game_window_opened_while_a_card_is_held_moves_nothing()
    {
        using var t = Table("4H_ 9S", "10H");
        var g = t.Game;
        var grip = TableDriver.GripPoint(g.Col(0).pokerArr[1]);
        t.Host.Press(grip);
        // The card is over a legal target when N opens the window, and no release is sent first.
        // The click on Cancel is the next pointer event and must not be taken for the drop.
        t.Host.Move(new Vector2(g.ColumnWorldX(1), grip.Y));
        t.Host.PressKey(KeyCode.N);
        t.Host.Click(t.Refs.win.cancel.gameObject);
        t.Settle();
        Assert.Equal(0, g.currentMoves);
        Assert.Equal("4H_ 9S", g.Col(0).Layout());
        AssertAtRest(t);
    }

    [Fact]
    public void A_new_deal_chosen_while_a_card_was_held_leaves_no_column_lifted()
    {
        using var t = Table("4H_ 9S", "10H");
        var g = t.Game;
        var grip = TableDriver.GripPoint(g.Col(0).pokerArr[1]);
        t.Host.Press(grip);
        t.Host.PressKey(KeyCode.N);
        t.Host.Release(grip);
        t.Host.Click(t.Refs.win.newDeal.gameObject);
        t.Host.Run(0.5f);
        t.Settle();
        // A picked-up column is raised along Z. Starting a new deal in mid-drag must bring it back
        // to 0, or it would stay drawn in front of the others.
        Assert.All(g.groupScript, c => Assert.Equal(0, c.transform.localPosition.Z));
        // An opening deal lays 54 cards: four columns of six and six of five.
        Assert.Equal(54, g.groupScript.Sum(c => c.pokerArr.Count));
        AssertAtRest(t);
    }

    [Fact]
    public void Undo_and_a_release_during_the_glide_then_a_pick_up_elsewhere_leave_every_card_in_its_column()
    {
        using var t = Table("4H_ 9S", "10H", "6C", "7D");
        var g = t.Game;
        // This move, 6C onto 7D, is what U takes back later while the 9S is held.
        t.DragToColumn(g.Col(2).pokerArr[0], 3);
        t.Settle();
        var grip = TableDriver.GripPoint(g.Col(0).pokerArr[1]);
        t.Host.Press(grip);
        t.Host.Move(grip + new Vector2(2, -1));
        t.Host.PressKey(KeyCode.U);
        t.Host.Release(grip + new Vector2(2, -1));
        // Three steps only, so the next card is picked up while earlier cards may still be
        // gliding. Column 5 is empty and takes the 10H.
        t.Host.Step(3);
        t.DragToColumn(g.Col(1).pokerArr[0], 5);
        t.Settle();
        Assert.Equal("4H_ 9S", g.Col(0).Layout());
        AssertAtRest(t);
    }

    /// <summary>
    /// Seconds between the drop that uncovers the 4H and the undo that must cover it again.
    /// </summary>
    public static TheoryData<float> SecondHalfOfTheTurn => new() { 0.02f, 0.09f, 0.12f, 0.17f };

    [Theory]
    [MemberData(nameof(SecondHalfOfTheTurn))]
    public void An_undo_during_the_turn_of_the_uncovered_card_leaves_it_face_down_and_showing_its_back(float after)
    {
        using var t = Table("4H_ 9S", "10H");
        var g = t.Game;
        t.DragToColumn(g.Col(0).pokerArr[1], 1);
        t.Host.Run(after);
        g.undo();
        t.Settle();
        var four = g.Col(0).pokerArr[0].P();
        Assert.Equal("4H_ 9S", g.Col(0).Layout());
        // Layout reports the state and FaceShowing what is drawn. Both are checked, since a turn
        // that ran on after the undo would leave a face-down card showing its face.
        Assert.False(four.FaceShowing);
        AssertAtRest(t);
    }

    [Fact]
    public void Three_quick_undos_during_a_glide_take_back_three_moves()
    {
        using var t = Table("9S", "10H", "8D", "7C", "KD");
        var g = t.Game;
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        // Dropped without settling, on a 9S that has only just been moved; the 7C follows in the
        // same way.
        t.DragToColumn(g.Col(2).pokerArr[0], 1);
        t.DragToColumn(g.Col(3).pokerArr[0], 1);
        t.Settle();
        Assert.Equal("10H 9S 8D 7C", g.Col(1).Layout());
        // The second and third presses come while the first undo is still gliding, so they have to
        // be kept waiting and not lost.
        t.Host.PressKey(KeyCode.U);
        t.Host.PressKey(KeyCode.U);
        t.Host.PressKey(KeyCode.U);
        t.Settle();
        // Settle can return between two waiting undos, so stepping goes on until none waits and
        // none is running.
        while (g.motion.ActionsWaiting || g.motion.isUnDoing) { t.Host.Step(); t.Settle(); }
        Assert.Equal(("9S", "10H", "8D", "7C"), (g.Col(0).Layout(), g.Col(1).Layout(), g.Col(2).Layout(), g.Col(3).Layout()));
        // Three moves took the score from 500 to 497; three undos give back the points and the
        // moves.
        Assert.Equal((500, 0), (g.currentScore, g.currentMoves));
        Assert.Empty(g.undoArr);
        AssertAtRest(t);
    }

    [Fact]
    public void After_undoing_a_run_completed_with_dealt_cards_the_deal_can_be_undone_too()
    {
        using var t = Table("KD", "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S", "KD", "KD", "KD", "KD", "KD", "KD", "KD", "KD");
        var g = t.Game;
        // The deal puts the 2S on the spades in column 1 and the AS on column 2, so the run lacks
        // only its ace and completes by a later drag, not by the deal.
        NextDealGives(g, "5C", "2S", "AS", "5C", "5C", "5C", "5C", "5C", "5C", "5C");
        t.PressStock();
        t.Settle();
        Assert.Equal(0, Game.THIS.pile.completedCount);
        t.DragToColumn(g.Col(2).pokerArr[^1], 1);
        t.Settle();
        Assert.Equal(1, Game.THIS.pile.completedCount);
        // Takes back the drag together with the run it completed: the cards return from the pile
        // and the ace goes back to column 2.
        g.undo();
        t.Settle();
        Assert.Equal("KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", g.Col(1).Layout());
        // Takes back the deal, which removes the 2S although that card has been to the pile and
        // back.
        g.undo();
        t.Settle();
        Assert.Equal(("KD", "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S", "KD"), (g.Col(0).Layout(), g.Col(1).Layout(), g.Col(2).Layout()));
        // Five deals again: 104 cards less the 54 laid out leave 50, ten for each deal.
        Assert.Equal(5, g.deal_limit_num);
        Assert.Empty(g.undoArr);
        AssertAtRest(t);
    }

    [Fact]
    public void Undoing_a_completing_move_and_a_later_one_gives_back_the_score_from_before_them()
    {
        using var t = Table("5C_ AS", "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", "9H", "10D");
        var g = t.Game;
        t.DragToColumn(g.Col(0).pokerArr[1], 1);
        t.Settle();
        t.DragToColumn(g.Col(2).pokerArr[0], 3);
        t.Settle();
        // 500 minus 2 for the two moves, plus 100 for the run.
        Assert.Equal((598, 2), (g.currentScore, g.currentMoves));
        // Undo works backwards: first the 9H returns, then the ace with its whole run and the 100
        // points.
        for (var i = 0; i < 2; i++)
        {
            g.undo();
            t.Settle();
        }
        Assert.Equal((500, 0, 0), (g.currentScore, g.currentMoves, Game.THIS.pile.completedCount));
        // Nothing left to take back: a third undo changes nothing.
        g.undo();
        t.Settle();
        Assert.Equal((500, 0), (g.currentScore, g.currentMoves));
        AssertAtRest(t);
    }

    [Fact]
    public void One_deal_that_completes_the_last_two_runs_books_one_win_with_one_sound_and_one_window()
    {
        using var t = Table("KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", "KH QH JH 10H 9H 8H 7H 6H 5H 4H 3H 2H", "KD");
        var g = t.Game;
        // Six runs count as done, and the pile gets a king for each so that count and cards agree.
        // The ace of spades and the ace of hearts then complete runs seven and eight in one deal.
        Game.THIS.pile.completedCount = 6;
        for (var i = 0; i < 6; i++) Game.THIS.pile.completeBigK_array.Add(TableDriver.MakeCard(g, "KS"));
        NextDealGives(g, "AS", "AH", "5C", "5C", "5C", "5C", "5C", "5C", "5C", "5C");
        var level = g.GetLevel();
        // Read beforehand, so the check below holds whatever count was stored.
        var wins = Prefs.GetInt(ScoreRecord.Key("winCount", level));
        t.PressStock();
        // Runs a fixed six seconds, enough for both runs to leave and for a second booking, sound
        // or window to show itself if there were one.
        t.Host.Run(6);
        Assert.Equal(8, Game.THIS.pile.completedCount);
        Assert.Equal(wins + 1, Prefs.GetInt(ScoreRecord.Key("winCount", level)));
        Assert.Single(t.Host.Audio.Names, n => n == "win");
        Assert.True(g.you_win_window.activeSelf);
    }

    [Fact]
    public void The_winning_window_shown_again_after_continue_and_cancel_keeps_the_winning_score()
    {
        using var t = Table("5C", "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S", "AS");
        var g = t.Game;
        // Seven runs are done, so the single drag of the AS wins the game.
        Game.THIS.pile.completedCount = 7;
        for (var i = 0; i < 7; i++) Game.THIS.pile.completeBigK_array.Add(TableDriver.MakeCard(g, "KS"));
        t.DragToColumn(g.Col(2).pokerArr[0], 1);
        t.Host.Run(1.5f);
        Assert.True(g.you_win_window.activeSelf);
        // Kept from the first showing. The window comes up a second time by itself, and closing it
        // in between must not change the number.
        var won = g.currentScore.ToString("N0");
        Assert.Equal(won, g.winScoreText!.text);
        t.Host.Click(t.Refs.win.winClose.gameObject);
        t.Host.Click(t.Refs.win.cancel.gameObject);
        t.Host.Run(3.5f);
        Assert.True(g.you_win_window.activeSelf);
        Assert.Equal(won, g.winScoreText!.text);
    }

    [Theory]
    [InlineData(320, 2400)]
    [InlineData(400, 3000)]
    [InlineData(320, 8192)]
    [InlineData(8192, 320)]
    public void Every_window_size_the_options_accept_lays_out_visible_cards(int w, int h)
    {
        using var t = new TableHost(w, h);
        t.NewGame();
        // The view is 7.5 world units high and a card is card_scale units wide. At a height of 320
        // that makes about 42.7 pixels per unit, so eight pixels need a scale of at least 0.1875.
        var pixelsPerUnit = h / 7.5f;
        Assert.True(Game.card_scale * pixelsPerUnit >= 8, $"cards {Game.card_scale * pixelsPerUnit:0.#} px wide");
        var halfWidth = Game.game_wid / 2;
        foreach (var c in t.Game.groupScript.SelectMany(g => g.pokerArr))
        {
            var p = c.transform.position;
            // Both edges of the card must lie within half the table's width on either side of the
            // centre; the thousandth allows for float rounding.
            Assert.InRange(p.X - 0.5f * Game.card_scale, -halfWidth - 1e-3f, halfWidth + 1e-3f);
            Assert.InRange(p.X + 0.5f * Game.card_scale, -halfWidth - 1e-3f, halfWidth + 1e-3f);
        }
        AssertAtRest(t);
    }
}
