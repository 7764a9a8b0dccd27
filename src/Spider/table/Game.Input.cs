using System.Numerics;
using Spider.Audio;
using Spider.Platform;

namespace Spider.Table;

public sealed partial class Game
{
    /// <summary>The run in the hand; the drag's names below read and write it.</summary>
    public readonly DragInHand drag = new();

    public bool isDrag { get => drag.held; set => drag.held = value; }
    public int dargStartIndex { get => drag.start; set => drag.start = value; }
    public int closedIndex { get => drag.target; set => drag.target = value; }
    public float minDis { get => drag.nearest; set => drag.nearest = value; }
    public Vector2 offset { get => drag.offset; set => drag.offset = value; }
    public List<GameObject> dragList { get => drag.cards; set => drag.cards = value; }
    public GameObject? memoryGroup { get => drag.from; set => drag.from = value; }

    /// <summary>The table's labels and their words; the labels' names below read and write it.</summary>
    private readonly Readouts readouts = new();

    public Text? scoreText { get => readouts.score; set => readouts.score = value; }
    public Text? winScoreText { get => readouts.winScore; set => readouts.winScore = value; }
    public Text? movesText { get => readouts.moves; set => readouts.moves = value; }
    public Text? timeText { get => readouts.time; set => readouts.time = value; }
    public Text? dealText { get => readouts.deal; set => readouts.deal = value; }
    public Text? winnableText { get => readouts.winnable; set => readouts.winnable = value; }
    public Text? hintText { get => readouts.message; set => readouts.message = value; }

    /// <summary>Whether a frame ignores the pointer and leaves the labels alone.</summary>
    public bool TableBlocked =>
        motion.isDealing || motion.isRemoving || motion.openingDeal || confirm.Shown ||
        // Asked several times a frame: the windows are held, not looked up by name among every object.
        (windows.newGame?.activeInHierarchy ?? false) || (windows.youWin?.activeInHierarchy ?? false) ||
        settings_visible;

    protected internal override void Update()
    {
        UpdateTable();
        // A watched line owns the table: the keyboard cursor waits with the pointer.
        if (!Watching) UpdateKeys();
        PollSolver();
        KeepGame();
    }

    private void UpdateTable()
    {
        // A run is only ever held under a pressed button on an open table: anything else sends it home.
        // Escape puts a held run back, as it cancels a drag anywhere on the desktop.
        if (isDrag && (TableBlocked || Time.timeScale == 0 || Input.GetKeyDown(KeyCode.Escape) ||
                       (!Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0))))
            ReturnHeldRun();
        ServePendingUndo();
        TickClock();
        if (TableBlocked) return;
        RefreshLabels();
        if (Input.GetMouseButtonDown(0)) OnPress();
        if (Input.GetMouseButton(0) && isDrag) OnHold();
        if (Input.GetMouseButtonUp(0)) OnRelease();
    }

    private void RefreshLabels() => readouts.Show(currentScore, currentMoves, outcome.youWin);

    private Vector3 PointerWorld() => Camera.main!.ScreenToWorldPoint(Input.mousePosition);

    private Vector2 PointerWorld2()
    {
        var w = PointerWorld();
        return new Vector2(w.X, w.Y);
    }

    private void OnPress()
    {
        var cam = Camera.main;
        if (cam == null || !Physics.Raycast(cam.ScreenPointToRay(Input.mousePosition), out var hit)) return;
        var hitObject = hit.gameObject;
        if (hitObject.name == "background")
        {
            background_mc.GetComponent<BoxCollider>()!.center = dock_visible ? new Vector3(0, 1.2f, 0) : Vector3.Zero;
            setDockVisible(dock_visible, false);
            force_stop_hint_action();
        }
        // The stock's place, pressed once its backs are gone: dealing from an empty stock offers a new game.
        if (hitObject.name == "stock_slot" && !motion.isUnDoing) deal();
        var card = hitObject.GetComponent<Poker>();
        if (card == null) return;
        if (!card.isCharacter && !motion.isUnDoing) deal();
        if (card.isCharacter && card.isOpen && !motion.isUnDoing) PickUp(card);
    }

    private void PickUp(Poker card)
    {
        force_stop_hint_action();
        var sound = SoundManager.THIS;
        sound?.PlayGameSfx(sound.cardClick, false);
        // A run still in the hand (lifted by the keys) goes home whole before another is taken, or it would be
        // left hanging where it was held.
        if (dragList.Count > 0) ReturnHeldRun();
        cursor.lifted = false;
        var source = groupObjectArr[card.row];
        var group = source.GetComponent<Group>()!;
        memoryGroup?.GetComponent<Group>()!.stayOriPos();
        memoryGroup = source;
        dargStartIndex = card.column;
        // Only a card lying in its column can start a run: the kings left on the completed-runs pile keep
        // the row and position they had and must not pick up whatever lies there now.
        var inColumn = card.column >= 0 && card.column < group.pokerArr.Count && group.pokerArr[card.column] == card.gameObject;
        if (inColumn && CanLiftAt(group.row, dargStartIndex))
        {
            var world = PointerWorld();
            var cardPos = card.transform.position;
            offset = new Vector2(world.X - cardPos.X, world.Y - cardPos.Y);
            var lp = source.transform.localPosition;
            source.transform.localPosition = new Vector3(lp.X, lp.Y, -0.5f);
            group.goNextHighestDepth();
            dragList = group.getMoveCardsArray(dargStartIndex);
            if (dragList.Count >= 1)
            {
                isDrag = true;
                drag.pressWorld = new Vector2(world.X, world.Y);
                ShowDropTargets(group, dragList.Count);
                PlaceDragShadow();
            }
        }
        else
        {
            isDrag = false;
        }
    }

    private void OnHold()
    {
        var world = PointerWorld();
        for (var i = 0; i < dragList.Count; i++)
        {
            var t = dragList[i].transform;
            t.position = new Vector3(world.X - offset.X, world.Y - offset.Y - back_next_dis_normal * i * card_scale, t.position.Z);
        }
        PlaceDragShadow();
    }

    /// <summary>
    /// Puts a held run back where it lies in its column, with no move made. Every key, button and window that
    /// acts on the table calls this first, so nothing ever acts under a run in the hand.
    /// </summary>
    public void ReturnHeldRun()
    {
        HideDropTargets();
        if (!isDrag && dragList.Count == 0) return;
        drag.Empty();
        if (memoryGroup?.GetComponent<Group>() is { } source)
        {
            source.stayOriPos();
            source.restore();
            source.FixScale();
        }
    }

    private void OnRelease()
    {
        if (motion.isUnDoing || isHintting)
        {
            ReturnHeldRun();
            return;
        }
        minDis = 100000000;
        HideDropTargets();
        if (dragList.Count > 0 && isDrag)
        {
            // Pressed and let go without dragging: a click, which sends the run to the best place there is.
            if (Vector2.Distance(PointerWorld2(), drag.pressWorld) < DragInHand.ClickSlop) ClickMove();
            else Drop();
        }
        drag.Empty();
    }

    private void Drop()
    {
        closedIndex = -1;
        var firstX = dragList[0].transform.position.X;
        for (var i = 0; i < groupObjectArr.Count; i++)
        {
            var d = MathF.Abs(firstX - groupObjectArr[i].transform.position.X);
            if (d < minDis)
            {
                minDis = d;
                closedIndex = i;
            }
        }
        if (closedIndex == -1) return;
        var source = memoryGroup!.GetComponent<Group>()!;
        var target = groupObjectArr[closedIndex].GetComponent<Group>()!;
        // The hand must still hold the foot of its column.
        var legal = drag.IsFootOf(source) && TakesRun(source.row, target.row, dragList.Count);
        if (legal) LegalDrop(source, target);
        else Update_groups();
        SoundManager.THIS?.PlayDrop(legal, legal && undoArr[^1] is MoveRecord { runCompleted: true });
        source.stayOriPos();
        source.restore();
        source.FixScale();
    }

    /// <summary>The rules take the held run's move; the table shows what it changed.</summary>
    private void LegalDrop(Group source, Group target)
    {
        var o = rules!.TryMove(new Spider.Rules.Move(source.row, target.row, dragList.Count));
        if (o.Change is not { } change)
        {
            Log.Warn($"The rules refuse a drop the table offered ({o.Refusal!.Reason}).");
            Update_groups();
            return;
        }
        source.pokerArr.RemoveRange(dargStartIndex, source.pokerArr.Count - dargStartIndex);
        source.resizePokers();
        target.addPokers(dragList);
        // Opened whatever its face, as a card shown face up is left alone.
        source.getLastPoker()?.GetComponent<Poker>()!.open(null, 0);
        foreach (var run in change.RunsOff) target.SendRunToPile(run);
        undoArr.Add(RecordOf(change.Entry));
        if (change.Won) OnGameWon();
        outcome.playedOn = true;
        motion.can_undo = true;
    }
}
