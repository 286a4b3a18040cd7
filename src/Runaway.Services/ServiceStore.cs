using System.Data.Common;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Npgsql;
using Runaway.Contracts;

namespace Runaway.Services;

/// <summary>
/// Players, boards, achievements and coupons in one SQL database: an SQLite file for one machine,
/// or PostgreSQL shared by several server processes. The SQL is the same for both.
/// </summary>
public sealed class ServiceStore : IDisposable
{
    readonly DbDataSource _db;
    public bool IsPostgres { get; }

    ServiceStore(DbDataSource db, bool postgres) { _db = db; IsPostgres = postgres; }

    // SQLite lets one writer in at a time and makes the others retry after sleeps; queuing them
    // here instead keeps a busy board's latency even. PostgreSQL takes its writers side by side.
    readonly SemaphoreSlim _sqliteWriter = new(1, 1);

    async Task<IDisposable?> WriterAsync()
    {
        if (IsPostgres) return null;
        await _sqliteWriter.WaitAsync();
        return new Release(_sqliteWriter);
    }

    sealed class Release(SemaphoreSlim s) : IDisposable { public void Dispose() => s.Release(); }

    public static ServiceStore OpenSqlite(string folder)
    {
        Directory.CreateDirectory(folder);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, "services.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        var store = new ServiceStore(SqliteFactory.Instance.CreateDataSource(cs), false);
        store.Execute("PRAGMA journal_mode=WAL");
        store.CreateSchema();
        return store;
    }

    public static ServiceStore OpenPostgres(string connectionString)
    {
        var store = new ServiceStore(NpgsqlDataSource.Create(connectionString), true);
        store.CreateSchema();
        return store;
    }

    public void Dispose() => _db.Dispose();

    // Boards are ordered by score, then by who got there first (at_rev = -ticks), then by id, so
    // that every row has one rank and its neighbours are one index step away.
    void CreateSchema()
    {
        // Two processes starting on one new PostgreSQL database race to create the tables.
        if (IsPostgres) Execute("SELECT pg_advisory_lock(727274)");
        try
        {
            Execute("""
                CREATE TABLE IF NOT EXISTS players (
                    id TEXT PRIMARY KEY, secret_digest TEXT NOT NULL, name TEXT NOT NULL, created BIGINT NOT NULL)
                """);
            Execute("""
                CREATE TABLE IF NOT EXISTS scores (
                    board INTEGER NOT NULL, player TEXT NOT NULL, score BIGINT NOT NULL, at_rev BIGINT NOT NULL,
                    PRIMARY KEY (board, player))
                """);
            Execute("CREATE INDEX IF NOT EXISTS scores_order ON scores (board, score, at_rev, player)");
            // How many players each band of BucketWidth points holds: a rank adds up the bands above
            // and counts only inside its own, so it costs the same on a board of a thousand or a million.
            Execute("""
                CREATE TABLE IF NOT EXISTS score_buckets (
                    board INTEGER NOT NULL, bucket BIGINT NOT NULL, n BIGINT NOT NULL, PRIMARY KEY (board, bucket))
                """);
            Execute($"""
                INSERT INTO score_buckets (board, bucket, n)
                SELECT board, score / {BucketWidth}, COUNT(*) FROM scores
                WHERE NOT EXISTS (SELECT 1 FROM score_buckets) GROUP BY board, score / {BucketWidth}
                """);
            Execute("""
                CREATE TABLE IF NOT EXISTS achievements (
                    player TEXT NOT NULL, idx INTEGER NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (player, idx))
                """);
            Execute("""
                CREATE TABLE IF NOT EXISTS coupons (
                    digest TEXT PRIMARY KEY, minted BIGINT NOT NULL, used BIGINT)
                """);
        }
        finally
        {
            if (IsPostgres) Execute("SELECT pg_advisory_unlock(727274)");
        }
    }

    void Execute(string sql)
    {
        using var c = _db.CreateCommand(sql);
        c.ExecuteNonQuery();
    }

    static void Add(DbCommand c, string name, object value)
    {
        var p = c.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        c.Parameters.Add(p);
    }

    public static string Digest(string text) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    // ---- players

    /// <summary>A new anonymous player; only the digest of its secret is kept.</summary>
    public async Task<NewPlayer> CreatePlayerAsync()
    {
        string id = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        string secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        string name = "Runner-" + id[..6].ToUpperInvariant();
        using var writer = await WriterAsync();
        await using var c = _db.CreateCommand("INSERT INTO players (id, secret_digest, name, created) VALUES (@id, @d, @n, @t)");
        Add(c, "id", id); Add(c, "d", Digest(secret)); Add(c, "n", name); Add(c, "t", DateTime.UtcNow.Ticks);
        await c.ExecuteNonQueryAsync();
        return new NewPlayer(id, secret, name);
    }

    /// <summary>True when <paramref name="secret"/> is the secret of player <paramref name="id"/>.</summary>
    public async Task<bool> CheckPlayerAsync(string id, string secret)
    {
        await using var c = _db.CreateCommand("SELECT secret_digest FROM players WHERE id = @id");
        Add(c, "id", id);
        var stored = await c.ExecuteScalarAsync() as string;
        var given = Digest(secret);
        // Compared in fixed time even for an unknown id, so timing tells nothing.
        return CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(stored ?? new string('x', given.Length)), Encoding.ASCII.GetBytes(given))
            && stored != null;
    }

    // ---- boards

    public const long BucketWidth = 1000;

    /// <summary>Keeps the player's best on the board; a lower score changes nothing.</summary>
    public async Task ReportScoreAsync(int board, string player, long score)
    {
        using var writer = await WriterAsync();
        await using var con = await _db.OpenConnectionAsync();
        // SQLite's transaction takes the write lock at once; PostgreSQL's processes queue per player.
        await using var tx = await con.BeginTransactionAsync();
        DbCommand Cmd(string sql)
        {
            var c = con.CreateCommand();
            c.Transaction = tx;
            c.CommandText = sql;
            Add(c, "b", board); Add(c, "p", player);
            return c;
        }
        if (IsPostgres)
            await using (var l = Cmd("SELECT pg_advisory_xact_lock(hashtext(@p))")) await l.ExecuteNonQueryAsync();
        long? old;
        await using (var q = Cmd("SELECT score FROM scores WHERE board = @b AND player = @p"))
            old = await q.ExecuteScalarAsync() is { } v and not DBNull ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture) : null;
        if (old is long had && score <= had) { await tx.CommitAsync(); return; }

        await using (var u = Cmd(old == null
            ? "INSERT INTO scores (board, player, score, at_rev) VALUES (@b, @p, @s, @a)"
            : "UPDATE scores SET score = @s, at_rev = @a WHERE board = @b AND player = @p"))
        {
            Add(u, "s", score); Add(u, "a", -DateTime.UtcNow.Ticks);
            await u.ExecuteNonQueryAsync();
        }
        if (old is long before)
            await using (var d = Cmd("UPDATE score_buckets SET n = n - 1 WHERE board = @b AND bucket = @k"))
            {
                Add(d, "k", before / BucketWidth);
                await d.ExecuteNonQueryAsync();
            }
        await using (var i = Cmd("INSERT INTO score_buckets (board, bucket, n) VALUES (@b, @k, 1) ON CONFLICT (board, bucket) DO UPDATE SET n = score_buckets.n + 1"))
        {
            Add(i, "k", score / BucketWidth);
            await i.ExecuteNonQueryAsync();
        }
        await tx.CommitAsync();
    }

    readonly record struct Entry(long Score, long AtRev);

    async Task<Entry?> EntryAsync(DbConnection con, int board, string player)
    {
        await using var c = con.CreateCommand();
        c.CommandText = "SELECT score, at_rev FROM scores WHERE board = @b AND player = @p";
        Add(c, "b", board); Add(c, "p", player);
        await using var r = await c.ExecuteReaderAsync();
        return await r.ReadAsync() ? new Entry(r.GetInt64(0), r.GetInt64(1)) : null;
    }

    /// <summary>1 + the players before this one: whole bands above from their counts, then the few in its own band.</summary>
    async Task<long> RankAsync(DbConnection con, int board, string player, Entry e)
    {
        long bucket = e.Score / BucketWidth;
        await using var c = con.CreateCommand();
        // "score >= @s" says nothing new, but it shows PostgreSQL's planner how narrow the range is.
        c.CommandText = """
            SELECT (SELECT COALESCE(SUM(n), 0) FROM score_buckets WHERE board = @b AND bucket > @k)
                 + (SELECT COUNT(*) FROM scores WHERE board = @b AND score >= @s AND score < @hi AND (score, at_rev, player) > (@s, @a, @p))
            """;
        Add(c, "b", board); Add(c, "k", bucket); Add(c, "hi", (bucket + 1) * BucketWidth);
        Add(c, "s", e.Score); Add(c, "a", e.AtRev); Add(c, "p", player);
        return Convert.ToInt64(await c.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) + 1;
    }

    /// <summary>The player's rank on every board (0 where the player has no score).</summary>
    public async Task<long[]> RanksAsync(string player)
    {
        await using var con = await _db.OpenConnectionAsync();
        var ranks = new long[ServiceWire.BoardCount];
        for (int b = 0; b < ranks.Length; b++)
            if (await EntryAsync(con, b, player) is { } e) ranks[b] = await RankAsync(con, b, player, e);
        return ranks;
    }

    public async Task<BoardPage> BoardAsync(int board, string player)
    {
        await using var con = await _db.OpenConnectionAsync();
        var top = await RowsAsync(con, """
            SELECT s.player, p.name, s.score FROM scores s JOIN players p ON p.id = s.player
            WHERE s.board = @b ORDER BY s.score DESC, s.at_rev DESC, s.player DESC LIMIT @n
            """, board, null, ServiceWire.TopRows);
        var rows = new List<BoardRow>();
        for (int i = 0; i < top.Count; i++) rows.Add(new BoardRow(i + 1, top[i].Name, top[i].Score, top[i].Player == player));
        if (await EntryAsync(con, board, player) is not { } me)
            return new BoardPage(board, rows.ToArray(), [], 0, 0);

        long rank = await RankAsync(con, board, player, me);
        var above = await RowsAsync(con, """
            SELECT s.player, p.name, s.score FROM scores s JOIN players p ON p.id = s.player
            WHERE s.board = @b AND s.score >= @s AND (s.score, s.at_rev, s.player) > (@s, @a, @p)
            ORDER BY s.score, s.at_rev, s.player LIMIT @n
            """, board, (me, player), ServiceWire.AroundRows);
        var below = await RowsAsync(con, """
            SELECT s.player, p.name, s.score FROM scores s JOIN players p ON p.id = s.player
            WHERE s.board = @b AND s.score <= @s AND (s.score, s.at_rev, s.player) < (@s, @a, @p)
            ORDER BY s.score DESC, s.at_rev DESC, s.player DESC LIMIT @n
            """, board, (me, player), ServiceWire.AroundRows);
        var around = new List<BoardRow>();
        for (int i = above.Count - 1; i >= 0; i--) around.Add(new BoardRow(rank - 1 - i, above[i].Name, above[i].Score, false));
        around.Add(new BoardRow(rank, await NameAsync(con, player), me.Score, true));
        for (int i = 0; i < below.Count; i++) around.Add(new BoardRow(rank + 1 + i, below[i].Name, below[i].Score, false));
        return new BoardPage(board, rows.ToArray(), around.ToArray(), rank, me.Score);
    }

    async Task<string> NameAsync(DbConnection con, string player)
    {
        await using var c = con.CreateCommand();
        c.CommandText = "SELECT name FROM players WHERE id = @p";
        Add(c, "p", player);
        return await c.ExecuteScalarAsync() as string ?? "";
    }

    readonly record struct Row(string Player, string Name, long Score);

    async Task<List<Row>> RowsAsync(DbConnection con, string sql, int board, (Entry e, string player)? from, int n)
    {
        await using var c = con.CreateCommand();
        c.CommandText = sql;
        Add(c, "b", board); Add(c, "n", n);
        if (from is { } f) { Add(c, "s", f.e.Score); Add(c, "a", f.e.AtRev); Add(c, "p", f.player); }
        var list = new List<Row>();
        await using var r = await c.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(new Row(r.GetString(0), r.GetString(1), r.GetInt64(2)));
        return list;
    }

    // ---- achievements

    /// <summary>Unlocks once; the first date stays.</summary>
    public async Task UnlockAsync(string player, int index)
    {
        using var writer = await WriterAsync();
        await using var c = _db.CreateCommand("INSERT INTO achievements (player, idx, at) VALUES (@p, @i, @t) ON CONFLICT (player, idx) DO NOTHING");
        Add(c, "p", player); Add(c, "i", index); Add(c, "t", DateTime.UtcNow.Ticks);
        await c.ExecuteNonQueryAsync();
    }

    public async Task<AchievementUnlock[]> AchievementsAsync(string player)
    {
        await using var c = _db.CreateCommand("SELECT idx, at FROM achievements WHERE player = @p ORDER BY idx");
        Add(c, "p", player);
        var list = new List<AchievementUnlock>();
        await using var r = await c.ExecuteReaderAsync();
        while (await r.ReadAsync()) list.Add(new AchievementUnlock(r.GetInt32(0), r.GetInt64(1)));
        return list.ToArray();
    }

    // ---- coupons

    /// <summary>Mints <paramref name="count"/> new codes in the form "ABCD-EFGH-JKLM"; only their digests are stored.</summary>
    public List<string> MintCoupons(int count)
    {
        var codes = new List<string>(count);
        using var con = _db.OpenConnection();
        using var tx = con.BeginTransaction();
        while (codes.Count < count)
        {
            string plain = RandomNumberGenerator.GetString(ServiceWire.CouponAlphabet, ServiceWire.CouponLength);
            using var c = con.CreateCommand();
            c.Transaction = tx;
            c.CommandText = "INSERT INTO coupons (digest, minted) VALUES (@d, @t) ON CONFLICT (digest) DO NOTHING";
            Add(c, "d", CouponDigest(plain)); Add(c, "t", DateTime.UtcNow.Ticks);
            if (c.ExecuteNonQuery() == 1)
                codes.Add(string.Join('-', Enumerable.Range(0, ServiceWire.CouponGroups)
                    .Select(g => plain.Substring(g * ServiceWire.CouponGroupLength, ServiceWire.CouponGroupLength))));
        }
        tx.Commit();
        return codes;
    }

    static string CouponDigest(string code) => Digest("coupon:" + code);

    /// <summary>Uses the code once: true the first time a minted code is redeemed, false after that or for any other code.</summary>
    public async Task<bool> RedeemAsync(string code)
    {
        using var writer = await WriterAsync();
        await using var c = _db.CreateCommand("UPDATE coupons SET used = @t WHERE digest = @d AND used IS NULL");
        Add(c, "t", DateTime.UtcNow.Ticks); Add(c, "d", CouponDigest(code));
        return await c.ExecuteNonQueryAsync() == 1;
    }

    public async Task<bool> PingAsync()
    {
        await using var c = _db.CreateCommand("SELECT 1");
        return Convert.ToInt64(await c.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) == 1;
    }
}
