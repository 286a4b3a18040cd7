/*
 * Checks the popup that gives out coins for page visits and videos, by setting the balance, the
 * visit index or the next video's time in CSystemConfig, opening the popup and reading its labels
 * and buttons. A visit pays some frames after the tap, so the number of steps between action and
 * check is part of what is tested. Video waits are measured against Clock, which a test can move
 * by hand, while the counting labels follow the stepped frames.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class FreeRewardTests
{
    const string Free = "UIRoot/UIPopupFree";

    static string Label(MenuGame m, string path) => m.G.Object(Free + "/" + path).GetComponent<UILabel>()!.text;
    static CUIFreeManager Manager(MenuGame m) => m.Scene.FindWithTag(GameTags.UIFree)!.GetComponent<CUIFreeManager>()!;

    [Fact]
    public void Three_visits_open_the_three_pages_in_order_pay_100_each_and_then_nothing_more_happens()
    {
        using var m = new MenuGame();
        // From zero, the balance after visit i must be 100 * (i + 1): 100, 200, then 300.
        CSystemConfig.SetCoin(0);
        m.Click((int)ButtonAction.ShowFree);
        m.Step(2);
        Assert.Equal(CLanguageManager.GetLanguage("FreeShop01_00"), Label(m, "Visit/Text"));
        Assert.Equal("100", Label(m, "Visit/Reward"));
        for (int i = 0; i < 3; i++)
        {
            m.G.Tap(Free + "/Visit/BtnVisit");
            // The text moves on to the next offer with the tap itself, before the coins arrive:
            // the first tap already shows FreeShop01_01.
            Assert.Equal(CLanguageManager.GetLanguage("FreeShop01_0" + (i + 1)), Label(m, "Visit/Text"));
            // A visit pays after about 60 frames and the label then counts for about 120, so 200
            // frames see both finished before the next tap.
            m.Step(200);
            Assert.Equal(100 * (i + 1), CSystemConfig.GetCoin());
        }
        Assert.Equal([BuildSettings.FreeGamePageUrl, BuildSettings.FreeStudioPageUrl, BuildSettings.FreeMicroblogPageUrl], m.Platform.OpenedUrls);
        Assert.All(m.Platform.OpenedUrls, u => Assert.StartsWith("https://", u));
        Assert.Equal(3, CSystemConfig.GetFreeIndex());

        // The last step: no button or reward is left to offer, and the action alone does nothing.
        Assert.False(m.Active(Free + "/Visit/BtnVisit"));
        Assert.False(m.Active(Free + "/Visit/Reward"));
        // With the button hidden, the action is called directly. At index 3 it must open no page
        // and pay nothing, even after the usual waiting time.
        Manager(m).ShareFB();
        m.Step(200);
        Assert.Equal(3, m.Platform.OpenedUrls.Count);
        Assert.Equal(300, CSystemConfig.GetCoin());
        Assert.Equal(CLanguageManager.GetLanguage("FreeShop01_03"), Label(m, "Visit/Text"));

        // Opened again after the visits, it stays that way; a fresh offer brings them back.
        m.Popups.HidePopup();
        m.Popups.ShowFree();
        Assert.False(m.Active(Free + "/Visit/BtnVisit"));
        // Resetting the index is not enough by itself to bring the button back; ShowFree is called
        // again to redraw the offer from it.
        CSystemConfig.SetFreeIndex(0);
        m.Popups.ShowFree();
        Assert.True(m.Active(Free + "/Visit/BtnVisit"));
        Assert.True(m.Active(Free + "/Visit/Reward"));
    }

    [Fact]
    public void The_popups_coin_label_follows_coins_paid_while_it_is_open()
    {
        using var m = new MenuGame();
        CSystemConfig.SetCoin(23);
        m.Popups.ShowFree();
        m.Step();
        Assert.Equal("23", Label(m, "Coin/Label"));
        // A video's notice pays over the popup.
        m.Popups.ShowNotice("", CUIPopupNoticeManager.TypeAdsBonus);
        m.Notice.OnClickOk();
        // One frame is enough for both labels to show the new balance, unlike a visit's payment,
        // which counts up.
        m.Step();
        Assert.Equal(53, CSystemConfig.GetCoin());
        Assert.Equal("53", Label(m, "Coin/Label"));
        Assert.Equal("53", m.G.Object("UIRoot/UIMain/Coin/Label").GetComponent<UILabel>()!.text);
    }

    [Fact]
    public void A_page_that_cannot_be_opened_shows_its_address_and_the_visit_still_pays()
    {
        using var m = new MenuGame();
        CSystemConfig.SetCoin(0);
        m.Platform.OpenFails = true;
        m.Popups.ShowFree();
        m.Step(2);
        m.G.Tap(Free + "/Visit/BtnVisit");
        var toast = CUIToastManager.Of(m.Scene)!;
        // The toast breaks its text over lines, so the breaks are taken out before the address is
        // looked for.
        Assert.Contains(BuildSettings.FreeGamePageUrl, toast.Text.Replace("\n", ""));
        m.Step(200);
        Assert.Equal(100, CSystemConfig.GetCoin());
        Assert.Equal(1, CSystemConfig.GetFreeIndex());
        // Together with the 200 frames above, 600 have passed since the tap, ten seconds at 60 a
        // second.
        m.Step(400);
        Assert.False(toast.IsShowing);   // up long enough to copy, then gone by itself
    }

    [Fact]
    public void The_coin_label_counts_up_over_two_seconds_and_ends_on_the_new_balance()
    {
        using var m = new MenuGame();
        CSystemConfig.SetCoin(57);
        m.Popups.ShowFree();
        Manager(m).ShareFB();
        // At 60 frames a second this is one frame past the delay, so the balance has already
        // jumped to 157 while the label has barely begun.
        m.Step(61);   // the second before the payment
        Assert.Equal(157, CSystemConfig.GetCoin());
        m.Step(60);   // half way
        // Half way from 57 to 157 is 107. The range is wide below that, but its top of 110 still
        // catches a label that jumps straight to the end.
        int mid = int.Parse(Label(m, "Coin/Label"));
        Assert.InRange(mid, 80, 110);
        // 60 and 70 frames make 130, past the 120 of the two-second count.
        m.Step(70);
        Assert.Equal("157", Label(m, "Coin/Label"));
        Assert.Contains(GameSounds.ManyCoins, m.G.Backend.AudioDevice.Played);
    }

    // Whole seconds left of the wait before the next video: minutes, and seconds in two digits.
    [Theory]
    [InlineData(125, "2", "05")]
    [InlineData(59, "0", "59")]
    [InlineData(300, "5", "00")]
    public void A_wait_hides_the_video_button_and_shows_minutes_and_seconds(int seconds, string min, string sec)
    {
        using var m = new MenuGame();
        // A second and a bit, so the whole seconds left read as asked when the popup opens.
        CSystemConfig.SetNextAdsTime(Clock.UtcNowTicks + seconds * TimeSpan.TicksPerSecond + TimeSpan.TicksPerSecond / 2);
        m.Popups.ShowFree();
        m.Step();
        Assert.False(m.Active(Free + "/Video/BtnAds"));
        // The wait is shown by moving it to the origin and hidden by parking it at 9999, so its
        // position is checked and not whether it is active.
        Assert.Equal(System.Numerics.Vector3.Zero, m.G.Object(Free + "/Video/Wait").transform.localPosition);
        // 125 seconds are 2 * 60 + 5, read as "2" and "05"; the seconds keep a leading zero and
        // the minutes do not.
        Assert.Equal(min, Label(m, "Video/Wait/Min"));
        Assert.Equal(sec, Label(m, "Video/Wait/Sec"));
    }

    [Fact]
    public void A_wait_in_the_past_shows_the_video_button_at_once_and_parks_the_wait()
    {
        using var m = new MenuGame();
        CSystemConfig.SetNextAdsTime(Clock.UtcNowTicks - TimeSpan.TicksPerMinute);
        m.Popups.ShowFree();
        m.Step();
        Assert.True(m.Active(Free + "/Video/BtnAds"));
        Assert.Equal(new System.Numerics.Vector3(9999, 9999, 0), m.G.Object(Free + "/Video/Wait").transform.localPosition);
    }

    [Fact]
    public void The_wait_ends_by_itself_and_brings_the_button_back()
    {
        using var m = new MenuGame();
        CSystemConfig.SetNextAdsTime(Clock.UtcNowTicks + 2 * TimeSpan.TicksPerSecond);
        m.Popups.ShowFree();
        m.Step();
        Assert.False(m.Active(Free + "/Video/BtnAds"));
        // The clock is moved past the end of the two-second wait in one go; the 70 frames then
        // give the open popup a little over a second to notice.
        Clock.SetUtcTicks(Clock.UtcNowTicks + 3 * TimeSpan.TicksPerSecond);
        m.Step(70);
        Assert.True(m.Active(Free + "/Video/BtnAds"));
    }

    [Fact]
    public void A_stored_wait_further_ahead_than_five_minutes_counts_as_five()
    {
        CSystemConfig.LoadNextAdsTime(Clock.UtcNowTicks + TimeSpan.TicksPerDay);
        // A day ahead is cut down to 300 seconds, while the 100 below stay as they are. Each range
        // allows for a second ticking over between loading and reading.
        Assert.InRange(CSystemConfig.GetRemainAdsTime(), 299, 300);
        CSystemConfig.LoadNextAdsTime(Clock.UtcNowTicks + 100 * TimeSpan.TicksPerSecond);
        Assert.InRange(CSystemConfig.GetRemainAdsTime(), 99, 100);
    }

    [Fact]
    public void The_video_button_asks_for_a_coin_video()
    {
        var ads = new ScriptedAdService();
        using var m = new MenuGame(ads: ads);
        m.Step(2);
        m.Popups.ShowFree();
        m.Step(2);
        m.G.Tap(Free + "/Video/BtnAds");
        Assert.Contains("show rewarded", ads.Calls);
        // The type set on the manager marks this video as one watched for coins.
        Assert.Equal(CAdsManager.AdsTypeCoins, m.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CAdsManager>()!.m_nAdsType);
    }
}
