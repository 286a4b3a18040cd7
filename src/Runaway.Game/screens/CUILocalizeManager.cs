using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Gives a fixed caption of a popup its text in the run's language, and the font for it.</summary>
public sealed class CUILocalizeManager : Component
{
    public string m_strKey = "";

    public override void Start() => Apply();

    public void Apply()
    {
        if (GetComponent<UILabel>() is not { } label || m_strKey.Length == 0) return;
        label.text = CLanguageManager.GetLanguage(m_strKey);
        if (gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>() is { } fonts) label.font = fonts.GetLocalizingFont();
    }
}
