/*
 * Builds the HTTP server over one ServiceStore that its handlers share. Build sets request limits
 * and rate policies, opens the store, attaches the routes through Map and returns an app that the
 * caller must still start. On a route with a rate policy, the limiter runs before the handler.
 * Handlers that act for a player call Authenticate first, then check the input's range, and only
 * then touch the player's data. The store closes once the app has stopped.
 */
using System.Globalization;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Runaway.Contracts;

namespace Runaway.Services;

/// <summary>The HTTP side: the coupon endpoint, the games service and the health check.</summary>
public static class ServiceApp
{
    public const string CouponPolicy = "coupons", ScorePolicy = "scores", AccountPolicy = "accounts";

    public static WebApplication Build(string[] args, ServiceOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder(args);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            k.Limits.MaxRequestBodySize = ServiceWire.MaxBodyBytes;
            k.Limits.MaxRequestLineSize = 2048;
            k.Limits.MaxRequestHeadersTotalSize = 8 * 1024;
            k.Limits.MaxRequestHeaderCount = 32;
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
        });
        // Put first so that WireJson's type metadata is consulted before other resolvers when the
        // ScoreReport body is read; the JSON replies below name their type info themselves.
        builder.Services.ConfigureHttpJsonOptions(o => o.SerializerOptions.TypeInfoResolverChain.Insert(0, WireJson.Default));

        var limits = builder.Configuration.GetSection("RateLimits");
        // The builder also reads configuration from args, so "--RateLimits:CouponsPerMinute=50"
        // overrides the 10 used when nothing is set.
        int couponsPerMinute = limits.GetValue("CouponsPerMinute", 10);
        int scoresPerMinute = limits.GetValue("ScoresPerMinute", 120);
        int accountsPerMinute = limits.GetValue("AccountsPerMinute", 10);
        builder.Services.AddRateLimiter(r =>
        {
            // The limiter would otherwise answer 503, which here means that the store is
            // unavailable.
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            // Coupon guesses and new accounts are counted per client address; reports per player.
            r.AddPolicy(CouponPolicy, c => Window(ClientAddress(c), couponsPerMinute));
            r.AddPolicy(AccountPolicy, c => Window(ClientAddress(c), accountsPerMinute));
            // Score reports and achievement unlocks share this policy, so both draw on one budget
            // per key. Without a well-formed Authorization header the key is the client address.
            r.AddPolicy(ScorePolicy, c => Window(PlayerId(c) ?? ClientAddress(c), scoresPerMinute));
        });

        // Opening also creates the schema, so a database that cannot be reached fails here, before
        // the server listens.
        var store = options.Open();
        builder.Services.AddSingleton(store);

        var app = builder.Build();
        // The container does not dispose an instance it was handed, so the store is closed here.
        // ApplicationStopped comes after requests have drained; an earlier event would close the
        // database under running handlers.
        app.Lifetime.ApplicationStopped.Register(store.Dispose);
        app.UseRateLimiter();
        Map(app, store);
        return app;
    }

    /// <summary>
    /// With perMinute at 10, the eleventh request for a key within one window is refused at once,
    /// because nothing queues. The limiter's options require perMinute to be above zero.
    /// </summary>
    static RateLimitPartition<string> Window(string key, int perMinute) =>
        RateLimitPartition.GetFixedWindowLimiter(key, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = perMinute,
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        });

    static string ClientAddress(HttpContext c) => c.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>The id of "Authorization: Player id:secret", not yet checked.</summary>
    static string? PlayerId(HttpContext c) => Credentials(c)?.Id;

    /// <summary>
    /// Accepts the shape CreatePlayerAsync hands out: 16 random bytes as 32 lower-case hex digits,
    /// a colon, then the secret. Anything malformed gives null.
    /// </summary>
    static (string Id, string Secret)? Credentials(HttpContext c)
    {
        string? h = c.Request.Headers.Authorization;
        if (h == null || !h.StartsWith(ServiceWire.AuthScheme + " ", StringComparison.Ordinal)) return null;
        var v = h.AsSpan(ServiceWire.AuthScheme.Length + 1);
        int colon = v.IndexOf(':');
        // IndexOf gives -1 when there is no colon, so this test covers that case too. The longest
        // value accepted is 97 characters.
        if (colon != 32 || v.Length > 32 + 1 + 64) return null;
        var id = v[..colon];
        foreach (char ch in id) if (!char.IsAsciiHexDigitLower(ch)) return null;
        return (id.ToString(), v[(colon + 1)..].ToString());
    }

    /// <summary>
    /// The &amp;&amp; stops at a malformed header, so only well-formed credentials cost a database
    /// query. Callers turn null into 401.
    /// </summary>
    static async Task<string?> Authenticate(HttpContext c, ServiceStore store) =>
        Credentials(c) is { } cr && await store.CheckPlayerAsync(cr.Id, cr.Secret) ? cr.Id : null;

    static void Map(WebApplication app, ServiceStore store)
    {
        app.MapGet(ServiceWire.HealthPath, async () =>
        {
            try { return await store.PingAsync() ? Results.Text("ok") : Results.StatusCode(503); }
            catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException)
            {
                return Results.Text("store unavailable", statusCode: 503);
            }
        });

        app.MapGet(ServiceWire.CouponPath, async (HttpContext c) =>
        {
            if (c.Request.Headers[ServiceWire.RequestedWithHeader] != ServiceWire.RequestedWithValue)
                return Results.Text("missing header", statusCode: 400);
            var query = c.Request.Query[ServiceWire.CouponQuery];
            // A repeated parameter gives a Count of 2 and is refused rather than one value being
            // picked.
            if (query.Count != 1 || string.IsNullOrEmpty(query[0]))
                return Results.Text("missing code", statusCode: 400);
            string code = query[0]!;
            if (code.Length > ServiceWire.CouponMaxLength)
                return Results.Text("code too long", statusCode: 400);
            // Scripts may send the printed form; the game sends it upper-cased without dashes.
            code = code.Replace("-", "").ToUpperInvariant();
            // "abcd-efgh-jklm" has become "ABCDEFGHJKLM", the undashed form whose digest
            // MintCoupons stored. RedeemAsync must stay last, since it uses the code up.
            bool ok = code.Length == ServiceWire.CouponLength && code.All(ServiceWire.CouponAlphabet.Contains) && await store.RedeemAsync(code);
            return Results.Text(ok ? "1" : "0");
        }).RequireRateLimiting(CouponPolicy);

        app.MapPost(ServiceWire.PlayersPath, async () => TypedResults.Json(await store.CreatePlayerAsync(), WireJson.Default.NewPlayer, statusCode: 201))
            .RequireRateLimiting(AccountPolicy);

        // The body is bound before the handler runs, so unreadable JSON is answered with 400 even
        // without valid credentials.
        app.MapPost(ServiceWire.ScoresPath, async (HttpContext c, ScoreReport report) =>
        {
            if (await Authenticate(c, store) is not { } player) return Results.StatusCode(401);
            // Must precede the score check, which asks MaxScore about this board.
            if (report.Board is < 0 or >= ServiceWire.BoardCount) return Results.Text("no such board", statusCode: 400);
            if (report.Score < 0 || report.Score > ServiceWire.MaxScore(report.Board))
                return Results.Text("impossible score", statusCode: 422);
            await store.ReportScoreAsync(report.Board, player, report.Score);
            // Also the answer when the score did not beat the player's best and nothing was
            // stored.
            return Results.NoContent();
        }).RequireRateLimiting(ScorePolicy);

        app.MapGet(ServiceWire.RanksPath, async (HttpContext c) =>
            await Authenticate(c, store) is { } player
                ? Results.Json(new PlayerRanks(await store.RanksAsync(player)), WireJson.Default.PlayerRanks)
                : Results.StatusCode(401));

        app.MapGet("/v1/boards/{board}", async (HttpContext c, string board) =>
        {
            if (await Authenticate(c, store) is not { } player) return Results.StatusCode(401);
            // NumberStyles.None refuses signs and spaces, so "-1" fails to parse and b needs only
            // an upper bound.
            if (!int.TryParse(board, NumberStyles.None, CultureInfo.InvariantCulture, out int b) || b >= ServiceWire.BoardCount)
                return Results.NotFound();
            return Results.Json(await store.BoardAsync(b, player), WireJson.Default.BoardPage);
        });

        app.MapPost("/v1/achievements/{index}", async (HttpContext c, string index) =>
        {
            if (await Authenticate(c, store) is not { } player) return Results.StatusCode(401);
            if (!int.TryParse(index, NumberStyles.None, CultureInfo.InvariantCulture, out int i) || i >= ServiceWire.AchievementCount)
                return Results.NotFound();
            // Repeating an unlock is harmless: the store keeps the first date and the reply is
            // again 204.
            await store.UnlockAsync(player, i);
            return Results.NoContent();
        }).RequireRateLimiting(ScorePolicy);

        app.MapGet(ServiceWire.AchievementsPath, async (HttpContext c) =>
            await Authenticate(c, store) is { } player
                ? Results.Json(new AchievementList(await store.AchievementsAsync(player)), WireJson.Default.AchievementList)
                : Results.StatusCode(401));

    }
}
