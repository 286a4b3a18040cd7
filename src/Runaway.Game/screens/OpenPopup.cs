using Runaway.Engine;

namespace Runaway.Game;

/// <summary>A button that opens one popup object.</summary>
public sealed class OpenPopup : Component, IUIPointerHandler
{
    public Transform? targetPopup;

    public void OnPress(bool pressed) { }

    public void OnClick() => targetPopup?.gameObject.SetActive(true);
}
