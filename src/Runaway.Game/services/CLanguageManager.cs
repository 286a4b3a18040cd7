using System.Text;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The string table of this run, in the language chosen at start-up. The language is fixed for
/// the whole run: choosing another one only saves it for the next launch.
/// </summary>
public static class CLanguageManager
{
    /// <summary>Saved only: follow the system language.</summary>
    public const int LANGUAGE_AUTO = 0;
    public const int LANGUAGE_ENGLISH = 1;
    public const int LANGUAGE_KOREAN = 2;
    public const int LANGUAGE_CHINESE = 4;

    const string MissingText = "Error : NULL String - ";

    public static Dictionary<string, string> m_dicStringTable { get; set; } = new(StringComparer.Ordinal);
    public static int m_nGameLanguage { get; set; }
    public static int m_nTipMainCnt { get; set; }

    static bool s_bInit;
    
    /// <summary>Fills the table for this run. Called once by the profile loader.</summary>
    public static void Init()
    {
        if (s_bInit)
        {
            // A second fill would add every key again.
            Log.Once("language-init-twice", "CLanguageManager.Init called again in this run; the table stays as it is");
            return;
        }
        s_bInit = true;

        var shared = Shared();
        Add("Credit", shared["Credit"]);
        Add("ReviewURL", BuildSettings.ReviewUrl);
        Add("MoreGames", BuildSettings.MoreGamesUrl);
        Add("twitterurl", BuildSettings.TwitterAppUrl);
        Add("facebookurl", BuildSettings.FacebookAppUrl);

        m_nGameLanguage = ChooseLanguage(SecurityPlayerPrefs.GetInt(SaveKeys.GameLanguage, LANGUAGE_AUTO), SystemLanguage());

        Add("Event00001", shared["Event00001"]);

        foreach (var (key, text) in TextSet.Load(LanguageTag(m_nGameLanguage))) Add(key, text);
        m_nTipMainCnt = 3;
        m_dicStringTable["FreeShop01_01"] = FreeShopSocialLabel(Config.IsIndia());
    }

    public static bool IsInit() => s_bInit;

    /// <summary>
    /// The run's language code: a saved choice other than 0 stands as it is (an unknown code
    /// reads the English set but stays the code); 0 follows the system language.
    /// </summary>
    public static int ChooseLanguage(int nSaved, string strSystemLanguage) =>
        nSaved != LANGUAGE_AUTO ? nSaved : FromSystemLanguage(strSystemLanguage);

    /// <summary>Korean gives 2, any Chinese ("zh", "zh-Hant", "zh_TW") 4, anything else 1.</summary>
    public static int FromSystemLanguage(string? strSystemLanguage)
    {
        string code = (strSystemLanguage ?? "").Split('-', '_')[0].Trim().ToLowerInvariant();
        return code switch
        {
            "ko" => LANGUAGE_KOREAN,
            "zh" => LANGUAGE_CHINESE,
            _ => LANGUAGE_ENGLISH,
        };
    }

    /// <summary>The text set, and the font's language, of a code: "ko", "zh", else "en".</summary>
    public static string LanguageTag(int nLanguage) => nLanguage switch
    {
        LANGUAGE_KOREAN => "ko",
        LANGUAGE_CHINESE => "zh",
        _ => "en",
    };

    /// <summary>
    /// Every text that a run in this language can show: its set, both editions' labels and the
    /// shared entries. The backend's font must cover all of them.
    /// </summary>
    public static string AllTextOf(int nLanguage)
    {
        string tag = LanguageTag(nLanguage);
        var sb = new StringBuilder(16 * 1024);
        foreach (var text in TextSet.Load(tag).Values) sb.Append(text).Append('\n');
        foreach (var text in TextSet.LoadIndiaEdition(tag).Values) sb.Append(text).Append('\n');
        foreach (var text in Shared().Values) sb.Append(text).Append('\n');
        foreach (var url in new[] { BuildSettings.ReviewUrl, BuildSettings.MoreGamesUrl, BuildSettings.TwitterAppUrl, BuildSettings.FacebookAppUrl })
            sb.Append(url).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The label of the second page-visit offer of the free-reward screen: the studio's social
    /// page, or in the Indian edition the publisher's, in this run's language.
    /// </summary>
    public static string FreeShopSocialLabel(bool bIndia)
    {
        string tag = LanguageTag(m_nGameLanguage);
        return bIndia ? TextSet.LoadIndiaEdition(tag)["FreeShop01_01"] : TextSet.Load(tag)["FreeShop01_01"];
    }

    public static string GetLanguage(string strKey) =>
        m_dicStringTable.TryGetValue(strKey, out var s) ? s : MissingText + strKey;

    // ---- Korean particles -------------------------------------------------------------------

    // The particles whose form follows the sound before them: the first form after a final
    // consonant, the second after a vowel. 으로/로 also takes 로 after a final ㄹ.
    static readonly (string final, string open)[] s_particles = [("이", "가"), ("을", "를"), ("은", "는"), ("과", "와"), ("으로", "로")];

    // How a digit or a Latin letter is read aloud in Korean: whether that reading ends in a
    // final consonant (일, 삼, 엠, 엘 ...), and whether that consonant is ㄹ.
    const string DigitsWithFinal = "013678", LettersWithFinal = "LMNR", DigitsWithRieul = "178", LettersWithRieul = "LR";

    /// <summary>
    /// Whether the word's last sound ends in a final consonant: the last Hangul syllable, digit
    /// or Latin letter decides (a closing bracket or mark after it is skipped). Null when the
    /// word has none of these.
    /// </summary>
    public static bool? HasFinalConsonant(string word) => LastSound(word) switch
    {
        < 0 => null,
        0 => false,
        _ => true,
    };

    // 0 open, 1 a final consonant, 2 a final ㄹ, -1 not known.
    static int LastSound(string word)
    {
        for (int i = word.Length - 1; i >= 0; i--)
        {
            char c = word[i];
            if (c is >= '\uAC00' and <= '\uD7A3')
            {
                int final = (c - 0xAC00) % 28;
                return final == 0 ? 0 : final == 8 ? 2 : 1;
            }
            if (char.IsAsciiDigit(c)) return DigitsWithRieul.Contains(c) ? 2 : DigitsWithFinal.Contains(c) ? 1 : 0;
            if (char.IsAsciiLetter(c))
            {
                char u = char.ToUpperInvariant(c);
                return LettersWithRieul.Contains(u) ? 2 : LettersWithFinal.Contains(u) ? 1 : 0;
            }
            if (char.IsLetter(c)) return -1;
        }
        return -1;
    }

    /// <summary>
    /// The word with the particle its last sound takes: ("판다 핍", "이", "가") gives "판다 핍이".
    /// When the sound cannot be told, both forms stand, as "이(가)".
    /// </summary>
    public static string WithParticle(string word, string withFinal, string withoutFinal)
    {
        int sound = LastSound(word);
        if (sound < 0) return word + withFinal + "(" + withoutFinal + ")";
        bool final = sound > 0 && !(withFinal == "으로" && sound == 2);
        return word + (final ? withFinal : withoutFinal);
    }

    /// <summary>
    /// Puts <paramref name="value"/> in place of "{0}". A Korean particle written in both forms
    /// right after the place, "{0}을(를)", becomes the one the value takes.
    /// </summary>
    public static string Fill(string text, string value)
    {
        const string Place = "{0}";
        int at = text.IndexOf(Place, StringComparison.Ordinal);
        if (at < 0) return text;
        string rest = text[(at + Place.Length)..];
        foreach (var (final, open) in s_particles)
        {
            foreach (string pair in new[] { final + "(" + open + ")", open + "(" + final + ")" })
                if (rest.StartsWith(pair, StringComparison.Ordinal))
                    return text[..at] + WithParticle(value, final, open) + Fill(rest[pair.Length..], value);
        }
        if (rest.StartsWith("(으)로", StringComparison.Ordinal))
            return text[..at] + WithParticle(value, "으로", "로") + Fill(rest["(으)로".Length..], value);
        return text[..at] + value + Fill(rest, value);
    }

    /// <summary>The code of this run: 1, 2 or 4 (or a stray saved code, which reads English).</summary>
    public static int GetGameLanguage() => m_nGameLanguage;

    /// <summary>Saves the choice for the next launch; this run keeps its language.</summary>
    public static void SetGameLanguage(int nIndex) => SecurityPlayerPrefs.SetInt(SaveKeys.GameLanguage, nIndex);

    public static void Reset()
    {
        m_dicStringTable = new Dictionary<string, string>(StringComparer.Ordinal);
        m_nGameLanguage = 0;
        m_nTipMainCnt = 0;
        s_bInit = false;
    }

    static void Add(string strKey, string strText) => m_dicStringTable.Add(strKey, strText);

    static IReadOnlyDictionary<string, string> Shared() => TextSet.Load("shared");

    static string SystemLanguage() => EngineHost.Current?.Platform.SystemLanguage ?? "en";
}
