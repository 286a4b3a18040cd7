using System.Globalization;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The block-bonus popup: four boards, one per bonus, each with its name, explanation, value
/// now and after the next step, the snacks that step needs and an upgrade button; above them
/// the blocks held of each of the eight kinds, below them the page and the help button.
/// Left/Right, Page Up/Down and the wheel turn pages as the arrows do.
/// </summary>
public sealed class CUIBlockManager : Component, IUIPagedScreen
{
    public const int Boards = 4, NeedSlots = 4, Kinds = 8;

    public static readonly Color ReadyColor = Color.FromBytes(38, 158, 189);
    public static readonly Color WaitingColor = Color.FromBytes(128, 128, 128);

    public GameObject[] m_goBlockBonus = [];
    public UILabel[] m_uiLabelName = [];
    public UILabel[] m_uiLabelExplain = [];
    public UILabel[] m_uiLabelBlockValue = [];
    public GameObject[] m_goBtnBlockUpgrade = [];
    public UISprite[] m_uiSpriteBtnBG = [];
    /// <summary>Four need slots per board, in board order; each has a sprite and a label among its children.</summary>
    public GameObject[] m_goFoodCnt = [];
    public UILabel[] m_uiLabelCount = [];
    public UILabel m_uiLabelPage = null!;
    public UILabel m_uiLabelHelp = null!;

    public int m_nPage, m_nTotalPage;

    UISprite[] _slotSprite = [];
    UILabel[] _slotLabel = [];
    bool _fonts;
    readonly SpendGuard _guard = new();

    public override void Awake()
    {
        Need(m_goBlockBonus, Boards, nameof(m_goBlockBonus));
        Need(m_uiLabelName, Boards, nameof(m_uiLabelName));
        Need(m_uiLabelExplain, Boards, nameof(m_uiLabelExplain));
        Need(m_uiLabelBlockValue, Boards, nameof(m_uiLabelBlockValue));
        Need(m_goBtnBlockUpgrade, Boards, nameof(m_goBtnBlockUpgrade));
        Need(m_uiSpriteBtnBG, Boards, nameof(m_uiSpriteBtnBG));
        Need(m_goFoodCnt, Boards * NeedSlots, nameof(m_goFoodCnt));
        Need(m_uiLabelCount, Kinds, nameof(m_uiLabelCount));
        _slotSprite = new UISprite[m_goFoodCnt.Length];
        _slotLabel = new UILabel[m_goFoodCnt.Length];
        for (int i = 0; i < m_goFoodCnt.Length; i++)
        {
            _slotSprite[i] = m_goFoodCnt[i].GetComponentInChildren<UISprite>(true)
                ?? throw new InvalidOperationException($"{this}: need slot {m_goFoodCnt[i].transform.GetPath()} has no sprite");
            _slotLabel[i] = m_goFoodCnt[i].GetComponentInChildren<UILabel>(true)
                ?? throw new InvalidOperationException($"{this}: need slot {m_goFoodCnt[i].transform.GetPath()} has no label");
        }

        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.BlockPage, this, sub => Pages.Turn(sub != 0 ? 1 : -1));
        a.Register(ButtonAction.BlockUpgrade, this, OnClickUpgrade);
    }

    internal static void Need<T>(T[] links, int count, string field)
    {
        if (links.Length != count) throw new InvalidOperationException($"{field} needs {count} links, the scene gives {links.Length}");
    }

    void ApplyFonts()
    {
        if (_fonts) return;
        _fonts = true;
        if (gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>() is not { } fonts) return;
        var f = fonts.GetLocalizingFont();
        foreach (var l in m_uiLabelName) l.font = f;
        foreach (var l in m_uiLabelExplain) l.font = f;
        m_uiLabelHelp.font = f;
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);
    static int BonusCnt => Config.GetBlockBonusCnt();

    public void Show(int nPage)
    {
        ApplyFonts();
        m_uiLabelHelp.text = CLanguageManager.GetLanguage("Help");
        m_nTotalPage = (BonusCnt - 1) / Boards;
        m_nPage = Math.Clamp(nPage, 0, m_nTotalPage);
        m_uiLabelPage.text = N(m_nPage + 1) + " / " + N(m_nTotalPage + 1);
        UpdateBlockCount();
        for (int board = 0; board < Boards; board++)
        {
            int bonus = m_nPage * Boards + board;
            bool used = bonus < BonusCnt;
            if (m_goBlockBonus[board].activeSelf != used) m_goBlockBonus[board].SetActive(used);
            if (used) UpdateBonusContent(board, bonus);
        }
    }

    /// <summary>The held count of each kind; a damaged negative count reads as none.</summary>
    public void UpdateBlockCount()
    {
        for (int k = 0; k < Kinds; k++) m_uiLabelCount[k].text = N(Math.Max(0, CBlockBonusInfo.GetBlockCnt(k)));
    }

    /// <summary>The level as the screen uses it: a damaged saved level is held to 0..max.</summary>
    static int Level(int nIndex) => Math.Clamp(CBlockBonusInfo.GetBlockBonusLevel(nIndex), 0, CBlockBonusInfo.GetBlockMaxLevel(nIndex));

    public void UpdateBonusContent(int nBoardIndex, int nIndex)
    {
        string nnn = nIndex.ToString("000", CultureInfo.InvariantCulture);
        m_uiLabelName[nBoardIndex].text = CLanguageManager.GetLanguage("BlockBonusName" + nnn);
        m_uiLabelExplain[nBoardIndex].text = CLanguageManager.GetLanguage("BlockBonusExplain" + nnn);

        int lv = Level(nIndex), max = CBlockBonusInfo.GetBlockMaxLevel(nIndex);
        string unit = nIndex == 3 ? "%" : "";
        string now = N(CBlockBonusInfo.GetBlockBonusValue(nIndex, lv)) + unit;
        m_uiLabelBlockValue[nBoardIndex].text = lv < max ? now + " -> " + N(CBlockBonusInfo.GetBlockBonusValue(nIndex, lv + 1)) + unit : now;

        var btn = m_goBtnBlockUpgrade[nBoardIndex];
        if (btn.activeSelf != lv < max) btn.SetActive(lv < max);

        // At the top there is no next step, so no snacks are asked for.
        int kinds = lv < max ? CBlockBonusInfo.GetBlockBonusNeedBlockTypeCnt(nIndex) : 0;
        for (int t = 0; t < NeedSlots; t++)
        {
            int slot = nBoardIndex * NeedSlots + t;
            bool shown = t < kinds;
            if (m_goFoodCnt[slot].activeSelf != shown) m_goFoodCnt[slot].SetActive(shown);
            if (!shown) continue;
            _slotSprite[slot].spriteName = "icon_food" + CBlockBonusInfo.GetBlockBonusNeedBlockType(nIndex, t).ToString("000", CultureInfo.InvariantCulture);
            _slotLabel[slot].text = N(CBlockBonusInfo.GetNeedBlockCnt(nIndex, t, lv));
        }
        m_uiSpriteBtnBG[nBoardIndex].color = CheckSnackBonus(nIndex, nBoardIndex) ? ReadyColor : WaitingColor;
    }

    /// <summary>Whether the blocks held pay for the next step of a bonus; the board is not used.</summary>
    public bool CheckSnackBonus(int nSnackIndex, int nBoardIndex) => CBlockBonusInfo.IsBlockBonusUpgradeable(nSnackIndex);

    /// <summary>
    /// Spends the blocks and raises the bonus. Refused, with nothing changed, when the blocks are
    /// short or the bonus is at its top level.
    /// </summary>
    public bool UpgradeBlockBonus(int nBlockIndex, int nBoardIndex)
    {
        if ((uint)nBlockIndex >= (uint)BonusCnt) return false;
        if (!CBlockBonusInfo.UpgradeBlockBonus(nBlockIndex)) return false;
        UpdateBlockCount();
        UpdateBonusContent(nBoardIndex, nBlockIndex);
        gameObject.scene.FindWithTag(GameTags.UIMain)?.GetComponent<CUIMainManager>()?.UpdateSnackBubbleTip();
        return true;
    }

    public void OnClickUpgrade(int nBoardIndex)
    {
        if ((uint)nBoardIndex >= Boards) return;
        // The second click of a double click does not buy a second step.
        if (!_guard.Ready()) return;
        // The blocks go only together with the raised level.
        int bonus = nBoardIndex + m_nPage * Boards;
        using (SecurityPlayerPrefs.Together())
            if (UpgradeBlockBonus(bonus, nBoardIndex)) { _guard.Spent(); return; }
        SayWhyNot(bonus);
    }

    /// <summary>A grey upgrade button says what it lacks: the snacks still missing, each with its count.</summary>
    void SayWhyNot(int nBonus)
    {
        if ((uint)nBonus >= (uint)BonusCnt || CUIToastManager.Of(gameObject.scene) is not { } toast) return;
        int lv = CBlockBonusInfo.GetBlockBonusLevel(nBonus);
        if (lv >= CBlockBonusInfo.GetBlockMaxLevel(nBonus))
        {
            toast.Show(CLanguageManager.GetLanguage("SystemMsg0009"));
            return;
        }
        Span<(int kind, int count)> missing = stackalloc (int, int)[NeedSlots];
        int n = 0;
        for (int t = 0; t < CBlockBonusInfo.GetBlockBonusNeedBlockTypeCnt(nBonus) && t < NeedSlots; t++)
        {
            int kind = CBlockBonusInfo.GetBlockBonusNeedBlockType(nBonus, t);
            int more = CBlockBonusInfo.GetNeedBlockCnt(nBonus, t, Math.Max(0, lv)) - CBlockBonusInfo.GetBlockCnt(kind);
            if (more > 0) missing[n++] = (kind, more);
        }
        toast.Show(CLanguageManager.GetLanguage("ToastNeedSnacks"), missing[..n]);
    }

    public PageTurner Pages { get; }

    public CUIBlockManager() => Pages = new("block popup", Turn);

    public override void Update()
    {
        // Not under the help notice, which opens over this popup.
        var notice = gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CPopupManager>()?.m_goPopupNotice;
        if (notice is { activeSelf: true } || CSystemConfig.stateGame == CSystemConfig.STATE.PLAY) return;
        Pages.TurnByInput();
    }

    void Turn(int step)
    {
        if (step > 0) OnClickNext();
        else OnClickBack();
        CShownMarks.Of(gameObject.scene)?.Mark("page block " + N(m_nPage));
    }

    public void OnClickNext() => Show(m_nPage >= m_nTotalPage ? 0 : m_nPage + 1);

    public void OnClickBack() => Show(m_nPage <= 0 ? m_nTotalPage : m_nPage - 1);
}
