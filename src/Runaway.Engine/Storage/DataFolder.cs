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

    /// <summary>Releases the lock.</summary>
    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }
}
