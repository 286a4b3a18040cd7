namespace Runaway.Game;

/// <summary>
/// Sums of saved counters stop at the integer limits instead of wrapping: a balance or a count
/// near the limit (earned over years, or edited) plus a gift must never turn negative.
/// </summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);
    public static int Sub(int a, int b) => (int)Math.Clamp((long)a - b, int.MinValue, int.MaxValue);
}
