namespace Runaway.Game;

/// <summary>One of the four block bonuses, fixed after start-up.</summary>
public struct BlockBonusData
{
    public int m_nIndex;
    /// <summary>How many block kinds a step needs (1 to 3).</summary>
    public int m_nNeedBlockTypeCnt;
    public int[] m_nNeedBlockType;
    /// <summary>Blocks of each needed kind per level step; the step from level L needs L + 1 times this.</summary>
    public int[] m_nNeedBlockCnt;
    /// <summary>Bonus value by level 0 to 10.</summary>
    public int[] m_nBonusValue;
    public int m_nMaxLevel;
}

/// <summary>
/// The account-wide block bonuses: the bonus table, the level of each bonus and the blocks held
/// of each of the eight kinds. Levels and counts are saved the moment they change.
/// </summary>
public static class CBlockBonusInfo
{
    const int BonusCnt = 4;
    const int BlockKindCnt = 8;
    const int NeedSlots = 4;
    const int MaxLevel = 10;

    static BlockBonusData[] m_arrBlockBonusData = [];
    static int[] m_nBlockLevel = [];
    static int[] m_nBlockCnt = [];   // each masked

    static CBlockBonusInfo() => Reset();

    /// <summary>The table filled, every level and count 0. Nothing is saved.</summary>
    public static void Reset() => InitBlockBonusInfo();

    public static void InitBlockBonusInfo()
    {
        Init();
        m_arrBlockBonusData[0] = SetBlockBonusData(0, 3, [0, 1, 2, 0], [1, 1, 1, 0], Values(1), MaxLevel);
        m_arrBlockBonusData[1] = SetBlockBonusData(1, 3, [4, 5, 6, 0], [1, 1, 1, 0], Values(1), MaxLevel);
        m_arrBlockBonusData[2] = SetBlockBonusData(2, 1, [3, 0, 0, 0], [1, 0, 0, 0], Values(100), MaxLevel);
        m_arrBlockBonusData[3] = SetBlockBonusData(3, 1, [7, 0, 0, 0], [1, 0, 0, 0], Values(5), MaxLevel);
    }

    static int[] Values(int perLevel)
    {
        var v = new int[MaxLevel + 1];
        for (int l = 0; l <= MaxLevel; l++) v[l] = perLevel * l;
        return v;
    }

    public static void Init()
    {
        m_arrBlockBonusData = new BlockBonusData[Config.GetBlockBonusCnt()];
        for (int i = 0; i < m_arrBlockBonusData.Length; i++)
            m_arrBlockBonusData[i] = SetBlockBonusData(i, 0, new int[NeedSlots], new int[NeedSlots], new int[MaxLevel + 1], 0);
        m_nBlockLevel = new int[BonusCnt];
        m_nBlockCnt = new int[BlockKindCnt];
        Array.Fill(m_nBlockCnt, CQXAntiMemoryHack.EncryptionInt(0));
    }

    public static BlockBonusData SetBlockBonusData(int nIndex, int nNeedBlockTypeCnt, int[] nNeedBlockType, int[] nNeedBlockCnt,
        int[] nBonusValue, int nMaxLevel) => new()
    {
        m_nIndex = nIndex,
        m_nNeedBlockTypeCnt = nNeedBlockTypeCnt,
        m_nNeedBlockType = nNeedBlockType,
        m_nNeedBlockCnt = nNeedBlockCnt,
        m_nBonusValue = nBonusValue,
        m_nMaxLevel = nMaxLevel,
    };

    static bool IsBonus(int nIndex) => (uint)nIndex < (uint)m_arrBlockBonusData.Length;
    static bool IsKind(int nColorIndex) => (uint)nColorIndex < (uint)m_nBlockCnt.Length;

    // Callers pass bonuses 0 to 3 and kinds 0 to 7; anything else answers 0 instead of failing.

    /// <summary>A copy of a bonus record, arrays included, so a caller cannot change the table.</summary>
    public static BlockBonusData GetBlockBonusData(int nIndex)
    {
        if (!IsBonus(nIndex)) return SetBlockBonusData(nIndex, 0, new int[NeedSlots], new int[NeedSlots], new int[MaxLevel + 1], 0);
        var d = m_arrBlockBonusData[nIndex];
        return SetBlockBonusData(d.m_nIndex, d.m_nNeedBlockTypeCnt, (int[])d.m_nNeedBlockType.Clone(),
            (int[])d.m_nNeedBlockCnt.Clone(), (int[])d.m_nBonusValue.Clone(), d.m_nMaxLevel);
    }

    public static int GetBlockBonusNeedBlockTypeCnt(int nIndex) => IsBonus(nIndex) ? m_arrBlockBonusData[nIndex].m_nNeedBlockTypeCnt : 0;

    public static int GetBlockBonusNeedBlockType(int nIndex, int nType) =>
        IsBonus(nIndex) && (uint)nType < NeedSlots ? m_arrBlockBonusData[nIndex].m_nNeedBlockType[nType] : 0;

    public static int GetBlockBonusNeedBlockCnt(int nIndex, int nFoodIndex) =>
        IsBonus(nIndex) && (uint)nFoodIndex < NeedSlots ? m_arrBlockBonusData[nIndex].m_nNeedBlockCnt[nFoodIndex] : 0;

    public static int GetBlockBonusValue(int nIndex, int nValueIndex) =>
        IsBonus(nIndex) && (uint)nValueIndex < (uint)m_arrBlockBonusData[nIndex].m_nBonusValue.Length
            ? m_arrBlockBonusData[nIndex].m_nBonusValue[nValueIndex]
            : 0;

    public static int GetBlockMaxLevel(int nIndex) => IsBonus(nIndex) ? m_arrBlockBonusData[nIndex].m_nMaxLevel : 0;

    /// <summary>Blocks of needed entry <paramref name="nFoodIndex"/> for the step from <paramref name="nLevel"/>.</summary>
    public static int GetNeedBlockCnt(int nIndex, int nFoodIndex, int nLevel) =>
        GetBlockBonusNeedBlockCnt(nIndex, nFoodIndex) * (nLevel + 1);

    public static int GetBlockBonusLevel(int nIndex) => IsBonus(nIndex) ? m_nBlockLevel[nIndex] : 0;

    public static void SetBlockBonusLevel(int nIndex, int nLevel)
    {
        if (!IsBonus(nIndex)) return;
        m_nBlockLevel[nIndex] = nLevel;
        SecurityPlayerPrefs.SetInt(SaveKeys.BlockBonus(nIndex), nLevel);
    }

    /// <summary>One level more, without a look at the maximum (the block screen checks it); −1 for a bad index.</summary>
    public static int UpgradeBlockBonusLevel(int nIndex)
    {
        if (!IsBonus(nIndex)) return -1;
        SetBlockBonusLevel(nIndex, m_nBlockLevel[nIndex] + 1);
        return m_nBlockLevel[nIndex];
    }

    /// <summary>The value at the current level, the level held to 0..max so a damaged saved level still answers.</summary>
    public static int GetBlockBonusNowValue(int nIndex)
    {
        if (!IsBonus(nIndex)) return 0;
        var d = m_arrBlockBonusData[nIndex];
        int lv = Math.Clamp(m_nBlockLevel[nIndex], 0, Math.Min(d.m_nMaxLevel, d.m_nBonusValue.Length - 1));
        return d.m_nBonusValue[lv];
    }

    public static int GetBlockCnt(int nColorIndex) => IsKind(nColorIndex) ? CQXAntiMemoryHack.DecryptionInt(m_nBlockCnt[nColorIndex]) : 0;

    public static void SetBlockCnt(int nColorIndex, int nCount)
    {
        if (!IsKind(nColorIndex)) return;
        m_nBlockCnt[nColorIndex] = CQXAntiMemoryHack.EncryptionInt(nCount);
        SecurityPlayerPrefs.SetInt(SaveKeys.BlockCnt(nColorIndex), nCount);
    }

    /// <summary>One block more; −1 for a bad kind.</summary>
    public static int AddBlockCnt(int nColorIndex)
    {
        if (!IsKind(nColorIndex)) return -1;
        int n = Saturating.Add(GetBlockCnt(nColorIndex), 1);
        SetBlockCnt(nColorIndex, n);
        return n;
    }

    /// <summary>Spends blocks when there are enough and returns what is left; −1 (no change) otherwise.</summary>
    public static int UseBlockCnt(int nColorIndex, int nUseCount)
    {
        if (!IsKind(nColorIndex)) return -1;
        int n = GetBlockCnt(nColorIndex);
        if (n < nUseCount) return -1;
        n -= nUseCount;
        SetBlockCnt(nColorIndex, n);
        return n;
    }

    /// <summary>
    /// Whether the blocks held pay for the step from the current level. It does not look at the
    /// maximum level: the block screen shows the top level on its own.
    /// </summary>
    public static bool IsBlockBonusUpgradeable(int nIndex)
    {
        if (!IsBonus(nIndex)) return false;
        int lv = PricedLevel(nIndex);
        var d = m_arrBlockBonusData[nIndex];
        for (int t = 0; t < d.m_nNeedBlockTypeCnt; t++)
            if (GetBlockCnt(d.m_nNeedBlockType[t]) < GetNeedBlockCnt(nIndex, t, lv)) return false;
        return true;
    }

    /// <summary>The level a step is priced from: a damaged negative level counts as 0, so it never makes a step free.</summary>
    static int PricedLevel(int nIndex) => Math.Max(0, m_nBlockLevel[nIndex]);

    /// <summary>
    /// Pays the blocks of the next step and raises the level by one. False, with nothing spent,
    /// when the blocks are short or the bonus is at (or, from a damaged store, above) its top level.
    /// </summary>
    public static bool UpgradeBlockBonus(int nIndex)
    {
        if (!IsBonus(nIndex) || m_nBlockLevel[nIndex] >= m_arrBlockBonusData[nIndex].m_nMaxLevel) return false;
        if (!IsBlockBonusUpgradeable(nIndex)) return false;
        int lv = PricedLevel(nIndex);
        var d = m_arrBlockBonusData[nIndex];
        for (int t = 0; t < NeedSlots; t++)
        {
            int need = GetNeedBlockCnt(nIndex, t, lv);
            if (need > 0) UseBlockCnt(d.m_nNeedBlockType[t], need);
        }
        SetBlockBonusLevel(nIndex, lv + 1);
        return true;
    }
}
