using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Hides its own object (bound to animation ends or buttons in the scene).</summary>
public sealed class DestroySelf : Component
{
    public void OnDestroySelf() => gameObject.SetActive(false);
}
