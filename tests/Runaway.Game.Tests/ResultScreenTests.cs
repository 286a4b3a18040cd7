/*
 * Tests what happens when a run ends: what is counted and saved at once, and what the result
 * screen then shows and pays. The nested Result class brings a game to its title, applies a test's
 * setup and ends runs on request through End, which sets the outcome, changes the scene and steps
 * until the screen has settled. Tests that care about the moment of the change call ChangeScene
 * themselves and check before stepping. Profile, clock and edition settings are static, so tests
 * prepare them through setup or put them back afterwards.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class ResultScreenTests
{
    /// <summary>The game on its title with a run's outcome set, then the result screen opened and settled.</summary>
    sealed class Result : IDisposable
    {
        public readonly GameFixture G;
        public CUIGameOverManager Over => G.Scene.FindWithTag(GameTags.UIGameOver)!.GetComponent<CUIGameOverManager>()!;
        public CScenesManager Scenes => G.Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CScenesManager>()!;

        /// <summary>
        /// The order matters: the title is reached first, then the mode is set, and setup runs
        /// last, so a test can prepare any profile value, even the mode, before its first run ends.
        /// </summary>
        public Result(int level = 1, ulong seed = 1234, Action? setup = null, IAdService? ads = null)
        {
            G = new GameFixture(seed: seed, ads: ads);
            G.StartToTitle();
            CUserInfo.SetGameLevel(level);
            setup?.Invoke();
        }

        /// <summary>A run ends with this score; the screen fills in after its snapshot and a second.</summary>
        public void End(int score, int endType = 1)
        {
            CRunInfo.SetScore(score);
            // Type 1 brings up the Pain cartoon and type 0 the Punishment one. Score and type have
            // to be set before the scene change, because the run is counted and saved during that
            // call.
            CRunInfo.SetGameOverType(endType);
            Scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
            G.Step(70);
        }

        public string Text(string path) => G.Object("UIRoot/UIGameOver/" + path).GetComponent<UILabel>()!.text;
        public void Dispose() => G.Dispose();
    }

    static string T(string key) => CLanguageManager.GetLanguage(key);

    [Fact]
    public void The_screen_waits_for_its_snapshot_then_counts_the_play_and_shows_score_best_and_the_end()
    {
        // A best of 900 is above the run's 640, so the two labels must show different numbers and
        // a mix-up would be seen.
        using var r = new Result(level: 1, setup: () => CSystemConfig.SetBestScore(900));
        CRunInfo.SetScore(640);
        CRunInfo.SetGameOverType(1);
        r.Scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        r.G.Step();
        // One step in, the snapshot has yet to be taken, and buttons showing now would end up in
        // the picture.
        Assert.False(r.G.Object("UIRoot/UIGameOver/Buttons").activeSelf);
        r.G.Step(70);

        Assert.Equal(1, CSystemConfig.GetTotlaPlayCnt());
        Assert.Equal(1, CSystemConfig.GetTodayPlayCnt());
        Assert.True(r.G.Object("UIRoot/UIGameOver/Buttons").activeSelf);
        Assert.Equal("640", r.Text("Score"));
        Assert.Equal("900", r.Text("Score/Best"));
        Assert.True(r.G.Object("UIRoot/UIGameOver/Pain").activeSelf);
        Assert.False(r.G.Object("UIRoot/UIGameOver/Punishment").activeSelf);
        Assert.Equal("Character00_pain", r.G.Object("UIRoot/UIGameOver/Pain/Picture").GetComponent<UISprite>()!.spriteName);
        Assert.Equal(T("Btn_Gacha"), r.Text("Buttons/BtnGacha/Label"));
        // Exactly one copy of the screen, of the part the runner stands in: on the 540 x 960
        // window, x 59..312 and rows 468..806 from the top.
        Assert.Equal(new RectI(59, 468, 253, 338), Assert.Single(((HeadlessPlatform)r.G.Backend.Platform).ScreenCopies));
    }

    /// <summary>
    /// The columns after the mode are positions among the first four achievement counters: the two
    /// this mode feeds, then two that must stay at zero. A -1 marks a mode that feeds none of the
    /// four.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 2, 3)]
    [InlineData(1, 2, 3, 0, 1)]
    [InlineData(10, -1, -1, 0, 2)]
    public void Each_mode_feeds_its_own_achievement_counters(int level, int runs, int points, int otherRuns, int otherPoints)
    {
        using var r = new Result(level: level);
        r.End(500);
        r.End(250);
        int[] got = Enumerable.Range(0, 4).Select(CAchievementsInfo.GetAchievementValue).ToArray();
        if (runs < 0)
        {
            Assert.All(got, v => Assert.Equal(0, v));
            return;
        }
        Assert.Equal(2, got[runs]);
        // Two runs of 500 and 250 points: the run counter reads 2 and the points counter their
        // sum.
        Assert.Equal(750, got[points]);
        Assert.Equal(0, got[otherRuns]);
        Assert.Equal(0, got[otherPoints]);
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 2, 3)]
    public void Everything_a_run_earns_is_saved_the_moment_it_ends_before_the_screen_fills_in(int level, int runsAchievement, int pointsAchievement)
    {
        using var r = new Result(level: level);
        CRunInfo.SetScore(640);
        CRunInfo.SetGameOverType(0);
        // No step follows before the checks, so whatever they find was saved inside this call.
        r.Scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        // Closed right away: the saved store already holds the run.
        Assert.False(r.G.Object("UIRoot/UIGameOver/Buttons").activeSelf);
        // Read from the saved store with a fallback of 0, so a value held just in memory would not
        // pass.
        Assert.Equal(1, SecurityPlayerPrefs.GetInt(SaveKeys.TotalPlayCnt, 0));
        Assert.Equal(1, SecurityPlayerPrefs.GetInt(SaveKeys.AchievementValue(runsAchievement), 0));
        Assert.Equal(640, SecurityPlayerPrefs.GetInt(SaveKeys.AchievementValue(pointsAchievement), 0));
        // And the screen counts nothing twice once it fills in.
        r.G.Step(70);
        Assert.True(r.G.Object("UIRoot/UIGameOver/Buttons").activeSelf);
        Assert.Equal(1, CSystemConfig.GetTotlaPlayCnt());
        Assert.Equal(640, SecurityPlayerPrefs.GetInt(SaveKeys.AchievementValue(pointsAchievement), 0));
    }

    /// <summary>
    /// Both sides of each threshold are tried: 9 and 10, 99 and 100, 999 and 1000. A total reports
    /// the highest threshold it has reached, so 99 still gives the one for ten plays, and -1 means
    /// none yet.
    /// </summary>
    [Theory]
    [InlineData(0, -1)]
    [InlineData(9, -1)]
    [InlineData(10, 4)]
    [InlineData(11, 4)]
    [InlineData(99, 4)]
    [InlineData(100, 5)]
    [InlineData(999, 5)]
    [InlineData(1000, 6)]
    [InlineData(5000, 6)]
    public void The_play_count_achievement_follows_the_total(int total, int achievement) =>
        Assert.Equal(achievement, CUIGameOverManager.PlayCountAchievement(total));

    [Fact]
    public void The_tenth_run_reports_ten_plays_and_the_eleventh_reports_it_again()
    {
        // Starting from 8, the first result makes 9 plays and reports nothing, and the second
        // makes 10.
        using var r = new Result(setup: () => CSystemConfig.SetTotalPlayCnt(8));
        r.End(10);
        Assert.Equal(-1, r.Over.m_nLastPlayAchievement);
        r.End(10);
        Assert.Equal(4, r.Over.m_nLastPlayAchievement);
        // Cleared by hand, so the 4 checked afterwards must have been reported by the eleventh run
        // and not left over from the tenth.
        r.Over.m_nLastPlayAchievement = -1;
        r.End(10);
        Assert.Equal(11, CSystemConfig.GetTotlaPlayCnt());
        Assert.Equal(4, r.Over.m_nLastPlayAchievement);
    }

    [Fact]
    public void About_one_result_in_five_asks_for_an_interstitial_and_every_one_in_the_regional_edition()
    {
        using var r = new Result();
        r.End(1);
        // With the result opened above this makes 500 results, so one in five would be 100
        // requests. The range of 70 to 130 leaves room for chance, and the fixed seed keeps the
        // count the same from run to run.
        for (int i = 0; i < 499; i++) r.Over.SettingGameOver();
        Assert.InRange(r.Over.m_nInterAdRequests, 70, 130);

        Config.m_bIsIndia = true;
        // The edition flag is static; the finally puts it back even after a failure, so other
        // tests are not run in the regional edition.
        try
        {
            int before = r.Over.m_nInterAdRequests;
            for (int i = 0; i < 20; i++) r.Over.SettingGameOver();
            Assert.Equal(before + 20, r.Over.m_nInterAdRequests);
        }
        finally { Config.m_bIsIndia = false; }
    }

    [Fact]
    public void The_review_is_asked_for_on_every_fourteenth_run_of_a_launch_until_answered()
    {
        using var r = new Result();
        var due = new List<int>();
        for (int run = 1; run <= 29; run++)
        {
            // Counts the play directly instead of opening a result, which keeps the 29 runs quick.
            // Multiples of 14 up to 29 are 14 and 28.
            CSystemConfig.AddTodayPlayCnt();
            if (CUIGameOverManager.IsReviewDue()) due.Add(run);
        }
        Assert.Equal(new[] { 14, 28 }, due);
        CUserInfo.SetReviewStat(1);
        // One more play makes 42, which is three times 14 and would be due, so the refusal must
        // come from the answer already given.
        CSystemConfig.SetTodayPlayCnt(41);
        CSystemConfig.AddTodayPlayCnt();
        Assert.False(CUIGameOverManager.IsReviewDue());
    }

    [Fact]
    public void The_fourteenth_result_of_a_launch_opens_the_review_board_and_the_fifteenth_does_not()
    {
        // Twelve plays are already counted, so the three results below are the 13th, 14th and
        // 15th.
        using var r = new Result(setup: () => CSystemConfig.SetTodayPlayCnt(12));
        var board = r.G.Scene.FindWithTag(GameTags.UIPopupCartoonNotice)!.GetComponent<CUICartoonNoticeManager>()!;
        r.End(10);
        Assert.False(board.IsActive());
        r.End(10);
        Assert.True(board.IsActive());
        board.Hide();
        // Lets the board finish closing, so that finding it inactive after the next result means
        // it did not open again.
        r.G.Step(30);
        r.End(10);
        Assert.False(board.IsActive());
    }

    [Fact]
    public void The_tip_is_a_bubble_before_the_gift_and_then_a_tip_chosen_by_mode()
    {
        // A new profile has not taken the gift, so the bubble is up and the ordinary tip stays
        // hidden.
        using var r = new Result(level: 0);
        r.End(10);
        var bubble = r.G.Object("UIRoot/UIGameOver/Msg/TipBubble");
        Assert.True(bubble.activeSelf);
        Assert.Equal(new System.Numerics.Vector3(-140, -210, 0), bubble.transform.localPosition);
        Assert.False(r.G.Object("UIRoot/UIGameOver/Msg/Tip").activeSelf);

        // Step 1 is where taking the gift leaves the profile; from here DisplayTip picks a tip
        // instead of showing the bubble.
        CUserInfo.SetGameOverTipStep(1);
        var seen = new Dictionary<int, HashSet<string>> { [0] = new(), [1] = new(), [10] = new() };
        foreach (int level in new[] { 0, 1, 10 })
        {
            CUserInfo.SetGameLevel(level);
            // Tips are drawn at random, so 60 draws in each mode make it very unlikely that one
            // goes unseen. The sets must match exactly, so a tip that belongs to another mode
            // fails as well as a missing one.
            for (int i = 0; i < 60; i++)
            {
                r.Over.DisplayTip();
                seen[level].Add(r.Text("Msg/Tip/Label"));
            }
        }
        Assert.False(bubble.activeSelf);
        Assert.Equal(new[] { T("Tip_main_000"), T("Tip_main_001"), T("Tip_main_002") }.ToHashSet(), seen[0]);
        Assert.Equal(new[] { T("Tip_main_001"), T("Tip_main_002") }.ToHashSet(), seen[1]);
        Assert.Equal(seen[1], seen[10]);
    }

    [Fact]
    public void The_tip_pulses_between_095_and_105()
    {
        using var r = new Result(setup: () => CUserInfo.SetGameOverTipStep(1));
        r.End(10);
        var tip = r.G.Object("UIRoot/UIGameOver/Msg/Tip").transform;
        // Both start outside the pulse's range, so the first step replaces them.
        float lo = 9, hi = 0;
        for (int i = 0; i < 60 * 3; i++) { r.G.Step(); lo = MathF.Min(lo, tip.localScale.X); hi = MathF.Max(hi, tip.localScale.X); }
        // The bounds reach slightly past 1.05 and 0.95, because the scale turns round on a whole
        // step and may go a little beyond the limit first.
        Assert.InRange(hi, 1.049f, 1.054f);
        Assert.InRange(lo, 0.946f, 0.951f);
    }

    [Fact]
    public void The_free_gift_pays_once_however_often_it_is_pressed_and_counts_up_over_two_seconds()
    {
        // Starts with 50 coins, so one gift of 100 gives 150; a second payment would show as 250.
        using var r = new Result(setup: () => CSystemConfig.SetCoin(50));
        r.End(10);
        Assert.Equal(T("Btn_Ads_000") + "100\nCoins", r.Text("Buttons/BtnAds/Label"));

        r.Over.OnClickWatchAds();
        r.Over.OnClickWatchAds();
        r.G.Step();
        // The first two presses fall in the same frame and this one in the next, so the gift must
        // be marked as taken at once and stay so.
        r.Over.OnClickWatchAds();

        Assert.Equal(150, CSystemConfig.GetCoin());
        Assert.True(CUserInfo.IsFreeGift());
        Assert.Equal(1, CUserInfo.GetGameOverTipStep());
        // Counter 6 grows by the 100 coins earned, not by the balance of 150.
        Assert.Equal(100, CAchievementsInfo.GetAchievementValue(6));
        // No video was watched, so no cooldown: the caption offers the video at once.
        Assert.Equal(0, CUserInfo.GetNextAdsTime());
        Assert.Equal(T("Btn_Ads_001") + "30\nCoins", r.Text("Buttons/BtnAds/Label"));

        // Sixty steps after the press, half of the two seconds: the label should have covered half
        // of the way from 50 to 150, about 100.
        r.G.Step(59);
        Assert.InRange(int.Parse(r.Text("CoinLabel")), 95, 105);
        // Now 130 steps have passed, beyond the 120 of the count, so the label must rest on the
        // exact balance.
        r.G.Step(70);
        Assert.Equal("150", r.Text("CoinLabel"));

        // The next result shows the tip in place of the bubble.
        r.End(10);
        Assert.True(r.G.Object("UIRoot/UIGameOver/Msg/Tip").activeSelf);
        Assert.False(r.G.Object("UIRoot/UIGameOver/Msg/TipBubble").activeSelf);
    }

    [Fact]
    public void Tapping_the_gift_twice_pays_once_and_with_no_video_loaded_the_second_tap_changes_nothing()
    {
        // With a video service that never loads, a second tap that asked for a video would find
        // none, and the checks show that nothing comes of it.
        using var r = new Result(setup: () => CSystemConfig.SetCoin(0), ads: new ScriptedAdService { RewardedLoad = ScriptedLoad.Never });
        r.End(10);
        r.G.Tap("UIRoot/UIGameOver/Buttons/BtnAds");
        r.G.Step(5);
        r.G.Tap("UIRoot/UIGameOver/Buttons/BtnAds");
        r.G.Step(5);
        Assert.Equal(100, CSystemConfig.GetCoin());
        Assert.False(r.G.Object("UIRoot/UIPopupNotice").activeSelf);
        Assert.Equal(0, CSystemConfig.GetWatchAds());
    }

    /// <summary>
    /// The number is how many videos were watched before, so the offer concerns the next one: after
    /// 4, 9 or 14 it is the fifth, tenth or fifteenth and pays 100. The values 3 and 5 try the two
    /// sides of the first such offer.
    /// </summary>
    [Theory]
    [InlineData(0, 30)]
    [InlineData(3, 30)]
    [InlineData(4, 100)]
    [InlineData(5, 30)]
    [InlineData(9, 100)]
    [InlineData(14, 100)]
    public void Every_fifth_video_offers_100_coins_and_the_others_30(int videos, int amount)
    {
        // The gift is marked as taken, otherwise the button would offer that and not a video.
        using var r = new Result(setup: () => { CUserInfo.SetFreeGift(true); CUserInfo.SetResultAdsCnt(videos); });
        r.End(10);
        Assert.Equal(T("Btn_Ads_001") + amount + "\nCoins", r.Text("Buttons/BtnAds/Label"));
    }

    [Fact]
    public void After_a_video_reward_the_button_counts_down_five_minutes_and_refuses_presses()
    {
        using var r = new Result(setup: () => { CUserInfo.SetFreeGift(true); CSystemConfig.SetCoin(0); });
        r.End(10);
        // Stands in for a finished video: the count goes up and the reward is paid through
        // AddCoin, which also starts the five-minute wait seen in the next caption.
        CUserInfo.AddResultAdsCnt();
        r.Over.AddCoin(30);
        Assert.Equal(T("Btn_Ads_002") + "05 : 00", r.Text("Buttons/BtnAds/Label"));

        // The wait runs on the clock while the caption changes as frames pass, so both have to
        // move. 300 - 61 = 239 seconds, shown as 03 : 59.
        Clock.Advance(TimeSpan.FromSeconds(61));
        r.G.Step(61);
        Assert.Equal(T("Btn_Ads_002") + "03 : 59", r.Text("Buttons/BtnAds/Label"));
        r.Over.OnClickWatchAds();
        // Still the 30 from the reward: a press during the wait pays nothing.
        Assert.Equal(30, CSystemConfig.GetCoin());

        // 61 + 240 = 301 seconds in all, just past the 300 of the wait, so the video is offered
        // again.
        Clock.Advance(TimeSpan.FromSeconds(240));
        r.G.Step(121);
        Assert.Equal(T("Btn_Ads_001") + "30\nCoins", r.Text("Buttons/BtnAds/Label"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(10)]
    public void A_higher_score_becomes_the_best_of_its_own_mode_saved_at_once_and_shown_on_the_next_ready_screen(int level)
    {
        // The three modes start with the same best, so a score written to the wrong mode turns up
        // in the checks on the others.
        using var r = new Result(level: level, setup: () =>
        {
            CUserInfo.SetBestScoreEasy(500);
            CSystemConfig.SetBestScore(500);
            CUserInfo.SetBestScoreArcade(500);
        });
        string key = level switch { 0 => SaveKeys.BestScoreEasy, 1 => SaveKeys.BestScore, _ => SaveKeys.BestScoreArcade };
        int Best() => level switch { 0 => CUserInfo.GetBestScoreEasy(), 1 => CSystemConfig.GetBestScore(), _ => CUserInfo.GetBestScoreArcade() };

        // A score below the best leaves it alone; the higher one comes next.
        r.End(300);
        Assert.Equal(500, Best());
        Assert.Equal("500", r.Text("Score/Best"));

        // Set by hand instead of through End, so the best can be read before a single step is
        // taken.
        CRunInfo.SetScore(700);
        CRunInfo.SetGameOverType(0);
        r.Scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        // Saved before the screen reads it, in the same frame as the run's end.
        Assert.Equal(700, Best());
        Assert.Equal(700, SecurityPlayerPrefs.GetInt(key, 0));
        r.G.Step(70);
        Assert.Equal("700", r.Text("Score/Best"));
        // The other modes keep theirs.
        Assert.Equal(level == 0 ? 700 : 500, CUserInfo.GetBestScoreEasy());
        Assert.Equal(level == 1 ? 700 : 500, CSystemConfig.GetBestScore());
        Assert.Equal(level == 10 ? 700 : 500, CUserInfo.GetBestScoreArcade());

        r.Scenes.ChangeScene(CSystemConfig.STATE.READY, 0);
        r.G.Step();
        Assert.Equal("700", r.G.Object("UIRoot/UIReady/Best/Label").GetComponent<UILabel>()!.text);
        Assert.Equal("700", r.G.Object("UIRoot/UIInGame/Best").GetComponent<UILabel>()!.text);
    }

    [Fact]
    public void The_newspaper_shows_the_run_for_two_seconds_and_puts_the_screen_back()
    {
        using var r = new Result(level: 1);
        r.End(4321, endType: 0);
        var over = r.Over;
        // Noted before the page opens, because the page moves the coin display away and has to
        // return it to this spot.
        var coin = r.G.Object("UIRoot/UIGameOver/Coin").transform.localPosition;

        over.OnClickShare(0);
        // A second share while the page is up must not start over: the page still closes on time,
        // and the position put back is the real one, not the one it was moved to.
        over.OnClickShare(1);
        r.G.Step();
        Assert.True(r.G.Object("UIRoot/UIGameOver/Newspaper").activeSelf);
        Assert.False(r.G.Object("UIRoot/UIGameOver/Buttons").activeSelf);
        Assert.False(r.G.Object("UIRoot/UIGameOver/Punishment").activeSelf);
        // The coin is not switched off but moved far outside the 540 x 960 window.
        Assert.Equal(9999, r.G.Object("UIRoot/UIGameOver/Coin").transform.localPosition.X);
        string name = T("charactername_0000");
        Assert.Equal(name + " gets away!", r.Text("Newspaper/Line1"));
        Assert.Equal("4321" + T("Newspaper_000"), r.Text("Newspaper/Line2"));
        Assert.Equal(T("Newspaper_001"), r.Text("Newspaper/Line3"));
        Assert.Equal(T("Newspaper_002") + name, r.Text("Newspaper/Line4"));
        Assert.Equal(T("ModeTitle01"), r.Text("Newspaper/Line5"));
        // Assert.Same asks for the same object: the photo is the snapshot taken when the run
        // ended, not a new picture of the screen.
        Assert.Same(over.m_texFinish, r.G.Object("UIRoot/UIGameOver/Newspaper/Photo").GetComponent<UITexture>()!.picture);
        Assert.Equal("sprite_cutin_0000", r.G.Object("UIRoot/UIGameOver/Newspaper/Picture").GetComponent<UISprite>()!.spriteName);
        Assert.Equal("sprite_newspager_ads", r.G.Object("UIRoot/UIGameOver/Newspaper/Advert").GetComponent<UISprite>()!.spriteName);

        // With the step above this makes 126, just past the two seconds of the page.
        r.G.Step(125);
        Assert.False(r.G.Object("UIRoot/UIGameOver/Newspaper").activeSelf);
        Assert.True(r.G.Object("UIRoot/UIGameOver/Buttons").activeSelf);
        Assert.True(r.G.Object("UIRoot/UIGameOver/Punishment").activeSelf);
        Assert.Equal(coin, r.G.Object("UIRoot/UIGameOver/Coin").transform.localPosition);
    }

    [Fact]
    public void Leaving_the_result_while_the_page_is_up_puts_the_coin_display_back()
    {
        using var r = new Result();
        r.End(10);
        var coin = r.G.Object("UIRoot/UIGameOver/CoinLabel").transform.localPosition;
        r.Over.OnClickShare(0);
        r.G.Step(10);
        // Leaves long before the page's two seconds are over. The checks follow without a step, so
        // the scene change itself has to put the display back.
        r.Scenes.ChangeScene(CSystemConfig.STATE.TITLE, 0);
        Assert.Equal(coin, r.G.Object("UIRoot/UIGameOver/CoinLabel").transform.localPosition);
        Assert.False(r.G.Object("UIRoot/UIGameOver/Newspaper").activeSelf);
        // A page that was cut short must not keep the next result from showing its buttons.
        r.End(10);
        Assert.True(r.G.Object("UIRoot/UIGameOver/Buttons").activeSelf);
    }

    [Fact]
    public void The_share_reward_is_paid_once_per_channel()
    {
        using var r = new Result(setup: () => CSystemConfig.SetCoin(0));
        r.End(10);
        // Channels 0 and 1 pay 100 each; the repeat of 0 and the 7, which is no known channel, add
        // nothing, giving 200.
        r.Over.FinishShare(0);
        r.Over.FinishShare(0);
        r.Over.FinishShare(1);
        r.Over.FinishShare(7);
        Assert.Equal(200, CSystemConfig.GetCoin());
    }

    [Fact]
    public void Enter_on_the_settled_result_plays_again()
    {
        using var r = new Result();
        CRunInfo.SetScore(10);
        r.Scenes.ChangeScene(CSystemConfig.STATE.GAMEOVER, 0);
        r.G.Step();
        // Not while the screen is still filling in.
        r.G.Backend.KeyDown(Key.Enter); r.G.Step(); r.G.Backend.KeyUp(Key.Enter); r.G.Step();
        Assert.Equal(CSystemConfig.STATE.GAMEOVER, CSystemConfig.stateGame);
        r.G.Step(70);
        // The key goes down, a step reads it, and it comes up before the next step, so this is one
        // short press. The same press was ignored while the screen was filling in.
        r.G.Backend.KeyDown(Key.Enter); r.G.Step(); r.G.Backend.KeyUp(Key.Enter); r.G.Step();
        Assert.Equal(CSystemConfig.STATE.READY, CSystemConfig.stateGame);
    }
    /// <summary>Each result of a mode against the best before it: only a higher score is a new
    /// best, and only that result shows the ribbon; it pops in past its size and settles.</summary>
    [Fact]
    public void A_new_best_is_celebrated_on_its_result_and_only_there()
    {
        using var r = new Result(level: GameLevel.Normal, setup: () => CSystemConfig.SetBestScore(500));
        var ribbon = r.G.Object("UIRoot/UIGameOver/Score/NewBest");
        // Each score meets the best left by those before it, starting at 500: an equal 500 is no
        // new best, 501 is, and 900 counts the first time but not the second.
        foreach (var (score, celebrated) in new[] { (400, false), (500, false), (501, true), (300, false), (900, true), (900, false) })
        {
            r.End(score);
            // Written with Assert.True to carry a message, so a failure names the score in the
            // list that caused it.
            Assert.True(celebrated == ribbon.activeInHierarchy, $"score {score}");
            Assert.Equal(celebrated, r.Over.IsNewBest);
            if (!celebrated) continue;
            Assert.Equal(T("NewBest"), r.Text("Score/NewBest/Label"));
            Assert.Equal(score.ToString(), r.Text("Score/Best"));
        }
        // Opened again for a new best, it pops in: from small, past its size, back to it.
        r.End(1000, endType: 0);
        // The peak over the next 60 steps must pass the full size by at least 0.15, which a plain
        // growth to size would not do, and the last scale must be back near 1.
        float max = 0;
        for (int i = 0; i < 60; i++) { r.G.Step(); max = MathF.Max(max, ribbon.transform.localScale.X); }
        Assert.InRange(max, 1.15f, 1.3f);
        Assert.InRange(ribbon.transform.localScale.X, 0.95f, 1.05f);
    }
}
