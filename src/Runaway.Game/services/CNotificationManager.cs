using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Local notifications: the game schedules none, so the list stays empty.</summary>
public sealed class CNotificationManager : Component
{
    public readonly List<int> m_scheduledNotificationIDList = new();

    public void Init() { }
}
