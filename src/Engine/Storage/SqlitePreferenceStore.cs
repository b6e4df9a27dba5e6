using System.Globalization;
using Microsoft.Data.Sqlite;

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
    public const string LockFileName = "prefs.lock";

    // Schema versions (PRAGMA user_version):
    // 1 (2026-12-25): table prefs(key, kind, value); kind is PreferenceKind, value an INTEGER, REAL or TEXT.
    // Add a step to Migrate for every new version; never change what an old step does.
    internal const int SchemaVersion = 1;

    private readonly FileStream _lock;
    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteCommand _delete;
    private readonly SqliteCommand _deleteAll;
    private bool _disposed;

    private SqlitePreferenceStore(string folder, FileStream folderLock)
    {
        Folder = folder;
        _lock = folderLock;
        _connection = OpenOrReplace(DatabasePath);
        _upsert = Prepare("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                          "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value",
                          "$key", "$kind", "$value");
        _delete = Prepare("DELETE FROM prefs WHERE key = $key", "$key");
        _deleteAll = Prepare("DELETE FROM prefs");
    }

    public string Folder { get; }
    public string DatabasePath => System.IO.Path.Combine(Folder, FileName);

    /// <summary>
    /// Opens (or makes) the store in <paramref name="dataFolder"/>. A store file that can't be read is
    /// moved aside and a fresh one is made.
    /// </summary>
    /// <exception cref="PreferenceStoreLockedException">another running copy holds the folder</exception>
    /// <exception cref="IOException">the store file can't be opened at all (disk, permissions)</exception>
    public static SqlitePreferenceStore Open(string dataFolder)
    {
        var folder = System.IO.Path.GetFullPath(dataFolder);
        Directory.CreateDirectory(folder);
        var folderLock = LockFolder(folder);
        try
        {
            return new SqlitePreferenceStore(folder, folderLock);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    private static FileStream LockFolder(string folder)
    {
        var path = System.IO.Path.Combine(folder, LockFileName);
        FileStream stream;
        try
        {
            // FileShare.None takes an exclusive advisory lock that the OS drops when the process ends,
            // however it ends, so a crashed copy never leaves the folder locked.
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException)
        {
            throw new PreferenceStoreLockedException(folder, e);
        }
        // The owner's process id, for whoever wonders which copy holds the folder.
        stream.SetLength(0);
        var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        stream.Write(pid);
        stream.Flush();
        return stream;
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
            var moved = MoveAside(path);
            Log.Error($"The preference store '{path}' could not be read ({e.Message}); it was moved to '{moved}' and a new one was made");
            return OpenAndLoad(path);
        }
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
                Values[key] = value;
            else
                Log.Warning($"Preference '{key}' holds a value this build can't read and was skipped");
        }
    }

    private static PreferenceValue? ReadValue(SqliteDataReader reader)
    {
        var isNull = reader.IsDBNull(2);
        try
        {
            return (PreferenceKind)reader.GetInt64(1) switch
            {
                PreferenceKind.Int => PreferenceValue.Of(isNull ? 0 : reader.GetInt32(2)),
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
        using var transaction = _connection.BeginTransaction();
        _upsert.Transaction = transaction;
        _delete.Transaction = transaction;
        _deleteAll.Transaction = transaction;
        if (PendingDeleteAll)
            _deleteAll.ExecuteNonQuery();
        foreach (var (key, value) in Pending)
        {
            if (value is not { } v)
            {
                _delete.Parameters[0].Value = key;
                _delete.ExecuteNonQuery();
                continue;
            }
            _upsert.Parameters[0].Value = key;
            _upsert.Parameters[1].Value = (int)v.Kind;
            _upsert.Parameters[2].Value = v.Kind switch
            {
                PreferenceKind.Int => v.Int,
                PreferenceKind.Float => float.IsNaN(v.Float) ? DBNull.Value : (double)v.Float,
                _ => v.String ?? "",
            };
            _upsert.ExecuteNonQuery();
        }
        transaction.Commit();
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
            _upsert.Dispose();
            _delete.Dispose();
            _deleteAll.Dispose();
            _connection.Dispose();
            _lock.Dispose();
        }
    }

    private SqliteCommand Prepare(string sql, params string[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        return command;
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
}
