using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Runaway.Engine;

/// <summary>What stands at a path, told without opening it.</summary>
public enum FileKind
{
    Absent,
    Regular,
    Directory,
    /// <summary>A pipe, a device, a socket: opening one can block, and reading one may never end.</summary>
    Special,
}

/// <summary>
/// The files the game keeps in its data folder are opened only when they are regular files. A
/// pipe, a device or a link to one (dropped there by hand, or by another program) would block
/// the open or feed a read without end, and a reported length means nothing for them. So a
/// path's kind is looked at first without opening it, the open itself never blocks and is
/// checked again on the open file, and every read stops at a cap of its own in bytes read.
/// </summary>
public static partial class DataFiles
{
    /// <summary>The kind of the file a path leads to, links followed (a link to a regular file is one).</summary>
    public static FileKind KindOf(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                var a = File.GetAttributes(path);
                return (a & FileAttributes.Directory) != 0 ? FileKind.Directory
                    : (a & FileAttributes.Device) != 0 ? FileKind.Special : FileKind.Regular;
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException) { return FileKind.Absent; }
        }
        int mode = StatMode(path, -1);
        // One that cannot be looked at is left to the open, which says why.
        return mode == Absent ? FileKind.Absent : mode == Unknown ? FileKind.Regular : KindOfMode(mode);
    }

    /// <summary>
    /// Reads a whole regular file of at most <paramref name="maxBytes"/> bytes. Null when there is
    /// nothing to read; then <paramref name="why"/> is null for an absent file and otherwise says
    /// what stands there instead (a special file, a folder, a file over the cap).
    /// </summary>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[]? ReadAll(string path, int maxBytes, out string? why)
    {
        why = null;
        using var f = OpenRegular(path, write: false, create: false, out why);
        if (f is null) return null;
        var buf = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        int n = 0;
        while (true)
        {
            if (n == buf.Length)
            {
                if (buf.Length > maxBytes) { why = $"it is too large (over {maxBytes} bytes)"; return null; }
                Array.Resize(ref buf, (int)Math.Min((long)maxBytes + 1, buf.Length * 2L));
            }
            int r = f.Read(buf, n, buf.Length - n);
            if (r == 0) break;
            n += r;
        }
        return n == buf.Length ? buf : buf[..n];
    }

    /// <summary>Opens a regular file to read from; null when absent (why null) or when something
    /// else stands there (why says what).</summary>
    public static FileStream? OpenRegularForRead(string path, out string? why) => OpenRegular(path, write: false, create: false, out why);

    /// <summary>Opens a regular file to append to, creating it when absent. Null (and why) when
    /// something else stands there.</summary>
    public static FileStream? OpenAppend(string path, out string? why)
    {
        var f = OpenRegular(path, write: true, create: true, out why);
        f?.Seek(0, SeekOrigin.End);
        return f;
    }

    /// <summary>Opens a regular file to read and write, creating it when absent. Null (and why)
    /// when something else stands there.</summary>
    public static FileStream? OpenReadWrite(string path, out string? why) => OpenRegular(path, write: true, create: true, out why, read: true);

    /// <summary>
    /// Writes <paramref name="bytes"/> as the file's whole content: into a fresh temporary file
    /// beside it, then renamed over it, so a killed process leaves the old file or the new one and
    /// whatever stood at either name (a pipe, a link) is replaced, never opened. The temporary file
    /// is gone afterwards whatever happens.
    /// </summary>
    public static void WriteReplacing(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = false)
    {
        string temp = path + ".tmp";
        try
        {
            using (var f = CreateFresh(temp))
            {
                f.Write(bytes);
                f.Flush(flushToDisk);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>A new, empty regular file at <paramref name="path"/>, a name that is the game's
    /// own: whatever stood there is removed first (not opened), a folder moved aside. Unbuffered,
    /// so closing it never writes again.</summary>
    public static FileStream CreateFresh(string path)
    {
        if (Directory.Exists(path) && MoveAside(path) is null) throw new IOException($"a folder stands at {path}");
        File.Delete(path);
        return new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 });
    }

    /// <summary>Renames what stands at <paramref name="path"/> to a free name beside it that ends in
    /// "-aside-" and the time, so nothing is lost and the game's own file can take the name; the
    /// new path, or null when the folder does not allow it.</summary>
    public static string? MoveAside(string path)
    {
        string stamp = Clock.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        string target = $"{path}.aside-{stamp}";
        for (int n = 1; KindOf(target) != FileKind.Absent; n++) target = $"{path}.aside-{stamp}-{n}";
        try
        {
            if (KindOf(path) == FileKind.Directory && !IsLink(path)) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    static bool IsLink(string path) => (File.GetAttributes(path) & FileAttributes.ReparsePoint) != 0;

    /// <summary>Says what stands at a path that is not a regular file, for the log.</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Directory => "a folder stands there",
        FileKind.Special => "it is not a regular file (a pipe, a device or a link to one)",
        FileKind.Absent => "it is missing",
        _ => "it is a regular file",
    };

    static FileStream? OpenRegular(string path, bool write, bool create, out string? why, bool read = false)
    {
        why = null;
        var kind = KindOf(path);
        if (kind == FileKind.Absent && !create) return null;
        if (kind is FileKind.Directory or FileKind.Special) { why = Describe(kind); return null; }
        if (OperatingSystem.IsWindows())
        {
            var access = write ? (read ? FileAccess.ReadWrite : FileAccess.Write) : FileAccess.Read;
            return new FileStream(path, new FileStreamOptions { Mode = create ? FileMode.OpenOrCreate : FileMode.Open, Access = access, Share = FileShare.ReadWrite, BufferSize = 0 });
        }
        // A new file is made by a create that fails on anything already there, so it opens nothing
        // else; the open below then finds a regular file.
        if (kind == FileKind.Absent)
        {
            try { new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite, 1).Dispose(); }
            catch (IOException) when (KindOf(path) != FileKind.Absent) { } // made meanwhile: looked at below
        }
        bool mac = OperatingSystem.IsMacOS();
        int flags = (write ? (read ? 2 : 1) : 0)
            | (mac ? 0x4 | 0x20000 | 0x1000000 : 0x800 | 0x100 | 0x80000);   // O_NONBLOCK | O_NOCTTY | O_CLOEXEC
        int fd = open(path, flags);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == 2 && !create) return null; // gone since it was looked at
            if (errno is 13 or 1) throw new UnauthorizedAccessException($"{path}: permission denied (errno {errno})");
            if (errno == 2) throw new DirectoryNotFoundException($"{path}: no such folder");
            throw new IOException($"{path} cannot be opened (errno {errno})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // What was opened is what counts: the path may have changed since it was looked at.
        int mode = StatMode(null, fd);
        if (mode < 0 || KindOfMode(mode) != FileKind.Regular)
        {
            handle.Dispose();
            why = Describe(mode < 0 ? FileKind.Special : KindOfMode(mode));
            return null;
        }
        var fileAccess = write ? (read ? FileAccess.ReadWrite : FileAccess.Write) : FileAccess.Read;
        return new FileStream(handle, fileAccess, bufferSize: 0);
    }

    static FileKind KindOfMode(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        _ => FileKind.Special,
    };

    const int Absent = -1, Unknown = -2;

    /// <summary>The mode bits of a path (links followed) or of an open descriptor;
    /// <see cref="Absent"/>, or <see cref="Unknown"/> when it cannot be looked at.</summary>
    static int StatMode(string? path, int fd)
    {
        var buf = new byte[512];
        int rc, mode;
        if (OperatingSystem.IsMacOS())
        {
            // struct stat (64-bit inodes): st_dev is 4 bytes, st_mode the 2 after it.
            rc = path != null ? stat(path, buf) : fstat(fd, buf);
            mode = BitConverter.ToUInt16(buf, 4);
        }
        else
        {
            // statx has one layout on every Linux architecture: stx_mode is the 2 bytes at 28.
            rc = path != null
                ? statx(-100 /* AT_FDCWD */, path, 0, 0x1 /* STATX_TYPE */, buf)
                : statx(fd, "", 0x1000 /* AT_EMPTY_PATH */, 0x1, buf);
            mode = BitConverter.ToUInt16(buf, 28);
        }
        if (rc == 0) return mode;
        return Marshal.GetLastPInvokeError() is 2 or 20 /* ENOENT, ENOTDIR */ ? Absent : Unknown;
    }

    // open is variadic in C; without O_CREAT its mode argument is never read, so none is passed.
    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int statx(int dirfd, string path, int flags, uint mask, [Out] byte[] buf);

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int stat(string path, [Out] byte[] buf);

    [LibraryImport("libc", SetLastError = true)]
    private static partial int fstat(int fd, [Out] byte[] buf);
}
