/*
 * Shows one of two notices on a shared board, over a shared background. Show opens both and passes
 * to ShowReview or ShowQuit, which switch on the matching notice and fill its labels in the game's
 * language. Hide reverses this. Which notice is open is read from the active flags of the notice
 * objects, not from m_nType, so IsActive follows what ShowNotice last set.
 */
using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The cartoon notice board: the review request (notice 0) and the quit confirmation (notice 1).</summary>
public sealed class CUICartoonNoticeManager : Component
{
    public GameObject m_goPopupBG = null!;
    public GameObject m_goBoard = null!;
    /// <summary>
    /// Indexed by notice type, so the order must match Review and Quit; null entries are skipped.
    /// </summary>
    public GameObject?[] m_goCartoonNotice = new GameObject?[2];
    public UILabel?[] m_uiLabelReview = new UILabel?[6];
    public UILabel?[] m_uiLabelQuit = new UILabel?[5];
    public int m_nType;

    public const int Review = 0, Quit = 1;
    /// <summary>Review state: not asked yet (or "later"), chose to write one, declined.</summary>
    public const int ReviewNotAsked = 0, ReviewWritten = 1, ReviewDeclined = 2;

    public override void Awake()
    {
        var a = ButtonActions.Of(gameObject.scene);
        a.Register(ButtonAction.CartoonNoticeHide, this, _ => OnClickHide());
        // Sub-value 0 means write a review; any other value declines.
        a.Register(ButtonAction.CartoonNoticeReview, this, sub => OnClickReview(sub == 0));
        a.Register(ButtonAction.CartoonNoticeMoreGames, this, _ => OnClickMoreGames());
    }

    public override void Start()
    {
        // With no font manager found, the labels keep the font they have.
        var font = gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>()?.GetLocalizingFont();
        if (font is null) return;
        foreach (var l in m_uiLabelReview) if (l != null) l.font = font;
        foreach (var l in m_uiLabelQuit) if (l != null) l.font = font;
    }

    public void Show(int nType)
    {
        m_nType = nType;
        m_goPopupBG.SetActive(true);
        m_goBoard.SetActive(true);
        transform.localPosition = Vector3.Zero;
        // IsActive needs this object active in the hierarchy, besides a notice switched on.
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        if (nType == Quit) ShowQuit();
        else if (nType == Review) ShowReview();
    }

    public void ShowNotice(int nIndex)
    {
        // An index that matches no entry, such as the -1 from Hide, switches every notice off.
        for (int i = 0; i < m_goCartoonNotice.Length; i++)
            m_goCartoonNotice[i]?.SetActive(i == nIndex);
    }

    public void ShowReview()
    {
        ShowNotice(Review);
        Fill(m_uiLabelReview, "NoticeReview_");
    }

    public void ShowQuit()
    {
        ShowNotice(Quit);
        Fill(m_uiLabelQuit, "NoticeQuit_");
    }

    static void Fill(UILabel?[] labels, string key)
    {
        // The label's place in the array picks its text: entry 2 of the quit labels reads
        // "NoticeQuit_002". A null entry is skipped without shifting the later numbers.
        for (int k = 0; k < labels.Length; k++)
            if (labels[k] != null) labels[k]!.text = CLanguageManager.GetLanguage(key + k.ToString("000", CultureInfo.InvariantCulture));
    }

    public void Hide()
    {
        ShowNotice(-1);
        m_goBoard.SetActive(false);
        m_goPopupBG.SetActive(false);
    }

    /// <summary>Whether a notice shows; the back key hides it then instead of asking to quit.</summary>
    public bool IsActive()
    {
        if (!gameObject.activeInHierarchy) return false;
        foreach (var n in m_goCartoonNotice) if (n != null && n.activeSelf) return true;
        return false;
    }

    /// <summary>
    /// Leaves the review state as it was, which is how "later" stays not asked.
    /// </summary>
    public void OnClickHide() => Hide();

    public void OnClickReview(bool bWrite)
    {
        // A second tap on a board already closing must not open the store twice.
        if (!IsActive()) return;
        if (bWrite)
        {
            CUserInfo.SetReviewStat(ReviewWritten);
            CUIToastManager.OpenUrl(gameObject.scene, CLanguageManager.GetLanguage("ReviewURL"));
        }
        else CUserInfo.SetReviewStat(ReviewDeclined);
        // Switching the notice off makes IsActive false, which is what stops a second tap above.
        Hide();
    }

    public void OnClickMoreGames() => CUIToastManager.OpenUrl(gameObject.scene, CLanguageManager.GetLanguage("MoreGames"));
}
