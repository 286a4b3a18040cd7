using System.Globalization;
using System.Numerics;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// The achievement popup: eight rows, each with the achievement's text and target, its progress
/// as numbers and as a bar, and a claim button that shows the snack it pays.
/// </summary>
public sealed class CUIAchievementsManager : Component
{
    public const int Boards = 8;

    public UILabel[] m_uiLabelAchievementTitle = [];
    public UILabel[] m_uiLabelAchievementData = [];
    /// <summary>Scaled along x by the progress; its pivot sits on the left end.</summary>
    public UISprite[] m_uiSpriteProgressBar = [];
    public UISprite[] m_uiSpriteReward = [];
    public UISprite[] m_uiSpriteBtnBG = [];

    public int m_nPage;

    bool _fonts;
    readonly SpendGuard _guard = new();

    public override void Awake()
    {
        CUIBlockManager.Need(m_uiLabelAchievementTitle, Boards, nameof(m_uiLabelAchievementTitle));
        CUIBlockManager.Need(m_uiLabelAchievementData, Boards, nameof(m_uiLabelAchievementData));
        CUIBlockManager.Need(m_uiSpriteProgressBar, Boards, nameof(m_uiSpriteProgressBar));
        CUIBlockManager.Need(m_uiSpriteReward, Boards, nameof(m_uiSpriteReward));
        CUIBlockManager.Need(m_uiSpriteBtnBG, Boards, nameof(m_uiSpriteBtnBG));
        ButtonActions.Of(gameObject.scene).Register(ButtonAction.AchievementReward, this, OnClickGetReward);
    }

    void ApplyFonts()
    {
        if (_fonts) return;
        _fonts = true;
        if (gameObject.scene.FindWithTag(GameTags.GameEngine)?.GetComponent<CFontsManager>() is not { } fonts) return;
        var f = fonts.GetLocalizingFont();
        foreach (var l in m_uiLabelAchievementTitle) l.font = f;
        foreach (var l in m_uiLabelAchievementData) l.font = f;
    }

    static string N(int n) => n.ToString(CultureInfo.InvariantCulture);

    public void ShowAchievements(int nPage)
    {
        ApplyFonts();
        // One page holds all eight; a page past the table would show nothing but errors.
        m_nPage = Math.Clamp(nPage, 0, Math.Max(0, (Config.GetAchievementCnt() - 1) / Boards));
        for (int board = 0; board < Boards; board++) UpdateAchievementBoard(board);
    }

    public void UpdateAchievementBoard(int nBoardIndex)
    {
        int a = nBoardIndex + m_nPage * Boards;
        int v = CAchievementsInfo.GetAchievementValue(a);
        int target = CAchievementsInfo.GetDataAchievementNextValue(a);
        m_uiLabelAchievementTitle[nBoardIndex].text = CAchievementsInfo.GetDataComment(a);
        // Progress past the target is shown as it is: what is over carries on to the next target
        // once claimed, and the full bar and the ready button say the claim is waiting.
        m_uiLabelAchievementData[nBoardIndex].text = target == CAchievementsInfo.Mastered ? N(v) + " / -----" : N(v) + " / " + N(target);

        // Only a real target gives a rate; a mastered or damaged one (target 0 or below) shows an empty bar.
        float r = target > 0 ? Math.Clamp((float)v / target, 0f, 1f) : 0f;
        m_uiSpriteBtnBG[nBoardIndex].color = r >= 1f ? CUIBlockManager.ReadyColor : CUIBlockManager.WaitingColor;
        m_uiSpriteProgressBar[nBoardIndex].transform.localScale = new Vector3(r, 1, 1);
        m_uiSpriteReward[nBoardIndex].spriteName = "icon_food" + a.ToString("000", CultureInfo.InvariantCulture);
    }

    /// <summary>Claims a completed achievement for its blocks and says what it paid; one not
    /// complete or at its top level pays nothing and says why.</summary>
    public void OnClickGetReward(int nBoardIndex)
    {
        if ((uint)nBoardIndex >= Boards) return;
        // The second click of a double click does not claim a second time.
        if (!_guard.Ready()) return;
        // The paid block and the restarted achievement are saved as one step.
        int a = nBoardIndex + m_nPage * Boards;
        var toast = CUIToastManager.Of(gameObject.scene);
        using (SecurityPlayerPrefs.Together())
            if (!CAchievementsInfo.ClaimAchievement(a))
            {
                toast?.Show(CLanguageManager.GetLanguage(CAchievementsInfo.GetAchievementLevel(a) >= CAchievementsInfo.GetDataMaxLevel(a) ? "SystemMsg0009" : "SystemMsg0013"));
                return;
            }
        _guard.Spent();
        UpdateAchievementBoard(nBoardIndex);
        gameObject.scene.FindWithTag(GameTags.UIMain)?.GetComponent<CUIMainManager>()?.UpdateAchievementBubbleTip();
        toast?.Show(CLanguageManager.GetLanguage("SystemMsg0012"), [(CAchievementsInfo.GetDataRewardType(a), CAchievementsInfo.GetDataRewardValue(a))]);
    }
}
