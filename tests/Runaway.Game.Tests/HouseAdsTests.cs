/*
 * Runs the built-in banner, video and interstitial inside the menu game and checks when they load,
 * when they may be closed and when a reward is counted. Loaded returns a game whose adverts are
 * ready, so most tests begin by showing one through CAdsManager and then read the objects under
 * UIRoot/HouseAds. Durations come from CHouseAdsManager in seconds and are turned into steps at 60
 * frames a second, with some frames added or taken away to land clearly on one side of a limit.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

/// <summary>The desktop's own adverts, headless: loads after a delay, the video's reward at its
/// end only, the interstitial's close after three seconds.</summary>
public class HouseAdsTests
{
    const string Ads = "UIRoot/HouseAds";

    static CAdsManager Manager(MenuGame m) => m.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CAdsManager>()!;
    static CHouseAdsManager House(MenuGame m) => m.G.Object(Ads).GetComponent<CHouseAdsManager>()!;

    static MenuGame Loaded()
    {
        HouseAdArt.Get();
        var m = new MenuGame();
        // The delay is read from the manager itself, so a changed delay needs no change here; the
        // five extra frames carry the game past the moment of loading.
        m.Step((int)(House(m).m_fLoadDelay * 60) + 5);
        return m;
    }

    [Fact]
    public void Adverts_load_after_a_delay_and_the_banner_shows_below_the_layer()
    {
        HouseAdArt.Get();
        using var m = new MenuGame();
        Assert.False(Manager(m).IsVideoLoaded());
        m.Step(150);
        Assert.True(Manager(m).IsVideoLoaded());
        Assert.True(Manager(m).interstitial!.IsLoaded());
        Assert.True(m.Active(Ads + "/Banner"));
        var r = m.G.Object(Ads + "/Banner/Bg").GetComponent<UIWidget>()!.drawnRect;
        // Y grows upwards and marks the lower edge, so Y + H is the banner's top. It must not rise
        // above the layer's foot at minus half the layer's height, with half a unit allowed for
        // rounding.
        Assert.True(r.Y + r.H <= -UiViewport.LayerHeight / 2 + 0.5f, "the banner lies in the strip below the layer");
        Assert.False(string.IsNullOrEmpty(m.G.Object(Ads + "/Banner/Text").GetComponent<UILabel>()!.text));
    }

    [Fact]
    public void A_video_watched_to_its_end_pays_and_one_closed_early_pays_nothing()
    {
        using var m = Loaded();
        var house = House(m);
        Manager(m).WatchVideoAds(0);
        Assert.True(m.Active(Ads + "/Video"));
        Assert.True(Manager(m).IsShowingFullScreen);
        // Half a second short of the end nothing has been counted yet; the 60 frames that follow
        // go half a second beyond it.
        m.Step((int)(house.m_fVideoLength * 60) - 30);
        Assert.Equal(0, CSystemConfig.GetWatchAds());
        m.Step(60);
        m.G.Tap(Ads + "/Video/BtnClose");
        // The reward is looked for after the closing has had time to play out: one watched video
        // counted, and a notice waiting for its OK.
        m.Step(30);
        Assert.False(m.Active(Ads + "/Video"));
        Assert.Equal(1, CSystemConfig.GetWatchAds());
        Assert.True(m.Active("UIRoot/UIPopupNotice"));
        m.Click((int)ButtonAction.NoticeOk);
        m.Step(30);

        // The next one loads after the closing; this one goes before its end.
        m.Step((int)(house.m_fLoadDelay * 60) + 5);
        Manager(m).WatchVideoAds(0);
        m.Step(120);
        m.G.Backend.Back();
        m.Step(30);
        Assert.False(m.Active(Ads + "/Video"));
        // The count is still the one from the first video, so the early closing added nothing.
        Assert.Equal(1, CSystemConfig.GetWatchAds());
        Assert.False(m.Active("UIRoot/UIPopupNotice"));
        // The back key that closed the video opened no quit question.
        Assert.False(m.Board.IsActive());
    }

    [Fact]
    public void The_video_plays_on_through_a_lost_focus_and_a_paused_clock()
    {
        using var m = Loaded();
        Manager(m).WatchVideoAds(0);
        m.G.Backend.LoseFocus();
        // The video's progress must not depend on scaled game time. The scale is static and would
        // outlast this test, so it is put back in the finally block even if a check fails.
        Time.timeScale = 0;
        try
        {
            m.Step((int)(House(m).m_fVideoLength * 60) + 60);
            Assert.Equal(1, CSystemConfig.GetWatchAds());
        }
        finally { Time.timeScale = 1; }
    }

    [Fact]
    public void The_interstitial_can_be_closed_only_after_three_seconds()
    {
        using var m = Loaded();
        Manager(m).ShowInterAd();
        Assert.True(m.Active(Ads + "/Inter"));
        Assert.False(m.Active(Ads + "/Inter/BtnClose"));
        Assert.Equal("3", m.G.Object(Ads + "/Inter/Count").GetComponent<UILabel>()!.text);
        // Back is pressed during the count and must neither close the advert nor, as the last
        // check shows, open the quit question.
        m.G.Backend.Back();
        m.Step(60);
        Assert.True(m.Active(Ads + "/Inter"));
        // 60 and 125 frames make 185, just past the 180 of three seconds, so the close button has
        // appeared.
        m.Step(125);
        Assert.True(m.Active(Ads + "/Inter/BtnClose"));
        m.G.Tap(Ads + "/Inter/BtnClose");
        Assert.False(m.Active(Ads + "/Inter"));
        Assert.False(m.Board.IsActive());
    }

    [Fact]
    public void The_interstitial_card_is_filled_to_its_foot_with_its_runner_on_the_run()
    {
        using var m = Loaded();
        Manager(m).ShowInterAd();
        m.Step(2);
        var card = m.G.Object(Ads + "/Inter/Card").GetComponent<UIWidget>()!.drawnRect;
        var inter = m.G.Object(Ads + "/Inter");
        var parts = new List<UIWidget>();
        inter.GetComponentsInChildren(parts);
        // The dimming and the card itself would cover every height and hide any gap, so they are
        // left out, as are inactive parts and labels without text.
        var shown = parts.Where(w => w.gameObject.name is not ("Dim" or "Card") && w.gameObject.activeInHierarchy && (w is not UILabel l || l.text.Length > 0))
            .Select(w => w.drawnRect).ToList();
        // The tallest stretch of the card, top to foot, with nothing drawn across it.
        float gap = 0, run = 0;
        // A line is moved down the card in steps of 4 units. Each step that meets no part adds 4
        // to the current gap, and a part sets it back to zero: 22 empty steps give 88 and pass, 23
        // give 92 and fail.
        for (float y = card.Y + card.H; y > card.Y; y -= 4)
        {
            run = shown.Any(r => r.Y <= y && y <= r.Y + r.H) ? 0 : run + 4;
            gap = MathF.Max(gap, run);
        }
        Assert.True(gap < 90, $"{gap} units of the card lie empty");

        // The strip's runner is the card's, stepping as it runs.
        var picture = m.G.Object(Ads + "/Inter/Picture").GetComponent<UISprite>()!.spriteName;
        var runner = m.G.Object(Ads + "/Inter/Strip/Runner").GetComponent<UISprite>()!;
        string first = runner.spriteName;
        // What follows "icon_player_00" in the picture's name must equal the two characters after
        // "ad_runner_" in the strip's, which ties both to the same runner whatever frame of the
        // run is showing.
        Assert.Equal(picture["icon_player_00".Length..], first["ad_runner_".Length..("ad_runner_".Length + 2)]);
        m.Step(12);
        Assert.NotEqual(first, runner.spriteName);
    }

    [Fact]
    public void The_video_covers_the_screen_so_a_tap_beneath_reaches_nothing()
    {
        using var m = Loaded();
        Manager(m).WatchVideoAds(0);
        m.Step(2);
        m.Platform.OpenedUrls.Clear();
        // The count so far is kept, so that an unwanted click sound would show even if no popup
        // opened.
        int clicks = m.Clicks;
        // The tap goes to where the button was last drawn, beneath the video, which has to swallow
        // it.
        m.G.Tap("UIRoot/UIMain/Buttons/BtnFree");
        Assert.False(m.Active("UIRoot/UIPopupFree"));
        Assert.Equal(clicks, m.Clicks);
    }
}
