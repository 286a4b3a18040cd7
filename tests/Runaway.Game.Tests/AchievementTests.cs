/*
 * Checks the targets, claims and texts of the eight achievements, including levels and values
 * outside the normal range. A target is the achievement's base times its level plus one. A claim
 * takes the target off the progress, raises the level by one and adds a block to CBlockBonusInfo,
 * so the tests read both classes after it. Some also look at the saved preferences, to see that a
 * claim is stored and that a refused one adds no entry.
 */
using Runaway.Game;

namespace Runaway.Game.Tests;

public sealed class AchievementTests : FreshGame
{
    [Fact]
    public void A_fresh_profile_has_every_target_at_level_zero_and_one_block_of_its_own_kind()
    {
        Assert.Equal([10, 30000, 10, 20000, 10, 3, 300, 5], Enumerable.Range(0, 8).Select(CAchievementsInfo.GetDataAchievementNextValue));
        for (int i = 0; i < 8; i++)
        {
            // The reward type equals the achievement's own index, which is why later tests look up
            // the block count under the same number.
            Assert.Equal((i, 1, 99, 0), (CAchievementsInfo.GetDataRewardType(i), CAchievementsInfo.GetDataRewardValue(i),
                CAchievementsInfo.GetDataMaxLevel(i), CAchievementsInfo.GetAchievementLevel(i)));
            Assert.False(CAchievementsInfo.IsAchievementComplete(i));
        }
    }

    [Fact]
    public void A_claim_carries_the_surplus_over_and_pays_one_block()
    {
        // 25 against a target of 10 leaves 15 at level 1, where the next target is 10 * 2 = 20.
        CAchievementsInfo.AddAchievementValue(0, 25);
        Assert.True(CAchievementsInfo.IsAchievementComplete(0));
        Assert.True(CAchievementsInfo.ClaimAchievement(0));
        Assert.Equal((15, 1, 20), (CAchievementsInfo.GetAchievementValue(0), CAchievementsInfo.GetAchievementLevel(0), CAchievementsInfo.GetDataAchievementNextValue(0)));
        Assert.Equal(1, CBlockBonusInfo.GetBlockCnt(0));
        Assert.Equal((15, 1, 1), (SecurityPlayerPrefs.GetInt("AchievementValue000", -1), SecurityPlayerPrefs.GetInt("AchievementLevel000", -1), SecurityPlayerPrefs.GetInt("BlockCnt00", -1)));
        Assert.False(CAchievementsInfo.ClaimAchievement(0)); // 15 of 20

        CAchievementsInfo.AddAchievementValue(6, 300); // achievement 6 pays kind 6
        Assert.True(CAchievementsInfo.ClaimAchievement(6));
        Assert.Equal(1, CBlockBonusInfo.GetBlockCnt(6));
        Assert.Equal(0, CAchievementsInfo.GetAchievementValue(6));
    }

    [Fact]
    public void Nine_of_ten_claims_nothing()
    {
        CAchievementsInfo.SetAchievementValue(2, 9);
        // Taken after the progress was set, so the entry for the 9 is already counted and any
        // further one would come from the refused claim.
        int count = Store.Count;
        Assert.False(CAchievementsInfo.IsAchievementComplete(2));
        Assert.False(CAchievementsInfo.ClaimAchievement(2));
        Assert.Equal((9, 0, 0), (CAchievementsInfo.GetAchievementValue(2), CAchievementsInfo.GetAchievementLevel(2), CBlockBonusInfo.GetBlockCnt(2)));
        Assert.Equal(count, Store.Count);
    }

    [Fact]
    public void Claims_run_the_targets_up_to_level_ninety_nine_and_stop_there()
    {
        var targets = new List<int>();
        while (true)
        {
            int target = CAchievementsInfo.GetDataAchievementNextValue(0);
            // Adding exactly the current target brings the progress back to 0 after each claim, so
            // no surplus reaches the next round.
            CAchievementsInfo.AddAchievementValue(0, target);
            // The refusal at level 99 is the only way out of the loop, and its target is not added
            // to the list.
            if (!CAchievementsInfo.ClaimAchievement(0)) break;
            targets.Add(target);
        }
        // Levels 0 to 98 can be claimed, with targets from 10 to 990: 99 claims and 99 blocks.
        Assert.Equal(Enumerable.Range(1, 99).Select(n => 10 * n), targets);
        Assert.Equal(99, CAchievementsInfo.GetAchievementLevel(0));
        Assert.Equal(1000, CAchievementsInfo.GetDataAchievementNextValue(0));
        // The last round added 1000 before its claim was refused, so the progress still meets the
        // target of 1000.
        Assert.True(CAchievementsInfo.IsAchievementComplete(0)); // complete, yet refused
        Assert.Equal(99, CBlockBonusInfo.GetBlockCnt(0));
    }

    [Fact]
    public void Past_the_maximum_the_target_is_minus_two_and_the_text_master()
    {
        CAchievementsInfo.SetAchievementLevel(3, 100);
        // More than any target of this achievement, so the refusals below come from the level and
        // not from missing progress.
        CAchievementsInfo.SetAchievementValue(3, 5_000_000);
        Assert.Equal(-2, CAchievementsInfo.GetDataAchievementNextValue(3));
        Assert.Equal("MASTER", CAchievementsInfo.GetDataComment(3));
        Assert.False(CAchievementsInfo.IsAchievementComplete(3));
        Assert.False(CAchievementsInfo.ClaimAchievement(3));

        // Level 99 still has a real target, 2,000,000, which the 5,000,000 covers; the claim is
        // refused because the level is at its maximum.
        CAchievementsInfo.SetAchievementLevel(3, 99);
        Assert.Equal(100 * 20000, CAchievementsInfo.GetDataAchievementNextValue(3));
        Assert.False(CAchievementsInfo.ClaimAchievement(3));
    }

    [Fact]
    public void The_text_receives_the_current_target()
    {
        CLanguageManager.m_dicStringTable["GameAchievement001"] = "Score {0} points in Easy mode";
        // Level 2 makes the target 30000 * 3 = 90000, which replaces the {0} in the text.
        CAchievementsInfo.SetAchievementLevel(1, 2);
        Assert.Equal("Score 90000 points in Easy mode", CAchievementsInfo.GetDataComment(1));
        // No text was set for this key, so the answer names the key that is missing.
        Assert.Equal("Error : NULL String - GameAchievement005", CAchievementsInfo.GetDataComment(5));
        Assert.Equal("Error 1000", CAchievementsInfo.GetDataComment(8));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(-1)]
    public void The_table_answers_minus_one_outside_it_and_nothing_is_claimed(int index)
    {
        Assert.False(CAchievementsInfo.ClaimAchievement(index));
        Assert.Equal(0, Store.Count);
        // Index 8 is the first one past the table, whose valid indexes are 0 to 7.
        Assert.Equal([-1, -1, -1, -1, -1], new[]
        {
            CAchievementsInfo.GetDataRewardType(index), CAchievementsInfo.GetDataRewardValue(index),
            CAchievementsInfo.GetDataAchievementValue(index), CAchievementsInfo.GetDataMaxLevel(index),
            CAchievementsInfo.GetDataAchievementNextValue(index),
        });
    }

    [Fact]
    public void Damaged_values_never_pay_a_free_claim_and_progress_stops_at_the_largest_int()
    {
        // The target becomes 10 * (-1 + 1) = 0, which a progress of 0 already reaches. Comparing
        // the two alone would pay a block for nothing, so a claim needs more than that.
        CAchievementsInfo.SetAchievementLevel(4, -1); // target 0
        Assert.Equal(0, CAchievementsInfo.GetDataAchievementNextValue(4));
        Assert.False(CAchievementsInfo.ClaimAchievement(4));
        Assert.Equal(0, CBlockBonusInfo.GetBlockCnt(4));

        // Five below the largest int, so adding 100 would wrap to a negative number if the sum
        // were not capped. The second addition starts from the cap itself.
        CAchievementsInfo.SetAchievementValue(1, int.MaxValue - 5);
        CAchievementsInfo.AddAchievementValue(1, 100);
        Assert.Equal(int.MaxValue, CAchievementsInfo.GetAchievementValue(1));
        CAchievementsInfo.AddAchievementValue(1, 100);
        Assert.Equal(int.MaxValue, CAchievementsInfo.GetAchievementValue(1));
        Assert.True(CAchievementsInfo.ClaimAchievement(1)); // still claimable, not wrapped negative
    }
}
