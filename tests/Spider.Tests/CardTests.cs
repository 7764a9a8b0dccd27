/*
 * Checks how a single card turns, tints and fades, and what its turn sets off at the table. The
 * tests advance time themselves with Step or Run, so delays and callbacks can be measured to
 * within a frame or two. They read the card's state through P(), and each has to dispose its host,
 * because the running engine and the current game are process-wide.
 */
using Spider.Platform;
using Spider.Table;

namespace Spider.Tests;

public class CardTests
{
    /// <summary>
    /// A whole game is dealt first, then column 0 is replaced by the token's single card; a
    /// trailing underscore lays it face down. The caller owns the returned host and must dispose
    /// it.
    /// </summary>
    private static (TableHost t, GameObject card) OneCard(string token)
    {
        var t = new TableHost();
        t.NewGame();
        t.Game.SetColumn(0, token);
        return (t, t.Game.Col(0).pokerArr[0]);
    }

    [Theory]
    [InlineData("9S", true)]
    [InlineData("9S_", false)]
    public void A_turn_towards_the_face_it_already_shows_only_notes_the_direction(string token, bool open)
    {
        var (t, card) = OneCard(token);
        using var _ = t;
        var p = card.P();
        var called = false;
        // Counted before the call, so only tweens started by the turn itself would make a
        // difference.
        var tweens = t.Host.Engine.TweenCount;
        var result = open ? p.open(_ => called = true, 0) : p.close(_ => called = true, 0);
        Assert.Same(p, result);
        Assert.Equal(open ? "open" : "close", p.scaleType);
        Assert.Equal(tweens, t.Host.Engine.TweenCount);
        t.Host.Run(0.5f);
        Assert.False(called);
        Assert.Equal(open, p.isOpen);
        Assert.Null(open ? p.funcAfterOpen : p.funcAfterClose);
    }

    /// <summary>
    /// The card keeps its full width through the 0.5 s delay, and the turn itself takes 0.2 s, so
    /// the callback is due at 0.7 s and may come at most two frames late.
    /// </summary>
    [Fact]
    public void Turning_up_squeezes_swaps_the_face_at_the_middle_and_calls_back_at_the_end()
    {
        var (t, card) = OneCard("QH_");
        using var _ = t;
        var p = card.P();
        GameObject? calledWith = null;
        var calledAt = -1f;
        var start = Time.time;
        p.open(c => { calledWith = c; calledAt = Time.time - start; }, 0.5f);
        var frame = t.Host.FrameDelta;
        var sawZeroWidthWithFace = false;
        // The two-second limit ends the loop if the callback never comes; Assert.Same then fails
        // instead of the test hanging.
        while (calledWith == null && Time.time - start < 2)
        {
            t.Host.Step();
            var elapsed = Time.time - start;
            if (elapsed < 0.5f) Assert.Equal(1f, card.transform.localScale.X);
            // The width must be exactly zero on a frame that already has the queen's picture, so
            // the swap is never seen.
            if (card.transform.localScale.X == 0 && p.face.sprite?.name == "Cards/Heart0012") sawZeroWidthWithFace = true;
            // Face up for the rules from the call; only the picture takes its time.
            if (calledWith == null) Assert.True(p.isOpen && p.IsTurning);
        }
        Assert.Same(card, calledWith);
        Assert.True(sawZeroWidthWithFace);
        Assert.True(p.isOpen);
        Assert.InRange(calledAt, 0.7f - 1e-3f, 0.7f + 2 * frame);
        Assert.Equal(new System.Numerics.Vector3(1), card.transform.localScale);
        Assert.Equal("Cards/Heart0012", p.textureSprite!.name);
    }

    [Fact]
    public void Turning_down_shows_the_back()
    {
        var (t, card) = OneCard("QH");
        using var _ = t;
        var p = card.P();
        p.close(null, 0);
        t.Host.Run(0.4f);
        Assert.False(p.isOpen);
        Assert.Equal("images/cards/back", p.face.sprite!.name);
    }

    /// <summary>
    /// Nineteen cards turn here, nine opened by hand and ten dealt, yet the count has to end at 10.
    /// </summary>
    [Fact]
    public void During_a_stock_deal_only_its_own_ten_turns_end_it()
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;
        for (var c = 0; c < 10; c++) g.SetColumn(c, "5S_ 6H");
        g.deal();
        // Other cards turning while the deal runs do not count towards its ten.
        for (var c = 0; c < 9; c++) g.Col(c).pokerArr[0].P().open(null, 0);
        // The dealt cards join their columns within deal(), so they are already the last ones
        // although still face down or turning.
        var dealt = Enumerable.Range(0, 10).Select(c => g.Col(c).getLastPoker()!.P()).ToList();
        while (!dealt.All(p => p.TurnedUp()))
        {
            Assert.True(g.motion.isDealing);
            t.Host.Step();
        }
        t.Host.Step();
        Assert.False(g.motion.isDealing);
        Assert.Equal(10, g.motion.dealCount);
    }

    [Fact]
    public void A_turn_outside_a_deal_refits_the_first_column_that_reaches_the_bottom()
    {
        using var t = new TableHost();
        t.NewGame();
        var g = t.Game;
        g.SetColumn(2, "5S_ 5S_ 5S_ " + string.Join(" ", Enumerable.Repeat("9H", 10)));
        // The turn happens in this short column, but it is the tall column 2 whose foot must rise.
        g.SetColumn(3, "7C_");
        var foot = g.Col(2).getLastPoker()!;
        var before = foot.transform.position.Y;
        g.Col(3).pokerArr[0].P().open(null, 0);
        t.Host.Run(0.5f);
        Assert.True(foot.transform.position.Y > before + 0.5f);
    }

    [Fact]
    public void Alpha_tints_both_child_sprites()
    {
        var (t, card) = OneCard("AS");
        using var _ = t;
        var p = card.P();
        p.alpha = 0.5f;
        Assert.Equal(0.5f, p.alpha);
        Assert.Equal(new Color(1, 1, 1, 0.5f), p.face.color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), p.glow.GetComponent<SpriteRenderer>()!.color);
    }

    /// <summary>
    /// The fade waits 0.3 s and lasts 0.3 s, so at 0.45 s alpha is near 0.5 and by 0.75 s an
    /// undisturbed card is gone. A fade on the kill list is stopped halfway by
    /// force_stop_hint_action, and the card survives.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_fade_destroys_the_card_unless_a_hint_stop_kills_it(bool addToKillList, bool destroyed)
    {
        var (t, card) = OneCard("AS");
        using var _ = t;
        card.P().fadeOutAlphaAndDistroy(0.3f, 0.3f, addToKillList);
        t.Host.Run(0.45f);
        Assert.InRange(card.P().alpha, 0.3f, 0.7f);
        if (addToKillList) t.Game.force_stop_hint_action();
        t.Host.Run(0.3f);
        Assert.Equal(destroyed, card.IsDestroyed);
    }
}
