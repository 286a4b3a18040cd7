using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The runner model of one character.</summary>
public class CPlayerManager : Component
{
    public int m_nIndex;
    public void InitPlayer(int nIndex) => m_nIndex = nIndex;
    public void Init() { }
}
