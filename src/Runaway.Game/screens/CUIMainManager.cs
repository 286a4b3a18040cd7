using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The title screen: hint bubbles, fold-out buttons, the coupon button, the event notice.</summary>
public class CUIMainManager : Component
{
    public void Init() { }
    public void ShowMain() { }
    public void ShowEventPopup() { }
    public void DisableBubbleTip() { }
    public void ShowCartoon() { }
    public void OnClickShowExtraButton() { }
    public void HideBtnCoupon() { }
}
