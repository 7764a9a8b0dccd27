/*
 * Checks how a single Store keeps numbers in its SQLite file: round trips, one commit per changed
 * frame, deletion, damaged files and rows, failing commits and places where no file can be made.
 * Some tests call the store directly and save by Save or Dispose; others write through Prefs and
 * let EngineHost.Step commit. Exec damages or blocks the file from outside, and OnDisk reads it
 * past the store's memory. Store.Open is called before the host is built, so its lines reach _log,
 * while later ones reach the host's LogLines.
 */
using Microsoft.Data.Sqlite;
using Spider.Platform;

namespace Spider.Tests.Engine;

public sealed class StoreTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spider-store-");
    private readonly List<string> _log = new();

    public StoreTests() => Log.SetSinks(line => _log.Add(line));

    /// <summary>
    /// Hides System.IO.File inside this class, so the static file methods need their full name.
    /// </summary>
    private string File(string name = "prefs.db") => Path.Combine(_dir.FullName, name);

    public void Dispose()
    {
        // Closes the files that pooled connections still hold, so that the folder can be deleted.
        SqliteConnection.ClearAllPools();
        _dir.Delete(true);
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        using (var s = Store.Open(File()))
        {
            s.SetInt("winCount0", 3);
            s.SetFloat("minTime0", 83.25f);
            s.SetInt("changes", 1);
            s.Save();
            // Changes the kind of a key already committed as an integer. This and the next value
            // are left for Dispose to write.
            s.SetFloat("changes", 0.5f);
            s.SetInt("minScore1", int.MinValue);
        }
        using (var s = Store.Open(File()))
        {
            Assert.Equal(3, s.GetInt("winCount0"));
            Assert.Equal(83.25f, s.GetFloat("minTime0"));
            Assert.Equal(0.5f, s.GetFloat("changes"));
            Assert.Equal(int.MinValue, s.GetInt("minScore1"));
            Assert.True(s.HasKey("minScore1"));
            Assert.False(s.HasKey("maxScore0"));
            Assert.Equal(-1, s.GetInt("maxScore0", -1));
            // Numbers convert between kinds on reading: 83.25 reads as 83, and the integer 3 as
            // 3f.
            Assert.Equal(83, s.GetInt("minTime0"));
            Assert.Equal(3f, s.GetFloat("winCount0"));
        }
        Assert.Empty(_log);
    }

    [Fact]
    public void A_change_is_on_disk_by_the_end_of_its_frame_and_an_unchanged_write_commits_nothing()
    {
        using var e = new EngineHost(Store.Open(File()));
        var store = e.Engine.Store;
        var writer = new GameObject("writer").AddComponent<Probe>();
        var value = 1;
        // Writes on every frame, and the lambda reads the variable afresh, so changing value below
        // changes what is written.
        writer.onUpdate = _ => Prefs.SetInt("Select", value);
        e.Step();
        Assert.Equal(1, store.commits);
        Assert.Equal(1, OnDisk("Select"));
        e.Step(5);
        Assert.Equal(1, store.commits);
        value = 0;
        e.Step();
        Assert.Equal(2, store.commits);
        Assert.Equal(0, OnDisk("Select"));
        // With the writer silent, only the three writes below can cause the next commit.
        writer.onUpdate = null;
        Prefs.SetInt("a", 1);
        Prefs.SetInt("b", 2);
        Prefs.SetFloat("c", 3);
        e.Step();
        // Three changed keys in one frame make one commit.
        Assert.Equal(3, store.commits);
        Assert.Equal(2, OnDisk("b"));
    }

    [Fact]
    public void DeleteAll_and_DeleteKey_reach_the_disk()
    {
        using (var s = Store.Open(File()))
        {
            s.SetInt("winCount0", 3);
            s.SetInt("loseCount0", 4);
            s.SetInt("AppOpneAds", 1);
            s.Save();
            s.DeleteKey("AppOpneAds");
            s.Save();
            Assert.Null(OnDisk("AppOpneAds"));
            s.DeleteAll();
            Assert.False(s.HasKey("winCount0"));
            // Set after DeleteAll but saved together with it, so the save must remove the old rows
            // and still keep this one.
            s.SetInt("Select", 1);
            s.Save();
            Assert.Equal(1, OnDisk("Select"));
        }
        using (var s = Store.Open(File()))
        {
            Assert.False(s.HasKey("winCount0"));
            Assert.False(s.HasKey("loseCount0"));
            Assert.Equal(1, s.GetInt("Select"));
        }
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty header")]
    [InlineData("foreign table")]
    public void An_unreadable_file_is_moved_aside_and_a_fresh_store_used(string kind)
    {
        var file = File();
        switch (kind)
        {
            case "garbage":
                System.IO.File.WriteAllText(file, "this is not a database, just some text that fills a page or two " + new string('x', 5000));
                break;
            case "empty header":
                // The right 16-byte signature with nothing valid behind it, so a check of the
                // signature alone would let the file pass.
                System.IO.File.WriteAllBytes(file, "SQLite format 3\0"u8.ToArray().Concat(new byte[4000]).ToArray());
                break;
            case "foreign table":
                // A sound database whose prefs table has none of the expected columns.
                Exec(file, "CREATE TABLE prefs (name TEXT, data BLOB); INSERT INTO prefs VALUES ('x', x'00');");
                break;
        }
        // Read before the store opens, to prove that the file set aside is the old one byte for
        // byte.
        var original = System.IO.File.ReadAllBytes(file);
        using (var s = Store.Open(file))
        {
            Assert.Equal(file, s.path);
            Assert.False(s.HasKey("x"));
            s.SetInt("winCount2", 5);
            s.Save();
        }
        var line = Assert.Single(_log);
        Assert.Contains(".corrupt-", line);
        Assert.DoesNotContain("\n", line);
        var aside = Assert.Single(Directory.GetFiles(_dir.FullName, "prefs.db.corrupt-*"));
        Assert.Equal(original, System.IO.File.ReadAllBytes(aside));
        using var again = Store.Open(file);
        Assert.Equal(5, again.GetInt("winCount2"));
        // Still one line: the fresh file opens without complaint.
        Assert.Single(_log);
    }

    [Fact]
    public void Rows_that_cannot_be_read_are_dropped_and_the_rest_kept()
    {
        var file = File();
        // Two of the seven rows are good. The others have no integer, text where a float belongs,
        // text where an integer belongs, an unknown kind, and a NULL key. SQLite accepts them
        // because column types only suggest a conversion and a TEXT primary key may be NULL.
        Exec(file, "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL);" +
                   "INSERT INTO prefs VALUES ('winCount0', 0, 7, NULL), ('bad int', 0, NULL, NULL), ('bad float', 1, NULL, 'x')," +
                   "('text', 0, 'seven', NULL), ('bad kind', 7, 1, 1), (NULL, 0, 1, NULL), ('maxTime0', 1, NULL, 12.5);");
        using (var s = Store.Open(file))
        {
            Assert.Equal(7, s.GetInt("winCount0"));
            Assert.Equal(12.5f, s.GetFloat("maxTime0"));
            Assert.False(s.HasKey("bad int"));
            Assert.False(s.HasKey("bad float"));
            Assert.False(s.HasKey("text"));
            Assert.False(s.HasKey("bad kind"));
            // SQLite keeps no NaN; writing one must neither fail nor spoil the next start.
            s.SetFloat("nan", float.NaN);
            s.SetFloat("inf", float.PositiveInfinity);
            s.Save();
        }
        // Seven rows less the two good ones, reported together in one line.
        Assert.Contains("5 unreadable", Assert.Single(_log));
        using (var s = Store.Open(file))
        {
            Assert.Equal(7, s.GetInt("winCount0"));
            Assert.True(float.IsNaN(s.GetFloat("nan")));
            Assert.Equal(float.PositiveInfinity, s.GetFloat("inf"));
        }
    }

    [Fact]
    public void A_commit_that_keeps_failing_is_reported_once_and_retried_until_it_succeeds()
    {
        using var e = new EngineHost(Store.Open(File()));
        var store = e.Engine.Store;
        Prefs.SetInt("winCount0", 1);
        // Commits the row before the trigger exists. The trigger fires on updates, so a first
        // insert would pass it.
        e.Step();
        // Another writer makes every change fail, as a full or locked disk would.
        Exec(File(), "CREATE TRIGGER refuse BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        Prefs.SetInt("winCount0", 2);
        e.Step(30);
        // Failed attempts are not counted as commits.
        Assert.Equal(1, store.commits);
        Assert.Contains("will retry", Assert.Single(e.Host.LogLines));
        Exec(File(), "DROP TRIGGER refuse;");
        // One frame is enough, as the change was kept and is tried again.
        e.Step();
        Assert.Equal(2, store.commits);
        Assert.Equal(2, OnDisk("winCount0"));
        Exec(File(), "CREATE TRIGGER refuse BEFORE UPDATE ON prefs BEGIN SELECT RAISE(ABORT, 'refused'); END;");
        Prefs.SetInt("winCount0", 3);
        e.Step(5);
        // Success resets the silence, so the new failure is reported once more; the recovery
        // itself logged nothing.
        Assert.Equal(2, e.Host.LogLines.Count);
    }

    [Theory]
    [InlineData("under a file")]
    [InlineData("is a folder")]
    public void An_unwritable_place_falls_back_to_memory_with_one_log_line(string kind)
    {
        string file;
        if (kind == "under a file")
        {
            System.IO.File.WriteAllText(File("plain"), "x");
            // A folder cannot be created beneath a plain file, so the path can never exist.
            file = Path.Combine(File("plain"), "data", "prefs.db");
        }
        else
        {
            file = File("folder.db");
            Directory.CreateDirectory(file);
        }
        using var e = new EngineHost(Store.Open(file));
        var store = e.Engine.Store;
        // A null path marks a store that lives only in memory.
        Assert.Null(store.path);
        var line = Assert.Single(_log);
        Assert.Contains(file, line);
        Assert.DoesNotContain("\n", line);
        Prefs.SetInt("winCount0", 2);
        e.Step(3);
        Prefs.Save();
        Assert.Equal(2, Prefs.GetInt("winCount0"));
        Assert.Equal(0, store.commits);
        Prefs.DeleteAll();
        e.Step();
        Assert.False(Prefs.HasKey("winCount0"));
        // The host took over the log when it started: nothing more was said there either.
        Assert.Single(_log);
        Assert.Empty(e.Host.LogLines);
    }

    /// <summary>
    /// Leaves no pooled connection behind, so the file is free as soon as the call returns.
    /// </summary>
    private static void Exec(string file, string sql)
    {
        using var db = new SqliteConnection($"Data Source={file};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The value as another process would read it from the file now.</summary>
    private object? OnDisk(string key)
    {
        using var db = new SqliteConnection($"Data Source={File()};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        // A number fills either ival or fval, so coalesce picks the one that is set.
        cmd.CommandText = "SELECT coalesce(ival, fval) FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        var v = cmd.ExecuteScalar();
        // Narrowed to int and float because Assert.Equal compares boxed values here, and a boxed
        // long 1 does not equal an int 1. A missing row gives null.
        return v is long l ? (int)l : v is double d ? (float)d : null;
    }
}
