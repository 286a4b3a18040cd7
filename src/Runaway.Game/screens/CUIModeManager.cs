using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The mode popup: Easy, Normal and Arcade. Each choice is a button of its own (action 51
/// with the mode as argument); the popup layer opens and closes the panel.</summary>
public class CUIModeManager : Component
{
    public UILabel? m_uiLabelEasyTitle, m_uiLabelEasyContents;
    public UILabel? m_uiLabelNormalTitle, m_uiLabelNormalContents;
    public UILabel? m_uiLabelArcadeTitle, m_uiLabelArcadeContents;

    public override void Start()
    {
        var font = gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>()?.GetLocalizingFont();
        if (font != null)
        {
            if (m_uiLabelEasyContents != null) m_uiLabelEasyContents.font = font;
            if (m_uiLabelNormalContents != null) m_uiLabelNormalContents.font = font;
            if (m_uiLabelArcadeContents != null) m_uiLabelArcadeContents.font = font;
        }
        Set(m_uiLabelEasyTitle, "ModeTitle00");
        Set(m_uiLabelEasyContents, "ModeContents00");
        Set(m_uiLabelNormalTitle, "ModeTitle01");
        Set(m_uiLabelNormalContents, "ModeContents01");
        Set(m_uiLabelArcadeTitle, "ModeTitle10");
        Set(m_uiLabelArcadeContents, "ModeContents10");
    }

    static void Set(UILabel? label, string key)
    {
        if (label != null) label.text = CLanguageManager.GetLanguage(key);
    }

    /// <summary>Nothing to prepare: the texts are set once.</summary>
    public void ShowModeSelector() { }
}
