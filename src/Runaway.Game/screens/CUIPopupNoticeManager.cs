using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The notice popup: a message with an OK button, above every menu popup; the coupon entry
/// (201) with its code field. The advert-bonus types (102, 103) open it with an empty message
/// for now, and OK closes it; their bonus group comes with the advert service.
/// </summary>
public sealed class CUIPopupNoticeManager : Component
{
    public GameObject? m_goNoticeBG;
    public UILabel? m_uiLabelMsg;
    public GameObject? m_goBtnCancel;
    public Transform? exitButton;
    public string exitAnimationName = PopupClips.Close;
    // The advert-bonus panel comes with the adverts.
    [Optional] public GameObject? m_goAdsBonus;
    [Optional] public UILabel? m_uiLabelBonusTitle;
    public GameObject? m_goCoupon;
    /// <summary>The code typed so far, or the placeholder.</summary>
    public UILabel? m_uiLabelCoupon;
    public UILabel? m_uiLabelCouponTitle;
    public int m_nType;

    public const string CouponPlaceholder = "XXXX-XXXX-XXXX";
    public const int CouponShownLength = 14;
    /// <summary>The keyboard is open for the coupon field.</summary>
    bool m_keyboardInputCoupon;

    bool m_bSetUp;
    bool m_bClosing;
    int m_nShown;

    public override void Awake() =>
        ButtonActions.Of(gameObject.scene).Register(ButtonAction.InputCoupon, this, _ => OnClickInputCoupon());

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
            if (m_uiLabelCouponTitle != null) m_uiLabelCouponTitle.font = font;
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
        m_goCoupon?.SetActive(nType == 201);
        if (nType == 201 && m_uiLabelCoupon != null) m_uiLabelCoupon.text = CouponPlaceholder;
        m_goBtnCancel?.SetActive(nType is not (102 or 103));
        if (m_uiLabelMsg != null) m_uiLabelMsg.text = nType is 102 or 103 or 201 ? "" : strMsg;
    }

    public void OnClickOk()
    {
        if (m_bClosing || !gameObject.activeInHierarchy) return;
        if (m_nType == 201) OnClickOKCoupon();
        OnExit(gameObject);
    }

    /// <summary>Sends a code that looks like one: longer than 10 characters and not the placeholder, without its dashes.</summary>
    public void OnClickOKCoupon()
    {
        CloseKeyboard();
        string code = m_uiLabelCoupon?.text ?? "";
        if (code.Length == 0 || code == CouponPlaceholder || code.Length <= 10) return;
        gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CSocialManager>()?.RequestCoupon(code.Replace("-", ""));
    }

    /// <summary>The code field: typing goes into it until Enter (Escape leaves it as it was).</summary>
    public void OnClickInputCoupon()
    {
        m_strCouponBefore = m_uiLabelCoupon?.text ?? CouponPlaceholder;
        OnScreenKeyboard.Open("", 32);
        m_keyboardInputCoupon = true;
    }

    void CloseKeyboard()
    {
        if (!m_keyboardInputCoupon) return;
        m_keyboardInputCoupon = false;
        OnScreenKeyboard.Close();
    }

    public override void Update()
    {
        if (!m_keyboardInputCoupon || m_uiLabelCoupon == null) return;
        // The desktop has no keyboard of its own on screen: the field shows what is typed as it comes.
        if (OnScreenKeyboard.active)
        {
            string typed = Cut(OnScreenKeyboard.text) + "_";
            if (m_uiLabelCoupon.text != typed) m_uiLabelCoupon.text = typed;
            return;
        }
        if (!OnScreenKeyboard.done) return;
        m_keyboardInputCoupon = false;
        m_uiLabelCoupon.text = OnScreenKeyboard.cancelled ? m_strCouponBefore : Cut(OnScreenKeyboard.text);
    }

    string m_strCouponBefore = CouponPlaceholder;

    static string Cut(string text) => (text.Length > CouponShownLength ? text[..CouponShownLength] : text).ToUpperInvariant();

    public void Hide() => OnExit(gameObject);

    /// <summary>Closes with the exit animation; a second close while it plays is ignored.</summary>
    public void OnExit(GameObject go)
    {
        if (m_bClosing || !gameObject.activeSelf) return;
        CloseKeyboard();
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
