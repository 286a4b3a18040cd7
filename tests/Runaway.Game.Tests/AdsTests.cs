/*
 * Plays scripted adverts in the game's title scene and checks what they do to coins, counters,
 * popups and log lines. Tests that need adverts build an `Ads` fixture, which starts a `MenuGame`
 * around the scripted service, then ask the manager for a video, let the service finish, pay or
 * close it, and step the game until the reward has been handled. Results are read from static
 * state such as `CSystemConfig` and `CUserInfo`, so a test sets its starting values after the
 * fixture exists and before the video plays. A `LogLines` has to be created before the fixture
 * whose start-up lines it should catch.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>Lines the game logs while a test runs.</summary>
sealed class LogLines : IDisposable
{
    /// <summary>
    /// Also serves as the lock: the sink adds under it and both queries read under it, so a line
    /// logged from another thread can't change the list in the middle of a search.
    /// </summary>
    readonly List<string> _lines = new();
    /// <summary>
    /// Kept in a field because removal needs the delegate that was registered; writing the lambda
    /// again in `Dispose` would create a different one and leave this sink attached.
    /// </summary>
    readonly Action<string> _sink;
    public LogLines() { _sink = l => { lock (_lines) _lines.Add(l); }; Log.AddSink(_sink); }
    public bool Has(string text) { lock (_lines) return _lines.Any(l => l.Contains(text, StringComparison.Ordinal)); }
    /// <summary>
    /// Counts lines, not occurrences: a line that holds the text twice adds one.
    /// </summary>
    public int Count(string text) { lock (_lines) return _lines.Count(l => l.Contains(text, StringComparison.Ordinal)); }
    public void Dispose() => Log.RemoveSink(_sink);
}

public class AdsTests
{
    /// <summary>
    /// Path of the popup's root object, to which the tests append child paths. Inside `Ads` the
    /// property of the same name hides it, hence `AdsTests.Notice` there.
    /// </summary>
    const string Notice = "UIRoot/UIPopupNotice";

    /// <summary>The title with a scripted advert service; the loads have answered.</summary>
    sealed class Ads : IDisposable
    {
        public readonly ScriptedAdService Service;
        public readonly MenuGame M;
        /// <summary>
        /// Looked up afresh on each use; if the tagged object or its component is missing, the test
        /// stops with a null reference here.
        /// </summary>
        public CAdsManager Manager => M.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CAdsManager>()!;
        public ScriptedAdService.Rewarded Video => Service.RewardedAd!;
        public CUIPopupNoticeManager Notice => M.Notice;

        /// <summary>
        /// With `adsOff` the game is handed null, so `Service` still exists but isn't the one the
        /// game was given. The two steps let start-up requests go out and immediate answers arrive;
        /// a load scripted as `Late` or `Never` is still open afterwards.
        /// </summary>
        public Ads(ScriptedAdService? service = null, bool adsOff = false)
        {
            Service = service ?? new ScriptedAdService();
            M = new MenuGame(ads: adsOff ? null : Service, adsOff: adsOff);
            M.Step(2);
        }

        /// <summary>A video of the type watched to its end, and the reward routine's wait.</summary>
        public void Watch(int type = CAdsManager.AdsTypeCoins)
        {
            Manager.WatchVideoAds(type);
            Video.Finish();
            M.Step(30);
        }

        /// <summary>
        /// A notice on its way out can still be active, so activity alone would count it as open.
        /// </summary>
        public bool NoticeOpen => M.Active(AdsTests.Notice) && !Notice.IsClosing;
        public void Dispose() => M.Dispose();
    }

    [Fact]
    public void Start_up_initialises_the_service_then_asks_for_banner_interstitial_and_video_in_that_order()
    {
        using var a = new Ads();
        // Compares the whole call list, so an extra, missing or reordered call fails.
        Assert.Equal(
        [
            "initialize " + BuildSettings.AdAppId,
            $"create banner {BuildSettings.AdBannerUnitId} Banner Bottom", "load banner",
            "create interstitial " + BuildSettings.AdInterstitialUnitId, "load interstitial",
            "create rewarded " + BuildSettings.AdRewardedUnitId, "load rewarded",
        ], a.Service.Calls);
    }

    [Fact]
    public void The_banner_events_write_their_log_lines()
    {
        using var log = new LogLines();
        // Building the fixture is enough to load the banner, so it is disposed at once; the log
        // outlives it and keeps the lines.
        using (new Ads()) { }
        Assert.True(log.Has("HandleAdLoaded event received"));
        using (var a = new Ads(new ScriptedAdService { BannerLoad = ScriptedLoad.Fail, FailMessage = "No fill" })) { }
        Assert.True(log.Has("HandleFailedToReceiveAd event received with message: No fill"));
        using (var a = new Ads())
        {
            a.Service.BannerView!.Click();
            Assert.True(log.Has("HandleAdOpened event received"));
            Assert.True(log.Has("HandleAdLeavingApplication event received"));
            Assert.True(log.Has("HandleAdClosed event received"));
        }
    }

    // The result-advert counter before the video decides: every fifth pays 100, the rest 30.
    [Theory]
    [InlineData(0, 103, 30)]
    [InlineData(3, 103, 30)]
    [InlineData(4, 102, 100)]
    [InlineData(9, 102, 100)]
    [InlineData(10, 103, 30)]
    [InlineData(14, 102, 100)]
    public void The_fifth_tenth_and_fifteenth_coin_videos_pay_100_and_the_others_30(int before, int type, int coins)
    {
        using var log = new LogLines();
        using var a = new Ads();
        // The video itself is counted before the choice: from 4 it becomes the fifth and pays 100
        // with notice type 102, from 3 the fourth and pays 30 with type 103.
        CUserInfo.SetResultAdsCnt(before);
        CSystemConfig.SetCoin(0);
        a.Watch();
        Assert.True(a.NoticeOpen);
        Assert.Equal(type, a.Notice.m_nType);
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), a.M.G.Object(Notice + "/AdsBonus/Coins/Label").GetComponent<UILabel>()!.text);
        Assert.False(a.M.Active(Notice + "/BtnCancel"));
        Assert.Equal(before + 1, CUserInfo.GetResultAdsCnt());
        Assert.Equal(1, CSystemConfig.GetWatchAds());
        // The sponsor board hears of it (signed in or not, the games service says what it did).
        Assert.Equal(1, log.Count(CSocialManager.LeaderboardIds[2]));
        Assert.Equal(1, CAchievementsInfo.GetAchievementValue(5));
        // The 10 is the amount the advert service reports; the coins paid are 30 or 100 whatever
        // it says.
        Assert.True(log.Has("HandleRewardedAdRewarded event received for 10 coins"));

        a.M.G.Tap(Notice + "/BtnOk");
        Assert.Equal(coins, CSystemConfig.GetCoin());
        // Over the title the menu's own coin label shows the new balance.
        Assert.Equal(coins.ToString(), a.M.G.Object("UIRoot/UIMain/Coin/Label").GetComponent<UILabel>()!.text);
        a.M.Step(30);
        Assert.False(a.M.Active(Notice));
    }

    [Fact]
    public void A_character_video_raises_only_the_watched_counter()
    {
        using var log = new LogLines();
        using var a = new Ads();
        a.Watch(CAdsManager.AdsTypeCharacter);
        Assert.Equal(1, CSystemConfig.GetWatchAds());
        Assert.Equal(0, CUserInfo.GetResultAdsCnt());
        Assert.Equal(0, log.Count(CSocialManager.LeaderboardIds[2]));
        Assert.Equal(0, CAchievementsInfo.GetAchievementValue(5));
        Assert.False(a.M.Active(Notice));
    }

    [Fact]
    public void With_no_video_loaded_a_video_button_changes_nothing()
    {
        using var a = new Ads(new ScriptedAdService { RewardedLoad = ScriptedLoad.Never });
        a.M.G.Backend.AudioDevice.Played.Clear();
        a.M.Popups.ShowFree();
        a.M.Step(2);
        a.M.G.Tap("UIRoot/UIPopupFree/Video/BtnAds");
        a.M.Step(30);
        Assert.DoesNotContain("show rewarded", a.Service.Calls);
        Assert.False(a.M.Active(Notice));
        Assert.True(a.M.Active("UIRoot/UIPopupFree"));
        Assert.Equal(0, CSystemConfig.GetWatchAds());
    }

    [Fact]
    public void A_video_that_loads_late_plays_once_it_is_there()
    {
        using var a = new Ads(new ScriptedAdService { RewardedLoad = ScriptedLoad.Late, LateSeconds = 1f });
        // The fixture's two steps fall short of the one-second delay, so nothing is there to show
        // yet; after 70 more the load has answered and the second request succeeds.
        a.Manager.WatchVideoAds(0);
        Assert.False(a.Video.Showing);
        a.M.Step(70);
        a.Manager.WatchVideoAds(0);
        Assert.True(a.Video.Showing);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_the_next_one_still_loads()
    {
        using var log = new LogLines();
        using var a = new Ads();
        a.Manager.WatchVideoAds(0);
        a.Video.Close();
        a.M.Step(30);
        Assert.Equal(0, CSystemConfig.GetWatchAds());
        Assert.False(a.M.Active(Notice));
        Assert.True(log.Has("HandleRewardedAdClosed event received"));
        // One load at start-up and one after the early close, which is what makes the next video
        // available.
        Assert.Equal(2, a.Video.Loads);
        Assert.True(a.Manager.IsVideoLoaded());
        a.Watch();
        Assert.Equal(1, CSystemConfig.GetWatchAds());
    }

    [Fact]
    public void A_reward_sent_twice_late_or_over_another_popup_pays_once_per_finished_video()
    {
        using var a = new Ads();
        // Total over block kinds 0 to 7. It can be compared with the size of one notice's bonus,
        // so blocks credited twice would show up.
        int blocks() => Enumerable.Range(0, 8).Sum(CBlockBonusInfo.GetBlockCnt);

        a.Manager.WatchVideoAds(0);
        a.Video.PayTwice();
        a.M.Step(30);
        Assert.Equal(1, CSystemConfig.GetWatchAds());
        Assert.Equal(1, CUserInfo.GetResultAdsCnt());
        Assert.Equal(a.Notice.LastBonusBlocks.Count, blocks());
        // Dismisses the notice so that the next reward starts with none open.
        a.M.Click((int)ButtonAction.NoticeOk);
        a.M.Step(30);

        // The reward comes after the video went away.
        a.Manager.WatchVideoAds(0);
        a.Video.Close();
        a.Video.Pay();
        a.Video.Pay();
        a.M.Step(30);
        Assert.Equal(2, CSystemConfig.GetWatchAds());
        a.M.Click((int)ButtonAction.NoticeOk);
        a.M.Step(30);

        // The reward comes while the options popup is open: the notice opens above it, once.
        a.M.Popups.ShowOption();
        a.Manager.WatchVideoAds(0);
        a.Video.Pay();
        a.M.Step(30);
        Assert.True(a.NoticeOpen);
        Assert.True(a.M.Active("UIRoot/UIPopupOption"));
        // Closing and paying again after the reward was handled must leave the total at 3, not 4.
        a.Video.Close();
        a.Video.Pay();
        a.M.Step(30);
        Assert.Equal(3, CSystemConfig.GetWatchAds());
        Assert.Equal(3, CUserInfo.GetResultAdsCnt());
    }

    [Fact]
    public void At_most_one_interstitial_shows_in_a_launch()
    {
        using var a = new Ads();
        a.Manager.ShowInterAd();
        a.Service.InterstitialAd!.Close();
        // Loads the advert again by hand, so the second request isn't refused merely for want of a
        // loaded one.
        a.Service.InterstitialAd.LoadAd(AdRequest.Empty);
        a.M.Step(2);
        a.Manager.ShowInterAd();
        Assert.Equal(1, a.Service.InterstitialAd.Shown);
        Assert.Single(a.Service.Calls, c => c == "create interstitial " + BuildSettings.AdInterstitialUnitId);
    }

    [Fact]
    public void With_adverts_turned_off_the_banner_is_still_asked_for_and_nothing_else_plays_or_pays()
    {
        using var log = new LogLines();
        using var a = new Ads(adsOff: true);
        Assert.False(CAdsManager.IsAdsEnabled());
        Assert.True(log.Has("HandleFailedToReceiveAd event received with message: " + NoAdService.Message));
        // No interstitial is created in this mode, while the failed banner above shows that a
        // banner was requested.
        Assert.Null(a.Manager.interstitial);
        a.Manager.WatchVideoAds(0);
        a.M.Step(30);
        Assert.Equal(0, CSystemConfig.GetWatchAds());
        Assert.False(a.M.Active(Notice));
    }

    [Fact]
    public void The_bonus_blocks_are_credited_when_the_notice_opens_without_OK()
    {
        using var m = new MenuGame();
        int blocks() => Enumerable.Range(0, 8).Sum(CBlockBonusInfo.GetBlockCnt);
        m.Popups.ShowNotice("", CUIPopupNoticeManager.TypeAdsBonus);
        int first = m.Notice.LastBonusBlocks.Count;
        Assert.InRange(first, 1, 3);
        // Nothing has tapped OK yet, so the credit comes from opening the notice.
        Assert.Equal(first, blocks());
        // Draws three more blocks on top of those already credited: if the notice gave 2, the
        // total becomes 5. `LastBonusBlocks` then holds the new draw, which the sprites below must
        // match.
        m.Notice.InitBonusBlock(3);
        Assert.Equal(first + 3, blocks());
        var alphas = Enumerable.Range(0, 3).Select(i => m.Notice.m_uiSpriteBlock[i]!.alpha).ToArray();
        Assert.Equal([1f, 1f, 1f], alphas);
        foreach (var c in m.Notice.LastBonusBlocks)
            Assert.Contains(m.Notice.m_uiSpriteBlock, s => s!.spriteName == "icon_food" + c.ToString("000"));
        Assert.Equal(CUIPopupNoticeManager.TypeAdsBonus, m.Notice.m_nType);
    }

    [Fact]
    public void Over_the_result_screen_OK_counts_the_coins_up_there_and_starts_its_wait()
    {
        using var r = new RunGame();
        CSystemConfig.SetCoin(0);
        CUserInfo.SetFreeGift(true);
        CUserInfo.SetResultAdsCnt(1);
        var scenes = r.G.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
        scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        r.G.Step(70);
        var popups = r.G.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!;
        popups.ShowNotice("", CUIPopupNoticeManager.TypeAdsBonus);
        r.G.Step(2);
        r.G.Tap(Notice + "/BtnOk");
        // The balance is complete soon after the tap, whereas the label is read only after 130
        // more steps, once its count has run up to 30.
        Assert.Equal(30, CSystemConfig.GetCoin());
        Assert.True(CUserInfo.GetNextAdsTime() > Clock.UtcNowTicks);
        r.G.Step(130);
        Assert.Equal("30", r.G.Object("UIRoot/UIGameOver/CoinLabel").GetComponent<UILabel>()!.text);
    }
}
