using System.Globalization;
using System.Text.Json;
using Runaway.Contracts;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The player's account on the service server: an id and the secret that proves it.</summary>
public sealed record ServiceAccount(string Id, string Secret, string Name);

/// <summary>
/// The games service as the game uses it. Every operation answers through a task that the
/// social manager looks at once a frame, so nothing waits on the network.
/// </summary>
public interface IGamesService
{
    /// <summary>Signs in with the stored account (or none); answers the account to keep, or null on failure.
    /// A failure that means "not reachable" says so, so the game can go on with its local service.</summary>
    Task<SignInAnswer> SignIn(ServiceAccount? known);
    Task<bool> ReportScore(ServiceAccount account, int board, long score);
    Task<bool> ReportAchievement(ServiceAccount account, int index);
    /// <summary>Ranks on the four boards (0: no score), or null when they could not be loaded.</summary>
    Task<long[]?> LoadRanks(ServiceAccount account);
    Task<BoardPage?> LoadBoard(ServiceAccount account, int board);
    Task<AchievementUnlock[]?> LoadAchievements(ServiceAccount account);
}

public sealed record SignInAnswer(ServiceAccount? Account, bool Unreachable, string? Error);

/// <summary>The service server over HTTP. No retries: a failed report is dropped.</summary>
public sealed class RemoteGamesService : IGamesService
{
    readonly IWebClient _web;
    readonly Uri _base;
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public RemoteGamesService(IWebClient web, Uri baseAddress) { _web = web; _base = baseAddress; }

    Uri At(string path) => new(_base, path);

    static Dictionary<string, string> Auth(ServiceAccount a) =>
        new() { ["Authorization"] = ServiceWire.AuthScheme + " " + a.Id + ":" + a.Secret };

    Task<WebResponse> Get(string path, ServiceAccount a) =>
        _web.Send(new WebRequest { Method = "GET", Url = At(path), Headers = Auth(a), Timeout = Timeout });

    Task<WebResponse> Post(string path, ServiceAccount? a, string? json) =>
        _web.Send(new WebRequest { Method = "POST", Url = At(path), Headers = a != null ? Auth(a) : new(), JsonBody = json ?? "", Timeout = Timeout });

    public async Task<SignInAnswer> SignIn(ServiceAccount? known)
    {
        if (known != null)
        {
            var check = await Get(ServiceWire.RanksPath, known).ConfigureAwait(false);
            if (check.Ok) return new SignInAnswer(known, false, null);
            // Only a server that answered "who are you?" loses the account; anything else is the network.
            if (check.Status != 401) return new SignInAnswer(null, check.Status == 0, check.Error);
        }
        var r = await Post(ServiceWire.PlayersPath, null, null).ConfigureAwait(false);
        if (!r.Ok) return new SignInAnswer(null, r.Status == 0, r.Error);
        var p = Parse(r.Text, WireJson.Default.NewPlayer);
        return p == null ? new SignInAnswer(null, false, "bad account answer") : new SignInAnswer(new ServiceAccount(p.Id, p.Secret, p.Name), false, null);
    }

    // The empty id of an index outside the tables names nothing on the server: refused here, unsent.
    public async Task<bool> ReportScore(ServiceAccount account, int board, long score) =>
        board is >= 0 and < ServiceWire.BoardCount &&
        (await Post(ServiceWire.ScoresPath, account, JsonSerializer.Serialize(new ScoreReport(board, score), WireJson.Default.ScoreReport)).ConfigureAwait(false)).Ok;

    public async Task<bool> ReportAchievement(ServiceAccount account, int index) =>
        index is >= 0 and < ServiceWire.AchievementCount &&
        (await Post(ServiceWire.AchievementPath(index), account, null).ConfigureAwait(false)).Ok;

    public async Task<long[]?> LoadRanks(ServiceAccount account)
    {
        var r = await Get(ServiceWire.RanksPath, account).ConfigureAwait(false);
        var ranks = r.Ok ? Parse(r.Text, WireJson.Default.PlayerRanks)?.Ranks : null;
        return ranks is { Length: ServiceWire.BoardCount } ? ranks : null;
    }

    public async Task<BoardPage?> LoadBoard(ServiceAccount account, int board)
    {
        var r = await Get(ServiceWire.BoardPath(board), account).ConfigureAwait(false);
        return r.Ok ? Parse(r.Text, WireJson.Default.BoardPage) : null;
    }

    public async Task<AchievementUnlock[]?> LoadAchievements(ServiceAccount account)
    {
        var r = await Get(ServiceWire.AchievementsPath, account).ConfigureAwait(false);
        return r.Ok ? Parse(r.Text, WireJson.Default.AchievementList)?.Unlocked : null;
    }

    static T? Parse<T>(string? text, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type) where T : class
    {
        if (string.IsNullOrEmpty(text)) return null;
        try { return JsonSerializer.Deserialize(text, type); }
        catch (JsonException) { return null; }
    }
}

/// <summary>
/// What unlocks each of the service's ten achievements, read from the profile. The reports follow
/// these rules as things happen; the local service also reads them to catch up on whatever was
/// reached while it was not the one signed in.
/// </summary>
public static class ServiceAchievements
{
    public const int Coupon = 0, Easy1000 = 1, Normal1000 = 2, Normal3000 = 3;
    static readonly int[] Steps = [10, 100, 1000];
    const int FirstPlays = 4, FirstVideos = 7;

    /// <summary>The score achievements a best of this mode reaches (a single run can reach two).</summary>
    public static IEnumerable<int> ForBest(int nGameLevel, long nScore)
    {
        if (nGameLevel == GameLevel.Easy && nScore >= 1000) yield return Easy1000;
        if (nGameLevel == GameLevel.Normal && nScore >= 1000) yield return Normal1000;
        if (nGameLevel == GameLevel.Normal && nScore >= 3000) yield return Normal3000;
    }

    /// <summary>The highest videos-watched achievement of a count (7, 8, 9), or -1 below 10.</summary>
    public static int ForVideos(int nCount) => Highest(FirstVideos, nCount);

    static int Highest(int first, int count)
    {
        for (int i = Steps.Length - 1; i >= 0; i--) if (count >= Steps[i]) return first + i;
        return -1;
    }

    /// <summary>Every achievement the profile shows reached, the lower steps of a count included.</summary>
    public static IEnumerable<int> Reached()
    {
        if (CUserInfo.IsGetGameItemCoupon()) yield return Coupon;
        foreach (int a in ForBest(GameLevel.Easy, GameLevel.GetBestScore(GameLevel.Easy))) yield return a;
        foreach (int a in ForBest(GameLevel.Normal, GameLevel.GetBestScore(GameLevel.Normal))) yield return a;
        for (int i = 0; i < Steps.Length; i++)
        {
            if (CSystemConfig.GetTotlaPlayCnt() >= Steps[i]) yield return FirstPlays + i;
            if (CUserInfo.GetResultAdsCnt() >= Steps[i]) yield return FirstVideos + i;
        }
    }
}

/// <summary>
/// The games service without a server: the same boards and achievements, kept in the game's own
/// store. Each board holds the player's own best runs; the player is first on every board played.
/// Before it answers it takes in what the profile shows (each mode's best, the videos watched,
/// the achievements reached), so nothing reached while signed out or on the server is missing.
/// Answers at once, on the main thread.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    public const int KeptRuns = 10;
    public static readonly ServiceAccount LocalAccount = new("local", "", "");

    public Task<SignInAnswer> SignIn(ServiceAccount? known) => Task.FromResult(new SignInAnswer(LocalAccount, false, null));

    public Task<bool> ReportScore(ServiceAccount account, int board, long score)
    {
        if (board is < 0 or >= ServiceWire.BoardCount || score < 0 || score > ServiceWire.MaxScore(board)) return Task.FromResult(false);
        var runs = Runs(board);
        if (board == ServiceWire.SponsorBoard) runs.Clear();   // a count, not a run: only the latest stands
        runs.Add(score);
        runs.Sort((a, b) => b.CompareTo(a));
        if (runs.Count > KeptRuns) runs.RemoveRange(KeptRuns, runs.Count - KeptRuns);
        SecurityPlayerPrefs.SetString(SaveKeys.LocalBoard(board), string.Join(',', runs.Select(r => r.ToString(CultureInfo.InvariantCulture))));
        return Task.FromResult(true);
    }

    public static List<long> Runs(int board)
    {
        var list = new List<long>();
        foreach (var part in SecurityPlayerPrefs.GetString(SaveKeys.LocalBoard(board), "").Split(',', StringSplitOptions.RemoveEmptyEntries))
            if (long.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out long v)) list.Add(v);
        return list;
    }

    public Task<bool> ReportAchievement(ServiceAccount account, int index)
    {
        if (index is < 0 or >= ServiceWire.AchievementCount) return Task.FromResult(false);
        if (SecurityPlayerPrefs.GetLong(SaveKeys.LocalAchievement(index), 0) == 0)
            SecurityPlayerPrefs.SetLong(SaveKeys.LocalAchievement(index), Clock.UtcNowTicks);
        return Task.FromResult(true);
    }

    /// <summary>Puts each best, the video count and each achievement the profile holds on the service.</summary>
    public void CatchUp()
    {
        foreach (int mode in new[] { GameLevel.Normal, GameLevel.Easy, GameLevel.Arcade })
        {
            int board = CSocialManager.BoardOfMode(mode), best = GameLevel.GetBestScore(mode);
            var runs = Runs(board);
            if (best > 0 && (runs.Count == 0 || runs[0] < best)) ReportScore(LocalAccount, board, best);
        }
        int videos = CUserInfo.GetResultAdsCnt();
        var sponsor = Runs(ServiceWire.SponsorBoard);
        if (videos > 0 && (sponsor.Count == 0 || sponsor[0] < videos)) ReportScore(LocalAccount, ServiceWire.SponsorBoard, videos);
        foreach (int a in ServiceAchievements.Reached()) ReportAchievement(LocalAccount, a);
    }

    public Task<long[]?> LoadRanks(ServiceAccount account)
    {
        CatchUp();
        var ranks = new long[ServiceWire.BoardCount];
        for (int b = 0; b < ranks.Length; b++) ranks[b] = Runs(b).Count > 0 ? 1 : 0;
        return Task.FromResult<long[]?>(ranks);
    }

    public Task<BoardPage?> LoadBoard(ServiceAccount account, int board)
    {
        CatchUp();
        var runs = Runs(board);
        var rows = runs.Select((s, i) => new BoardRow(i + 1, "", s, i == 0)).ToArray();
        return Task.FromResult<BoardPage?>(new BoardPage(board, rows, [], runs.Count > 0 ? 1 : 0, runs.Count > 0 ? runs[0] : 0));
    }

    public Task<AchievementUnlock[]?> LoadAchievements(ServiceAccount account)
    {
        CatchUp();
        var list = new List<AchievementUnlock>();
        for (int i = 0; i < ServiceWire.AchievementCount; i++)
            if (SecurityPlayerPrefs.GetLong(SaveKeys.LocalAchievement(i), 0) is long t and > 0) list.Add(new AchievementUnlock(i, t));
        return Task.FromResult<AchievementUnlock[]?>(list.ToArray());
    }
}
