using System.Numerics;
using Spider.Audio;
using Spider.Platform;

namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>Every move the rules offer as a hint: each column's whole movable run onto any other column's last card one rank higher.</summary>
    public List<HintMove> getHintArray()
    {
        var result = new List<HintMove>();
        if (rules == null) return result;
        foreach (var m in rules.Hints().Moves)
        {
            var from = groupScript[m.From];
            var run = from.getMoveCardsArray(from.pokerArr.Count - m.Count);
            result.Add(new HintMove(m.From, run, groupScript[m.To].getLastPoker()!.transform.localPosition, m.To));
        }
        return result;
    }

    /// <summary>The hint button: shows every available move in turn, or a message when there is none.</summary>
    public void hint()
    {
        ReturnHeldRun();
        if (isRemoving) return;
        currentHintIndex = -1;
        hintArr = getHintArray();
        SoundManager.THIS.sfxUI.PlayOneShot(SoundManager.THIS.hint);
        start_show_hint();
    }

    public void start_show_hint()
    {
        if (isUnDoing) return;
        tweensToKillArr ??= new List<Tween>();
        force_stop_hint_action();
        currentHintIndex++;
        hintLength = hintArr?.Count ?? 0;
        if (hintArr is { Count: > 0 } && currentHintIndex < hintArr.Count)
        {
            isHintting = true;
            var move = hintArr[currentHintIndex];
            var fromPos = groupObjectArr[move.fromColumn].transform.localPosition;
            for (var k = 0; k < move.runCards.Count; k++)
            {
                var card = move.runCards[k];
                if (k == 0)
                    hint_mc.transform.localPosition = new Vector3(fromPos.X, fromPos.Y + card.transform.localPosition.Y, fromPos.Z - z_space);
                var copy = GameObject.Instantiate(card);
                copy.GetComponent<Poker>()!.face.sortingOrder = 2000 + k;
                copy.transform.SetParent(hint_mc.transform);
                copy.transform.localPosition = new Vector3(0, -back_next_dis_normal * card_scale * k, -z_space * k);
                copy.GetComponent<Poker>()!.glow.SetActive(true);
                allHintCardCopyArray.Add(copy);
            }
            var toPos = groupObjectArr[move.toColumn].transform.localPosition;
            var target = new Vector3(toPos.X, move.landingPosition.Y + toPos.Y - back_next_dis_normal * card_scale, toPos.Z - z_space);
            var glide = Tween.LocalMove(hint_mc, target, 0.5f).SetEase(Ease.InOutSine).AtLeastPace(1).OnComplete(hintStepCompleted);
            tweensToKillArr.Add(glide);
        }
        else if (hintLength == 0)
        {
            HintMessage(rules?.Hints().Message ?? "No More Moves");
        }
    }

    /// <summary>The glide has ended: the copies rest, fade, and the next move follows one second later.</summary>
    private void hintStepCompleted()
    {
        foreach (var copy in allHintCardCopyArray)
            copy.GetComponent<Poker>()!.fadeOutAlphaAndDistroy(0.3f, 0.3f, true);
        var timer = GameObject.Find("delay_mc");
        if (timer == null) { isHintting = false; return; }
        var pause = Tween.LocalMove(timer, Vector3.Zero, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).AtLeastPace(1).OnComplete(() =>
        {
            if (currentHintIndex < hintLength) start_show_hint();
            else isHintting = false;
        });
        tweensToKillArr?.Add(pause);
    }

    /// <summary>Stops a running hint at once and removes its card copies; safe when none runs.</summary>
    public void force_stop_hint_action()
    {
        while (tweensToKillArr is { Count: > 0 })
        {
            var t = tweensToKillArr[0];
            t.Pause();
            t.Kill();
            tweensToKillArr.RemoveAt(0);
            isHintting = false;
        }
        while (allHintCardCopyArray.Count > 0)
        {
            var copy = allHintCardCopyArray[0];
            if (!copy.IsDestroyed) GameObject.Destroy(copy);
            allHintCardCopyArray.RemoveAt(0);
        }
    }

    private void HintMessage(string message)
    {
        if (string.IsNullOrEmpty(message) || hintText == null) return;
        hintText.gameObject.SetActive(true);
        hintText.text = message;
        Invoke(nameof(CloseHintMessage), 2);
    }

    internal void CloseHintMessage()
    {
        if (hintText == null) return;
        hintText.text = "";
        hintText.gameObject.SetActive(false);
    }
}
