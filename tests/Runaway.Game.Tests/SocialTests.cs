/*
 * Drives a whole game against its games service and coupon server: the local service, a real
 * server on loopback, or a FaultServer that answers in a chosen way. SocialGame starts the game,
 * steps it to the InGame scene and can swap in a CountingService that notes requests. Answers are
 * taken up while frames are stepped, so a test starts a request and then calls WaitFor;
 * PendingCount at 0 tells that the requests are over. ServerFixture shares one server within a
 * test class, so its boards and accounts carry over between tests. Passing one
 * MemoryPreferenceStore to two games in turn plays a second launch.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using Runaway.Contracts;
using Runaway.Engine;
using Runaway.Game;
using Runaway.Testing;

namespace Runaway.Game.Tests;

/// <summary>The game with its games service: the local one, or a server given by address.</summary>
sealed class SocialGame : IDisposable
{
    public readonly GameFixture G;
    public readonly MemoryPreferenceStore Store;
    /// <summary>
    /// Null unless the constructor was given count: true.
    /// </summary>
    public readonly CountingService? Counting;
    /// <summary>
    /// Filled by a log sink that takes a lock, so lines logged from different threads do not
    /// collide while being added.
    /// </summary>
    public readonly List<string> LogLines = new();
    /// <summary>
    /// Covers the frames stepped by WaitFor; frames stepped directly through G are not timed.
    /// </summary>
    public TimeSpan LongestFrame;

    /// <summary>
    /// This and the properties below search the scene at each use, so they work once the InGame
    /// scene has been loaded, which the constructor sees to.
    /// </summary>
    public CSocialManager Social => G.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CSocialManager>()!;
    public CGamePlayManager Gpm => G.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
    public CUIGameOverManager Over => G.Scene.FindWithTag(GameTags.UIGameOver)!.GetComponent<CUIGameOverManager>()!;
    public CScenesManager Scenes => G.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
    public CUIPopupNoticeManager Notice => G.Object("UIRoot/UIPopupNotice").GetComponent<CUIPopupNoticeManager>()!;
    public string NoticeText => G.Object("UIRoot/UIPopupNotice/Msg").GetComponent<UILabel>()!.text;
    public CUILeaderboardManager Screen => G.Object(CUILeaderboardManager.ObjectPath).GetComponent<CUILeaderboardManager>()!;

    /// <param name="server">The service server, or null for none (the local service).</param>
    /// <param name="count">Wraps the service to count what the game asks of it.</param>
    public SocialGame(Uri? server = null, MemoryPreferenceStore? store = null, bool signedInBefore = false, bool network = true,
        bool count = false, Action? setup = null)
    {
        Store = store ?? new MemoryPreferenceStore();
        Log.ClearSinks();
        Log.AddSink(l => { lock (LogLines) LogLines.Add(l); });
        // The login flag has to be in the store before the fixture starts the game, because it
        // stands for something saved by an earlier launch.
        if (signedInBefore)
        {
            SecurityPlayerPrefs.Init(Store);
            SecurityPlayerPrefs.SetInt(SaveKeys.GamePlayLogin, 1);
        }
        G = new GameFixture(Store, servicesUrl: server?.ToString() ?? "");
        G.Backend.HeadlessPlatform.IsNetworkReachable = network;
        // Moves through the scenes before InGame, for at most 120 frames.
        for (int i = 0; i < 120 && G.Scene.name != GameScenes.InGame; i++) G.Step();
        if (count)
        {
            // The swap needs the InGame scene, where the CSocialManager lives. The wrapper gets a
            // new service of the same kind the game would use, so behaviour stays the same and the
            // requests become visible.
            IGamesService inner = server != null ? new RemoteGamesService(G.Backend.HeadlessPlatform.Web, server) : new LocalGamesService();
            Counting = new CountingService(inner);
            Social.m_service = Counting;
        }
        // Runs with the scene loaded, so what it sets is not overwritten by loading; the two
        // frames after it let the game react.
        setup?.Invoke();
        G.Step(2);
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, for at most <paramref name="seconds"/> of real time.</summary>
    public void WaitFor(Func<bool> done, double seconds = 15)
    {
        var deadline = Stopwatch.StartNew();
        // The condition is checked before the first frame, so one that already holds costs no
        // step. Running out of time throws, which fails the test at the call that waited.
        while (!done())
        {
            if (deadline.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"not done after {seconds} s");
            var frame = Stopwatch.StartNew();
            G.Step();
            if (frame.Elapsed > LongestFrame) LongestFrame = frame.Elapsed;
            // Gives the network work on other threads time to go on. It comes after the frame was
            // timed, so it does not count towards LongestFrame.
            Thread.Sleep(1);
        }
    }

    /// <summary>A run of the current mode ends with this score and the result screen settles.</summary>
    public void EndRun(int score)
    {
        // The score and the end type go in first, because the change to GAMEOVER makes the result
        // from them.
        CRunInfo.SetScore(score);
        CRunInfo.SetGameOverType(1);
        Scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        // The result waits one second, which is 60 frames, so 70 take the game past it and into
        // sending its reports.
        G.Step(70);
        // The reports must be finished before the title comes, so a test can read lists and ranks
        // right after EndRun. Going back to the title also lets the next run end from a normal
        // state.
        WaitFor(() => Social.PendingCount == 0);
        Scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0);
        G.Step(2);
    }

    public void SignIn()
    {
        // Being signed in is not the end of it: the second wait lets the requests that follow a
        // sign-in finish, so they cannot mix with what the test does next.
        Social.GPGLogin(false);
        WaitFor(() => Social.IsAuthenticated());
        WaitFor(() => Social.PendingCount == 0);
    }

    public void Dispose()
    {
        // The game goes first, so lines it logs while closing still reach the sink. The sinks are
        // static and would otherwise stay on for the next test.
        G.Dispose();
        Log.ClearSinks();
    }
}

/// <summary>Passes everything on and writes down what was asked.</summary>
sealed class CountingService(IGamesService inner) : IGamesService
{
    /// <summary>
    /// A report is written down before it is passed on, so it is listed even if the service then
    /// fails. LoadBoard and LoadAchievements are passed on without a count.
    /// </summary>
    public readonly List<int> Achievements = new();
    public readonly List<(int board, long score)> Scores = new();
    public int SignIns, RankLoads;
    public Task<SignInAnswer> SignIn(ServiceAccount? known) { SignIns++; return inner.SignIn(known); }
    public Task<bool> ReportScore(ServiceAccount a, int board, long score) { Scores.Add((board, score)); return inner.ReportScore(a, board, score); }
    public Task<bool> ReportAchievement(ServiceAccount a, int index) { Achievements.Add(index); return inner.ReportAchievement(a, index); }
    public Task<long[]?> LoadRanks(ServiceAccount a) { RankLoads++; return inner.LoadRanks(a); }
    public Task<BoardPage?> LoadBoard(ServiceAccount a, int board) => inner.LoadBoard(a, board);
    public Task<AchievementUnlock[]?> LoadAchievements(ServiceAccount a) => inner.LoadAchievements(a);
}

/// <summary>One real service server for the class, on loopback.</summary>
public sealed class ServerFixture : IDisposable
{
    /// <summary>
    /// The limits per minute are raised because all the tests of a class call this one server from
    /// the same machine and would soon run into ordinary ones.
    /// </summary>
    public readonly ServiceServer Server = ServiceServer.Start(extra: ["--RateLimits:CouponsPerMinute=1000", "--RateLimits:ScoresPerMinute=100000", "--RateLimits:AccountsPerMinute=1000"]);
    /// <summary>
    /// Runs the coupon command on the running server's own data folder, so the server knows the new
    /// codes. The result is the command's output, one code to a line.
    /// </summary>
    public List<string> Mint(int n) => ServiceServer.RunCommand(Server.DataFolder, null, "coupons", "mint", n.ToString(System.Globalization.CultureInfo.InvariantCulture));
    public void Dispose() => Server.Dispose();
}

/// <summary>The games service's behaviour, the same against the local service and against the real server.</summary>
public class SocialTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Turns the theory's flag into the constructor's argument; null leaves the game with its local
    /// service.
    /// </summary>
    Uri? Server(bool remote) => remote ? fixture.Server.Address : null;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_leaderboard_pressed_while_signed_out_signs_in_and_opens_only_at_the_next_press(bool remote)
    {
        using var s = new SocialGame(Server(remote));
        Assert.False(s.Social.IsAuthenticated());
        var board = s.Screen;
        // Pressed while signed out, this starts a sign-in and nothing more. The board stays closed
        // even after the sign-in succeeds, and it takes the second press below to open it.
        s.Social.ShowLeaderboard();
        s.WaitFor(() => s.Social.IsAuthenticated());
        Assert.Equal(remote ? "remote" : "local", s.Social.ActiveService);
        Assert.False(board.IsShowing);
        Assert.True(CSystemConfig.IsGamePlayLogin());
        s.Social.ShowLeaderboard();
        s.G.Step();
        Assert.True(board.IsShowing);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_signing_out_the_next_launch_does_not_sign_in_by_itself(bool remote)
    {
        var store = new MemoryPreferenceStore();
        using (var first = new SocialGame(Server(remote), store, signedInBefore: true))
        {
            first.WaitFor(() => first.Social.IsAuthenticated());
            // Builds a button by hand. Start is called directly because no frame runs before the
            // click, and with index 71 the click clears the saved login flag.
            var menu = first.G.Scene.CreateObject("SignOutButton").AddComponent<CCommonBtnManager>();
            menu.m_nIndex = 71;
            menu.Start();
            menu.OnClick();
            Assert.False(CSystemConfig.IsGamePlayLogin());
            Assert.True(first.Social.IsAuthenticated());   // the service stays signed in until the game quits
        }
        using var next = new SocialGame(Server(remote), store, count: true);
        // Thirty frames give a sign-in at launch the chance to show itself, and the count of 0
        // proves that none was even tried.
        next.G.Step(30);
        Assert.True(next.Gpm.IsLoaded);
        Assert.False(next.Social.IsAuthenticated());
        Assert.Equal(0, next.Counting!.SignIns);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task The_10th_11th_and_99th_runs_report_ten_plays_and_the_100th_a_hundred(bool remote)
    {
        using var s = new SocialGame(Server(remote), count: true);
        s.SignIn();
        CUserInfo.SetGameLevel(5);   // a mode with no board: only the play count counts here
        // Ending a run adds one to the total before the reports are chosen, so 8 becomes 9, which
        // is still too few for a report.
        CSystemConfig.SetTotalPlayCnt(8);
        s.EndRun(10);                // the 9th
        Assert.Empty(s.Counting!.Achievements);
        s.EndRun(10);                // the 10th
        s.EndRun(10);                // the 11th
        CSystemConfig.SetTotalPlayCnt(98);
        s.EndRun(10);                // the 99th
        s.EndRun(10);                // the 100th
        // Index 4 is reported again for each of these runs from the 10th to the 99th, and the
        // 100th reports index 5 instead.
        Assert.Equal([4, 4, 4, 5], s.Counting.Achievements);
        var session = s.Social.Session!.Value;
        var unlocked = session.service.LoadAchievements(session.account);
        // Frames go on while the answer is on its way, so the await below finds the task already
        // completed.
        s.WaitFor(() => unlocked.IsCompleted);
        // The repeated reports left one unlock for index 4.
        Assert.Equal([4, 5], (await unlocked)!.Select(a => a.Index));
    }

    [Fact]
    public void Signed_out_nothing_is_reported_and_the_game_plays_on()
    {
        using var s = new SocialGame(fixture.Server.Address, count: true);
        // Twenty plays and a new best on a mode with a board would lead to both kinds of report if
        // the player were signed in.
        CSystemConfig.SetTotalPlayCnt(20);
        CUserInfo.SetGameLevel(1);
        s.EndRun(500);
        Assert.Empty(s.Counting!.Achievements);
        Assert.Empty(s.Counting.Scores);
        // The best score is kept on the device whether or not there is an account.
        Assert.Equal(500, CSystemConfig.GetBestScore());
    }

    [Fact]
    public async Task New_bests_go_to_their_mode_boards_and_the_rank_board_shows_the_ranks_with_their_change()
    {
        // Someone else already leads the Normal board with 1500.
        using (var http = new HttpClient { BaseAddress = fixture.Server.Address })
        {
            // Speaks to the server without the game: the first request makes a player, the second
            // posts a score under that player's id and secret. The game under test then meets a
            // rival it knows nothing about.
            var r = await http.PostAsync(ServiceWire.PlayersPath, null);
            var other = (await r.Content.ReadFromJsonAsync(WireJson.Default.NewPlayer))!;
            var m = new HttpRequestMessage(HttpMethod.Post, ServiceWire.ScoresPath)
            {
                Headers = { Authorization = new(ServiceWire.AuthScheme, other.Id + ":" + other.Secret) },
                Content = JsonContent.Create(new ScoreReport(0, 1500), WireJson.Default.ScoreReport),
            };
            Assert.True((await http.SendAsync(m)).IsSuccessStatusCode);
        }
        using var s = new SocialGame(fixture.Server.Address, count: true);
        s.SignIn();
        var ui = s.G.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CCommonUIManager>()!;
        CUserInfo.SetGameLevel(1);
        s.EndRun(1000);
        int normalBefore = CSystemConfig.GetNowRank();
        // The rival's 1500 is above 1000, so rank 2 is the best possible. Other tests share the
        // server and may have added more players, so no exact rank is asked for.
        Assert.True(normalBefore >= 2);
        s.EndRun(900);                      // no new best: no report
        s.EndRun(100_000);
        Assert.Equal([(0, 1000L), (0, 100_000L)], s.Counting!.Scores);
        Assert.Equal(1, CSystemConfig.GetNowRank());
        // The rank before the new best moves to the old rank, which is what the board needs to
        // show the change.
        Assert.Equal(normalBefore, CSystemConfig.GetOldRank());
        CUserInfo.SetGameLevel(0);
        s.EndRun(700);
        CUserInfo.SetGameLevel(10);
        s.EndRun(800);
        // The boards are not numbered like the levels: level 1 goes to board 0, level 0 to board 1
        // and level 10 to board 3. The 900 is missing because it did not beat 1000.
        Assert.Equal([(0, 1000L), (0, 100_000L), (1, 700L), (3, 800L)], s.Counting.Scores);
        Assert.Equal(1, CSystemConfig.GetNowEasyRank());
        Assert.Equal(0, CSystemConfig.GetNowSponsorRank());   // no videos watched: "no record"
        // The checks of the labels are skipped if this scene has no label in that place.
        if (ui.m_uiLabelRank[2] is { } normal)
        {
            Assert.Equal("1", normal.text);
            Assert.Equal(CLanguageManager.GetLanguage("RankInfoFailLoadData"), ui.m_uiLabelRank[4]!.text);
        }
    }

    /// <summary>
    /// The server can be reached but answers with an error, which counts as a failed sign-in: the
    /// game neither tries again nor turns to the local service.
    /// </summary>
    [Fact]
    public void A_server_that_fails_the_sign_in_leaves_the_title_usable_and_nothing_is_retried()
    {
        using var broken = new FaultServer(FaultServer.Mode.Status500);
        using var s = new SocialGame(new Uri($"http://127.0.0.1:{broken.Port}/"), signedInBefore: true);
        s.WaitFor(() => s.Gpm.IsLoaded);
        Assert.False(s.Social.IsAuthenticated());
        // The title's routine runs on, so the player can still start a game.
        Assert.True(s.Gpm.IsRoutineRunning("GameProcess"));
        s.G.Step(120);
        // The 120 frames before this leave two seconds of game time in which a retry would have
        // added a second request.
        Assert.Single(broken.Requests);
        Assert.Contains(s.LogLines, l => l.Contains("sign-in failed"));
        s.Social.ShowLeaderboard();          // a press is a new sign-in, once
        // Waits for the request to arrive and also for the game to be done with its answer, before
        // the further 60 frames look for a retry.
        s.WaitFor(() => broken.Requests.Count == 2 && s.Social.PendingCount == 0);
        s.G.Step(60);
        Assert.Equal(2, broken.Requests.Count);
    }

    [Fact]
    public void A_server_that_cannot_be_reached_gives_way_to_the_local_service()
    {
        // Nothing listens on this port, so the connection itself fails. That is the case in which
        // the local service takes over, unlike the error answer in the test above.
        using var s = new SocialGame(new Uri($"http://127.0.0.1:{ServiceServer.ClosedPort()}/"), signedInBefore: true);
        s.WaitFor(() => s.Social.IsAuthenticated());
        Assert.Equal("local", s.Social.ActiveService);
        Assert.True(s.Gpm.IsLoaded);
    }

    [Fact]
    public void The_account_is_made_once_and_kept_in_the_store_for_the_next_launch()
    {
        var store = new MemoryPreferenceStore();
        string id;
        using (var first = new SocialGame(fixture.Server.Address, store))
        {
            first.SignIn();
            // The first sign-in had the server make an account, whose id of 32 hex digits is saved
            // in the store. The second game gets the same store and must end up with the same id.
            id = SecurityPlayerPrefs.GetString(SaveKeys.ServiceId, "");
            Assert.Matches("^[0-9a-f]{32}$", id);
        }
        using var next = new SocialGame(fixture.Server.Address, store);
        next.SignIn();
        Assert.Equal(id, SecurityPlayerPrefs.GetString(SaveKeys.ServiceId, ""));
        Assert.Equal("remote", next.Social.ActiveService);
    }

    [Fact]
    public void An_account_the_server_does_not_know_is_replaced_by_a_new_one()
    {
        var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        // The id has the right form, so it is only the missing account that makes the server turn
        // it down. The game must then ask for a new account, not fall back to the local service.
        SecurityPlayerPrefs.SetString(SaveKeys.ServiceId, "0123456789abcdef0123456789abcdef");
        SecurityPlayerPrefs.SetString(SaveKeys.ServiceSecret, "lost-with-the-old-database");
        using var s = new SocialGame(fixture.Server.Address, store);
        s.SignIn();
        Assert.Equal("remote", s.Social.ActiveService);
        Assert.NotEqual("0123456789abcdef0123456789abcdef", SecurityPlayerPrefs.GetString(SaveKeys.ServiceId, ""));
    }

    [Fact]
    public void A_server_on_this_machine_is_used_without_a_network()
    {
        // The platform reports no network at all, yet an address on loopback needs none and is
        // still tried.
        using var s = new SocialGame(fixture.Server.Address, network: false);
        s.SignIn();
        Assert.Equal("remote", s.Social.ActiveService);
    }

    [Fact]
    public void A_minted_coupon_unlocks_character_24_once_and_the_same_code_again_is_used()
    {
        string code = fixture.Mint(1)[0];
        using var s = new SocialGame(fixture.Server.Address);
        // Makes sure the character is locked beforehand; with it already owned the coupon would
        // pay coins instead.
        Assert.True(CCharactersInfo.GetCharacterStateInfoLock(24));
        int coins = CSystemConfig.GetCoin();
        // Codes are minted with dashes and sent without them.
        s.Social.RequestCoupon(code.Replace("-", ""));
        s.WaitFor(() => s.Notice.gameObject.activeSelf);
        Assert.StartsWith("신규 캐릭터\n\n", s.NoticeText);
        Assert.False(CCharactersInfo.GetCharacterStateInfoLock(24));
        Assert.True(CUserInfo.IsGetGameItemCoupon());
        Assert.Equal(coins, CSystemConfig.GetCoin());

        // The first notice has to be gone before the second request, or the next WaitFor would be
        // satisfied by the old one and read its text.
        s.Notice.Hide();
        s.G.Step(60);
        s.Social.RequestCoupon(code.Replace("-", ""));
        s.WaitFor(() => s.Notice.gameObject.activeSelf);
        Assert.Equal(CSocialManager.CouponUsedMessage, s.NoticeText);
        Assert.Equal(coins, CSystemConfig.GetCoin());
    }
}

/// <summary>The service's own screens, in the game's look.</summary>
public class ServiceScreenTests(ServerFixture fixture) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Queues one change of input and steps one frame, so a key or wheel move is seen once and
    /// turns one page.
    /// </summary>
    static void Key1(SocialGame s, Action<InputState> input) { s.G.Backend.Enqueue(input); s.G.Step(); }

    [Fact]
    public async Task The_board_shows_the_top_ten_and_the_rows_around_the_player_marked_and_pages_by_wheel_and_keys()
    {
        // Twenty-five others on the Normal board, from 70,050 to 1,750,050 points.
        using (var http = new HttpClient { BaseAddress = fixture.Server.Address })
            for (int i = 1; i <= 25; i++)
            {
                var other = (await (await http.PostAsync(ServiceWire.PlayersPath, null)).Content.ReadFromJsonAsync(WireJson.Default.NewPlayer))!;
                var m = new HttpRequestMessage(HttpMethod.Post, ServiceWire.ScoresPath)
                {
                    Headers = { Authorization = new(ServiceWire.AuthScheme, other.Id + ":" + other.Secret) },
                    Content = JsonContent.Create(new ScoreReport(0, i * 70_000 + 50), WireJson.Default.ScoreReport),
                };
                // The scores run from 1 x 70,000 + 50 to 25 x 70,000 + 50. The 14th is 980,050 and
                // the 15th is 1,050,050, so the 15th to the 25th, eleven players, lie above one
                // million.
                Assert.True((await http.SendAsync(m)).IsSuccessStatusCode);
            }
        using var s = new SocialGame(fixture.Server.Address);
        s.SignIn();
        CUserInfo.SetGameLevel(1);
        s.EndRun(1_000_000);                 // eleven of them above: rank 12
        s.Social.ShowLeaderboard();
        s.WaitFor(() => !s.Screen.IsLoading);
        Assert.True(s.Screen.IsShowing);
        Assert.Equal(0, s.Screen.Board);
        Assert.Equal(CLanguageManager.GetLanguage("ModeTitle01"), s.G.Object(CUILeaderboardManager.ObjectPath + "/Caption").GetComponent<UILabel>()!.text);
        // Rows 0 to 9 hold the top ten. The player is 12th and so may not be marked among them.
        var top = Enumerable.Range(0, 10).Select(i => s.Screen.RowText(i)!.Value).ToList();
        Assert.Equal(Enumerable.Range(1, 10).Select(i => i.ToString()), top.Select(r => r.rank));
        Assert.True(top.All(r => !r.me));
        // Rows 10 to 16 hold the player's neighbourhood and can be empty, hence the filter; here
        // there are players enough to fill all seven.
        var around = Enumerable.Range(10, 7).Select(s.Screen.RowText).Where(r => r != null).Select(r => r!.Value).ToList();
        var me = Assert.Single(around, r => r.me);
        Assert.Equal("1,000,000", me.score);
        Assert.Equal(CSystemConfig.GetNowRank().ToString(), me.rank);
        Assert.Equal(7, around.Count);
        // The ranks must follow one another without a gap, whichever rank the first row has.
        Assert.True(around.Select(r => int.Parse(r.rank)).SequenceEqual(Enumerable.Range(int.Parse(around[0].rank), 7)));

        // Pages: the wheel, the keys, the arrows; round from the last to the first.
        Key1(s, st => st.Wheel = -1);
        // The pages follow their own order of boards, 0, 1, 3, 2 and round to 0, so the third page
        // is board 3. Wheel down, Right and PageDown go forward, Left goes back.
        Assert.Equal(1, s.Screen.Board);
        Key1(s, st => st.KeyPressed[(int)Key.Right] = true);
        Assert.Equal(3, s.Screen.Board);
        Key1(s, st => st.KeyPressed[(int)Key.PageDown] = true);
        Assert.Equal(2, s.Screen.Board);
        // The status text is final once loading is over.
        s.WaitFor(() => !s.Screen.IsLoading);
        Assert.Equal(CLanguageManager.GetLanguage("RankInfoFailLoadData"), s.G.Object(CUILeaderboardManager.ObjectPath + "/Status").GetComponent<UILabel>()!.text);
        s.Screen.OnClickPage(1);
        Assert.Equal(0, s.Screen.Board);
        Key1(s, st => st.KeyPressed[(int)Key.Left] = true);
        Assert.Equal(2, s.Screen.Board);

        // Escape closes it like any popup and does not offer to quit.
        s.G.Backend.Back(); s.G.Step();
        Assert.False(s.Screen.IsShowing);
        Assert.False(s.G.Object("UIRoot/UIPopupCartoonNotice/Board").activeSelf);
    }

    [Theory]
    [InlineData(1, "Locked")]
    [InlineData(2, "잠김")]
    [InlineData(4, "未解锁")]
    public void The_achievements_screen_shows_the_ten_locked_or_unlocked_with_their_date_in_each_language(int language, string locked)
    {
        var store = new MemoryPreferenceStore();
        SecurityPlayerPrefs.Init(store);
        // The language goes into the store before the game starts, like a choice saved earlier.
        // The number picks the word expected for a locked row.
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
        using var s = new SocialGame(store: store);
        s.SignIn();
        CUserInfo.SetGameLevel(5);
        // Nine plays and the run below make ten, which unlocks index 4, the fifth row. Level 5 has
        // no board, so no score is involved.
        CSystemConfig.SetTotalPlayCnt(9);
        s.EndRun(10);
        s.Social.ShowAchievements();
        s.G.Step();
        Assert.True(s.Screen.IsAchievements);
        var rows = Enumerable.Range(0, 5).Select(i => s.Screen.AchievementText(i)!.Value).ToList();
        Assert.All(rows.Take(4), r => Assert.Equal(locked, r.state));
        Assert.Equal(CLanguageManager.GetLanguage("ServiceAchievement00"), rows[0].name);
        Assert.True(rows[4].unlocked);                   // ten games played
        // The last digit of the day is left open. The next check makes sure the row does not show
        // the plain word for locked.
        Assert.Contains("2026-12-2", rows[4].state);
        Assert.NotEqual(locked, rows[4].state);
        // Turns to the second five, indexes 5 to 9, so its last row is achievement 09.
        Key1(s, st => st.Wheel = -1);
        var second = Enumerable.Range(0, 5).Select(i => s.Screen.AchievementText(i)!.Value).ToList();
        Assert.All(second, r => Assert.Equal(locked, r.state));
        Assert.Equal(CLanguageManager.GetLanguage("ServiceAchievement09"), second[4].name);
        // The footer speaks of achievements, not of the board's best runs.
        Assert.Equal(CLanguageManager.GetLanguage("ServiceLocalAchievements"), s.G.Object(CUILeaderboardManager.ObjectPath + "/Note").GetComponent<UILabel>()!.text);
    }
}

/// <summary>Every way a coupon server can answer, each against a real socket on loopback.</summary>
public class CouponAnswerTests
{
    /// <summary>
    /// The columns are a label for failures, the server's mode, the body it sends, the start of the
    /// message expected and whether the character is granted. A body has to be exactly 1 or 0 to
    /// count: with a line break after the 1 the player is asked to try again.
    /// </summary>
    public static TheoryData<string, FaultServer.Mode, string, string, bool> Answers => new()
    {
        { "1", FaultServer.Mode.Body, "1", "신규 캐릭터\n\n", true },
        { "0", FaultServer.Mode.Body, "0", CSocialManager.CouponUsedMessage, false },
        { "1 and a line break", FaultServer.Mode.Body, "1\n", CSocialManager.CouponRetryMessage, false },
        { "empty", FaultServer.Mode.Body, "", CSocialManager.CouponRetryMessage, false },
        { "500", FaultServer.Mode.Status500, "", CSocialManager.CouponFailPrefix + CSocialManager.CouponServerFault, false },
        { "429", FaultServer.Mode.Status429, "", CSocialManager.CouponFailPrefix + CSocialManager.CouponTooMany, false },
        { "404", FaultServer.Mode.Status404, "", CSocialManager.CouponFailPrefix + "서버가 요청을 거절했습니다 (오류 404)", false },
        { "silent", FaultServer.Mode.Silent, "", CSocialManager.CouponFailPrefix + CSocialManager.CouponTimedOut, false },
        { "drip", FaultServer.Mode.Drip, "", CSocialManager.CouponFailPrefix + CSocialManager.CouponTimedOut, false },
        { "10 MB", FaultServer.Mode.Huge, "", CSocialManager.CouponFailPrefix + CSocialManager.CouponBadAnswer, false },
        { "bad UTF-8", FaultServer.Mode.BadUtf8, "", CSocialManager.CouponFailPrefix + CSocialManager.CouponBadAnswer, false },
        { "redirect", FaultServer.Mode.Redirect, "", CSocialManager.CouponFailPrefix + CSocialManager.CouponBadAnswer, false },
    };

    /// <summary>
    /// Sends one code to a server that answers in the given way, then checks the message, the frame
    /// times, the grant, the log and the request as it came in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Answers))]
    public void Each_answer_shows_its_message_grants_only_on_1_never_holds_a_frame_and_is_logged(string what, FaultServer.Mode mode, string body, string message, bool granted)
    {
        // The drip keeps bytes coming well inside the time-out for longer than it: a time-out
        // that restarts on every byte would never fire.
        using var server = new FaultServer(mode, body) { DripGap = TimeSpan.FromMilliseconds(200) };
        using var s = new SocialGame();
        s.Social.strCouponWebServer = server.CouponUrl;
        // The slow servers are met with a short time-out rather than the real 8 s.
        if (mode is FaultServer.Mode.Silent or FaultServer.Mode.Drip) s.Social.CouponTimeout = TimeSpan.FromSeconds(1);
        int coins = CSystemConfig.GetCoin();
        var clock = Stopwatch.StartNew();
        s.Social.RequestCoupon("ABCDEFGHJKMN");
        s.WaitFor(() => s.Notice.gameObject.activeSelf, 15);
        // A slow server has 1 + 3 = 4 seconds. The 15 seconds of WaitFor are longer, so an answer
        // that comes late reaches this check with its time in the message.
        Assert.True(clock.Elapsed < s.Social.CouponTimeout + TimeSpan.FromSeconds(3), $"{what}: answered after {clock.Elapsed.TotalSeconds:0.0} s");
        // The request must not block the game loop, whatever the server does; one frame waiting
        // for the network would go over 250 ms.
        Assert.True(s.LongestFrame.TotalMilliseconds < 250, $"{what}: a frame took {s.LongestFrame.TotalMilliseconds:0} ms");
        Assert.StartsWith(message, s.NoticeText);
        // The player reads Korean only; the English error text stays in the log.
        if (!granted) Assert.DoesNotMatch("[A-Za-z]", s.NoticeText);
        // Granted means unlocked, so the lock flag is the opposite of the expected value. The flag
        // for a used coupon has to agree with it.
        Assert.Equal(granted, !CCharactersInfo.GetCharacterStateInfoLock(24));
        Assert.Equal(granted, CUserInfo.IsGetGameItemCoupon());
        // With the character still locked at the start, no answer pays coins.
        Assert.Equal(coins, CSystemConfig.GetCoin());
        Assert.Contains(s.LogLines, l => l.Contains("coupon:"));
        // The outcome is logged, but the code itself must stay out of the log.
        Assert.DoesNotContain(s.LogLines, l => l.Contains("ABCDEFGHJKMN"));
        // Single fails on a second request, so it also shows that no answer leads to a retry.
        string request = server.Requests.Single();
        Assert.StartsWith($"GET {Runaway.Contracts.ServiceWire.CouponPath}?coupon=ABCDEFGHJKMN HTTP/1.1", request);
        Assert.Contains("X-Requested-With: XMLHttpRequest\r\n", request);
    }

    [Fact]
    public void A_refused_connection_shows_the_error_and_grants_nothing()
    {
        using var s = new SocialGame();
        // No server listens here, so there is no answer to judge, and the message is the one for a
        // connection that cannot be made.
        s.Social.strCouponWebServer = $"http://127.0.0.1:{ServiceServer.ClosedPort()}{Runaway.Contracts.ServiceWire.CouponPath}";
        s.Social.RequestCoupon("ABCDEFGHJKMN");
        s.WaitFor(() => s.Notice.gameObject.activeSelf);
        Assert.Equal(CSocialManager.CouponFailPrefix + CSocialManager.CouponCannotConnect, s.NoticeText);
        Assert.False(CUserInfo.IsGetGameItemCoupon());
    }

    [Fact]
    public void With_character_24_owned_a_coupon_pays_exactly_100_and_hides_the_button()
    {
        using var server = new FaultServer(FaultServer.Mode.Body, "1");
        using var s = new SocialGame();
        // With the character owned already, the same answer of 1 has to give something else: 100
        // coins.
        CCharactersInfo.SetCharacterStateInfoLock(24, false);
        var button = s.G.Object("UIRoot/UIMain/Buttons/BtnCoupon");
        // The button is switched on first, so that finding it off later shows the coupon hid it.
        button.SetActive(true);
        s.Social.strCouponWebServer = server.CouponUrl;
        int coins = CSystemConfig.GetCoin();
        s.Social.RequestCoupon("ABCDEFGHJKMN");
        s.WaitFor(() => s.Notice.gameObject.activeSelf);
        Assert.Equal(CSocialManager.CouponCoinsMessage, s.NoticeText);
        Assert.Equal(coins + 100, CSystemConfig.GetCoin());
        Assert.False(button.activeSelf);
        Assert.True(CUserInfo.IsGetGameItemCoupon());
    }

    [Fact]
    public void A_server_that_grants_twice_pays_once_per_profile()
    {
        using var server = new FaultServer(FaultServer.Mode.Body, "1");
        var store = new MemoryPreferenceStore();
        using (var s = new SocialGame(store: store))
        {
            s.Social.strCouponWebServer = server.CouponUrl;
            s.Social.RequestCoupon("ABCDEFGHJKMN");
            s.Social.RequestCoupon("ABCDEFGHJKMN");   // a double press while the first is on its way
            s.WaitFor(() => s.Notice.gameObject.activeSelf);
            // The second call came while the first was pending and was dropped, since the server
            // saw one request.
            Assert.Single(server.Requests);
            Assert.False(CCharactersInfo.GetCharacterStateInfoLock(24));
        }
        // The second game shares the store, so it knows that this profile has had its coupon. A
        // different code does not help, even though the server would answer 1 again.
        using var again = new SocialGame(store: store);
        int coins = CSystemConfig.GetCoin();
        again.Social.strCouponWebServer = server.CouponUrl;
        again.Social.RequestCoupon("ZZZZZZZZZZZZ");
        again.WaitFor(() => again.Notice.gameObject.activeSelf);
        Assert.Equal(CSocialManager.CouponUsedMessage, again.NoticeText);
        Assert.Equal(coins, CSystemConfig.GetCoin());
    }
}

/// <summary>The coupon entry of the notice popup: the field, the typed code, what OK sends.</summary>
public class CouponPopupTests
{
    static string Field(SocialGame s) => s.G.Object("UIRoot/UIPopupNotice/Coupon/Field/Label").GetComponent<UILabel>()!.text;

    /// <summary>
    /// Presses a button without needing its place on the screen: a new button gets the action's
    /// number, is started by hand and clicked, and one frame lets the game act on it.
    /// </summary>
    static void Press(SocialGame s, ButtonAction action)
    {
        var b = s.G.Scene.CreateObject("Test" + action).AddComponent<CCommonBtnManager>();
        b.m_nIndex = (int)action;
        b.Start();
        b.OnClick();
        s.G.Step();
    }

    [Fact]
    public void A_typed_code_shows_its_first_14_characters_upper_cased_and_OK_sends_it_without_dashes()
    {
        using var server = new FaultServer(FaultServer.Mode.Body, "0");
        using var s = new SocialGame();
        s.Social.strCouponWebServer = server.CouponUrl;
        Press(s, ButtonAction.CouponEntry);
        Assert.True(s.G.Object("UIRoot/UIPopupNotice/Coupon").activeInHierarchy);
        // Until something is typed the field shows this placeholder.
        Assert.Equal("XXXX-XXXX-XXXX", Field(s));
        Assert.Equal("", s.NoticeText);

        Press(s, ButtonAction.InputCoupon);
        // Twenty characters are typed and 14 are kept: three groups of four with two dashes. The
        // underscore in the check below marks the place of typing and disappears with Enter.
        s.G.Backend.Type("abcd-efgh-jkmn-pqrst");
        s.G.Step();
        Assert.Equal("ABCD-EFGH-JKMN_", Field(s));      // what is typed shows as it comes
        // Enter is held for two frames and then let go, as a real key would be, so the entry sees
        // both the press and the release.
        s.G.Backend.KeyDown(Key.Enter);
        s.G.Step(2);
        s.G.Backend.KeyUp(Key.Enter);
        s.G.Step();
        Assert.Equal("ABCD-EFGH-JKMN", Field(s));
        Press(s, ButtonAction.NoticeOk);
        // Waiting for the request alone would be too early for the notice; PendingCount tells that
        // the answer has been handled too.
        s.WaitFor(() => server.Requests.Count == 1 && s.Social.PendingCount == 0);
        Assert.StartsWith($"GET {ServiceWire.CouponPath}?coupon=ABCDEFGHJKMN HTTP", server.Requests[0]);
        s.WaitFor(() => s.Notice.gameObject.activeSelf && s.NoticeText == CSocialManager.CouponUsedMessage);
    }

    /// <summary>
    /// Ten characters, the dash included, are still too few to be sent, and the popup closes
    /// without a word. An empty field and an untouched placeholder are both treated as no code at
    /// all.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("ABCD-EFGHJ", false)]     // exactly ten
    [InlineData(null, true)]             // the placeholder, nothing typed
    public void A_code_of_ten_characters_sends_nothing_and_closes_and_an_empty_field_asks_for_a_code(string? typed, bool asks)
    {
        using var server = new FaultServer(FaultServer.Mode.Body, "1");
        using var s = new SocialGame();
        s.Social.strCouponWebServer = server.CouponUrl;
        Press(s, ButtonAction.CouponEntry);
        // With null the field is never opened for typing, so OK meets the placeholder as it first
        // appeared.
        if (typed != null)
        {
            Press(s, ButtonAction.InputCoupon);
            s.G.Backend.Type(typed);
            s.G.Backend.KeyDown(Key.Enter);
            s.G.Step(3);
        }
        Press(s, ButtonAction.NoticeOk);
        // Gives the popup time to close and a wrongly sent request time to reach the server,
        // before either is checked.
        s.G.Step(90);
        if (asks)
        {
            // Said in place of the entry, which a second OK then closes.
            Assert.True(s.Notice.gameObject.activeSelf);
            // The popup stays open but is no longer the coupon entry: its type is 0, a plain
            // notice, so the next OK closes it and does not ask again.
            Assert.Equal(0, s.Notice.m_nType);
            Assert.Equal(CLanguageManager.GetLanguage("CouponEmpty"), s.NoticeText);
            Press(s, ButtonAction.NoticeOk);
            s.G.Step(90);
        }
        Assert.False(s.Notice.gameObject.activeSelf);
        Assert.Empty(server.Requests);
        Assert.False(CUserInfo.IsGetGameItemCoupon());
    }

    [Fact]
    public void Escape_while_typing_leaves_the_field_as_it_was_and_the_popup_open()
    {
        using var s = new SocialGame();
        Press(s, ButtonAction.CouponEntry);
        Press(s, ButtonAction.InputCoupon);
        s.G.Backend.Type("QQQQ");
        // One frame takes the typed letters in, so Escape has something to throw away.
        s.G.Step();
        s.G.Backend.Back();
        s.G.Step(3);
        // The typing is dropped and the placeholder is back. This Escape ends the typing alone:
        // the popup stays open and the quit question does not appear.
        Assert.Equal("XXXX-XXXX-XXXX", Field(s));
        Assert.True(s.Notice.gameObject.activeSelf);
        Assert.False(s.G.Object("UIRoot/UIPopupCartoonNotice/Board").activeSelf);
    }
}
