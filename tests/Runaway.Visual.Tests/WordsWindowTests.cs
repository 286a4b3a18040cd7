using System.Net;
using System.Net.Sockets;
using System.Text;
using Runaway.Contracts;
using Runaway.Engine;
using Runaway.Game;
using Runaway.Testing;

namespace Runaway.Visual.Tests;

/// <summary>
/// The screens whose words were left in English or put together wrong, in each language, in the
/// real window: the title (logo, version, sign-in hint, the credits caption), the leaderboard, the
/// house interstitial, the free rewards, the result's newspaper, and in Korean the coupon's
/// answers. Each screen is opened through its component and shot when it has settled.
/// </summary>
[Collection(InProcessWindowsFirst.Name)]
public class WordsWindowTests
{
    static bool Dim(byte r, byte g, byte b) => r < 100 && g < 100 && b < 130;

    /// <summary>A loopback coupon server that gives every request the same raw answer.</summary>
    sealed class OneAnswer : IDisposable
    {
        readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource _stop = new();

        public OneAnswer(string response)
        {
            _listener.Start();
            var bytes = Encoding.UTF8.GetBytes(response);
            _ = Task.Run(async () =>
            {
                while (!_stop.IsCancellationRequested)
                {
                    try
                    {
                        using var c = await _listener.AcceptTcpClientAsync(_stop.Token);
                        var s = c.GetStream();
                        var buf = new byte[4096];
                        var head = new StringBuilder();
                        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
                        {
                            int n = await s.ReadAsync(buf, _stop.Token);
                            if (n == 0) break;
                            head.Append(Encoding.ASCII.GetString(buf, 0, n));
                        }
                        await s.WriteAsync(bytes, _stop.Token);
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or SocketException or ObjectDisposedException) { }
                }
            });
        }

        public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}{ServiceWire.CouponPath}";

        public void Dispose() { _stop.Cancel(); _listener.Stop(); }
    }

    static string Body(string text) => $"HTTP/1.1 200 OK\r\nContent-Length: {Encoding.UTF8.GetByteCount(text)}\r\nConnection: close\r\n\r\n{text}";

    [Theory]
    [InlineData(1, "en")]
    [InlineData(2, "ko")]
    [InlineData(4, "zh")]
    public void Every_screen_with_mended_words_reads_in_its_language(int language, string tag)
    {
        using var store = SharedWindow.Store(language);
        SecurityPlayerPrefs.SetInt(SaveKeys.Coin, 500);
        SecurityPlayerPrefs.SetInt(SaveKeys.Sound, 0);
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLevel, 1);
        // Best runs on the local boards, so the leaderboard has rows under its caption.
        for (int b = 0; b < ServiceWire.BoardCount; b++) SecurityPlayerPrefs.SetString(SaveKeys.LocalBoard(b), "4321,2100,870");
        using var engine = GameHost.Build(new SteadyFrames(SharedWindow.Backend), store, new GameHostOptions { RethrowExceptions = true, RandomSeed = 7, OwnsBackend = false });
        for (int i = 0; i < 600 && engine.Scene?.name != GameScenes.InGame; i++) engine.Step();
        var scene = engine.Scene!;
        T Tagged<T>(string t) where T : class => scene.FindWithTag(t)!.GetComponent<T>()!;
        for (int i = 0; i < 600 && Tagged<CGamePlayManager>(GameTags.GamePlay) is { IsLoaded: false }; i++) engine.Step();
        var popups = Tagged<CPopupManager>(GameTags.GameEngine);
        var social = Tagged<CSocialManager>(GameTags.GameEngine);
        var gpm = Tagged<CGamePlayManager>(GameTags.GamePlay);
        string Label(string path) => scene.Find(path)!.GetComponent<UILabel>()!.text;
        void Step(int n) { for (int i = 0; i < n; i++) engine.Step(); }
        // Steps the game until it shows what is wanted; the deadline is real time, since answers
        // such as the coupon server's arrive from another thread.
        bool StepUntil(Func<bool> done, double seconds = 15)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            while (!done() && sw.Elapsed.TotalSeconds < seconds) engine.Step();
            return done();
        }
        Shot Take(string name, int frames = 40) => SharedWindow.Take(engine, frames, $"words-{name}-{tag}.png");

        // Title, signed out: the logo of the language, the version, the sign-in hint and the
        // fold-out row with the credits caption.
        gpm.SignOut();
        Tagged<CUIMainManager>(GameTags.UIMain).ShowExtraButton();
        var title = Take("title");
        Assert.Equal(CLanguageManager.GetLanguage("MainRankingTip"), Label("UIRoot/UIMain/RankingTip"));
        Assert.Equal(CLanguageManager.GetLanguage("SystemMsg0022"), Label("UIRoot/UIMain/Buttons/Extra/BtnCredit/Label"));
        Assert.Equal(language switch { 2 => "bg_main_title", 4 => "bg_main_title_zh", _ => "bg_main_title_en" },
            scene.Find("UIRoot/UIMain/Title")!.GetComponent<UISprite>()!.spriteName);
        Assert.True(title.ColourCount() > 20, "the title is drawn");
        Tagged<CUIMainManager>(GameTags.UIMain).HideExtraButton();

        // The free rewards: the social pages by name.
        popups.ShowFree();
        var free = Take("free");
        popups.HidePopup();
        Step(30);

        // The house interstitial: its tag and a sentence with a runner's name.
        var ads = Tagged<CAdsManager>(GameTags.GameEngine);
        var inter = scene.Find("UIRoot/HouseAds/Inter")!;
        Assert.True(StepUntil(() => { ads.ShowInterAd(); return inter.activeSelf; }), "the interstitial shows");
        var interShot = Take("interstitial");
        Assert.Equal(CLanguageManager.GetLanguage("HouseAdTag"), Label("UIRoot/HouseAds/Inter/Tag/Label"));
        Assert.DoesNotContain("(", Label("UIRoot/HouseAds/Inter/Text"));
        Assert.True(StepUntil(() => scene.Find("UIRoot/HouseAds/Inter/BtnClose")!.activeSelf), "the interstitial can be closed");
        scene.Find("UIRoot/HouseAds/Inter/BtnClose")!.GetComponent<CHouseAdsCloseButton>()!.OnClick();
        Step(10);

        // A run's newspaper: the headline with the runner's name.
        CUserInfo.SetUsingCharacter(24);
        Tagged<CScenesManager>(GameTags.GameEngine).ChangeScene(CSystemConfig.STATE.READY, 0);
        Step(5);
        gpm.OnPressAccelerator();
        Step(120);
        gpm.OnUpAccelerator();
        Step(30);
        gpm.Run.m_nScore = Math.Max(gpm.Run.m_nScore, 1234);
        gpm.GameOver(0);
        Step(90);
        var over = Tagged<CUIGameOverManager>(GameTags.UIGameOver);
        over.OnClickShare(0);
        var paper = Take("newspaper", 3);
        string name = CLanguageManager.GetLanguage("charactername_0024");
        Assert.Equal(CLanguageManager.Fill(CLanguageManager.GetLanguage("NewspaperHeadline"), name), Label("UIRoot/UIGameOver/Newspaper/Line1"));
        Assert.DoesNotContain("(", Label("UIRoot/UIGameOver/Newspaper/Line1"));
        Step(150);

        // The leaderboard, on the local service.
        Tagged<CScenesManager>(GameTags.GameEngine).ChangeScene(CSystemConfig.STATE.TITLE, 0);
        Step(10);
        social.GPGLogin(false);
        Assert.True(StepUntil(() => social.IsAuthenticated()), "signed in to the local service");
        social.ShowLeaderboard();
        Assert.True(StepUntil(() => Label(CUILeaderboardManager.ObjectPath + "/Board/TopCaption") != ""), "the board lists the run");
        var board = Take("board");
        Assert.Equal(CLanguageManager.GetLanguage("ServiceTop"), Label(CUILeaderboardManager.ObjectPath + "/Board/TopCaption"));
        popups.HidePopup();
        Step(30);

        foreach (var (shot, what) in new[] { (board, "board"), (free, "free rewards"), (interShot, "interstitial"), (paper, "newspaper") })
            Assert.True(shot.ColourCount() > 20, what + ": drawn");
        Assert.True(free.Share(Dim, 0, 0, free.Width, free.Height / 40) > 0.9, "free rewards: the screen above the panel is dimmed");

        if (language != CLanguageManager.LANGUAGE_KOREAN) return;

        // The coupon entry is Korean only: an empty OK, then each kind of answer.
        var notice = scene.Find("UIRoot/UIPopupNotice")!;
        string Msg() => Label("UIRoot/UIPopupNotice/Msg");
        popups.ShowNotice("", CUIPopupNoticeManager.TypeCoupon);
        Take("coupon-entry");
        popups.OnClickNotice();
        Take("coupon-empty");
        Assert.Equal(CLanguageManager.GetLanguage("CouponEmpty"), Msg());
        popups.OnClickNotice();
        Step(40);

        var answers = new (string name, string? response, string message)[]
        {
            ("cannot-connect", null, CSocialManager.CouponCannotConnect),
            ("too-many", "HTTP/1.1 429 Too Many Requests\r\nContent-Length: 0\r\nConnection: close\r\n\r\n", CSocialManager.CouponTooMany),
            ("granted", Body("1"), "판다 핍이 지급되었습니다."),
        };
        foreach (var (what, response, message) in answers)
        {
            using var server = response is null ? null : new OneAnswer(response);
            social.strCouponWebServer = server?.Url ?? $"http://127.0.0.1:{ServiceServer.ClosedPort()}{ServiceWire.CouponPath}";
            social.RequestCoupon("RUN1MOM2KID3");
            Assert.True(StepUntil(() => notice.activeSelf && Msg().Contains(message, StringComparison.Ordinal), 20), $"{what}: \"{Msg()}\"");
            Take("coupon-" + what);
            Assert.DoesNotMatch("[A-Za-z]", Msg());
            popups.OnClickNotice();
            Step(40);
        }
    }
}
