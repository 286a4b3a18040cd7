using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Templates of the world and the runner models, one per character.</summary>
public class CObjectManager : Component
{
    public GameObject?[] m_goPlayer = new GameObject?[25];

    public void InitObjectManager() { }
    public GameObject? GetPlayer(int nIndex) => null;
}
