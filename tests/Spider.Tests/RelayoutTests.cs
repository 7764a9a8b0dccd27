using System.Numerics;
using Spider.Platform;
using Spider.Table;
using Spider.Tests.RandomPlay;

namespace Spider.Tests;

/// <summary>A change of window size lays the table out again, in the middle of anything, as a table started at that size.</summary>
public class RelayoutTests
{
    /// <summary>Where every card, back and king of the table is, and how big, to compare two tables.</summary>
    private static List<string> Places(Game g)
    {
        string P(GameObject o) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{o.transform.position.X:0.000} {o.transform.position.Y:0.000} {o.transform.localScale.X:0.000}");
        var list = new List<string>();
        for (var c = 0; c < 10; c++)
            list.AddRange(g.Col(c).pokerArr.Select(card => $"col {c}: {card.P().num}{card.P()._type[0]} {P(card)}"));
        list.AddRange(g.stock.backArr.Where(b => b.activeSelf).Select((b, j) => $"back {j}: {P(b)}"));
        list.AddRange(Game.THIS.pile.completeBigK_array.Select((k, j) => $"king {j}: {P(k)}"));
        list.Add("pile " + P(Game.THIS.pile.complete_glow));
        return list;
    }

    /// <summary>The same table laid out by a host started at the size.</summary>
    private static List<string> FreshAt(int w, int h, SavedGame s)
    {
        using var t = new TableHost(w, h, sceneLayout: true);
        t.Game.Restore(SavedGame.Read(s.Write()));
        t.Settle();
        return Places(t.Game);
    }

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var moment in new[] { "rest", "drag", "deal", "undo glide", "run flight", "opening deal", "turn" })
            foreach (var (w, h) in new[] { (1024, 768), (800, 600), (1920, 1080), (2400, 700) })
                data.Add(moment, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_resize_at_any_moment_ends_with_the_table_of_a_start_at_that_size(string moment, int w, int h)
    {
        using var t = new TableHost(sceneLayout: true);
        var g = t.Game;
        if (moment == "opening deal")
        {
            g.create_game(false);
            t.Host.Run(0.7f);
        }
        else
        {
            t.NewGame();
            // A few moves, a completed run and a deal behind the table, so that pile, stock and columns all count.
            g.Restore(TableFixtures.RunReady());
            t.Settle();
        }
        switch (moment)
        {
            case "drag":
                t.Host.Press(TableDriver.GripPoint(g.Col(3).getLastPoker()!));
                t.Host.Move(new Vector2(0, 0));
                break;
            case "deal":
                t.PressStock();
                t.Host.Step(9);
                break;
            case "undo glide":
                t.DragToColumn(g.Col(3).getLastPoker()!, 9);
                t.Settle();
                g.undo();
                t.Host.Step(6);
                Assert.True(g.motion.isUnDoing);
                break;
            case "run flight":
                t.DragToColumn(g.Col(1).pokerArr[^1], 0);
                t.Host.Step(12);
                Assert.True(Game.THIS.motion.isRemoving);
                break;
            case "turn":
                t.DragToColumn(g.Col(3).getLastPoker()!, 9);
                t.Host.Step(4);
                break;
        }
        t.Host.Resize(w, h);
        t.Host.Step();
        if (t.Host.Engine.Raw.primaryDown) t.Host.Release(new Vector2(0, 0));
        t.Settle();
        while (g.motion.ActionsWaiting || g.motion.isUnDoing) { t.Host.Step(); t.Settle(); }
        var log = 0;
        var b = TableInvariants.Check(t, ref log);
        Assert.True(b == null, b?.ToString());
        var saved = g.Capture();
        Assert.Equal(FreshAt(w, h, saved), Places(g));
    }
}
