namespace Runaway.Game;

/// <summary>
/// Build switches, the version and every game-wide tuning number. Nothing here is saved.
/// <see cref="Init"/> runs once at start-up (the profile load) and masks the prices and the
/// speed model in memory; every accessor gives the plain value, before and after.
/// </summary>
public static class Config
{
    /// <summary>Release build: test switches are ignored and the on-screen log is off.</summary>
    public static bool m_bIsLive { get; set; } = true;
    public static bool m_bIsAds { get; set; } = true;
    public static bool m_bIsNeverDie { get; set; }
    /// <summary>The regional edition for India.</summary>
    public static bool m_bIsIndia { get; set; }

    const string VerText = "1.26.040";
    const int LvPrice = 25;
    const int MomDistanceLvPrice = 120;
    const float DefaultSpeed = 4.5f;
    const float SpeedValue = 0.3f;
    const float DefaultDamping = 4.0f;
    const float DampingValue = 0.4f;

    static string m_strVer = VerText;
    static int m_nVer = 1260400;

    static int m_nCharactersCnt;
    static int m_nStagesCnt;
    static int m_nMaxMomDistanceLv;
    static int m_nMaxSpeedLv;
    static int m_nMaxDampingLv;
    static int m_nMaxOptionCnt;
    static int m_nBlockBonusCnt;
    static int m_nAchievementCnt;

    static int m_nLvPrice;             // masked after Init
    static int m_nMomDistanceLvPrice;  // masked after Init
    static int m_nAdsPriceGood;
    static int m_nAdsPrice;
    static int[] m_nStartItemCoin = new int[3];

    // Floats are kept as (masked) bit patterns once Init has run.
    static int m_fDefaultSpeed;
    static int m_fSpeedValue;
    static int m_fDefaultDamping;
    static int m_fDampingValue;
    static float m_fMaxCopCarSpeed;

    // Whether the masked fields hold masked values yet, so a read before Init is still plain.
    static bool s_bMasked;

    static Config() => Reset();

    /// <summary>Back to the state of a fresh process: plain values, start-item prices 0, release switches.</summary>
    public static void Reset()
    {
        m_bIsLive = true;
        m_bIsAds = true;
        m_bIsNeverDie = false;
        m_bIsIndia = false;
        m_strVer = VerText;
        m_nVer = 1260400;
        m_nCharactersCnt = 25;
        m_nStagesCnt = 7;
        m_nMaxMomDistanceLv = 10;
        m_nMaxSpeedLv = 5;
        m_nMaxDampingLv = 5;
        m_nMaxOptionCnt = 5;
        m_nBlockBonusCnt = 4;
        m_nAchievementCnt = 8;
        m_nLvPrice = LvPrice;
        m_nMomDistanceLvPrice = MomDistanceLvPrice;
        m_nAdsPriceGood = 100;
        m_nAdsPrice = 30;
        m_nStartItemCoin = new int[3];
        m_fDefaultSpeed = BitConverter.SingleToInt32Bits(DefaultSpeed);
        m_fSpeedValue = BitConverter.SingleToInt32Bits(SpeedValue);
        m_fDefaultDamping = BitConverter.SingleToInt32Bits(DefaultDamping);
        m_fDampingValue = BitConverter.SingleToInt32Bits(DampingValue);
        m_fMaxCopCarSpeed = 6.0f;
        s_bMasked = false;
    }

    /// <summary>
    /// Start-up set-up. Every value is set from its constant rather than masked in place, so a
    /// second call (a test loading twice) cannot mask twice or append ".India" twice.
    /// </summary>
    public static void Init()
    {
        m_nCharactersCnt = 25;
        m_nStagesCnt = 7;
        m_nMaxMomDistanceLv = 10;
        m_nMaxSpeedLv = 5;
        m_nMaxDampingLv = 5;
        m_nMaxOptionCnt = 5;
        m_fMaxCopCarSpeed = 6.0f;
        m_nAdsPriceGood = 100;
        m_nAdsPrice = 30;
        m_nBlockBonusCnt = 4;

        m_strVer = m_bIsIndia ? VerText + ".India" : VerText;

        m_nStartItemCoin = [30, 15, 10];

        m_nMomDistanceLvPrice = CQXAntiMemoryHack.EncryptionInt(MomDistanceLvPrice);
        m_nLvPrice = CQXAntiMemoryHack.EncryptionInt(LvPrice);

        m_fDefaultSpeed = CQXAntiMemoryHack.EncryptionFloat(DefaultSpeed);
        m_fSpeedValue = CQXAntiMemoryHack.EncryptionFloat(SpeedValue);
        m_fDefaultDamping = CQXAntiMemoryHack.EncryptionFloat(DefaultDamping);
        m_fDampingValue = CQXAntiMemoryHack.EncryptionFloat(DampingValue);
        s_bMasked = true;
    }

    static int PlainInt(int field) => s_bMasked ? CQXAntiMemoryHack.DecryptionInt(field) : field;
    static float PlainFloat(int field) => s_bMasked ? CQXAntiMemoryHack.DecryptionFloat(field) : BitConverter.Int32BitsToSingle(field);

    public static bool GetVerLive() => m_bIsLive;
    public static bool IsIndia() => m_bIsIndia;
    public static bool GetIsAds() => m_bIsLive || m_bIsAds;
    public static bool IsNeverDie() => !m_bIsLive && m_bIsNeverDie;

    public static string GetVer() => m_strVer;
    public static int GetVerInt() => m_nVer;

    public static int GetMaxCharacterCnt() => m_nCharactersCnt;
    public static int GetStagesCnt() => m_nStagesCnt;
    public static int GetMaxMomDistanceLv() => m_nMaxMomDistanceLv;
    public static int GetMaxSpeedLv() => m_nMaxSpeedLv;
    public static int GetMaxDampingLv() => m_nMaxDampingLv;
    public static int GetMaxOptionCnt() => m_nMaxOptionCnt;
    public static int GetBlockBonusCnt() => m_nBlockBonusCnt;
    public static int GetAchievementCnt() => m_nAchievementCnt;
    public static float GetMaxCopCarSpeed() => m_fMaxCopCarSpeed;

    public static int GetAdsPrice(bool bGood) => bGood ? m_nAdsPriceGood : m_nAdsPrice;

    /// <summary>Price of start item 0 (extra life), 1 (speed) or 2 (braking); 0 for any other index.</summary>
    public static int GetStartItemCoin(int nIndex) =>
        (uint)nIndex < (uint)m_nStartItemCoin.Length ? m_nStartItemCoin[nIndex] : 0;

    /// <summary>Price of the next speed or braking level: 25 × (level + rebirths + 1).</summary>
    public static int GetLvPrice(int nLv, int nRebirthCnt) => PlainInt(m_nLvPrice) * (nLv + nRebirthCnt + 1);

    public static int GetMomDistanceLvPrice(int nLv) => PlainInt(m_nMomDistanceLvPrice) * (nLv + 1);

    public static float GetLvSpeedValue() => PlainFloat(m_fSpeedValue);
    public static float GetLvDampingValue() => PlainFloat(m_fDampingValue);

    // Both formulas round to single precision after each step (the casts force it), so the run
    // gets the same top speed and braking on every machine.

    /// <summary>Top speed: 4.5 + 0.3 × (base stat + bought level).</summary>
    public static float GetSpeedValue(int nBaseValue, int nLv)
    {
        float steps = nBaseValue + nLv;
        float add = (float)(PlainFloat(m_fSpeedValue) * steps);
        return (float)(PlainFloat(m_fDefaultSpeed) + add);
    }

    /// <summary>Braking rate: 4.0 + 0.4 × (base stat + bought level).</summary>
    public static float GetDampingValue(int nBaseValue, int nLv)
    {
        float steps = nBaseValue + nLv;
        float add = (float)(PlainFloat(m_fDampingValue) * steps);
        return (float)(PlainFloat(m_fDefaultDamping) + add);
    }
}
