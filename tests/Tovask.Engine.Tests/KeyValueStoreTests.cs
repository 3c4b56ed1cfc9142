using tovask.Engine.Hosting;
using tovask.Engine.Storage;

namespace tovask.Tests.Engine;

public sealed class KeyValueStoreTests : EngineTest
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tovask-kv-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        base.Dispose();
        if (Directory.Exists(_dir))
        {
            Directory.Delete(_dir, true);
        }
    }

    [Fact]
    public void Saved_values_survive_a_restart_and_unsaved_ones_do_not()
    {
        var file = Path.Combine(_dir, "prefs.db");
        KeyValueStore.Open(file);
        KeyValueStore.SetInt("coins", 42);
        KeyValueStore.SetFloat("volume", 0.25f);
        KeyValueStore.SetString("name", "토바스크 ✓");
        KeyValueStore.SetString("gone", "x");
        KeyValueStore.Save();
        KeyValueStore.DeleteKey("gone");
        KeyValueStore.Save();
        KeyValueStore.SetInt("unsaved", 1);

        // A crash: the store goes away without saving.
        using (var crashed = SqliteKeyValueStore.Open(file))
        {
            Assert.False(crashed.HasKey("unsaved"));
            Assert.Equal(42, crashed.GetInt("coins"));
        }

        KeyValueStore.UseInMemory();
        KeyValueStore.Open(file);
        Assert.Equal(42, KeyValueStore.GetInt("coins"));
        Assert.Equal(0.25f, KeyValueStore.GetFloat("volume"));
        Assert.Equal("토바스크 ✓", KeyValueStore.GetString("name"));
        Assert.False(KeyValueStore.HasKey("gone"));
        // Closing saves, so "unsaved" made it through UseInMemory's close.
        Assert.Equal(1, KeyValueStore.GetInt("unsaved"));
    }

    [Fact]
    public void Reading_a_key_as_another_type_or_a_missing_key_gives_the_default()
    {
        KeyValueStore.UseInMemory();
        KeyValueStore.SetString("s", "12");
        KeyValueStore.SetInt("i", 7);
        Assert.Equal(-1, KeyValueStore.GetInt("s", -1));
        Assert.Equal(2.5f, KeyValueStore.GetFloat("i", 2.5f));
        Assert.Equal("d", KeyValueStore.GetString("missing", "d"));
        Assert.True(KeyValueStore.HasKey("s"));
    }

    [Fact]
    public void Writing_back_the_held_value_leaves_nothing_pending_but_a_changed_one_does()
    {
        using var store = SqliteKeyValueStore.Open(Path.Combine(_dir, "prefs.db"));
        store.SetInt("i", 7);
        store.SetFloat("f", 0f);
        store.SetString("s", "a");
        store.Save();

        store.SetInt("i", 7);
        store.SetFloat("f", 0f);
        store.SetString("s", "a");
        Assert.False(store.HasPendingChanges);

        store.SetFloat("f", -0f);
        Assert.True(store.HasPendingChanges);
        store.Save();
        store.SetString("i", "7");
        Assert.True(store.HasPendingChanges);
        Assert.Equal("7", store.GetString("i"));
        Assert.True(float.IsNegative(store.GetFloat("f")));
    }

    [Fact]
    public void A_text_set_as_its_utf8_bytes_is_stored_as_the_text_is_and_the_same_bytes_again_change_nothing()
    {
        var file = Path.Combine(_dir, "prefs.db");
        var utf8 = System.Text.Encoding.UTF8;
        using (var store = SqliteKeyValueStore.Open(file))
        {
            store.SetString("text", "검은 용");
            store.SetUtf8String("bytes", utf8.GetBytes("검은 용"));
            store.Save();
            Assert.Equal("검은 용", store.GetString("bytes"));

            store.SetUtf8String("bytes", utf8.GetBytes("검은 용"));
            store.SetUtf8String("text", utf8.GetBytes("검은 용"));
            store.SetString("bytes", "검은 용");
            Assert.False(store.HasPendingChanges);

            // A longer and then a shorter text in the key's held bytes: each read and stored as itself.
            store.SetUtf8String("bytes", utf8.GetBytes(new string('a', 5000)));
            Assert.Equal(5000, store.GetString("bytes").Length);
            store.SetUtf8String("bytes", utf8.GetBytes("abc"));
            Assert.True(store.HasPendingChanges);
            Assert.Equal("abc", store.GetString("bytes"));
            store.Save();
            Assert.Throws<ArgumentException>(() => store.SetUtf8String("bytes", new byte[] { 0xC3 }));
        }

        using var reopened = SqliteKeyValueStore.Open(file);
        Assert.Equal("abc", reopened.GetString("bytes"));
        Assert.Equal(StoredValueKind.String, reopened.KindOf("bytes"));
        Assert.Equal("검은 용", reopened.GetString("text"));
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT typeof(value), hex(value) FROM kv ORDER BY key;";
        using var reader = command.ExecuteReader();
        foreach (var text in new[] { "abc", "검은 용" })
        {
            Assert.True(reader.Read());
            Assert.Equal("text", reader.GetString(0));
            Assert.Equal(Convert.ToHexString(utf8.GetBytes(text)), reader.GetString(1));
        }
    }

    [Fact]
    public void Delete_all_then_set_commits_as_one_flush()
    {
        var file = Path.Combine(_dir, "prefs.db");
        using (var store = SqliteKeyValueStore.Open(file))
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.Save();
            store.DeleteAll();
            store.SetInt("c", 3);
            store.Save();
        }

        using var reopened = SqliteKeyValueStore.Open(file);
        Assert.Equal(["c"], reopened.Keys());
    }

    [Fact]
    public void A_damaged_store_file_is_kept_aside_and_a_new_store_begun()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "prefs.db");
        File.WriteAllText(file, "this is not a database, just some text that is long enough to be read as a header....");
        var errors = new List<string>();
        using (tovask.Engine.Log.Capture(e => errors.Add(e.Text)))
        {
            KeyValueStore.Open(file);
        }

        KeyValueStore.SetInt("fresh", 1);
        KeyValueStore.Save();
        var aside = Assert.Single(Directory.GetFiles(_dir, "prefs.db.damaged-*"));
        Assert.StartsWith("this is not a database", File.ReadAllText(aside));
        Assert.Contains(errors, e => e.StartsWith("[KeyValueStore]", StringComparison.Ordinal) && e.Contains(aside, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("after an unclean exit")]
    [InlineData("after a clean exit")]
    [InlineData("a page of entries")]
    public void A_store_damaged_in_the_middle_is_found_kept_aside_and_begun_anew_with_what_still_reads(string damage)
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "prefs.db");
        using (var store = SqliteKeyValueStore.Open(file))
        {
            for (var i = 0; i < 300; i++)
            {
                store.SetString("key" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture), new string('v', 500));
            }

            store.Save();
            for (var i = 0; i < 200; i++)
            {
                store.DeleteKey("key" + i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture));
            }

            store.Save();
            store.Checkpoint();
        }

        // The pages every read goes through stay whole; a page in the middle is overwritten: the first page of the
        // free list (which no read of the entries visits), or one of the entries' own pages.
        var bytes = File.ReadAllBytes(file);
        var freeTrunk = (bytes[32] << 24) | (bytes[33] << 16) | (bytes[34] << 8) | bytes[35];
        Assert.True(freeTrunk > 1, "the deletes leave free pages");
        var page = damage == "a page of entries" ? bytes.Length / 4096 - 1 : freeTrunk;
        Array.Fill(bytes, (byte)0x5A, (page - 1) * 4096, 4096);
        File.WriteAllBytes(file, bytes);
        if (damage != "after a clean exit")
        {
            File.WriteAllBytes(file + "-wal", []); // a game that was killed leaves its log behind
        }

        var errors = new List<string>();
        using (tovask.Engine.Log.Capture(e => errors.Add(e.Text)))
        using (var opened = SqliteKeyValueStore.OpenOrRecover(file))
        {
            // Free-list damage leaves every entry readable: all of them are in the new store, on its disk too.
            Assert.Equal(damage != "a page of entries", opened.HasKey("key250") && opened.Keys().Count == 100);
        }

        Assert.Single(Directory.GetFiles(_dir, "prefs.db.damaged-*"));
        Assert.Contains(errors, e => e.Contains("could not be read", StringComparison.Ordinal));
        using var again = SqliteKeyValueStore.OpenOrRecover(file);
        Assert.Equal(damage != "a page of entries", again.HasKey("key299"));
        Assert.Single(Directory.GetFiles(_dir, "prefs.db.damaged-*"));
    }

    [Fact]
    public void A_zeroed_overflow_page_of_a_long_value_is_found_at_the_open_and_only_that_value_is_lost()
    {
        Directory.CreateDirectory(_dir);
        var file = Path.Combine(_dir, "prefs.db");
        using (var store = SqliteKeyValueStore.Open(file))
        {
            store.SetString("save", new string('x', 20_000));
            store.SetString("small", "kept");
            store.Save();
            store.Checkpoint();
        }

        // The long value's last overflow page (next page 0, the rest of the value), zeroed as a failing disk leaves
        // it: SQLite's own check passes it, and the value reads back with NULs in place of its end.
        var bytes = File.ReadAllBytes(file);
        var last = Enumerable.Range(1, bytes.Length / 4096).Last(p =>
            BitConverter.ToInt32(bytes, (p - 1) * 4096) == 0 && bytes[(p - 1) * 4096 + 4] == (byte)'x');
        Array.Clear(bytes, (last - 1) * 4096, 4096);
        File.WriteAllBytes(file, bytes);

        var errors = new List<string>();
        using (tovask.Engine.Log.Capture(e => errors.Add(e.Text)))
        using (var opened = SqliteKeyValueStore.OpenOrRecover(file))
        {
            Assert.False(opened.HasKey("save"));
            Assert.Equal("kept", opened.GetString("small"));
        }

        Assert.Single(Directory.GetFiles(_dir, "prefs.db.damaged-*"));
        Assert.Contains(errors, e => e.Contains("could not be read", StringComparison.Ordinal) && e.Contains("the value of \"save\" holds zeroed bytes", StringComparison.Ordinal));
        using var again = SqliteKeyValueStore.OpenOrRecover(file);
        Assert.Equal("kept", again.GetString("small"));
        Assert.Single(Directory.GetFiles(_dir, "prefs.db.damaged-*"));
    }

    [Fact]
    public void A_data_folder_serves_one_running_game_at_a_time()
    {
        var first = new HeadlessHost(new HostOptions { DataPath = _dir });
        Assert.Throws<DataFolderInUseException>(() => new HeadlessHost(new HostOptions { DataPath = _dir }));
        first.Dispose();
        using var second = new HeadlessHost(new HostOptions { DataPath = _dir });
    }

    [Fact]
    public void The_host_opens_the_store_in_its_data_folder_and_saves_it_at_quit()
    {
        using (var host = new HeadlessHost(new HostOptions { DataPath = _dir }))
        {
            KeyValueStore.SetInt("runs", 3);
            host.Step();
        }

        Assert.True(File.Exists(Path.Combine(_dir, HostOptions.StoreFileName)));
        Assert.True(File.Exists(Path.Combine(_dir, HostOptions.LogFileName)));
        using var store = SqliteKeyValueStore.Open(Path.Combine(_dir, HostOptions.StoreFileName));
        Assert.Equal(3, store.GetInt("runs"));
    }

    [Fact]
    public void A_commit_reaches_the_file_at_once_and_a_batch_commits_once_when_it_ends()
    {
        var file = Path.Combine(_dir, "prefs.db");
        KeyValueStore.Open(file);
        KeyValueStore.SetInt("turn", 4);
        Assert.True(KeyValueStore.Commit());
        Assert.Equal(4, ReadBack(file, "turn"));

        using (KeyValueStore.Batch())
        {
            KeyValueStore.SetInt("turn", 5);
            KeyValueStore.SetInt("coins", 9);
            using (KeyValueStore.Batch())
            {
                KeyValueStore.Commit();
            }

            KeyValueStore.Commit();
            Assert.Equal(4, ReadBack(file, "turn"));
            Assert.Equal(-1, ReadBack(file, "coins"));
        }

        Assert.Equal(5, ReadBack(file, "turn"));
        Assert.Equal(9, ReadBack(file, "coins"));
    }

    [Fact]
    public void Pausing_and_quitting_empty_the_write_ahead_log_into_the_store_file()
    {
        var file = Path.Combine(_dir, HostOptions.StoreFileName);
        var copy = Path.Combine(_dir, "copy.db");
        using (var host = new HeadlessHost(new HostOptions { DataPath = _dir }))
        {
            KeyValueStore.SetInt("paused", 1);
            KeyValueStore.Commit();
            host.SimulatePause(true);

            // The store file alone, without its log, already holds the commit.
            File.Copy(file, copy);
            Assert.Equal(1, ReadBack(copy, "paused"));
            File.Delete(copy);
            host.SimulatePause(false);
            KeyValueStore.SetInt("quit", 1);
            KeyValueStore.Commit();
        }

        Assert.False(File.Exists(file + "-wal") && new FileInfo(file + "-wal").Length > 0);
        File.Copy(file, copy);
        Assert.Equal(1, ReadBack(copy, "quit"));
    }

    [Fact]
    public void A_commit_that_cannot_be_written_is_logged_and_its_writes_go_with_the_next_commit()
    {
        var file = Path.Combine(_dir, "prefs.db");
        KeyValueStore.Open(file);
        var errors = new List<string>();
        using var capture = tovask.Engine.Log.Capture(e => errors.Add(e.Text));

        // Another writer takes the table away, so the commit fails as it would on a full disk.
        Execute(file, "DROP TABLE kv;");
        KeyValueStore.SetInt("turn", 6);
        Assert.False(KeyValueStore.Commit());
        Assert.Contains(errors, e => e.StartsWith("[KeyValueStore] Saving to " + file + " failed", StringComparison.Ordinal));

        Execute(file, "CREATE TABLE kv (key TEXT NOT NULL PRIMARY KEY, kind INTEGER NOT NULL, value NOT NULL) WITHOUT ROWID;");
        KeyValueStore.SetInt("coins", 2);
        Assert.True(KeyValueStore.Commit());
        Assert.Equal(6, ReadBack(file, "turn"));
        Assert.Equal(2, ReadBack(file, "coins"));
    }

    /// <summary>The stores open without pooling, so the SQLite library's timer that prunes idle pools (which would
    /// wake every 30 seconds and allocate while a screen stands still) is stopped: a new version of the library that
    /// moves it shows here (the stores call the same stop when they open).</summary>
    [Fact]
    public void The_sqlite_idle_pool_timer_the_stores_stop_is_found()
    {
        using (SqliteKeyValueStore.Open(Path.Combine(_dir, "pools.db")))
        {
            Assert.True(SqlitePools.StopPruning());
        }
    }

    [Fact]
    public void A_sqlite_idle_pool_timer_that_is_not_found_is_said_once_in_the_log()
    {
        SqlitePools.ResetReportForTests();
        var warnings = new List<string>();
        using (tovask.Engine.Log.Capture(e => warnings.Add(e.Level + " " + e.Text)))
        {
            Assert.False(SqlitePools.Stop("Microsoft.Data.Sqlite.SqliteConnectionFactory", "_movedTimer"));
            Assert.False(SqlitePools.Stop("Microsoft.Data.Sqlite.SqliteConnectionFactory", "_movedTimer"));
        }

        var line = Assert.Single(warnings, w => w.Contains("[SqlitePools]", StringComparison.Ordinal));
        Assert.StartsWith("Warn [SqlitePools] The idle-pool timer of Microsoft.Data.Sqlite (Microsoft.Data.Sqlite.SqliteConnectionFactory._movedTimer) was not found", line, StringComparison.Ordinal);
        SqlitePools.ResetReportForTests();
    }

    /// <summary>A run saves after every turn. Paced as a game is (the worker's copy ends before the next saves) the log
    /// never outgrows its size limit; streamed (a fast-forwarded run) it is copied less often and grows the larger, and
    /// is begun anew and cut back to the limit by the first save after the stream.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_long_run_of_large_commits_copies_the_log_into_the_file_beside_them_and_keeps_the_log_within_its_limit(bool paced)
    {
        var turns = paced ? 300 : 1200;
        var file = Path.Combine(_dir, "prefs.db");
        Directory.CreateDirectory(_dir);
        using (var store = SqliteKeyValueStore.Open(file))
        {
            store.SetInt("coins", 7);
            store.Save();
            var largest = 0L;
            for (var turn = 0; turn < turns; turn++)
            {
                store.SetString("run", turn.ToString(System.Globalization.CultureInfo.InvariantCulture) + new string('r', 20_000));
                store.Save();
                if (paced)
                {
                    // A turn's frames between two saves: the copy ends before the next.
                    _ = store.LogCopies;
                    Thread.Sleep(WalCheckpointer.StreamedGapMs + 1);
                }

                largest = Math.Max(largest, new FileInfo(file + "-wal").Length);
            }

            // Paced, every few turns copy; streamed, a copy starts only once the worker is idle again, and on a busy disk
            // one copy can outlast the whole stream, so the stream is held to at least one.
            var copies = store.LogCopies;
            Assert.True(copies >= (paced ? 3 : 1), "copies: " + copies);
            if (paced)
            {
                // A copy in play, the first too, allocates nothing on the worker (its connection is opened as it starts),
                // so it adds no byte to the frame it runs beside.
                Assert.Equal(0, store.LogCopyBytes);

                // Without the copies the log would hold every commit (about 7,200 pages).
                Assert.True(largest <= WalCheckpointer.LogSizeLimit, "largest log: " + largest);

                // Each copy empties the log and the next commit begins it anew, so no save also copies (and flushes).
                Assert.Equal(0, store.LogCatchUps);
            }
            else
            {
                // The stream ran past its copies; the saves at a game's pace after it copy and begin the log anew.
                for (var save = 0; save < 3; save++)
                {
                    Thread.Sleep(WalCheckpointer.StreamedGapMs + 1);
                    store.SetInt("coins", 8 + save);
                    store.Save();
                    _ = store.LogCopies;
                }
                // A copy on a busy disk lets the log grow while it runs; it still holds far less than every commit.
                Assert.True(largest < 3_000 * 4096L, "largest log: " + largest);
            }

            Assert.True(new FileInfo(file + "-wal").Length <= WalCheckpointer.LogSizeLimit, "log after the last save: " + new FileInfo(file + "-wal").Length);
        }

        using var reopened = SqliteKeyValueStore.Open(file);
        Assert.Equal(paced ? 7 : 10, reopened.GetInt("coins"));
        Assert.StartsWith((turns - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + "r", reopened.GetString("run"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_commit_counts_the_log_frames_it_wrote_and_a_value_rewritten_at_its_length_writes_only_its_changed_pages()
    {
        var file = Path.Combine(_dir, "prefs.db");
        Directory.CreateDirectory(_dir);
        using var store = SqliteKeyValueStore.Open(file);
        store.SetString("run", new string('a', 20_000));
        store.Save();
        var first = store.LogFrames;
        Assert.True(first >= 5, "frames: " + first); // the value's overflow pages and the pages that hold it

        store.SetString("run", "b" + new string('a', 19_999));
        store.Save();
        Assert.InRange(store.LogFrames - first, 1, 2);

        var before = store.LogFrames;
        store.SetString("run", new string('a', 30_000));
        store.Save();
        Assert.True(store.LogFrames - before >= 7, "frames: " + (store.LogFrames - before));

        // Copied into the file, the log begins anew with the next commit.
        store.Checkpoint();
        store.SetInt("coins", 1);
        store.Save();
        Assert.InRange(store.LogFrames, 1, 2);
    }

    private static void Execute(string file, string sql)
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + file + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static int ReadBack(string file, string key)
    {
        using var store = SqliteKeyValueStore.Open(file);
        return store.GetInt(key, -1);
    }
}
