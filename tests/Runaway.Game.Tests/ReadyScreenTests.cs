/*
 * Checks the screen shown before a run: choosing start items within the coin balance, the
 * character of the day with its bonus, and the sliding caution lines. AtReady starts a game, sets
 * the balance and changes the scene to READY; the tests then use CUIReadyManager or taps and
 * compare its answers with CRunInfo, which holds the choice for the run. Coins are only reserved
 * here and are paid once the run starts. Entering READY again clears the choice and draws a new
 * day bonus, so several tests repeat that scene change.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class ReadyScreenTests
{
    static CUIReadyManager Ready(GameFixture g) => g.Object("UIReady").GetComponent<CUIReadyManager>()!;
    static CScenesManager Scenes(GameFixture g) => g.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;
    static string Label(GameFixture g, string path) => g.Object("UIRoot/UIReady/" + path).GetComponent<UILabel>()!.text;
    /// <summary>
    /// The mark on an item is shown through its alpha: 1 when chosen, 0 when not.
    /// </summary>
    static float Mark(GameFixture g, int i) => g.Object($"UIRoot/UIReady/StartItem/Item{i}/On").GetComponent<UISprite>()!.alpha;

    /// <summary>
    /// The coins are set before the change to READY, so the screen opens with that balance. The
    /// caller owns the returned fixture and has to dispose it.
    /// </summary>
    static GameFixture AtReady(int coins)
    {
        var g = new GameFixture();
        g.StartToTitle();
        CSystemConfig.SetCoin(coins);
        Scenes(g).ChangeScene(CSystemConfig.STATE.READY, 0);
        g.Step();
        return g;
    }

    [Fact]
    public void With_40_coins_the_choice_is_held_to_what_the_balance_covers()
    {
        using var g = AtReady(40);
        var ready = Ready(g);
        Assert.Equal(new[] { "30", "15", "10" }, new[] { 0, 1, 2 }.Select(i => Label(g, $"StartItem/Item{i}/Price")));

        // 30 + 10 uses up the 40 coins exactly, which is allowed. Adding the 15 would make 55, so
        // item 1 is refused with a message and the total stays at 40.
        ready.OnClickStartGameItem(0);
        ready.OnClickStartGameItem(2);
        Assert.Equal(40, ready.m_nItemCoin);
        Assert.Equal("40", Label(g, "StartItem/Total/Label"));
        ready.OnClickStartGameItem(1);
        Assert.False(ready.IsStartItem(1));
        Assert.Equal(CLanguageManager.GetLanguage("SystemMsg0028"), Label(g, "StartItem/Content"));

        // Putting item 0 back leaves 10, so item 1 now fits and the total becomes 10 + 15 = 25.
        ready.OnClickStartGameItem(0);
        ready.OnClickStartGameItem(1);
        Assert.Equal(25, ready.m_nItemCoin);
        Assert.Equal(new[] { false, true, true }, new[] { 0, 1, 2 }.Select(CRunInfo.IsStartItem));
        Assert.Equal(new[] { 0f, 1f, 1f }, new[] { 0, 1, 2 }.Select(i => Mark(g, i)));
        // Nothing is paid on the ready screen.
        Assert.Equal(40, CSystemConfig.GetCoin());
    }

    [Fact]
    public void The_item_buttons_choose_through_the_button_table()
    {
        using var g = AtReady(40);
        // The same sums as above, but through real taps, so the wiring from button to item index
        // is covered as well.
        g.Tap("UIRoot/UIReady/StartItem/Item0");
        g.Tap("UIRoot/UIReady/StartItem/Item2");
        g.Tap("UIRoot/UIReady/StartItem/Item1");
        Assert.Equal(new[] { true, false, true }, new[] { 0, 1, 2 }.Select(CRunInfo.IsStartItem));
        Assert.Equal("40", Label(g, "StartItem/Total/Label"));
        Assert.Equal("40", Label(g, "StartItem/Balance/Label"));
    }

    [Fact]
    public void A_chosen_item_can_be_put_back_with_no_coins_and_the_choice_is_cleared_on_the_next_visit()
    {
        using var g = AtReady(30);
        var ready = Ready(g);
        ready.OnClickStartGameItem(0);
        // The balance drops to 0 while an item is chosen. The next click puts it back, which needs
        // no coins, and the one after is a new choice of 30 against 0 and is refused.
        CSystemConfig.SetCoin(0);
        ready.OnClickStartGameItem(0);
        Assert.False(ready.IsStartItem(0));
        ready.OnClickStartGameItem(0);
        Assert.False(ready.IsStartItem(0));

        CSystemConfig.SetCoin(100);
        ready.OnClickStartGameItem(1);
        Scenes(g).ChangeScene(CSystemConfig.STATE.READY, 0);
        Assert.False(ready.IsStartItem(1));
        Assert.False(CRunInfo.IsStartItem(1));
        Assert.Equal("", Label(g, "StartItem/Content"));
        // There are only three items, and an index outside them answers false instead of throwing.
        Assert.False(ready.IsStartItem(7));
    }

    [Fact]
    public void The_run_pays_the_chosen_items_when_it_starts()
    {
        using var g = AtReady(100);
        Ready(g).OnClickStartGameItem(0);
        Ready(g).OnClickStartGameItem(2);
        // Pressing the accelerator is what starts the run. Items 0 and 2 cost 30 + 10, so 60 of
        // the 100 coins are left.
        g.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!.OnPressAccelerator();
        g.Step(3);
        Assert.Equal(60, CSystemConfig.GetCoin());
    }

    [Fact]
    public void Today_s_character_stays_for_the_day_while_its_bonus_is_drawn_anew_for_every_run()
    {
        using var g = AtReady(0);
        var ready = Ready(g);
        int day = Clock.UtcNow.DayOfYear;
        Assert.Equal(day, CSystemConfig.GetDayOfYear());
        int character = CUserInfo.GetDayCharacter();
        var bonuses = new HashSet<int>();
        // Eight visits on one day must keep the character while the bonus varies. The draw is
        // random, so only its range and at least two different values are required.
        for (int i = 0; i < 8; i++)
        {
            Scenes(g).ChangeScene(CSystemConfig.STATE.READY, 0);
            Assert.Equal(character, CUserInfo.GetDayCharacter());
            Assert.InRange(CRunInfo.GetDayPoint(), 300, 500);
            bonuses.Add(CRunInfo.GetDayPoint());
        }
        Assert.True(bonuses.Count > 1);

        // The next day draws again (the stored day says which day was drawn for).
        var drawn = new HashSet<int>();
        // Each pass moves the clock one day and calls the draw directly. The stored day has to
        // follow the clock, or the old character would be kept.
        for (int i = 1; i <= 12; i++)
        {
            Clock.Advance(TimeSpan.FromDays(1));
            ready.InitTodayCharacter();
            Assert.Equal(Clock.UtcNow.DayOfYear, CSystemConfig.GetDayOfYear());
            Assert.Equal(CUserInfo.GetDayCharacter(), SecurityPlayerPrefs.GetInt(SaveKeys.DayCharacter, -1));
            drawn.Add(CUserInfo.GetDayCharacter());
        }
        // Characters may repeat from day to day, so twelve draws need only give more than three
        // different ones.
        Assert.True(drawn.Count > 3);
        Assert.All(drawn, c => Assert.InRange(c, 0, 24));

        ready.ShowTodayCharacter();
        int today = CUserInfo.GetDayCharacter();
        // Sprite names and text keys carry the index in four digits, so character 7 becomes
        // "0007".
        string nnnn = today.ToString("0000");
        Assert.True(g.Object("UIRoot/UIReady/Today").activeSelf);
        Assert.Equal("icon_player_" + nnnn, g.Object("UIRoot/UIReady/Today/Portrait").GetComponent<UISprite>()!.spriteName);
        Assert.Equal("icon_player_bg_" + nnnn, g.Object("UIRoot/UIReady/Today/PortraitBg").GetComponent<UISprite>()!.spriteName);
        Assert.Equal(CLanguageManager.GetLanguage("charactername_" + nnnn), Label(g, "Today/Name"));
        Assert.Equal(CLanguageManager.GetLanguage("TodayBonus").Replace("{0}", CRunInfo.GetDayPoint().ToString()), Label(g, "Today/Bonus"));
        Assert.Equal(CLanguageManager.GetLanguage("TodayTitle"), Label(g, "Today/Title"));
    }

    [Fact]
    public void Playing_today_s_character_starts_the_run_with_the_day_bonus()
    {
        using var g = new GameFixture();
        g.StartToTitle();
        // Storing today's date marks the day as already drawn. Otherwise entering READY could draw
        // another character over the 4 set next.
        CSystemConfig.SetDayOfYear(Clock.UtcNow.DayOfYear);
        CUserInfo.SetDayCharacter(4);
        CUserInfo.SetUsingCharacter(4);
        CUserInfo.SetGameLevel(GameLevel.Normal);
        Scenes(g).ChangeScene(CSystemConfig.STATE.READY, 0);
        var gpm = g.Scene.FindWithTag(GameTags.GamePlay)!.GetComponent<CGamePlayManager>()!;
        Assert.Equal(CRunInfo.GetDayPoint(), gpm.GetBonusScore());
        // The 4 here is an achievement index, not the character. It counts one run with the day's
        // character, and it must stay at 1 after the visit with character 5.
        Assert.Equal(1, CAchievementsInfo.GetAchievementValue(4));

        CUserInfo.SetUsingCharacter(5);
        Scenes(g).ChangeScene(CSystemConfig.STATE.READY, 0);
        Assert.Equal(0, gpm.GetBonusScore());
        Assert.Equal(1, CAchievementsInfo.GetAchievementValue(4));
    }

    [Fact]
    public void The_caution_lines_slide_apart_and_the_middle_one_blinks()
    {
        using var g = AtReady(0);
        var top = g.Object("UIRoot/UIReady/CautionTop").transform;
        var bottom = g.Object("UIRoot/UIReady/CautionBottom").transform;
        var blink = g.Object("UIRoot/UIReady/Label").GetComponent<UIWidget>()!;
        var xs = new HashSet<float>();
        var alphas = new HashSet<float>();
        for (int i = 0; i < 60; i++)
        {
            g.Step();
            // The two lines mirror each other at every step, not only at the ends of the slide.
            Assert.Equal(-top.localPosition.X, bottom.localPosition.X);
            xs.Add(top.localPosition.X);
            alphas.Add(blink.alpha);
        }
        // Eleven positions, 4 apart, from 4 × 0 - 22 = -22 to 4 × 10 - 22 = 18. Comparing sets
        // means that 60 steps must visit all of them and nothing in between.
        Assert.Equal(Enumerable.Range(0, 11).Select(c => 4f * c - 22).ToHashSet(), xs);
        // The blink switches between hidden and fully shown, so any alpha in between, as in a
        // fade, would fail.
        Assert.Equal(new HashSet<float> { 0f, 1f }, alphas);
    }
}
