/*
 * Puts real faults in the way of the preference store opened through DataFolder, then checks what
 * the session still reads, what counts as pending and what a later open finds on disk. The faults
 * come from beside the store: Sql changes the database over a connection of its own, Run calls
 * system tools and Fill uses up the disk. Closing matters as much as setting, since Dispose makes
 * a last try at what is pending, so several tests assert only after the using block ends or after
 * a second open. The log sinks are static, which is why the class sits in a collection that does
 * not run its tests side by side.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Runaway.Engine;
using Runaway.Storage;

namespace Runaway.Engine.Tests;

/// <summary>The store under real faults: bad files in its place, a full disk, a read-only folder, a damaged journal.</summary>
[Collection("log")]
public sealed class StoreFaultTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. The first test creates the folder because it plants something
    /// before the first open; others leave that to DataFolder and the store.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "runaway-faults-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Also the object its sink locks on, since a line can come from another thread, such as the
    /// Task.Run open in the first test.
    /// </summary>
    readonly List<string> _log = new();

    public StoreFaultTests()
    {
        // Sinks are shared by the whole process, so they are emptied before this test adds its
        // own; several asserts count log lines exactly.
        Log.ClearSinks();
        Log.AddSink(l => { lock (_log) _log.Add(l); });
    }

    public void Dispose()
    {
        Log.ClearSinks();
        // Pooled connections keep their files open after they are closed, which can stop the
        // folder from being deleted.
        SqliteConnection.ClearAllPools();
        // An immutable folder cannot be deleted, so the flag comes off first. Where chattr does
        // not exist Run only returns false.
        Run("chattr", "-i", _dir);
        // DirectoryNotFoundException is an IOException too, so a test that returned before its
        // folder was made still ends quietly.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The trigger case lays this table down first, because a trigger can only be created on a
    /// table that exists.
    /// </summary>
    const string StoreTable = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID";

    /// <summary>
    /// Runs each statement in its own automatic transaction, so a change made while a store is open
    /// is committed before the store's next write. Pooling is off so that the file is let go on
    /// return. A missing database file is created, which Make relies on.
    /// </summary>
    static void Sql(string dbPath, params string[] statements)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false }.ToString());
        conn.Open();
        foreach (var sql in statements)
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
    }

    /// <summary>
    /// Reads the disk past the store, whose own getters also answer with values that are still
    /// pending. Read-only mode makes a missing file an error instead of creating it. No row gives
    /// an empty string, and a count comes back as text such as "0".
    /// </summary>
    static string Scalar(string dbPath, string sql)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = dbPath, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }

    /// <summary>
    /// True only for exit code 0. A program that cannot be started gives false as well, so callers
    /// can use the result to learn whether the machine allows a fault at all. Arguments go through
    /// ArgumentList and need no quoting.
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

    /// <summary>
    /// Each name must have a case in Make. A name without one plants nothing, and the test then
    /// fails for want of a corrupt copy.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "a folder", "a named pipe", "an empty file", "a few bytes", "another table", "a changed column", "a trigger that swallows writes",
    };

    static void Make(string what, string db)
    {
        switch (what)
        {
            // Creating the inner folder makes the store path itself a folder, and one that is not
            // empty, so a plain delete would not remove it.
            case "a folder": Directory.CreateDirectory(Path.Combine(db, "inside")); break;
            // Opening a pipe for reading blocks until somebody writes to it, which is the hang the
            // time limit in the test looks for.
            case "a named pipe": Assert.True(Run("mkfifo", db)); break;
            case "an empty file": File.WriteAllBytes(db, []); break;
            case "a few bytes": File.WriteAllBytes(db, "SQLite"u8.ToArray()); break; // shorter than the header
            case "another table": Sql(db, "CREATE TABLE other (x)"); break;
            case "a changed column": Sql(db, "CREATE TABLE prefs (key TEXT PRIMARY KEY, value BLOB)"); break;
            // RAISE(IGNORE) drops the row without an error, so a store that trusted the lack of an
            // exception would take the value for saved.
            case "a trigger that swallows writes": Sql(db, StoreTable, "CREATE TRIGGER t BEFORE INSERT ON prefs BEGIN SELECT RAISE(IGNORE); END"); break;
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public async Task A_store_that_is_not_a_database_of_ours_is_moved_aside_and_a_fresh_one_saves(string what)
    {
        if (OperatingSystem.IsWindows() && what == "a named pipe") return;
        Directory.CreateDirectory(_dir);
        var folder = new DataFolder(_dir);
        Make(what, folder.StorePath);

        // OpenStore blocks, so it runs on a pool thread and races a 20 second delay; a hang
        // becomes a failed assert instead of a stuck run.
        var open = Task.Run(folder.OpenStore);
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, $"opening {what} hangs");
        using (var store = await open)
        {
            var sqlite = Assert.IsType<SqlitePreferenceStore>(store);
            // A null SavingOff means that writes work, and a pending count of 0 after the set
            // means that the value has gone out.
            Assert.Null(store.SavingOff);
            store.SetString("k", "v");
            Assert.Equal(0, sqlite.PendingCount);
        }
        // Counts entries of any kind, because what was moved aside may be a folder or a pipe, and
        // GetFiles would miss the folder.
        Assert.Single(Directory.GetFileSystemEntries(_dir, "prefs.db.corrupt-*"));
        Assert.Contains(_log, l => l.Contains("damaged") && l.Contains(".corrupt-"));
        using (var store = folder.OpenStore())
            Assert.Equal("v", store.GetString("k"));
    }

    [Fact]
    public void A_stored_value_past_the_size_limit_reads_as_absent_and_the_next_set_replaces_it()
    {
        var folder = new DataFolder(_dir);
        using (var store = folder.OpenStore()) store.SetString("small", "ok");
        // Written with SQL because SetString would refuse a value of this length, 8,388,608
        // characters.
        Sql(folder.StorePath, $"INSERT INTO prefs VALUES ('big', '{new string('A', 8 * 1024 * 1024)}')");

        using (var store = folder.OpenStore())
        {
            Assert.Equal("", store.GetString("big"));
            Assert.Equal("ok", store.GetString("small"));
            store.SetString("big", "small again");
            // One character past the limit is refused. This key had no value before, so it goes on
            // reading as absent.
            store.SetString("huge", new string('B', SqlitePreferenceStore.MaxValueLength + 1));
            Assert.Equal("", store.GetString("huge"));
            store.SetString("small", new string('B', SqlitePreferenceStore.MaxValueLength + 1));
            Assert.Equal("ok", store.GetString("small")); // a refused set leaves the value it would replace
            // The limit itself is allowed: exactly MaxValueLength characters are kept whole.
            store.SetString("edge", new string('C', SqlitePreferenceStore.MaxValueLength));
            Assert.Equal(SqlitePreferenceStore.MaxValueLength, store.GetString("edge").Length);
        }
        // Two different messages: one for the oversized value found on disk, one for the oversized
        // value passed to SetString.
        Assert.Contains(_log, l => l.Contains("is damage"));
        Assert.Contains(_log, l => l.Contains("is refused"));
        Assert.Equal("small again", Scalar(folder.StorePath, "SELECT value FROM prefs WHERE key = 'big'"));
        Assert.Equal("ok", Scalar(folder.StorePath, "SELECT value FROM prefs WHERE key = 'small'"));
    }

    [Fact]
    public void A_write_that_changes_no_row_stays_pending_and_goes_out_with_the_next_write_that_works()
    {
        var folder = new DataFolder(_dir);
        using (var store = (SqlitePreferenceStore)folder.OpenStore())
        {
            store.SetString("Sound", "1");
            // The row for Sound exists, so the next set is an update that fails no statement and
            // changes no row. Only the count of changed rows can tell the store that nothing was
            // saved.
            Sql(folder.StorePath, "CREATE TRIGGER t BEFORE UPDATE ON prefs BEGIN SELECT RAISE(IGNORE); END");
            store.SetString("Sound", "0");
            Assert.Equal(1, store.PendingCount);
            Assert.NotNull(store.SavingOff);
            Assert.Equal("0", store.GetString("Sound"));
            // Voice is a new row that the update trigger would let through, yet it waits too:
            // pending values go out as one group, and Sound still holds the group back.
            store.SetString("Voice", "0");
            Assert.Equal(2, store.PendingCount);
            Sql(folder.StorePath, "DROP TRIGGER t");
            // This one set carries all three values out, Sound and Voice along with Coin, which
            // brings the count from 2 to 0.
            store.SetString("Coin", "5");
            Assert.Equal(0, store.PendingCount);
            Assert.Null(store.SavingOff);
        }
        // Two sets failed but the message came once, at the change from working to failing.
        Assert.Single(_log, l => l.Contains("write failed"));
        Assert.Contains(_log, l => l.Contains("writing again"));
        using (var store = folder.OpenStore())
            Assert.Equal(("0", "0", "5"), (store.GetString("Sound"), store.GetString("Voice"), store.GetString("Coin")));
    }

    [Fact]
    public void While_writes_fail_a_value_set_back_to_what_the_disk_holds_waits_for_nothing_and_closing_says_what_is_lost()
    {
        var folder = new DataFolder(_dir);
        using (var store = (SqlitePreferenceStore)folder.OpenStore())
        {
            store.SetString("Sound", "1");
            store.SetString("Voice", "1");
            // Sound and Voice already have rows, yet an insert trigger stops their sets, as the
            // update trigger does in the test above. An upsert fires both kinds.
            Sql(folder.StorePath, "CREATE TRIGGER t BEFORE INSERT ON prefs BEGIN SELECT RAISE(IGNORE); END");
            store.SetString("Sound", "0");
            Assert.Single(_log, l => l.Contains("write failed")); // said at the first failure, once
            Assert.Contains("cannot be written", store.SavingOff);
            store.SetString("Voice", "0");
            // The disk still holds "1" for Sound, so setting it back leaves nothing to save. Only
            // Voice, "0" against "1" on disk, stays pending.
            store.SetString("Sound", "1");
            Assert.Equal(1, store.PendingCount);
            Assert.Single(_log, l => l.Contains("write failed"));
            // The trigger stops inserts only, so the delete itself reaches the disk.
            store.DeleteAll(); // an erased profile keeps nothing that was waiting
            Assert.Equal(("", ""), (store.GetString("Sound"), store.GetString("Voice")));
            store.SetString("Coin", "5");
            Assert.DoesNotContain(_log, l => l.Contains("closing with"));
        }
        // Coin is the one value left: DeleteAll dropped Voice, and the last try at close met the
        // trigger too.
        Assert.Single(_log, l => l.Contains("closing with 1 value"));
        Sql(folder.StorePath, "DROP TRIGGER t");
        using (var store = folder.OpenStore())
        {
            // No rows at all: the deletion was saved and Coin was lost with the first close.
            Assert.Equal(0, store.Count);
            Sql(folder.StorePath, "CREATE TRIGGER t BEFORE INSERT ON prefs BEGIN SELECT RAISE(IGNORE); END");
            store.SetString("Coin", "6");
            // The trigger goes while Coin is still pending and no further set follows, so only the
            // try made by Dispose can save it.
            Sql(folder.StorePath, "DROP TRIGGER t");
        }
        // Still the single line from the first close.
        Assert.Single(_log, l => l.Contains("closing with")); // it went out at close, and the close says nothing
        using (var store = folder.OpenStore())
            Assert.Equal("6", store.GetString("Coin"));
    }

    /// <summary>Values that waited for the disk together (coins and what they bought) reach it
    /// together: a write of the group that fails part-way leaves none of it on disk.</summary>
    [Fact]
    public void Pending_values_reach_the_disk_all_together_or_not_at_all()
    {
        var folder = new DataFolder(_dir);
        using (var store = (SqlitePreferenceStore)folder.OpenStore())
        {
            store.SetString("Coin", "100");
            Sql(folder.StorePath, "CREATE TRIGGER t BEFORE INSERT ON prefs BEGIN SELECT RAISE(IGNORE); END");
            // The disk keeps 100 while 40 waits in memory, so the two can be told apart below.
            store.SetString("Coin", "40");
            store.SetString("Hat", "1");
            Assert.Equal(2, store.PendingCount);
            // Now only the second of them fails: the first must not go out alone.
            Sql(folder.StorePath, "DROP TRIGGER t", "CREATE TRIGGER t BEFORE INSERT ON prefs WHEN NEW.key = 'Hat' BEGIN SELECT RAISE(IGNORE); END");
            // Sets off a write of all three values. Coin would pass by itself, but the row for Hat
            // is ignored, so the whole group has to be rolled back.
            store.SetString("Sound", "0");
            Assert.Equal(3, store.PendingCount);
            // 40 here would mean that Coin was paid without the Hat it bought.
            Assert.Equal("100", Scalar(folder.StorePath, "SELECT value FROM prefs WHERE key = 'Coin'"));
            Assert.Equal("0", Scalar(folder.StorePath, "SELECT COUNT(*) FROM prefs WHERE key IN ('Hat', 'Sound')"));
            // Dropped before the block ends, so that the close can write the group.
            Sql(folder.StorePath, "DROP TRIGGER t");
        }
        using (var store = folder.OpenStore())
            Assert.Equal(("40", "1", "0"), (store.GetString("Coin"), store.GetString("Hat"), store.GetString("Sound")));
    }

    /// <summary>
    /// Writes blocks until the system reports that there is no room. The flush hands each block
    /// over at once, so the error comes up inside the try. The file stays, and deleting it is how a
    /// test makes room again.
    /// </summary>
    static void Fill(string path)
    {
        using var f = new FileStream(path, FileMode.Create);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
    }

    /// <summary>
    /// Stops at the first failed write, so it does nothing if saving is already off. The prefix
    /// keeps the keys of separate calls apart: each set is then a new row and not a value the disk
    /// already holds.
    /// </summary>
    static void FillStore(SqlitePreferenceStore store, string prefix)
    {
        // Enough writes to need new pages of the journal, which a full disk cannot give.
        for (int i = 0; i < 400 && store.SavingOff == null; i++) store.SetString($"{prefix}{i}", new string('x', 500));
    }

    [Fact]
    public void On_a_full_disk_sets_stay_pending_and_reach_the_disk_once_there_is_room_again_or_at_close()
    {
        // The mount point lies inside the test folder, so it has to be unmounted before Dispose
        // deletes that folder.
        string mnt = Path.Combine(_dir, "disk");
        Directory.CreateDirectory(mnt);
        // A small filesystem of its own where the machine allows mounting; the trigger test covers the rest.
        if (!OperatingSystem.IsLinux() || !Run("mount", "-t", "tmpfs", "-o", "size=1024k", "tmpfs", mnt)) return;
        try
        {
            var folder = new DataFolder(mnt);
            string filler = Path.Combine(mnt, "filler");
            using (var store = (SqlitePreferenceStore)folder.OpenStore())
            {
                store.SetString("Sound", "1");
                Fill(filler);
                FillStore(store, "a");
                store.SetString("Sound", "0");
                Assert.NotNull(store.SavingOff);
                Assert.Equal("0", store.GetString("Sound"));
                File.Delete(filler);
                // With the filler gone, this set takes along everything that waited, and SavingOff
                // returns to null.
                store.SetString("Voice", "0");
                Assert.Null(store.SavingOff);
                Fill(filler);
                FillStore(store, "b");
                store.SetString("Coin", "7");
                Assert.NotNull(store.SavingOff);
                // Room comes back with no set after it, so Coin can only go out at close.
                File.Delete(filler);
            }
            // The last one went out at close.
            using (var store = folder.OpenStore())
                Assert.Equal(("0", "0", "7"), (store.GetString("Sound"), store.GetString("Voice"), store.GetString("Coin")));

            // A full disk at start: the profile still reads, and what is set waits for room.
            Fill(filler);
            using (var store = folder.OpenStore())
            {
                Assert.Equal("7", store.GetString("Coin"));
                store.SetString("Coin", "8");
                // The kind of store is left open here, unlike in the first half. Whatever opened
                // on the full disk must read the old profile and report that saving is off.
                if (store is SqlitePreferenceStore s) FillStore(s, "c");
                Assert.NotNull(store.SavingOff);
                Assert.Equal("8", store.GetString("Coin"));
            }
            File.Delete(filler);
            // A full disk is not damage: the file must not have been moved aside on any of the
            // opens.
            Assert.Empty(Directory.GetFileSystemEntries(mnt, "prefs.db.corrupt-*"));
        }
        finally
        {
            // Connections in the pool may still hold files on the mount. The lazy unmount then
            // detaches it even if something is in use.
            SqliteConnection.ClearAllPools();
            Run("umount", "-l", mnt);
        }
        Assert.Contains(_log, l => l.Contains("write failed"));
    }

    [Fact]
    public void While_another_program_holds_the_store_a_set_waits_a_second_at_most_and_then_once_a_second()
    {
        var folder = new DataFolder(_dir);
        using (var store = (SqlitePreferenceStore)folder.OpenStore())
        {
            store.SetString("Coin", "1");
            using (var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = folder.StorePath, Pooling = false }.ToString()))
            {
                other.Open();
                // IMMEDIATE takes the write lock at once, without writing anything, so the store
                // finds the database busy at its next write.
                using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
                var sw = Stopwatch.StartNew();
                store.SetString("Coin", "2");
                // One wait of about a second, with slack for a slow machine.
                Assert.InRange(sw.Elapsed.TotalSeconds, 0, 2.5);
                Assert.NotNull(store.SavingOff);
                // The rest of the frame's sets do not wait again.
                sw.Restart();
                // Ten sets that each waited a second would take about ten, so half a second proves
                // that they skip the try. The last value, "9", is the one kept.
                for (int i = 0; i < 10; i++) store.SetString("Sound", i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Assert.InRange(sw.Elapsed.TotalSeconds, 0, 0.5);
                Assert.Equal(("2", "9"), (store.GetString("Coin"), store.GetString("Sound")));
            }
            // Let go: the first write once the second is over takes everything kept.
            var wait = Stopwatch.StartNew();
            store.SetString("Voice", "0");
            // Each pass sets again, so that a retry that has come due has a call to run in. Five
            // seconds bound the loop if saving never returns.
            while (store.SavingOff != null && wait.Elapsed.TotalSeconds < 5) { Thread.Sleep(20); store.SetString("Voice", "0"); }
            Assert.Null(store.SavingOff);
            Assert.Equal(0, store.PendingCount);
        }
        Assert.Equal(("2", "9", "0"), (Scalar(folder.StorePath, "SELECT value FROM prefs WHERE key = 'Coin'"), Scalar(folder.StorePath, "SELECT value FROM prefs WHERE key = 'Sound'"), Scalar(folder.StorePath, "SELECT value FROM prefs WHERE key = 'Voice'")));
    }

    [Fact]
    public void A_store_that_cannot_be_written_opens_read_only_and_keeps_the_profile()
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = new DataFolder(_dir);
        // The profile has to be on disk before the folder is locked, as nothing can be added to it
        // afterwards.
        using (var store = folder.OpenStore()) { store.SetString("Coin", "120"); store.SetString("GameLevel", "1"); }
        // An immutable folder stops root too; a plain mode 555 would not.
        if (!Run("chattr", "+i", _dir)) return;
        try
        {
            // Declared inside the try, so the store is closed before the finally block makes the
            // folder writable again. Otherwise the close could save what this test expects to be
            // lost.
            using var store = folder.OpenStore();
            var sqlite = Assert.IsType<SqlitePreferenceStore>(store);
            Assert.True(sqlite.IsReadOnly);
            Assert.NotNull(store.SavingOff);
            Assert.Equal(("120", "1"), (store.GetString("Coin"), store.GetString("GameLevel")));
            Assert.Contains("read-only", store.SavingOff);
            store.SetString("Coin", "130");
            Assert.Equal("130", store.GetString("Coin"));
            Assert.Equal(1, sqlite.PendingCount);
            store.SetString("GameLevel", "1"); // what it holds already: nothing to wait for
            // Back to what the disk holds, so the pending "130" is dropped and the count returns
            // to 0.
            store.SetString("Coin", "120");
            Assert.Equal(0, sqlite.PendingCount);
            store.SetString("Coin", "140");
            // Closed twice here and a third time by the using; the message about the lost value
            // must come once.
            store.Dispose();
            store.Dispose();
            Assert.Single(_log, l => l.Contains("closing with 1 value"));
        }
        finally { Run("chattr", "-i", _dir); }
        Assert.Empty(Directory.GetFileSystemEntries(_dir, "prefs.db.corrupt-*"));
        Assert.Contains(_log, l => l.Contains("read-only"));
        // 140 was accepted in memory only, so the disk still has the 120 from before the lock.
        using (var store = folder.OpenStore())
            Assert.Equal("120", store.GetString("Coin"));
    }

    [Fact]
    public void A_damaged_journal_is_reported_and_kept_while_a_clean_one_replays_in_silence()
    {
        string live = Path.Combine(_dir, "live"), clean = Path.Combine(_dir, "clean"), bad = Path.Combine(_dir, "bad");
        var folder = new DataFolder(live);
        using (var store = folder.OpenStore())
        {
            for (int i = 0; i < 5; i++) store.SetString($"k{i}", $"v{i}");
            // Copies taken while the store is open are what a killed process leaves.
            foreach (var d in new[] { clean, bad })
            {
                Directory.CreateDirectory(d);
                // Both files are copied before the store closes, because SQLite normally folds the
                // journal into the database and removes it when the last connection closes.
                File.Copy(folder.StorePath, Path.Combine(d, "prefs.db"));
                File.Copy(folder.StorePath + "-wal", Path.Combine(d, "prefs.db-wal"));
            }
        }
        string wal = Path.Combine(bad, "prefs.db-wal");
        byte[] bytes = File.ReadAllBytes(wal);
        // The journal header is 32 bytes long and holds the page size at offset 8, high byte
        // first. Bytes 00 00 10 00, for example, give 0x10 << 8 = 4096.
        int pageSize = (bytes[8] << 24) | (bytes[9] << 16) | (bytes[10] << 8) | bytes[11];
        // After the header, each frame is 24 bytes of its own header and one page. With 4096-byte
        // pages a frame takes 4120 bytes.
        int frames = (bytes.Length - 32) / (pageSize + 24);
        // At least one whole frame must follow the damaged second one, so that the fault lies
        // inside the journal and not at its end.
        Assert.True(frames >= 3, $"{frames} frames");
        // One flipped bit breaks the frame's checksum. Checksums run on from frame to frame, so
        // replay stops here and the later writes, k4 among them, are lost. With 4096-byte pages
        // the offset is 32 + 4120 + 24 + 100 = 4276.
        bytes[32 + (pageSize + 24) + 24 + 100] ^= 0x40; // the page of the second frame
        File.WriteAllBytes(wal, bytes);

        using (var store = new DataFolder(clean).OpenStore())
            Assert.Equal("v4", store.GetString("k4"));
        // Checked before the bad copy is opened, since that open does log. It covers the live
        // store as well.
        Assert.Empty(_log);
        using (var store = new DataFolder(bad).OpenStore())
            Assert.NotEqual("v4", store.GetString("k4"));
        Assert.Contains(_log, l => l.Contains("journal is damaged") && l.Contains("damaged-"));
        // The journal set aside must equal the damaged bytes exactly, so that nothing in it is
        // lost to a later rescue.
        Assert.Equal(bytes, File.ReadAllBytes(Assert.Single(Directory.GetFiles(bad, "prefs.db-wal.damaged-*"))));
    }
}
