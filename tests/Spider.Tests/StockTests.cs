/*
 * Plays the stock on a headless table and reads piles, journal, flags and timings back from the
 * game. xUnit builds the class anew for each test, so the constructor gives each one a fresh host
 * with a new game dealt and at rest, and Dispose ends it. Assertions between a press and Settle
 * look at the deal in flight; those after Settle look at the table once no tween is left. Tests
 * that need special columns lay them with SetColumn before pressing.
 */
using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

public class StockTests : IDisposable
{
    private readonly TableHost _t;
    private Game G => _t.Game;

    public StockTests()
    {
        _t = new TableHost();
        _t.NewGame();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// One flag per back, in array order. Backs go from index 0 upwards, so the index of the first
    /// true equals the number of deals made.
    /// </summary>
    private bool[] Shown() => G.stock.backArr.Select(b => b.activeSelf).ToArray();

    [Fact]
    public void Five_deals_take_deck_positions_54_to_103_and_empty_the_stock()
    {
        // Taken before the first deal because 54 cards cannot fill ten columns evenly; each column
        // is later measured against its own start.
        var counts = Enumerable.Range(0, 10).Select(c => G.Col(c).pokerArr.Count).ToArray();
        for (var d = 0; d < 5; d++)
        {
            var firstShown = Array.IndexOf(Shown(), true);
            Assert.Equal(d, firstShown);
            var back = G.stock.backArr[firstShown];
            _t.PressStock();
            // Checked before Settle: the record is in the journal and undo is locked as soon as
            // the stock is pressed, while the cards still fly.
            Assert.True(G.motion.isDealing);
            Assert.False(G.motion.can_undo);
            Assert.Equal(d + 1, G.undoArr.Count);
            Assert.IsType<DealRecord>(G.undoArr[^1]);
            Assert.Equal(new object[] { 999 }, G.undoArr[^1].Fields);
            _t.Settle();
            Assert.False(back.activeSelf);
            // Backs 0 to d are gone: after the second deal (d = 1) the flags are false, false,
            // true, true, true.
            Assert.Equal(Enumerable.Range(0, 5).Select(j => j > d).ToArray(), Shown());
            Assert.Equal(4 - d, G.deal_limit_num);
            // deal_num is the next deck position to deal: 64 after the first deal, 104, the whole
            // deck, after the fifth.
            Assert.Equal(64 + 10 * d, G.dealt.deal_num);
            for (var c = 0; c < 10; c++)
            {
                var card = G.Col(c).getLastPoker()!;
                // Each deal gives one card per column from left to right, so the third deal (d =
                // 2) puts deck position 54 + 20 + 3 = 77 on column 3.
                var k = 54 + 10 * d + c;
                Assert.Equal("card_" + k, card.name);
                Assert.Equal(k, card.P().g_index);
                Assert.Equal((G.dealt.rc_array_104![k].rank, G.dealt.rc_array_104[k].suit), (card.P().num, card.P()._type));
                Assert.True(card.P().isOpen);
                Assert.Equal(counts[c] + d + 1, G.Col(c).pokerArr.Count);
                // On a card, row is the index of its column and column its zero-based place in the
                // pile, hence one less than the pile's count.
                Assert.Equal((c, counts[c] + d), (card.P().row, card.P().column));
            }
            Assert.False(G.motion.isDealing);
            Assert.Equal(10, G.motion.dealCount);
            Assert.True(G.motion.can_undo);
        }
        Assert.False(G.CanDeal());
        Assert.Equal(104, G.cardsCreatedArr.Count);
        Assert.Equal((500, 0), (G.currentScore, G.currentMoves));
        // Nothing is left to deal: the new-game window is offered instead.
        G.deal();
        Assert.Equal(104, G.cardsCreatedArr.Count);
        Assert.Equal(5, G.undoArr.Count);
        Assert.True(G.n_game_win.activeSelf);
    }

    [Fact]
    public void The_empty_stock_answers_a_press_with_the_new_game_window_and_leaves_the_dock_alone()
    {
        // Overwritten on each pass, so after the loop it holds the spot of the last back, which is
        // bare by then.
        var place = Vector2.Zero;
        for (var d = 0; d < 5; d++)
        {
            var back = G.ShownBack()!.transform.position;
            place = new Vector2(back.X, back.Y);
            _t.Tap(place);
            _t.Settle();
        }
        Assert.False(G.CanDeal());
        Assert.Equal(104, G.cardsCreatedArr.Count);

        _t.Tap(place);
        Assert.True(G.n_game_win.activeSelf);
        // False is also the value at start-up, so the tap on the bare spot has not toggled the
        // dock.
        Assert.False(G.dock_visible);
        Assert.Equal(5, G.undoArr.Count);

        // A new game brings the backs back in front of the place.
        G.button_replay_click();
        _t.Settle();
        _t.Tap(place);
        Assert.True(G.motion.isDealing);
        _t.Settle();
        Assert.Equal(4, G.deal_limit_num);
        Assert.False(G.n_game_win.activeSelf);
    }

    [Fact]
    public void Dealt_cards_fly_one_after_another_and_turn_up_after_the_last_has_landed()
    {
        var from = G.stock.backSample!.transform.position;
        var back = G.ShownBack()!.transform.position;
        // Tap is not used here: the button is lifted by hand so that start is read before the loop
        // below steps the host.
        _t.Host.Press(new Vector2(back.X, back.Y));
        _t.Host.Engine.Raw.primaryDown = false;
        var start = Time.time;
        var dealt = Enumerable.Range(0, 10).Select(c => G.Col(c).getLastPoker()!).ToArray();
        // The cards join their columns at once but stay inactive, waiting at the sample back with
        // z falling 0.1 per card: card 3 waits at -0.3.
        Assert.All(dealt, c => Assert.False(c.activeSelf));
        Assert.All(dealt.Select((c, i) => (c, i)), x =>
        {
            Assert.Equal(from.X, x.c.transform.position.X, 4);
            Assert.Equal(-0.1f * x.i, x.c.transform.position.Z, 4);
        });
        // Zero means not seen yet, which works because times are taken only after a step; the back
        // uses -1 for the same purpose.
        var shownAt = new float[10];
        var backGoneAt = -1f;
        var firstBack = G.stock.backArr[0];
        // The 3 s limit ends the loop if the deal hangs; the check of the total time then fails.
        while (G.motion.isDealing && Time.time - start < 3)
        {
            _t.Host.Step();
            for (var i = 0; i < 10; i++)
                if (shownAt[i] == 0 && dealt[i].activeSelf) shownAt[i] = Time.time - start;
            if (backGoneAt < 0 && !firstBack.activeSelf) backGoneAt = Time.time - start;
            // A turn shows in the x scale, so it must stay 1 until the last landing: card 9 leaves
            // at 0.18 s and lands at 0.33 s.
            if (Time.time - start < 0.33f - 1e-3f) Assert.All(dealt, c => Assert.Equal(1f, c.transform.localScale.X));
        }
        var frame = _t.Host.FrameDelta;
        // Card i appears at 0.02 * i s, but is only noticed at the end of a frame, so up to one
        // frame late.
        for (var i = 0; i < 10; i++) Assert.InRange(shownAt[i], 0.02f * i - 1e-3f, 0.02f * i + frame + 1e-3f);
        // The back goes when the last card leaves, 9 * 0.02 = 0.18 s.
        Assert.InRange(backGoneAt, 0.18f - 1e-3f, 0.18f + frame + 1e-3f);
        // The ninth turn starts 0.63 s after the last landing and lasts 0.2 s.
        Assert.InRange(Time.time - start, 0.33f + 0.63f + 0.2f - 1e-3f, 0.33f + 0.83f + 3 * frame);
        for (var c = 0; c < 10; c++)
        {
            var pile = G.Col(c).pokerArr;
            var above = pile[^2].transform.localPosition;
            // A card lies 0.48 below a face-up one, and sorting orders count up from 100, so a
            // pile of 7 ends at 106.
            Assert.Equal(above.Y - 0.48f, pile[^1].transform.localPosition.Y, 3);
            Assert.Equal(100 + pile.Count - 1, pile[^1].P().face.sortingOrder);
        }
    }

    [Fact]
    public void A_deal_onto_an_empty_column_lands_at_its_origin_and_still_turns_up()
    {
        G.SetColumn(3, "");
        G.SetColumn(4, "9H_");
        _t.PressStock();
        _t.Settle();
        var card = Assert.Single(G.Col(3).pokerArr);
        Assert.Equal(Vector3.Zero, card.transform.localPosition);
        Assert.Equal(100, card.P().face.sortingOrder);
        Assert.True(card.P().isOpen);
        var below = G.Col(4).pokerArr[1];
        // Over a face-down card the step is only 0.14, not the 0.48 used over a face-up one.
        Assert.Equal(-0.14f, below.transform.localPosition.Y, 4);
        Assert.Equal(101, below.P().face.sortingOrder);
    }

    [Fact]
    public void A_deal_stops_a_running_hint()
    {
        // A hint is faked by hand: a copied card, the flag and a 5 s tween. The checks follow the
        // press without Settle, so the deal itself has to clear them.
        var copy = GameObject.Instantiate(G.poker);
        G.allHintCardCopyArray.Add(copy);
        G.isHintting = true;
        Game.tweensToKillArr = new List<Tween> { Tween.LocalMove(copy, Vector3.One, 5) };
        _t.PressStock();
        Assert.True(copy.IsDestroyed);
        Assert.False(G.isHintting);
        Assert.Empty(G.allHintCardCopyArray);
    }

    [Fact]
    public void After_a_deal_every_column_that_reaches_the_bottom_is_refitted()
    {
        G.SetColumn(2, string.Join(" ", Enumerable.Repeat("9H", 15)));
        G.SetColumn(5, string.Join(" ", Enumerable.Repeat("9H", 15)));
        _t.PressStock();
        _t.Settle();
        Assert.Equal(16, G.Col(2).pokerArr.Count);
        // Both tall columns come to rest on the dock, the second as well as the first.
        ColumnTests.AssertSqueezed(G.Col(2), "first");
        ColumnTests.AssertSqueezed(G.Col(5), "second");
        // Equal piles must end at the same height, which fails if only one of them is refitted.
        Assert.Equal(G.Col(2).getLastPoker()!.transform.position.Y, G.Col(5).getLastPoker()!.transform.position.Y, 3);
    }

    /// <summary>
    /// Going by the deal's timing, these fall while cards are still leaving, while the last is in
    /// flight, and twice during the turns.
    /// </summary>
    public static TheoryData<float> DealInterruptTimes => new() { 0.05f, 0.3f, 0.5f, 0.9f };

    [Theory]
    [MemberData(nameof(DealInterruptTimes))]
    public void New_game_in_the_middle_of_a_stock_deal_starts_clean(float after)
    {
        _t.PressStock();
        _t.Host.Run(after);
        G.create_game(false);
        // Read before Settle: create_game itself must reset the deal's state, not leave it to
        // tweens that end later.
        Assert.False(G.motion.isDealing);
        Assert.Equal(10, G.motion.dealCount);
        _t.Settle();
        Assert.Equal(54, G.cardsCreatedArr.Count);
        Assert.Equal(5, G.deal_limit_num);
        Assert.All(Shown(), Assert.True);
        Assert.Empty(G.undoArr);
        // A second deal shows that nothing left from the interrupted one disturbs the counts, the
        // flags or the turning of cards.
        _t.PressStock();
        Assert.True(G.motion.isDealing);
        _t.Settle();
        Assert.False(G.motion.isDealing);
        Assert.True(G.motion.can_undo);
        Assert.Equal(4, G.deal_limit_num);
        Assert.Equal(64, G.cardsCreatedArr.Count);
        Assert.All(G.groupScript, c => Assert.True(c.getLastPoker()!.P().isOpen));
    }

    [Fact]
    public void New_game_while_a_run_flies_to_the_pile_leaves_the_table_free()
    {
        // King to two of one suit, so dropping the ace completes the run and starts its removal;
        // 0.4 s later the new game cuts in.
        G.SetColumn(1, "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S");
        G.SetColumn(6, "AS");
        _t.DragToColumn(G.Col(6).pokerArr[0], 1);
        Assert.True(Game.THIS.motion.isRemoving);
        _t.Host.Run(0.4f);
        G.create_game(false);
        Assert.False(Game.THIS.motion.isRemoving);
        Assert.Empty(Game.THIS.pile.completeBigK_array);
        _t.Settle();
        Assert.False(G.TableBlocked);
        Assert.Equal(0, Game.THIS.pile.completedCount);
        // The sound effect's loop must not outlive the removal that was cut short.
        Assert.False(Audio.SoundManager.THIS.sfxGame.loop);
    }
}
