using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The player's profile: what is saved. Each field writes its key in the setter; economy numbers
/// are held masked in memory. The state of a run lives in <see cref="CRunInfo"/>.
/// </summary>
public static class CUserInfo
{
    const long AdsCooldownTicks = 3_000_000_000L; // 300 s

    static int m_nBestScoreEasy;     // masked
    static int m_nBestScoreArcade;   // masked
    static int m_nMomDistanceLv;     // masked
    static int m_nUsingCharacter;
    static int m_nGameLevel;
    static bool m_bFreeGift;
    static int m_nResultAdsCnt;      // masked
    static long m_lNextAdsTime;
    static int m_nPlayAppCnt;
    static int m_nGameOverTipStep;
    static int m_nReviewStat;
    static bool m_bIsRewardPostFB;
    static bool m_bIsRewardPostTW;
    static int m_nDayCharacter;
    static int m_nGetCBIndex;
    static int m_nGetGameItemCoupon;
    static string m_strMultiUserName = "00";
    static int m_nMultiScore;        // masked

    static CUserInfo() => Reset();

    /// <summary>The values of a fresh process, before the load. Nothing is saved.</summary>
    public static void Reset()
    {
        m_nBestScoreEasy = CQXAntiMemoryHack.EncryptionInt(0);
        m_nBestScoreArcade = CQXAntiMemoryHack.EncryptionInt(0);
        m_nMomDistanceLv = CQXAntiMemoryHack.EncryptionInt(0);
        m_nUsingCharacter = 0;
        m_nGameLevel = 0;
        m_bFreeGift = false;
        m_nResultAdsCnt = CQXAntiMemoryHack.EncryptionInt(0);
        m_lNextAdsTime = 0;
        m_nPlayAppCnt = 0;
        m_nGameOverTipStep = 0;
        m_nReviewStat = 0;
        m_bIsRewardPostFB = false;
        m_bIsRewardPostTW = false;
        m_nDayCharacter = 0;
        m_nGetCBIndex = 0;
        s_nReplayLevel = s_nReplayCBIndex = null;
        m_nGetGameItemCoupon = 0;
        m_strMultiUserName = "00";
        m_nMultiScore = CQXAntiMemoryHack.EncryptionInt(0);
    }

    public static int GetBestScoreEasy() => CQXAntiMemoryHack.DecryptionInt(m_nBestScoreEasy);
    public static void SetBestScoreEasy(int n)
    {
        m_nBestScoreEasy = CQXAntiMemoryHack.EncryptionInt(n);
        SecurityPlayerPrefs.SetInt(SaveKeys.BestScoreEasy, n);
    }

    public static int GetBestScoreArcade() => CQXAntiMemoryHack.DecryptionInt(m_nBestScoreArcade);
    public static void SetBestScoreArcade(int n)
    {
        m_nBestScoreArcade = CQXAntiMemoryHack.EncryptionInt(n);
        SecurityPlayerPrefs.SetInt(SaveKeys.BestScoreArcade, n);
    }

    public static int GetMomDistanceLv() => CQXAntiMemoryHack.DecryptionInt(m_nMomDistanceLv);
    public static void SetMomDistanceLv(int n)
    {
        m_nMomDistanceLv = CQXAntiMemoryHack.EncryptionInt(n);
        SecurityPlayerPrefs.SetInt(SaveKeys.MomDistanceLv, n);
    }

    /// <summary>One level more, up to the maximum; false (and nothing written) at the top.</summary>
    public static bool UpgradeMomDistanceLv()
    {
        int lv = GetMomDistanceLv();
        if (lv >= Config.GetMaxMomDistanceLv()) return false;
        SetMomDistanceLv(lv + 1);
        return true;
    }

    /// <summary>Stored as given; the getter guards the range.</summary>
    public static void SetUsingCharacter(int n)
    {
        m_nUsingCharacter = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.UsingCharacter, n);
    }

    /// <summary>The selected character, or 0 when the stored index is not in the roster.</summary>
    public static int GetUsingCharacter() =>
        m_nUsingCharacter >= 0 && m_nUsingCharacter < Config.GetMaxCharacterCnt() ? m_nUsingCharacter : 0;

    public static int GetGameLevel() => s_nReplayLevel ?? m_nGameLevel;

    // A replay plays under the mode and the upgrade step of its record, without saving either.
    static int? s_nReplayLevel, s_nReplayCBIndex;

    /// <summary>While a replay plays, the run reads its record's mode and upgrade step.</summary>
    public static void BeginReplay(int nLevel, int nCBIndex) { s_nReplayLevel = nLevel; s_nReplayCBIndex = nCBIndex; }
    public static void EndReplay() { s_nReplayLevel = null; s_nReplayCBIndex = null; }
    public static void SetGameLevel(int n)
    {
        m_nGameLevel = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.GameLevel, n);
    }

    public static bool IsFreeGift() => m_bFreeGift;
    public static void SetFreeGift(bool b)
    {
        m_bFreeGift = b;
        SecurityPlayerPrefs.SetInt(SaveKeys.FreeGift, b ? 1 : 0);
    }

    public static int GetResultAdsCnt() => CQXAntiMemoryHack.DecryptionInt(m_nResultAdsCnt);
    public static void SetResultAdsCnt(int n)
    {
        m_nResultAdsCnt = CQXAntiMemoryHack.EncryptionInt(n);
        SecurityPlayerPrefs.SetInt(SaveKeys.ResultAdsCnt, n);
    }

    public static int AddResultAdsCnt()
    {
        int n = Saturating.Add(GetResultAdsCnt(), 1);
        SetResultAdsCnt(n);
        return n;
    }

    /// <summary>
    /// Starts the result screen's video cooldown (now + 300 s). It shares the key with the
    /// free-reward cooldown of <see cref="CSystemConfig"/>, which is the copy the load reads back.
    /// </summary>
    public static long AddNextAdsTime()
    {
        m_lNextAdsTime = Clock.UtcNowTicks + AdsCooldownTicks;
        SecurityPlayerPrefs.SetLong(SaveKeys.NextAdsTime, m_lNextAdsTime);
        return m_lNextAdsTime;
    }

    public static long GetNextAdsTime() => m_lNextAdsTime;

    public static int GetPlayAppCnt() => m_nPlayAppCnt;
    public static void SetPlayAppCnt(int n)
    {
        m_nPlayAppCnt = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.PlayAppCnt, n);
    }

    public static int AddPlayAppCnt()
    {
        SetPlayAppCnt(Saturating.Add(m_nPlayAppCnt, 1));
        return m_nPlayAppCnt;
    }

    public static int GetGameOverTipStep() => m_nGameOverTipStep;
    public static void SetGameOverTipStep(int n)
    {
        m_nGameOverTipStep = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.GameOverTipStep, n);
    }

    public static int AddGameOverTipStep()
    {
        SetGameOverTipStep(Saturating.Add(m_nGameOverTipStep, 1));
        return m_nGameOverTipStep;
    }

    public static int GetReviewStat() => m_nReviewStat;
    public static void SetReviewStat(int n)
    {
        m_nReviewStat = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.ReviewStat, n);
    }

    /// <summary>Type 0 is the "RewardPostFB" flag, type 1 "RewardPostTW"; any other type is ignored.</summary>
    public static void SetRewardPost(int nType, bool b)
    {
        switch (nType)
        {
            case 0:
                m_bIsRewardPostFB = b;
                SecurityPlayerPrefs.SetInt(SaveKeys.RewardPostFB, b ? 1 : 0);
                break;
            case 1:
                m_bIsRewardPostTW = b;
                SecurityPlayerPrefs.SetInt(SaveKeys.RewardPostTW, b ? 1 : 0);
                break;
        }
    }

    public static bool IsRewardPost(int nType) => nType switch
    {
        0 => m_bIsRewardPostFB,
        1 => m_bIsRewardPostTW,
        _ => false,
    };

    public static int GetDayCharacter() => m_nDayCharacter;
    public static void SetDayCharacter(int n)
    {
        m_nDayCharacter = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.DayCharacter, n);
    }

    public static int GetCBIndex() => s_nReplayCBIndex ?? m_nGetCBIndex;
    public static void SetCBIndex(int n)
    {
        m_nGetCBIndex = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.CBIndex, n);
    }

    public static bool IsGetGameItemCoupon() => m_nGetGameItemCoupon == 1;
    public static void SetGetGameItemCoupon(int n)
    {
        m_nGetGameItemCoupon = n;
        SecurityPlayerPrefs.SetInt(SaveKeys.GameItemCoupon, n);
    }

    // The multiplayer name and score are kept only because old profiles carry them.
    public static string GetMultiUserName() => m_strMultiUserName;
    public static void SetMultiUserName(string str)
    {
        m_strMultiUserName = str;
        SecurityPlayerPrefs.SetString(SaveKeys.MultiUserName, str);
    }

    public static int GetMultiScore() => CQXAntiMemoryHack.DecryptionInt(m_nMultiScore);
    /// <summary>Not saved: the score is only ever read from old profiles.</summary>
    public static void SetMultiScore(int n) => m_nMultiScore = CQXAntiMemoryHack.EncryptionInt(n);
}
