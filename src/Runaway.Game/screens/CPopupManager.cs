using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The popup layer of the menus and the notice popup above it.</summary>
public class CPopupManager : Component
{
    public void Init() { }
    public void ShowOption() { }
    public void ShowModeSelector() { }
    public void ShowNotice(string strMsg, int nType) { }
    public void HidePopup() { }
    public int GetActive() => 0;
}
