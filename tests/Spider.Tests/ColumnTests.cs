/*
 * Exercises a table column: which of its cards may be dragged, how cards are stacked on it, and
 * how a tall column is squeezed to end at the table's bottom. Tests write a layout with SetColumn,
 * from the top card to the foot with an underscore for face down, then call the column or the game
 * and compare card positions. SetColumn leaves a tall column unsqueezed, so the foot can be
 * compared before and after. AssertSqueezed holds the rules of a squeezed column, and SqueezeCases
 * feeds the tests of both FixScale and resizePokers.
 */
using System.Numerics;
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

public class ColumnTests : IDisposable
{
    private readonly TableHost _t;
    private Game G => _t.Game;

    /// <summary>
    /// xUnit builds a new instance for every test case, so each one starts from its own dealt game
    /// and Dispose ends that host afterwards.
    /// </summary>
    public ColumnTests()
    {
        _t = new TableHost();
        _t.NewGame();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Everything from the start index to the foot must be one suit going down by one: in "7S 6H
    /// 5H" index 1 can be dragged, but index 0 cannot because the suit changes. An index just past
    /// the foot, 3 in a column of three, counts as movable.
    /// </summary>
    [Theory]
    [InlineData("9S", 0, true)]
    [InlineData("KH_ 9S", 1, true)]
    [InlineData("7S 6H 5S", 0, false)]
    [InlineData("7S 6H 5S", 1, false)]
    [InlineData("7S 6H 5H", 1, true)]
    [InlineData("7S 6H 5H", 0, false)]
    [InlineData("8S 7S 5S", 0, false)]
    [InlineData("7S 6S 5S", 0, true)]
    [InlineData("7S 6S 5S", 3, true)]
    [InlineData("6S 7S", 0, false)]
    public void Movable_runs(string layout, int start, bool movable)
    {
        G.SetColumn(0, layout);
        Assert.Equal(movable, G.Col(0).isDragAbleAtIndex(start));
    }

    /// <summary>
    /// The search stops at a change of suit or at a face-down card, so "5S_ 9S 8S" gives 1. An
    /// empty column or a face-down foot gives -1, and the run is then an empty list, not null.
    /// </summary>
    [Theory]
    [InlineData("9S 8S 7H", 2)]
    [InlineData("5S_ 9S 8S", 1)]
    [InlineData("KD_ QD_", -1)]
    [InlineData("", -1)]
    [InlineData("KS QS JS", 0)]
    public void Last_movable_index_is_the_top_of_the_face_up_run(string layout, int index)
    {
        G.SetColumn(0, layout);
        var col = G.Col(0);
        Assert.Equal(index, col.getLastMoveAbleIndex());
        var run = col.getLastMoveAbleArray();
        Assert.Equal(index == -1 ? 0 : col.pokerArr.Count - index, run.Count);
        if (index >= 0) Assert.Same(col.pokerArr[index], run[0]);
    }

    /// <summary>
    /// getMoveCardsArray only lists the cards; taking them off the column is a separate step, so
    /// the pile still holds both afterwards.
    /// </summary>
    [Fact]
    public void Move_list_past_the_foot_is_empty_and_the_pile_keeps_its_cards()
    {
        G.SetColumn(0, "7S 6S");
        var col = G.Col(0);
        Assert.Empty(col.getMoveCardsArray(2));
        Assert.Equal(2, col.getMoveCardsArray(0).Count);
        Assert.Equal(2, col.pokerArr.Count);
    }

    /// <summary>
    /// A face-down foot is counted with the open cards: "KS_ QS_ JS 10S_" has three cards face down
    /// but gives 2 closed and 2 open. A face-down card below a face-up one still counts as closed,
    /// as in "KS QS_ JS".
    /// </summary>
    [Theory]
    [InlineData("AS", 0, 1)]
    [InlineData("KS_ QS_ JS 10S", 2, 2)]
    [InlineData("KS_ QS_ JS 10S_", 2, 2)]
    [InlineData("KS QS_ JS", 1, 2)]
    public void Face_down_and_face_up_counts_add_up_to_the_pile(string layout, int closed, int open)
    {
        G.SetColumn(0, layout);
        var col = G.Col(0);
        Assert.Equal(closed, col.CountCloseCards());
        Assert.Equal(open, col.CountOpenCards());
        Assert.Equal(col.pokerArr.Count, closed + open);
    }

    /// <summary>
    /// The gap depends on the card above: 0.14 below the face-down king, then 0.48 below each
    /// face-up card, which gives 0, -0.14, -0.62 and -1.1. Depth and sorting order also step with
    /// the index, so lower cards are drawn in front.
    /// </summary>
    [Fact]
    public void Stacking_uses_the_face_of_the_card_above_and_sets_the_drawing_order()
    {
        G.SetColumn(4, "KS_ QH");
        var col = G.Col(4);
        var cards = new List<GameObject> { TableDriver.MakeCard(G, "JS"), TableDriver.MakeCard(G, "10D") };
        G.currentScore = 400;
        G.currentMoves = 9;
        col.addPokers(cards);
        var ys = col.pokerArr.Select(c => c.transform.localPosition.Y).ToArray();
        Assert.Equal(new[] { 0f, -0.14f, -0.62f, -1.1f }, ys.Select(y => MathF.Round(y, 4)));
        Assert.Equal(new[] { 0f, -0.1f, -0.2f, -0.3f }, col.pokerArr.Select(c => MathF.Round(c.transform.localPosition.Z, 4)));
        Assert.Equal(new[] { 100, 101, 102, 103 }, col.pokerArr.Select(c => c.P().face.sortingOrder));
        // On a card, column is its index within the pile and row is the number of the table
        // column, the reverse of what the names suggest.
        Assert.Equal(new[] { 2, 3 }, cards.Select(c => c.P().column));
        Assert.All(cards, c => Assert.Equal(4, c.P().row));
        Assert.All(cards, c => Assert.Same(col.transform, c.transform.parent));
        // Placing cards counts nothing: the score and moves are the rules', changed only by an accepted move.
        Assert.Equal((400, 9), (G.currentScore, G.currentMoves));
    }

    /// <summary>
    /// Two gaps of 0.14 put the third card at -0.28 although the cards are face up; the normal
    /// face-up gap would put it at -0.96.
    /// </summary>
    [Fact]
    public void Small_column_stacks_every_card_with_the_face_down_gap()
    {
        var col = G.Col(4);
        col.isSmall = true;
        G.SetColumn(4, "KS QS JS");
        col.pokerArr.ForEach(c => c.transform.localPosition = System.Numerics.Vector3.Zero);
        col.pokerArr.Clear();
        G.SetColumn(4, "");
        foreach (var tok in new[] { "KS", "QS", "JS" }) col.addPoker(TableDriver.MakeCard(G, tok));
        Assert.Equal(-0.28f, col.pokerArr[2].transform.localPosition.Y, 4);
    }

    /// <summary>
    /// Three face-down and ten face-up cards make 3 × 0.14 + 9 × 0.48 = 4.74 from the top card to
    /// the foot when unsqueezed, enough to reach the bottom.
    /// </summary>
    private const string TallColumn = "5S_ 5S_ 5S_ KH QH JH 10H 9H 8H 7H 6H 5H 4H";

    /// <summary>Checks a squeezed column: top card in place, foot resting on the table's bottom, gaps in their bounds.</summary>
    internal static void AssertSqueezed(Group col, string why = "")
    {
        // Local positions include the card scale, so steps are divided by it before being compared
        // with the spacing constants.
        var cs = Game.card_scale;
        Assert.Equal(Vector3.Zero, col.pokerArr[0].transform.localPosition);
        var footBottom = col.getLastPoker()!.transform.position.Y - Game.card_hei / 2;
        // A position is the card's centre, hence the half height. The foot must rest on the bottom
        // within 0.002, unless the column no longer reaches it.
        Assert.True(MathF.Abs(footBottom - Group.TableBottom) < 2e-3f || !col.ChechIfThisGroupReachTheBottom(),
            $"{why}: the foot ends at {footBottom}, the table's bottom is {Group.TableBottom}");
        // Set by the first gap below a face-up card; later ones must equal it, so face-up cards
        // share one spacing. Gaps below face-down cards are only held to their bounds.
        float? up = null;
        for (var i = 1; i < col.pokerArr.Count; i++)
        {
            var above = col.pokerArr[i - 1];
            var step = (above.transform.localPosition.Y - col.pokerArr[i].transform.localPosition.Y) / cs;
            Assert.Equal(0, col.pokerArr[i].transform.localPosition.X, 4);
            if (above.P().isOpen)
            {
                up ??= step;
                Assert.Equal(up.Value, step, 3);
                Assert.InRange(step, Group.LeastOpenStep - 1e-3f, Game.back_next_dis_normal + 1e-3f);
            }
            else Assert.InRange(step, Group.MinCloseSpacing - 1e-3f, Game.back_next_dis + 1e-3f);
        }
    }

    // These columns start low on the screen (the fixture's offset), so only the shortest stays readable here;
    // the scene's own layout is measured in SqueezeTests.
    public static TheoryData<string, bool> SqueezeCases => new()
    {
        // face-down cards give up their room first, face-up ones keep the normal gap
        { "5S_ 5S_ 5S_ 5S_ 5S_ KH QH JH 10H 9H", true },
        { "5S_ 5S_ 5S_ 5S_ 5S_ 5S_ 5S_ 5S_ KH QH JH 10H", true },
        // then face-up gaps shrink
        { TallColumn, false },
        { "5S_ 5S_ 5S_ 5S_ 5S_ " + string.Join(" ", Enumerable.Repeat("9H", 12)), false },
        { string.Join(" ", Enumerable.Repeat("9H", 14)), false },
        { string.Join(" ", Enumerable.Repeat("9H", 40)), false },
    };

    [Theory]
    [MemberData(nameof(SqueezeCases))]
    public void FixScale_rests_a_tall_column_on_the_dock_keeping_rank_and_suit_while_it_can(string layout, bool readable)
    {
        G.SetColumn(2, layout);
        var col = G.Col(2);
        Assert.True(col.ChechIfThisGroupReachTheBottom());
        col.FixScale();
        AssertSqueezed(col, layout);
        var (down, up) = col.SqueezedSteps();
        if (readable) Assert.True(up >= Group.ReadableOpenStep - 1e-3f, $"face-up cards {up} apart");
        // Face-up gaps may shrink only once the face-down ones have nothing left to give, so if
        // both are below normal the face-down gap must be at its minimum.
        if (down < Game.back_next_dis - 1e-3f && up < Game.back_next_dis_normal - 1e-3f) Assert.Equal(Group.MinCloseSpacing, down, 3);
    }

    /// <summary>
    /// A column that fits must not be moved at all, not even by rounding, and an empty one must
    /// pass through FixScale without a foot to measure.
    /// </summary>
    [Fact]
    public void FixScale_leaves_a_column_above_the_bottom_alone()
    {
        G.SetColumn(2, "5S_ 5S_ KH QH JH 10H");
        var col = G.Col(2);
        Assert.False(col.ChechIfThisGroupReachTheBottom());
        var before = col.pokerArr.Select(c => c.transform.position).ToList();
        col.FixScale();
        Assert.Equal(before, col.pokerArr.Select(c => c.transform.position));
        G.SetColumn(3, "");
        G.Col(3).FixScale();
        Assert.False(G.Col(3).ChechIfThisGroupReachTheBottom());
    }

    /// <summary>
    /// Positions are read straight after setDockVisible with no step in between, so the call itself
    /// has to lay the columns out again. Showing the dock must restore the earlier foot to three
    /// decimals, so the squeeze cannot depend on the previous layout.
    /// </summary>
    [Fact]
    public void With_the_dock_slid_away_a_column_uses_its_room_and_makes_way_when_it_comes_back()
    {
        G.SetColumn(2, TallColumn);
        G.Update_groups();
        var shown = G.Col(2).getLastPoker()!.transform.position.Y;
        G.setDockVisible(false, false);
        var hidden = G.Col(2).getLastPoker()!.transform.position.Y;
        Assert.True(hidden < shown - 0.5f, $"foot at {hidden} with the dock away, {shown} with it");
        AssertSqueezed(G.Col(2), "dock away");
        G.setDockVisible(true, false);
        Assert.Equal(shown, G.Col(2).getLastPoker()!.transform.position.Y, 3);
    }

    [Theory]
    [MemberData(nameof(SqueezeCases))]
    public void resizePokers_lays_a_column_out_again_by_the_squeeze(string layout, bool _)
    {
        G.SetColumn(5, layout);
        var col = G.Col(5);
        // The foot is thrown out of place in all three axes, so the check passes only if
        // resizePokers sets its position anew rather than adjusting it.
        col.pokerArr[^1].transform.localPosition = new Vector3(2, 2, 2);
        col.resizePokers();
        AssertSqueezed(col, layout);
    }

    /// <summary>
    /// Two equally tall columns show that the search does not stop at the first one or squeeze only
    /// the longest.
    /// </summary>
    [Fact]
    public void SearchMostLongGroup_squeezes_every_column_that_reaches_the_bottom()
    {
        G.SetColumn(2, TallColumn);
        G.SetColumn(5, TallColumn);
        var foot2 = G.Col(2).getLastPoker()!.transform.position.Y;
        var foot5 = G.Col(5).getLastPoker()!.transform.position.Y;
        G.SearchMostLongGroup();
        Assert.True(G.Col(2).getLastPoker()!.transform.position.Y > foot2 + 1);
        Assert.True(G.Col(5).getLastPoker()!.transform.position.Y > foot5 + 1);
    }

    /// <summary>
    /// Removing from an empty column must neither throw nor return early: the displaced card in
    /// column 1 still goes back to its slot, two face-down gaps down at -0.28. With a card to
    /// remove, the foot is destroyed at once and the pile shrinks by one.
    /// </summary>
    [Fact]
    public void Removing_the_foot_of_an_empty_column_still_lays_out_the_table()
    {
        G.SetColumn(3, "");
        var moved = G.Col(1).pokerArr[2];
        moved.transform.localPosition = new System.Numerics.Vector3(3, 3, 3);
        G.Col(3).removeLastPoker();
        Assert.Equal(new System.Numerics.Vector3(0, -0.28f, -0.2f), moved.transform.localPosition);
        var foot = G.Col(1).getLastPoker()!;
        var count = G.Col(1).pokerArr.Count;
        G.Col(1).removeLastPoker();
        Assert.True(foot.IsDestroyed);
        Assert.Equal(count - 1, G.Col(1).pokerArr.Count);
    }

    /// <summary>
    /// Lifting numbers the cards from 1000, above the resting orders that start at 100, and keeps
    /// their sequence, so a lifted column is drawn over resting ones.
    /// </summary>
    [Fact]
    public void Drawing_orders_lift_and_rest()
    {
        G.SetColumn(6, "KS_ QS JS");
        var col = G.Col(6);
        col.goNextHighestDepth();
        Assert.Equal(new[] { 1000, 1001, 1002 }, col.pokerArr.Select(c => c.P().face.sortingOrder));
        // Moves the column off its place, depth included; stayOriPos must bring back x and y from
        // stayPos but set z to 0.
        col.transform.localPosition = col.stayPos + new System.Numerics.Vector3(1, 1, -0.5f);
        col.stayOriPos();
        Assert.Equal(new[] { 100, 101, 102 }, col.pokerArr.Select(c => c.P().face.sortingOrder));
        Assert.Equal(col.stayPos with { Z = 0 }, col.transform.localPosition);
    }
}
