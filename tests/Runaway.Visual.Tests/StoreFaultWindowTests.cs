/*
 * Starts the game as a process of its own against a prepared data folder, puts a fault in its way,
 * and judges it by its log lines, exit code, screenshots and the files left behind. A test first
 * plants its fault (a held write lock, pipes, a full disk, the root as folder, a crash hook) and
 * then waits on log marks to know which state the game has reached. End and StartRun drive the
 * running process, and ReadStore opens the folder's store in the test process to see what was
 * kept, so it is called once the game has exited. ReadStore works through the static
 * SecurityPlayerPrefs, which it points at the folder's store and then at an empty memory store.
 * The X11 imports at the end serve SendClose, one of the two ways in which End stops a game.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Visual.Tests;

/// <summary>
/// The real game against outside faults: signals and the window's close in each state, pipes and
/// endless devices where its files go, a small disk that is full before the first start, and a
/// crash that nobody caught.
/// </summary>
public class StoreFaultWindowTests
{
    static bool Sky(byte r, byte g, byte b) => b > 200 && r < 150 && g > 150;
    // The "Not saving" mark's red.
    static bool MarkRed(byte r, byte g, byte b) => r > 170 && r < 215 && g > 40 && g < 80 && b > 30 && b < 65;

    /// <summary>
    /// Reads three values straight from the folder's store. The finally block takes the static
    /// preferences off this store before the using disposes it, so later calls do not reach a
    /// closed one.
    /// </summary>
    static (int Coin, int Launches, int Plays) ReadStore(string dir)
    {
        using var store = new DataFolder(dir).OpenStore();
        SecurityPlayerPrefs.Init(store);
        try
        {
            // A store that has given up saving fails the test here, before its values can pass for
            // the saved ones.
            Assert.Null(store.SavingOff);
            // The default of -1 tells a key that was not stored from a stored 0; the callers'
            // checks on Coin and Plays rely on that.
            return (SecurityPlayerPrefs.GetInt(SaveKeys.Coin, -1), SecurityPlayerPrefs.GetInt(SaveKeys.PlayAppCnt, -1), SecurityPlayerPrefs.GetInt(SaveKeys.TotalPlayCnt, -1));
        }
        finally { SecurityPlayerPrefs.Init(new MemoryPreferenceStore()); }
    }

    /// <summary>Ends the game the given way and returns how long it took to exit.</summary>
    static double End(GameWindow game, string how)
    {
        // The clock starts before the signal or close is sent, so the result includes the time
        // taken to send it.
        var sw = Stopwatch.StartNew();
        if (how == "close") SendClose(game.WindowId);
        else GameWindow.Run("kill", "-" + how, game.Process.Id.ToString(CultureInfo.InvariantCulture));
        // Ten seconds only bounds the wait for a game that hangs. The one-second limit is the
        // callers' to check, from the returned time.
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(10)), $"the game did not end after {how}:\n{game.Output}");
        double s = sw.Elapsed.TotalSeconds;
        // The wait with a time limit can return before redirected output has been read to its end;
        // this one without a limit waits for that too. The time was taken above, so the draining
        // is not counted.
        game.Process.WaitForExit();
        return s;
    }

    /// <summary>
    /// Pairs of a state and a way to end the game, "close" or a signal name for kill. The state
    /// strings are matched word for word in the test's switch, which has no default: a row without
    /// a case there would be ended as soon as the window is up.
    /// </summary>
    public static TheoryData<string, string> States => new()
    {
        { "the store held by another program", "TERM" },
        { "the store held by another program", "close" },
        { "the logo", "INT" },
        { "the title", "close" },
        { "a run", "TERM" },
        { "the result", "INT" },
        { "a frame held in a write", "TERM" },
    };

    /// <summary>Holds the accelerator on the ready screen until the run starts (a press that
    /// comes as the screen opens can be missed, as a player's can); the log mark before it.</summary>
    static int StartRun(GameWindow game)
    {
        // Marked before the key goes down, so a run that starts at once is still found after the
        // mark.
        int since = game.LogMark();
        GameWindow.Run("xdotool", "keydown", "--window", game.WindowId, "space");
        // Up to ten looks of one second each, with a new press after each look that finds nothing.
        // The key is still down on return: a caller that wants the runner to stand still must send
        // the keyup itself.
        for (int i = 0; i < 10 && !GameWindow.Until(() => game.Logged("shown: screen PLAY", since), 1); i++) game.Repress("space");
        game.WaitForLog("shown: screen PLAY", since, 5);
        return since;
    }

    /// <summary>
    /// BEGIN IMMEDIATE takes SQLite's write lock at once, without writing anything, and other
    /// connections cannot write until it is released. Pooling is off so that Dispose really closes
    /// the connection, which rolls the transaction back and frees the lock. The caller owns the
    /// connection.
    /// </summary>
    static SqliteConnection HoldWriteLock(string dir)
    {
        var holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(dir, DataFolder.StoreFileName), Pooling = false }.ToString());
        holder.Open();
        using var begin = holder.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
        return holder;
    }

    [Fact]
    public void Signals_and_the_windows_close_end_the_game_within_a_second_in_every_state_and_the_store_keeps_what_it_saved()
    {
        // Slow rows are gathered and reported together at the end, so one slow state does not hide
        // the times of the others. A wrong exit code or a wrong stored value still fails at once.
        var slow = new List<string>();
        foreach (var row in States)
        {
            string state = (string)row[0], how = (string)row[1];
            var dir = GameWindow.SavedFolder("runaway-visual-signal-", (SaveKeys.Coin, 4321));
            SqliteConnection? holder = null;
            try
            {
                // Another program in the middle of a write: the game's open waits on it.
                if (state == "the store held by another program") holder = HoldWriteLock(dir);
                double took;
                using (var game = new GameWindow(dir))
                {
                    game.WaitForWindow();
                    switch (state)
                    {
                        // The window opens although the store is locked, so this mark shows that
                        // the game is up while the lock is still held.
                        case "the store held by another program":
                            game.WaitForLog("startup: window open", 0, 20);
                            break;
                        // No further wait: the signal goes out as soon as the window is there,
                        // before the title is looked for.
                        case "the logo":
                            break;
                        case "the title":
                            game.WaitForLog("shown: title buttons", 0, 20);
                            break;
                        case "a run":
                            game.WaitForLog("shown: title buttons", 0, 20);
                            game.AndWait(() => game.ClickLayer(0, -120), "shown: screen READY");
                            StartRun(game);
                            break;
                        case "a frame held in a write":
                        {
                            game.WaitForLog("shown: title buttons", 0, 20);
                            game.AndWait(() => game.ClickLayer(0, -120), "shown: screen READY");
                            // The lock is taken only after the run has started, so the launch
                            // count is already stored and just the save at the run's end meets it.
                            int w = StartRun(game);
                            // Another program takes the store in the middle of the run: the end of
                            // the run saves, and that frame waits on it.
                            holder = HoldWriteLock(dir);
                            // With the accelerator released the runner stands still and the run
                            // ends by itself, within the 60 seconds allowed below.
                            GameWindow.Run("xdotool", "keyup", "--window", game.WindowId, "space");
                            game.WaitForLog("run ended", w, 60);
                            break;
                        }
                        case "the result":
                            game.WaitForLog("shown: title buttons", 0, 20);
                            game.AndWait(() => game.ClickLayer(0, -120), "shown: screen READY");
                            int m = StartRun(game);
                            GameWindow.Run("xdotool", "keyup", "--window", game.WindowId, "space");
                            // Standing still, the runner is caught by Mom.
                            game.WaitForLog("shown: result", m, 60);
                            break;
                    }
                    took = End(game, how);
                    Assert.Equal(0, game.Process.ExitCode);
                    // Searched from the start of the log, since the line may have been written at
                    // any point of the shutdown.
                    game.WaitForLog("closed", 0, 5);
                    if (state == "a frame held in a write") game.WaitForLog("closing the saved data and ending now", 0, 5);
                }
                if (took > 1.0) slow.Add($"{state} ({how}): {took:0.00} s");
                // The lock must be gone before ReadStore opens the same store. Setting the
                // variable to null leaves the finally block nothing to do unless the test failed
                // earlier.
                holder?.Dispose();
                holder = null;
                SqliteConnection.ClearAllPools();
                var (coin, launches, plays) = ReadStore(dir);
                Assert.Equal(4321, coin);
                // The launch count is 1 if the game ended before it could store this launch, and 2
                // from the title on. For the frame held in a write it is 2 as well, while the play
                // count below stays under 1 because the save at the run's end was blocked.
                Assert.Equal(state is "the store held by another program" or "the logo" ? 1 : 2, launches);
                // Absent until the load's write-back, which the logo may not have reached.
                if (state == "the result") Assert.Equal(1, plays);
                else Assert.InRange(plays, -1, 0);
            }
            finally
            {
                holder?.Dispose();
                // A folder that cannot be deleted is left behind, so that cleaning up does not
                // replace the test's own result.
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
        Assert.True(slow.Count == 0, "slower than a second: " + string.Join("; ", slow));
    }

    /// <summary>
    /// Opening a pipe with nobody at the other end blocks, and reading /dev/zero has no end, so a
    /// game that simply opened these names would hang. Reaching the title and the ready screen
    /// shows that it got past them.
    /// </summary>
    [Fact]
    public void Pipes_and_endless_devices_where_the_game_keeps_its_files_are_moved_aside_and_the_game_plays_on()
    {
        var dir = GameWindow.SavedFolder("runaway-visual-special-");
        string replays = Path.Combine(dir, "replays"), logs = Path.Combine(dir, "logs");
        Directory.CreateDirectory(replays);
        Directory.CreateDirectory(logs);
        // One mkfifo call makes all the pipes. The log's name carries today's date because it has
        // to be the very name the game picks for its log.
        GameWindow.Run("mkfifo",
            Path.Combine(dir, "window.json"), Path.Combine(dir, "window.json.tmp"),
            Path.Combine(logs, $"runaway-{DateTime.Now:yyyyMMdd}.log"),
            Path.Combine(dir, DataFolder.LockFileName), Path.Combine(dir, "prefs.db-wal"),
            Path.Combine(replays, "best-1.rpl"), Path.Combine(replays, "best-1.rpl.tmp"));
        File.CreateSymbolicLink(Path.Combine(replays, "best-0.rpl"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(replays, "best-10.rpl"), "/dev/zero");
        File.CreateSymbolicLink(Path.Combine(dir, "prefs.db-shm"), "/dev/zero");
        try
        {
            using var game = new GameWindow(dir);
            game.WaitForWindow();
            game.WaitForLog("shown: title buttons", 0, 30);
            // The start reads the mode's best for its ghost.
            game.AndWait(() => game.ClickLayer(0, -120), "shown: screen READY");
            var ready = game.Capture();
            Directory.CreateDirectory(GameWindow.ShotsDir);
            ready.Save(Path.Combine(GameWindow.ShotsDir, "special-files-ready.png"));
            Assert.True(ready.ColourCount() > 30, "the ready screen is drawn");
            // Two checks in one: an exit code of 0 after 0.4 s passes, while an exit after 1.3 s
            // gives -1 and fails whatever the code was. End runs first, so the code is read after
            // the exit.
            Assert.Equal(0, End(game, "TERM") < 1.0 ? game.Process.ExitCode : -1);
            lock (game.Output)
            {
                string log = game.Output.ToString();
                Assert.Contains("not a regular file", log);
                Assert.DoesNotContain("Exception", log);
            }
            // Exactly one match is wanted for each name: none means the planted entry was not
            // moved, two that it was moved again.
            foreach (var moved in new[] { "window.json", DataFolder.LockFileName, "prefs.db-wal", "prefs.db-shm" })
                Assert.Single(Directory.GetFileSystemEntries(dir, moved + ".aside-*"));
            Assert.Single(Directory.GetFileSystemEntries(logs, "*.aside-*"));
            Assert.Single(Directory.GetFileSystemEntries(replays, "best-0.rpl.aside-*"));
            // The game's own files took the names back.
            Assert.Equal(FileKind.Regular, DataFiles.KindOf(Path.Combine(dir, "window.json")));
            // File.Exists is also true for a pipe, so this shows that the planted one is gone as
            // well as that no temporary file was left.
            Assert.False(File.Exists(Path.Combine(dir, "window.json.tmp")));
            Assert.Equal(2, ReadStore(dir).Launches);
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    [Fact]
    public void A_first_start_on_a_full_small_disk_plays_shows_the_mark_in_each_language_and_saves_once_there_is_room()
    {
        string mnt = Directory.CreateTempSubdirectory("runaway-visual-disk-").FullName;
        // A small file system of its own; where the machine allows no mount there is nothing to fill.
        try { GameWindow.Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", mnt); }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception) { Directory.Delete(mnt); return; }
        try
        {
            // The three languages share the one-megabyte disk. Each has its own folder, and the
            // filler is deleted and written anew in each round, around what the earlier rounds
            // saved.
            foreach (var (lang, locale) in new[] { ("en", "en_US.UTF-8"), ("ko", "ko_KR.UTF-8"), ("zh", "zh_CN.UTF-8") })
            {
                string dir = Path.Combine(mnt, lang), filler = Path.Combine(mnt, "filler");
                Directory.CreateDirectory(dir);
                // The folder has to exist before the disk is filled, and the disk has to be full
                // before the game starts, so that its first write already fails.
                Fill(filler);
                // The new folder holds no chosen language, so the locale in the environment is
                // what decides it.
                using var game = new GameWindow(dir, new Dictionary<string, string> { ["LANG"] = locale, ["LC_ALL"] = locale });
                game.WaitForWindow();
                game.WaitForLog("saving is off", 0, 30);
                game.WaitForLog("shown: cartoon panel 0", 0, 30);
                // A first start plays the intro cartoon, marked as not saving.
                var shot = game.CaptureWhen(s => s.Share(MarkRed, 0, 0, s.Width, s.Height / 20) > 0.01 && s.ColourCount() > 20, 15, "the intro with the mark");
                shot.Save(Path.Combine(GameWindow.ShotsDir, $"full-disk-first-start-{lang}.png"));
                // Room again: what the session set is written at close.
                File.Delete(filler);
                Assert.True(End(game, "TERM") < 1.0, "slower than a second");
                Assert.Equal(0, game.Process.ExitCode);
                lock (game.Output) Assert.Contains("saved once the disk has room", game.Output.ToString());
                SqliteConnection.ClearAllPools();
                // A Coin of -1 would mean that the key is missing, so the profile was not written
                // at close.
                Assert.NotEqual(-1, ReadStore(dir).Coin);
                using (var store = new DataFolder(dir).OpenStore()) Assert.True(store.Count > 100, "the profile was saved");
            }
        }
        finally
        {
            // Pooled connections may still hold files open on the mount, so they are closed before
            // it is detached. The unmount comes before the delete, which then only has the empty
            // mount point to remove.
            SqliteConnection.ClearAllPools();
            try { GameWindow.Run("umount", "-l", mnt); } catch (InvalidOperationException) { }
            try { Directory.Delete(mnt, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void The_file_systems_root_as_the_data_folder_is_refused_in_a_small_window_and_nothing_is_written_there()
    {
        string[] ours = ["/prefs.db", "/runaway.lock", "/logs", "/window.json", "/replays", "/screenshots"];
        // Some of these names may exist on the machine already. Only the list of those present is
        // compared: with /logs there before, the list must again be just /logs afterwards.
        var before = ours.Where(p => DataFiles.KindOf(p) != FileKind.Absent).ToArray();
        using var game = new GameWindow("/");
        string notice = "";
        // A search that finds no window ends in InvalidOperationException, which here only means
        // "not yet". The poll also stops when the game exits, so a missing notice fails without
        // waiting out the 20 seconds.
        GameWindow.Until(() =>
        {
            try { notice = GameWindow.Run("xdotool", "search", "--onlyvisible", "--name", "^Runaway \\(not started\\)$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? ""; }
            catch (InvalidOperationException) { }
            return notice.Length > 0 || game.Process.HasExited;
        }, 20);
        Assert.True(notice.Length > 0, "no notice window:\n" + game.Output);
        string png = Path.Combine(GameWindow.ShotsDir, "data-folder-root-notice.png");
        Shot shot;
        var drawn = Stopwatch.StartNew();
        // The window can be on the screen before its text is drawn, so it is captured again until
        // it has more than two colours or five seconds have passed.
        do
        {
            GameWindow.Run("import", "-window", notice, png);
            shot = Shot.Load(png);
        } while (shot.ColourCount() <= 2 && drawn.Elapsed.TotalSeconds < 5);
        Assert.True(shot.ColourCount() > 2, "the notice window is blank");
        // Nothing is sent to the notice: the game has to end by itself, with exit code 2 and not
        // the 0 of an ordinary close.
        Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(20)), "the game kept running");
        Assert.Equal(2, game.Process.ExitCode);
        game.WaitForLog("the file system's root", 0, 5);
        Assert.Equal(before, ours.Where(p => DataFiles.KindOf(p) != FileKind.Absent).ToArray());
    }

    /// <summary>
    /// Writes 4 KB blocks until the disk refuses one. The IOException is the loop's only way out,
    /// so the path must lie on a small file system. Flushing after each block hands it to the
    /// system at once, so the lack of room shows here.
    /// </summary>
    static void Fill(string path)
    {
        using var f = new FileStream(path, FileMode.Create);
        var block = new byte[4096];
        try { while (true) { f.Write(block); f.Flush(); } }
        catch (IOException) { }
    }

    [Fact]
    public void A_crash_leaves_its_stack_in_the_log_and_the_next_launch_says_the_last_one_ended_abnormally()
    {
        var dir = GameWindow.SavedFolder("runaway-visual-crash-", (SaveKeys.Coin, 77));
        try
        {
            // The .NET runtime loads the assembly named in DOTNET_STARTUP_HOOKS and runs its
            // StartupHook before the program's Main, so the fault gets into the game without a
            // change to the game itself.
            using (var game = new GameWindow(dir, new Dictionary<string, string> { ["DOTNET_STARTUP_HOOKS"] = CrashHookDll(), ["RUNAWAY_CRASH_AFTER_MS"] = "4000" }))
            {
                game.WaitForWindow();
                Assert.True(game.Process.WaitForExit(TimeSpan.FromSeconds(30)), "the planted fault did not end the game");
                game.Process.WaitForExit();
                Assert.NotEqual(0, game.Process.ExitCode);
                lock (game.Output) Assert.Contains("Runaway crashed (InvalidOperationException); the report is in the log", game.Output.ToString());
            }
            // Single also requires that the crashed launch left exactly one log file.
            string log = File.ReadAllText(Directory.GetFiles(Path.Combine(dir, "logs"), "*.log").Single());
            Assert.Contains("crash: an exception nobody caught ends the game: System.InvalidOperationException: a fault planted by the crash test", log);
            // A stack frame naming the hook's class shows that the log holds the stack and not
            // just the message.
            Assert.Contains("at StartupHook", log);

            using (var again = new GameWindow(dir))
            {
                again.WaitForLog("ended abnormally", 0, 20);
                again.WaitForLog("shown: title buttons", 0, 20);
                Assert.Equal(0, again.Terminate());
            }
            // The coins set before the crash are still there after it and after the launch that
            // followed.
            Assert.Equal(77, ReadStore(dir).Coin);
            // An orderly close leaves nothing to report.
            using (var third = new GameWindow(dir))
            {
                third.WaitForLog("shown: title buttons", 0, 20);
                Assert.Equal(0, third.Terminate());
                lock (third.Output) Assert.DoesNotContain("ended abnormally", third.Output.ToString());
            }
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }

    /// <summary>
    /// Looks for the built hook under Debug first, then Release, and stops with a hint if neither
    /// is there, since the test does not build it.
    /// </summary>
    static string CrashHookDll()
    {
        foreach (var c in new[] { "Debug", "Release" })
        {
            var p = Path.Combine(GameWindow.RepoRoot, "tests", "Runaway.CrashHook", "bin", c, "net10.0", "Runaway.CrashHook.dll");
            if (File.Exists(p)) return p;
        }
        throw new InvalidOperationException("build tests/Runaway.CrashHook first");
    }

    // ---- the window manager's close, sent as one would send it -----------------------------------

    [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
    /// <summary>
    /// The name goes over as raw bytes, so the caller must end it with a zero byte itself.
    /// </summary>
    [DllImport("libX11.so.6")] static extern ulong XInternAtom(IntPtr display, byte[] nulTerminatedName, bool onlyIfExists);
    /// <summary>
    /// Window and mask are C longs, declared here as 8 bytes, which fits 64-bit Linux.
    /// </summary>
    [DllImport("libX11.so.6")] static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, byte[] ev);
    [DllImport("libX11.so.6")] static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);

    /// <summary>What a window manager sends when its close button is pressed: WM_DELETE_WINDOW.</summary>
    static void SendClose(string windowId)
    {
        // A null name makes Xlib take the display from the DISPLAY variable. The connection
        // belongs to the test and is closed in the finally block.
        IntPtr d = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, d);
        try
        {
            ulong window = ulong.Parse(windowId, CultureInfo.InvariantCulture);
            // XClientMessageEvent in a 192-byte XEvent (64-bit layout).
            var ev = new byte[192];
            // Fields are written at their C offsets: the 4-byte type is padded to 8, and the
            // serial at offset 8 stays zero.
            BitConverter.TryWriteBytes(ev.AsSpan(0), 33);   // ClientMessage
            BitConverter.TryWriteBytes(ev.AsSpan(16), 1);   // send_event
            BitConverter.TryWriteBytes(ev.AsSpan(24), (long)d);
            BitConverter.TryWriteBytes(ev.AsSpan(32), window);
            BitConverter.TryWriteBytes(ev.AsSpan(40), XInternAtom(d, "WM_PROTOCOLS\0"u8.ToArray(), false));
            // Format 32 marks the data as longs, which take 8 bytes each here. The first, at
            // offset 56, names the protocol message; the rest stay zero.
            BitConverter.TryWriteBytes(ev.AsSpan(48), 32);  // format
            BitConverter.TryWriteBytes(ev.AsSpan(56), XInternAtom(d, "WM_DELETE_WINDOW\0"u8.ToArray(), false));
            // With an event mask of 0 and no propagation, X delivers the event to the client that
            // created the window, which is the game. A return of 0 means that the event could not
            // be put into wire form.
            Assert.NotEqual(0, XSendEvent(d, window, false, 0, ev));
            // Xlib buffers requests; this sends the event on its way now.
            _ = XFlush(d);
        }
        finally { _ = XCloseDisplay(d); }
    }
}
