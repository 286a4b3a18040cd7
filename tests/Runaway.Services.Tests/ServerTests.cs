/*
 * Tests the score, coupon and achievement service over real HTTP, against server processes started
 * for the purpose. ServerContract holds the tests that depend on storage, and its two subclasses
 * run them on SQLite and on PostgreSQL. A test usually registers players, sends signed requests
 * through the small helpers, then reads ranks or lists back to see what was stored. Server and
 * command line share a data folder and database, which is how coupons minted by command become
 * valid in the running server. Rate limits and command line errors are tested in a class of their
 * own.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text;
using Runaway.Contracts;
using Runaway.Testing;

namespace Runaway.Services.Tests;

/// <summary>
/// xUnit creates one PostgresCluster for the whole collection and hands it to the test classes in
/// it; each test then asks it for its own database.
/// </summary>
[CollectionDefinition("postgres")]
public sealed class PostgresCollection : ICollectionFixture<PostgresCluster>;

/// <summary>The SQLite file store, the default.</summary>
public sealed class SqliteServerTests() : ServerContract(null);

/// <summary>The same contract on PostgreSQL.</summary>
[Collection("postgres")]
public sealed class PostgresServerTests(PostgresCluster pg) : ServerContract(pg.NewDatabase())
{
    [Fact]
    public async Task Two_server_processes_on_one_database_agree_on_every_rank()
    {
        // Started on the same database as the inherited Server, so the two processes share nothing
        // but the stored data.
        using var other = ServiceServer.Start(postgres: Postgres, extra: Generous);
        var a = Client(Server.Address);
        var b = Client(other.Address);
        var players = new List<NewPlayer>();
        // The fixed seed repeats the same scores on each run. They are multiples of 100 from 0 to
        // 3900. WhenAll walks the Select one item at a time, so Random is never used by two
        // threads; just the requests overlap.
        var rand = new Random(7);
        for (int i = 0; i < 30; i++)
        {
            var via = i % 2 == 0 ? a : b;
            var p = await NewPlayer(via);
            players.Add(p);
            // Reports from both processes at once, on every board, with ties.
            await Task.WhenAll(Enumerable.Range(0, ServiceWire.BoardCount).Select(board =>
                Report(board % 2 == 0 ? a : b, p, board, rand.Next(0, 40) * 100)));
        }
        foreach (var p in players)
        {
            var ra = await Ranks(a, p);
            var rb = await Ranks(b, p);
            Assert.Equal(ra, rb);
            // Everyone has reported on every board, so a rank of 0, which means no score, would be
            // wrong here.
            Assert.All(ra, r => Assert.InRange(r, 1, players.Count));
        }
        for (int board = 0; board < ServiceWire.BoardCount; board++)
        {
            // Sorted, the ranks must be exactly 1 to 30. Two tied players sharing a rank, or a gap
            // after a tie, would fail, so ties need a strict order that both processes agree on.
            var ranks = new List<long>();
            foreach (var p in players) ranks.Add((await Ranks(b, p))[board]);
            Assert.Equal(Enumerable.Range(1, players.Count).Select(i => (long)i), ranks.Order());
        }
    }
}

/// <summary>
/// The tests here are inherited, so they run once for each subclass. A test added here must hold on
/// both stores.
/// </summary>
public abstract class ServerContract : IDisposable
{
    /// <summary>
    /// Null selects the SQLite file store. The value is also passed to the mint command, so that it
    /// writes to the store the server reads.
    /// </summary>
    protected readonly string? Postgres;
    protected readonly ServiceServer Server;
    protected readonly HttpClient Http;
    /// <summary>
    /// A test sends many requests from one client within a minute, so ordinary limits could answer
    /// 429 in the middle of it.
    /// </summary>
    protected static readonly string[] Generous = ["--RateLimits:CouponsPerMinute=1000", "--RateLimits:ScoresPerMinute=100000", "--RateLimits:AccountsPerMinute=1000"];

    /// <summary>
    /// Runs for every test case, so each one gets its own server and starts without players or
    /// scores.
    /// </summary>
    protected ServerContract(string? postgres)
    {
        Postgres = postgres;
        // Generous limits here: the rate limits have a test of their own.
        Server = ServiceServer.Start(postgres: postgres, extra: Generous);
        Http = Client(Server.Address);
    }

    public void Dispose()
    {
        // The client goes first, so its connections are closed before the server stops.
        Http.Dispose();
        Server.Dispose();
    }

    /// <summary>
    /// The timeout turns a server that hangs into a failed test after 30 seconds.
    /// </summary>
    protected static HttpClient Client(Uri address) => new() { BaseAddress = address, Timeout = TimeSpan.FromSeconds(30) };

    /// <summary>
    /// Registering needs no credentials or body. The answer carries the id and secret that the
    /// signed requests send back.
    /// </summary>
    protected static async Task<NewPlayer> NewPlayer(HttpClient http)
    {
        var r = await http.PostAsync(ServiceWire.PlayersPath, null);
        Assert.Equal(HttpStatusCode.Created, r.StatusCode);
        return (await r.Content.ReadFromJsonAsync(WireJson.Default.NewPlayer))!;
    }

    /// <summary>
    /// The credentials travel as "id:secret" after the scheme name. Passing a secret replaces the
    /// player's own, which lets a test pair a real id with a wrong secret.
    /// </summary>
    static HttpRequestMessage Signed(HttpMethod m, string path, NewPlayer p, string? secret = null) =>
        new(m, path) { Headers = { Authorization = new AuthenticationHeaderValue(ServiceWire.AuthScheme, p.Id + ":" + (secret ?? p.Secret)) } };

    /// <summary>
    /// Returns the status and does not throw on failure, since many tests expect a refusal.
    /// </summary>
    protected static async Task<HttpStatusCode> Report(HttpClient http, NewPlayer p, int board, long score, string? secret = null)
    {
        var m = Signed(HttpMethod.Post, ServiceWire.ScoresPath, p, secret);
        m.Content = JsonContent.Create(new ScoreReport(board, score), WireJson.Default.ScoreReport);
        return (await http.SendAsync(m)).StatusCode;
    }

    /// <summary>
    /// The array is indexed by board, and 0 means the player has no score there. An error status
    /// throws, so a failed read cannot pass for an empty result.
    /// </summary>
    protected static async Task<long[]> Ranks(HttpClient http, NewPlayer p)
    {
        var r = await http.SendAsync(Signed(HttpMethod.Get, ServiceWire.RanksPath, p));
        r.EnsureSuccessStatusCode();
        return (await r.Content.ReadFromJsonAsync(WireJson.Default.PlayerRanks))!.Ranks;
    }

    /// <summary>
    /// Signed as a certain player because the page depends on who asks: it marks that player's row
    /// and gives the rows around it.
    /// </summary>
    async Task<BoardPage> Board(NewPlayer p, int board)
    {
        var r = await Http.SendAsync(Signed(HttpMethod.Get, ServiceWire.BoardPath(board), p));
        r.EnsureSuccessStatusCode();
        return (await r.Content.ReadFromJsonAsync(WireJson.Default.BoardPage))!;
    }

    /// <summary>
    /// A null code leaves out the query, while an empty one still sends "coupon=". A null header
    /// leaves out the header. The code is escaped, so quotes and blanks arrive as part of the
    /// value.
    /// </summary>
    async Task<(HttpStatusCode, string)> Coupon(string? code, string? header = ServiceWire.RequestedWithValue)
    {
        var m = new HttpRequestMessage(HttpMethod.Get, ServiceWire.CouponPath + (code == null ? "" : "?coupon=" + Uri.EscapeDataString(code)));
        if (header != null) m.Headers.Add(ServiceWire.RequestedWithHeader, header);
        var r = await Http.SendAsync(m);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Runs the command beside the live server, on the same data folder and database; each item
    /// returned is one code.
    /// </summary>
    List<string> Mint(int n) => ServiceServer.RunCommand(Server.DataFolder, Postgres, "coupons", "mint", n.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [Fact]
    public async Task Health_answers_ok()
    {
        var r = await Http.GetAsync(ServiceWire.HealthPath);
        Assert.Equal(HttpStatusCode.OK, r.StatusCode);
        Assert.Equal("ok", await r.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_minted_coupon_works_once_in_either_form_and_others_never()
    {
        var codes = Mint(3);
        Assert.Equal(3, codes.Distinct().Count());
        Assert.All(codes, c => Assert.Matches("^[A-Z0-9]{4}-[A-Z0-9]{4}-[A-Z0-9]{4}$", c));
        // The game sends the code upper-cased without dashes; a script may send it as printed.
        Assert.Equal((HttpStatusCode.OK, "1"), await Coupon(codes[0].Replace("-", "")));
        // A spent or unknown code is still answered with 200; the body alone tells, "1" for
        // accepted and "0" for not. The printed form of a spent code is refused too, so both
        // spellings stand for one coupon.
        Assert.Equal((HttpStatusCode.OK, "0"), await Coupon(codes[0].Replace("-", "")));
        Assert.Equal((HttpStatusCode.OK, "0"), await Coupon(codes[0]));
        // Letter case and dashes make no difference to the match.
        Assert.Equal((HttpStatusCode.OK, "1"), await Coupon(codes[1].ToLowerInvariant()));
        Assert.Equal((HttpStatusCode.OK, "0"), await Coupon("AAAAAAAAAAAA"));
        // Odd characters are treated as one more unknown code and get the same "0".
        Assert.Equal((HttpStatusCode.OK, "0"), await Coupon("'; DROP TABLE"));
        // The third is still good after all that.
        Assert.Equal((HttpStatusCode.OK, "1"), await Coupon(codes[2]));
    }

    /// <summary>
    /// The over-long code has 16 characters, two more than a printed code with its dashes.
    /// </summary>
    [Theory]
    [InlineData("missing header", null, "XMLHttpRequest", false)]
    [InlineData("wrong header", "fetch", "XMLHttpRequest", false)]
    [InlineData("over-long code", ServiceWire.RequestedWithValue, "AAAA-BBBB-CCCC-D", false)]
    [InlineData("no code", ServiceWire.RequestedWithValue, null, false)]
    [InlineData("empty code", ServiceWire.RequestedWithValue, "", false)]
    [InlineData("good request", ServiceWire.RequestedWithValue, "x", true)]
    public async Task A_bad_coupon_request_is_refused_and_uses_nothing(string what, string? header, string? code, bool good)
    {
        var minted = Mint(1)[0];
        // "x" and "XMLHttpRequest" in the code column are markers, replaced by the fresh coupon.
        // The two header rows therefore send a valid code, so the header alone can be the cause of
        // the refusal. The other rows send their code as given.
        if (good) code = minted;
        else if (code == "XMLHttpRequest") code = minted;
        var (status, body) = await Coupon(code, header);
        if (good) Assert.Equal((HttpStatusCode.OK, "1"), (status, body));
        else
        {
            // A malformed request gets 400, unlike a well-formed code that is unknown, which gets
            // 200 with "0".
            Assert.True(status == HttpStatusCode.BadRequest, what);
            Assert.Equal((HttpStatusCode.OK, "1"), await Coupon(minted));   // still unused
        }
    }

    [Fact]
    public async Task A_board_ranks_by_best_score_then_by_who_got_there_first()
    {
        var players = new List<NewPlayer>();
        for (int i = 0; i < 20; i++) players.Add(await NewPlayer(Http));
        // Player i scores 1000 + 10 * i on board 1, so the scores run from 1000 to 1190 and the
        // last player leads.
        for (int i = 0; i < 20; i++) Assert.Equal(HttpStatusCode.NoContent, await Report(Http, players[i], 1, 1000 + 10 * i));
        // A lower score is no new best; a tie ranks after the one who reached it first.
        Assert.Equal(HttpStatusCode.NoContent, await Report(Http, players[19], 1, 5));
        // Player 0 rises from last place to 1180, level with player 18, who got there first. The
        // order is now 19, 18, 0, 17, 16 and so on down to 1, so players 1 to 17 have rank 21 - i.
        Assert.Equal(HttpStatusCode.NoContent, await Report(Http, players[0], 1, 1000 + 10 * 18));

        // Player 19 is still first after reporting 5, and the other boards stay at 0.
        Assert.Equal(new long[] { 0, 1, 0, 0 }, await Ranks(Http, players[19]));
        Assert.Equal(2, (await Ranks(Http, players[18]))[1]);
        Assert.Equal(3, (await Ranks(Http, players[0]))[1]);
        Assert.Equal(20, (await Ranks(Http, players[1]))[1]);

        var page = await Board(players[5], 1);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)i), page.Top.Select(r => r.Rank));
        Assert.Equal(1190, page.Top[0].Score);
        Assert.Equal(players[19].Name, page.Top[0].Name);
        Assert.DoesNotContain(page.Top, r => r.Me);
        // By 21 - 5 player 5 is 16th, with the score 1000 + 50. That is outside the top ten, so no
        // row there is marked as the caller's.
        Assert.Equal(16, page.MyRank);
        Assert.Equal(1050, page.MyScore);
        // Up to five rows on either side of the caller: 11 to 21, cut at 20 because there are only
        // 20 players. For the leader the same rule gives 1 to 6.
        Assert.Equal(Enumerable.Range(11, 10).Select(i => (long)i), page.Around.Select(r => r.Rank));
        Assert.Single(page.Around, r => r.Me && r.Rank == 16 && r.Name == players[5].Name);
        Assert.True(page.Around.Zip(page.Around.Skip(1)).All(p => p.First.Score >= p.Second.Score));

        var top = await Board(players[19], 1);
        Assert.True(top.Top[0].Me);
        Assert.Equal([1L, 2, 3, 4, 5, 6], top.Around.Select(r => r.Rank));
        // Nobody has reported on board 3, so the page must come back empty with rank 0, and not as
        // an error.
        var empty = await Board(players[19], 3);
        Assert.Empty(empty.Top);
        Assert.Empty(empty.Around);
        Assert.Equal(0, empty.MyRank);
    }

    [Fact]
    public async Task Ranks_stay_right_across_score_bands_ties_and_raised_bests()
    {
        var rand = new Random(11);
        var players = new List<NewPlayer>();
        // A plain model of the board to compare with: each player's best score and the number of
        // the report that reached it.
        var best = new Dictionary<string, (long score, int order)>();
        int order = 0;
        for (int i = 0; i < 24; i++) players.Add(await NewPlayer(Http));
        // Scores on both sides of band edges (999, 1000, 1999, 2000 ...), with ties, some raised later.
        long[] near = [0, 999, 1000, 1001, 1999, 2000, 2000, 5500];
        for (int round = 0; round < 3; round++)
            foreach (var p in players)
            {
                // About one report in three takes a value from the list, where 2000 stands twice
                // to make ties likelier; the rest fall anywhere from 0 to 5999.
                long score = rand.Next(3) == 0 ? near[rand.Next(near.Length)] : rand.Next(0, 6000);
                Assert.Equal(HttpStatusCode.NoContent, await Report(Http, p, 3, score));
                // Strictly greater: repeating one's best keeps the earlier number and so the
                // better place in a tie. The number goes up with every report, best or not, and
                // reports are sent one at a time, so the order is certain.
                if (!best.TryGetValue(p.Id, out var had) || score > had.score) best[p.Id] = (score, order);
                order++;
            }
        // Highest score first, and on a tie the lower report number, which gives the ids in rank
        // order.
        var expected = best.OrderByDescending(kv => kv.Value.score).ThenBy(kv => kv.Value.order).Select(kv => kv.Key).ToList();
        foreach (var p in players)
            Assert.Equal(expected.IndexOf(p.Id) + 1, (await Ranks(Http, p))[3]);
    }

    /// <summary>
    /// A score out of range on a real board gives 422, a board outside 0 to 3 gives 400. Board 2 is
    /// tested against a limit of its own, MaxSponsorCount.
    /// </summary>
    [Theory]
    [InlineData(0, -1, HttpStatusCode.UnprocessableEntity)]
    [InlineData(0, ServiceWire.MaxRunScore + 1, HttpStatusCode.UnprocessableEntity)]
    [InlineData(3, long.MaxValue, HttpStatusCode.UnprocessableEntity)]
    [InlineData(2, ServiceWire.MaxSponsorCount + 1, HttpStatusCode.UnprocessableEntity)]
    [InlineData(4, 10, HttpStatusCode.BadRequest)]
    [InlineData(-1, 10, HttpStatusCode.BadRequest)]
    public async Task An_impossible_report_is_refused_and_nothing_is_stored(int board, long score, HttpStatusCode expected)
    {
        var p = await NewPlayer(Http);
        Assert.Equal(expected, await Report(Http, p, board, score));
        Assert.Equal(new long[] { 0, 0, 0, 0 }, await Ranks(Http, p));
        // The limit itself is allowed, and the refused report has not locked the player out.
        Assert.Equal(HttpStatusCode.NoContent, await Report(Http, p, 0, ServiceWire.MaxRunScore));
    }

    [Fact]
    public async Task A_wrong_or_missing_secret_is_refused_and_nothing_is_stored()
    {
        var p = await NewPlayer(Http);
        var q = await NewPlayer(Http);
        // A secret that is valid for another player must not do; it has to belong to the id sent
        // with it.
        Assert.Equal(HttpStatusCode.Unauthorized, await Report(Http, p, 0, 500, secret: q.Secret));
        // The other way round: a real secret with an id that was not handed out.
        Assert.Equal(HttpStatusCode.Unauthorized, await Report(Http, p with { Id = "0123456789abcdef0123456789abcdef" }, 0, 500));
        var anonymous = new HttpRequestMessage(HttpMethod.Post, ServiceWire.ScoresPath) { Content = JsonContent.Create(new ScoreReport(0, 5), WireJson.Default.ScoreReport) };
        Assert.Equal(HttpStatusCode.Unauthorized, (await Http.SendAsync(anonymous)).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, (await Http.GetAsync(ServiceWire.RanksPath)).StatusCode);
        Assert.Equal(new long[] { 0, 0, 0, 0 }, await Ranks(Http, p));
    }

    [Fact]
    public async Task A_body_over_the_limit_is_refused_and_nothing_is_stored()
    {
        var p = await NewPlayer(Http);
        // The padding alone is as long as the limit, so the whole body is over it. The rest is a
        // valid report of 500, which would show in the ranks at the end if it were stored.
        string big = "{\"board\":0,\"score\":500,\"pad\":\"" + new string('x', ServiceWire.MaxBodyBytes) + "\"}";
        var m = new HttpRequestMessage(HttpMethod.Post, ServiceWire.ScoresPath)
        {
            Headers = { Authorization = new AuthenticationHeaderValue(ServiceWire.AuthScheme, p.Id + ":" + p.Secret) },
            Content = new StringContent(big, Encoding.UTF8, "application/json"),
        };
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Http.SendAsync(m)).StatusCode);
        // Without a length up front, the limit still holds while the body is read.
        var chunked = new HttpRequestMessage(HttpMethod.Post, ServiceWire.ScoresPath)
        {
            Headers = { Authorization = new AuthenticationHeaderValue(ServiceWire.AuthScheme, p.Id + ":" + p.Secret) },
            Content = new StreamContent(new MemoryStream(Encoding.UTF8.GetBytes(big))),
        };
        // StreamContent sets no content type of its own, and without one the request could be
        // refused for a reason other than its size.
        chunked.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        // A MemoryStream has a known length, which HttpClient would otherwise send; chunked
        // transfer leaves it out.
        chunked.Headers.TransferEncodingChunked = true;
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, (await Http.SendAsync(chunked)).StatusCode);
        // A short body with broken JSON gets 400, so size and syntax errors can be told apart.
        var bad = new HttpRequestMessage(HttpMethod.Post, ServiceWire.ScoresPath)
        {
            Headers = { Authorization = new AuthenticationHeaderValue(ServiceWire.AuthScheme, p.Id + ":" + p.Secret) },
            Content = new StringContent("{\"board\":0,", Encoding.UTF8, "application/json"),
        };
        Assert.Equal(HttpStatusCode.BadRequest, (await Http.SendAsync(bad)).StatusCode);
        Assert.Equal(new long[] { 0, 0, 0, 0 }, await Ranks(Http, p));
    }

    [Fact]
    public async Task Achievements_unlock_once_and_keep_their_first_date()
    {
        var p = await NewPlayer(Http);
        // Builds a new request on each call, because HttpClient refuses to send the same message
        // twice.
        async Task<HttpStatusCode> Unlock(int i) => (await Http.SendAsync(Signed(HttpMethod.Post, ServiceWire.AchievementPath(i), p))).StatusCode;
        async Task<AchievementUnlock[]> List()
        {
            var r = await Http.SendAsync(Signed(HttpMethod.Get, ServiceWire.AchievementsPath, p));
            return (await r.Content.ReadFromJsonAsync(WireJson.Default.AchievementList))!.Unlocked;
        }
        Assert.Empty(await List());
        long before = DateTime.UtcNow.Ticks;
        Assert.Equal(HttpStatusCode.NoContent, await Unlock(4));
        var first = await List();
        Assert.Single(first);
        // One second of slack on either side allows for small differences between the test's clock
        // and the stored time.
        Assert.InRange(first[0].UnlockedTicks, before - TimeSpan.TicksPerSecond, DateTime.UtcNow.Ticks + TimeSpan.TicksPerSecond);
        // Unlocking again answers 204 like the first time, so a client may repeat the call; the
        // list and the date checked below must not change.
        Assert.Equal(HttpStatusCode.NoContent, await Unlock(4));
        Assert.Equal(HttpStatusCode.NoContent, await Unlock(9));
        // Achievements are numbered 0 to 9, so 10 is the first that does not exist.
        Assert.Equal(HttpStatusCode.NotFound, await Unlock(10));
        var again = await List();
        Assert.Equal([4, 9], again.Select(a => a.Index));
        Assert.Equal(first[0].UnlockedTicks, again[0].UnlockedTicks);
        // The path names an achievement that is still locked, so the count of 2 afterwards shows
        // that the refused call added nothing.
        Assert.Equal(HttpStatusCode.Unauthorized, (await Http.SendAsync(Signed(HttpMethod.Post, ServiceWire.AchievementPath(1), p, secret: "nope"))).StatusCode);
        Assert.Equal(2, (await List()).Length);
    }
}

/// <summary>Limits that do not depend on the store.</summary>
public sealed class ServerLimitTests
{
    [Fact]
    public async Task Coupon_guesses_and_score_reports_are_rate_limited_per_client()
    {
        // Low limits make the cut-off quick to reach. With no database given, the server uses the
        // default file store.
        using var server = ServiceServer.Start(extra: ["--RateLimits:CouponsPerMinute=3", "--RateLimits:ScoresPerMinute=4"]);
        using var http = new HttpClient { BaseAddress = server.Address };
        var codes = new List<HttpStatusCode>();
        for (int i = 0; i < 5; i++)
        {
            var m = new HttpRequestMessage(HttpMethod.Get, ServiceWire.CouponPath + "?coupon=AAAABBBBCCCC");
            m.Headers.Add(ServiceWire.RequestedWithHeader, ServiceWire.RequestedWithValue);
            codes.Add((await http.SendAsync(m)).StatusCode);
        }
        // The guesses are all for the same unminted code, and each one uses up part of the
        // allowance: three are answered, then come two 429s.
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], codes);

        // Registering still works after the coupon allowance is spent, so that limit does not
        // block other requests.
        var r = await http.PostAsync(ServiceWire.PlayersPath, null);
        var p = (await r.Content.ReadFromJsonAsync(WireJson.Default.NewPlayer))!;
        var reports = new List<HttpStatusCode>();
        for (int i = 0; i < 6; i++)
        {
            var m = new HttpRequestMessage(HttpMethod.Post, ServiceWire.ScoresPath)
            {
                Headers = { Authorization = new AuthenticationHeaderValue(ServiceWire.AuthScheme, p.Id + ":" + p.Secret) },
                Content = JsonContent.Create(new ScoreReport(0, 100 + i), WireJson.Default.ScoreReport),
            };
            reports.Add((await http.SendAsync(m)).StatusCode);
        }
        // Of six valid reports, four fit the limit and two do not. The scores rise each time, so
        // none is turned away for its value.
        Assert.Equal(4, reports.Count(s => s == HttpStatusCode.NoContent));
        Assert.Equal(2, reports.Count(s => s == HttpStatusCode.TooManyRequests));
    }

    [Fact]
    public void The_command_line_refuses_what_it_does_not_know()
    {
        string data = ServiceServer.NewDataFolder();
        // RunCommand throws when the command is refused, both for a count that is no number and
        // for an unknown command.
        Assert.Throws<InvalidOperationException>(() => ServiceServer.RunCommand(data, null, "coupons", "mint", "zero"));
        Assert.Throws<InvalidOperationException>(() => ServiceServer.RunCommand(data, null, "launch"));
        // The same folder takes a valid command afterwards, which returns one line for each of the
        // two codes.
        Assert.Equal(2, ServiceServer.RunCommand(data, null, "coupons", "mint", "2").Count);
    }
}
