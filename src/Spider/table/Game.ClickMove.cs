using System.Numerics;
using Spider.Audio;
using Spider.Platform;

namespace Spider.Table;

/// <summary>A click on a movable card sends its run to the best place there is, as one move; with none, the run shakes.</summary>
public sealed partial class Game
{
    private const float GlideTime = 0.18f;

    /// <summary>The column the last <paramref name="count"/> cards of column <paramref name="from"/> go to on a click; -1 when there is none.</summary>
    public int BestTargetFor(int from, int count) => rules?.BestTarget(from, count) ?? -1;

    /// <summary>The held run was clicked, not dragged: it moves to the best target, gliding there, or shakes in place.</summary>
    private void ClickMove()
    {
        var source = memoryGroup!.GetComponent<Group>()!;
        var target = drag.IsFootOf(source) ? BestTargetFor(source.row, dragList.Count) : -1;
        var moved = new List<GameObject>(dragList);
        source.stayOriPos();
        if (target < 0)
        {
            source.restore();
            source.FixScale();
            SoundManager.THIS?.PlayDrop(false, false);
            Shake(moved);
            return;
        }
        var before = moved.Select(c => c.transform.position).ToList();
        closedIndex = target;
        LegalDrop(source, groupScript[target]);
        source.restore();
        source.FixScale();
        var completed = undoArr.Count > 0 && undoArr[^1] is MoveRecord { runCompleted: true };
        SoundManager.THIS?.PlayDrop(true, completed);
        // The cards start from where they were; a completed run flies to the pile from there by itself.
        if (completed)
            for (var i = 0; i < moved.Count; i++) moved[i].transform.position = before[i];
        else Glide(moved, before);
    }

    /// <summary>Moves laid-out cards from <paramref name="from"/> (world) to their slots, drawn above the table on the way.</summary>
    private void Glide(List<GameObject> cards, List<Vector3> from)
    {
        var gen = gameGeneration;
        for (var i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            var p = card.GetComponent<Poker>()!;
            var slot = card.transform.localPosition;
            card.transform.position = from[i];
            p.face.sortingOrder = 1000 + i;
            p.glide?.Kill();
            var last = i == cards.Count - 1;
            p.glide = Tween.LocalMove(card, slot, GlideTime).SetEase(Ease.OutSine).OnComplete(() =>
            {
                p.glide = null;
                if (gen != gameGeneration || !last) return;
                // Laid out as the table is now, and drawn in column order again.
                Update_groups();
                foreach (var g in groupScript) g.RestoreOrders();
            });
        }
    }

    /// <summary>A short shake in place: the run has nowhere to go.</summary>
    private void Shake(List<GameObject> cards)
    {
        var gen = gameGeneration;
        foreach (var card in cards)
        {
            var p = card.GetComponent<Poker>()!;
            p.glide?.Kill();
            var at = card.transform.localPosition;
            var d = 0.07f * card_scale;
            p.glide = Tween.LocalMove(card, new Vector3(at.X + d, at.Y, at.Z), 0.05f).SetEase(Ease.OutSine).OnComplete(() =>
                p.glide = Tween.LocalMove(card, new Vector3(at.X - d, at.Y, at.Z), 0.08f).SetEase(Ease.InOutSine).OnComplete(() =>
                    p.glide = Tween.LocalMove(card, new Vector3(0, at.Y, at.Z), 0.05f).SetEase(Ease.InSine).OnComplete(() =>
                    {
                        p.glide = null;
                        if (gen == gameGeneration) Update_groups();
                    })));
        }
    }
}
