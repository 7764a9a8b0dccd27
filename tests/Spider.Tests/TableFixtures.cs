using Spider.Table;

namespace Spider.Tests;

/// <summary>Tables made from a deal's own cards, so that they add up to the deck like a played game.</summary>
internal static class TableFixtures
{
    /// <summary>
    /// A one-suit table of deal 77's cards, one stock deal made: king to two in column 0, an ace alone in column 1
    /// (a move from completing the run), a king in column 9, a face-down card under a queen in column 3, and the
    /// rest face up in the other columns.
    /// </summary>
    public static SavedGame RunReady()
    {
        var deck = Game.DeckOf(1, 77);
        var s = new SavedGame { level = 1, deal = 77, deck = deck, dealt = 64, stock = 4 };
        var pool = deck.Take(64).ToList();
        DeckEntry Take(int rank)
        {
            var i = pool.FindIndex(e => e.rank == rank);
            var e = pool[i];
            pool.RemoveAt(i);
            return e;
        }
        for (var r = 13; r >= 2; r--) s.columns[0].Add((Take(r), true));
        s.columns[1].Add((Take(1), true));
        s.columns[9].Add((Take(13), true));
        s.columns[3].Add((Take(5), false));
        s.columns[3].Add((Take(12), true));
        for (var i = 0; i < pool.Count; i++) s.columns[i % 5 == 0 ? 2 : 4 + i % 5].Add((pool[i], true));
        s.journal.Add(new DealRecord());
        return SavedGame.Read(s.Write());
    }

    /// <summary>A dealt game whose columns are replaced by the given ones; the others get <paramref name="rest"/>.</summary>
    public static TableHost WithColumns(string rest, params string[] columns)
    {
        var t = new TableHost();
        t.NewGame();
        for (var i = 0; i < 10; i++) t.Game.SetColumn(i, i < columns.Length ? columns[i] : rest);
        return t;
    }
}
