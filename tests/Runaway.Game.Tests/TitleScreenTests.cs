/*
 * Drives a whole game through a fixture up to its title screen, changes static game state, and
 * checks what the title manager shows. A test builds the fixture, calls StartToTitle, and then
 * looks up the manager and buttons by tag or path, because those lookups need the loaded scene.
 * State goes in through static setters such as those for blocks, achievements, coins and mode, and
 * comes out through active flags, label texts and sprite names. Saved preferences and the clock
 * are set before StartToTitle where the title's first display depends on them.
 */
using System.Reflection;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class TitleScreenTests
{
    static CUIMainManager Title(GameFixture g) => g.Scene.FindWithTag(GameTags.UIMain)!.GetComponent<CUIMainManager>()!;
    /// <summary>
    /// Reads the button's own active flag, so an inactive parent does not make a button count as
    /// hidden here.
    /// </summary>
    static bool Shown(GameFixture g, string path) => g.Object("UIRoot/UIMain/Buttons/" + path).activeSelf;
    const string SnackBubble = "Menu/BtnBlock/Bubble", AchievementBubble = "Menu/BtnAchievements/Bubble";

    [Fact]
    public void The_snack_bubble_shows_once_the_blocks_for_a_next_level_are_held_and_the_title_comes_back()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        var main = Title(g);
        Assert.False(Shown(g, SnackBubble));
        // With no blocks set, the check must refuse before any count is raised.
        Assert.False(main.CheckSnackBonus(0));

        // Bonus 0 wants one block each of kinds 0, 1 and 2 for its first level.
        CBlockBonusInfo.SetBlockCnt(0, 1);
        CBlockBonusInfo.SetBlockCnt(1, 1);
        // Two of the three kinds are held; a single missing kind is enough to refuse the bonus.
        Assert.False(main.CheckSnackBonus(0));
        CBlockBonusInfo.SetBlockCnt(2, 1);
        Assert.True(main.CheckSnackBonus(0));
        // At level 1 the step costs two of each.
        CBlockBonusInfo.SetBlockBonusLevel(0, 1);
        Assert.False(main.CheckSnackBonus(0));
        // The level goes back to 0 so that the one block of each kind is enough again for the
        // bubble checks below.
        CBlockBonusInfo.SetBlockBonusLevel(0, 0);

        var scenes = g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
        // Leaving for READY and coming back makes the title refresh its bubble by itself; the test
        // never calls the update method.
        scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0);
        Assert.True(Shown(g, SnackBubble));
        // Taking away kind 2 breaks the condition again, and ShowMain is the second route that
        // must redraw the bubble.
        CBlockBonusInfo.SetBlockCnt(2, 0);
        main.ShowMain();
        Assert.False(Shown(g, SnackBubble));
    }

    [Fact]
    public void A_snack_bonus_that_needs_no_blocks_counts_as_affordable()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        // The bonus table is a private static field, so reflection fetches the array and its entry
        // 3 is replaced in place, where the manager's check finds it.
        var table = typeof(CBlockBonusInfo).GetField("m_arrBlockBonusData", BindingFlags.NonPublic | BindingFlags.Static)!;
        var bonuses = (BlockBonusData[])table.GetValue(null)!;
        // Zero-filled arrays leave no block requirement, so the check must pass with nothing held
        // instead of treating an empty requirement as unmet.
        bonuses[3] = CBlockBonusInfo.SetBlockBonusData(3, 0, new int[4], new int[4], new int[11], 10);
        Assert.True(Title(g).CheckSnackBonus(3));
        Title(g).UpdateSnackBubbleTip();
        Assert.True(Shown(g, SnackBubble));
    }

    [Fact]
    public void The_achievement_bubble_shows_when_a_value_reaches_its_next_target()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        var main = Title(g);
        // The target is read from the game data, so the test follows the table. One below it must
        // stay hidden and the exact target must show, which makes the comparison inclusive.
        int target = CAchievementsInfo.GetDataAchievementNextValue(2);
        CAchievementsInfo.SetAchievementValue(2, target - 1);
        main.UpdateAchievementBubbleTip();
        Assert.False(Shown(g, AchievementBubble));
        CAchievementsInfo.SetAchievementValue(2, target);
        Assert.True(main.CheckAchievement(2));
        main.UpdateAchievementBubbleTip();
        Assert.True(Shown(g, AchievementBubble));
        // A mastered achievement has nothing left to collect.
        CAchievementsInfo.SetAchievementLevel(2, CAchievementsInfo.GetDataMaxLevel(2) + 1);
        // The value still equals the old target here; the level past the maximum is what turns the
        // check off.
        Assert.False(main.CheckAchievement(2));
        main.UpdateAchievementBubbleTip();
        Assert.False(Shown(g, AchievementBubble));
    }

    /// <summary>
    /// The rows pin the edges: January and July 2018 show the button, August 2018 and March 2019 do
    /// not. A taken coupon, or language 1 or 4, hides it even inside the period.
    /// </summary>
    [Theory]
    [InlineData(2, 2018, 7, 0, true)]
    [InlineData(2, 2018, 1, 0, true)]
    [InlineData(2, 2018, 8, 0, false)]
    [InlineData(2, 2019, 3, 0, false)]
    [InlineData(2, 2018, 5, 1, false)]
    [InlineData(1, 2018, 5, 0, false)]
    [InlineData(4, 2018, 5, 0, false)]
    public void The_coupon_button_shows_only_for_Korean_players_in_early_2018_until_a_coupon_is_taken(int language, int year, int month, int taken, bool shown)
    {
        var store = new MemoryPreferenceStore();
        // Init comes first because SetInt writes to the store chosen there; the same store then
        // goes to the fixture, so the game starts with these saved values.
        SecurityPlayerPrefs.Init(store);
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, language);
        SecurityPlayerPrefs.SetInt(SaveKeys.GameItemCoupon, taken);
        using var g = new GameFixture(store);
        // The date has to be in place before StartToTitle, since the button's visibility is read
        // straight after it.
        Clock.SetLocalDate(new DateOnly(year, month, 10));
        try
        {
            g.StartToTitle();
            Assert.Equal(shown, Shown(g, "BtnCoupon"));
            Assert.Equal(language switch { 2 => "bg_main_title", 4 => "bg_main_title_zh", _ => "bg_main_title_en" }, g.Object("UIRoot/UIMain/Title").GetComponent<UISprite>()!.spriteName);
            // Hiding must also hold for the rows where the button was never shown.
            Title(g).HideBtnCoupon();
            Assert.False(Shown(g, "BtnCoupon"));
        }
        finally { Clock.SetLocalDate(null); }
    }

    [Fact]
    public void The_fold_out_button_shows_and_hides_its_three_buttons()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        var main = Title(g);
        string[] extra = { "Extra/BtnCartoon", "Extra/BtnCredit", "Extra/BtnCommunity" };
        Assert.All(extra, p => Assert.False(Shown(g, p)));
        // The same handler opens and closes: the first call sets m_bExtraBtn and shows the
        // buttons, the second undoes both.
        main.OnClickShowExtraButton();
        Assert.True(main.m_bExtraBtn);
        Assert.All(extra, p => Assert.True(Shown(g, p)));
        main.OnClickShowExtraButton();
        Assert.False(main.m_bExtraBtn);
        Assert.All(extra, p => Assert.False(Shown(g, p)));
    }

    [Fact]
    public void The_mode_button_opens_the_mode_popup_and_a_row_there_picks_its_mode()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        var popups = g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!;
        g.Tap("UIRoot/UIMain/Buttons/BtnMode");
        // The popup manager reports the mode popup as 7 and no open popup as 0, which is what the
        // check after the pick relies on.
        Assert.Equal(7, popups.GetActive());
        Assert.Equal(CLanguageManager.GetLanguage("ModeContents10"), g.Object("UIRoot/PopupMode/Arcade/Contents").GetComponent<UILabel>()!.text);
        g.Step(30);
        g.Tap("UIRoot/PopupMode/Arcade");
        g.Step(30);
        Assert.Equal(GameLevel.Arcade, CUserInfo.GetGameLevel());
        Assert.Equal(0, popups.GetActive());
        Assert.Equal(CLanguageManager.GetLanguage("ModeTitle10"), g.Object("UIRoot/UIMain/Buttons/BtnMode/Label").GetComponent<UILabel>()!.text);
        // Enter does not start a run from under a popup.
        g.Tap("UIRoot/UIMain/Buttons/BtnMode");
        // The key is held for one step and released for another, the same press that starts a run
        // in the test below when no popup is open.
        g.Backend.KeyDown(Key.Enter); g.Step(); g.Backend.KeyUp(Key.Enter); g.Step();
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);
    }

    [Fact]
    public void The_title_shows_the_balance_and_the_mode_and_Enter_starts()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        CSystemConfig.SetCoin(77);
        CUserInfo.SetGameLevel(GameLevel.Arcade);
        // The balance and mode were changed while the title was already up, so a step must pass
        // for the labels and icon to follow.
        g.Step();
        Assert.Equal("77", g.Object("UIRoot/UIMain/Coin/Label").GetComponent<UILabel>()!.text);
        Assert.Equal(CLanguageManager.GetLanguage("ModeTitle10"), g.Object("UIRoot/UIMain/Buttons/BtnMode/Label").GetComponent<UILabel>()!.text);
        Assert.Equal("icon_mode_10", g.Object("UIRoot/UIMain/Buttons/BtnMode/Icon").GetComponent<UISprite>()!.spriteName);

        g.Backend.KeyDown(Key.Enter);
        g.Step();
        g.Backend.KeyUp(Key.Enter);
        g.Step();
        Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame);
    }
}

public class EventNoticeTests
{
    [Fact]
    public void While_the_dated_event_runs_the_title_opens_its_notice_and_road_coins_count_double()
    {
        using var g = new GameFixture();
        // The time is set before the title starts, so that both the notice and the coin factor see
        // a moment inside the event.
        Clock.SetUtcTicks(new DateTime(2016, 9, 1, 12, 0, 0, DateTimeKind.Utc).Ticks);
        g.StartToTitle();
        g.Step(5);
        Assert.Equal(2f, CRunInfo.GetEvnetCoin());
        // Unlike the flag read by Shown, activeInHierarchy also requires the notice's parents to
        // be active.
        Assert.True(g.Object("UIRoot/UIPopupNotice").activeInHierarchy);
    }
}
