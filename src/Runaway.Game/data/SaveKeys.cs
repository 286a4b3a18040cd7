using System.Globalization;

namespace Runaway.Game;

/// <summary>
/// Every saved key name, and the only place that builds them: the names are the saved
/// profile's format, so a changed digit count or spelling loses the player's data.
/// </summary>
public static class SaveKeys
{
    // Settings and counters (CSystemConfig).
    public const string Coin = "Coin";
    public const string Sound = "Sound";
    public const string Voice = "Voice";
    public const string NextAdsTime = "NextAdsTime";
    public const string FreeIndex = "FreeIndex";
    public const string WatchAds = "WatchAds";
    public const string Rank = "Rank";
    public const string RankEasy = "RankEasy";
    public const string RankSponsor = "RankSponsor";
    public const string BestScore = "BestScore";
    public const string TotalPlayCnt = "TotalPlayCnt";
    public const string ConsoleLv = "ConsoleLv";
    public const string GamePlayLogin = "GamePlayLogin";
    public const string DayOfYear = "DayOfYear";

    /// <summary>The settings the start-up settings load reads, in its order.</summary>
    public static readonly IReadOnlyList<string> Settings =
    [
        Coin, Sound, Voice, NextAdsTime, FreeIndex, WatchAds, Rank, RankEasy, RankSponsor,
        BestScore, TotalPlayCnt, ConsoleLv, GamePlayLogin, DayOfYear,
    ];

    // Profile (CUserInfo).
    public const string GameLevel = "GameLevel";
    public const string FreeGift = "FreeGift";
    public const string ResultAdsCnt = "ResultAdsCnt";
    public const string BestScoreEasy = "BestScoreEasy";
    public const string BestScoreArcade = "BestScoreArcade";
    public const string PlayAppCnt = "PlayAppCnt";
    public const string GameOverTipStep = "GameOverTipStep";
    public const string ReviewStat = "ReviewStat";
    public const string RewardPostFB = "RewardPostFB";
    public const string RewardPostTW = "RewardPostTW";
    public const string DayCharacter = "DayCharacter";
    public const string MultiUserName = "MultiUserName";
    public const string MultiScore = "MultiScore";
    public const string GameItemCoupon = "GameItemCoupon";
    public const string MomDistanceLv = "MomDistanceLv";
    public const string UsingCharacter = "UsingCharacter";
    public const string CBIndex = "CBIndex";

    public static readonly IReadOnlyList<string> Profile =
    [
        GameLevel, FreeGift, ResultAdsCnt, BestScoreEasy, BestScoreArcade, PlayAppCnt, GameOverTipStep,
        ReviewStat, RewardPostFB, RewardPostTW, DayCharacter, MultiUserName, MultiScore, GameItemCoupon,
        MomDistanceLv, UsingCharacter, CBIndex,
    ];

    // Read and written on demand by their owners.
    public const string GameLanguage = "GameLanguage";
    public const string MainTipBubble = "MainTipBubble";
    /// <summary>The ghost of the best run in the run (CReplayInfo): 1 shown, 0 not.</summary>
    public const string Ghost = "Ghost";
    /// <summary>A group of values being saved together (see <see cref="SecurityPlayerPrefs.Together"/>); empty between groups.</summary>
    public const string PendingSaves = "PendingSaves";

    // The games service (CSocialManager): the account on the service server, and the local
    // service's boards and achievements for when there is none.
    public const string ServiceId = "ServiceId";
    public const string ServiceSecret = "ServiceSecret";
    public const string ServiceName = "ServiceName";
    public static string LocalBoard(int b) => Build("LocalBoard", b, "0");
    public static string LocalAchievement(int a) => Build("LocalAchievement", a, "00");
    public const int BoardCount = 4;
    public const int ServiceAchievementCount = 10;

    // Per character (CCharactersInfo). Two of them use the plain index, the rest four digits.
    public static string CharacterLock(int i) => Build("CharacterLock", i, "0000");
    public static string CharacterSpeedLv(int i) => Build("CharacterSpeedLv", i, "0000");
    public static string CharacterDampingLv(int i) => Build("CharacterDampingLv", i, "0000");
    public static string CharacterRebirthCnt(int i) => Build("CharacterRebirthCnt", i, "0000");
    public static string GetCharacterCnt(int i) => Build("GetCharacterCnt", i, "0");
    public static string CharacterLevelUpCnt(int i) => Build("CharacterLevelUpCnt", i, "0");
    public static string LevelUpStats(int i, int stat) => string.Create(CultureInfo.InvariantCulture, $"LevelUpStats{i:0000}{stat:00}");
    public static string CharacterOption(int i, int option) => string.Create(CultureInfo.InvariantCulture, $"CharacterOption{i:0000}_{option:000}");

    // Block bonus and achievements.
    public static string BlockBonus(int b) => Build("BlockBonus", b, "000");
    public static string BlockCnt(int c) => Build("BlockCnt", c, "00");
    public static string AchievementValue(int a) => Build("AchievementValue", a, "000");
    public static string AchievementLevel(int a) => Build("AchievementLevel", a, "000");

    /// <summary>State of a dated event; only event 0 exists.</summary>
    public static string Event(int i) => Build("Event", i, "0000");

    // Sizes of the indexed families; the game's own limits live in Config and must agree.
    public const int CharacterCount = 25;
    public const int LevelUpStatCount = 3;
    public const int OptionCount = 5;
    public const int BlockBonusCount = 4;
    public const int BlockColourCount = 8;
    public const int AchievementCount = 8;

    /// <summary>Every name the game reads or writes.</summary>
    public static IEnumerable<string> All()
    {
        foreach (var k in Settings) yield return k;
        foreach (var k in Profile) yield return k;
        for (int i = 0; i < CharacterCount; i++)
        {
            yield return CharacterLock(i);
            yield return CharacterSpeedLv(i);
            yield return CharacterDampingLv(i);
            yield return CharacterRebirthCnt(i);
            yield return GetCharacterCnt(i);
            yield return CharacterLevelUpCnt(i);
            for (int t = 0; t < LevelUpStatCount; t++) yield return LevelUpStats(i, t);
            for (int o = 0; o < OptionCount; o++) yield return CharacterOption(i, o);
        }
        for (int b = 0; b < BlockBonusCount; b++) yield return BlockBonus(b);
        for (int c = 0; c < BlockColourCount; c++) yield return BlockCnt(c);
        for (int a = 0; a < AchievementCount; a++) yield return AchievementValue(a);
        for (int a = 0; a < AchievementCount; a++) yield return AchievementLevel(a);
        yield return GameLanguage;
        yield return Event(0);
        yield return MainTipBubble;
        yield return Ghost;
        yield return PendingSaves;
        yield return ServiceId;
        yield return ServiceSecret;
        yield return ServiceName;
        for (int b = 0; b < BoardCount; b++) yield return LocalBoard(b);
        for (int a = 0; a < ServiceAchievementCount; a++) yield return LocalAchievement(a);
    }

    static string Build(string prefix, int index, string digits) =>
        prefix + index.ToString(digits, CultureInfo.InvariantCulture);
}
