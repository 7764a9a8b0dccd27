/*
 * Tests SqliteDb on real files: the error raised when a file is missing or is no database, and how
 * rows and single numbers are read back. The test framework makes a new instance for each case, so
 * each works on x.db in its own temporary folder, deleted by Dispose.
 */
using Spider.Platform;
using SQLitePCL;

namespace Spider.Tests.Engine;

public sealed class SqliteDbTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spider-sqlite-");

    public void Dispose() => _dir.Delete(true);

    [Theory]
    // what the file holds (null: no file), how it is opened, the code the first statement fails with (0: none)
    [InlineData(null, "read-only", raw.SQLITE_CANTOPEN)]
    [InlineData(null, "read-write", raw.SQLITE_CANTOPEN)]
    [InlineData(null, "create", 0)]
    [InlineData("not a database, only text that fills a page or two ...", "read-write", raw.SQLITE_NOTADB)]
    public void A_failure_carries_the_code_the_store_decides_by_and_a_one_line_message(string? content, string mode, int code)
    {
        var file = Path.Combine(_dir.FullName, "x.db");
        // The padding makes the file longer than SQLite's header, so it is refused for its content
        // and not for being short.
        if (content != null) File.WriteAllText(file, content + new string('x', 5000));
        // Opening and the first statement are recorded together, because SQLite reads the file
        // lazily: a text file can open and fail only once a statement runs.
        var e = Record.Exception(() =>
        {
            using var db = SqliteDb.Open(file, mode switch { "read-only" => SqliteDb.Mode.ReadOnly, "read-write" => SqliteDb.Mode.ReadWrite, _ => SqliteDb.Mode.ReadWriteCreate });
            db.Exec("CREATE TABLE IF NOT EXISTS t (v)");
        });
        if (code == 0)
        {
            Assert.Null(e);
            return;
        }
        var error = Assert.IsType<SqliteError>(e);
        Assert.Equal(code, error.Code);
        Assert.StartsWith($"SQLite Error {code}: '", error.Message);
        Assert.DoesNotContain('\n', error.Message);
    }

    [Fact]
    public void Rows_come_with_their_storage_class_and_a_missing_number_is_none()
    {
        using var db = SqliteDb.Open(Path.Combine(_dir.FullName, "x.db"), SqliteDb.Mode.ReadWriteCreate);
        // The column has no declared type, so SQLite converts nothing and each value keeps the
        // class it was inserted with.
        db.Exec("CREATE TABLE t (v); INSERT INTO t VALUES (7), (2.5), ('seven'), (NULL);");
        var rows = new List<(int type, string text)>();
        db.Query("SELECT v FROM t ORDER BY rowid", r => rows.Add((r.Type(0), r.IsNull(0) ? "" : r.Text(0))));
        Assert.Equal(new[] { (raw.SQLITE_INTEGER, "7"), (raw.SQLITE_FLOAT, "2.5"), (raw.SQLITE_TEXT, "seven"), (raw.SQLITE_NULL, "") }, rows);
        Assert.Equal(4, db.Integer("SELECT count(*) FROM t"));
        // An aggregate over no rows still returns one row holding NULL, which must come back as
        // null and not as 0.
        Assert.Null(db.Integer("SELECT max(v) FROM t WHERE v IS NULL"));
        Assert.Equal(raw.SQLITE_ERROR, Assert.Throws<SqliteError>(() => db.Query("SELECT nothing FROM nowhere", _ => { })).Code);
    }
}
