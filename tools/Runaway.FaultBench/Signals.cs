/*
 * Tests how the built game ends on a signal: each case runs it as a child process on its own fresh
 * profile, brings it to one state, signals it and checks exit, time and saved coins. Run pairs
 * states with signals and tallies what Case returns. Case follows progress through lines the game
 * writes to stderr and plays through xdotool. The order inside Case matters: the profile is
 * written and closed before the game starts, and reopened only after the game has exited and the
 * bench's own lock on the store is released.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.FaultBench;

/// <summary>
/// The real game sent SIGTERM, SIGINT or SIGHUP in each state: while it starts (at a random
/// moment), while another program holds its store (so the open hangs), at the title, in a run,
/// and at the end of a run whose saving another program holds up (so a frame hangs). A case survives when the game ends within a second with code 0 and the store then opens
/// clean with the profile it had. Needs a display (run under xvfb-run) and xdotool for the run.
/// </summary>
static class Signals
{
    /// <summary>
    /// Case compares these texts literally; one that matches no branch there gets its signal
    /// straight after the start, with no waiting.
    /// </summary>
    static readonly string[] s_states = ["starting", "a hung store open", "the title", "a run", "a frame held in a write"];
    static readonly string[] s_signals = ["TERM", "INT", "HUP"];

    /// <summary>
    /// Null means the cases could not run at all, which the caller reports apart from failures and
    /// does not count as one.
    /// </summary>
    public static (int Cases, int Survived, double Slowest)? Run(string root, int cases, Random rnd)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        string? game = GameDll();
        if (game is null) { Console.WriteLine("  signals: build src/Runaway.Desktop first"); return null; }
        int survived = 0;
        double slowest = 0;
        for (int c = 0; c < cases; c++)
        {
            // The state changes with every case and the signal after each full round of states:
            // case 7 is 7 % 5 = 2, "the title", with 7 / 5 % 3 = 1, INT. Fifteen cases cover every
            // pair once.
            string state = s_states[c % s_states.Length], signal = s_signals[c / s_states.Length % s_signals.Length];
            string dir = Path.Combine(root, c.ToString(CultureInfo.InvariantCulture));
            var (why, took) = Case(game, dir, state, signal, rnd);
            // A case that fails before its signal returns 0 and leaves this figure alone; a game
            // that had to be killed counts as 10.
            slowest = Math.Max(slowest, took);
            if (why == null) survived++;
            else Console.WriteLine($"  signals: SIG{signal} in {state}: {why}");
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
        return (cases, survived, slowest);
    }

    /// <summary>
    /// Climbs from the bench's own output folder to the root until a parent holds the built game;
    /// Release wins over Debug under the same parent.
    /// </summary>
    static string? GameDll()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            foreach (var c in new[] { "Release", "Debug" })
            {
                var p = Path.Combine(d.FullName, "src", "Runaway.Desktop", "bin", c, "net10.0", "Runaway.dll");
                if (File.Exists(p)) return p;
            }
        return null;
    }

    /// <summary>
    /// Why is null when the case survived, otherwise the reason to print; Took is seconds from just
    /// before the signal is sent.
    /// </summary>
    static (string? Why, double Took) Case(string dll, string dir, string state, string signal, Random rnd)
    {
        var folder = new DataFolder(dir);
        using (var store = folder.OpenStore())
        {
            SecurityPlayerPrefs.Init(store);
            SecurityPlayerPrefs.SetInt(SaveKeys.PlayAppCnt, 1);
            SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 555);
        }
        SqliteConnection? holder = null;
        if (state == "a hung store open")
        {
            // Without pooling, Dispose really closes the connection, which rolls back the open
            // transaction and frees the lock.
            holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = folder.StorePath, Pooling = false }.ToString());
            holder.Open();
            using var begin = holder.CreateCommand();
            // Takes SQLite's write lock without changing anything, so another connection's write
            // must wait until this one closes.
            begin.CommandText = "BEGIN IMMEDIATE";
            begin.ExecuteNonQuery();
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        psi.Environment[DataFolder.EnvironmentVariable] = dir;
        psi.Environment["RUNAWAY_NO_ADS"] = "1";
        var lines = new List<string>();
        using var p = Process.Start(psi)!;
        // Runs on another thread, hence the lock; the pulse wakes Wait below as soon as a line
        // arrives.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (lines) { lines.Add(e.Data); Monitor.PulseAll(lines); } };
        // Output is read and dropped so that a full pipe cannot block the game.
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        // Searches every line so far, so a text that came before the call succeeds at once.
        // Monitor.Wait gives up the lock while it sleeps, letting lines in, and its 100 ms limit
        // rechecks exit and deadline when the game is silent.
        bool Wait(string text, double seconds)
        {
            var sw = Stopwatch.StartNew();
            lock (lines)
                while (!lines.Any(l => l.Contains(text, StringComparison.Ordinal)))
                {
                    if (p.HasExited || sw.Elapsed.TotalSeconds > seconds) return false;
                    Monitor.Wait(lines, 100);
                }
            return true;
        }
        try
        {
            switch (state)
            {
                case "starting": Thread.Sleep(rnd.Next(0, 1500)); break;
                case "a hung store open": if (!Wait("startup: window open", 20)) return ("the window never opened", 0); break;
                case "the title": if (!Wait("shown: title buttons", 30)) return ("the title never answered", 0); break;
                case "a run": case "a frame held in a write":
                    if (!Wait("shown: title buttons", 30)) return ("the title never answered", 0);
                    string window = Xdotool("search", "--sync", "--onlyvisible", "--pid", p.Id.ToString(CultureInfo.InvariantCulture)).Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
                    if (window.Length == 0) return ("no window to play in", 0);
                    Xdotool("key", "--window", window, "Return");
                    if (!Wait("shown: screen READY", 10)) return ("the ready screen never showed", 0);
                    Xdotool("keydown", "--window", window, "space");
                    // A press as the ready screen opens can be missed, as a player's can: press again.
                    for (int i = 0; i < 10 && !Wait("shown: screen PLAY", 1); i++)
                    {
                        // Released first, so that the next keydown is a new press.
                        Xdotool("keyup", "--window", window, "space");
                        Xdotool("keydown", "--window", window, "space");
                    }
                    // Gives the loop's last press its own second; returns at once if the screen
                    // was already seen.
                    if (!Wait("shown: screen PLAY", 1)) return ("the run never started", 0);
                    if (state == "a run") { Thread.Sleep(rnd.Next(0, 2000)); break; }
                    // The run's end saves, and that frame waits on the other program.
                    holder = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = folder.StorePath, Pooling = false }.ToString());
                    holder.Open();
                    using (var begin = holder.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }
                    // Let go only once the lock is held, so that a save after the release meets
                    // it.
                    Xdotool("keyup", "--window", window, "space");
                    if (!Wait("run ended", 60)) return ("the run never ended", 0);
                    break;
            }
            var sw = Stopwatch.StartNew();
            // The clock already runs, so launching kill counts towards the one second allowed.
            using (var kill = Process.Start("kill", ["-" + signal, p.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
            if (!p.WaitForExit(TimeSpan.FromSeconds(10))) { p.Kill(); return ("did not end", 10); }
            double took = sw.Elapsed.TotalSeconds;
            p.WaitForExit();
            if (p.ExitCode != 0) return ($"exit code {p.ExitCode}", took);
            if (took > 1.0) return ($"took {took:0.00} s", took);
            // The lock must go before the store is reopened, or this check would itself wait on
            // it.
            holder?.Dispose();
            holder = null;
            SqliteConnection.ClearAllPools();
            using var store = folder.OpenStore();
            SecurityPlayerPrefs.Init(store);
            if (store is not SqlitePreferenceStore || store.SavingOff != null) return ($"the store opens as {store.GetType().Name} ({store.SavingOff})", took);
            // The default 0 differs from the 555 written above, so a missing entry fails as well
            // as a changed one.
            if (SecurityPlayerPrefs.GetInt(SaveKeys.Coin, 0) != 555) return ("the coins were lost", took);
            return (null, took);
        }
        finally
        {
            // Early returns pass here too: disposing a Process does not end it, and Run deletes
            // the folder next.
            holder?.Dispose();
            if (!p.HasExited) { p.Kill(); p.WaitForExit(); }
        }
    }

    /// <summary>
    /// Returns what xdotool printed and ignores its exit code; a failed search shows up as empty
    /// text, which the caller tests.
    /// </summary>
    static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var x = Process.Start(psi)!;
        string o = x.StandardOutput.ReadToEnd();
        x.WaitForExit();
        return o;
    }
}
