/*
 * Checks the player's saved profile and the state of a single run, both held in static classes:
 * CUserInfo and CSystemConfig for the profile, CRunInfo for the run. A test sets a value, reads it
 * back through the getter, then compares it with what SecurityPlayerPrefs holds under the key.
 * Store.Count shows whether a call wrote anything, which is how run state is kept apart from saved
 * state. Because the state is static, the order of calls within a test matters.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public sealed class UserInfoTests : FreshGame
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the configuration is set up again every
    /// time, after the base constructor has run.
    /// </summary>
    public UserInfoTests() => Config.Init();

    [Fact]
    public void Boost_gauge_floors_at_zero_and_starting_a_boost_empties_it()
    {
        CRunInfo.SetBoostGage(3);
        // 3 - 5 would be -2; the floor makes it 0, and the call returns the gauge after the floor
        // is applied.
        Assert.Equal(0f, CRunInfo.AddBoostGage(-5));
        Assert.Equal(0f, CRunInfo.GetBoostGage());
        Assert.Equal(150f, CRunInfo.AddBoostGage(150)); // no upper limit here
        // Passing false must leave the gauge alone: 150 survives it, and drops to 0 on the switch
        // to true.
        CRunInfo.SetIsBoost(false);
        Assert.Equal(150f, CRunInfo.GetBoostGage());
        CRunInfo.SetIsBoost(true);
        Assert.True(CRunInfo.IsBoost());
        Assert.Equal(0f, CRunInfo.GetBoostGage());
        Assert.Equal(9.0f, CRunInfo.GetBoostSpeed());
        Assert.Equal(0, Store.Count);
    }

    /// <summary>
    /// Characters run from 0 to 24, so 24 is the last index accepted and 25 the first refused.
    /// </summary>
    [Theory]
    [InlineData(24, 24)]
    [InlineData(25, 0)]
    [InlineData(30, 0)]
    [InlineData(-1, 0)]
    public void A_stored_character_outside_the_roster_reads_as_character_zero(int stored, int read)
    {
        CUserInfo.SetUsingCharacter(stored);
        Assert.Equal(read, CUserInfo.GetUsingCharacter());
        Assert.Equal(stored, SecurityPlayerPrefs.GetInt("UsingCharacter", 999)); // the stored value is kept
    }

    [Fact]
    public void Mom_distance_upgrades_to_ten_then_refuses_without_writing()
    {
        for (int i = 1; i <= 10; i++) Assert.True(CUserInfo.UpgradeMomDistanceLv());
        Assert.Equal(10, SecurityPlayerPrefs.GetInt("MomDistanceLv", -1));
        string before = Raw("MomDistanceLv");
        // With the store emptied, a write by the refused upgrade would show up as a count above
        // zero. The level still reads 10 below, so the getter answers from memory.
        Store.DeleteAll();
        Assert.False(CUserInfo.UpgradeMomDistanceLv());
        Assert.Equal(10, CUserInfo.GetMomDistanceLv());
        Assert.Equal(0, Store.Count);
        Assert.NotEqual("", before);

        CUserInfo.SetMomDistanceLv(12); // a damaged level only refuses
        Assert.False(CUserInfo.UpgradeMomDistanceLv());
    }

    [Fact]
    public void Reward_post_knows_two_channels_only()
    {
        CUserInfo.SetRewardPost(1, true);
        Assert.Equal(1, SecurityPlayerPrefs.GetInt("RewardPostTW", -1));
        Assert.False(CUserInfo.IsRewardPost(0));
        Assert.True(CUserInfo.IsRewardPost(1));
        // Channels 2 and -1 must add no key. The count would miss a change to an existing key, so
        // the flags are read again afterwards.
        int count = Store.Count;
        CUserInfo.SetRewardPost(2, true);
        CUserInfo.SetRewardPost(-1, true);
        Assert.Equal(count, Store.Count);
        Assert.False(CUserInfo.IsRewardPost(2));
        Assert.False(CUserInfo.IsRewardPost(0));
    }

    [Fact]
    public void Result_video_cooldown_is_written_but_not_read_back_into_the_profile()
    {
        var now = new DateTime(2026, 12, 22, 12, 0, 0, DateTimeKind.Utc).Ticks;
        Clock.SetUtcTicks(now);
        // A tick is 100 ns, so 3,000,000,000 ticks are 300 seconds, the figure GetRemainAdsTime
        // gives below.
        Assert.Equal(now + 3_000_000_000L, CUserInfo.AddNextAdsTime());
        Assert.Equal(now + 3_000_000_000L, SecurityPlayerPrefs.GetLong("NextAdsTime", 0));

        // Clearing the statics and loading again acts as a restart: a value that is still there
        // afterwards came from the store.
        GameHost.ResetStatics();
        new CCommonLoadManager().Awake();
        CLoadManager.Load();
        Assert.Equal(0, CUserInfo.GetNextAdsTime());
        Assert.Equal(now + 3_000_000_000L, CSystemConfig.GetNextAdsTime());
        Assert.Equal(300, CSystemConfig.GetRemainAdsTime());
    }

    [Fact]
    public void Day_point_stays_within_300_to_500()
    {
        Rand.Seed(7);
        var seen = new HashSet<int>();
        // There are 201 possible values; 20000 draws from a fixed seed reach both ends, which
        // shows that both are included.
        for (int i = 0; i < 20000; i++) seen.Add(CRunInfo.SetDayPoint());
        Assert.Equal(300, seen.Min());
        Assert.Equal(500, seen.Max());
        int p = CRunInfo.SetDayPoint();
        Assert.Equal(p, CRunInfo.GetDayPoint());
    }

    [Fact]
    public void Trial_flags_and_counters()
    {
        CRunInfo.SetExperience(9);
        Assert.True(CRunInfo.IsExperience());
        // Using the trial returns its value and clears it, so the flag is false straight after.
        Assert.Equal(9, CRunInfo.UseExperience());
        Assert.False(CRunInfo.IsExperience());

        Assert.Equal(1, CUserInfo.AddResultAdsCnt());
        Assert.Equal(1, CUserInfo.AddPlayAppCnt());
        Assert.Equal(2, CUserInfo.AddPlayAppCnt());
        Assert.Equal(1, CUserInfo.AddGameOverTipStep());
        Assert.Equal((1, 2, 1), (SecurityPlayerPrefs.GetInt("ResultAdsCnt", -1), SecurityPlayerPrefs.GetInt("PlayAppCnt", -1), SecurityPlayerPrefs.GetInt("GameOverTipStep", -1)));

        // A coupon value of 2 reads as false and 1 as true, so the getter is no plain test for
        // non-zero.
        CUserInfo.SetGetGameItemCoupon(2);
        Assert.False(CUserInfo.IsGetGameItemCoupon());
        CUserInfo.SetGetGameItemCoupon(1);
        Assert.True(CUserInfo.IsGetGameItemCoupon());

        CRunInfo.SetEventCoin(2f);
        Assert.Equal(2f, CRunInfo.GetEvnetCoin());
        Assert.Equal(3, CRunInfo.GetStartItemCount());
        CRunInfo.SetStartItem(2, true);
        Assert.True(CRunInfo.IsStartItem(2));
        Assert.False(CRunInfo.IsStartItem(0));
    }

    [Fact]
    public void The_state_of_a_run_writes_nothing_to_the_store()
    {
        CRunInfo.SetScore(1234);
        CRunInfo.SetBoostGage(5);
        CRunInfo.SetBoostPower(2);
        CRunInfo.SetBoostDelPower(3);
        CRunInfo.SetIsBoost(true);
        CRunInfo.SetIsBoostStop(true);
        CRunInfo.SetExperience(4);
        CRunInfo.SetDayPoint();
        CRunInfo.SetGameOverType(1);
        CRunInfo.SetEventCoin(2);
        CRunInfo.SetStartItem(0, true);
        Assert.Equal(0, Store.Count);
    }

    /// <summary>
    /// Every best starts at 500, then 600, 700 and 650 are reported. The mode played ends at 700,
    /// since 650 may not lower it. Level 2 is no play mode, so nothing moves and its best reads 0.
    /// </summary>
    [Theory]
    [InlineData(GameLevel.Easy, 700, 500, 500)]
    [InlineData(GameLevel.Normal, 500, 700, 500)]
    [InlineData(GameLevel.Arcade, 500, 500, 700)]
    [InlineData(2, 500, 500, 500)]
    public void Each_mode_keeps_its_own_best_and_another_level_has_none(int level, int easy, int normal, int arcade)
    {
        CUserInfo.SetBestScoreEasy(500);
        CSystemConfig.SetBestScore(500);
        CUserInfo.SetBestScoreArcade(500);
        // Counted after the three bests are written, so the updates may rewrite those keys but not
        // add one.
        int keys = Store.Count;
        GameLevel.UpdateBestScore(level, 600);
        GameLevel.UpdateBestScore(level, 700);
        GameLevel.UpdateBestScore(level, 650);
        Assert.Equal((easy, normal, arcade), (CUserInfo.GetBestScoreEasy(), CSystemConfig.GetBestScore(), CUserInfo.GetBestScoreArcade()));
        Assert.Equal(GameLevel.IsPlayMode(level) ? 700 : 0, GameLevel.GetBestScore(level));
        Assert.Equal(keys, Store.Count);
    }
}
