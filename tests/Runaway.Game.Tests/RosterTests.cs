/*
 * Pins down the character roster in CCharactersInfo: the fixed stats and abilities, the saved
 * state of each character, and how both feed the speeds of a run. The constructor calls
 * Config.Init before each test, and the tests then work on static state. A setter is usually
 * checked twice, through its getter and through SecurityPlayerPrefs under the literal key, because
 * changing a key would orphan existing saves. The default of -1 in those reads tells a saved 0
 * from a missing entry. An unchanged Store.Count shows that a refused call added nothing to the
 * store.
 */
using Runaway.Game;

namespace Runaway.Game.Tests;

public sealed class RosterTests : FreshGame
{
    public RosterTests() => Config.Init();

    [Fact]
    public void The_roster_holds_every_stat_and_ability_of_the_table()
    {
        // Both arrays are indexed by character, 0 to 24, so a new or moved character has to be
        // entered at its own place.
        int[] speed = [5, 5, 8, 2, 5, 4, 5, 6, 5, 7, 3, 4, 4, 4, 10, 8, 8, 5, 5, 4, 6, 9, 5, 6, 6];
        int[] damping = [5, 5, 3, 2, 7, 4, 5, 6, 6, 7, 9, 6, 1, 5, 7, 6, 6, 8, 6, 4, 5, 3, 8, 4, 6];
        for (int i = 0; i < 25; i++)
        {
            Assert.Equal((i, speed[i], damping[i], 100), (CCharactersInfo.GetCharacterData(i).m_nIndex,
                CCharactersInfo.GetCharacterSpeed(i), CCharactersInfo.GetCharacterDamping(i), CCharactersInfo.GetCharacterUnlockPrice(i)));
            // Three ability slots are in use: slot 2 for character 1, slot 3 for characters 3 and
            // 24, slot 4 for character 5. Slots 0 and 1 are zero throughout the table.
            Assert.Equal(i == 1 ? 1 : 0, CCharactersInfo.GetCharacterOption(i, 2));
            Assert.Equal(i is 3 or 24 ? 1 : 0, CCharactersInfo.GetCharacterOption(i, 3));
            Assert.Equal(i == 5 ? 1 : 0, CCharactersInfo.GetCharacterOption(i, 4));
            Assert.Equal(0, CCharactersInfo.GetCharacterOption(i, 0));
            Assert.Equal(0, CCharactersInfo.GetCharacterOption(i, 1));
        }
        // Masked in memory: the record does not hold the plain stat.
        var rec = CCharactersInfo.GetCharacterData(14);
        // Code that reads the field directly gets the masked number; GetSpeed turns it back into
        // 10.
        Assert.NotEqual(10, rec.m_nSpeed);
        Assert.Equal(10, rec.GetSpeed());
    }

    [Fact]
    public void Names_come_from_the_string_table_when_the_roster_is_built()
    {
        // The entries have to be in the table before Init runs, since that is when the names are
        // taken over. The key ends in the character's index, padded to four digits.
        CLanguageManager.m_dicStringTable["charactername_0007"] = "Seven";
        CLanguageManager.m_dicStringTable["charactercontent_0007"] = "Runs fast.";
        CCharactersInfo.Init();
        Assert.Equal("Seven", CCharactersInfo.GetCharacterName(7));
        Assert.Equal("Runs fast.", CCharactersInfo.GetCharacterContent(7));
        // A missing string gives an error text naming its key, not an exception or an empty name.
        Assert.Equal("Error : NULL String - charactername_0008", CCharactersInfo.GetCharacterName(8));
    }

    [Fact]
    public void Level_up_gains_by_stat_and_luck_tier()
    {
        // Rows are the stats and columns the luck tiers: stat 2 at tier 1 gains 80.
        int[,] table = { { 1, 2, 3 }, { 1, 2, 3 }, { 30, 80, 150 } };
        for (int t = 0; t < 3; t++)
            for (int l = 0; l < 3; l++)
                Assert.Equal(table[t, l], CCharactersInfo.GetLevelUpValue(t, l));
        // One past the end or below zero on either index answers 0 instead of throwing.
        Assert.Equal(0, CCharactersInfo.GetLevelUpValue(3, 0));
        Assert.Equal(0, CCharactersInfo.GetLevelUpValue(0, 3));
        Assert.Equal(0, CCharactersInfo.GetLevelUpValue(-1, 0));
    }

    [Fact]
    public void Locks_character_zero_is_never_locked_and_outside_the_roster_everything_is()
    {
        // The second argument is the lock, where 1 means locked; the third is the speed level.
        for (int i = 1; i < 25; i++) CCharactersInfo.SetCharacterStateInfo(i, 1, 0, 0, 0);
        // Character 0 is given the lock as well and still reads as open, so the exception lies in
        // the roster code and not in the values passed.
        CCharactersInfo.SetCharacterStateInfo(0, 1, 0, 0, 0);
        Assert.False(CCharactersInfo.GetCharacterStateInfoLock(0));
        Assert.All(Enumerable.Range(1, 24), i => Assert.True(CCharactersInfo.GetCharacterStateInfoLock(i)));
        // The roster ends at 24, which makes 25 the first index outside it.
        Assert.True(CCharactersInfo.GetCharacterStateInfoLock(25));
        Assert.True(CCharactersInfo.GetCharacterStateInfoLock(30));
        Assert.True(CCharactersInfo.GetCharacterStateInfoLock(-1));
        Assert.Equal(0, Store.Count); // the bulk setter saves nothing

        CCharactersInfo.SetCharacterStateInfoLock(7, false);
        Assert.False(CCharactersInfo.GetCharacterStateInfoLock(7));
        Assert.Equal(0, SecurityPlayerPrefs.GetInt("CharacterLock0007", -1));
        CCharactersInfo.SetCharacterStateInfoLock(30, false);
        // The single entry is the one for character 7; the call for character 30 left nothing
        // behind.
        Assert.Equal(1, Store.Count);
    }

    [Fact]
    public void Rebirth_count_and_the_upgrade_prices_it_gives()
    {
        Assert.Equal(1, CCharactersInfo.GetCharacterStateInfoRebirthCnt(3));
        Assert.Equal(0, CCharactersInfo.GetCharacterStateInfoRebirthCnt(0));
        Assert.Equal(0, CCharactersInfo.GetCharacterStateInfoRebirthCnt(25));
        CCharactersInfo.SetCharacterStateInfoRebirthCnt(3, 4);
        Assert.Equal(4, CCharactersInfo.GetCharacterStateInfoRebirthCnt(3));
        Assert.Equal(4, SecurityPlayerPrefs.GetInt("CharacterRebirthCnt0003", -1));

        int[] Prices(int c)
        {
            var p = new List<int>();
            int rebirth = CCharactersInfo.GetCharacterStateInfoRebirthCnt(c);
            // Notes the price at the current level, then tries to upgrade. Levels 0 to 4 upgrade
            // and level 5 refuses after its price was noted, so five upgrades yield six prices.
            do p.Add(Config.GetLvPrice(CCharactersInfo.GetCharacterStateInfoSpeedLv(c), rebirth));
            while (CCharactersInfo.UpgradeCharacterStateInfoSpeedLv(c));
            return p.ToArray();
        }
        Assert.Equal([25, 50, 75, 100, 125, 150], Prices(0)); // the last is the price shown at the top level
        // Each level adds 25, and character 9 starts one step above character 0 because the
        // rebirth count goes into GetLvPrice as well.
        Assert.Equal([50, 75, 100, 125, 150, 175], Prices(9));
        Assert.Equal(5, CCharactersInfo.GetCharacterStateInfoSpeedLv(9));
        Assert.Equal(5, SecurityPlayerPrefs.GetInt("CharacterSpeedLv0009", -1));
    }

    [Fact]
    public void Upgrades_stop_at_five_and_a_damaged_level_only_refuses()
    {
        // The bulk setter takes a level of 12 although upgrades stop at 5. Reading gives 12 back;
        // upgrading refuses and does not pull it down to 5.
        CCharactersInfo.SetCharacterStateInfo(4, 0, 12, 5, 0);
        int writes = Store.Count;
        Assert.False(CCharactersInfo.UpgradeCharacterStateInfoSpeedLv(4));
        Assert.False(CCharactersInfo.UpgradeCharacterStateInfoDampingLv(4));
        Assert.Equal(12, CCharactersInfo.GetCharacterStateInfoSpeedLv(4));
        Assert.False(CCharactersInfo.UpgradeCharacterStateInfoSpeedLv(25));
        Assert.Equal(writes, Store.Count);

        Assert.True(CCharactersInfo.UpgradeCharacterStateInfoDampingLv(2));
        Assert.Equal(1, CCharactersInfo.GetCharacterStateInfoDampingLv(2));
        Assert.Equal(1, SecurityPlayerPrefs.GetInt("CharacterDampingLv0002", -1));
        // Outside the roster the level getters answer 0, unlike the lock, which reads as locked.
        Assert.Equal(0, CCharactersInfo.GetCharacterStateInfoSpeedLv(30));
        Assert.Equal(0, CCharactersInfo.GetCharacterStateInfoDampingLv(-2));
    }

    [Fact]
    public void Options_take_the_larger_of_ability_and_override_with_index_fallbacks()
    {
        Assert.Equal(1, CCharactersInfo.GetCharacterStateInfoOption(1, 2));
        Assert.Equal(0, CCharactersInfo.GetCharacterStateInfoOption(1, 3));
        CCharactersInfo.SetCharacterStateInfoOption(1, 3, 2);
        // Character 1 has no ability in slot 3, so the larger of 0 and 2 is the override.
        Assert.Equal(2, CCharactersInfo.GetCharacterStateInfoOption(1, 3));
        Assert.Equal(2, SecurityPlayerPrefs.GetInt("CharacterOption0001_003", -1));

        // An override below the ability does not lower it.
        CCharactersInfo.SetCharacterStateInfoOption(3, 3, 0);
        // The larger of ability 1 and override 0: an override can raise an ability but not switch
        // it off.
        Assert.Equal(1, CCharactersInfo.GetCharacterStateInfoOption(3, 3));

        // Slot 5 does not exist and reads as slot 0, which is why it answers 7 once slot 0 has
        // been set.
        Assert.Equal(0, CCharactersInfo.GetCharacterStateInfoOption(1, 5));
        CCharactersInfo.SetCharacterStateInfoOption(1, 0, 7);
        Assert.Equal(7, CCharactersInfo.GetCharacterStateInfoOption(1, 5));

        // A character outside the roster stands for character 0, for the value and for the key.
        CCharactersInfo.SetCharacterStateInfoOption(30, 4, 3);
        Assert.Equal(3, CCharactersInfo.GetCharacterStateInfoOption(0, 4));
        Assert.Equal(3, CCharactersInfo.GetCharacterStateInfoOption(30, 4));
        Assert.Equal(3, SecurityPlayerPrefs.GetInt("CharacterOption0000_004", -1));
        Assert.Equal("", Raw("CharacterOption0030_004"));

        int count = Store.Count;
        // Writing has no such fallback: slot 5 reads as slot 0, but a write to it is dropped and
        // leaves slot 0 alone.
        CCharactersInfo.SetCharacterStateInfoOption(2, 5, 9); // no such slot, no such key
        CCharactersInfo.SetCharacterStateInfoOption(2, -1, 9);
        Assert.Equal(count, Store.Count);
    }

    [Fact]
    public void Draw_and_level_up_counts_save_under_the_plain_index()
    {
        Assert.Equal(1, CCharactersInfo.AddGetCharacterCnt(7));
        Assert.Equal(2, CCharactersInfo.AddGetCharacterCnt(7));
        // These counts use the index without padding, GetCharacterCnt7, where the lock and level
        // keys pad it to four digits. Padding it here would lose the saved counts.
        Assert.Equal(2, SecurityPlayerPrefs.GetInt("GetCharacterCnt7", -1));
        Assert.Equal("", Raw("GetCharacterCnt0007"));
        Assert.Equal(1, CCharactersInfo.AddCharacterLevelUpCnt(12));
        Assert.Equal(1, SecurityPlayerPrefs.GetInt("CharacterLevelUpCnt12", -1));

        int count = Store.Count;
        Assert.Equal(0, CCharactersInfo.GetGetCharacterCnt(25));
        Assert.Equal(0, CCharactersInfo.AddGetCharacterCnt(25));
        // Outside the roster the level-up count answers 99999 while the draw count answers 0, so a
        // caller cannot test both in the same way.
        Assert.Equal(99999, CCharactersInfo.GetCharacterLevelUpCnt(25));
        Assert.Equal(99999, CCharactersInfo.AddCharacterLevelUpCnt(-1));
        CCharactersInfo.SetGetCharacterCnt(30, 5);
        CCharactersInfo.SetCharacterLevelUpCnt(30, 5);
        Assert.Equal(count, Store.Count);
    }

    [Fact]
    public void Level_up_stats_answer_minus_one_and_minus_two_and_write_nothing_out_of_range()
    {
        Assert.Equal(5, CCharactersInfo.AddLevelUpStats(24, 2, 5));
        Assert.Equal(35, CCharactersInfo.AddLevelUpStats(24, 2, 30));
        // The key joins the character in four digits and the stat in two: 0024 and 02.
        Assert.Equal(35, SecurityPlayerPrefs.GetInt("LevelUpStats002402", -1));

        int count = Store.Count;
        // -1 means the character is out of range and -2 the stat. Callers must look for these
        // before using the answer as a total.
        Assert.Equal(-1, CCharactersInfo.AddLevelUpStats(30, 0, 5));
        Assert.Equal(-2, CCharactersInfo.AddLevelUpStats(0, 3, 5));
        Assert.Equal(-1, CCharactersInfo.GetLevelUpStats(-1, 0));
        Assert.Equal(-2, CCharactersInfo.GetLevelUpStats(0, -1));
        CCharactersInfo.SetLevelUpStats(25, 0, 1);
        CCharactersInfo.SetLevelUpStats(0, 3, 1);
        Assert.Equal(count, Store.Count);
        Assert.Equal(3, CCharactersInfo.GetLevelUpStateTypeLength(24));
        Assert.Equal(-1, CCharactersInfo.GetLevelUpStateTypeLength(25));
    }

    [Fact]
    public void Record_getters_read_character_zero_for_an_index_outside_the_roster()
    {
        // Characters outside the roster read as character 0 here, so a wrong index shows up as
        // plausible numbers and not as an error.
        Assert.Equal(CCharactersInfo.GetCharacterSpeed(0), CCharactersInfo.GetCharacterSpeed(30));
        Assert.Equal(0, CCharactersInfo.GetCharacterData(-4).m_nIndex);
        Assert.Equal(0, CCharactersInfo.GetCharacterOption(99, 4));
    }

    /// <summary>The run set-up's top speed, braking rate and boost speed, from the roster's own numbers.</summary>
    static (float top, float braking, float boost) RunSpeeds(int c, int gameLevel)
    {
        bool arcade = gameLevel == 10;
        // A block bonus counts only from level 1; at level 0 its value is ignored.
        int bonus0 = CBlockBonusInfo.GetBlockBonusLevel(0) > 0 ? CBlockBonusInfo.GetBlockBonusNowValue(0) : 0;
        int bonus1 = CBlockBonusInfo.GetBlockBonusLevel(1) > 0 ? CBlockBonusInfo.GetBlockBonusNowValue(1) : 0;
        // Arcade replaces the character's speed and its level-up gain with 6, but block bonus 0 is
        // still added.
        int baseSpeed = (arcade ? 6 : CCharactersInfo.GetCharacterSpeed(c) + CCharactersInfo.GetLevelUpStats(c, 0)) + bonus0;
        int baseBraking = CCharactersInfo.GetCharacterDamping(c) + CCharactersInfo.GetLevelUpStats(c, 1) + bonus1;
        // Arcade also skips the speed upgrade level, taking the base as it is.
        float top = arcade ? baseSpeed : Config.GetSpeedValue(baseSpeed, CCharactersInfo.GetCharacterStateInfoSpeedLv(c));
        float braking = Config.GetDampingValue(baseBraking, CCharactersInfo.GetCharacterStateInfoDampingLv(c));
        // The boost is at least 1 above the top speed: 8.1 gives 9.1, while Arcade's 6 gives 7,
        // which is below the fixed boost speed of 9.
        return (top, braking, Math.Max(CRunInfo.GetBoostSpeed(), top + 1));
    }

    [Theory]
    [InlineData(1, 8.1f, 9.1f, 6.8f)]    // Normal
    [InlineData(0, 8.1f, 9.1f, 6.8f)]    // Easy plays with the same numbers
    [InlineData(10, 6f, 9f, 6.8f)]       // Arcade: top speed 6 whatever the stats, braking kept
    public void Character_14_with_speed_level_2_in_each_mode(int gameLevel, float top, float boost, float braking)
    {
        CCharactersInfo.SetCharacterStateInfo(14, 0, 2, 0, 0);
        var s = RunSpeeds(14, gameLevel);
        // Comparing the bits allows no tolerance: the same steps in another order could differ in
        // the last bit and fail.
        Assert.Equal(BitConverter.SingleToUInt32Bits(top), BitConverter.SingleToUInt32Bits(s.top));
        Assert.Equal(BitConverter.SingleToUInt32Bits(boost), BitConverter.SingleToUInt32Bits(s.boost));
        Assert.Equal(BitConverter.SingleToUInt32Bits(braking), BitConverter.SingleToUInt32Bits(s.braking));
    }

    [Fact]
    public void Level_up_gains_and_block_bonuses_feed_the_run_stats()
    {
        CCharactersInfo.AddLevelUpStats(0, 0, 3);
        CCharactersInfo.AddLevelUpStats(0, 1, 2);
        CBlockBonusInfo.SetBlockBonusLevel(0, 2);
        CBlockBonusInfo.SetBlockBonusLevel(1, 1);
        var normal = RunSpeeds(0, 1);
        Assert.Equal(Config.GetSpeedValue(5 + 3 + 2, 0), normal.top);      // 7.5
        Assert.Equal(Config.GetDampingValue(5 + 2 + 1, 0), normal.braking); // 7.2
        // 7.5 + 1 is 8.5, so the fixed boost speed of 9 wins.
        Assert.Equal(9.0f, normal.boost);
        var arcade = RunSpeeds(0, 10);
        Assert.Equal(8f, arcade.top);                                        // 6 plus block bonus 0
        // Braking takes no account of the mode, so gains and bonuses count in Arcade too.
        Assert.Equal(normal.braking, arcade.braking);
    }
}
