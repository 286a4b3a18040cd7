using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The popup layer of the menus and the notice popup above it. The menu popups share one dim
/// background; the notice has its own and is left alone by <see cref="HidePopup"/>.
/// </summary>
public sealed class CPopupManager : Component
{
    public UISprite m_uiSpritePopupBG = null!;
    public UISprite m_uiSpriteSoundBtn = null!;
    public UISprite m_uiSpritePopupNoticeBG = null!;
    public GameObject m_goPopupBG = null!;
    public GameObject m_goPopupOption = null!;
    public GameObject m_goPopupUpgrade = null!;
    public GameObject m_goPopupFree = null!;
    public GameObject m_goPopupNotice = null!;
    public GameObject m_goPopupNoticeBG = null!;
    public GameObject m_goPopupGacha = null!;
    public GameObject m_goPopupLevelUp = null!;
    public GameObject m_goPopupBlock = null!;
    public GameObject m_goPopupAchievements = null!;
    public GameObject m_goPopupMode = null!;
    public GameObject m_goPopupCollect = null!;
    /// <summary>The games service's boards and achievements.</summary>
    public GameObject m_goPopupService = null!;

    /// <summary>The achievements popup's answer to <see cref="GetActive"/>: closable by the back key.</summary>
    public const int ActiveAchievements = 9;
    public const int ActiveUpgrade = 3;
    /// <summary>
    /// The border the back key compares against: CSystemBtnManager closes codes below 100 and
    /// ignores the rest. A new closable popup therefore needs an unused code from 1 to 99, since 0
    /// means that nothing is open.
    /// </summary>
    public const int ActiveLevelUp = 100;
    /// <summary>The draw popup while its box is open: the back key waits for the reveal.</summary>
    public const int ActiveDrawing = 101;

    bool m_bInit;
    // The free popup replaces the upgrade popup it was opened from; closing it goes back there.
    bool m_bFreeFromUpgrade;

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.ShowOption, this, _ => ShowOption());
        a.Register(ButtonAction.HidePopup, this, _ => ClosePopup());
        a.Register(ButtonAction.OptionSound, this, _ => OnClickOptionSound());
        a.Register(ButtonAction.ShowUpgrade, this, _ => ShowUpgrade());
        a.Register(ButtonAction.ShowFree, this, _ => ShowFree());
        a.Register(ButtonAction.ShowModeSelector, this, _ => ShowModeSelector());
        a.Register(ButtonAction.ShowGacha, this, _ => ShowGacha());
        a.Register(ButtonAction.NoticeOk, this, _ => OnClickNotice());
        a.Register(ButtonAction.ShowCredits, this, _ => ShowNotice(CLanguageManager.GetLanguage("CreditText"), 0));
        a.Register(ButtonAction.ShowBlock, this, _ => ShowBlock());
        a.Register(ButtonAction.BlockHelp, this, _ => ShowNotice(CLanguageManager.GetLanguage("HelpBlock"), 0));
        a.Register(ButtonAction.ShowAchievements, this, _ => ShowAchievements());
        a.Register(ButtonAction.ShowCollector, this, _ => ShowCollector());
        // The coupon entry's message is not shown.
        a.Register(ButtonAction.CouponEntry, this, _ => ShowNotice("쿠폰입력", 201));
    }

    public override void Start()
    {
        // The run controller calls Init when it starts; a scene without one still starts hidden.
        if (!m_bInit) Init();
    }

    public void Init()
    {
        m_bInit = true;
        m_uiSpritePopupBG.alpha = 0.9f;
        m_uiSpritePopupNoticeBG.alpha = 0.7f;
        foreach (var go in new[] { m_goPopupBG, m_goPopupOption, m_goPopupUpgrade, m_goPopupFree, m_goPopupNotice, m_goPopupNoticeBG,
                     m_goPopupGacha, m_goPopupLevelUp, m_goPopupBlock, m_goPopupAchievements, m_goPopupMode, m_goPopupCollect, m_goPopupService })
        {
            go.transform.localPosition = Vector3.Zero;
            go.SetActive(false);
        }
    }

    static void Show(GameObject go) { if (!go.activeSelf) go.SetActive(true); }
    static void Hide(GameObject go) { if (go.activeSelf) go.SetActive(false); }

    public void ShowOption()
    {
        Show(m_goPopupBG);
        Show(m_goPopupOption);
        UpdateSoundSprite();
        m_goPopupOption.GetComponent<CUIOptionManager>()!.Show();
    }

    /// <summary>
    /// Does not call HidePopup, so a menu popup that is already open stays active. The popup object
    /// and its CUIUpgradeManager must both exist, or the last line throws.
    /// </summary>
    public void ShowUpgrade()
    {
        // Only step 1 is moved on by opening this popup; at any other step the tip is left as it
        // is.
        if (CUserInfo.GetGameOverTipStep() == 1) CUserInfo.AddGameOverTipStep();
        Show(m_goPopupBG);
        Show(m_goPopupUpgrade);
        m_goPopupUpgrade!.GetComponent<CUIUpgradeManager>()!.Show(false);
    }

    public void ShowFree()
    {
        bool fromUpgrade = m_goPopupUpgrade.activeSelf || (m_goPopupFree.activeSelf && m_bFreeFromUpgrade);
        HidePopup();
        m_bFreeFromUpgrade = fromUpgrade;
        Show(m_goPopupBG);
        Show(m_goPopupFree);
        m_goPopupFree!.GetComponent<CUIFreeManager>()!.Show();
    }

    public void ShowBlock()
    {
        HidePopup();
        Show(m_goPopupBG);
        Show(m_goPopupBlock);
        m_goPopupBlock!.GetComponent<CUIBlockManager>()!.Show(0);
    }

    public void ShowAchievements()
    {
        HidePopup();
        Show(m_goPopupBG);
        Show(m_goPopupAchievements);
        m_goPopupAchievements!.GetComponent<CUIAchievementsManager>()!.ShowAchievements(0);
    }

    public void ShowGacha()
    {
        HidePopup();
        Show(m_goPopupBG);
        Show(m_goPopupGacha);
        m_goPopupGacha!.GetComponent<CUIPopupGacha>()!.Show(false);
    }

    public void ShowModeSelector()
    {
        HidePopup();
        Show(m_goPopupBG);
        Show(m_goPopupMode);
        m_goPopupMode.GetComponent<CUIModeManager>()!.ShowModeSelector();
    }

    /// <summary>
    /// Like ShowUpgrade, it leaves other open menu popups active; HidePopup later closes them all
    /// together.
    /// </summary>
    public void ShowCollector()
    {
        Show(m_goPopupBG);
        Show(m_goPopupCollect);
        m_goPopupCollect!.GetComponent<CUICollectorManager>()!.ShowCollector(0);
    }

    public void ShowService()
    {
        HidePopup();
        Show(m_goPopupBG);
        Show(m_goPopupService);
    }

    /// <summary>Over the draw popup, which stays open; the background keeps its state.</summary>
    public void ShowLevelUp(int nIndex)
    {
        Show(m_goPopupLevelUp);
        m_goPopupLevelUp!.GetComponent<CUIPopupLevelUp>()!.Show(nIndex);
    }

    /// <summary>What a close button and the back key do: <see cref="HidePopup"/>, except that the
    /// free popup opened from the upgrade popup goes back to it, on the character it showed.</summary>
    public void ClosePopup()
    {
        bool back = m_bFreeFromUpgrade && m_goPopupFree.activeSelf;
        HidePopup();
        if (!back) return;
        Show(m_goPopupBG);
        Show(m_goPopupUpgrade);
        m_goPopupUpgrade.GetComponent<CUIUpgradeManager>()!.Show(true);
    }

    public void HidePopup()
    {
        m_bFreeFromUpgrade = false;
        m_goPopupBG.SetActive(false);
        foreach (var go in new[] { m_goPopupOption, m_goPopupUpgrade, m_goPopupFree, m_goPopupGacha, m_goPopupLevelUp,
                     m_goPopupBlock, m_goPopupAchievements, m_goPopupMode, m_goPopupCollect, m_goPopupService })
            Hide(go);
    }

    public void ShowNotice(string strMsg, int nType)
    {
        Show(m_goPopupNoticeBG);
        Show(m_goPopupNotice);
        m_goPopupNotice.GetComponent<CUIPopupNoticeManager>()!.Show(strMsg, nType);
    }

    public void OnClickNotice() => m_goPopupNotice.GetComponent<CUIPopupNoticeManager>()!.OnClickOk();

    /// <summary>Which popup is open, for the back key: 0 none, 1..99 closable, 100 and above not.</summary>
    public int GetActive()
    {
        // The order of the tests decides the answer when several are open. Level-up comes first
        // because it lies over the draw popup: with both active the result is 100, not 5, and the
        // back key closes neither.
        if (IsOpen(m_goPopupLevelUp)) return ActiveLevelUp;
        // Must precede the plain draw test below. While IsDrawing is true the answer is 101 and
        // the back key does nothing; once it is false the same popup gives 5 and can be closed.
        if (IsOpen(m_goPopupGacha) && m_goPopupGacha!.GetComponent<CUIPopupGacha>()!.IsDrawing) return ActiveDrawing;
        if (IsOpen(m_goPopupOption)) return 1;
        if (IsOpen(m_goPopupUpgrade)) return ActiveUpgrade;
        if (IsOpen(m_goPopupFree)) return 4;
        if (IsOpen(m_goPopupGacha)) return 5;
        if (IsOpen(m_goPopupBlock)) return 6;
        if (IsOpen(m_goPopupAchievements)) return ActiveAchievements;
        if (IsOpen(m_goPopupMode)) return 7;
        if (IsOpen(m_goPopupCollect)) return 8;
        if (IsOpen(m_goPopupService)) return 10;
        return 0;
    }

    static bool IsOpen(GameObject go) => go.activeSelf;

    public void OnClickOptionSound()
    {
        // The setting is flipped first, so the sprite and the music below both read the new value:
        // from on, the button turns to "soundOff" and the music stops.
        CSystemConfig.SetSound(!CSystemConfig.IsSound());
        UpdateSoundSprite();
        var sounds = gameObject.scene.FindWithTag(GameTags.SoundsManager)?.GetComponent<CSoundsManager>();
        if (CSystemConfig.IsSound()) sounds?.PlayBGM();
        else sounds?.StopBGM();
    }

    void UpdateSoundSprite()
    {
        m_uiSpriteSoundBtn.spriteName = CSystemConfig.IsSound() ? "soundOn" : "soundOff";
    }
}
