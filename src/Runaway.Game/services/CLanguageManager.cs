using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The string table of this run, in the language chosen at start-up.</summary>
public static class CLanguageManager
{
    public static Dictionary<string, string> m_dicStringTable = new(StringComparer.Ordinal);
    public static int m_nGameLanguage;
    public static int m_nTipMainCnt;

    /// <summary>Fills the table for this run. The text sets arrive with the localisation work.</summary>
    public static void Init()
    {
        int saved = SecurityPlayerPrefs.GetInt(SaveKeys.GameLanguage, 0);
        m_nGameLanguage = saved != 0 ? saved : 1;
    }

    public static string GetLanguage(string strKey) =>
        m_dicStringTable.TryGetValue(strKey, out var s) ? s : "Error : NULL String - " + strKey;

    public static int GetGameLanguage() => m_nGameLanguage;

    public static void SetGameLanguage(int nIndex) => SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, nIndex);

    public static void Reset()
    {
        m_dicStringTable = new Dictionary<string, string>(StringComparer.Ordinal);
        m_nGameLanguage = 0;
        m_nTipMainCnt = 0;
    }
}
