using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Hands out the font that suits this run's language; screens give it to their labels.</summary>
public sealed class CFontsManager : Component
{
    /// <summary>English and Korean.</summary>
    public UIFont m_fDefault = UIFont.Default;
    public UIFont m_fChinese = UIFont.Cjk;

    public UIFont GetLocalizingFont() =>
        CLanguageManager.GetGameLanguage() == CLanguageManager.LANGUAGE_CHINESE ? m_fChinese : m_fDefault;
}
