using System.Globalization;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Opens over the draw popup when a character already owned comes out: three rewards (speed,
/// braking or coins), each sized by its own luck roll. The back key leaves it alone; a choice
/// closes it with its exit clip, and taps while that plays do nothing.
/// </summary>
public sealed class CUIPopupLevelUp : Component
{
    public const int ChoiceCnt = 3;

    public UILabel m_uiLabelTitle = null!;
    public UILabel m_uiLabelExplain = null!;
    public UILabel m_uiLabelStat01 = null!;
    public UILabel m_uiLabelStat02 = null!;
    public UISprite m_uiSpriteCharacter = null!;
    public UISprite m_uiSpriteCharacterBG = null!;
    public UILabel[] m_uiLabelBonus = new UILabel[ChoiceCnt];
    public GameObject[] m_goLucky = new GameObject[ChoiceCnt];
    public UILabel[] m_uiLabelLucky = new UILabel[ChoiceCnt];
    public string exitAnimationName = PopupClips.Close;
    public CCommonUIManager m_cCommonUIManager = null!;
    public CUIPopupGacha m_cPopupGacha = null!;
    public CFontsManager m_cFontsManager = null!;

    /// <summary>The character levelled up.</summary>
    public int m_nIndex;
    /// <summary>The luck tier rolled for each choice.</summary>
    public int[] m_nType = new int[ChoiceCnt];

    bool m_bClosing;

    public bool IsClosing => m_bClosing;

    public override void Awake()
    {
        ButtonActions.Of(gameObject.scene).Register(ButtonAction.LevelUpChoice, this, OnClickLevelUp);
    }

    /// <summary>The luck tier of a roll from 0 to 99: below 3 very lucky (2), below 18 lucky (1), else 0.</summary>
    public static int LuckTier(int r) => r < 3 ? 2 : r < 18 ? 1 : 0;

    static string Digits4(int n) => n.ToString("0000", CultureInfo.InvariantCulture);
    static string Text(string key) => CLanguageManager.GetLanguage(key);

    public void Show(int nIndex)
    {
        if (m_bClosing)
        {
            // Opened again while it was closing: the closing is called off.
            m_bClosing = false;
            GetComponent<AnimationEntity>()?.Stop();
            GetComponent<PopupClips>()?.Pop();
        }
        PopupClips.SetButtonsEnabled(gameObject, true);

        var font = m_cFontsManager.GetLocalizingFont();
        foreach (var l in new[] { m_uiLabelTitle, m_uiLabelExplain, m_uiLabelStat01, m_uiLabelStat02 }) l.font = font;
        for (int i = 0; i < ChoiceCnt; i++) { m_uiLabelBonus[i].font = font; m_uiLabelLucky[i].font = font; }

        m_uiLabelTitle.text = Text("GachaLevelUpTitle");
        m_uiLabelExplain.text = Text("GachaLevelUpExplain");
        m_nIndex = nIndex;

        m_uiLabelStat01.text = StatLine("Speed", CCharactersInfo.GetCharacterSpeed(nIndex), CCharactersInfo.GetLevelUpStats(nIndex, 0));
        m_uiLabelStat02.text = StatLine("Damping", CCharactersInfo.GetCharacterDamping(nIndex), CCharactersInfo.GetLevelUpStats(nIndex, 1));
        m_uiSpriteCharacter.spriteName = MenuAtlas.Portrait(nIndex);
        m_uiSpriteCharacterBG.spriteName = MenuAtlas.PortraitBackground(nIndex);

        for (int i = 0; i < ChoiceCnt; i++)
        {
            int tier = LuckTier(Rand.Range(0, 100));
            m_nType[i] = tier;
            m_goLucky[i].SetActive(tier > 0);
            if (tier > 0) m_uiLabelLucky[i].text = Text(tier == 2 ? "GachaLevelUpLucky01" : "GachaLevelUpLucky00");
            int gain = CCharactersInfo.GetLevelUpValue(i, tier);
            string g = gain.ToString(CultureInfo.InvariantCulture);
            m_uiLabelBonus[i].text = i switch
            {
                0 => Text("Speed") + " +" + g,
                1 => Text("Damping") + " +" + g,
                _ => g + Text("GachaLevelUpReturnCoin"),
            };
        }
        CShownMarks.Of(gameObject.scene)?.Mark("level-up");
    }

    static string StatLine(string key, int nBase, int nGain)
    {
        string s = Text(key) + " : " + nBase.ToString(CultureInfo.InvariantCulture);
        return nGain > 0 ? s + " ( +" + nGain.ToString(CultureInfo.InvariantCulture) + " )" : s;
    }

    /// <summary>Takes reward <paramref name="nBtnIndex"/> at its rolled tier, saved in one group, then closes.</summary>
    public void OnClickLevelUp(int nBtnIndex)
    {
        if (m_bClosing || !gameObject.activeInHierarchy || (uint)nBtnIndex >= ChoiceCnt) return;
        int value = CCharactersInfo.GetLevelUpValue(nBtnIndex, m_nType[nBtnIndex]);
        int coinsBefore = CSystemConfig.GetCoin();
        using (SecurityPlayerPrefs.Together())
        {
            if (nBtnIndex == 2) m_cCommonUIManager.AddCoin(value);
            CCharactersInfo.AddCharacterLevelUpCnt(m_nIndex);
            // A damaged stored gain near the top of the range stays there rather than wrapping round.
            int had = CCharactersInfo.GetLevelUpStats(m_nIndex, nBtnIndex);
            if (had >= 0) CCharactersInfo.SetLevelUpStats(m_nIndex, nBtnIndex, (int)Math.Min((long)had + value, int.MaxValue));
        }
        if (nBtnIndex == 2)
        {
            m_cPopupGacha.CountUpCoin(coinsBefore, value);
            m_cPopupGacha.RefreshDrawButton();
        }
        Close();
    }

    /// <summary>Closes without a reward.</summary>
    public void Hide() => Close();

    void Close()
    {
        if (m_bClosing || !gameObject.activeSelf) return;
        m_bClosing = true;
        PopupClips.SetButtonsEnabled(gameObject, false);
        var anim = GetComponent<AnimationEntity>() ?? gameObject.AddComponent<AnimationEntity>();
        anim.Play(exitAnimationName, _ =>
        {
            if (!m_bClosing) return; // opened again while it was closing
            m_bClosing = false;
            gameObject.SetActive(false);
            CShownMarks.Of(gameObject.scene)?.Mark("level-up closed");
        }, true);
    }

    public override void OnDisable()
    {
        // Closed from outside (the popups all hidden): the next opening starts clean.
        m_bClosing = false;
    }
}
