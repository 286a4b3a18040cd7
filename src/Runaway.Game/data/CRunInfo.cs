using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The state of the run being played, or just played, that several components share: the boost
/// gauge, a pending trial, the day bonus, the start items, how and with what score the last run
/// ended. Nothing here is saved; a new process starts from <see cref="Reset"/>.
/// </summary>
public static class CRunInfo
{
    static int m_nScore;             // masked
    static float m_fBoostGage;
    static float m_fBoostPower;
    static float m_fBoostDelPower;
    static float m_fBoostSpeed;
    static bool m_bIsBoost;
    static bool m_bIsBoostStop;
    static bool m_bIsExperience;
    static int m_nExperienceCharacter;
    static int m_nDayPoint;
    static int m_nGameOverType;
    static int m_fEventCoin;         // masked float
    static bool[] m_bIsStartItem = new bool[3];
    static int m_nRunCnt;
    static int m_nRunCharacter;
    static bool m_bRunSafeZone;
    static int m_nRunCoins;

    static CRunInfo() => Reset();

    /// <summary>The values of a fresh process.</summary>
    public static void Reset()
    {
        m_nScore = CQXAntiMemoryHack.EncryptionInt(0);
        m_fBoostGage = 0;
        m_fBoostPower = 0;
        m_fBoostDelPower = 0;
        m_fBoostSpeed = 9.0f;
        m_bIsBoost = false;
        m_bIsBoostStop = false;
        m_bIsExperience = false;
        m_nExperienceCharacter = 0;
        m_nDayPoint = 0;
        m_nGameOverType = 0;
        m_fEventCoin = CQXAntiMemoryHack.EncryptionFloat(0);
        m_bIsStartItem = new bool[3];
        m_nRunCnt = 0;
        m_nRunCharacter = 0;
        m_bRunSafeZone = false;
        m_nRunCoins = 0;
    }

    /// <summary>A run has started with <paramref name="nCharacter"/> (a trial's character too).</summary>
    public static void StartRun(int nCharacter)
    {
        m_nRunCnt++;
        m_nRunCharacter = nCharacter;
        m_nRunCoins = 0;
        // Settled once, from the upgrades the run starts with.
        m_bRunSafeZone = CCharactersInfo.GetCharacterStateInfoOption(nCharacter, CharacterOption.SafeZone) > 0;
    }

    /// <summary>The run's character slows fast traffic (set at the start, or by a replay).</summary>
    public static bool IsRunSafeZone() => m_bRunSafeZone;
    public static void SetRunSafeZone(bool b) => m_bRunSafeZone = b;

    /// <summary>Coins picked up in the run being played, or just played.</summary>
    public static int GetRunCoins() => m_nRunCoins;
    public static void AddRunCoins(int n) => m_nRunCoins = Saturating.Add(m_nRunCoins, n);

    /// <summary>Runs started in this process: what is settled once per run (the traffic's
    /// cap) compares it, since the play count only moves on when a result is shown.</summary>
    public static int GetRunCnt() => m_nRunCnt;
    /// <summary>The character of the run being played, or just played.</summary>
    public static int GetRunCharacter() => m_nRunCharacter;

    /// <summary>The final score of the last run.</summary>
    public static int GetScore() => CQXAntiMemoryHack.DecryptionInt(m_nScore);
    public static void SetScore(int n) => m_nScore = CQXAntiMemoryHack.EncryptionInt(n);

    public static float GetBoostGage() => m_fBoostGage;
    public static void SetBoostGage(float f) => m_fBoostGage = f;

    /// <summary>Adds to the gauge and floors it at exactly 0; no upper limit here.</summary>
    public static float AddBoostGage(float fGage)
    {
        m_fBoostGage += fGage;
        if (m_fBoostGage <= 0) m_fBoostGage = 0;
        return m_fBoostGage;
    }

    public static float GetBoostPower() => m_fBoostPower;
    public static void SetBoostPower(float f) => m_fBoostPower = f;
    public static float GetBoostDelPower() => m_fBoostDelPower;
    public static void SetBoostDelPower(float f) => m_fBoostDelPower = f;
    public static float GetBoostSpeed() => m_fBoostSpeed;

    public static bool IsBoost() => m_bIsBoost;
    /// <summary>Starting a boost spends the whole gauge.</summary>
    public static void SetIsBoost(bool b)
    {
        m_bIsBoost = b;
        if (b) m_fBoostGage = 0;
    }

    public static bool IsBoostStop() => m_bIsBoostStop;
    public static void SetIsBoostStop(bool b) => m_bIsBoostStop = b;

    /// <summary>A one-run trial of <paramref name="nExperience"/> is pending.</summary>
    public static void SetExperience(int nExperience)
    {
        m_bIsExperience = true;
        m_nExperienceCharacter = nExperience;
    }

    public static bool IsExperience() => m_bIsExperience;

    public static int UseExperience()
    {
        m_bIsExperience = false;
        return m_nExperienceCharacter;
    }

    /// <summary>A new day bonus, 300 to 500 points inclusive.</summary>
    public static int SetDayPoint()
    {
        m_nDayPoint = Rand.Range(300, 501);
        return m_nDayPoint;
    }

    public static int GetDayPoint() => m_nDayPoint;

    /// <summary>0 caught by Mom, 1 hit by a car.</summary>
    public static int GetGameOverType() => m_nGameOverType;
    public static void SetGameOverType(int n) => m_nGameOverType = n;

    public static float GetEvnetCoin() => CQXAntiMemoryHack.DecryptionFloat(m_fEventCoin);
    public static void SetEventCoin(float f) => m_fEventCoin = CQXAntiMemoryHack.EncryptionFloat(f);

    public static int GetStartItemCount() => m_bIsStartItem.Length;
    public static void SetStartItem(int nIndex, bool bActive) => m_bIsStartItem[nIndex] = bActive;
    public static bool IsStartItem(int nIndex) => m_bIsStartItem[nIndex];
}
