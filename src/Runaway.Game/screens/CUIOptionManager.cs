using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The options popup: sound (through the popup layer), voice, graphics level, the
/// intro cartoon, and a language page whose choice applies at the next launch.</summary>
public sealed class CUIOptionManager : Component
{
    public UILabel m_uiLabelBtnShowIntro = null!;
    public UILabel m_uiLabelBtnQuality = null!;
    public UILabel m_uiLabelVoice = null!;
    public UILabel m_uiLabelLanguageExplain = null!;
    public GameObject m_goOption = null!;
    public GameObject m_goLanguage = null!;
    /// <summary>The intro cartoon player.</summary>
    public GameObject m_goCartoon = null!;

    UIFont? Font => gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>()?.GetLocalizingFont();

    public void Show()
    {
        if (Font is { } f) m_uiLabelBtnShowIntro.font = f;
        if (m_goLanguage.activeSelf) m_goLanguage.SetActive(false);
        if (!m_goOption.activeSelf) m_goOption.SetActive(true);
        m_uiLabelBtnShowIntro.text = CLanguageManager.GetLanguage("OptionBtnIntro");
        UpdateLabelQuality();
        UpdateLabelVoice();
    }

    public void UpdateLabelQuality()
    {
        m_uiLabelBtnQuality.text = CLanguageManager.GetLanguage(CSystemConfig.GetConsoleLv() != 0 ? "QualityNormal" : "QualityLow");
    }

    public void UpdateLabelVoice()
    {
        m_uiLabelVoice.text = CLanguageManager.GetLanguage(CSystemConfig.IsVoice() ? "OptionOn" : "OptionOff");
    }

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.OptionQuality, this, _ => OnClickQuality());
        a.Register(ButtonAction.OptionShowIntro, this, _ => OnClickShowIntro());
        a.Register(ButtonAction.OptionLanguage, this, _ => OnClickLanguage());
        a.Register(ButtonAction.OptionChangeLanguage, this, OnClickChangeLanguage);
        a.Register(ButtonAction.OptionVoice, this, _ => OnClickVoice());
    }

    public void OnClickVoice()
    {
        CSystemConfig.SetVoice(!CSystemConfig.IsVoice());
        UpdateLabelVoice();
    }

    /// <summary>Two levels; anything stored above them starts over at the lowest.</summary>
    public void OnClickQuality()
    {
        int next = CSystemConfig.GetConsoleLv() + 1;
        if (next >= 2) next = 0;
        CSystemConfig.SetConsoleLv(next);
        UpdateLabelQuality();
        // Smoothed edges are fixed when the window opens: say so when the choice now differs from it.
        var backend = gameObject.scene.engine.Backend;
        if (backend.CanMultisample && (next != 0) != backend.Multisampled)
            gameObject.scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CPopupManager>()!.ShowNotice(CLanguageManager.GetLanguage("QualityNextLaunch"), 0);
    }

    public void OnClickShowIntro()
    {
        if (!m_goCartoon!.activeSelf) m_goCartoon.SetActive(true);
        m_goCartoon.GetComponent<CUICartoonManager>()!.Show(false);
    }

    public void OnClickLanguage()
    {
        m_goOption.SetActive(false);
        m_goLanguage.SetActive(true);
        if (Font is { } f) m_uiLabelLanguageExplain.font = f;
        m_uiLabelLanguageExplain.text = CLanguageManager.GetLanguage("LanguageExplain000");
    }

    /// <summary>Stores the language and quits, to start again by itself: screens already built
    /// keep their texts, so the new one applies from the next launch.</summary>
    public void OnClickChangeLanguage(int nIndex)
    {
        m_goLanguage.SetActive(false);
        m_goOption.SetActive(true);
        CLanguageManager.SetGameLanguage(nIndex);
        Platform.Restart();
    }
}
