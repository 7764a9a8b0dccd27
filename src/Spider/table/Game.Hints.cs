using System.Numerics;
using Spider.Audio;
using Spider.Platform;

namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>The hint on show; the hint's names below read and write it.</summary>
    public readonly HintShow hints = new();

    public List<HintMove>? hintArr { get => hints.moves; set => hints.moves = value; }
    public int currentHintIndex { get => hints.index; set => hints.index = value; }
    public List<GameObject> allHintCardCopyArray => hints.copies;
    public bool isHintting { get => hints.showing; set => hints.showing = value; }

    /// <summary>The tweens of the table's hint, which a card's fade may join.</summary>
    public static List<Tween>? tweensToKillArr { get => THIS.hints.tweens; set => THIS.hints.tweens = value; }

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
        if (motion.isRemoving) return;
        hints.index = -1;
        hints.moves = getHintArray();
        SoundManager.THIS.sfxUI.PlayOneShot(SoundManager.THIS.hint);
        start_show_hint();
    }

    public void start_show_hint()
    {
        if (motion.isUnDoing) return;
        hints.tweens ??= new List<Tween>();
        force_stop_hint_action();
        hints.index++;
        hints.length = hints.moves?.Count ?? 0;
        if (hints.moves is { Count: > 0 } && hints.index < hints.moves.Count)
        {
            hints.showing = true;
            var move = hints.moves[hints.index];
            var fromPos = groupObjectArr[move.fromColumn].transform.localPosition;
            for (var k = 0; k < move.runCards.Count; k++)
            {
                var card = move.runCards[k];
                if (k == 0)
                    hints.holder.transform.localPosition = new Vector3(fromPos.X, fromPos.Y + card.transform.localPosition.Y, fromPos.Z - z_space);
                var copy = GameObject.Instantiate(card);
                copy.GetComponent<Poker>()!.face.sortingOrder = 2000 + k;
                copy.transform.SetParent(hints.holder.transform);
                copy.transform.localPosition = new Vector3(0, -back_next_dis_normal * card_scale * k, -z_space * k);
                copy.GetComponent<Poker>()!.glow.SetActive(true);
                hints.copies.Add(copy);
            }
            var toPos = groupObjectArr[move.toColumn].transform.localPosition;
            var target = new Vector3(toPos.X, move.landingPosition.Y + toPos.Y - back_next_dis_normal * card_scale, toPos.Z - z_space);
            var glide = Tween.LocalMove(hints.holder, target, 0.5f).SetEase(Ease.InOutSine).AtLeastPace(1).OnComplete(hintStepCompleted);
            hints.tweens.Add(glide);
        }
        else if (hints.length == 0)
        {
            HintMessage(rules?.Hints().Message ?? "No More Moves");
        }
    }

    /// <summary>The glide has ended: the copies rest, fade, and the next move follows one second later.</summary>
    private void hintStepCompleted()
    {
        foreach (var copy in hints.copies)
            copy.GetComponent<Poker>()!.fadeOutAlphaAndDistroy(0.3f, 0.3f, true);
        var timer = GameObject.Find("delay_mc");
        if (timer == null) { hints.showing = false; return; }
        var pause = Tween.LocalMove(timer, Vector3.Zero, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).AtLeastPace(1).OnComplete(() =>
        {
            if (hints.index < hints.length) start_show_hint();
            else hints.showing = false;
        });
        hints.tweens?.Add(pause);
    }

    /// <summary>Stops a running hint at once and removes its card copies; safe when none runs.</summary>
    public void force_stop_hint_action()
    {
        hints.Stop();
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
