using Spider.Table;
using Spider.Tests.RandomPlay;

namespace Spider.Tests;

/// <summary>A click on a movable card sends its run to the best place, as one counted, undoable move.</summary>
public class ClickMoveTests
{
    private static TableHost Table(params string[] columns) => TableFixtures.WithColumns("KD", columns);

    public static TheoryData<string[], int, int> Targets => new()
    {
        // columns (the rest hold a lone king of diamonds), clicked column, expected target (-1: nowhere)
        // the same suit one higher beats any suit one higher, even further round
        { new[] { "5H", "6S", "6H" }, 0, 2 },
        // any suit one higher, looking from the next column to the right first
        { new[] { "6S", "KD", "5H", "KD", "6C" }, 2, 4 },
        // round to the left when nothing to the right takes it
        { new[] { "6C", "KD", "KD", "5H" }, 3, 0 },
        // an empty column only when nothing takes the run, and never for a whole column
        { new[] { "9S_ 5H", "", "KD" }, 0, 1 },
        { new[] { "5H", "" }, 0, -1 },
        // a run moves as one: its top card decides
        { new[] { "9S_ 7H 6H 5H", "8H", "8C" }, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void The_target_is_the_same_suit_first_then_any_suit_then_an_empty_column(string[] columns, int clicked, int expected)
    {
        using var t = Table(columns);
        var g = t.Game;
        var group = g.Col(clicked);
        var start = group.getLastMoveAbleIndex();
        Assert.Equal(expected, g.BestTargetFor(clicked, group.pokerArr.Count - start));
        var before = Enumerable.Range(0, 10).Select(c => g.Col(c).Layout()).ToList();
        var run = group.getMoveCardsArray(start).Select(c => c.P().num + c.P()._type).ToList();
        t.Tap(TableDriver.GripPoint(group.pokerArr[start]));
        t.Settle();
        if (expected < 0)
        {
            Assert.Equal(before, Enumerable.Range(0, 10).Select(c => g.Col(c).Layout()));
            Assert.Equal(0, g.currentMoves);
        }
        else
        {
            Assert.Equal(run, g.Col(expected).pokerArr.TakeLast(run.Count).Select(c => c.P().num + c.P()._type));
            Assert.Equal((1, 499), (g.currentMoves, g.currentScore));
            Assert.IsType<MoveRecord>(g.undoArr[^1]);
        }
        Assert.Null(TableInvariants.CheckLayout(t));
    }

    [Fact]
    public void A_clicked_move_glides_and_undoes_like_a_drag()
    {
        using var t = Table("9S_ 5H", "6S");
        var g = t.Game;
        var five = g.Col(0).pokerArr[1];
        var from = five.transform.position;
        t.Tap(TableDriver.GripPoint(five));
        // On its way: not yet at its slot on the six.
        Assert.NotEqual(from, five.transform.position);
        Assert.True(five.P().glide != null);
        t.Settle();
        Assert.Equal(("9S", "6S 5H"), (g.Col(0).Layout(), g.Col(1).Layout()));
        Assert.Null(TableInvariants.CheckLayout(t));
        g.undo();
        t.Settle();
        Assert.Equal(("9S_ 5H", "6S"), (g.Col(0).Layout(), g.Col(1).Layout()));
        Assert.Equal((0, 500), (g.currentMoves, g.currentScore));
    }

    [Fact]
    public void A_click_that_completes_a_run_sends_it_to_the_pile()
    {
        using var t = Table("AS", "KS QS JS 10S 9S 8S 7S 6S 5S 4S 3S 2S");
        var g = t.Game;
        t.Tap(TableDriver.GripPoint(g.Col(0).pokerArr[0]));
        t.Settle();
        Assert.Equal(1, Game.THIS.pile.completedCount);
        Assert.Equal(("", ""), (g.Col(0).Layout(), g.Col(1).Layout()));
        Assert.Equal(599, g.currentScore);
    }

    [Fact]
    public void While_a_run_is_held_the_columns_that_take_it_glow_and_it_casts_a_shadow()
    {
        using var t = Table("9S_ 5H", "6S", "6D", "7C", "");
        var g = t.Game;
        var grip = TableDriver.GripPoint(g.Col(0).pokerArr[1]);
        t.Host.Press(grip);
        t.Host.Move(grip + new System.Numerics.Vector2(1, -1));
        bool Glows(int c) => g.Col(c).getLastPoker()?.P().glow.activeSelf ?? false;
        Assert.Equal(new[] { true, true, false }, new[] { Glows(1), Glows(2), Glows(3) });
        Assert.NotNull(Spider.Platform.GameObject.Find("drag_shadow"));
        t.Host.Release(grip + new System.Numerics.Vector2(1, -1));
        Assert.Equal(new[] { false, false, false }, new[] { Glows(1), Glows(2), Glows(3) });
        Assert.Null(Spider.Platform.GameObject.Find("drag_shadow"));
    }
}
