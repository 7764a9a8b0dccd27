namespace Spider.Table;

/// <summary>Whether the game on the table is stuck: the stock is empty and the rules find no move left.</summary>
public sealed partial class Game
{
    private readonly StuckCheck stuck = new();

    /// <summary>
    /// True while a game is on the table at rest, not won, with nothing left to deal and no legal move. The
    /// rules are asked again only when the table has changed.
    /// </summary>
    public bool NoMoveLeft
    {
        get
        {
            if (rules == null || dealt.rc_array_104 == null || outcome.youWin || TableBlocked || motion.isUnDoing || motion.pendingUndos > 0) return false;
            return stuck.IsStuck(rules, gameGeneration, undoArr.Count, currentMoves, deal_limit_num, pile.completedCount);
        }
    }
}
