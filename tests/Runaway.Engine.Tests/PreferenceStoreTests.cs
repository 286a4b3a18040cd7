/*
 * Exercises the preference store, the data folder that opens it and the lock that keeps a second
 * copy out, using real files in a temporary folder. Tests set values through a store, close it and
 * open another on the same folder, since only a reopen shows what reached the disk. Some look at
 * the files directly, through a separate SQLite connection or as raw bytes. Log sinks, the clock,
 * the connection pools and the environment variables are shared by the whole process, so they are
 * put back after use and the class runs in the "log" collection.
 */
using System.Diagnostics;
using System.Reflection;
using Microsoft.Data.Sqlite;
using Runaway.Engine;
using Runaway.Storage;

namespace Runaway.Engine.Tests;

[Collection("log")]
public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so the random name gives each its own folder. It
    /// is not created here: some tests need to see the store make it.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runaway-store-" + Guid.NewGuid().ToString("N"));
    readonly List<string> _log = new();

    public PreferenceStoreTests()
    {
        Log.ClearSinks();
        Log.AddSink(_log.Add);
    }

    public void Dispose()
    {
        Log.ClearSinks();
        // Null undoes the fixed time that the moved-aside test sets; otherwise it would carry over
        // into later tests.
        Clock.SetUtcTicks(null);
        // Pooled connections keep the database file open, which can block the delete below. A test
        // that never made the folder ends in DirectoryNotFoundException, which is an IOException
        // and is swallowed too.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static string Scalar(string dbPath, string sql)
    {
        // With pooling off, the file handle goes when the connection is disposed, so this look at
        // the file does not linger. Read-only mode keeps the check from creating or changing a
        // database.
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        // Counts arrive as integers and values as text; converting both to invariant strings lets
        // one helper serve all the queries. No row gives "".
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    [Fact]
    public void Sets_are_committed_before_they_return_and_survive_a_reopen()
    {
        var folder = new DataFolder(_dir);
        using (var store = folder.OpenStore())
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            store.SetString("a", "1");
            store.SetString("a", "2");
            store.SetString("ünï", "välue ✓");
            store.SetString("empty", "");
            // A second connection sees the rows while the store is still open: nothing waits in a buffer.
            Assert.Equal("2", Scalar(folder.StorePath, "SELECT value FROM prefs WHERE key = 'a'"));
            // Four sets over three different keys leave three rows, because the second set of "a"
            // replaces the first.
            Assert.Equal("3", Scalar(folder.StorePath, "SELECT COUNT(*) FROM prefs"));
            Assert.Equal("wal", Scalar(folder.StorePath, "PRAGMA journal_mode"));
        }
        using (var store = folder.OpenStore())
        {
            Assert.Equal("2", store.GetString("a"));
            Assert.Equal("välue ✓", store.GetString("ünï"));
            Assert.Equal("", store.GetString("missing"));
            // GetString gives "" both for a stored empty string and for a missing key, so HasKey
            // is what tells them apart.
            Assert.True(store.HasKey("empty"));
            Assert.False(store.HasKey("missing"));
            Assert.Equal(3, store.Count);
            // The next open checks that the deletion itself was saved, not just applied to this
            // store's own view.
            store.DeleteAll();
        }
        using (var store = folder.OpenStore())
            Assert.Equal(0, store.Count);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_file_that_is_not_a_database_is_moved_aside_with_its_journal_and_a_fresh_store_starts()
    {
        Directory.CreateDirectory(_dir);
        var folder = new DataFolder(_dir);
        // The bytes run 0, 7, 14 and so on, which is not the text that a SQLite file starts with.
        byte[] garbage = Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray();
        File.WriteAllBytes(folder.StorePath, garbage);
        File.WriteAllText(folder.StorePath + "-wal", "not a journal");
        // A fixed clock makes the time stamp in the moved file's name predictable. The next line
        // occupies that very name, so the store has to choose another, ending in "-1", rather than
        // overwrite the earlier file.
        Clock.SetUtcTicks(new DateTime(2026, 12, 22, 23, 15, 0, DateTimeKind.Utc).Ticks);
        File.WriteAllText(folder.StorePath + ".corrupt-20261222-231500", "an earlier one, kept");

        using (var store = folder.OpenStore())
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            Assert.Equal(0, store.Count);
            store.SetString("k", "v");
        }

        string aside = folder.StorePath + ".corrupt-20261222-231500-1";
        Assert.Equal(garbage, File.ReadAllBytes(aside));
        // The journal has to move under the same new name as its database; left behind, it would
        // sit beside the fresh store as if it belonged to it.
        Assert.Equal("not a journal", File.ReadAllText(aside + "-wal"));
        Assert.Equal("an earlier one, kept", File.ReadAllText(folder.StorePath + ".corrupt-20261222-231500"));
        Assert.Contains(_log, l => l.Contains("damaged") && l.Contains(aside));
        using (var store = folder.OpenStore())
            Assert.Equal("v", store.GetString("k"));
    }

    [Fact]
    public void A_database_with_damaged_pages_is_moved_aside()
    {
        var folder = new DataFolder(_dir);
        using (var store = folder.OpenStore())
            for (int i = 0; i < 300; i++) store.SetString($"key{i:0000}", new string('x', 60));
        // Closes the pooled connections so that the file is complete and free to be read and
        // rewritten as raw bytes.
        SqliteConnection.ClearAllPools();
        // Keep the header and the schema page, scribble over the table's pages.
        byte[] bytes = File.ReadAllBytes(folder.StorePath);
        // SQLite keeps its page size as a big-endian 16-bit number at offset 16: bytes 0x10 and
        // 0x00 give 4096.
        int pageSize = (bytes[16] << 8) | bytes[17];
        Assert.True(bytes.Length > 2 * pageSize);
        // Starting at the second page leaves a valid header and schema, so the file still looks
        // like a database and the damage shows only when the table's own pages are read.
        for (int i = pageSize; i < bytes.Length; i++) bytes[i] = (byte)(i * 31 + 5);
        File.WriteAllBytes(folder.StorePath, bytes);

        using (var store = folder.OpenStore())
        {
            Assert.IsType<SqlitePreferenceStore>(store);
            Assert.Equal(0, store.Count);
        }
        var aside = Directory.GetFiles(_dir, "prefs.db.corrupt-*");
        Assert.Single(aside);
        // The copy set aside must equal the damaged file byte for byte, so opening may not alter
        // it before moving it.
        Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
        Assert.Contains(_log, l => l.Contains("damaged"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_keeps_values_in_memory_and_says_so_once()
    {
        // Works even as root, unlike a read-only folder: a path under a regular file can never be made.
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        var folder = new DataFolder(Path.Combine(_dir, "file", "runaway"));

        var store = folder.OpenStore();
        Assert.IsType<MemoryPreferenceStore>(store);
        Assert.NotNull(store.SavingOff);
        store.SetString("k", "v");
        Assert.Equal("v", store.GetString("k"));
        // A second open falls back to memory as well, yet the log check below still allows just
        // one line about it.
        Assert.IsType<MemoryPreferenceStore>(folder.OpenStore());
        Assert.Single(_log, l => l.Contains("this session only"));
        // Not being able to lock is no reason to refuse to start.
        Assert.Equal(DataFolderLock.Outcome.NoFolder, DataFolderLock.TryAcquire(folder, out var held));
        Assert.Null(held);
    }

    [Fact]
    public void A_second_copy_cannot_take_the_lock_until_the_first_lets_go_even_with_the_lock_file_deleted()
    {
        var folder = new DataFolder(_dir);
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(folder, out var first));
        Assert.Equal(DataFolderLock.Outcome.Busy, DataFolderLock.TryAcquire(folder, out var none));
        Assert.Null(none);
        // With the file gone, a lock that relied on its presence would now let a second copy in;
        // the next attempt must still be Busy.
        File.Delete(folder.LockPath);
        Assert.Equal(DataFolderLock.Outcome.Busy, DataFolderLock.TryAcquire(folder, out _));
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(folder, out var second));
        // The lock file holds the process id as plain digits, written in the invariant culture.
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(folder.LockPath));
        second!.Dispose();
    }

    [Fact]
    public void A_lock_whose_file_is_written_later_still_keeps_a_second_copy_out_and_then_names_its_holder()
    {
        var folder = new DataFolder(_dir);
        // With nameHolderLater the lock is taken at once, while writing the process id is left to
        // NameHolder. The Busy result below therefore has to come without the holder being named.
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(folder, out var first, nameHolderLater: true));
        Assert.Equal(DataFolderLock.Outcome.Busy, DataFolderLock.TryAcquire(folder, out _));
        first!.NameHolder();
        // A repeated call must do no harm: the file still holds the id once, not twice.
        first.NameHolder();
        Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(folder.LockPath));
        first.Dispose();
        File.Delete(folder.LockPath);
        first.NameHolder(); // a lock let go names nobody
        Assert.False(File.Exists(folder.LockPath));
        Assert.Equal(DataFolderLock.Outcome.Held, DataFolderLock.TryAcquire(folder, out var second));
        second!.Dispose();
    }

    [Fact]
    public void A_value_set_by_a_process_that_is_then_killed_is_read_back()
    {
        // The path of the helper program is read from metadata in this test assembly. Single
        // throws if the entry is missing or there twice.
        string probe = typeof(PreferenceStoreTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreProbeDll").Value!;
        Assert.True(File.Exists(probe), $"store probe not built at {probe}");

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // ArgumentList passes each value as its own argument, so a temporary path with spaces
        // needs no quoting.
        foreach (var a in new[] { probe, _dir, "Sound", "0" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string stdout = p.StandardOutput.ReadToEnd();
        string stderr = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000));
        Assert.Equal("set", stdout.Trim());
        // On Unix .NET reports death by a signal as 128 plus its number, so 137 here. It proves
        // that the process had no chance to save anything on the way out.
        if (!OperatingSystem.IsWindows()) Assert.Equal(128 + 9, p.ExitCode); // SIGKILL, not a clean exit
        Assert.True(File.Exists(Path.Combine(_dir, DataFolder.StoreFileName)), stderr);

        using var store = new DataFolder(_dir).OpenStore();
        Assert.Equal("0", store.GetString("Sound"));
    }

    [Fact]
    public void The_folder_comes_from_the_argument_then_the_environment_then_the_platform()
    {
        // Environment variables belong to the whole process, so both are saved first and restored
        // in the finally block, which also runs on the early return for other systems.
        string? savedEnv = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        string? savedXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "/tmp/from-env");
            Assert.Equal("/tmp/explicit", new DataFolder("/tmp/explicit").Path);
            Assert.Equal("/tmp/from-env", new DataFolder().Path);
            Assert.Equal("/tmp/from-env/logs", new DataFolder().LogsPath);
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
            if (!OperatingSystem.IsLinux()) return;
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/srv/data");
            Assert.Equal("/srv/data/runaway", new DataFolder().Path);
            // A relative XDG_DATA_HOME counts as unset: the result is the same default under home
            // as with null below.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "relative/ignored");
            Assert.Equal(Path.Combine(home, ".local/share/runaway"), new DataFolder().Path);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", null);
            Assert.Equal(Path.Combine(home, ".local/share/runaway"), new DataFolder().Path);
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, savedEnv);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", savedXdg);
        }
    }

    [Fact]
    public void A_relative_folder_is_refused_and_a_tilde_means_home_even_without_HOME()
    {
        string? savedEnv = Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable);
        string? savedHome = Environment.GetEnvironmentVariable("HOME");
        try
        {
            // "~user/saves" is refused along with the plainly relative paths, because a tilde
            // stands for home only when a slash follows it.
            foreach (var relative in new[] { "saves", "./saves", "~user/saves" })
            {
                Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, relative);
                var e = Assert.Throws<DataFolderException>(() => new DataFolder());
                Assert.Contains("not a full path", e.Message);
            }
            if (!OperatingSystem.IsLinux()) return;
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "~/saves");
            Environment.SetEnvironmentVariable("HOME", "/home/nobody-here");
            Assert.Equal("/home/nobody-here/saves", new DataFolder().Path);
            // No HOME: the system's record of the user, never the working folder.
            foreach (var home in new[] { null, "" })
            {
                Environment.SetEnvironmentVariable("HOME", home);
                string path = new DataFolder().Path;
                Assert.True(Path.IsPathFullyQualified(path) && path.EndsWith("/saves", StringComparison.Ordinal), path);
                // A result under the working folder would mean that a missing home had turned the
                // path into a relative one.
                Assert.False(path.StartsWith(Environment.CurrentDirectory + "/", StringComparison.Ordinal) && Environment.CurrentDirectory != "/", path);
                // Clearing the variable tests the platform default under the same missing HOME;
                // the tilde path is then put back for the next turn of the loop.
                Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, null);
                Assert.True(Path.IsPathFullyQualified(new DataFolder().Path));
                Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, "~/saves");
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataFolder.EnvironmentVariable, savedEnv);
            Environment.SetEnvironmentVariable("HOME", savedHome);
        }
    }
}
