using Runaway.Engine;

namespace Runaway.Game;

/// <summary>A dated in-game event (double coins), its state kept in the saved data:
/// 0 never evaluated, 1 running, 10 over.</summary>
public sealed class CEventManager : Component
{
    /// <summary>Event 0 ran until this local date.</summary>
    static readonly DateOnly s_event0End = new(2016, 9, 18);

    public int GetEventValue(int nIndex) => SecurityPlayerPrefs.GetInt(SaveKeys.Event(nIndex), 0);
    public void SetEventValue(int nIndex, int nValue) => SecurityPlayerPrefs.SetInt(SaveKeys.Event(nIndex), nValue);

    public int CheckEvent(int nIndex)
    {
        int v = GetEventValue(nIndex);
        if (nIndex != 0 || v > 9) return v;
        v = Clock.LocalToday > s_event0End ? 10 : 1;
        SetEventValue(0, v);
        return v;
    }
}
