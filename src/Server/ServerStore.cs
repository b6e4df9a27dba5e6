using System.Data;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Korvane.Server;

/// <summary>
/// The server's SQLite file (WAL): accounts with their secret's hash, name, progress bytes and
/// trophies, tournaments, players' entries and highscores. Every call takes its own connection, open,
/// from those the store keeps between calls.
/// </summary>
internal sealed class ServerStore
{
    private readonly string _connectionString;
    private readonly string _openPragmas;

    public ServerStore(string dataFolder, bool syncEveryCommit = true)
    {
        _openPragmas = syncEveryCommit ? "PRAGMA busy_timeout=30000;" : "PRAGMA busy_timeout=30000; PRAGMA synchronous=NORMAL;";
        Directory.CreateDirectory(dataFolder);
        FilePath = Path.Combine(dataFolder, "korvane-server.sqlite");
        _connectionString = new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = true, DefaultTimeout = 30 }.ToString();
        using var connection = Open();
        Execute(connection, """
            PRAGMA journal_mode=WAL;
            CREATE TABLE IF NOT EXISTS accounts (
                id TEXT PRIMARY KEY, secret_hash BLOB NOT NULL, username TEXT NOT NULL DEFAULT '',
                progress BLOB, trophies INTEGER NOT NULL DEFAULT 0,
                top_place INTEGER NOT NULL DEFAULT 0, top_league INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS tournaments (
                id INTEGER PRIMARY KEY AUTOINCREMENT, objective_id INTEGER NOT NULL,
                start_ticks INTEGER NOT NULL, finish_ticks INTEGER NOT NULL, settled INTEGER NOT NULL DEFAULT 0);
            CREATE TABLE IF NOT EXISTS entries (
                tournament_id INTEGER NOT NULL, account_id TEXT NOT NULL, character_id INTEGER NOT NULL,
                score INTEGER NOT NULL, reward INTEGER NOT NULL DEFAULT 0, position INTEGER NOT NULL DEFAULT 0,
                league INTEGER NOT NULL DEFAULT 0, booster INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (tournament_id, account_id));
            CREATE TABLE IF NOT EXISTS highscores (
                account_id TEXT NOT NULL, world TEXT NOT NULL, score INTEGER NOT NULL,
                PRIMARY KEY (account_id, world));
            """);
    }

    public string FilePath { get; }

    /// <summary>Folds the write-ahead log into the file and lets go of the pooled connections.</summary>
    public void Close()
    {
        // Statements left open would keep the file open past the pool's clearing.
        foreach (var (_, prepared) in _prepared)
            prepared.Dispose();
        _prepared.Clear();
        lock (_kept)
        {
            _closed = true;
            while (_kept.TryPop(out var kept))
                kept.Release();
        }
        using var connection = new SqliteConnection(_connectionString);
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA wal_checkpoint(TRUNCATE);");
        }
        catch (SqliteException)
        {
            // A full or failing disk: the log stays beside the file and is folded in at the next open.
        }
        SqliteConnection.ClearPool(connection);
    }

    public SqliteConnection Open()
    {
        lock (_kept)
        {
            while (_kept.TryPop(out var kept))
            {
                if (kept.State == ConnectionState.Open)
                    return kept;
                kept.Release();
            }
        }
        var connection = new KeptConnection(this, _connectionString);
        connection.Open();
        // A pooled connection comes back with the settings its first opening gave it.
        var handle = connection.Handle;
        if (handle is null || !_prepared.TryGetValue(handle, out _))
        {
            Execute(connection, _openPragmas);
            if (handle is not null)
                _prepared.AddOrUpdate(handle, new Prepared(handle));
        }
        return connection;
    }

    // Open connections handed back: taking one makes no connection object (nor its list of commands)
    // and does not open it again.
    private readonly Stack<KeptConnection> _kept = new();
    private const int MaxKept = 8;
    private bool _closed;

    /// <summary>
    /// Keeps a connection handed back open for the next call. One left in a transaction is rolled back
    /// and closed: the driver's own pool would hand it out again with the transaction still open.
    /// </summary>
    private bool TakeBack(KeptConnection connection)
    {
        if (connection.State != ConnectionState.Open || connection.Handle is not { } handle)
            return false;
        if (raw.sqlite3_get_autocommit(handle) == 0)
        {
            raw.sqlite3_exec(handle, "ROLLBACK");
            return false;
        }
        lock (_kept)
        {
            if (_closed || _kept.Count >= MaxKept)
                return false;
            _kept.Push(connection);
            return true;
        }
    }

    /// <summary>A connection whose disposal hands it back to its store, open.</summary>
    private sealed class KeptConnection(ServerStore store, string connectionString) : SqliteConnection(connectionString)
    {
        protected override void Dispose(bool disposing)
        {
            if (disposing && store.TakeBack(this))
                return;
            base.Dispose(disposing);
        }

        public void Release() => base.Dispose(true);
    }

    // Each pooled connection's statements, prepared at their first use and kept while it stays open:
    // a request then makes no command, parameters or binder, nor prepares its statement again.
    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<sqlite3, Prepared> _prepared = new();

    /// <summary>The statement prepared on this connection for the text (parameters bound by number), reset and unbound.</summary>
    public sqlite3_stmt Statement(SqliteConnection connection, string sql)
    {
        var handle = connection.Handle!;
        if (!_prepared.TryGetValue(handle, out var prepared))
            _prepared.AddOrUpdate(handle, prepared = new Prepared(handle));
        return prepared.Get(sql);
    }

    /// <summary>Steps a statement of <see cref="Statement"/> to its end, then resets and unbinds it for the next use.</summary>
    public static void Run(SqliteConnection connection, sqlite3_stmt statement)
    {
        var rc = raw.sqlite3_step(statement);
        try
        {
            // The message is read before the reset.
            if (rc != raw.SQLITE_DONE)
                SqliteException.ThrowExceptionForRC(rc, connection.Handle);
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    /// <summary>The rows of the statement of <see cref="Statement"/> for the text, read in place; reset and unbound when disposed.</summary>
    public Rows Query(SqliteConnection connection, string sql) => new(connection, Statement(connection, sql));

    public readonly ref struct Rows(SqliteConnection connection, sqlite3_stmt statement)
    {
        public Rows Bind(int index, long value)
        {
            Check(connection, raw.sqlite3_bind_int64(statement, index, value));
            return this;
        }

        public Rows Bind(int index, string value)
        {
            Check(connection, raw.sqlite3_bind_text16(statement, index, value.AsSpan()));
            return this;
        }

        /// <summary>Steps to the next row: false past the last.</summary>
        public bool Next()
        {
            var rc = raw.sqlite3_step(statement);
            if (rc == raw.SQLITE_ROW)
                return true;
            if (rc != raw.SQLITE_DONE)
                SqliteException.ThrowExceptionForRC(rc, connection.Handle);
            return false;
        }

        public int Int(int column) => checked((int)raw.sqlite3_column_int64(statement, column));

        public long Long(int column) => raw.sqlite3_column_int64(statement, column);

        /// <summary>A text column's UTF-8 bytes, valid until the next step.</summary>
        public ReadOnlySpan<byte> Utf8(int column) => raw.sqlite3_column_blob(statement, column);

        /// <summary>A blob column's bytes, valid until the next step.</summary>
        public ReadOnlySpan<byte> Blob(int column) => raw.sqlite3_column_blob(statement, column);

        public bool IsNull(int column) => raw.sqlite3_column_type(statement, column) == raw.SQLITE_NULL;

        public void Dispose()
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    public static void Check(SqliteConnection connection, int rc)
    {
        if (rc != raw.SQLITE_OK)
            SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    private sealed class Prepared(sqlite3 db)
    {
        private readonly Dictionary<string, sqlite3_stmt> _statements = new(StringComparer.Ordinal);

        public sqlite3_stmt Get(string sql)
        {
            if (_statements.TryGetValue(sql, out var statement))
                return statement;
            var rc = raw.sqlite3_prepare_v2(db, sql, out statement);
            if (rc != raw.SQLITE_OK)
                SqliteException.ThrowExceptionForRC(rc, db);
            _statements.Add(sql, statement);
            return statement;
        }

        public void Dispose()
        {
            foreach (var statement in _statements.Values)
                statement.Dispose();
            _statements.Clear();
        }
    }

    /// <summary>Runs the work as one transaction: all of it is kept, or none of it.</summary>
    public static T InTransaction<T>(SqliteConnection connection, Func<T> work)
    {
        Execute(connection, "BEGIN IMMEDIATE");
        try
        {
            var result = work();
            Execute(connection, "COMMIT");
            return result;
        }
        catch
        {
            Execute(connection, "ROLLBACK");
            throw;
        }
    }

    public static void Execute(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        command.ExecuteNonQuery();
    }

    public static object? Scalar(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, sql, parameters);
        var value = command.ExecuteScalar();
        return value is DBNull ? null : value;
    }

    public static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }
}
