using System.Data;
using Korvane.Server;
using Microsoft.Data.Sqlite;

namespace Korvane.Game.Tests.Progress;

public sealed class ServerStoreTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    // A standalone server waits for the disk on each commit; one on the player's machine keeps the
    // log in the file only, and what it committed is there after a restart either way.
    [Theory]
    [InlineData(true, 2L)]
    [InlineData(false, 1L)]
    public void Commits_wait_for_the_disk_only_when_asked_and_are_kept_either_way(bool sync, long level)
    {
        var store = new ServerStore(_folder, sync);
        using (var connection = store.Open())
        {
            Assert.Equal(level, ServerStore.Scalar(connection, "PRAGMA synchronous"));
            ServerStore.Execute(connection, "INSERT INTO highscores (account_id, world, score) VALUES ('a', 'w', 7)");
        }
        // Opened again from the pool, a connection keeps the settings its first opening gave it.
        using (var again = store.Open())
            Assert.Equal((level, 30000L), (ServerStore.Scalar(again, "PRAGMA synchronous"), ServerStore.Scalar(again, "PRAGMA busy_timeout")));
        store.Close();

        using var reopened = new ServerStore(_folder, sync).Open();
        Assert.Equal(7L, ServerStore.Scalar(reopened, "SELECT score FROM highscores WHERE account_id = 'a'"));
    }

    [Fact]
    public void Statements_kept_on_pooled_connections_let_the_file_close_whole()
    {
        var store = new ServerStore(_folder, syncEveryCommit: false);
        for (var i = 0; i < 3; i++)
        {
            using var connection = store.Open();
            var insert = store.Statement(connection, "INSERT OR REPLACE INTO highscores (account_id, world, score) VALUES ('a', 'w', ?1)");
            ServerStore.Check(connection, SQLitePCL.raw.sqlite3_bind_int(insert, 1, i));
            ServerStore.Run(connection, insert);
            Assert.Same(insert, store.Statement(connection, "INSERT OR REPLACE INTO highscores (account_id, world, score) VALUES ('a', 'w', ?1)"));
        }
        store.Close();

        // The last connection to close folds the log in and removes it: a statement left open keeps it.
        Assert.False(File.Exists(store.FilePath + "-wal"));
        using var reopened = new ServerStore(_folder).Open();
        Assert.Equal(2L, ServerStore.Scalar(reopened, "SELECT score FROM highscores WHERE account_id = 'a'"));
    }

    [Fact]
    public void A_connection_handed_back_is_lent_again_open_but_one_left_in_a_transaction_is_closed_and_rolled_back()
    {
        var store = new ServerStore(_folder, syncEveryCommit: false);
        SqliteConnection first;
        using (first = store.Open())
            ServerStore.Execute(first, "INSERT INTO highscores (account_id, world, score) VALUES ('a', 'w', 1)");
        using (var again = store.Open())
        {
            Assert.Same(first, again);
            Assert.Equal(1L, ServerStore.Scalar(again, "SELECT score FROM highscores WHERE account_id = 'a'"));
            ServerStore.Execute(again, "BEGIN IMMEDIATE");
            ServerStore.Execute(again, "UPDATE highscores SET score = 2");
        }
        using (var fresh = store.Open())
        {
            Assert.NotSame(first, fresh);
            Assert.Equal(1L, ServerStore.Scalar(fresh, "SELECT score FROM highscores WHERE account_id = 'a'"));
            // One closed while lent is not lent again.
            fresh.Close();
        }
        using (var last = store.Open())
            Assert.Equal(ConnectionState.Open, last.State);
        store.Close();

        Assert.False(File.Exists(store.FilePath + "-wal"));
    }
}
