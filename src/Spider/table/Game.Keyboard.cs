using System.Numerics;
using Spider.Platform;
using Spider.Scenes;

namespace Spider.Table;

/// <summary>
/// Play without a mouse: a cursor over the ten columns, the stock and the pile. Left and Right (Tab and
/// Shift+Tab) move it, Up and Down choose the card a run starts at, Enter or Space lifts the run and Enter on
/// another column drops it there, through the same drop as the pointer's; Escape puts it back. The cursor shows
/// from the first arrow or Tab and hides while the mouse is used.
/// </summary>
public sealed partial class Game
{
    /// <summary>Where the keys point and what they hold.</summary>
    public readonly KeyCursor cursor = new();

    private bool KeysCovered =>
        TableBlocked || Time.timeScale == 0 || info_window is { activeSelf: true } || HelpCard.Current is { shown: true } ||
        solverUi?.howToWinWindow is { activeSelf: true } ||
        Engine.Current.Ads is Spider.Ads.HouseAdsSdk { Showing: not null };

    private void UpdateKeys()
    {
        // Something else sent the run home (an undo, a window, a deal).
        if (cursor.lifted && dragList.Count == 0) cursor.lifted = false;
        if (cursor.lifted && (KeysCovered || !KeyboardMode.Active || isDrag)) PutBackLifted();
        var shown = KeyboardMode.Active && !KeysCovered && !isDrag;
        // The first key after the mouse only brings the cursor back where it was.
        if (shown && cursor.wasShown && !KeyboardMode.KeysUsedThisFrame) ReadCursorKeys();
        cursor.wasShown = shown;
        if (cursor.lifted) HoldLifted();
        DrawCursor(shown);
    }

    private void ReadCursorKeys()
    {
        var left = Input.GetKeyDown(KeyCode.LeftArrow) || (Input.GetKeyDown(KeyCode.Tab) && KeyboardMode.Shift);
        var right = Input.GetKeyDown(KeyCode.RightArrow) || (Input.GetKeyDown(KeyCode.Tab) && !KeyboardMode.Shift);
        var enter = Input.GetKeyDown(KeyCode.Enter) && !Input.GetKey(KeyCode.LeftAlt) && !Input.GetKey(KeyCode.RightAlt);
        if (left || right) MoveCursor(right ? 1 : -1);
        else if (Input.GetKeyDown(KeyCode.UpArrow)) ChooseStart(-1);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) ChooseStart(1);
        else if (Input.GetKeyDown(KeyCode.Escape) && cursor.lifted) PutBackLifted();
        else if (enter || (Input.GetKeyDown(KeyCode.Space) && cursor.TakesSpace)) CursorEnter();
    }

    /// <summary>To the next place that way; a lifted run only visits the columns.</summary>
    public void MoveCursor(int step)
    {
        var slots = cursor.lifted ? groupScript.Length : KeyCursor.Slots;
        var at = Math.Min(cursor.slot, slots - 1);
        cursor.slot = ((at + step) % slots + slots) % slots;
        cursor.card = DefaultStart(cursor.slot);
    }

    /// <summary>The longest run that can be lifted from the foot of the column, or -1.</summary>
    private int DefaultStart(int slot)
    {
        if (slot >= groupScript.Length) return -1;
        var g = groupScript[slot];
        if (g.pokerArr.Count == 0) return -1;
        var i = rules?.RunStart(slot) ?? -1;
        // While an undo or a deal glides, the rules already hold the column it is going to have.
        return i >= 0 && i < g.pokerArr.Count ? i : g.pokerArr.Count - 1;
    }

    private bool CanStartAt(Group g, int i) => CanLiftAt(g.row, i);

    /// <summary>Up takes in one more card above (while the run can still be lifted), Down one fewer.</summary>
    private void ChooseStart(int step)
    {
        if (cursor.lifted || cursor.slot >= groupScript.Length) return;
        var g = groupScript[cursor.slot];
        var next = cursor.card + step;
        if (next >= 0 && next < g.pokerArr.Count && (CanStartAt(g, next) || step > 0)) cursor.card = next;
    }

    private void KeepCursorValid()
    {
        if (cursor.slot >= groupScript.Length) return;
        var g = groupScript[cursor.slot];
        if (cursor.card >= g.pokerArr.Count || cursor.card < 0 || !g.pokerArr[cursor.card].GetComponent<Poker>()!.isOpen)
            cursor.card = DefaultStart(cursor.slot);
    }

    private void CursorEnter()
    {
        if (motion.isUnDoing) return;
        if (cursor.slot == KeyCursor.Stock)
        {
            deal();
            return;
        }
        if (cursor.slot >= groupScript.Length) return;
        if (cursor.lifted)
        {
            DropLifted(cursor.slot);
            return;
        }
        KeepCursorValid();
        var g = groupScript[cursor.slot];
        if (cursor.card < 0) return;
        var card = g.pokerArr[cursor.card].GetComponent<Poker>()!;
        if (!CanStartAt(g, cursor.card))
        {
            Spider.Audio.SoundManager.THIS?.PlayDrop(false, false);
            Shake(new List<GameObject> { card.gameObject });
            return;
        }
        PickUp(card);
        // Held by the keys, not by a pressed button.
        isDrag = false;
        cursor.lifted = dragList.Count > 0;
    }

    /// <summary>The lifted run goes through the pointer's drop onto <paramref name="col"/>; a refused drop shakes on the way home.</summary>
    private void DropLifted(int col)
    {
        var source = memoryGroup?.GetComponent<Group>();
        if (source == null || source.row == col)
        {
            PutBackLifted();
            return;
        }
        var moved = new List<GameObject>(dragList);
        var x = groupObjectArr[col].transform.position.X;
        foreach (var c in dragList)
        {
            var p = c.transform.position;
            c.transform.position = new Vector3(x, p.Y, p.Z);
        }
        var before = undoArr.Count;
        minDis = 100000000;
        HideDropTargets();
        Drop();
        drag.Empty();
        cursor.lifted = false;
        if (undoArr.Count == before) Shake(moved);
        cursor.card = DefaultStart(cursor.slot);
    }

    private void PutBackLifted()
    {
        cursor.lifted = false;
        ReturnHeldRun();
        cursor.card = DefaultStart(cursor.slot);
    }

    /// <summary>The lifted run hangs a little above and to the right of where it would land.</summary>
    private void HoldLifted()
    {
        if (cursor.slot >= groupScript.Length) return;
        var s = card_scale;
        var target = groupScript[cursor.slot];
        var foot = target.getLastPoker();
        Vector3 top;
        if (foot != null && dragList.Contains(foot))
        {
            // Over its own place in the column it came from.
            top = dargStartIndex > 0 && dargStartIndex <= target.pokerArr.Count
                ? target.pokerArr[dargStartIndex - 1].transform.position - new Vector3(0, back_next_dis_normal * s, 0)
                : groupObjectArr[cursor.slot].transform.position;
        }
        else if (foot != null) top = foot.transform.position - new Vector3(0, back_next_dis_normal * s, 0);
        else top = groupObjectArr[cursor.slot].transform.position;
        var lift = new Vector2(0.12f * s, 0.22f * s);
        for (var i = 0; i < dragList.Count; i++)
        {
            var t = dragList[i].transform;
            t.position = new Vector3(top.X + lift.X, top.Y + lift.Y - back_next_dis_normal * i * s, t.position.Z);
        }
        PlaceDragShadow();
    }

    /// <summary>A ring round the chosen run, the stock or the pile, drawn by the interface so it is crisp at any size.</summary>
    private void DrawCursor(bool shown)
    {
        if (!shown || groupScript.Length == 0)
        {
            cursor.Hide();
            return;
        }
        if (!cursor.lifted) KeepCursorValid();
        var canvas = GameObject.Find("Canvas");
        if (canvas == null) return;
        var (centre, size) = CursorArea();
        cursor.Ring(canvas.transform, centre, size);
    }

    /// <summary>World centre and size of what the cursor rings.</summary>
    private (Vector2 centre, Vector2 size) CursorArea()
    {
        var s = card_scale;
        var card = new Vector2(card_wid * s, card_hei * s);
        Vector2 At(Vector3 p) => new(p.X, p.Y);
        if (cursor.slot == KeyCursor.Stock)
        {
            var back = stock.TopShown ?? stock.backSample;
            var p = back != null && !back.IsDestroyed ? back.transform.position : new Vector3(stock.back_pos_stay_x, stock.back_pos_stay_y, 0);
            return (At(p), card);
        }
        if (cursor.slot == KeyCursor.Pile) return (At(PileSlot(Math.Max(0, pile.completedCount - 1))), card);
        var g = groupScript[cursor.slot];
        if (cursor.lifted && dragList.Count > 0)
        {
            // The run in the air and the place under it.
            var top = dragList[0].transform.position;
            var low = dragList[^1].transform.position;
            return (new Vector2(top.X, (top.Y + low.Y) / 2), new Vector2(card.X, top.Y - low.Y + card.Y));
        }
        if (cursor.card < 0 || g.pokerArr.Count == 0) return (At(groupObjectArr[cursor.slot].transform.position), card);
        var first = g.pokerArr[cursor.card].transform.position;
        var last = g.pokerArr[^1].transform.position;
        return (new Vector2(first.X, (first.Y + last.Y) / 2), new Vector2(card.X, first.Y - last.Y + card.Y));
    }
}
