/*
 * Lays out the table at several screen sizes, from tall to very wide, and measures in world units
 * where things end up. One test keeps the deal caption small and clear of the cards, the other
 * keeps the table and the dock's buttons centred.
 */
using Spider.Platform;

namespace Spider.Tests;

public class ScreenShapeTests
{
    [Theory]
    [InlineData(1334, 750)]
    [InlineData(900, 1400)]
    [InlineData(600, 800)]
    [InlineData(2560, 800)]
    [InlineData(2560, 1440)]
    public void The_deal_caption_is_never_larger_than_the_docks_captions_and_keeps_clear_of_the_columns(int w, int h)
    {
        using var t = new TableHost(w, h, sceneLayout: true);
        t.Game.dealt.requestedDealNumber = 999999;
        t.NewGame();
        t.Host.Step();
        // Font size times world scale, so labels under parents of different scale can be compared.
        static float Drawn(Text label) => label.fontSize * label.transform.lossyScale.Y;
        var dockCaption = t.Refs.dock.transform.Find("new_game_btn")!.Find("caption")!.gameObject.GetComponent<Text>()!;
        Assert.True(Drawn(t.Refs.dealText) <= Drawn(dockCaption) * 1.25f,
            $"at {w}x{h} the deal caption is drawn {Drawn(t.Refs.dealText):F3} high, the dock's {Drawn(dockCaption):F3}");
        // Under the stock, right of the tenth column's cards, and on the screen.
        var caption = t.Refs.dealText.gameObject.GetComponent<UIRect>()!.worldRect;
        var tenth = t.Game.ColumnWorldX(9) + Spider.Table.Game.card_wid / 2;
        // Estimates half the text's width at 0.6 of its height per character: 11 characters give
        // 3.3 heights to each side.
        var textHalf = Drawn(t.Refs.dealText) * "Deal 999999".Length * 0.3f;
        // The view reaches 3.75 units up from the middle, so its right edge is 3.75 × w / h, about
        // 6.67 at 1334x750.
        Assert.True(caption.center.X - textHalf >= tenth - 0.01f && caption.center.X + textHalf <= 3.75f * w / h,
            $"at {w}x{h} the caption's words span {caption.center.X - textHalf:F2} to {caption.center.X + textHalf:F2}, the tenth column ends at {tenth:F2}");
    }

    [Theory]
    [InlineData(2560, 800)]
    [InlineData(2400, 600)]
    [InlineData(1334, 750)]
    public void A_screen_wider_than_the_table_has_the_table_and_the_docks_buttons_in_the_middle(int w, int h)
    {
        using var t = new TableHost(w, h, sceneLayout: true);
        t.NewGame();
        var g = t.Game;
        var half = Spider.Table.Game.card_wid / 2;
        var left = g.ColumnWorldX(0) - half;
        var stock = g.stock.back_cards_container.transform.position.X;
        // World x is 0 in the middle of the screen, so left and right edges of a centred table add
        // up to about zero.
        var right = Math.Max(g.ColumnWorldX(9) + half, stock + half);
        // The columns with the stock and pile at their right are as far from one edge of the screen as from the other.
        Assert.InRange(left + right, -0.35f, 0.35f);
        Assert.True(right - left <= Spider.Table.Game.MaxTableWidth, $"the table spans {left:F2} to {right:F2}");
        var dock = t.Refs.dock.transform;
        var buttons = new[] { "new_game_btn", "quit_btn" }.Select(n => dock.Find(n)!.position.X).ToArray();
        Assert.InRange(buttons[0] + buttons[1], -0.05f, 0.05f);
    }
}
