using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The notice popup: a plain message with an OK button, and later the bonus and coupon types.</summary>
public class CUIPopupNoticeManager : Component
{
    public void Show(string strMsg, int nType) { }
    public void OnClickOk() { }
}
