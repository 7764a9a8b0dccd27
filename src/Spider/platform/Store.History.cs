using System.Globalization;
using SQLitePCL;

namespace Spider.Platform;

/// <summary>
/// One booked game. <paramref name="difficulty"/> is 0 to 2 (one, two, four suits); <paramref name="rule"/> 0 for
/// dealing onto empty columns, 1 for the classic rule; <paramref name="daily"/> the day whose deal of the day it was.
/// </summary>
public sealed record GameRow(long id, DateTimeOffset played, int difficulty, int rule, int deal, bool won, int score, int moves,
    float seconds, DateOnly? daily = null);

/// <summary>
/// The history of games: a table of its own beside the values, written in the same transaction as the values
/// that book the same game, so the totals and the rows never disagree after a crash.
/// </summary>
public sealed partial class Store
{
    public const string GamesTable = "games";
    /// <summary>How many of the newest rows are read at start-up (every deal-of-the-day row is read as well).</summary>
    public const int GamesRead = 1000;

    private const string GamesColumns = "id, played, difficulty, rule, deal, won, score, moves, seconds, daily";
    private const string GamesSchema = "CREATE TABLE IF NOT EXISTS " + GamesTable + " (id INTEGER PRIMARY KEY, played TEXT NOT NULL, " +
        "difficulty INTEGER NOT NULL, rule INTEGER NOT NULL, deal INTEGER NOT NULL, won INTEGER NOT NULL, score INTEGER NOT NULL, " +
        "moves INTEGER NOT NULL, seconds REAL, daily TEXT);" +
        // The calendar's rows, without a scan of the whole history at start-up.
        "CREATE INDEX IF NOT EXISTS " + GamesTable + "_daily ON " + GamesTable + "(daily) WHERE daily IS NOT NULL;";

    // Oldest first.
    private readonly List<GameRow> _games = new();
    private readonly List<GameRow> _gamesPending = new();
    private bool _gamesCleared;
    private long _lastGameId;
    // The table on the disk is someone else's: it is set aside before ours is made.
    private bool _gamesForeign;
    // Our table exists and takes rows; until then rows live in memory only.
    private bool _gamesReady;

    /// <summary>The games read at start-up and booked since, oldest first.</summary>
    public IReadOnlyList<GameRow> Games => _games;

    private bool GamesDirty => _gamesCleared || _gamesPending.Count > 0;

    /// <summary>Books a game: its row is committed with the values changed in the same frame. Returns it with its id.</summary>
    public GameRow AddGame(GameRow row)
    {
        var kept = row with { id = ++_lastGameId };
        _games.Add(kept);
        _gamesPending.Add(kept);
        return kept;
    }

    /// <summary>Forgets every row (on the disk at the next commit).</summary>
    public void ClearGames()
    {
        _games.Clear();
        _gamesPending.Clear();
        _gamesCleared = true;
    }

    /// <summary>Every row on the disk, oldest first, then those not committed yet (for tests and the bench).</summary>
    public List<GameRow> ReadAllGames()
    {
        if (_db == null || !_gamesReady) return _games.ToList();
        var all = new List<GameRow>();
        _db.Query($"SELECT {GamesColumns} FROM {GamesTable} ORDER BY id", r =>
        {
            if (DecodeGame(r) is { } row) all.Add(row);
        });
        var pending = _gamesPending.Select(g => g.id).ToHashSet();
        all.RemoveAll(g => pending.Contains(g.id));
        if (_gamesCleared) all.Clear();
        all.AddRange(_gamesPending);
        return all;
    }

    private void ReadGames(string file)
    {
        _games.Clear();
        _gamesPending.Clear();
        _gamesCleared = false;
        _gamesForeign = false;
        _lastGameId = 0;
        try
        {
            var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            _db!.Query($"SELECT name FROM pragma_table_info('{GamesTable}')", r => columns.Add(r.Text(0)));
            // A store of the last release has no table yet: an empty history.
            if (columns.Count == 0) return;
            if (!GamesColumns.Split(", ").All(columns.Contains))
            {
                _gamesForeign = true;
                Log.Warn($"Saved data at {Log.Quote(file)} holds a table \"{GamesTable}\" that is not a history of games; the history starts afresh.");
                return;
            }
            _lastGameId = _db.Integer($"SELECT max(id) FROM {GamesTable}") ?? 0;
            // The newest rows and every deal-of-the-day row (the calendar reaches back further than the list).
            var newest = (_lastGameId - GamesRead).ToString(CultureInfo.InvariantCulture);
            var dropped = 0;
            _db.Query($"SELECT {GamesColumns} FROM {GamesTable} WHERE daily IS NOT NULL AND id <= {newest} " +
                      $"UNION ALL SELECT {GamesColumns} FROM {GamesTable} WHERE id > {newest} ORDER BY id", rows =>
            {
                if (DecodeGame(rows) is { } row) _games.Add(row);
                else dropped++;
            });
            if (dropped > 0) Log.Warn($"Saved data at {Log.Quote(file)} had {dropped} unreadable game(s) in its history; they were left out.");
        }
        catch (Exception e) when (e is SqliteError or InvalidCastException or FormatException or OverflowException)
        {
            _games.Clear();
            Log.Warn($"The history of games in {Log.Quote(file)} could not be read ({Log.Quote(FirstLine(e.Message))}); it starts afresh.");
        }
    }

    private static GameRow? DecodeGame(SqliteRow r)
    {
        for (var i = 0; i < 8; i++)
            if (r.Type(i) != (i == 1 ? raw.SQLITE_TEXT : raw.SQLITE_INTEGER)) return null;
        if (!DateTimeOffset.TryParseExact(r.Text(1), "o", CultureInfo.InvariantCulture, DateTimeStyles.None, out var played)) return null;
        var difficulty = r.Long(2);
        var rule = r.Long(3);
        var won = r.Long(5);
        if (difficulty is < 0 or > 2 || rule is < 0 or > 1 || won is < 0 or > 1) return null;
        int Int(int col) => (int)Math.Clamp(r.Long(col), int.MinValue, int.MaxValue);
        var seconds = r.Type(8) is raw.SQLITE_FLOAT or raw.SQLITE_INTEGER ? (float)r.Double(8) : float.NaN;
        DateOnly? daily = null;
        if (!r.IsNull(9))
        {
            if (r.Type(9) != raw.SQLITE_TEXT ||
                !DateOnly.TryParseExact(r.Text(9), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)) return null;
            daily = day;
        }
        return new GameRow(r.Long(0), played, (int)difficulty, (int)rule, Int(4), won == 1, Int(6), Int(7), seconds, daily);
    }

    /// <summary>Once the file has proved writable: our table is made, a foreign one set aside first.</summary>
    private void PrepareGames()
    {
        try
        {
            if (_gamesForeign)
            {
                var aside = GamesTable + "_foreign_" + DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
                Exec($"ALTER TABLE {GamesTable} RENAME TO {aside};");
                _gamesForeign = false;
            }
            Exec(GamesSchema);
            _gamesReady = true;
        }
        catch (SqliteError e)
        {
            Log.Warn($"The history of games cannot be kept in {Log.Quote(path)} ({Log.Quote(FirstLine(e.Message))}); this session's games are kept in memory only.");
        }
    }

    /// <summary>Inside the commit's transaction.</summary>
    private void WriteGames(sqlite3 db)
    {
        if (!_gamesReady) return;
        if (_gamesCleared) Step(db, "DELETE FROM " + GamesTable, _ => { });
        foreach (var g in _gamesPending)
        {
            Step(db, $"INSERT OR REPLACE INTO {GamesTable}({GamesColumns}) VALUES(?1, ?2, ?3, ?4, ?5, ?6, ?7, ?8, ?9, ?10)", s =>
            {
                raw.sqlite3_bind_int64(s, 1, g.id);
                raw.sqlite3_bind_text(s, 2, g.played.ToString("o", CultureInfo.InvariantCulture));
                raw.sqlite3_bind_int(s, 3, g.difficulty);
                raw.sqlite3_bind_int(s, 4, g.rule);
                raw.sqlite3_bind_int(s, 5, g.deal);
                raw.sqlite3_bind_int(s, 6, g.won ? 1 : 0);
                raw.sqlite3_bind_int(s, 7, g.score);
                raw.sqlite3_bind_int(s, 8, g.moves);
                if (float.IsFinite(g.seconds)) raw.sqlite3_bind_double(s, 9, g.seconds);
                else raw.sqlite3_bind_null(s, 9);
                if (g.daily is { } d) raw.sqlite3_bind_text(s, 10, d.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
                else raw.sqlite3_bind_null(s, 10);
            });
        }
    }

    private void GamesCommitted()
    {
        _gamesPending.Clear();
        _gamesCleared = false;
    }
}
