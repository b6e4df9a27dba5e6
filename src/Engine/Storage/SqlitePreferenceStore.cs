using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Korvane.Engine;

/// <summary>
/// The durable preference store: one SQLite file in the data folder. Reads come from memory; the
/// writes of a frame are committed in one transaction, so a crash loses at most that frame's writes
/// and never leaves a half-written frame behind. The data folder is locked for the life of the store
/// so a second running copy of the game can't write beside the first.
/// </summary>
public sealed class SqlitePreferenceStore : MemoryPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";
    public const string LockFileName = DataFolderLock.FileName;

    // Schema versions (PRAGMA user_version):
    // 1 (2026-12-25): table prefs(key, kind, value); kind is PreferenceKind, value an INTEGER, REAL or TEXT.
    // Add a step to Migrate for every new version; never change what an old step does.
    internal const int SchemaVersion = 1;

    private readonly DataFolderLock _lock;
    private readonly SqliteConnection _connection;
    private readonly CommitStatements _statements;
    private bool _disposed;

    private SqlitePreferenceStore(string folder, DataFolderLock folderLock)
    {
        Folder = folder;
        _lock = folderLock;
        _connection = OpenOrReplace(DatabasePath);
        try
        {
            _statements = new CommitStatements(_connection.Handle!);
        }
        catch
        {
            _connection.Dispose();
            throw;
        }
    }

    public string Folder { get; }
    public string DatabasePath => System.IO.Path.Combine(Folder, FileName);

    /// <summary>
    /// Opens (or makes) the store in <paramref name="dataFolder"/>. A store file that can't be read is
    /// moved aside and a fresh one is made.
    /// </summary>
    /// <exception cref="PreferenceStoreLockedException">another running copy holds the folder</exception>
    /// <exception cref="IOException">the store file can't be opened at all (disk, permissions)</exception>
    public static SqlitePreferenceStore Open(string dataFolder) => Open(DataFolderLock.Acquire(dataFolder));

    /// <summary>Opens the store in a folder already locked; the store owns the lock from here on.</summary>
    /// <exception cref="IOException">the store file can't be opened at all (disk, permissions)</exception>
    public static SqlitePreferenceStore Open(DataFolderLock folderLock)
    {
        try
        {
            return new SqlitePreferenceStore(folderLock.Folder, folderLock);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    private SqliteConnection OpenOrReplace(string path)
    {
        try
        {
            return OpenAndLoad(path);
        }
        catch (SqliteException e) when (!IsDamage(e))
        {
            // The file may be fine and the disk or its permissions at fault: keep it where it is.
            throw new IOException($"The preference store '{path}' could not be opened: {e.Message}", e);
        }
        catch (SqliteException e)
        {
            Values.Clear();
            // Every row that can still be read goes into the fresh store before the damaged file moves.
            var rescued = Salvage(path);
            var fresh = path + ".new";
            DeleteWithLogs(fresh);
            using (var connection = OpenAndLoad(fresh))
                InsertAll(connection, rescued);
            Values.Clear();
            var moved = MoveAside(path);
            File.Move(fresh, path);
            var kept = rescued.Count == 0 ? "nothing in it could be read" : $"{rescued.Count} entries that could still be read were kept";
            Log.Error($"The preference store '{path}' could not be read ({e.Message}); it was moved to '{moved}' and a new one was made; {kept}");
            return OpenAndLoad(path);
        }
    }

    /// <summary>
    /// The rows of a damaged store that can still be read: in key order up to the first bad page, then
    /// from the last key down to it, so one bad page costs only the rows on it.
    /// </summary>
    private static List<KeyValuePair<string, PreferenceValue>> Salvage(string path)
    {
        var rows = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        try
        {
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                // Read-write though it only reads: closing it then folds away the log files it opened.
                Mode = SqliteOpenMode.ReadWrite,
                Pooling = false,
            }.ToString());
            connection.Open();
            var last = ReadRows(connection, "SELECT key, kind, value FROM prefs ORDER BY key", rows);
            if (last is not null)
                ReadRows(connection, "SELECT key, kind, value FROM prefs ORDER BY key DESC", rows, stopAt: last);
        }
        catch (SqliteException)
        {
            // Not even the table can be found: nothing to keep.
        }
        return [.. rows];
    }

    /// <summary>Reads rows until the end, a read error or the key <paramref name="stopAt"/>; returns the last key read.</summary>
    private static string? ReadRows(SqliteConnection connection, string sql, Dictionary<string, PreferenceValue> rows, string? stopAt = null)
    {
        string? last = null;
        try
        {
            using var command = connection.CreateCommand();
            command.CommandText = sql;
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var key = reader.GetString(0);
                if (key == stopAt)
                    break;
                last = key;
                if (ReadValue(reader) is { } value)
                    rows[key] = value;
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidCastException or FormatException)
        {
            // A bad page: what came before it is kept.
        }
        return last;
    }

    private static void InsertAll(SqliteConnection connection, List<KeyValuePair<string, PreferenceValue>> rows)
    {
        using var transaction = connection.BeginTransaction();
        using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
        var key = insert.Parameters.Add(new SqliteParameter { ParameterName = "$key" });
        var kind = insert.Parameters.Add(new SqliteParameter { ParameterName = "$kind" });
        var value = insert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        foreach (var (k, v) in rows)
        {
            key.Value = k;
            kind.Value = (int)v.Kind;
            value.Value = DbValue(v);
            insert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private static object DbValue(PreferenceValue v) => v.Kind switch
    {
        PreferenceKind.Int => v.Int,
        PreferenceKind.Float => float.IsNaN(v.Float) ? DBNull.Value : (double)v.Float,
        _ => v.Text,
    };

    private static void DeleteWithLogs(string path)
    {
        foreach (var suffix in (ReadOnlySpan<string>)["", "-wal", "-shm"])
            if (File.Exists(path + suffix))
                File.Delete(path + suffix);
    }

    // SQLITE_ERROR (a layout that isn't ours), SQLITE_CORRUPT, SQLITE_FORMAT, SQLITE_NOTADB.
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 1 or 11 or 24 or 26;

    private SqliteConnection OpenAndLoad(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // Pooling would keep the file open after Dispose, which blocks moving a bad store aside.
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            var journal = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(journal as string, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"The preference store '{path}' runs without a write-ahead log (journal mode {journal})");
            // NORMAL in WAL mode: a commit survives the process dying at any point; only a power cut
            // may lose the last commits, and the file stays whole either way.
            Execute(connection, "PRAGMA synchronous = NORMAL");
            var check = Scalar(connection, "PRAGMA quick_check") as string;
            if (check != "ok")
                throw new SqliteException($"integrity check failed: {check}", 11);
            Migrate(connection);
            Load(connection);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void Migrate(SqliteConnection connection)
    {
        var version = Convert.ToInt32(Scalar(connection, "PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            // Written by a newer build: read what we know and leave the layout alone.
            Log.Warning($"The preference store has schema version {version}; this build knows up to {SchemaVersion}");
            return;
        }
        if (version == SchemaVersion)
            return;
        using var transaction = connection.BeginTransaction();
        if (version < 1)
            Execute(connection, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID", transaction);
        // A pragma takes no parameters; the value is our own constant.
        Execute(connection, $"PRAGMA user_version = {SchemaVersion}", transaction);
        transaction.Commit();
    }

    private void Load(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT key, kind, value FROM prefs";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (ReadValue(reader) is { } value)
            {
                Values[key] = value;
                continue;
            }
            // Taken out at the next commit, so it is told once and the key reads as unset from now on.
            Log.Warning($"Preference '{key}' holds a value this build can't read; it was removed");
            Pending[key] = null;
        }
    }

    private static PreferenceValue? ReadValue(SqliteDataReader reader)
    {
        var isNull = reader.IsDBNull(2);
        try
        {
            return (PreferenceKind)reader.GetInt64(1) switch
            {
                // Text in a number's row would read as 0: it is no number.
                PreferenceKind.Int when !isNull && reader.GetFieldType(2) != typeof(long) => null,
                PreferenceKind.Int => PreferenceValue.Of(isNull ? 0 : reader.GetInt32(2)),
                PreferenceKind.Float when !isNull && reader.GetFieldType(2) != typeof(double) && reader.GetFieldType(2) != typeof(long) => null,
                // SQLite keeps NaN as NULL.
                PreferenceKind.Float => PreferenceValue.Of(isNull ? float.NaN : reader.GetFloat(2)),
                PreferenceKind.String => PreferenceValue.Of(isNull ? "" : reader.GetString(2)),
                _ => null,
            };
        }
        catch (OverflowException)
        {
            return null;
        }
    }

    /// <summary>Moves the store file and its log files aside; returns the new name of the store file.</summary>
    private static string MoveAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        if (File.Exists(path))
            File.Move(path, target);
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
            if (File.Exists(path + suffix))
                File.Move(path + suffix, target + suffix);
        return target;
    }

    protected override void Write()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _statements.Write(PendingDeleteAll, Pending);
    }

    /// <summary>Caps the file at its present size, as a full disk would (tests).</summary>
    internal void FillDisk(bool full)
    {
        var pages = full ? Convert.ToInt64(Scalar(_connection, "PRAGMA page_count"), CultureInfo.InvariantCulture) : int.MaxValue;
        // A pragma takes no parameters; the value is a number of ours.
        Execute(_connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA max_page_count = {pages}"));
    }

    /// <summary>Commits what is pending and releases the file and the folder lock.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        try
        {
            Commit();
        }
        finally
        {
            _disposed = true;
            // Before the connection: a statement left open would keep the file open after it.
            _statements.Dispose();
            _connection.Dispose();
            _lock.Dispose();
        }
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// A commit's statements, prepared once and stepped on the connection's own handle: a frame's
    /// commit then makes no garbage, where the command layer makes a transaction, a reader and their
    /// buffers for every statement it runs.
    /// </summary>
    private sealed class CommitStatements : IDisposable
    {
        private const int KeyParameter = 1, KindParameter = 2, ValueParameter = 3;

        private readonly sqlite3 _db;
        private readonly List<sqlite3_stmt> _all = [];
        private readonly sqlite3_stmt _begin, _commit, _rollback, _upsert, _delete, _deleteAll;

        public CommitStatements(sqlite3 db)
        {
            _db = db;
            try
            {
                _begin = Prepare("BEGIN IMMEDIATE");
                _commit = Prepare("COMMIT");
                _rollback = Prepare("ROLLBACK");
                _upsert = Prepare("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                                  "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
                _delete = Prepare("DELETE FROM prefs WHERE key = $key");
                _deleteAll = Prepare("DELETE FROM prefs");
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        /// <summary>Writes the pending keys in one transaction; on a failure nothing of them stays written.</summary>
        public void Write(bool deleteAll, Dictionary<string, PreferenceValue?> pending)
        {
            Run(_begin);
            try
            {
                if (deleteAll)
                    Run(_deleteAll);
                foreach (var (key, value) in pending)
                {
                    if (value is not { } v)
                    {
                        Check(raw.sqlite3_bind_text16(_delete, KeyParameter, key.AsSpan()));
                        Run(_delete);
                        continue;
                    }
                    Check(raw.sqlite3_bind_text16(_upsert, KeyParameter, key.AsSpan()));
                    Check(raw.sqlite3_bind_int(_upsert, KindParameter, (int)v.Kind));
                    Check(v.Kind switch
                    {
                        PreferenceKind.Int => raw.sqlite3_bind_int(_upsert, ValueParameter, v.Int),
                        // SQLite keeps NaN as NULL.
                        PreferenceKind.Float when float.IsNaN(v.Float) => raw.sqlite3_bind_null(_upsert, ValueParameter),
                        PreferenceKind.Float => raw.sqlite3_bind_double(_upsert, ValueParameter, v.Float),
                        _ => raw.sqlite3_bind_text16(_upsert, ValueParameter, v.TextSpan),
                    });
                    Run(_upsert);
                }
                Run(_commit);
            }
            catch
            {
                // A failed statement may have ended the transaction itself.
                if (raw.sqlite3_get_autocommit(_db) == 0)
                {
                    raw.sqlite3_step(_rollback);
                    raw.sqlite3_reset(_rollback);
                }
                throw;
            }
        }

        private sqlite3_stmt Prepare(string sql)
        {
            Check(raw.sqlite3_prepare_v2(_db, sql, out var statement));
            _all.Add(statement);
            return statement;
        }

        private void Run(sqlite3_stmt statement)
        {
            var rc = raw.sqlite3_step(statement);
            try
            {
                // The message is read before the reset.
                if (rc != raw.SQLITE_DONE)
                    SqliteException.ThrowExceptionForRC(rc, _db);
            }
            finally
            {
                raw.sqlite3_reset(statement);
                raw.sqlite3_clear_bindings(statement);
            }
        }

        private void Check(int rc)
        {
            if (rc != raw.SQLITE_OK)
                SqliteException.ThrowExceptionForRC(rc, _db);
        }

        public void Dispose()
        {
            foreach (var statement in _all)
                statement.Dispose();
            _all.Clear();
        }
    }
}
