/*
 * Checks that the English, Korean and Chinese text sets hold the same keys, and that a launched
 * game picks its language and fills its string table from the right set. The text tests read
 * TextSet directly, while the launch tests build a whole headless game through Launch, on a
 * preference store made by StoreWith. Keys, SharedKeys and FormatKeys are the expected lists that
 * both kinds compare against. CLanguageManager, SecurityPlayerPrefs and Config are static, so
 * order matters: the store is prepared first, then the game is launched, then the table is read,
 * and one game is disposed before the next is built.
 */
using Runaway.Engine;
using Runaway.Game;

namespace Runaway.Game.Tests;

public class LanguageTests
{
    /// <summary>
    /// Both ends are included, and the number is padded with zeros to the given digits:
    /// Range("HouseAdBanner_", 0, 2, 3) gives HouseAdBanner_000, HouseAdBanner_001 and
    /// HouseAdBanner_002. A wrong digit count yields names that no text set holds, so the key test
    /// fails on them.
    /// </summary>
    static IEnumerable<string> Range(string prefix, int from, int to, int digits) =>
        Enumerable.Range(from, to - from + 1).Select(i => prefix + i.ToString("D" + digits, System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The house adverts, the free-reward popup and the coupon entry.</summary>
    static readonly string[] AdsKeys =
    [
        "FreeTitle", "FreeBtnWatch", "FreeBtnVisit", "FreeWait", "HouseAdTag",
        .. Range("HouseAdBanner_", 0, 2, 3), "HouseAdInterTitle", "HouseAdInterText", "HouseAdVideoTitle", "HouseAdRewardIn", "HouseAdRewardDone",
    ];

    /// <summary>The keys every text set holds, family by family.</summary>
    static readonly string[] Keys =
    [
        "MainRankingTip", .. Range("LoadingGame", 0, 2, 2), "FreeShop00_00", .. Range("FreeShop01_", 0, 3, 2), "FreeBtnLabel",
        "ShareFB_Err", "ShareTwitter_Err", "RankInfoLoadData", "RankInfoFailLoadData", "OptionBtnIntro", "Title", "VersionLabel", "TwitterMsg00",
        "upgrade_experience00", "upgrade_select00", "upgrade_max00", .. Range("option_", 2, 4, 3), "boost_speech_mom", .. Range("Tip_main_", 0, 2, 3),
        .. Range("Tip_upgrade_", 0, 1, 3), .. Range("Tip_accelerator_", 0, 2, 3), .. Range("Btn_Ads_", 0, 2, 3), "Btn_Gacha",
        "GachaLevelUpTitle", "GachaLevelUpExplain", "GachaLevelUpReturnCoin", .. Range("GachaLevelUpLucky", 0, 1, 2), "Speed", "Damping",
        .. Range("NoticeReview_", 0, 5, 3), .. Range("NoticeQuit_", 0, 4, 3), .. Range("Newspaper_", 0, 2, 3), "NewspaperHeadline",
        .. Range("NotificationMsg", 0, 3, 2), .. Range("CartoonSpeech", 0, 6, 3), "LanguageExplain000", .. Range("CharacterInfo", 0, 2, 3),
        "AdsBonusTitle", "AdsBonusGet", "Help", "HelpBlock", .. Range("BlockBonusName", 0, 3, 3), .. Range("BlockBonusExplain", 0, 3, 3),
        "TodayBonus", "TodayTitle", .. Range("GameAchievement", 0, 7, 3), .. Range("charactername_", 0, 24, 4),
        .. Range("charactercontent_", 0, 24, 4), .. Range("boost_speech_", 0, 24, 4), "ArcadeNotice",
        "ModeTitle00", "ModeTitle01", "ModeTitle10", "ModeContents00", "ModeContents01", "ModeContents10",
        "SystemMsg0000", .. Range("SystemMsg", 2, 36, 4), "SystemMSg0001",
        // the short lines that fade: why a button could not act, what a claim paid
        "ToastNeedCoins", "ToastNeedSnacks", "ToastBonusClaimed", "ToastCouldNotOpen",
        // Captions of the title, ready, run, pause and result screens and the options, the
        // credits, and the desktop's saved share picture.
        "BtnStart", "ReadyTitle", "PauseTitle", "ScoreTitle", "BestTitle", "NewBest", "BtnRetry", "OptionOn", "OptionOff",
        "QualityNormal", "QualityLow", "AdsCoinUnit", "CreditText", "SharePictureSaved", "ShareOpenFolder", "ShareSaveFailed", "BtnOk", "CouponEmpty",
        // the games service's screens
        "ServiceBoardSponsor", "ServiceTop", "ServiceAround", "ServiceYou", "ServiceLocked", "ServiceUnlocked", "ServiceLocal", "ServiceLocalAchievements", "ServiceLocalVideos",
        .. Range("ServiceAchievement", 0, 9, 2), .. Range("ServiceAchievementInfo", 0, 9, 2),
        "SaveOffMark", "SaveOffNotice",
        // replays and the ghost
        "WatchBest", "ReplayTitle", "OptionGhost",
        // where the saved quality shows only at the next launch
        "QualityNextLaunch",
        .. AdsKeys,
    ];

    /// <summary>
    /// These entries are in the string table but not in the text sets, so they must stay out of
    /// Keys: the key test would look for them in every set, and the table count adds the two lists
    /// together.
    /// </summary>
    static readonly string[] SharedKeys = ["Credit", "ReviewURL", "MoreGames", "twitterurl", "facebookurl", "Event00001"];

    /// <summary>The keys whose text the caller fills with a number.</summary>
    static readonly string[] FormatKeys = ["TodayBonus", "VersionLabel", "NewspaperHeadline", .. Range("GameAchievement", 0, 7, 3), "SystemMsg0031", "SharePictureSaved", "ServiceUnlocked", "HouseAdInterText", "HouseAdVideoTitle", "HouseAdRewardIn", "ToastNeedCoins", "ToastBonusClaimed", "ToastCouldNotOpen"];

    /// <summary>
    /// The names are those TextSet.Load takes. The same strings also serve as system languages for
    /// the Indian edition test, so each has to work in both roles.
    /// </summary>
    public static TheoryData<string> Languages => new() { "en", "ko", "zh" };

    /// <summary>
    /// The sets are compared with Keys in both directions, so a text missing from one language and
    /// a leftover text that only one language has both fail, with the language and the key in the
    /// message.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_text_set_holds_exactly_the_key_list_with_a_text_for_each(string language)
    {
        // TryGetValue alone would accept a text of blanks, so the loop below also trims it and
        // asks for at least one character.
        var set = TextSet.Load(language);
        // The 272 counts the keys outside AdsKeys, which adds its own length. A new key in the
        // main list needs this number raised by one, while a new advert key needs no change here.
        Assert.Equal(272 + AdsKeys.Length, Keys.Distinct().Count());
        foreach (var key in Keys)
            Assert.True(set.TryGetValue(key, out var text) && text.Trim().Length > 0, $"{language}: no text for \"{key}\"");
        // The way back: each key of the loaded set has to be in the list, which catches a misspelt
        // or abandoned key that the loop above cannot see.
        foreach (var key in set.Keys)
            Assert.True(Keys.Contains(key), $"{language}: \"{key}\" is not a key of the text sets");
    }

    /// <summary>
    /// A placeholder in a text that nobody formats would reach the player as a bare {0}, and a
    /// formatted text without one would lose its number, so both cases are failures.
    /// </summary>
    [Theory]
    [MemberData(nameof(Languages))]
    public void Exactly_the_formatted_keys_carry_the_number_placeholder(string language)
    {
        // The loop walks the loaded set and not FormatKeys, so a formatted key missing from the
        // set goes unnoticed here; the key list test is the one that catches it.
        var set = TextSet.Load(language);
        foreach (var (key, text) in set)
        {
            // One flag covers both directions: the text must contain {0} exactly when its key is
            // in FormatKeys. A format such as {0:N0} does not count, as the search is for the
            // plain {0}.
            bool wanted = FormatKeys.Contains(key);
            Assert.True(wanted == text.Contains("{0}"), $"{language}: \"{key}\" {(wanted ? "lacks" : "must not carry")} {{0}}: \"{text}\"");
            // string.Format would throw on any other brace.
            Assert.True(!wanted || string.Format(System.Globalization.CultureInfo.InvariantCulture, text, 300) is { } s && s.Contains("300"), $"{language}: \"{key}\"");
        }
    }

    /// <summary>
    /// The expected values include line breaks and double dots exactly as the player sees them, so
    /// a change of wording in the English set has to be made here as well.
    /// </summary>
    [Theory]
    [InlineData("MainRankingTip", "Sign in to see your rank on the leaderboards!")]
    [InlineData("LoadingGame00", "Getting ready to run..")]
    [InlineData("LoadingGame01", "Picking money to run..")]
    [InlineData("LoadingGame02", "Signing in to the leaderboards..")]
    [InlineData("RankInfoLoadData", "Fetching")]
    [InlineData("RankInfoFailLoadData", "Found no record")]
    [InlineData("ShareFB_Err", "Check Internet Connection or\nFaceBook App is installed\nWill you install it?")]
    [InlineData("TodayBonus", "Bonus {0}")]
    [InlineData("GameAchievement000", "Play {0} times on Easy mode.")]
    [InlineData("GameAchievement006", "Gain a total of {0} coins.")]
    [InlineData("SystemMsg0031", "{0} Characters")]
    [InlineData("ModeTitle00", "EASY")]
    [InlineData("ModeTitle01", "NORMAL")]
    [InlineData("ModeTitle10", "ARCADE")]
    [InlineData("Speed", "Speed")]
    [InlineData("Damping", "Braking")]
    [InlineData("LanguageExplain000", "Language setting is applied\nwhen the game starts again after language selection.")]
    public void English_rows_stand_as_written(string key, string text) => Assert.Equal(text, TextSet.Load("en")[key]);

    /// <summary>
    /// A plain JSON reader may keep just one of two equal keys without a word, so the parser has to
    /// refuse them. The message must carry the key, and for the repeated one the file name too, so
    /// that the faulty row can be found.
    /// </summary>
    [Fact]
    public void A_text_file_with_a_repeated_key_or_a_number_fails_naming_the_key()
    {
        // Another key stands between the two Title rows, so a check of neighbouring rows alone
        // would not be enough to pass.
        var twice = Assert.Throws<InvalidOperationException>(() => TextSet.Parse("""{ "Title": "a", "Speed": "b", "Title": "c" }""", "xx.json"));
        Assert.Contains("\"Title\" appears twice", twice.Message);
        Assert.Contains("xx.json", twice.Message);
        Assert.Contains("\"Speed\" must be a text", Assert.Throws<InvalidOperationException>(() => TextSet.Parse("""{ "Speed": 5 }""", "xx.json")).Message);
    }

    /// <summary>The game on the headless backend up to the main scene, with a system language and a store.</summary>
    sealed class Launch : IDisposable
    {
        public readonly HeadlessBackend Backend = new();
        /// <summary>
        /// Built in the constructor and disposed with the Launch, so a test holds the Launch in a
        /// using and reads the game's state before that ends.
        /// </summary>
        public readonly EngineHost Engine;
        /// <summary>
        /// Asked from the engine at each use and not kept, because the current scene changes while
        /// the game loads.
        /// </summary>
        public Scene Scene => Engine.Scene!;

        /// <summary>
        /// The store has to be filled before this runs, since the language is settled during the
        /// launch.
        /// </summary>
        public Launch(string systemLanguage, IPreferenceStore store)
        {
            // Set before the build, so the game finds it when it chooses its language.
            Backend.HeadlessPlatform.SystemLanguage = systemLanguage;
            Engine = GameHost.Build(Backend, store, new GameHostOptions { RethrowExceptions = true, RandomSeed = 1 });
            // Loading gets at most 120 frames, and the loop leaves as soon as the main scene is
            // current. The assertion after it turns a launch that got stuck into a clear failure
            // instead of a null somewhere in a test.
            for (int i = 0; i < 120 && Scene.name != GameScenes.InGame; i++) Engine.Step();
            Assert.Equal(GameScenes.InGame, Scene.name);
            // Two more frames run inside the main scene before a test looks at its objects and
            // labels.
            Engine.Step(); Engine.Step();
        }

        /// <summary>
        /// Goes through the fonts manager on the tagged game object, so it gives the font the
        /// running scene uses and not one worked out again by the test.
        /// </summary>
        public UIFont LocalizingFont => Scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CFontsManager>()!.GetLocalizingFont();

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Null stands for a fresh install: nothing is written, so the language key is absent, which is
    /// a different case from any saved number.
    /// </summary>
    static MemoryPreferenceStore StoreWith(int? savedLanguage)
    {
        var store = new MemoryPreferenceStore();
        // SetInt takes no store, so SecurityPlayerPrefs has to be pointed at the new one first;
        // otherwise the saved language would not land in the store handed to the launch.
        SecurityPlayerPrefs.Init(store);
        if (savedLanguage is int saved) SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, saved);
        return store;
    }

    /// <summary>
    /// Code 1 is English, 2 Korean and 4 Chinese, and the last column names the text set that is
    /// read. With system "en" and saved 2 the run is Korean, while with nothing saved "fr" falls
    /// back to code 1. Code 7 shows that code and set can part: it stays 7 but reads the English
    /// texts.
    /// </summary>
    [Theory]
    [InlineData("ko", null, 2, "ko")]     // fresh install on a Korean system
    [InlineData("zh-TW", null, 4, "zh")]  // Traditional Chinese reads the one Chinese set
    [InlineData("zh_CN", null, 4, "zh")]
    [InlineData("fr", null, 1, "en")]
    [InlineData("", null, 1, "en")]
    [InlineData("en", 2, 2, "ko")]        // the saved choice beats the system
    [InlineData("zh", 1, 1, "en")]
    [InlineData("ko", 7, 7, "en")]        // an unknown saved code reads English and stays the code
    public void The_run_language_comes_from_the_saved_choice_else_the_system(string system, int? saved, int code, string set)
    {
        // The launch already runs the choice of language, the font preparation and the filling of
        // the table; everything below only reads the outcome.
        using var game = new Launch(system, StoreWith(saved));

        Assert.Equal(code, CLanguageManager.GetGameLanguage());
        var texts = TextSet.Load(set);
        foreach (var key in Keys) Assert.Equal(texts[key], CLanguageManager.GetLanguage(key));
        // The table is the text set plus the shared entries. The sum holds only while Keys has no
        // repeats and shares no name with SharedKeys, so this also guards the lists themselves.
        Assert.Equal(Keys.Length + SharedKeys.Length, CLanguageManager.m_dicStringTable.Count);
        // Matches the three keys Tip_main_000 to Tip_main_002; a further tip in the text sets
        // changes this number.
        Assert.Equal(3, CLanguageManager.m_nTipMainCnt);
        // Only code 4 takes the Cjk font. Korean, code 2, stays on the default one, as do English
        // and the unknown code 7.
        Assert.Same(code == 4 ? UIFont.Cjk : UIFont.Default, game.LocalizingFont);

        // The font was prepared for this language before the table existed, covering all of it.
        Assert.Equal(set, game.Backend.PreparedLanguage);
        // The values include the shared entries, so the Korean event notice has to be in the
        // prepared text even when the run is in English.
        foreach (var text in CLanguageManager.m_dicStringTable.Values) Assert.Contains(text, game.Backend.PreparedText);

        // The derived code is never saved; a saved one is left as it was.
        Assert.Equal(saved ?? -1, SecurityPlayerPrefs.GetInt(SaveKeys.GameLanguage, -1));

        // The title's free button shows its caption in the run's language.
        Assert.Equal(texts["FreeBtnLabel"], game.Scene.Find("UIRoot/UIMain/Buttons/BtnFree/Label")!.GetComponent<UILabel>()!.text);
    }

    [Fact]
    public void Shared_entries_are_the_same_in_every_language_and_the_addresses_come_from_the_build_settings()
    {
        // Each launch refills the static table, so the shared entries are copied into a dictionary
        // of their own that can still be compared after the game is gone.
        var seen = new List<Dictionary<string, string>>();
        foreach (var system in new[] { "en", "ko", "zh" })
        {
            // Disposed at the end of each pass, so no two games are alive together.
            using var game = new Launch(system, StoreWith(null));
            seen.Add(SharedKeys.ToDictionary(k => k, CLanguageManager.GetLanguage));
        }
        // The assertion compares the dictionaries by their contents, so the two comparisons with
        // the English launch cover all three languages.
        Assert.Equal(seen[0], seen[1]);
        Assert.Equal(seen[0], seen[2]);
        Assert.Equal(BuildSettings.ReviewUrl, seen[0]["ReviewURL"]);
        Assert.Equal(BuildSettings.MoreGamesUrl, seen[0]["MoreGames"]);
        Assert.Equal(BuildSettings.TwitterAppUrl, seen[0]["twitterurl"]);
        Assert.Equal(BuildSettings.FacebookAppUrl, seen[0]["facebookurl"]);
        foreach (var url in new[] { "ReviewURL", "MoreGames", "twitterurl", "facebookurl" })
            Assert.StartsWith("https://", seen[0][url]);
        // Looks for at least one character in the Hangul syllable range. The entry comes from the
        // launch with an English system, which shows that it is not translated.
        Assert.Contains(seen[0]["Event00001"], c => c is >= '\uAC00' and <= '\uD7A3'); // the event notice is Korean
    }

    /// <summary>
    /// One row has the wrong scheme and the other has none, so a check that merely looks for a host
    /// name would let both through.
    /// </summary>
    [Theory]
    [InlineData("http://store.example-runaway.dev/apps/runaway")]
    [InlineData("store.example-runaway.dev/apps/runaway")]
    public void An_address_that_is_not_https_fails_the_build_settings(string address)
    {
        // With two dollar signs, only the doubled braces are filled in and the single ones stay as
        // JSON. The address is the one value that differs between the rows.
        string json = $$"""{"passPhraseA":"1c4d81c0be1172c903e8d4386884f592","passPhraseB":"d0c52f0ac8b59a991957352292013e07","salt":"fbce57582ef08742","reviewUrl":"{{address}}"}""";
        Assert.Contains("reviewUrl must be an https address", Assert.Throws<InvalidOperationException>(() => BuildSettings.Parse(json)).Message);
    }

    [Fact]
    public void Choosing_a_language_only_saves_it_for_the_next_launch()
    {
        // Both launches use this one store, which is how the choice made in the first run reaches
        // the second.
        var store = StoreWith(null);
        using (var game = new Launch("en", store))
        {
            // Writes the choice to the store only. The code, the texts and the table of the
            // current run stay English, as the next lines check.
            CLanguageManager.SetGameLanguage(4);
            Assert.Equal(1, CLanguageManager.GetGameLanguage());
            Assert.Equal(TextSet.Load("en")["Title"], CLanguageManager.GetLanguage("Title"));
            // The default of 0 differs from 4, so the check cannot pass on an absent key.
            Assert.Equal(4, SecurityPlayerPrefs.GetInt(SaveKeys.GameLanguage, 0));

            // A second fill in the same run leaves the table alone.
            int count = CLanguageManager.m_dicStringTable.Count;
            // The saved choice is already 4 here, so an Init that started over would switch the
            // run to Chinese halfway; the code staying 1 shows that it did not.
            CLanguageManager.Init();
            Assert.Equal(1, CLanguageManager.GetGameLanguage());
            Assert.Equal(count, CLanguageManager.m_dicStringTable.Count);
        }
        // The system is still English, so Chinese can only come from the saved 4.
        using (var game = new Launch("en", store))
        {
            Assert.Equal(4, CLanguageManager.GetGameLanguage());
            Assert.Equal(TextSet.Load("zh")["Title"], CLanguageManager.GetLanguage("Title"));
            Assert.Equal("zh", game.Backend.PreparedLanguage);
        }
    }

    [Fact]
    public void A_missing_key_reads_as_the_error_text_with_the_key()
    {
        // A missing text is shown and not thrown, so a wrong key turns up on the screen with its
        // name.
        using var game = new Launch("en", StoreWith(null));
        Assert.Equal("Error : NULL String - NoSuchKey", CLanguageManager.GetLanguage("NoSuchKey"));
        // The lookup minds upper and lower case: the two spellings differ in a single letter and
        // only one is in the table.
        Assert.Equal("Error : NULL String - SystemMsg0001", CLanguageManager.GetLanguage("SystemMsg0001")); // only "SystemMSg0001" exists
        Assert.NotEqual("", CLanguageManager.GetLanguage("SystemMSg0001"));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_second_page_visit_names_the_publisher_in_the_Indian_edition(string system)
    {
        // The switch is static and would outlive this test, so its value is kept here and put back
        // in the finally block even when an assertion fails.
        bool india = Config.m_bIsIndia;
        try
        {
            using (var game = new Launch(system, StoreWith(null)))
            {
                // The edition is a build switch: the host's reset puts it back, so set it after the build and load the table again.
                Config.m_bIsIndia = true;
                // Init leaves a filled table alone, so without the Reset the texts of the ordinary
                // edition would stay and the switch would have no effect.
                CLanguageManager.Reset();
                CLanguageManager.Init();
                Assert.Equal(CLanguageManager.FreeShopSocialLabel(true), CLanguageManager.GetLanguage("FreeShop01_01"));
                // Without this, the check above would prove nothing, because two equal labels
                // would pass whichever edition was in force.
                Assert.NotEqual(CLanguageManager.FreeShopSocialLabel(false), CLanguageManager.FreeShopSocialLabel(true));
            }
            // Switched off before the second launch, which must read the label straight from the
            // text set again.
            Config.m_bIsIndia = false;
            using (var game = new Launch(system, StoreWith(null)))
                Assert.Equal(TextSet.Load(system)["FreeShop01_01"], CLanguageManager.GetLanguage("FreeShop01_01"));
        }
        finally { Config.m_bIsIndia = india; }
    }
}
