using System.Numerics;
using Spider.Audio;
using Spider.Platform;

namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>Deals one card from the stock to the foot of every column; with the stock empty, offers a new game.</summary>
    public void deal()
    {
        ReturnHeldRun();
        force_stop_hint_action();
        // One action at a time: a deal waits its turn behind the opening deal, a running deal, an undo and a completed run.
        if (motion.WaitTurn(TableMotion.WaitingDeal)) return;
        DealNow();
    }

    private void DealNow()
    {
        force_stop_hint_action();
        var o = rules?.TryDeal();
        if (o?.Refusal is { Kind: Spider.Rules.RefusalKind.EmptyColumnBeforeDeal })
        {
            RefuseDealForEmptyColumn();
            return;
        }
        if (o?.Change is not { } change)
        {
            show_new_game_window();
            return;
        }
        var sound = SoundManager.THIS;
        motion.isDealing = true;
        motion.can_undo = false;
        motion.dealCount = 10;
        // The rules' stock is one deal shorter now, though its back leaves with the tenth card.
        var serial = ++motion.dealSerial;
        motion.dealtCards.Clear();
        var gen = gameGeneration;
        var from = stock.backSample!.transform.position;
        for (var i = 0; i < 10; i++)
        {
            var column = groupObjectArr[i];
            var group = column.GetComponent<Group>()!;
            var card = DealtCard(dealt.deal_num, column, group.pokerArr.Count, from, -(z_space * i));
            var p = card.GetComponent<Poker>()!;
            // Face up for the rules from now on; the picture turns once the ten have landed.
            p.isOpen = true;
            var target = Vector3.Zero;
            if (group.getLastPoker() is { } last)
            {
                var l = last.transform.localPosition;
                var step = last.GetComponent<Poker>()!.isOpen ? back_next_dis_normal : back_next_dis;
                target = new Vector3(0, l.Y - step * card_scale, l.Z - z_space);
                p.face.sortingOrder = group.pokerArr.Count + 100;
            }
            var flag = i == 9;
            Tween.LocalMove(card, target, 0.15f).SetEase(Ease.Linear).SetDelay(0.02f * i)
                .OnStart(() => { if (gen == gameGeneration) onStart(card, flag); })
                .OnComplete(() =>
                {
                    // A soft flick as each card lands.
                    sound?.PlayFlick();
                    if (gen == gameGeneration && serial == motion.dealSerial) fadeCompleted_deal(flag);
                });
            group.pokerArr.Add(card);
            motion.dealtCards.Add(card);
            dealt.deal_num += 1;
        }
        undoArr.Add(RecordOf(change.Entry));
        // The runs the deal completed leave the table once its cards have turned.
        motion.dealtChange = change;
        outcome.playedOn = true;
    }

    /// <summary>Whether the rules let the stock deal now.</summary>
    public bool CanDeal() => rules?.CanDeal ?? false;

    /// <summary>End of a stock flight: once the tenth card has landed, the dealt cards turn up one after another.</summary>
    public void fadeCompleted_deal(bool flag)
    {
        if (!flag) return;
        // All ten have landed: laid out where the table is now (the window may have changed size during the flights).
        Update_groups();
        var serial = motion.dealSerial;
        var gen = gameGeneration;
        for (var i = 0; i < motion.dealtCards.Count; i++)
        {
            var last = i == motion.dealtCards.Count - 1;
            motion.dealtCards[i].GetComponent<Poker>()!.open(card => DealtCardTurned(card, last, gen, serial), 0.07f * i);
        }
    }

    /// <summary>One dealt card has turned; the last ends the deal and tests every column for a completed run.</summary>
    private void DealtCardTurned(GameObject card, bool last, int gen, int serial)
    {
        if (gen != gameGeneration || serial != motion.dealSerial || !motion.isDealing) return;
        motion.dealCount -= 1;
        if (last) funcAfterOpen_deal(card);
        if (motion.dealCount > 0 && !last) return;
        motion.dealCount = 10;
        motion.isDealing = false;
        TakeDealtRunsOff();
    }

    /// <summary>After the last dealt card has turned: undo is allowed again and tall columns are compressed.</summary>
    public void funcAfterOpen_deal(GameObject card)
    {
        motion.can_undo = true;
        foreach (var go in groupObjectArr) go.GetComponent<Group>()!.resizePokers();
    }
}
