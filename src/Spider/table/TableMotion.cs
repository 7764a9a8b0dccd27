using Spider.Platform;

namespace Spider.Table;

/// <summary>
/// What the table is animating now, and the undo and deal presses waiting for it to end. The rules model is up
/// to date the moment an action is accepted; these say only which animation still runs, so that the next
/// action waits its turn instead of landing on cards still in flight.
/// </summary>
public sealed class TableMotion
{
    /// <summary>A stock deal's ten cards are flying or turning.</summary>
    public bool isDealing;

    /// <summary>An undo's cards are gliding home (or a run is coming back from the pile).</summary>
    public bool isUnDoing;

    /// <summary>A completed run is flying to the pile.</summary>
    public bool isRemoving;

    /// <summary>
    /// The opening deal is still flying, sliding the stock to rest or turning the first cards up. The stock
    /// waits for it: cards dealt on top of cards still in flight would land out of place and stay face down.
    /// </summary>
    public bool openingDeal;

    /// <summary>False from the start of an undo's glide or a deal's flights until the last card is home.</summary>
    public bool can_undo;

    /// <summary>The dealt cards still to turn before the running deal ends.</summary>
    public int dealCount;

    /// <summary>Completed runs still flying to the pile; the table waits until the last has landed.</summary>
    internal int runsInFlight;

    /// <summary>Raised by every deal, so a callback of an earlier deal can tell it is not the running one.</summary>
    internal int dealSerial;

    /// <summary>The runs the rules took off with the running deal, and whether it won the game; shown at its end.</summary>
    internal Spider.Rules.Change? dealtChange;

    /// <summary>The cards of the running deal, column by column; their turns, and only theirs, end it.</summary>
    internal readonly List<GameObject> dealtCards = new();

    /// <summary>Undos and deals pressed while the table was still busy, taken in the order they came as it comes free.</summary>
    private readonly List<bool> waiting = new();

    internal const bool WaitingDeal = true, WaitingUndo = false;

    private const int MaxWaiting = 8;

    /// <summary>Undo presses still waiting their turn (kept with the saved game).</summary>
    internal int pendingUndos
    {
        get => waiting.Count(w => w == WaitingUndo);
        set
        {
            waiting.Clear();
            for (var i = 0; i < Math.Min(value, MaxWaiting); i++) waiting.Add(WaitingUndo);
        }
    }

    /// <summary>An undo or a deal waits for its turn.</summary>
    internal bool ActionsWaiting => waiting.Count > 0;

    /// <summary>The table is in the middle of an action that a deal must wait for.</summary>
    internal bool DealMustWait => isUnDoing || isDealing || isRemoving || openingDeal;

    /// <summary>An undo also waits for the end of the last deal's turns and of its own glide.</summary>
    internal bool UndoMustWait => DealMustWait || !can_undo;

    /// <summary>No cards of a deal or an undo are moving and no undo waits (a run may still fly to the pile).</summary>
    internal bool AtRest => !isDealing && !isUnDoing && !openingDeal && pendingUndos == 0;

    /// <summary>Nothing moves at all: at rest, with no run flying to the pile and no glide or deal still to end.</summary>
    internal bool Still => AtRest && !isRemoving && can_undo;

    private bool MustWait(bool deal) => deal ? DealMustWait : UndoMustWait;

    /// <summary>Pressed during an animation: kept, and done in turn as soon as the table is free, so no press is lost.</summary>
    internal bool WaitTurn(bool deal)
    {
        if (!MustWait(deal) && waiting.Count == 0) return false;
        if (waiting.Count < MaxWaiting) waiting.Add(deal);
        return true;
    }

    /// <summary>Whether the oldest press waiting may have its turn now.</summary>
    internal bool NextMayGo => waiting.Count > 0 && !MustWait(waiting[0]);

    /// <summary>Takes the oldest press waiting: true for a deal, false for an undo.</summary>
    internal bool TakeNext()
    {
        var deal = waiting[0];
        waiting.RemoveAt(0);
        return deal;
    }

    /// <summary>Forgets every press waiting.</summary>
    internal void DropWaiting() => waiting.Clear();

    /// <summary>
    /// The table was cleared: the old game's flights and turns die with their cards, so what they would have
    /// reset is reset here (an undo cut short never reaches the end of its glide).
    /// </summary>
    internal void Stop()
    {
        openingDeal = false;
        isDealing = false;
        dealCount = 10;
        isRemoving = false;
        isUnDoing = false;
        can_undo = true;
        dealtChange = null;
        dealtCards.Clear();
        waiting.Clear();
        runsInFlight = 0;
    }
}
