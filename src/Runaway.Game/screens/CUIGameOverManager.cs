using System.Globalization;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The result screen, for now only the run's score and the best of the mode with a way
/// back to the ready screen; the rest of the result screen comes later.</summary>
public sealed class CUIGameOverManager : Component
{
    public UILabel? m_uiLabelScore;
    public UILabel? m_uiLabelBest;
    public bool m_bInitNewspaper;

    public void ShowDisplay(bool bFlag)
    {
        CSystemConfig.AddTotalPlayCnt();
        int score = CUserInfo.GetScore();
        if (m_uiLabelScore != null) m_uiLabelScore.text = score.ToString(CultureInfo.InvariantCulture);
        int best = CUserInfo.GetGameLevel() switch
        {
            0 => CUserInfo.GetBestScoreEasy(),
            1 => CSystemConfig.GetBestScore(),
            10 => CUserInfo.GetBestScoreArcade(),
            _ => 0,
        };
        if (m_uiLabelBest != null) m_uiLabelBest.text = best.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickWatchAds() { }
    public void OnClickShare(int nIndex) { }
}
