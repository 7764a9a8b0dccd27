using Spider.Table;
using Spider.Tests.RandomPlay;

namespace Spider.Tests;

/// <summary>Deals and undos pressed during an animation are neither lost nor taken out of turn.</summary>
public class ActionOrderTests
{
    private static void Rest(TableHost t)
    {
        do
        {
            t.Host.Step();
            t.Settle();
        } while (t.Game.motion.ActionsWaiting || t.Game.motion.isUnDoing);
        // Hand-laid tables do not add up to a deck: the layout and the rules are what must hold.
        var b = TableInvariants.CheckLayout(t) ?? TableInvariants.Rules(t.Game);
        Assert.True(b == null, b?.ToString());
    }

    [Theory]
    // Pressed during the opening deal, during a deal's flight, during its turns: each deal comes in turn.
    [InlineData("opening", 1)]
    [InlineData("flight", 2)]
    [InlineData("turns", 2)]
    public void A_deal_pressed_during_an_animation_is_dealt_in_turn(string moment, int deals)
    {
        using var t = new TableHost();
        var g = t.Game;
        g.create_game(false);
        if (moment == "opening") t.Host.Run(0.5f);
        else
        {
            t.Settle();
            g.deal();
            t.Host.Step(moment == "flight" ? 3 : 20);
            Assert.True(g.motion.isDealing);
        }
        g.deal();
        Rest(t);
        Assert.Equal(deals, g.undoArr.Count(r => r is DealRecord));
        Assert.Equal(5 - deals, g.deal_limit_num);
    }

    [Fact]
    public void A_deal_and_an_undo_pressed_during_an_undo_glide_come_in_the_order_they_were_pressed()
    {
        using var t = TableFixtures.WithColumns("KD", "9S", "10H");
        var g = t.Game;
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        t.Settle();
        g.undo();
        t.Host.Step(2);
        Assert.True(g.motion.isUnDoing);
        // The move comes back, then the deal is made, then taken back again.
        g.deal();
        g.undo();
        Rest(t);
        Assert.Empty(g.undoArr);
        Assert.Equal(("9S", "10H", 5), (g.Col(0).Layout(), g.Col(1).Layout(), g.deal_limit_num));
        // And with only the deal pressed, it stays.
        t.DragToColumn(g.Col(0).pokerArr[0], 1);
        t.Settle();
        g.undo();
        t.Host.Step(2);
        g.deal();
        Rest(t);
        Assert.IsType<DealRecord>(Assert.Single(g.undoArr));
        Assert.Equal((2, "9S", 2, "10H", 4), (g.Col(0).pokerArr.Count, g.Col(0).Layout()[..2], g.Col(1).pokerArr.Count, g.Col(1).Layout()[..3],
            g.deal_limit_num));
    }
}
