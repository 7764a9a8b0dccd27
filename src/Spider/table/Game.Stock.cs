using System.Numerics;
using Spider.Audio;
using Spider.Platform;

namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>Deals one card from the stock to the foot of every column; with the stock empty, offers a new game.</summary>
    public void deal()
    {
        force_stop_hint_action();
        if (openingDeal) return;
        // A stock shown without ten deck entries left to deal behaves as an empty one.
        if (!CanDeal() || rc_array_104 == null || deal_num + 10 > rc_array_104.Count)
        {
            show_new_game_window();
            return;
        }
        var sound = SoundManager.THIS;
        sound?.PlayGameSfx(sound.shuffle, false);
        isDealing = true;
        can_undo = false;
        var gen = gameGeneration;
        var from = backSample!.transform.position;
        for (var i = 0; i < 10; i++)
        {
            var column = groupObjectArr[i];
            var group = column.GetComponent<Group>()!;
            var card = DealtCard(deal_num, column, group.pokerArr.Count, from, -(z_space * i));
            var p = card.GetComponent<Poker>()!;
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
                .OnComplete(() => { if (gen == gameGeneration) fadeCompleted_deal(flag); });
            group.pokerArr.Add(card);
            deal_num += 1;
        }
        undoArr.Add(new DealRecord());
    }

    /// <summary>True while the stock still shows a back.</summary>
    public bool CanDeal()
    {
        foreach (var child in back_cards_container.transform.children)
            if (child.gameObject.activeSelf && !child.gameObject.IsDestroyed) return true;
        return false;
    }

    /// <summary>End of a stock flight: once the tenth card has landed, the dealt cards turn up one after another.</summary>
    public void fadeCompleted_deal(bool flag)
    {
        if (!flag) return;
        for (var i = 0; i < groupObjectArr.Count; i++)
        {
            var last = groupObjectArr[i].GetComponent<Group>()!.getLastPoker();
            last?.GetComponent<Poker>()!.open(i == 9 ? funcAfterOpen_deal : null, 0.07f * i);
        }
    }

    /// <summary>After the last dealt card has turned: undo is allowed again and tall columns are compressed.</summary>
    public void funcAfterOpen_deal(GameObject card)
    {
        can_undo = true;
        foreach (var go in groupObjectArr) go.GetComponent<Group>()!.resizePokers();
    }
}
