using Spider.Table;

namespace Spider.Tests;

/// <summary>Long columns squeezed on screens of several sizes, as the scene lays them out.</summary>
public class SqueezeTests
{
    private static string Column(int down, int up) =>
        string.Join(" ", Enumerable.Repeat("5S_", down).Concat(Enumerable.Repeat("9H", up)));

    [Theory]
    // The longest columns a game makes in practice: five face down under a king-to-ace run and the five deals' cards,
    // and a column of the opening's six with a long run below. At 1024 x 768 and larger every face-up card keeps its
    // rank and suit in sight; at 800 x 600 its rank at least. Nothing lies under the dock.
    [InlineData(1334, 750, 5, 19, Group.ReadableOpenStep)]
    [InlineData(1024, 768, 5, 19, Group.ReadableOpenStep)]
    [InlineData(1920, 1080, 5, 19, Group.ReadableOpenStep)]
    [InlineData(1024, 768, 0, 22, Group.ReadableOpenStep)]
    [InlineData(800, 600, 5, 19, Group.RankOpenStep)]
    public void A_long_column_stays_readable_and_clear_of_the_dock(int width, int height, int down, int up, float least)
    {
        using var t = new TableHost(width, height, sceneLayout: true);
        t.NewGame();
        var g = t.Game;
        g.SetColumn(4, Column(down, up));
        var col = g.Col(4);
        g.Update_groups();
        Assert.True(col.ChechIfThisGroupReachTheBottom());
        ColumnTests.AssertSqueezed(col, $"{width}x{height}");
        var cs = Game.card_scale;
        for (var i = down + 1; i < col.pokerArr.Count; i++)
        {
            var step = (col.pokerArr[i - 1].transform.position.Y - col.pokerArr[i].transform.position.Y) / cs;
            Assert.True(step >= least - 1e-3f, $"card {i} shows {step:0.###} of a card, less than {least}");
        }
        var dockTop = Game.basePoint.Y + g.dock.Top;
        Assert.True(col.getLastPoker()!.transform.position.Y - Game.card_hei / 2 >= dockTop, "the foot lies under the dock");
    }
}
