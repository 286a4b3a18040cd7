/*
 * Runs the storage and log classes against real files in a temporary folder made for each test.
 * Plant puts a pipe or device link where a normal file is expected, Within makes the call under a
 * deadline, and the assertions then check both the result and what is left in the folder. Cases
 * that need Linux return early elsewhere and count as passed. The sinks of Log are static, so the
 * constructor and Dispose both clear them. The full-disk case also needs the right to mount, and
 * ends early without it.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Runaway.Storage;

namespace Runaway.Engine.Tests;

/// <summary>
/// Pipes, devices and links to them where the game keeps its files, and a first start on a small
/// disk that is already full. Each open that blocks would hang the test run itself, so every case
/// runs against a deadline.
/// </summary>
[Collection("log")]
public sealed class SpecialFileTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("runaway-special-").FullName;
    /// <summary>
    /// Filled by the log sink under a lock, since lines may come from the threads that Within uses.
    /// </summary>
    readonly List<string> _log = new();

    public SpecialFileTests()
    {
        Log.ClearSinks();
        Log.AddSink(l => { lock (_log) _log.Add(l); });
    }

    public void Dispose()
    {
        Log.ClearSinks();
        // Pooled connections keep database files open after a store is closed, so they are dropped
        // before the folder is deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// True only if the program ran and exited with 0. A program that cannot be started counts as a
    /// failure too, so callers need no separate check for missing tools.
    /// </summary>
    static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>Puts a special file of the kind at the path: a pipe, or a link to an endless device.</summary>
    static void Plant(string path, string kind)
    {
        // The two kinds hang in different ways: opening a pipe to read waits for a writer, while
        // reading the device never comes to an end.
        if (kind == "pipe") Assert.True(Run("mkfifo", path));
        else File.CreateSymbolicLink(path, "/dev/zero");
    }

    /// <summary>
    /// A blocked open cannot be cancelled, so the work runs on another thread and the test stops
    /// waiting after ten seconds. An exception in the work comes out of Wait wrapped in an
    /// AggregateException.
    /// </summary>
    static T Within<T>(Func<T> work, string what)
    {
        var task = Task.Run(work);
        Assert.True(task.Wait(TimeSpan.FromSeconds(10)), what + " blocked");
        return task.Result;
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("zero")]
    public void A_special_file_is_refused_for_reading_appending_and_writing_without_blocking(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(_dir, "file");
        Plant(path, kind);
        // The link is judged by its target, so a link to a device is Special.
        Assert.Equal(FileKind.Special, DataFiles.KindOf(path));

        // The tuple is evaluated from left to right, so w already holds the reason when it is read
        // as the second part.
        var (bytes, why) = Within(() => (DataFiles.ReadAll(path, 1024, out string? w), w), "reading");
        Assert.Null(bytes);
        Assert.Contains("not a regular file", why);
        Assert.Null(Within(() => DataFiles.OpenAppend(path, out _), "appending"));
        Assert.Null(Within(() => DataFiles.OpenReadWrite(path, out _), "opening to write"));

        // A whole-file write replaces it, and a special file where its temporary file goes too.
        Plant(path + ".tmp", kind);
        // Within needs a value to return, hence the 0. Both the target and its .tmp path hold
        // special files at this point, and neither may block the write.
        Within(() => { DataFiles.WriteReplacing(path, "{}"u8.ToArray()); return 0; }, "replacing");
        Assert.Equal("{}", File.ReadAllText(path));
        Assert.False(File.Exists(path + ".tmp"));

        Assert.Equal(FileKind.Absent, DataFiles.KindOf(Path.Combine(_dir, "none")));
        Assert.Equal(FileKind.Directory, DataFiles.KindOf(_dir));
    }

    [Fact]
    public void A_read_stops_at_its_cap_in_bytes_read_whatever_length_the_file_reports()
    {
        string path = Path.Combine(_dir, "big");
        // One byte more than the first cap. The same file is then read whole with a cap of
        // 100,001, so the cap itself is still allowed.
        File.WriteAllBytes(path, new byte[100_001]);
        Assert.Null(DataFiles.ReadAll(path, 100_000, out string? why));
        Assert.Contains("too large", why);
        Assert.Equal(100_001, DataFiles.ReadAll(path, 100_001, out _)!.Length);
        // A link to a regular file is a regular file.
        File.CreateSymbolicLink(path + ".link", path);
        Assert.Equal(FileKind.Regular, DataFiles.KindOf(path + ".link"));
        Assert.Null(DataFiles.ReadAll(Path.Combine(_dir, "none"), 10, out why));
        // A missing file gives null without a reason, which lets a caller tell it from a refused
        // one.
        Assert.Null(why);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("zero")]
    public void Special_files_beside_the_store_are_moved_aside_and_the_store_opens_and_saves(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = new DataFolder(_dir);
        // Creates a regular store with a value to find again. Closing it must leave no -wal or
        // -shm file, because Plant cannot create anything over an existing path.
        using (var store = folder.OpenStore()) store.SetString("Coin", "9");
        foreach (var suffix in new[] { "-wal", "-shm" }) Plant(folder.StorePath + suffix, kind);
        Plant(folder.LockPath, kind);

        Within(() =>
        {
            // The lock comes before the store, as its own file is one of the planted ones and has
            // to be moved aside first.
            Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(folder, out var held, nameHolderLater: true));
            held!.NameHolder();
            using (var store = folder.OpenStore())
            {
                Assert.Null(store.SavingOff);
                Assert.Equal("9", store.GetString("Coin"));
                store.SetString("Coin", "10");
            }
            held.Dispose();
            return 0;
        }, "opening the store");
        // One each for -wal, -shm and the lock file; the database itself stays in place.
        Assert.Equal(3, Directory.GetFileSystemEntries(_dir, "*.aside-*").Length);
        Assert.Equal(FileKind.Regular, DataFiles.KindOf(folder.LockPath));
        using (var again = folder.OpenStore()) Assert.Equal("10", again.GetString("Coin"));
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("zero")]
    public void A_log_file_that_is_special_is_moved_aside_and_the_log_goes_on_in_a_new_one(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(_dir, "game.log");
        Plant(path, kind);
        using var log = new PendingLogFile();
        // Lines written before Open are held back and must come first in the file once it is open.
        log.Write("before it opened");
        Assert.True(Within(() => log.Open(_dir, "game.log"), "opening the log"));
        log.Write("after");
        Assert.Equal(["before it opened", "after"], File.ReadAllLines(path));
        Assert.Single(Directory.GetFileSystemEntries(_dir, "game.log.aside-*"));
    }

    [Fact]
    public void The_lock_file_tells_the_next_start_whether_the_last_one_ended_in_order()
    {
        var folder = new DataFolder(_dir);
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(folder, out var first));
        Assert.Null(first!.PreviousHolder);
        // Disposing the lock is the orderly end: the next holder then finds no previous id.
        first.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(folder, out var second));
        Assert.Null(second!.PreviousHolder);
        second.Dispose();
        // A process that dies leaves its id behind.
        File.WriteAllText(folder.LockPath, "4242");
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(folder, out var third, nameHolderLater: true));
        third!.NameHolder();
        // Read after NameHolder has run, so the id found in the file must be kept apart from the
        // holder's own.
        Assert.Equal(4242, third.PreviousHolder);
        third.Dispose();
    }

    [Theory]
    [InlineData("/", "the file system's root")]
    [InlineData("//", "the file system's root")]
    [InlineData("~", "the home folder itself")]
    [InlineData("~/", "the home folder itself")]
    [InlineData("/etc", "a system folder")]
    [InlineData("/usr/", "a system folder")]
    [InlineData("/proc/self", "a system folder")]
    [InlineData("link to the root", "the file system's root")]
    [InlineData("/srv/runaway", null)]
    [InlineData("~/runaway", null)]
    [InlineData("/usr/local/games/runaway", null)]
    public void The_root_the_home_folder_itself_and_system_folders_are_refused_as_the_data_folder(string path, string? refused)
    {
        if (!OperatingSystem.IsLinux()) return;
        // A marker rather than a path, as the temporary folder is not known in an attribute. The
        // link made here shows that the folder is judged by where it leads.
        if (path == "link to the root")
        {
            path = Path.Combine(_dir, "root");
            Directory.CreateSymbolicLink(path, "/");
        }
        if (refused is null)
        {
            // A null reason means the folder is accepted. "~/runaway" is not fully qualified as
            // given, so the constructor has to turn it into an absolute path.
            Assert.True(Path.IsPathFullyQualified(new DataFolder(path).Path));
            return;
        }
        var e = Assert.Throws<DataFolderException>(() => new DataFolder(path));
        Assert.Contains(refused, e.Message);
        Assert.Contains(DataFolder.EnvironmentVariable, e.Message);
    }

    [Fact]
    public void A_file_that_cannot_be_replaced_leaves_no_temporary_file_behind()
    {
        string path = Path.Combine(_dir, "window.json");
        // A folder at the target path makes the final replacement fail after the temporary file's
        // turn has come.
        Directory.CreateDirectory(path);
        Assert.ThrowsAny<IOException>(() => DataFiles.WriteReplacing(path, "{}"u8.ToArray()));
        Assert.False(File.Exists(path + ".tmp"));
        // A folder in the temporary file's place is moved aside, never removed.
        Directory.Delete(path);
        Directory.CreateDirectory(Path.Combine(path + ".tmp", "inside"));
        DataFiles.WriteReplacing(path, "{}"u8.ToArray());
        Assert.Equal("{}", File.ReadAllText(path));
        Assert.True(Directory.Exists(Assert.Single(Directory.GetDirectories(_dir, "window.json.tmp.aside-*"))));
    }

    /// <summary>
    /// Writes 4 KB blocks until the disk refuses one, and takes that failure as the end. Use it
    /// only on a small file system: on a normal disk it would go on until all the space was used.
    /// </summary>
    static void Fill(string path)
    {
        using var f = new FileStream(path, FileMode.Create);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
    }

    [Fact]
    public void A_first_start_on_a_full_disk_runs_marked_as_not_saving_and_saves_once_there_is_room()
    {
        string mnt = Path.Combine(_dir, "disk");
        Directory.CreateDirectory(mnt);
        // A small file system of its own; where the machine allows no mount there is nothing to fill.
        if (!OperatingSystem.IsLinux() || !Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", mnt)) return;
        // Entered only once the mount has succeeded, so the unmount below always has something to
        // act on.
        try
        {
            var folder = new DataFolder(Path.Combine(mnt, "runaway"));
            Directory.CreateDirectory(folder.Path);
            string filler = Path.Combine(mnt, "filler");
            Fill(filler);

            // The lock file's id cannot be written: that is no reason to stop.
            Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(folder, out var held, nameHolderLater: true));
            held!.NameHolder();
            var store = folder.OpenStore();
            // SavingOff is not null as long as values cannot reach the disk; the store still
            // answers reads with what was set.
            Assert.NotNull(store.SavingOff);
            store.SetString("Coin", "55");
            Assert.Equal("55", store.GetString("Coin"));
            // With the disk still full, another try must leave the store as it was.
            Assert.IsType<WaitingStore>(store).TryOpen();
            Assert.NotNull(store.SavingOff);

            File.Delete(filler);
            // Set when there is room but before the store is opened again. With Coin from the full
            // disk and Voice from after the opening, the three values cover each stage, and all
            // must be found later.
            store.SetString("Sound", "0");
            Assert.True(((WaitingStore)store).TryOpen());
            Assert.Null(store.SavingOff);
            store.SetString("Voice", "0");
            store.Dispose();
            held.Dispose();
            using (var again = folder.OpenStore())
                Assert.Equal(("55", "0", "0"), (again.GetString("Coin"), again.GetString("Sound"), again.GetString("Voice")));

            // Still full at close: nothing is saved, and nothing is left that looks like damage.
            Fill(filler);
            var folder2 = new DataFolder(Path.Combine(mnt, "second"));
            Directory.CreateDirectory(folder2.Path);
            // The value is set and the store closed without any room, so it is lost. No prefs.db
            // file may remain, or the next start could take a partial one for a damaged store.
            using (var s = folder2.OpenStore()) s.SetString("Coin", "1");
            Assert.Empty(Directory.GetFileSystemEntries(folder2.Path, "prefs.db*"));
            File.Delete(filler);
            using (var s = folder2.OpenStore()) Assert.Equal("", s.GetString("Coin"));
        }
        finally
        {
            // Connections are dropped first, then the lazy unmount detaches the disk even if
            // something still holds it. This comes before Dispose deletes the folder that contains
            // the mount point.
            SqliteConnection.ClearAllPools();
            Run("umount", "-l", mnt);
        }
        Assert.Contains(_log, l => l.Contains("saved once the disk has room"));
        Assert.Contains(_log, l => l.Contains("closing with 1 value(s) that could not be saved"));
    }
}
