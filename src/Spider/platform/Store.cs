using Microsoft.Data.Sqlite;

namespace Spider.Platform;

/// <summary>
/// Integer and float values by key. Writes go to memory at once; a changed value is committed to disk in
/// one transaction at the end of the frame (or on <see cref="Save"/>). Writing an unchanged value does nothing.
/// </summary>
public sealed class Store : IDisposable
{
    private readonly Dictionary<string, object> _values = new();
    private readonly HashSet<string> _changed = new();
    private bool _cleared;
    // Set while commits fail, so that a lasting failure is reported once rather than every frame.
    private bool _failing;
    private SqliteConnection? _db;

    private Store() { }

    /// <summary>Path of the database file, or null for a store that lives in memory only.</summary>
    public string? path { get; private set; }

    public bool IsDirty => _cleared || _changed.Count > 0;
    /// <summary>Number of commits that reached the disk (for tests and benchmarks).</summary>
    public int commits { get; private set; }

    public static Store InMemory() => new();

    /// <summary>
    /// Opens the store at <paramref name="file"/>. A file that cannot be read as a store is moved aside and a
    /// fresh one is made; a folder that cannot be written leaves the store in memory. Each case logs one line.
    /// </summary>
    public static Store Open(string file)
    {
        var store = new Store();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            try
            {
                store.Connect(file);
            }
            // Corrupt, not a database, or a database whose prefs table is not ours (SQLITE_ERROR).
            catch (SqliteException e) when (e.SqliteErrorCode is 1 or 11 or 26)
            {
                store._db?.Dispose();
                store._db = null;
                SqliteConnection.ClearAllPools();
                var aside = file + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss");
                File.Move(file, aside, true);
                Log.Info($"Saved data at {file} was unreadable; moved it to {aside} and started afresh.");
                store._values.Clear();
                store.Connect(file);
            }
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            store._db?.Dispose();
            store._db = null;
            store.path = null;
            store._values.Clear();
            Log.Info($"Cannot write saved data at {file} ({FirstLine(e.Message)}); statistics are kept in memory for this session.");
        }
        return store;
    }

    private static string FirstLine(string s) => s.Split('\n')[0].Trim();

    private void Connect(string file)
    {
        var cs = new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        _db = new SqliteConnection(cs);
        _db.Open();
        using (var cmd = _db.CreateCommand())
        {
            cmd.CommandText = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL);";
            cmd.ExecuteNonQuery();
        }
        using (var cmd = _db.CreateCommand())
        {
            cmd.CommandText = "SELECT key, kind, ival, fval FROM prefs";
            using var r = cmd.ExecuteReader();
            var dropped = 0;
            while (r.Read())
            {
                if (Decode(r) is { } kv) _values[kv.key] = kv.value;
                else dropped++;
            }
            if (dropped > 0) Log.Info($"Saved data at {file} had {dropped} unreadable value(s); they were left out.");
        }
        // Only once the file has proved readable, so that a file moved aside is left as it was found.
        using (var cmd = _db.CreateCommand())
        {
            cmd.CommandText = "PRAGMA journal_mode=WAL;";
            cmd.ExecuteNonQuery();
        }
        path = file;
    }

    /// <summary>One row as a value, or null for a row that does not hold one.</summary>
    private static (string key, object value)? Decode(SqliteDataReader r)
    {
        if (r.IsDBNull(0) || r.IsDBNull(1)) return null;
        var kind = r.GetFieldType(1) == typeof(long) ? r.GetInt64(1) : -1;
        var col = kind == 0 ? 2 : kind == 1 ? 3 : -1;
        if (col < 0) return null;
        // SQLite keeps no NaN: a float written as NULL is one.
        if (kind == 1 && r.IsDBNull(col)) return (r.GetString(0), (object)float.NaN);
        if (r.IsDBNull(col)) return null;
        var type = r.GetFieldType(col);
        if (kind == 0 && type == typeof(long)) return (r.GetString(0), (object)(int)r.GetInt64(col));
        if (kind == 1 && (type == typeof(double) || type == typeof(long))) return (r.GetString(0), (object)(float)r.GetDouble(col));
        return null;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) ? v is int i ? i : (int)(float)v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out var v) ? v is float f ? f : (int)v : defaultValue;

    // An unchanged value returns before it is boxed: the effects switch is written every frame.
    public void SetInt(string key, int value)
    {
        if (_values.TryGetValue(key, out var old) && old is int i && i == value) return;
        Set(key, value);
    }

    public void SetFloat(string key, float value)
    {
        if (_values.TryGetValue(key, out var old) && old is float f && f.Equals(value)) return;
        Set(key, value);
    }

    private void Set(string key, object value)
    {
        if (_values.TryGetValue(key, out var old) && old.Equals(value)) return;
        _values[key] = value;
        _changed.Add(key);
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _changed.Add(key);
    }

    public void DeleteAll()
    {
        _values.Clear();
        _changed.Clear();
        _cleared = true;
    }

    /// <summary>Writes pending changes now.</summary>
    public void Save() => Commit();

    internal void Commit()
    {
        if (!IsDirty) return;
        if (_db == null) { _changed.Clear(); _cleared = false; return; }
        try
        {
            using var tx = _db.BeginTransaction();
            if (_cleared)
            {
                using var del = _db.CreateCommand();
                del.Transaction = tx;
                del.CommandText = "DELETE FROM prefs";
                del.ExecuteNonQuery();
            }
            foreach (var key in _changed)
            {
                using var cmd = _db.CreateCommand();
                cmd.Transaction = tx;
                if (_values.TryGetValue(key, out var v))
                {
                    cmd.CommandText = "INSERT INTO prefs(key, kind, ival, fval) VALUES($k, $kind, $i, $f) " +
                                      "ON CONFLICT(key) DO UPDATE SET kind = $kind, ival = $i, fval = $f";
                    cmd.Parameters.AddWithValue("$k", key);
                    cmd.Parameters.AddWithValue("$kind", v is int ? 0 : 1);
                    cmd.Parameters.AddWithValue("$i", v is int iv ? iv : DBNull.Value);
                    cmd.Parameters.AddWithValue("$f", v is float fv && !float.IsNaN(fv) ? fv : DBNull.Value);
                }
                else
                {
                    cmd.CommandText = "DELETE FROM prefs WHERE key = $k";
                    cmd.Parameters.AddWithValue("$k", key);
                }
                cmd.ExecuteNonQuery();
            }
            tx.Commit();
            commits++;
        }
        catch (SqliteException e)
        {
            if (!_failing) Log.Info($"Could not save data to {path} ({FirstLine(e.Message)}); will retry.");
            _failing = true;
            return;
        }
        _failing = false;
        _changed.Clear();
        _cleared = false;
    }

    public void Dispose()
    {
        Commit();
        _db?.Dispose();
        _db = null;
    }
}

/// <summary>The persistent store of the running game.</summary>
public static class Prefs
{
    private static Store S => Engine.Current.Store;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => S.GetFloat(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
