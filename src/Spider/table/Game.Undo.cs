using System.Numerics;
using Spider.Audio;
using Spider.Platform;
using Spider.Rules;
using Spider.Scene;

namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>What the table is animating now, and the undos and deals pressed meanwhile.</summary>
    public readonly TableMotion motion = new();

    /// <summary>The undo button: takes back the newest journal record, a deal at once, a move with its glide.</summary>
    public void undo()
    {
        ReturnHeldRun();
        if (pile.completedCount == 8 || Input.touchCount > 1) return;
        if (undoArr.Count == 0 && !motion.ActionsWaiting) return;
        if (motion.WaitTurn(TableMotion.WaitingUndo)) return;
        UndoNow();
    }

    private void UndoNow()
    {
        if (rules == null || undoArr.Count == 0) return;
        if (rules.WhyNotUndo() is { } no)
        {
            // A deal whose cards completed a run stays.
            if (no.Kind == RefusalKind.DealCannotBeUndone)
            {
                motion.DropWaiting();
                HintMessage(no.Reason);
            }
            return;
        }
        if (isHintting) force_stop_hint_action();
        // Kept as it was, with the undo still to do, before the rules take it back.
        KeepGameBeforeUndo();
        var change = rules.Undo().Change!;
        motion.isUnDoing = true;
        SoundManager.THIS.sfxUI.PlayOneShot(SoundManager.THIS.undoSound ?? SoundManager.THIS.click);
        if (change.Kind == ActionKind.UndoMove) undo_move(change);
        else undo_deal();
        Update_groups();
    }

    /// <summary>Runs the next undo or deal pressed while the table was busy, once it is free and nothing covers it.</summary>
    private void ServePendingUndo()
    {
        if (!motion.ActionsWaiting) return;
        // Something waits for its turn: frames go on until it has had it.
        Engine.Current.RequestFrame();
        if (!motion.NextMayGo) return;
        if (n_game_win.activeSelf || you_win_window.activeSelf || settings_visible || Time.timeScale == 0)
        {
            motion.DropWaiting();
            return;
        }
        if (motion.TakeNext()) DealNow();
        else if (pile.completedCount < 8) UndoNow();
    }

    private void undo_deal()
    {
        foreach (var group in groupScript) group.removeLastPoker();
        motion.can_undo = true;
        motion.isUnDoing = false;
        undoArr.RemoveAt(undoArr.Count - 1);
        UpdateStockBacks();
        dealt.deal_num = Math.Max(54, dealt.deal_num - 10);
    }

    /// <summary>Glides a taken-back move's cards home; a run it completed first comes back from the pile.</summary>
    private void undo_move(Change change)
    {
        // The move went from To to From; its undo comes back from From to To.
        var target = groupScript[change.From];
        var source = groupScript[change.To];
        var sourceCardTurned = change.Turned.Any(t => t.Column == change.To);
        var args = new TransferArgs(target.pokerArr, change.Cards.Count, target, source, sourceCardTurned);
        if (change.RunsBack.Count == 0)
        {
            motion.can_undo = false;
            func(args.arr, args.count, args.group, args.targetGroup, args.hasOpen);
            return;
        }

        var runSuit = Card.NameOf(change.RunsBack[0].Suit);
        var closed = change.Turned.Any(t => t.Column == change.From);
        var foot = target.getLastPoker();
        if (closed && foot != null) foot.GetComponent<Poker>()!.close(null, 0);
        var pileAt = pile.complete_glow.transform.position;
        var columnPos = groupObjectArr[change.From].transform.localPosition;
        var restored = new List<GameObject>();
        for (var r = 13; r >= 1; r--)
        {
            var card = GameObject.Instantiate(poker);
            var p = card.GetComponent<Poker>()!;
            p.isCharacter = true;
            cardsCreatedArr.Add(card);
            p.glow.SetActive(false);
            card.transform.SetParent(game_mc.transform);
            card.transform.localScale = new Vector3(card_scale);
            card.transform.position = new Vector3(pileAt.X, pileAt.Y + card_scale * back_next_dis_normal * -0.5f * (pile.completedCount - 1), pileAt.Z);
            p.isOpen = true;
            p.num = r;
            p._type = runSuit;
            p.image_path = Poker.FacePath(runSuit, r);
            p.textureSprite = AssetsManager.getSpriteByFile(p.image_path);
            p.face.sprite = p.textureSprite;
            p.face.sortingOrder = r + 5000;

            float y;
            if (foot == null) y = columnPos.Y - card_scale * back_next_dis * (13 - r);
            else
            {
                var step = closed ? back_next_dis : back_next_dis_normal;
                y = columnPos.Y + foot.transform.localPosition.Y - card_scale * step * (14 - r);
            }
            restored.Add(card);
            var k = 14 - r;
            Tween.LocalMove(card, new Vector3(columnPos.X, y, columnPos.Z - z_space), 0.15f)
                .SetEase(Ease.Linear).SetDelay((13 - r) * 0.05f)
                .OnStart(() => onUndoCompStart(card, k))
                .OnComplete(() => onUndoCompComp(card, k, args, restored));
        }
        motion.can_undo = false;
    }

    private void onUndoCompStart(GameObject card, int k)
    {
        if (k == 13 && pile.completeBigK_array.Count > 0)
        {
            GameObject.Destroy(pile.completeBigK_array[^1]);
            pile.completeBigK_array.RemoveAt(pile.completeBigK_array.Count - 1);
            pile.completedCount -= 1;
            if (pile.completedSuits.Count > 0) pile.completedSuits.RemoveAt(pile.completedSuits.Count - 1);
        }
        card.GetComponent<Poker>()!.face.sortingOrder = k + 5000;
    }

    private void onUndoCompComp(GameObject card, int k, TransferArgs args, List<GameObject> restored)
    {
        if (k != 13) return;
        args.group.addPokers(restored);
        func(args.arr, args.count, args.group, args.targetGroup, args.hasOpen);
    }

    /// <summary>Glides the last <paramref name="count"/> cards of <paramref name="group"/> back onto <paramref name="targetGroup"/>.</summary>
    public void func(List<GameObject> arr, int count, Group group, Group targetGroup, bool hasOpen)
    {
        var first = arr.Count - count;
        var groupPos = group.transform.localPosition;
        if (first < 0 || first >= arr.Count)
        {
            // Nothing left to carry back: end the undo instead of leaving the table locked.
            undoComp(targetGroup, new List<GameObject>());
            return;
        }
        undo_temp_mc.transform.localPosition = new Vector3(groupPos.X, groupPos.Y + arr[first].transform.localPosition.Y, groupPos.Z - z_space);
        var glided = new List<GameObject>();
        for (var i = first; i < arr.Count; i++)
        {
            arr[i].transform.SetParent(undo_temp_mc.transform);
            glided.Add(arr[i]);
        }
        for (var n = 0; n < count && group.pokerArr.Count > 0; n++) group.pokerArr.RemoveAt(group.pokerArr.Count - 1);
        group.resizePokers();

        var last = targetGroup.getLastPoker();
        var y = 0f;
        if (last != null)
        {
            if (hasOpen)
            {
                y = last.transform.localPosition.Y - back_next_dis * card_scale;
                last.GetComponent<Poker>()!.close(null, 0);
            }
            else
            {
                y = last.transform.localPosition.Y - back_next_dis_normal * card_scale;
            }
        }
        var tg = targetGroup.transform.localPosition;
        var gen = gameGeneration;
        Tween.LocalMove(undo_temp_mc, new Vector3(tg.X, tg.Y + y, tg.Z - z_space), 0.25f)
            .SetEase(Ease.InOutSine)
            .OnComplete(() =>
            {
                // A game dealt during the glide has destroyed these cards and emptied the journal.
                if (gen == gameGeneration) undoComp(targetGroup, glided);
            });
    }

    private void undoComp(Group targetGroup, List<GameObject> glided)
    {
        foreach (var card in glided) card.transform.SetParent(targetGroup.transform);
        targetGroup.addPokers(glided);
        if (undoArr.Count > 0) undoArr.RemoveAt(undoArr.Count - 1);
        motion.can_undo = true;
        motion.isUnDoing = false;
        Update_groups();
    }

    /// <summary>The values a move is taken back with.</summary>
    private sealed record TransferArgs(List<GameObject> arr, int count, Group group, Group targetGroup, bool hasOpen);
}
