using System.Diagnostics;
using Runaway.Engine;
using Runaway.Engine.Raylib;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.FaultBench;

/// <summary>
/// A pipe, a link to an endless device (/dev/zero), a link to a device that swallows (/dev/null)
/// or a folder at each path the game opens in its data folder, opened by the game's own code for
/// that file. A case survives when the code is done within its deadline without an exception,
/// the game's file works at that name afterwards, and what stood there is kept aside (a folder,
/// which the game never removes, may stay in place).
/// </summary>
static class SpecialFiles
{
    static readonly string[] s_kinds = ["a pipe", "a link to /dev/zero", "a link to /dev/null", "a folder"];

    static readonly string[] s_paths =
    [
        "prefs.db", "prefs.db-wal", "prefs.db-shm", "runaway.lock", "window.json", "window.json.tmp",
        "logs/today.log", "replays/best-1.rpl", "replays/best-1.rpl.tmp", "screenshots/shot.png",
    ];

    public static (int Cases, int Survived) Run(string root)
    {
        int cases = 0, survived = 0;
        foreach (var path in s_paths)
            foreach (var kind in s_kinds)
            {
                string dir = Path.Combine(root, cases.ToString(System.Globalization.CultureInfo.InvariantCulture));
                cases++;
                string? why = Case(dir, path, kind);
                if (why == null) survived++;
                else Console.WriteLine($"  special: {path} as {kind}: {why}");
                Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
        return (cases, survived);
    }

    /// <summary>Null when the case survived, else what went wrong.</summary>
    static string? Case(string dir, string relative, string kind)
    {
        var folder = new DataFolder(dir);
        // A profile of a session before, so the store has something to lose.
        using (var store = folder.OpenStore()) { SecurityPlayerPrefs.Init(store); SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 321); }
        string target = Path.Combine(dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        // In place of the game's own file, where there is one.
        if (File.Exists(target)) File.Delete(target);
        Plant(target, kind);
        var work = Task.Run(() => Open(folder, relative));
        try
        {
            if (!work.Wait(TimeSpan.FromSeconds(5))) return "blocked";
            return work.Result;
        }
        catch (AggregateException e) { return e.InnerException?.GetType().Name + ": " + e.InnerException?.Message; }
    }

    static void Plant(string path, string kind)
    {
        switch (kind)
        {
            case "a pipe": using (var p = Process.Start("mkfifo", [path])) p.WaitForExit(); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to /dev/null": File.CreateSymbolicLink(path, "/dev/null"); break;
            default: Directory.CreateDirectory(Path.Combine(path, "inside")); break;
        }
    }

    /// <summary>What the game does with that file; null when it all worked.</summary>
    static string? Open(DataFolder folder, string relative)
    {
        string dir = folder.Path;
        switch (relative)
        {
            case "prefs.db": case "prefs.db-wal": case "prefs.db-shm":
                using (var store = folder.OpenStore())
                {
                    SecurityPlayerPrefs.Init(store);
                    SecurityPlayerPrefs.SetInt(SaveKeys.Sound, 0);
                    if (store.SavingOff != null) return "not saving: " + store.SavingOff;
                }
                using (var store = folder.OpenStore())
                {
                    SecurityPlayerPrefs.Init(store);
                    if (SecurityPlayerPrefs.GetInt(SaveKeys.Sound, 1) != 0) return "the set did not read back";
                    // The profile itself is lost only when the store file was what stood in the way.
                    if (relative != "prefs.db" && SecurityPlayerPrefs.GetInt(SaveKeys.Coin, 0) != 321) return "the profile was lost";
                }
                return null;
            case "runaway.lock":
                if (DataFolderLock.TryAcquire(folder, out var held, nameHolderLater: true) != DataFolderLock.Outcome.Held) return "not held";
                held!.NameHolder();
                held.Dispose();
                if (DataFolderLock.TryAcquire(folder, out var again) != DataFolderLock.Outcome.Held) return "not held again";
                again!.Dispose();
                return null;
            case "window.json": case "window.json.tmp":
            {
                string file = Path.Combine(dir, "window.json");
                WindowPlacement.Load(file);
                new WindowPlacement(10, 20, 540, 960).Save(file);
                return WindowPlacement.Load(file) is { Width: 540 } ? null : "the placement did not read back";
            }
            case "logs/today.log":
                using (var log = new PendingLogFile())
                {
                    if (!log.Open(Path.Combine(dir, "logs"), "today.log")) return DataFiles.KindOf(Path.Combine(dir, "logs", "today.log")) == FileKind.Directory ? null : "no log file";
                    log.Write("a line");
                }
                return File.ReadAllText(Path.Combine(dir, "logs", "today.log")).Contains("a line", StringComparison.Ordinal) ? null : "the line is not in the file";
            case "replays/best-1.rpl": case "replays/best-1.rpl.tmp":
            {
                var files = new ReplayFiles(Path.Combine(dir, "replays"));
                files.Load(1);
                var r = new ReplayRecord { Mode = 1, WorldSeed = RunRandom.WorldSeed, Seeds = new(1, 2, 3), Ended = true, Score = 10, Distance = 100, EndStep = 60 };
                r.AddEvent(0, ReplayAction.PressAccelerator, ReplaySite.Keys);
                r.AddSample(0.5f);
                if (!files.Save(r)) return DataFiles.KindOf(files.PathOf(1)) == FileKind.Directory ? null : "the best was not saved";
                return files.Load(1) != null ? null : "the best did not read back";
            }
            default:
            {
                string file = Path.Combine(dir, relative);
                try { DataFiles.WriteReplacing(file, Png.Encode(new Picture(2, 2))); }
                catch (IOException) when (DataFiles.KindOf(file) == FileKind.Directory) { return null; }
                return DataFiles.KindOf(file) == FileKind.Regular ? null : "no picture";
            }
        }
    }
}
