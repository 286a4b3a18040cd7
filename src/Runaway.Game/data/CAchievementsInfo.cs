namespace Runaway.Game;

/// <summary>
/// The eight in-game achievements' progress and levels, held masked and saved on every change.
/// Only the counters so far: the achievement table, targets and claims are still to come.
/// </summary>
public static class CAchievementsInfo
{
    public static int m_nAchievementCnt = 8;
    static readonly int[] m_nAchievementValue = new int[8];
    static readonly int[] m_nAchievementLevel = new int[8];

    static CAchievementsInfo() => Reset();

    /// <summary>Back to a fresh profile: every counter and level 0. Nothing is saved.</summary>
    public static void Reset()
    {
        m_nAchievementCnt = 8;
        Array.Fill(m_nAchievementValue, CQXAntiMemoryHack.EncryptionInt(0));
        Array.Fill(m_nAchievementLevel, CQXAntiMemoryHack.EncryptionInt(0));
    }

    static bool InRange(int nIndex) => (uint)nIndex < (uint)m_nAchievementValue.Length;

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

    /// <summary>Adds to the progress; a negative progress (or a bad index) is left alone.</summary>
    public static void AddAchievementValue(int nIndex, int nAddValue)
    {
        int now = GetAchievementValue(nIndex);
        if (now >= 0) SetAchievementValue(nIndex, now + nAddValue);
    }
}
