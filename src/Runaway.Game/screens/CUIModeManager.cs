using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The mode popup: Easy, Normal and Arcade.</summary>
public class CUIModeManager : Component
{
    public void ShowModeSelector() { }
}
