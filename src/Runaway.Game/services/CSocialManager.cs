using System.Collections;
using Runaway.Contracts;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The games service (sign-in, boards, achievements) and the coupon request. The service is our
/// server when one is configured and reachable, else the local service in the game's store.
/// Answers come back as tasks, looked at once a frame: no frame waits on the network.
/// </summary>
public sealed class CSocialManager : Component
{
    /// <summary>The coupon verification endpoint: the service address and the coupon path.</summary>
    public string strCouponWebServer = "";

    /// <summary>The server's address for this build, set by the host before the scene starts ("" for none).</summary>
    public static string s_strServicesUrl { get; set; } = "";

    /// <summary>Tests put a service of their own here before the scene starts.</summary>
    public IGamesService? m_service;

    // Board ids by board index, and achievement ids by achievement index. On our server the
    // index is the id; an index outside the table has the empty id, and is reported as that.
    public static readonly string[] LeaderboardIds =
        ["leaderboard_best_score__normal_", "leaderboard_best_score__easy_", "leaderboard_", "leaderboard_best_score__arcade_"];
    public static readonly string[] AchievementIds =
    [
        "achievement_team_vantor_", "achievement_easy_1000", "achievement_normal_1000", "achievement_normal_3000",
        "achievement_10_", "achievement_100_", "achievement_1000_", "achievement__10", "achievement__100", "achievement__1000",
    ];

    public const string CouponFailPrefix = "알수없는 오류입니다 : ";
    public const string CouponUsedMessage = "이미 사용되었거나\n\n잘못된 쿠폰번호입니다";
    public const string CouponRetryMessage = "알수없는 오류입니다.\n\n다시 시도해주세요";
    public const string CouponCoinsMessage = "이미 캐릭터를\n\n소지하고 계시는 군요!\n\n100코인을 드립니다.";
    public const int CouponCharacter = 24, CouponCoins = 100;
    const string CouponGrantedHead = "신규 캐릭터\n\n", CouponGrantedTail = " 지급되었습니다.\n\n캐릭터창에서 확인하세요!";

    // What the player reads after the fixed prefix when the request itself failed; the English
    // error text goes to the log only.
    public const string CouponNoServer = "쿠폰 서버가 설정되지 않았습니다";
    public const string CouponCannotConnect = "서버에 연결할 수 없습니다.\n\n인터넷 연결을 확인해주세요";
    public const string CouponTimedOut = "서버가 응답하지 않습니다.\n\n잠시 후 다시 시도해주세요";
    public const string CouponTooMany = "요청이 너무 많습니다.\n\n1분 후 다시 시도해주세요";
    public const string CouponServerFault = "서버에 문제가 생겼습니다.\n\n잠시 후 다시 시도해주세요";
    public const string CouponRefusedHead = "서버가 요청을 거절했습니다 (오류 ";
    public const string CouponBadAnswer = "서버의 응답이 올바르지 않습니다";
    public const string CouponNetworkFault = "네트워크 오류가 발생했습니다";

    /// <summary>Every coupon message, so that the font holds their glyphs.</summary>
    public const string AllCouponText = CouponFailPrefix + CouponUsedMessage + CouponRetryMessage + CouponCoinsMessage + CouponGrantedHead + "이가" + CouponGrantedTail
        + CouponNoServer + CouponCannotConnect + CouponTimedOut + CouponTooMany + CouponServerFault + CouponRefusedHead + ")0123456789" + CouponBadAnswer + CouponNetworkFault;
    /// <summary>How long a coupon request may take before the player is told the server did not
    /// answer. A setting so that tests of a silent server need not wait out the real one.</summary>
    public TimeSpan CouponTimeout { get; set; } = TimeSpan.FromSeconds(8);
    const int CouponAnswerLimit = 64;

    readonly LocalGamesService m_cLocal = new();
    IGamesService? m_cRemote;
    IGamesService? m_cActive;
    ServiceAccount? m_account;
    bool m_bSigningIn;
    bool m_bCouponPending;
    readonly List<(Task task, Action done)> m_listPending = new();


    bool m_bChosen;
    bool m_bRemoteOnThisMachine;

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.SignIn, this, _ => GPGLogin(false));
        a.Register(ButtonAction.ShowLeaderboard, this, _ => ShowLeaderboard());
        a.Register(ButtonAction.ShowServiceAchievements, this, _ => ShowAchievements());
        a.Register(ButtonAction.LoadRanks, this, _ => LoadPlayerCenteredScoresAll());
    }

    public override void Start() => Choose();

    // Chosen on first use, so that a test's service set after the scene is built counts.
    void Choose()
    {
        if (m_bChosen) return;
        m_bChosen = true;
        if (m_service != null) { m_cRemote = m_service; return; }
        if (Uri.TryCreate(s_strServicesUrl, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https")
        {
            m_cRemote = new RemoteGamesService(Platform.Web, uri);
            m_bRemoteOnThisMachine = uri.IsLoopback;
            strCouponWebServer = new Uri(uri, ServiceWire.CouponPath).ToString();
        }
        else if (s_strServicesUrl.Length > 0) Log.Warn($"games service address '{s_strServicesUrl}' is not an http address; using the local service");
    }

    public override void Update()
    {
        if (m_listPending.Count == 0) return;
        for (int i = 0; i < m_listPending.Count; i++)
        {
            var (task, done) = m_listPending[i];
            if (!task.IsCompleted) continue;
            m_listPending.RemoveAt(i--);
            if (task.IsFaulted) Log.Warn("games service: " + task.Exception?.GetBaseException().Message);
            done();
        }
    }

    /// <summary>Calls <paramref name="done"/> on the main thread: at once for an answer already there
    /// (the local service), else in the first frame after <paramref name="task"/> ends.</summary>
    void Await<T>(Task<T> task, Action<T?> done)
    {
        void Done() => done(task.IsCompletedSuccessfully ? task.Result : default);
        if (task.IsCompleted) Done();
        else m_listPending.Add((task, Done));
    }

    /// <summary>Requests still waiting for an answer.</summary>
    public int PendingCount => m_listPending.Count;
    /// <summary>The service in use after a sign-in: "remote", "local", or "" before one.</summary>
    public string ActiveService => m_cActive == null ? "" : m_cActive == m_cLocal ? "local" : "remote";

    // ---- sign-in ------------------------------------------------------------------------------

    public void InitLogin() { }

    public void GPGLogin(bool bStartLogin)
    {
        if (!IsAuthenticated()) AuthenticateUser(bStartLogin);
        // The start-up waits for its answer: signed in already, it gets it at once.
        else if (bStartLogin) Tagged<CGamePlayManager>(GameTags.GamePlay)?.ReceiveLogin(true, true);
    }

    public bool IsAuthenticated() => m_account != null;

    public void AuthenticateUser(bool bStartLogin)
    {
        // One sign-in at a time; its one answer goes to the run controller.
        if (m_bSigningIn) return;
        m_bSigningIn = true;
        Choose();
        // A server on this machine needs no network.
        if (m_cRemote == null || (!m_bRemoteOnThisMachine && !Platform.IsNetworkReachable))
        {
            SignInWith(m_cLocal, bStartLogin);
            return;
        }
        var remote = m_cRemote;
        Await(remote.SignIn(StoredAccount()), answer =>
        {
            if (answer?.Account is { } account)
            {
                if (account != StoredAccount()) StoreAccount(account);
                Signed(remote, account, bStartLogin);
            }
            else if (answer == null || answer.Unreachable)
            {
                Log.Warn($"games service not reachable ({answer?.Error}); the local service keeps the scores");
                SignInWith(m_cLocal, bStartLogin);
            }
            else
            {
                Log.Warn($"games service sign-in failed: {answer.Error}");
                m_bSigningIn = false;
                Tagged<CGamePlayManager>(GameTags.GamePlay)?.ReceiveLogin(false, bStartLogin);
            }
        });
    }

    void SignInWith(LocalGamesService service, bool bStartLogin) =>
        Await(service.SignIn(null), answer =>
        {
            if (answer?.Account is { } a) Signed(service, a, bStartLogin);
            else { m_bSigningIn = false; Tagged<CGamePlayManager>(GameTags.GamePlay)?.ReceiveLogin(false, bStartLogin); }
        });

    void Signed(IGamesService service, ServiceAccount account, bool bStartLogin)
    {
        m_bSigningIn = false;
        m_cActive = service;
        m_account = account;
        Log.Info($"signed in to the {ActiveService} games service");
        CSystemConfig.SetGamePlayLogin(true);
        KeepRanksAsOld();
        LoadPlayerCenteredScoresAll();
        Tagged<CGamePlayManager>(GameTags.GamePlay)?.ReceiveLogin(true, bStartLogin);
    }

    static ServiceAccount? StoredAccount()
    {
        string id = SecurityPlayerPrefs.GetString(SaveKeys.ServiceId, "");
        string secret = SecurityPlayerPrefs.GetString(SaveKeys.ServiceSecret, "");
        return id.Length > 0 && secret.Length > 0 ? new ServiceAccount(id, secret, SecurityPlayerPrefs.GetString(SaveKeys.ServiceName, "")) : null;
    }

    static void StoreAccount(ServiceAccount a)
    {
        using var saved = SecurityPlayerPrefs.Together();
        SecurityPlayerPrefs.SetString(SaveKeys.ServiceId, a.Id);
        SecurityPlayerPrefs.SetString(SaveKeys.ServiceSecret, a.Secret);
        SecurityPlayerPrefs.SetString(SaveKeys.ServiceName, a.Name);
    }

    static void KeepRanksAsOld()
    {
        CSystemConfig.SetOldRank(CSystemConfig.GetNowRank());
        CSystemConfig.SetOldEasyRank(CSystemConfig.GetNowEasyRank());
        CSystemConfig.SetOldSponsorRank(CSystemConfig.GetNowSponsorRank());
    }

    /// <summary>Only the next launch's automatic sign-in ends; the service stays signed in until the game quits.</summary>
    public void SignOut() => CSystemConfig.SetGamePlayLogin(false);

    // ---- service screens ----------------------------------------------------------------------

    public void ShowLeaderboard()
    {
        if (!IsAuthenticated()) { AuthenticateUser(false); return; }
        Screen?.Show(m_cActive!, m_account!);
    }

    public void ShowAchievements()
    {
        if (!IsAuthenticated()) { AuthenticateUser(false); return; }
        Screen?.ShowAchievements(m_cActive!, m_account!);
    }

    CUILeaderboardManager? Screen => gameObject.scene.Find(CUILeaderboardManager.ObjectPath)?.GetComponent<CUILeaderboardManager>();

    /// <summary>The service and account signed in, for the service's screens.</summary>
    public (IGamesService service, ServiceAccount account)? Session => m_cActive != null && m_account != null ? (m_cActive, m_account) : null;

    // ---- reports ------------------------------------------------------------------------------

    public void ReportScore(int nIndex, int nScore) => Report(nIndex, nScore, null);

    /// <summary>The id of a board or an achievement by index; "" outside the table, which is still reported.</summary>
    static string IdOf(string[] ids, int nIndex) => (uint)nIndex < (uint)ids.Length ? ids[nIndex] : "";

    /// <summary>Where a report goes: the service signed in to, else the local one, which keeps
    /// what the player reaches before the first sign-in.</summary>
    (IGamesService service, ServiceAccount account) ReportTo() =>
        m_cActive != null && m_account != null ? (m_cActive, m_account) : (m_cLocal, LocalGamesService.LocalAccount);

    void Report(int nIndex, long nScore, Action? then)
    {
        string id = IdOf(LeaderboardIds, nIndex);
        var (service, account) = ReportTo();
        string where = m_cActive == null ? " (not signed in: on the local service)" : "";
        Await(service.ReportScore(account, nIndex, nScore), ok =>
        {
            if (!ok) Log.Warn($"score report to '{id}' failed{where}; not retried");
            else Log.Info($"reported {nScore} to '{id}'{where}");
            // The ranks that follow are the signed-in service's; signed out there are none to show.
            if (where.Length == 0) then?.Invoke();
        });
    }

    /// <summary>The best-score board of a game mode, or -1 for a mode without one.</summary>
    public static int BoardOfMode(int nGameLevel) => nGameLevel switch
    {
        GameLevel.Normal => 0, GameLevel.Easy => 1, GameLevel.Arcade => 3, _ => -1,
    };

    /// <summary>A run set a new best of its mode: report it to that mode's board and the score
    /// achievements it reaches, then show the new ranks.</summary>
    public void ReportBestScore(int nGameLevel, int nScore)
    {
        int board = BoardOfMode(nGameLevel);
        if (board < 0) return;
        foreach (int a in ServiceAchievements.ForBest(nGameLevel, nScore)) ReportAchievement(a, nScore);
        Report(board, nScore, () =>
        {
            KeepRanksAsOld();
            LoadPlayerCenteredScoresAll();
        });
    }

    /// <summary>A coin-bonus video paid: the new count goes to the sponsor board, and the highest
    /// videos-watched achievement it reaches is reported again, as the play counts are.</summary>
    public void ReportVideosWatched(int nCount)
    {
        ReportScore(ServiceWire.SponsorBoard, nCount);
        int a = ServiceAchievements.ForVideos(nCount);
        if (a >= 0) ReportAchievement(a, nCount);
    }

    public void ReportAchievement(int nIndex, int nPoint)
    {
        string id = IdOf(AchievementIds, nIndex);
        var (service, account) = ReportTo();
        string where = m_cActive == null ? " (not signed in: on the local service)" : "";
        Await(service.ReportAchievement(account, nIndex), ok =>
        {
            if (!ok) Log.Warn($"achievement '{id}' report failed{where}; not retried");
            else Log.Info($"achievement '{id}' accepted{where}");
        });
    }

    /// <summary>The rank board shows its loading text, then the ranks of the Easy, Normal and sponsor boards.</summary>
    public void LoadPlayerCenteredScoresAll()
    {
        var ui = GetComponent<CCommonUIManager>();
        ui?.RankingLoadData();
        if (m_cActive == null || m_account == null) return;
        Await(m_cActive.LoadRanks(m_account), ranks =>
        {
            if (ranks == null) Log.Warn("ranks could not be loaded");
            ui?.ShowRankBoard();
            // Rows: 0 Easy (board 1), 1 Normal (board 0), 2 sponsor (board 2).
            ShowRank(ui, 0, ranks?[1] ?? 0, CSystemConfig.SetNowEasyRank);
            ShowRank(ui, 1, ranks?[0] ?? 0, CSystemConfig.SetNowRank);
            ShowRank(ui, 2, ranks?[2] ?? 0, CSystemConfig.SetNowSponsorRank);
            CShownMarks.Of(gameObject.scene)?.Mark("ranks");
        });
    }

    static void ShowRank(CCommonUIManager? ui, int row, long rank, Action<int> keep)
    {
        if (rank <= 0) { ui?.FailRankingLoadData(row); return; }
        int r = (int)Math.Min(rank, int.MaxValue);
        ui?.ChangeRank("", row, r);
        keep(r);
    }

    // ---- coupon -------------------------------------------------------------------------------

    public static Dictionary<string, string> SetHeaders() => new() { [ServiceWire.RequestedWithHeader] = ServiceWire.RequestedWithValue };

    public void RequestCoupon(string strCoupon)
    {
        Choose();
        // A second OK while the first code is on its way would only race it.
        if (m_bCouponPending) { Log.Info("coupon: a request is already on its way"); return; }
        Task<WebResponse> request;
        if (!Uri.TryCreate(strCouponWebServer + "?" + ServiceWire.CouponQuery + "=" + Uri.EscapeDataString(strCoupon), UriKind.Absolute, out var url)
            || url.Scheme is not ("http" or "https"))
            request = Task.FromResult(new WebResponse(0, null, "no coupon server") { Failure = WebFailure.NoServer });
        else
            request = Platform.Web.Send(new WebRequest
            {
                Method = "GET", Url = url, Headers = SetHeaders(), Timeout = CouponTimeout, MaxResponseBytes = CouponAnswerLimit,
            });
        m_bCouponPending = true;
        StartCoroutine("WaitForWebPacket", WaitForWebPacket(request));
    }

    IEnumerator WaitForWebPacket(Task<WebResponse> request)
    {
        while (!request.IsCompleted) yield return null;
        yield return new WaitForSeconds(1);
        m_bCouponPending = false;
        var r = request.IsCompletedSuccessfully ? request.Result : new WebResponse(0, null, "request failed");
        string msg;
        if (!r.Ok)
        {
            Log.Warn("coupon: request failed: " + r.Error);
            msg = CouponFailPrefix + CouponFailure(r);
        }
        else if (r.Text == "0")
        {
            Log.Info("coupon: used or not valid");
            msg = CouponUsedMessage;
        }
        else if (r.Text == "1")
            msg = GrantCoupon();
        else
        {
            Log.Warn($"coupon: unexpected answer of {r.Text?.Length ?? 0} characters");
            msg = CouponRetryMessage;
        }
        GetComponent<CPopupManager>()?.ShowNotice(msg, 0);
        CShownMarks.Of(gameObject.scene)?.Mark("coupon answer");
    }

    /// <summary>The player's words for a request that failed on its way.</summary>
    public static string CouponFailure(WebResponse r) => r.Failure switch
    {
        WebFailure.NoServer => CouponNoServer,
        WebFailure.CannotConnect => CouponCannotConnect,
        WebFailure.TimedOut => CouponTimedOut,
        WebFailure.Refused when r.Status == 429 => CouponTooMany,
        WebFailure.Refused when r.Status >= 500 => CouponServerFault,
        WebFailure.Refused => CouponRefusedHead + r.Status.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")",
        WebFailure.Redirected or WebFailure.TooLong or WebFailure.NotText => CouponBadAnswer,
        _ => CouponNetworkFault,
    };

    string GrantCoupon()
    {
        // A server that says "1" twice still pays once per profile: the flag is saved before the reward.
        if (CUserInfo.IsGetGameItemCoupon())
        {
            Log.Warn("coupon: accepted again, but this profile has had its reward");
            return CouponUsedMessage;
        }
        // The flag and the reward are saved as one group: a process killed between them keeps both or neither.
        using var saved = SecurityPlayerPrefs.Together();
        CUserInfo.SetGetGameItemCoupon(1);
        Tagged<CUIMainManager>(GameTags.UIMain)?.HideBtnCoupon();
        ReportAchievement(ServiceAchievements.Coupon, 0);
        if (CCharactersInfo.GetCharacterStateInfoLock(CouponCharacter))
        {
            CCharactersInfo.SetCharacterStateInfoLock(CouponCharacter, false);
            Log.Info("coupon: accepted, character 24 unlocked");
            return CouponGrantedHead + CLanguageManager.WithParticle(CLanguageManager.GetLanguage("charactername_0024"), "이", "가") + CouponGrantedTail;
        }
        GetComponent<CCommonUIManager>()?.AddCoin(CouponCoins);
        Log.Info("coupon: accepted, 100 coins paid");
        return CouponCoinsMessage;
    }

    T? Tagged<T>(string tag) where T : Component => gameObject.scene.FindWithTag(tag)?.GetComponent<T>();
}
