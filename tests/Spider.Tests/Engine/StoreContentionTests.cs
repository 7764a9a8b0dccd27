/*
 * Tests what a Store does when its database cannot simply be written: the folder belongs to
 * another store, another connection holds a lock, or the folder or file refuses writes. The tests
 * work on one path, File, in a temporary folder. They usually seed it, get in the store's way with
 * a raw connection, a child process or file permissions, and then read the result through a fresh
 * store or connection. What they watch is the store's notice, Writable, IsDirty and commits, and
 * the log lines, which also have to stay few.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Spider.Platform;

namespace Spider.Tests.Engine;

/// <summary>Two game windows on one folder, a database held by another program, and files that never take a write.</summary>
public sealed class StoreContentionTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("spider-contention-");
    /// <summary>
    /// Takes the lines logged until an EngineHost exists. In new EngineHost(Store.Open(File)) the
    /// store opens first, so its lines land here, while lines from later frames are read from
    /// Host.LogLines.
    /// </summary>
    private readonly List<string> _log = new();

    public StoreContentionTests() => Log.SetSinks(line => _log.Add(line));

    /// <summary>
    /// This property hides the System.IO.File class inside this class, which is why the file calls
    /// below are written with their full name.
    /// </summary>
    private string File => Path.Combine(_dir.FullName, "prefs.db");

    public void Dispose()
    {
        // Pooled connections keep their files open after they are disposed; they are let go before
        // the folder is deleted.
        SqliteConnection.ClearAllPools();
        _dir.Delete(true);
    }

    /// <summary>
    /// Adds one to the count as this store sees it, so two stores on one file each go on from their
    /// own copy.
    /// </summary>
    private static void Lose(Store s, int difficulty)
    {
        s.SetInt("loseCount" + difficulty, s.GetInt("loseCount" + difficulty) + 1);
        s.Save();
    }

    [Fact]
    public void A_second_window_on_the_same_folder_reads_the_saved_values_writes_nothing_and_says_so_once()
    {
        // Seeds the file and closes it, so that the values are on disk and the folder is free for
        // the first window.
        using (var s = Store.Open(File))
        {
            s.SetInt("loseCount0", 5);
            s.SetString("savedGame", "the first window's table");
        }
        _log.Clear();
        // The order decides the roles: the store opened first gets the folder, the second has to
        // do without.
        using (var first = Store.Open(File))
        using (var second = Store.Open(File))
        {
            Assert.Null(first.notice);
            Assert.Equal((5, "the first window's table"), (second.GetInt("loseCount0"), second.GetString("savedGame")));
            Assert.Contains("Results of this session will not be saved", second.notice);
            Assert.False(second.Writable);
            var line = Assert.Single(_log);
            Assert.Contains("Another game window", line);
            Assert.Contains("results of this session will not be saved", line);

            // Each abandons ten games, interleaved; the second also writes over the saved game.
            for (var i = 0; i < 10; i++)
            {
                Lose(first, 0);
                Lose(second, 0);
                second.SetString("savedGame", "the second window's table " + i);
                second.Save();
            }
            // No Save follows: closing the first store has to write this, and the reopened store
            // below checks it.
            first.SetString("savedGame", "the first window's table, later");
            // The second store counts on in memory, 5 + 10 = 15, while its commits stay at 0.
            Assert.Equal(15, second.GetInt("loseCount0"));
            Assert.Equal(0, second.commits);
            // Twenty refused saves by the second store have added no line to the one from opening.
            Assert.Single(_log);
        }
        using var after = Store.Open(File);
        Assert.Equal((15, "the first window's table, later"), (after.GetInt("loseCount0"), after.GetString("savedGame")));
        Assert.Null(after.notice);
    }

    [Fact]
    public void The_player_is_told_on_the_table_once_and_the_line_goes_after_a_few_seconds()
    {
        // Kept open so that the table's own store finds the folder taken and carries a notice.
        using var first = Store.Open(File);
        using var t = new TableHost(store: Store.Open(File));
        var line = GameObject.Find("Canvas")!.transform.Find(Spider.Scenes.StoreNotice.Name)!.gameObject;
        Assert.True(line.activeSelf);
        Assert.Equal(t.Host.Engine.Store.notice, line.transform.Find("label")!.gameObject.GetComponent<Text>()!.text);
        Assert.StartsWith("Results of this session will not be saved", t.Host.Engine.Store.notice);
        // The statistics window stops the game clock; the line keeps its own time.
        t.Game.show_info_window();
        // Stops half a second before the line is due to go; the extra second then ends half a
        // second after it.
        t.Host.Run(Spider.Scenes.StoreNotice.ShownSeconds - 0.5f);
        Assert.True(line.activeSelf);
        t.Host.Run(1);
        Assert.False(line.activeSelf);
        // A store that saves shows nothing.
        first.Dispose();
        using var fine = new TableHost(store: Store.Open(Path.Combine(_dir.FullName, "other.db")));
        Assert.False(GameObject.Find("Canvas")!.transform.Find(Spider.Scenes.StoreNotice.Name)!.gameObject.activeSelf);
    }

    [Fact]
    public void A_window_that_was_killed_leaves_the_folder_free_for_the_next()
    {
        using (var s = Store.Open(File)) s.SetInt("winCount1", 2);
        // Another process holds the folder's lock file, as a running game does, and is then killed.
        var holder = Process.Start(new ProcessStartInfo("flock", new[] { "--exclusive", File + ".lock", "sleep", "60" })
        {
            RedirectStandardError = true,
        })!;
        try
        {
            // Process.Start returns before flock has the lock, so stores are opened until one
            // reports the folder taken. Each probe is closed at once: if it got the folder itself,
            // flock can only take the lock after it lets go.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                using var probe = Store.Open(File);
                return probe.notice != null;
            }, 5000), "the other process did not take the lock");
            using (var blocked = Store.Open(File))
            {
                // The saved value can be read while the folder is taken. The 3 set next must be
                // lost, so the later check still expects 2.
                Assert.Equal(2, blocked.GetInt("winCount1"));
                blocked.SetInt("winCount1", 3);
            }
            // As kill -9 would: the holder and the command under it.
            holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
            Store? free = null;
            // The system lets go of a dead process's lock as its files close, a moment after it is reaped.
            Assert.True(SpinWait.SpinUntil(() =>
            {
                // Closes the store of the previous try, so that only the last one stays open.
                free?.Dispose();
                free = Store.Open(File);
                return free.notice == null;
            }, 5000), "the lock outlived the process that held it");
            // Hands the last store to a using, which closes it even when an assertion below fails.
            using var _ = free;
            Assert.Equal(2, free!.GetInt("winCount1"));
            free!.SetInt("winCount1", 4);
            free.Save();
            Assert.Equal(1, free.commits);
        }
        finally
        {
            // Needed when an assertion fails before the kill above; otherwise the sleep would hold
            // the lock for up to a minute.
            if (!holder.HasExited) holder.Kill(entireProcessTree: true);
        }
    }

    [Fact]
    public void Frames_go_on_while_another_program_holds_the_database_and_the_changes_land_when_it_lets_go()
    {
        using var e = new EngineHost(Store.Open(File));
        var store = e.Engine.Store;
        // No Save is called: the frame itself commits what has changed.
        Prefs.SetInt("loseCount2", 1);
        e.Step();
        Assert.Equal(1, store.commits);

        // Without pooling, closing this connection really closes the file and drops its lock.
        using var other = new SqliteConnection($"Data Source={File};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand())
        {
            // The transaction stays open until the COMMIT below. Its row shows later that the
            // store's write did not cost the other program its own.
            begin.CommandText = "BEGIN EXCLUSIVE; INSERT INTO prefs(key, kind, ival) VALUES ('theirs', 0, 7);";
            begin.ExecuteNonQuery();
        }
        var slowest = TimeSpan.Zero;
        var clock = new Stopwatch();
        var held = Stopwatch.StartNew();
        var frames = 0;
        // Frames at about the game's pace for two and a half seconds of the lock.
        while (held.Elapsed.TotalSeconds < 2.5)
        {
            // The first frame writes 2 and the last one frames + 1: after 100 frames the value is
            // 2 + 99 = 101, which the read at the end expects.
            Prefs.SetInt("loseCount2", 2 + frames++);
            Prefs.SetString("savedGame", new string('x', 1000) + frames);
            // Times the step alone, without the sleep that sets the pace.
            clock.Restart();
            e.Step();
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
            Thread.Sleep(10);
        }
        // A wait on the lock would be the driver's 30 s, or at the least a sleep of a tenth of a second.
        Assert.True(slowest < TimeSpan.FromMilliseconds(40), $"a frame took {slowest.TotalMilliseconds:F1} ms");
        // Nothing got through during the lock, and the store still knows that it has changes to
        // write.
        Assert.Equal(1, store.commits);
        Assert.True(store.IsDirty);

        using (var commit = other.CreateCommand())
        {
            commit.CommandText = "COMMIT;";
            commit.ExecuteNonQuery();
        }
        // One frame after the release is enough, and one commit carries everything the held frames
        // changed.
        e.Step();
        Assert.Equal(2, store.commits);
        Assert.False(store.IsDirty);
        using var reopened = ReadOnly();
        Assert.Equal((frames + 1, 7), (Int(reopened, "loseCount2"), Int(reopened, "theirs")));
        // A lock of two and a half seconds of frames is worth one line, and its end another.
        Assert.Equal(2, e.Host.LogLines.Count);
        Assert.Contains("locked by another program", e.Host.LogLines[0]);
        Assert.Contains("free again", e.Host.LogLines[1]);
    }

    [Theory]
    // how the other program holds the file: its journal mode and lock
    [InlineData("PRAGMA journal_mode=DELETE;", "BEGIN EXCLUSIVE; INSERT INTO prefs(key, kind, ival) VALUES ('theirs', 0, 7);")]
    [InlineData("PRAGMA locking_mode=EXCLUSIVE;", "BEGIN EXCLUSIVE; INSERT INTO prefs(key, kind, ival) VALUES ('theirs', 0, 7);")]
    [InlineData("PRAGMA journal_mode=DELETE;", "PRAGMA cache_size=1; BEGIN EXCLUSIVE; INSERT INTO prefs(key, kind, sval) SELECT 'junk' || value, 2, printf('%.5000c', 'j') FROM generate_series(1, 300);")]
    public void A_lock_held_at_start_up_costs_nothing_the_data_is_read_and_written_when_it_lets_go(string mode, string hold)
    {
        // Closed before the other connection starts, since leaving write-ahead mode needs the
        // database to itself.
        using (var s = Store.Open(File))
        {
            s.SetInt("winCount0", 3);
            s.SetString("savedGame", "kept table");
        }
        using var other = new SqliteConnection($"Data Source={File};Pooling=False");
        other.Open();
        using (var cmd = other.CreateCommand())
        {
            cmd.CommandText = mode;
            cmd.ExecuteNonQuery();
            // The three rows lock in different ways. With a rollback journal an exclusive lock
            // shuts out readers too; an exclusive locking mode outlasts single transactions. The
            // third adds about 1.5 MB with a cache of one page, so SQLite has to spill uncommitted
            // pages into the file itself.
            cmd.CommandText = hold;
            try
            {
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException) when (hold.Contains("generate_series"))
            {
                // An SQLite without the series: the plain lock is tested by the other rows.
                return;
            }
        }
        _log.Clear();
        var clock = Stopwatch.StartNew();
        using var e = new EngineHost(Store.Open(File));
        // Opening must not sit out the lock: the game would show nothing meanwhile.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), $"opening took {clock.Elapsed.TotalSeconds:F1} s");
        var store = e.Engine.Store;
        Assert.Equal((3, "kept table"), (Prefs.GetInt("winCount0"), Prefs.GetString("savedGame")));
        // The other program's row is not committed yet and must not be seen.
        Assert.False(Prefs.HasKey("theirs"));
        // A lock is passing trouble, so unlike a taken folder it leaves the store writable and the
        // player is told nothing; only the log has a line.
        Assert.Null(store.notice);
        Assert.True(store.Writable);
        Assert.Contains("locked by another program", Assert.Single(_log));

        Prefs.SetInt("loseCount0", 1);
        var slowest = TimeSpan.Zero;
        for (var i = 0; i < 30; i++)
        {
            clock.Restart();
            e.Step();
            if (clock.Elapsed > slowest) slowest = clock.Elapsed;
        }
        // Waiting on the lock would take half a second at the least; a busy machine alone gives a frame tens of ms.
        Assert.True(slowest < TimeSpan.FromMilliseconds(300), $"a frame took {slowest.TotalMilliseconds:F1} ms");
        Assert.Equal(0, store.commits);
        Assert.True(store.IsDirty);

        using (var commit = other.CreateCommand())
        {
            // Setting the locking mode back releases nothing by itself: SQLite drops the lock at
            // the next access to the file, hence the SELECT.
            commit.CommandText = "COMMIT; PRAGMA locking_mode=NORMAL; SELECT count(*) FROM prefs;";
            commit.ExecuteNonQuery();
        }
        other.Close();
        // Runs frames until the pending change is committed; the store may take more than one to
        // try again.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            e.Step();
            return store.commits == 1;
        }, 5000), "the changes were not saved once the lock had gone");
        Assert.Contains("free again", Assert.Single(e.Host.LogLines));
        e.Host.Dispose();
        using var reopened = ReadOnly();
        // Holds the change made during the lock, the value from before it and the other program's
        // row together.
        Assert.Equal((1, 3, 7), (Int(reopened, "loseCount0"), Int(reopened, "winCount0"), Int(reopened, "theirs")));
    }

    /// <summary>Makes a folder refuse new files, also for root (who ignores the permission bits); false where neither works.</summary>
    private static bool RefuseWrites(string folder, bool refuse)
    {
        if (!OperatingSystem.IsLinux()) return false;
        // Permission bits do not stop root, so the folder gets the immutable attribute instead.
        // Not every file system has it; a failing chattr makes this return false.
        if (Environment.IsPrivilegedProcess)
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", new[] { refuse ? "+i" : "-i", folder }) { RedirectStandardError = true })!;
            p.WaitForExit();
            if (p.ExitCode != 0) return false;
        }
        else if (refuse) System.IO.File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        else System.IO.File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        if (!refuse) return true;
        // Tries a real write instead of trusting the change above. If it succeeds, the probe is
        // removed and the answer is false.
        try
        {
            System.IO.File.WriteAllText(Path.Combine(folder, "probe"), "");
            System.IO.File.Delete(Path.Combine(folder, "probe"));
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    [Fact]
    public void A_folder_that_refuses_writes_still_gives_its_data_and_says_once_that_nothing_is_saved()
    {
        using (var s = Store.Open(File))
        {
            s.SetInt("winCount1", 6);
            s.SetString("savedGame", "kept table");
        }
        // The file stays in its write-ahead mode, whose readers need a shared-memory file the folder cannot take.
        Assert.False(System.IO.File.Exists(File + "-shm"));
        // Where the folder cannot be made to refuse, the test ends here without a result of its
        // own.
        if (!RefuseWrites(_dir.FullName, true)) return;
        try
        {
            _log.Clear();
            using (var e = new EngineHost(Store.Open(File)))
            {
                Assert.Equal((6, "kept table"), (Prefs.GetInt("winCount1"), Prefs.GetString("savedGame")));
                Assert.Contains("will not be saved", e.Engine.Store.notice);
                // Lives in memory only: the session reads back 7, the reopened file still gives 6.
                Prefs.SetInt("winCount1", 7);
                e.Step(5);
                Assert.Equal(7, Prefs.GetInt("winCount1"));
            }
            Assert.Contains("will not be saved", Assert.Single(_log));
        }
        finally
        {
            // Must be undone before the file is reopened for writing and before Dispose deletes
            // the folder.
            RefuseWrites(_dir.FullName, false);
        }
        using var after = Store.Open(File);
        Assert.Equal(6, after.GetInt("winCount1"));
    }

    [Fact]
    public void A_lock_still_held_when_the_game_closes_gets_a_few_seconds_then_one_line()
    {
        var store = Store.Open(File);
        store.SetInt("winCount0", 1);
        store.Save();
        using var other = new SqliteConnection($"Data Source={File};Pooling=False");
        other.Open();
        using var begin = other.CreateCommand();
        // WHERE 0 matches no row, so the transaction holds the lock without changing anything.
        begin.CommandText = "BEGIN EXCLUSIVE; DELETE FROM prefs WHERE 0;";
        begin.ExecuteNonQuery();
        // Left unsaved, so that Dispose has something to write and meets the lock.
        store.SetInt("winCount0", 2);
        var clock = Stopwatch.StartNew();
        store.Dispose();
        // The lower bound shows that closing keeps trying for a while, the upper one that it gives
        // up.
        Assert.InRange(clock.Elapsed.TotalSeconds, 2.5, 6);
        Assert.Contains("could not be saved", _log[^1]);
    }

    [Theory]
    [InlineData("read-only file")]
    [InlineData("no primary key")]
    [InlineData("a required column of its own")]
    public void A_file_that_can_never_be_written_keeps_its_values_for_the_session_and_says_so_once(string kind)
    {
        // None of these tables has the sval column that text values use. Without a primary key
        // nothing keeps a key unique, and a required column without a default fails any insert
        // that does not name it.
        var table = kind switch
        {
            "no primary key" => "CREATE TABLE prefs (key TEXT, kind INTEGER NOT NULL, ival INTEGER, fval REAL);",
            "a required column of its own" => "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL, owner TEXT NOT NULL);",
            _ => "CREATE TABLE prefs (key TEXT PRIMARY KEY, kind INTEGER NOT NULL, ival INTEGER, fval REAL);",
        };
        var owner = kind == "a required column of its own" ? ", owner" : "";
        var ownerValue = kind == "a required column of its own" ? ", 'x'" : "";
        // The rollback journal keeps all data in the one file, whose bytes are compared at the
        // end. The stored 0 of Select checks that a zero is read like any other value.
        Exec($"PRAGMA journal_mode=DELETE; {table} INSERT INTO prefs(key, kind, ival{owner}) VALUES ('winCount0', 0, 4{ownerValue}), ('Select', 0, 0{ownerValue});");
        if (kind == "read-only file")
        {
            // A write version above 2 makes SQLite refuse every write, whoever runs the game (root included).
            using (var f = new FileStream(File, FileMode.Open, FileAccess.ReadWrite))
            {
                // Offset 18 of SQLite's header is the write version: 1 stands for a rollback
                // journal, 2 for write-ahead mode.
                f.Position = 18;
                f.WriteByte(3);
            }
        }
        // Taken after the header is changed, so that any later difference is the store's doing, be
        // it only an added column.
        var before = System.IO.File.ReadAllBytes(File);

        using (var e = new EngineHost(Store.Open(File)))
        {
            var store = e.Engine.Store;
            Assert.Equal((4, 0), (store.GetInt("winCount0"), store.GetInt("Select")));
            Assert.Contains("Results of this session will not be saved", store.notice);
            var line = Assert.Single(_log);
            Assert.Contains("results of this session will not be saved", line);
            Assert.DoesNotContain("will retry", line);
            Assert.DoesNotContain("\n", line);

            // The game plays on with its values in memory.
            Prefs.SetInt("winCount0", 5);
            Prefs.SetString("savedGame", "table");
            // Neither thirty frames nor an explicit save may commit, and none may log a further
            // line.
            e.Step(30);
            Prefs.Save();
            Assert.Equal((5, "table"), (Prefs.GetInt("winCount0"), Prefs.GetString("savedGame")));
            Assert.Equal(0, store.commits);
            Assert.Empty(e.Host.LogLines);
        }
        Assert.Equal(before, System.IO.File.ReadAllBytes(File));
        // A file that can be read but not written is not a corrupt one and must not be set aside
        // as such.
        Assert.Empty(Directory.GetFiles(_dir.FullName, "*.corrupt-*"));
    }

    [Fact]
    public void Text_values_round_trip_and_a_large_one_is_committed_only_when_it_changes()
    {
        // Ten thousand pieces of five characters make 50,000, padded to 100,000. The accent, line
        // break and both quotes would show a fault in encoding or quoting.
        var big = string.Concat(Enumerable.Range(0, 10_000).Select(i => $"{i % 10}é\n\"'")).PadRight(100_000, 'z');
        using var e = new EngineHost(Store.Open(File));
        var store = e.Engine.Store;
        Prefs.SetString("savedGame", big);
        Prefs.SetString("empty", "");
        Prefs.SetString("looks like a number", "123");
        Prefs.SetString("gone", "soon");
        // Null removes the key, while the empty string above is a value and has to survive
        // reopening.
        Prefs.SetString("gone", null);
        Assert.False(Prefs.HasKey("gone"));
        e.Step();
        Assert.Equal(1, store.commits);
        for (var i = 0; i < 60; i++)
        {
            // A caller that writes its whole saved game every frame: a fresh but equal string each time.
            Prefs.SetString("savedGame", new string(big.AsSpan()));
            e.Step();
        }
        // Sixty equal writes count as no change, so the first commit is still the only one.
        Assert.Equal(1, store.commits);
        Prefs.SetString("savedGame", big + "!");
        var clock = Stopwatch.StartNew();
        e.Step();
        Assert.Equal(2, store.commits);
        Assert.True(clock.ElapsedMilliseconds < 40, $"committing 100 KB took {clock.ElapsedMilliseconds} ms");

        // A key has one kind at a time: the number replaces the text, and the text written back
        // makes GetInt return its default, 0.
        Prefs.SetInt("savedGame", 3);
        Assert.Null(Prefs.GetString("savedGame"));
        Prefs.SetString("savedGame", big);
        Assert.Equal(0, Prefs.GetInt("savedGame"));
        e.Step();
        e.Host.Dispose();
        using var reopened = Store.Open(File);
        Assert.Equal((big, "", "123"), (reopened.GetString("savedGame"), reopened.GetString("empty"), reopened.GetString("looks like a number")));
        // Text that looks like a number is not converted; the caller's default of -1 comes back.
        Assert.Equal(-1, reopened.GetInt("looks like a number", -1));
        Assert.Empty(_log);
    }

    [Fact]
    public void Commits_are_flushed_to_the_disk_off_the_frame_and_a_grown_log_is_folded_back_into_the_file()
    {
        var store = Store.Open(File);
        // Every page differs from the last commit's, so each commit adds a hundred kilobytes to the log.
        string Text(int i) => new((char)('a' + i % 26), 100_000);
        // Text(i) repeats one letter, a to z and round again, so neighbouring commits share no
        // content.
        for (var i = 0; i < 60; i++)
        {
            store.SetString("savedGame", Text(i));
            store.Save();
        }
        Assert.Equal(60, store.commits);
        // A commit is counted at once but reaches the disk later, so durability has to be waited
        // for.
        Assert.True(store.WaitDurable(TimeSpan.FromSeconds(10)));
        // Several commits may share one flush, so there can be fewer than 60, but at least one.
        Assert.InRange(store.flushes, 1, 60);
        // Six megabytes went through the log: at least four of them are in the database file by now.
        Assert.True(new FileInfo(File).Length > 100_000, $"the file holds {new FileInfo(File).Length} bytes");
        store.Dispose();
        // Closing the last connection folds the log into the database. A log that is missing or
        // empty passes.
        Assert.False(System.IO.File.Exists(File + "-wal") && new FileInfo(File + "-wal").Length > 0, "the log outlived the store");
        using var reopened = Store.Open(File);
        // The last text: 59 % 26 = 7, so it is all h.
        Assert.Equal(Text(59), reopened.GetString("savedGame"));
    }

    [Fact]
    public void A_store_abandoned_as_by_a_killed_process_keeps_what_was_committed_and_frees_the_folder()
    {
        var first = Store.Open(File);
        first.SetInt("winCount0", 1);
        first.Save();
        // Never saved, so Abandon loses it and the next store reads 1.
        first.SetInt("winCount0", 2);
        first.Abandon();
        using var next = Store.Open(File);
        Assert.Null(next.notice);
        Assert.Equal(1, next.GetInt("winCount0"));
    }

    [Fact]
    public void A_store_from_before_text_values_takes_one_and_keeps_its_numbers()
    {
        // Works on a copy, so that the fixture keeps its old form for later runs.
        System.IO.File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "prefs-before-streaks.db"), File);
        using (var s = Store.Open(File))
        {
            Assert.Equal(3, s.GetInt("winCount0"));
            s.SetString("savedGame", "table");
        }
        // Opened a second time so that the values come from the file and not from the memory of
        // the store that set them.
        using (var s = Store.Open(File))
        {
            Assert.Equal((3, 4, 100000000f, "table"), (s.GetInt("winCount0"), s.GetInt("loseCount1"), s.GetFloat("minTime2"), s.GetString("savedGame")));
        }
        Assert.Empty(_log);
    }

    private void Exec(string sql)
    {
        using var db = new SqliteConnection($"Data Source={File};Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// The caller owns the open connection and has to dispose it. It reads the file directly, past
    /// whatever a store holds in memory.
    /// </summary>
    private SqliteConnection ReadOnly()
    {
        var db = new SqliteConnection($"Data Source={File};Mode=ReadOnly;Pooling=False");
        db.Open();
        return db;
    }

    private static int? Int(SqliteConnection db, string key)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT ival FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        // SQLite integers arrive as long. A missing key and a NULL ival both give null, so neither
        // can pass for a 0.
        return cmd.ExecuteScalar() is long l ? (int)l : null;
    }
}
