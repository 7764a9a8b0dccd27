using System.Diagnostics;
using SQLitePCL;

namespace Spider.Platform;

/// <summary>
/// Integer, float and text values by key. Writes go to memory at once; a changed value is committed to disk in
/// one transaction at the end of the frame (or on <see cref="Save"/>). Writing an unchanged value does nothing.
/// <para>
/// One game at a time owns a data folder: the store holds a lock file beside the database while it is open, and
/// a second store on the same file (another game window) reads the values but never writes them, saying so once.
/// A commit never waits: when another program holds the database, the changes stay pending and are tried again
/// on a later frame.
/// </para>
/// </summary>
public sealed partial class Store : IDisposable
{
    private const int KindInt = 0, KindFloat = 1, KindText = 2;
    // How long the database may stay locked by another program before the log says so.
    private const double ReportLockAfterSeconds = 2;
    private const double ExitWaitSeconds = 3;
    // At start-up a program in the middle of a quick write gets this long before the game reads a copy instead.
    private const double StartWaitSeconds = 0.5;
    // How often a store that could not connect at start-up tries again.
    private const double ConnectRetrySeconds = 0.25;

    private readonly Dictionary<string, object> _values = new();
    private readonly HashSet<string> _changed = new();
    private bool _cleared;
    // Set while commits fail, so that a lasting failure is reported once rather than every frame.
    private bool _failing;
    private bool _reportedLock;
    private bool _hasTextColumn;
    // Opened while another program held the file: the values came from a copy, the connection comes later.
    private bool _connectLater;
    private double _lastConnectTry = double.NegativeInfinity;
    private SqliteDb? _db;
    private DiskSync? _syncer;
    private FileStream? _ownerLock;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lockedSince = -1;

    private Store() { }

    /// <summary>Path of the database file, or null for a store that lives in memory only.</summary>
    public string? path { get; private set; }

    /// <summary>
    /// Set when nothing of this session can reach the disk (the data folder or file cannot be written, or another
    /// game window owns it): one plain sentence for the player. The values still work in memory.
    /// </summary>
    public string? notice { get; private set; }

    /// <summary>True when changes reach the disk (or will, once a lock held by another program is gone).</summary>
    public bool Writable => (_db != null || _connectLater) && notice == null;

    public bool IsDirty => _cleared || _changed.Count > 0 || GamesDirty;
    /// <summary>Number of commits that reached the disk (for tests and benchmarks).</summary>
    public int commits { get; private set; }

    public static Store InMemory() => new();

    /// <summary>
    /// Opens the store at <paramref name="file"/>. A file that cannot be read as a store is moved aside and a
    /// fresh one is made; a folder or file that cannot be written, or a file another game window owns, leaves the
    /// values it could read in memory for the session. Each case logs one line.
    /// </summary>
    public static Store Open(string file)
    {
        var store = new Store();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
            var owner = store.TakeOwnership(file);
            if (owner != Ownership.Taken)
            {
                store.OpenForReading(file);
                if (owner == Ownership.InUse)
                    store.WontSave($"Another game window is using the saved data in {Log.Quote(Path.GetDirectoryName(Path.GetFullPath(file)))}",
                        "another game window is using the saved data.");
                else
                    store.WontSave($"The saved data at {Log.Quote(file)} cannot be written (its folder refuses the lock file)", "the saved data cannot be written.");
                return store;
            }
            try
            {
                store.Connect(file, StartWaitSeconds);
            }
            catch (SqliteError e) when (IsBusy(e))
            {
                // Another program holds the file (a write of its own, or a lock it keeps): the game plays on at
                // once with what the file held, and connects and saves on a later frame, when the lock lets go.
                store.CloseDb();
                store._values.Clear();
                if (!store.ReadCopy(file))
                {
                    store.path = null;
                    store.WontSave($"The saved data at {Log.Quote(file)} is locked by another program and could not be read", "the saved data is locked by another program.");
                    return store;
                }
                store.path = file;
                store._connectLater = true;
                store._reportedLock = true;
                Log.Warn($"Saved data at {Log.Quote(file)} is locked by another program; the game plays with the data it read and saves when the lock lets go.");
                return store;
            }
            // Corrupt, not a database, or a database whose prefs table is not ours (SQLITE_ERROR).
            catch (SqliteError e) when (e.Code is 1 or 11 or 26)
            {
                store.CloseDb();
                var aside = file + ".corrupt-" + DateTime.Now.ToString("yyyyMMdd-HHmmss");
                File.Move(file, aside, true);
                Log.Warn($"Saved data at {Log.Quote(file)} was unreadable; moved it to {Log.Quote(aside)} and started afresh.");
                store._values.Clear();
                store.Connect(file, StartWaitSeconds);
            }
            if (store.WriteProblem() is { } problem)
            {
                store.CloseDb();
                store.WontSave($"The saved data at {Log.Quote(file)} cannot be written ({problem})", "the saved data cannot be written.");
            }
            else
            {
                store.UseWriteAheadLog();
                store.PrepareGames();
            }
        }
        catch (Exception e) when (e is SqliteError or IOException or UnauthorizedAccessException)
        {
            store.CloseDb();
            store.path = null;
            store._values.Clear();
            // What can still be read is shown and played with, as with a file that only refuses writes.
            if (File.Exists(file)) store.OpenForReading(file);
            store.WontSave($"Cannot write saved data at {Log.Quote(file)} ({FirstLine(e.Message)})", "the data folder cannot be written.");
        }
        return store;
    }

    private void WontSave(string why, string shortWhy)
    {
        ReleaseOwnership();
        notice = "Results of this session will not be saved: " + shortWhy;
        Log.Warn(why + "; results of this session will not be saved.");
    }

    private static string FirstLine(string s) => Log.Quote(s.Split('\n')[0].Trim());

    /// <summary>
    /// Takes the lock file that marks the folder as in use by this game. The operating system drops it when the
    /// process ends however it ends, so a killed game never leaves the folder locked.
    /// </summary>
    private Ownership TakeOwnership(string file)
    {
        try
        {
            _ownerLock = new FileStream(file + ".lock", FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return Ownership.Taken;
        }
        catch (IOException) when (File.Exists(file + ".lock"))
        {
            return Ownership.InUse;
        }
        catch (UnauthorizedAccessException)
        {
            return Ownership.Refused;
        }
    }

    private enum Ownership { Taken, InUse, Refused }

    private void ReleaseOwnership()
    {
        _ownerLock?.Dispose();
        _ownerLock = null;
    }

    private void CloseDb()
    {
        _db?.Dispose();
        _db = null;
    }

    private static bool IsBusy(SqliteError e) => e.Code is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    private const string CreateTable = "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, sval TEXT);";

    private void Connect(string file, double waitSeconds)
    {
        _db = SqliteDb.Open(file, SqliteDb.Mode.ReadWriteCreate);
        raw.sqlite3_busy_timeout(_db.Handle, (int)(waitSeconds * 1000));
        var rc = raw.sqlite3_exec(_db.Handle, CreateTable);
        if (rc != raw.SQLITE_OK) throw new SqliteError(Error(_db.Handle), rc);
        path = file;
        Read(file);
    }

    /// <summary>
    /// For a store opened while another program held the file: connects now if the lock has gone, keeping the
    /// values of this session (read from a copy at start-up). Never waits.
    /// </summary>
    private bool ConnectLater(double now)
    {
        if (now - _lastConnectTry < ConnectRetrySeconds) return false;
        _lastConnectTry = now;
        try
        {
            // Raw calls only: the driver's own commands wait out a lock for seconds, which no frame may.
            _db = SqliteDb.Open(path!, SqliteDb.Mode.ReadWrite);
            raw.sqlite3_busy_timeout(_db.Handle, 0);
            var rc = raw.sqlite3_exec(_db.Handle, CreateTable);
            if (rc != raw.SQLITE_OK) throw new SqliteError(Error(_db.Handle), rc);
        }
        catch (SqliteError e) when (IsBusy(e))
        {
            CloseDb();
            return false;
        }
        catch (SqliteError e)
        {
            CloseDb();
            _connectLater = false;
            WontSave($"Cannot write saved data at {Log.Quote(path)} ({FirstLine(e.Message)})", "the saved data cannot be written.");
            return false;
        }
        _connectLater = false;
        if (WriteProblem() is { } problem)
        {
            CloseDb();
            WontSave($"The saved data at {Log.Quote(path)} cannot be written ({problem})", "the saved data cannot be written.");
            return false;
        }
        UseWriteAheadLog();
        return true;
    }

    /// <summary>
    /// Reads the values from a copy of the file (with its logs) in a folder of its own, for a file that cannot be
    /// opened where it is: held by another program, or in a folder where not even the reader's shared-memory file
    /// can be made. Opening the copy rolls back a write left half done, so what is read is what was committed.
    /// </summary>
    private bool ReadCopy(string file)
    {
        if (!File.Exists(file)) return true;
        DirectoryInfo? dir = null;
        try
        {
            dir = Directory.CreateTempSubdirectory("spider-store-");
            var copy = Path.Combine(dir.FullName, Path.GetFileName(file));
            foreach (var suffix in new[] { "", "-wal", "-journal" })
                if (suffix == "" || File.Exists(file + suffix)) File.Copy(file + suffix, copy + suffix);
            using var db = SqliteDb.Open(copy, SqliteDb.Mode.ReadWrite);
            _db = db;
            Read(file);
            return true;
        }
        catch (Exception e) when (e is SqliteError or IOException or UnauthorizedAccessException)
        {
            _values.Clear();
            Log.Warn($"Could not read saved data at {Log.Quote(file)} ({FirstLine(e.Message)}).");
            return false;
        }
        finally
        {
            _db = null;
            try
            {
                dir?.Delete(true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Reads what another game window's store holds, without ever writing.</summary>
    private void OpenForReading(string file)
    {
        if (!File.Exists(file)) return;
        try
        {
            using var db = SqliteDb.Open(file, SqliteDb.Mode.ReadOnly);
            _db = db;
            Read(file);
        }
        catch (SqliteError)
        {
            // A write-ahead log needs its shared-memory file, which a folder that refuses writes cannot hold; a
            // lock kept by another program refuses even readers.
            _db = null;
            _values.Clear();
            ReadCopy(file);
        }
        finally
        {
            _db = null;
        }
    }

    /// <summary>
    /// Readers and a writer no longer block each other. Only once the file has proved readable and writable, so
    /// that a file moved aside or one that can never be written is left as it was found. A file another program
    /// holds in the old journal mode stays in it: commits then simply wait for a free frame more often.
    /// </summary>
    private void UseWriteAheadLog()
    {
        var wal = false;
        var db = _db!.Handle;
        if (raw.sqlite3_prepare_v2(db, "PRAGMA journal_mode=WAL;", out var stmt) == raw.SQLITE_OK)
            using (stmt)
                wal = raw.sqlite3_step(stmt) == raw.SQLITE_ROW &&
                      string.Equals(raw.sqlite3_column_text(stmt, 0).utf8_to_string(), "wal", StringComparison.OrdinalIgnoreCase);
        if (wal)
        {
            // A commit in the frame only hands its pages to the system, which no killed process can lose; the
            // flush to the disk itself (tens of milliseconds on a busy disk) and the folding of the log back into
            // the file run on a thread of their own, a moment later.
            Exec("PRAGMA synchronous=NORMAL; PRAGMA wal_autocheckpoint=0;");
            _syncer = new DiskSync(path!);
        }
        // Commits ask for the lock without waiting; a busy database is asked again on a later frame.
        raw.sqlite3_busy_timeout(_db!.Handle, 0);
    }

    /// <summary>
    /// Waits until every commit so far has been flushed to the disk (for tests and the end of a session).
    /// True at once for a store without a log of its own.
    /// </summary>
    public bool WaitDurable(TimeSpan timeout) => _syncer?.WaitFlushed(timeout) ?? true;

    /// <summary>Number of flushes of the log to the disk made off the frames (for tests).</summary>
    public int flushes => _syncer?.flushes ?? 0;

    private void Exec(string sql) => _db!.Exec(sql);

    private void Read(string file)
    {
        _hasTextColumn = _db!.Integer("SELECT count(*) FROM pragma_table_info('prefs') WHERE name = 'sval'") > 0;
        var dropped = 0;
        _db.Query("SELECT key, kind, ival, fval" + (_hasTextColumn ? ", sval" : "") + " FROM prefs", r =>
        {
            if (Decode(r) is { } kv) _values[kv.key] = kv.value;
            else dropped++;
        });
        if (dropped > 0) Log.Warn($"Saved data at {Log.Quote(file)} had {dropped} unreadable value(s); they were left out.");
        ReadGames(file);
    }

    /// <summary>
    /// Why the opened file can never take a write (read-only, or a prefs table of another shape), or null.
    /// Tried with a write that is rolled back; a database busy with another program is taken as writable.
    /// </summary>
    private string? WriteProblem()
    {
        var db = _db!.Handle;
        if (raw.sqlite3_db_readonly(db, "main") == 1) return "the file is read-only";
        var rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
        if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED) return null;
        if (rc != raw.SQLITE_OK) return Error(db);
        var hadTextColumn = _hasTextColumn;
        try
        {
            EnsureTextColumn(db);
            WriteRow(db, "\u0001probe", 0);
            WriteRow(db, "\u0001probe", 0.5f);
            WriteRow(db, "\u0001probe", "probe");
            return null;
        }
        catch (StoreWriteException e)
        {
            return e.Message;
        }
        finally
        {
            raw.sqlite3_exec(db, "ROLLBACK");
            _hasTextColumn = hadTextColumn;
        }
    }

    private static string Error(sqlite3 db) => FirstLine(raw.sqlite3_errmsg(db).utf8_to_string() ?? "unknown error");

    private sealed class StoreWriteException(string message, int code) : Exception(message)
    {
        public int Code { get; } = code;
    }

    private static void Check(sqlite3 db, int rc, int expected = raw.SQLITE_OK)
    {
        if (rc != expected) throw new StoreWriteException(Error(db), rc);
    }

    private void EnsureTextColumn(sqlite3 db)
    {
        if (_hasTextColumn) return;
        Check(db, raw.sqlite3_exec(db, "ALTER TABLE prefs ADD COLUMN sval TEXT"));
        _hasTextColumn = true;
    }

    private static void Step(sqlite3 db, string sql, Action<sqlite3_stmt> bind)
    {
        Check(db, raw.sqlite3_prepare_v2(db, sql, out var stmt));
        using (stmt)
        {
            bind(stmt);
            Check(db, raw.sqlite3_step(stmt), raw.SQLITE_DONE);
        }
    }

    private static void WriteRow(sqlite3 db, string key, object? value)
    {
        if (value == null)
        {
            Step(db, "DELETE FROM prefs WHERE key = ?1", s => raw.sqlite3_bind_text(s, 1, key));
            return;
        }
        Step(db, "INSERT INTO prefs(key, kind, ival, fval, sval) VALUES(?1, ?2, ?3, ?4, ?5) " +
                 "ON CONFLICT(key) DO UPDATE SET kind = ?2, ival = ?3, fval = ?4, sval = ?5", s =>
        {
            raw.sqlite3_bind_text(s, 1, key);
            raw.sqlite3_bind_int(s, 2, value switch { int => KindInt, float => KindFloat, _ => KindText });
            if (value is int i) raw.sqlite3_bind_int64(s, 3, i);
            else raw.sqlite3_bind_null(s, 3);
            // SQLite keeps no NaN: a float written as NULL is one.
            if (value is float f && !float.IsNaN(f)) raw.sqlite3_bind_double(s, 4, f);
            else raw.sqlite3_bind_null(s, 4);
            if (value is string text) raw.sqlite3_bind_text(s, 5, text);
            else raw.sqlite3_bind_null(s, 5);
        });
    }

    /// <summary>One row as a value, or null for a row that does not hold one.</summary>
    private (string key, object value)? Decode(SqliteRow r)
    {
        if (r.IsNull(0) || r.IsNull(1)) return null;
        var kind = r.Type(1) == raw.SQLITE_INTEGER ? r.Long(1) : -1;
        var col = kind switch { KindInt => 2, KindFloat => 3, KindText when _hasTextColumn => 4, _ => -1 };
        if (col < 0) return null;
        if (kind == KindFloat && r.IsNull(col)) return (r.Text(0), (object)float.NaN);
        if (r.IsNull(col)) return null;
        var type = r.Type(col);
        if (kind == KindInt && type == raw.SQLITE_INTEGER) return (r.Text(0), (object)(int)r.Long(col));
        if (kind == KindFloat && type is raw.SQLITE_FLOAT or raw.SQLITE_INTEGER) return (r.Text(0), (object)(float)r.Double(col));
        if (kind == KindText && type == raw.SQLITE_TEXT) return (r.Text(0), r.Text(col));
        return null;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) ? v switch { int i => i, float f => (int)f, _ => defaultValue } : defaultValue;

    public float GetFloat(string key, float defaultValue = 0) =>
        _values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;

    /// <summary>The text under <paramref name="key"/>, or the default when there is none (or it is a number).</summary>
    public string? GetString(string key, string? defaultValue = null) =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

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

    /// <summary>
    /// Keeps a text value (a saved game, say). An unchanged text marks nothing, so a large value that is set every
    /// frame costs a comparison, and is committed only in the frames where it changed. No text deletes the key.
    /// </summary>
    public void SetString(string key, string? value)
    {
        if (value == null)
        {
            DeleteKey(key);
            return;
        }
        if (_values.TryGetValue(key, out var old) && old is string s && string.Equals(s, value, StringComparison.Ordinal)) return;
        _values[key] = value;
        _changed.Add(key);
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
        ClearGames();
    }

    /// <summary>Writes pending changes now, unless another program holds the database (then on a later frame).</summary>
    public void Save() => Commit();

    internal void Commit()
    {
        if (!IsDirty) return;
        if (!Writable) { _changed.Clear(); _cleared = false; GamesCommitted(); return; }
        // Asking for the lock costs microseconds, so a busy database is simply asked again every frame.
        TryCommit(_clock.Elapsed.TotalSeconds);
    }

    private bool TryCommit(double now)
    {
        if (_db == null && !ConnectLater(now))
        {
            if (notice == null) Locked(now);
            return false;
        }
        var db = _db!.Handle;
        var rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
        if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
        {
            Locked(now);
            return false;
        }
        try
        {
            Check(db, rc);
            EnsureTextColumn(db);
            if (_cleared) Step(db, "DELETE FROM prefs", _ => { });
            foreach (var key in _changed) WriteRow(db, key, _values.GetValueOrDefault(key));
            WriteGames(db);
            rc = raw.sqlite3_exec(db, "COMMIT");
            if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
            {
                raw.sqlite3_exec(db, "ROLLBACK");
                Locked(now);
                return false;
            }
            Check(db, rc);
        }
        catch (StoreWriteException e)
        {
            raw.sqlite3_exec(db, "ROLLBACK");
            if (!_failing) Log.Warn($"Could not save data to {Log.Quote(path)} ({Log.Quote(e.Message)}); will retry.");
            _failing = true;
            return false;
        }
        commits++;
        _syncer?.Request();
        _failing = false;
        _lockedSince = -1;
        if (_reportedLock) Log.Info($"Saved data at {Log.Quote(path)} is free again; changes are saved.");
        _reportedLock = false;
        _changed.Clear();
        _cleared = false;
        GamesCommitted();
        return true;
    }

    private void Locked(double now)
    {
        if (_lockedSince < 0) _lockedSince = now;
        if (_reportedLock || now - _lockedSince < ReportLockAfterSeconds) return;
        _reportedLock = true;
        Log.Warn($"Saved data at {Log.Quote(path)} is locked by another program; changes are kept and saved when it lets go.");
    }

    /// <summary>
    /// Stops as a killed process would: what is committed stays, changes not yet committed are lost, and the folder
    /// is free for the next store at once (tests of an abrupt stop open the next one in the same process).
    /// </summary>
    internal void Abandon()
    {
        _changed.Clear();
        _cleared = false;
        GamesCommitted();
        Dispose();
    }

    public void Dispose()
    {
        if (Writable && IsDirty)
        {
            // No more frames to wait for: give a lock held elsewhere a few seconds to go.
            var until = _clock.Elapsed.TotalSeconds + ExitWaitSeconds;
            while (!TryCommit(_clock.Elapsed.TotalSeconds) && _clock.Elapsed.TotalSeconds < until) Thread.Sleep(50);
            if (IsDirty) Log.Warn($"The last changes could not be saved to {Log.Quote(path)}.");
        }
        _syncer?.Dispose();
        _syncer = null;
        _db?.Dispose();
        _db = null;
        ReleaseOwnership();
    }

    /// <summary>
    /// Flushes the write-ahead log to the disk after each commit, and folds it back into the database file when it
    /// has grown, on a thread of its own so that no frame waits for the disk.
    /// </summary>
    private sealed class DiskSync : IDisposable
    {
        // Folded back once it holds this much (a few dozen saved games).
        private const long FoldAtBytes = 4 << 20;

        private readonly string _file;
        private readonly Thread _thread;
        private readonly object _gate = new();
        private long _requested, _done;
        private bool _stopping, _failed;

        public DiskSync(string file)
        {
            _file = file;
            _thread = new Thread(Run) { IsBackground = true, Name = "store disk sync" };
            _thread.Start();
        }

        public int flushes { get; private set; }

        public void Request()
        {
            lock (_gate)
            {
                _requested++;
                Monitor.PulseAll(_gate);
            }
        }

        public bool WaitFlushed(TimeSpan timeout)
        {
            var until = DateTime.UtcNow + timeout;
            lock (_gate)
            {
                var target = _requested;
                while (_done < target && !_failed)
                {
                    var left = until - DateTime.UtcNow;
                    if (left <= TimeSpan.Zero) return false;
                    Monitor.Wait(_gate, left);
                }
                return !_failed;
            }
        }

        private void Run()
        {
            SqliteDb? folder = null;
            try
            {
                while (true)
                {
                    long target;
                    lock (_gate)
                    {
                        while (_done == _requested && !_stopping) Monitor.Wait(_gate);
                        if (_done == _requested && _stopping) return;
                        target = _requested;
                    }
                    var wal = _file + "-wal";
                    long length = 0;
                    if (File.Exists(wal))
                    {
                        using var f = new FileStream(wal, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
                        f.Flush(flushToDisk: true);
                        length = f.Length;
                    }
                    if (length > FoldAtBytes)
                    {
                        folder ??= OpenFolder();
                        folder.Exec("PRAGMA wal_checkpoint(PASSIVE);");
                    }
                    lock (_gate)
                    {
                        _done = target;
                        flushes++;
                        Monitor.PulseAll(_gate);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SqliteError)
            {
                // The commits themselves went through: only the flush ahead of the system's own is lost.
                Log.Warn($"Could not flush saved data at {Log.Quote(_file)} to the disk ({FirstLine(e.Message)}); the system will.");
                lock (_gate)
                {
                    _failed = true;
                    Monitor.PulseAll(_gate);
                }
            }
            finally
            {
                folder?.Dispose();
            }
        }

        private SqliteDb OpenFolder()
        {
            var db = SqliteDb.Open(_file, SqliteDb.Mode.ReadWrite);
            raw.sqlite3_busy_timeout(db.Handle, 0);
            return db;
        }

        public void Dispose()
        {
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }
            _thread.Join(TimeSpan.FromSeconds(5));
        }
    }
}

/// <summary>The persistent store of the running game.</summary>
public static class Prefs
{
    private static Store S => Engine.Current.Store;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => S.GetFloat(key, defaultValue);
    public static string? GetString(string key, string? defaultValue = null) => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string? value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
}
