/*
 * Plays on a fixed table of ten columns through simulated pointer input and checks the columns,
 * score, undo records, draw order and card positions that follow. The constructor deals a game and
 * then overwrites the columns from Fixture, so each test starts from the same layout with a score
 * of 500 and no moves. Tests use the TableHost helpers for whole drags and taps, and press, move
 * and release through Host where the state in between matters. Settle comes before checks that
 * need the animations to be over, and several tests lay columns or set flags of their own on top.
 */
using System.Globalization;
using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

public class PlayTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees the table another one left
    /// behind; Dispose ends the host after each.
    /// </summary>
    private readonly TableHost _t;
    private Game G => _t.Game;
    private HeadlessHost Host => _t.Host;

    /// <summary>
    /// The index is the column. Cards are listed from the base of the column to its free end, and
    /// an underscore marks a card that lies face down.
    /// </summary>
    private static readonly string[] Fixture =
    {
        "QS_ 5H",      // 0: a five over a face-down card
        "6S",          // 1: takes a five of any suit
        "7S",          // 2: does not take a five
        "",            // 3: empty
        "KD_ 9C",      // 4
        "6C 5C",       // 5: a five over a face-up six
        "5D",          // 6: a lone five
        "8H_ 7H 6D",   // 7: the seven's run is not movable
        "JC",          // 8
        "6D",          // 9
    };

    public PlayTests()
    {
        _t = new TableHost();
        _t.NewGame();
        for (var c = 0; c < 10; c++) G.SetColumn(c, Fixture[c]);
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// A snapshot in strings, so a copy taken before a move can be compared by value with the table
    /// after it.
    /// </summary>
    private string[] Table() => Enumerable.Range(0, 10).Select(c => G.Col(c).Layout()).ToArray();

    /// <summary>
    /// Turns a column index with a fraction into a world x: 1.4 is the x of column 1 plus 0.4 of
    /// the distance between columns 0 and 1, which relies on even spacing. From 100 outwards on
    /// either side the result is a plain world x far off the table.
    /// </summary>
    private float DropX(float where) => where switch
    {
        >= 100 => 100,
        <= -100 => -100,
        _ => G.ColumnWorldX((int)MathF.Floor(where)) + (where - MathF.Floor(where)) * (G.ColumnWorldX(1) - G.ColumnWorldX(0)),
    };

    [Theory]
    // source, index of the pressed card, where the run is dropped (a column index, fractions between columns,
    // +-100 far off the table), the column that gets it or -1 for a snap-back, sourceCardTurned
    [InlineData(0, 1, 1f, 1, true)]       // other suit, one rank higher
    [InlineData(0, 1, 2f, -1, false)]     // two ranks higher
    [InlineData(0, 1, 3f, 3, true)]       // empty column
    [InlineData(0, 1, 0f, -1, false)]     // its own column
    [InlineData(0, 1, 1.4f, 1, true)]     // nearer to column 1 than to 2
    [InlineData(0, 1, 2.6f, 3, true)]     // nearer to the empty column
    [InlineData(5, 1, 1f, 1, false)]      // uncovers a face-up card
    [InlineData(6, 0, 9f, 9, false)]      // empties its column
    [InlineData(6, 0, 100f, 9, false)]    // far to the right: the last column
    [InlineData(6, 0, -100f, -1, false)]  // far to the left: column 0, whose five does not take it
    [InlineData(5, 0, 2f, 2, false)]      // a run of two onto a seven
    public void Drops(int source, int index, float where, int target, bool turned)
    {
        var before = Table();
        // Copied to a list before the drag, because an accepted move takes these cards out of the
        // source column and they are still needed for the checks.
        var run = G.Col(source).pokerArr.Skip(index).ToList();
        // The words of the layout match the cards by index: for column 5 and index 1, "6C 5C"
        // leaves "5C".
        var runLayout = string.Join(" ", before[source].Split(' ').Skip(index));
        _t.DragTo(G.Col(source).pokerArr[index], DropX(where));
        Assert.False(G.isDrag);
        Assert.Empty(G.dragList);
        if (target == -1)
        {
            Assert.Equal(before, Table());
            // A refused drop costs nothing: no point, no move and, below, no undo record.
            Assert.Equal((500, 0), (G.currentScore, G.currentMoves));
            Assert.Empty(G.undoArr);
            _t.Settle();
            // Once the way home is over, the cards must hang under their own column's object
            // again.
            Assert.All(G.Col(source).pokerArr, c => Assert.Equal(G.groupObjectArr[source].transform, c.transform.parent));
            Assert.Equal(0f, run[0].transform.localPosition.X);
        }
        else
        {
            var rest = string.Join(" ", before[source].Split(' ').Take(index));
            // The uncovered card is still turning: compare ranks and suits only.
            Assert.Equal(rest.Replace("_", ""), G.Col(source).Layout().Replace("_", ""));
            // Trim covers the empty target: nothing, a space and "5H" must compare equal to "5H".
            Assert.Equal((before[target] + " " + runLayout).Trim(), G.Col(target).Layout());
            // An accepted move costs one point and counts as one move, whatever the length of the
            // run.
            Assert.Equal((499, 1), (G.currentScore, G.currentMoves));
            var record = Assert.IsType<MoveRecord>(Assert.Single(G.undoArr));
            // The order of the fields matters: target first, then source, run length and whether
            // the source card turned. The five of hearts going from column 0 to column 1 starts
            // with 1, 0, 1, true.
            Assert.Equal(new object[] { target, source, run.Count, turned, false, run[0].P()._type, false }, record.Fields);
            Assert.True(G.motion.can_undo);
            _t.Settle();
            // A source that has no card left gives nothing to check here, as when the lone five
            // leaves column 6.
            if (G.Col(source).getLastPoker() is { } uncovered) Assert.True(uncovered.P().isOpen);
            var pile = G.Col(target).pokerArr;
            for (var i = 0; i < pile.Count; i++)
            {
                // On a card, row holds the index of its table column and column holds its position
                // within that column.
                Assert.Equal((target, i), (pile[i].P().row, pile[i].P().column));
                // At rest a card draws at 100 plus its position, so each one covers the card
                // before it.
                Assert.Equal(100 + i, pile[i].P().face.sortingOrder);
                Assert.Equal(G.groupObjectArr[target].transform, pile[i].transform.parent);
            }
            Assert.Equal(0f, run[0].transform.localPosition.X);
        }
        // Whether the drop was taken or refused, the source column must be back at its resting
        // place with Z at 0, since a press lifts it.
        Assert.Equal(G.Col(source).stayPos with { Z = 0 }, G.groupObjectArr[source].transform.localPosition);
        Assert.All(G.Col(source).pokerArr.Select((c, i) => (c, i)), x => Assert.Equal(100 + x.i, x.c.P().face.sortingOrder));
    }

    /// <summary>A world x that the table finds exactly as far from column a as from column a + 1, if there is one.</summary>
    private float? ExactTie(GameObject card, int a)
    {
        float x1 = G.ColumnWorldX(a), x2 = G.ColumnWorldX(a + 1);
        var mid = (x1 + x2) / 2;
        for (var k = 0; k < 64; k++)
        {
            // Steps through neighbouring floats by their bit patterns, going out from the
            // midpoint: k = 0, 1, 2, 3, 4 gives offsets 0, -1, 1, -2, 2, and the 64 tries cover
            // -32 to 31.
            var candidate = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(mid) + (k % 2 == 0 ? k / 2 : -(k / 2) - 1));
            var p = card.transform.position;
            // The x is read back from the transform, because the position as it comes out after
            // rounding is what has to tie. The card stays where the last try put it.
            card.transform.position = p with { X = candidate };
            var x = card.transform.position.X;
            if (MathF.Abs(x - x1) == MathF.Abs(x - x2)) return candidate;
        }
        return null;
    }

    [Theory]
    [InlineData("6S", "7S", true)]   // the lower column takes the five
    [InlineData("7S", "", false)]    // the lower column refuses it, the higher one would take it
    public void A_drop_exactly_halfway_goes_to_the_lower_column(string lower, string higher, bool legal)
    {
        var card = G.Col(0).pokerArr[1];
        var grip = TableDriver.GripPoint(card);
        // The run is taken in hand first, so that the later placing happens to a held card and the
        // release counts as a drop.
        Host.Press(grip);
        Host.Move(grip + new Vector2(3, 0));
        // Not every pair of columns has a float exactly halfway; use the first that has one.
        var (left, x) = Enumerable.Range(1, 8).Select(a => (a, x: ExactTie(card, a))).First(p => p.x != null);
        // The pair is known only now, so its columns are laid here. The left one is between 1 and
        // 8, which leaves column 0, the home of the held five, untouched.
        G.SetColumn(left, lower);
        G.SetColumn(left + 1, higher);
        var p = card.transform.position;
        card.transform.position = p with { X = x!.Value };
        // Released at the point of the last move, so the pointer brings no new offset that would
        // push the card off the tie.
        Host.Release(grip + new Vector2(3, 0));
        // The lower column is the one chosen even when it refuses the card; the empty column
        // beside it does not get a second chance.
        Assert.Equal(left, G.closedIndex);
        Assert.Equal(MathF.Abs(x.Value - G.ColumnWorldX(left)), G.minDis);
        Assert.Equal(legal ? 1 : 0, G.currentMoves);
        Assert.Equal(legal ? lower + " 5H" : lower, G.Col(left).Layout());
    }

    [Fact]
    public void A_tap_on_a_card_with_nowhere_to_go_shakes_it_and_moves_nothing()
    {
        var before = Table();
        // The jack is its whole column and no queen is showing: nowhere to go.
        var card = G.Col(8).pokerArr[0];
        // The sounds so far are counted, so that only those of this tap are compared below.
        var played = Host.Audio.played.Count;
        _t.Tap(TableDriver.GripPoint(card));
        Assert.True(Host.Engine.TweenCount > 0, "the card does not shake");
        _t.Settle();
        Assert.Equal(before, Table());
        Assert.Equal((500, 0), (G.currentScore, G.currentMoves));
        Assert.Empty(G.undoArr);
        // The shake must leave no sideways offset behind.
        Assert.Equal(0, card.transform.localPosition.X, 4);
        var names = Host.Audio.played.Skip(played).Select(p => p.clip.Split('/')[^1]).ToList();
        Assert.Equal(new[] { "cardClick", "nope" }, names);
    }

    [Fact]
    public void Pressing_a_face_down_card_or_a_run_that_is_not_movable_picks_up_nothing()
    {
        var played = Host.Audio.played.Count;
        _t.DragToColumn(G.Col(0).pokerArr[0], 3);
        // The press on a face-down card does not even make the click sound.
        Assert.Equal(played, Host.Audio.played.Count);
        // The seven of hearts and the six of diamonds differ in suit, so the seven cannot be
        // lifted with the six on it.
        _t.Host.Press(TableDriver.GripPoint(G.Col(7).pokerArr[1]));
        Assert.False(G.isDrag);
        // The refused press still makes its column the remembered group, though no drag begins.
        Assert.Same(G.groupObjectArr[7], G.memoryGroup);
        _t.Host.Move(new Vector2(G.ColumnWorldX(8), 0));
        _t.Host.Release(new Vector2(G.ColumnWorldX(8), 0));
        Assert.Equal("8H_ 7H 6D", G.Col(7).Layout());
        Assert.Equal("JC", G.Col(8).Layout());
        Assert.Equal(0, G.currentMoves);
    }

    [Fact]
    public void A_held_run_hangs_below_the_pointer_with_the_face_up_gap_above_every_other_column()
    {
        G.SetColumn(5, "KS_ KS_ 9C 8C 7C");
        var col = G.Col(5);
        var nine = col.pokerArr[2];
        var grip = TableDriver.GripPoint(nine);
        var at = nine.transform.position;
        Host.Press(grip);
        Assert.True(G.isDrag);
        // The offset is the pointer minus the card's position at the press; subtracting it from
        // later pointer positions keeps the card under the same grip.
        Assert.Equal(grip.X - at.X, G.offset.X, 4);
        Assert.Equal(grip.Y - at.Y, G.offset.Y, 4);
        Assert.Equal(2, G.dargStartIndex);
        Assert.Equal(3, G.dragList.Count);
        Assert.Equal(-0.5f, G.groupObjectArr[5].transform.localPosition.Z);
        // The whole column is raised to 1000 plus position, its face-down cards included, which
        // puts it in front of resting columns that start at 100.
        Assert.Equal(new[] { 1000, 1001, 1002, 1003, 1004 }, col.pokerArr.Select(c => c.P().face.sortingOrder));
        var to = grip + new Vector2(-2.5f, -1.25f);
        Host.Move(to);
        for (var i = 0; i < 3; i++)
        {
            var p = G.dragList[i].transform.position;
            Assert.Equal(to.X - G.offset.X, p.X, 3);
            // Each card hangs 0.48 below the one before it: the third, i = 2, is 0.96 below the
            // first.
            Assert.Equal(to.Y - G.offset.Y - 0.48f * i, p.Y, 3);
        }
        Host.Release(to);
        Assert.Equal(0f, G.groupObjectArr[5].transform.localPosition.Z);
    }

    [Fact]
    public void Pressing_another_column_puts_the_earlier_one_back_to_rest()
    {
        var first = G.groupObjectArr[5];
        Host.Press(TableDriver.GripPoint(G.Col(5).pokerArr[1]));
        Assert.Same(first, G.memoryGroup);
        // A release that the table ignores leaves the column lifted.
        G.isHintting = true;
        Host.Release(TableDriver.GripPoint(G.Col(5).pokerArr[1]));
        G.isHintting = false;
        G.isDrag = false;
        Host.Press(TableDriver.GripPoint(G.Col(8).pokerArr[0]));
        // With column 8 pressed, column 5 must be at its resting draw orders and depth, and the
        // remembered group must have changed to column 8.
        Assert.Equal(new[] { 100, 101 }, G.Col(5).pokerArr.Select(c => c.P().face.sortingOrder));
        Assert.Equal(0f, first.transform.localPosition.Z);
        Assert.Same(G.groupObjectArr[8], G.memoryGroup);
    }

    /// <summary>
    /// Each name needs a case in SetBlock; a name without one would set nothing there, and the test
    /// would run on an unblocked table.
    /// </summary>
    public static TheoryData<string> BlockingStates => new()
    {
        "isDealing", "isRemoving", "new_game_window", "you_win_window", "settings_visible",
    };

    private void SetBlock(string state, bool on)
    {
        switch (state)
        {
            case "isDealing": G.motion.isDealing = on; break;
            case "isRemoving": Game.THIS.motion.isRemoving = on; break;
            case "new_game_window": G.n_game_win.SetActive(on); break;
            case "you_win_window": G.you_win_window.SetActive(on); break;
            case "settings_visible": G.settings_visible = on; break;
        }
    }

    [Theory]
    [MemberData(nameof(BlockingStates))]
    public void Blocked_frames_take_no_press_and_keep_the_labels(string state)
    {
        // One free frame writes the starting values to the labels, so that a later change of them
        // would show.
        Host.Step();
        Assert.Equal("500", G.scoreText!.text);
        // Changed behind the labels' back: they must keep 500 and 0 while blocked and show 321 and
        // 7 after the first free frame.
        G.currentScore = 321;
        G.currentMoves = 7;
        SetBlock(state, true);
        var before = Table();
        var played = Host.Audio.played.Count;
        // On a free table this move is legal, the five onto the six of column 1, so an unchanged
        // table proves the block.
        _t.DragToColumn(G.Col(0).pokerArr[1], 1);
        _t.Tap(new Vector2(-3, 3.2f));
        Assert.Equal(before, Table());
        Assert.False(G.isDrag);
        Assert.Empty(G.undoArr);
        Assert.Equal("500", G.scoreText.text);
        Assert.Equal("0", G.movesText!.text);
        Assert.False(G.dock_visible);
        // Silence is asked for only in the three flag states; with one of the two windows active
        // the sounds are not compared.
        if (state is not ("new_game_window" or "you_win_window")) Assert.Equal(played, Host.Audio.played.Count);
        SetBlock(state, false);
        Host.Step();
        Assert.Equal("321", G.scoreText.text);
        Assert.Equal("7", G.movesText.text);
    }

    [Fact]
    public void While_an_undo_runs_presses_on_cards_and_the_stock_do_nothing_and_releases_are_ignored()
    {
        G.motion.isUnDoing = true;
        // The backs still shown in the stock are counted, as a deal would be expected to take some
        // away.
        var backs = G.stock.backArr.Count(b => b.activeSelf);
        _t.PressStock();
        Assert.False(G.motion.isDealing);
        Assert.Equal(backs, G.stock.backArr.Count(b => b.activeSelf));
        _t.DragToColumn(G.Col(0).pokerArr[1], 1);
        Assert.Equal("QS_ 5H", G.Col(0).Layout());
        Assert.Empty(G.undoArr);
        // In the second half the card is picked up freely and the undo begins while it is in the
        // hand.
        G.motion.isUnDoing = false;
        Host.Press(TableDriver.GripPoint(G.Col(0).pokerArr[1]));
        G.motion.isUnDoing = true;
        Host.Release(new Vector2(G.ColumnWorldX(1), 0));
        // The release still ends the hold: the run goes home, with no move.
        Assert.False(G.isDrag);
        Assert.Equal("QS_ 5H", G.Col(0).Layout());
        Assert.Equal(G.ColumnWorldX(0), G.Col(0).pokerArr[1].transform.position.X, 3);
        Assert.Empty(G.undoArr);
        G.motion.isUnDoing = false;
    }

    [Fact]
    public void A_release_during_a_hint_sends_the_run_home_and_nothing_stays_in_the_hand()
    {
        var five = G.Col(0).pokerArr[1];
        var grip = TableDriver.GripPoint(five);
        var home = five.transform.position;
        Host.Press(grip);
        // Column 1 ends in a six and would take the five, so staying at home is due to the hint
        // and not to an illegal drop.
        var over = new Vector2(G.ColumnWorldX(1), grip.Y - 1);
        Host.Move(over);
        G.isHintting = true;
        Host.Release(over);
        Assert.False(G.isDrag);
        Assert.Equal(home.X, five.transform.position.X, 3);
        Assert.Equal("QS_ 5H", G.Col(0).Layout());
        G.isHintting = false;
        // A later press where the card hung picks up what lies there, and dropping it back moves nothing.
        Host.Press(over);
        Host.Move(over + new Vector2(0.3f, 0));
        Host.Release(over + new Vector2(0.3f, 0));
        Assert.Equal("QS_ 5H", G.Col(0).Layout());
        Assert.Equal(0, G.currentMoves);
    }

    [Fact]
    public void Tapping_the_background_slides_the_dock_out_and_back()
    {
        var collider = G.background_mc.GetComponent<BoxCollider>()!;
        // The same list object must still be there after both taps: moving the dock must not
        // replace the hints.
        var force = G.hintArr;
        _t.Tap(new Vector2(-3, 3.2f));
        Assert.True(G.dock_visible);
        // The background's collider moves with the dock: its centre is at zero while dock_visible
        // is true and 1.2 higher while it is false.
        Assert.Equal(Vector3.Zero, collider.center);
        Host.Run(0.3f);
        // Read after 0.3 seconds, when the slide is over: -435 goes with dock_visible true, -315
        // with false.
        Assert.Equal(-435f, G.dock_mc.transform.localPosition.Y, 3);
        _t.Tap(new Vector2(-3, 3.2f));
        Assert.False(G.dock_visible);
        Assert.Equal(new Vector3(0, 1.2f, 0), collider.center);
        Host.Run(0.3f);
        Assert.Equal(-315f, G.dock_mc.transform.localPosition.Y, 3);
        Assert.Same(force, G.hintArr);
    }

    [Theory]
    [InlineData("en-US", "1,234")]
    [InlineData("de-DE", "1.234")]
    [InlineData("en-US", "-5")]
    public void Score_label_uses_the_digit_grouping_of_the_locale(string culture, string label)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // The expected label is parsed in its own culture to get the score: "1.234" in de-DE
            // becomes 1234, which the label must turn back into the same text.
            G.currentScore = int.Parse(label, NumberStyles.AllowThousands | NumberStyles.AllowLeadingSign, CultureInfo.CurrentCulture);
            G.currentMoves = 1234;
            Host.Step();
            Assert.Equal(label, G.scoreText!.text);
            Assert.Equal(label, G.winScoreText!.text);
            // The count of moves is shown without grouping in every culture.
            Assert.Equal("1234", G.movesText!.text);
        }
        finally
        {
            // Restored even when an assertion fails, since the culture belongs to the thread and
            // could reach other tests run on it.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_kings_left_on_the_completed_runs_pile_pick_up_nothing()
    {
        G.SetColumn(1, "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S");
        G.SetColumn(6, "AS");
        _t.DragToColumn(G.Col(6).pokerArr[0], 1);
        _t.Settle();
        // The completed run leaves exactly one king on the pile.
        var king = Assert.Single(Game.THIS.pile.completeBigK_array);
        // The king still names column 1, position 0, where a card lies again now.
        G.SetColumn(1, "9D 8D");
        // A press that looked the card up by those old numbers would drag 9D 8D to column 3, which
        // is empty and would take it.
        _t.DragTo(king, G.ColumnWorldX(3));
        Assert.Equal("9D 8D", G.Col(1).Layout());
        Assert.Equal("", G.Col(3).Layout());
    }
}
