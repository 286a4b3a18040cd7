using Microsoft.Data.Sqlite;

namespace Runaway.Engine;

/// <summary>
/// The preference store on disk: one SQLite table, one row per key. Every set is its own
/// committed transaction, so a value survives the process being killed right after the call.
/// WAL with synchronous NORMAL keeps that promise without an fsync per write (only a power
/// cut can lose the last few writes).
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string TableName = "prefs";

    readonly SqliteConnection _conn;
    readonly SqliteCommand _get, _set, _has, _count, _deleteAll;
    readonly SqliteParameter _getKey, _setKey, _setValue, _hasKey;
    bool _disposed;

    public string Path { get; }

    SqlitePreferenceStore(string path, SqliteConnection conn)
    {
        Path = path;
        _conn = conn;
        _get = Command($"SELECT value FROM {TableName} WHERE key = $k");
        _getKey = _get.Parameters.Add("$k", SqliteType.Text);
        _has = Command($"SELECT 1 FROM {TableName} WHERE key = $k");
        _hasKey = _has.Parameters.Add("$k", SqliteType.Text);
        _set = Command($"INSERT INTO {TableName} (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        _setKey = _set.Parameters.Add("$k", SqliteType.Text);
        _setValue = _set.Parameters.Add("$v", SqliteType.Text);
        _count = Command($"SELECT COUNT(*) FROM {TableName}");
        _deleteAll = Command($"DELETE FROM {TableName}");
        foreach (var c in new[] { _get, _has, _set, _count, _deleteAll }) c.Prepare();
    }

    SqliteCommand Command(string sql)
    {
        var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>
    /// Opens or creates the database at <paramref name="path"/> and checks it. Throws
    /// <see cref="SqliteException"/> when the file is not a database or is damaged
    /// (see <see cref="IsCorruption"/>); the caller decides what to do with the file.
    /// </summary>
    public static SqlitePreferenceStore Open(string path)
    {
        // Checked before SQLite sees the file: on a failed open it would still drop the -wal and
        // -shm beside it, and those belong with the bad file when it is moved aside.
        if (!HasDatabaseHeader(path))
            throw new SqliteException("file is not a database", 26);
        // No pooling: closing must really release the file, or a damaged one could not be moved.
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            Exec(conn, "PRAGMA journal_mode=WAL");
            Exec(conn, "PRAGMA synchronous=NORMAL");
            Exec(conn, $"CREATE TABLE IF NOT EXISTS {TableName} (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID");
            // The file holds a few hundred rows, so a full check costs well under a millisecond
            // and finds damage now rather than as odd reads later.
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok")
                    throw new SqliteException($"quick_check: {result}", 11);
            }
            return new SqlitePreferenceStore(path, conn);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    static ReadOnlySpan<byte> Header => "SQLite format 3\0"u8;

    /// <summary>True for a missing or empty file (SQLite makes a new database) or one that starts with SQLite's header.</summary>
    static bool HasDatabaseHeader(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (f.Length == 0) return true;
            Span<byte> head = stackalloc byte[16];
            return f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) == head.Length && head.SequenceEqual(Header);
        }
        catch (FileNotFoundException) { return true; }
        catch (DirectoryNotFoundException) { return true; }
    }

    static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>True for the errors that mean the file itself is bad (not a database, or damaged).</summary>
    public static bool IsCorruption(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary == 11 /* SQLITE_CORRUPT */ || primary == 26 /* SQLITE_NOTADB */;
    }

    public string GetString(string key)
    {
        try
        {
            _getKey.Value = key;
            return _get.ExecuteScalar() as string ?? "";
        }
        catch (SqliteException e)
        {
            Log.Once("prefs-read", $"preference store: read failed ({e.Message}); values read as absent");
            return "";
        }
    }

    public void SetString(string key, string value)
    {
        try
        {
            _setKey.Value = key;
            _setValue.Value = value;
            _set.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            // A full disk or a file gone bad mid-session: the game keeps running on its in-memory values.
            Log.Once("prefs-write", $"preference store: write failed ({e.Message}); changes may not be saved");
        }
    }

    public bool HasKey(string key)
    {
        _hasKey.Value = key;
        return _has.ExecuteScalar() != null;
    }

    public void DeleteAll() => _deleteAll.ExecuteNonQuery();

    public int Count => Convert.ToInt32(_count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _get.Dispose(); _set.Dispose(); _has.Dispose(); _count.Dispose(); _deleteAll.Dispose();
        _conn.Dispose();
    }
}
