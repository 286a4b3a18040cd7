using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Bench;

/// <summary>
/// Saved-data cost: an encrypted store write and read against a bare SQLite upsert and select
/// of the same key and value lengths, measured interleaved in the same run so both see the same
/// machine state. Also the start-up pattern (300 reads and 300 writes on a fresh folder).
/// </summary>
static class StoreBench
{
    const int KeyCount = 300;
    const int Rounds = 40;
    const int PerRound = 100;

    public static void Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "runaway-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            long t0 = Stopwatch.GetTimestamp();
            SecurityPlayerPrefs.StoredKey("warm"); // first use derives the key material
            Program.Report("store_key_material", Program.Ms(Stopwatch.GetTimestamp() - t0), "ms");

            var names = SaveKeys.All().Take(KeyCount).ToArray();
            Startup(Path.Combine(root, "startup"), names);
            Compare(root, names);
            JournalBench.Run(root);
        }
        finally
        {
            SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>What the game's first frames do: open, read every value with its default, write it back.</summary>
    static void Startup(string dir, string[] names)
    {
        long t0 = Stopwatch.GetTimestamp();
        using var store = new DataFolder(dir).OpenStore();
        long t1 = Stopwatch.GetTimestamp();
        SecurityPlayerPrefs.Init(store);
        // Reads and writes alternate name by name, and each read falls back to 0 because the
        // folder is new. The last stamp comes before the store is disposed, so closing is in
        // neither figure.
        foreach (var n in names) SecurityPlayerPrefs.SetInt(n, SecurityPlayerPrefs.GetInt(n, 0));
        long t2 = Stopwatch.GetTimestamp();
        Program.Report("store_open", Program.Ms(t1 - t0), "ms");
        Program.Report("store_startup_300r_300w", Program.Ms(t2 - t1), "ms");
    }

    static void Compare(string root, string[] names)
    {
        using var store = new DataFolder(Path.Combine(root, "store")).OpenStore();
        SecurityPlayerPrefs.Init(store);
        // Every key gets a six-digit number first, so the timed reads find a row. The timed
        // values, 100000 and 100001, keep that digit count, which lets one stored length serve for
        // the whole raw side.
        foreach (var n in names) SecurityPlayerPrefs.SetInt(n, 100000);

        // The bare side gets rows shaped exactly like the store's: 32-character keys, values of the stored length.
        string[] rawKeys = names.Select(SecurityPlayerPrefs.StoredKey).ToArray();
        int valueLen = store.GetString(rawKeys[0]).Length;
        string[] rawValues = [new string('A', valueLen), new string('B', valueLen)];
        using var raw = OpenRaw(Path.Combine(root, "raw.db"));
        using var upsert = raw.CreateCommand();
        upsert.CommandText = "INSERT INTO kv (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        var uk = upsert.Parameters.Add("$k", SqliteType.Text);
        var uv = upsert.Parameters.Add("$v", SqliteType.Text);
        upsert.Prepare();
        using var select = raw.CreateCommand();
        select.CommandText = "SELECT value FROM kv WHERE key = $k";
        var sk = select.Parameters.Add("$k", SqliteType.Text);
        select.Prepare();

        var storeWrite = new List<double>();
        var rawWrite = new List<double>();
        var storeRead = new List<double>();
        var rawRead = new List<double>();
        int i = 0;
        long sink = 0;
        for (int round = -2; round < Rounds; round++) // two rounds of warm-up
        {
            bool keep = round >= 0;
            for (int j = 0; j < PerRound; j++, i++)
            {
                int k = i % names.Length;
                // Five stamps bound four back-to-back intervals: store write, raw write, store
                // read, raw read. Setting the parameter values falls inside the raw figures.
                long a = Stopwatch.GetTimestamp();
                SecurityPlayerPrefs.SetInt(names[k], 100000 + (i & 1));
                long b = Stopwatch.GetTimestamp();
                uk.Value = rawKeys[k];
                uv.Value = rawValues[i & 1];
                upsert.ExecuteNonQuery();
                long c = Stopwatch.GetTimestamp();
                sink += SecurityPlayerPrefs.GetInt(names[k], 0);
                long d = Stopwatch.GetTimestamp();
                sk.Value = rawKeys[k];
                sink += ((string)select.ExecuteScalar()!).Length;
                long e = Stopwatch.GetTimestamp();
                // Warm-up rounds do the same work but record nothing; i still advances, so the
                // first kept sample is i = 200.
                if (!keep) continue;
                storeWrite.Add(Us(b - a));
                rawWrite.Add(Us(c - b));
                storeRead.Add(Us(d - c));
                rawRead.Add(Us(e - d));
            }
        }
        // Using the sum keeps the reads from being optimised away; each store read adds about
        // 100000, so it ends far from 42 and nothing is printed.
        if (sink == 42) Console.WriteLine();

        double sw = Program.Median(storeWrite), rw = Program.Median(rawWrite);
        double sr = Program.Median(storeRead), rr = Program.Median(rawRead);
        Program.Report("store_key_length", rawKeys[0].Length, "chars");
        Program.Report("store_value_length", valueLen, "chars");
        Program.Report("store_write_median", sw, "us");
        Program.Report("raw_upsert_median", rw, "us");
        Program.Report("store_write_ratio", sw / rw, "x");
        Program.Report("store_read_median", sr, "us");
        Program.Report("raw_select_median", rr, "us");
        Program.Report("store_read_ratio", sr / rr, "x");
        Program.Report("store_write_p99", Program.Percentile(storeWrite, 99), "us");
        Program.Report("raw_upsert_p99", Program.Percentile(rawWrite, 99), "us");
    }

    /// <summary>
    /// Needs a path with no kv table yet, since CREATE TABLE fails on an existing one. The caller
    /// owns the returned open connection; without pooling, disposing it closes the file.
    /// </summary>
    static SqliteConnection OpenRaw(string path)
    {
        var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        conn.Open();
        foreach (var sql in new[]
        {
            "PRAGMA journal_mode=WAL",
            "PRAGMA synchronous=NORMAL",
            "CREATE TABLE kv (key TEXT PRIMARY KEY NOT NULL, value TEXT NOT NULL) WITHOUT ROWID",
        })
        {
            using var cmd = conn.CreateCommand();
            cmd.CommandText = sql;
            cmd.ExecuteNonQuery();
        }
        return conn;
    }

    /// <summary>
    /// The double factor avoids integer division: at 10,000,000 ticks a second, 25 ticks give 2.5
    /// us.
    /// </summary>
    static double Us(long ticks) => ticks * 1_000_000.0 / Stopwatch.Frequency;
}

/// <summary>
/// How much journal the saved data needs: the largest size the store's write-ahead log reaches
/// during a first start (an empty folder, up to the title), a second start on the same folder,
/// and a run played to its end after it. A small volume must hold that much beside the store.
/// Each figure is the median of three folders.
/// </summary>
static class JournalBench
{
    const int Repeats = 3;

    /// <summary>Looks at the journal's size after every write.</summary>
    sealed class JournalWatch(IPreferenceStore inner, string wal) : IPreferenceStore
    {
        public long Peak;
        public void Reset() => Peak = Size();
        long Size() { var f = new FileInfo(wal); return f.Exists ? f.Length : 0; }
        public string GetString(string key) => inner.GetString(key);
        public void SetString(string key, string value) { inner.SetString(key, value); Peak = Math.Max(Peak, Size()); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public int Count => inner.Count;
        public string? SavingOff => inner.SavingOff;
        public IDisposable WriteTogetherLater() => new Measured(this, inner.WriteTogetherLater());
        public void Dispose() { inner.Dispose(); }

        sealed class Measured(JournalWatch watch, IDisposable scope) : IDisposable
        {
            public void Dispose() { scope.Dispose(); watch.Peak = Math.Max(watch.Peak, watch.Size()); }
        }
    }

    public static void Run(string root)
    {
        var first = new List<double>();
        var second = new List<double>();
        var run = new List<double>();
        // The game's own lines would bury the figures.
        Action<string> quiet = _ => { };
        Log.AddSink(quiet);
        for (int i = 0; i < Repeats; i++)
        {
            var folder = new DataFolder(Path.Combine(root, "journal" + i));
            first.Add(Session(folder, playRun: false).start);
            var (s, r) = Session(folder, playRun: true);
            second.Add(s);
            run.Add(r);
        }
        Log.RemoveSink(quiet);
        Program.Report("store_journal_first_start", Program.Median(first) / 1024, "KB");
        Program.Report("store_journal_second_start", Program.Median(second) / 1024, "KB");
        Program.Report("store_journal_run", Program.Median(run) / 1024, "KB");
    }

    /// <summary>One launch to the title on the folder's store, then optionally a run to the result screen.</summary>
    static (double start, double run) Session(DataFolder folder, bool playRun)
    {
        var watch = new JournalWatch(folder.OpenStore(), folder.StorePath + "-wal");
        watch.Reset();
        var backend = new HeadlessBackend { KeepDrawCopies = false };
        backend.AudioDevice.KeepPlayed = false;
        double start, runPeak = 0;
        using (var engine = GameHost.Build(backend, watch, new GameHostOptions { RandomSeed = 7, AdsOff = true }))
        {
            // The first launch plays the intro; the load's write-back is done in the first frames either way.
            for (int f = 0; f < 600; f++) engine.Step();
            start = watch.Peak;
            if (playRun)
            {
                watch.Reset();
                var scenes = engine.Scene!.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
                var gpm = engine.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
                scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
                engine.Step();
                gpm.OnPressAccelerator();
                // Held down the road until a car or Mom ends it, then the result screen counts.
                for (int f = 0; f < 20 * 60 && CSystemConfig.stateGame != CSystemConfig.STATE.GAMEOVER; f++) engine.Step();
                for (int f = 0; f < 600; f++) engine.Step();
                if (CSystemConfig.stateGame != CSystemConfig.STATE.GAMEOVER) Console.WriteLine("store: the run did not end");
                runPeak = watch.Peak;
            }
        }
        watch.Dispose();
        SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
        GameHost.ResetStatics();
        return (start, runPeak);
    }
}
