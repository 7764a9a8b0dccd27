using Spider.Platform;
using Spider.Scenes;

namespace Spider.Tests;

public class StuckNoticeTests
{
    private static readonly string[] Still = { "2S", "2H", "2C", "2D", "4S", "4H", "4C", "4D", "2S", "4H" };

    /// <summary>A dealt game with the stock used up as far as <paramref name="deals"/> and columns with nothing to move.</summary>
    private static TableHost Stuck(int deals, params string[] columns)
    {
        var t = new TableHost();
        t.NewGame();
        for (var i = 0; i < deals; i++) t.PlayOn();
        for (var i = 0; i < 10; i++) t.Game.SetColumn(i, i < columns.Length ? columns[i] : Still[i]);
        t.Host.Step();
        return t;
    }

    private static GameObject Notice => GameObject.Find("Canvas")!.transform.Find(StuckNotice.Name)!.gameObject;

    [Theory]
    // deals made (5 empties the stock), the first column, whether the notice shows at once
    [InlineData(5, "2S", true)]
    [InlineData(4, "2S", false)]
    [InlineData(5, "3H", false)]
    public void No_more_moves_is_said_at_once_when_the_stock_is_empty_and_nothing_can_move(int deals, string first, bool shown)
    {
        using var t = Stuck(deals, first);
        Assert.Equal(shown, Notice.activeSelf);
    }

    [Fact]
    public void The_notice_steps_aside_for_windows_and_once_put_away_stays_away_for_that_table()
    {
        using var t = Stuck(5);
        var notice = GameObject.Find("Canvas")!.GetComponent<StuckNotice>()!;
        Assert.True(notice.undo!.gameObject.activeInHierarchy && notice.newDeal!.gameObject.activeInHierarchy);
        t.Game.show_settings_window();
        t.Host.Step();
        Assert.False(Notice.activeSelf);
        t.Game.hide_settings_window();
        t.Host.Step();
        Assert.True(Notice.activeSelf);
        t.Host.Click(notice.close!.gameObject);
        t.Host.Run(0.5f);
        Assert.False(Notice.activeSelf);
    }

    [Theory]
    [InlineData("undo")]
    [InlineData("new deal")]
    public void Its_buttons_undo_or_deal_again_and_the_notice_goes(string button)
    {
        using var t = Stuck(5);
        var notice = GameObject.Find("Canvas")!.GetComponent<StuckNotice>()!;
        Assert.True(Notice.activeSelf);
        t.Host.Click((button == "undo" ? notice.undo! : notice.newDeal!).gameObject);
        if (button == "new deal")
        {
            // The game was played on: leaving it asks first, and the notice keeps out of the question's way.
            Assert.True(t.Game.confirm.Shown);
            t.Host.Step();
            Assert.False(Notice.activeSelf);
            t.Game.ConfirmAccepted();
            t.Host.Run(0.25f);
        }
        t.Settle();
        t.Host.Step();
        Assert.False(Notice.activeSelf);
        Assert.True(t.Game.CanDeal());
    }
}
