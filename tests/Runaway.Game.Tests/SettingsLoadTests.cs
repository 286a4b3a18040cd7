/*
 * Checks how CCommonLoadManager.Awake fills CSystemConfig from the preference store and writes the
 * settings back. Each test prepares the store inherited from FreshGame, calls Awake directly, then
 * reads both the static settings and the stored rows. Together they cover an empty store, a second
 * load over the first one's result, and a store with valid, unusual and unreadable entries.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public sealed class SettingsLoadTests : FreshGame
{
    /// <summary>Remembers the order of writes, which a dictionary does not promise.</summary>
    sealed class RecordingStore(IPreferenceStore inner) : IPreferenceStore
    {
        public readonly List<string> Writes = new();
        public string GetString(string key) => inner.GetString(key);
        /// <summary>
        /// The key arrives here already in its stored form, which is why the test maps the setting
        /// names through StoredKey before comparing.
        /// </summary>
        public void SetString(string key, string value) { Writes.Add(key); inner.SetString(key, value); }
        public bool HasKey(string key) => inner.HasKey(key);
        public void DeleteAll() => inner.DeleteAll();
        public int Count => inner.Count;
        public string? SavingOff => inner.SavingOff;
        public void Dispose() { }
    }

    [Fact]
    public void A_first_start_writes_exactly_the_fourteen_settings_in_load_order_with_their_defaults()
    {
        // The recorder wraps the fixture's store, so the rows still land in Store and can be
        // counted there. Init has to come before Awake, or the writes would go past the recorder.
        var recording = new RecordingStore(Store);
        SecurityPlayerPrefs.Init(recording);
        new CCommonLoadManager().Awake();

        Assert.Equal(SaveKeys.Settings.Select(SecurityPlayerPrefs.StoredKey), recording.Writes);
        Assert.Equal(14, Store.Count);
        foreach (var name in SaveKeys.Settings)
        {
            string expected = name is "Sound" or "Voice" or "ConsoleLv" ? "1" : "0";
            // The name is passed as the failure message, as a bare comparison in a loop would not
            // tell which setting was wrong.
            Assert.True(expected == SecurityPlayerPrefs.GetSecurityValue(name), name);
        }
        Assert.True(CSystemConfig.IsSound());
        Assert.True(CSystemConfig.IsVoice());
        Assert.Equal(1, CSystemConfig.GetConsoleLv());
        Assert.Equal(0, CSystemConfig.GetCoin());
        Assert.Equal(CSystemConfig.STATE.TITLE, CSystemConfig.stateGame);
    }

    [Fact]
    public void Loading_twice_leaves_the_stored_rows_as_they_were()
    {
        SecurityPlayerPrefs.SetInt("Coin", 700);
        SecurityPlayerPrefs.SetInt("Sound", 0);
        new CCommonLoadManager().Awake();
        // Taken after the first load, not before it, since that load adds the settings that were
        // missing. Only the second load must change nothing.
        var first = Store.Entries.ToDictionary();

        CSystemConfig.Reset();
        new CCommonLoadManager().Awake();
        Assert.Equal(first, Store.Entries.ToDictionary());
    }

    [Fact]
    public void Saved_values_reach_the_settings_and_a_bad_entry_gives_its_default()
    {
        SecurityPlayerPrefs.SetInt("Coin", 2_000_000_000);
        SecurityPlayerPrefs.SetInt("Sound", 0);
        SecurityPlayerPrefs.SetInt("Voice", 7);           // any non-zero is on
        // Too large for 32 bits, so a load that went through int would lose it.
        SecurityPlayerPrefs.SetLong("NextAdsTime", 638712345678901234L);
        SecurityPlayerPrefs.SetInt("WatchAds", 12);
        SecurityPlayerPrefs.SetInt("BestScore", 31337);
        SecurityPlayerPrefs.SetInt("ConsoleLv", 5);
        SecurityPlayerPrefs.SetInt("GamePlayLogin", 1);
        SecurityPlayerPrefs.SetInt("DayOfYear", 200);
        SecurityPlayerPrefs.SetString("RankEasy", "not a number");
        // The two bad entries fail at different depths: RankEasy is stored properly but its text
        // is no number, while this one is put straight into the store, past SecurityPlayerPrefs.
        Store.SetString(SecurityPlayerPrefs.StoredKey("TotalPlayCnt"), "garbage");

        new CCommonLoadManager().Awake();

        Assert.Equal(2_000_000_000, CSystemConfig.GetCoin());
        Assert.False(CSystemConfig.IsSound());
        Assert.True(CSystemConfig.IsVoice());
        Assert.Equal(638712345678901234L, CSystemConfig.GetNextAdsTime());
        Assert.Equal(12, CSystemConfig.GetWatchAds());
        Assert.Equal(31337, CSystemConfig.GetBestScore());
        Assert.Equal(5, CSystemConfig.GetConsoleLv());
        Assert.True(CSystemConfig.IsGamePlayLogin());
        Assert.Equal(200, CSystemConfig.GetDayOfYear());
        Assert.Equal(0, CSystemConfig.GetNowEasyRank());
        Assert.Equal(0, CSystemConfig.GetTotlaPlayCnt());
        // Written back: the bad entries are now valid, and a non-zero flag is normalised to 1.
        Assert.Equal("0", SecurityPlayerPrefs.GetSecurityValue("RankEasy"));
        Assert.Equal("0", SecurityPlayerPrefs.GetSecurityValue("TotalPlayCnt"));
        Assert.Equal("1", SecurityPlayerPrefs.GetSecurityValue("Voice"));
        // Eleven entries were saved above and the load adds the three that were missing. The bad
        // ones are replaced under their own keys, so no extra rows appear.
        Assert.Equal(14, Store.Count);
    }
}
