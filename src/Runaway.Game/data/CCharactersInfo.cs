using System.Globalization;

namespace Runaway.Game;

/// <summary>One roster entry, fixed after <see cref="CCharactersInfo.Init"/>. The integer stats are masked.</summary>
public struct CharacterData
{
    public int m_nIndex;
    public string m_strName;
    public string m_strCharacter;
    public int m_nSpeed;        // masked
    public int m_nDamping;      // masked
    public int m_nUnlockPrice;  // masked
    public bool m_bSafeZone;
    public int m_nAgainCnt;     // masked
    public int m_nBreakCnt;     // masked

    public readonly int GetSpeed() => CQXAntiMemoryHack.DecryptionInt(m_nSpeed);
    public readonly int GetDamping() => CQXAntiMemoryHack.DecryptionInt(m_nDamping);
    public readonly int GetUnlockPrice() => CQXAntiMemoryHack.DecryptionInt(m_nUnlockPrice);
    public readonly int GetAgainCnt() => CQXAntiMemoryHack.DecryptionInt(m_nAgainCnt);
    public readonly int GetBreakCnt() => CQXAntiMemoryHack.DecryptionInt(m_nBreakCnt);
}

/// <summary>The player's state of one character. Levels, rebirths and options are masked.</summary>
public struct CharacterStateInfo
{
    public int m_nIndex;
    /// <summary>The lock flag, whatever the name says: true means locked.</summary>
    public bool m_bIsUnlock;
    public int m_nSpeedLv;     // masked
    public int m_nDampingLv;   // masked
    public int m_nRebirthCnt;  // masked
    public int[] m_nOption;    // each masked
}

/// <summary>
/// The 25 playable characters: the fixed roster with base stats and abilities, and the player's
/// state of each. Getters answer a default for an index outside the roster and setters ignore
/// it, so a damaged saved index never takes the game down.
/// </summary>
public static class CCharactersInfo
{
    const int CharacterCnt = 25;
    const int OptionCnt = 5;
    const int StatTypeCnt = 3;
    const int LuckTierCnt = 3;

    /// <summary>Returned by the level-up counters for an index outside the roster.</summary>
    public const int LevelUpCntOutOfRange = 99999;

    // Index, speed, braking, safe zone, revives, instant brakes. Every unlock costs 100 coins.
    static readonly (int speed, int damping, bool safeZone, int again, int brake)[] s_roster =
    [
        (5, 5, false, 0, 0),  // 0 the starting character
        (5, 5, true, 0, 0),
        (8, 3, false, 0, 0),
        (2, 2, false, 1, 0),
        (5, 7, false, 0, 0),
        (4, 4, false, 0, 1),  // 5
        (5, 5, false, 0, 0),  // 6 faster boost fill
        (6, 6, false, 0, 0),
        (5, 6, false, 0, 0),
        (7, 7, false, 0, 0),
        (3, 9, false, 0, 0),  // 10
        (4, 6, false, 0, 0),
        (4, 1, false, 0, 0),  // 12 coins at 3,000 m
        (4, 5, false, 0, 0),  // 13 coins every 2,000 m
        (10, 7, false, 0, 0),
        (8, 6, false, 0, 0),  // 15
        (8, 6, false, 0, 0),
        (5, 8, false, 0, 0),  // 17 starting bonus score
        (5, 6, false, 0, 0),  // 18 points after each boost
        (4, 4, false, 0, 0),  // 19 points when caught by Mom
        (6, 5, false, 0, 0),  // 20
        (9, 3, false, 0, 0),
        (5, 8, false, 0, 0),
        (6, 4, false, 0, 0),
        (6, 6, false, 1, 0),  // 24
    ];
    const int UnlockPrice = 100;

    // Gain of one level-up by stat type (speed, braking, coins) and luck tier.
    static readonly int[,] s_levelUpValue = { { 1, 2, 3 }, { 1, 2, 3 }, { 30, 80, 150 } };

    static CharacterData[] m_arrCharacterData = [];
    static CharacterStateInfo[] m_arrCharacterStateInfo = [];
    static int[] m_nGetCharacterCnt = [];       // masked
    static int[] m_nCharacterLevelUpCnt = [];   // masked
    static int[][] m_nLevelUpValue = [];        // masked
    static int[][] m_nLevelUpStats = [];        // masked

    static CCharactersInfo() => Reset();

    /// <summary>A freshly built roster with every state at zero. Nothing is saved.</summary>
    public static void Reset() => Init();

    static bool InRoster(int nIndex) => (uint)nIndex < (uint)m_arrCharacterStateInfo.Length;
    static int Mask(int n) => CQXAntiMemoryHack.EncryptionInt(n);
    static int Plain(int n) => CQXAntiMemoryHack.DecryptionInt(n);
    static string Digits4(int n) => n.ToString("0000", CultureInfo.InvariantCulture);

    /// <summary>Builds every table; names and descriptions are resolved in the current language.</summary>
    public static void Init()
    {
        InitCharacterStateInfo();

        m_arrCharacterData = new CharacterData[CharacterCnt];
        m_nGetCharacterCnt = new int[CharacterCnt];
        m_nCharacterLevelUpCnt = new int[CharacterCnt];
        Array.Fill(m_nGetCharacterCnt, Mask(0));
        Array.Fill(m_nCharacterLevelUpCnt, Mask(0));

        m_nLevelUpValue = new int[StatTypeCnt][];
        for (int t = 0; t < StatTypeCnt; t++)
        {
            m_nLevelUpValue[t] = new int[LuckTierCnt];
            for (int l = 0; l < LuckTierCnt; l++) m_nLevelUpValue[t][l] = Mask(s_levelUpValue[t, l]);
        }

        m_nLevelUpStats = new int[CharacterCnt][];
        for (int i = 0; i < CharacterCnt; i++)
        {
            m_nLevelUpStats[i] = new int[StatTypeCnt];
            Array.Fill(m_nLevelUpStats[i], Mask(0));
        }

        for (int i = 0; i < CharacterCnt; i++)
        {
            var r = s_roster[i];
            m_arrCharacterData[i] = SetCharactersData(i,
                CLanguageManager.GetLanguage("charactername_" + Digits4(i)),
                CLanguageManager.GetLanguage("charactercontent_" + Digits4(i)),
                r.speed, r.damping, UnlockPrice, r.safeZone, r.again, r.brake);
        }
    }

    public static void InitCharacterStateInfo()
    {
        m_arrCharacterStateInfo = new CharacterStateInfo[CharacterCnt];
        for (int i = 0; i < CharacterCnt; i++)
        {
            var option = new int[OptionCnt];
            Array.Fill(option, Mask(0));
            m_arrCharacterStateInfo[i] = new CharacterStateInfo
            {
                m_nIndex = i,
                m_bIsUnlock = false,
                m_nSpeedLv = Mask(0),
                m_nDampingLv = Mask(0),
                m_nRebirthCnt = Mask(0),
                m_nOption = option,
            };
        }
    }

    public static CharacterData SetCharactersData(int nIndex, string strName, string strCharacter, int nSpeed, int nDamping,
        int nUnlockPrice, bool bSafeZone, int nAgainCnt, int nBreakCnt) => new()
    {
        m_nIndex = nIndex,
        m_strName = strName,
        m_strCharacter = strCharacter,
        m_nSpeed = Mask(nSpeed),
        m_nDamping = Mask(nDamping),
        m_nUnlockPrice = Mask(nUnlockPrice),
        m_bSafeZone = bSafeZone,
        m_nAgainCnt = Mask(nAgainCnt),
        m_nBreakCnt = Mask(nBreakCnt),
    };

    // Callers pass the selected or displayed character; an index outside the roster (a damaged
    // saved day character, say) reads as character 0 rather than failing.
    static ref CharacterData Record(int nIndex) =>
        ref m_arrCharacterData[(uint)nIndex < (uint)m_arrCharacterData.Length ? nIndex : 0];

    static ref CharacterStateInfo State(int nIndex) => ref m_arrCharacterStateInfo[nIndex];

    /// <summary>A copy of the roster record (character 0's for an index outside the roster).</summary>
    public static CharacterData GetCharacterData(int nIndex) => Record(nIndex);
    public static string GetCharacterName(int nIndex) => Record(nIndex).m_strName;
    public static string GetCharacterContent(int nIndex) => Record(nIndex).m_strCharacter;
    public static int GetCharacterSpeed(int nIndex) => Record(nIndex).GetSpeed();
    public static int GetCharacterDamping(int nIndex) => Record(nIndex).GetDamping();
    public static int GetCharacterUnlockPrice(int nIndex) => Record(nIndex).GetUnlockPrice();

    /// <summary>The load's setter: stores lock, levels and rebirths without saving them.</summary>
    public static void SetCharacterStateInfo(int nIndex, int bLock, int nSpeedLv, int nDampingLv, int nRebirthCnt)
    {
        if (!InRoster(nIndex)) return;
        ref var s = ref State(nIndex);
        s.m_bIsUnlock = bLock != 0;
        s.m_nSpeedLv = Mask(nSpeedLv);
        s.m_nDampingLv = Mask(nDampingLv);
        s.m_nRebirthCnt = Mask(nRebirthCnt);
    }

    /// <summary>True locks the character. Saved at once.</summary>
    public static void SetCharacterStateInfoLock(int nIndex, bool bLock)
    {
        if (!InRoster(nIndex)) return;
        State(nIndex).m_bIsUnlock = bLock;
        SecurityPlayerPrefs.SetInt(SaveKeys.CharacterLock(nIndex), bLock ? 1 : 0);
    }

    /// <summary>True when locked. Character 0 is never locked; an index outside the roster always is.</summary>
    public static bool GetCharacterStateInfoLock(int nIndex)
    {
        if (!InRoster(nIndex)) return true;
        if (nIndex == 0) return false;
        return State(nIndex).m_bIsUnlock;
    }

    public static void SetCharacterStateInfoSpeedLv(int nIndex, int nLv)
    {
        if (!InRoster(nIndex)) return;
        State(nIndex).m_nSpeedLv = Mask(nLv);
        SecurityPlayerPrefs.SetInt(SaveKeys.CharacterSpeedLv(nIndex), nLv);
    }

    public static void SetCharacterStateInfoDampingLv(int nIndex, int nLv)
    {
        if (!InRoster(nIndex)) return;
        State(nIndex).m_nDampingLv = Mask(nLv);
        SecurityPlayerPrefs.SetInt(SaveKeys.CharacterDampingLv(nIndex), nLv);
    }

    public static void SetCharacterStateInfoRebirthCnt(int nIndex, int nCnt)
    {
        if (!InRoster(nIndex)) return;
        State(nIndex).m_nRebirthCnt = Mask(nCnt);
        SecurityPlayerPrefs.SetInt(SaveKeys.CharacterRebirthCnt(nIndex), nCnt);
    }

    public static int GetCharacterStateInfoSpeedLv(int nIndex) => InRoster(nIndex) ? Plain(State(nIndex).m_nSpeedLv) : 0;
    public static int GetCharacterStateInfoDampingLv(int nIndex) => InRoster(nIndex) ? Plain(State(nIndex).m_nDampingLv) : 0;

    /// <summary>
    /// The rebirth count that prices upgrades: every character but 0 counts at least one, so
    /// their first level costs 50 rather than 25.
    /// </summary>
    public static int GetCharacterStateInfoRebirthCnt(int nIndex)
    {
        if (!InRoster(nIndex)) return 0;
        int n = Plain(State(nIndex).m_nRebirthCnt);
        return nIndex != 0 && n == 0 ? 1 : n;
    }

    /// <summary>One speed level more, up to the maximum; false at the top or outside the roster.</summary>
    public static bool UpgradeCharacterStateInfoSpeedLv(int nIndex)
    {
        if (!InRoster(nIndex)) return false;
        int lv = GetCharacterStateInfoSpeedLv(nIndex);
        if (lv >= Config.GetMaxSpeedLv()) return false;
        SetCharacterStateInfoSpeedLv(nIndex, lv + 1);
        return true;
    }

    public static bool UpgradeCharacterStateInfoDampingLv(int nIndex)
    {
        if (!InRoster(nIndex)) return false;
        int lv = GetCharacterStateInfoDampingLv(nIndex);
        if (lv >= Config.GetMaxDampingLv()) return false;
        SetCharacterStateInfoDampingLv(nIndex, lv + 1);
        return true;
    }

    /// <summary>
    /// Saves an ability override. A character index outside the roster stands for character 0;
    /// an option index outside the five slots has no key and is ignored.
    /// </summary>
    public static void SetCharacterStateInfoOption(int nIndex, int nOptionIndex, int nValue)
    {
        if (!InRoster(nIndex)) nIndex = 0;
        if ((uint)nOptionIndex >= OptionCnt) return;
        State(nIndex).m_nOption[nOptionIndex] = Mask(nValue);
        SecurityPlayerPrefs.SetInt(SaveKeys.CharacterOption(nIndex, nOptionIndex), nValue);
    }

    /// <summary>The built-in ability of an option slot: the safe zone (1 or 0), revives, instant brakes; 0 for any other slot.</summary>
    public static int GetCharacterOption(int nIndex, int nOptionIndex)
    {
        ref var r = ref Record(nIndex);
        return nOptionIndex switch
        {
            CharacterOption.SafeZone => r.m_bSafeZone ? 1 : 0,
            CharacterOption.Revives => r.GetAgainCnt(),
            CharacterOption.Brakes => r.GetBreakCnt(),
            _ => 0,
        };
    }

    /// <summary>The larger of the built-in ability and the saved override.</summary>
    public static int GetCharacterStateInfoOption(int nIndex, int nOptionIndex)
    {
        if (!InRoster(nIndex)) nIndex = 0;
        if ((uint)nOptionIndex >= OptionCnt) nOptionIndex = 0;
        return Math.Max(GetCharacterOption(nIndex, nOptionIndex), Plain(State(nIndex).m_nOption[nOptionIndex]));
    }

    public static void SetGetCharacterCnt(int nIndex, int nCnt)
    {
        if (!InRoster(nIndex)) return;
        m_nGetCharacterCnt[nIndex] = Mask(nCnt);
        SecurityPlayerPrefs.SetInt(SaveKeys.GetCharacterCnt(nIndex), nCnt);
    }

    public static int GetGetCharacterCnt(int nIndex) => InRoster(nIndex) ? Plain(m_nGetCharacterCnt[nIndex]) : 0;

    /// <summary>One draw more; 0 and no change outside the roster.</summary>
    public static int AddGetCharacterCnt(int nIndex)
    {
        if (!InRoster(nIndex)) return 0;
        int n = Saturating.Add(GetGetCharacterCnt(nIndex), 1);
        SetGetCharacterCnt(nIndex, n);
        return n;
    }

    public static void SetCharacterLevelUpCnt(int nIndex, int nCnt)
    {
        if (!InRoster(nIndex)) return;
        m_nCharacterLevelUpCnt[nIndex] = Mask(nCnt);
        SecurityPlayerPrefs.SetInt(SaveKeys.CharacterLevelUpCnt(nIndex), nCnt);
    }

    public static int GetCharacterLevelUpCnt(int nIndex) =>
        InRoster(nIndex) ? Plain(m_nCharacterLevelUpCnt[nIndex]) : LevelUpCntOutOfRange;

    public static int AddCharacterLevelUpCnt(int nIndex)
    {
        if (!InRoster(nIndex)) return LevelUpCntOutOfRange;
        int n = Saturating.Add(GetCharacterLevelUpCnt(nIndex), 1);
        SetCharacterLevelUpCnt(nIndex, n);
        return n;
    }

    /// <summary>Gain of one level-up of stat type <paramref name="nIndex"/> at luck tier <paramref name="nType"/>; 0 outside the table.</summary>
    public static int GetLevelUpValue(int nIndex, int nType) =>
        (uint)nIndex < (uint)m_nLevelUpValue.Length && (uint)nType < (uint)m_nLevelUpValue[nIndex].Length
            ? Plain(m_nLevelUpValue[nIndex][nType])
            : 0;

    public static void SetLevelUpStats(int nIndex, int nType, int nValue)
    {
        if (!InRoster(nIndex) || (uint)nType >= StatTypeCnt) return;
        m_nLevelUpStats[nIndex][nType] = Mask(nValue);
        SecurityPlayerPrefs.SetInt(SaveKeys.LevelUpStats(nIndex, nType), nValue);
    }

    /// <summary>Accumulated level-up gain; −1 for a character outside the roster, −2 for a bad stat type.</summary>
    public static int GetLevelUpStats(int nIndex, int nType)
    {
        if (!InRoster(nIndex)) return -1;
        if ((uint)nType >= StatTypeCnt) return -2;
        return Plain(m_nLevelUpStats[nIndex][nType]);
    }

    /// <summary>Adds to the gain and returns the sum; a negative read is returned as it is and nothing is written.</summary>
    public static int AddLevelUpStats(int nIndex, int nType, int nValue)
    {
        int n = GetLevelUpStats(nIndex, nType);
        if (n < 0) return n;
        n = Saturating.Add(n, nValue);
        SetLevelUpStats(nIndex, nType, n);
        return n;
    }

    /// <summary>Number of level-up stat types (3), or −1 outside the roster.</summary>
    public static int GetLevelUpStateTypeLength(int nIndex) => InRoster(nIndex) ? StatTypeCnt : -1;
}
