using Runaway.Contracts;
using Runaway.Engine;

namespace Runaway.Game;

/// <summary>The games service's own screens: the four boards, and the ten achievements.</summary>
public sealed class CUILeaderboardManager : Component
{
    public bool IsShowing { get; private set; }
    public void Show(IGamesService service, ServiceAccount account) { IsShowing = true; }
    public void ShowAchievements(IGamesService service, ServiceAccount account) { IsShowing = true; }
}
