using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Shows the maker's logo picture of this edition.</summary>
public sealed class CUILogoManager : Component
{
    /// <summary>0: the standard logo, 1: the logo of the Indian edition.</summary>
    public GameObject[] m_goLogo = Array.Empty<GameObject>();

    public override void Start() => ShowLogo(Config.IsIndia() ? 1 : 0);

    public void ShowLogo(int nIndex)
    {
        foreach (var go in m_goLogo) if (go != null && go.activeSelf) go.SetActive(false);
        if (nIndex >= 0 && nIndex < m_goLogo.Length) m_goLogo[nIndex].SetActive(true);
    }
}
