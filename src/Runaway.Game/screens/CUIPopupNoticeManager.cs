using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The notice popup: a message with an OK button, above every menu popup. The advert-bonus
/// (102, 103) and coupon (201) types open it with an empty message for now, and OK closes it;
/// their bonus and coupon groups come with the advert and coupon services.
/// </summary>
public sealed class CUIPopupNoticeManager : Component
{
    public GameObject? m_goNoticeBG;
    public UILabel? m_uiLabelMsg;
    public GameObject? m_goBtnCancel;
    public Transform? exitButton;
    public string exitAnimationName = PopupClips.Close;
    // The advert-bonus and coupon panels come with the adverts and the coupon.
    [Optional] public GameObject? m_goAdsBonus;
    [Optional] public UILabel? m_uiLabelBonusTitle;
    [Optional] public GameObject? m_goCoupon;
    public int m_nType;

    bool m_bSetUp;
    bool m_bClosing;
    int m_nShown;

    public override void Start() => SetUp();

    // Shown before its first frame (the layer opens it and calls Show at once), it must not
    // then hide the background it was shown with.
    void SetUp()
    {
        if (m_bSetUp) return;
        m_bSetUp = true;
        var font = gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>()?.GetLocalizingFont();
        if (font != null)
        {
            if (m_uiLabelMsg != null) m_uiLabelMsg.font = font;
            if (m_uiLabelBonusTitle != null) m_uiLabelBonusTitle.font = font;
        }
        if (m_uiLabelBonusTitle != null) m_uiLabelBonusTitle.text = CLanguageManager.GetLanguage("AdsBonusTitle");
        if (m_goNoticeBG != null)
        {
            m_goNoticeBG.transform.localPosition = System.Numerics.Vector3.Zero;
            if (m_nShown == 0) m_goNoticeBG.SetActive(false);
        }
        if (exitButton?.gameObject is { } btn)
        {
            var b = btn.GetComponent<UIButton>() ?? btn.AddComponent<UIButton>();
            b.onClick += _ => OnExit(gameObject);
        }
    }

    public void Show(string strMsg, int nType)
    {
        m_nShown++;
        SetUp();
        if (m_bClosing)
        {
            // Opened again while it was closing: stop the closing and stand up again.
            m_bClosing = false;
            GetComponent<AnimationEntity>()?.Stop();
            GetComponent<PopupClips>()?.Pop();
        }
        PopupClips.SetButtonsEnabled(gameObject, true);
        m_goNoticeBG?.SetActive(true);
        m_nType = nType;
        m_goAdsBonus?.SetActive(false);
        m_goCoupon?.SetActive(false);
        m_goBtnCancel?.SetActive(nType is not (102 or 103));
        if (m_uiLabelMsg != null) m_uiLabelMsg.text = nType is 102 or 103 or 201 ? "" : strMsg;
    }

    public void OnClickOk()
    {
        if (m_bClosing || !gameObject.activeInHierarchy) return;
        OnExit(gameObject);
    }

    public void Hide() => OnExit(gameObject);

    /// <summary>Closes with the exit animation; a second close while it plays is ignored.</summary>
    public void OnExit(GameObject go)
    {
        if (m_bClosing || !gameObject.activeSelf) return;
        m_bClosing = true;
        PopupClips.SetButtonsEnabled(gameObject, false);
        m_goNoticeBG?.SetActive(false);
        var anim = GetComponent<AnimationEntity>() ?? gameObject.AddComponent<AnimationEntity>();
        anim.Play(exitAnimationName, _ =>
        {
            if (!m_bClosing) return; // opened again while it was closing
            m_bClosing = false;
            gameObject.SetActive(false);
        }, true);
    }

    public bool IsClosing => m_bClosing;
}
