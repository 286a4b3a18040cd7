using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Keeps a double click from paying twice: after a spend, clicks within a short while of real
/// time are ignored. A player who means a second step clicks again a moment later.
/// </summary>
public sealed class SpendGuard
{
    public const double Seconds = 0.35;
    double _last = double.NegativeInfinity;

    public bool Ready() => Time.unscaledTime - _last >= Seconds;
    public void Spent() => _last = Time.unscaledTime;
}
