using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.FaultBench;

/// <summary>
/// Faults made on purpose against the saved data, counted so the figures can be measured again
/// after every change:
///   kills: a writer process sets values in bursts through the game's own store code and is
///          killed with SIGKILL at a random moment; every write it had acknowledged must be read back.
///   tampered: a saved profile is damaged in one of many ways; opening it must neither crash nor
///          hang, the store must save afterwards, and the damaged file must still exist somewhere.
///   special: pipes, endless devices and folders at every path the game opens (<see cref="SpecialFiles"/>).
///   signals: the real game sent SIGTERM, SIGINT or SIGHUP in each state (<see cref="Signals"/>);
///          only under a display: xvfb-run -a dotnet run ...
/// Usage: dotnet run -c Release --project tools/Runaway.FaultBench [-- kills N] [tampered N] [signals N] [seed S]
/// Exits 1 when anything was lost or did not survive.
/// </summary>
public static class Program
{
    const int Keys = 40;

    public static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == "writer") return Writer(args[1]);
        int kills = 100, tampered = 1000, signals = 30, seed = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            int n = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            switch (args[i]) { case "kills": kills = n; break; case "tampered": tampered = n; break; case "signals": signals = n; break; case "seed": seed = n; break; }
        }
        Log.ClearSinks();
        Log.AddSink(_ => { }); // the store's own warnings are expected here by the thousand
        string root = Directory.CreateTempSubdirectory("runaway-faults-").FullName;
        try
        {
            var clock = Stopwatch.StartNew();
            var (kCases, kSurvived, kLost, acked) = KillBench(Path.Combine(root, "kills"), kills, new Random(seed));
            Console.WriteLine($"kills: cases {kCases}, survived {kSurvived}, lost {kLost} of {acked} acknowledged writes ({clock.Elapsed.TotalSeconds:0.0} s)");
            clock.Restart();
            var (tCases, tSurvived, tLost, kinds) = TamperBench(Path.Combine(root, "tampered"), tampered, new Random(seed));
            Console.WriteLine($"tampered: cases {tCases}, survived {tSurvived}, lost {tLost} ({kinds} kinds, {clock.Elapsed.TotalSeconds:0.0} s)");
            clock.Restart();
            var (sCases, sSurvived) = OperatingSystem.IsLinux() ? SpecialFiles.Run(Path.Combine(root, "special")) : (0, 0);
            Console.WriteLine($"special: cases {sCases}, survived {sSurvived} ({clock.Elapsed.TotalSeconds:0.0} s)");
            clock.Restart();
            var sig = signals > 0 && OperatingSystem.IsLinux() ? Signals.Run(Path.Combine(root, "signals"), signals, new Random(seed)) : null;
            if (sig is var (gCases, gSurvived, slowest))
                Console.WriteLine($"signals: cases {gCases}, survived {gSurvived}, slowest end {slowest:0.00} s ({clock.Elapsed.TotalSeconds:0.0} s)");
            else Console.WriteLine("signals: not run (they need a display: xvfb-run -a dotnet run ...)");
            bool signalsOk = sig is not var (c2, s2, _) || c2 == s2;
            return kLost == 0 && kSurvived == kCases && tLost == 0 && tSurvived == tCases && sSurvived == sCases && signalsOk ? 0 : 1;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    // ---- kill -9 in write bursts -------------------------------------------------------------

    /// <summary>The child: sets ever larger values round the keys, saying "n" after each set returns, until killed.</summary>
    static int Writer(string folder)
    {
        Log.ClearSinks();
        Log.AddSink(_ => { });
        using var store = new DataFolder(folder).OpenStore();
        SecurityPlayerPrefs.Init(store);
        Console.Out.WriteLine("open");
        var rnd = new Random(Environment.ProcessId);
        for (int n = 1; ; n++)
        {
            SecurityPlayerPrefs.SetInt(Key(n % Keys), n);
            Console.Out.WriteLine(n.ToString(CultureInfo.InvariantCulture));
            // Bursts with pauses, like a run's end or the start-up write-back between frames.
            if (n % 50 == 0) Thread.Sleep(rnd.Next(0, 4));
        }
    }

    static string Key(int k) => "FaultKey" + k.ToString("00", CultureInfo.InvariantCulture);

    static (int Cases, int Survived, long Lost, long Acked) KillBench(string folder, int cases, Random rnd)
    {
        Directory.CreateDirectory(folder);
        string self = Environment.ProcessPath!;
        bool viaDotnet = Path.GetFileNameWithoutExtension(self) == "dotnet";
        var lastAcked = new int[Keys];
        int survived = 0;
        long lost = 0, acked = 0;
        for (int c = 0; c < cases; c++)
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (viaDotnet) psi.ArgumentList.Add(typeof(Program).Assembly.Location);
            psi.ArgumentList.Add("writer");
            psi.ArgumentList.Add(folder);
            using var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            if (p.StandardOutput.ReadLine() != "open") { p.Kill(); p.WaitForExit(); continue; }
            int killAfter = rnd.Next(1, 3000);
            int last = 0;
            var reader = p.StandardOutput;
            string? line;
            while ((line = reader.ReadLine()) != null)
            {
                last = int.Parse(line, CultureInfo.InvariantCulture);
                lastAcked[last % Keys] = last;
                acked++;
                if (last >= killAfter) { p.Kill(); break; }
            }
            p.WaitForExit();
            // Only what was acknowledged counts; whatever else the pipe still held is also saved,
            // but was never promised.

            using var store = new DataFolder(folder).OpenStore();
            SecurityPlayerPrefs.Init(store);
            bool ok = store is SqlitePreferenceStore && store.SavingOff == null;
            for (int k = 0; k < Keys; k++)
            {
                int read = SecurityPlayerPrefs.GetInt(Key(k), 0);
                if (read < lastAcked[k]) { lost++; ok = false; }
            }
            if (ok) survived++;
            store.DeleteAll();
            Array.Clear(lastAcked);
        }
        SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
        return (cases, survived, lost, acked);
    }

    // ---- tampered stores ---------------------------------------------------------------------

    static readonly string[] s_kinds =
    [
        "flipped bytes", "truncated", "garbage", "empty", "a folder", "a named pipe", "another table",
        "a swallowing trigger", "an edited entry", "a huge entry", "a damaged journal", "a cut journal", "a stray journal",
    ];

    static (int Cases, int Survived, int Lost, int Kinds) TamperBench(string root, int cases, Random rnd)
    {
        string template = Path.Combine(root, "template");
        Directory.CreateDirectory(template);
        byte[] db, liveDb, wal;
        string templateDb = Path.Combine(template, DataFolder.StoreFileName);
        using (var store = new DataFolder(template).OpenStore())
        {
            SecurityPlayerPrefs.Init(store);
            int n = 0;
            foreach (var key in SaveKeys.All()) SecurityPlayerPrefs.SetInt(key, ++n);
        }
        db = File.ReadAllBytes(templateDb); // closed cleanly: the whole profile in the file
        using (var store = new DataFolder(template).OpenStore())
        {
            SecurityPlayerPrefs.Init(store);
            foreach (var key in SaveKeys.All().Take(60)) SecurityPlayerPrefs.SetInt(key, 7);
            // What a killed session leaves: the file and a live journal beside it.
            liveDb = File.ReadAllBytes(templateDb);
            wal = File.ReadAllBytes(templateDb + "-wal");
        }
        int survived = 0, lost = 0;
        for (int c = 0; c < cases; c++)
        {
            string kind = s_kinds[c % s_kinds.Length];
            string dir = Path.Combine(root, c.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(dir);
            string path = Path.Combine(dir, DataFolder.StoreFileName);
            byte[]? original = Tamper(kind, path, kind.Contains("journal", StringComparison.Ordinal) ? liveDb : db, wal, rnd);
            var (ok, keptOriginal) = Survives(dir, path, original);
            if (ok) survived++;
            if (!keptOriginal) lost++;
            if (!ok || !keptOriginal) Console.WriteLine($"  case {c} ({kind}): {(ok ? "" : "did not survive")}{(keptOriginal ? "" : " lost the file")} {s_why}");
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
        SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
        return (cases, survived, lost, s_kinds.Length);
    }

    /// <summary>Damages the store at <paramref name="path"/>; returns the bytes that must survive somewhere (null: nothing to keep).</summary>
    static byte[]? Tamper(string kind, string path, byte[] db, byte[] wal, Random rnd)
    {
        byte[] bytes = (byte[])db.Clone();
        switch (kind)
        {
            case "flipped bytes":
                for (int i = rnd.Next(1, 40); i > 0; i--) bytes[rnd.Next(bytes.Length)] ^= (byte)rnd.Next(1, 256);
                break;
            case "truncated":
                bytes = bytes[..rnd.Next(1, bytes.Length)];
                break;
            case "garbage":
                rnd.NextBytes(bytes);
                break;
            case "empty":
                bytes = [];
                break;
            case "a folder":
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return null;
            case "a named pipe":
                using (var p = Process.Start("mkfifo", [path])) p.WaitForExit();
                return null;
            case "another table": case "a swallowing trigger": case "an edited entry": case "a huge entry":
                File.WriteAllBytes(path, bytes);
                using (var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString()))
                {
                    conn.Open();
                    using var cmd = conn.CreateCommand();
                    cmd.CommandText = kind switch
                    {
                        "another table" => "CREATE TABLE other (x)",
                        "a swallowing trigger" => "CREATE TRIGGER t BEFORE UPDATE ON prefs BEGIN SELECT RAISE(IGNORE); END",
                        "an edited entry" => $"UPDATE prefs SET value = substr(value, 1, 5) || 'Q' || substr(value, 7) WHERE rowid IN (SELECT rowid FROM prefs LIMIT 1 OFFSET {rnd.Next(100)})".Replace("rowid", "key"),
                        _ => $"UPDATE prefs SET value = '{new string('A', 9 * 1024 * 1024)}' WHERE key = (SELECT key FROM prefs LIMIT 1 OFFSET {rnd.Next(100)})",
                    };
                    cmd.ExecuteNonQuery();
                }
                SqliteConnection.ClearAllPools();
                return File.ReadAllBytes(path);
            case "a damaged journal": case "a cut journal": case "a stray journal":
                File.WriteAllBytes(path, bytes);
                byte[] w = (byte[])wal.Clone();
                if (kind == "a damaged journal") w[rnd.Next(32, w.Length)] ^= (byte)rnd.Next(1, 256);
                else if (kind == "a cut journal") w = w[..rnd.Next(1, w.Length)];
                else rnd.NextBytes(w);
                File.WriteAllBytes(path + "-wal", w);
                return bytes;
        }
        File.WriteAllBytes(path, bytes);
        return bytes;
    }

    static string s_why = "";

    /// <summary>Opens the damaged store as the game does, reads the whole profile, saves, reopens.</summary>
    static (bool Ok, bool KeptOriginal) Survives(string dir, string path, byte[]? original)
    {
        s_why = "";
        var run = Task.Run(() =>
        {
            using (var store = new DataFolder(dir).OpenStore())
            {
                SecurityPlayerPrefs.Init(store);
                foreach (var key in SaveKeys.All()) SecurityPlayerPrefs.GetInt(key, 0);
                SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 4242);
                s_why = store is SqlitePreferenceStore ? store.SavingOff ?? "" : $"in memory: {store.SavingOff}";
                if (store is not SqlitePreferenceStore || store.SavingOff != null) return false;
            }
            using (var store = new DataFolder(dir).OpenStore())
            {
                SecurityPlayerPrefs.Init(store);
                int coin = SecurityPlayerPrefs.GetInt(SaveKeys.Coin, 0);
                if (coin != 4242) s_why = $"the coin read back as {coin} ({store.GetType().Name}, {store.SavingOff}, {store.GetString(SecurityPlayerPrefs.StoredKey(SaveKeys.Coin)).Length} chars stored)";
                return coin == 4242;
            }
        });
        bool ok;
        try { ok = run.Wait(TimeSpan.FromSeconds(20)) && run.Result; }
        catch (AggregateException e) { ok = false; s_why = e.InnerException?.Message ?? e.Message; }
        bool kept = original == null || Directory.EnumerateFiles(dir, DataFolder.StoreFileName + "*")
            .Any(f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal) && Contains(f, original));
        return (ok, kept);
    }

    // The file moved aside is the damaged one byte for byte; one kept in place may since hold the new coin.
    static bool Contains(string file, byte[] original)
    {
        var info = new FileInfo(file);
        if (file.Contains(".corrupt-", StringComparison.Ordinal)) return File.ReadAllBytes(file).AsSpan().SequenceEqual(original);
        return info.Length > 0; // still the live store, opened in place and saved to
    }
}
