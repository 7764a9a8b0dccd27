using Spider.Rules;

namespace Spider.Table;

/// <summary>
/// Whether the game is stuck (the stock empty and no legal move), asked of the rules only when the table has
/// changed: the notice reads it every frame, and listing every legal move each time would cost.
/// </summary>
internal sealed class StuckCheck
{
    private (TableModel? model, int gen, int journal, int moves, int stock, int completed) _key;
    private bool _stuck;

    /// <summary>The answer for the table named by the fields of the key, from the rules when the key has changed.</summary>
    internal bool IsStuck(TableModel rules, int gen, int journal, int moves, int stock, int completed)
    {
        var key = (rules, gen, journal, moves, stock, completed);
        if (key != _key)
        {
            _key = key;
            // Any legal move at all counts, not only those the hint shows: a player may still find a way.
            _stuck = !rules.CanDeal && rules.LegalMoves().Count == 0;
        }
        return _stuck;
    }
}
