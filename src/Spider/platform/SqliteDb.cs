using SQLitePCL;

namespace Spider.Platform;

/// <summary>A call into SQLite that failed: its result code, and its message.</summary>
internal sealed class SqliteError(string message, int code) : Exception(message)
{
    public int Code { get; } = code;
}

/// <summary>
/// One connection to a database file, on SQLite's own calls. The store needs a handful of statements; the data-access
/// layer over SQLite would load its base library, type converters and regular expressions at every start for them
/// (megabytes of the managed build).
/// </summary>
internal sealed class SqliteDb : IDisposable
{
    public enum Mode { ReadOnly, ReadWrite, ReadWriteCreate }

    // A statement that finds the file locked by another program waits this long for it, then fails as busy.
    private const int WaitMs = 2000;

    static SqliteDb() => Batteries_V2.Init();

    private SqliteDb(sqlite3 handle) => Handle = handle;

    public sqlite3 Handle { get; }

    public static SqliteDb Open(string file, Mode mode)
    {
        var flags = mode switch
        {
            Mode.ReadOnly => raw.SQLITE_OPEN_READONLY,
            Mode.ReadWrite => raw.SQLITE_OPEN_READWRITE,
            _ => raw.SQLITE_OPEN_READWRITE | raw.SQLITE_OPEN_CREATE,
        };
        var rc = raw.sqlite3_open_v2(file, out var db, flags, null);
        if (rc != raw.SQLITE_OK)
        {
            var error = Failure(db, rc);
            db?.Dispose();
            throw error;
        }
        raw.sqlite3_busy_timeout(db, WaitMs);
        return new SqliteDb(db);
    }

    private static SqliteError Failure(sqlite3? db, int rc)
    {
        var text = db != null && !db.IsInvalid ? raw.sqlite3_errmsg(db).utf8_to_string() : raw.sqlite3_errstr(rc).utf8_to_string();
        return new SqliteError($"SQLite Error {rc}: '{text}'.", rc);
    }

    /// <summary>Runs every statement of <paramref name="sql"/>.</summary>
    public void Exec(string sql)
    {
        var rc = raw.sqlite3_exec(Handle, sql);
        if (rc != raw.SQLITE_OK) throw Failure(Handle, rc);
    }

    /// <summary>Runs one statement and hands each row to <paramref name="row"/>.</summary>
    public void Query(string sql, Action<SqliteRow> row)
    {
        var rc = raw.sqlite3_prepare_v2(Handle, sql, out var stmt);
        if (rc != raw.SQLITE_OK) throw Failure(Handle, rc);
        using (stmt)
        {
            while ((rc = raw.sqlite3_step(stmt)) == raw.SQLITE_ROW) row(new SqliteRow(stmt));
            if (rc != raw.SQLITE_DONE) throw Failure(Handle, rc);
        }
    }

    /// <summary>The first column of the first row as a whole number; null when there is none or it is not one.</summary>
    public long? Integer(string sql)
    {
        long? value = null;
        var first = true;
        Query(sql, r =>
        {
            if (first && r.Type(0) == raw.SQLITE_INTEGER) value = r.Long(0);
            first = false;
        });
        return value;
    }

    public void Dispose() => Handle.Dispose();
}

/// <summary>The current row of a statement.</summary>
internal readonly struct SqliteRow(sqlite3_stmt stmt)
{
    /// <summary>The value's storage class: raw.SQLITE_INTEGER, SQLITE_FLOAT, SQLITE_TEXT, SQLITE_BLOB or SQLITE_NULL.</summary>
    public int Type(int col) => raw.sqlite3_column_type(stmt, col);

    public bool IsNull(int col) => Type(col) == raw.SQLITE_NULL;

    public long Long(int col) => raw.sqlite3_column_int64(stmt, col);

    public double Double(int col) => raw.sqlite3_column_double(stmt, col);

    public string Text(int col) => raw.sqlite3_column_text(stmt, col).utf8_to_string() ?? "";
}
