using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The character popup: page through the roster, see each character's portrait, texts, stats and
/// ability, unlock it for coins or try it once after a video, select it, buy its speed and
/// braking levels and the global Mom-distance level, and claim the collection bonuses on a board
/// that opens over the popup. Prices and buying are in CUIUpgradeManager.Buying.cs, the board in
/// CUIUpgradeManager.Board.cs.
/// Every spend goes through <see cref="CCommonUIManager.UseCoin"/>: a refused one changes nothing
/// and says in a toast how many coins are missing. Values read from a damaged store are brought
/// inside their ranges here, so a price is never negative and no level passes its cap.
/// </summary>
public sealed partial class CUIUpgradeManager : Component, IUIPagedScreen
{
    public UILabel m_uiLabelName = null!, m_uiLabelCharacter = null!;
    public UISprite m_uiSpriteImage = null!, m_uiSpriteBGImage = null!;
    public UILabel m_uiLabelSpeed = null!, m_uiLabelDamping = null!;
    public UILabel m_uiLabelTxtSpeed = null!, m_uiLabelTxtDamping = null!, m_uiLabelTxtStatSpeed = null!, m_uiLabelTxtStatDamping = null!;
    public UISprite[] m_uiSpriteSpeedLv = [];
    public UISprite[] m_uiSpriteDampingLv = [];
    public UILabel m_uiLabelSpeedLvPrice = null!, m_uiLabelDampingLvPrice = null!;
    public UISprite[] m_uiSpriteMomDistanceLv = [];
    public UILabel m_uiLabelMomDistnaceLvPrice = null!;
    public GameObject m_goUnlock = null!;
    public UILabel m_uiLabelUnlockPrice = null!;
    public GameObject m_goOption = null!;
    public UILabel m_uiLabelOption = null!;
    public UILabel m_uiLabelSelect = null!;
    public UILabel m_uiLabelGacha = null!, m_uiLabelBtnFreeShop = null!, m_uiLabelTxtName = null!, m_uiLabelTxtCharacterInfo = null!, m_uiLabelTxtMomDistance = null!;
    public GameObject m_goBoardExDialog = null!;
    public UISprite m_uiSpriteBoardBG = null!;
    public UILabel m_uiLabelDialogTitle = null!;
    public GameObject[] m_goBtnGetCB = [];
    public UILabel[] m_uiLabelCBName = [];
    public UILabel[] m_uiLabelCBContent = [];
    public UILabel[] m_uiLabelCBCoin = [];
    public UISprite[] m_uiSpriteCBLine = [];
    public UISprite[] m_uiSpriteCBMark = [];
    /// <summary>The balance, inside the popup: the title's coin label lies under the dim background.</summary>
    public UILabel m_uiLabelCoin = null!;
    /// <summary>The three level buttons by upgrade type (0 Mom distance, 1 speed, 2 braking) and
    /// their coin icons: a level at its cap greys its button and parks the coin.</summary>
    public UISprite[] m_uiSpriteBtnLv = [];
    public UISprite[] m_uiSpriteLvCoin = [];

    /// <summary>The roster index on display.</summary>
    public int m_nPage;

    public const int CBRows = 5;
    /// <summary>What a level button buys (its argument).</summary>
    public const int UpgradeMomDistance = 0, UpgradeSpeed = 1, UpgradeDamping = 2;
    static string Max => CLanguageManager.GetLanguage("upgrade_max00");
    static string Select => CLanguageManager.GetLanguage("upgrade_select00");

    public static readonly Color PipReached = Color.FromBytes(38, 158, 189);
    public static readonly Color PipUnreached = Color.FromBytes(98, 98, 98);
    public static readonly Color BoardRowOpen = Color.FromBytes(154, 214, 219);
    public static readonly Color BoardRowClosed = Color.FromBytes(255, 255, 255);
    static readonly Color PriceOutline = Color.FromHex("#23782A");
    static readonly Color MaxOutline = Color.FromHex("#5C6470");

    static readonly Vector3 BoardShown = Vector3.Zero;
    static readonly Vector3 BoardHidden = new(0, 1400, 0);

    static readonly Vector3 Parked = new(9999, 9999, 0);

    CPopupManager? m_cPopups;
    CCommonUIManager? m_cCommonUI;
    Vector3[] m_vecLvCoin = [];
    int m_nShownCoin = int.MinValue;
    bool m_bFonts;
    readonly SpendGuard m_guard = new();
    double m_dHoldUntil = -1;

    GameObject Engine => gameObject.scene.FindWithTag(GameTags.GameEngine)!;
    CPopupManager Popups => m_cPopups ??= Engine.GetComponent<CPopupManager>()!;
    CCommonUIManager CommonUI => m_cCommonUI ??= Engine.GetComponent<CCommonUIManager>()!;

    static string Digits4(int n) => n.ToString("0000", CultureInfo.InvariantCulture);
    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
    static int CharacterCnt => Config.GetMaxCharacterCnt();

    public override void Awake()
    {
        CUIBlockManager.Need(m_uiSpriteSpeedLv, Config.GetMaxSpeedLv(), nameof(m_uiSpriteSpeedLv));
        CUIBlockManager.Need(m_uiSpriteDampingLv, Config.GetMaxDampingLv(), nameof(m_uiSpriteDampingLv));
        CUIBlockManager.Need(m_uiSpriteMomDistanceLv, Config.GetMaxMomDistanceLv(), nameof(m_uiSpriteMomDistanceLv));
        CUIBlockManager.Need(m_goBtnGetCB, CBRows, nameof(m_goBtnGetCB));
        CUIBlockManager.Need(m_uiLabelCBName, CBRows, nameof(m_uiLabelCBName));
        CUIBlockManager.Need(m_uiLabelCBContent, CBRows, nameof(m_uiLabelCBContent));
        CUIBlockManager.Need(m_uiLabelCBCoin, CBRows, nameof(m_uiLabelCBCoin));
        CUIBlockManager.Need(m_uiSpriteCBLine, CBRows, nameof(m_uiSpriteCBLine));
        CUIBlockManager.Need(m_uiSpriteCBMark, CBRows, nameof(m_uiSpriteCBMark));
        CUIBlockManager.Need(m_uiSpriteBtnLv, 3, nameof(m_uiSpriteBtnLv));
        CUIBlockManager.Need(m_uiSpriteLvCoin, 3, nameof(m_uiSpriteLvCoin));
        m_vecLvCoin = Array.ConvertAll(m_uiSpriteLvCoin, c => c.transform.localPosition);

        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.UpgradeBackPage, this, _ => OnClickBackPage());
        a.Register(ButtonAction.UpgradeNextPage, this, _ => OnClickNextPage());
        a.Register(ButtonAction.UpgradeUnlock, this, _ => OnClickUnlock());
        a.Register(ButtonAction.UpgradeStat, this, OnClickUpgrade);
        a.Register(ButtonAction.UpgradeSelect, this, _ => OnClickSelect());
        a.Register(ButtonAction.BoardExDialog, this, OnClickBoardExDialog);
        a.Register(ButtonAction.HideBoardExDialog, this, _ => OnClickHideBoardExDialog());
        a.Register(ButtonAction.CollectionBonus, this, OnClickGetCBBonus);

        m_nPage = CUserInfo.GetUsingCharacter();
        m_goUnlock.SetActive(false);
        m_uiLabelSelect.text = Select;
        m_uiLabelGacha.text = CLanguageManager.GetLanguage("Btn_Gacha");
        m_uiLabelTxtSpeed.text = CLanguageManager.GetLanguage("Speed");
        m_uiLabelTxtDamping.text = CLanguageManager.GetLanguage("Damping");
        m_uiLabelTxtStatSpeed.text = CLanguageManager.GetLanguage("Speed") + " :";
        m_uiLabelTxtStatDamping.text = CLanguageManager.GetLanguage("Damping") + " :";
        m_uiLabelBtnFreeShop.text = CLanguageManager.GetLanguage("FreeBtnLabel");
        m_uiLabelTxtName.text = CLanguageManager.GetLanguage("CharacterInfo000");
        m_uiLabelTxtCharacterInfo.text = CLanguageManager.GetLanguage("CharacterInfo001");
        m_uiLabelTxtMomDistance.text = CLanguageManager.GetLanguage("CharacterInfo002");
    }

    public override void Start() => ApplyFonts();

    /// <summary>The run's language font on every label of the popup and its board.</summary>
    void ApplyFonts()
    {
        if (m_bFonts) return;
        m_bFonts = true;
        var font = Engine.GetComponent<CFontsManager>()!.GetLocalizingFont();
        var labels = new List<UILabel>(64);
        gameObject.GetComponentsInChildren(labels);
        foreach (var l in labels) l.font = font;
    }

    public override void Update()
    {
        if (m_dHoldUntil >= 0 && Time.unscaledTime >= m_dHoldUntil) ReleaseTaps();
        UpdateCoin();
        // The wheel and the paging keys turn pages while this popup is the one in front.
        if (!IsInFront()) return;
        Pages.TurnByInput();
    }

    // Rewritten only when the balance changes, so an idle popup makes no new text.
    void UpdateCoin()
    {
        int coin = CSystemConfig.GetCoin();
        if (coin == m_nShownCoin) return;
        m_nShownCoin = coin;
        m_uiLabelCoin.text = Number(coin);
    }

    /// <summary>The popup's buttons take no taps for a moment (a popup above it has just closed
    /// under the pointer).</summary>
    public void HoldTaps(float fSeconds)
    {
        m_dHoldUntil = Time.unscaledTime + fSeconds;
        PopupClips.SetButtonsEnabled(gameObject, false);
    }

    void ReleaseTaps()
    {
        m_dHoldUntil = -1;
        PopupClips.SetButtonsEnabled(gameObject, true);
    }

    public override void OnDisable()
    {
        if (m_dHoldUntil >= 0) ReleaseTaps();
    }

    /// <summary>Open, not covered by the board, another menu popup or the notice.</summary>
    bool IsInFront()
    {
        if (!gameObject.activeInHierarchy || IsBoardOpen) return false;
        if (Popups.GetActive() != CPopupManager.ActiveUpgrade) return false;
        if (Popups.m_goPopupCollect is { activeSelf: true }) return false;
        return Popups.m_goPopupNotice is not { activeSelf: true };
    }

    bool IsOpen => gameObject.activeInHierarchy;
    bool IsBoardOpen => m_goBoardExDialog.activeSelf;

    // ---- the page ------------------------------------------------------------------------

    /// <summary>Fills the popup for <see cref="m_nPage"/>; opening it (<paramref name="bUpdate"/>
    /// false) first turns to the selected character and closes the board.</summary>
    public void Show(bool bUpdate)
    {
        if (!bUpdate)
        {
            m_nPage = CUserInfo.GetUsingCharacter();
            HideDialog();
        }
        ApplyFonts();
        if ((uint)m_nPage >= (uint)CharacterCnt) m_nPage = 0;
        int p = m_nPage;

        bool locked = CCharactersInfo.GetCharacterStateInfoLock(p);
        if (locked)
        {
            m_goUnlock.SetActive(true);
            m_uiLabelUnlockPrice.text = Number(UnlockPrice(p));
            m_uiLabelSelect.text = CLanguageManager.GetLanguage("upgrade_experience00");
        }
        else
        {
            m_goUnlock.SetActive(false);
            m_uiLabelSelect.text = Select;
        }

        m_uiLabelName.text = CCharactersInfo.GetCharacterName(p);
        m_uiLabelCharacter.text = CCharactersInfo.GetCharacterContent(p);
        // The gain counts the bought levels with the level-up gains, so a purchase shows at once.
        m_uiLabelSpeed.text = WithGain(CCharactersInfo.GetCharacterSpeed(p), Saturating.Add(CCharactersInfo.GetLevelUpStats(p, 0), SpeedLv(p)));
        m_uiLabelDamping.text = WithGain(CCharactersInfo.GetCharacterDamping(p), Saturating.Add(CCharactersInfo.GetLevelUpStats(p, 1), DampingLv(p)));

        m_uiSpriteImage.spriteName = "icon_player_" + Digits4(p);
        m_uiSpriteBGImage.spriteName = "icon_player_bg_" + Digits4(p);

        int mom = MomDistanceLv();
        ShowPrice(UpgradeMomDistance, m_uiLabelMomDistnaceLvPrice, mom < Config.GetMaxMomDistanceLv() ? MomDistancePrice(mom) : -1);
        Pips(m_uiSpriteMomDistanceLv, mom);

        int speed = SpeedLv(p);
        ShowPrice(UpgradeSpeed, m_uiLabelSpeedLvPrice, speed < Config.GetMaxSpeedLv() ? LvPrice(speed, p) : -1);
        Pips(m_uiSpriteSpeedLv, speed);
        int damping = DampingLv(p);
        ShowPrice(UpgradeDamping, m_uiLabelDampingLvPrice, damping < Config.GetMaxDampingLv() ? LvPrice(damping, p) : -1);
        Pips(m_uiSpriteDampingLv, damping);

        ShowOption(p);
        UpdateCoin();
    }

    /// <summary>The next level's price, or the top-level word (<paramref name="nPrice"/> below 0) on a grey button without a coin.</summary>
    void ShowPrice(int nType, UILabel label, int nPrice)
    {
        bool max = nPrice < 0;
        label.text = max ? Max : Number(nPrice);
        label.outlineColor = max ? MaxOutline : PriceOutline;
        label.transform.localPosition = label.transform.localPosition with { X = max ? 0 : PriceLabelX };
        m_uiSpriteBtnLv[nType].spriteName = max ? "btn_grey" : "btn_green";
        m_uiSpriteLvCoin[nType].transform.localPosition = max ? Parked : m_vecLvCoin[nType];
    }

    const float PriceLabelX = 16;

    static string WithGain(int nBase, int nGain) => nGain > 0 ? Number(nBase) + " (+" + Number(nGain) + ")" : Number(nBase);

    static void Pips(UISprite[] pips, int reached)
    {
        for (int i = 0; i < pips.Length; i++) pips[i].color = i < reached ? PipReached : PipUnreached;
    }

    /// <summary>The first of the abilities 2, 3, 4 the character has; revives and brakes say how many.</summary>
    void ShowOption(int p)
    {
        foreach (int option in s_options)
        {
            int value = CCharactersInfo.GetCharacterStateInfoOption(p, option);
            if (value <= 0) continue;
            m_goOption.SetActive(true);
            string text = CLanguageManager.GetLanguage("option_" + option.ToString("000", CultureInfo.InvariantCulture));
            m_uiLabelOption.text = option == CharacterOption.SafeZone ? text : text + Number(value);
            return;
        }
        m_goOption.SetActive(false);
    }

    static readonly int[] s_options = [CharacterOption.SafeZone, CharacterOption.Revives, CharacterOption.Brakes];

    public PageTurner Pages { get; }

    public CUIUpgradeManager() => Pages = new("upgrade popup", TurnPage);

    public void OnClickBackPage() => Pages.Turn(-1);
    public void OnClickNextPage() => Pages.Turn(+1);

    void TurnPage(int step)
    {
        if (!IsOpen) return;
        int n = CharacterCnt;
        m_nPage = ((m_nPage + step) % n + n) % n;
        Show(true);
        CShownMarks.Of(gameObject.scene)?.Mark("page upgrade " + m_nPage.ToString(CultureInfo.InvariantCulture));
    }
}
