using Microsoft.Data.Sqlite;
using Runaway.Engine;

namespace Runaway.Storage;

/// <summary>
/// The preference store on disk: one SQLite table, one row per key. Every set is its own
/// committed transaction, so a value survives the process being killed right after the call.
/// WAL with synchronous NORMAL keeps that promise without an fsync per write (only a power
/// cut can lose the last few writes). A set that does not reach the disk (a full disk, an I/O
/// error, a read-only store) stays pending in memory, reads see it, and it is written again with
/// the next set and at close.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore
{
    public const string TableName = "prefs";
    /// <summary>Far above any entry the game writes (a few hundred bytes); a longer value is damage, not data.</summary>
    public const int MaxValueLength = 64 * 1024;

    /// <summary>How long a write waits for another program that holds the store, in the whole
    /// seconds SQLite's client counts: a frame that saves waits no longer, and the value stays pending.</summary>
    const int WriteWaitSeconds = 1;
    /// <summary>After another program kept a write out, sets in this time do not wait again: a
    /// frame of many sets would otherwise wait once for each.</summary>
    static readonly TimeSpan s_busyBackoff = TimeSpan.FromSeconds(1);

    const string CreateTable = $"CREATE TABLE {TableName} (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID";

    readonly SqliteConnection _conn;
    readonly SqliteCommand _get, _set, _has, _count, _deleteAll;
    readonly SqliteParameter _getKey, _setKey, _setValue, _hasKey;
    readonly Dictionary<string, string> _pending = new(StringComparer.Ordinal);
    readonly bool _readOnly;
    string? _failing;
    bool _disposed;
    int _later;
    long _busyAt;
    // The game calls from its main thread; a signal or a crash may close the store from another.
    readonly object _sync = new();

    public string Path { get; }
    /// <summary>Sets waiting for the disk.</summary>
    public int PendingCount => _pending.Count;
    public bool IsReadOnly => _readOnly;
    public string? SavingOff => _readOnly ? "the saved data is read-only" : _failing;

    SqlitePreferenceStore(string path, SqliteConnection conn, bool readOnly)
    {
        Path = path;
        _conn = conn;
        _readOnly = readOnly;
        // A value past the limit reads as absent, and is never copied out of SQLite.
        _get = Command($"SELECT CASE WHEN length(CAST(value AS BLOB)) <= {MaxValueLength} THEN value END, length(CAST(value AS BLOB)) FROM {TableName} WHERE key = $k");
        _getKey = _get.Parameters.Add("$k", SqliteType.Text);
        _has = Command($"SELECT 1 FROM {TableName} WHERE key = $k");
        _hasKey = _has.Parameters.Add("$k", SqliteType.Text);
        _set = Command($"INSERT INTO {TableName} (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value");
        _setKey = _set.Parameters.Add("$k", SqliteType.Text);
        _setValue = _set.Parameters.Add("$v", SqliteType.Text);
        _count = Command($"SELECT COUNT(*) FROM {TableName}");
        _deleteAll = Command($"DELETE FROM {TableName}");
        foreach (var c in new[] { _get, _has, _count }) c.Prepare();
        if (!readOnly) { _set.Prepare(); _deleteAll.Prepare(); }
        _set.CommandTimeout = _deleteAll.CommandTimeout = WriteWaitSeconds;
    }

    SqliteCommand Command(string sql)
    {
        var cmd = _conn.CreateCommand();
        cmd.CommandText = sql;
        return cmd;
    }

    /// <summary>
    /// Opens or creates the database at <paramref name="path"/> and checks it. Throws
    /// <see cref="SqliteException"/> when the file is not a database, is damaged or holds a
    /// schema that is not this store's (see <see cref="IsCorruption"/>); the caller decides what
    /// to do with the file. A store that can be read but not written opens read-only.
    /// </summary>
    public static SqlitePreferenceStore Open(string path)
    {
        // Checked before SQLite sees the file: on a failed open it would still drop the -wal and
        // -shm beside it, and those belong with the bad file when it is moved aside; and SQLite
        // would wait forever on a named pipe.
        bool existed = CheckFile(path);
        try
        {
            return OpenChecked(path, readOnly: false);
        }
        catch (SqliteException e) when (existed && IsCannotWrite(e) && !IsNoRoom(e))
        {
            Log.Warn($"preference store {path} cannot be written ({e.Message}); opened read-only, nothing is saved this session");
            return OpenReadOnly(path);
        }
        catch (SqliteException) when (!existed)
        {
            // A new store that could not even be started (a full disk): leave no empty file to be taken for damage.
            SqliteConnection.ClearAllPools();
            try { if (new FileInfo(path) is { Exists: true, Length: 0 }) File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    internal static SqlitePreferenceStore OpenReadOnly(string path)
    {
        try
        {
            return OpenChecked(path, readOnly: true);
        }
        catch (SqliteException e) when (!IsCorruption(e) && !HasJournal(path))
        {
            // A read-only folder cannot take the -shm a WAL reader needs; with no journal to
            // replay, the file alone is the whole store.
            return OpenChecked(path, readOnly: true, immutable: true);
        }
    }

    static bool HasJournal(string path) => DataFiles.KindOf(path + "-wal") == FileKind.Regular && new FileInfo(path + "-wal").Length > 0;

    static SqlitePreferenceStore OpenChecked(string path, bool readOnly, bool immutable = false)
    {
        // No pooling: closing must really release the file, or a damaged one could not be moved.
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = immutable ? "file:" + Uri.EscapeDataString(path).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1" : path,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var conn = new SqliteConnection(cs);
        try
        {
            conn.Open();
            if (!readOnly)
            {
                Exec(conn, "PRAGMA journal_mode=WAL");
                Exec(conn, "PRAGMA synchronous=NORMAL");
            }
            CheckSchema(conn, path, readOnly);
            // The file holds a few hundred rows, so the full check costs about a millisecond and
            // finds damage now rather than as odd reads later. quick_check is not enough: it
            // misses keys out of order, and then a write lands in one copy of a key while reads
            // find another, so an acknowledged write is lost at the next start.
            using (var check = conn.CreateCommand())
            {
                check.CommandText = "PRAGMA integrity_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok")
                    throw new SqliteException($"integrity_check: {result}", 11);
            }
            if (!readOnly)
            {
                // A file opened without write permission still opens; a write lock tells.
                Exec(conn, "BEGIN IMMEDIATE");
                Exec(conn, "ROLLBACK");
            }
            return new SqlitePreferenceStore(path, conn, readOnly);
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    /// <summary>
    /// An empty database gets the table; one that holds exactly the table is ours; anything else
    /// (another table, a changed column, an index, a trigger that could swallow writes) is not
    /// this store's file and counts as damage.
    /// </summary>
    static void CheckSchema(SqliteConnection conn, string path, bool readOnly)
    {
        var objects = new List<(string Type, string Name, string Sql)>();
        using (var cmd = conn.CreateCommand())
        {
            cmd.CommandText = "SELECT type, name, COALESCE(sql, '') FROM sqlite_master";
            using var r = cmd.ExecuteReader();
            while (r.Read()) objects.Add((r.GetString(0), r.GetString(1), r.GetString(2)));
        }
        if (objects.Count == 0)
        {
            if (readOnly) throw new SqliteException("a read-only store without the table", 8);
            Exec(conn, CreateTable);
            return;
        }
        if (objects is [("table", TableName, CreateTable)]) return;
        string found = string.Join(", ", objects.Select(o => $"{o.Type} {o.Name}"));
        throw new SqliteException($"{path} holds a schema that is not the preference store's ({found})", 11);
    }

    /// <summary>
    /// True when the file may go to SQLite: absent (a new store), or a regular file that starts
    /// with SQLite's header. Throws the not-a-database error for a folder, a pipe or device (no
    /// length), an empty file and anything else, so it is moved aside.
    /// </summary>
    static bool CheckFile(string path)
    {
        switch (DataFiles.KindOf(path))
        {
            case FileKind.Absent: return false;
            case FileKind.Directory: throw new SqliteException("it is a folder, not a database", 26);
            case FileKind.Special: throw new SqliteException("it is not a regular file (a pipe, a device or a link to one)", 26);
        }
        byte[]? head;
        string? why;
        try
        {
            // Only the header is wanted; a store is far smaller than this, and a read never goes past it.
            head = ReadHead(path, out why);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new SqliteException($"the file cannot be read ({e.Message})", 14);
        }
        if (head is null)
        {
            if (why is null) return false; // gone since it was looked at
            throw new SqliteException($"it is not a database ({why})", 26);
        }
        if (head.Length == 0) throw new SqliteException("the file is empty", 26);
        if (head.Length < Header.Length || !head.AsSpan(0, Header.Length).SequenceEqual(Header))
            throw new SqliteException("file is not a database", 26);
        return true;
    }

    static byte[]? ReadHead(string path, out string? why)
    {
        // Opened the way every data file is, and read no further than the header.
        using var f = DataFiles.OpenRegularForRead(path, out why);
        if (f is null) return null;
        var head = new byte[16];
        int n = f.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        return head[..n];
    }

    static ReadOnlySpan<byte> Header => "SQLite format 3\0"u8;

    static void Exec(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>True for the errors that mean the file itself is bad (not a database, damaged, not ours).</summary>
    public static bool IsCorruption(SqliteException e)
    {
        int primary = e.SqliteErrorCode & 0xFF;
        return primary == 11 /* SQLITE_CORRUPT */ || primary == 26 /* SQLITE_NOTADB */;
    }

    /// <summary>FULL, or an I/O error (which is how some file systems say it): the file may be sound and writable once there is room.</summary>
    public static bool IsNoRoom(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 13 or 10;

    // READONLY, CANTOPEN, PERM, FULL, IOERR: the file is sound but this session cannot write it.
    static bool IsCannotWrite(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 8 or 14 or 3 or 13 or 10;

    public string GetString(string key)
    {
        lock (_sync)
        {
            if (_pending.TryGetValue(key, out var pending)) return pending;
            if (_disposed) return "";
            try
            {
                _getKey.Value = key;
                using var r = _get.ExecuteReader();
                if (!r.Read()) return "";
                if (r.IsDBNull(0))
                {
                    Log.Once("prefs-oversize", $"preference store: an entry of {r.GetInt64(1)} bytes is damage; it reads as absent");
                    return "";
                }
                return r.GetString(0);
            }
            catch (SqliteException e)
            {
                Log.Once("prefs-read", $"preference store: read failed ({e.Message}); values read as absent");
                return "";
            }
        }
    }

    public void SetString(string key, string value)
    {
        lock (_sync)
        {
            if (value.Length > MaxValueLength)
            {
                Log.Once("prefs-oversize-set", $"preference store: a value of {value.Length} characters is refused");
                return;
            }
            // While the disk refuses writes, a set that repeats what is already stored (the start-up
            // write-back does some three hundred) is not a change and need not wait.
            if ((_readOnly || _failing != null) && !_disposed && ReadStored(key) == value)
            {
                _pending.Remove(key);
                return;
            }
            _pending[key] = value;
            if (_later == 0) FlushNow(waitAgain: false);
        }
    }

    /// <summary>One transaction for the whole scope: some three hundred sets of a first start
    /// written one by one would each append pages to the journal, megabytes of it.</summary>
    public IDisposable WriteTogetherLater()
    {
        lock (_sync)
        {
            _later++;
            return new LaterScope(this);
        }
    }

    sealed class LaterScope(SqlitePreferenceStore store) : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            lock (store._sync)
                if (--store._later == 0 && !store._disposed) store.FlushNow(waitAgain: false);
        }
    }

    string? ReadStored(string key)
    {
        try
        {
            _getKey.Value = key;
            return _get.ExecuteScalar() as string;
        }
        catch (SqliteException) { return null; }
    }

    /// <summary>Writes every pending set in one transaction; false when they stay pending.</summary>
    public bool Flush()
    {
        lock (_sync) return FlushNow(waitAgain: true);
    }

    bool FlushNow(bool waitAgain)
    {
        {
            if (_pending.Count == 0) return true;
            // Closed from another thread as the process ends: what comes after is not saved.
            if (_readOnly || _disposed) return false;
            if (!waitAgain && _busyAt != 0 && System.Diagnostics.Stopwatch.GetElapsedTime(_busyAt) < s_busyBackoff) return false;
            SqliteTransaction? tx = null;
            try
            {
                // Deferred: the write lock is asked for by the first set, which waits no longer than a set.
                if (_pending.Count > 1) tx = _conn.BeginTransaction(deferred: true);
                _set.Transaction = tx;
                foreach (var (k, v) in _pending)
                {
                    _setKey.Value = k;
                    _setValue.Value = v;
                    // A trigger or a lock can swallow a write without an error: no changed row is a failure too.
                    if (_set.ExecuteNonQuery() != 1)
                        throw new SqliteException("the write changed no row", 1);
                }
                tx?.Commit();
            }
            catch (SqliteException e)
            {
                try { tx?.Rollback(); } catch (SqliteException) { } catch (InvalidOperationException) { }
                if (_failing == null)
                    Log.Warn($"preference store: write failed ({e.Message}); {_pending.Count} value(s) kept in memory and written again with the next change and at close");
                _failing = $"the saved data cannot be written ({e.Message})";
                // BUSY, LOCKED: another program is writing.
                _busyAt = (e.SqliteErrorCode & 0xFF) is 5 or 6 ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
                return false;
            }
            finally
            {
                _set.Transaction = null;
                tx?.Dispose();
            }
            if (_failing != null) Log.Info($"preference store: writing again; {_pending.Count} pending value(s) saved");
            _failing = null;
            _busyAt = 0;
            _pending.Clear();
            return true;
        }
    }

    public bool HasKey(string key)
    {
        lock (_sync)
        {
            if (_pending.ContainsKey(key)) return true;
            if (_disposed) return false;
            try
            {
                _hasKey.Value = key;
                return _has.ExecuteScalar() != null;
            }
            catch (SqliteException) { return false; }
        }
    }

    public void DeleteAll()
    {
        lock (_sync)
        {
            _pending.Clear();
            if (_disposed) return;
            if (_readOnly) { Log.Warn("preference store: read-only, nothing erased"); return; }
            try { _deleteAll.ExecuteNonQuery(); }
            catch (SqliteException e) { Log.Warn($"preference store: erasing failed ({e.Message})"); }
        }
    }

    public int Count
    {
        get
        {
            lock (_sync) return CountNow();
        }
    }

    int CountNow()
    {
        {
            if (_disposed) return _pending.Count;
            int n;
            try { n = Convert.ToInt32(_count.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture); }
            catch (SqliteException) { n = 0; }
            foreach (var k in _pending.Keys)
            {
                _hasKey.Value = k;
                try { if (_has.ExecuteScalar() == null) n++; } catch (SqliteException) { n++; }
            }
            return n;
        }
    }

    /// <summary>Closes the store from another thread, unless it stays busy longer than
    /// <paramref name="wait"/>; false then.</summary>
    public bool CloseWithin(TimeSpan wait)
    {
        if (!Monitor.TryEnter(_sync, wait)) return false;
        try { Dispose(); }
        finally { Monitor.Exit(_sync); }
        return true;
    }

    public void Dispose()
    {
        lock (_sync)
        {
            if (_disposed) return;
            if (!FlushNow(waitAgain: true))
                Log.Warn($"preference store: closing with {_pending.Count} value(s) that could not be saved");
            _disposed = true;
            _get.Dispose(); _set.Dispose(); _has.Dispose(); _count.Dispose(); _deleteAll.Dispose();
            _conn.Dispose();
        }
    }
}
