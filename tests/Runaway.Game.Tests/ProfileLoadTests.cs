/*
 * Pins how the saved profile is loaded: which keys are read and written back, in which order,
 * under which spelling, and what the game answers afterwards. The expected keys are listed once in
 * ExpectedLoad, and Written keeps those that the load also stores. Most tests put values in the
 * Store of the base class, call CLoadManager.Load and ask the getters. The last two start the
 * whole game on a real SQLite file in a temporary folder, which must be closed before the folder
 * can be deleted.
 */
using Microsoft.Data.Sqlite;
using Runaway.Engine;
using Runaway.Game;
using Runaway.Storage;

namespace Runaway.Game.Tests;

public sealed class ProfileLoadTests : FreshGame
{
    /// <summary>Remembers every read and write of the stored keys, in order.</summary>
    sealed class RecordingStore(IPreferenceStore inner) : IPreferenceStore
    {
        public readonly List<string> Reads = new();
        public readonly List<string> Writes = new();
        public string GetString(string key) { Reads.Add(key); return inner.GetString(key); }
        public void SetString(string key, string value) { Writes.Add(key); inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public int Count => inner.Count;
        public string? SavingOff => inner.SavingOff;
        /// <summary>
        /// The inner store belongs to whoever passed it in, so it is left open here.
        /// </summary>
        public void Dispose() { }
    }

    /// <summary>
    /// Pads with zeros on the left, so D(12, 4) is "0012" and D(3, 2) is "03". A number with more
    /// digits than asked for is not cut.
    /// </summary>
    static string D(int n, int digits) => n.ToString(new string('0', digits), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The load's reads, spelled out here rather than through SaveKeys so a wrong digit count shows.</summary>
    static List<(string name, bool writtenBack)> ExpectedLoad()
    {
        // The flag tells whether the load stores the value again after reading it. Keys marked
        // false are only read, so on a first launch they stay missing from the store.
        var l = new List<(string, bool)>();
        foreach (var n in new[] { "GameLevel", "FreeGift", "ResultAdsCnt", "BestScoreEasy", "BestScoreArcade", "PlayAppCnt",
                     "GameOverTipStep", "ReviewStat", "RewardPostFB", "RewardPostTW", "DayCharacter", "MultiUserName" })
            l.Add((n, true));
        l.Add(("MultiScore", false));
        l.Add(("GameItemCoupon", true));
        l.Add(("MomDistanceLv", true));
        l.Add(("UsingCharacter", true));
        for (int i = 0; i < 25; i++)
        {
            l.Add(("CharacterLock" + D(i, 4), false));
            l.Add(("CharacterSpeedLv" + D(i, 4), false));
            l.Add(("CharacterDampingLv" + D(i, 4), false));
            l.Add(("CharacterRebirthCnt" + D(i, 4), false));
            // These two counters carry the plain number while their neighbours are padded:
            // character 12 has GetCharacterCnt12 beside CharacterLock0012. Changing either
            // spelling would lose touch with values already saved.
            l.Add(("GetCharacterCnt" + i, true));
            l.Add(("CharacterLevelUpCnt" + i, true));
            // Character and stat numbers are joined without a separator, so LevelUpStats001201 is
            // stat 1 of character 12. The options below put an underscore between theirs.
            for (int t = 0; t < 3; t++) l.Add(("LevelUpStats" + D(i, 4) + D(t, 2), true));
            for (int o = 0; o < 5; o++) l.Add(("CharacterOption" + D(i, 4) + "_" + D(o, 3), true));
        }
        l.Add(("CBIndex", true));
        for (int b = 0; b < 4; b++) l.Add(("BlockBonus" + D(b, 3), true));
        for (int c = 0; c < 8; c++) l.Add(("BlockCnt" + D(c, 2), true));
        for (int a = 0; a < 8; a++)
        {
            l.Add(("AchievementValue" + D(a, 3), true));
            l.Add(("AchievementLevel" + D(a, 3), true));
        }
        return l;
    }

    static List<string> Written() => ExpectedLoad().Where(e => e.writtenBack).Select(e => e.name).ToList();

    [Fact]
    public void The_load_reads_and_writes_back_in_its_exact_order_after_the_string_table()
    {
        var rec = new RecordingStore(Store);
        // The recorder must be in place before the load, or the first reads would go unseen.
        SecurityPlayerPrefs.Init(rec);
        CLoadManager.Load();

        var expected = ExpectedLoad();
        // Also fails if two names are equal or share a stored key, since a dictionary refuses a
        // duplicate.
        var byStored = expected.ToDictionary(e => SecurityPlayerPrefs.StoredKey(e.name), e => e.name);
        // The string table may read keys of its own; only the profile's order is pinned here.
        var profileReads = rec.Reads.Where(byStored.ContainsKey).Select(k => byStored[k]).ToList();
        Assert.Equal(expected.Select(e => e.name), profileReads);
        // Looks for the first read that is either the language or a profile key, and demands that
        // it is the language. If the language were never read, the left side would be -1 and the
        // right side the first profile read.
        Assert.Equal(rec.Reads.IndexOf(SecurityPlayerPrefs.StoredKey("GameLanguage")),
            rec.Reads.FindIndex(k => k == SecurityPlayerPrefs.StoredKey("GameLanguage") || byStored.ContainsKey(k)));
        // Writes are not filtered as the reads are: a key outside the profile turns up with a
        // question mark in front and breaks the match.
        Assert.Equal(Written(), rec.Writes.Select(k => byStored.GetValueOrDefault(k, "?" + k)));
        // The total is 15 single values, 10 for each of 25 characters, then 1 index, 4 bonuses, 8
        // counts and 16 achievement entries: 15 + 250 + 1 + 4 + 8 + 16 = 294.
        Assert.Equal(294, rec.Writes.Count);
    }

    [Fact]
    public void A_first_launch_gives_the_defaults_with_only_character_zero_unlocked()
    {
        CLoadManager.Load();
        Assert.False(CCharactersInfo.GetCharacterStateInfoLock(0));
        Assert.All(Enumerable.Range(1, 24), i => Assert.True(CCharactersInfo.GetCharacterStateInfoLock(i)));
        Assert.Equal("00", CUserInfo.GetMultiUserName());
        // The fallback "absent" would come back if the name were merely defaulted in memory, so
        // this shows that it was stored.
        Assert.Equal("00", SecurityPlayerPrefs.GetString("MultiUserName", "absent"));
        Assert.Equal("", Raw("MultiScore"));
        Assert.Equal("", Raw("CharacterLock0000"));
        // The user name is left out because its default is "00", where the other written values
        // start as "0".
        foreach (var name in Written().Where(n => n != "MultiUserName"))
            Assert.True(SecurityPlayerPrefs.GetSecurityValue(name) == "0", name);
        Assert.Equal((0, 0, 0, 0), (CUserInfo.GetGameLevel(), CUserInfo.GetUsingCharacter(), CBlockBonusInfo.GetBlockCnt(7), CAchievementsInfo.GetAchievementLevel(7)));
        Assert.Equal(30, Config.GetStartItemCoin(0)); // the constants were set up first
    }

    [Fact]
    public void Saved_values_reach_their_owners_and_character_twelve_uses_its_own_key_spellings()
    {
        SecurityPlayerPrefs.SetInt("CharacterLock0012", 0);
        SecurityPlayerPrefs.SetInt("CharacterSpeedLv0012", 3);
        SecurityPlayerPrefs.SetInt("CharacterDampingLv0012", 2);
        SecurityPlayerPrefs.SetInt("CharacterRebirthCnt0012", 4);
        SecurityPlayerPrefs.SetInt("GetCharacterCnt12", 6);
        SecurityPlayerPrefs.SetInt("GetCharacterCnt0012", 99);   // not this game's spelling
        SecurityPlayerPrefs.SetInt("CharacterLevelUpCnt12", 2);
        SecurityPlayerPrefs.SetInt("LevelUpStats001201", 4);
        SecurityPlayerPrefs.SetInt("CharacterOption0012_004", 2);
        SecurityPlayerPrefs.SetInt("GameLevel", 10);
        SecurityPlayerPrefs.SetInt("FreeGift", 1);
        SecurityPlayerPrefs.SetInt("RewardPostTW", 1);
        SecurityPlayerPrefs.SetString("MultiUserName", "kim");
        SecurityPlayerPrefs.SetInt("MultiScore", 777);
        SecurityPlayerPrefs.SetInt("CBIndex", 3);
        SecurityPlayerPrefs.SetInt("BlockBonus003", 4);
        SecurityPlayerPrefs.SetInt("BlockCnt05", 11);
        SecurityPlayerPrefs.SetInt("AchievementValue007", 4);
        SecurityPlayerPrefs.SetInt("AchievementLevel007", 2);

        CLoadManager.Load();

        Assert.False(CCharactersInfo.GetCharacterStateInfoLock(12));
        Assert.Equal((3, 2, 4), (CCharactersInfo.GetCharacterStateInfoSpeedLv(12), CCharactersInfo.GetCharacterStateInfoDampingLv(12), CCharactersInfo.GetCharacterStateInfoRebirthCnt(12)));
        Assert.Equal((6, 2, 4, 2), (CCharactersInfo.GetGetCharacterCnt(12), CCharactersInfo.GetCharacterLevelUpCnt(12), CCharactersInfo.GetLevelUpStats(12, 1), CCharactersInfo.GetCharacterStateInfoOption(12, 4)));
        Assert.Equal(10, CUserInfo.GetGameLevel());
        Assert.True(CUserInfo.IsFreeGift());
        Assert.False(CUserInfo.IsRewardPost(0));
        Assert.True(CUserInfo.IsRewardPost(1));
        Assert.Equal(("kim", 777, 3), (CUserInfo.GetMultiUserName(), CUserInfo.GetMultiScore(), CUserInfo.GetCBIndex()));
        // A saved bonus level of 4 answers as the value 20, and achievement level 2 below gives 15
        // as its next goal. Both are worked out from the level, not stored.
        Assert.Equal((20, 11), (CBlockBonusInfo.GetBlockBonusNowValue(3), CBlockBonusInfo.GetBlockCnt(5)));
        Assert.Equal((4, 2, 15), (CAchievementsInfo.GetAchievementValue(7), CAchievementsInfo.GetAchievementLevel(7), CAchievementsInfo.GetDataAchievementNextValue(7)));
    }

    [Fact]
    public void Out_of_range_saved_values_load_and_answer_by_the_getters_rules()
    {
        SecurityPlayerPrefs.SetInt("UsingCharacter", 30);
        SecurityPlayerPrefs.SetInt("DayCharacter", 30);
        SecurityPlayerPrefs.SetInt("MomDistanceLv", 12);
        SecurityPlayerPrefs.SetInt("CharacterSpeedLv0003", 12);
        SecurityPlayerPrefs.SetInt("GetCharacterCnt3", -5);
        SecurityPlayerPrefs.SetInt("LevelUpStats000300", -2);
        SecurityPlayerPrefs.SetInt("BlockBonus002", 12);
        SecurityPlayerPrefs.SetInt("BlockBonus001", -4);
        SecurityPlayerPrefs.SetInt("BlockCnt01", -3);
        SecurityPlayerPrefs.SetInt("AchievementLevel002", 100);
        SecurityPlayerPrefs.SetInt("AchievementValue003", -8);
        SecurityPlayerPrefs.SetString("ReviewStat", "not a number");

        CLoadManager.Load();

        // Characters run from 0 to 24, so 30 answers as character 0. The stored 30 is not
        // corrected by the load, as the next line shows.
        Assert.Equal(0, CUserInfo.GetUsingCharacter());
        Assert.Equal(30, SecurityPlayerPrefs.GetInt("UsingCharacter", 0));
        // Compares names, not numbers, so it holds whether the day's character or the name lookup
        // falls back to 0.
        Assert.Equal(CCharactersInfo.GetCharacterName(0), CCharactersInfo.GetCharacterName(CUserInfo.GetDayCharacter()));
        Assert.False(CUserInfo.UpgradeMomDistanceLv());
        Assert.False(CCharactersInfo.UpgradeCharacterStateInfoSpeedLv(3));
        // Negative counters are kept as they are. Adding 1 to a level-up stat of -2 answers -2,
        // not -1, so the addition is refused.
        Assert.Equal(-5, CCharactersInfo.GetGetCharacterCnt(3));
        Assert.Equal(-2, CCharactersInfo.AddLevelUpStats(3, 0, 1));
        // A level above the range gives the value 1000 and one below it gives 0.
        Assert.Equal((1000, 0), (CBlockBonusInfo.GetBlockBonusNowValue(2), CBlockBonusInfo.GetBlockBonusNowValue(1)));
        Assert.Equal(-1, CBlockBonusInfo.UseBlockCnt(1, 1));
        Assert.Equal("MASTER", CAchievementsInfo.GetDataComment(2));
        // Adding to a negative value is refused too: -8 plus 5 would be -3, but -8 remains.
        CAchievementsInfo.AddAchievementValue(3, 5);
        Assert.Equal(-8, CAchievementsInfo.GetAchievementValue(3));
        Assert.Equal(0, CUserInfo.GetReviewStat());
        Assert.Equal("0", SecurityPlayerPrefs.GetSecurityValue("ReviewStat")); // the bad entry is rewritten
    }

    [Fact]
    public void Loading_twice_leaves_the_store_unchanged()
    {
        SecurityPlayerPrefs.SetInt("CharacterLock0005", 0);
        SecurityPlayerPrefs.SetInt("GetCharacterCnt5", 3);
        SecurityPlayerPrefs.SetInt("BlockCnt07", 2);
        SecurityPlayerPrefs.SetInt("AchievementValue006", 450);
        CLoadManager.Load();
        // A copy, so the second load cannot change what it is compared with.
        var first = Store.Entries.ToDictionary();
        // Drops the values held in memory, so the second load has to rebuild them from the store.
        GameHost.ResetStatics();
        CLoadManager.Load();
        Assert.Equal(first, Store.Entries.ToDictionary());
        Assert.False(CCharactersInfo.GetCharacterStateInfoLock(5));
    }

    [Fact]
    public void A_first_launch_on_disk_holds_every_written_key_and_a_second_launch_changes_no_row()
    {
        string dir = Directory.CreateTempSubdirectory("runaway-profile-").FullName;
        try
        {
            string db = Path.Combine(dir, DataFolder.StoreFileName);
            // The block closes the game and then the store before the file is read directly below.
            using (var store = new DataFolder(dir).OpenStore())
            {
                // The rest of the test reads the SQLite file, which would say nothing about a
                // store of another kind.
                Assert.IsType<SqlitePreferenceStore>(store);
                using var g = new GameFixture(store);
                g.StartToTitle();
            }
            var first = Rows(db);
            // The loading also settles the dated event once.
            var expected = SaveKeys.Settings.Concat(Written()).Append(SaveKeys.Event(0)).ToList();
            Assert.Equal(14 + 294 + 1, expected.Count);
            Assert.Equal(expected.Select(SecurityPlayerPrefs.StoredKey).Order(), first.Keys.Order());
            // Spelled as plain literals, so these samples do not depend on the padding helper.
            // Several sit at the end of their range, such as character 24 with stat 2.
            foreach (var name in new[] { "GetCharacterCnt12", "LevelUpStats002402", "CharacterOption0012_004", "BlockBonus003", "AchievementLevel007", "CharacterLevelUpCnt24", "BlockCnt07" })
                Assert.True(first.ContainsKey(SecurityPlayerPrefs.StoredKey(name)), name);

            using (var store = new DataFolder(dir).OpenStore())
            {
                using var g = new GameFixture(store);
                g.StartToTitle();
                Assert.Equal("00", CUserInfo.GetMultiUserName());
            }
            // Only the launch count moves on a second launch.
            string launches = SecurityPlayerPrefs.StoredKey(SaveKeys.PlayAppCnt);
            var second = Rows(db);
            Assert.NotEqual(first[launches], second[launches]);
            // The launch count is known to differ, so it is removed from both sides and the
            // remaining rows must match exactly.
            first.Remove(launches); second.Remove(launches);
            Assert.Equal(first, second);
        }
        finally
        {
            // Pooled connections can keep the file open after they are disposed, and an open file
            // can stop the folder from being deleted.
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_first_launch_writes_its_whole_profile_in_a_journal_of_tens_of_kilobytes()
    {
        // Each of the three hundred values committed on its own grew the journal to 1.8 MB, which
        // a small volume cannot hold beside the store.
        string dir = Directory.CreateTempSubdirectory("runaway-profile-").FullName;
        try
        {
            string wal = Path.Combine(dir, DataFolder.StoreFileName + "-wal");
            // Declared inside the try block, so the game and then the store are disposed before
            // the finally block deletes their folder.
            using var store = new DataFolder(dir).OpenStore();
            using var g = new GameFixture(store);
            g.StartToTitle();
            // Measured while the store is still open, because SQLite normally removes the journal
            // when the last connection closes. The lower bound of 1 shows that the journal was
            // used at all.
            Assert.InRange(new FileInfo(wal).Length, 1, 128 * 1024);
            // Keeps a small journal from passing merely because little was written.
            Assert.True(store.Count > 300, "the profile is written");
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(dir, true);
        }
    }

    static Dictionary<string, string> Rows(string db)
    {
        // Read-only mode makes a missing file an error instead of creating an empty one. Without
        // pooling, the connection really closes when this method returns.
        using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = $"SELECT key, value FROM {SqlitePreferenceStore.TableName}";
        using var r = cmd.ExecuteReader();
        var rows = new Dictionary<string, string>();
        while (r.Read()) rows[r.GetString(0)] = r.GetString(1);
        return rows;
    }
}
