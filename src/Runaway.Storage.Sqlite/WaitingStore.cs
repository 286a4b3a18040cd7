using Microsoft.Data.Sqlite;
using Runaway.Engine;

namespace Runaway.Storage;

/// <summary>
/// The saved preferences while the disk has no room to open them for writing (a first start on a
/// full disk cannot even make the file). What is there is read as saved, sets are kept in memory
/// and shown, and the store is opened again with a later set (at most once a second) and at
/// close; once it opens, everything kept goes out in one write and the real store takes over.
/// </summary>
public sealed class WaitingStore : IPreferenceStore
{
    readonly string _path;
    readonly string _why;
    readonly Dictionary<string, string> _pending = new(StringComparer.Ordinal);
    readonly System.Diagnostics.Stopwatch _sinceTry = System.Diagnostics.Stopwatch.StartNew();
    IPreferenceStore? _reader;
    SqlitePreferenceStore? _real;
    bool _erased, _disposed;
    // The game calls from its main thread; a signal or a crash may close the store from another.
    readonly object _sync = new();

    /// <param name="reader">The file opened read-only, when there is one to read.</param>
    public WaitingStore(string path, string why, IPreferenceStore? reader)
    {
        _path = path;
        _why = why;
        _reader = reader;
        Log.Warn($"preference store {path}: {why}; changes are kept in memory and saved once the disk has room");
    }

    /// <summary>True once the store on disk has taken over.</summary>
    public bool Saving => _real != null;

    public string? SavingOff => _real != null ? _real.SavingOff : _why;

    public string GetString(string key)
    {
        lock (_sync) return GetNow(key);
    }

    string GetNow(string key)
    {
        if (_real != null) return _real.GetString(key);
        if (_pending.TryGetValue(key, out var v)) return v;
        return _erased || _reader is null ? "" : _reader.GetString(key);
    }

    public void SetString(string key, string value)
    {
        lock (_sync) SetNow(key, value);
    }

    void SetNow(string key, string value)
    {
        if (_disposed) return;
        if (_real != null) { _real.SetString(key, value); return; }
        if (value.Length > SqlitePreferenceStore.MaxValueLength) return;
        _pending[key] = value;
        if (_sinceTry.Elapsed.TotalSeconds >= 1) TryOpenNow();
    }

    public bool HasKey(string key)
    {
        lock (_sync) return _real?.HasKey(key) ?? (_pending.ContainsKey(key) || (!_erased && _reader?.HasKey(key) == true));
    }

    public void DeleteAll()
    {
        lock (_sync)
        {
            if (_real != null) { _real.DeleteAll(); return; }
            _pending.Clear();
            _erased = true;
        }
    }

    public int Count
    {
        get
        {
            lock (_sync)
                return _real?.Count ?? _pending.Count + (_erased || _reader is null ? 0 : _reader.Count - _pending.Keys.Count(k => _reader.HasKey(k)));
        }
    }

    public IDisposable WriteTogetherLater()
    {
        lock (_sync) return _real?.WriteTogetherLater() ?? NoScope.Instance;
    }

    /// <summary>Tries to open the store for writing now; true when it took over.</summary>
    public bool TryOpen()
    {
        lock (_sync) return TryOpenNow();
    }

    bool TryOpenNow()
    {
        if (_real != null) return true;
        if (_disposed) return false;
        _sinceTry.Restart();
        SqlitePreferenceStore opened;
        try
        {
            opened = SqlitePreferenceStore.Open(_path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
        if (opened.IsReadOnly) { opened.Dispose(); return false; }
        _reader?.Dispose();
        _reader = null;
        using (opened.WriteTogetherLater())
        {
            if (_erased) opened.DeleteAll();
            foreach (var (k, v) in _pending) opened.SetString(k, v);
        }
        Log.Info($"preference store {_path}: the disk has room again; {_pending.Count} kept value(s) saved");
        _pending.Clear();
        _real = opened;
        return true;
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
            if (_real == null && !TryOpenNow() && _pending.Count > 0)
                Log.Warn($"preference store {_path}: closing with {_pending.Count} value(s) that could not be saved (no room on the disk)");
            _disposed = true;
            _real?.Dispose();
            _reader?.Dispose();
        }
    }
}
