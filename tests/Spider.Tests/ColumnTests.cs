using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

public class ColumnTests : IDisposable
{
    private readonly TableHost _t;
    private Game G => _t.Game;

    public ColumnTests()
    {
        _t = new TableHost();
        _t.NewGame();
    }

    public void Dispose() => _t.Dispose();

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

    [Fact]
    public void Move_list_past_the_foot_is_empty_and_the_pile_keeps_its_cards()
    {
        G.SetColumn(0, "7S 6S");
        var col = G.Col(0);
        Assert.Empty(col.getMoveCardsArray(2));
        Assert.Equal(2, col.getMoveCardsArray(0).Count);
        Assert.Equal(2, col.pokerArr.Count);
    }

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

    [Fact]
    public void Stacking_uses_the_face_of_the_card_above_and_sets_the_drawing_order()
    {
        G.SetColumn(4, "KS_ QH");
        var col = G.Col(4);
        var cards = new List<GameObject> { TableDriver.MakeCard(G, "JS"), TableDriver.MakeCard(G, "10D") };
        G.currentScore = 400;
        col.addPokers(cards);
        var ys = col.pokerArr.Select(c => c.transform.localPosition.Y).ToArray();
        Assert.Equal(new[] { 0f, -0.14f, -0.62f, -1.1f }, ys.Select(y => MathF.Round(y, 4)));
        Assert.Equal(new[] { 0f, -0.1f, -0.2f, -0.3f }, col.pokerArr.Select(c => MathF.Round(c.transform.localPosition.Z, 4)));
        Assert.Equal(new[] { 100, 101, 102, 103 }, col.pokerArr.Select(c => c.P().face.sortingOrder));
        Assert.Equal(new[] { 2, 3 }, cards.Select(c => c.P().column));
        Assert.All(cards, c => Assert.Equal(4, c.P().row));
        Assert.All(cards, c => Assert.Same(col.transform, c.transform.parent));
        Assert.Equal((399, 400, 1), (G.currentScore, G.previousScore, G.currentMoves));
    }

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

    [Fact]
    public void Placement_during_an_undo_counts_nothing_and_clears_the_exemption()
    {
        G.SetColumn(4, "QH");
        G.currentScore = 450;
        G.previousScore = 451;
        G.currentMoves = 9;
        G.isUndo = true;
        G.Col(4).addPokers(new List<GameObject> { TableDriver.MakeCard(G, "JS") });
        Assert.Equal((450, 451, 9), (G.currentScore, G.previousScore, G.currentMoves));
        Assert.False(G.isUndo);
    }

    private const string TallColumn = "5S_ 5S_ 5S_ KH QH JH 10H 9H 8H 7H 6H 5H 4H";

    [Theory]
    // portrait, fixMethodB, expected world y of the foot (column top at 0.63 on 1334 x 750).
    // Face-down gaps 0.14 - 3/50; face-up gaps 0.48 - 10/80 (10/70 with fixMethodB); portrait: x3 and x1.5 gaps,
    // steps divided by a further 1.5 and 3.
    [InlineData(false, false, 0.63f - 3 * 0.08f - 9 * 0.355f)]
    [InlineData(false, true, 0.63f - 3 * 0.08f - 9 * (0.48f - 10f / 70))]
    [InlineData(true, false, 0.63f - 3 * (0.42f - 0.04f) - 9 * (0.72f - 10f / 240))]
    [InlineData(true, true, 0.63f - 3 * (0.42f - 0.04f) - 9 * (0.72f - 10f / 240))]
    public void FixScale_squeezes_a_column_that_reaches_the_bottom(bool portrait, bool fixMethodB, float footY)
    {
        G.SetColumn(2, TallColumn);
        G.portrait = portrait;
        G.fixMethodB = fixMethodB;
        var col = G.Col(2);
        var top = col.pokerArr[0].transform.position;
        Assert.True(col.ChechIfThisGroupReachTheBottom());
        col.FixScale();
        Assert.Equal(top, col.pokerArr[0].transform.position);
        Assert.Equal(footY, col.getLastPoker()!.transform.position.Y, 3);
        Assert.All(col.pokerArr, c => Assert.Equal(top.X, c.transform.position.X, 4));
        Assert.Equal(-1.2f, col.pokerArr[12].transform.localPosition.Z, 4);
    }

    [Fact]
    public void FixScale_leaves_a_column_above_the_bottom_alone()
    {
        G.SetColumn(2, "5S_ 5S_ KH QH JH 10H 9H 8H 7H");
        var col = G.Col(2);
        Assert.False(col.ChechIfThisGroupReachTheBottom());
        var before = col.pokerArr.Select(c => c.transform.position).ToList();
        col.FixScale();
        Assert.Equal(before, col.pokerArr.Select(c => c.transform.position));
        G.SetColumn(3, "");
        G.Col(3).FixScale();
        Assert.False(G.Col(3).ChechIfThisGroupReachTheBottom());
    }

    public static TheoryData<string, float[]> ResizeCases => new()
    {
        // Ten cards never move, however tall.
        { string.Join(" ", Enumerable.Repeat("9H", 10)), Enumerable.Range(0, 10).Select(i => -0.48f * i).ToArray() },
        // Five face down, then fifteen face up: the run below the first face-up card is spaced by 5.16 / 14.
        {
            "5S_ 5S_ 5S_ 5S_ 5S_ " + string.Join(" ", Enumerable.Repeat("9H", 15)),
            Enumerable.Range(0, 20).Select(i => i <= 5 ? -0.14f * i : -0.7f - 5.16f / 14 * (i - 5)).ToArray()
        },
        // All face up: the second face-up card is the anchor and stays, the rest follow at 5.86 / 14.
        {
            string.Join(" ", Enumerable.Repeat("9H", 16)),
            Enumerable.Range(0, 16).Select(i => i <= 1 ? -0.48f * i : -0.48f - 5.86f / 14 * (i - 1)).ToArray()
        },
        // The only face-up card after the top one is the foot: nothing to spread, and no division by zero.
        {
            "9H " + string.Join(" ", Enumerable.Repeat("5S_", 40)) + " 4H",
            Enumerable.Range(0, 42).Select(i => i == 0 ? 0 : -0.48f - 0.14f * (i - 1)).ToArray()
        },
    };

    [Theory]
    [MemberData(nameof(ResizeCases))]
    public void resizePokers_compresses_the_face_up_part_of_a_tall_column(string layout, float[] ys)
    {
        G.SetColumn(5, layout);
        var col = G.Col(5);
        col.resizePokers();
        Assert.Equal(ys.Select(y => MathF.Round(y, 3)), col.pokerArr.Select(c => MathF.Round(c.transform.localPosition.Y, 3)));
    }

    [Fact]
    public void resizePokers_steps_the_moved_cards_nearer_each_time_until_restored()
    {
        G.SetColumn(5, string.Join(" ", Enumerable.Repeat("9H", 16)));
        var col = G.Col(5);
        col.resizePokers();
        col.resizePokers();
        Assert.Equal(-1.5f - 0.2f, col.pokerArr[15].transform.localPosition.Z, 4);
        Assert.Equal(-0.1f, col.pokerArr[1].transform.localPosition.Z, 4);
        col.restore();
        Assert.Equal(-1.5f, col.pokerArr[15].transform.localPosition.Z, 4);
    }

    [Fact]
    public void SearchMostLongGroup_squeezes_every_column_that_reaches_the_bottom()
    {
        G.SetColumn(2, TallColumn);
        G.SetColumn(5, TallColumn);
        G.isTestingRemove = true;
        var foot2 = G.Col(2).getLastPoker()!.transform.position.Y;
        var foot5 = G.Col(5).getLastPoker()!.transform.position.Y;
        G.SearchMostLongGroup();
        Assert.True(G.Col(2).getLastPoker()!.transform.position.Y > foot2 + 1);
        Assert.True(G.Col(5).getLastPoker()!.transform.position.Y > foot5 + 1);
        Assert.True(G.isTestingRemove);
        G.SetColumn(2, "");
        G.SetColumn(5, "");
        G.SearchMostLongGroup();
        Assert.False(G.isTestingRemove);
    }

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

    [Fact]
    public void Drawing_orders_lift_and_rest()
    {
        G.SetColumn(6, "KS_ QS JS");
        var col = G.Col(6);
        col.goNextHighestDepth();
        Assert.Equal(new[] { 1000, 1001, 1002 }, col.pokerArr.Select(c => c.P().face.sortingOrder));
        col.transform.localPosition = col.stayPos + new System.Numerics.Vector3(1, 1, -0.5f);
        col.stayOriPos();
        Assert.Equal(new[] { 100, 101, 102 }, col.pokerArr.Select(c => c.P().face.sortingOrder));
        Assert.Equal(col.stayPos with { Z = 0 }, col.transform.localPosition);
    }
}
