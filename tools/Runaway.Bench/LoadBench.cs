using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Bench;

/// <summary>
/// The whole start-up load (settings, then constants, texts and profile) on a real SQLite store,
/// beside the same number of bare SQLite selects and autocommitted upserts of the same shapes in
/// the same run. Each sample is a first launch on a fresh folder followed by a second launch on
/// the same folder; opening the file is not part of the load and is left out.
/// </summary>
static class LoadBench
{
    const int Runs = 60;
    const int Warmup = 5;

    /// <summary>Counts the store calls of one load, so the baseline does exactly as many.</summary>
    sealed class CountingStore(IPreferenceStore inner) : IPreferenceStore
    {
        public int Reads, Writes;
        public string GetString(string key) { Reads++; return inner.GetString(key); }
        public void SetString(string key, string value) { Writes++; inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public int Count => inner.Count;
        public string? SavingOff => inner.SavingOff;
        public IDisposable WriteTogetherLater() => inner.WriteTogetherLater();
        public void Dispose() => inner.Dispose();
    }

    public static void Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "runaway-bench-load-" + Guid.NewGuid().ToString("N"));
        try
        {
            SecurityPlayerPrefs.StoredKey("warm"); // key material once per process, as in the game
            var first = new List<double>();
            var second = new List<double>();
            var rawFirst = new List<double>();
            var rawSecond = new List<double>();
            int reads = 0, writes = 0, rows = 0;
            for (int run = -Warmup; run < Runs; run++)
            {
                string dir = Path.Combine(root, "run" + (run + Warmup));
                using var store = new CountingStore(new DataFolder(dir).OpenStore());
                double f = Once(store);
                (reads, writes, rows) = (store.Reads, store.Writes, store.Count);
                double s = Once(store);
                var (rf, rs) = Raw(Path.Combine(dir, "raw.db"), reads, writes, rows);
                if (run < 0) continue;
                first.Add(f); second.Add(s); rawFirst.Add(rf); rawSecond.Add(rs);
            }
            Program.Report("load_reads", reads, "calls");
            Program.Report("load_writes", writes, "calls");
            Program.Report("load_rows", rows, "rows");
            Program.Report("load_first_launch_median", Program.Median(first), "ms");
            Program.Report("raw_sqlite_first_launch_median", Program.Median(rawFirst), "ms");
            Program.Report("load_first_launch_ratio", Program.Median(first) / Program.Median(rawFirst), "x");
            Program.Report("load_second_launch_median", Program.Median(second), "ms");
            Program.Report("raw_sqlite_second_launch_median", Program.Median(rawSecond), "ms");
            Program.Report("load_second_launch_ratio", Program.Median(second) / Program.Median(rawSecond), "x");
            Program.Report("load_first_launch_p90", Program.Percentile(first, 90), "ms");
        }
        finally
        {
            SecurityPlayerPrefs.Init(new MemoryPreferenceStore());
            GameHost.ResetStatics();
            SqliteConnection.ClearAllPools();
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    /// <summary>One launch's load from fresh statics; the count of calls is taken per launch.</summary>
    static double Once(CountingStore store)
    {
        GameHost.ResetStatics();
        SecurityPlayerPrefs.Init(store);
        store.Reads = store.Writes = 0;
        long t0 = Stopwatch.GetTimestamp();
        new CCommonLoadManager().Awake();
        CLoadManager.Load();
        return Program.Ms(Stopwatch.GetTimestamp() - t0);
    }

    /// <summary>The same pattern on a bare table: each read followed by its write-back, on an empty then a filled table.</summary>
    static (double first, double second) Raw(string path, int reads, int writes, int rows)
    {
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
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
        using var upsert = conn.CreateCommand();
        upsert.CommandText = "INSERT INTO kv (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        var uk = upsert.Parameters.Add("$k", SqliteType.Text);
        var uv = upsert.Parameters.Add("$v", SqliteType.Text);
        upsert.Prepare();
        using var select = conn.CreateCommand();
        select.CommandText = "SELECT value FROM kv WHERE key = $k";
        var sk = select.Parameters.Add("$k", SqliteType.Text);
        select.Prepare();

        // 32-character keys and 64-character values, the stored shapes of a short integer.
        var keys = Enumerable.Range(0, Math.Max(reads, 1)).Select(i => SecurityPlayerPrefs.MakeHash("raw" + i)).ToArray();
        string value = new('A', 64);
        double Pass()
        {
            long sink = 0;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < reads; i++)
            {
                sk.Value = keys[i];
                sink += select.ExecuteScalar() is string s ? s.Length : 0;
                if (i < writes)
                {
                    uk.Value = keys[i % rows];
                    uv.Value = value;
                    upsert.ExecuteNonQuery();
                }
            }
            long t1 = Stopwatch.GetTimestamp();
            if (sink == 42) Console.WriteLine();
            return Program.Ms(t1 - t0);
        }
        return (Pass(), Pass());
    }
}
