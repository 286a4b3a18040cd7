namespace Runaway.Game;

/// <summary>Build switches and tuning constants of the game. The tuning numbers join as the
/// run and the roster are built.</summary>
public static class Config
{
    /// <summary>Release build: test switches are ignored and the on-screen log is off.</summary>
    public static bool m_bIsLive = true;
    public static bool m_bIsAds = true;
    public static bool m_bIsNeverDie = false;
    /// <summary>The regional edition for India.</summary>
    public static bool m_bIsIndia = false;

    public static bool GetVerLive() => m_bIsLive;
    public static bool IsIndia() => m_bIsIndia;
    public static bool GetIsAds() => m_bIsLive || m_bIsAds;
    public static bool IsNeverDie() => !m_bIsLive && m_bIsNeverDie;
}
