using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The character popup: page through the roster, see each character's portrait, texts, stats and
/// ability, unlock it for coins or try it once after a video, select it, buy its speed and
/// braking levels and the global Mom-distance level, and claim the collection bonuses on a board
/// that opens over the popup.
/// Every spend goes through <see cref="CCommonUIManager.UseCoin"/>: a refused one changes nothing
/// and says in a toast how many coins are missing. Values read from a damaged store are brought
/// inside their ranges here, so a price is never negative and no level passes its cap.
/// </summary>
public sealed class CUIUpgradeManager : Component, IUIPagedScreen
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
        Pages.TurnByInput(TurnPage);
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

    public PageTurner Pages { get; } = new("upgrade popup");

    public void OnClickBackPage() => Pages.Turn(-1, TurnPage);
    public void OnClickNextPage() => Pages.Turn(+1, TurnPage);

    void TurnPage(int step)
    {
        if (!IsOpen) return;
        int n = CharacterCnt;
        m_nPage = ((m_nPage + step) % n + n) % n;
        Show(true);
        CShownMarks.Of(gameObject.scene)?.Mark("page upgrade " + m_nPage.ToString(CultureInfo.InvariantCulture));
    }

    // ---- levels and prices, inside their ranges whatever the store holds ------------------

    static int SpeedLv(int p) => Math.Clamp(CCharactersInfo.GetCharacterStateInfoSpeedLv(p), 0, Config.GetMaxSpeedLv());
    static int DampingLv(int p) => Math.Clamp(CCharactersInfo.GetCharacterStateInfoDampingLv(p), 0, Config.GetMaxDampingLv());
    static int MomDistanceLv() => Math.Clamp(CUserInfo.GetMomDistanceLv(), 0, Config.GetMaxMomDistanceLv());

    /// <summary>Claimed collection bonuses, 0 to 5.</summary>
    static int CBIndex() => Math.Clamp(CUserInfo.GetCBIndex(), 0, CBRows);

    // Every character but 0 counts at least one rebirth; a negative count counts as none.
    static int RebirthCnt(int p) => Math.Max(CCharactersInfo.GetCharacterStateInfoRebirthCnt(p), p == 0 ? 0 : 1);

    /// <summary>Price of the next speed or braking level, 25 × (level + rebirths + 1), worked out
    /// in 64 bits: a huge saved rebirth count makes the level unaffordable rather than wrapping
    /// round to a negative price.</summary>
    static int LvPrice(int nLv, int p)
    {
        long perStep = Config.GetLvPrice(0, 0);
        long price = perStep * ((long)nLv + RebirthCnt(p) + 1);
        return (int)Math.Min(price, int.MaxValue);
    }

    static int MomDistancePrice(int nLv) => Config.GetMomDistanceLvPrice(nLv);
    static int UnlockPrice(int p) => Math.Max(0, CCharactersInfo.GetCharacterUnlockPrice(p));
    public static int GetCharacterBonusCoins(int nIndex) => 80 * nIndex + 80;

    /// <summary>Pays through the common coin display. A refusal changes nothing but says how many
    /// coins are missing; a paid spend makes the clicks of the next moment wait, so a double
    /// click never pays twice.</summary>
    bool Spend(int nCoin)
    {
        if (nCoin < 0 || !m_guard.Ready()) return false;
        if (!CommonUI.UseCoin(nCoin))
        {
            CUIToastManager.NotEnoughCoins(gameObject.scene, nCoin);
            return false;
        }
        m_guard.Spent();
        UpdateCoin();
        return true;
    }

    // ---- buying ----------------------------------------------------------------------------

    /// <summary>Unlocks the character on display for coins. Only a locked character is sold, so a
    /// second click on the same button pays nothing.</summary>
    public void OnClickUnlock()
    {
        if (!IsOpen || IsBoardOpen) return;
        int p = m_nPage;
        if (!CCharactersInfo.GetCharacterStateInfoLock(p)) return;
        // The coins go only together with the unlock, even if the game is killed between them.
        using (SecurityPlayerPrefs.Together())
        {
            if (!Spend(UnlockPrice(p))) return;
            CCharactersInfo.SetCharacterStateInfoLock(p, false);
        }
        Show(true);
    }

    /// <summary>0 the Mom distance, 1 speed, 2 braking, for the character on display (locked or not).</summary>
    public void OnClickUpgrade(int nType)
    {
        if (!IsOpen || IsBoardOpen) return;
        int p = m_nPage;
        using var together = SecurityPlayerPrefs.Together();
        switch (nType)
        {
            case UpgradeMomDistance:
            {
                int lv = MomDistanceLv();
                if (AtTop(lv, Config.GetMaxMomDistanceLv()) || !Spend(MomDistancePrice(lv))) return;
                CUserInfo.SetMomDistanceLv(lv + 1);
                break;
            }
            case UpgradeSpeed:
            {
                int lv = SpeedLv(p);
                if (AtTop(lv, Config.GetMaxSpeedLv()) || !Spend(LvPrice(lv, p))) return;
                CCharactersInfo.SetCharacterStateInfoSpeedLv(p, lv + 1);
                break;
            }
            case UpgradeDamping:
            {
                int lv = DampingLv(p);
                if (AtTop(lv, Config.GetMaxDampingLv()) || !Spend(LvPrice(lv, p))) return;
                CCharactersInfo.SetCharacterStateInfoDampingLv(p, lv + 1);
                break;
            }
            default:
                return;
        }
        Show(true);
    }

    /// <summary>A grey "MAX" button says why it does nothing.</summary>
    bool AtTop(int nLv, int nMax)
    {
        if (nLv < nMax) return false;
        CUIToastManager.Of(gameObject.scene)?.Show(CLanguageManager.GetLanguage("SystemMsg0009"));
        return true;
    }

    /// <summary>Selects an unlocked character and closes; a locked one is offered as a trial after a video.</summary>
    public void OnClickSelect()
    {
        if (!IsOpen || IsBoardOpen) return;
        int p = m_nPage;
        if (CCharactersInfo.GetCharacterStateInfoLock(p))
        {
            // A run with it after a video: the reward calls ReceiveExperience.
            gameObject.scene.FindWithTag(GameTags.GameEngine)!.GetComponent<CAdsManager>()!.WatchVideoAds(CAdsManager.AdsTypeCharacter);
            return;
        }
        CUserInfo.SetUsingCharacter(p);
        Popups.HidePopup();
    }

    /// <summary>A trial video has paid: the next run is played once with the character on display.</summary>
    public void ReceiveExperience()
    {
        CRunInfo.SetExperience(m_nPage);
        Popups.HidePopup();
        Engine.GetComponent<CScenesManager>()!.ChangeScene(CSystemConfig.STATE.READY, 0);
    }

    // ---- the collection-bonus board --------------------------------------------------------

    /// <summary>Opens the board (the button's argument is not used).</summary>
    public void OnClickBoardExDialog(int nIndex)
    {
        if (!IsOpen) return;
        ShowDialog();
    }

    public void OnClickHideBoardExDialog() => HideDialog();

    public void ShowDialog()
    {
        m_goBoardExDialog.SetActive(true);
        m_uiSpriteBoardBG.alpha = 0.9f;
        m_uiLabelDialogTitle.text = CLanguageManager.GetLanguage("SystemMsg0030");
        UpdateDialogCharacterBonus();
        m_goBoardExDialog.transform.localPosition = BoardShown;
    }

    public void HideDialog()
    {
        m_goBoardExDialog.transform.localPosition = BoardHidden;
        m_goBoardExDialog.SetActive(false);
    }

    static int UnlockedCnt()
    {
        int n = 0;
        for (int i = 0; i < CharacterCnt; i++) if (!CCharactersInfo.GetCharacterStateInfoLock(i)) n++;
        return n;
    }

    static int NeededCnt(int nIndex) => 3 * (nIndex + 1);

    /// <summary>Each row: closed until enough characters are unlocked; then claimed, next to claim, or waiting.</summary>
    public void UpdateDialogCharacterBonus()
    {
        int have = UnlockedCnt();
        int claimed = CBIndex();
        string title = CLanguageManager.GetLanguage("SystemMsg0031");
        for (int i = 0; i < CBRows; i++)
        {
            int need = NeededCnt(i);
            m_uiLabelCBName[i].text = string.Format(CultureInfo.InvariantCulture, title, need);
            m_uiLabelCBContent[i].text = "- " + CLanguageManager.GetLanguage("SystemMsg" + Digits4(i + 32));
            if (need > have)
            {
                m_uiSpriteCBLine[i].color = BoardRowClosed;
                HideButtonGetCB(i);
                SetMark(i, "sprite_cancel");
                continue;
            }
            m_uiSpriteCBLine[i].color = BoardRowOpen;
            if (i == claimed) ShowButtonGetCB(i);
            else HideButtonGetCB(i);
            SetMark(i, i <= claimed ? "sprite_checkmark_on" : "sprite_checkmark_off");
        }
    }

    public void ShowButtonGetCB(int nIndex)
    {
        if ((uint)nIndex >= CBRows) return;
        m_goBtnGetCB[nIndex].SetActive(true);
        m_uiLabelCBCoin[nIndex].text = Number(GetCharacterBonusCoins(nIndex));
    }

    public void HideButtonGetCB(int nIndex)
    {
        if ((uint)nIndex >= CBRows) return;
        m_goBtnGetCB[nIndex].SetActive(false);
    }

    /// <summary>Claims row <paramref name="nIndex"/>: only the next row in order, and only once
    /// enough characters are unlocked, so a repeated click never pays twice.</summary>
    public void OnClickGetCBBonus(int nIndex)
    {
        if (!IsOpen || !IsBoardOpen) return;
        if ((uint)nIndex >= CBRows || nIndex != CBIndex() || NeededCnt(nIndex) > UnlockedCnt()) return;
        using (SecurityPlayerPrefs.Together())
        {
            if (!Spend(GetCharacterBonusCoins(nIndex))) return;
            CUserInfo.SetCBIndex(nIndex + 1);
        }
        UpdateDialogCharacterBonus();
        CUIToastManager.Of(gameObject.scene)?.Show(string.Format(CultureInfo.InvariantCulture,
            CLanguageManager.GetLanguage("ToastBonusClaimed"), CLanguageManager.GetLanguage("SystemMsg" + Digits4(nIndex + 32))));
    }

    void SetMark(int i, string sprite) => m_uiSpriteCBMark[i].spriteName = sprite;
}
