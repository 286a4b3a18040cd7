/*
 * Checks the names under which the game saves its data. One theory feeds index-built names from
 * SaveKeys against literal expected strings, which pins the digit count of each family. The other
 * test walks the whole catalogue from SaveKeys.All and checks its size, that names are unique, and
 * that they stay unique once mapped by SecurityPlayerPrefs.StoredKey.
 */
using Runaway.Game;

namespace Runaway.Game.Tests;

public sealed class SaveKeysTests
{
    /// <summary>
    /// Padding differs by family: BlockCnt takes two digits, BlockBonus three and CharacterLock
    /// four, while GetCharacterCnt has none, so 9 and 10 give names of different length.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { SaveKeys.CharacterLock(7), "CharacterLock0007" },
        { SaveKeys.CharacterSpeedLv(24), "CharacterSpeedLv0024" },
        { SaveKeys.CharacterDampingLv(0), "CharacterDampingLv0000" },
        { SaveKeys.CharacterRebirthCnt(12), "CharacterRebirthCnt0012" },
        { SaveKeys.GetCharacterCnt(7), "GetCharacterCnt7" },
        { SaveKeys.GetCharacterCnt(9), "GetCharacterCnt9" },
        { SaveKeys.GetCharacterCnt(10), "GetCharacterCnt10" },
        { SaveKeys.GetCharacterCnt(24), "GetCharacterCnt24" },
        { SaveKeys.CharacterLevelUpCnt(10), "CharacterLevelUpCnt10" },
        { SaveKeys.LevelUpStats(24, 2), "LevelUpStats002402" },
        { SaveKeys.CharacterOption(12, 4), "CharacterOption0012_004" },
        { SaveKeys.BlockBonus(3), "BlockBonus003" },
        { SaveKeys.BlockCnt(7), "BlockCnt07" },
        { SaveKeys.AchievementValue(6), "AchievementValue006" },
        { SaveKeys.AchievementLevel(0), "AchievementLevel000" },
        { SaveKeys.Event(0), "Event0000" },
    };

    [Theory, MemberData(nameof(Names))]
    public void Indexed_names_use_their_own_digit_counts(string built, string expected) => Assert.Equal(expected, built);

    [Fact]
    public void The_catalogue_has_every_key_once_and_no_two_share_a_stored_key()
    {
        var all = SaveKeys.All().ToList();
        // 14 settings, 17 profile, 25 characters x 14, 4 + 8 + 8 + 8 bonus and achievement, 4 on demand, the save group,
        // the service account's 3 and the local service's 4 boards and 10 achievements.
        Assert.Equal(14 + 17 + 25 * 14 + 28 + 4 + 1 + 3 + 4 + 10, all.Count);
        Assert.Equal(all.Count, all.Distinct().Count());
        // Distinct names are not enough: two that mapped to one stored key would overwrite each
        // other's value.
        Assert.Equal(all.Count, all.Select(SecurityPlayerPrefs.StoredKey).Distinct().Count());
        Assert.Contains("MultiUserName", all);
        Assert.Contains("GameLanguage", all);
        Assert.Contains("MainTipBubble", all);
    }
}
