/*
 * Checks the deck, the opening deal and its timing, and what starting another game clears away.
 * Each table test makes its own TableHost and drives its clock by hand: NewGame is used where only
 * the resting table matters, while create_game followed by Step or Run stops the deal partway.
 * Some tests press the stock, undo, ask for a hint or start again at such a moment, then settle
 * the table and check that nothing of the interrupted action is left.
 */
using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

public class DealTests
{
    [Theory]
    [InlineData(1, new[] { "Spade" })]
    [InlineData(2, new[] { "Spade", "Heart" })]
    [InlineData(3, new[] { "Spade", "Heart", "Club", "Diamond" })]
    public void Deck_has_eight_sets_spread_over_the_suits_of_the_level(int level, string[] suits)
    {
        using var t = new TableHost();
        var deck = t.Game.getCardsArray(level);
        Assert.Equal(104, deck.Count);
        // Eight sets of thirteen make 104 cards, so each rank occurs 8, 4 or 2 times per suit for
        // one, two or four suits. Level 3 means four suits, not three.
        var perSuitAndRank = 8 / suits.Length;
        foreach (var suit in suits)
            for (var r = 1; r <= 13; r++)
                Assert.Equal(perSuitAndRank, deck.Count(e => e.suit == suit && e.rank == r));
        Assert.All(deck, e => Assert.Contains(e.suit, suits));
    }

    [Fact]
    public void Deck_is_shuffled_and_seeded_by_the_host()
    {
        // Makes a new table per call, so equal decks for seed 7 come from the seed and not from
        // one generator carried on between calls.
        List<DeckEntry> DeckOf(int seed)
        {
            using var t = new TableHost(seed: seed);
            return t.Game.getCardsArray(3);
        }
        var a = DeckOf(7);
        Assert.Equal(a, DeckOf(7));
        Assert.NotEqual(a, DeckOf(8));
        // Eight times 1 to 13 is what the ranks would read if the sets lay in plain order.
        var ordered = Enumerable.Range(0, 8).SelectMany(s => Enumerable.Range(1, 13)).ToList();
        Assert.NotEqual(ordered, a.Select(e => e.rank).ToList());
    }

    [Fact]
    public void Opening_deal_lays_out_54_cards_with_only_the_feet_face_up()
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;
        Assert.Equal(54, g.cardsCreatedArr.Count);
        for (var c = 0; c < 10; c++)
        {
            var pile = g.Col(c).pokerArr;
            // Four columns of 6 and six of 5 give 24 + 30 = 54.
            Assert.Equal(c < 4 ? 6 : 5, pile.Count);
            for (var i = 0; i < pile.Count; i++)
            {
                var card = pile[i];
                var p = card.P();
                // Cards are dealt row by row across the ten columns: the card at depth 5 of column
                // 3 is number 53, the last.
                var k = 10 * i + c;
                Assert.Equal("card_" + k, card.name);
                Assert.Equal(k, p.g_index);
                Assert.Equal((g.dealt.rc_array_104![k].rank, g.dealt.rc_array_104[k].suit), (p.num, p._type));
                // Here row holds the number of the column and column holds the depth within it,
                // the reverse of what the names suggest.
                Assert.Equal((c, i), (p.row, p.column));
                Assert.Same(g.groupObjectArr[c].transform, card.transform.parent);
                Assert.Equal(i == pile.Count - 1, p.isOpen);
                Assert.True(p.isCharacter);
                Assert.Equal(100 + i, p.face.sortingOrder);
                Assert.False(p.glow.activeSelf);
                Assert.Equal(0, card.transform.localPosition.X, 4);
                // The cards above the foot are all face down, so one spacing of 0.14 serves the
                // whole column; at depth 5 the foot lies 0.7 below the first card.
                Assert.Equal(-0.14f * i, card.transform.localPosition.Y, 4);
                Assert.Equal(new Vector3(1), card.transform.localScale);
            }
            // The picture is checked for the foot alone, the one card of the column that shows its
            // face.
            Assert.Equal(Poker.FacePath(pile[^1].P()._type, pile[^1].P().num), pile[^1].P().image_path);
            Assert.Equal(pile[^1].P().image_path, pile[^1].P().face.sprite!.name);
        }
        Assert.Equal("card_53", g.Col(3).pokerArr[5].name);
        Assert.Equal(54, g.dealt.deal_num);
        Assert.Equal(5, g.deal_limit_num);
        Assert.Equal(10, g.motion.dealCount);
        Assert.Empty(g.undoArr);
        Assert.Equal(0, Game.THIS.pile.completedCount);
        Assert.True(g.replay_btn.activeSelf);
        Assert.True(g.scoreText!.gameObject.activeSelf);
        Assert.True(g.movesText!.gameObject.activeSelf);
    }

    [Fact]
    public void Face_paths_use_two_digit_ranks()
    {
        // The rank is padded to four digits after the suit's name, so 1 gives 0001 and 13 gives
        // 0013.
        Assert.Equal("Cards/Spade0001", Poker.FacePath("Spade", 1));
        Assert.Equal("Cards/Diamond0013", Poker.FacePath("Diamond", 13));
        Assert.Equal("Cards/Heart0009", Poker.FacePath("Heart", 9));
    }

    [Fact]
    public void Opening_deal_timeline()
    {
        using var t = new TableHost();
        var g = t.Game;
        var host = t.Host;
        // A leftover score, so that the 500 checked below can only come from the reset.
        g.currentScore = 37;
        g.create_game(false);
        var t0 = Time.time;
        float Elapsed() => Time.time - t0;

        Assert.Equal(500, g.currentScore);
        Assert.Equal(0, g.currentMoves);
        Assert.Equal(5, g.stock.backArr.Count);
        Assert.All(g.stock.backArr, b => Assert.True(b.activeSelf));
        Assert.Equal(new[] { 100, 99, 98, 97, 96 }, g.stock.backArr.Select(b => b.P().face.sortingOrder));
        Assert.Same(g.stock.backArr[4], g.stock.backSample);
        Assert.All(g.stock.backArr, b => Assert.False(b.P().isCharacter));
        Assert.Equal(Game.THIS.pile.complete_glow.transform.position, g.stock.backArr[0].transform.position);
        Assert.All(g.cardsCreatedArr, card => Assert.False(card.activeSelf));

        // Zero stands for not yet seen. That is unambiguous, because the first reading comes after
        // a step and is above zero.
        var shownAt = new float[54];
        float lastFaceUp = -1;
        while (Elapsed() < 3)
        {
            host.Step();
            for (var k = 0; k < 54; k++)
            {
                var card = g.cardsCreatedArr[k];
                if (shownAt[k] == 0 && card.activeSelf) shownAt[k] = Elapsed();
            }
            // Catches the first frame on which all ten feet are up, so the time is that of the
            // slowest column.
            if (lastFaceUp < 0 && Enumerable.Range(0, 10).All(col => g.Col(col).getLastPoker()!.P().TurnedUp()))
                lastFaceUp = Elapsed();
        }
        var frame = host.FrameDelta;
        for (var k = 0; k < 54; k++)
        {
            // Cards appear 0.02 s apart, so the last, number 53, is due at 1.06 s. A card is
            // noticed only after a step, which can add up to one frame.
            Assert.InRange(shownAt[k], k * 0.02f - 1e-4f, k * 0.02f + frame + 1e-4f);
        }
        // Four tweens run one after another (flight, slide, two halves of the turn); each starts on a frame
        // boundary, so the end can only come later than the ideal time, by less than a frame per link.
        Assert.InRange(lastFaceUp, 2.412f - 1e-3f, 2.412f + 2 * frame);

        // The five backs come to rest 0.25 apart, the last one highest at -2.05.
        var rest = new[] { -3.05f, -2.8f, -2.55f, -2.3f, -2.05f };
        for (var j = 0; j < 5; j++)
        {
            Assert.Equal(0, g.stock.backArr[j].transform.localPosition.X, 4);
            Assert.Equal(rest[j], g.stock.backArr[j].transform.localPosition.Y, 4);
        }
        Assert.Equal(12.66f, g.stock.back_cards_container.transform.localPosition.X, 4);
        Assert.Equal(4.38f, g.stock.back_cards_container.transform.localPosition.Y, 4);
        Assert.True(g.CanDeal());
        Assert.Equal("500", g.scoreText!.text);
        Assert.Equal("0", g.movesText!.text);
    }

    [Fact]
    public void Opening_deal_loops_the_shuffle_until_the_stock_slides_to_rest()
    {
        using var t = new TableHost();
        t.Game.create_game(false);
        t.Host.Step();
        var sfx = Audio.SoundManager.THIS.sfxGame;
        Assert.True(sfx.loop);
        Assert.Equal("shuffle", sfx.clip?.name.Split('/')[^1]);
        t.Host.Run(1.15f);
        Assert.True(sfx.loop);
        // With the check before it, this brackets the end of the loop between about 1.15 s and
        // 1.25 s, plus the first step.
        t.Host.Run(0.1f);
        Assert.False(sfx.loop);
    }

    [Theory]
    // level before, whether the previous game was played on, whether it was won, level chosen for the next
    // game, expected losses per level
    [InlineData(1, true, false, 1, new[] { 1, 0, 0 })]
    [InlineData(1, true, true, 1, new[] { 0, 0, 0 })]
    [InlineData(3, true, false, 1, new[] { 0, 0, 1 })]
    [InlineData(1, true, false, 2, new[] { 1, 0, 0 })]
    [InlineData(2, true, true, 3, new[] { 0, 0, 0 })]
    [InlineData(1, false, false, 1, new[] { 0, 0, 0 })]
    [InlineData(3, false, false, 2, new[] { 0, 0, 0 })]
    public void An_abandoned_game_is_booked_lost_under_the_level_it_was_dealt_at(int level, bool playedOn, bool won, int next, int[] losses)
    {
        using var t = new TableHost();
        var g = t.Game;
        g.level = level;
        t.NewGame();
        // The first game after start-up books nothing.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(0, Prefs.GetInt("loseCount" + i)));
        // Playing on is what makes a game count: one left as it was dealt is dropped without a
        // loss.
        if (playedOn) t.PlayOn();
        if (won) g.outcome.youWin = true;
        // The level changes before the old game is booked, so the loss has to go by the level of
        // the deal. Dealt at 1 with 2 chosen next, it lands in loseCount0, as the counters are
        // numbered from level - 1.
        g.ChangeLevel(next);
        g.create_game(false);
        Assert.Equal(losses, Enumerable.Range(0, 3).Select(i => Prefs.GetInt("loseCount" + i)));
    }

    [Fact]
    public void Replay_deals_the_same_cards_to_the_same_places_and_keeps_the_stock()
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;
        string Table() => string.Join("|", Enumerable.Range(0, 10).Select(c => g.Col(c).Layout()));
        var first = Table();
        // A copy, so that the comparison holds even if the next deal changes the deck in place.
        var deck = g.dealt.rc_array_104!.ToList();
        t.NewGame(replay: true);
        Assert.Equal(first, Table());
        Assert.Equal(deck, g.dealt.rc_array_104);
        Assert.Equal(54, g.cardsCreatedArr.Count);
        t.NewGame(replay: false);
        Assert.NotEqual(deck, g.dealt.rc_array_104);
    }

    [Fact]
    public void New_game_resets_the_counters_flags_and_journal()
    {
        using var t = new TableHost();
        var g = t.Game;
        // The flag is true before anything has been dealt. It is the same flag that keeps a
        // finished game from being booked as lost when the next one starts.
        Assert.True(g.outcome.youWin);
        t.NewGame();
        Assert.False(g.outcome.youWin);
        t.PlayOn();
        t.PlayOn();
        t.PlayOn();
        // Each PlayOn uses up one of the five stock deals: 5 - 3 = 2.
        Assert.Equal(2, g.deal_limit_num);
        // From here the state is changed by hand, so that the checks after the next NewGame have
        // something to see reset.
        g.currentScore = 480;
        g.currentMoves = 20;
        Game.THIS.pile.completedCount = 3;
        g.motion.isUnDoing = true;
        g.undoArr.Add(new DealRecord());
        var oldJournal = g.undoArr;
        t.NewGame();
        Assert.False(g.outcome.youWin);
        Assert.Equal((500, 0), (g.currentScore, g.currentMoves));
        Assert.Equal(5, g.deal_limit_num);
        Assert.Equal(0, Game.THIS.pile.completedCount);
        Assert.False(g.motion.isUnDoing);
        Assert.Empty(g.undoArr);
        // The journal has to be a new list, not the old one emptied, so that whatever still holds
        // the old one cannot add to the new game's.
        Assert.NotSame(oldJournal, g.undoArr);
        Assert.Null(g.memoryGroup);
    }

    /// <summary>
    /// The opening takes about 2.41 s, so each of these falls inside it: while cards are still
    /// appearing (up to 1.06 s), around the end of the shuffle sound, and while the feet turn.
    /// </summary>
    public static TheoryData<float> InterruptTimes => new() { 0.01f, 0.5f, 1.22f, 1.4f, 1.7f, 2.2f };

    /// <summary>
    /// These also fall before the end at about 2.41 s, with 2.35 the closest to it.
    /// </summary>
    public static TheoryData<float> StockPressTimes => new() { 1.0f, 1.3f, 1.5f, 2.0f, 2.35f };

    [Theory]
    [MemberData(nameof(StockPressTimes))]
    public void The_stock_waits_for_the_opening_deal_to_finish(float after)
    {
        using var t = new TableHost();
        var g = t.Game;
        g.create_game(false);
        t.Host.Run(after);
        // The backs are on the pile, sliding down or at rest while the first cards turn.
        t.PressStock();
        Assert.False(g.motion.isDealing);
        t.Settle();
        // The early press is dropped, not saved up: after settling there are still five deals left
        // and 54 cards dealt.
        Assert.Equal((5, 54), (g.deal_limit_num, g.dealt.deal_num));
        Assert.Empty(g.undoArr);
        for (var c = 0; c < 10; c++)
        {
            var pile = g.Col(c).pokerArr;
            Assert.Equal(c < 4 ? 6 : 5, pile.Count);
            Assert.All(pile, card => Assert.Equal(card == pile[^1], card.P().isOpen));
        }

        // Once the last card of the opening is up, the stock deals.
        t.PressStock();
        Assert.True(g.motion.isDealing);
        t.Settle();
        // One deal uses one of the five and ten cards, hence 4 and 64.
        Assert.Equal((4, 64), (g.deal_limit_num, g.dealt.deal_num));
    }


    [Theory]
    [MemberData(nameof(InterruptTimes))]
    public void New_game_in_the_middle_of_the_opening_deal_starts_clean(float after)
    {
        using var t = new TableHost();
        var g = t.Game;
        g.create_game(false);
        t.Host.Run(after);
        // Gathered before the second deal replaces them: the 54 cards and 5 backs of the first
        // game.
        var old = g.cardsCreatedArr.Concat(g.stock.backArr).ToList();
        g.create_game(false);
        var started = Time.time;
        t.Host.Step();
        Assert.All(old, o => Assert.True(o.IsDestroyed));
        // Nothing of the first deal turns a card of the second before its own turns begin.
        while (Time.time - started < 1.55f)
        {
            // A turn left running from the first deal would give itself away here by a face
            // showing or by a changed X scale.
            Assert.All(g.cardsCreatedArr, c => Assert.False(c.P().FaceShowing));
            Assert.All(g.cardsCreatedArr, c => Assert.Equal(Game.card_scale, c.transform.localScale.X));
            t.Host.Step();
        }
        t.Settle();
        Assert.Equal(54, g.cardsCreatedArr.Count);
        Assert.All(g.cardsCreatedArr, c => Assert.False(c.IsDestroyed));
        Assert.Equal(54, Enumerable.Range(0, 10).Sum(c => g.Col(c).pokerArr.Count));
        for (var c = 0; c < 10; c++)
        {
            var pile = g.Col(c).pokerArr;
            Assert.All(pile, card => Assert.Equal(card == pile[^1], card.P().isOpen));
        }
        Assert.Equal(5, g.stock.backArr.Count);
        // Destroyed backs are left out of the count; a live one from the first deal would make it
        // more than five.
        Assert.Equal(5, g.stock.back_cards_container.transform.children.Count(ch => !ch.gameObject.IsDestroyed));
        Assert.Equal(-2.05f, g.stock.backArr[4].transform.localPosition.Y, 4);
        Assert.False(g.motion.isDealing);
        Assert.Equal(10, g.motion.dealCount);
        Assert.False(Audio.SoundManager.THIS.sfxGame.loop);
    }

    [Fact]
    public void New_game_during_an_undo_counts_the_first_move_of_the_next_game()
    {
        using var t = new TableHost();
        var g = t.Game;
        t.NewGame();
        g.SetColumn(0, "9H");
        g.SetColumn(1, "10S");
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        t.Settle();
        g.undo();
        Assert.True(g.motion.isUnDoing);
        // Three frames are run so that the new game starts partway through the undo.
        t.Host.Step(3);
        g.create_game(false);
        t.Settle();
        Assert.False(g.motion.isUnDoing);
        Assert.Empty(g.undoArr);
        Assert.Equal(54, g.cardsCreatedArr.Count);
        Assert.Equal(54, g.groupScript.Sum(c => c.pokerArr.Count));
        g.SetColumn(0, "9H");
        g.SetColumn(1, "10S");
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        // 500 less 1 for the move. Anything left over from the undo that touched the score or the
        // count would show here.
        Assert.Equal((499, 1), (g.currentScore, g.currentMoves));
    }

    [Fact]
    public void New_game_during_a_hint_ends_it()
    {
        using var t = new TableHost();
        var g = t.Game;
        t.NewGame();
        g.SetColumn(0, "9H");
        g.SetColumn(1, "10S");
        g.hint();
        t.Host.Step(5);
        Assert.True(g.isHintting);
        g.create_game(false);
        // The hint has to be gone as soon as create_game returns; the same checks after settling
        // see that no delayed step of it brings the copies back.
        Assert.False(g.isHintting);
        Assert.Empty(g.allHintCardCopyArray);
        t.Settle();
        Assert.False(g.isHintting);
        Assert.Empty(g.allHintCardCopyArray);
    }
}
