/*
 * Checks the bookkeeping of achievement progress and levels: adding, saving, resetting and
 * refusing bad input. Changes go through CAchievementsInfo and are read back both from it and from
 * the saved preferences.
 */
using Runaway.Game;

namespace Runaway.Game.Tests;

public sealed class AchievementCounterTests : FreshGame
{
    [Fact]
    public void Progress_adds_up_and_is_saved_under_its_key()
    {
        CAchievementsInfo.AddAchievementValue(7, 1);
        CAchievementsInfo.AddAchievementValue(7, 1);
        CAchievementsInfo.SetAchievementLevel(7, 3);
        Assert.Equal(2, CAchievementsInfo.GetAchievementValue(7));
        // The index is padded to three digits in the key. The default of -1 tells a missing key
        // from a saved 0.
        Assert.Equal(2, SecurityPlayerPrefs.GetInt("AchievementValue007", -1));
        Assert.Equal(3, SecurityPlayerPrefs.GetInt("AchievementLevel007", -1));

        CAchievementsInfo.Reset();
        Assert.Equal(0, CAchievementsInfo.GetAchievementValue(7));
        Assert.Equal(0, CAchievementsInfo.GetAchievementLevel(7));
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(-1)]
    public void An_index_outside_the_table_answers_minus_one_and_writes_nothing(int index)
    {
        CAchievementsInfo.AddAchievementValue(index, 1);
        CAchievementsInfo.SetAchievementValue(index, 1);
        CAchievementsInfo.SetAchievementLevel(index, 1);
        // Counted before the getters run, so it covers the three writes alone.
        Assert.Equal(0, Store.Count);
        Assert.Equal(-1, CAchievementsInfo.GetAchievementValue(index));
        Assert.Equal(-1, CAchievementsInfo.GetAchievementLevel(index));
    }

    [Fact]
    public void A_negative_progress_is_not_added_to()
    {
        CAchievementsInfo.SetAchievementValue(2, -4);
        // Plain addition would give 6; a value below zero has to stay as it is.
        CAchievementsInfo.AddAchievementValue(2, 10);
        Assert.Equal(-4, CAchievementsInfo.GetAchievementValue(2));
    }
}
