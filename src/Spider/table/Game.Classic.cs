using System.Numerics;
using Spider.Platform;
using Spider.Rules;

namespace Spider.Table;

/// <summary>The classic rule at the table: the rule each game was dealt under, and the stock's refusal.</summary>
public sealed partial class Game
{
    public void SetClassicRule(bool on)
    {
        Prefs.SetInt(ClassicRule.Key, on ? 1 : 0);
        readouts.CaptionsStale();
        if (on && WinnablePools.On) StartLoadingPools();
    }

    /// <summary>A fresh deck takes the rule of new deals (a replay keeps the one it was dealt under); the deal of the day is the same game for everyone.</summary>
    private void TakeRuleForFreshDeal() => dealt.gameRule = dealt.dailyDate != null ? 0 : ClassicRule.ForNewDeals;

    /// <summary>The stock refused a deal for an empty column: say why, and shake the stock.</summary>
    internal void RefuseDealForEmptyColumn()
    {
        HintMessage(ClassicRule.Refusal);
        ShakeStock();
    }

    private void ShakeStock()
    {
        var gen = gameGeneration;
        var d = 0.07f * card_scale;
        for (var j = 0; j < stock.backArr.Count; j++)
        {
            var back = stock.backArr[j];
            if (!back.activeSelf || back.IsDestroyed) continue;
            var p = back.GetComponent<Poker>()!;
            p.glide?.Kill();
            var home = StockBacks.RestPosition(j);
            var index = j;
            p.glide = Tween.LocalMove(back, home + new Vector3(d, 0, 0), 0.05f).SetEase(Ease.OutSine).OnComplete(() =>
                p.glide = Tween.LocalMove(back, home - new Vector3(d, 0, 0), 0.08f).SetEase(Ease.InOutSine).OnComplete(() =>
                    p.glide = Tween.LocalMove(back, home, 0.05f).SetEase(Ease.InSine).OnComplete(() =>
                    {
                        p.glide = null;
                        // Where the stock rests now, should the window have changed size meanwhile.
                        if (gen == gameGeneration) back.transform.localPosition = StockBacks.RestPosition(index);
                    })));
        }
    }
}
