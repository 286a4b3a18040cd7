/*
 * Prepares a run and lets the player pick paid start items before it begins. Show is the entry
 * point: it builds the stage, clears the earlier item choice and restarts the caution animation,
 * while Update keeps the coin label in step with the balance. A tap arrives through ButtonActions
 * at OnClickStartGameItem, which checks the balance and passes the change to SetItem. The choice
 * lives both in m_bItemOn and in CRunInfo, and the two must change together. Today's character
 * follows a separate path: InitTodayCharacter draws and stores it, ShowTodayCharacter only
 * displays what is stored.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The ready screen: lays out the first road rows, sets up the run, offers the start items and
/// draws today's character. Its panels (start items, today's character, caution lines) are
/// optional links: the screen works without them.
/// </summary>
public sealed class CUIReadyManager : Component
{
    public GameObject m_goGamePlay = null!;
    public GameObject m_goTodayCharacter = null!;
    public UISprite m_spriteTodayCharacter = null!, m_spriteTodayCharacterBG = null!;
    public UILabel m_uiLabelTodayCharacterName = null!, m_uiLabelBonus = null!, m_uiLabelTodayTitle = null!;
    public GameObject m_goStartItem = null!;
    public UILabel m_uiTxtStartItem = null!, m_uiLabelItemContent = null!, m_uiLabelItemCoin = null!;
    public UILabel?[] m_uiLabelItem = new UILabel?[3];
    public UISprite?[] m_uiSpriteItemOn = new UISprite?[3];
    public bool[] m_bItemOn = new bool[3];
    /// <summary>
    /// Total price of the items switched on; UpdateStartGameItem recomputes it, and the balance
    /// check for the next item reads it.
    /// </summary>
    public int m_nItemCoin;
    public GameObject?[] m_goCaution = new GameObject?[3];
    /// <summary>The best of the mode and the balance the start items are paid from.</summary>
    public UILabel m_uiLabelBest = null!, m_uiLabelCoin = null!;
    /// <summary>
    /// Starts at a value no ordinary balance has, so the first Update fills the label even when the
    /// balance is 0.
    /// </summary>
    int m_nShownCoin = int.MinValue;

    // One wait object for the whole life of the screen: the lines step twenty times a second.
    readonly WaitForSeconds m_waitCaution = new(0.05f);

    static string Digits4(int n) => n.ToString("0000", CultureInfo.InvariantCulture);

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.StartItem, this, OnClickStartGameItem);
    }

    public override void Start()
    {
        var font = gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>()?.GetLocalizingFont();
        if (font != null)
        {
            m_uiLabelTodayCharacterName.font = font;
            m_uiLabelBonus.font = font;
            m_uiLabelTodayTitle.font = font;
        }
        m_uiLabelTodayTitle.text = CLanguageManager.GetLanguage("TodayTitle");
    }

    public void Show()
    {
        transform.localPosition = Vector3.Zero;
        // The run's streams are seeded before the first row is laid.
        CReplayInfo.BeginReady();
        gameObject.scene.FindWithTag(GameTags.ObjectManager)?.GetComponent<CStageManager>()?.InitStage();
        m_goGamePlay.GetComponent<CGamePlayManager>()!.Init();
        InitStartItem();
        m_uiLabelBest.text = GameLevel.GetBestScore(CUserInfo.GetGameLevel()).ToString(CultureInfo.InvariantCulture);
        // Stopped by name first, because Show can run again while the loop lives, and two loops
        // would both move the same lines.
        StopCoroutine("CautionProcess");
        StartCoroutine("CautionProcess", CautionProcess());
    }

    public override void Update()
    {
        // Rewritten only when the balance changes, so an idle screen makes no new text.
        int coin = CSystemConfig.GetCoin();
        if (coin == m_nShownCoin || m_uiLabelCoin is null) return;
        m_nShownCoin = coin;
        m_uiLabelCoin.text = coin.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The caution lines: line 0 blinks, lines 1 and 2 slide towards each other and back.</summary>
    IEnumerator CautionProcess()
    {
        int c = 0;
        while (true)
        {
            float x = 4 * c - 22;
            if (m_goCaution[0]?.GetComponent<UIWidget>() is { } blink) blink.alpha = x <= 5 ? 1 : 0;
            MoveX(m_goCaution[1], x);
            MoveX(m_goCaution[2], -x);
            yield return m_waitCaution;
            c++;
            if (c > 10) c = 0;
        }
    }

    static void MoveX(GameObject? go, float x)
    {
        if (go is null) return;
        var p = go.transform.localPosition;
        go.transform.localPosition = new Vector3(x, p.Y, p.Z);
    }

    public void InitTodayCharacter()
    {
        int d = Clock.UtcNow.DayOfYear;
        // Stands before the day check, so the day point is set on every call, while the character
        // is drawn only when the stored day differs.
        CRunInfo.SetDayPoint();
        if (d == CSystemConfig.GetDayOfYear()) return;
        CSystemConfig.SetDayOfYear(d);
        CUserInfo.SetDayCharacter(Rand.Range(0, Config.GetMaxCharacterCnt()));
    }

    public void ShowTodayCharacter()
    {
        if (m_goTodayCharacter is null) return;
        m_goTodayCharacter.SetActive(true);
        int c = CUserInfo.GetDayCharacter();
        m_spriteTodayCharacter.spriteName = "icon_player_" + Digits4(c);
        m_spriteTodayCharacterBG.spriteName = "icon_player_bg_" + Digits4(c);
        m_uiLabelBonus.text = CLanguageManager.GetLanguage("TodayBonus").Replace("{0}", CRunInfo.GetDayPoint().ToString(CultureInfo.InvariantCulture));
        m_uiLabelTodayCharacterName.text = CLanguageManager.GetLanguage("charactername_" + Digits4(c));
    }

    public void HideTodayCharacter() => m_goTodayCharacter.SetActive(false);

    /// <summary>
    /// Drops any earlier choice in both m_bItemOn and CRunInfo, then refreshes prices, marks and
    /// total from the cleared state.
    /// </summary>
    public void InitStartItem()
    {
        m_goStartItem.SetActive(true);
        m_uiTxtStartItem.text = CLanguageManager.GetLanguage("SystemMsg0026");
        m_uiLabelItemContent.text = "";
        m_nItemCoin = 0;
        for (int i = 0; i < m_bItemOn.Length; i++)
        {
            m_bItemOn[i] = false;
            CRunInfo.SetStartItem(i, false);
        }
        UpdateStartGameItem();
    }

    /// <summary>
    /// Adds the total up from zero each time instead of adjusting it, so it cannot drift from
    /// m_bItemOn. Missing labels or marks are skipped, but their item's price still counts.
    /// </summary>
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
        m_uiLabelItemCoin.text = total.ToString(CultureInfo.InvariantCulture);
        return true;
    }

    public int GetStartItemCnt() => m_bItemOn.Length;
    public bool IsStartItem(int nIndex) => (uint)nIndex < (uint)m_bItemOn.Length && m_bItemOn[nIndex];

    public void OnClickStartGameItem(int nIndex)
    {
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)nIndex >= (uint)m_bItemOn.Length) return;
        // Item texts start at 27: index 0 reads SystemMsg0027, index 2 SystemMsg0029. The text is
        // set before the balance check, so an item the player cannot afford is still described.
        m_uiLabelItemContent.text = CLanguageManager.GetLanguage("SystemMsg" + Digits4(nIndex + 27));
        m_uiTxtStartItem.text = CLanguageManager.GetLanguage("SystemMsg0026");
        // Switching off needs no balance check, as it only lowers the total.
        if (m_bItemOn[nIndex])
        {
            SetItem(nIndex, false);
            return;
        }
        int price = Config.GetStartItemCoin(nIndex);
        int coin = CSystemConfig.GetCoin();
        // The run pays the whole choice at its start, so the balance must cover all of it.
        if (coin < price || coin < price + m_nItemCoin)
        {
            // Passes the price of the whole choice, since the toast subtracts the balance itself.
            // With 400 coins, 200 already chosen and a price of 300, it gets 500 and reports 100
            // missing.
            CUIToastManager.NotEnoughCoins(gameObject.scene, Saturating.Add(price, m_nItemCoin));
            return;
        }
        SetItem(nIndex, true);
    }

    /// <summary>
    /// Records the choice for the screen and for the run, then refreshes the total; no coins are
    /// taken here.
    /// </summary>
    void SetItem(int nIndex, bool on)
    {
        m_bItemOn[nIndex] = on;
        CRunInfo.SetStartItem(nIndex, on);
        UpdateStartGameItem();
    }
}
