using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The cartoon notice board: the review request and the quit confirmation.</summary>
public class CUICartoonNoticeManager : Component
{
    public void Show(int nType) { }
    public void Hide() { }
    public bool IsActive() => false;
}
