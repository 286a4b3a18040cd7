namespace Runaway.Engine;

/// <summary>Wall-clock time. Tests set a fixed time.</summary>
public static class Clock
{
    static long? s_fixedUtcTicks;
    static DateOnly? s_fixedLocalDate;

    /// <summary>Current UTC time in ticks of 100 ns since 1 January of year 1.</summary>
    public static long UtcNowTicks => s_fixedUtcTicks ?? DateTime.UtcNow.Ticks;
    public static DateTime UtcNow => new(UtcNowTicks, DateTimeKind.Utc);
    public static DateOnly LocalToday => s_fixedLocalDate ?? DateOnly.FromDateTime(s_fixedUtcTicks is long t ? new DateTime(t, DateTimeKind.Utc).ToLocalTime() : DateTime.Now);

    public static void SetUtcTicks(long? ticks) => s_fixedUtcTicks = ticks;
    public static void SetLocalDate(DateOnly? date) => s_fixedLocalDate = date;
    public static void Advance(TimeSpan by) { if (s_fixedUtcTicks is long t) s_fixedUtcTicks = t + by.Ticks; }

    internal static void Reset() { s_fixedUtcTicks = null; s_fixedLocalDate = null; }
}
