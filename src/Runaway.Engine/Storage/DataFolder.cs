using Microsoft.Data.Sqlite;

namespace Runaway.Engine;

/// <summary>
/// The user's data folder: the saved preferences, the single-copy lock and the logs.
/// An explicit path wins, then <see cref="EnvironmentVariable"/>, then the platform's usual place.
/// </summary>
public sealed class DataFolder : IDisposable
{
    public const string EnvironmentVariable = "RUNAWAY_DATA_DIR";
    public const string StoreFileName = "prefs.db";
    public const string LockFileName = "runaway.lock";

    FileStream? _lock;

    public string Path { get; }
    public string StorePath => System.IO.Path.Combine(Path, StoreFileName);
    public string LockPath => System.IO.Path.Combine(Path, LockFileName);
    public string LogsPath => System.IO.Path.Combine(Path, "logs");

    public DataFolder(string? explicitPath = null)
    {
        string? env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        Path = System.IO.Path.GetFullPath(explicitPath ?? (string.IsNullOrEmpty(env) ? DefaultPath() : env));
    }

    /// <summary>The platform's place for the game's data, ignoring any override.</summary>
    public static string DefaultPath()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Runaway");
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", "Runaway");
        // XDG says a relative value is invalid and must be ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string dataHome = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(dataHome, "runaway");
    }

    /// <summary>
    /// Takes the folder's lock file, held open without sharing until <see cref="Dispose"/>; the OS
    /// lets go of it when the process dies, so a crash never leaves a stale lock. False when
    /// another copy holds it. A folder that cannot hold a lock file at all is not a reason to
    /// refuse to start: that case is logged and answers true (the store then lives in memory).
    /// </summary>
    public bool TryAcquireLock()
    {
        if (_lock != null) return true;
        try
        {
            Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Once("datafolder-lock", $"data folder {Path} cannot be created ({e.Message}); running without a lock");
            return true;
        }
        try
        {
            _lock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            _lock.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _lock.Write(pid);
            _lock.Flush();
            return true;
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Once("datafolder-lock", $"lock file {LockPath} cannot be written ({e.Message}); running without a lock");
            return true;
        }
    }

    // Windows: ERROR_SHARING_VIOLATION or ERROR_LOCK_VIOLATION. Unix: .NET takes an flock and
    // reports one held elsewhere as EWOULDBLOCK (11 on Linux, 35 on macOS).
    static bool IsSharingViolation(IOException e) =>
        OperatingSystem.IsWindows() ? (e.HResult & 0xFFFF) is 32 or 33
        : e.HResult == (OperatingSystem.IsMacOS() ? 35 : 11);

    /// <summary>
    /// Opens the saved preferences. A file that is not a database or is damaged is moved aside
    /// (never deleted, so it can still be looked at) and a fresh store starts. When the folder
    /// cannot be used at all, values live in memory for this session.
    /// </summary>
    public IPreferenceStore OpenStore()
    {
        try
        {
            Directory.CreateDirectory(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory($"data folder {Path} cannot be created ({e.Message})");
        }

        try
        {
            return SqlitePreferenceStore.Open(StorePath);
        }
        catch (SqliteException e) when (SqlitePreferenceStore.IsCorruption(e))
        {
            string aside;
            try
            {
                aside = MoveAside();
            }
            catch (Exception me) when (me is IOException or UnauthorizedAccessException)
            {
                return InMemory($"damaged store {StorePath} cannot be moved aside ({me.Message})");
            }
            Log.Warn($"preference store {StorePath} was damaged ({e.Message}); moved to {aside}, starting fresh");
            try
            {
                return SqlitePreferenceStore.Open(StorePath);
            }
            catch (SqliteException e2)
            {
                return InMemory($"fresh store {StorePath} cannot be opened ({e2.Message})");
            }
        }
        catch (SqliteException e)
        {
            return InMemory($"preference store {StorePath} cannot be opened ({e.Message})");
        }
    }

    static MemoryPreferenceStore InMemory(string why)
    {
        Log.Once("datafolder-memory", why + "; settings are kept for this session only");
        return new MemoryPreferenceStore();
    }

    /// <summary>Renames the database and its -wal/-shm under one fresh suffix; returns the new database path.</summary>
    string MoveAside()
    {
        SqliteConnection.ClearAllPools();
        string stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{StorePath}.corrupt-{stamp}";
        for (int n = 1; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = $"{StorePath}.corrupt-{stamp}-{n}";
        // Keep SQLite's naming so the set opens as one database if anyone wants to inspect it.
        // The journal goes first: a stale -wal left beside a fresh database would be replayed into it.
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(StorePath + suffix)) File.Move(StorePath + suffix, target + suffix);
        if (File.Exists(StorePath)) File.Move(StorePath, target);
        return target;
    }

    /// <summary>Releases the lock.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
