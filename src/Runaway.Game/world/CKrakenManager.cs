using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The sea monster that rises when the runner comes close and sinks as it passes.</summary>
public class CKrakenManager : Component
{
    public int m_nState;
    public void OnTriggerKraken(int nIndex) => m_nState = nIndex == 1 ? 1 : 3;
}
