using System.Globalization;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The menus' coin label and the rank board of the three leaderboards.</summary>
public sealed class CCommonUIManager : Component
{
    public UILabel? m_uiLabelCoin;
    public GameObject? m_goRank;
    public UILabel? m_uiLabelRankingTip;
    public GameObject? m_goBtnLogin;
    /// <summary>Pairs per row: even entries the rank and the up arrow, odd ones the change and the down arrow.</summary>
    public UILabel?[] m_uiLabelRank = new UILabel?[6];
    public UISprite?[] m_uiSpriteUpDown = new UISprite?[6];

    public static readonly Color RankUpColor = Color.FromBytes(38, 158, 189);
    public static readonly Color RankDownColor = Color.FromBytes(240, 85, 85);

    public override void Start()
    {
        UpdateCoin();
        if (m_goRank != null && m_goRank.activeSelf) m_goRank.SetActive(false);
    }

    void UpdateCoin()
    {
        if (m_uiLabelCoin != null) m_uiLabelCoin.text = CSystemConfig.GetCoin().ToString(CultureInfo.InvariantCulture);
    }

    public bool UseCoin(int nCoin)
    {
        if (!CSystemConfig.UseCoin(nCoin)) return false;
        UpdateCoin();
        return true;
    }

    public int AddCoin(int nCoin)
    {
        int n = CSystemConfig.AddCoin(nCoin);
        UpdateCoin();
        return n;
    }

    public void RankingLoadData()
    {
        for (int row = 0; row < 3; row++)
        {
            SetText(2 * row, CLanguageManager.GetLanguage("RankInfoLoadData"));
            SetText(2 * row + 1, "");
            SetArrows(row, 0, 0);
        }
    }

    public void FailRankingLoadData(int nMode)
    {
        if (nMode is < 0 or > 2) return;
        SetText(2 * nMode, CLanguageManager.GetLanguage("RankInfoFailLoadData"));
    }

    /// <summary>The rank board in place of the sign-in hint, before its rows are filled in.</summary>
    public void ShowRankBoard()
    {
        if (m_uiLabelRankingTip != null) m_uiLabelRankingTip.text = "";
        m_goBtnLogin?.SetActive(false);
        m_goRank?.SetActive(true);
    }

    /// <summary>Shows a loaded rank of row <paramref name="nMode"/> (0 Easy, 1 Normal, 2 sponsor) against the rank before sign-in.</summary>
    public void ChangeRank(string strUserName, int nMode, int nRank)
    {
        if (nMode is < 0 or > 2) return;
        ShowRankBoard();
        int old = nMode switch { 1 => CSystemConfig.GetOldRank(), 0 => CSystemConfig.GetOldEasyRank(), _ => CSystemConfig.GetOldSponsorRank() };
        SetText(2 * nMode, nRank.ToString(CultureInfo.InvariantCulture));
        var change = Label(2 * nMode + 1);
        if (old == 0 || nRank == old)
        {
            SetArrows(nMode, 0, 0);
            SetText(2 * nMode + 1, "");
        }
        else if (nRank < old)
        {
            SetArrows(nMode, 1, 0);
            SetText(2 * nMode + 1, (old - nRank).ToString(CultureInfo.InvariantCulture));
            if (change != null) change.color = RankUpColor;
        }
        else
        {
            SetArrows(nMode, 0, 1);
            SetText(2 * nMode + 1, (nRank - old).ToString(CultureInfo.InvariantCulture));
            if (change != null) change.color = RankDownColor;
        }
    }

    UILabel? Label(int i) => i < m_uiLabelRank.Length ? m_uiLabelRank[i] : null;

    void SetText(int i, string text)
    {
        if (Label(i) is not { } l) return;
        l.text = text;
        // A rank is a short number; the loading and no-record texts take two small lines.
        if (i % 2 == 0) l.fontSize = text.Length > 0 && text.All(char.IsAsciiDigit) ? RankFontSize : RankTextFontSize;
    }

    const float RankFontSize = 30, RankTextFontSize = 17;

    void SetArrows(int row, float up, float down)
    {
        if (2 * row < m_uiSpriteUpDown.Length && m_uiSpriteUpDown[2 * row] is { } u) u.alpha = up;
        if (2 * row + 1 < m_uiSpriteUpDown.Length && m_uiSpriteUpDown[2 * row + 1] is { } d) d.alpha = down;
    }
}
