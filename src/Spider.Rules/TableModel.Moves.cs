namespace Spider.Rules;

public sealed partial class TableModel
{
    /// <summary>Every legal move: by source column, then target column, then the number of cards.</summary>
    public List<Move> LegalMoves()
    {
        var list = new List<Move>();
        if (IsWon) return list;
        for (var from = 0; from < Columns; from++)
        {
            var run = RunLength(from);
            if (run == 0) continue;
            var col = _cols[from];
            for (var to = 0; to < Columns; to++)
            {
                if (to == from) continue;
                var target = _cols[to];
                if (target.Count == 0)
                {
                    for (var n = 1; n <= run; n++) list.Add(new Move(from, to, n));
                    continue;
                }
                if (_down[to] >= target.Count) continue;
                var need = _deck[target[^1]].Rank - 1;
                for (var n = 1; n <= run; n++)
                    if (_deck[col[^n]].Rank == need) list.Add(new Move(from, to, n));
            }
        }
        return list;
    }

    /// <summary>
    /// Where the run of the last <paramref name="count"/> cards of <paramref name="from"/> goes on a click: a card of
    /// its suit one rank higher first, then any card one rank higher, then an empty column (unless the run is the
    /// whole column), looking from the next column to the right round to the left. -1 when there is none.
    /// </summary>
    public int BestTarget(int from, int count)
    {
        if (IsWon || !CanLift(from, _cols[from].Count - count) || count < 1) return -1;
        var top = _deck[_cols[from][^count]];
        var whole = count == _cols[from].Count;
        for (var pass = 0; pass < 3; pass++)
            for (var k = 1; k < Columns; k++)
            {
                var j = (from + k) % Columns;
                var col = _cols[j];
                bool fits;
                if (col.Count == 0) fits = pass == 2 && !whole;
                else
                {
                    var foot = _deck[col[^1]];
                    var up = _down[j] < col.Count;
                    fits = pass switch
                    {
                        0 => up && foot.Rank == top.Rank + 1 && foot.Suit == top.Suit,
                        1 => up && foot.Rank == top.Rank + 1,
                        _ => false,
                    };
                }
                if (fits) return j;
            }
        return -1;
    }

    /// <summary>
    /// What the hint shows: each column's whole movable run onto every other column whose foot is one rank higher
    /// (any suit), by source then target column. With none: deal if the stock can, else there is nothing to do.
    /// </summary>
    public Hints Hints()
    {
        var moves = new List<Move>();
        for (var i = 0; i < Columns; i++)
        {
            var run = RunLength(i);
            if (run == 0) continue;
            var top = _deck[_cols[i][^run]];
            for (var j = 0; j < Columns; j++)
                if (j != i && _cols[j].Count > 0 && _deck[_cols[j][^1]].Rank == top.Rank + 1) moves.Add(new Move(i, j, run));
        }
        var advice = moves.Count > 0 ? HintAdvice.None : CanDeal ? HintAdvice.AskForMoreCards : HintAdvice.NoMoreMoves;
        return new Hints(moves, advice);
    }
}
