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
    public const int CursorStock = 10;
    public const int CursorPile = 11;
    private const int CursorSlots = 12;

    /// <summary>Where the cursor is: a column 0 to 9, <see cref="CursorStock"/> or <see cref="CursorPile"/>.</summary>
    public int cursorSlot;
    /// <summary>The card of the cursor's column where the chosen run starts; -1 on an empty column.</summary>
    public int cursorCard = -1;
    /// <summary>A run is lifted by the keyboard (in <see cref="dragList"/>, as a dragged one).</summary>
    public bool keyLifted;

    private GameObject? _cursor;
    private bool _cursorWasShown;
    private static readonly Color CursorColour = Color.Hex(0x7FE3FF);
    private static readonly Color CursorLiftedColour = Color.Hex(0xFFD45C);

    /// <summary>Space belongs to the cursor while it shows on a column or holds a run; otherwise it deals.</summary>
    public bool CursorTakesSpace => keyLifted || (KeyboardMode.Active && cursorSlot < CursorStock);

    private bool KeysCovered =>
        TableBlocked || Time.timeScale == 0 || info_window is { activeSelf: true } || HelpCard.Current is { shown: true } ||
        how_to_win_window is { activeSelf: true } ||
        Engine.Current.Ads is Spider.Ads.HouseAdsSdk { Showing: not null };

    private void UpdateKeys()
    {
        // Something else sent the run home (an undo, a window, a deal).
        if (keyLifted && dragList.Count == 0) keyLifted = false;
        if (keyLifted && (KeysCovered || !KeyboardMode.Active || isDrag)) PutBackLifted();
        var shown = KeyboardMode.Active && !KeysCovered && !isDrag;
        // The first key after the mouse only brings the cursor back where it was.
        if (shown && _cursorWasShown && !KeyboardMode.KeysUsedThisFrame) ReadCursorKeys();
        _cursorWasShown = shown;
        if (keyLifted) HoldLifted();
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
        else if (Input.GetKeyDown(KeyCode.Escape) && keyLifted) PutBackLifted();
        else if (enter || (Input.GetKeyDown(KeyCode.Space) && CursorTakesSpace)) CursorEnter();
    }

    /// <summary>To the next place that way; a lifted run only visits the columns.</summary>
    public void MoveCursor(int step)
    {
        var slots = keyLifted ? groupScript.Length : CursorSlots;
        var at = Math.Min(cursorSlot, slots - 1);
        cursorSlot = ((at + step) % slots + slots) % slots;
        cursorCard = DefaultStart(cursorSlot);
    }

    /// <summary>The longest run that can be lifted from the foot of the column, or -1.</summary>
    private int DefaultStart(int slot)
    {
        if (slot >= groupScript.Length) return -1;
        var g = groupScript[slot];
        if (g.pokerArr.Count == 0) return -1;
        var i = rules?.RunStart(slot) ?? -1;
        return i >= 0 ? i : g.pokerArr.Count - 1;
    }

    private bool CanStartAt(Group g, int i) => CanLiftAt(g.row, i);

    /// <summary>Up takes in one more card above (while the run can still be lifted), Down one fewer.</summary>
    private void ChooseStart(int step)
    {
        if (keyLifted || cursorSlot >= groupScript.Length) return;
        var g = groupScript[cursorSlot];
        var next = cursorCard + step;
        if (next >= 0 && next < g.pokerArr.Count && (CanStartAt(g, next) || step > 0)) cursorCard = next;
    }

    private void KeepCursorValid()
    {
        if (cursorSlot >= groupScript.Length) return;
        var g = groupScript[cursorSlot];
        if (cursorCard >= g.pokerArr.Count || cursorCard < 0 || !g.pokerArr[cursorCard].GetComponent<Poker>()!.isOpen)
            cursorCard = DefaultStart(cursorSlot);
    }

    private void CursorEnter()
    {
        if (isUnDoing) return;
        if (cursorSlot == CursorStock)
        {
            deal();
            return;
        }
        if (cursorSlot >= groupScript.Length) return;
        if (keyLifted)
        {
            DropLifted(cursorSlot);
            return;
        }
        KeepCursorValid();
        var g = groupScript[cursorSlot];
        if (cursorCard < 0) return;
        var card = g.pokerArr[cursorCard].GetComponent<Poker>()!;
        if (!CanStartAt(g, cursorCard))
        {
            Spider.Audio.SoundManager.THIS?.PlayDrop(false, false);
            Shake(new List<GameObject> { card.gameObject });
            return;
        }
        PickUp(card);
        // Held by the keys, not by a pressed button.
        isDrag = false;
        keyLifted = dragList.Count > 0;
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
        isDrag = false;
        dragList.Clear();
        keyLifted = false;
        if (undoArr.Count == before) Shake(moved);
        cursorCard = DefaultStart(cursorSlot);
    }

    private void PutBackLifted()
    {
        keyLifted = false;
        ReturnHeldRun();
        cursorCard = DefaultStart(cursorSlot);
    }

    /// <summary>The lifted run hangs a little above and to the right of where it would land.</summary>
    private void HoldLifted()
    {
        if (cursorSlot >= groupScript.Length) return;
        var s = card_scale;
        var target = groupScript[cursorSlot];
        var foot = target.getLastPoker();
        Vector3 top;
        if (foot != null && dragList.Contains(foot))
        {
            // Over its own place in the column it came from.
            top = dargStartIndex > 0 && dargStartIndex <= target.pokerArr.Count
                ? target.pokerArr[dargStartIndex - 1].transform.position - new Vector3(0, back_next_dis_normal * s, 0)
                : groupObjectArr[cursorSlot].transform.position;
        }
        else if (foot != null) top = foot.transform.position - new Vector3(0, back_next_dis_normal * s, 0);
        else top = groupObjectArr[cursorSlot].transform.position;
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
            _cursor?.SetActive(false);
            return;
        }
        if (!keyLifted) KeepCursorValid();
        var canvas = GameObject.Find("Canvas");
        if (canvas == null) return;
        if (_cursor == null || _cursor.IsDestroyed)
        {
            _cursor = new GameObject("key_cursor", canvas.transform);
            _cursor.AddComponent<UIRect>();
            var img = _cursor.AddComponent<Image>();
            img.color = Color.clear;
            img.raycastTarget = false;
        }
        var (centre, size) = CursorArea();
        var c = canvas.transform.InverseTransformPoint(new Vector3(centre, 0));
        _cursor.transform.localPosition = new Vector3(c.X, c.Y, 0);
        var scale = canvas.transform.lossyScale.X;
        var pad = 0.08f * card_scale;
        _cursor.GetComponent<UIRect>()!.size = (size + new Vector2(pad * 2, pad * 2)) / scale;
        var image = _cursor.GetComponent<Image>()!;
        // At least three pixels wide whatever the window's size.
        var pixel = hei_750 / Math.Max(1, Screen.height);
        image.outline = Math.Max(0.05f * card_scale, 3 * pixel) / scale;
        image.cornerRadius = 0.12f * card_scale / scale;
        image.outlineColor = keyLifted ? CursorLiftedColour : CursorColour;
        _cursor.SetActive(true);
    }

    /// <summary>World centre and size of what the cursor rings.</summary>
    private (Vector2 centre, Vector2 size) CursorArea()
    {
        var s = card_scale;
        var card = new Vector2(card_wid * s, card_hei * s);
        Vector2 At(Vector3 p) => new(p.X, p.Y);
        if (cursorSlot == CursorStock)
        {
            var back = backArr.LastOrDefault(b => b.activeSelf && !b.IsDestroyed) ?? backSample;
            var p = back != null && !back.IsDestroyed ? back.transform.position : new Vector3(back_pos_stay_x, back_pos_stay_y, 0);
            return (At(p), card);
        }
        if (cursorSlot == CursorPile) return (At(PileSlot(Math.Max(0, completedCount - 1))), card);
        var g = groupScript[cursorSlot];
        if (keyLifted && dragList.Count > 0)
        {
            // The run in the air and the place under it.
            var top = dragList[0].transform.position;
            var low = dragList[^1].transform.position;
            return (new Vector2(top.X, (top.Y + low.Y) / 2), new Vector2(card.X, top.Y - low.Y + card.Y));
        }
        if (cursorCard < 0 || g.pokerArr.Count == 0) return (At(groupObjectArr[cursorSlot].transform.position), card);
        var first = g.pokerArr[cursorCard].transform.position;
        var last = g.pokerArr[^1].transform.position;
        return (new Vector2(first.X, (first.Y + last.Y) / 2), new Vector2(card.X, first.Y - last.Y + card.Y));
    }
}
