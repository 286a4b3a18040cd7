using System.Globalization;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The notice popup above every menu popup: a message with OK, the advert bonus that pays a
/// finished video (coins on OK, snack blocks at once), and the coupon entry.
/// </summary>
public sealed class CUIPopupNoticeManager : Component
{
    public const int TypeMessage = 0;
    /// <summary>Every fifth coin video: the big bonus.</summary>
    public const int TypeAdsBonusGood = 102;
    public const int TypeAdsBonus = 103;
    public const int TypeCoupon = 201;
    public const string CouponPlaceholder = "XXXX-XXXX-XXXX";
    public const int CouponShownLength = 14;

    public GameObject? m_goNoticeBG;
    public UILabel? m_uiLabelMsg;
    public GameObject? m_goBtnCancel;
    public Transform? exitButton;
    public string exitAnimationName = PopupClips.Close;
    public GameObject? m_goAdsBonus;
    public UILabel? m_uiLabelBonusTitle;
    public UILabel? m_uiLabelCoins;
    public UISprite?[] m_uiSpriteBlock = new UISprite?[3];
    public GameObject? m_goCoupon;
    /// <summary>The code typed so far, or the placeholder.</summary>
    public UILabel? m_uiLabelCoupon;
    public UILabel? m_uiLabelCouponTitle;
    public int m_nType;

    /// <summary>The keyboard is open for the coupon field.</summary>
    public bool m_bKeyboardInputCoupon;

    bool m_bSetUp;
    bool m_bClosing;
    int m_nShown;
    string m_strCouponBefore = CouponPlaceholder;

    /// <summary>Blocks credited by the last bonus notice, by colour, for the tests and the log.</summary>
    public readonly List<int> LastBonusBlocks = new(3);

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
            m_uiLabelMsg!.font = font;
            m_uiLabelBonusTitle!.font = font;
            m_uiLabelCouponTitle!.font = font;
        }
        m_uiLabelBonusTitle!.text = CLanguageManager.GetLanguage("AdsBonusTitle");
        m_goNoticeBG!.transform.localPosition = System.Numerics.Vector3.Zero;
        if (m_nShown == 0) m_goNoticeBG.SetActive(false);
        var btn = exitButton!.gameObject;
        var b = btn.GetComponent<UIButton>() ?? btn.AddComponent<UIButton>();
        b.onClick += _ => OnExit(gameObject);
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
        CloseKeyboard();
        PopupClips.SetButtonsEnabled(gameObject, true);
        m_goNoticeBG!.SetActive(true);
        m_nType = nType;
        switch (nType)
        {
            case TypeAdsBonusGood:
            case TypeAdsBonus:
                m_uiLabelMsg!.text = "";
                m_goBtnCancel!.SetActive(false);
                m_goAdsBonus!.SetActive(true);
                m_goCoupon!.SetActive(false);
                foreach (var s in m_uiSpriteBlock) s!.alpha = 0;
                m_uiLabelCoins!.text = Config.GetAdsPrice(nType == TypeAdsBonusGood).ToString(CultureInfo.InvariantCulture);
                int r = Rand.Range(0, 100);
                InitBonusBlock(r < 70 ? 1 : r < 90 ? 2 : 3);
                CShownMarks.Of(gameObject.scene)?.Mark($"notice bonus {Config.GetAdsPrice(nType == TypeAdsBonusGood)} coins {LastBonusBlocks.Count} blocks");
                break;
            case TypeCoupon:
                m_uiLabelMsg!.text = "";
                m_goBtnCancel!.SetActive(true);
                m_goAdsBonus!.SetActive(false);
                m_goCoupon!.SetActive(true);
                m_uiLabelCoupon!.text = CouponPlaceholder;
                CShownMarks.Of(gameObject.scene)?.Mark("notice coupon");
                break;
            default:
                m_goBtnCancel!.SetActive(true);
                m_goAdsBonus!.SetActive(false);
                m_goCoupon!.SetActive(false);
                m_uiLabelMsg!.text = strMsg;
                CShownMarks.Of(gameObject.scene)?.Mark("notice message");
                break;
        }
    }

    /// <summary>1 block in the middle slot, 2 in the outer slots, 3 in all; credited at once.</summary>
    public void InitBonusBlock(int nCnt)
    {
        LastBonusBlocks.Clear();
        switch (nCnt)
        {
            case 1: DisplayBonusBlock(1); break;
            case 2: DisplayBonusBlock(0); DisplayBonusBlock(2); break;
            case 3: DisplayBonusBlock(0); DisplayBonusBlock(1); DisplayBonusBlock(2); break;
        }
    }

    public void DisplayBonusBlock(int nIndex)
    {
        var s = m_uiSpriteBlock[nIndex]!;
        s.alpha = 1;
        int c = Rand.Range(0, 8);
        s.spriteName = "icon_food" + c.ToString("000", CultureInfo.InvariantCulture);
        CBlockBonusInfo.AddBlockCnt(c);
        LastBonusBlocks.Add(c);
    }

    public void OnClickOk()
    {
        if (m_bClosing || !gameObject.activeInHierarchy) return;
        switch (m_nType)
        {
            case TypeAdsBonusGood:
            case TypeAdsBonus:
                PayBonus(Config.GetAdsPrice(m_nType == TypeAdsBonusGood));
                break;
            case TypeCoupon:
                OnClickOKCoupon();
                // OK on a field left empty would close without a word: say what is missing.
                if (IsCouponFieldEmpty(m_uiLabelCoupon!.text))
                {
                    Show(CLanguageManager.GetLanguage("CouponEmpty"), 0);
                    return;
                }
                break;
        }
        OnExit(gameObject);
    }

    // The result screen counts the coins up and starts its wait before the next video; over any
    // other screen the common coin operation credits them and keeps the menu's label true.
    void PayBonus(int nCoin)
    {
        Log.Info($"advert bonus paid: {nCoin} coins");
        var result = gameObject.scene.FindWithTag(GameTags.UIGameOver);
        if (CSystemConfig.stateGame == CSystemConfig.STATE.GAMEOVER && result is { activeInHierarchy: true } && result.GetComponent<CUIGameOverManager>() is { } gameOver)
            gameOver.AddCoin(nCoin);
        else
            gameObject.scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CCommonUIManager>()!.AddCoin(nCoin);
    }

    /// <summary>Sends the typed code when it can be one: longer than 10 characters and not the placeholder.</summary>
    public void OnClickOKCoupon()
    {
        // OK while typing takes what was typed, as Enter would.
        if (m_bKeyboardInputCoupon && OnScreenKeyboard.active)
        {
            m_bKeyboardInputCoupon = false;
            string t = OnScreenKeyboard.text;
            OnScreenKeyboard.Close();
            m_uiLabelCoupon!.text = CouponShown(t);
        }
        if (CouponToSend(m_uiLabelCoupon!.text) is not { } code) return;
        gameObject.scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CSocialManager>()!.RequestCoupon(code);
    }

    /// <summary>What the field sends: nothing when empty, the placeholder or 10 characters or
    /// fewer; otherwise the code without its dashes.</summary>
    public static string? CouponToSend(string label) =>
        string.IsNullOrEmpty(label) || label == CouponPlaceholder || label.Length <= 10 ? null : label.Replace("-", "", StringComparison.Ordinal);

    /// <summary>Nothing typed: an empty field or the placeholder still standing.</summary>
    public static bool IsCouponFieldEmpty(string label) => string.IsNullOrWhiteSpace(label) || label == CouponPlaceholder;

    /// <summary>What the field shows when typing is done: the first 14 characters, in upper case.</summary>
    public static string CouponShown(string typed) => (typed.Length > CouponShownLength ? typed[..CouponShownLength] : typed).ToUpperInvariant();

    /// <summary>The field opens the keyboard: typed characters and a paste go in, Enter is done,
    /// Escape leaves the field as it was.</summary>
    public void OnClickInputCoupon()
    {
        if (m_bClosing || m_nType != TypeCoupon) return;
        m_strCouponBefore = m_uiLabelCoupon!.text;
        OnScreenKeyboard.Open("", 64);
        m_bKeyboardInputCoupon = true;
        CShownMarks.Of(gameObject.scene)?.Mark("coupon keyboard");
    }

    public override void Update()
    {
        if (!m_bKeyboardInputCoupon) return;
        if (OnScreenKeyboard.active)
        {
            // Typing shows in the field as it goes, as it will stand.
            string shown = CouponShown(OnScreenKeyboard.text) + "_";
            if (m_uiLabelCoupon!.text != shown) m_uiLabelCoupon.text = shown;
            return;
        }
        m_bKeyboardInputCoupon = false;
        if (OnScreenKeyboard.done && !OnScreenKeyboard.cancelled)
        {
            m_uiLabelCoupon!.text = CouponShown(OnScreenKeyboard.text);
        }
        else m_uiLabelCoupon!.text = m_strCouponBefore;
        CShownMarks.Of(gameObject.scene)?.Mark("coupon " + m_uiLabelCoupon.text);
    }

    void CloseKeyboard()
    {
        if (!m_bKeyboardInputCoupon) return;
        m_bKeyboardInputCoupon = false;
        OnScreenKeyboard.Close();
        m_uiLabelCoupon!.text = m_strCouponBefore;
    }

    public void Hide() => OnExit(gameObject);

    /// <summary>Closes with the exit animation; a second close while it plays is ignored.</summary>
    public void OnExit(GameObject go)
    {
        if (m_bClosing || !gameObject.activeSelf) return;
        CloseKeyboard();
        m_bClosing = true;
        PopupClips.SetButtonsEnabled(gameObject, false);
        m_goNoticeBG!.SetActive(false);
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
