/*
 * Checks the static game settings in CSystemConfig: their first-start values, which of them are
 * saved and under which key, and how coins, counters and the video cooldown behave at their
 * limits. Setters change the value in memory and, for saved settings, write it through
 * SecurityPlayerPrefs at once; CCommonLoadManager.Awake loads the saved values back. As the state
 * is static, the tests rely on starting from fresh values and an empty Store. Clock supplies the
 * time, so the cooldown can be tested without waiting.
 */
using System.Reflection;
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public sealed class SystemConfigTests : FreshGame
{
    [Fact]
    public void Reset_returns_every_value_to_a_first_start()
    {
        // Values are first moved away from their defaults; otherwise a Reset that did nothing
        // would pass.
        CSystemConfig.stateGame = CSystemConfig.STATE.GAMEOVER;
        CSystemConfig.SetSound(false);
        CSystemConfig.SetVoice(false);
        CSystemConfig.SetCoin(50);
        CSystemConfig.SetWatchAds(3);
        CSystemConfig.SetConsoleLv(0);
        CSystemConfig.SetOldRank(4);
        CSystemConfig.SetNowSponsorRank(2);
        CSystemConfig.SetNextAdsTime(99);
        CSystemConfig.AddTotalPlayCnt();
        CSystemConfig.SetGamePlayLogin(true);

        CSystemConfig.Reset();

        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);
        // Sound, voice and the console level start at 1, not 0, so clearing everything to zero
        // would be a wrong Reset.
        Assert.True(CSystemConfig.IsSound());
        Assert.True(CSystemConfig.IsVoice());
        Assert.Equal(1, CSystemConfig.GetConsoleLv());
        Assert.False(CSystemConfig.IsGamePlayLogin());
        // Getters are passed as delegates so that one check covers them all. A new setting that
        // starts at zero belongs in this list.
        Assert.All(new Func<int>[]
        {
            CSystemConfig.GetCoin, CSystemConfig.GetWatchAds, CSystemConfig.GetBestScore, CSystemConfig.GetTotlaPlayCnt,
            CSystemConfig.GetTodayPlayCnt, CSystemConfig.GetFreeIndex, CSystemConfig.GetDayOfYear, CSystemConfig.GetRemainAdsTime,
            CSystemConfig.GetNowRank, CSystemConfig.GetNowEasyRank, CSystemConfig.GetNowSponsorRank,
            CSystemConfig.GetOldRank, CSystemConfig.GetOldEasyRank, CSystemConfig.GetOldSponsorRank,
        }, get => Assert.Equal(0, get()));
    }

    /// <summary>
    /// Columns are a label, the setter to run, the plain key and the number expected under it. The
    /// setters are delegates so that they run inside the test, after the fresh start, and not while
    /// the table is built. The two Add rows count from 0 and so save 1.
    /// </summary>
    public static TheoryData<string, Action, string, int> SavingSetters => new()
    {
        { "sound off", () => CSystemConfig.SetSound(false), "Sound", 0 },
        { "voice off", () => CSystemConfig.SetVoice(false), "Voice", 0 },
        { "sign-in", () => CSystemConfig.SetGamePlayLogin(true), "GamePlayLogin", 1 },
        { "free index", () => CSystemConfig.SetFreeIndex(3), "FreeIndex", 3 },
        { "coin", () => CSystemConfig.SetCoin(1234), "Coin", 1234 },
        { "watch ads", () => CSystemConfig.AddWatchAds(), "WatchAds", 1 },
        { "rank", () => CSystemConfig.SetNowRank(17), "Rank", 17 },
        { "easy rank", () => CSystemConfig.SetNowEasyRank(18), "RankEasy", 18 },
        { "sponsor rank", () => CSystemConfig.SetNowSponsorRank(19), "RankSponsor", 19 },
        { "best score", () => CSystemConfig.SetBestScore(88000), "BestScore", 88000 },
        { "total plays", () => CSystemConfig.AddTotalPlayCnt(), "TotalPlayCnt", 1 },
        { "quality", () => CSystemConfig.SetConsoleLv(5), "ConsoleLv", 5 },
        { "day of year", () => CSystemConfig.SetDayOfYear(366), "DayOfYear", 366 },
    };

    [Theory, MemberData(nameof(SavingSetters))]
    public void Each_setter_saves_its_own_key_at_once(string what, Action set, string key, int saved)
    {
        set();
        // Exactly one entry shows that a setter does not touch a second key. AddTotalPlayCnt also
        // raises today's count, but that one is not saved, so the rule holds for it too.
        Assert.True(Store.Count == 1, what);
        Assert.Equal(saved, SecurityPlayerPrefs.GetInt(key, -999));
    }

    [Fact]
    public void Unsaved_values_write_nothing()
    {
        CSystemConfig.SetOldRank(1);
        CSystemConfig.SetOldEasyRank(2);
        CSystemConfig.SetOldSponsorRank(3);
        CSystemConfig.SetTodayPlayCnt(4);
        CSystemConfig.AddTodayPlayCnt();
        CSystemConfig.stateGame = CSystemConfig.STATE.PLAY;
        // The old ranks, today's count and the game state live in memory only, and are gone after
        // a restart.
        Assert.Equal(0, Store.Count);
        Assert.Equal((1, 2, 3, 5), (CSystemConfig.GetOldRank(), CSystemConfig.GetOldEasyRank(), CSystemConfig.GetOldSponsorRank(), CSystemConfig.GetTodayPlayCnt()));
    }

    [Fact]
    public void Economy_numbers_are_not_held_in_plain_form()
    {
        CSystemConfig.SetCoin(4242);
        CSystemConfig.SetWatchAds(4242);
        CSystemConfig.SetBestScore(4242);
        CSystemConfig.SetTotalPlayCnt(4242);
        foreach (var field in new[] { "m_nCoin", "m_nWatchAds", "m_nBestScore", "m_nTotalPlayCnt" })
        {
            // Reads the private static field by name to see the number as it is held in memory.
            // Renaming one of these fields or changing its type from int makes this line throw, so
            // the list must follow the class.
            var raw = (int)typeof(CSystemConfig).GetField(field, BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!;
            Assert.NotEqual(4242, raw);
        }
        Assert.Equal(4242, CSystemConfig.GetCoin());
        // The masking applies to memory only: the saved value is the ordinary decimal text once
        // decrypted.
        Assert.Equal("4242", SecurityPlayerPrefs.GetSecurityValue("Coin"));
    }

    [Theory]
    [InlineData(100, 100, true, 0)]
    [InlineData(100, 101, false, 100)]
    [InlineData(100, 0, true, 100)]
    [InlineData(0, 1, false, 0)]
    public void UseCoin_spends_only_what_the_balance_covers(int balance, int amount, bool ok, int after)
    {
        CSystemConfig.SetCoin(balance);
        // An amount equal to the balance is accepted, 100 - 100 = 0. At 101 the call returns false
        // and leaves both the balance and its saved copy at 100.
        Assert.Equal(ok, CSystemConfig.UseCoin(amount));
        Assert.Equal(after, CSystemConfig.GetCoin());
        Assert.Equal(after, SecurityPlayerPrefs.GetInt("Coin", -1));
    }

    [Fact]
    public void AddCoin_credits_the_balance_and_achievement_six()
    {
        CSystemConfig.SetCoin(10);
        CAchievementsInfo.SetAchievementValue(6, 7);
        // Coins go from 10 to 15 and achievement 6 from 7 to 12, both by the same credit. The
        // achievement is saved at once under its index padded to three digits.
        Assert.Equal(15, CSystemConfig.AddCoin(5));
        Assert.Equal(12, CAchievementsInfo.GetAchievementValue(6));
        Assert.Equal(12, SecurityPlayerPrefs.GetInt("AchievementValue006", -1));
        Assert.Equal(15, SecurityPlayerPrefs.GetInt("Coin", -1));
        // Nothing checks the sign: a negative credit lowers both.
        Assert.Equal(12, CSystemConfig.AddCoin(-3));
        Assert.Equal(9, CAchievementsInfo.GetAchievementValue(6));
    }

    [Fact]
    public void Coins_and_counters_near_the_integer_limit_stop_there_and_never_turn_negative()
    {
        CSystemConfig.SetCoin(int.MaxValue - 10);
        // The sum would be int.MaxValue + 490. Wrapping would turn it into a large debt, so the
        // result is held at the limit, and the saved copy with it.
        Assert.Equal(int.MaxValue, CSystemConfig.AddCoin(500)); // a free gift on a forged balance
        Assert.Equal(int.MaxValue, SecurityPlayerPrefs.GetInt("Coin", -1));
        CSystemConfig.SetCoin(int.MinValue + 5);
        Assert.Equal(int.MinValue, CSystemConfig.AddCoin(-100));
        CSystemConfig.SetCoin(0);
        // 0 - int.MinValue is 2147483648, one more than an int can hold, and negating int.MinValue
        // in 32 bits gives itself back. The subtraction therefore needs a wider type or a clamp.
        Assert.True(CSystemConfig.UseCoin(int.MinValue)); // a negative spend cannot wrap either
        Assert.Equal(int.MaxValue, CSystemConfig.GetCoin());

        CSystemConfig.SetTotalPlayCnt(int.MaxValue);
        CSystemConfig.SetWatchAds(int.MaxValue);
        CSystemConfig.SetTodayPlayCnt(int.MaxValue);
        CUserInfo.SetPlayAppCnt(int.MaxValue);
        CUserInfo.SetResultAdsCnt(int.MaxValue);
        CCharactersInfo.SetGetCharacterCnt(3, int.MaxValue);
        CCharactersInfo.SetLevelUpStats(3, 1, int.MaxValue - 1);
        CBlockBonusInfo.SetBlockCnt(2, int.MaxValue);
        // The elements are evaluated from left to right, so AddTotalPlayCnt has already tried to
        // raise today's count when GetTodayPlayCnt reads it. LevelUpStats starts at the limit less
        // 1 and adds 50, which covers a step that jumps over the limit and does not start on it.
        Assert.Equal(
            new[] { int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue },
            new[]
            {
                CSystemConfig.AddTotalPlayCnt(), CSystemConfig.AddWatchAds(), CSystemConfig.GetTodayPlayCnt(), CUserInfo.AddPlayAppCnt(),
                CUserInfo.AddResultAdsCnt(), CCharactersInfo.AddGetCharacterCnt(3), CCharactersInfo.AddLevelUpStats(3, 1, 50), CBlockBonusInfo.AddBlockCnt(2),
            });
        Assert.Equal(int.MaxValue, SecurityPlayerPrefs.GetInt("TotalPlayCnt", -1));
    }

    [Fact]
    public void The_video_cooldown_counts_down_whole_seconds_and_stops_at_zero()
    {
        long now = new DateTime(2026, 12, 22, 12, 0, 0, DateTimeKind.Utc).Ticks;
        // The clock has to be set before SetRemainAdsTime, which stores the end of the wait as an
        // absolute time counted from now.
        Clock.SetUtcTicks(now);
        CSystemConfig.SetRemainAdsTime();
        // A tick is 100 ns, so 3,000,000,000 ticks are 300 seconds.
        Assert.Equal(now + 3_000_000_000L, SecurityPlayerPrefs.GetLong("NextAdsTime", 0));
        Assert.Equal(300, CSystemConfig.GetRemainAdsTime());
        Clock.SetUtcTicks(now + 1);
        // One tick later 299.9999999 seconds remain, and the fraction is cut off, not rounded.
        Assert.Equal(299, CSystemConfig.GetRemainAdsTime());
        Clock.SetUtcTicks(now + 3_000_000_000L - 1);
        // With a single tick left the result is already 0, so 0 means less than one second to go
        // and not strictly that the time has passed.
        Assert.Equal(0, CSystemConfig.GetRemainAdsTime());
        Clock.SetUtcTicks(now + 3_000_000_000L);
        Assert.Equal(0, CSystemConfig.GetRemainAdsTime());
        Clock.SetUtcTicks(now + 10 * 3_000_000_000L);
        // Long after the end the difference is -2700 seconds; it is held at 0 so that callers do
        // not see a negative wait.
        Assert.Equal(0, CSystemConfig.GetRemainAdsTime());
    }

    [Fact]
    public void Play_counts_the_total_survives_a_restart_and_the_launch_count_does_not()
    {
        new CCommonLoadManager().Awake();
        Assert.Equal(1, CSystemConfig.AddTotalPlayCnt());
        Assert.Equal(2, CSystemConfig.AddTotalPlayCnt());
        // Today's count rises along with the total, without a call of its own.
        Assert.Equal(2, CSystemConfig.GetTodayPlayCnt());

        // Reset and a new Awake imitate a restart: memory is cleared while the store stays, so
        // only what was saved comes back. Without the Awake the total would read 0.
        CSystemConfig.Reset();
        new CCommonLoadManager().Awake();
        Assert.Equal(2, CSystemConfig.GetTotlaPlayCnt());
        Assert.Equal(0, CSystemConfig.GetTodayPlayCnt());
        // Counting goes on from the loaded 2, which shows that the load filled the counter itself
        // and not just what the getter reports.
        Assert.Equal(3, CSystemConfig.AddTotalPlayCnt());
    }
}
