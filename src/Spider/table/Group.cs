using System.Numerics;
using Spider.Audio;
using Spider.Platform;
using Spider.Rules;

namespace Spider.Table;

/// <summary>One of the ten columns: the ordered pile of its cards, index 0 at the top of the screen.</summary>
public sealed class Group : Component
{
    public float completeSpacing = 0.2f;
    public List<GameObject> pokerArr = new();
    public Vector3 stayPos;
    public bool isSmall;
    public int row;
    private int comp_depth = 4000;
    internal int CompDepth => comp_depth;

    /// <summary>Least share of a face-down card, in card widths, that a squeezed column still shows.</summary>
    internal const float MinCloseSpacing = 0.03f;

    private static Poker P(GameObject card) => card.GetComponent<Poker>()!;

    private static void SetOrder(GameObject card, int order) => P(card).face.sortingOrder = order;

    // ---- stacking ----------------------------------------------------------------------------------

    /// <summary>Stacks one card below the foot, at once.</summary>
    public void addPoker(GameObject card)
    {
        card.transform.SetParent(transform);
        var foot = getLastPoker();
        var gap = Game.back_next_dis;
        if (!isSmall && foot != null) gap = ThisCardIsOpen(foot) ? Game.back_next_dis_normal : Game.back_next_dis;
        if (foot == null)
        {
            card.transform.localPosition = Vector3.Zero;
        }
        else
        {
            var f = foot.transform.localPosition;
            card.transform.localPosition = new Vector3(0, f.Y - gap * Game.card_scale, f.Z - Game.z_space);
        }
        var p = P(card);
        p.column = pokerArr.Count;
        p.row = row;
        SetOrder(card, pokerArr.Count + 100);
        pokerArr.Add(card);
    }

    /// <summary>Stacks a run below the foot and squeezes the column if it reaches the bottom.</summary>
    public void addPokers(List<GameObject> cards)
    {
        foreach (var card in cards) addPoker(card);
        FixScale();
    }

    public GameObject? getLastPoker() => pokerArr.Count == 0 ? null : pokerArr[^1];

    /// <summary>Destroys the foot card; the table is laid out again in every case.</summary>
    public void removeLastPoker()
    {
        if (pokerArr.Count > 0)
        {
            GameObject.Destroy(pokerArr[^1]);
            pokerArr.RemoveAt(pokerArr.Count - 1);
        }
        Game.THIS.Update_groups();
    }

    /// <summary>The cards from <paramref name="start"/> to the foot; the pile keeps them.</summary>
    public List<GameObject> getMoveCardsArray(int start)
    {
        var list = new List<GameObject>();
        for (var i = Math.Max(0, start); i < pokerArr.Count; i++) list.Add(pokerArr[i]);
        return list;
    }

    /// <summary>Whether the cards from <paramref name="start"/> to the foot descend by one in one suit.</summary>
    public bool isDragAbleAtIndex(int start)
    {
        if (start == pokerArr.Count - 1) return true;
        var ok = true;
        for (var i = Math.Max(0, start) + 1; i < pokerArr.Count; i++)
        {
            var prev = P(pokerArr[i - 1]);
            var cur = P(pokerArr[i]);
            if (cur.num != prev.num - 1 || cur._type != prev._type) ok = false;
        }
        return ok;
    }

    public int getLastMoveAbleIndex()
    {
        for (var i = 0; i < pokerArr.Count; i++)
            if (P(pokerArr[i]).isOpen && isDragAbleAtIndex(i)) return i;
        return -1;
    }

    public List<GameObject> getLastMoveAbleArray()
    {
        var i = getLastMoveAbleIndex();
        return i == -1 ? new List<GameObject>() : getMoveCardsArray(i);
    }

    /// <summary>Face-down cards above the foot.</summary>
    public int CountCloseCards()
    {
        var n = 0;
        for (var i = 0; i < pokerArr.Count - 1; i++)
            if (!P(pokerArr[i]).isOpen) n++;
        return n;
    }

    /// <summary>Face-up cards above the foot, plus the foot whatever its face.</summary>
    public int CountOpenCards()
    {
        var n = 1;
        for (var i = 0; i < pokerArr.Count - 1; i++)
            if (P(pokerArr[i]).isOpen) n++;
        return n;
    }

    public bool ThisCardIsOpen(GameObject? card) => card != null && P(card).isOpen;

    /// <summary>Whether the column laid out with its normal gaps would reach below the table's bottom (the dock's top while it shows).</summary>
    public bool ChechIfThisGroupReachTheBottom() => pokerArr.Count > 1 && NormalSpan() > Room() + 1e-4f;

    // Steps in card sizes. A face-up card squeezed keeps the top band of its face where the corner shows its rank
    // and suit; only past that, the rank alone; face-down cards give up their room first.
    internal const float ReadableOpenStep = 0.24f;
    internal const float RankOpenStep = 0.20f;
    internal const float LeastOpenStep = MinCloseSpacing;

    /// <summary>World y below which no card of a column may reach: the dock's top while it shows, else the screen's bottom.</summary>
    internal static float TableBottom => Game.basePoint.Y + (Game.THIS.dock.Shown ? Game.THIS.dock.Top : 0) + 0.04f;

    /// <summary>Room from the top card's place down to the lowest place a foot may take, in world units.</summary>
    private float Room() => transform.position.Y - (TableBottom + Game.card_hei * 0.5f);

    private float NormalSpan()
    {
        var span = 0f;
        for (var i = 0; i < pokerArr.Count - 1; i++)
            span += P(pokerArr[i]).isOpen ? Game.back_next_dis_normal : Game.back_next_dis;
        return span * Game.card_scale;
    }

    /// <summary>The steps (in card sizes) below a face-down and below a face-up card that fit the column into the room.</summary>
    internal (float down, float up) SqueezedSteps()
    {
        int d = 0, u = 0;
        for (var i = 0; i < pokerArr.Count - 1; i++)
            if (P(pokerArr[i]).isOpen) u++;
            else d++;
        var room = Math.Max(0, Room() / Game.card_scale);
        float normalDown = Game.back_next_dis, normalUp = Game.back_next_dis_normal;
        if (d * normalDown + u * normalUp <= room) return (normalDown, normalUp);
        if (d * MinCloseSpacing + u * normalUp <= room) return ((room - u * normalUp) / Math.Max(1, d), normalUp);
        var up = u == 0 ? normalUp : (room - d * MinCloseSpacing) / u;
        return (MinCloseSpacing, Math.Clamp(up, LeastOpenStep, normalUp));
    }

    // ---- layout ------------------------------------------------------------------------------------

    /// <summary>
    /// Squeezes a column that would reach below the table's bottom so that its foot rests on it: face-down gaps
    /// shrink first, then the face-up ones, keeping the strip that shows a card's rank and suit while the room
    /// allows it.
    /// </summary>
    public void FixScale()
    {
        if (!ChechIfThisGroupReachTheBottom()) return;
        var (down, up) = SqueezedSteps();
        var cs = Game.card_scale;
        var y = 0f;
        for (var i = 0; i < pokerArr.Count; i++)
        {
            var t = pokerArr[i].transform;
            if (i > 0) y -= (P(pokerArr[i - 1]).isOpen ? up : down) * cs;
            t.localPosition = new Vector3(0, y, -Game.z_space * i);
        }
    }

    /// <summary>Lays a tall column out again by the squeeze, so that every card stays readable and clear of the dock.</summary>
    public void resizePokers() => restore_2();

    /// <summary>Lays the pile out again with the normal face-up and face-down gaps.</summary>
    public void restore()
    {
        for (var i = 0; i < pokerArr.Count; i++)
        {
            var t = pokerArr[i].transform;
            if (i == 0)
            {
                t.localPosition = Vector3.Zero;
                continue;
            }
            var gap = P(pokerArr[i - 1]).isOpen ? Game.back_next_dis_normal : Game.back_next_dis;
            var above = pokerArr[i - 1].transform.localPosition.Y;
            t.localPosition = new Vector3(0, above - gap * Game.card_scale, -Game.z_space * i);
        }
    }

    public void restore_2()
    {
        restore();
        FixScale();
    }

    /// <summary>Drawing orders back to rest and the column object back home.</summary>
    public void stayOriPos()
    {
        for (var i = 0; i < pokerArr.Count; i++) SetOrder(pokerArr[i], 100 + i);
        transform.localPosition = new Vector3(stayPos.X, stayPos.Y, 0);
    }

    /// <summary>Drawing orders back to rest, the column left where it is.</summary>
    internal void RestoreOrders()
    {
        for (var i = 0; i < pokerArr.Count; i++) SetOrder(pokerArr[i], 100 + i);
    }

    /// <summary>Lifts the pile above every other column while a run is dragged from it.</summary>
    public void goNextHighestDepth()
    {
        for (var i = 0; i < pokerArr.Count; i++) SetOrder(pokerArr[i], 1000 + i);
    }

    // ---- completed runs ----------------------------------------------------------------------------

    /// <summary>Sends the run the rules took off this column's foot to the completed-runs pile.</summary>
    internal void SendRunToPile(RunOff run)
    {
        var game = Game.THIS;
        var n = pokerArr.Count;
        game.motion.isRemoving = true;
        game.motion.runsInFlight += 1;
        var sound = SoundManager.THIS;
        // Its own sound, once: the flight is short and the landing no longer has a loop to end.
        sound?.PlayGameSfx(sound.complete ?? sound.shuffle, sound.complete == null);
        var place = game.pile.completedCount;
        var target = game.PileSlot(place);
        for (var j = 1; j <= 13; j++)
        {
            var card = pokerArr[n - j];
            var flag = j == 13 ? 1 : 0;
            Tween.Move(card, target, 0.15f).SetEase(Ease.Linear).SetDelay(0.05f * j).AtLeastPace(RunFlightPace).OnComplete(() => comp(flag, card, place));
        }
        game.pile.completedSuits.Add(Card.NameOf(run.Suit));
        pokerArr.RemoveRange(n - 13, 13);
        // The card the run uncovers is face up for the rules already; its picture turns as the king lands.
        if (getLastPoker() is { } uncovered) P(uncovered).open(null, RunFlightTime);
        game.pile.completedCount += 1;
    }

    /// <summary>Time from a run's completion to its king's landing on the pile.</summary>
    internal const float RunFlightTime = 0.05f * 13 + 0.15f;
    /// <summary>A completed run is seen flying to the pile at every speed: at most twice as fast.</summary>
    internal const float RunFlightPace = 0.5f;

    /// <summary>Landing of one card of a completed run; the king (flag 1) lands last and stays.</summary>
    public void comp(int flag, GameObject card, int pileIndex = -1)
    {
        var game = Game.THIS;
        SetOrder(card, comp_depth + 100 * game.pile.completedCount);
        comp_depth += 1;
        if (flag == 1)
        {
            // The pile may have moved while the run flew (the window was resized): the king rests on it as it is now.
            game.PlaceOnPile(card, pileIndex >= 0 ? pileIndex : game.pile.completeBigK_array.Count);
            game.pile.completeBigK_array.Add(card);
            game.motion.runsInFlight = Math.Max(0, game.motion.runsInFlight - 1);
            // Two runs can fly at once (one deal may complete both): the table waits for the last.
            game.motion.isRemoving = game.motion.runsInFlight > 0;
            if (!game.motion.isRemoving) SoundManager.THIS?.PlayGameSfx(null, false);
            if (game.pile.completedCount == 8 && !game.motion.isRemoving) game.StartWinSequence();
        }
        else
        {
            P(card).fadeOutAlphaAndDistroy(0.3f, 0.3f, false);
        }
        game.Update_groups();
    }
}
