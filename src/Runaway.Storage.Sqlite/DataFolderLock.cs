using System.Runtime.InteropServices;
using Runaway.Engine;

namespace Runaway.Storage;

/// <summary>
/// One copy of the game per data folder. On Linux and macOS the lock is an flock on the folder
/// itself, which nobody can delete from under a running game while it holds the saves; the lock
/// file beside the saves only names the holder's process. On Windows the lock file is held open
/// without sharing, which also stops it being deleted. The OS lets go when the process dies, so
/// a crash never leaves a stale lock.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    readonly int _dirFd = -1;
    readonly string _lockPath;
    readonly object _sync = new();
    FileStream? _file;
    bool _released;

    DataFolderLock(int dirFd, FileStream? file, string lockPath) { _dirFd = dirFd; _file = file; _lockPath = lockPath; }

    public enum Outcome
    {
        /// <summary>This copy holds the folder.</summary>
        Held,
        /// <summary>Another copy holds it.</summary>
        Busy,
        /// <summary>The folder cannot be created: nothing is saved there to guard, and the store lives in memory.</summary>
        NoFolder,
        /// <summary>The folder exists but cannot be locked: two copies could then lose each other's saves, so this one must not start.</summary>
        Failed,
    }

    /// <summary>Takes the folder's lock; <paramref name="held"/> is set only for <see cref="Outcome.Held"/>.
    /// With <paramref name="nameHolderLater"/>, off Windows the lock file is written by
    /// <see cref="NameHolder"/> instead (a program that opens its window right after the lock
    /// does it on another thread); on Windows the file is the lock and is always written now.</summary>
    public static Outcome TryAcquire(DataFolder folder, out DataFolderLock? held, bool nameHolderLater = false)
    {
        held = null;
        try
        {
            Directory.CreateDirectory(folder.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Once("datafolder-lock", $"data folder {folder.Path} cannot be created ({e.Message}); running without a lock");
            return Outcome.NoFolder;
        }

        int fd = -1;
        if (!OperatingSystem.IsWindows())
        {
            fd = open(folder.Path, OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000 /* O_RDONLY | O_CLOEXEC */);
            if (fd < 0)
            {
                Log.Warn($"data folder {folder.Path} cannot be opened to be locked (errno {Marshal.GetLastPInvokeError()})");
                return Outcome.Failed;
            }
            if (flock(fd, 2 | 4 /* LOCK_EX | LOCK_NB */) != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                _ = close(fd);
                if (errno == (OperatingSystem.IsMacOS() ? 35 : 11)) return Outcome.Busy; // EWOULDBLOCK
                Log.Warn($"data folder {folder.Path} cannot be locked (errno {errno})");
                return Outcome.Failed;
            }
        }

        if (nameHolderLater && !OperatingSystem.IsWindows())
        {
            held = new DataFolderLock(fd, null, folder.LockPath);
            return Outcome.Held;
        }
        FileStream? file = null;
        int? previous = null;
        try
        {
            file = WriteHolder(folder.LockPath, out previous);
        }
        catch (IOException e) when (OperatingSystem.IsWindows() && (e.HResult & 0xFFFF) is 32 or 33)
        {
            return Outcome.Busy; // ERROR_SHARING_VIOLATION, ERROR_LOCK_VIOLATION
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder lock is what counts off Windows; the file only names the holder.
            if (OperatingSystem.IsWindows())
            {
                Log.Warn($"lock file {folder.LockPath} cannot be written ({e.Message})");
                return Outcome.Failed;
            }
        }
        held = new DataFolderLock(fd, file, folder.LockPath) { PreviousHolder = previous };
        return Outcome.Held;
    }

    /// <summary>
    /// The process that held the folder last and did not let go of it in an orderly way (it
    /// crashed, or was killed); null when the last one closed normally or nothing is known. Known
    /// once the lock file is written.
    /// </summary>
    public int? PreviousHolder { get; private set; }

    /// <summary>Writes this process's id into the lock file, if it is not written yet; a file
    /// that cannot be written is let be, as the folder's lock is what counts.</summary>
    public void NameHolder()
    {
        lock (_sync)
        {
            if (_file != null || _released) return;
            try
            {
                _file = WriteHolder(_lockPath, out var previous);
                PreviousHolder = previous;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>
    /// Opens the lock file, reads who held the folder before (an orderly close leaves it empty),
    /// and writes this process's id. Writes are unbuffered: a full disk fails the write here and
    /// leaves nothing to be written again when the file closes. Anything but a regular file at the
    /// name is moved aside first.
    /// </summary>
    static FileStream WriteHolder(string path, out int? previous)
    {
        previous = null;
        FileStream? file;
        if (OperatingSystem.IsWindows())
            file = new FileStream(path, new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None, BufferSize = 0 });
        else
        {
            file = DataFiles.OpenReadWrite(path, out string? why);
            if (file is null)
            {
                string? aside = DataFiles.MoveAside(path);
                if (aside is null) throw new IOException($"{path}: {why}");
                Log.Warn($"lock file {path} moved to {aside}: {why}");
                file = DataFiles.OpenReadWrite(path, out why) ?? throw new IOException($"{path}: {why}");
            }
        }
        try
        {
            Span<byte> old = stackalloc byte[32];
            int n = file.ReadAtLeast(old, old.Length, throwOnEndOfStream: false);
            if (n is > 0 and < 32 && int.TryParse(old[..n], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int pid))
                previous = pid;
            file.SetLength(0);
            file.Position = 0;
            file.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            return file;
        }
        catch
        {
            file.Dispose();
            throw;
        }
    }

    /// <summary>Lets go of the folder. The lock file is emptied: the next start then knows this
    /// session ended in order, where a crash or a kill leaves the id in it.</summary>
    public void Dispose()
    {
        lock (_sync)
        {
            try { _file?.SetLength(0); } catch (IOException) { }
            _file?.Dispose();
            _file = null;
            if (_dirFd >= 0 && !_released) { _released = true; _ = close(_dirFd); }
        }
    }

    // Source-generated calls: the lock is taken before the window opens, and the runtime's own
    // marshalling stubs for these would be compiled there first.
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int flock(int fd, int operation);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int close(int fd);
}
