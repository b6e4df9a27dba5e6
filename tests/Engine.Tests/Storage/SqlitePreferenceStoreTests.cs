/*
 * Checks the SQLite-backed preference store against real files: what survives a reopen, and what
 * happens when the file is damaged, locked, full or refuses a write. The usual path is to write
 * through one store, dispose it, and assert on a second one opened on the same folder, so that
 * values come from the file and not from memory. The first store must be closed by then, because a
 * folder admits one open store at a time. Tests of failing commits move a fake clock through
 * NowMs, and tests that read messages put a sink on the process-wide Log and remove it in a
 * finally block.
 */
using Korvane.Engine;

namespace Korvane.Engine.Tests.Storage;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a folder
    /// or a store file.
    /// </summary>
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(_folder.Path);

    [Fact]
    public void Every_kind_reads_back_exactly_from_a_fresh_open()
    {
        int[] ints = [0, 1, -1, int.MinValue, int.MaxValue];
        float[] floats = [0f, -0f, 0.1f, -123.456f, float.Epsilon, float.MaxValue, float.MinValue, float.PositiveInfinity, float.NaN];
        // The quotes and the SQL fragment must come back as plain data, and the last text is far
        // longer than one database page.
        string[] texts = ["", "plain", "日本語 ✓ عربى", "it's \"quoted\"", "'); DROP TABLE prefs; --", new string('x', 100_000)];
        using (var store = Open())
        {
            for (var i = 0; i < ints.Length; i++) store.SetInt($"i{i}", ints[i]);
            for (var i = 0; i < floats.Length; i++) store.SetFloat($"f{i}", floats[i]);
            for (var i = 0; i < texts.Length; i++) store.SetString($"s{i}", texts[i]);
            store.Commit();
        }
        using var reopened = Open();
        // The fallbacks 42, 42f and "default" are not among the written values, so a lost key
        // can't pass for a stored one.
        for (var i = 0; i < ints.Length; i++) Assert.Equal(ints[i], reopened.GetInt($"i{i}", 42));
        // Bit patterns are compared because -0f and 0f are equal as floats, so a lost sign would
        // otherwise go unnoticed.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(reopened.GetFloat($"f{i}", 42f)));
        for (var i = 0; i < texts.Length; i++) Assert.Equal(texts[i], reopened.GetString($"s{i}", "default"));
    }

    [Fact]
    public void Kinds_are_kept_and_a_read_of_another_kind_gives_the_default()
    {
        using (var store = Open())
        {
            store.SetInt("n", 7);
            store.SetFloat("f", 1.5f);
            store.SetString("s", "7");
            store.SetInt("changed", 1);
            store.Commit();
            // The key is already committed as an integer, so this write has to change the kind of
            // an existing row, not just of a pending value.
            store.SetString("changed", "now a text");
            store.Save();
        }
        using var reopened = Open();
        // No conversion is made between kinds: the integer 7 does not read as 7f, nor does the
        // text "7" below read as an integer.
        Assert.Equal(-1f, reopened.GetFloat("n", -1f));
        Assert.Equal("d", reopened.GetString("n", "d"));
        Assert.Equal(-1, reopened.GetInt("f", -1));
        Assert.Equal(-1, reopened.GetInt("s", -1));
        Assert.Equal(-1, reopened.GetInt("changed", -1));
        Assert.Equal("now a text", reopened.GetString("changed"));
        Assert.True(reopened.HasKey("n"));
        Assert.False(reopened.HasKey("missing"));
    }

    [Fact]
    public void A_text_written_over_in_place_reads_back_as_last_written_and_a_string_read_before_never_changes()
    {
        string earlier;
        using (var store = Open())
        {
            store.SetString("k", "loaded as a string");
            store.SetString("k", "second".AsSpan());
            // This string is held across the later span writes to the same key and past the
            // store's disposal; it must still say "second" at both checks.
            earlier = store.GetString("k");
            store.SetString("k", "a longer third text".AsSpan());
            Assert.Equal("second", earlier);
            Assert.Equal("a longer third text", store.GetString("k"));
            store.Commit();
            // After a commit, shorter; and a key that changes kind and back.
            store.SetString("k", "4th".AsSpan());
            store.SetString("kind", "text".AsSpan());
            store.SetInt("kind", 5);
            store.SetString("gone", "x".AsSpan());
            // Set, delete and set again fall into one batch here, so the commit made by Dispose
            // has to keep the last of them.
            store.DeleteKey("gone");
            store.SetString("gone", "back".AsSpan());
        }
        Assert.Equal("second", earlier);
        using var reopened = Open();
        Assert.Equal("4th", reopened.GetString("k"));
        Assert.Equal(5, reopened.GetInt("kind"));
        Assert.Equal("back", reopened.GetString("gone"));
        // Here the value being overwritten was loaded from the file, not written earlier through
        // this store.
        reopened.SetString("k", "after a fresh open".AsSpan());
        Assert.Equal("after a fresh open", reopened.GetString("k"));
    }

    [Fact]
    public void Deletes_reach_the_file_and_writes_after_delete_all_survive_it()
    {
        using (var store = Open())
        {
            store.SetInt("a", 1);
            store.SetInt("b", 2);
            store.SetInt("c", 3);
            store.Commit();
            // Key "a" is already in the file, so this delete must remove a row and not merely
            // cancel a pending write.
            store.DeleteKey("a");
            store.Commit();
        }
        using (var store = Open())
        {
            Assert.False(store.HasKey("a"));
            Assert.Equal(2, store.GetInt("b"));
            // Same frame: delete all, then a new write.
            store.DeleteAll();
            // The order inside the commit matters: if the wipe were applied after this write,
            // "after" would be lost and the last assertion would fail.
            store.SetInt("after", 9);
            store.Commit();
        }
        using var reopened = Open();
        Assert.False(reopened.HasKey("b"));
        Assert.False(reopened.HasKey("c"));
        Assert.Equal(9, reopened.GetInt("after"));
    }

    [Fact]
    public void Dispose_commits_pending_writes()
    {
        using (var store = Open())
            store.SetString("unsaved", "kept");
        using var reopened = Open();
        Assert.Equal("kept", reopened.GetString("unsaved"));
    }

    [Fact]
    public void Runtime_commits_the_frame_and_saves_on_quit()
    {
        var store = Open();
        var host = new HeadlessHost(new RuntimeOptions { Preferences = store });
        store.SetInt("frame", 1);
        host.Step();
        // The store is still open, so the value can only have reached the file through the commit
        // made during Step.
        Assert.Equal(1, ReadRaw("frame"));
        store.SetInt("quit", 2);
        host.Runtime.Shutdown();
        // This must be checked before the store is disposed, since Dispose commits as well and
        // would hide a missing save on shutdown.
        Assert.Equal(2, ReadRaw("quit"));
        store.Dispose();
    }

    /// <summary>Reads a committed integer straight from the file, past the store's memory and its lock.</summary>
    private long? ReadRaw(string key)
    {
        // Read-only mode keeps the check from creating or changing the file, and without pooling
        // the file handle is released when the connection is disposed.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_folder.File(SqlitePreferenceStore.FileName)};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT value FROM prefs WHERE key = $key";
        command.Parameters.AddWithValue("$key", key);
        // SQLite integers arrive as long; a missing row or a value of another type gives null,
        // which fails the caller's comparison.
        return command.ExecuteScalar() as long?;
    }

    [Fact]
    public void A_second_open_of_the_same_folder_is_refused_until_the_first_closes()
    {
        var first = Open();
        var refused = Assert.Throws<PreferenceStoreLockedException>(Open);
        Assert.Contains(_folder.Path, refused.Message, StringComparison.Ordinal);
        Assert.Contains("Another copy of the game is already running", refused.Message, StringComparison.Ordinal);
        // Writing after the refusal shows that the failed second open did not disturb the store
        // that holds the folder.
        first.SetInt("k", 5);
        first.Dispose();
        using var second = Open();
        Assert.Equal(5, second.GetInt("k"));
    }

    /// <summary>
    /// Three depths of damage: no database header at all, a file cut off inside its first 4096
    /// bytes, and an intact first page with ruined pages behind it. The member and its helpers are
    /// static because xUnit reads the data without an instance of the class.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", "this is not a database at all, just some text that fills a page or two"u8.ToArray() },
        { "truncated", ValidStoreBytes()[..1500] },
        { "damaged pages", Damage(ValidStoreBytes()) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_store_that_cannot_be_read_is_moved_aside_and_a_fresh_one_is_made(string kind, byte[] content)
    {
        // The kind only labels the case in the test results.
        _ = kind;
        var path = _folder.File(SqlitePreferenceStore.FileName);
        File.WriteAllBytes(path, content);
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            using (var store = Open())
            {
                // The truncated and damaged files were made from a store that held k0, so its
                // absence shows that nothing of that row was carried over.
                Assert.False(store.HasKey("k0"));
                store.SetInt("fresh", 1);
            }
            using (var reopened = Open())
                Assert.Equal(1, reopened.GetInt("fresh"));
        }
        finally
        {
            Log.RemoveSink(log);
        }
        // Exactly one moved file also shows that the second open accepted the fresh store and did
        // not move it aside in turn.
        var moved = Assert.Single(Directory.GetFiles(_folder.Path, SqlitePreferenceStore.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(moved));
        // The folder name contains a new GUID, so filtering by path leaves out lines that other
        // tests write to the shared log.
        var line = Assert.Single(log.Entries, e => e.Message.Contains(path, StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("moved to '" + moved + "'", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_store_with_one_bad_page_keeps_every_row_that_can_still_be_read()
    {
        var bytes = ValidStoreBytes();
        var pages = bytes.Length / 4096;
        // One page in the middle: a leaf of the table, holding a few dozen of the 400 rows.
        var bad = pages / 2;
        // The file keeps its length and only this page is hit: with 10 pages, bad is 5 and the
        // loop changes every third byte from 20480 up to 24575.
        for (var i = bad * 4096; i < (bad + 1) * 4096; i += 3)
            bytes[i] = 0xA5;
        var path = _folder.File(SqlitePreferenceStore.FileName);
        File.WriteAllBytes(path, bytes);
        var log = new CapturingLogSink();
        Log.AddSink(log);
        int kept;
        try
        {
            // A row counts as kept only if its whole text is right, not merely if its key is
            // present.
            using (var store = Open())
                kept = Enumerable.Range(0, 400).Count(i => store.GetString($"k{i}") == new string((char)('a' + i % 26), 40));
            using var reopened = Open();
            // HasKey would also count a row with damaged text, so equal counts mean that the rows
            // kept were intact and that they were written to the new file.
            Assert.Equal(kept, Enumerable.Range(0, 400).Count(i => reopened.HasKey($"k{i}")));
        }
        finally
        {
            Log.RemoveSink(log);
        }
        // The upper bound of 399 proves that the damage really cost at least one row; the lower
        // one allows a loss of up to 100.
        Assert.InRange(kept, 300, 399);
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_folder.Path, SqlitePreferenceStore.FileName + ".corrupt-*"))));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains(path, StringComparison.Ordinal) && m.EndsWith($"; {kept} entries that could still be read were kept", StringComparison.Ordinal));
    }

    [Fact]
    public void A_store_that_cannot_commit_keeps_its_values_retries_when_they_change_and_logs_at_most_once_a_minute()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var now = 0L;
            using (var store = Open())
            {
                // The lambda captures the local variable, so each later change to now moves the
                // store's clock without any real waiting.
                store.NowMs = () => now;
                store.SetString("early", "saved");
                store.Commit();
                store.FillDisk(full: true);

                // A value this long needs many new pages, whereas a short one might fit into space
                // that the file already has.
                var big = new string('x', 200_000);
                store.SetString("big", big);
                store.Commit();
                Assert.True(store.HasUnsavedChanges);
                Assert.NotNull(store.LastSaveError);
                Assert.Equal(big, store.GetString("big"));

                store.Commit();
                now += 30_000;
                store.SetInt("a", 1);
                store.Commit();
                now += 31_000;
                store.SetInt("b", 2);
                store.Commit();
                // The first failure, at 0 ms, is logged; the commit at 30 000 ms falls within the
                // same minute and stays silent; the one at 61 000 ms is past it and logs again,
                // which makes two.
                Assert.Equal(2, log.Messages(LogLevel.Error).Count(m => m.StartsWith("Preferences ", StringComparison.Ordinal)));
                Assert.Equal(["early", "saved"], new[] { "early", store.GetString("early") });

                store.FillDisk(full: false);
                // Moving on by the longest delay guarantees that the wait built up by the failures
                // is over, so the next commit really tries.
                now += MemoryPreferenceStore.LongestRetryDelayMs;
                store.SetInt("c", 3);
                store.Commit();
                Assert.False(store.HasUnsavedChanges);
                Assert.Null(store.LastSaveError);
                Assert.Contains("Preferences are being saved again", log.Messages(LogLevel.Info));
            }
            using var reopened = Open();
            // The values set while commits were failing stayed pending, and the one successful
            // commit wrote them all.
            Assert.Equal((200_000, 1, 2, 3), (reopened.GetString("big").Length, reopened.GetInt("a"), reopened.GetInt("b"), reopened.GetInt("c")));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_store_that_cannot_commit_waits_longer_after_each_failure_before_it_tries_again()
    {
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var now = 0L;
            using var store = Open();
            store.NowMs = () => now;
            store.FillDisk(full: true);
            // Ten minutes of frames that each change something, as a round does.
            for (var frame = 0; frame < 36_000; frame++)
            {
                // The length cycles from 100 000 to 100 006, so each frame brings a real change
                // and an unchanged value can't be what holds back a try.
                store.SetString("progress", new string('p', 100_000 + frame % 7));
                store.Commit();
                // Integer division gives 16 ms a frame, so the loop covers 576 s. With the delays
                // named below, tries fall near 0, 1, 3, 7, 15, 31 and 63 s and then each minute up
                // to about 543 s, some 15 in all.
                now += 1000 / 60;
            }
            // 1, 2, 4 ... 32 s, then once a minute: tens of tries, not one a frame.
            Assert.InRange(store.WriteAttempts, 10, 20);
            store.FillDisk(full: false);
            // The next timed retry would be due only near 603 s, so Save has to write at once
            // without waiting for it.
            store.Save();
            Assert.False(store.HasUnsavedChanges);
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_commit_refused_halfway_leaves_none_of_its_writes_and_the_next_one_goes_through()
    {
        using (var store = Open())
        {
            store.SetInt("kept", 1);
            store.Save();
        }
        // The file refuses one value as a failing disk would refuse a write, after others of the same commit went in.
        void Sql(string sql)
        {
            // This plain connection works even while a store is open, as when the trigger is
            // dropped below: the store's lock turns away other stores, not other SQLite
            // connections.
            using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_folder.File(SqlitePreferenceStore.FileName)};Pooling=False");
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.ExecuteNonQuery();
        }
        // RAISE(ABORT) undoes only the failing statement and leaves the transaction open with its
        // earlier writes, so they vanish only if the store rolls the whole transaction back.
        Sql("CREATE TRIGGER refuse BEFORE INSERT ON prefs WHEN NEW.value = 'refused' BEGIN SELECT RAISE(ABORT, 'refused here'); END");
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            var now = 0L;
            using (var store = Open())
            {
                store.NowMs = () => now;
                store.SetInt("kept", 2);
                // The pending change to "kept" is now a delete, so the failed commit must also
                // leave the old row in place.
                store.DeleteKey("kept");
                store.SetInt("first", 1);
                store.SetString("second", "refused");
                store.SetInt("third", 3);
                store.Commit();
                Assert.Contains("refused here", store.LastSaveError);
                using (var reader = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_folder.File(SqlitePreferenceStore.FileName)};Mode=ReadOnly;Pooling=False"))
                {
                    reader.Open();
                    using var count = reader.CreateCommand();
                    count.CommandText = "SELECT group_concat(key || '=' || value) FROM prefs";
                    // One row with its old value means that the delete was undone and that "first"
                    // did not slip in.
                    Assert.Equal("kept=1", count.ExecuteScalar());
                }

                Sql("DROP TRIGGER refuse");
                // There has been one failure so far, so the first delay is all that has to pass
                // before the next commit tries again.
                now += MemoryPreferenceStore.FirstRetryDelayMs;
                store.SetString("second", "taken");
                store.Commit();
                Assert.Null(store.LastSaveError);
                Assert.False(store.HasUnsavedChanges);
            }
            using var reopened = Open();
            // "first", "third" and the delete were not issued again after the failure; they waited
            // in memory and went in with the corrected "second".
            Assert.Equal((false, 1, "taken", 3), (reopened.HasKey("kept"), reopened.GetInt("first"), reopened.GetString("second"), reopened.GetInt("third")));
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_row_whose_value_is_not_of_its_kind_is_told_once_and_removed()
    {
        using (var store = Open())
        {
            store.SetInt("coins", 5);
            store.SetFloat("volume", 0.5f);
            store.SetInt("good", 7);
            store.Save();
        }
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_folder.File(SqlitePreferenceStore.FileName)};Pooling=False"))
        {
            connection.Open();
            using var edit = connection.CreateCommand();
            // Only the value is changed, so each row still claims its old numeric kind while
            // holding text.
            edit.CommandText = "UPDATE prefs SET value = 'lots' WHERE key IN ('coins', 'volume')";
            Assert.Equal(2, edit.ExecuteNonQuery());
        }
        var log = new CapturingLogSink();
        Log.AddSink(log);
        try
        {
            using (var store = Open())
            {
                Assert.False(store.HasKey("coins"));
                Assert.False(store.HasKey("volume"));
                Assert.Equal(7, store.GetInt("good"));
                store.Commit();
            }
            // The log is the whole process's: other tests' lines are left out.
            IEnumerable<string> Told() => log.Messages(LogLevel.Warning).Where(static m => m.EndsWith("holds a value this build can't read; it was removed", StringComparison.Ordinal));
            // Sorting makes the check independent of the order in which the rows were read.
            Assert.Equal(["Preference 'coins' holds a value this build can't read; it was removed", "Preference 'volume' holds a value this build can't read; it was removed"],
                Told().Order(StringComparer.Ordinal));
            // The count stays at two after another open, which shows that the bad rows are gone
            // from the file and not just skipped in memory.
            using (Open())
                Assert.Equal(2, Told().Count());
        }
        finally
        {
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_store_that_cannot_be_opened_at_all_is_left_in_place_with_a_clear_error()
    {
        var path = _folder.File(SqlitePreferenceStore.FileName);
        // A folder standing where the file should be makes the open fail without any damaged
        // content to recover from.
        Directory.CreateDirectory(path);
        // Assert.Throws accepts exactly this type, so a subclass of IOException would fail the
        // test.
        var error = Assert.Throws<IOException>(Open);
        Assert.StartsWith($"The preference store '{path}' could not be opened", error.Message, StringComparison.Ordinal);
        Assert.True(Directory.Exists(path));
        Assert.Empty(Directory.GetFileSystemEntries(_folder.Path, "*.corrupt-*"));
        // The failed open let go of the folder.
        Directory.Delete(path);
        // This open would be refused if the failed one still held the folder's lock.
        using var store = Open();
    }

    /// <summary>A committed store with enough rows to span several pages, read back as bytes.</summary>
    private static byte[] ValidStoreBytes()
    {
        using var folder = new TempFolder();
        using (var store = SqlitePreferenceStore.Open(folder.Path))
        {
            // Other tests rely on this pattern: keys k0 to k399, each with 40 copies of one
            // letter, so k27 holds "b" because 27 % 26 is 1. Dispose commits the rows, so the file
            // may be read only after the using block.
            for (var i = 0; i < 400; i++)
                store.SetString($"k{i}", new string((char)('a' + i % 26), 40));
        }
        return File.ReadAllBytes(folder.File(SqlitePreferenceStore.FileName));
    }

    /// <summary>Keeps the header (so the file still opens) and scribbles over the pages after the first.</summary>
    private static byte[] Damage(byte[] bytes)
    {
        // The array is changed in place and returned, which suits callers that pass a freshly read
        // copy.
        for (var i = 4096; i < bytes.Length; i += 7)
            bytes[i] = 0xA5;
        return bytes;
    }
}
