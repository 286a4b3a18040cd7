using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The ready screen: lays out the first road rows, sets up the run, clears the start items and
/// draws today's character. Its panels (start items, today's character, caution lines) are
/// optional links: the screen works without them.
/// </summary>
public sealed class CUIReadyManager : Component
{
    public GameObject? m_goGamePlay;
    public GameObject? m_goTodayCharacter;
    public UISprite? m_spriteTodayCharacter, m_spriteTodayCharacterBG;
    public UILabel? m_uiLabelTodayCharacterName, m_uiLabelBonus, m_uiLabelTodayTitle;
    public GameObject? m_goStartItem;
    public UILabel? m_uiTxtStartItem, m_uiLabelItemContent, m_uiLabelItemCoin;
    public UILabel?[] m_uiLabelItem = new UILabel?[3];
    public UISprite?[] m_uiSpriteItemOn = new UISprite?[3];
    public bool[] m_bItemOn = new bool[3];
    public int m_nItemCoin;

    static string Digits4(int n) => n.ToString("0000", CultureInfo.InvariantCulture);

    public override void Start()
    {
        if (m_uiLabelTodayTitle != null) m_uiLabelTodayTitle.text = CLanguageManager.GetLanguage("TodayTitle");
    }

    public void Show()
    {
        transform.localPosition = Vector3.Zero;
        gameObject.scene.FindWithTag(GameTags.ObjectManager)?.GetComponent<CStageManager>()?.InitStage();
        (m_goGamePlay ?? gameObject.scene.FindWithTag(GameTags.GamePlay))?.GetComponent<CGamePlayManager>()?.Init();
        InitStartItem();
    }

    public void InitTodayCharacter()
    {
        int d = Clock.UtcNow.DayOfYear;
        CUserInfo.SetDayPoint();
        if (d == CSystemConfig.GetDayOfYear()) return;
        CSystemConfig.SetDayOfYear(d);
        CUserInfo.SetDayCharacter(Rand.Range(0, Config.GetMaxCharacterCnt()));
    }

    public void ShowTodayCharacter()
    {
        if (m_goTodayCharacter is null) return;
        m_goTodayCharacter.SetActive(true);
        int c = CUserInfo.GetDayCharacter();
        if (m_spriteTodayCharacter != null) m_spriteTodayCharacter.spriteName = "icon_player_" + Digits4(c);
        if (m_spriteTodayCharacterBG != null) m_spriteTodayCharacterBG.spriteName = "icon_player_bg_" + Digits4(c);
        if (m_uiLabelBonus != null)
            m_uiLabelBonus.text = CLanguageManager.GetLanguage("TodayBonus").Replace("{0}", CUserInfo.GetDayPoint().ToString(CultureInfo.InvariantCulture));
        if (m_uiLabelTodayCharacterName != null) m_uiLabelTodayCharacterName.text = CLanguageManager.GetLanguage("charactername_" + Digits4(c));
    }

    public void HideTodayCharacter() => m_goTodayCharacter?.SetActive(false);

    public void InitStartItem()
    {
        m_goStartItem?.SetActive(true);
        if (m_uiTxtStartItem != null) m_uiTxtStartItem.text = CLanguageManager.GetLanguage("SystemMsg0026");
        if (m_uiLabelItemContent != null) m_uiLabelItemContent.text = "";
        m_nItemCoin = 0;
        for (int i = 0; i < m_bItemOn.Length; i++)
        {
            m_bItemOn[i] = false;
            CUserInfo.SetStartItem(i, false);
        }
        UpdateStartGameItem();
    }

    public bool UpdateStartGameItem()
    {
        int total = 0;
        for (int i = 0; i < m_bItemOn.Length; i++)
        {
            int price = Config.GetStartItemCoin(i);
            if (i < m_uiLabelItem.Length && m_uiLabelItem[i] is { } l) l.text = price.ToString(CultureInfo.InvariantCulture);
            if (m_bItemOn[i]) total += price;
            if (i < m_uiSpriteItemOn.Length && m_uiSpriteItemOn[i] is { } s) s.alpha = m_bItemOn[i] ? 1 : 0;
        }
        m_nItemCoin = total;
        if (m_uiLabelItemCoin != null) m_uiLabelItemCoin.text = total.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    public int GetStartItemCnt() => m_bItemOn.Length;
    public bool IsStartItem(int nIndex) => m_bItemOn[nIndex];

    public void OnClickStartGameItem(int nIndex) { }
}
