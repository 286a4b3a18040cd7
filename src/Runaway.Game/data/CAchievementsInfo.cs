using System.Globalization;

namespace Runaway.Game;

/// <summary>One in-game achievement, fixed after start-up. The step is masked.</summary>
public struct AchievementData
{
    public int m_nIndex;
    /// <summary>Block kind paid by a claim.</summary>
    public int m_nRewardType;
    public int m_nRewardValue;
    /// <summary>The target at level L is this step × (L + 1).</summary>
    public int m_nAchievementValue;  // masked
    public int m_nMaxLevel;
}

/// <summary>
/// The eight repeatable in-game achievements: their table, the progress since the last claim and
/// the number of claims, both held masked and saved on every change.
/// </summary>
public static class CAchievementsInfo
{
    /// <summary>Target of an achievement whose level has gone past its maximum.</summary>
    public const int Mastered = -2;

    public static int m_nAchievementCnt { get; set; } = 8;
    static AchievementData[] m_ad = [];
    static int[] m_nAchievementValue = [];
    static int[] m_nAchievementLevel = [];

    // Progress counted by each achievement: Easy results, Easy points, Normal results, Normal
    // points, runs with today's character, result-screen videos, coins gained, large coins.
    static readonly int[] s_steps = [10, 30000, 10, 20000, 10, 3, 300, 5];
    const int MaxLevel = 99;

    static CAchievementsInfo() => Reset();

    /// <summary>Back to a fresh profile: the table filled, every counter and level 0. Nothing is saved.</summary>
    public static void Reset() => InitAchievementData();

    public static void InitAchievementData()
    {
        Init();
        for (int i = 0; i < m_nAchievementCnt; i++)
            m_ad[i] = SetAchievementData(i, i, 1, s_steps[i], MaxLevel);
    }

    public static void Init()
    {
        m_nAchievementCnt = 8;
        m_ad = new AchievementData[m_nAchievementCnt];
        for (int i = 0; i < m_ad.Length; i++) m_ad[i] = SetAchievementData(i, 0, 0, 0, 0);
        m_nAchievementValue = new int[m_nAchievementCnt];
        m_nAchievementLevel = new int[m_nAchievementCnt];
        Array.Fill(m_nAchievementValue, CQXAntiMemoryHack.EncryptionInt(0));
        Array.Fill(m_nAchievementLevel, CQXAntiMemoryHack.EncryptionInt(0));
    }

    public static AchievementData SetAchievementData(int nIndex, int nRewardType, int nRewardValue, int nAchievementValue, int nMaxLevel) => new()
    {
        m_nIndex = nIndex,
        m_nRewardType = nRewardType,
        m_nRewardValue = nRewardValue,
        m_nAchievementValue = CQXAntiMemoryHack.EncryptionInt(nAchievementValue),
        m_nMaxLevel = nMaxLevel,
    };

    static bool InTable(int nIndex) => (uint)nIndex < (uint)m_ad.Length;
    static bool InRange(int nIndex) => (uint)nIndex < (uint)m_nAchievementValue.Length;

    public static int GetDataRewardType(int nIndex) => InTable(nIndex) ? m_ad[nIndex].m_nRewardType : -1;
    public static int GetDataRewardValue(int nIndex) => InTable(nIndex) ? m_ad[nIndex].m_nRewardValue : -1;
    public static int GetDataAchievementValue(int nIndex) =>
        InTable(nIndex) ? CQXAntiMemoryHack.DecryptionInt(m_ad[nIndex].m_nAchievementValue) : -1;
    public static int GetDataMaxLevel(int nIndex) => InTable(nIndex) ? m_ad[nIndex].m_nMaxLevel : -1;

    /// <summary>
    /// The current target: step × (level + 1); −1 for an index outside the table and
    /// <see cref="Mastered"/> (−2) once the level is past the maximum.
    /// </summary>
    public static int GetDataAchievementNextValue(int nIndex)
    {
        if (!InTable(nIndex)) return -1;
        int level = GetAchievementLevel(nIndex);
        if (level > m_ad[nIndex].m_nMaxLevel) return Mastered;
        return GetDataAchievementValue(nIndex) * (level + 1);
    }

    /// <summary>The achievement's text with its target filled in; "MASTER" past the top, "Error 1000" outside the table.</summary>
    public static string GetDataComment(int nIndex)
    {
        if (!InTable(nIndex)) return "Error 1000";
        int target = GetDataAchievementNextValue(nIndex);
        if (target == Mastered) return "MASTER";
        string text = CLanguageManager.GetLanguage("GameAchievement" + nIndex.ToString("000", CultureInfo.InvariantCulture));
        return text.Replace("{0}", target.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    /// <summary>Progress since the last claim; −1 for an index outside the table.</summary>
    public static int GetAchievementValue(int nIndex) =>
        InRange(nIndex) ? CQXAntiMemoryHack.DecryptionInt(m_nAchievementValue[nIndex]) : -1;

    public static void SetAchievementValue(int nIndex, int nValue)
    {
        if (!InRange(nIndex)) return;
        m_nAchievementValue[nIndex] = CQXAntiMemoryHack.EncryptionInt(nValue);
        SecurityPlayerPrefs.SetInt(SaveKeys.AchievementValue(nIndex), nValue);
    }

    /// <summary>Claims made; −1 for an index outside the table.</summary>
    public static int GetAchievementLevel(int nIndex) =>
        InRange(nIndex) ? CQXAntiMemoryHack.DecryptionInt(m_nAchievementLevel[nIndex]) : -1;

    public static void SetAchievementLevel(int nIndex, int nLevel)
    {
        if (!InRange(nIndex)) return;
        m_nAchievementLevel[nIndex] = CQXAntiMemoryHack.EncryptionInt(nLevel);
        SecurityPlayerPrefs.SetInt(SaveKeys.AchievementLevel(nIndex), nLevel);
    }

    /// <summary>
    /// Adds to the progress; a negative progress (or a bad index) is left alone. The sum stops at
    /// the largest int: wrapping round would leave the counter negative and stuck for good.
    /// </summary>
    public static void AddAchievementValue(int nIndex, int nAddValue)
    {
        int now = GetAchievementValue(nIndex);
        if (now < 0) return;
        long sum = (long)now + nAddValue;
        SetAchievementValue(nIndex, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }

    /// <summary>Progress over the target, at most 1; 0 when there is no target to reach (a bad index, mastered, or a damaged level).</summary>
    public static float GetAchievementRate(int nIndex)
    {
        int target = GetDataAchievementNextValue(nIndex);
        if (target <= 0) return 0;
        float rate = (float)GetAchievementValue(nIndex) / target;
        return Math.Min(rate, 1f);
    }

    /// <summary>Reached the current target and may be claimed.</summary>
    public static bool IsAchievementComplete(int nIndex) => GetAchievementRate(nIndex) >= 1f;

    /// <summary>
    /// Claims a completed achievement: the target is taken off the progress (the surplus carries
    /// over), the level rises by one and the reward blocks are added. False when not complete or
    /// already at the maximum level.
    /// </summary>
    public static bool ClaimAchievement(int nIndex)
    {
        if (!IsAchievementComplete(nIndex)) return false;
        int level = GetAchievementLevel(nIndex);
        if (level >= m_ad[nIndex].m_nMaxLevel) return false;
        int target = GetDataAchievementNextValue(nIndex);
        SetAchievementValue(nIndex, GetAchievementValue(nIndex) - target);
        SetAchievementLevel(nIndex, level + 1);
        for (int i = 0; i < m_ad[nIndex].m_nRewardValue; i++)
            CBlockBonusInfo.AddBlockCnt(m_ad[nIndex].m_nRewardType);
        return true;
    }
}
