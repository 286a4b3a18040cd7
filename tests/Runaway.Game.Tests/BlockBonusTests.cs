/*
 * Checks the snack bonus table and the stored levels and counts that work on it. Snacks of certain
 * kinds are collected, and an upgrade spends them to raise a bonus by one level, which raises its
 * value. The tests write levels and counts through the static class, then read back both its
 * answers and the saved entries, including damaged levels and bad indexes.
 */
using Runaway.Game;

namespace Runaway.Game.Tests;

public sealed class BlockBonusTests : FreshGame
{
    /// <summary>
    /// Each row holds a bonus, the snack kinds it needs, and its values for levels 0 to 10. That
    /// makes eleven values for ten upgrade steps.
    /// </summary>
    public static TheoryData<int, int[], int[]> Needs => new()
    {
        { 0, [0, 1, 2], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { 1, [4, 5, 6], [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10] },
        { 2, [3], [0, 100, 200, 300, 400, 500, 600, 700, 800, 900, 1000] },
        { 3, [7], [0, 5, 10, 15, 20, 25, 30, 35, 40, 45, 50] },
    };

    [Theory, MemberData(nameof(Needs))]
    public void The_table_needs_and_values(int bonus, int[] kinds, int[] values)
    {
        Assert.Equal(kinds.Length, CBlockBonusInfo.GetBlockBonusNeedBlockTypeCnt(bonus));
        Assert.Equal(10, CBlockBonusInfo.GetBlockMaxLevel(bonus));
        for (int t = 0; t < 4; t++)
        {
            // An unused slot answers 0, which is also a real kind, so only the kind count tells
            // the two apart.
            Assert.Equal(t < kinds.Length ? kinds[t] : 0, CBlockBonusInfo.GetBlockBonusNeedBlockType(bonus, t));
            // A step needs one more snack of each kind than the current level: from level 4 it
            // takes 5 of each.
            for (int lv = 0; lv < 10; lv++)
                Assert.Equal(t < kinds.Length ? lv + 1 : 0, CBlockBonusInfo.GetNeedBlockCnt(bonus, t, lv));
        }
        for (int lv = 0; lv <= 10; lv++)
        {
            Assert.Equal(values[lv], CBlockBonusInfo.GetBlockBonusValue(bonus, lv));
            CBlockBonusInfo.SetBlockBonusLevel(bonus, lv);
            Assert.Equal(values[lv], CBlockBonusInfo.GetBlockBonusNowValue(bonus));
        }
    }

    [Theory]
    [InlineData(4, 400)]
    [InlineData(12, 1000)]
    [InlineData(-3, 0)]
    public void A_damaged_level_is_held_to_the_table(int level, int value)
    {
        CBlockBonusInfo.SetBlockBonusLevel(2, level);
        Assert.Equal(value, CBlockBonusInfo.GetBlockBonusNowValue(2));
        // Only reading the value clamps the level. The stored number stays as it was set, so 12 is
        // saved as 12 but pays the 1000 of level 10.
        Assert.Equal(level, SecurityPlayerPrefs.GetInt("BlockBonus002", 999));
    }

    [Fact]
    public void Bonus_zero_from_level_nine_needs_ten_of_each_and_ends_at_ten()
    {
        CBlockBonusInfo.SetBlockBonusLevel(0, 9);
        for (int k = 0; k < 3; k++) CBlockBonusInfo.SetBlockCnt(k, 9);
        Assert.False(CBlockBonusInfo.IsBlockBonusUpgradeable(0));
        Assert.False(CBlockBonusInfo.UpgradeBlockBonus(0));
        // A refused upgrade must not take any of the snacks held.
        Assert.Equal(9, CBlockBonusInfo.GetBlockCnt(0));

        CBlockBonusInfo.AddBlockCnt(0);
        CBlockBonusInfo.AddBlockCnt(1);
        CBlockBonusInfo.AddBlockCnt(2);
        CBlockBonusInfo.AddBlockCnt(3); // not needed, not spent
        Assert.True(CBlockBonusInfo.UpgradeBlockBonus(0));
        Assert.Equal(10, CBlockBonusInfo.GetBlockBonusLevel(0));
        Assert.Equal(10, CBlockBonusInfo.GetBlockBonusNowValue(0));
        Assert.Equal([0, 0, 0, 1], Enumerable.Range(0, 4).Select(CBlockBonusInfo.GetBlockCnt));
        Assert.Equal(10, SecurityPlayerPrefs.GetInt("BlockBonus000", -1));
        // The default of -1 tells a stored zero from an entry that was never written.
        Assert.Equal(0, SecurityPlayerPrefs.GetInt("BlockCnt02", -1));
        Assert.Equal(1, SecurityPlayerPrefs.GetInt("BlockCnt03", -1));
    }

    [Fact]
    public void Bonus_zero_at_level_zero_takes_one_of_each_of_its_kinds()
    {
        for (int k = 0; k < 3; k++) CBlockBonusInfo.AddBlockCnt(k);
        Assert.True(CBlockBonusInfo.IsBlockBonusUpgradeable(0));
        // Bonus 1 needs kinds 4 to 6, and none of those are held.
        Assert.False(CBlockBonusInfo.IsBlockBonusUpgradeable(1));
        Assert.True(CBlockBonusInfo.UpgradeBlockBonus(0));
        Assert.Equal(1, CBlockBonusInfo.GetBlockBonusNowValue(0));
        Assert.Equal(0, CBlockBonusInfo.GetBlockCnt(1));
    }

    [Fact]
    public void Spending_more_than_held_refuses_and_keeps_the_count()
    {
        CBlockBonusInfo.SetBlockCnt(7, 2);
        Assert.Equal(-1, CBlockBonusInfo.UseBlockCnt(7, 3));
        Assert.Equal(2, CBlockBonusInfo.GetBlockCnt(7));
        // A successful call returns the count that is left, here 2 - 2 = 0, while -1 means
        // refused.
        Assert.Equal(0, CBlockBonusInfo.UseBlockCnt(7, 2));
        Assert.Equal(0, SecurityPlayerPrefs.GetInt("BlockCnt07", -1));
    }

    [Fact]
    public void Upgrading_the_level_does_not_look_at_the_maximum()
    {
        CBlockBonusInfo.SetBlockBonusLevel(3, 10);
        Assert.Equal(11, CBlockBonusInfo.UpgradeBlockBonusLevel(3));
        // Level 11 lies beyond the table, so the value stays at that of level 10.
        Assert.Equal(50, CBlockBonusInfo.GetBlockBonusNowValue(3));
        Assert.Equal(1.0f, CBlockBonusInfo.GetBlockBonusNowValue(3) * 0.02f, 5);
    }

    [Fact]
    public void A_bad_bonus_or_kind_answers_without_failing_or_writing()
    {
        CBlockBonusInfo.SetBlockCnt(8, 5);
        CBlockBonusInfo.SetBlockBonusLevel(4, 5);
        Assert.Equal(-1, CBlockBonusInfo.AddBlockCnt(-1));
        Assert.Equal(-1, CBlockBonusInfo.UseBlockCnt(8, 0));
        Assert.Equal(-1, CBlockBonusInfo.UpgradeBlockBonusLevel(4));
        Assert.False(CBlockBonusInfo.UpgradeBlockBonus(4));
        // Valid kinds are 0 to 7 and valid bonuses 0 to 3, so the calls above sit just outside.
        // None of them may leave an entry in the store.
        Assert.Equal(0, Store.Count);
        Assert.Equal((0, 0, 0, 0), (CBlockBonusInfo.GetBlockCnt(8), CBlockBonusInfo.GetBlockBonusLevel(4),
            CBlockBonusInfo.GetBlockBonusNowValue(4), CBlockBonusInfo.GetNeedBlockCnt(4, 0, 0)));
        // A direct table lookup past the last level gives 0, whereas the value for a stored level
        // is held at the top.
        Assert.Equal(0, CBlockBonusInfo.GetBlockBonusValue(0, 11));
    }

    [Fact]
    public void A_copied_record_cannot_change_the_table()
    {
        var d = CBlockBonusInfo.GetBlockBonusData(2);
        // The record has its own value array, so writing into it does not reach the table read on
        // the next line.
        d.m_nBonusValue[10] = 5;
        Assert.Equal(1000, CBlockBonusInfo.GetBlockBonusValue(2, 10));
        Assert.Equal(2, d.m_nIndex);
    }
}
