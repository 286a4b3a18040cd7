using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Sets up the tuning constants and the string table, then loads the saved profile into its
/// owners when the main scene is made. Values go through the owners' saving setters, so the
/// load writes most of them straight back; the order is fixed because the roster needs the
/// texts and the owners' tables must exist before their values arrive.
/// </summary>
public sealed class CLoadManager : Component
{
    /// <summary>
    /// CGamePlayManager.Start already asks Config and CLanguageManager for values, so both have to
    /// be filled by then.
    /// </summary>
    public override void Awake() => Load();

    public static void Load()
    {
        // The write-back reaches the disk as one write when the load ends.
        using var together = SecurityPlayerPrefs.WriteBackLater();
        Config.Init();
        CLanguageManager.Init();

        CUserInfo.SetGameLevel(SecurityPlayerPrefs.GetInt(SaveKeys.GameLevel, 0));
        CUserInfo.SetFreeGift(SecurityPlayerPrefs.GetInt(SaveKeys.FreeGift, 0) != 0);
        CUserInfo.SetResultAdsCnt(SecurityPlayerPrefs.GetInt(SaveKeys.ResultAdsCnt, 0));
        CUserInfo.SetBestScoreEasy(SecurityPlayerPrefs.GetInt(SaveKeys.BestScoreEasy, 0));
        CUserInfo.SetBestScoreArcade(SecurityPlayerPrefs.GetInt(SaveKeys.BestScoreArcade, 0));
        CUserInfo.SetPlayAppCnt(SecurityPlayerPrefs.GetInt(SaveKeys.PlayAppCnt, 0));
        CUserInfo.SetGameOverTipStep(SecurityPlayerPrefs.GetInt(SaveKeys.GameOverTipStep, 0));
        CUserInfo.SetReviewStat(SecurityPlayerPrefs.GetInt(SaveKeys.ReviewStat, 0));
        CUserInfo.SetRewardPost(0, SecurityPlayerPrefs.GetInt(SaveKeys.RewardPostFB, 0) != 0);
        CUserInfo.SetRewardPost(1, SecurityPlayerPrefs.GetInt(SaveKeys.RewardPostTW, 0) != 0);
        CUserInfo.SetDayCharacter(SecurityPlayerPrefs.GetInt(SaveKeys.DayCharacter, 0));
        CUserInfo.SetMultiUserName(SecurityPlayerPrefs.GetString(SaveKeys.MultiUserName, "00"));
        CUserInfo.SetMultiScore(SecurityPlayerPrefs.GetInt(SaveKeys.MultiScore, 0));
        CUserInfo.SetGetGameItemCoupon(SecurityPlayerPrefs.GetInt(SaveKeys.GameItemCoupon, 0));

        CCharactersInfo.Init();
        CBlockBonusInfo.InitBlockBonusInfo();

        CUserInfo.SetMomDistanceLv(SecurityPlayerPrefs.GetInt(SaveKeys.MomDistanceLv, 0));
        CUserInfo.SetUsingCharacter(SecurityPlayerPrefs.GetInt(SaveKeys.UsingCharacter, 0));

        int characters = Config.GetMaxCharacterCnt();
        for (int i = 0; i < characters; i++)
        {
            // Absent lock keys read as locked; character 0 is unlocked by the roster itself.
            CCharactersInfo.SetCharacterStateInfo(i,
                SecurityPlayerPrefs.GetInt(SaveKeys.CharacterLock(i), 1),
                SecurityPlayerPrefs.GetInt(SaveKeys.CharacterSpeedLv(i), 0),
                SecurityPlayerPrefs.GetInt(SaveKeys.CharacterDampingLv(i), 0),
                SecurityPlayerPrefs.GetInt(SaveKeys.CharacterRebirthCnt(i), 0));
            CCharactersInfo.SetGetCharacterCnt(i, SecurityPlayerPrefs.GetInt(SaveKeys.GetCharacterCnt(i), 0));
            CCharactersInfo.SetCharacterLevelUpCnt(i, SecurityPlayerPrefs.GetInt(SaveKeys.CharacterLevelUpCnt(i), 0));
            int stats = CCharactersInfo.GetLevelUpStateTypeLength(i);
            for (int j = 0; j < stats; j++)
                CCharactersInfo.SetLevelUpStats(i, j, SecurityPlayerPrefs.GetInt(SaveKeys.LevelUpStats(i, j), 0));
            int options = Config.GetMaxOptionCnt();
            for (int j = 0; j < options; j++)
                CCharactersInfo.SetCharacterStateInfoOption(i, j, SecurityPlayerPrefs.GetInt(SaveKeys.CharacterOption(i, j), 0));
        }

        CUserInfo.SetCBIndex(SecurityPlayerPrefs.GetInt(SaveKeys.CBIndex, 0));

        int bonuses = Config.GetBlockBonusCnt();
        for (int k = 0; k < bonuses; k++)
            CBlockBonusInfo.SetBlockBonusLevel(k, SecurityPlayerPrefs.GetInt(SaveKeys.BlockBonus(k), 0));
        for (int n = 0; n < SaveKeys.BlockColourCount; n++)
            CBlockBonusInfo.SetBlockCnt(n, SecurityPlayerPrefs.GetInt(SaveKeys.BlockCnt(n), 0));

        CAchievementsInfo.InitAchievementData();
        for (int l = 0; l < SaveKeys.AchievementCount; l++)
        {
            CAchievementsInfo.SetAchievementValue(l, SecurityPlayerPrefs.GetInt(SaveKeys.AchievementValue(l), 0));
            CAchievementsInfo.SetAchievementLevel(l, SecurityPlayerPrefs.GetInt(SaveKeys.AchievementLevel(l), 0));
        }
    }
}
