using Spider.Table;

namespace Spider.Tests;

/// <summary>Long columns squeezed on screens of several sizes, as the scene lays them out.</summary>
public class SqueezeTests
{
    private static string Column(int down, int up) =>
        string.Join(" ", Enumerable.Repeat("5S_", down).Concat(Enumerable.Repeat("9H", up)));

    [Theory]
    // A screen where cards keep their full size, and a squarer one where they shrink to 0.78.
    [InlineData(1334, 750, 5, 20)]
    [InlineData(1334, 750, 5, 32)]
    [InlineData(1024, 768, 5, 16)]
    [InlineData(1024, 768, 5, 26)]
    [InlineData(1024, 768, 0, 40)]
    public void A_squeezed_column_runs_down_from_its_top_card_and_stays_on_screen(int width, int height, int down, int up)
    {
        using var t = new TableHost(width, height, sceneLayout: true);
        t.NewGame();
        var g = t.Game;
        g.SetColumn(4, Column(down, up));
        var col = g.Col(4);
        Assert.True(col.ChechIfThisGroupReachTheBottom());
        var top = col.pokerArr[0].transform.position;
        col.FixScale();

        var cs = Game.card_scale;
        Assert.Equal(top, col.pokerArr[0].transform.position);
        for (var i = 1; i < col.pokerArr.Count; i++)
        {
            var drop = col.pokerArr[i - 1].transform.position.Y - col.pokerArr[i].transform.position.Y;
            // Face-up cards keep at least the strip a face-down card shows at rest: enough to read and to grab.
            var least = col.pokerArr[i].P().isOpen && i > down ? Game.back_next_dis * cs : Group.MinCloseSpacing * cs;
            Assert.True(drop >= least - 1e-4f, $"card {i} lies {drop} below the one above it, less than {least}");
        }
        var foot = col.getLastPoker()!.transform.position.Y;
        Assert.InRange(foot, Game.basePoint.Y + Game.card_hei / 2, top.Y);
    }
}
