/*
 * Measures the score service over real HTTP and prints each figure through Program.Report. Run
 * starts a server process for each store, lets Server put it under parallel load through Load,
 * then lets Flat time single rank queries while a fill callback writes rows straight into that
 * store's tables. ConstantServer gives the floor for the same load: Start launches this assembly
 * again as a child, and the child runs Serve and prints its address for the parent to read.
 * GameFrames comes last and times whole game frames against a server of its own. The fills share
 * one running counter, s_filled, across both stores.
 */
using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Runaway.Contracts;
using Runaway.Engine;
using Runaway.Game;
using Runaway.Testing;

namespace Runaway.Bench;

/// <summary>
/// The service server under 64 concurrent clients on loopback: score reports and rank queries per
/// second and their p99 latency against SQLite and PostgreSQL, beside a bare Kestrel endpoint that
/// answers a constant (a child process of this program, the same process model as the server).
/// Then rank queries on boards of 1,000 to 1,000,000 scores, and the game frame that sends a
/// report or a coupon.
/// </summary>
static class ServicesBench
{
    /// <summary>
    /// Also the connection limit of each HttpClient, so no client waits for another's connection,
    /// and the size of the per-client arrays that the client index addresses.
    /// </summary>
    const int Clients = 64;
    /// <summary>
    /// Requests that start in the first second are sent but not recorded; the rate divides by the
    /// four measured seconds alone.
    /// </summary>
    static readonly TimeSpan Warm = TimeSpan.FromSeconds(1), Measure = TimeSpan.FromSeconds(4);
    /// <summary>
    /// Passed to the service servers as arguments, with limits far above what the load can reach,
    /// so the figures show the store and not refusals by a rate limit.
    /// </summary>
    static readonly string[] Generous = ["--RateLimits:CouponsPerMinute=100000000", "--RateLimits:ScoresPerMinute=100000000", "--RateLimits:AccountsPerMinute=100000"];

    public static void Run()
    {
        using var bare = ConstantServer.Start();
        using (var http = Client(bare.Address))
            Load("services_bare_constant", http, (h, _) => h.GetAsync("/constant"));

        using (var sqlite = ServiceServer.Start(extra: Generous))
        {
            Server("sqlite", sqlite);
            Flat("sqlite", sqlite, n => FillSqlite(Path.Combine(sqlite.DataFolder, "services.db"), n));
        }
        // The same baseline again after the SQLite load: if the two differ, the machine itself
        // drifted during the run.
        using (var bare2 = ConstantServer.Start())
        using (var http = Client(bare2.Address))
            Load("services_bare_constant_again", http, (h, _) => h.GetAsync("/constant"));

        try
        {
            // An InvalidOperationException anywhere in this block skips the PostgreSQL part and
            // the game frames still run; other exceptions end the benchmark.
            using var cluster = new PostgresCluster();
            string db = cluster.NewDatabase();
            using var pg = ServiceServer.Start(postgres: db, extra: Generous);
            Server("postgres", pg);
            Flat("postgres", pg, n => FillPostgres(db, n));
        }
        catch (InvalidOperationException e) { Console.WriteLine("services_postgres: skipped (" + e.Message + ")"); }

        GameFrames();
    }

    static HttpClient Client(Uri address) => new(new SocketsHttpHandler { MaxConnectionsPerServer = Clients, UseCookies = false })
    { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };

    static NewPlayer NewPlayer(HttpClient http) =>
        http.PostAsync(ServiceWire.PlayersPath, null).Result.Content.ReadFromJsonAsync(WireJson.Default.NewPlayer).Result!;

    /// <summary>
    /// Builds a new message per call, because an HttpRequestMessage can be sent only once.
    /// </summary>
    static HttpRequestMessage Signed(HttpMethod m, string path, NewPlayer p) =>
        new(m, path) { Headers = { Authorization = new AuthenticationHeaderValue(ServiceWire.AuthScheme, p.Id + ":" + p.Secret) } };

    static void Server(string store, ServiceServer server)
    {
        using var http = Client(server.Address);
        var players = Enumerable.Range(0, Clients).Select(_ => NewPlayer(http)).ToArray();
        // Players spread over the board, as on a board in use (all in one band, they would queue on its count).
        long[] next = players.Select((_, c) => c * 25_000L).ToArray();
        // Bands are 1,000 points wide, so starts 25,000 apart lie 25 bands from each other: client
        // 0 begins at 0, client 63 at 1,575,000. A report adds 1 to 50 points, so a client needs
        // at least 500 reports to reach its neighbour's start. Slot next[c] is touched only by
        // client c, which sends one request at a time, so it needs no lock.
        Load($"services_{store}_report", http, (h, c) =>
        {
            // Every report a new best, so each one writes.
            next[c] += 1 + Random.Shared.Next(50);
            var m = Signed(HttpMethod.Post, ServiceWire.ScoresPath, players[c]);
            m.Content = JsonContent.Create(new ScoreReport(0, next[c]), WireJson.Default.ScoreReport);
            return h.SendAsync(m);
        });
        // Runs after the report load, so the players asked about are those that have just sent
        // scores.
        Load($"services_{store}_ranks", http, (h, c) => h.SendAsync(Signed(HttpMethod.Get, ServiceWire.RanksPath, players[c])));
    }

    /// <summary>64 clients, each one request after the other, for a fixed time: requests per second and p99.</summary>
    static void Load(string name, HttpClient http, Func<HttpClient, int, Task<HttpResponseMessage>> send)
    {
        // One list per client, merged only after all tasks end, so recording a latency takes no
        // lock.
        var latencies = new List<double>[Clients];
        var start = Stopwatch.GetTimestamp();
        long until = start + (long)((Warm + Measure).TotalSeconds * Stopwatch.Frequency);
        long from = start + (long)(Warm.TotalSeconds * Stopwatch.Frequency);
        int failed = 0;
        var tasks = Enumerable.Range(0, Clients).Select(c => Task.Run(async () =>
        {
            var mine = latencies[c] = new List<double>();
            while (true)
            {
                long t0 = Stopwatch.GetTimestamp();
                // Only the start of a request is checked against the end time; one already under
                // way is awaited and counted.
                if (t0 >= until) break;
                using var r = await send(http, c);
                await r.Content.LoadIntoBufferAsync();
                long t1 = Stopwatch.GetTimestamp();
                // Counts the warm-up as well, and a failed reply's latency still enters the list,
                // so a "_failed" line means the other figures include such replies.
                if (!r.IsSuccessStatusCode) Interlocked.Increment(ref failed);
                if (t0 >= from) mine.Add(Program.Ms(t1 - t0));
            }
        })).ToArray();
        // A request that throws, such as on the 30-second timeout, faults its task, and the
        // exception comes out here before anything is reported.
        Task.WaitAll(tasks);
        var all = latencies.SelectMany(l => l).ToList();
        Program.Report(name + "_per_s", all.Count / Measure.TotalSeconds, "req/s");
        Program.Report(name + "_p99", Program.Percentile(all, 99), "ms");
        Program.Report(name + "_median", Program.Median(all), "ms");
        if (failed > 0) Program.Report(name + "_failed", failed, "requests");
    }

    /// <summary>The rank query's median on one board as it grows from a thousand scores to a million.</summary>
    static void Flat(string store, ServiceServer server, Action<int> fill)
    {
        using var http = Client(server.Address);
        var probes = Enumerable.Range(0, 20).Select(_ => NewPlayer(http)).ToArray();
        // The fixed seed gives the probes the same scores in both stores, so both are asked for
        // the same scores.
        var rand = new Random(9);
        foreach (var p in probes)
        {
            var m = Signed(HttpMethod.Post, ServiceWire.ScoresPath, p);
            m.Content = JsonContent.Create(new ScoreReport(3, rand.Next(0, (int)ServiceWire.MaxRunScore)), WireJson.Default.ScoreReport);
            http.SendAsync(m).Result.EnsureSuccessStatusCode();
        }
        int have = 0;
        foreach (int n in new[] { 1_000, 10_000, 100_000, 1_000_000 })
        {
            // The callback gets only the rows still missing: 1,000, then 9,000, 90,000 and
            // 900,000. The 20 probe scores come on top.
            fill(n - have);
            have = n;
            var samples = new List<double>();
            // The first round at each size is sent but not recorded, which leaves 14 rounds of 20
            // probes, 280 samples.
            for (int round = 0; round < 15; round++)
                foreach (var p in probes)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    http.SendAsync(Signed(HttpMethod.Get, ServiceWire.RanksPath, p)).Result.EnsureSuccessStatusCode();
                    if (round > 0) samples.Add(Program.Ms(Stopwatch.GetTimestamp() - t0));
                }
            Program.Report($"services_{store}_rank_query_{n}_scores", Program.Median(samples), "ms");
        }
    }

    /// <summary>
    /// Rows inserted so far over both stores, never reset. It offsets the "fill" player names and
    /// at_rev, so a later fill cannot repeat an earlier one: after 1,000 rows the next starts at
    /// fill1001.
    /// </summary>
    static int s_filled;

    // Scores spread evenly over a run's range, straight into the tables, with the band counts rebuilt.
    static void FillSqlite(string file, int n)
    {
        // The server is running on this same file, so the connection waits up to 60 seconds for a
        // lock.
        using var con = new SqliteConnection($"Data Source={file};Default Timeout=60");
        con.Open();
        using var tx = con.BeginTransaction();
        using (var c = con.CreateCommand())
        {
            c.Transaction = tx;
            // Board 3 must match the board Flat's probes report to. The counts are deleted and
            // rebuilt from the whole board, so the probes' own scores stay counted; integer
            // division puts a score of 45,678 into band 45. The one transaction keeps scores and
            // counts in step for the server.
            c.CommandText = $"""
                WITH RECURSIVE k(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM k WHERE x < {n})
                INSERT INTO scores (board, player, score, at_rev)
                SELECT 3, 'fill' || (x + {s_filled}), abs(random()) % {ServiceWire.MaxRunScore}, -(x + {s_filled}) FROM k;
                DELETE FROM score_buckets WHERE board = 3;
                INSERT INTO score_buckets (board, bucket, n) SELECT 3, score / 1000, COUNT(*) FROM scores WHERE board = 3 GROUP BY score / 1000;
                """;
            c.ExecuteNonQuery();
        }
        tx.Commit();
        s_filled += n;
    }

    static void FillPostgres(string connection, int n)
    {
        using var con = new Npgsql.NpgsqlConnection(connection);
        con.Open();
        using var c = con.CreateCommand();
        // In seconds; one command covers the insert of up to 900,000 rows, the recount and the
        // ANALYZE.
        c.CommandTimeout = 300;
        // Same rows and bands as in FillSqlite. ANALYZE refreshes the planner's statistics, so the
        // queries timed next are not planned for the board's earlier size.
        c.CommandText = $"""
            INSERT INTO scores (board, player, score, at_rev)
            SELECT 3, 'fill' || (g + {s_filled}), floor(random() * {ServiceWire.MaxRunScore})::bigint, -(g + {s_filled}) FROM generate_series(1, {n}) g;
            DELETE FROM score_buckets WHERE board = 3;
            INSERT INTO score_buckets (board, bucket, n) SELECT 3, score / 1000, COUNT(*) FROM scores WHERE board = 3 GROUP BY score / 1000;
            ANALYZE scores; ANALYZE score_buckets;
            """;
        c.ExecuteNonQuery();
        s_filled += n;
    }

    /// <summary>The game's update in the frame that sends a best's report, and in the one that sends a coupon,
    /// against a normal title frame, with the real server on loopback.</summary>
    static void GameFrames()
    {
        using var server = ServiceServer.Start(extra: Generous);
        var backend = new HeadlessBackend { KeepDrawCopies = false, };
        backend.HeadlessPlatform.IsNetworkReachable = true;
        using var engine = GameHost.Build(backend, Program.LaunchedStore(), new GameHostOptions { RandomSeed = 7, ServicesUrl = server.Address.ToString() });
        for (int i = 0; i < 120 && engine.Scene!.name != GameScenes.InGame; i++) engine.Step();
        var social = engine.Scene!.FindWithTag(GameTags.GameEngine)!.GetComponent<CSocialManager>()!;
        social.GPGLogin(false);
        var sw = Stopwatch.StartNew();
        // The engine has to keep stepping for the login to complete; the sleep leaves time for the
        // server. After 10 seconds the measurement goes on either way.
        while (!social.IsAuthenticated() && sw.Elapsed.TotalSeconds < 10) { engine.Step(); Thread.Sleep(1); }
        var idle = new List<double>();
        var report = new List<double>();
        var coupon = new List<double>();
        for (int i = 0; i < 40; i++)
        {
            idle.Add(Frame(engine, () => { }));
            // The score rises by one each round, from 1000 to 1039, so each report beats the one
            // before.
            report.Add(Frame(engine, () => social.ReportBestScore(1, 1000 + i)));
            coupon.Add(Frame(engine, () => social.RequestCoupon("ACDEFGHJKMNP")));
            // Let the answers come and go before the next round.
            sw.Restart();
            while ((social.PendingCount > 0 || social.IsRoutineRunning("WaitForWebPacket")) && sw.Elapsed.TotalSeconds < 10) { engine.Step(); Thread.Sleep(1); }
            // Clears a notice left by this round and lets 20 frames pass, so the next idle sample
            // is a plain title frame.
            engine.Scene!.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!.m_goPopupNotice!.GetComponent<CUIPopupNoticeManager>()!.Hide();
            for (int k = 0; k < 20; k++) engine.Step();
        }
        Program.Report("services_game_frame_idle_title", Program.Median(idle), "ms");
        Program.Report("services_game_frame_sending_report", Program.Median(report), "ms");
        Program.Report("services_game_frame_sending_report_max", report.Max(), "ms");
        Program.Report("services_game_frame_sending_coupon", Program.Median(coupon), "ms");
        Program.Report("services_game_frame_sending_coupon_max", coupon.Max(), "ms");
    }

    /// <summary>
    /// The action runs inside the timed span, so its own cost counts along with the update that
    /// follows.
    /// </summary>
    static double Frame(EngineHost engine, Action act)
    {
        long t0 = Stopwatch.GetTimestamp();
        act();
        engine.Step();
        return Program.Ms(Stopwatch.GetTimestamp() - t0);
    }
}

/// <summary>The baseline: Kestrel with one endpoint that answers a constant, nothing else.</summary>
sealed class ConstantServer : IDisposable
{
    readonly Process _p;
    public Uri Address { get; }
    ConstantServer(Process p, Uri a) { _p = p; Address = a; }

    public const string Command = "serve-constant";

    public static ConstantServer Start()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(typeof(ConstantServer).Assembly.Location);
        psi.ArgumentList.Add(Command);
        var p = Process.Start(psi)!;
        string? line;
        // Blocks until the child prints its address; null means its output closed first. The
        // prefix must match the text Serve writes.
        while ((line = p.StandardOutput.ReadLine()) != null && !line.StartsWith("serving on ", StringComparison.Ordinal)) { }
        if (line == null) throw new InvalidOperationException("the constant server did not start");
        return new ConstantServer(p, new Uri(line["serving on ".Length..].Trim()));
    }

    /// <summary>Runs in the child process.</summary>
    public static int Serve()
    {
        var builder = WebApplication.CreateSlimBuilder();
        // Port 0 lets the system pick a free port, so app.Urls holds the real one only after
        // StartAsync has finished.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        // Keeps a log line per request out of the baseline's cost, and out of standard output,
        // which the parent stops reading once it has the address.
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();
        app.MapGet("/constant", () => "1");
        app.StartAsync().Wait();
        Console.WriteLine("serving on " + string.Join(' ', app.Urls));
        app.WaitForShutdown();
        return 0;
    }

    public void Dispose()
    {
        // Ends the child with its whole process tree and waits at most 5 seconds; the catch lets
        // the handle be released even if the process can no longer be queried.
        try { if (!_p.HasExited) _p.Kill(true); _p.WaitForExit(5000); } catch (InvalidOperationException) { }
        _p.Dispose();
    }
}
