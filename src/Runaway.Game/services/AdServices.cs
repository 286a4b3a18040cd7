using Runaway.Engine;

namespace Runaway.Game;

/// <summary>
/// Which advert service this program run uses: one a test hands over, none when the player has
/// turned adverts off, else the game's own house adverts. Set by <see cref="GameHost.Build"/>.
/// </summary>
public static class AdServices
{
    static IAdService? s_given;
    static bool s_off;

    public static void Reset() { s_given = null; s_off = false; }

    public static void Set(IAdService? given, bool off) { s_given = given; s_off = off; }

    /// <summary>The player turned adverts off: no interstitial, no video, no reward.</summary>
    public static bool IsTurnedOff => s_off && s_given is null;

    public static IAdService? Given => s_given;
}
