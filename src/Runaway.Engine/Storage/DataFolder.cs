namespace Runaway.Engine;

/// <summary>
/// The user's data folder: the saved preferences, the single-copy lock and the logs.
/// An explicit path wins, then <see cref="EnvironmentVariable"/>, then the platform's usual place.
/// </summary>
public sealed class DataFolder
{
    public const string EnvironmentVariable = "RUNAWAY_DATA_DIR";
    public const string StoreFileName = "prefs.db";
    public const string LockFileName = "runaway.lock";

    public string Path { get; }
    public string StorePath => System.IO.Path.Combine(Path, StoreFileName);
    public string LockPath => System.IO.Path.Combine(Path, LockFileName);
    public string LogsPath => System.IO.Path.Combine(Path, "logs");

    /// <exception cref="DataFolderException">The folder would be relative: a relative setting, or no home to resolve against.</exception>
    public DataFolder(string? explicitPath = null)
    {
        string? env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        string chosen = explicitPath ?? (string.IsNullOrEmpty(env) ? DefaultPath() : env);
        string from = explicitPath != null ? "the data folder" : string.IsNullOrEmpty(env) ? "the platform's data folder" : EnvironmentVariable;
        Path = Resolve(chosen, from);
    }

    /// <summary>
    /// "~" and "~/..." mean the home folder. Anything still relative is refused rather than
    /// resolved against the working folder, which would put the saves wherever the game was started.
    /// </summary>
    static string Resolve(string path, string from)
    {
        if (path == "~" || path.StartsWith("~/", StringComparison.Ordinal) || path.StartsWith("~\\", StringComparison.Ordinal))
        {
            string home = Home();
            if (home.Length == 0)
                throw new DataFolderException($"{from} \"{path}\" starts with ~ but there is no home folder; set {EnvironmentVariable} to a full path");
            path = System.IO.Path.Combine(home, path.Length > 2 ? path[2..] : "");
        }
        if (!System.IO.Path.IsPathFullyQualified(path))
            throw new DataFolderException($"{from} \"{path}\" is not a full path; set {EnvironmentVariable} to a full path");
        string full = System.IO.Path.GetFullPath(path);
        if (SystemPlace(full) is { } place)
            throw new DataFolderException($"{from} \"{path}\" is {place}, where the game would spread its files among others; set {EnvironmentVariable} to a folder of its own");
        return full;
    }

    static readonly string[] s_systemFolders = ["/bin", "/boot", "/dev", "/etc", "/lib", "/lib32", "/lib64", "/proc", "/run", "/sbin", "/sys", "/usr", "/var"];
    static readonly string[] s_noFoldersUnder = ["/dev", "/proc", "/sys"];

    /// <summary>What kind of shared place a folder is (the file system's root, the home folder
    /// itself, a system folder), or null for a folder the game may have. A link is judged by
    /// where it leads.</summary>
    internal static string? SystemPlace(string full)
    {
        foreach (var p in new[] { full, LinkTarget(full) })
        {
            if (p is null) continue;
            string f = Trim(p);
            if (f.Length == 0 || Trim(System.IO.Path.GetPathRoot(f) ?? "") == f) return "the file system's root";
            string home = Trim(Home());
            if (home.Length > 0 && string.Equals(f, home, OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase))
                return "the home folder itself";
            if (OperatingSystem.IsWindows())
            {
                string windows = Trim(Environment.GetFolderPath(Environment.SpecialFolder.Windows));
                if (windows.Length > 0 && (string.Equals(f, windows, StringComparison.OrdinalIgnoreCase) || f.StartsWith(windows + "\\", StringComparison.OrdinalIgnoreCase)))
                    return "a system folder";
                continue;
            }
            if (s_systemFolders.Contains(f, StringComparer.Ordinal) || s_noFoldersUnder.Any(d => f.StartsWith(d + "/", StringComparison.Ordinal)))
                return "a system folder";
        }
        return null;
    }

    static string Trim(string p) => p.Length > 1 ? p.TrimEnd('/', '\\') : p is "/" or "\\" ? "" : p;

    static string? LinkTarget(string full)
    {
        try { return Directory.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    // The home path as the system names it; it need not exist (the data folder is created under it).
    static string Home()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        return System.IO.Path.IsPathFullyQualified(home) ? home : "";
    }

    /// <summary>The platform's place for the game's data, ignoring any override; relative when there is no home.</summary>
    public static string DefaultPath()
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Runaway");
        string home = Home();
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Application Support", "Runaway");
        // XDG says a relative value is invalid and must be ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string dataHome = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathFullyQualified(xdg)
            ? xdg
            : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(dataHome, "runaway");
    }
}

/// <summary>The data folder cannot be decided; the message says why, for the player.</summary>
public sealed class DataFolderException(string message) : Exception(message);
