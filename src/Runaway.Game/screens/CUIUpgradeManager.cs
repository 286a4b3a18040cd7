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
/// and says nothing. Values read from a damaged store are brought inside their ranges here, so a
/// price is never negative and no level passes its cap.
/// </summary>
public sealed class CUIUpgradeManager : Component
{
    public UILabel? m_uiLabelName, m_uiLabelCharacter;
    public UISprite? m_uiSpriteImage, m_uiSpriteBGImage;
    public UILabel? m_uiLabelSpeed, m_uiLabelDamping;
    public UILabel? m_uiLabelTxtSpeed, m_uiLabelTxtDamping, m_uiLabelTxtStatSpeed, m_uiLabelTxtStatDamping;
    public UISprite?[] m_uiSpriteSpeedLv = new UISprite?[5];
    public UISprite?[] m_uiSpriteDampingLv = new UISprite?[5];
    public UILabel? m_uiLabelSpeedLvPrice, m_uiLabelDampingLvPrice;
    public UISprite?[] m_uiSpriteMomDistanceLv = new UISprite?[10];
    public UILabel? m_uiLabelMomDistnaceLvPrice;
    public GameObject? m_goUnlock;
    public UILabel? m_uiLabelUnlockPrice;
    public GameObject? m_goOption;
    public UILabel? m_uiLabelOption;
    public UILabel? m_uiLabelSelect;
    public UILabel? m_uiLabelGacha, m_uiLabelBtnFreeShop, m_uiLabelTxtName, m_uiLabelTxtCharacterInfo, m_uiLabelTxtMomDistance;
    public GameObject? m_goBoardExDialog;
    public UISprite? m_uiSpriteBoardBG;
    public UILabel? m_uiLabelDialogTitle;
    public GameObject?[] m_goBtnGetCB = new GameObject?[CBRows];
    public UILabel?[] m_uiLabelCBName = new UILabel?[CBRows];
    public UILabel?[] m_uiLabelCBContent = new UILabel?[CBRows];
    public UILabel?[] m_uiLabelCBCoin = new UILabel?[CBRows];
    public UISprite?[] m_uiSpriteCBLine = new UISprite?[CBRows];
    public UISprite?[] m_uiSpriteCBMark = new UISprite?[CBRows];
    /// <summary>The balance, inside the popup: the title's coin label lies under the dim background.</summary>
    public UILabel? m_uiLabelCoin;
    /// <summary>The three level buttons by upgrade type (0 Mom distance, 1 speed, 2 braking) and
    /// their coin icons: a level at its cap greys its button and drops the coin.</summary>
    public UISprite?[] m_uiSpriteBtnLv = new UISprite?[3];
    public GameObject?[] m_goLvCoin = new GameObject?[3];

    /// <summary>The roster index on display.</summary>
    public int m_nPage;

    public const int CBRows = 5;
    public const string Max = "MAX";
    public const string Select = "SELECT";

    public static readonly Color PipReached = Color.FromBytes(38, 158, 189);
    public static readonly Color PipUnreached = Color.FromBytes(98, 98, 98);
    public static readonly Color BoardRowOpen = Color.FromBytes(154, 214, 219);
    public static readonly Color BoardRowClosed = Color.FromBytes(255, 255, 255);
    static readonly Color PriceOutline = Color.FromHex("#23782A");
    static readonly Color MaxOutline = Color.FromHex("#5C6470");

    static readonly Vector3 BoardShown = Vector3.Zero;
    static readonly Vector3 BoardHidden = new(0, 1400, 0);

    CPopupManager? m_cPopups;
    CCommonUIManager? m_cCommonUI;
    int m_nShownCoin = int.MinValue;

    static string Digits4(int n) => n.ToString("0000", CultureInfo.InvariantCulture);
    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
    static int CharacterCnt => Config.GetMaxCharacterCnt();

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.UpgradeBackPage, this, _ => OnClickBackPage());
        a.Register(ButtonAction.UpgradeNextPage, this, _ => OnClickNextPage());
        a.Register(ButtonAction.UpgradeUnlock, this, _ => OnClickUnlock());
        a.Register(ButtonAction.UpgradeStat, this, OnClickUpgrade);
        a.Register(ButtonAction.UpgradeSelect, this, _ => OnClickSelect());
        a.Register(ButtonAction.BoardExDialog, this, OnClickBoardExDialog);
        a.Register(ButtonAction.HideBoardExDialog, this, _ => OnClickHideBoardExDialog());
        a.Register(ButtonAction.CollectionBonus, this, OnClickGetCBBonus);

        var engine = gameObject.scene.FindWithTag(GameTags.GameEngine);
        m_cPopups = engine?.GetComponent<CPopupManager>();
        m_cCommonUI = engine?.GetComponent<CCommonUIManager>();
        if (engine?.GetComponent<CFontsManager>()?.GetLocalizingFont() is { } font)
        {
            var labels = new List<UILabel>(64);
            gameObject.GetComponentsInChildren(labels);
            foreach (var l in labels) l.font = font;
        }

        m_nPage = CUserInfo.GetUsingCharacter();
        m_goUnlock?.SetActive(false);
        SetText(m_uiLabelSelect, Select);
        SetText(m_uiLabelGacha, CLanguageManager.GetLanguage("Btn_Gacha"));
        SetText(m_uiLabelTxtSpeed, CLanguageManager.GetLanguage("Speed"));
        SetText(m_uiLabelTxtDamping, CLanguageManager.GetLanguage("Damping"));
        SetText(m_uiLabelTxtStatSpeed, CLanguageManager.GetLanguage("Speed") + " :");
        SetText(m_uiLabelTxtStatDamping, CLanguageManager.GetLanguage("Damping") + " :");
        SetText(m_uiLabelBtnFreeShop, CLanguageManager.GetLanguage("FreeBtnLabel"));
        SetText(m_uiLabelTxtName, CLanguageManager.GetLanguage("CharacterInfo000"));
        SetText(m_uiLabelTxtCharacterInfo, CLanguageManager.GetLanguage("CharacterInfo001"));
        SetText(m_uiLabelTxtMomDistance, CLanguageManager.GetLanguage("CharacterInfo002"));
    }

    public override void Update()
    {
        UpdateCoin();
        // The wheel and the paging keys turn pages while this popup is the one in front.
        if (!IsInFront()) return;
        int step = Input.GetPageStep();
        if (step > 0) OnClickNextPage();
        else if (step < 0) OnClickBackPage();
    }

    // Rewritten only when the balance changes, so an idle popup makes no new text.
    void UpdateCoin()
    {
        int coin = CSystemConfig.GetCoin();
        if (coin == m_nShownCoin || m_uiLabelCoin is null) return;
        m_nShownCoin = coin;
        m_uiLabelCoin.text = Number(coin);
    }

    /// <summary>Open, not covered by the board, another menu popup or the notice.</summary>
    bool IsInFront()
    {
        if (!gameObject.activeInHierarchy || IsBoardOpen) return false;
        if (m_cPopups is null) return true;
        if (m_cPopups.GetActive() != CPopupManager.ActiveUpgrade) return false;
        if (m_cPopups.m_goPopupCollect is { activeSelf: true }) return false;
        return m_cPopups.m_goPopupNotice is not { activeSelf: true };
    }

    bool IsOpen => gameObject.activeInHierarchy;
    bool IsBoardOpen => m_goBoardExDialog is { activeSelf: true };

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
        if ((uint)m_nPage >= (uint)CharacterCnt) m_nPage = 0;
        int p = m_nPage;

        bool locked = CCharactersInfo.GetCharacterStateInfoLock(p);
        if (locked)
        {
            m_goUnlock?.SetActive(true);
            SetText(m_uiLabelUnlockPrice, Number(UnlockPrice(p)));
            SetText(m_uiLabelSelect, CLanguageManager.GetLanguage("upgrade_experience00"));
        }
        else
        {
            m_goUnlock?.SetActive(false);
            SetText(m_uiLabelSelect, Select);
        }

        SetText(m_uiLabelName, CCharactersInfo.GetCharacterName(p));
        SetText(m_uiLabelCharacter, CCharactersInfo.GetCharacterContent(p));
        SetText(m_uiLabelSpeed, WithGain(CCharactersInfo.GetCharacterSpeed(p), CCharactersInfo.GetLevelUpStats(p, 0)));
        SetText(m_uiLabelDamping, WithGain(CCharactersInfo.GetCharacterDamping(p), CCharactersInfo.GetLevelUpStats(p, 1)));

        if (m_uiSpriteImage != null) m_uiSpriteImage.spriteName = "icon_player_" + Digits4(p);
        if (m_uiSpriteBGImage != null) m_uiSpriteBGImage.spriteName = "icon_player_bg_" + Digits4(p);

        int mom = MomDistanceLv();
        ShowPrice(0, m_uiLabelMomDistnaceLvPrice, mom < Config.GetMaxMomDistanceLv() ? MomDistancePrice(mom) : -1);
        Pips(m_uiSpriteMomDistanceLv, mom);

        int speed = SpeedLv(p);
        ShowPrice(1, m_uiLabelSpeedLvPrice, speed < Config.GetMaxSpeedLv() ? LvPrice(speed, p) : -1);
        Pips(m_uiSpriteSpeedLv, speed);
        int damping = DampingLv(p);
        ShowPrice(2, m_uiLabelDampingLvPrice, damping < Config.GetMaxDampingLv() ? LvPrice(damping, p) : -1);
        Pips(m_uiSpriteDampingLv, damping);

        ShowOption(p);
        UpdateCoin();
    }

    /// <summary>The next level's price, or "MAX" (<paramref name="nPrice"/> below 0) on a grey button without a coin.</summary>
    void ShowPrice(int nType, UILabel? label, int nPrice)
    {
        bool max = nPrice < 0;
        SetText(label, max ? Max : Number(nPrice));
        if (label != null)
        {
            label.outlineColor = max ? MaxOutline : PriceOutline;
            var at = label.transform.localPosition;
            label.transform.localPosition = at with { X = max ? 0 : PriceLabelX };
        }
        if (m_uiSpriteBtnLv[nType] is { } btn) btn.spriteName = max ? "btn_grey" : "btn_green";
        m_goLvCoin[nType]?.SetActive(!max);
    }

    const float PriceLabelX = 16;

    static string WithGain(int nBase, int nGain) => nGain > 0 ? Number(nBase) + " (+" + Number(nGain) + ")" : Number(nBase);

    static void Pips(UISprite?[] pips, int reached)
    {
        for (int i = 0; i < pips.Length; i++)
            if (pips[i] is { } s) s.color = i < reached ? PipReached : PipUnreached;
    }

    /// <summary>The first of the abilities 2, 3, 4 the character has; revives and brakes say how many.</summary>
    void ShowOption(int p)
    {
        for (int option = 2; option <= 4; option++)
        {
            int value = CCharactersInfo.GetCharacterStateInfoOption(p, option);
            if (value <= 0) continue;
            m_goOption?.SetActive(true);
            string text = CLanguageManager.GetLanguage("option_" + option.ToString("000", CultureInfo.InvariantCulture));
            SetText(m_uiLabelOption, option == 2 ? text : text + Number(value));
            return;
        }
        m_goOption?.SetActive(false);
    }

    public void OnClickBackPage() => TurnPage(-1);
    public void OnClickNextPage() => TurnPage(+1);

    void TurnPage(int step)
    {
        if (!IsOpen) return;
        int n = CharacterCnt;
        m_nPage = ((m_nPage + step) % n + n) % n;
        Show(true);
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

    bool Spend(int nCoin)
    {
        if (nCoin < 0) return false;
        bool paid = m_cCommonUI?.UseCoin(nCoin) ?? CSystemConfig.UseCoin(nCoin);
        if (paid) UpdateCoin();
        return paid;
    }

    // ---- buying ----------------------------------------------------------------------------

    /// <summary>Unlocks the character on display for coins. Only a locked character is sold, so a
    /// second click on the same button pays nothing.</summary>
    public void OnClickUnlock()
    {
        if (!IsOpen || IsBoardOpen) return;
        int p = m_nPage;
        if (!CCharactersInfo.GetCharacterStateInfoLock(p)) return;
        if (!Spend(UnlockPrice(p))) return;
        CCharactersInfo.SetCharacterStateInfoLock(p, false);
        Show(true);
    }

    /// <summary>0 the Mom distance, 1 speed, 2 braking, for the character on display (locked or not).</summary>
    public void OnClickUpgrade(int nType)
    {
        if (!IsOpen || IsBoardOpen) return;
        int p = m_nPage;
        switch (nType)
        {
            case 0:
            {
                int lv = MomDistanceLv();
                if (lv >= Config.GetMaxMomDistanceLv() || !Spend(MomDistancePrice(lv))) return;
                CUserInfo.SetMomDistanceLv(lv + 1);
                break;
            }
            case 1:
            {
                int lv = SpeedLv(p);
                if (lv >= Config.GetMaxSpeedLv() || !Spend(LvPrice(lv, p))) return;
                CCharactersInfo.SetCharacterStateInfoSpeedLv(p, lv + 1);
                break;
            }
            case 2:
            {
                int lv = DampingLv(p);
                if (lv >= Config.GetMaxDampingLv() || !Spend(LvPrice(lv, p))) return;
                CCharactersInfo.SetCharacterStateInfoDampingLv(p, lv + 1);
                break;
            }
            default:
                return;
        }
        Show(true);
    }

    /// <summary>Selects an unlocked character and closes; a locked one is offered as a trial after a video.</summary>
    public void OnClickSelect()
    {
        if (!IsOpen || IsBoardOpen) return;
        int p = m_nPage;
        if (CCharactersInfo.GetCharacterStateInfoLock(p))
        {
            // The trial video (advert type 1) is asked for here once adverts are in the game;
            // until then the video is never ready and no trial is recorded.
            m_cPopups?.ShowNotice(CLanguageManager.GetLanguage("SystemMsg0002"), 0);
            return;
        }
        CUserInfo.SetUsingCharacter(p);
        m_cPopups?.HidePopup();
    }

    /// <summary>A trial video has paid: the next run is played once with the character on display.</summary>
    public void ReceiveExperience()
    {
        CRunInfo.SetExperience(m_nPage);
        m_cPopups?.HidePopup();
        gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CScenesManager>()?.ChangeScene(CSystemConfig.STATE.READY, 0);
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
        if (m_goBoardExDialog is null) return;
        m_goBoardExDialog.SetActive(true);
        if (m_uiSpriteBoardBG != null) m_uiSpriteBoardBG.alpha = 0.9f;
        SetText(m_uiLabelDialogTitle, CLanguageManager.GetLanguage("SystemMsg0030"));
        UpdateDialogCharacterBonus();
        m_goBoardExDialog.transform.localPosition = BoardShown;
    }

    public void HideDialog()
    {
        if (m_goBoardExDialog is null) return;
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
            SetText(m_uiLabelCBName[i], string.Format(CultureInfo.InvariantCulture, title, need));
            SetText(m_uiLabelCBContent[i], "- " + CLanguageManager.GetLanguage("SystemMsg" + Digits4(i + 32)));
            if (need > have)
            {
                SetColor(m_uiSpriteCBLine[i], BoardRowClosed);
                HideButtonGetCB(i);
                SetMark(i, "sprite_cancel");
                continue;
            }
            SetColor(m_uiSpriteCBLine[i], BoardRowOpen);
            if (i == claimed) ShowButtonGetCB(i);
            else HideButtonGetCB(i);
            SetMark(i, i <= claimed ? "sprite_checkmark_on" : "sprite_checkmark_off");
        }
    }

    public void ShowButtonGetCB(int nIndex)
    {
        if ((uint)nIndex >= CBRows) return;
        m_goBtnGetCB[nIndex]?.SetActive(true);
        SetText(m_uiLabelCBCoin[nIndex], Number(GetCharacterBonusCoins(nIndex)));
    }

    public void HideButtonGetCB(int nIndex)
    {
        if ((uint)nIndex >= CBRows) return;
        m_goBtnGetCB[nIndex]?.SetActive(false);
    }

    /// <summary>Claims row <paramref name="nIndex"/>: only the next row in order, and only once
    /// enough characters are unlocked, so a repeated click never pays twice.</summary>
    public void OnClickGetCBBonus(int nIndex)
    {
        if (!IsOpen || !IsBoardOpen) return;
        if ((uint)nIndex >= CBRows || nIndex != CBIndex() || NeededCnt(nIndex) > UnlockedCnt()) return;
        if (!Spend(GetCharacterBonusCoins(nIndex))) return;
        CUserInfo.SetCBIndex(nIndex + 1);
        UpdateDialogCharacterBonus();
    }

    void SetMark(int i, string sprite)
    {
        if (m_uiSpriteCBMark[i] is { } s) s.spriteName = sprite;
    }

    static void SetColor(UISprite? s, Color c)
    {
        if (s != null) s.color = c;
    }

    static void SetText(UILabel? label, string text)
    {
        if (label != null) label.text = text;
    }
}
