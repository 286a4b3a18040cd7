using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The title screen: hint bubbles, fold-out buttons, the coupon button, the event notice.</summary>
public class CUIMainManager : Component
{
    public UISprite m_uiSpriteTitle = null!;
    public GameObject m_goSnackBubbleTip = null!, m_goAchievementBubbleTip = null!, m_goBubbleTip = null!;
    public GameObject?[] m_goBtnExtra = new GameObject?[3];
    public bool m_bExtraBtn;
    public GameObject m_goBtnCoupon = null!;
    public GameObject m_goCartoon = null!;
    /// <summary>The start button, pressed by Enter on the desktop.</summary>
    public CCommonBtnManager m_cBtnStart = null!;
    /// <summary>The balance, the mode button's name and picture, and the menu buttons' captions.</summary>
    public UILabel m_uiLabelCoin = null!, m_uiLabelMode = null!;
    public UISprite m_uiSpriteMode = null!;
    public UILabel?[] m_uiLabelBtnCaption = new UILabel?[4];

    static readonly string[] CaptionKeys = { "SystemMsg0023", "SystemMsg0025", "SystemMsg0016", "SystemMsg0015" };

    bool m_bInit;
    int m_nShownCoin = int.MinValue, m_nShownLevel = int.MinValue;

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.TitleCartoon, this, _ => ShowCartoon());
        a.Register(ButtonAction.TitleExtraButtons, this, _ => OnClickShowExtraButton());
    }

    public override void Start()
    {
        var font = gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>()?.GetLocalizingFont();
        for (int i = 0; i < m_uiLabelBtnCaption.Length && i < CaptionKeys.Length; i++)
        {
            if (m_uiLabelBtnCaption[i] is not { } l) continue;
            if (font != null) l.font = font;
            l.text = CLanguageManager.GetLanguage(CaptionKeys[i]);
        }
        if (CLanguageManager.GetGameLanguage() == CLanguageManager.LANGUAGE_KOREAN)
        {
            SetTitle("bg_main_title");
            var today = Clock.LocalToday;
            if (today.Year == 2018 && today.Month <= 7 && !CUserInfo.IsGetGameItemCoupon())
            {
                m_goBtnCoupon.SetActive(true);
                Init();
                return;
            }
        }
        else SetTitle(CLanguageManager.GetGameLanguage() == CLanguageManager.LANGUAGE_CHINESE ? "bg_main_title_zh" : "bg_main_title_en");
        HideBtnCoupon();
        Init();
    }

    void SetTitle(string name)
    {
        m_uiSpriteTitle.spriteName = name;
    }

    /// <summary>Once per launch; the bubbles are refreshed again each time the title comes back.</summary>
    public void Init()
    {
        m_bInit = true;
        HideBubbleTip();
        UpdateSnackBubbleTip();
        UpdateAchievementBubbleTip();
    }

    // The scene switch shows the title group; its bubbles follow what was earned meanwhile.
    public override void OnEnable()
    {
        if (m_bInit) ShowMain();
    }

    public override void Update()
    {
        RefreshHeader();
        if (CSystemConfig.stateGame != CSystemConfig.STATE.TITLE || !Input.GetKeyDown(Key.Enter)) return;
        if (OnScreenKeyboard.active || PopupOpen() || CAdsManager.IsCovering(gameObject.scene)) return;
        // Enter does what the start button does, once its row is up after the loading.
        if (m_cBtnStart.gameObject.activeInHierarchy) m_cBtnStart.OnClick();
    }

    /// <summary>Balance and mode are rewritten only when they change, so an idle title makes no new text.</summary>
    void RefreshHeader()
    {
        int coin = CSystemConfig.GetCoin();
        if (coin != m_nShownCoin)
        {
            m_nShownCoin = coin;
            m_uiLabelCoin.text = coin.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        int level = CUserInfo.GetGameLevel();
        if (level != m_nShownLevel)
        {
            m_nShownLevel = level;
            string digits = level.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
            m_uiLabelMode.text = CLanguageManager.GetLanguage("ModeTitle" + digits);
            m_uiSpriteMode.spriteName = "icon_mode_" + digits;
        }
    }

    bool PopupOpen()
    {
        var popups = gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CPopupManager>();
        if (popups != null && popups.GetActive() != 0) return true;
        return gameObject.scene.FindWithTag(GameTags.UIPopupCartoonNotice)?.GetComponent<CUICartoonNoticeManager>()?.IsActive() == true;
    }

    public void ShowMain()
    {
        UpdateSnackBubbleTip();
        UpdateAchievementBubbleTip();
    }

    public void UpdateSnackBubbleTip()
    {
        for (int i = 0; i < Config.GetBlockBonusCnt(); i++)
        {
            if (CheckSnackBonus(i)) { ShowSnackBubbleTip(); return; }
        }
        HideSnackBubbleTip();
    }

    /// <summary>Every needed kind of block is held in the number the next level asks for (the block screen's own rule).</summary>
    public bool CheckSnackBonus(int nSnackIndex) => CBlockBonusInfo.IsBlockBonusUpgradeable(nSnackIndex);

    public void UpdateAchievementBubbleTip()
    {
        bool any = false;
        for (int i = 0; i < Config.GetAchievementCnt(); i++) any |= CheckAchievement(i);
        if (any) ShowAchievementBubbleTip();
        else HideAchievementBubbleTip();
    }

    public bool CheckAchievement(int nIndex)
    {
        int target = CAchievementsInfo.GetDataAchievementNextValue(nIndex);
        // A mastered achievement (or a damaged one) has no target left to reach.
        if (target <= 0) return false;
        return (float)CAchievementsInfo.GetAchievementValue(nIndex) / target >= 1f;
    }

    public void OnClickShowExtraButton()
    {
        if (m_bExtraBtn) HideExtraButton();
        else ShowExtraButton();
    }

    public void ShowExtraButton()
    {
        m_bExtraBtn = true;
        foreach (var go in m_goBtnExtra) go?.SetActive(true);
    }

    public void HideExtraButton()
    {
        m_bExtraBtn = false;
        foreach (var go in m_goBtnExtra) go?.SetActive(false);
    }

    /// <summary>The intro cartoon again; the title stays as it is beneath it.</summary>
    public void ShowCartoon()
    {
        if (!m_goCartoon!.activeSelf) m_goCartoon.SetActive(true);
        m_goCartoon.GetComponent<CUICartoonManager>()!.Show(false);
    }

    public void ShowEventPopup() =>
        gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CPopupManager>()?.ShowNotice(CLanguageManager.GetLanguage("Event00001"), 0);

    public void HideBtnCoupon() => m_goBtnCoupon.SetActive(false);

    public void HideBubbleTip() => m_goBubbleTip.SetActive(false);
    /// <summary>The mode bubble goes once the mode has been changed.</summary>
    public void DisableBubbleTip() => HideBubbleTip();
    public void ShowSnackBubbleTip() => m_goSnackBubbleTip.SetActive(true);
    public void HideSnackBubbleTip() => m_goSnackBubbleTip.SetActive(false);
    public void ShowAchievementBubbleTip() => m_goAchievementBubbleTip.SetActive(true);
    public void HideAchievementBubbleTip() => m_goAchievementBubbleTip.SetActive(false);
}
