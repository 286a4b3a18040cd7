using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The panel shared by the ready and run screens: the accelerator and Mom's distance.</summary>
public sealed class CUICommonInGameManager : Component
{
    /// <summary>Entry 0 is the run's accelerator; entry 1, a second variant, stays hidden.</summary>
    public GameObject?[] m_goBtnAccelerator = new GameObject?[2];
    public GameObject? m_goMomDistance;

    public void InitInGameManager()
    {
        if (m_goMomDistance != null && !m_goMomDistance.activeSelf) m_goMomDistance.SetActive(true);
    }

    public void ShowAccelerator()
    {
        m_goBtnAccelerator[0]?.SetActive(true);
        if (m_goBtnAccelerator.Length > 1) m_goBtnAccelerator[1]?.SetActive(false);
    }

    public void HideAccelerator()
    {
        foreach (var b in m_goBtnAccelerator) b?.SetActive(false);
    }
}
